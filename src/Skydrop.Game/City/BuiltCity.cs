namespace Skydrop.Game.City;

/// <summary>A built city: its root object and the places and systems the game needs from it.</summary>
public sealed class BuiltCity
{
    public CityPlan plan = null!;
    /// <summary>The city environment ("ZarnEnv"); everything of the city is below it.</summary>
    public GameObject root = null!;
    /// <summary>The helipad objects on the roofs, a helicopter resting on each.</summary>
    public readonly List<Transform> helipads = new();
    public readonly List<GameObject> helicopters = new();
    /// <summary>Where a player who fell into the boundary walls is put back (in the air over the centre).</summary>
    public Transform resetPoint = null!;
    public WaysControl ways = null!;
    public EnvironmentLighting lighting = null!;
    /// <summary>The walkers' navigation mesh; part of the scene's navigation while the city is shown.</summary>
    public NavMeshSurface navigation = null!;
    /// <summary>Sidewalk points where walkers can be placed.</summary>
    public readonly List<Vector3> walkerSpawnPoints = new();
    /// <summary>Lane places where traffic can start.</summary>
    public readonly List<LaneSpot> vehicleSpawnPoints = new();
    /// <summary>Points on sidewalks, plazas and park paths for mission targets and pickups.</summary>
    public readonly List<Vector3> targetSpawnPoints = new();
    /// <summary>Clear points on roofs (for pickups up high).</summary>
    public readonly List<Vector3> roofPoints = new();
    public readonly List<GameObject> streetLights = new();
    public readonly List<GameObject> hydrants = new();
    /// <summary>Light cones under the street lamps, shown at night.</summary>
    public readonly List<GameObject> nightGlows = new();
    /// <summary>Static renderers made for the city's merged geometry.</summary>
    public int staticRenderers;
    public int staticTriangles;
}
