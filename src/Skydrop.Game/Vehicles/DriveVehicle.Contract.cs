using Skydrop.Game.Run;

namespace Skydrop.Game.Vehicles;

public partial class DriveVehicle : IDriveVehicle
{
    bool IDriveVehicle.gettingOnCar { get => gettingOnCar; set => gettingOnCar = value; }
    bool IDriveVehicle.gettingOnBike { get => gettingOnBike; set => gettingOnBike = value; }
}
