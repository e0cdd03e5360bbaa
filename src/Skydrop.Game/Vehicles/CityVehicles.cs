using Skydrop.Game.City;

namespace Skydrop.Game.Vehicles;

/// <summary>The vehicles the city parks and piles: the helicopter template and the wrecked sedan, hatchback, taxi and van bodies.</summary>
public sealed class CityVehicles : ICityVehicles
{
    static readonly VehicleKind[] Wrecks = { VehicleKind.Sedan, VehicleKind.Hatchback, VehicleKind.Taxi, VehicleKind.Van };

    /// <summary>Puts the provider in the current run's services (once; later calls keep the first).</summary>
    public static void Install()
    {
        if (!Runtime.CurrentServices.Has<ICityVehicles>()) Runtime.CurrentServices.Set<ICityVehicles>(new CityVehicles());
    }

    public Template Helicopter => HelicopterTemplate.Template;

    public int WreckCount => Wrecks.Length;

    public CityWreck Wreck(int index)
    {
        VehicleKind kind = Wrecks[index];
        VehicleTemplates.Dimensions s = VehicleTemplates.DimensionsOf(kind);
        return new CityWreck(kind.ToString(), VehicleTemplates.BodyMesh(kind), new Vector3(s.width, s.height, s.length));
    }
}
