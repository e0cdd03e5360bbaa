namespace Skydrop.Game.Driving;

/// <summary>
/// What the spawner needs of a traffic vehicle: its status (0 empty and off, 1 empty with the engine on,
/// 2 driven by its AI, 3 driven by the player).
/// </summary>
public interface ITrafficVehicle
{
    int vehicleStatus { get; set; }
}
