using System;
using System.Collections.Generic;
using Raylib_cs;
using RL = Raylib_cs;

namespace Skydrop.Engine;

/// <summary>A mesh uploaded to the GPU, in pieces of at most 65,535 vertices.</summary>
internal sealed class GpuMesh
{
    public readonly List<RL.Mesh> parts = new(1);
    public Mesh owner = null!;
    public RaylibGpu host = null!;
    public int version;
    public int lastUsed;
    public int triangles;
}

/// <summary>A texture on the GPU and the version of the pixels it holds.</summary>
internal sealed class GpuTexture
{
    public RL.Texture2D texture;
    public RL.RenderTexture2D target;
    public bool isTarget;
    public int version;
    public int lastUsed;
    public bool builtIn;
    /// <summary>A plain texture holding a copy of a render target's picture, for the UI (0: none yet).</summary>
    public RL.Texture2D uiCopy;
    /// <summary>Whether a camera drew into the target since its copy was last made.</summary>
    public bool drawnSinceCopy;

    /// <summary>Frees what this holds on the GPU.</summary>
    public void Unload()
    {
        if (isTarget) Raylib.UnloadRenderTexture(target); else Raylib.UnloadTexture(texture);
        if (uiCopy.Id != 0) Raylib.UnloadTexture(uiCopy);
        uiCopy = default;
    }
}

/// <summary>A streamed vertex buffer, refilled from the CPU every frame.</summary>
internal sealed unsafe class DynamicMesh
{
    public RL.Mesh mesh;
    public readonly int vertexCapacity, indexCapacity;

    public DynamicMesh(int vertices, int indices)
    {
        vertexCapacity = vertices; indexCapacity = indices;
        mesh = new RL.Mesh { VertexCount = vertices, TriangleCount = indices / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(vertices * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(vertices * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(vertices * 2 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(vertices * 4));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(indices * sizeof(ushort)));
        Raylib.UploadMesh(ref mesh, true);
        // the GPU has its copy; keep only the index pointer, which tells DrawMesh to draw indexed
        Raylib.MemFree(mesh.Vertices); mesh.Vertices = null;
        Raylib.MemFree(mesh.Normals); mesh.Normals = null;
        Raylib.MemFree(mesh.TexCoords); mesh.TexCoords = null;
        Raylib.MemFree(mesh.Colors); mesh.Colors = null;
    }

    /// <summary>Sends the first <paramref name="vertices"/> vertices and <paramref name="indices"/> indices.</summary>
    public void Upload(float[] pos, float[] nrm, float[] uv, byte[] col, ushort[] idx, int vertices, int indices)
    {
        fixed (float* p = pos) Raylib.UpdateMeshBuffer(mesh, 0, p, vertices * 3 * sizeof(float), 0);
        fixed (float* t = uv) Raylib.UpdateMeshBuffer(mesh, 1, t, vertices * 2 * sizeof(float), 0);
        fixed (float* n = nrm) Raylib.UpdateMeshBuffer(mesh, 2, n, vertices * 3 * sizeof(float), 0);
        fixed (byte* c = col) Raylib.UpdateMeshBuffer(mesh, 3, c, vertices * 4, 0);
        fixed (ushort* i = idx) Rlgl.UpdateVertexBufferElements(mesh.VboId[6], i, indices * sizeof(ushort), 0);
    }

    /// <summary>Sends positions and indices only (a depth-only batch: the other buffers keep whatever they held).</summary>
    public void UploadPositions(float[] pos, ushort[] idx, int vertices, int indices)
    {
        fixed (float* p = pos) Raylib.UpdateMeshBuffer(mesh, 0, p, vertices * 3 * sizeof(float), 0);
        fixed (ushort* i = idx) Rlgl.UpdateVertexBufferElements(mesh.VboId[6], i, indices * sizeof(ushort), 0);
    }

    public void Unload() { Raylib.UnloadMesh(mesh); mesh = default; }
}

/// <summary>Uploads meshes and textures on first use and again when they change; frees them at shutdown.</summary>
internal sealed unsafe class RaylibGpu
{
    readonly List<GpuMesh> meshes = new();
    readonly Stack<GpuMesh> spareMeshes = new();
    const int MaxSpareMeshes = 1024;
    readonly List<(Texture owner, GpuTexture gpu)> textures = new();
    public RL.Texture2D white, noise;
    /// <summary>The frame being drawn, for letting go of what has not been drawn for a while.</summary>
    public int frame;
    /// <summary>GPU copies unused for this many frames are freed; the CPU data stays, so they upload again if needed.</summary>
    public const int UnusedFrames = 3600;

    public RaylibGpu()
    {
        GpuTexture w = Upload(TextureFactory.Solid(Color.white, 4)), n = Upload(TextureFactory.Noise(128, 128, 8f, 4, 77));
        w.builtIn = n.builtIn = true;
        white = w.texture;
        noise = n.texture;
    }

    public GpuMesh Get(Mesh m)
    {
        if (m.gpu is GpuMesh g && g.host == this && g.version == m.version) { g.lastUsed = frame; return g; }
        if (m.gpu is GpuMesh old && old.host == this) { foreach (RL.Mesh p in old.parts) Raylib.UnloadMesh(p); old.parts.Clear(); g = old; }
        else
        {
            g = spareMeshes.Count > 0 ? spareMeshes.Pop() : new GpuMesh { host = this };
            g.owner = m;
            meshes.Add(g);
            m.gpu = g;
        }
        g.version = m.version;
        g.lastUsed = frame;
        g.triangles = m.triangleCount;
        if (m.vertexCount <= Mesh.MaxVerticesPerGpuMesh) g.parts.Add(Build(m.vertices, m.normals, m.uv, m.colors, m.triangles));
        else
        {
            // too many vertices for 16-bit indices: upload it in pieces
            var b = new MeshBuilder { name = m.name };
            b.Add(m, System.Numerics.Matrix4x4.Identity, Color.white);
            foreach (Mesh piece in b.ToMeshes()) g.parts.Add(Build(piece.vertices, piece.normals, piece.uv, piece.colors, piece.triangles));
        }
        return g;
    }

    static RL.Mesh Build(Vector3[] v, Vector3[] n, Vector2[] uv, Color[] c, int[] t)
    {
        int count = v.Length;
        var mesh = new RL.Mesh { VertexCount = count, TriangleCount = t.Length / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)Math.Max(1, count * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)Math.Max(1, count * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)Math.Max(1, count * 2 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)Math.Max(1, count * 4));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)Math.Max(1, t.Length * sizeof(ushort)));
        for (int i = 0; i < count; i++)
        {
            mesh.Vertices[i * 3] = v[i].x; mesh.Vertices[i * 3 + 1] = v[i].y; mesh.Vertices[i * 3 + 2] = v[i].z;
            Vector3 nn = n.Length == count ? n[i] : Vector3.up;
            mesh.Normals[i * 3] = nn.x; mesh.Normals[i * 3 + 1] = nn.y; mesh.Normals[i * 3 + 2] = nn.z;
            Vector2 tt = uv.Length == count ? uv[i] : Vector2.zero;
            mesh.TexCoords[i * 2] = tt.x; mesh.TexCoords[i * 2 + 1] = tt.y;
            Color32 cc = c.Length == count ? Color32.From(c[i]) : new Color32(255, 255, 255, 255);
            mesh.Colors[i * 4] = cc.r; mesh.Colors[i * 4 + 1] = cc.g; mesh.Colors[i * 4 + 2] = cc.b; mesh.Colors[i * 4 + 3] = cc.a;
        }
        for (int i = 0; i < t.Length; i++) mesh.Indices[i] = (ushort)t[i];
        Raylib.UploadMesh(ref mesh, false);
        Raylib.MemFree(mesh.Vertices); mesh.Vertices = null;
        Raylib.MemFree(mesh.Normals); mesh.Normals = null;
        Raylib.MemFree(mesh.TexCoords); mesh.TexCoords = null;
        Raylib.MemFree(mesh.Colors); mesh.Colors = null;
        return mesh;
    }

    public RL.Texture2D Get(Texture? t)
    {
        if (t == null) return white;
        if (t is RenderTexture rt) return Target(rt).texture.Texture;
        var tex = (Texture2D)t;
        if (tex.gpu is GpuTexture g && g.version == tex.version) { g.lastUsed = frame; return g.texture; }
        if (tex.gpu is GpuTexture old)
        {
            old.lastUsed = frame;
            fixed (Color32* px = tex.RawPixels) Raylib.UpdateTexture(old.texture, px);
            if (tex.mipmaps) Raylib.GenTextureMipmaps(ref old.texture);
            ApplySampling(old.texture, tex);
            old.version = tex.version;
            return old.texture;
        }
        return Upload(tex).texture;
    }

    GpuTexture Upload(Texture2D tex)
    {
        var g = new GpuTexture();
        fixed (Color32* px = tex.RawPixels)
        {
            var img = new RL.Image { Data = px, Width = tex.width, Height = tex.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            g.texture = Raylib.LoadTextureFromImage(img);
        }
        if (tex.mipmaps) Raylib.GenTextureMipmaps(ref g.texture);
        ApplySampling(g.texture, tex);
        g.version = tex.version;
        g.lastUsed = frame;
        tex.gpu = g;
        textures.Add((tex, g));
        return g;
    }

    static void ApplySampling(RL.Texture2D t, Texture src)
    {
        TextureFilter f = src.filterMode switch
        {
            FilterMode.Point => TextureFilter.Point,
            FilterMode.Trilinear => src is Texture2D { mipmaps: true } ? TextureFilter.Trilinear : TextureFilter.Bilinear,
            _ => src is Texture2D { mipmaps: true } ? TextureFilter.Trilinear : TextureFilter.Bilinear,
        };
        Raylib.SetTextureFilter(t, f);
        Raylib.SetTextureWrap(t, src.wrapMode == TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
    }

    public (RL.RenderTexture2D texture, GpuTexture gpu) Target(RenderTexture rt)
    {
        if (rt.gpu is GpuTexture g && g.isTarget) { g.lastUsed = frame; return (g.target, g); }
        g = new GpuTexture { isTarget = true, lastUsed = frame };
        g.target = Raylib.LoadRenderTexture(rt.width, rt.height);
        Raylib.SetTextureFilter(g.target.Texture, rt.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(g.target.Texture, TextureWrap.Clamp);
        rt.gpu = g;
        textures.Add((rt, g));
        return (g.target, g);
    }

    /// <summary>
    /// What the UI samples for a render target: a plain texture holding a copy of its picture, made by
    /// <see cref="RefreshUiCopies"/> (and at once when new). On this software renderer, sampling a texture that
    /// was drawn into makes the driver finish everything handed to it first, the frame's stretch to the screen
    /// included; a plain copy never does. Without the driver's image copy the target itself is sampled.
    /// </summary>
    public RL.Texture2D UiView(RenderTexture rt)
    {
        var (target, g) = Target(rt);
        if (!RenderQuality.UiTargetCopies || !GlCopy.Available) return target.Texture;
        if (g.uiCopy.Id == 0)
        {
            g.uiCopy = new RL.Texture2D
            {
                Id = Rlgl.LoadTexture(null, rt.width, rt.height, PixelFormat.UncompressedR8G8B8A8, 1),
                Width = rt.width,
                Height = rt.height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            if (g.uiCopy.Id == 0) return target.Texture;
            Raylib.SetTextureFilter(g.uiCopy, rt.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(g.uiCopy, TextureWrap.Clamp);
            g.drawnSinceCopy = true;
            CopyForUi(g);
        }
        return g.uiCopy;
    }

    /// <summary>
    /// Copies the picture of every render target the UI shows that a camera drew into since its last copy. Best
    /// called where the driver has little in flight (the copy waits for it).
    /// </summary>
    public void RefreshUiCopies()
    {
        for (int i = 0; i < textures.Count; i++)
        {
            GpuTexture g = textures[i].gpu;
            if (g.isTarget && g.uiCopy.Id != 0 && g.drawnSinceCopy) CopyForUi(g);
        }
    }

    static void CopyForUi(GpuTexture g)
    {
        Rlgl.DrawRenderBatchActive();
        if (GlCopy.Color(g.target.Texture.Id, g.uiCopy.Id, g.uiCopy.Width, g.uiCopy.Height)) g.drawnSinceCopy = false;
    }

    /// <summary>How many textures' GPU copies were freed so far (what was bound before may be gone when it changed).</summary>
    public int Releases { get; private set; }

    public void Release(Texture t)
    {
        if (t.gpu is not GpuTexture g) return;
        Releases++;
        g.Unload();
        t.gpu = null;
        textures.RemoveAll(x => x.gpu == g);
    }

    public void Release(Mesh m)
    {
        if (m.gpu is not GpuMesh g) return;
        foreach (RL.Mesh p in g.parts) Raylib.UnloadMesh(p);
        g.parts.Clear();
        meshes.Remove(g);
        m.gpu = null;
    }

    /// <summary>Frees GPU copies of meshes and textures no frame has drawn for a while (old scenes' geometry).</summary>
    public int Collect()
    {
        int freed = 0;
        for (int i = meshes.Count - 1; i >= 0; i--)
        {
            GpuMesh g = meshes[i];
            if (frame - g.lastUsed < UnusedFrames) continue;
            foreach (RL.Mesh p in g.parts) Raylib.UnloadMesh(p);
            g.parts.Clear();
            g.owner.gpu = null;
            g.owner = null!;
            meshes.RemoveAt(i);
            // kept for the next mesh uploaded: geometry leaving the view for a while and coming back (a turn of
            // the camera) makes no garbage
            if (spareMeshes.Count < MaxSpareMeshes) spareMeshes.Push(g);
            freed++;
        }
        for (int i = textures.Count - 1; i >= 0; i--)
        {
            var (owner, g) = textures[i];
            if (g.builtIn || frame - g.lastUsed < UnusedFrames) continue;
            g.Unload();
            owner.gpu = null;
            textures.RemoveAt(i);
            freed++;
            Releases++;
        }
        return freed;
    }

    public int MeshCount => meshes.Count;
    public int TextureCount => textures.Count;

    public void Shutdown()
    {
        foreach (GpuMesh g in meshes) { foreach (RL.Mesh p in g.parts) Raylib.UnloadMesh(p); g.parts.Clear(); g.owner.gpu = null; }
        meshes.Clear();
        foreach (var (owner, g) in textures)
        {
            g.Unload();
            owner.gpu = null;
        }
        textures.Clear();
    }
}
