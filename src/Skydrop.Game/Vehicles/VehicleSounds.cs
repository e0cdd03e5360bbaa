namespace Skydrop.Game.Vehicles;

/// <summary>
/// The vehicles' sound items (synthesized in the engine's sound bank) and a way to play one only where the
/// player can hear it: the sound player has no distance, so far-off traffic keeps quiet.
/// </summary>
public static class VehicleSounds
{
    public const string DoorOpen = "CarDoorOpen", DoorClose = "CarDoorClose", Horn = "CarHorn", Crash = "CarCrash",
        Explosion = "VehicleExplosion", TyreSqueal = "TyreSqueal";
    /// <summary>The engine loop at four pitches, low revs to high: the running one follows the revs.</summary>
    public static readonly string[] EngineBands = { "EngineIdle", "EngineLow", "EngineMid", "EngineHigh" };

    /// <summary>Metres from the camera beyond which a vehicle sound is not played.</summary>
    public const float HearingDistance = 60f;

    public static void PlayNear(string item, Vector3 at)
    {
        Camera? cam = Camera.main;
        if (cam != null && (cam.transform.position - at).sqrMagnitude > HearingDistance * HearingDistance) return;
        AudioPlayer.Play(item);
    }
}
