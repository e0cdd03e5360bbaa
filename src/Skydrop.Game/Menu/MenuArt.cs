/*
 * Paints the menu's faces, fades and icons into one 1024 by 512 texture on first use and hands out
 * sprites cut from it. Each sprite getter calls Build, which paints under a lock and later returns
 * at once. Build gives Paint a cell and a colour function; for icons, Shape combines the distance
 * helpers into a signed distance, which Cover turns into opacity. Shapes are worked out with y
 * down, while texture rows run upward; Paint does the flip.
 */
namespace Skydrop.Game.Menu;

/// <summary>Icons the menu draws, each a white shape tinted by its image's colour.</summary>
public enum MenuIcon
{
    /// <summary>
    /// The value picks both the atlas cell and the slot in the icon array, so values must run from
    /// 0 without gaps. Three rows of ten fit; a fourth would end at 536, past the texture's 512. A
    /// value with no case in Shape becomes a plain disc.
    /// </summary>
    Coin, Lock, Star, Gear, Shield, Power, Grid, Back, Play, Person, Speaker, Plus, Bag, Close,
    Target, Skull, Crown, City, Video, Check, Monitor, Mouse, Hand, Eye,
}

/// <summary>
/// The menu's pictures, drawn once in code into one texture so the whole menu draws from it in few calls:
/// a glossy rounded button face, the normal and selected faces of option buttons, a soft vertical fade and
/// the icons of <see cref="MenuIcon"/>. Shapes are anti-aliased from signed distances.
/// </summary>
public static class MenuArt
{
    public const int FaceRadius = 32;
    /// <summary>
    /// Two 32-pixel corners plus 2 pixels between them, 66 in all; a sliced image stretches those
    /// middle pixels.
    /// </summary>
    const int FaceCell = FaceRadius * 2 + 2;
    const int IconCell = 96;
    const int IconsPerRow = 10;
    const int IconTop = 140;

    static Texture2D? atlas;
    static Sprite? glossy, optionNormal, optionSelected, fade, fadeTop;
    static readonly Sprite?[] icons = new Sprite?[Enum.GetValues<MenuIcon>().Length];
    static readonly object Gate = new();

    /// <summary>A rounded face lit from the top (for buttons and cards), tinted by the image colour.</summary>
    public static Sprite Glossy { get { Build(); return glossy!; } }
    /// <summary>An option button's face when it is not the chosen one: dark slate with a light rim.</summary>
    public static Sprite OptionNormal { get { Build(); return optionNormal!; } }
    /// <summary>The chosen option's face: bright orange with a white rim.</summary>
    public static Sprite OptionSelected { get { Build(); return optionSelected!; } }
    /// <summary>White fading from opaque at the bottom to clear at the top, for shading over pictures.</summary>
    public static Sprite Fade { get { Build(); return fade!; } }
    /// <summary>White fading from opaque at the top to clear at the bottom.</summary>
    public static Sprite FadeTop { get { Build(); return fadeTop!; } }

    public static Sprite Icon(MenuIcon icon) { Build(); return icons[(int)icon]!; }

    /// <summary>Puts a face sprite on an image with its corners drawn at <paramref name="radius"/> canvas units.</summary>
    public static void UseFace(Image image, Sprite face, float radius)
    {
        image.sprite = face;
        image.type = Image.Type.Sliced;
        // The sprite's borders are 32 pixels, so radius 16 gives a multiplier of 2 and halves the
        // corners. The floor of 1 keeps a zero radius from dividing by zero.
        image.pixelsPerUnitMultiplier = FaceRadius / MathF.Max(1f, radius);
    }

    static void Build()
    {
        if (atlas != null) return;
        lock (Gate)
        {
            if (atlas != null) return;
            var t = new Texture2D(1024, 512, mipmaps: false) { name = "menu-art", wrapMode = TextureWrapMode.Clamp };
            for (int y = 0; y < t.height; y++)
                for (int x = 0; x < t.width; x++) t.SetPixel32(x, y, new Color32(255, 255, 255, 0));

            int s = FaceCell;
            Paint(t, 0, 0, s, s, (x, y) =>
            {
                // Halfway down the left side the first pixel centre, x = 0.5, lies at distance 0
                // and gets opacity 0.5; the next pixel is fully opaque.
                float a = Cover(RoundBox(x, y, s, s, FaceRadius));
                float shade = 1f - 0.22f * (y / s);
                float rim = 1f - Cover(RoundBox(x, y, s, s, FaceRadius) + 3f);
                float top = y < 5f ? 0.1f : 0f;
                float v = Mathf.Clamp01(shade + top) * (1f - 0.12f * rim);
                return new Color(v, v, v, a);
            });
            glossy = Sprite.Create(t, new Rect(0, 0, s, s), new SpriteBorder(FaceRadius), 1f, "Glossy");

            Color slate = Color.Hex("#2B3A5C"), slateRim = Color.Hex("#5D6F99");
            Paint(t, s + 4, 0, s, s, (x, y) =>
            {
                float d = RoundBox(x, y, s, s, FaceRadius);
                Color c = Color.Lerp(slateRim, slate, Cover(d + 3f));
                c.a = Cover(d);
                return c;
            });
            optionNormal = Sprite.Create(t, new Rect(s + 4, 0, s, s), new SpriteBorder(FaceRadius), 1f, "OptionNormal");

            Color orange = Color.Hex("#FF9F1C"), orangeDark = Color.Hex("#F07800");
            Paint(t, 2 * (s + 4), 0, s, s, (x, y) =>
            {
                float d = RoundBox(x, y, s, s, FaceRadius);
                Color face = Color.Lerp(orange, orangeDark, y / s);
                Color c = Color.Lerp(Color.white, face, Cover(d + 4f));
                c.a = Cover(d);
                return c;
            });
            optionSelected = Sprite.Create(t, new Rect(2 * (s + 4), 0, s, s), new SpriteBorder(FaceRadius), 1f, "OptionSelected");

            Paint(t, 3 * (s + 4), 0, 16, 128, (x, y) => new Color(1f, 1f, 1f, Mathf.SmoothStep(0f, 1f, y / 128f)));
            // Cut one pixel inside the painted 16 by 128 cell on each side, so sampling at the
            // border stays within the fade.
            fade = Sprite.Create(t, new Rect(3 * (s + 4) + 1, 1, 14, 126), default, 1f, "Fade");
            Paint(t, 3 * (s + 4) + 20, 0, 16, 128, (x, y) => new Color(1f, 1f, 1f, Mathf.SmoothStep(1f, 0f, y / 128f)));
            fadeTop = Sprite.Create(t, new Rect(3 * (s + 4) + 21, 1, 14, 126), default, 1f, "FadeTop");

            foreach (MenuIcon icon in Enum.GetValues<MenuIcon>())
            {
                int i = (int)icon;
                // Cells sit 100 pixels apart, which leaves a gap of 4 between neighbours. Close,
                // value 13, lands at x0 = 300, y0 = 240.
                int x0 = (i % IconsPerRow) * (IconCell + 4), y0 = IconTop + (i / IconsPerRow) * (IconCell + 4);
                Func<float, float, float> shape = Shape(icon);
                // Pixels are scaled down to the 64-unit box and the distance back up by 1.5, so
                // the soft edge is one atlas pixel wide.
                Paint(t, x0, y0, IconCell, IconCell, (x, y) => new Color(1f, 1f, 1f, Cover(shape(x * 64f / IconCell, y * 64f / IconCell) * IconCell / 64f)));
                icons[i] = Sprite.Create(t, new Rect(x0, y0, IconCell, IconCell), default, 1f, icon.ToString());
            }
            t.Apply();
            // Set last: set earlier, it would let the unlocked check pass while sprites are still
            // null. If painting throws, the next call starts over.
            atlas = t;
        }
    }

    /// <summary>Fills a cell from a colour function in cell coordinates (y down, as pictures are drawn).</summary>
    static void Paint(Texture2D t, int x0, int y0, int w, int h, Func<float, float, Color> color)
    {
        // Row 0 is the picture's top and goes to texture row y0 + h - 1. The colour function gets
        // pixel centres, hence the added 0.5.
        for (int row = 0; row < h; row++)
            for (int x = 0; x < w; x++)
                t.SetPixel(x0 + x, y0 + h - 1 - row, color(x + 0.5f, row + 0.5f));
    }

    // ---- the icons, drawn in a 64-unit box, y down; each returns a signed distance (negative inside) ----

    static Func<float, float, float> Shape(MenuIcon icon) => icon switch
    {
        MenuIcon.Coin => (x, y) => Max(Circle(x, y, 32, 32, 27), -(Abs(Circle(x, y, 32, 32, 19.5f)) - 2f), -Box(x, y, 32, 32, 3.5f, 9)),
        MenuIcon.Lock => (x, y) => Min(RoundBox2(x, y, 32, 40, 19, 15, 5),
            Max(Abs(Circle(x, y, 32, 25, 11)) - 4.5f, y - 30f)),
        MenuIcon.Star => (x, y) => Star(x, y, 32, 34, 28, 12),
        MenuIcon.Gear => (x, y) => Max(Min(Circle(x, y, 32, 32, 20), Teeth(x, y)), -Circle(x, y, 32, 32, 8)),
        MenuIcon.Shield => (x, y) => Shield(x, y),
        MenuIcon.Power => (x, y) => Min(Max(Abs(Circle(x, y, 32, 35, 20)) - 4.5f, -(Max(Abs(x - 32f) - 9f, y - 30f))), Box(x, y, 32, 19, 4.5f, 14)),
        MenuIcon.Grid => (x, y) => Min(Min(RoundBox2(x, y, 20, 20, 10, 10, 3), RoundBox2(x, y, 44, 20, 10, 10, 3)),
            Min(RoundBox2(x, y, 20, 44, 10, 10, 3), RoundBox2(x, y, 44, 44, 10, 10, 3))),
        MenuIcon.Back => (x, y) => Min(Segment(x, y, 38, 12, 18, 32), Segment(x, y, 18, 32, 38, 52)) - 6f,
        MenuIcon.Play => (x, y) => Triangle(x, y, 20, 10, 52, 32, 20, 54) - 2f,
        MenuIcon.Person => (x, y) => Min(Circle(x, y, 32, 20, 11), Max(Circle(x, y, 32, 60, 24), y - 56f)),
        MenuIcon.Speaker => (x, y) => Min(Min(Box(x, y, 16, 32, 6, 9), Triangle(x, y, 16, 32, 34, 12, 34, 52)),
            Max(Max(Abs(Circle(x, y, 34, 32, 18)) - 3f, 38f - x), Abs(y - 32f) - 13f)),
        MenuIcon.Plus => (x, y) => Min(Box(x, y, 32, 32, 5, 22), Box(x, y, 32, 32, 22, 5)),
        MenuIcon.Bag => (x, y) => Min(RoundBox2(x, y, 32, 40, 22, 17, 5), Max(Abs(Circle(x, y, 32, 23, 11)) - 4f, y - 24f)),
        MenuIcon.Close => (x, y) => Min(Segment(x, y, 16, 16, 48, 48), Segment(x, y, 48, 16, 16, 48)) - 6f,
        MenuIcon.Target => (x, y) => Min(Min(Abs(Circle(x, y, 32, 32, 22)) - 3.5f, Circle(x, y, 32, 32, 6)),
            Min(Box(x, y, 32, 8, 2.5f, 8), Min(Box(x, y, 32, 56, 2.5f, 8), Min(Box(x, y, 8, 32, 8, 2.5f), Box(x, y, 56, 32, 8, 2.5f))))),
        MenuIcon.Skull => (x, y) => Max(Min(Circle(x, y, 32, 28, 22), RoundBox2(x, y, 32, 48, 13, 10, 3)),
            -Min(Min(Circle(x, y, 23, 30, 6.5f), Circle(x, y, 41, 30, 6.5f)), Min(Triangle(x, y, 32, 37, 28, 44, 36, 44), Min(Box(x, y, 27, 54, 1.5f, 5), Box(x, y, 37, 54, 1.5f, 5))))),
        MenuIcon.Crown => (x, y) => Min(Polygon(x, y, CrownPoints), Box(x, y, 32, 50, 22, 4)),
        MenuIcon.City => (x, y) => Min(Min(Box(x, y, 14, 40, 7, 18), Box(x, y, 32, 30, 8, 28)), Min(Box(x, y, 50, 44, 8, 14), Box(x, y, 32, 2, 1.5f, 4))),
        MenuIcon.Video => (x, y) => Min(RoundBox2(x, y, 26, 32, 18, 14, 4), Triangle(x, y, 44, 32, 58, 20, 58, 44)),
        MenuIcon.Check => (x, y) => Min(Segment(x, y, 12, 34, 26, 48), Segment(x, y, 26, 48, 53, 17)) - 6f,
        MenuIcon.Monitor => (x, y) => Min(Max(RoundBox2(x, y, 32, 28, 26, 18, 4), -RoundBox2(x, y, 32, 28, 20, 12, 1)), Min(Box(x, y, 32, 50, 3, 5), Box(x, y, 32, 56, 12, 2.5f))),
        MenuIcon.Mouse => (x, y) => Min(Abs(RoundBox2(x, y, 32, 34, 16, 24, 15)) - 3.5f, Box(x, y, 32, 20, 2.5f, 6)),
        MenuIcon.Hand => (x, y) => Min(Min(RoundBox2(x, y, 26, 22, 5, 14, 5), RoundBox2(x, y, 32, 46, 15, 13, 7)), Min(RoundBox2(x, y, 37, 34, 4, 8, 4), RoundBox2(x, y, 45, 36, 4, 7, 4))),
        MenuIcon.Eye => (x, y) => Min(Max(Max(Circle(x, y, 32, 56, 34), Circle(x, y, 32, 8, 34)), -Circle(x, y, 32, 32, 11)), Circle(x, y, 32, 32, 6)),
        _ => (x, y) => Circle(x, y, 32, 32, 20),
    };

    /// <summary>
    /// Three peaks, the middle one highest since smaller y is higher. The outline closes along y =
    /// 46, where the crown's base bar begins.
    /// </summary>
    static readonly (float x, float y)[] CrownPoints = { (10, 46), (8, 16), (22, 30), (32, 12), (42, 30), (56, 16), (54, 46) };

    /// <summary>
    /// Distance to the nearest of eight teeth, 45 degrees apart. The point is turned into each
    /// tooth's own axes, so one upright box serves them all. Teeth start 16 from the centre, inside
    /// the gear's disc of radius 20, so they join it without a gap.
    /// </summary>
    static float Teeth(float x, float y)
    {
        float d = float.MaxValue;
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4f;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            // a tooth: a box 10 wide reaching to radius 28, rotated about the centre
            float lx = (x - 32f) * c + (y - 32f) * s, ly = -(x - 32f) * s + (y - 32f) * c;
            d = Math.Min(d, Box(lx, ly, 22f, 0f, 6f, 5.5f));
        }
        return d;
    }

    static float Shield(float x, float y)
    {
        // a flat top with rounded shoulders narrowing to a point at the bottom
        float top = RoundBox2(x, y, 32, 22, 22, 12, 4);
        float body = Triangle(x, y, 10, 26, 54, 26, 32, 58);
        return Min(top, body - 1f);
    }

    static float Star(float x, float y, float cx, float cy, float outer, float inner)
    {
        Span<(float x, float y)> pts = stackalloc (float, float)[10];
        for (int k = 0; k < 10; k++)
        {
            // Starts straight up, as y runs down, and steps 36 degrees. For the star icon k = 0
            // gives (32, 6) and k = 1 about (39, 24.3).
            float a = -MathF.PI / 2f + k * MathF.PI / 5f;
            float r = k % 2 == 0 ? outer : inner;
            pts[k] = (cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return Polygon(x, y, pts);
    }

    /// <summary>
    /// The size comes from the nearest edge, the sign from an even-odd count: each edge that a ray
    /// to the right crosses flips inside. Either winding works, and so do hollow outlines such as
    /// the star's.
    /// </summary>
    static float Polygon(float px, float py, ReadOnlySpan<(float x, float y)> v)
    {
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            d = Math.Min(d, Segment(px, py, v[j].x, v[j].y, v[i].x, v[i].y));
            // The first comparison is false for level edges, so the division, which would be by
            // zero for them, is not reached.
            if ((v[i].y > py) != (v[j].y > py) && px < (v[j].x - v[i].x) * (py - v[i].y) / (v[j].y - v[i].y) + v[i].x) inside = !inside;
        }
        return inside ? -d : d;
    }

    /// <summary>
    /// The cast selects the span overload; without it this method would call itself.
    /// </summary>
    static float Polygon(float px, float py, (float x, float y)[] v) => Polygon(px, py, (ReadOnlySpan<(float x, float y)>)v);

    // ---- distance helpers ----

    static float Cover(float d) => Mathf.Clamp01(0.5f - d);
    /// <summary>
    /// On signed distances Min joins shapes and Max keeps their overlap; Max with a negated
    /// distance cuts that shape out, as for the gear's hole.
    /// </summary>
    static float Min(float a, float b) => MathF.Min(a, b);
    static float Max(float a, float b) => MathF.Max(a, b);
    static float Max(float a, float b, float c) => MathF.Max(a, MathF.Max(b, c));
    /// <summary>
    /// Abs(d) - w turns an outline into a band 2w wide: the lock's shackle, radius 11 and w 4.5,
    /// runs from 6.5 to 15.5.
    /// </summary>
    static float Abs(float a) => MathF.Abs(a);
    static float Circle(float x, float y, float cx, float cy, float r) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    /// <summary>
    /// hx and hy are half sizes. Outside, the first term is the distance to the nearest side or
    /// corner; inside it is 0, and the second gives minus the distance to the nearest side. With hx
    /// 5 and hy 22, the centre gives -5 and a point 8 to its right gives 3.
    /// </summary>
    static float Box(float x, float y, float cx, float cy, float hx, float hy)
    {
        float qx = MathF.Abs(x - cx) - hx, qy = MathF.Abs(y - cy) - hy;
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f);
    }

    /// <summary>
    /// Shrinks the box by r, then grows it back with round corners, so hx and hy stay the outer
    /// half sizes. r must not exceed either.
    /// </summary>
    static float RoundBox2(float x, float y, float cx, float cy, float hx, float hy, float r) => Box(x, y, cx, cy, hx - r, hy - r) - r;

    /// <summary>Signed distance to a w×h rounded box filling a cell.</summary>
    static float RoundBox(float x, float y, float w, float h, float r) => RoundBox2(x, y, w * 0.5f, h * 0.5f, w * 0.5f - 0.5f, h * 0.5f - 0.5f, r);

    static float Segment(float px, float py, float ax, float ay, float bx, float by)
    {
        float dx = bx - ax, dy = by - ay;
        // Clamping keeps the nearest point between the ends. The ends must differ, or this divides
        // zero by zero.
        float t = Mathf.Clamp01(((px - ax) * dx + (py - ay) * dy) / (dx * dx + dy * dy));
        float ex = px - (ax + dx * t), ey = py - (ay + dy * t);
        return MathF.Sqrt(ex * ex + ey * ey);
    }

    static float Triangle(float px, float py, float ax, float ay, float bx, float by, float cx, float cy)
    {
        float d = MathF.Min(Segment(px, py, ax, ay, bx, by), MathF.Min(Segment(px, py, bx, by, cx, cy), Segment(px, py, cx, cy, ax, ay)));
        float c0 = Cross(ax, ay, bx, by, px, py), c1 = Cross(bx, by, cx, cy, px, py), c2 = Cross(cx, cy, ax, ay, px, py);
        // Inside, the three cross products share a sign, whichever way the corners are listed. For
        // the play icon's triangle at (30, 32) they are 484, 484 and 440, and the nearest edge is
        // 10 away, so the result is -10.
        bool inside = c0 >= 0 && c1 >= 0 && c2 >= 0 || c0 <= 0 && c1 <= 0 && c2 <= 0;
        return inside ? -d : d;
    }

    static float Cross(float ax, float ay, float bx, float by, float px, float py) => (bx - ax) * (py - ay) - (by - ay) * (px - ax);
}
