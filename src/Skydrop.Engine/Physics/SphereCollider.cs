/*
 * Keeps a sphere's local centre and radius, marks the geometry dirty when either changes, and
 * turns them into unscaled bounds or a scaled Jitter shape.
 */
using System;
using Jitter2.Collision.Shapes;

namespace Skydrop.Engine;

/// <summary>A sphere of <see cref="radius"/> around <see cref="center"/>; scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 sphereCenter;
    float sphereRadius = 0.5f;

    public Vector3 center { get => sphereCenter; set { if (sphereCenter == value) return; sphereCenter = value; MarkGeometryDirty(); } }

    public float radius
    {
        get => sphereRadius;
        set
        {
            // The negated test also refuses NaN, which a plain "value < 0" would let through; zero
            // is accepted.
            if (!(value >= 0f)) throw new ArgumentOutOfRangeException(nameof(value), $"Sphere radius on '{(owner == null ? "?" : owner.Path)}' must not be negative, not {value}");
            if (sphereRadius == value) return;
            sphereRadius = value;
            MarkGeometryDirty();
        }
    }

    internal override void LocalBounds(out Vector3 min, out Vector3 max)
    {
        Vector3 r = new(sphereRadius, sphereRadius, sphereRadius);
        min = sphereCenter - r;
        max = sphereCenter + r;
    }

    internal override RigidBodyShape BuildPrimitive(Vector3 scale, RigidBodyShape? reuse, out Vector3 c, out Quaternion turn)
    {
        c = Vector3.Scale(sphereCenter, scale);
        turn = Quaternion.identity;
        // Radius 0.5 under scale (1, 2, 3) gives 1.5; a zero radius or scale ends up at MinSize.
        float r = MathF.Max(sphereRadius * ShapeMath.MaxAbs(scale), ShapeMath.MinSize);
        // A sphere passed in is resized and returned as the same instance; null or another shape
        // type gets a new one.
        if (reuse is SphereShape s) { s.Radius = r; return s; }
        return new SphereShape(r);
    }
}
