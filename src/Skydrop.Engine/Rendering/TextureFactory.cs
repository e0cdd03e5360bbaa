/*
 * Paints textures pixel by pixel on the CPU and calls Apply before handing them back, so the
 * caller gets one ready to use. Each call builds new textures and keeps no reference to them. The
 * irregular patterns come from Hash, a pure function of whole coordinates and a seed, so the same
 * arguments give the same picture. Fractal sums several layers of Value, which blends hashes at
 * lattice points and wraps the lattice so that opposite edges join. Facade also steps a random
 * state of its own, seeded from its argument, to choose the lit windows.
 */
using System;

namespace Skydrop.Engine;

/// <summary>Textures painted in code: noise, soft discs, building facades with windows, road markings, grass.</summary>
public static class TextureFactory
{
    public static Texture2D Solid(Color c, int size = 4)
    {
        // Made without mipmaps, since smaller levels of a single colour would look the same.
        var t = new Texture2D(size, size, false) { name = "Solid" };
        t.FillRect(0, 0, size, size, c);
        t.Apply();
        return t;
    }

    /// <summary>Grey fractal value noise, tiling seamlessly; <paramref name="scale"/> is the number of cells across.</summary>
    public static Texture2D Noise(int width = 128, int height = 128, float scale = 8f, int octaves = 4, int seed = 1)
    {
        var t = new Texture2D(width, height) { name = "Noise" };
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // u runs from 0 to just under 1; column width would be u = 1, which equals column
                // 0, so repeated copies join without a seam. Fractal cuts scale to a whole number:
                // 8.7 gives 8 cells.
                float v = Fractal((float)x / width, (float)y / height, scale, octaves, seed);
                t.SetPixel32(x, y, new Color32((byte)(v * 255), (byte)(v * 255), (byte)(v * 255), 255));
            }
        t.Apply();
        return t;
    }

    /// <summary>A white disc whose alpha fades to the edge: particles, blob shadows, glows.</summary>
    public static Texture2D SoftDisc(int size = 64, float hardness = 0f)
    {
        // Clamp keeps filtering at the border from mixing in the opposite edge.
        var t = new Texture2D(size, size) { name = "SoftDisc", wrapMode = TextureWrapMode.Clamp };
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Maps pixel centres to -1..1 around the middle of the texture, so d is 1 on the
                // disc's rim and above 1 in the corners.
                float dx = (x + 0.5f - r) / r, dy = (y + 0.5f - r) / r;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Mathf.Clamp01(1f - d);
                // Blends a smooth falloff with a hard-edged disc. At half the radius a = 0.5 stays
                // 0.5 with hardness 0 and becomes 1 with hardness 1.
                a = Mathf.Lerp(a * a * (3f - 2f * a), d < 1f ? 1f : 0f, hardness);
                // The colour stays white even where alpha is 0, so filtering across the rim brings
                // in no dark fringe.
                t.SetPixel32(x, y, new Color32(255, 255, 255, (byte)(a * 255)));
            }
        t.Apply();
        return t;
    }

    public static Texture2D Checker(int size, int cells, Color a, Color b)
    {
        var t = new Texture2D(size, size) { name = "Checker", filterMode = FilterMode.Point };
        // Whole pixels per cell, at least 1. A size that does not divide evenly leaves a narrower
        // last cell: 64 pixels and 10 cells give cells of 6 and an eleventh of 4.
        int cell = Math.Max(1, size / Math.Max(1, cells));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++) t.SetPixel(x, y, ((x / cell + y / cell) & 1) == 0 ? a : b);
        t.Apply();
        return t;
    }

    /// <summary>
    /// One storey-and-bay tile of a facade: wall with a window, frame and sill. Some windows are lit when
    /// <paramref name="litFraction"/> is above 0. Tile it with the material's "_MainTex" scale (floors × bays).
    /// </summary>
    public static Texture2D Facade(Color wall, Color glass, Color frame, int bays = 4, int floors = 4, float litFraction = 0f, int seed = 1, int tile = 32)
        => Facade(wall, glass, frame, out _, bays, floors, litFraction, seed, tile);

    /// <summary>The same facade and its emission map: white where a window is lit, black elsewhere (for night scenes).</summary>
    public static Texture2D Facade(Color wall, Color glass, Color frame, out Texture2D emissionMap, int bays = 4, int floors = 4, float litFraction = 0f, int seed = 1, int tile = 32)
    {
        int w = bays * tile, h = floors * tile;
        var t = new Texture2D(w, h) { name = "Facade" };
        var em = new Texture2D(w, h) { name = "Facade emission" };
        em.FillRect(0, 0, w, h, Color.black);
        // Multiplying spreads neighbouring seeds far apart, and adding 1 makes seed 0 start from
        // state 1.
        uint s = (uint)seed * 2654435761u + 1u;
        Color lit = new(1f, 0.86f, 0.55f);
        for (int fy = 0; fy < floors; fy++)
            for (int bx = 0; bx < bays; bx++)
            {
                int x0 = bx * tile, y0 = fy * tile;
                // wall with a little grain
                for (int y = 0; y < tile; y++)
                    for (int x = 0; x < tile; x++)
                    {
                        // Darkens the wall by at most 6 percent. The hash takes whole-texture
                        // coordinates, so the grain differs from tile to tile.
                        float g = 0.94f + 0.06f * Hash(x0 + x, y0 + y, seed);
                        t.SetPixel(x0 + x, y0 + y, new Color(wall.r * g, wall.g * g, wall.b * g, 1f));
                    }
                // Side and bottom margins of the window. For tile = 32 they are 6 and 8, so the
                // pane covers columns 6 to 25 and rows 8 to 25. The tile should be 12 or more for
                // the sill, which reaches 2 and 3 pixels beyond them, to stay inside its own tile.
                int mx = tile / 5, my = tile / 4;
                // One number is drawn per window, lit or not, so with the same seed a higher
                // litFraction keeps the lit windows and adds others.
                bool on = ParticleSystem.NextFloat(ref s) < litFraction;
                Color pane = on ? lit : glass;
                // Painted as a full rectangle one pixel larger than the pane on every side; the
                // pane then covers all but its rim, so this must come first.
                t.FillRect(x0 + mx - 1, y0 + my - 1, tile - 2 * mx + 2, tile - 2 * my + 4, frame);
                for (int y = y0 + my; y < y0 + tile - my + 2; y++)
                    for (int x = x0 + mx; x < x0 + tile - mx; x++)
                    {
                        // a vertical reflection gradient on dark glass
                        float k = on ? 1f : 0.75f + 0.35f * (float)(y - y0 - my) / (tile - 2 * my + 2);
                        // On dark glass k climbs from 0.75 at the bottom to nearly 1.1 at the top;
                        // anything above 1 is clamped when the pixel is stored.
                        t.SetPixel(x, y, new Color(pane.r * k, pane.g * k, pane.b * k, 1f));
                        if (on) em.SetPixel(x, y, Color.white);
                    }
                t.FillRect(x0 + tile / 2, y0 + my, 1, tile - 2 * my + 2, frame); // mullion
                t.FillRect(x0 + mx - 2, y0 + my - 3, tile - 2 * mx + 4, 2, Color.Lerp(frame, Color.white, 0.3f)); // sill
                // Blackens the mullion's column in the emission map too, so the bar stays dark in
                // front of a lit pane.
                if (on) em.FillRect(x0 + tile / 2, y0 + my, 1, tile - 2 * my + 2, Color.black);
            }
        t.Apply();
        em.Apply();
        emissionMap = em;
        return t;
    }

    /// <summary>Asphalt with a dashed centre line and solid edge lines along V (the road's length).</summary>
    public static Texture2D Road(int width = 64, int length = 128, Color? asphalt = null, Color? centreLine = null, Color? edgeLine = null, int seed = 3)
    {
        Color a = asphalt ?? new Color(0.20f, 0.21f, 0.23f);
        Color c = centreLine ?? new Color(0.95f, 0.80f, 0.20f);
        Color e = edgeLine ?? new Color(0.92f, 0.92f, 0.92f);
        var t = new Texture2D(width, length) { name = "Road" };
        for (int y = 0; y < length; y++)
            for (int x = 0; x < width; x++)
            {
                float g = 0.88f + 0.12f * Fractal((float)x / width, (float)y / length, 16f, 2, seed);
                t.SetPixel(x, y, new Color(a.r * g, a.g * g, a.b * g));
            }
        // Line width follows the texture's width. At 64 it is 2, with edge lines in columns 4 to 5
        // and 58 to 59, leaving four columns of asphalt outside each.
        int lw = Math.Max(1, width / 32);
        t.FillRect(lw * 2, 0, lw, length, e);
        t.FillRect(width - lw * 3, 0, lw, length, e);
        // Dashes fill half of each quarter: at length 128 they start at 0, 32, 64 and 96 and are
        // 16 long, so the rhythm carries on when the texture repeats. length must be at least 4
        // for the step to be above zero.
        for (int y = 0; y < length; y += length / 4) t.FillRect(width / 2 - lw / 2 - 1, y, lw + 1, length / 8, c);
        t.Apply();
        return t;
    }

    /// <summary>Zebra stripes across a road, for crossings.</summary>
    public static Texture2D Crossing(int size = 64, Color? stripe = null, Color? asphalt = null)
    {
        Color s = stripe ?? new Color(0.93f, 0.93f, 0.93f);
        Color a = asphalt ?? new Color(0.20f, 0.21f, 0.23f);
        var t = new Texture2D(size, size) { name = "Crossing" };
        // Eight stripes, the first one light, each size / 8 columns wide; size must be at least 8,
        // and a multiple of 8 keeps the stripes even.
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++) t.SetPixel(x, y, (x / (size / 8)) % 2 == 0 ? s : a);
        t.Apply();
        return t;
    }

    /// <summary>Mottled grass.</summary>
    public static Texture2D Grass(int size = 128, Color? light = null, Color? dark = null, int seed = 5)
    {
        Color l = light ?? new Color(0.42f, 0.66f, 0.27f);
        Color d = dark ?? new Color(0.22f, 0.45f, 0.16f);
        var t = new Texture2D(size, size) { name = "Grass" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float v = Fractal((float)x / size, (float)y / size, 12f, 4, seed);
                // Fine grain for each pixel over the broad patches. The offset 9 keeps its seed
                // apart from those of Fractal's layers, which are 31 apart.
                float blade = Hash(x, y, seed + 9) * 0.25f;
                // The sum can come close to 1.1, hence the clamp.
                t.SetPixel(x, y, Color.Lerp(d, l, Mathf.Clamp01(v * 0.85f + blade)));
            }
        t.Apply();
        return t;
    }

    /// <summary>Paving slabs for sidewalks and plazas.</summary>
    public static Texture2D Pavement(int size = 64, int slabs = 4, Color? stone = null, Color? joint = null, int seed = 7)
    {
        Color s = stone ?? new Color(0.68f, 0.67f, 0.64f);
        Color j = joint ?? new Color(0.45f, 0.44f, 0.42f);
        var t = new Texture2D(size, size) { name = "Pavement" };
        // At least 2, so that a slab keeps a pixel beside its joint.
        int cell = Math.Max(2, size / Math.Max(1, slabs));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Joints lie on the left column and bottom row of each slab; the next slab, or the
                // next copy of the texture, closes the other two sides.
                bool line = x % cell == 0 || y % cell == 0;
                // The first hash takes the slab's indices and gives the whole slab one shade; the
                // second varies by pixel.
                float g = 0.9f + 0.1f * Hash(x / cell, y / cell, seed) + 0.04f * Hash(x, y, seed + 1);
                t.SetPixel(x, y, line ? j : new Color(s.r * g, s.g * g, s.b * g));
            }
        t.Apply();
        return t;
    }

    /// <summary>A beam's core: bright along the middle (v = 0.5), fading to the edges, with streaks along U.</summary>
    public static Texture2D BeamStreak(int length = 128, int width = 32, int seed = 11)
    {
        var t = new Texture2D(length, width) { name = "BeamStreak", wrapMode = TextureWrapMode.Repeat };
        for (int y = 0; y < width; y++)
            for (int x = 0; x < length; x++)
            {
                float v = (y + 0.5f) / width * 2f - 1f;
                // A bell curve across the beam: 1 in the middle and about 0.22 halfway to the
                // edge.
                float core = MathF.Exp(-v * v * 6f);
                // Six cells on both axes of a longer than wide texture stretch the noise into
                // streaks: about 21 by 5 pixels at the default size. They dim the core by a
                // quarter at most.
                float streak = 0.75f + 0.25f * Fractal((float)x / length, (float)y / width, 6f, 2, seed);
                float a = Mathf.Clamp01(core * streak);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        t.Apply();
        return t;
    }

    /// <summary>A vertical gradient (bottom to top).</summary>
    public static Texture2D Gradient(Color bottom, Color top, int height = 64)
    {
        // Nothing varies across, so two columns are enough. Clamp keeps the top row from blending
        // into the bottom one.
        var t = new Texture2D(2, height) { name = "Gradient", wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < height; y++)
        {
            // Dividing by height - 1 gives the last row exactly the top colour, so height must be
            // at least 2.
            Color c = Color.Lerp(bottom, top, (float)y / (height - 1));
            t.SetPixel(0, y, c); t.SetPixel(1, y, c);
        }
        t.Apply();
        return t;
    }

    // ---- noise ----

    static float Hash(int x, int y, int seed)
    {
        // The products are meant to wrap around; unchecked keeps them from throwing in a build
        // that checks overflow.
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 144665);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            // Keeps 24 bits, as many as a float holds exactly, so the result is at least 0 and
            // strictly below 1.
            return (h & 0xFFFFFF) / 16777216f;
        }
    }

    /// <summary>Tileable value noise at (u, v) in 0..1 with <paramref name="cells"/> cells across, summed over octaves.</summary>
    public static float Fractal(float u, float v, float cells, int octaves, int seed)
    {
        float sum = 0f, amp = 0.5f, norm = 0f;
        // A whole number of cells is needed for the lattice to meet itself at u = 1.
        int period = Math.Max(1, (int)cells);
        for (int o = 0; o < Math.Max(1, octaves); o++)
        {
            // Each octave doubles the cells and halves the weight, and its own seed keeps the
            // layers from lining up.
            sum += amp * Value(u * period, v * period, period, seed + o * 31);
            norm += amp;
            amp *= 0.5f;
            period *= 2;
        }
        // Dividing by the summed weights, 0.9375 for four octaves, keeps the range at 0..1
        // whatever the number of octaves.
        return sum / norm;
    }

    static float Value(float x, float y, int period, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        // Eases both fractions so that the slope is zero at lattice lines; plain linear blending
        // would show creases there.
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
        // Brings the far corner back to the start: with period 8, x = 7.5 blends points 7 and 8,
        // and 8 becomes 0. Negative indices wrap as well.
        int Wrap(int i) => ((i % period) + period) % period;
        float a = Hash(Wrap(x0), Wrap(y0), seed), b = Hash(Wrap(x0 + 1), Wrap(y0), seed);
        float c = Hash(Wrap(x0), Wrap(y0 + 1), seed), d = Hash(Wrap(x0 + 1), Wrap(y0 + 1), seed);
        return Mathf.LerpUnclamped(Mathf.LerpUnclamped(a, b, fx), Mathf.LerpUnclamped(c, d, fx), fy);
    }
}
