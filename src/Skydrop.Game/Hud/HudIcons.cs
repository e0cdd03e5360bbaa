/*
 * Draws the icons in code, so no image files are needed. The first icon property read goes through
 * Get to Build, which samples one distance function per icon over its own atlas cell, turns
 * distance into alpha and registers a sprite by name; later reads are plain dictionary lookups.
 * The functions at the bottom return a distance in icon units, negative inside the shape, and
 * Build combines them into whole icons. A new icon needs a table entry, a property with the same
 * name and a free cell.
 */
namespace Skydrop.Game.Hud;

/// <summary>
/// White icon sprites drawn from simple shapes into one atlas at start-up (tinted by the image colour):
/// pause, arrows, lightning, target, sprint chevrons, impact star, grapple, star, heart, coin, car, exit and more.
/// </summary>
public static class HudIcons
{
    /// <summary>
    /// The atlas is 576 by 480 pixels, 30 cells for the 26 shapes in the table. Past 30, Rows must
    /// grow, or the next cell would start at y = 480, outside the texture.
    /// </summary>
    const int Cell = 96, Columns = 6, Rows = 5;
    static Texture2D? atlas;
    /// <summary>
    /// Keys compare by exact case, so the string in a property must match its table entry letter
    /// for letter, or the lookup throws.
    /// </summary>
    static readonly Dictionary<string, Sprite> ByName = new(StringComparer.Ordinal);

    public static Sprite Pause => Get("pause");
    public static Sprite Play => Get("play");
    public static Sprite ArrowDown => Get("arrowDown");
    public static Sprite ArrowUp => Get("arrowUp");
    public static Sprite ArrowLeft => Get("arrowLeft");
    public static Sprite ArrowRight => Get("arrowRight");
    public static Sprite Bolt => Get("bolt");
    public static Sprite Target => Get("target");
    public static Sprite Chevrons => Get("chevrons");
    public static Sprite Impact => Get("impact");
    public static Sprite Grapple => Get("grapple");
    public static Sprite Star => Get("star");
    public static Sprite Heart => Get("heart");
    public static Sprite Coin => Get("coin");
    public static Sprite Car => Get("car");
    public static Sprite Exit => Get("exit");
    public static Sprite Restart => Get("restart");
    public static Sprite Home => Get("home");
    public static Sprite Flame => Get("flame");
    public static Sprite Diamond => Get("diamond");
    public static Sprite Skull => Get("skull");
    public static Sprite Rotor => Get("rotor");
    public static Sprite Close => Get("close");
    public static Sprite Next => Get("next");
    public static Sprite Video => Get("video");
    public static Sprite List => Get("list");

    delegate float Dist(float x, float y);

    static Sprite Get(string name)
    {
        Build();
        return ByName[name];
    }

    static void Build()
    {
        // The atlas doubles as the "already built" flag. It is set last, so a build that throws
        // part-way is run again on the next read, and the indexer overwrites names already stored.
        if (atlas != null) return;
        // Min joins two shapes; Max with a negated shape cuts it out, as with the coin's inner
        // ring and bar or the skull's eyes. Adding to x or y moves a part the opposite way: x +
        // 0.3 centres the left pause bar at -0.3. Subtracting a constant from a distance thickens
        // the stroke by that much on each side.
        var shapes = new (string, Dist)[]
        {
            ("pause", (x, y) => MathF.Min(Box(x + 0.3f, y, 0.13f, 0.55f, 0.06f), Box(x - 0.3f, y, 0.13f, 0.55f, 0.06f))),
            ("play", (x, y) => Poly(x, y, (-0.4f, -0.6f), (0.6f, 0f), (-0.4f, 0.6f))),
            ("arrowDown", (x, y) => MathF.Min(Poly(x, y, (-0.6f, -0.05f), (0f, -0.75f), (0.6f, -0.05f)), Box(x, y - 0.25f, 0.17f, 0.42f, 0.05f))),
            ("arrowUp", (x, y) => MathF.Min(Poly(x, y, (-0.6f, 0.05f), (0.6f, 0.05f), (0f, 0.75f)), Box(x, y + 0.25f, 0.17f, 0.42f, 0.05f))),
            ("arrowLeft", (x, y) => MathF.Min(Poly(x, y, (-0.05f, -0.6f), (-0.75f, 0f), (-0.05f, 0.6f)), Box(x - 0.25f, y, 0.42f, 0.17f, 0.05f))),
            ("arrowRight", (x, y) => MathF.Min(Poly(x, y, (0.05f, -0.6f), (0.05f, 0.6f), (0.75f, 0f)), Box(x + 0.25f, y, 0.42f, 0.17f, 0.05f))),
            ("bolt", (x, y) => Poly(x, y, (0.15f, 0.8f), (-0.45f, -0.05f), (-0.05f, -0.05f), (-0.2f, -0.8f), (0.45f, 0.12f), (0.05f, 0.12f))),
            ("target", (x, y) => MathF.Min(MathF.Min(Ring(x, y, 0.55f, 0.1f), Circle(x, y, 0.14f)),
                MathF.Min(MathF.Min(Box(x, y - 0.75f, 0.06f, 0.15f, 0f), Box(x, y + 0.75f, 0.06f, 0.15f, 0f)),
                          MathF.Min(Box(x - 0.75f, y, 0.15f, 0.06f, 0f), Box(x + 0.75f, y, 0.15f, 0.06f, 0f))))),
            ("chevrons", (x, y) => MathF.Min(Chevron(x + 0.28f, y), Chevron(x - 0.22f, y))),
            ("impact", (x, y) => StarShape(x, y, 8, 0.78f, 0.38f)),
            ("grapple", (x, y) => MathF.Min(MathF.Min(Ring(x, y, 0.32f, 0.06f), Ring(x, y, 0.68f, 0.06f)),
                MathF.Min(MathF.Min(Segment(x, y, -0.75f, 0f, 0.75f, 0f), Segment(x, y, 0f, -0.75f, 0f, 0.75f)),
                          MathF.Min(Segment(x, y, -0.55f, -0.55f, 0.55f, 0.55f), Segment(x, y, -0.55f, 0.55f, 0.55f, -0.55f))) - 0.05f)),
            ("star", (x, y) => StarShape(x, y, 5, 0.8f, 0.36f)),
            ("heart", (x, y) => MathF.Min(MathF.Min(Circle(x + 0.3f, y - 0.22f, 0.34f), Circle(x - 0.3f, y - 0.22f, 0.34f)),
                Poly(x, y, (-0.62f, 0.12f), (0f, -0.75f), (0.62f, 0.12f), (0f, 0.3f)))),
            ("coin", (x, y) => MathF.Max(Circle(x, y, 0.68f), -MathF.Min(Ring(x, y, 0.48f, 0.05f), Box(x, y, 0.08f, 0.26f, 0.03f)))),
            ("car", (x, y) => MathF.Min(MathF.Min(Box(x, y + 0.05f, 0.72f, 0.2f, 0.08f), Box(x, y - 0.25f, 0.38f, 0.16f, 0.08f)),
                MathF.Min(Circle(x - 0.4f, y + 0.3f, 0.16f), Circle(x + 0.4f, y + 0.3f, 0.16f)))),
            ("exit", (x, y) => MathF.Min(MathF.Min(Box(x + 0.5f, y, 0.1f, 0.65f, 0.03f), Box(x - 0.05f, y, 0.35f, 0.09f, 0.02f)),
                Poly(x, y, (0.72f, 0f), (0.35f, 0.32f), (0.35f, -0.32f)))),
            ("restart", (x, y) => MathF.Min(Arc(x, y, 0.5f, 0.1f), Poly(x, y, (0.25f, -0.75f), (0.75f, -0.45f), (0.3f, -0.2f)))),
            ("home", (x, y) => MathF.Min(Poly(x, y, (-0.72f, 0.05f), (0f, 0.72f), (0.72f, 0.05f)), Box(x, y + 0.32f, 0.45f, 0.38f, 0.03f))),
            ("flame", (x, y) => MathF.Min(Circle(x, y + 0.22f, 0.42f), Poly(x, y, (-0.38f, 0.0f), (0.1f, 0.8f), (0.38f, 0.0f)))),
            ("diamond", (x, y) => Poly(x, y, (0f, -0.75f), (0.55f, 0f), (0f, 0.75f), (-0.55f, 0f))),
            ("skull", (x, y) => MathF.Max(MathF.Min(Circle(x, y - 0.12f, 0.58f), Box(x, y + 0.45f, 0.3f, 0.2f, 0.05f)),
                -MathF.Min(Circle(x - 0.24f, y - 0.05f, 0.15f), Circle(x + 0.24f, y - 0.05f, 0.15f)))),
            ("rotor", (x, y) => MathF.Min(MathF.Min(Box(x, y - 0.55f, 0.75f, 0.07f, 0.03f), Box(x, y - 0.35f, 0.06f, 0.2f, 0f)),
                MathF.Min(Circle(x + 0.05f, y + 0.05f, 0.38f), Box(x - 0.45f, y + 0.05f, 0.35f, 0.08f, 0.02f)))),
            ("close", (x, y) => MathF.Min(Segment(x, y, -0.5f, -0.5f, 0.5f, 0.5f), Segment(x, y, -0.5f, 0.5f, 0.5f, -0.5f)) - 0.12f),
            ("next", (x, y) => MathF.Min(Poly(x, y, (-0.55f, -0.55f), (0.25f, 0f), (-0.55f, 0.55f)), Box(x - 0.45f, y, 0.1f, 0.55f, 0.02f))),
            ("video", (x, y) => MathF.Min(Box(x + 0.15f, y, 0.45f, 0.38f, 0.1f), Poly(x, y, (0.65f, -0.05f), (0.85f, -0.3f), (0.85f, 0.3f), (0.65f, 0.05f)))),
            ("list", (x, y) => MathF.Min(MathF.Min(Box(x - 0.2f, y - 0.45f, 0.42f, 0.08f, 0.03f), Box(x - 0.2f, y, 0.42f, 0.08f, 0.03f)),
                MathF.Min(Box(x - 0.2f, y + 0.45f, 0.42f, 0.08f, 0.03f), MathF.Min(Circle(x + 0.6f, y - 0.45f, 0.1f), MathF.Min(Circle(x + 0.6f, y, 0.1f), Circle(x + 0.6f, y + 0.45f, 0.1f)))))),
        };
        var tex = new Texture2D(Cell * Columns, Cell * Rows, false);
        for (int i = 0; i < shapes.Length; i++)
        {
            // The table order picks the cell, left to right and then up: index 7 (target) gives
            // column 1, row 1, so its corner is at pixel (96, 96).
            int cx = (i % Columns) * Cell, cy = (i / Columns) * Cell;
            Dist f = shapes[i].Item2;
            for (int py = 0; py < Cell; py++)
                for (int px = 0; px < Cell; px++)
                {
                    // icon space: -1..1, y up (texture rows run from the bottom), 6% padding
                    float x = ((px + 0.5f) / Cell * 2f - 1f) / 0.94f;
                    float y = ((py + 0.5f) / Cell * 2f - 1f) / 0.94f;
                    float d = f(x, y);
                    // One icon unit spans 96 * 0.47, about 45 pixels, so the product is the
                    // distance in pixels. The edge gets alpha 0.5, half a pixel inside is opaque
                    // and half a pixel outside is clear, which smooths the outline over one pixel.
                    float a = Mathf.Clamp01(0.5f - d * Cell * 0.47f);
                    tex.SetPixel(cx + px, cy + py, new Color(1f, 1f, 1f, a));
                }
            ByName[shapes[i].Item1] = Sprite.Create(tex, new Rect(cx, cy, Cell, Cell), default, 1f, shapes[i].Item1);
        }
        // SetPixel changes only the pixel data held in memory; one Apply after the loop uploads
        // all cells together.
        tex.Apply();
        atlas = tex;
    }

    // ---- distance functions (negative inside) ----

    static float Circle(float x, float y, float r) => MathF.Sqrt(x * x + y * y) - r;
    /// <summary>
    /// The band reaches half to each side of r: r = 0.55 with half = 0.1 covers radii 0.45 to 0.65.
    /// </summary>
    static float Ring(float x, float y, float r, float half) => MathF.Abs(MathF.Sqrt(x * x + y * y) - r) - half;

    /// <summary>A ring open on its lower right (a restart arrow's body).</summary>
    static float Arc(float x, float y, float r, float half)
    {
        float ang = MathF.Atan2(y, x);
        float ring = Ring(x, y, r, half);
        // Angles between about -92 and -11 degrees form the gap. Raising the distance there to at
        // least 0.2 puts it some 9 pixels outside, so alpha clamps to 0.
        return ang < -0.2f && ang > -1.6f ? MathF.Max(ring, 0.2f) : ring;
    }

    /// <summary>
    /// hx and hy are half sizes that include the rounding: the core shrinks by round, then the
    /// final subtraction grows it back with curved corners. At the centre of a 0.13 by 0.55 box
    /// with round 0.06 the result is -0.07 - 0.06 = -0.13, the depth to the nearest side.
    /// </summary>
    static float Box(float x, float y, float hx, float hy, float round)
    {
        float qx = MathF.Abs(x) - hx + round, qy = MathF.Abs(y) - hy + round;
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - round;
    }

    static float Segment(float x, float y, float ax, float ay, float bx, float by)
    {
        float px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
        // Position of the nearest point along the segment, clamped so that points beyond an end
        // measure to that end. The two ends must differ, since the divisor is the squared length.
        float h = Mathf.Clamp01((px * dx + py * dy) / (dx * dx + dy * dy));
        float ex = px - dx * h, ey = py - dy * h;
        return MathF.Sqrt(ex * ex + ey * ey);
    }

    /// <summary>
    /// The outline closes itself, as j starts at the last vertex, and either winding direction
    /// works. Neighbouring vertices must not coincide, because each edge goes through Segment.
    /// </summary>
    static float Poly(float x, float y, params (float x, float y)[] v)
    {
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            d = MathF.Min(d, Segment(x, y, v[j].x, v[j].y, v[i].x, v[i].y));
            // Even-odd test: each edge crossed by a ray towards +x flips inside. The first
            // condition also guards the division, since it fails for horizontal edges, where the
            // two y values are equal.
            if ((v[i].y > y) != (v[j].y > y) && x < (v[j].x - v[i].x) * (y - v[i].y) / (v[j].y - v[i].y) + v[i].x) inside = !inside;
        }
        return inside ? -d : d;
    }

    /// <summary>
    /// Two strokes meeting at a tip at x = 0.15, pointing right, each 0.13 thick to either side.
    /// </summary>
    static float Chevron(float x, float y) => MathF.Min(Segment(x, y, -0.25f, -0.5f, 0.15f, 0f), Segment(x, y, 0.15f, 0f, -0.25f, 0.5f)) - 0.13f;

    static float StarShape(float x, float y, int points, float outer, float inner)
    {
        var v = new (float, float)[points * 2];
        for (int i = 0; i < points * 2; i++)
        {
            // Starts at 90 degrees so that one tip points straight up. Five points give ten
            // vertices 36 degrees apart, even ones on the outer radius and odd ones on the inner.
            float a = MathF.PI * i / points + MathF.PI / 2f;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = (MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        return Poly(x, y, v);
    }
}
