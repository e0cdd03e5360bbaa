using System;

namespace Skydrop.Engine;

/// <summary>
/// The UI's built-in shapes, drawn once into one shared texture (so a HUD of them draws in few calls), with
/// soft anti-aliased edges: a plain white block, a rounded rectangle and a soft shadow for nine-slicing,
/// a circle (also for radial fills), a ring, an arrow and a check mark.
/// </summary>
public static class Sprites
{
    /// <summary>Corner radius of <see cref="RoundedRect"/> in texture pixels; an image's pixelsPerUnitMultiplier scales it.</summary>
    public const int RoundedRadius = 32;
    /// <summary>Blur of <see cref="SoftShadow"/> around its rounded body, in texture pixels.</summary>
    public const int ShadowBlur = 16;

    static Texture2D? atlas;
    static Sprite? white, rounded, shadow, circle, ring, arrow, check, roundedOutline;

    /// <summary>The shared texture all built-in sprites live in.</summary>
    public static Texture2D Atlas { get { Build(); return atlas!; } }
    /// <summary>Plain white: an image without a sprite draws with it.</summary>
    public static Sprite White { get { Build(); return white!; } }
    /// <summary>A rounded rectangle for nine-slicing (Image.Type.Sliced) with corners of <see cref="RoundedRadius"/>.</summary>
    public static Sprite RoundedRect { get { Build(); return rounded!; } }
    /// <summary>The rim of a rounded rectangle (4 pixels wide), for nine-sliced frames.</summary>
    public static Sprite RoundedOutline { get { Build(); return roundedOutline!; } }
    /// <summary>A blurred rounded rectangle for nine-sliced drop shadows under panels and buttons.</summary>
    public static Sprite SoftShadow { get { Build(); return shadow!; } }
    /// <summary>A filled disc; as a filled image with the radial method it makes a pie timer.</summary>
    public static Sprite Circle { get { Build(); return circle!; } }
    /// <summary>A ring, for markers and radial gauges.</summary>
    public static Sprite Ring { get { Build(); return ring!; } }
    /// <summary>An arrow pointing up; rotate the object to point it elsewhere.</summary>
    public static Sprite Arrow { get { Build(); return arrow!; } }
    /// <summary>A check mark, for toggles.</summary>
    public static Sprite Check { get { Build(); return check!; } }

    static readonly object Gate = new();

    static void Build()
    {
        if (atlas != null) return;
        lock (Gate)
        {
            if (atlas != null) return;
            var t = new Texture2D(512, 256, mipmaps: false) { name = "ui-shapes", wrapMode = TextureWrapMode.Clamp };
            // (x, y) cells with 4 transparent pixels between them so smooth sampling never bleeds
            FillRect(t, 0, 0, t.width, t.height, 0f);
            FillRect(t, 0, 0, 8, 8, 1f);
            white = Sprite.Create(t, new Rect(2, 2, 4, 4), default, 1f, "White");

            int rs = RoundedRadius * 2 + 2;
            Shape(t, 12, 0, rs, rs, (px, py) => Coverage(RoundBox(px, py, rs, rs, RoundedRadius)));
            rounded = Sprite.Create(t, new Rect(12, 0, rs, rs), new SpriteBorder(RoundedRadius), 1f, "RoundedRect");

            Shape(t, 12, 72, rs, rs, (px, py) =>
            {
                float d = RoundBox(px, py, rs, rs, RoundedRadius);
                return Coverage(d) * (1f - Coverage(d + 4f));
            });
            roundedOutline = Sprite.Create(t, new Rect(12, 72, rs, rs), new SpriteBorder(RoundedRadius), 1f, "RoundedOutline");

            int ss = (RoundedRadius + ShadowBlur) * 2 + 2;
            Shape(t, 84, 0, ss, ss, (px, py) =>
            {
                float d = RoundBox(px, py, ss, ss, RoundedRadius + ShadowBlur * 0.5f) + ShadowBlur * 0.5f;
                float k = Mathf.Clamp01(1f - (d + ShadowBlur) / (2f * ShadowBlur));
                return k * k * (3f - 2f * k);
            });
            shadow = Sprite.Create(t, new Rect(84, 0, ss, ss), new SpriteBorder(RoundedRadius + ShadowBlur), 1f, "SoftShadow");

            Shape(t, 188, 0, 128, 128, (px, py) => Coverage(Dist(px, py, 64, 64) - 63.5f));
            circle = Sprite.Create(t, new Rect(188, 0, 128, 128), default, 1f, "Circle");

            Shape(t, 320, 0, 128, 128, (px, py) => { float d = Dist(px, py, 64, 64); return Coverage(d - 63.5f) * (1f - Coverage(d - 49.5f)); });
            ring = Sprite.Create(t, new Rect(320, 0, 128, 128), default, 1f, "Ring");

            Shape(t, 188, 132, 64, 64, (px, py) => Coverage(ArrowDist(px, py)));
            arrow = Sprite.Create(t, new Rect(188, 132, 64, 64), default, 1f, "Arrow");

            Shape(t, 256, 132, 64, 64, (px, py) => Coverage(MathF.Min(
                Segment(px, py, 12, 34, 26, 48) - 5f,
                Segment(px, py, 26, 48, 53, 17) - 5f)));
            check = Sprite.Create(t, new Rect(256, 132, 64, 64), default, 1f, "Check");
            atlas = t;
        }
    }

    static void FillRect(Texture2D t, int x0, int y0, int w, int h, float a)
    {
        Color32[] p = t.RawPixels;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++) p[y * t.width + x] = new Color32(255, 255, 255, UiColor.ToByte(a));
    }

    /// <summary>
    /// White pixels whose alpha is the shape's coverage at each pixel centre. Shapes are drawn in cell
    /// coordinates with y down (as pictures are drawn); texture rows run up, so rows are flipped here.
    /// </summary>
    static void Shape(Texture2D t, int x0, int y0, int w, int h, Func<float, float, float> coverage)
    {
        Color32[] p = t.RawPixels;
        for (int row = 0; row < h; row++)
            for (int x = 0; x < w; x++)
                p[(y0 + row) * t.width + x0 + x] = new Color32(255, 255, 255, UiColor.ToByte(coverage(x + 0.5f, h - row - 0.5f)));
    }

    /// <summary>Pixel coverage from a signed distance (negative inside), one pixel of soft edge.</summary>
    static float Coverage(float d) => Mathf.Clamp01(0.5f - d);

    static float Dist(float x, float y, float cx, float cy) { float dx = x - cx, dy = y - cy; return MathF.Sqrt(dx * dx + dy * dy); }

    /// <summary>Signed distance to a w×h rounded box filling the cell.</summary>
    static float RoundBox(float x, float y, float w, float h, float r)
    {
        float qx = MathF.Abs(x - w * 0.5f) - (w * 0.5f - r), qy = MathF.Abs(y - h * 0.5f) - (h * 0.5f - r);
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    static float Segment(float px, float py, float ax, float ay, float bx, float by)
    {
        float dx = bx - ax, dy = by - ay;
        float t = Mathf.Clamp01(((px - ax) * dx + (py - ay) * dy) / (dx * dx + dy * dy));
        return Dist(px, py, ax + dx * t, ay + dy * t);
    }

    /// <summary>An upward arrow in a 64 cell (texture rows run down): a triangle head over a shaft.</summary>
    static float ArrowDist(float x, float y)
    {
        // head: triangle with apex (32, 4), base from (6, 34) to (58, 34)
        float head = Triangle(x, y, 32, 4, 58, 34, 6, 34);
        // shaft: box from x 22..42, y 30..60
        float sx = MathF.Abs(x - 32f) - 10f, sy = MathF.Abs(y - 45f) - 15f;
        float shaft = MathF.Sqrt(MathF.Max(sx, 0) * MathF.Max(sx, 0) + MathF.Max(sy, 0) * MathF.Max(sy, 0)) + MathF.Min(MathF.Max(sx, sy), 0f);
        return MathF.Min(head, shaft);
    }

    /// <summary>Signed distance to a triangle (either winding): negative inside.</summary>
    static float Triangle(float px, float py, float ax, float ay, float bx, float by, float cx, float cy)
    {
        float d = MathF.Min(Segment(px, py, ax, ay, bx, by), MathF.Min(Segment(px, py, bx, by, cx, cy), Segment(px, py, cx, cy, ax, ay)));
        float c0 = Cross(ax, ay, bx, by, px, py), c1 = Cross(bx, by, cx, cy, px, py), c2 = Cross(cx, cy, ax, ay, px, py);
        bool inside = c0 >= 0 && c1 >= 0 && c2 >= 0 || c0 <= 0 && c1 <= 0 && c2 <= 0;
        return inside ? -d : d;
    }

    static float Cross(float ax, float ay, float bx, float by, float px, float py) => (bx - ax) * (py - ay) - (by - ay) * (px - ax);
}
