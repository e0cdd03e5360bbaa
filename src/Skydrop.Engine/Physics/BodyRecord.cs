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
    public RigidBody body;
    public readonly Rigidbody? rb;
    public readonly List<Collider> colliders = new(2);
    public readonly List<Joint> joints = new(0);
    public int id;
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

    /// <summary>
    /// This record, emptied when its body left the world, made ready for the same body's next time in it with
    /// another library body and id: the same as a new record.
    /// </summary>
    public BodyRecord Reuse(RigidBody newBody, int newId)
    {
        body = newBody;
        id = newId;
        colliders.Clear();
        joints.Clear();
        centerOfMass = Vector3.zero;
        seenVersion = 0;
        seenScale = Vector3.zero;
        dirty = inDirtyList = removed = false;
        depth = 0;
        linearDamping = angularDamping = -1f;
        body.Tag = this;
        return this;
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
