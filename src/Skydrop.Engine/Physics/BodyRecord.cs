using System.Collections.Generic;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Skydrop.Engine;

/// <summary>
/// One body in the world: a <see cref="Rigidbody"/> with the colliders that form its shape, or a single static
/// collider on a body of its own.
/// </summary>
internal sealed class BodyRecord
{
    public readonly PhysicsSystem system;
    public readonly RigidBody body;
    public readonly Rigidbody? rb;
    public readonly List<Collider> colliders = new(2);
    public readonly List<Joint> joints = new(0);
    public readonly int id;
    public Vector3 centerOfMass;
    public int seenVersion;
    public Vector3 seenScale;
    public bool dirty;
    public bool inDirtyList;
    public int depth;
    public bool removed;
    public float linearDamping = -1f, angularDamping = -1f;

    public BodyRecord(PhysicsSystem system, RigidBody body, Rigidbody? rb, int id)
    {
        this.system = system;
        this.body = body;
        this.rb = rb;
        this.id = id;
        body.Tag = this;
    }

    public Transform Frame => rb != null ? rb.transform : colliders[0].transform;
    public bool IsDynamic => rb != null && !rb.isKinematic;
}

/// <summary>Conversions between the engine's math types and the physics library's.</summary>
internal static class J
{
    public static JVector V(Vector3 v) => new(v.x, v.y, v.z);
    public static Vector3 V(JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion Q(Quaternion q) => new(q.x, q.y, q.z, q.w);
    public static Quaternion Q(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static JMatrix M(Quaternion q) => JMatrix.CreateFromQuaternion(Q(q));
}
