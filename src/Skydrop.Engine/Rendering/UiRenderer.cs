using System;
using System.Collections.Generic;
using RL = Raylib_cs;

namespace Skydrop.Engine;

/// <summary>
/// Hooks the UI into the renderer's overlay pass. Holds no raylib state itself, so the headless host never
/// loads the drawing code.
/// </summary>
internal static class UiRenderer
{
    static readonly Action Draw = DrawOverlay;
    internal static bool usedGpu;

    public static void Attach() => RenderHooks.Overlay = Draw;

    public static void Detach()
    {
        if (RenderHooks.Overlay == Draw) RenderHooks.Overlay = null;
        if (!usedGpu) return;
        usedGpu = false;
        UiGpu.Release();
    }

    static void DrawOverlay()
    {
        EventSystem? es = EventSystem.Existing;
        if (es == null) return;
        UiMesh mesh = es.BuildMesh();
        if (mesh.batches.Count == 0) return;
        usedGpu = true;
        UiGpu.Draw(mesh);
    }
}

/// <summary>
/// Draws the frame's UI mesh with raylib. This is the one place where game screen space (origin bottom-left,
/// y up) becomes raylib's (origin top-left, y down). Texture coordinates need no flip: textures are uploaded
/// with their bottom row first, and render targets already lie that way. Textures come from the renderer's
/// GPU cache; only when the UI draws in a window without the renderer does it upload its own.
/// </summary>
internal static class UiGpu
{
    static readonly Dictionary<Texture2D, (RL.Texture2D tex, int version)> uploaded = new(ReferenceEqualityComparer.Instance);
    static readonly HashSet<Texture> warned = new(ReferenceEqualityComparer.Instance);

    public static void Release()
    {
        if (RL.Raylib.IsWindowReady())
        {
            foreach (var kv in uploaded) RL.Raylib.UnloadTexture(kv.Value.tex);
            UiFontAtlases.UnloadAll();
        }
        uploaded.Clear();
        warned.Clear();
    }

    /// <summary>Game screen y to raylib's.</summary>
    static float Y(float y) => Screen.height - y;

    static readonly UiBatchOrder batchOrder = new();
    static readonly Func<UiBatch, int> KeyOf = BatchKey;

    /// <summary>What a batch draws with: its texture (a text's font atlas) and its clipping.</summary>
    static int BatchKey(UiBatch b)
    {
        uint id = 0;
        if (b.kind == UiBatchKind.Text) { if (b.text != null && b.text.Layout().lines.Count > 0) id = TextAtlas(b).font.Texture.Id; }
        else if (Bind(b.texture, out RL.Texture2D tex)) id = tex.Id;
        return b.clipped ? HashCode.Combine(id, b.clip.x, b.clip.y, b.clip.width, b.clip.height) : (int)id;
    }

    public static void Draw(UiMesh mesh)
    {
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableBackfaceCulling();
        RL.Rlgl.DisableDepthTest();
        bool scissor = false;
        Rect clip = default;
        var verts = mesh.vertices;
        bool merge = RenderQuality.MergeUiBatches;
        if (merge) batchOrder.Compute(mesh, KeyOf);
        for (int oi = 0; oi < mesh.batches.Count; oi++)
        {
            UiBatch b = mesh.batches[merge ? batchOrder.Order[oi] : oi];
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
            if (!Bind(b.texture, out RL.Texture2D tex)) continue;
            // quads, as raylib's own shapes are batched: a mode change would drop the bound texture
            RL.Rlgl.SetTexture(tex.Id);
            RL.Rlgl.Begin((int)RL.DrawMode.Quads);
            for (int i = b.start; i < b.start + b.count; i += 4)
            {
                RL.Rlgl.CheckRenderBatchLimit(4);
                for (int k = 0; k < 4; k++)
                {
                    UiVertex v = verts[i + k];
                    RL.Rlgl.Color4ub(v.r, v.g, v.b, v.a);
                    RL.Rlgl.TexCoord2f(v.u, v.v);
                    RL.Rlgl.Vertex2f(v.x, Y(v.y));
                }
            }
            RL.Rlgl.End();
            RL.Rlgl.SetTexture(0);
        }
        if (scissor) RL.Raylib.EndScissorMode();
        RL.Rlgl.DrawRenderBatchActive();
        // back to raylib's 2D state: culling on (its default), depth test off (as EndMode3D leaves it)
        RL.Rlgl.EnableBackfaceCulling();
    }

    static bool Same(Rect a, Rect b) => a.x == b.x && a.y == b.y && a.width == b.width && a.height == b.height;

    static unsafe bool Bind(Texture? t, out RL.Texture2D tex)
    {
        tex = default;
        if (t == null) return false;
        // in the game's window the renderer owns every texture's GPU copy, render targets included
        if (RenderWorld.Current?.Backend is RaylibBackend rb)
        {
            tex = rb.Gpu.Get(t);
            return tex.Id != 0;
        }
        switch (t)
        {
            case Texture2D t2:
                {
                    if (uploaded.TryGetValue(t2, out var entry))
                    {
                        if (entry.version != t2.version)
                        {
                            fixed (Color32* p = t2.RawPixels) RL.Raylib.UpdateTexture(entry.tex, p);
                            Filter(entry.tex, t2);
                            uploaded[t2] = (entry.tex, t2.version);
                        }
                        tex = entry.tex;
                        return true;
                    }
                    fixed (Color32* p = t2.RawPixels)
                    {
                        var img = new RL.Image { Data = p, Width = t2.width, Height = t2.height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
                        tex = RL.Raylib.LoadTextureFromImage(img);
                    }
                    if (!RL.Raylib.IsTextureValid(tex)) { Log.Error($"Uploading UI texture '{t2.name}' ({t2.width}x{t2.height}) to the GPU failed"); return false; }
                    Filter(tex, t2);
                    uploaded[t2] = (tex, t2.version);
                    return true;
                }
            default:
                if (warned.Add(t)) Log.Warning($"The UI has nothing to show for texture '{t.name}' yet: no camera has drawn into it");
                return false;
        }
    }

    static void Filter(RL.Texture2D tex, Texture t)
    {
        RL.Raylib.SetTextureFilter(tex, t.filterMode == FilterMode.Point ? RL.TextureFilter.Point : RL.TextureFilter.Bilinear);
        RL.Raylib.SetTextureWrap(tex, t.wrapMode == TextureWrapMode.Clamp ? RL.TextureWrap.Clamp : RL.TextureWrap.Repeat);
    }

    /// <summary>The font atlas a text batch draws from: its style at about its size on screen.</summary>
    static UiFontAtlases.Atlas TextAtlas(in UiBatch b)
    {
        Text text = b.text!;
        TextLayout lay = text.Layout();
        var m = b.matrix;
        Camera? cam = b.camera;
        float scale;
        if (cam == null) scale = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        else
        {
            // on a world canvas the size on screen is how far one unit of the text's space reaches once projected
            TextLine l0 = lay.lines[0];
            scale = Vector2.Distance(UiMesh.Map(m, cam, l0.x, l0.top), UiMesh.Map(m, cam, l0.x, l0.top - lay.lineHeight)) / MathF.Max(lay.lineHeight, 1e-3f);
        }
        int style = (text.bold ? 1 : 0) | (text.fontStyle is FontStyle.Italic or FontStyle.BoldAndItalic ? 2 : 0);
        return UiFontAtlases.Get(style, lay.fontSize * scale);
    }

    static unsafe void DrawText(in UiBatch b)
    {
        Text text = b.text!;
        TextLayout lay = text.Layout();
        if (lay.lines.Count == 0) return;
        var m = b.matrix;
        Camera? cam = b.camera;
        UiFontAtlases.Atlas atlas = TextAtlas(b);
        RL.Font f = atlas.font;
        float k = lay.fontSize / (float)f.BaseSize;   // atlas pixels to local units
        float pad = f.GlyphPadding;
        // top of the glyphs' line box sits a little under the line top when the font's box is shorter than ours
        float boxShift = atlas.isDefault ? (lay.lineHeight - lay.fontSize) * 0.5f : 0f;
        byte cr = UiColor.ToByte(b.color.r), cg = UiColor.ToByte(b.color.g), cb = UiColor.ToByte(b.color.b), ca = UiColor.ToByte(b.color.a);
        string s = text.text;
        RL.Rlgl.SetTexture(f.Texture.Id);
        RL.Rlgl.Begin((int)RL.DrawMode.Quads);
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
                    RL.Rlgl.CheckRenderBatchLimit(4);
                    Vert(m, cam, gx0, gy0, u0, v0, cr, cg, cb, ca);
                    Vert(m, cam, gx0, gy1, u0, v1, cr, cg, cb, ca);
                    Vert(m, cam, gx1, gy1, u1, v1, cr, cg, cb, ca);
                    Vert(m, cam, gx1, gy0, u1, v0, cr, cg, cb, ca);
                }
                pen += adv;
            }
        }
        RL.Rlgl.End();
        RL.Rlgl.SetTexture(0);
    }

    static void Vert(in System.Numerics.Matrix4x4 m, Camera? cam, float lx, float ly, float u, float v, byte r, byte g, byte b, byte a)
    {
        Vector2 p = UiMesh.Map(m, cam, lx, ly);
        RL.Rlgl.Color4ub(r, g, b, a);
        RL.Rlgl.TexCoord2f(u, v);
        RL.Rlgl.Vertex2f(p.x, Y(p.y));
    }
}
