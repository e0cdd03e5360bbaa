using System;

namespace Skydrop.Engine;

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> interprets its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, acting over the coming step (mass matters).</summary>
    Force,
    /// <summary>Kilogram metres per second, applied at once (mass matters).</summary>
    Impulse,
    /// <summary>Metres per second, applied at once (mass ignored).</summary>
    VelocityChange,
    /// <summary>Metres per second squared, acting over the coming step (mass ignored).</summary>
    Acceleration,
}

/// <summary>Axes a body may not move or turn about.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Whether a fast body is swept along its motion so it cannot pass through thin things.</summary>
public enum CollisionDetectionMode
{
    Discrete,
    Continuous,
    ContinuousDynamic,
    ContinuousSpeculative,
}

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.queriesHitTriggers"/> (true unless changed).</summary>
    UseGlobal,
    Ignore,
    Collide,
}

/// <summary>What a ray or sweep hit.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider? collider;

    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;
    public readonly Transform? transform => collider == null ? null : (collider.attachedRigidbody?.transform ?? collider.transform);
    public override readonly string ToString() => $"hit {collider} at {point} (distance {distance:F3}, normal {normal})";
}

/// <summary>One point of a contact between two colliders, seen from the receiving side.</summary>
public struct ContactPoint
{
    public Vector3 point;
    /// <summary>Points away from <see cref="otherCollider"/>, toward <see cref="thisCollider"/>.</summary>
    public Vector3 normal;
    /// <summary>Negative when the shapes overlap.</summary>
    public float separation;
    public Collider thisCollider;
    public Collider otherCollider;
}

/// <summary>Surface properties of a collider. Friction and bounciness combine by averaging.</summary>
public sealed class PhysicMaterial
{
    public string name;
    public float dynamicFriction = 0.6f;
    public float staticFriction = 0.6f;
    /// <summary>0 = no bounce, 1 = no energy lost.</summary>
    public float bounciness;

    public PhysicMaterial() { name = "PhysicMaterial"; }
    public PhysicMaterial(string name) { this.name = name; }

    /// <summary>The friction the solver uses (the dynamic one); setting it sets both.</summary>
    public float friction { get => dynamicFriction; set { dynamicFriction = value; staticFriction = value; } }
}

/// <summary>Limits of a hinge, in degrees.</summary>
public struct JointLimits
{
    public float min;
    public float max;
    public JointLimits(float min, float max) { this.min = min; this.max = max; }
}
