/*
 * Checks the city plan as plain data, without a host or scene objects. The tests plan from fixed
 * seeds and then examine the geometry: areas must add up, rectangles must not overlap, buildings
 * must stay in their blocks. Walking areas and lanes are treated as graphs. Adjacency links
 * polygons that share an edge, Components and Hops search those links, and Reach follows the
 * lanes' next lists. The polygon helpers work on bounding rectangles, so they count on polygons
 * that are axis-aligned rectangles.
 */
using System.Globalization;
using System.Linq;
using System.Text;
using Xunit;

namespace Skydrop.Game.Tests.City;

public sealed class CityPlanTests
{
    /// <summary>
    /// Takes a sample of the plan, not all of it: a lane, for instance, gives its point count,
    /// first point and successors. A new plan property takes part in the seed comparison only once
    /// it is added here.
    /// </summary>
    static string Digest(CityPlan p)
    {
        var sb = new StringBuilder();
        foreach (BlockPlan b in p.blocks) sb.Append(b.kind).Append(b.outer).Append(';');
        foreach (BuildingPlan b in p.buildings)
            sb.Append(CultureInfo.InvariantCulture, $"{b.footprint}{b.baseY:0.###}/{b.height:0.###}/{b.style}/{b.palette}/{b.helipad}/{b.roofItems.Count};");
        foreach (PropPlan pr in p.props) sb.Append(pr.kind).Append(pr.position).Append(';');
        foreach (LanePlan l in p.lanes) sb.Append(l.points.Count).Append(l.points[0]).Append(string.Join(",", l.next)).Append(';');
        foreach (NavPoly n in p.nav) sb.Append(n.area).Append(n.points[0]).Append(';');
        return sb.ToString();
    }

    [Fact]
    public void Same_seed_gives_the_same_plan_and_another_seed_a_different_one()
    {
        string a = Digest(CityPlanner.Plan(7)), b = Digest(CityPlanner.Plan(7)), c = Digest(CityPlanner.Plan(8));
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(1234)]
    public void Walker_polygons_tile_the_streets_without_gaps_or_overlaps(int seed)
    {
        CityPlan p = CityPlanner.Plan(seed);
        double navArea = p.nav.Sum(n => Area(n));
        double built = p.blocks.Where(b => b.kind == BlockKind.Buildings).Sum(b => (double)b.inner.SizeX * b.inner.SizeZ);
        double fountains = p.blocks.Count(b => b.kind == BlockKind.Plaza) * CityPlanner.MiddleBand * (double)CityPlanner.MiddleBand;
        double span = p.HalfSpan * 2.0;
        // The whole square of the city must be accounted for: the navigation polygons, the inner
        // part of building blocks and one MiddleBand square per plaza. A gap makes the right side
        // too small, an overlap too large.
        Assert.Equal(span * span, navArea + built + fountains, 1);

        // A gap and an overlap of equal size would cancel out in the sum, so each pair of
        // rectangles is also compared once.
        var rects = p.nav.Select(Bounds2).ToList();
        for (int a = 0; a < rects.Count; a++)
            for (int b = a + 1; b < rects.Count; b++)
                Assert.False(rects[a].Overlaps(rects[b]), $"{p.nav[a].kind} {rects[a]} overlaps {p.nav[b].kind} {rects[b]}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(99)]
    public void Every_walker_area_is_reachable_without_walking_on_the_carriageway(int seed)
    {
        CityPlan p = CityPlanner.Plan(seed);
        var walk = p.nav.Where(n => n.area != NavAreas.Road).ToList();
        int[] comp = Components(walk);
        // Equal labels mean a single connected piece. The checks after it make sure that this
        // piece really includes crossings, park paths and plazas.
        Assert.All(comp, c => Assert.Equal(comp[0], c));
        Assert.Contains(walk, n => n.area == NavAreas.Crossing);
        Assert.Contains(walk, n => n.kind == "park path");
        Assert.Contains(walk, n => n.kind == "plaza");
    }

    [Fact]
    public void Opposite_corner_sidewalks_are_linked_by_a_walk_over_the_crossings()
    {
        CityPlan p = CityPlanner.Plan(5);
        var walk = p.nav.Where(n => n.area != NavAreas.Road).ToList();
        // FindIndex gives -1 when no polygon holds the point, which the assertion below catches
        // before the search uses it as an index.
        int from = walk.FindIndex(n => Bounds2(n).Contains(p.blocks[0].outer.minX + 1f, p.blocks[0].outer.minZ + 1f));
        BlockPlan last = p.blocks[^1];
        int to = walk.FindIndex(n => Bounds2(n).Contains(last.outer.maxX - 1f, last.outer.maxZ - 1f));
        Assert.True(from >= 0 && to >= 0);
        // Hops gives -1 when there is no way through, and that falls below the range and fails
        // too.
        int steps = Hops(walk, from, to);
        // At least one crossing per block passed, on the diagonal 7 + 7 of them.
        Assert.InRange(steps, 14, 400);
    }

    [Fact]
    public void Lanes_join_end_to_start_and_every_lane_reaches_every_other()
    {
        CityPlan p = CityPlanner.Plan(3);
        foreach (LanePlan l in p.lanes)
        {
            // A lane without a successor would be a dead end for traffic.
            Assert.NotEmpty(l.next);
            foreach (int n in l.next)
                Assert.True(Vector3.Distance(l.points[^1], p.lanes[n].points[0]) < 0.01f, $"lane {l.id} does not meet lane {n}");
        }
        // Strongly connected: everything is reachable from lane 0 and lane 0 from everything.
        Assert.Equal(p.lanes.Count, Reach(p.lanes, 0, forward: true));
        // Two searches are enough for all pairs: a way from lane 5 to lane 9 can run through lane
        // 0.
        Assert.Equal(p.lanes.Count, Reach(p.lanes, 0, forward: false));
        Assert.All(p.vehicleSpots, s => Assert.False(p.lanes[s.lane].connector));
    }

    [Fact]
    public void Traffic_keeps_to_the_right_of_its_heading()
    {
        CityPlan p = CityPlanner.Plan(3);
        foreach (LanePlan l in p.lanes.Where(l => !l.connector))
        {
            Vector3 dir = (l.points[^1] - l.points[0]).normalized;
            // The heading turned a quarter to the right, seen from above: +z gives +x, and +x
            // gives -z.
            Vector3 right = new(dir.z, 0f, -dir.x);
            // The road's centre line lies to the left: find it from the nearest road line.
            float across = Math.Abs(dir.x) > 0.5f ? l.points[0].z : l.points[0].x;
            // There is one more road line than there are blocks. The same lines serve both axes,
            // so the lane's offset across its heading is enough to find the nearest.
            float line = Enumerable.Range(0, p.blocksX + 1).Select(p.RoadCenter).OrderBy(c => Math.Abs(c - across)).First();
            // Positive means right of the centre line. A lane heading +z at x = 3 beside the line
            // at 0 gives 3 * 1 = 3; one heading +x at z = -3 gives -3 * -1 = 3.
            float side = Math.Abs(dir.x) > 0.5f ? (across - line) * right.z : (across - line) * right.x;
            Assert.True(side > 0f, $"lane {l.id} runs on the left");
        }
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    public void Buildings_stay_in_their_blocks_and_every_roof_has_clear_points(int seed)
    {
        CityPlan p = CityPlanner.Plan(seed);
        foreach (BlockPlan b in p.blocks.Where(b => b.kind == BlockKind.Buildings))
        {
            Assert.NotEmpty(b.buildings);
            for (int x = 0; x < b.buildings.Count; x++)
            {
                RectXZ f = b.buildings[x].footprint;
                Assert.True(f.minX >= b.inner.minX && f.maxX <= b.inner.maxX && f.minZ >= b.inner.minZ && f.maxZ <= b.inner.maxZ);
                for (int y = x + 1; y < b.buildings.Count; y++) Assert.False(f.Overlaps(b.buildings[y].footprint));
                BuildingPlan? t = b.buildings[x].tower;
                // A tower must be strictly narrower than its base in x and start exactly at the
                // base's roof height, compared without tolerance.
                if (t != null) Assert.True(t.footprint.minX > f.minX && t.footprint.maxX < f.maxX && t.baseY == b.buildings[x].RoofY);
            }
        }
        Assert.All(p.buildings, b => Assert.NotEmpty(b.clearRoofPoints));
        Assert.Equal(3, p.helipadBuildings.Count);
        // A helipad may be on a building or on the tower above it, so both are looked up. Three
        // distinct block indices mean that no two helipads share a block.
        Assert.Equal(3, p.helipadBuildings.Select(h => p.blocks.First(b => b.buildings.Any(x => x == h || x.tower == h)).index).Distinct().Count());
        // Heights run from low shops to towers.
        Assert.True(p.buildings.Min(b => b.RoofY) < 25f);
        Assert.True(p.buildings.Max(b => b.RoofY) > 60f);
    }

    [Fact]
    public void Street_lights_and_hydrants_stand_on_sidewalks()
    {
        CityPlan p = CityPlanner.Plan(4);
        var sidewalks = p.nav.Where(n => n.kind == "sidewalk").Select(Bounds2).ToList();
        var street = p.props.Where(x => x.kind is PropKind.StreetLight or PropKind.FireHydrant).ToList();
        // The minimum grows with the plan: 9 blocks need at least 72 street lights and 18
        // hydrants.
        Assert.True(street.Count(x => x.kind == PropKind.StreetLight) >= p.blocks.Count * 8);
        Assert.True(street.Count(x => x.kind == PropKind.FireHydrant) >= p.blocks.Count * 2);
        Assert.All(street, x => Assert.Contains(sidewalks, r => r.Contains(x.position.x, x.position.z)));
    }

    // ---- helpers ----

    internal static double Area(NavPoly n)
    {
        // Sums the cross products of neighbouring corners in x and z, which gives twice the area
        // with a sign that depends on the winding. A 2 by 3 rectangle sums to 12 or -12 and
        // returns 6.
        double a = 0;
        for (int k = 0; k < n.points.Length; k++)
        {
            Vector3 p = n.points[k], q = n.points[(k + 1) % n.points.Length];
            a += (double)p.x * q.z - (double)q.x * p.z;
        }
        return Math.Abs(a) * 0.5;
    }

    /// <summary>
    /// The smallest axis-aligned rectangle around the polygon, seen from above; height is dropped.
    /// </summary>
    internal static RectXZ Bounds2(NavPoly n) =>
        new(n.points.Min(p => p.x), n.points.Min(p => p.z), n.points.Max(p => p.x), n.points.Max(p => p.z));

    /// <summary>Two polygons touch when they share a stretch of edge (not just a corner) and meet within a curb's height.</summary>
    static bool Touch(NavPoly a, NavPoly b, RectXZ ra, RectXZ rb)
    {
        // The first point's height stands for the whole polygon, so polygons are taken to be
        // level.
        if (Math.Abs(a.points[0].y - b.points[0].y) > 0.2f) return false;
        // Length of the shared range in x: positive for an overlap, 0 for flush edges, negative
        // for a gap. Ranges 0 to 4 and 4 to 10 give 0; if z then overlaps by 2, the polygons
        // touch. At a mere corner both values are 0 and neither case holds.
        float ox = Math.Min(ra.maxX, rb.maxX) - Math.Max(ra.minX, rb.minX);
        float oz = Math.Min(ra.maxZ, rb.maxZ) - Math.Max(ra.minZ, rb.minZ);
        return (Math.Abs(ox) < 1e-3f && oz > 0.1f) || (Math.Abs(oz) < 1e-3f && ox > 0.1f);
    }

    static List<int>[] Adjacency(List<NavPoly> polys)
    {
        var adj = new List<int>[polys.Count];
        for (int i = 0; i < polys.Count; i++) adj[i] = new List<int>();
        var r = polys.Select(Bounds2).ToArray();
        // Each pair is tested once and entered in both lists, so the links work in both
        // directions.
        for (int i = 0; i < polys.Count; i++)
            for (int j = i + 1; j < polys.Count; j++)
                if (Touch(polys[i], polys[j], r[i], r[j])) { adj[i].Add(j); adj[j].Add(i); }
        return adj;
    }

    /// <summary>
    /// Gives each polygon the number of its connected piece, counted from 0 in list order. -1 marks
    /// a polygon not yet visited.
    /// </summary>
    static int[] Components(List<NavPoly> polys)
    {
        var adj = Adjacency(polys);
        var comp = Enumerable.Repeat(-1, polys.Count).ToArray();
        int c = 0;
        for (int s = 0; s < polys.Count; s++)
        {
            if (comp[s] >= 0) continue;
            var q = new Queue<int>(); q.Enqueue(s); comp[s] = c;
            // A polygon is labelled when it is queued, not when it is taken out, so it is queued
            // only once.
            while (q.Count > 0) foreach (int n in adj[q.Dequeue()]) if (comp[n] < 0) { comp[n] = c; q.Enqueue(n); }
            c++;
        }
        return comp;
    }

    /// <summary>
    /// Breadth-first search, so the result is the fewest steps between the two polygons: 0 when
    /// they are the same, -1 when there is no connection.
    /// </summary>
    static int Hops(List<NavPoly> polys, int from, int to)
    {
        var adj = Adjacency(polys);
        var dist = Enumerable.Repeat(-1, polys.Count).ToArray();
        var q = new Queue<int>(); q.Enqueue(from); dist[from] = 0;
        while (q.Count > 0)
        {
            int c = q.Dequeue();
            foreach (int n in adj[c]) if (dist[n] < 0) { dist[n] = dist[c] + 1; q.Enqueue(n); }
        }
        return dist[to];
    }

    static int Reach(List<LanePlan> lanes, int start, bool forward)
    {
        var back = new List<int>[lanes.Count];
        for (int i = 0; i < lanes.Count; i++) back[i] = new List<int>();
        // Reverses the links for the backward search. Lane ids are used as list positions here, so
        // each lane's id must equal its index in the list.
        foreach (LanePlan l in lanes) foreach (int n in l.next) back[n].Add(l.id);
        var seen = new bool[lanes.Count];
        var q = new Queue<int>(); q.Enqueue(start); seen[start] = true;
        // The start lane counts as reached, so a full search returns lanes.Count.
        int count = 1;
        while (q.Count > 0)
        {
            int c = q.Dequeue();
            foreach (int n in forward ? lanes[c].next : back[c]) if (!seen[n]) { seen[n] = true; count++; q.Enqueue(n); }
        }
        return count;
    }
}
