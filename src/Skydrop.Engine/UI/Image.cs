using System;

namespace Skydrop.Engine;

/// <summary>
/// A sprite (or plain colour) drawn in the rectangle: stretched, nine-sliced, or filled part-way
/// (bars, radial timers). <see cref="fillAmount"/> is held within 0..1.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case", Justification = "The design names the `type` and `fillMethod` values and their Type and FillMethod enums")]
public sealed class Image : Graphic
{
    public enum Type { Simple, Sliced, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }
    public enum OriginHorizontal { Left, Right }
    public enum OriginVertical { Bottom, Top }
    public enum Origin90 { BottomLeft, TopLeft, TopRight, BottomRight }
    public enum Origin180 { Bottom, Left, Top, Right }
    public enum Origin360 { Bottom, Right, Top, Left }

    float fill = 1f;
    float ppuMultiplier = 1f;

    /// <summary>The picture; null draws the plain colour.</summary>
    public Sprite? sprite;
    public Type type = Type.Simple;
    public FillMethod fillMethod = FillMethod.Radial360;
    /// <summary>Where the fill starts: a value of the origin enum for the fill method (Left/Bottom = 0).</summary>
    public int fillOrigin;
    public bool fillClockwise = true;
    /// <summary>Sliced: draw the middle part too.</summary>
    public bool fillCenter = true;
    /// <summary>Simple and filled: keep the sprite's width to height, fitted inside the rectangle.</summary>
    public bool preserveAspect;

    /// <summary>How much of a filled image shows, held within 0..1 (a NaN counts as 0).</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    /// <summary>Sliced (and filled bars with a bordered sprite): divides the border's size; 2 draws the corners half as large.</summary>
    public float pixelsPerUnitMultiplier
    {
        get => ppuMultiplier;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), $"Image '{name}' pixelsPerUnitMultiplier must be above 0, not {value}");
            ppuMultiplier = value;
        }
    }

    /// <summary>Alias of <see cref="sprite"/>.</summary>
    public Sprite? overrideSprite { get => sprite; set => sprite = value; }

    public override void SetNativeSize()
    {
        if (sprite == null) return;
        rectTransform.sizeDelta = new Vector2(sprite.width, sprite.height);
    }

    Rect DrawRect()
    {
        Rect r = rectTransform.rect;
        if (!preserveAspect || sprite == null || type == Type.Sliced || sprite.height <= 0 || r.height <= 0) return r;
        float spriteRatio = sprite.width / sprite.height, rectRatio = r.width / r.height;
        RectTransform rt = rectTransform;
        if (spriteRatio > rectRatio)
        {
            float h = r.width / spriteRatio;
            r.y += (r.height - h) * rt.pivot.y; r.height = h;
        }
        else
        {
            float w = r.height * spriteRatio;
            r.x += (r.width - w) * rt.pivot.x; r.width = w;
        }
        return r;
    }

    internal override void Emit(UiMesh mesh, Vector2 o, Color c)
    {
        Sprite s = sprite ?? Sprites.White;
        Rect r = DrawRect();
        r.x += o.x; r.y += o.y;
        switch (type)
        {
            case Type.Sliced when !s.border.IsZero: EmitSliced(mesh, s, r, c); break;
            case Type.Filled: EmitFilled(mesh, s, r, c); break;
            default: mesh.Quad(s.texture, r.xMin, r.yMin, r.xMax, r.yMax, s.u0, s.v0, s.u1, s.v1, c); break;
        }
    }

    void EmitSliced(UiMesh mesh, Sprite s, Rect r, Color c) => EmitSliced(mesh, s, r, c, r);

    /// <summary>Nine-slice quads over <paramref name="r"/>, each cut to <paramref name="keep"/> (a bar's filled part).</summary>
    void EmitSliced(UiMesh mesh, Sprite s, Rect r, Color c, Rect keep)
    {
        SpriteBorder b = s.border;
        float k = 1f / (s.pixelsPerUnit * ppuMultiplier);
        float bl = b.left * k, br = b.right * k, bb = b.bottom * k, bt = b.top * k;
        // a rectangle smaller than its corners shrinks them evenly
        if (bl + br > r.width && bl + br > 0) { float f = r.width / (bl + br); bl *= f; br *= f; }
        if (bb + bt > r.height && bb + bt > 0) { float f = r.height / (bb + bt); bb *= f; bt *= f; }
        Span<float> xs = stackalloc float[] { r.xMin, r.xMin + bl, r.xMax - br, r.xMax };
        Span<float> ys = stackalloc float[] { r.yMin, r.yMin + bb, r.yMax - bt, r.yMax };
        float tw = s.texture.width, th = s.texture.height;
        Span<float> us = stackalloc float[] { s.u0, s.u0 + b.left / tw, s.u1 - b.right / tw, s.u1 };
        Span<float> vs = stackalloc float[] { s.v0, s.v0 + b.bottom / th, s.v1 - b.top / th, s.v1 };
        for (int yi = 0; yi < 3; yi++)
            for (int xi = 0; xi < 3; xi++)
            {
                if (xi == 1 && yi == 1 && !fillCenter) continue;
                float x0 = xs[xi], x1 = xs[xi + 1], y0 = ys[yi], y1 = ys[yi + 1];
                float u0 = us[xi], u1 = us[xi + 1], v0 = vs[yi], v1 = vs[yi + 1];
                if (x1 <= x0 || y1 <= y0) continue;
                float cx0 = MathF.Max(x0, keep.xMin), cx1 = MathF.Min(x1, keep.xMax), cy0 = MathF.Max(y0, keep.yMin), cy1 = MathF.Min(y1, keep.yMax);
                if (cx1 <= cx0 || cy1 <= cy0) continue;
                float du = (u1 - u0) / (x1 - x0), dv = (v1 - v0) / (y1 - y0);
                mesh.Quad(s.texture, cx0, cy0, cx1, cy1, u0 + (cx0 - x0) * du, v0 + (cy0 - y0) * dv, u0 + (cx1 - x0) * du, v0 + (cy1 - y0) * dv, c);
            }
    }

    void EmitFilled(UiMesh mesh, Sprite s, Rect r, Color c)
    {
        if (fill <= 0f) return;
        // a bar drawn with a nine-slice sprite keeps its rounded ends: the slices are cut at the fill
        if (!s.border.IsZero && fillMethod is FillMethod.Horizontal or FillMethod.Vertical)
        {
            Rect keep = r;
            if (fillMethod == FillMethod.Horizontal)
            {
                float w = r.width * fill;
                if (fillOrigin == (int)OriginHorizontal.Right) keep.x = r.xMax - w;
                keep.width = w;
            }
            else
            {
                float h = r.height * fill;
                if (fillOrigin == (int)OriginVertical.Top) keep.y = r.yMax - h;
                keep.height = h;
            }
            EmitSliced(mesh, s, r, c, keep);
            return;
        }
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
                {
                    float w = r.width * fill, du = (s.u1 - s.u0) * fill;
                    if (fillOrigin == (int)OriginHorizontal.Right)
                        mesh.Quad(s.texture, r.xMax - w, r.yMin, r.xMax, r.yMax, s.u1 - du, s.v0, s.u1, s.v1, c);
                    else
                        mesh.Quad(s.texture, r.xMin, r.yMin, r.xMin + w, r.yMax, s.u0, s.v0, s.u0 + du, s.v1, c);
                    return;
                }
            case FillMethod.Vertical:
                {
                    float h = r.height * fill, dv = (s.v1 - s.v0) * fill;
                    if (fillOrigin == (int)OriginVertical.Top)
                        mesh.Quad(s.texture, r.xMin, r.yMax - h, r.xMax, r.yMax, s.u0, s.v1 - dv, s.u1, s.v1, c);
                    else
                        mesh.Quad(s.texture, r.xMin, r.yMin, r.xMax, r.yMin + h, s.u0, s.v0, s.u1, s.v0 + dv, c);
                    return;
                }
            default:
                EmitRadial(mesh, s, r, c);
                return;
        }
    }

    /// <summary>
    /// A radial fill: the part of the rectangle swept by a ray from the centre (a corner for Radial90, an edge's
    /// middle for Radial180) turning from the origin side, as a fan of triangles.
    /// </summary>
    void EmitRadial(UiMesh mesh, Sprite s, Rect r, Color c)
    {
        Vector2 centre; float startDeg, span;
        switch (fillMethod)
        {
            case FillMethod.Radial90:
                span = 90f;
                switch ((Origin90)(fillOrigin & 3))
                {
                    case Origin90.BottomLeft: centre = new Vector2(r.xMin, r.yMin); startDeg = fillClockwise ? 90f : 0f; break;
                    case Origin90.TopLeft: centre = new Vector2(r.xMin, r.yMax); startDeg = fillClockwise ? 0f : 270f; break;
                    case Origin90.TopRight: centre = new Vector2(r.xMax, r.yMax); startDeg = fillClockwise ? 270f : 180f; break;
                    default: centre = new Vector2(r.xMax, r.yMin); startDeg = fillClockwise ? 180f : 90f; break;
                }
                break;
            case FillMethod.Radial180:
                span = 180f;
                switch ((Origin180)(fillOrigin & 3))
                {
                    case Origin180.Bottom: centre = new Vector2(r.center.x, r.yMin); startDeg = fillClockwise ? 180f : 0f; break;
                    case Origin180.Left: centre = new Vector2(r.xMin, r.center.y); startDeg = fillClockwise ? 90f : 270f; break;
                    case Origin180.Top: centre = new Vector2(r.center.x, r.yMax); startDeg = fillClockwise ? 0f : 180f; break;
                    default: centre = new Vector2(r.xMax, r.center.y); startDeg = fillClockwise ? 270f : 90f; break;
                }
                break;
            default:
                span = 360f;
                centre = r.center;
                startDeg = (Origin360)(fillOrigin & 3) switch
                {
                    Origin360.Bottom => 270f,
                    Origin360.Right => 0f,
                    Origin360.Top => 90f,
                    _ => 180f,
                };
                break;
        }
        float sweep = span * fill * (fillClockwise ? -1f : 1f);
        // cut the sweep at the corner directions so every triangle's far edge lies on one side of the rectangle
        int steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(sweep) / 45f)) * 2;
        Vector2 prev = EdgePoint(r, centre, startDeg);
        Vector2 uc = Uv(s, r, centre);
        Vector2 uprev = Uv(s, r, prev);
        float prevAngle = startDeg;
        for (int i = 1; i <= steps; i++)
        {
            float a = startDeg + sweep * i / steps;
            // insert the rectangle corners crossed between the two angles, so the outline follows the edges
            while (CornerBetween(r, centre, prevAngle, a, out Vector2 corner, out float cornerAngle))
            {
                Vector2 uk = Uv(s, r, corner);
                mesh.Triangle(s.texture, centre, uc, prev, uprev, corner, uk, c);
                prev = corner; uprev = uk; prevAngle = cornerAngle;
            }
            Vector2 p = EdgePoint(r, centre, a);
            Vector2 up = Uv(s, r, p);
            mesh.Triangle(s.texture, centre, uc, prev, uprev, p, up, c);
            prev = p; uprev = up; prevAngle = a;
        }
    }

    static Vector2 Uv(Sprite s, Rect r, Vector2 p)
    {
        float tx = r.width > 0 ? (p.x - r.xMin) / r.width : 0f, ty = r.height > 0 ? (p.y - r.yMin) / r.height : 0f;
        return new Vector2(s.u0 + (s.u1 - s.u0) * tx, s.v0 + (s.v1 - s.v0) * ty);
    }

    /// <summary>Where a ray from <paramref name="c"/> at <paramref name="deg"/> degrees (counter-clockwise from +x) leaves the rectangle.</summary>
    static Vector2 EdgePoint(Rect r, Vector2 c, float deg)
    {
        float rad = deg * Mathf.Deg2Rad;
        float dx = MathF.Cos(rad), dy = MathF.Sin(rad);
        if (MathF.Abs(dx) < 1e-6f) dx = 0f;
        if (MathF.Abs(dy) < 1e-6f) dy = 0f;
        float t = float.MaxValue;
        if (dx > 0) t = MathF.Min(t, (r.xMax - c.x) / dx);
        else if (dx < 0) t = MathF.Min(t, (r.xMin - c.x) / dx);
        if (dy > 0) t = MathF.Min(t, (r.yMax - c.y) / dy);
        else if (dy < 0) t = MathF.Min(t, (r.yMin - c.y) / dy);
        if (t == float.MaxValue || t < 0) t = 0;
        return new Vector2(Mathf.Clamp(c.x + dx * t, r.xMin, r.xMax), Mathf.Clamp(c.y + dy * t, r.yMin, r.yMax));
    }

    /// <summary>The rectangle corner nearest to <paramref name="from"/> whose direction lies strictly between two angles.</summary>
    static bool CornerBetween(Rect r, Vector2 c, float from, float to, out Vector2 corner, out float cornerAngle)
    {
        corner = default; cornerAngle = 0f;
        float best = float.MaxValue;
        float dir = to >= from ? 1f : -1f, span = MathF.Abs(to - from);
        for (int i = 0; i < 4; i++)
        {
            Vector2 k = i switch { 0 => new Vector2(r.xMax, r.yMax), 1 => new Vector2(r.xMin, r.yMax), 2 => new Vector2(r.xMin, r.yMin), _ => new Vector2(r.xMax, r.yMin) };
            Vector2 d = k - c;
            if (d.sqrMagnitude < 1e-8f) continue;
            float ang = MathF.Atan2(d.y, d.x) * Mathf.Rad2Deg;
            // how far the corner lies along the turn from 'from', in 0..360
            float along = ((ang - from) * dir % 360f + 360f) % 360f;
            if (along > 1e-3f && along < span - 1e-3f && along < best) { best = along; corner = k; cornerAngle = from + along * dir; }
        }
        return best != float.MaxValue;
    }
}

/// <summary>Shows a whole texture (or part of it through <see cref="uvRect"/>), such as a minimap camera's target.</summary>
public sealed class RawImage : Graphic
{
    public Texture? texture;
    /// <summary>The part of the texture shown, 0..1 on each axis, origin bottom-left.</summary>
    public Rect uvRect = new(0f, 0f, 1f, 1f);
    /// <summary>Shows only the ellipse inside the rectangle (a round minimap), as a fan of this many slices.</summary>
    public bool round;
    public int roundSegments = 64;

    public override void SetNativeSize()
    {
        if (texture == null) return;
        rectTransform.sizeDelta = new Vector2(texture.width, texture.height);
    }

    internal override void Emit(UiMesh mesh, Vector2 o, Color c)
    {
        Rect r = rectTransform.rect;
        if (texture == null)
        {
            Sprite w = Sprites.White;
            mesh.Quad(w.texture, r.xMin + o.x, r.yMin + o.y, r.xMax + o.x, r.yMax + o.y, w.u0, w.v0, w.u1, w.v1, c);
            return;
        }
        if (!round)
        {
            mesh.Quad(texture, r.xMin + o.x, r.yMin + o.y, r.xMax + o.x, r.yMax + o.y, uvRect.xMin, uvRect.yMin, uvRect.xMax, uvRect.yMax, c);
            return;
        }
        var centre = new Vector2(r.center.x + o.x, r.center.y + o.y);
        var uvCentre = new Vector2(uvRect.center.x, uvRect.center.y);
        int n = Math.Max(8, roundSegments);
        Vector2 Rim(int i, out Vector2 uv)
        {
            float a = i * (MathF.PI * 2f / n);
            float cx = MathF.Cos(a) * 0.5f, cy = MathF.Sin(a) * 0.5f;
            uv = new Vector2(uvCentre.x + cx * uvRect.width, uvCentre.y + cy * uvRect.height);
            return new Vector2(centre.x + cx * r.width, centre.y + cy * r.height);
        }
        Vector2 prev = Rim(0, out Vector2 prevUv);
        for (int i = 1; i <= n; i++)
        {
            Vector2 next = Rim(i, out Vector2 nextUv);
            mesh.Triangle(texture, centre, uvCentre, prev, prevUv, next, nextUv, c);
            prev = next; prevUv = nextUv;
        }
    }
}
