using System.Collections.Generic;
using Num = System.Numerics;

namespace Skydrop.Engine;

/// <summary>A vertex of the UI mesh, in game screen pixels (origin bottom-left, y up).</summary>
internal struct UiVertex
{
    public float x, y, u, v;
    public byte r, g, b, a;
}

internal static class UiColor
{
    public static byte ToByte(float v) => (byte)(v <= 0f ? 0 : v >= 1f ? 255 : (int)(v * 255f + 0.5f));
}

internal enum UiBatchKind { Triangles, Text }

/// <summary>A run of triangles on one texture, or one text to draw glyph by glyph.</summary>
internal struct UiBatch
{
    public UiBatchKind kind;
    public Texture? texture;
    public int start, count;          // vertices, four per quad
    public Text? text;                // for text batches
    public Num.Matrix4x4 matrix;      // text: local to screen (or to world, with a camera)
    public Camera? camera;            // text on a world-space canvas: projected through this camera
    public Vector2 offset;            // text: shift in local units
    public Color color;               // text
    public bool clipped;
    public Rect clip;                 // screen rectangle, game space
}

/// <summary>
/// The frame's UI as quads (a triangle is a quad with its last corner repeated, as raylib batches them) and
/// text runs in drawing order, rebuilt every frame into reused buffers.
/// Built with no window too, so shapes can be checked in tests; the drawing layer turns it into raylib calls.
/// </summary>
internal sealed class UiMesh
{
    public readonly List<UiVertex> vertices = new(4096);
    public readonly List<UiBatch> batches = new(256);
    Num.Matrix4x4 m = Num.Matrix4x4.Identity;
    Camera? cam;
    bool clipped;
    Rect clip;

    public void Clear() { vertices.Clear(); batches.Clear(); clipped = false; cam = null; }
    public void SetMatrix(in Num.Matrix4x4 matrix) => m = matrix;
    /// <summary>Null for screen canvases; the viewing camera for a world-space canvas.</summary>
    public void SetCamera(Camera? camera) => cam = camera;
    public void SetClip(bool on, Rect r) { clipped = on; clip = r; }

    public Vector2 ToScreen(float lx, float ly) => Map(m, cam, lx, ly);

    /// <summary>A point of an element's own space on the screen: through its matrix, and the camera for world canvases.</summary>
    public static Vector2 Map(in Num.Matrix4x4 m, Camera? cam, float lx, float ly)
    {
        float wx = lx * m.M11 + ly * m.M21 + m.M41, wy = lx * m.M12 + ly * m.M22 + m.M42;
        if (cam == null) return new Vector2(wx, wy);
        float wz = lx * m.M13 + ly * m.M23 + m.M43;
        Vector3 s = cam.WorldToScreenPoint(new Vector3(wx, wy, wz));
        return new Vector2(s.x, s.y);
    }

    void Begin(Texture texture, int vertexCount)
    {
        int n = batches.Count;
        if (n > 0)
        {
            UiBatch last = batches[n - 1];
            if (last.kind == UiBatchKind.Triangles && ReferenceEquals(last.texture, texture) && last.clipped == clipped && (!clipped || Same(last.clip, clip)))
            {
                last.count += vertexCount;
                batches[n - 1] = last;
                return;
            }
        }
        batches.Add(new UiBatch { kind = UiBatchKind.Triangles, texture = texture, start = vertices.Count, count = vertexCount, clipped = clipped, clip = clip });
    }

    static bool Same(Rect a, Rect b) => a.x == b.x && a.y == b.y && a.width == b.width && a.height == b.height;

    void Add(float lx, float ly, float u, float v, in Color c)
    {
        Vector2 p = Map(m, cam, lx, ly);
        vertices.Add(new UiVertex
        {
            x = p.x,
            y = p.y,
            u = u,
            v = v,
            r = UiColor.ToByte(c.r),
            g = UiColor.ToByte(c.g),
            b = UiColor.ToByte(c.b),
            a = UiColor.ToByte(c.a),
        });
    }

    /// <summary>An axis-aligned quad in local units (y up); texture v runs up too, so the bottom edge takes v0.</summary>
    public void Quad(Texture tex, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, in Color c)
    {
        if (x1 <= x0 || y1 <= y0 || c.a <= 0f) return;
        Begin(tex, 4);
        Add(x0, y1, u0, v1, c); Add(x0, y0, u0, v0, c); Add(x1, y0, u1, v0, c); Add(x1, y1, u1, v1, c);
    }

    public void Triangle(Texture tex, Vector2 a, Vector2 ua, Vector2 b, Vector2 ub, Vector2 p, Vector2 up, in Color c)
    {
        if (c.a <= 0f) return;
        Begin(tex, 4);
        Add(a.x, a.y, ua.x, ua.y, c); Add(b.x, b.y, ub.x, ub.y, c); Add(p.x, p.y, up.x, up.y, c); Add(p.x, p.y, up.x, up.y, c);
    }

    public void TextRun(Text text, Vector2 offset, in Color c)
    {
        if (c.a <= 0f) return;
        batches.Add(new UiBatch { kind = UiBatchKind.Text, text = text, matrix = m, camera = cam, offset = offset, color = c, clipped = clipped, clip = clip });
    }
}
