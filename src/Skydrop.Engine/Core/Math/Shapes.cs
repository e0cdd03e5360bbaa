/*
 * Small value types for spatial tests: boxes, rectangles, rays and layer bit masks. A box is
 * stored as centre and half-size, with its corners and full size worked out on each read, so
 * growing it goes through SetMinMax, which turns two corners back into that form. Edges differ by
 * type: boxes include their faces, while rectangles leave out the right and top edges.
 */
using System;

namespace Skydrop.Engine;

/// <summary>An axis-aligned box in world space.</summary>
public struct Bounds
{
    public Vector3 center;
    public Vector3 extents;
    public Bounds(Vector3 center, Vector3 size) { this.center = center; extents = size * 0.5f; }
    public Vector3 size { readonly get => extents * 2f; set => extents = value * 0.5f; }
    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;
    /// <summary>
    /// Corners (0,0,0) and (4,2,2) give extents (2,1,1) and centre (2,1,1). Expects min &lt;= max
    /// on each axis; swapped corners give negative extents, which Contains can't match.
    /// </summary>
    public void SetMinMax(Vector3 min, Vector3 max) { extents = (max - min) * 0.5f; center = min + extents; }
    /// <summary>
    /// Grows the box just enough to take in p and doesn't shrink it. A default box is a point at
    /// the world origin, so the origin stays inside as it grows.
    /// </summary>
    public void Encapsulate(Vector3 p) => SetMinMax(Vector3.Min(min, p), Vector3.Max(max, p));
    public void Encapsulate(Bounds b) { Encapsulate(b.min); Encapsulate(b.max); }
    public readonly bool Contains(Vector3 p) =>
        p.x >= center.x - extents.x && p.x <= center.x + extents.x &&
        p.y >= center.y - extents.y && p.y <= center.y + extents.y &&
        p.z >= center.z - extents.z && p.z <= center.z + extents.z;
    /// <summary>
    /// Overlap needs the gap between centres to be no more than the two half-sizes together on all
    /// three axes; touching faces count.
    /// </summary>
    public readonly bool Intersects(Bounds o) =>
        MathF.Abs(center.x - o.center.x) <= extents.x + o.extents.x &&
        MathF.Abs(center.y - o.center.y) <= extents.y + o.extents.y &&
        MathF.Abs(center.z - o.center.z) <= extents.z + o.extents.z;
    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Min(Vector3.Max(p, min), max);
    public override readonly string ToString() => $"Center: {center}, Extents: {extents}";
}

/// <summary>A 2D rectangle. In screen and UI space the origin is at the bottom-left and y grows upward.</summary>
public struct Rect
{
    public float x, y, width, height;
    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }
    public readonly float xMin => x;
    public readonly float yMin => y;
    public readonly float xMax => x + width;
    public readonly float yMax => y + height;
    public readonly Vector2 center => new(x + width / 2f, y + height / 2f);
    public readonly Vector2 size => new(width, height);
    public readonly bool Contains(Vector2 p) => p.x >= x && p.x < x + width && p.y >= y && p.y < y + height;
    public override readonly string ToString() => $"(x:{x:F1}, y:{y:F1}, w:{width:F1}, h:{height:F1})";
}

public struct Ray
{
    public Vector3 origin;
    Vector3 _direction;
    /// <summary>
    /// Kept at unit length so GetPoint's distance is in world units; a direction too short to
    /// normalize becomes zero.
    /// </summary>
    public Ray(Vector3 origin, Vector3 direction) { this.origin = origin; _direction = direction.normalized; }
    public Vector3 direction { readonly get => _direction; set => _direction = value.normalized; }
    public readonly Vector3 GetPoint(float distance) => origin + _direction * distance;
}

/// <summary>A layer mask: bit n set means layer n is included.</summary>
public struct LayerMask
{
    public int value;
    public LayerMask(int value) { this.value = value; }
    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);
    public const int Everything = ~0;
    /// <summary>
    /// Mask 6 (bits 1 and 2) contains layer 2 but not layer 0. Layers run 0..31: C# shifts by the
    /// low five bits, so 32 would test layer 0.
    /// </summary>
    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}
