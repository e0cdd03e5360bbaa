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
    static readonly Action Prepare = PrepareOverlay;
    internal static bool usedGpu;

    public static void Attach()
    {
        RenderHooks.Overlay = Draw;
        RenderHooks.PrepareOverlay = Prepare;
    }

    public static void Detach()
    {
        if (RenderHooks.Overlay == Draw) RenderHooks.Overlay = null;
        if (RenderHooks.PrepareOverlay == Prepare) RenderHooks.PrepareOverlay = null;
        UiGpu.Discard();
        if (!usedGpu) return;
        usedGpu = false;
        UiGpu.Release();
    }

    /// <summary>Turns the UI as it stands into the quads to draw (done when the 3D frame it goes over was drawn).</summary>
    static void PrepareOverlay()
    {
        EventSystem? es = EventSystem.Existing;
        if (es == null) { UiGpu.Discard(); return; }
        UiMesh mesh = es.BuildMesh();
        usedGpu = true;
        UiGpu.Prepare(mesh);
    }

    /// <summary>Draws the prepared UI over the frame, preparing it first when nothing was prepared for this frame.</summary>
    static void DrawOverlay()
    {
        if (!UiGpu.Prepared || UiGpu.Stale) PrepareOverlay();
        UiGpu.Issue();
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

    /// <summary>One run of quads with one texture and one clip, as prepared.</summary>
    struct Run
    {
        public uint texture;
        public bool scissor;
        public int sx, sy, sw, sh;
        public int start, count;
    }

    static Run[] runs = new Run[64];
    static int runCount;
    static UiVertex[] quads = new UiVertex[4096];
    static int quadVertices;
    static int preparedReleases;

    /// <summary>Whether a prepared UI is waiting to be drawn.</summary>
    public static bool Prepared { get; private set; }

    /// <summary>Whether a texture the prepared UI draws with may have been freed since it was prepared.</summary>
    public static bool Stale => Prepared && RenderWorld.Current?.Backend is RaylibBackend rb && rb.Gpu.Releases != preparedReleases;

    /// <summary>Forgets a prepared UI that will not be drawn.</summary>
    public static void Discard() { Prepared = false; runCount = 0; quadVertices = 0; }

    /// <summary>
    /// Turns the frame's UI mesh into runs of screen quads in raylib's space, in drawing order, with the textures
    /// bound (uploaded when new) and the texts' glyphs laid out: the CPU's share of drawing the UI, done apart from
    /// handing the quads to the driver so it can run while the driver's threads still draw the 3D frame.
    /// </summary>
    public static void Prepare(UiMesh mesh)
    {
        Discard();
        var verts = mesh.vertices;
        bool merge = RenderQuality.MergeUiBatches;
        if (merge && mesh.batches.Count > 0) batchOrder.Compute(mesh, KeyOf);
        for (int oi = 0; oi < mesh.batches.Count; oi++)
        {
            UiBatch b = mesh.batches[merge ? batchOrder.Order[oi] : oi];
            var run = new Run { start = quadVertices };
            if (b.clipped)
            {
                run.scissor = true;
                run.sx = (int)MathF.Floor(b.clip.xMin);
                run.sy = (int)MathF.Floor(Y(b.clip.yMax));
                run.sw = Math.Max(0, (int)MathF.Ceiling(b.clip.width));
                run.sh = Math.Max(0, (int)MathF.Ceiling(b.clip.height));
            }
            if (b.kind == UiBatchKind.Text)
            {
                if (!PrepareText(b, ref run)) continue;
            }
            else
            {
                if (!Bind(b.texture, out RL.Texture2D tex)) continue;
                run.texture = tex.Id;
                Reserve(b.count);
                for (int i = b.start; i < b.start + b.count; i++)
                {
                    UiVertex v = verts[i];
                    v.y = Y(v.y);
                    quads[quadVertices++] = v;
                }
            }
            run.count = quadVertices - run.start;
            if (run.count == 0) continue;
            if (runCount == runs.Length) Array.Resize(ref runs, runs.Length * 2);
            runs[runCount++] = run;
        }
        preparedReleases = RenderWorld.Current?.Backend is RaylibBackend rb ? rb.Gpu.Releases : 0;
        Prepared = true;
    }

    static void Reserve(int more)
    {
        if (quadVertices + more <= quads.Length) return;
        Array.Resize(ref quads, Math.Max(quads.Length * 2, quadVertices + more));
    }

    /// <summary>Hands the prepared quads to the driver, over whatever the frame holds.</summary>
    public static void Issue()
    {
        if (!Prepared) return;
        Prepared = false;
        if (runCount == 0) return;
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableBackfaceCulling();
        RL.Rlgl.DisableDepthTest();
        bool scissor = false;
        int sx = 0, sy = 0, sw = 0, sh = 0;
        for (int ri = 0; ri < runCount; ri++)
        {
            ref Run r = ref runs[ri];
            if (r.scissor != scissor || r.scissor && (r.sx != sx || r.sy != sy || r.sw != sw || r.sh != sh))
            {
                if (scissor) RL.Raylib.EndScissorMode();
                scissor = r.scissor; sx = r.sx; sy = r.sy; sw = r.sw; sh = r.sh;
                if (scissor) RL.Raylib.BeginScissorMode(sx, sy, sw, sh);
            }
            // quads, as raylib's own shapes are batched: a mode change would drop the bound texture
            RL.Rlgl.SetTexture(r.texture);
            RL.Rlgl.Begin((int)RL.DrawMode.Quads);
            for (int i = r.start; i < r.start + r.count; i += 4)
            {
                RL.Rlgl.CheckRenderBatchLimit(4);
                for (int k = 0; k < 4; k++)
                {
                    ref UiVertex v = ref quads[i + k];
                    RL.Rlgl.Color4ub(v.r, v.g, v.b, v.a);
                    RL.Rlgl.TexCoord2f(v.u, v.v);
                    RL.Rlgl.Vertex2f(v.x, v.y);
                }
            }
            RL.Rlgl.End();
            RL.Rlgl.SetTexture(0);
        }
        if (scissor) RL.Raylib.EndScissorMode();
        RL.Rlgl.DrawRenderBatchActive();
        // back to raylib's 2D state: culling on (its default), depth test off (as EndMode3D leaves it)
        RL.Rlgl.EnableBackfaceCulling();
        runCount = 0;
        quadVertices = 0;
    }

    /// <summary>Draws the frame's UI mesh at once.</summary>
    public static void Draw(UiMesh mesh)
    {
        Prepare(mesh);
        Issue();
    }

    static bool Same(Rect a, Rect b) => a.x == b.x && a.y == b.y && a.width == b.width && a.height == b.height;

    static unsafe bool Bind(Texture? t, out RL.Texture2D tex)
    {
        tex = default;
        if (t == null) return false;
        // in the game's window the renderer owns every texture's GPU copy, render targets included
        if (RenderWorld.Current?.Backend is RaylibBackend rb)
        {
            tex = t is RenderTexture rt ? rb.Gpu.UiView(rt) : rb.Gpu.Get(t);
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

    /// <summary>A text batch's glyph quads into the prepared run (false when it shows nothing).</summary>
    static unsafe bool PrepareText(in UiBatch b, ref Run run)
    {
        Text text = b.text!;
        TextLayout lay = text.Layout();
        if (lay.lines.Count == 0) return false;
        var m = b.matrix;
        Camera? cam = b.camera;
        UiFontAtlases.Atlas atlas = TextAtlas(b);
        RL.Font f = atlas.font;
        run.texture = f.Texture.Id;
        float k = lay.fontSize / (float)f.BaseSize;   // atlas pixels to local units
        float pad = f.GlyphPadding;
        // top of the glyphs' line box sits a little under the line top when the font's box is shorter than ours
        float boxShift = atlas.isDefault ? (lay.lineHeight - lay.fontSize) * 0.5f : 0f;
        byte cr = UiColor.ToByte(b.color.r), cg = UiColor.ToByte(b.color.g), cb = UiColor.ToByte(b.color.b), ca = UiColor.ToByte(b.color.a);
        string s = text.text;
        for (int li = 0; li < lay.lines.Count; li++)
        {
            TextLine line = lay.lines[li];
            float pen = line.x + b.offset.x;
            float top = line.top + b.offset.y - boxShift;
            int end = Math.Min(s.Length, line.start + line.length);
            Reserve(4 * Math.Max(0, end - line.start));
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
                    Vert(m, cam, gx0, gy0, u0, v0, cr, cg, cb, ca);
                    Vert(m, cam, gx0, gy1, u0, v1, cr, cg, cb, ca);
                    Vert(m, cam, gx1, gy1, u1, v1, cr, cg, cb, ca);
                    Vert(m, cam, gx1, gy0, u1, v0, cr, cg, cb, ca);
                }
                pen += adv;
            }
        }
        return true;
    }

    static void Vert(in System.Numerics.Matrix4x4 m, Camera? cam, float lx, float ly, float u, float v, byte r, byte g, byte b, byte a)
    {
        Vector2 p = UiMesh.Map(m, cam, lx, ly);
        quads[quadVertices++] = new UiVertex { x = p.x, y = Y(p.y), u = u, v = v, r = r, g = g, b = b, a = a };
    }
}
