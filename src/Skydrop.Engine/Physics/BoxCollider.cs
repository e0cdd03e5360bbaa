/*
 * Describes a box to the physics code: setters mark the geometry dirty when a value really
 * changes, and BuildPrimitive combines the fields with a scale into a library box.
 */
using System;
using Jitter2.Collision.Shapes;

namespace Skydrop.Engine;

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 boxCenter;
    Vector3 boxSize = Vector3.one;

    public Vector3 center { get => boxCenter; set { if (boxCenter == value) return; boxCenter = value; MarkGeometryDirty(); } }

    public Vector3 size
    {
        get => boxSize;
        set
        {
            // Written as a negated >= so that NaN is refused too.
            if (!(value.x >= 0f && value.y >= 0f && value.z >= 0f))
                throw new ArgumentOutOfRangeException(nameof(value), $"Box size on '{(owner == null ? "?" : owner.Path)}' must not be negative, not {value}");
            if (boxSize == value) return;
            boxSize = value;
            MarkGeometryDirty();
        }
    }

    internal override void LocalBounds(out Vector3 min, out Vector3 max)
    {
        min = boxCenter - boxSize * 0.5f;
        max = boxCenter + boxSize * 0.5f;
    }

    internal override RigidBodyShape BuildPrimitive(Vector3 scale, RigidBodyShape? reuse, out Vector3 c, out Quaternion turn)
    {
        // The offset keeps the sign of the scale while the size drops it: center.x 1 and size.x 3
        // at scale -2 give offset -2 and width 6.
        c = Vector3.Scale(boxCenter, scale);
        turn = Quaternion.identity;
        var full = new Jitter2.LinearMath.JVector(
            MathF.Max(MathF.Abs(boxSize.x * scale.x), ShapeMath.MinSize),
            MathF.Max(MathF.Abs(boxSize.y * scale.y), ShapeMath.MinSize),
            MathF.Max(MathF.Abs(boxSize.z * scale.z), ShapeMath.MinSize));
        // Only a box can be refitted in place; null or another kind of shape leads to a new one.
        if (reuse is BoxShape b) { b.Size = full; return b; }
        return new BoxShape(full);
    }
}
