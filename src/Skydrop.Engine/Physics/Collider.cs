using System.Collections.Generic;
using Jitter2.Collision.Shapes;

namespace Skydrop.Engine;

/// <summary>
/// A shape that bodies collide with, or a trigger volume. With no <see cref="Rigidbody"/> on its object or a
/// parent it is static; otherwise it is part of that body's shape.
/// </summary>
public abstract partial class Collider : Behaviour
{
    bool trigger;
    PhysicMaterial? mat;

    [NotCloned] internal BodyRecord? record;
    /// <summary>The shapes this collider puts into the world (one for primitives, many for triangle meshes).</summary>
    [NotCloned] internal readonly List<RigidBodyShape> shapes = new(1);
    /// <summary>
    /// The primitive's shape from the last time it left a body, kept for the next build: a collider switched off
    /// and on again (kept traffic, all through play) refits it instead of making new library shapes.
    /// </summary>
    [NotCloned] internal TransformedShape? spareShape;
    [NotCloned] internal int id;
    [NotCloned] internal bool registered;
    [NotCloned] internal int seenVersion;
    [NotCloned] internal Vector3 seenScale;
    [NotCloned] internal Vector3 poseInBody;
    [NotCloned] internal Quaternion rotationInBody = Quaternion.identity;
    [NotCloned] internal bool geometryDirty;
    [NotCloned] internal int queryStamp;

    public bool isTrigger
    {
        get => trigger;
        set
        {
            if (trigger == value) return;
            trigger = value;
            record?.system.ColliderTriggerChanged(this);
        }
    }

    /// <summary>The body this collider belongs to, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => registered ? record?.rb : FindBody();

    public PhysicMaterial? sharedMaterial
    {
        get => mat;
        set { mat = value; record?.system.MaterialChanged(this); }
    }

    /// <summary>This collider's material (made on first use when none is set).</summary>
    public PhysicMaterial material
    {
        get => mat ??= new PhysicMaterial(name + " (Instance)");
        set => sharedMaterial = value;
    }

    /// <summary>The world-space box around this collider.</summary>
    public Bounds bounds
    {
        get
        {
            LocalBounds(out Vector3 min, out Vector3 max);
            return TransformBounds(transform.localToWorldMatrix, min, max);
        }
    }

    /// <summary>The point of this collider nearest to <paramref name="position"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position) => PhysicsSystem.Current is { } s && registered ? s.Queries.ClosestPoint(this, position) : bounds.ClosestPoint(position);

    public Vector3 ClosestPointOnBounds(Vector3 position) => bounds.ClosestPoint(position);

    /// <summary>Casts a ray against this collider alone.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        return PhysicsSystem.Current is { } s && registered && s.Queries.RaycastCollider(this, ray, maxDistance, out hitInfo);
    }

    public override void OnEnable() => PhysicsSystem.Require().AddCollider(this);
    public override void OnDisable() => PhysicsSystem.Current?.RemoveCollider(this);

    // ---- geometry, filled in by each kind ----

    /// <summary>Box around the shape in the collider's own (unscaled) space, centre included.</summary>
    internal abstract void LocalBounds(out Vector3 min, out Vector3 max);

    /// <summary>
    /// Builds or refreshes the shape for a given scale. Primitives return one convex shape centred on their own
    /// origin, with its offset and turn given in <paramref name="center"/> and <paramref name="turn"/>; triangle
    /// meshes return null and fill <see cref="shapes"/> themselves.
    /// </summary>
    internal abstract RigidBodyShape? BuildPrimitive(Vector3 scale, RigidBodyShape? reuse, out Vector3 center, out Quaternion turn);

    internal virtual bool IsMesh => false;

    internal void MarkGeometryDirty()
    {
        geometryDirty = true;
        record?.system.MarkDirty(record);
    }

    internal Rigidbody? FindBody()
    {
        if (owner == null) return null;
        for (Transform? t = transform; t != null; t = t.parent)
        {
            Rigidbody? rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.gameObject.activeInHierarchy) return rb;
        }
        return null;
    }

    internal static Bounds TransformBounds(System.Numerics.Matrix4x4 m, Vector3 min, Vector3 max)
    {
        Vector3 c = (min + max) * 0.5f;
        Vector3 e = (max - min) * 0.5f;
        Vector3 wc = System.Numerics.Vector3.Transform(c, m);
        // extents of a transformed box: |M| applied to the half sizes
        float ex = System.MathF.Abs(m.M11) * e.x + System.MathF.Abs(m.M21) * e.y + System.MathF.Abs(m.M31) * e.z;
        float ey = System.MathF.Abs(m.M12) * e.x + System.MathF.Abs(m.M22) * e.y + System.MathF.Abs(m.M32) * e.z;
        float ez = System.MathF.Abs(m.M13) * e.x + System.MathF.Abs(m.M23) * e.y + System.MathF.Abs(m.M33) * e.z;
        return new Bounds { center = wc, extents = new Vector3(ex, ey, ez) };
    }
}
