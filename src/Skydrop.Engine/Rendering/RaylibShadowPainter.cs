using System;
using System.Runtime.InteropServices;
using Num = System.Numerics;

namespace Skydrop.Engine;

/// <summary>
/// Paints the moving casters' stand-ins into the sun's map on the game's thread instead of the GPU's. On a
/// software renderer every draw into another target is a pass of its own over the drawing threads, and the
/// moving casters' pass cost a tenth of a level frame though it covers a few hundred texels: here they are a few
/// thousand small triangles filled on the CPU into a copy of the still map's depth, and only the tiles they touch
/// (now or the last time that map was used) are sent to the map.
/// <para>
/// The still map's depth is read back a few frames after it is drawn (when the drawing has long finished, so
/// reading waits for nothing); until then, and wherever this cannot run, the pass draws the stand-ins on the GPU.
/// </para>
/// </summary>
internal sealed unsafe class ShadowCasterPainter
{
    public const int Tile = 32;
    /// <summary>Frames after a still redraw before its depth is read back.</summary>
    const int ReadDelay = 3;

    int size, tiles;
    ushort[] still = Array.Empty<ushort>(), work = Array.Empty<ushort>();
    bool[] workDirty = Array.Empty<bool>(), now = Array.Empty<bool>();
    /// <summary>Per frame map: the tiles where it holds casters painted earlier (or every tile, when the GPU drew into it).</summary>
    readonly bool[][] mapDirty = new bool[3][];
    readonly bool[] mapAll = new bool[3];
    int stillDrawnFrame = -1000;
    Num.Vector3[] projected = new Num.Vector3[BatchSet.CasterVertices];
    bool stillRead;

    bool checkedWrites, broken;

    /// <summary>Whether the still map's depth is here (read back after its last redraw) for painting over.</summary>
    public bool Ready => stillRead && !broken;

    /// <summary>The still map was drawn again this frame: its copy here is stale until read back.</summary>
    public void StillRedrawn(int size, int frame)
    {
        if (this.size != size)
        {
            this.size = size;
            tiles = (size + Tile - 1) / Tile;
            still = new ushort[size * size];
            work = new ushort[size * size];
            workDirty = new bool[tiles * tiles];
            now = new bool[tiles * tiles];
            for (int i = 0; i < mapDirty.Length; i++) mapDirty[i] = new bool[tiles * tiles];
        }
        stillDrawnFrame = frame;
        stillRead = false;
        // every frame map is copied afresh from the new still map (and the GPU draws the casters) until it is read
        for (int i = 0; i < mapAll.Length; i++) mapAll[i] = true;
    }

    /// <summary>The GPU drew into a frame map: the next paint into it sends every tile.</summary>
    public void GpuDrew(int map) { if ((uint)map < (uint)mapAll.Length) mapAll[map] = true; }

    /// <summary>
    /// The GPU drew these stand-ins over a fresh copy of the still map into frame map <paramref name="index"/>: the
    /// tiles they may cover are all that differ from the still map there.
    /// </summary>
    public void GpuDrewStandIns(float[] pos, int vertices, int[] idx, int indices, in Num.Matrix4x4 lightVP, int index)
    {
        if (size == 0 || (uint)index >= (uint)mapAll.Length) { GpuDrew(index); return; }
        bool[] marks = mapDirty[index];
        Array.Clear(marks);
        float half = size * 0.5f;
        if (projected.Length < vertices) projected = new Num.Vector3[Math.Max(vertices, projected.Length * 2)];
        for (int v = 0; v < vertices; v++) projected[v] = Project(pos, v * 3, lightVP, half);
        for (int i = 0; i + 2 < indices; i += 3)
        {
            Num.Vector3 a = projected[idx[i]], b = projected[idx[i + 1]], c = projected[idx[i + 2]];
            // a texel past the triangle's bounds on each side: the GPU's own rounding at the edges
            int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))) - 1);
            int x1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))) + 1);
            int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))) - 1);
            int y1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))) + 1);
            for (int ty = y0 / Tile; ty <= y1 / Tile; ty++)
                for (int tx = x0 / Tile; tx <= x1 / Tile; tx++) marks[ty * tiles + tx] = true;
        }
        mapAll[index] = false;
    }

    /// <summary>Reads the still map's depth back once its drawing has surely finished.</summary>
    public void ReadStillWhenDone(RaylibShadowMap stillMap, int frame)
    {
        if (stillRead || size != stillMap.size || frame - stillDrawnFrame < ReadDelay) return;
        fixed (ushort* p = still)
            if (!GlDepth.Read(stillMap.depthId, p)) return;
        Array.Copy(still, work, still.Length);
        Array.Clear(workDirty);
        stillRead = true;
    }

    /// <summary>
    /// Paints the stand-ins' triangles (world positions, three floats each) into the frame map
    /// <paramref name="map"/> of index <paramref name="index"/>, placed by the light's view-projection.
    /// </summary>
    public void Paint(float[] pos, int vertices, int[] idx, int indices, in Num.Matrix4x4 lightVP, RaylibShadowMap map, int index)
    {
        // the last frame's casters out of the working copy
        for (int t = 0; t < workDirty.Length; t++)
            if (workDirty[t]) { RestoreTile(t); workDirty[t] = false; }
        Array.Clear(now);
        float half = size * 0.5f;
        // each vertex into the map's texels once (a stand-in's vertices are shared by five or six triangles)
        if (projected.Length < vertices) projected = new Num.Vector3[Math.Max(vertices, projected.Length * 2)];
        for (int v = 0; v < vertices; v++) projected[v] = Project(pos, v * 3, lightVP, half);
        for (int i = 0; i + 2 < indices; i += 3) Fill(projected[idx[i]], projected[idx[i + 1]], projected[idx[i + 2]]);
        // send the tiles painted now and those that held casters the last time this map was used
        bool[] old = mapDirty[index];
        bool all = mapAll[index];
        // errors left by earlier calls are not ours
        for (int i = 0; !checkedWrites && i < 8 && GlDepth.HadError(); i++) { }
        fixed (ushort* p = work)
            for (int ty = 0; ty < tiles; ty++)
            {
                int tx = 0;
                while (tx < tiles)
                {
                    int t = ty * tiles + tx;
                    if (!(all || now[t] || old[t])) { tx++; continue; }
                    int start = tx;
                    while (tx < tiles && (all || now[ty * tiles + tx] || old[ty * tiles + tx])) tx++;
                    int x0 = start * Tile, y0 = ty * Tile;
                    int w = Math.Min(size, tx * Tile) - x0, h = Math.Min(size, y0 + Tile) - y0;
                    GlDepth.Write(map.depthId, size, x0, y0, w, h, p);
                }
            }
        Array.Copy(now, old, now.Length);
        Array.Copy(now, workDirty, now.Length);
        mapAll[index] = false;
        // a driver that will not take depth texels this way leaves the GPU to draw the casters from now on
        if (!checkedWrites) { checkedWrites = true; broken = GlDepth.HadError(); }
    }

    static Num.Vector3 Project(float[] pos, int o, in Num.Matrix4x4 m, float half)
    {
        float x = pos[o], y = pos[o + 1], z = pos[o + 2];
        // an orthographic light: w stays 1
        float cx = x * m.M11 + y * m.M21 + z * m.M31 + m.M41;
        float cy = x * m.M12 + y * m.M22 + z * m.M32 + m.M42;
        float cz = x * m.M13 + y * m.M23 + z * m.M33 + m.M43;
        return new Num.Vector3((cx + 1f) * half, (cy + 1f) * half, cz * 0.5f + 0.5f);
    }

    void RestoreTile(int t)
    {
        int x0 = t % tiles * Tile, y0 = t / tiles * Tile;
        int w = Math.Min(size, x0 + Tile) - x0, h = Math.Min(size, y0 + Tile) - y0;
        for (int y = y0; y < y0 + h; y++) Array.Copy(still, y * size + x0, work, y * size + x0, w);
    }

    /// <summary>
    /// Fills the texels whose centres a triangle covers with its depth where that is nearer. Only the faces the GPU
    /// draws into the map count: ours that face the light (clockwise in the map, as x runs right and y up).
    /// </summary>
    void Fill(Num.Vector3 a, Num.Vector3 b, Num.Vector3 c)
    {
        float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (area >= -1e-12f) return;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X)) - 0.5f));
        int x1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X)) - 0.5f));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y)) - 0.5f));
        int y1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) - 0.5f));
        if (x0 > x1 || y0 > y1) return;
        float inv = 1f / area;
        bool any = false;
        for (int y = y0; y <= y1; y++)
        {
            float py = y + 0.5f;
            int row = y * size;
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f;
                // weights of a, b and c: each the (negative) area of the triangle the point makes with the other two
                float wa = ((b.X - px) * (c.Y - py) - (b.Y - py) * (c.X - px)) * inv;
                float wb = ((c.X - px) * (a.Y - py) - (c.Y - py) * (a.X - px)) * inv;
                float wc = 1f - wa - wb;
                if (wa < 0f || wb < 0f || wc < 0f) continue;
                float d = wa * a.Z + wb * b.Z + wc * c.Z;
                if (d <= 0f || d >= 1f) continue;
                ushort v = (ushort)(d * 65535f + 0.5f);
                if (v < work[row + x]) { work[row + x] = v; any = true; }
            }
        }
        if (!any) return;
        for (int ty = y0 / Tile; ty <= y1 / Tile; ty++)
            for (int tx = x0 / Tile; tx <= x1 / Tile; tx++) now[ty * tiles + tx] = true;
    }
}

/// <summary>Reads and writes a 16-bit depth texture's texels from the CPU.</summary>
internal static unsafe class GlDepth
{
    const int Texture2D = 0x0DE1, DepthComponent = 0x1902, UnsignedShort = 0x1403, UnpackRowLength = 0x0CF2, PackAlignment = 0x0D05, UnpackAlignment = 0x0CF5;

    [DllImport("libGL.so.1", EntryPoint = "glBindTexture")]
    static extern void BindTexture(int target, uint texture);
    [DllImport("libGL.so.1", EntryPoint = "glGetTexImage")]
    static extern void GetTexImage(int target, int level, int format, int type, void* pixels);
    [DllImport("libGL.so.1", EntryPoint = "glTexSubImage2D")]
    static extern void TexSubImage2D(int target, int level, int x, int y, int w, int h, int format, int type, void* pixels);
    [DllImport("libGL.so.1", EntryPoint = "glPixelStorei")]
    static extern void PixelStore(int name, int value);
    [DllImport("libGL.so.1", EntryPoint = "glGetError")]
    static extern int GetError();

    /// <summary>Whether a GL call since the last look failed.</summary>
    public static bool HadError() => GetError() != 0;

    public static bool Read(uint texture, ushort* into)
    {
        if (!GlTex.Available) return false;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        while (GetError() != 0) { }
        BindTexture(Texture2D, texture);
        PixelStore(PackAlignment, 2);
        GetTexImage(Texture2D, 0, DepthComponent, UnsignedShort, into);
        PixelStore(PackAlignment, 4);
        BindTexture(Texture2D, 0);
        return GetError() == 0;
    }

    /// <summary>Sends a rectangle of <paramref name="from"/> (a whole map, <paramref name="size"/> texels a row) to the same place in the texture.</summary>
    public static void Write(uint texture, int size, int x, int y, int w, int h, ushort* from)
    {
        BindTexture(Texture2D, texture);
        PixelStore(UnpackRowLength, size);
        PixelStore(UnpackAlignment, 2);
        TexSubImage2D(Texture2D, 0, x, y, w, h, DepthComponent, UnsignedShort, from + (long)y * size + x);
        PixelStore(UnpackRowLength, 0);
        PixelStore(UnpackAlignment, 4);
        BindTexture(Texture2D, 0);
    }
}
