using System;

namespace Skydrop.Engine;

/// <summary>
/// Anything the UI can draw as a picture: the UI's own pixel textures, and the renderer's textures and render
/// targets. The drawing layer knows how to bind each kind.
/// </summary>
public interface ITexture
{
    int width { get; }
    int height { get; }
}

/// <summary>
/// A texture made from pixels in code (rows from the top, RGBA bytes). Change pixels, then
/// <see cref="Apply"/>; the GPU copy is made or refreshed the next time it is drawn. Works with no window.
/// </summary>
public sealed class UiTexture : ITexture
{
    readonly byte[] pixels;
    public int width { get; }
    public int height { get; }
    public string name;
    /// <summary>Smooth (bilinear) sampling; false for crisp pixel art.</summary>
    public bool smooth = true;
    /// <summary>Moves on each <see cref="Apply"/>, so the drawing layer knows to upload again.</summary>
    internal int version = 1;
    /// <summary>The drawing layer's GPU copy (owned by Rendering).</summary>
    [NotCloned] internal object? gpu;

    public UiTexture(int width, int height, string name = "texture")
    {
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192)
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture '{name}' size {width}x{height} must be 1..8192 on each side");
        this.width = width; this.height = height; this.name = name;
        pixels = new byte[width * height * 4];
    }

    /// <summary>RGBA bytes, rows from the top.</summary>
    public byte[] rawPixels => pixels;

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside texture '{name}' of {width}x{height}");
        int i = (y * width + x) * 4;
        pixels[i] = ToByte(c.r); pixels[i + 1] = ToByte(c.g); pixels[i + 2] = ToByte(c.b); pixels[i + 3] = ToByte(c.a);
    }

    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside texture '{name}' of {width}x{height}");
        int i = (y * width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void Fill(Color c)
    {
        byte r = ToByte(c.r), g = ToByte(c.g), b = ToByte(c.b), a = ToByte(c.a);
        for (int i = 0; i < pixels.Length; i += 4) { pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = a; }
    }

    /// <summary>Marks the pixels changed; the GPU copy is refreshed before the next draw.</summary>
    public void Apply() => version++;

    internal static byte ToByte(float v) => (byte)(Mathf.Clamp01(v) * 255f + 0.5f);
    public override string ToString() => $"UiTexture '{name}' {width}x{height}";
}

/// <summary>Insets of a nine-slice sprite in texture pixels; the corners keep their size when stretched.</summary>
public struct SpriteBorder
{
    public float left, bottom, right, top;
    public SpriteBorder(float left, float bottom, float right, float top) { this.left = left; this.bottom = bottom; this.right = right; this.top = top; }
    public SpriteBorder(float all) { left = bottom = right = top = all; }
    public readonly bool IsZero => left == 0 && bottom == 0 && right == 0 && top == 0;
    public override readonly string ToString() => $"(l:{left}, b:{bottom}, r:{right}, t:{top})";
}

/// <summary>
/// A picture for an <see cref="Image"/>: a rectangle of a texture (in pixels, origin top-left) with an
/// optional nine-slice border. Sprites are shared and never changed by the widgets that show them.
/// </summary>
public sealed class Sprite
{
    public string name;
    public ITexture texture { get; }
    /// <summary>The sprite's part of the texture, in pixels from the texture's top-left corner.</summary>
    public Rect rect { get; }
    public SpriteBorder border { get; }
    /// <summary>Texture pixels per canvas unit of a nine-slice border (1: a 20-pixel border is 20 units).</summary>
    public float pixelsPerUnit { get; }

    internal readonly float u0, v0, u1, v1;

    Sprite(string name, ITexture texture, Rect rect, SpriteBorder border, float pixelsPerUnit)
    {
        this.name = name; this.texture = texture; this.rect = rect; this.border = border; this.pixelsPerUnit = pixelsPerUnit;
        u0 = rect.x / texture.width; u1 = rect.xMax / texture.width;
        v0 = rect.y / texture.height; v1 = rect.yMax / texture.height;
    }

    public static Sprite Create(ITexture texture, Rect rect, SpriteBorder border = default, float pixelsPerUnit = 1f, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        string n = name ?? "sprite";
        if (rect.width <= 0 || rect.height <= 0 || rect.x < 0 || rect.y < 0 || rect.xMax > texture.width + 1e-3f || rect.yMax > texture.height + 1e-3f)
            throw new ArgumentException($"Sprite '{n}' rect {rect} does not fit its {texture.width}x{texture.height} texture");
        if (border.left < 0 || border.right < 0 || border.top < 0 || border.bottom < 0 || border.left + border.right > rect.width + 1e-3f || border.top + border.bottom > rect.height + 1e-3f)
            throw new ArgumentException($"Sprite '{n}' border {border} does not fit its {rect.width}x{rect.height} rect");
        if (!(pixelsPerUnit > 0f)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), $"Sprite '{n}' needs pixels per unit above 0");
        return new Sprite(n, texture, rect, border, pixelsPerUnit);
    }

    /// <summary>The whole texture as one sprite.</summary>
    public static Sprite Create(ITexture texture, SpriteBorder border = default, string? name = null) =>
        Create(texture, new Rect(0, 0, texture.width, texture.height), border, 1f, name);

    public float width => rect.width;
    public float height => rect.height;
    public override string ToString() => $"Sprite '{name}' {rect.width}x{rect.height}";
}
