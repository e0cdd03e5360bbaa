using System;
using Jitter2.Collision.Shapes;

namespace Skydrop.Engine;

/// <summary>
/// A collider made from triangles. Static and kinematic ones collide with the triangles themselves; a convex one
/// (or one on a moving, non-kinematic body) uses the hull of the vertices. Triangles are solid from both sides,
/// whatever their winding.
/// </summary>
public sealed class MeshCollider : Collider
{
    Vector3[] meshVertices = Array.Empty<Vector3>();
    int[] meshTriangles = Array.Empty<int>();
    bool isConvex;
    [NotCloned] internal bool warnedNonConvex;

    /// <summary>Local-space vertices (read only: use <see cref="SetMesh"/> to change them).</summary>
    public ReadOnlySpan<Vector3> vertices => meshVertices;
    /// <summary>Vertex indices, three per triangle.</summary>
    public ReadOnlySpan<int> triangles => meshTriangles;
    public int triangleCount => meshTriangles.Length / 3;

    public bool convex { get => isConvex; set { if (isConvex == value) return; isConvex = value; MarkGeometryDirty(); } }

    /// <summary>Sets the triangles (copied). Indices must name existing vertices, three per triangle.</summary>
    public void SetMesh(ReadOnlySpan<Vector3> verts, ReadOnlySpan<int> tris)
    {
        string where = owner == null ? "?" : owner.Path;
        if (tris.Length % 3 != 0) throw new ArgumentException($"Mesh collider on '{where}': {tris.Length} indices is not a whole number of triangles");
        for (int i = 0; i < tris.Length; i++)
            if ((uint)tris[i] >= (uint)verts.Length)
                throw new ArgumentException($"Mesh collider on '{where}': index {tris[i]} at {i} names no vertex (there are {verts.Length})");
        for (int i = 0; i < verts.Length; i++)
            if (!float.IsFinite(verts[i].x) || !float.IsFinite(verts[i].y) || !float.IsFinite(verts[i].z))
                throw new ArgumentException($"Mesh collider on '{where}': vertex {i} is not finite");
        meshVertices = verts.ToArray();
        meshTriangles = tris.ToArray();
        MarkGeometryDirty();
    }

    internal override bool IsMesh => true;

    internal override void LocalBounds(out Vector3 min, out Vector3 max)
    {
        if (meshVertices.Length == 0) { min = max = Vector3.zero; return; }
        min = max = meshVertices[0];
        for (int i = 1; i < meshVertices.Length; i++) { min = Vector3.Min(min, meshVertices[i]); max = Vector3.Max(max, meshVertices[i]); }
    }

    internal Vector3[] RawVertices => meshVertices;
    internal int[] RawTriangles => meshTriangles;

    // meshes are built by the system, which knows whether the body moves
    internal override RigidBodyShape? BuildPrimitive(Vector3 scale, RigidBodyShape? reuse, out Vector3 center, out Quaternion turn)
    {
        center = Vector3.zero;
        turn = Quaternion.identity;
        return null;
    }
}
