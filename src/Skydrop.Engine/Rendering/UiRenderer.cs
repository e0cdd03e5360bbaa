using System;
using System.Collections.Generic;
using RL = Raylib_cs;

namespace Skydrop.Engine;

/// <summary>A texture of the renderer that the UI can show (a render target, a loaded picture).</summary>
internal interface IUiDrawableTexture
{
    RL.Texture2D UiTexture { get; }
    /// <summary>Render targets come out upside down in raylib; the UI flips them back.</summary>
    bool UiFlipY { get; }
}

/// <summary>
/// Draws the frame's UI mesh with raylib, once per frame from the renderer's overlay pass. This is the one
/// place where game screen space (origin bottom-left, y up) becomes raylib's (origin top-left, y down).
/// </summary>
internal static class UiRenderer
{
    static readonly Action Draw = DrawOverlay;
    static readonly Dictionary<UiTexture, (RL.Texture2D tex, int version)> uploaded = new(ReferenceEqualityComparer.Instance);
    static readonly HashSet<Type> warnedTypes = new();
    static bool usedGpu;

    public static void Attach() => RenderHooks.Overlay = Draw;

    public static void Detach()
    {
        if (RenderHooks.Overlay == Draw) RenderHooks.Overlay = null;
        if (!usedGpu) return;
        usedGpu = false;
        if (RL.Raylib.IsWindowReady())
        {
            foreach (var kv in uploaded) RL.Raylib.UnloadTexture(kv.Value.tex);
            UiFontAtlases.UnloadAll();
        }
        uploaded.Clear();
    }

    /// <summary>Game screen y to raylib's.</summary>
    static float Y(float y) => Screen.height - y;

    static void DrawOverlay()
    {
        EventSystem? es = EventSystem.Existing;
        if (es == null) return;
        UiMesh mesh = es.BuildMesh();
        if (mesh.batches.Count == 0) return;
        usedGpu = true;
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableBackfaceCulling();
        RL.Rlgl.DisableDepthTest();
        bool scissor = false;
        Rect clip = default;
        var verts = mesh.vertices;
        for (int bi = 0; bi < mesh.batches.Count; bi++)
        {
            UiBatch b = mesh.batches[bi];
            if (b.clipped != scissor || b.clipped && !Same(b.clip, clip))
            {
                if (scissor) RL.Raylib.EndScissorMode();
                scissor = b.clipped; clip = b.clip;
                if (scissor)
                {
                    int x0 = (int)MathF.Floor(clip.xMin), y0 = (int)MathF.Floor(Y(clip.yMax));
                    RL.Raylib.BeginScissorMode(x0, y0, Math.Max(0, (int)MathF.Ceiling(clip.width)), Math.Max(0, (int)MathF.Ceiling(clip.height)));
                }
            }
            if (b.kind == UiBatchKind.Text) { DrawText(b); continue; }
            if (!Bind(b.texture, out RL.Texture2D tex, out bool flip)) continue;
            RL.Rlgl.SetTexture(tex.Id);
            RL.Rlgl.Begin((int)RL.DrawMode.Triangles);
            for (int i = b.start; i < b.start + b.count; i += 3)
            {
                RL.Rlgl.CheckRenderBatchLimit(3);
                for (int k = 0; k < 3; k++)
                {
                    UiVertex v = verts[i + k];
                    RL.Rlgl.Color4ub(v.r, v.g, v.b, v.a);
                    RL.Rlgl.TexCoord2f(v.u, flip ? 1f - v.v : v.v);
                    RL.Rlgl.Vertex2f(v.x, Y(v.y));
                }
            }
            RL.Rlgl.End();
            RL.Rlgl.SetTexture(0);
        }
        if (scissor) RL.Raylib.EndScissorMode();
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.EnableDepthTest();
    }

    static bool Same(Rect a, Rect b) => a.x == b.x && a.y == b.y && a.width == b.width && a.height == b.height;

    static unsafe bool Bind(ITexture? t, out RL.Texture2D tex, out bool flip)
    {
        flip = false;
        tex = default;
        switch (t)
        {
            case UiTexture ut:
            {
                if (uploaded.TryGetValue(ut, out var entry))
                {
                    if (entry.version != ut.version)
                    {
                        fixed (byte* p = ut.rawPixels) RL.Raylib.UpdateTexture(entry.tex, p);
                        uploaded[ut] = (entry.tex, ut.version);
                    }
                    tex = entry.tex;
                    return true;
                }
                fixed (byte* p = ut.rawPixels)
                {
                    var img = new RL.Image { Data = p, Width = ut.width, Height = ut.height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
                    tex = RL.Raylib.LoadTextureFromImage(img);
                }
                if (!RL.Raylib.IsTextureValid(tex)) { Log.Error($"Uploading {ut} to the GPU failed"); return false; }
                RL.Raylib.SetTextureFilter(tex, ut.smooth ? RL.TextureFilter.Bilinear : RL.TextureFilter.Point);
                uploaded[ut] = (tex, ut.version);
                return true;
            }
            case IUiDrawableTexture dt:
                tex = dt.UiTexture;
                flip = dt.UiFlipY;
                return tex.Id != 0;
            default:
                if (t != null && warnedTypes.Add(t.GetType())) Log.Error($"The UI cannot draw a {t.GetType().Name}: it is not a texture the drawing layer knows");
                return false;
        }
    }

    static unsafe void DrawText(in UiBatch b)
    {
        Text text = b.text!;
        TextLayout lay = text.Layout();
        if (lay.lines.Count == 0) return;
        var m = b.matrix;
        float scale = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        int style = (text.bold ? 1 : 0) | (text.fontStyle is FontStyle.Italic or FontStyle.BoldAndItalic ? 2 : 0);
        UiFontAtlases.Atlas atlas = UiFontAtlases.Get(style, lay.fontSize * scale);
        RL.Font f = atlas.font;
        float k = lay.fontSize / (float)f.BaseSize;   // atlas pixels to local units
        float pad = f.GlyphPadding;
        // top of the glyphs' line box sits a little under the line top when the font's box is shorter than ours
        float boxShift = atlas.isDefault ? (lay.lineHeight - lay.fontSize) * 0.5f : 0f;
        byte cr = UiTexture.ToByte(b.color.r), cg = UiTexture.ToByte(b.color.g), cb = UiTexture.ToByte(b.color.b), ca = UiTexture.ToByte(b.color.a);
        string s = text.text;
        RL.Rlgl.SetTexture(f.Texture.Id);
        RL.Rlgl.Begin((int)RL.DrawMode.Triangles);
        for (int li = 0; li < lay.lines.Count; li++)
        {
            TextLine line = lay.lines[li];
            float pen = line.x + b.offset.x;
            float top = line.top + b.offset.y - boxShift;
            int end = Math.Min(s.Length, line.start + line.length);
            for (int i = line.start; i < end; i++)
            {
                char ch = s[i];
                if (char.IsLowSurrogate(ch)) continue;
                int cp = char.IsHighSurrogate(ch) && i + 1 < s.Length ? char.ConvertToUtf32(ch, s[i + 1]) : ch;
                float adv = UiFontMetrics.Advance(cp, text.bold) * lay.fontSize;
                if (cp != ' ' && cp != '\t')
                {
                    int gi = UiFontAtlases.Index(atlas, cp);
                    RL.GlyphInfo g = f.Glyphs[gi];
                    RL.Rectangle rec = f.Recs[gi];
                    float gx0 = atlas.isDefault ? pen + (adv - rec.Width * k) * 0.5f : pen + (g.OffsetX - pad) * k;
                    float gy0 = top - (g.OffsetY - pad) * k;
                    float gx1 = gx0 + (rec.Width + 2 * pad) * k, gy1 = gy0 - (rec.Height + 2 * pad) * k;
                    float u0 = (rec.X - pad) / atlas.texW, v0 = (rec.Y - pad) / atlas.texH;
                    float u1 = (rec.X + rec.Width + pad) / atlas.texW, v1 = (rec.Y + rec.Height + pad) / atlas.texH;
                    RL.Rlgl.CheckRenderBatchLimit(6);
                    Vert(m, gx0, gy0, u0, v0, cr, cg, cb, ca);
                    Vert(m, gx0, gy1, u0, v1, cr, cg, cb, ca);
                    Vert(m, gx1, gy1, u1, v1, cr, cg, cb, ca);
                    Vert(m, gx0, gy0, u0, v0, cr, cg, cb, ca);
                    Vert(m, gx1, gy1, u1, v1, cr, cg, cb, ca);
                    Vert(m, gx1, gy0, u1, v0, cr, cg, cb, ca);
                }
                pen += adv;
            }
        }
        RL.Rlgl.End();
        RL.Rlgl.SetTexture(0);
    }

    static void Vert(in System.Numerics.Matrix4x4 m, float lx, float ly, float u, float v, byte r, byte g, byte b, byte a)
    {
        RL.Rlgl.Color4ub(r, g, b, a);
        RL.Rlgl.TexCoord2f(u, v);
        RL.Rlgl.Vertex2f(lx * m.M11 + ly * m.M21 + m.M41, Y(lx * m.M12 + ly * m.M22 + m.M42));
    }
}
