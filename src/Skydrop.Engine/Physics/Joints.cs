using System;
using System.Collections.Generic;
using Jitter2.Dynamics.Constraints;

namespace Skydrop.Engine;

/// <summary>
/// Ties the body on this object to <see cref="connectedBody"/> (or to the world when that is null) at
/// <see cref="anchor"/>. The joint is active while both bodies are in the world and at least one is dynamic.
/// </summary>
public abstract class Joint : Component
{
    Rigidbody? other;
    Vector3 anchorPoint;
    Vector3 jointAxis = Vector3.right;
    bool collideConnected;

    [NotCloned] internal readonly List<Constraint> parts = new(3);
    [NotCloned] internal Rigidbody? builtFor;
    [NotCloned] internal Rigidbody? builtWith;
    [NotCloned] internal bool registered;
    [NotCloned] internal bool dirty = true;
    [NotCloned] internal bool ignoring;
    [NotCloned] internal bool warnedMissingBody;

    public Rigidbody? connectedBody { get => other; set { if (other == value) return; other = value; Changed(); } }
    /// <summary>In this object's local space.</summary>
    public Vector3 anchor { get => anchorPoint; set { anchorPoint = value; Changed(); } }
    /// <summary>In this object's local space: the twist axis of a ball socket, the turning axis of a hinge.</summary>
    public Vector3 axis
    {
        get => jointAxis;
        set
        {
            if (value.sqrMagnitude < 1e-12f) throw new ArgumentException($"Joint axis on '{(owner == null ? "?" : owner.Path)}' must not be zero");
            jointAxis = value;
            Changed();
        }
    }
    /// <summary>Whether the two joined bodies still collide with each other (off by default).</summary>
    public bool enableCollision { get => collideConnected; set { if (collideConnected == value) return; collideConnected = value; Changed(); } }

    /// <summary>True while the joint holds its bodies together in the world.</summary>
    public bool isActive => registered && parts.Count > 0 && parts[0].IsEnabled;

    public override void OnEnable() => PhysicsSystem.Require().Joints.AddJoint(this);
    public override void OnDisable() => PhysicsSystem.Current?.Joints.RemoveJoint(this);

    private protected void Changed()
    {
        dirty = true;
        if (registered) PhysicsSystem.Current?.Joints.JointChanged(this);
    }
}

/// <summary>A ball socket whose twist axis swings within a cone and twists within limits: shoulders, hips, neck.</summary>
public sealed class CharacterJoint : Joint
{
    float swing = 45f;
    float lowTwist = -20f;
    float highTwist = 20f;

    /// <summary>Half-angle of the cone the twist axis may swing in, degrees (0..180).</summary>
    public float swingLimit { get => swing; set { swing = Mathf.Clamp(value, 0f, 180f); Changed(); } }
    /// <summary>Degrees about the twist axis, at most 0.</summary>
    public float lowTwistLimit { get => lowTwist; set { lowTwist = Mathf.Clamp(value, -180f, 0f); Changed(); } }
    /// <summary>Degrees about the twist axis, at least 0.</summary>
    public float highTwistLimit { get => highTwist; set { highTwist = Mathf.Clamp(value, 0f, 180f); Changed(); } }
}

/// <summary>Turns about <see cref="Joint.axis"/> only, within <see cref="limits"/> when <see cref="useLimits"/> is on: elbows, knees.</summary>
public sealed class HingeJoint : Joint
{
    JointLimits range = new(-90f, 90f);
    bool limited = true;

    public bool useLimits { get => limited; set { limited = value; Changed(); } }
    /// <summary>Degrees, min at most 0 and max at least 0.</summary>
    public JointLimits limits
    {
        get => range;
        set
        {
            if (value.min > value.max) throw new ArgumentException($"Hinge limits on '{(owner == null ? "?" : owner.Path)}' have min {value.min} above max {value.max}");
            range = value;
            Changed();
        }
    }
}
