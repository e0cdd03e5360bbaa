namespace Skydrop.Game.City;

/// <summary>
/// What the city takes from the vehicles without knowing them: the helicopter parked on each pad and the wrecked car
/// bodies the zombie district piles in its streets. The vehicles put their provider in the run's services
/// (<c>CityVehicles.Install</c>) before a city is built; a city built without one stops with an error that says so,
/// because an empty pad or a street without its wrecks would be a different city, not a lighter one.
/// </summary>
public interface ICityVehicles
{
    /// <summary>The helicopter parked on a pad, origin under the skids.</summary>
    Template Helicopter { get; }

    /// <summary>How many wreck bodies there are to pick from (the same few every run, in a fixed order).</summary>
    int WreckCount { get; }

    /// <summary>The wreck at <paramref name="index"/> (0 to <see cref="WreckCount"/> - 1).</summary>
    CityWreck Wreck(int index);
}

/// <summary>A car body left in the street: its name, its mesh (origin on the ground), and its size (x wide, y high, z long).</summary>
public readonly record struct CityWreck(string Name, Mesh Body, Vector3 Size);

/// <summary>Finds the run's <see cref="ICityVehicles"/>.</summary>
public static class CityVehiclesLookup
{
    public static ICityVehicles Current => Runtime.CurrentServices.Find<ICityVehicles>()
        ?? throw new InvalidOperationException("no vehicles for the city: call CityVehicles.Install() before building a city or an arena");
}
