using System;

namespace Skydrop.Engine;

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
/// A picture for an <see cref="Image"/>: a rectangle of a texture (in pixels from the texture's bottom-left,
/// as texture coordinates run) with an optional nine-slice border. Sprites are shared and never changed by
/// the widgets that show them.
/// </summary>
public sealed class Sprite
{
    public string name;
    public Texture texture { get; }
    /// <summary>The sprite's part of the texture, in pixels from the texture's bottom-left corner.</summary>
    public Rect rect { get; }
    public SpriteBorder border { get; }
    /// <summary>Texture pixels per canvas unit of a nine-slice border (1: a 20-pixel border is 20 units).</summary>
    public float pixelsPerUnit { get; }

    /// <summary>Texture coordinates of the rect: v0 at its bottom edge, v1 at its top.</summary>
    internal readonly float u0, v0, u1, v1;

    Sprite(string name, Texture texture, Rect rect, SpriteBorder border, float pixelsPerUnit)
    {
        this.name = name; this.texture = texture; this.rect = rect; this.border = border; this.pixelsPerUnit = pixelsPerUnit;
        u0 = rect.x / texture.width; u1 = rect.xMax / texture.width;
        v0 = rect.y / texture.height; v1 = rect.yMax / texture.height;
    }

    public static Sprite Create(Texture texture, Rect rect, SpriteBorder border = default, float pixelsPerUnit = 1f, string? name = null)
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
    public static Sprite Create(Texture texture, SpriteBorder border = default, string? name = null) =>
        Create(texture, new Rect(0, 0, texture.width, texture.height), border, 1f, name);

    public float width => rect.width;
    public float height => rect.height;
    public override string ToString() => $"Sprite '{name}' {rect.width}x{rect.height}";
}
