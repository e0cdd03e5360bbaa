/*
 * Checks mesh building and the primitive shapes: splitting by vertex limit, placement of parts,
 * winding of faces and the refusal of bad indices. Parts go into a MeshBuilder and come out as one
 * mesh or as a list of meshes under a limit, whose counts and triangles are then compared with
 * what went in. Winding is tested throughout by the cross product of two triangle edges, taken in
 * index order, which must point out of the solid or, for the plane, up.
 */
using System.Collections.Generic;
using System.Linq;
using Xunit;
using Num = System.Numerics;

namespace Skydrop.Engine.Tests.Rendering;

public sealed class MeshTests
{
    [Fact]
    public void Builder_splits_under_the_vertex_limit_and_keeps_parts_whole()
    {
        var b = new MeshBuilder { name = "city" };
        Mesh box = Primitives.Box(Vector3.one); // 24 vertices, 12 triangles
        const int boxes = 6000;                  // 144,000 vertices
        for (int i = 0; i < boxes; i++) b.Add(box, new Vector3(i % 100, 0, i / 100), new Color(1, 0.5f, 0.25f));
        List<Mesh> meshes = b.ToMeshes();
        Assert.True(meshes.Count >= 3);
        Assert.All(meshes, m => Assert.True(m.vertexCount <= Mesh.MaxVerticesPerGpuMesh, $"{m.vertexCount} vertices"));
        // A box has 24 vertices, so any other remainder would mean one was cut between two meshes.
        Assert.All(meshes, m => Assert.Equal(0, m.vertexCount % 24));
        // The totals show that no box was dropped or added twice in the split.
        Assert.Equal(boxes * 12, meshes.Sum(m => m.triangleCount));
        Assert.Equal(boxes * 24, meshes.Sum(m => m.vertexCount));
        // Indices count from 0 within each mesh, so they must be rebased whenever a new mesh is
        // begun.
        Assert.All(meshes, m => Assert.All(m.triangles, t => Assert.InRange(t, 0, m.vertexCount - 1)));
        Assert.All(meshes, m => Assert.All(m.colors, c => Assert.Equal(new Color(1, 0.5f, 0.25f), c)));
    }

    [Fact]
    public void A_single_part_bigger_than_the_limit_is_split_by_triangles()
    {
        var b = new MeshBuilder();
        Mesh plane = Primitives.Plane(100, 100, 200); // 40,401 vertices
        b.Add(plane, Num.Matrix4x4.Identity, Color.white);
        List<Mesh> meshes = b.ToMeshes(10000);
        // Four pieces of 10,000 hold only 40,000 of the 40,401 vertices, so at least five are
        // needed.
        Assert.True(meshes.Count > 4);
        Assert.All(meshes, m => Assert.True(m.vertexCount <= 10000));
        // Only triangles are totalled here: a vertex shared across a cut has to appear in more
        // than one piece, so the vertex total may grow.
        Assert.Equal(plane.triangleCount, meshes.Sum(m => m.triangleCount));
        // every piece still faces up
        foreach (Mesh m in meshes)
            for (int i = 0; i < m.triangles.Length; i += 3)
            {
                Vector3 a = m.vertices[m.triangles[i]], c = m.vertices[m.triangles[i + 1]], d = m.vertices[m.triangles[i + 2]];
                Assert.True(Vector3.Cross(c - a, d - a).y > 0f);
            }
    }

    [Fact]
    public void Placement_moves_turns_scales_and_keeps_faces_outward_when_mirrored()
    {
        var b = new MeshBuilder();
        b.Add(Primitives.Box(Vector3.one), new Vector3(5, 0, 0), Quaternion.Euler(0, 90, 0), new Vector3(2, 1, 1), Color.white);
        // A negative scale on one axis reverses the winding, so the builder has to swap it back
        // for the faces to stay outward.
        b.Add(Primitives.Box(Vector3.one), new Vector3(-5, 0, 0), Quaternion.identity, new Vector3(-1, 1, 1), Color.white);
        Mesh m = b.ToMesh();
        // Scale comes before rotation: the first box is stretched to 2 along x, then the quarter
        // turn lays that length along z. It therefore spans 4.5 to 5.5 in x and -1 to 1 in z;
        // turning first would have reached x = 6.
        Assert.Equal(new Vector3(-5.5f, -0.5f, -1f), m.bounds.min);
        Assert.Equal(new Vector3(5.5f, 0.5f, 1f), m.bounds.max);
        AssertOutward(m, new[] { new Vector3(5, 0, 0), new Vector3(-5, 0, 0) });
    }

    public static TheoryData<string> Shapes => new() { "box", "bevel", "cylinder", "capsule", "sphere", "cone" };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Primitives_face_outward_with_matching_normals(string shape)
    {
        Mesh m = shape switch
        {
            "box" => Primitives.Box(new Vector3(1, 2, 3)),
            "bevel" => Primitives.BevelledBox(new Vector3(2, 3, 1.5f), 0.2f),
            "cylinder" => Primitives.Cylinder(0.5f, 2f, 12),
            "capsule" => Primitives.Capsule(0.5f, 2f, 12, 4),
            "sphere" => Primitives.Sphere(1f, 16, 12),
            _ => Primitives.Cone(0.5f, 1f, 12),
        };
        // The outward check needs a reference point inside the solid, so the cone's is moved up
        // its axis.
        Vector3 centre = shape == "cone" ? new Vector3(0, 0.3f, 0) : Vector3.zero;
        AssertOutward(m, new[] { centre });
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            int a = m.triangles[i], b = m.triangles[i + 1], c = m.triangles[i + 2];
            Vector3 face = Vector3.Cross(m.vertices[b] - m.vertices[a], m.vertices[c] - m.vertices[a]);
            // On rounded shapes the corner normals differ from the flat face normal, so only the
            // side they point to is compared.
            Vector3 n = m.normals[a] + m.normals[b] + m.normals[c];
            Assert.True(Vector3.Dot(face, n) > 0f, $"{shape}: triangle {i / 3} winds against its normals");
        }
    }

    /// <summary>Each face's normal (b−a)×(c−a) points away from the nearest of the given centres.</summary>
    static void AssertOutward(Mesh m, Vector3[] centres)
    {
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            Vector3 a = m.vertices[m.triangles[i]], b = m.vertices[m.triangles[i + 1]], c = m.vertices[m.triangles[i + 2]];
            Vector3 mid = (a + b + c) / 3f;
            // One mesh may hold several solids, so each triangle is judged against the nearest
            // centre: one at x = 5.5 uses the box at 5, not the one at -5.
            Vector3 centre = centres.OrderBy(x => (x - mid).sqrMagnitude).First();
            Vector3 f = Vector3.Cross(b - a, c - a);
            // The comparison is strict, so a triangle with no area fails as well.
            Assert.True(Vector3.Dot(f, mid - centre) > 0f, $"triangle {i / 3} at {mid} faces inward");
        }
    }

    [Fact]
    public void Bad_indices_are_refused_with_the_mesh_name()
    {
        var m = new Mesh("broken") { vertices = new[] { Vector3.zero, Vector3.up, Vector3.right } };
        // Three vertices allow indices 0 to 2, so 3 is out of range; the next case fails because
        // its length is not a multiple of three.
        var ex = Assert.Throws<System.ArgumentException>(() => m.triangles = new[] { 0, 1, 3 });
        Assert.Contains("broken", ex.Message);
        Assert.Throws<System.ArgumentException>(() => m.triangles = new[] { 0, 1 });
        m.triangles = new[] { 0, 1, 2 };
        m.RecalculateNormals();
        // The edges from the first corner are up and right, and up × right is (0, 0, -1), so this
        // winding faces back along z.
        Assert.Equal(new Vector3(0, 0, -1), m.normals[0]);
    }
}
