using System;

namespace Skydrop.Engine;

/// <summary>
/// Puts its object under the physics simulation. Colliders on this object and its children (down to the
/// next body) make up its shape. Changes made between steps take effect at the next step; velocity changes
/// from impulses show at once.
/// </summary>
public sealed class Rigidbody : Component
{
    float bodyMass = 1f;
    float linearDrag;
    float rotationalDrag = 0.05f;
    float maxSpin = 7f;
    bool gravity = true;
    bool kinematic;
    bool collide = true;
    RigidbodyConstraints frozen;
    CollisionDetectionMode detection;
    Vector3 customCenter;
    bool customCenterSet;

    // state kept while the body is outside the world (object inactive) and copied by clones
    Vector3 storedVelocity;
    Vector3 storedAngularVelocity;

    [NotCloned] internal BodyRecord? record;
    /// <summary>The record this body had the last time it was in the world, kept for its next time there.</summary>
    [NotCloned] internal BodyRecord? spareRecord;
    /// <summary>Velocity change per second from forces and accelerations, applied over the coming step.</summary>
    [NotCloned] internal Vector3 pendingAcceleration;
    [NotCloned] internal Vector3 pendingAngularAcceleration;
    [NotCloned] internal bool hasPendingForces;
    [NotCloned] internal bool hasMoveTarget;
    [NotCloned] internal Vector3 movePositionTarget;
    [NotCloned] internal bool hasRotateTarget;
    [NotCloned] internal Quaternion moveRotationTarget;
    [NotCloned] internal bool moveTargetWasApplied;
    [NotCloned] internal bool sleepRequested;

    // ---- settings ----

    public float mass
    {
        get => bodyMass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), $"Mass of the body on '{OwnerName}' must be above 0, not {value}");
            if (bodyMass == value) return;
            bodyMass = value;
            MarkShapeDirty();
        }
    }

    /// <summary>Linear damping per second (0 = none).</summary>
    public float drag { get => linearDrag; set => linearDrag = MathF.Max(0f, value); }
    public float angularDrag { get => rotationalDrag; set => rotationalDrag = MathF.Max(0f, value); }
    /// <summary>Radians per second; the body never spins faster.</summary>
    public float maxAngularVelocity { get => maxSpin; set => maxSpin = MathF.Max(0f, value); }

    public bool useGravity
    {
        get => gravity;
        set { if (gravity == value) return; gravity = value; record?.system.ApplyMotionSettings(this); }
    }

    public bool isKinematic
    {
        get => kinematic;
        set { if (kinematic == value) return; kinematic = value; record?.system.ApplyMotionSettings(this); }
    }

    /// <summary>Off: the body's colliders stop touching anything (queries still see them).</summary>
    public bool detectCollisions { get => collide; set => collide = value; }

    public RigidbodyConstraints constraints
    {
        get => frozen;
        set { if (frozen == value) return; frozen = value; record?.system.ApplyMotionSettings(this); }
    }

    public bool freezeRotation
    {
        get => (frozen & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? frozen | RigidbodyConstraints.FreezeRotation : frozen & ~RigidbodyConstraints.FreezeRotation;
    }

    public CollisionDetectionMode collisionDetectionMode
    {
        get => detection;
        set { if (detection == value) return; detection = value; record?.system.ApplyMotionSettings(this); }
    }

    /// <summary>In the body's local space. Worked out from the colliders unless set.</summary>
    public Vector3 centerOfMass
    {
        get => customCenterSet ? customCenter : record?.centerOfMass ?? Vector3.zero;
        set { customCenter = value; customCenterSet = true; MarkShapeDirty(); }
    }

    public void ResetCenterOfMass() { customCenterSet = false; MarkShapeDirty(); }

    internal bool HasCustomCenterOfMass => customCenterSet;

    public Vector3 worldCenterOfMass => record != null ? record.system.BodyCenter(record) : transform.TransformPoint(centerOfMass);

    // ---- state ----

    public Vector3 velocity
    {
        get => record != null ? record.system.GetVelocity(record) : storedVelocity;
        set
        {
            CheckFinite(value, "velocity");
            if (record != null) record.system.SetVelocity(record, value);
            else storedVelocity = value;
        }
    }

    /// <summary>Radians per second, world axes.</summary>
    public Vector3 angularVelocity
    {
        get => record != null ? record.system.GetAngularVelocity(record) : storedAngularVelocity;
        set
        {
            CheckFinite(value, "angularVelocity");
            if (record != null) record.system.SetAngularVelocity(record, value);
            else storedAngularVelocity = value;
        }
    }

    /// <summary>Where the body is (its object's origin). Setting it moves the body at once.</summary>
    public Vector3 position
    {
        get => record != null ? record.system.BodyOrigin(record) : transform.position;
        set { CheckFinite(value, "position"); transform.position = value; record?.system.TeleportNow(record); }
    }

    public Quaternion rotation
    {
        get => record != null ? record.system.BodyRotation(record) : transform.rotation;
        set { transform.rotation = value; record?.system.TeleportNow(record); }
    }

    public bool IsSleeping() => record != null && record.system.IsSleeping(record);
    public void Sleep() { if (record != null) record.system.Sleep(record); }
    public void WakeUp() { if (record != null) record.system.WakeUp(record); }

    // ---- forces ----

    /// <summary>
    /// Told of a force or torque added while the body is kinematic (which ignores them), with its amount and
    /// mode, before it is dropped. The owner may let the body go dynamic there (a traffic car knocked out of its lane by a
    /// push); the force then applies as usual.
    /// </summary>
    [NotCloned] public Action<Vector3, ForceMode>? pushedWhileKinematic;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        CheckFinite(force, "force");
        if (kinematic)
        {
            pushedWhileKinematic?.Invoke(force, mode);
            if (kinematic) return;
        }
        switch (mode)
        {
            case ForceMode.Force: QueueAcceleration(force / bodyMass); break;
            case ForceMode.Acceleration: QueueAcceleration(force); break;
            case ForceMode.Impulse: ChangeVelocity(force / bodyMass); break;
            case ForceMode.VelocityChange: ChangeVelocity(force); break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(transform.TransformDirection(force), mode);
    public void AddRelativeForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddRelativeForce(new Vector3(x, y, z), mode);

    /// <summary>A force applied at a world point: it also turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        Vector3 torque = Vector3.Cross(position - worldCenterOfMass, force);
        AddTorque(torque, mode);
    }

    /// <summary>Torque about world axes (same modes as forces; mass means inertia here).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        CheckFinite(torque, "torque");
        if (kinematic)
        {
            pushedWhileKinematic?.Invoke(torque, mode);
            if (kinematic) return;
        }
        bool scaleByInertia = mode == ForceMode.Force || mode == ForceMode.Impulse;
        Vector3 spin = scaleByInertia ? InverseInertiaTimes(torque) : torque;
        if (mode == ForceMode.Force || mode == ForceMode.Acceleration)
        {
            pendingAngularAcceleration += spin;
            hasPendingForces = true;
        }
        else angularVelocity = angularVelocity + spin;
    }

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);
    /// <summary>Torque about the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(transform.TransformDirection(torque), mode);
    public void AddRelativeTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddRelativeTorque(new Vector3(x, y, z), mode);

    /// <summary>
    /// Pushes the body away from <paramref name="explosionPosition"/> (lowered by <paramref name="upwardsModifier"/>,
    /// which tips the push upward) with a strength that falls linearly from <paramref name="explosionForce"/> at the
    /// centre to zero at <paramref name="explosionRadius"/>; a body farther away gets nothing. A radius of 0 or less
    /// means no falloff.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        Vector3 target = worldCenterOfMass;
        float distance = Vector3.Distance(target, explosionPosition);
        float scale = 1f;
        if (explosionRadius > 0f)
        {
            if (distance >= explosionRadius) return;
            scale = 1f - distance / explosionRadius;
        }
        Vector3 from = explosionPosition - Vector3.up * upwardsModifier;
        Vector3 dir = target - from;
        dir = dir.sqrMagnitude < 1e-12f ? Vector3.up : dir.normalized;
        AddForce(dir * (explosionForce * scale), mode);
    }

    /// <summary>The velocity of a world point carried by the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    /// <summary>
    /// Moves the body to a world position during the next step. A kinematic body sweeps there and carries or
    /// pushes what it meets; a dynamic one is placed there.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        CheckFinite(position, "MovePosition");
        movePositionTarget = position;
        hasMoveTarget = true;
    }

    public void MoveRotation(Quaternion rot)
    {
        moveRotationTarget = rot.normalized;
        hasRotateTarget = true;
    }

    // ---- lifecycle ----

    public override void OnEnable() => PhysicsSystem.Require().AddBody(this);

    public override void OnDisable()
    {
        PhysicsSystem.Current?.RemoveBody(this);
    }

    // ---- helpers for the system ----

    internal Vector3 StoredVelocity { get => storedVelocity; set => storedVelocity = value; }
    internal Vector3 StoredAngularVelocity { get => storedAngularVelocity; set => storedAngularVelocity = value; }

    void QueueAcceleration(Vector3 a)
    {
        pendingAcceleration += a;
        hasPendingForces = true;
    }

    void ChangeVelocity(Vector3 dv)
    {
        if (record != null) record.system.AddVelocity(record, dv);
        else storedVelocity += dv;
    }

    Vector3 InverseInertiaTimes(Vector3 torque) => record != null ? record.system.InverseInertiaTimes(record, torque) : torque / bodyMass;

    void MarkShapeDirty() { if (record != null) record.system.MarkDirty(record); }

    string OwnerName => owner == null ? "(unattached)" : owner.Path;

    void CheckFinite(Vector3 v, string what)
    {
        if (!float.IsFinite(v.x) || !float.IsFinite(v.y) || !float.IsFinite(v.z))
            throw new ArgumentException($"{what} of the body on '{OwnerName}' must be finite, not {v}");
    }
}
