/*
 * Checks that walkers can get about on the navigation mesh of a built city: paths must be complete
 * with the road area masked out, and sampled points must lie on the blocks. CityNavigationTests
 * only queries the city it gets from BuiltCityFixture. EnvironmentNavigationTests builds a small
 * city and a boss arena in its own host and switches their roots on and off, to show that the mesh
 * follows the active one.
 */
using System.Linq;
using Xunit;

namespace Skydrop.Game.Tests.City;

public sealed class CityNavigationTests : IClassFixture<BuiltCityFixture>
{
    readonly BuiltCityFixture fx;
    public CityNavigationTests(BuiltCityFixture fx) { this.fx = fx; }

    /// <summary>
    /// A path can be found and still stop short of its goal, so callers also check the status for
    /// PathComplete.
    /// </summary>
    static NavMeshPath Path(Vector3 from, Vector3 to, int mask = NavMesh.AllAreas)
    {
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(from, to, mask, path), $"no path from {from} to {to}");
        return path;
    }

    static float Length(NavMeshPath p)
    {
        float d = 0f;
        for (int i = 1; i < p.cornerCount; i++) d += Vector3.Distance(p.GetCorner(i - 1), p.GetCorner(i));
        return d;
    }

    [Fact]
    public void Every_sampled_sidewalk_point_is_reachable_without_the_carriageway()
    {
        CityPlan plan = fx.city.plan;
        // Sets every area bit except the road's. Crossings have an area of their own and therefore
        // stay walkable.
        int walkers = ~(1 << NavAreas.Road);
        Vector3 start = plan.walkerSpots[0];
        // Spot 0 is the start, so the sample begins at 1 and takes every seventh spot.
        for (int i = 1; i < plan.walkerSpots.Count; i += 7)
        {
            NavMeshPath p = Path(start, plan.walkerSpots[i], walkers);
            Assert.Equal(NavMeshPathStatus.PathComplete, p.status);
        }
        foreach (Vector3 t in plan.targetSpots.Where((_, i) => i % 5 == 0))
            Assert.Equal(NavMeshPathStatus.PathComplete, Path(start, t, walkers).status);
    }

    [Fact]
    public void A_path_leads_from_one_corner_sidewalk_to_the_opposite_one_over_the_crossings()
    {
        CityPlan plan = fx.city.plan;
        BlockPlan first = plan.blocks[0], last = plan.blocks[^1];
        // One unit inside the lowest corner of the first block; the goal lies one unit inside the
        // highest corner of the last.
        Vector3 a = new(first.outer.minX + 1f, plan.curbHeight, first.outer.minZ + 1f);
        Vector3 b = new(last.outer.maxX - 1f, plan.curbHeight, last.outer.maxZ - 1f);
        NavMeshPath p = Path(a, b, ~(1 << NavAreas.Road));
        Assert.Equal(NavMeshPathStatus.PathComplete, p.status);
        Assert.True(Vector3.Distance(p.GetCorner(p.cornerCount - 1), b) < 0.5f);
        // No shorter than the straight line, and not wildly longer than walking the grid.
        float straight = Vector3.Distance(a, b);
        // Walking only along the two axes across a square is about 1.41 times its diagonal, so 1.6
        // leaves some room for detours.
        Assert.InRange(Length(p), straight, straight * 1.6f);
    }

    [Fact]
    public void A_walker_wander_point_lands_on_a_sidewalk_plaza_or_park_path()
    {
        NavMeshTriangulation tri = NavMesh.CalculateTriangulation();
        Assert.NotEmpty(tri.indices);
        Vector3 min = tri.vertices.Aggregate(Vector3.Min), max = tri.vertices.Aggregate(Vector3.Max);
        Assert.True(fx.city.plan.ground.Contains(min.x, min.z) && fx.city.plan.ground.Contains(max.x, max.z));
        // The search radius follows the size of the mesh: a bounding diagonal of 700 gives 7.
        float reach = (max - min).magnitude / 100f;
        // The fixed seed repeats the same probes on each run.
        var rng = new System.Random(3);
        int found = 0;
        for (int k = 0; k < 400; k++)
        {
            var probe = new Vector3(Mathf.Lerp(min.x, max.x, (float)rng.NextDouble()), Mathf.Lerp(min.y, max.y, (float)rng.NextDouble()), Mathf.Lerp(min.z, max.z, (float)rng.NextDouble()));
            // The mask 1 has only bit 0 set, so just area 0 is searched; a probe with nothing in
            // reach is skipped.
            if (!NavMesh.SamplePosition(probe, out NavMeshHit hit, reach, 1)) continue;
            found++;
            // Walkways are all on the raised blocks, never on the road.
            Assert.True(fx.city.plan.blocks.Any(b => b.outer.Contains(hit.position.x, hit.position.z)), $"wander point {hit.position} is off the blocks");
        }
        // Keeps the test from passing when hardly any probe found a point to check.
        Assert.True(found > 40, $"only {found} of 400 probes found a walkway");
    }
}

public sealed class EnvironmentNavigationTests
{
    [Fact]
    public void Only_the_shown_environment_is_walkable_and_the_arena_ring_is_reachable()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        CityVehicles.Install();
        BuiltCity city = CityGenerator.Build(CityPlanner.Plan(4, blocks: 3), "ZarnEnv", night: false);
        Arena boss = ArenaBuilder.BuildBossEnv();
        // Leaves the arena as the only active environment before the frame runs.
        city.root.SetActive(false);
        boss.root.SetActive(false);
        boss.root.SetActive(true);
        host.RunFrames(1);

        NavMeshTriangulation t = NavMesh.CalculateTriangulation();
        // A negative inset grows the floor by 0.1, as tolerance for vertices on its edge.
        Assert.All(t.vertices, v => Assert.True(boss.plan!.floor.Inset(-0.1f).Contains(v.x, v.z), $"{v} is outside the boss plaza"));
        foreach (Vector3 s in boss.spawnPoints)
        {
            var path = new NavMeshPath();
            Assert.True(NavMesh.CalculatePath(boss.playerStart, s, NavMesh.AllAreas, path));
            Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        }

        boss.root.SetActive(false);
        city.root.SetActive(true);
        host.RunFrames(1);
        t = NavMesh.CalculateTriangulation();
        Assert.All(t.vertices, v => Assert.True(city.plan.ground.Contains(v.x, v.z)));
        // A vertex more than 10 units beyond the arena's floor shows that the city's mesh is now
        // the one in use.
        Assert.True(t.vertices.Max(v => v.x) > boss.plan!.floor.maxX + 10f);
    }
}
