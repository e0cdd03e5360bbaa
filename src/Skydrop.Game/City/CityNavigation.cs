namespace Skydrop.Game.City;

/// <summary>
/// Puts the walker areas' path costs in place while its environment is shown: crossings and walkways cost
/// their length, lawns a little more, the carriageway much more, so walkers keep to the sidewalks and cross at
/// the zebras while chasers can still run over the road.
/// </summary>
public class NavAreaCosts : Behaviour
{
    public override void OnEnable()
    {
        for (int a = 0; a < NavAreas.Count; a++) NavMesh.SetAreaCost(a, NavAreas.Cost(a));
    }
}

public static partial class CityGenerator
{
    /// <summary>The settings every environment's walker mesh is built with: kerbs up to a step join.</summary>
    public static NavMeshBuildSettings NavSettings => new() { weldDistance = 0.05f, stepHeight = 0.35f, cellSize = 6f };

    /// <summary>Builds a navigation surface from walker polygons under <paramref name="root"/>.</summary>
    public static NavMeshSurface AddNavigation(GameObject root, IReadOnlyList<NavPoly> polys)
    {
        var sources = new List<NavMeshBuildSource>(polys.Count);
        foreach (NavPoly p in polys) sources.Add(new NavMeshBuildSource((Vector3[])p.points.Clone(), p.area));
        var go = new GameObject("Navigation");
        go.transform.SetParent(root.transform, false);
        go.AddComponent<NavAreaCosts>();
        var surface = go.AddComponent<NavMeshSurface>();
        surface.Build(sources, NavSettings);
        return surface;
    }

    static void BuildNavigation(BuiltCity city) => city.navigation = AddNavigation(city.root, city.plan.nav);
}
