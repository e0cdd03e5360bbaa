using System;
using Num = System.Numerics;

namespace Skydrop.Engine;

/// <summary>Six planes bounding what a camera sees; points inside have a non-negative distance to all of them.</summary>
public struct Frustum
{
    // plane i: normal (a, b, c), offset d; inside when a·x + b·y + c·z + d >= 0
    Num.Vector4 p0, p1, p2, p3, p4, p5;

    /// <summary>From a world-to-clip matrix (row vectors, depth −1..1).</summary>
    public static Frustum FromMatrix(in Num.Matrix4x4 m)
    {
        var c1 = new Num.Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Num.Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Num.Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Num.Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            p0 = Norm(c4 + c1),
            p1 = Norm(c4 - c1),
            p2 = Norm(c4 + c2),
            p3 = Norm(c4 - c2),
            p4 = Norm(c4 + c3),
            p5 = Norm(c4 - c3),
        };
    }

    static Num.Vector4 Norm(Num.Vector4 p)
    {
        float l = MathF.Sqrt(p.X * p.X + p.Y * p.Y + p.Z * p.Z);
        return l < 1e-12f ? p : p / l;
    }

    public readonly bool Contains(Vector3 point) =>
        D(p0, point) >= 0 && D(p1, point) >= 0 && D(p2, point) >= 0 && D(p3, point) >= 0 && D(p4, point) >= 0 && D(p5, point) >= 0;

    /// <summary>False only when the box lies wholly outside one plane (a conservative test).</summary>
    public readonly bool Intersects(in Bounds b) =>
        Box(p0, b) && Box(p1, b) && Box(p2, b) && Box(p3, b) && Box(p4, b) && Box(p5, b);

    public readonly bool Intersects(Vector3 center, float radius) =>
        D(p0, center) >= -radius && D(p1, center) >= -radius && D(p2, center) >= -radius &&
        D(p3, center) >= -radius && D(p4, center) >= -radius && D(p5, center) >= -radius;

    static float D(in Num.Vector4 p, Vector3 v) => p.X * v.x + p.Y * v.y + p.Z * v.z + p.W;

    static bool Box(in Num.Vector4 p, in Bounds b)
    {
        Vector3 c = b.center, e = b.extents;
        float r = MathF.Abs(p.X) * e.x + MathF.Abs(p.Y) * e.y + MathF.Abs(p.Z) * e.z;
        return D(p, c) >= -r;
    }
}
