using System;
using System.Collections.Generic;
using Num = System.Numerics;

namespace Skydrop.Engine;

/// <summary>
/// Geometry gathered on the CPU for one draw state (program, texture, material), uploaded into shared
/// dynamic buffers in chunks of at most 16,384 vertices and drawn with one call per chunk. The chunk size keeps
/// the gathering arrays small enough to be made at full size early (4,096 vertices to start, doubling at most twice),
/// so a crowd coming into view mid-play no longer reallocates them.
/// </summary>
internal sealed class GeometryBatch
{
    public const int VertexCap = 16384;
    const int StartVertices = 4096;
    public const int IndexCap = VertexCap * 3;

    public ShaderKind kind;
    public Texture? texture;
    /// <summary>Set for batches whose uniforms come from one material (emissive, dissolve, beam).</summary>
    public Material? material;
    public bool doubleSided;
    public bool receiveShadows = true;
    public bool additive;
    public bool castShadows;
    /// <summary>A depth-only batch (the sun's casters): only positions and indices are gathered and uploaded.</summary>
    public bool positionsOnly;

    public float[] pos = new float[StartVertices * 3];
    public float[] nrm = new float[StartVertices * 3];
    public float[] uv = new float[StartVertices * 2];
    public byte[] col = new byte[StartVertices * 4];
    public ushort[] idx = new ushort[StartVertices * 3 / 2];
    public int vertices, indices;

    /// <summary>Uploaded chunks of this frame: buffer and triangle count.</summary>
    public readonly List<(DynamicMesh mesh, int triangles)> chunks = new(2);
    public bool used;
    public int idleFrames;

    public bool Matches(ShaderKind k, Texture? t, Material? m, bool ds, bool rs, bool add) =>
        kind == k && texture == t && material == m && doubleSided == ds && receiveShadows == rs && additive == add;

    /// <summary>
    /// Where the sun's casters end: the batch gathers the parts inside the sun's map first, so the shadow pass draws
    /// only the first <see cref="shadowChunks"/> chunks whole and then <see cref="shadowTriangles"/> triangles of the
    /// next; −1 when the parts were not sorted (every chunk casts).
    /// </summary>
    public int shadowChunks = -1, shadowTriangles;

    public void Reset() { vertices = 0; indices = 0; chunks.Clear(); used = false; shadowChunks = -1; shadowTriangles = 0; }

    /// <summary>Marks the geometry gathered so far as the sun's casters.</summary>
    public void MarkShadowCasters() { shadowChunks = chunks.Count; shadowTriangles = indices / 3; }

    /// <summary>Room for n more vertices and m more indices, growing the arrays up to the caps.</summary>
    public bool Fits(int n, int m) => vertices + n <= VertexCap && indices + m <= IndexCap;

    public void Reserve(int n, int m)
    {
        int needV = vertices + n, needI = indices + m;
        if (needV * 3 > pos.Length)
        {
            int cap = Math.Min(VertexCap, Math.Max(needV, pos.Length / 3 * 2));
            Array.Resize(ref pos, cap * 3);
            if (!positionsOnly) { Array.Resize(ref nrm, cap * 3); Array.Resize(ref uv, cap * 2); Array.Resize(ref col, cap * 4); }
        }
        if (needI > idx.Length) Array.Resize(ref idx, Math.Min(IndexCap, Math.Max(needI, idx.Length * 2)));
    }

    /// <summary>Appends a mesh placed by a row-vector matrix, tinted, with its texture coordinates tiled.</summary>
    public void AddMesh(Mesh mesh, in Num.Matrix4x4 m, in Num.Matrix4x4 normalMatrix, bool mirrored, Color tint, Num.Vector4 st)
    {
        Vector3[] v = mesh.vertices, n = mesh.normals;
        Vector2[] t = mesh.uv;
        Color[] c = mesh.colors;
        int[] tri = mesh.triangles;
        Reserve(v.Length, tri.Length);
        int b = vertices;
        bool hasN = n.Length == v.Length, hasT = t.Length == v.Length, hasC = c.Length == v.Length;
        byte tr = B(tint.r), tg = B(tint.g), tb = B(tint.b), ta = B(tint.a);
        for (int i = 0; i < v.Length; i++)
        {
            Vector3 p = v[i];
            int o = (b + i) * 3;
            pos[o] = p.x * m.M11 + p.y * m.M21 + p.z * m.M31 + m.M41;
            pos[o + 1] = p.x * m.M12 + p.y * m.M22 + p.z * m.M32 + m.M42;
            pos[o + 2] = p.x * m.M13 + p.y * m.M23 + p.z * m.M33 + m.M43;
            if (hasN)
            {
                Vector3 q = n[i];
                float nx = q.x * normalMatrix.M11 + q.y * normalMatrix.M21 + q.z * normalMatrix.M31;
                float ny = q.x * normalMatrix.M12 + q.y * normalMatrix.M22 + q.z * normalMatrix.M32;
                float nz = q.x * normalMatrix.M13 + q.y * normalMatrix.M23 + q.z * normalMatrix.M33;
                float l = MathF.Sqrt(nx * nx + ny * ny + nz * nz);
                if (l > 1e-12f) { l = 1f / l; nx *= l; ny *= l; nz *= l; }
                nrm[o] = nx; nrm[o + 1] = ny; nrm[o + 2] = nz;
            }
            else { nrm[o] = 0; nrm[o + 1] = 1; nrm[o + 2] = 0; }
            int u = (b + i) * 2;
            if (hasT) { uv[u] = t[i].x * st.X + st.Z; uv[u + 1] = t[i].y * st.Y + st.W; }
            else { uv[u] = 0; uv[u + 1] = 0; }
            int k = (b + i) * 4;
            if (hasC)
            {
                Color cc = c[i];
                col[k] = B(cc.r * tint.r); col[k + 1] = B(cc.g * tint.g); col[k + 2] = B(cc.b * tint.b); col[k + 3] = B(cc.a * tint.a);
            }
            else { col[k] = tr; col[k + 1] = tg; col[k + 2] = tb; col[k + 3] = ta; }
        }
        int w = indices;
        if (mirrored)
            for (int i = 0; i + 2 < tri.Length; i += 3) { idx[w++] = (ushort)(b + tri[i]); idx[w++] = (ushort)(b + tri[i + 2]); idx[w++] = (ushort)(b + tri[i + 1]); }
        else
            for (int i = 0; i < tri.Length; i++) idx[w++] = (ushort)(b + tri[i]);
        vertices += v.Length;
        indices = w;
    }

    /// <summary>A depth-only batch, made at full size: a crowd coming into the sun's reach never grows it.</summary>
    public static GeometryBatch PositionsOnly() => new()
    {
        positionsOnly = true,
        castShadows = true,
        pos = new float[VertexCap * 3],
        idx = new ushort[IndexCap],
        nrm = Array.Empty<float>(),
        uv = Array.Empty<float>(),
        col = Array.Empty<byte>(),
    };

    /// <summary>Appends a mesh's positions and triangles only, placed by a row-vector matrix (for depth-only drawing).</summary>
    public void AddPositions(Mesh mesh, in Num.Matrix4x4 m, bool mirrored)
    {
        Vector3[] v = mesh.vertices;
        int[] tri = mesh.triangles;
        Reserve(v.Length, tri.Length);
        int b = vertices;
        for (int i = 0; i < v.Length; i++)
        {
            Vector3 p = v[i];
            int o = (b + i) * 3;
            pos[o] = p.x * m.M11 + p.y * m.M21 + p.z * m.M31 + m.M41;
            pos[o + 1] = p.x * m.M12 + p.y * m.M22 + p.z * m.M32 + m.M42;
            pos[o + 2] = p.x * m.M13 + p.y * m.M23 + p.z * m.M33 + m.M43;
        }
        int w = indices;
        if (mirrored)
            for (int i = 0; i + 2 < tri.Length; i += 3) { idx[w++] = (ushort)(b + tri[i]); idx[w++] = (ushort)(b + tri[i + 2]); idx[w++] = (ushort)(b + tri[i + 1]); }
        else
            for (int i = 0; i < tri.Length; i++) idx[w++] = (ushort)(b + tri[i]);
        vertices += v.Length;
        indices = w;
    }

    /// <summary>Appends a quad by its four corners (clockwise seen from the front) with one colour.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color color, float u0 = 0f, float u1 = 1f, float v0 = 0f, float v1 = 1f)
    {
        Reserve(4, 6);
        int s = vertices;
        Put(s, a, normal, u0, v0, color); Put(s + 1, b, normal, u0, v1, color);
        Put(s + 2, c, normal, u1, v1, color); Put(s + 3, d, normal, u1, v0, color);
        idx[indices++] = (ushort)s; idx[indices++] = (ushort)(s + 1); idx[indices++] = (ushort)(s + 2);
        idx[indices++] = (ushort)s; idx[indices++] = (ushort)(s + 2); idx[indices++] = (ushort)(s + 3);
        vertices += 4;
    }

    /// <summary>Appends a quad whose two ends may have their own colours (line segments).</summary>
    public void AddStrip(Vector3 a0, Vector3 a1, Vector3 b0, Vector3 b1, Vector3 normal, Color ca, Color cb, float ua, float ub)
    {
        Reserve(4, 6);
        int s = vertices;
        Put(s, a0, normal, ua, 0f, ca); Put(s + 1, a1, normal, ua, 1f, ca);
        Put(s + 2, b1, normal, ub, 1f, cb); Put(s + 3, b0, normal, ub, 0f, cb);
        idx[indices++] = (ushort)s; idx[indices++] = (ushort)(s + 1); idx[indices++] = (ushort)(s + 2);
        idx[indices++] = (ushort)s; idx[indices++] = (ushort)(s + 2); idx[indices++] = (ushort)(s + 3);
        vertices += 4;
    }

    void Put(int i, Vector3 p, Vector3 n, float u, float v, Color c)
    {
        int o = i * 3;
        pos[o] = p.x; pos[o + 1] = p.y; pos[o + 2] = p.z;
        nrm[o] = n.x; nrm[o + 1] = n.y; nrm[o + 2] = n.z;
        uv[i * 2] = u; uv[i * 2 + 1] = v;
        int k = i * 4;
        col[k] = B(c.r); col[k + 1] = B(c.g); col[k + 2] = B(c.b); col[k + 3] = B(c.a);
    }

    static byte B(float v) => (byte)(v <= 0f ? 0 : v >= 1f ? 255 : (int)(v * 255f + 0.5f));
}

/// <summary>A set of batches reused frame after frame, with a pool of dynamic GPU buffers to fill.</summary>
internal sealed class BatchSet
{
    public readonly List<GeometryBatch> batches = new();
    /// <summary>Whether this frame's batches gathered the sun's casters first (see <see cref="GeometryBatch.shadowChunks"/>).</summary>
    public bool castersFirst;

    /// <summary>
    /// The sun's moving casters within the map's reach as one depth-only batch of their stand-ins
    /// (<see cref="Mesh.shadowCaster"/>), when <see cref="casterStandIns"/> is set this frame.
    /// </summary>
    public readonly GeometryBatch casters = GeometryBatch.PositionsOnly();
    /// <summary>Whether this frame's casters went into <see cref="casters"/> (else the shadow pass draws the views' batches).</summary>
    public bool casterStandIns;

    /// <summary>
    /// The stand-ins' triangles again, kept whole on the CPU (world positions) for painting them there. Made at full
    /// size for a crowded street (32k vertices: about 80 figures), so play never grows them.
    /// </summary>
    public float[] casterPositions = new float[CasterVertices * 3];
    public int[] casterIndices = new int[CasterVertices * 6];
    public const int CasterVertices = 32768;
    public int casterVertexCount, casterIndexCount;
    DynamicMeshSource? source;

    public void BeginFrame()
    {
        for (int i = 0; i < batches.Count; i++) batches[i].Reset();
        casters.Reset();
        casterStandIns = false;
        casterVertexCount = casterIndexCount = 0;
    }

    /// <summary>Adds a stand-in to the depth-only batch and to the CPU's list, placed by a row-vector matrix.</summary>
    public void AddCaster(Mesh mesh, in Num.Matrix4x4 m, bool mirrored, DynamicMeshSource buffers)
    {
        Ensure(casters, mesh.vertexCount, mesh.triangles.Length, buffers);
        int from = casters.vertices;
        casters.AddPositions(mesh, m, mirrored);
        int n = mesh.vertexCount, k = mesh.triangles.Length;
        if ((casterVertexCount + n) * 3 > casterPositions.Length) Array.Resize(ref casterPositions, Math.Max((casterVertexCount + n) * 3, casterPositions.Length * 2));
        if (casterIndexCount + k > casterIndices.Length) Array.Resize(ref casterIndices, Math.Max(casterIndexCount + k, casterIndices.Length * 2));
        Array.Copy(casters.pos, from * 3, casterPositions, casterVertexCount * 3, n * 3);
        for (int i = 0; i < k; i++) casterIndices[casterIndexCount + i] = casters.idx[casters.indices - k + i] - from + casterVertexCount;
        casterVertexCount += n;
        casterIndexCount += k;
    }

    /// <summary>Uploads the rest of the stand-ins' batch, when the GPU is to draw them this frame.</summary>
    public void SealCasters()
    {
        if (source != null) Seal(casters, source);
    }

    public GeometryBatch Get(ShaderKind kind, Texture? texture, Material? material, bool doubleSided, bool receiveShadows, bool additive)
    {
        for (int i = 0; i < batches.Count; i++)
            if (batches[i].Matches(kind, texture, material, doubleSided, receiveShadows, additive)) { batches[i].used = true; return batches[i]; }
        var b = new GeometryBatch { kind = kind, texture = texture, material = material, doubleSided = doubleSided, receiveShadows = receiveShadows, additive = additive, used = true };
        batches.Add(b);
        return b;
    }

    /// <summary>Makes room for a piece: uploads the batch's gathered geometry as a chunk when the piece would not fit.</summary>
    public void Ensure(GeometryBatch b, int vertices, int indices, DynamicMeshSource source)
    {
        if (!b.Fits(vertices, indices)) Seal(b, source);
    }

    public void Seal(GeometryBatch b, DynamicMeshSource source)
    {
        if (b.vertices == 0) return;
        DynamicMesh m = source.Next();
        if (b.positionsOnly) m.UploadPositions(b.pos, b.idx, b.vertices, b.indices);
        else m.Upload(b.pos, b.nrm, b.uv, b.col, b.idx, b.vertices, b.indices);
        b.chunks.Add((m, b.indices / 3));
        b.vertices = 0;
        b.indices = 0;
    }

    public void SealAll(DynamicMeshSource source)
    {
        for (int i = 0; i < batches.Count; i++) if (batches[i].used) Seal(batches[i], source);
        // the stand-ins' batch is uploaded only if the GPU draws it (SealCasters)
        this.source = source;
    }

    /// <summary>Forgets batches unused for a while, so stale materials and textures are let go.</summary>
    public void Trim()
    {
        for (int i = batches.Count - 1; i >= 0; i--)
        {
            GeometryBatch b = batches[i];
            if (b.used) b.idleFrames = 0;
            else if (++b.idleFrames > 300) batches.RemoveAt(i);
        }
    }

    public int Count => batches.Count;
}

/// <summary>Hands out the frame's dynamic buffers in turn, making more when a frame needs more.</summary>
internal sealed class DynamicMeshSource
{
    readonly List<DynamicMesh> pool = new();
    int next;
    public void BeginFrame() => next = 0;
    public DynamicMesh Next()
    {
        if (next == pool.Count) pool.Add(new DynamicMesh(GeometryBatch.VertexCap, GeometryBatch.IndexCap));
        return pool[next++];
    }
    public int Count => pool.Count;
    public void Unload() { foreach (DynamicMesh m in pool) m.Unload(); pool.Clear(); next = 0; }
}
