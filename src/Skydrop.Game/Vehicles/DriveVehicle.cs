namespace Skydrop.Game.Vehicles;

/// <summary>
/// The vehicle-boarding slot on the hero. Holds the seat flags the follow camera reads; boarding and leaving
/// vehicles come with the boarding feature.
/// </summary>
public class DriveVehicle : Behaviour
{
    /// <summary>A rag doll after a crash is in progress (camera distance 30).</summary>
    public bool setCameraDistance;
    /// <summary>Seated on a motorbike.</summary>
    public bool driveBike;
    /// <summary>Seated in an ordinary car.</summary>
    public bool driveVehicle;
    /// <summary>Seated in a bus.</summary>
    public bool driveBuss;
    /// <summary>Seated in a van.</summary>
    public bool driveVan;
}
