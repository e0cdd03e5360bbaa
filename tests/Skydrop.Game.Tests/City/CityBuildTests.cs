/*
 * Checks the generated city as a live scene: rays are cast at its colliders, and the tags, heights
 * and counts they give are compared with the plan the city was built from. BuiltCityFixture builds
 * one city from seed 42, and the tests of CityBuildTests share it, so they must leave it as they
 * found it. CityDeterminismTests builds its own cities instead, each in a host of its own, and
 * compares them as text.
 */
using System.Globalization;
using System.Linq;
using System.Text;
using Xunit;

namespace Skydrop.Game.Tests.City;

/// <summary>One built city shared by the read-only tests of this class (building it takes a moment).</summary>
public sealed class BuiltCityFixture : IDisposable
{
    public readonly HeadlessHost host;
    public readonly BuiltCity city;

    public BuiltCityFixture()
    {
        host = new HeadlessHost(rethrowExceptions: true);
        // Must come before the build, because building a city without installed vehicles throws
        // InvalidOperationException.
        CityVehicles.Install();
        city = CityGenerator.Build(42);
        host.RunFrames(2);
        // Brings the physics scene up to date with the transforms, so the rays of the tests meet
        // colliders where the objects stand.
        Physics.SyncTransforms();
    }

    public void Dispose() => host.Dispose();
}

public sealed class CityBuildTests : IClassFixture<BuiltCityFixture>
{
    readonly BuiltCityFixture fx;
    public CityBuildTests(BuiltCityFixture fx) { this.fx = fx; }

    /// <summary>
    /// A ray that met nothing yields "nothing" here, so a tag comparison fails with readable text
    /// instead of a null reference.
    /// </summary>
    static string Tagged(RaycastHit hit) => hit.collider == null ? "nothing" : hit.collider.gameObject.tag;

    /// <summary>
    /// The ray starts 300 above the given point and runs 400 down, so from y = 0 it covers 300 to
    /// -100. It returns the first solid collider, which means a roof or a tree hides the ground
    /// below it.
    /// </summary>
    static bool Down(Vector3 at, out RaycastHit hit) =>
        Physics.Raycast(at + new Vector3(0f, 300f, 0f), Vector3.down, out hit, 400f, Physics.AllLayers, QueryTriggerInteraction.Ignore);

    [Fact]
    public void A_ray_from_above_any_building_lands_on_its_roof()
    {
        CityPlan plan = fx.city.plan;
        foreach (BuildingPlan b in plan.buildings)
            foreach (Vector3 p in b.clearRoofPoints)
            {
                Assert.True(Down(p, out RaycastHit hit), $"nothing under {p}");
                Assert.Equal("Planner", Tagged(hit));
                // The roof surface lies RoofProud above the planned RoofY; the comparison is made
                // at two decimals.
                Assert.Equal(b.RoofY + CityGenerator.RoofProud, hit.point.y, 2);
            }
    }

    [Fact]
    public void Walls_are_Building_and_their_top_edges_Planner2()
    {
        CityPlan plan = fx.city.plan;
        // Buildings whose south face looks onto open air (not onto a neighbour's wall).
        var open = plan.buildings.Where(b => !plan.buildings.Any(o => o != b && o.footprint.Contains(b.footprint.CenterX, b.footprint.minZ - 1f)
                                                                    && o.RoofY > b.baseY)).ToList();
        // Keeps the loop below from passing on a nearly empty list: of 100 buildings, at least 34
        // must have an open south face.
        Assert.True(open.Count > plan.buildings.Count / 3);
        foreach (BuildingPlan b in open)
        {
            RectXZ f = b.footprint;
            // Side-on at mid height: the wall. Just under the roof edge: the top-edge strip.
            Vector3 from = new(f.CenterX, b.baseY + b.height * 0.5f, f.minZ - 3f);
            // The ray starts 3 units south of the footprint and looks north, which leaves 7 of its
            // 10 units to find the wall.
            Assert.True(Physics.Raycast(from, Vector3.forward, out RaycastHit wall, 10f), $"building {b.id} has no wall");
            Assert.Equal("Building", Tagged(wall));
            Vector3 top = new(f.CenterX, b.RoofY - 0.1f, f.minZ - 3f);
            Assert.True(Physics.Raycast(top, Vector3.forward, out RaycastHit edge, 10f));
            Assert.Equal("Planner2", Tagged(edge));
            // Both rays start on the same z plane, so the shorter distance shows that the edge
            // strip stands out in front of the wall.
            Assert.True(edge.distance < wall.distance);
        }
    }

    [Fact]
    public void Ground_is_Road_on_streets_and_sidewalks_and_Grass_on_lawns_and_verge()
    {
        CityPlan plan = fx.city.plan;
        // Every seventh road piece is sampled, beginning with the first.
        foreach (RoadPiece r in plan.roads.Where((_, i) => i % 7 == 0))
        {
            Assert.True(Down(r.rect.Center(0f), out RaycastHit hit));
            Assert.Equal("Road", Tagged(hit));
            Assert.Equal(0f, hit.point.y, 2);
        }
        foreach (BlockPlan b in plan.blocks)
        {
            // Probes the sidewalk 2 units inside the block's southern edge. It carries the same
            // tag as the carriageway, so the height tells them apart: curbHeight here, 0 on the
            // road.
            Assert.True(Down(new Vector3(b.outer.CenterX, 0f, b.outer.minZ + 2f), out RaycastHit side));
            Assert.Equal("Road", Tagged(side));
            Assert.Equal(plan.curbHeight, side.point.y, 2);
            foreach (RectXZ lawn in b.lawns)
            {
                Vector3 p = new(lawn.minX + 1.2f, 0f, lawn.minZ + 1.2f);
                // With a tree within 1 unit in both x and z, the ray from above could meet the
                // tree before the lawn, so that lawn is skipped.
                if (b.trees.Any(t => Math.Abs(t.position.x - p.x) < 1f && Math.Abs(t.position.z - p.z) < 1f)) continue;
                Assert.True(Down(p, out RaycastHit grass));
                Assert.Equal("Grass", Tagged(grass));
            }
        }
        Assert.True(Down(new Vector3(0f, 0f, plan.ground.minZ + 5f), out RaycastHit verge));
        Assert.Equal("Grass", Tagged(verge));
    }

    [Fact]
    public void The_boundary_walls_enclose_the_map_all_round()
    {
        CityPlan plan = fx.city.plan;
        // Twice the ground's width is enough to get past the corners: on a square ground of width
        // 100 centred on the origin, a corner is about 71 away and the ray runs 200.
        float reach = (plan.ground.maxX - plan.ground.minX) * 2f;
        for (int k = 0; k < 72; k++)
        {
            // 72 steps of 5 degrees make the full circle; 0 points along +z and 90 along +x.
            float a = k * 5f * Mathf.Deg2Rad;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            foreach (float y in new[] { 2f, 150f, CityGenerator.BoundaryHeight - 5f })
            {
                // Start above the roofs for the high rays, so only the walls can stop them.
                RaycastHit[] hits = Physics.RaycastAll(new Vector3(0f, y, 0f), dir, reach);
                Assert.Contains(hits, h => h.collider!.gameObject.tag == "WallColliders");
                // RaycastAll promises no order, so the hits are sorted by distance to get the
                // nearest wall; buildings hit on the way are filtered out by tag.
                RaycastHit wall = hits.Where(h => h.collider!.gameObject.tag == "WallColliders").OrderBy(h => h.distance).First();
                // The inset of 0.01 lets a wall stand exactly on the ground's edge without failing
                // through rounding.
                Assert.False(plan.ground.Inset(0.01f).Contains(wall.point.x, wall.point.z), $"wall hit inside the ground at {wall.point}");
            }
        }
    }

    [Fact]
    public void Street_lights_and_hydrants_are_separate_standing_props()
    {
        BuiltCity c = fx.city;
        Assert.Equal(c.plan.props.Count(p => p.kind == PropKind.StreetLight), c.streetLights.Count);
        Assert.Equal(c.plan.props.Count(p => p.kind == PropKind.FireHydrant), c.hydrants.Count);
        foreach (GameObject go in c.streetLights.Concat(c.hydrants))
        {
            Assert.Contains(go.tag, new[] { "StreetLight", "FireHydrant" });
            Rigidbody rb = go.GetComponent<Rigidbody>()!;
            Assert.True(rb.isKinematic);
            Assert.NotNull(go.GetComponent<MeshCollider>());
            Assert.NotNull(go.GetComponent<MeshRenderer>());
        }
        // Standing still: after some physics steps nothing has moved.
        Vector3 before = c.streetLights[0].transform.position;
        fx.host.RunFrames(10);
        Assert.Equal(before, c.streetLights[0].transform.position);
    }

    [Fact]
    public void The_city_draws_from_a_few_merged_meshes()
    {
        BuiltCity c = fx.city;
        // Chunks form a square grid whose side is taken from blocksX alone, so the city must be as
        // many blocks deep as wide. A side of 10 gives 100 chunks and allows 100 to 804 renderers.
        int side = c.plan.blocksX * CityGenerator.ChunksPerBlock, chunks = side * side;
        // At most one mesh per material per chunk, plus the verge and the land.
        Assert.InRange(c.staticRenderers, chunks, chunks * 8 + 4);
        var renderers = c.root.GetComponentsInChildren<MeshRenderer>().Where(r => r.isStatic).ToList();
        Assert.Equal(c.staticRenderers, renderers.Count);
        Assert.All(renderers, r => Assert.NotNull(r.sharedMaterial));
    }
}

public sealed class CityDeterminismTests
{
    /// <summary>
    /// Writes one line per object, parents before children and siblings in order, so a changed
    /// order shows up as well as a changed value. Positions are written with three decimals in the
    /// invariant culture, which keeps the text the same on machines with other number formats.
    /// </summary>
    static string Digest(GameObject root)
    {
        var sb = new StringBuilder();
        void Walk(Transform t)
        {
            Vector3 p = t.position;
            sb.Append(t.name).Append('|').Append(t.gameObject.tag).Append('|')
              .Append(p.x.ToString("F3", CultureInfo.InvariantCulture)).Append(',')
              .Append(p.y.ToString("F3", CultureInfo.InvariantCulture)).Append(',')
              .Append(p.z.ToString("F3", CultureInfo.InvariantCulture)).Append('|');
            foreach (Component comp in t.gameObject.GetComponents<Component>())
            {
                sb.Append(comp.GetType().Name);
                if (comp is BoxCollider box) sb.Append(box.center).Append(box.size);
                if (comp is MeshFilter mf && mf.sharedMesh != null) sb.Append(mf.sharedMesh.vertexCount).Append(mf.sharedMesh.bounds.center);
                sb.Append(';');
            }
            sb.Append('\n');
            for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i));
        }
        Walk(root.transform);
        return sb.ToString();
    }

    /// <summary>
    /// The text is complete before the host is disposed. Services do not outlive a host, so the
    /// vehicles are installed anew for each build.
    /// </summary>
    static string BuildDigest(int seed)
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        CityVehicles.Install();
        return Digest(CityGenerator.Build(seed).root);
    }

    [Fact]
    public void The_city_builds_from_a_seed_identically_twice()
    {
        string a = BuildDigest(9), b = BuildDigest(9), c = BuildDigest(10);
        Assert.Equal(a, b);
        // Without this, a generator that ignored its seed would pass the check above.
        Assert.NotEqual(a, c);
    }
}
