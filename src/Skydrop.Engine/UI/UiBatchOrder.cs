using System;

namespace Skydrop.Engine;

/// <summary>
/// Puts the UI's batches in an order that draws the same picture with fewer texture switches (each switch is a
/// draw call of its own). A batch only has to come after the earlier batches it overlaps on screen; so each one
/// goes into the lowest layer above every earlier overlapping batch of another texture (the same layer as an
/// overlapping one of its own texture will do, in their order), and layers draw in turn, each grouped by
/// texture. Things that never overlap (a marker's icon and another marker's label) then share one draw.
/// </summary>
internal sealed class UiBatchOrder
{
    Rect[] rects = new Rect[256];
    int[] keys = new int[256];
    int[] layers = new int[256];
    long[] sortKeys = new long[256];
    int[] order = new int[256];

    /// <summary>The drawing order of the last <see cref="Compute"/>: indices into the mesh's batches.</summary>
    public ReadOnlySpan<int> Order => order.AsSpan(0, count);
    int count;

    /// <summary>
    /// Orders the mesh's batches; <paramref name="keyOf"/> names what a batch draws with (the same number means
    /// one draw can hold both: the same texture and the same clipping).
    /// </summary>
    public void Compute(UiMesh mesh, Func<UiBatch, int> keyOf)
    {
        int n = mesh.batches.Count;
        count = n;
        if (rects.Length < n)
        {
            int size = Math.Max(n, rects.Length * 2);
            rects = new Rect[size]; keys = new int[size]; layers = new int[size]; sortKeys = new long[size]; order = new int[size];
        }
        for (int i = 0; i < n; i++)
        {
            UiBatch b = mesh.batches[i];
            keys[i] = keyOf(b);
            rects[i] = ScreenRect(mesh, b);
            int layer = 0;
            for (int j = 0; j < i; j++)
            {
                if (!Overlap(rects[i], rects[j])) continue;
                int need = keys[j] == keys[i] ? layers[j] : layers[j] + 1;
                if (need > layer) layer = need;
            }
            layers[i] = layer;
        }
        // layer, then the first batch of each texture within the layer, then the original order
        for (int i = 0; i < n; i++)
        {
            int first = i;
            for (int j = 0; j < i; j++) if (layers[j] == layers[i] && keys[j] == keys[i]) { first = j; break; }
            sortKeys[i] = ((long)layers[i] << 42) | ((long)first << 21) | (long)i;
            order[i] = i;
        }
        Array.Sort(sortKeys, order, 0, n);
    }

    static bool Overlap(in Rect a, in Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    static readonly Rect Everywhere = new(-1e9f, -1e9f, 2e9f, 2e9f);

    /// <summary>Where a batch can touch the screen (game space); everywhere when that is not known for sure.</summary>
    static Rect ScreenRect(UiMesh mesh, in UiBatch b)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        if (b.kind == UiBatchKind.Triangles)
        {
            var verts = mesh.vertices;
            for (int i = b.start; i < b.start + b.count; i++)
            {
                UiVertex v = verts[i];
                x0 = MathF.Min(x0, v.x); x1 = MathF.Max(x1, v.x);
                y0 = MathF.Min(y0, v.y); y1 = MathF.Max(y1, v.y);
            }
        }
        else
        {
            // on a world canvas the text goes through the camera: keep it in place
            if (b.camera != null || b.text == null) return Everywhere;
            TextLayout lay = b.text.Layout();
            // glyphs may reach past the line box (padding, overhangs): a generous margin
            float m = lay.lineHeight * 0.5f + 2f;
            for (int li = 0; li < lay.lines.Count; li++)
            {
                TextLine line = lay.lines[li];
                float lx0 = line.x + b.offset.x - m, lx1 = line.x + line.width + b.offset.x + m;
                float ly1 = line.top + b.offset.y + m, ly0 = line.top + b.offset.y - lay.lineHeight - m;
                for (int c = 0; c < 4; c++)
                {
                    Vector2 p = UiMesh.Map(b.matrix, null, (c & 1) == 0 ? lx0 : lx1, (c & 2) == 0 ? ly0 : ly1);
                    x0 = MathF.Min(x0, p.x); x1 = MathF.Max(x1, p.x);
                    y0 = MathF.Min(y0, p.y); y1 = MathF.Max(y1, p.y);
                }
            }
        }
        if (x0 > x1) return default; // draws nothing
        var r = new Rect(x0, y0, x1 - x0, y1 - y0);
        if (b.clipped)
        {
            // what a clipped batch can touch lies inside its clip too
            float cx0 = MathF.Max(r.xMin, b.clip.xMin), cy0 = MathF.Max(r.yMin, b.clip.yMin);
            float cx1 = MathF.Min(r.xMax, b.clip.xMax), cy1 = MathF.Min(r.yMax, b.clip.yMax);
            r = cx1 > cx0 && cy1 > cy0 ? new Rect(cx0, cy0, cx1 - cx0, cy1 - cy0) : default;
        }
        return r;
    }
}
