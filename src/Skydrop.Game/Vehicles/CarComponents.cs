namespace Skydrop.Game.Vehicles;

/// <summary>How the vehicle camera frames a vehicle: its view points, distance, height and angle.</summary>
[Serializable]
public sealed class CameraViewSetting
{
    /// <summary>Points the camera can switch between (a view from the seat, say); empty = the chase view only.</summary>
    public List<Transform> cameraSwitchView = new();
    public float distance = 7f;
    public float height = 2.2f;
    /// <summary>Downward look angle, degrees.</summary>
    public float angle = 8f;
}

/// <summary>
/// The parts of a car (bus and van included) that boarding works with, on the vehicle's root: the handle where
/// the hero stands to get in, the driver's door, the seat, the camera view, and whether the traffic's own
/// driver sits at the wheel (clearing it throws that driver out).
/// </summary>
public class CarComponents : Behaviour
{
    public Transform handleTrigger = null!;
    public Transform door = null!;
    public Transform sitPoint = null!;
    public CameraViewSetting cameraView = new();
    /// <summary>The traffic's own driver is at the wheel.</summary>
    public bool driving;
}

/// <summary>The parts of a motorbike that boarding works with: the handle, the rider's seat, the camera view and the AI rider flag.</summary>
public class BikeComponents : Behaviour
{
    public Transform handleTrigger = null!;
    public Transform sitPoint = null!;
    public CameraViewSetting cameraView = new();
    /// <summary>The traffic's own rider is on the seat.</summary>
    public bool driving;
}
