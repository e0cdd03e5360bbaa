using System;

namespace Skydrop.Engine;

/// <summary>
/// Triangles with per-vertex positions, normals, texture coordinates and colours, in the engine's
/// left-handed space. A triangle's front face is clockwise seen from the front: its normal is
/// (b − a) × (c − a). Setting any array marks the mesh changed; the renderer uploads it again.
/// </summary>
public sealed class Mesh
{
    /// <summary>The most vertices one GPU mesh can index with 16-bit indices.</summary>
    public const int MaxVerticesPerGpuMesh = 65535;

    Vector3[] verts = Array.Empty<Vector3>();
    Vector3[] norms = Array.Empty<Vector3>();
    Vector2[] uvs = Array.Empty<Vector2>();
    Color[] cols = Array.Empty<Color>();
    int[] tris = Array.Empty<int>();
    Bounds meshBounds;
    internal int version = 1;
    /// <summary>The renderer's GPU copy; the backend owns it.</summary>
    [NotCloned] internal object? gpu;

    public string name = "Mesh";

    public Mesh() { }
    public Mesh(string name) { this.name = name; }

    /// <summary>Set on meshes whose contents change often (streamed parts); the renderer keeps such meshes on the CPU side.</summary>
    public bool isDynamic;

    /// <summary>
    /// A plainer stand-in drawn into the sun's map in place of this mesh when it moves (a figure's limb as an
    /// eight-sided prism instead of a round capsule): the same silhouette at the map's texel size for a fraction of
    /// the triangles. Null: the mesh casts itself. Only its positions and triangles are used.
    /// </summary>
    public Mesh? shadowCaster;

    public int vertexCount => verts.Length;
    public int triangleCount => tris.Length / 3;

    public Vector3[] vertices
    {
        get => verts;
        set { verts = value ?? Array.Empty<Vector3>(); RecalculateBounds(); Changed(); }
    }
    public Vector3[] normals { get => norms; set { norms = value ?? Array.Empty<Vector3>(); Changed(); } }
    public Vector2[] uv { get => uvs; set { uvs = value ?? Array.Empty<Vector2>(); Changed(); } }
    public Color[] colors { get => cols; set { cols = value ?? Array.Empty<Color>(); Changed(); } }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] triangles
    {
        get => tris;
        set
        {
            int[] t = value ?? Array.Empty<int>();
            CheckIndices(t);
            tris = t;
            Changed();
        }
    }

    public void SetTriangles(int[] indices) => triangles = indices;

    public void SetTriangles(ushort[] indices)
    {
        var t = new int[indices.Length];
        for (int i = 0; i < t.Length; i++) t[i] = indices[i];
        triangles = t;
    }

    public Bounds bounds { get => meshBounds; set => meshBounds = value; }

    /// <summary>Fills every array at once, checked, with one change.</summary>
    public void Set(Vector3[] vertices, int[] triangles, Vector3[]? normals = null, Vector2[]? uv = null, Color[]? colors = null)
    {
        verts = vertices ?? throw new ArgumentNullException(nameof(vertices));
        norms = normals ?? Array.Empty<Vector3>();
        uvs = uv ?? Array.Empty<Vector2>();
        cols = colors ?? Array.Empty<Color>();
        CheckIndices(triangles ?? throw new ArgumentNullException(nameof(triangles)));
        tris = triangles;
        if (norms.Length != 0 && norms.Length != verts.Length) throw new ArgumentException($"Mesh '{name}': {norms.Length} normals for {verts.Length} vertices");
        if (uvs.Length != 0 && uvs.Length != verts.Length) throw new ArgumentException($"Mesh '{name}': {uvs.Length} texture coordinates for {verts.Length} vertices");
        if (cols.Length != 0 && cols.Length != verts.Length) throw new ArgumentException($"Mesh '{name}': {cols.Length} colours for {verts.Length} vertices");
        RecalculateBounds();
        Changed();
    }

    void CheckIndices(int[] t)
    {
        if (t.Length % 3 != 0) throw new ArgumentException($"Mesh '{name}': {t.Length} triangle indices is not a multiple of 3");
        int n = verts.Length;
        for (int i = 0; i < t.Length; i++)
            if ((uint)t[i] >= (uint)n) throw new ArgumentException($"Mesh '{name}': triangle index {t[i]} at {i} is outside the {n} vertices");
    }

    public void Clear()
    {
        verts = Array.Empty<Vector3>(); norms = Array.Empty<Vector3>(); uvs = Array.Empty<Vector2>();
        cols = Array.Empty<Color>(); tris = Array.Empty<int>(); meshBounds = default;
        Changed();
    }

    public void RecalculateBounds()
    {
        if (verts.Length == 0) { meshBounds = default; return; }
        Vector3 min = verts[0], max = verts[0];
        for (int i = 1; i < verts.Length; i++) { min = Vector3.Min(min, verts[i]); max = Vector3.Max(max, verts[i]); }
        var b = new Bounds();
        b.SetMinMax(min, max);
        meshBounds = b;
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted sum of its triangles' face normals.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[verts.Length];
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            int a = tris[i], b = tris[i + 1], c = tris[i + 2];
            Vector3 f = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].normalized;
        norms = n;
        Changed();
    }

    /// <summary>Tells the renderer the arrays were edited in place.</summary>
    public void MarkChanged() => Changed();

    void Changed() { version++; }

    public override string ToString() => $"Mesh {name} ({verts.Length} vertices, {tris.Length / 3} triangles)";
}
