namespace Skydrop.Game.Driving;

/// <summary>
/// The traffic spawner on the main camera. It records the last empty vehicle it made, which the car tutorial
/// parks next to the player, and sets a vehicle's traffic status.
/// </summary>
public class CreateAI : Behaviour
{
    /// <summary>The last vehicle created without a driver; none until one is made.</summary>
    public GameObject lastCreatedEmptyVehicle = null!;

    /// <summary>Sets the traffic status of a vehicle (1 = empty with the engine on, 3 = driven by the player).</summary>
    public void SetTrafficStatus(GameObject vehicle, int status)
    {
        AIVehicle? v = vehicle.GetComponent<AIVehicle>() ?? vehicle.GetComponentInParent<AIVehicle>();
        if (v != null) v.vehicleStatus = status;
        else Debug.LogWarning($"'{vehicle.name}' is not a traffic vehicle; its status stays as it was");
    }
}
