/*
 * Turns a style index and a codepoint into what UI text needs: a font file, an advance width and a
 * glyph in a GPU atlas. UiFontFiles resolves the four face paths once, and both UiFontMetrics and
 * UiFontAtlases ask it for their file. The metrics are unit-less advances, scaled by the caller's
 * font size, while the atlases hold pixels for one size bucket each. Both load the same
 * Codepoints, and both use '?' for a character outside that set when the font has it. Results are
 * cached on first request; only the atlases are ever dropped, through UnloadAll.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using RL = Raylib_cs;

namespace Skydrop.Engine;

/// <summary>Finds the system sans (DejaVu Sans through fontconfig) in its regular, bold, italic and bold italic faces.</summary>
internal static class UiFontFiles
{
    /// <summary>
    /// Null until the first request. Afterwards it holds four slots, whose entries may be null, so
    /// a failed search is not repeated.
    /// </summary>
    static string?[]? files;
    static readonly object Gate = new();

    /// <summary>The face file for a style index (1 = bold, 2 = italic), or null when none was found.</summary>
    public static string? For(int style)
    {
        lock (Gate)
        {
            files ??= Find();
            // A missing bold italic (3) tries bold (1), then regular (0); a missing italic (2)
            // goes straight to regular, since 2 & 1 is 0. The mask keeps any index within the four
            // slots.
            return files[style & 3] ?? files[style & 1] ?? files[0];
        }
    }

    static string?[] Find()
    {
        string?[] found = new string?[4];
        string[] queries = { "sans", "sans:bold", "sans:italic", "sans:bold:italic" };
        string[] fallbacks = { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "DejaVuSans-Oblique.ttf", "DejaVuSans-BoldOblique.ttf" };
        string[] folders = { "/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/TTF", "/usr/share/fonts/dejavu", "/usr/share/fonts/dejavu-sans-fonts", "/usr/local/share/fonts" };
        for (int i = 0; i < 4; i++)
        {
            // Regular must be looked up first, because the later styles are compared with
            // found[0].
            string? f = FcMatch(queries[i]);
            // fontconfig answers with the regular face when a style is missing; keep only a real match
            if (f != null && i > 0 && f == found[0]) f = null;
            // Reached when fc-match is absent, fails or only repeats the regular face. The first
            // folder holding the file wins.
            if (f == null)
                foreach (string dir in folders)
                {
                    string p = Path.Combine(dir, fallbacks[i]);
                    if (File.Exists(p)) { f = p; break; }
                }
            found[i] = f;
        }
        if (found[0] == null) Log.Warning("No system sans font found (fc-match sans, /usr/share/fonts); the UI uses raylib's built-in font");
        return found;
    }

    static string? FcMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using Process? p = Process.Start(psi);
            if (p == null) return null;
            // Output is read to its end before waiting, so the process cannot stall on a full
            // output pipe.
            string output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            if (p.ExitCode != 0 || output.Length == 0) return null;
            string ext = Path.GetExtension(output).ToLowerInvariant();
            // Other formats, such as .ttc collections, count as no match and leave the search to
            // the fixed folders.
            return (ext is ".ttf" or ".otf") && File.Exists(output) ? output : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }
}

/// <summary>
/// Glyph advances of the UI font per unit of font size, read from the font file on the CPU (no window
/// needed), so layout is the same headless and on screen.
/// </summary>
internal static class UiFontMetrics
{
    /// <summary>The line box (ascent plus descent) per unit of font size; DejaVu Sans's own.</summary>
    public const float LineHeight = 1.164f;
    /// <summary>Glyph width per unit of size when no font file can be read.</summary>
    public const float FallbackAdvance = 0.6f;
    /// <summary>Base size the advances are measured at.</summary>
    const int MeasureSize = 64;

    sealed class Table
    {
        /// <summary>
        /// Indexed directly by codepoint; 0 means no advance was recorded.
        /// </summary>
        public readonly float[] latin = new float[256];
        public readonly Dictionary<int, float> other = new();
        public float missing = FallbackAdvance;
    }

    /// <summary>
    /// Slot 0 is regular and slot 1 bold. Italic has no slot, so italic text is laid out with the
    /// upright advances.
    /// </summary>
    static readonly Table?[] tables = new Table?[2];
    static readonly object Gate = new();

    /// <summary>The characters loaded into the UI font: Latin-1 and the symbols HUDs use.</summary>
    internal static readonly int[] Codepoints = BuildCodepoints();

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        int[] extra = { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193,
                        0x2605, 0x2606, 0x25B6, 0x25C0, 0x2713, 0x2715, 0x2716, 0x2764, 0x00D7, 0x221E, 0x2212 };
        // The Contains check keeps codepoints unique: 0x00D7 is already in the 160 to 255 range,
        // so 24 of the 25 extras are added, 215 codepoints in all.
        foreach (int e in extra) if (!list.Contains(e)) list.Add(e);
        return list.ToArray();
    }

    public static float Advance(int codepoint, bool bold)
    {
        Table t = tables[bold ? 1 : 0] ?? Load(bold ? 1 : 0);
        // The unsigned cast sends negative values to the dictionary, away from the array. A zero
        // advance becomes the missing width, so a tab is as wide as '?'; only codepoint 0 may stay
        // zero wide.
        if ((uint)codepoint < 256u) { float a = t.latin[codepoint]; return a > 0f || codepoint == 0 ? a : t.missing; }
        return t.other.TryGetValue(codepoint, out float v) ? v : t.missing;
    }

    static Table Load(int style)
    {
        lock (Gate)
        {
            // Checked again under the lock, because another thread may have loaded this style
            // after Advance saw null.
            if (tables[style] != null) return tables[style]!;
            var t = new Table();
            string? file = UiFontFiles.For(style);
            bool ok = false;
            if (file != null)
            {
                try { ok = Measure(file, t); }
                catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"UI font metrics from {file} could not be read ({ex.GetType().Name}: {ex.Message}); text is measured with a fixed width");
                }
            }
            if (!ok)
            {
                // Without a readable font each of these is 0.6 wide, 12 units at size 20, and a
                // space is 0.6 * 0.55 = 0.33. Codepoints below 32 stay 0 and resolve to the
                // missing width.
                for (int c = 32; c < 256; c++) t.latin[c] = FallbackAdvance;
                t.latin[' '] = FallbackAdvance * 0.55f;
            }
            // Stored only once filled, since Advance reads this slot without taking the lock.
            tables[style] = t;
            return t;
        }
    }

    static unsafe bool Measure(string file, Table t)
    {
        byte[] data = File.ReadAllBytes(file);
        int[] cps = Codepoints;
        RL.GlyphInfo* glyphs;
        // Both arrays stay pinned during the native call, so the garbage collector cannot move
        // them while raylib reads them.
        fixed (byte* d = data)
        fixed (int* c = cps)
            glyphs = RL.Raylib.LoadFontData(d, data.Length, MeasureSize, c, cps.Length, RL.FontType.Default);
        if (glyphs == null) return false;
        try
        {
            for (int i = 0; i < cps.Length; i++)
            {
                // AdvanceX is in whole pixels at size 64, so 38 becomes 0.59375. The cast prevents
                // integer division.
                float adv = glyphs[i].AdvanceX / (float)MeasureSize;
                int cp = glyphs[i].Value;
                if ((uint)cp < 256u) t.latin[cp] = adv; else t.other[cp] = adv;
            }
            t.missing = t.latin['?'] > 0f ? t.latin['?'] : FallbackAdvance;
        }
        finally { RL.Raylib.UnloadFontData(glyphs, cps.Length); }
        return true;
    }
}

/// <summary>The UI font's glyph atlases on the GPU, one per style and size bucket, loaded on first use.</summary>
internal static class UiFontAtlases
{
    /// <summary>
    /// Must stay ascending, because Get takes the first entry that is large enough.
    /// </summary>
    static readonly int[] Sizes = { 16, 24, 32, 48, 64, 96, 128 };
    internal sealed class Atlas
    {
        public RL.Font font;
        /// <summary>
        /// True only for a font loaded from a file, which UnloadAll must free; raylib's built-in
        /// font is left alone.
        /// </summary>
        public bool own;
        public int[] latin = new int[256];
        public readonly Dictionary<int, int> other = new();
        public int missing;
        public float texW, texH;
        public bool isDefault;
    }

    static readonly Dictionary<int, Atlas> loaded = new();
    static bool warnedDefault;

    /// <summary>The atlas for a style drawn at about <paramref name="pixelSize"/> pixels.</summary>
    public static Atlas Get(int style, float pixelSize)
    {
        // Rounds up so glyphs are shrunk when drawn: 20 pixels uses 24. Anything over 128 uses the
        // 128 atlas enlarged.
        int size = Sizes[^1];
        foreach (int s in Sizes) if (s >= pixelSize) { size = s; break; }
        // Sizes stay below 1000, so keys cannot collide: bold italic at 48 is 3048.
        int key = (style & 3) * 1000 + size;
        if (loaded.TryGetValue(key, out Atlas? a)) return a;
        a = Load(style, size);
        loaded[key] = a;
        return a;
    }

    static unsafe Atlas Load(int style, int size)
    {
        var a = new Atlas();
        string? file = UiFontFiles.For(style);
        RL.Font f = default;
        if (file != null)
        {
            int[] cps = UiFontMetrics.Codepoints;
            f = RL.Raylib.LoadFontEx(file, size, cps, cps.Length);
        }
        if (file == null || !RL.Raylib.IsFontValid(f) || f.GlyphCount == 0)
        {
            // Logged once for all styles and sizes, and not again after UnloadAll.
            if (!warnedDefault) { Log.Warning($"UI font {(file ?? "(none)")} did not load; drawing text with raylib's built-in font"); warnedDefault = true; }
            f = RL.Raylib.GetFontDefault();
            a.isDefault = true;
        }
        else
        {
            a.own = true;
            RL.Raylib.SetTextureFilter(f.Texture, RL.TextureFilter.Bilinear);
        }
        a.font = f;
        a.texW = f.Texture.Width; a.texH = f.Texture.Height;
        // Glyph index 0 is valid, so -1 marks an absent character.
        Array.Fill(a.latin, -1);
        for (int i = 0; i < f.GlyphCount; i++)
        {
            int cp = f.Glyphs[i].Value;
            if ((uint)cp < 256u) a.latin[cp] = i; else a.other[cp] = i;
        }
        a.missing = a.latin['?'] >= 0 ? a.latin['?'] : 0;
        return a;
    }

    /// <summary>
    /// Maps a codepoint to its position in the font's Glyphs and Recs, using the '?' glyph, or
    /// glyph 0 without one, for characters the atlas lacks.
    /// </summary>
    public static int Index(Atlas a, int cp)
    {
        if ((uint)cp < 256u) { int i = a.latin[cp]; return i >= 0 ? i : a.missing; }
        return a.other.TryGetValue(cp, out int j) ? j : a.missing;
    }

    /// <summary>
    /// Needs the graphics context still alive, so UiGpu.Release calls it only while the window is
    /// ready. Clearing the cache makes the next Get load afresh instead of returning a freed font.
    /// </summary>
    public static void UnloadAll()
    {
        foreach (Atlas a in loaded.Values) if (a.own) RL.Raylib.UnloadFont(a.font);
        loaded.Clear();
    }
}
