/*
 * Represents rotations as four floats and converts them to and from angle-axis, Euler angles and
 * axis vectors. Products, vector rotation and the blends expect unit length, so most builders and
 * blends end in normalized, which turns a near-zero quaternion into identity. Euler and the
 * eulerAngles getter share one axis order and must change together. LookRotation builds three
 * perpendicular axes and hands them to FromBasis, while RotateTowards combines Angle with
 * SlerpUnclamped. The == operator is approximate, whereas Equals compares components exactly.
 */
using System;
using System.Globalization;
using Num = System.Numerics;

namespace Skydrop.Engine;

/// <summary>
/// A rotation. Euler angles are (pitch about X, yaw about Y, roll about Z) in degrees and compose as
/// roll first, then pitch, then yaw; angles read back lie in [0, 360).
/// </summary>
public struct Quaternion : IEquatable<Quaternion>
{
    public float x, y, z, w;

    public Quaternion(float x, float y, float z, float w) { this.x = x; this.y = y; this.z = z; this.w = w; }

    public static Quaternion identity => new(0, 0, 0, 1);

    /// <summary>
    /// Order matters: a * b applied to a vector rotates by b first, then by a.
    /// </summary>
    public static Quaternion operator *(Quaternion a, Quaternion b) => new(
        a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
        a.w * b.y + a.y * b.w + a.z * b.x - a.x * b.z,
        a.w * b.z + a.z * b.w + a.x * b.y - a.y * b.x,
        a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z);

    public static Vector3 operator *(Quaternion q, Vector3 v)
    {
        // v + 2w(q×v) + 2q×(q×v)
        float tx = 2f * (q.y * v.z - q.z * v.y);
        float ty = 2f * (q.z * v.x - q.x * v.z);
        float tz = 2f * (q.x * v.y - q.y * v.x);
        return new Vector3(
            v.x + q.w * tx + (q.y * tz - q.z * ty),
            v.y + q.w * ty + (q.z * tx - q.x * tz),
            v.z + q.w * tz + (q.x * ty - q.y * tx));
    }

    /// <summary>
    /// For unit inputs the dot is the cosine of half the angle between them, so rotations within
    /// about 0.16 degrees compare equal. The sign counts: q and -q turn vectors alike but compare
    /// unequal here, whereas Angle gives 0 for them.
    /// </summary>
    public static bool operator ==(Quaternion a, Quaternion b) => Dot(a, b) > 0.999999f;
    public static bool operator !=(Quaternion a, Quaternion b) => !(a == b);

    public static float Dot(Quaternion a, Quaternion b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;

    public readonly Quaternion normalized
    {
        get
        {
            float m = MathF.Sqrt(x * x + y * y + z * z + w * w);
            return m < 1e-9f ? identity : new Quaternion(x / m, y / m, z / m, w / m);
        }
    }
    public void Normalize() => this = normalized;

    public static Quaternion Normalize(Quaternion q) => q.normalized;
    public static Quaternion Inverse(Quaternion q)
    {
        float n = q.x * q.x + q.y * q.y + q.z * q.z + q.w * q.w;
        if (n < 1e-12f) return identity;
        // Dividing the conjugate by the squared length gives a true inverse even when q is not
        // unit length.
        return new Quaternion(-q.x / n, -q.y / n, -q.z / n, q.w / n);
    }

    public static Quaternion AngleAxis(float angle, Vector3 axis)
    {
        axis = axis.normalized;
        if (axis.sqrMagnitude < 1e-12f) return identity;
        // A quaternion stores half the angle: 90 degrees about Y gives y = sin 45° ≈ 0.707 and w ≈
        // 0.707.
        float h = angle * Mathf.Deg2Rad * 0.5f;
        float s = MathF.Sin(h);
        return new Quaternion(axis.x * s, axis.y * s, axis.z * s, MathF.Cos(h));
    }

    public readonly void ToAngleAxis(out float angle, out Vector3 axis)
    {
        // Negating all four parts keeps the rotation but makes w positive, so the angle comes out
        // in 0..180. A 270 degree turn about +Y reads back as 90 about -Y.
        Quaternion q = w < 0 ? new Quaternion(-x, -y, -z, -w) : this;
        q = q.normalized;
        angle = 2f * MathF.Acos(Mathf.Clamp(q.w, -1f, 1f)) * Mathf.Rad2Deg;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - q.w * q.w));
        // With almost no rotation the axis is undefined and s would divide by nearly zero, so a
        // fixed axis is returned.
        axis = s < 1e-6f ? Vector3.right : new Vector3(q.x / s, q.y / s, q.z / s);
    }

    public static Quaternion Euler(float pitch, float yaw, float roll)
    {
        float hp = pitch * Mathf.Deg2Rad * 0.5f, hy = yaw * Mathf.Deg2Rad * 0.5f, hr = roll * Mathf.Deg2Rad * 0.5f;
        var qx = new Quaternion(MathF.Sin(hp), 0, 0, MathF.Cos(hp));
        var qy = new Quaternion(0, MathF.Sin(hy), 0, MathF.Cos(hy));
        var qz = new Quaternion(0, 0, MathF.Sin(hr), MathF.Cos(hr));
        // The rightmost factor acts first: roll, then pitch, then yaw. The getter's formulas hold
        // only for this order.
        return qy * qx * qz;
    }
    public static Quaternion Euler(Vector3 e) => Euler(e.x, e.y, e.z);

    public Vector3 eulerAngles
    {
        readonly get
        {
            Quaternion q = normalized;
            // The mRC locals are entries of the rotation matrix, row then column. For this axis
            // order m12 is -sin(pitch); the clamp below keeps rounding from pushing Asin out of
            // its domain.
            float m12 = 2f * (q.y * q.z - q.w * q.x);
            float sp = Mathf.Clamp(-m12, -1f, 1f);
            float pitch, yaw, roll;
            // Within about 0.26 degrees of straight up or down, cos(pitch) nearly vanishes, and
            // with it both Atan2 arguments of the normal branch. Yaw and roll then turn about the
            // same line, so roll is set to 0 and yaw carries both: Euler(90, 30, 10) reads back as
            // (90, 20, 0).
            if (MathF.Abs(sp) > 0.99999f)
            {
                pitch = MathF.PI / 2f * MathF.Sign(sp);
                float m20 = 2f * (q.x * q.z - q.w * q.y);
                float m00 = 1f - 2f * (q.y * q.y + q.z * q.z);
                yaw = MathF.Atan2(-m20, m00);
                roll = 0f;
            }
            else
            {
                pitch = MathF.Asin(sp);
                float m02 = 2f * (q.x * q.z + q.w * q.y);
                float m22 = 1f - 2f * (q.x * q.x + q.y * q.y);
                float m10 = 2f * (q.x * q.y + q.w * q.z);
                float m11 = 1f - 2f * (q.x * q.x + q.z * q.z);
                yaw = MathF.Atan2(m02, m22);
                roll = MathF.Atan2(m10, m11);
            }
            return new Vector3(Wrap360(pitch * Mathf.Rad2Deg), Wrap360(yaw * Mathf.Rad2Deg), Wrap360(roll * Mathf.Rad2Deg));
        }
        set => this = Euler(value);
    }

    internal static float Wrap360(float a)
    {
        a %= 360f;
        if (a < 0f) a += 360f;
        // Adding 360 to a tiny negative angle can round to 360 itself, so the last 0.0001 degree
        // snaps to 0. Thus -30 gives 330, and -0.000001 gives 0.
        if (a >= 360f - 1e-4f) a = 0f;
        return a;
    }

    /// <summary>Rotation whose +Z looks along <paramref name="forward"/> with +Y as close to <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        Vector3 f = forward.normalized;
        // A zero direction has nothing to look along, so the result is identity.
        if (f.sqrMagnitude < 1e-12f) return identity;
        Vector3 r = Vector3.Cross(up, f);
        if (r.sqrMagnitude < 1e-12f)
        {
            // forward parallel to up: pick any right axis
            r = Vector3.Cross(MathF.Abs(f.y) < 0.9f ? Vector3.up : Vector3.right, f);
        }
        r = r.normalized;
        // f and r are unit length and perpendicular, so u needs no normalizing. It replaces the
        // caller's up, which may be tilted.
        Vector3 u = Vector3.Cross(f, r);
        return FromBasis(r, u, f);
    }
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.up);

    /// <summary>Quaternion of the rotation matrix whose columns are the given axes.</summary>
    internal static Quaternion FromBasis(Vector3 c0, Vector3 c1, Vector3 c2)
    {
        float m00 = c0.x, m10 = c0.y, m20 = c0.z;
        float m01 = c1.x, m11 = c1.y, m21 = c1.z;
        float m02 = c2.x, m12 = c2.y, m22 = c2.z;
        float trace = m00 + m11 + m22;
        Quaternion q;
        if (trace > 0f)
        {
            float s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quaternion((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            float s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new Quaternion(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            float s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new Quaternion((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            float s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new Quaternion((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }
        return q.normalized;
    }

    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        Vector3 a = from.normalized, b = to.normalized;
        float d = Vector3.Dot(a, b);
        if (d > 0.999999f) return identity;
        // For opposite directions both the cross product and 1 + d vanish, so a half turn about
        // some perpendicular axis is used. The second cross product covers a lying along
        // Vector3.right.
        if (d < -0.999999f)
        {
            Vector3 axis = Vector3.Cross(Vector3.right, a);
            if (axis.sqrMagnitude < 1e-6f) axis = Vector3.Cross(Vector3.up, a);
            return AngleAxis(180f, axis);
        }
        Vector3 c = Vector3.Cross(a, b);
        // The cross product has length sin θ and w is 1 + cos θ; normalized, these become the sine
        // and cosine of θ/2, with no trigonometry. At 90 degrees both are 1 and become 0.707.
        return new Quaternion(c.x, c.y, c.z, 1f + d).normalized;
    }

    /// <summary>Angle in degrees between two rotations, 0..180.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // The absolute value treats q and -q as one rotation, and Min keeps rounding from giving
        // Acos more than 1.
        float d = MathF.Min(MathF.Abs(Dot(a.normalized, b.normalized)), 1f);
        return d > 0.999999f ? 0f : 2f * MathF.Acos(d) * Mathf.Rad2Deg;
    }

    /// <summary>
    /// A t outside 0..1 carries on past the ends; Slerp clamps it first.
    /// </summary>
    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        float cos = Dot(a, b);
        // A negative dot means the long way round, so b is negated to take the shorter arc.
        if (cos < 0f) { b = new Quaternion(-b.x, -b.y, -b.z, -b.w); cos = -cos; }
        float k0, k1;
        // Below about 3.6 degrees apart, sin(theta) is too small to divide by well, so plain
        // linear weights are used and the final normalizing restores the length.
        if (cos > 0.9995f) { k0 = 1f - t; k1 = t; }
        else
        {
            float theta = MathF.Acos(cos);
            float sin = MathF.Sin(theta);
            k0 = MathF.Sin((1f - t) * theta) / sin;
            k1 = MathF.Sin(t * theta) / sin;
        }
        return new Quaternion(a.x * k0 + b.x * k1, a.y * k0 + b.y * k1, a.z * k0 + b.z * k1, a.w * k0 + b.w * k1).normalized;
    }
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));
    /// <summary>
    /// Takes the shorter arc like Slerp but blends the components in a straight line, so the
    /// turning speed varies slightly over t.
    /// </summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t)
    {
        t = Mathf.Clamp01(t);
        if (Dot(a, b) < 0f) b = new Quaternion(-b.x, -b.y, -b.z, -b.w);
        return new Quaternion(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t, a.w + (b.w - a.w) * t).normalized;
    }
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        float angle = Angle(from, to);
        // Angle returns 0 for rotations closer than about 0.16 degrees, so this both snaps to the
        // target and avoids dividing by zero. Otherwise, 90 degrees apart with a step of 30 gives
        // t = 1/3, and Min stops any overshoot.
        if (angle < 1e-4f) return to;
        return SlerpUnclamped(from, to, MathF.Min(1f, maxDegreesDelta / angle));
    }

    public static implicit operator Num.Quaternion(Quaternion q) => new(q.x, q.y, q.z, q.w);
    public static implicit operator Quaternion(Num.Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public readonly bool Equals(Quaternion o) => x.Equals(o.x) && y.Equals(o.y) && z.Equals(o.z) && w.Equals(o.w);
    public override readonly bool Equals(object? obj) => obj is Quaternion q && Equals(q);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);
    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "({0:F4}, {1:F4}, {2:F4}, {3:F4})", x, y, z, w);
}
