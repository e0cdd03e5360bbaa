using System;
using System.Collections.Generic;
using Num = System.Numerics;

namespace Skydrop.Engine;

/// <summary>
/// Gathers many parts, each with its own placement and colour, into large static meshes: one GPU draw for a
/// whole block of buildings instead of one per box. <see cref="ToMeshes"/> splits the result so no mesh
/// passes 65,535 vertices, keeping each part whole where it fits.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> positions = new();
    readonly List<Vector3> normals = new();
    readonly List<Vector2> uvs = new();
    readonly List<Color> colors = new();
    readonly List<int> indices = new();
    // where each part's vertices and indices start, so splits fall between parts
    readonly List<(int vertexStart, int indexStart)> parts = new();

    public string name = "Merged";

    public int vertexCount => positions.Count;
    public int triangleCount => indices.Count / 3;
    public int partCount => parts.Count;

    public void Clear() { positions.Clear(); normals.Clear(); uvs.Clear(); colors.Clear(); indices.Clear(); parts.Clear(); }

    /// <summary>Adds a mesh placed by a local-to-world matrix (row vectors, as Transform gives), tinted by a colour.</summary>
    public void Add(Mesh mesh, in Num.Matrix4x4 placement, Color tint)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        int baseIndex = positions.Count;
        parts.Add((baseIndex, indices.Count));
        Vector3[] v = mesh.vertices, n = mesh.normals;
        Vector2[] uv = mesh.uv;
        Color[] c = mesh.colors;
        bool mirrored = Num.Matrix4x4.Invert(placement, out Num.Matrix4x4 inv) && placement.GetDeterminant() < 0f;
        Num.Matrix4x4 normalM = Num.Matrix4x4.Transpose(inv);
        for (int i = 0; i < v.Length; i++)
        {
            positions.Add(Num.Vector3.Transform(v[i], placement));
            normals.Add(n.Length == v.Length ? ((Vector3)Num.Vector3.TransformNormal(n[i], normalM)).normalized : Vector3.up);
            uvs.Add(uv.Length == v.Length ? uv[i] : Vector2.zero);
            colors.Add(c.Length == v.Length ? c[i] * tint : tint);
        }
        int[] t = mesh.triangles;
        if (mirrored)
        {
            // a mirroring placement turns faces inside out: swap two corners to keep them facing out
            for (int i = 0; i + 2 < t.Length; i += 3) { indices.Add(baseIndex + t[i]); indices.Add(baseIndex + t[i + 2]); indices.Add(baseIndex + t[i + 1]); }
        }
        else
            for (int i = 0; i < t.Length; i++) indices.Add(baseIndex + t[i]);
    }

    public void Add(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Color tint)
        => Add(mesh, Placement(position, rotation, scale), tint);

    public void Add(Mesh mesh, Vector3 position, Color tint) => Add(mesh, Num.Matrix4x4.CreateTranslation(position), tint);

    /// <summary>An axis-aligned or rotated box part.</summary>
    public void AddBox(Vector3 center, Vector3 size, Color tint, Quaternion? rotation = null)
        => Add(Primitives.UnitBox, Placement(center, rotation ?? Quaternion.identity, size), tint);

    /// <summary>A single quad given by its four corners in order around the face (front seen clockwise).</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color tint, Vector2? uvScale = null)
    {
        int s = positions.Count;
        parts.Add((s, indices.Count));
        Vector3 n = Vector3.Cross(b - a, c - a).normalized;
        Vector2 k = uvScale ?? Vector2.one;
        positions.Add(a); positions.Add(b); positions.Add(c); positions.Add(d);
        for (int i = 0; i < 4; i++) { normals.Add(n); colors.Add(tint); }
        uvs.Add(new Vector2(0, 0)); uvs.Add(new Vector2(0, k.y)); uvs.Add(new Vector2(k.x, k.y)); uvs.Add(new Vector2(k.x, 0));
        indices.Add(s); indices.Add(s + 1); indices.Add(s + 2);
        indices.Add(s); indices.Add(s + 2); indices.Add(s + 3);
    }

    /// <summary>
    /// A quad as <see cref="AddQuad(Vector3, Vector3, Vector3, Vector3, Color, Vector2?)"/>, with its texture
    /// coordinates running from <paramref name="uvMin"/> at corner a to <paramref name="uvMax"/> at corner c
    /// (tiled facades: one quad, many windows, each building at its own offset).
    /// </summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color tint, Vector2 uvMin, Vector2 uvMax)
    {
        int s = positions.Count;
        parts.Add((s, indices.Count));
        Vector3 n = Vector3.Cross(b - a, c - a).normalized;
        positions.Add(a); positions.Add(b); positions.Add(c); positions.Add(d);
        for (int i = 0; i < 4; i++) { normals.Add(n); colors.Add(tint); }
        uvs.Add(uvMin); uvs.Add(new Vector2(uvMin.x, uvMax.y)); uvs.Add(uvMax); uvs.Add(new Vector2(uvMax.x, uvMin.y));
        indices.Add(s); indices.Add(s + 1); indices.Add(s + 2);
        indices.Add(s); indices.Add(s + 2); indices.Add(s + 3);
    }

    public static Num.Matrix4x4 Placement(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Num.Matrix4x4 m = Num.Matrix4x4.CreateScale(scale) * Num.Matrix4x4.CreateFromQuaternion(rotation);
        m.M41 = position.x; m.M42 = position.y; m.M43 = position.z;
        return m;
    }

    /// <summary>Everything added so far as one mesh; more than 65,535 vertices is allowed here (the renderer splits it on upload).</summary>
    public Mesh ToMesh()
    {
        var m = new Mesh(name) { };
        m.Set(positions.ToArray(), indices.ToArray(), normals.ToArray(), uvs.ToArray(), colors.ToArray());
        return m;
    }

    /// <summary>The parts as meshes of at most <paramref name="maxVertices"/> vertices each, splitting between parts.</summary>
    public List<Mesh> ToMeshes(int maxVertices = Mesh.MaxVerticesPerGpuMesh)
    {
        if (maxVertices < 3) throw new ArgumentOutOfRangeException(nameof(maxVertices), "A mesh needs room for at least one triangle");
        var result = new List<Mesh>();
        var chunk = new Chunk();
        for (int p = 0; p < parts.Count; p++)
        {
            int v0 = parts[p].vertexStart, i0 = parts[p].indexStart;
            int v1 = p + 1 < parts.Count ? parts[p + 1].vertexStart : positions.Count;
            int i1 = p + 1 < parts.Count ? parts[p + 1].indexStart : indices.Count;
            int nv = v1 - v0;
            if (nv <= maxVertices)
            {
                if (chunk.Count + nv > maxVertices) { result.Add(chunk.Build(this, result.Count)); chunk = new Chunk(); }
                chunk.AddPart(this, v0, v1, i0, i1);
            }
            else
            {
                // a single part too big for one mesh: split it triangle by triangle
                for (int i = i0; i + 2 < i1; i += 3)
                {
                    if (chunk.Count + 3 > maxVertices) { result.Add(chunk.Build(this, result.Count)); chunk = new Chunk(); }
                    chunk.AddTriangle(this, indices[i], indices[i + 1], indices[i + 2]);
                }
            }
        }
        if (chunk.Count > 0 || result.Count == 0) result.Add(chunk.Build(this, result.Count));
        return result;
    }

    sealed class Chunk
    {
        readonly List<int> sourceVertex = new();
        readonly Dictionary<int, int> remap = new();
        readonly List<int> tris = new();
        public int Count => sourceVertex.Count;

        public void AddPart(MeshBuilder b, int v0, int v1, int i0, int i1)
        {
            int offset = sourceVertex.Count - v0;
            for (int v = v0; v < v1; v++) sourceVertex.Add(v);
            for (int i = i0; i < i1; i++) tris.Add(b.indices[i] + offset);
        }

        public void AddTriangle(MeshBuilder b, int a, int c, int d) { tris.Add(Map(a)); tris.Add(Map(c)); tris.Add(Map(d)); }

        int Map(int v)
        {
            if (remap.TryGetValue(v, out int m)) return m;
            m = sourceVertex.Count;
            sourceVertex.Add(v);
            remap[v] = m;
            return m;
        }

        public Mesh Build(MeshBuilder b, int n)
        {
            int count = sourceVertex.Count;
            var pos = new Vector3[count]; var nor = new Vector3[count]; var uv = new Vector2[count]; var col = new Color[count];
            for (int i = 0; i < count; i++)
            {
                int s = sourceVertex[i];
                pos[i] = b.positions[s]; nor[i] = b.normals[s]; uv[i] = b.uvs[s]; col[i] = b.colors[s];
            }
            var m = new Mesh(n == 0 ? b.name : $"{b.name} {n + 1}");
            m.Set(pos, tris.ToArray(), nor, uv, col);
            return m;
        }
    }

    /// <summary>A deep copy of a mesh.</summary>
    public static Mesh Copy(Mesh source)
    {
        var m = new Mesh(source.name) { isDynamic = source.isDynamic };
        m.Set((Vector3[])source.vertices.Clone(), (int[])source.triangles.Clone(),
            (Vector3[])source.normals.Clone(), (Vector2[])source.uv.Clone(), (Color[])source.colors.Clone());
        return m;
    }

    /// <summary>
    /// Merges every enabled mesh renderer under <paramref name="root"/> into static meshes, one group per shared
    /// material, placed as children of the root. The source renderers are switched off (their objects and
    /// colliders stay). Returns the new renderers.
    /// </summary>
    public static List<MeshRenderer> MergeStatic(Transform root, string name = "Merged")
    {
        var byMaterial = new Dictionary<Material, MeshBuilder>();
        var order = new List<Material>();
        var sources = root.GetComponentsInChildren<MeshRenderer>();
        Num.Matrix4x4 toRoot = root.worldToLocalMatrix;
        foreach (MeshRenderer r in sources)
        {
            if (!r.enabled || r.sharedMaterial == null) continue;
            Mesh? mesh = r.Mesh;
            if (mesh == null || mesh.vertexCount == 0) continue;
            if (!byMaterial.TryGetValue(r.sharedMaterial, out MeshBuilder? b))
            {
                byMaterial[r.sharedMaterial] = b = new MeshBuilder { name = $"{name} {r.sharedMaterial.name}" };
                order.Add(r.sharedMaterial);
            }
            b.Add(mesh, r.transform.localToWorldMatrix * toRoot, Color.white);
            r.enabled = false;
        }
        var made = new List<MeshRenderer>();
        foreach (Material mat in order)
        {
            foreach (Mesh m in byMaterial[mat].ToMeshes())
            {
                var go = new GameObject(m.name);
                go.layer = root.gameObject.layer;
                go.transform.SetParent(root, false);
                go.AddComponent<MeshFilter>().sharedMesh = m;
                var mr = go.AddComponent<MeshRenderer>();
                mr.sharedMaterial = mat;
                mr.isStatic = true;
                made.Add(mr);
            }
        }
        return made;
    }
}
