namespace Skydrop.Game.Run;

/// <summary>The hero's boarding as the driving registry sees it: the board key and whether a get-in is under way.</summary>
/// <remarks>DriveVehicle offers it, so the registry need not use the vehicles' folder.</remarks>
public interface IDriveVehicle
{
    /// <summary>The get-in and get-out key (F is the kick).</summary>
    const KeyCode BoardKey = KeyCode.G;

    bool gettingOnCar { get; set; }
    bool gettingOnBike { get; set; }
}
