/*
 * Describes a capsule to the physics code and holds the minimum size that the box and capsule
 * builders share. Setters check their value, mark the geometry dirty on a real change and do
 * nothing otherwise. BuildPrimitive combines the fields with a scale into a library capsule along
 * Y, plus the turn that lays it along the chosen axis.
 */
using System;
using Jitter2.Collision.Shapes;

namespace Skydrop.Engine;

/// <summary>
/// A capsule around <see cref="center"/>: <see cref="height"/> is the full length including both caps, along the
/// local axis <see cref="direction"/> (0 = X, 1 = Y, 2 = Z), which may change at run time.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 capsuleCenter;
    float capsuleRadius = 0.5f;
    float capsuleHeight = 2f;
    int axis = 1;

    public Vector3 center { get => capsuleCenter; set { if (capsuleCenter == value) return; capsuleCenter = value; MarkGeometryDirty(); } }

    public float radius
    {
        get => capsuleRadius;
        set
        {
            // The negated >= refuses NaN as well as negative values.
            if (!(value >= 0f)) throw new ArgumentOutOfRangeException(nameof(value), $"Capsule radius on '{Where}' must not be negative, not {value}");
            if (capsuleRadius == value) return;
            capsuleRadius = value;
            MarkGeometryDirty();
        }
    }

    public float height
    {
        get => capsuleHeight;
        set
        {
            if (!(value >= 0f)) throw new ArgumentOutOfRangeException(nameof(value), $"Capsule height on '{Where}' must not be negative, not {value}");
            if (capsuleHeight == value) return;
            capsuleHeight = value;
            MarkGeometryDirty();
        }
    }

    /// <summary>0 = X, 1 = Y, 2 = Z.</summary>
    public int direction
    {
        get => axis;
        set
        {
            if (value < 0 || value > 2) throw new ArgumentOutOfRangeException(nameof(value), $"Capsule direction on '{Where}' must be 0, 1 or 2, not {value}");
            if (axis == value) return;
            axis = value;
            MarkGeometryDirty();
        }
    }

    string Where => owner == null ? "?" : owner.Path;

    internal override void LocalBounds(out Vector3 min, out Vector3 max)
    {
        // A height below the diameter acts as a sphere, so the half length never drops under the
        // radius.
        float half = MathF.Max(capsuleHeight * 0.5f, capsuleRadius);
        Vector3 e = new(capsuleRadius, capsuleRadius, capsuleRadius);
        e[axis] = half;
        min = capsuleCenter - e;
        max = capsuleCenter + e;
    }

    internal override RigidBodyShape BuildPrimitive(Vector3 scale, RigidBodyShape? reuse, out Vector3 c, out Quaternion turn)
    {
        c = Vector3.Scale(capsuleCenter, scale);
        Vector3 along = axis == 0 ? Vector3.right : axis == 1 ? Vector3.up : Vector3.forward;
        turn = axis == 1 ? Quaternion.identity : Quaternion.FromToRotation(Vector3.up, along);
        float axisScale = MathF.Abs(scale[axis]);
        // The remainder picks the two axes across the capsule: axis 2 gives 0 and 1. The larger
        // scale wins, since the cross-section must stay round.
        float radialScale = MathF.Max(MathF.Abs(scale[(axis + 1) % 3]), MathF.Abs(scale[(axis + 2) % 3]));
        float r = MathF.Max(capsuleRadius * radialScale, ShapeMath.MinSize);
        // The library length leaves out the caps: height 2 and radius 0.5 at scale 1 give 1. With
        // a radial scale of 3 the radius is 1.5, 2 - 3 is clamped to 0, and a sphere remains.
        float length = MathF.Max(capsuleHeight * axisScale - 2f * r, 0f);
        if (reuse is CapsuleShape cap) { cap.Radius = r; cap.Length = length; return cap; }
        return new CapsuleShape(r, length);
    }
}

internal static class ShapeMath
{
    /// <summary>Shapes never get thinner than this, so a zero size cannot break the solver.</summary>
    public const float MinSize = 1e-4f;
    public static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.x), MathF.Max(MathF.Abs(v.y), MathF.Abs(v.z)));
}
