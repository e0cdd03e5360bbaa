/*
 * Keeps an image's pixels and sampling settings in main memory, with a version number that tells
 * when a GPU copy is out of date. A caller builds a Texture2D, writes pixels through the setters
 * or FillRect, then calls Apply; writes alone leave the version as it was. Filter and wrap changes
 * raise it at once, with no Apply. A RenderTexture has no pixels here, only a checked size and the
 * GPU object held in the base class. Color32 is the stored form of a pixel, and conversions from
 * Color go through its clamping and rounding.
 */
using System;

namespace Skydrop.Engine;

public enum FilterMode { Point, Bilinear, Trilinear }
public enum TextureWrapMode { Repeat, Clamp }

/// <summary>An image the GPU samples: made from pixels at run time, or a render target.</summary>
public abstract class Texture
{
    public string name = "Texture";
    public abstract int width { get; }
    public abstract int height { get; }
    FilterMode filter = FilterMode.Bilinear;
    TextureWrapMode wrap = TextureWrapMode.Repeat;
    /// <summary>
    /// Goes up by one on Apply and on a real change of filter or wrap mode. Code that compares it
    /// with a remembered value can skip textures that have not changed.
    /// </summary>
    internal int version = 1;
    /// <summary>The backend's GPU copy.</summary>
    [NotCloned] internal object? gpu;

    /// <summary>
    /// Setting the value it already has leaves the version alone, so code may assign the mode
    /// repeatedly without marking the texture as changed.
    /// </summary>
    public FilterMode filterMode { get => filter; set { if (filter != value) { filter = value; version++; } } }
    public TextureWrapMode wrapMode { get => wrap; set { if (wrap != value) { wrap = value; version++; } } }
}

/// <summary>
/// A texture built from pixels (row 0 at the bottom, as texture coordinates run). Edits take effect on
/// <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D : Texture
{
    readonly int w, h;
    readonly Color32[] pixels;
    public bool mipmaps;

    public Texture2D(int width, int height, bool mipmaps = true)
    {
        // Checked before the array is allocated. The upper limit also keeps width * height within
        // an int: 8192 x 8192 is 67,108,864 pixels.
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192)
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}x{height} is outside 1..8192");
        w = width; h = height; this.mipmaps = mipmaps;
        // A new array is all zero bytes, so an unpainted pixel is transparent black.
        pixels = new Color32[width * height];
    }

    public override int width => w;
    public override int height => h;

    public Color GetPixel(int x, int y) => pixels[Index(x, y)].ToColor();
    public void SetPixel(int x, int y, Color c) => pixels[Index(x, y)] = Color32.From(c);
    public void SetPixel32(int x, int y, Color32 c) => pixels[Index(x, y)] = c;
    public Color32 GetPixel32(int x, int y) => pixels[Index(x, y)];

    /// <summary>Bilinear sample at texture coordinates u, v (0..1, repeating).</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        // Pixel centres sit at half positions, hence the 0.5. With w = 4, u = 0.125 gives fx = 0,
        // exactly pixel 0, while u = 0 gives -0.5, an even blend of pixels 3 and 0. filterMode and
        // wrapMode play no part here.
        float fx = u * w - 0.5f, fy = v * h - 0.5f;
        // Floor rather than a plain cast, which would turn -0.5 into 0 and make the blend weight
        // negative.
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        Color a = Wrapped(x0, y0), b = Wrapped(x0 + 1, y0), c = Wrapped(x0, y0 + 1), d = Wrapped(x0 + 1, y0 + 1);
        return Color.Lerp(Color.Lerp(a, b, tx), Color.Lerp(c, d, tx), ty);
    }

    /// <summary>
    /// The remainder in C# keeps the sign of its left side, so h or w is added and the remainder
    /// taken again: for w = 4, x = -1 gives -1, then 3.
    /// </summary>
    Color Wrapped(int x, int y) => pixels[((y % h + h) % h) * w + (x % w + w) % w].ToColor();

    public Color[] GetPixels()
    {
        var o = new Color[pixels.Length];
        for (int i = 0; i < o.Length; i++) o[i] = pixels[i].ToColor();
        return o;
    }

    public void SetPixels(Color[] colors)
    {
        // The array must cover the whole texture, row by row from the bottom.
        if (colors.Length != pixels.Length) throw new ArgumentException($"Texture '{name}' has {pixels.Length} pixels, {colors.Length} given");
        for (int i = 0; i < colors.Length; i++) pixels[i] = Color32.From(colors[i]);
    }

    public void SetPixels32(Color32[] colors)
    {
        if (colors.Length != pixels.Length) throw new ArgumentException($"Texture '{name}' has {pixels.Length} pixels, {colors.Length} given");
        Array.Copy(colors, pixels, colors.Length);
    }

    /// <summary>Fills a rectangle of pixels with one colour (clipped to the texture).</summary>
    public void FillRect(int x, int y, int rw, int rh, Color c)
    {
        Color32 v = Color32.From(c);
        // x1 and y1 are exclusive. For x = -2 and rw = 5 columns 0 to 2 are filled; a rectangle
        // wholly outside, or of no size, writes nothing.
        int x1 = Math.Min(w, x + rw), y1 = Math.Min(h, y + rh);
        for (int yy = Math.Max(0, y); yy < y1; yy++)
            for (int xx = Math.Max(0, x); xx < x1; xx++) pixels[yy * w + xx] = v;
    }

    /// <summary>Sends the edited pixels to the GPU at the next draw.</summary>
    public void Apply() => version++;

    /// <summary>
    /// The live array, not a copy: writes to it change the texture and need Apply like others.
    /// </summary>
    internal Color32[] RawPixels => pixels;

    int Index(int x, int y)
    {
        // The cast to uint makes negatives huge, so one comparison covers both ends. x is tested
        // by itself because x = w would otherwise land on the first pixel of the next row.
        if ((uint)x >= (uint)w || (uint)y >= (uint)h) throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside texture '{name}' of {w}x{h}");
        return y * w + x;
    }
}

/// <summary>A texture cameras draw into (minimap views); the UI can show it.</summary>
public sealed class RenderTexture : Texture
{
    readonly int w, h;
    public int depth { get; }

    public RenderTexture(int width, int height, int depth = 24)
    {
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192)
            throw new ArgumentOutOfRangeException(nameof(width), $"Render texture size {width}x{height} is outside 1..8192");
        w = width; h = height; this.depth = depth;
        // Set through the property, so the version is already 2 when the constructor returns.
        wrapMode = TextureWrapMode.Clamp;
    }

    public override int width => w;
    public override int height => h;

    /// <summary>Frees the GPU copy now (it is also freed when the renderer shuts down).</summary>
    public void Release() => RenderWorld.Current?.Backend.Release(this);
}

/// <summary>An 8-bit-per-channel colour, as pixels are stored.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte r, g, b, a;
    public Color32(byte r, byte g, byte b, byte a) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static Color32 From(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
    public readonly Color ToColor() => new(r / 255f, g / 255f, b / 255f, a / 255f);
    /// <summary>
    /// Clamps, then rounds to nearest by adding 0.5 before the cast drops the fraction: 0.5 gives
    /// 128. A byte turned into a Color and back keeps its value.
    /// </summary>
    static byte ToByte(float v) => (byte)(v <= 0f ? 0 : v >= 1f ? 255 : (int)(v * 255f + 0.5f));

    public static implicit operator Color(Color32 c) => c.ToColor();
    /// <summary>
    /// Loses precision and clamps values outside 0..1, although no cast shows at the call.
    /// </summary>
    public static implicit operator Color32(Color c) => From(c);

    public readonly bool Equals(Color32 o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(Color32 x, Color32 y) => x.Equals(y);
    public static bool operator !=(Color32 x, Color32 y) => !x.Equals(y);
    public override readonly string ToString() => $"RGBA({r}, {g}, {b}, {a})";
}
