/*
 * Two-component float vector with the arithmetic, interpolation and angle helpers that 2D code
 * needs. Values are plain copies: apart from Set, the indexer and direct field writes, operations
 * return a new vector. There are two kinds of equality: the operators accept a tiny distance,
 * while Equals and the hash code work on exact components.
 */
using System;
using System.Globalization;

namespace Skydrop.Engine;

public struct Vector2 : IEquatable<Vector2>
{
    public float x, y;
    public Vector2(float x, float y) { this.x = x; this.y = y; }

    public static Vector2 zero => default;
    public static Vector2 one => new(1, 1);
    public static Vector2 up => new(0, 1);
    public static Vector2 down => new(0, -1);
    public static Vector2 right => new(1, 0);
    public static Vector2 left => new(-1, 0);

    public float this[int i]
    {
        readonly get => i switch { 0 => x, 1 => y, _ => throw new ArgumentOutOfRangeException(nameof(i), $"Vector2 index {i}") };
        set { if (i == 0) x = value; else if (i == 1) y = value; else throw new ArgumentOutOfRangeException(nameof(i), $"Vector2 index {i}"); }
    }

    public readonly float sqrMagnitude => x * x + y * y;
    public readonly float magnitude => MathF.Sqrt(x * x + y * y);
    /// <summary>
    /// Lengths of 1e-5 or less give zero, which avoids dividing by zero or blowing up rounding
    /// noise.
    /// </summary>
    public readonly Vector2 normalized { get { float m = magnitude; return m > 1e-5f ? new Vector2(x / m, y / m) : zero; } }
    public void Set(float nx, float ny) { x = nx; y = ny; }

    public static Vector2 operator +(Vector2 a, Vector2 b) => new(a.x + b.x, a.y + b.y);
    public static Vector2 operator -(Vector2 a, Vector2 b) => new(a.x - b.x, a.y - b.y);
    public static Vector2 operator -(Vector2 a) => new(-a.x, -a.y);
    public static Vector2 operator *(Vector2 a, float d) => new(a.x * d, a.y * d);
    public static Vector2 operator *(float d, Vector2 a) => new(a.x * d, a.y * d);
    public static Vector2 operator /(Vector2 a, float d) => new(a.x / d, a.y / d);
    /// <summary>
    /// True when the points are less than 1e-5 apart, so vectors that are == can still differ under
    /// Equals and land apart in a dictionary.
    /// </summary>
    public static bool operator ==(Vector2 a, Vector2 b) => (a - b).sqrMagnitude < 1e-10f;
    public static bool operator !=(Vector2 a, Vector2 b) => !(a == b);

    public static float Dot(Vector2 a, Vector2 b) => a.x * b.x + a.y * b.y;
    public static float Distance(Vector2 a, Vector2 b) => (a - b).magnitude;
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) { t = Mathf.Clamp01(t); return a + (b - a) * t; }
    public static Vector2 MoveTowards(Vector2 c, Vector2 t, float maxDelta)
    {
        Vector2 d = t - c; float dist = d.magnitude;
        // From (0,0) to (10,0) with maxDelta 3 gives (3,0). The last step returns t itself, so it
        // lands exactly without overshoot; a negative maxDelta moves away from t.
        return dist <= maxDelta || dist < 1e-9f ? t : c + d / dist * maxDelta;
    }
    /// <summary>
    /// Compares squares to skip the root when nothing is cut: (6,8) with max 5 has 100 &gt; 25 and
    /// becomes (3,4).
    /// </summary>
    public static Vector2 ClampMagnitude(Vector2 v, float max) => v.sqrMagnitude > max * max ? v.normalized * max : v;
    public static float Angle(Vector2 a, Vector2 b)
    {
        float denom = MathF.Sqrt(a.sqrMagnitude * b.sqrMagnitude);
        // Rounding can push the cosine just past 1, where Acos returns NaN, hence the clamp. A
        // zero-length input gives 0 degrees.
        return denom < 1e-15f ? 0 : MathF.Acos(Mathf.Clamp(Dot(a, b) / denom, -1, 1)) * Mathf.Rad2Deg;
    }

    public readonly bool Equals(Vector2 o) => x.Equals(o.x) && y.Equals(o.y);
    public override readonly bool Equals(object? obj) => obj is Vector2 v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(x, y);
    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2})", x, y);
}
