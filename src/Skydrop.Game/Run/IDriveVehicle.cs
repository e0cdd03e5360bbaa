using Skydrop.Game.Prefs;

namespace Skydrop.Game.Run;

/// <summary>
/// The hero's boarding as the driving registry and the player camera see it: the board key, whether a get-in is
/// under way, and what the hero drives (the camera pulls back further for bigger vehicles).
/// </summary>
/// <remarks>DriveVehicle offers it, so the registry and the cameras need not use the vehicles' folder.</remarks>
public interface IDriveVehicle
{
    /// <summary>The get-in and get-out key, G unless the player bound another (F is the kick).</summary>
    static KeyCode BoardKey => KeyBindings.Key(GameAction.Board);

    bool gettingOnCar { get; set; }
    bool gettingOnBike { get; set; }
    bool driveVehicle { get; set; }
    bool driveBuss { get; set; }
    bool driveVan { get; set; }
    bool driveBike { get; set; }
    bool setCameraDistance { get; set; }
}
