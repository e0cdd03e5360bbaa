/*
 * Checks the navigation mesh without agents: building it from polygons, finding paths, sampling,
 * ray casts, area masks and costs, and the exported triangles. Most tests hand sources to Add,
 * which builds the data and registers it with the static NavMesh, and then query NavMesh directly.
 * Results come back through a NavMeshPath or NavMeshHit supplied by the caller. The host is
 * created before each test and disposed after it, and only the test that destroys a surface needs
 * to run a frame.
 */
using System.Collections.Generic;
using Xunit;

namespace Skydrop.Engine.Tests.Navigation;

public sealed class NavMeshTests : System.IDisposable
{
    readonly HeadlessHost host = new(rethrowExceptions: true);
    public void Dispose() => host.Dispose();

    /// <summary>A square ring of four quads of different sizes around a 4 x 4 m hole (their corners meet edges in T-junctions).</summary>
    static List<NavMeshBuildSource> Ring() => new()
    {
        NavMeshBuildSource.Rect(new Vector3(-5, 0, 2), new Vector3(5, 0, 5)),
        NavMeshBuildSource.Rect(new Vector3(-5, 0, -5), new Vector3(5, 0, -2)),
        NavMeshBuildSource.Rect(new Vector3(-5, 0, -2), new Vector3(-2, 0, 2)),
        NavMeshBuildSource.Rect(new Vector3(2, 0, -2), new Vector3(5, 0, 2)),
    };

    /// <summary>
    /// Builds and registers in one step; queries see the mesh as soon as this returns.
    /// </summary>
    static NavMeshDataInstance Add(List<NavMeshBuildSource> s) => NavMesh.AddNavMeshData(NavMeshBuilder.Build(s));

    /// <summary>
    /// Shrinks the hole by 1 cm on each side, so points on its border, where a shortest path runs,
    /// do not count as inside.
    /// </summary>
    static bool InHole(Vector3 p) => System.MathF.Abs(p.x) < 1.99f && System.MathF.Abs(p.z) < 1.99f;

    [Fact]
    public void A_path_goes_around_a_hole_by_its_corners()
    {
        Add(Ring());
        var path = new NavMeshPath();
        // The goal lies slightly towards +z, which makes that side shorter: 2.5 m to the corner
        // (-2, 2), 4 m along the hole and about 2.12 m to the goal, 8.62 m in all. The other side
        // would come to about 9.4 m and fail the length check at the end.
        Assert.True(NavMesh.CalculatePath(new Vector3(-3.5f, 0, 0), new Vector3(3.5f, 0, 0.5f), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Vector3[] c = path.corners;
        Assert.Equal(4, c.Length);
        Assert.Equal(new Vector3(-3.5f, 0, 0), c[0]);
        Assert.Equal(new Vector3(3.5f, 0, 0.5f), c[^1]);
        // it bends at two corners of the hole on the same side
        Assert.True(System.MathF.Abs(System.MathF.Abs(c[1].x) - 2f) < 0.01f && System.MathF.Abs(System.MathF.Abs(c[1].z) - 2f) < 0.01f, $"corner {c[1]}");
        Assert.True(System.MathF.Abs(System.MathF.Abs(c[2].x) - 2f) < 0.01f && System.MathF.Abs(c[2].z - c[1].z) < 0.01f, $"corner {c[2]}");
        // Samples each segment at every fiftieth of its length, since corners alone would not show
        // a segment cutting across the hole.
        for (int i = 1; i < c.Length; i++)
            for (float t = 0.02f; t < 1f; t += 0.02f)
                Assert.False(InHole(Vector3.Lerp(c[i - 1], c[i], t)), $"segment {c[i - 1]} - {c[i]} crosses the hole");
        Assert.InRange(path.length, 8.55f, 8.7f);
    }

    [Fact]
    public void Quads_meeting_in_t_junctions_connect()
    {
        // one long sidewalk and three short crossings along its edge, and a plaza fed by a slightly misaligned edge
        var s = new List<NavMeshBuildSource>
        {
            NavMeshBuildSource.Rect(new Vector3(0, 0, 0), new Vector3(30, 0, 3)),
            NavMeshBuildSource.Rect(new Vector3(4, 0, 3), new Vector3(8, 0, 10)),
            NavMeshBuildSource.Rect(new Vector3(12, 0, 3.02f), new Vector3(16, 0.05f, 10)),
            NavMeshBuildSource.Rect(new Vector3(20, 0, 3), new Vector3(24, 0, 10)),
        };
        Add(s);
        var path = new NavMeshPath();
        // The crossings do not touch one another, so this path has to go down to the sidewalk and
        // up again, through edges that meet only part of the sidewalk's long side.
        Assert.True(NavMesh.CalculatePath(new Vector3(6, 0, 9), new Vector3(22, 0, 9), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        // This one starts on the piece whose edge is 2 cm away from the sidewalk, so it completes
        // only if the builder joins edges across such a gap.
        Assert.True(NavMesh.CalculatePath(new Vector3(14, 0.05f, 9), new Vector3(1, 0, 1), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
    }

    [Fact]
    public void No_path_joins_two_islands()
    {
        Add(new List<NavMeshBuildSource>
        {
            NavMeshBuildSource.Rect(new Vector3(0, 0, 0), new Vector3(5, 0, 5)),
            NavMeshBuildSource.Rect(new Vector3(6, 0, 0), new Vector3(11, 0, 5)),
        });
        var path = new NavMeshPath();
        // The islands are 1 m apart, from x = 5 to x = 6. The test judges by the path's status and
        // leaves the return value unchecked.
        NavMesh.CalculatePath(new Vector3(1, 0, 1), new Vector3(10, 0, 4), NavMesh.AllAreas, path);
        Assert.NotEqual(NavMeshPathStatus.PathComplete, path.status);
        // the partial path ends on the start's island, as near the goal as it gets
        Vector3 end = path.corners[^1];
        Assert.True(end.x <= 5.001f, $"ended at {end}");
        Assert.InRange(end.x, 4.9f, 5.001f);
    }

    [Fact]
    public void Sampling_finds_the_nearest_point_within_the_distance_and_the_areas()
    {
        Add(new List<NavMeshBuildSource>
        {
            NavMeshBuildSource.Rect(new Vector3(-5, 0, -5), new Vector3(0, 0, 5), area: 0),
            NavMeshBuildSource.Rect(new Vector3(0, 0, -5), new Vector3(5, 0, 5), area: 3),
        });
        // The query point is 1 m above the mesh, so the nearest point is straight below at
        // distance 1. The hit gives its area as a mask bit: area 3 becomes 1 << 3, or 8.
        Assert.True(NavMesh.SamplePosition(new Vector3(2, 1, 1), out NavMeshHit hit, 2f, NavMesh.AllAreas));
        Assert.Equal(new Vector3(2, 0, 1), hit.position);
        Assert.Equal(1f, hit.distance, 3);
        Assert.Equal(1 << 3, hit.mask);

        // With only area 0 allowed, the mesh under the point is passed over and the nearest match
        // is the shared border at x = 0, 2 m away. That is within 3 m but not within the 1.5 m of
        // the next call.
        Assert.True(NavMesh.SamplePosition(new Vector3(2, 0, 1), out hit, 3f, 1 << 0));
        Assert.Equal(new Vector3(0, 0, 1), hit.position);
        Assert.False(NavMesh.SamplePosition(new Vector3(2, 0, 1), out hit, 1.5f, 1 << 0));
        Assert.False(hit.hit);
        // The mesh ends at x = 5, so the nearest point is 35 m away: out of reach at 10 m, found
        // at 50 m.
        Assert.False(NavMesh.SamplePosition(new Vector3(40, 0, 0), out _, 10f, NavMesh.AllAreas));
        Assert.True(NavMesh.SamplePosition(new Vector3(40, 0, 0), out hit, 50f, NavMesh.AllAreas));
        Assert.Equal(new Vector3(5, 0, 0), hit.position);
    }

    [Fact]
    public void Paths_keep_to_the_area_mask()
    {
        // a short way over area 2 and a long way round over area 0
        Add(new List<NavMeshBuildSource>
        {
            NavMeshBuildSource.Rect(new Vector3(0, 0, 0), new Vector3(2, 0, 10)),
            NavMeshBuildSource.Rect(new Vector3(2, 0, 0), new Vector3(8, 0, 2), area: 2),
            NavMeshBuildSource.Rect(new Vector3(2, 0, 8), new Vector3(8, 0, 10)),
            NavMeshBuildSource.Rect(new Vector3(8, 0, 0), new Vector3(10, 0, 10)),
        });
        var path = new NavMeshPath();
        // With every area open the path is the straight line from x = 1 to x = 9, 8 m long.
        NavMesh.CalculatePath(new Vector3(1, 0, 1), new Vector3(9, 0, 1), NavMesh.AllAreas, path);
        Assert.InRange(path.length, 7.9f, 8.1f);
        // The mask clears bit 2, so the path must go round by z = 8: about 7.07 m up, 6 m across
        // and 7.07 m down, 20.14 m in all.
        NavMesh.CalculatePath(new Vector3(1, 0, 1), new Vector3(9, 0, 1), ~(1 << 2), path);
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.True(path.length > 20f);
        // a costly area is avoided when there is a cheaper way
        NavMesh.SetAreaCost(2, 10f);
        // Area 2 is allowed again but its 6 m now weigh about 60, far more than the 20.14 m
        // detour.
        NavMesh.CalculatePath(new Vector3(1, 0, 1), new Vector3(9, 0, 1), NavMesh.AllAreas, path);
        Assert.True(path.length > 20f);
    }

    [Fact]
    public void The_triangulation_lists_every_triangle_with_its_area()
    {
        Add(Ring());
        NavMeshTriangulation t = NavMesh.CalculateTriangulation();
        Assert.Equal(t.areas.Length * 3, t.indices.Length);
        // Four quads need at least two triangles each. More are allowed, because corners meeting
        // the middle of an edge can split a quad further.
        Assert.True(t.areas.Length >= 8);
        float area = 0f;
        for (int i = 0; i < t.indices.Length; i += 3)
        {
            Vector3 a = t.vertices[t.indices[i]], b = t.vertices[t.indices[i + 1]], c = t.vertices[t.indices[i + 2]];
            // The cross product serves twice: its upward y shows the winding, and half its length
            // is the triangle's area.
            Vector3 n = Vector3.Cross(b - a, c - a);
            Assert.True(n.y > 0f, "triangles face up");
            area += n.magnitude * 0.5f;
        }
        // The outer square is 10 x 10 m and the hole 4 x 4 m, which leaves 84. A missing or
        // doubled triangle would change the sum.
        Assert.Equal(100f - 16f, area, 2);
    }

    [Fact]
    public void Sources_that_are_not_walkable_polygons_are_refused()
    {
        // Two points do not make a polygon.
        Assert.Throws<System.ArgumentException>(() => NavMeshBuilder.Build(new[] { new NavMeshBuildSource(new[] { Vector3.zero, Vector3.one }) }));
        // These three points share x = 0, so the triangle stands upright and cannot be walked on.
        Assert.Throws<System.ArgumentException>(() => NavMeshBuilder.Build(new[] { new NavMeshBuildSource(new[] { Vector3.zero, Vector3.up, new Vector3(0, 1, 1) }) }));
        // Areas are addressed as bits of a 32-bit mask, so 40 is out of range.
        Assert.Throws<System.ArgumentException>(() => NavMeshBuilder.Build(new[] { NavMeshBuildSource.Rect(Vector3.zero, Vector3.one, area: 40) }));
        // either winding is accepted
        var flipped = new NavMeshBuildSource(new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 0, 1), new Vector3(0, 0, 1) });
        // The points above are listed so that their normal points down; the quad must still be
        // accepted and split into two triangles.
        Assert.Equal(2, NavMeshBuilder.Build(new[] { flipped }).triangleCount);
    }

    [Fact]
    public void A_floor_mesh_gives_its_walkable_triangles()
    {
        // a 2 x 2 grid floor and one wall triangle standing up
        var v = new List<Vector3>();
        // Adds nine points row by row, so the point at column x and row z has index z * 3 + x. The
        // spacing of 5 m makes the floor 10 x 10 m.
        for (int z = 0; z <= 2; z++) for (int x = 0; x <= 2; x++) v.Add(new Vector3(x * 5f, 0, z * 5f));
        var idx = new List<int>();
        for (int z = 0; z < 2; z++)
            for (int x = 0; x < 2; x++)
            {
                int i = z * 3 + x;
                // Splits a cell into two triangles that face up. For z = 1 and x = 0, i is 3 and
                // the triangles are 3, 6, 4 and 4, 6, 7.
                idx.AddRange(new[] { i, i + 3, i + 1, i + 1, i + 3, i + 4 });
            }
        // The grid used indices 0 to 8, so the wall's points become 9, 10 and 11.
        v.Add(new Vector3(0, 0, 0)); v.Add(new Vector3(0, 3, 0)); v.Add(new Vector3(0, 0, 5));
        idx.AddRange(new[] { 9, 10, 11 });
        List<NavMeshBuildSource> s = NavMeshBuildSource.FromTriangles(v, idx);
        // Four cells give eight triangles; the upright wall is the ninth and is left out.
        Assert.Equal(8, s.Count);
        Add(s);
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(1, 0, 1), new Vector3(9, 0, 9), NavMesh.AllAreas, path));
        // Two corners are just the start and the goal, so the inner edges between triangles must
        // not add bends to a straight path.
        Assert.Equal(2, path.cornerCount);
    }

    [Fact]
    public void Raycast_stops_at_the_border()
    {
        Add(Ring());
        // Raycast returns true when a border blocks the line, here the hole's edge at x = -2. The
        // second ray stays inside the strip from z = -5 to z = -2 and so returns false.
        Assert.True(NavMesh.Raycast(new Vector3(-3.5f, 0, 0), new Vector3(3.5f, 0, 0), out NavMeshHit hit, NavMesh.AllAreas));
        Assert.Equal(-2f, hit.position.x, 2);
        Assert.False(NavMesh.Raycast(new Vector3(-3.5f, 0, -3f), new Vector3(3.5f, 0, -3.5f), out hit, NavMesh.AllAreas));
        // The hole's edge at x = -2 is 0.5 m away, while the outer edge at x = -5 is 2.5 m away.
        Assert.True(NavMesh.FindClosestEdge(new Vector3(-2.5f, 0, 0), out hit, NavMesh.AllAreas));
        Assert.Equal(0.5f, hit.distance, 2);
    }

    [Fact]
    public void A_surface_takes_its_mesh_with_it()
    {
        var go = new GameObject("Navigation");
        var surface = go.AddComponent<NavMeshSurface>();
        surface.Build(Ring());
        Assert.True(NavMesh.SamplePosition(new Vector3(3, 0, 3), out _, 0.5f, NavMesh.AllAreas));
        Component.Destroy(go);
        // Destroy is deferred, so a frame has to run before the surface is gone and its mesh is
        // removed with it.
        host.RunFrames(1);
        Assert.False(NavMesh.SamplePosition(new Vector3(3, 0, 3), out _, 0.5f, NavMesh.AllAreas));
    }
}
