/*
 * Forwards IDriveVehicle's boarding and seat flags to the public fields the boarding sequence
 * works on, so both share one state.
 */
using Skydrop.Game.Run;

namespace Skydrop.Game.Vehicles;

public partial class DriveVehicle : IDriveVehicle
{
    /// <summary>
    /// While true, Update runs GetinCar ahead of GetinBike; handleTrigger and sitPoint must be set
    /// first.
    /// </summary>
    bool IDriveVehicle.gettingOnCar { get => gettingOnCar; set => gettingOnCar = value; }
    bool IDriveVehicle.gettingOnBike { get => gettingOnBike; set => gettingOnBike = value; }
    bool IDriveVehicle.driveVehicle { get => driveVehicle; set => driveVehicle = value; }
    bool IDriveVehicle.driveBuss { get => driveBuss; set => driveBuss = value; }
    bool IDriveVehicle.driveVan { get => driveVan; set => driveVan = value; }
    bool IDriveVehicle.driveBike { get => driveBike; set => driveBike = value; }
    bool IDriveVehicle.setCameraDistance { get => setCameraDistance; set => setCameraDistance = value; }
}
