using System;
using System.Collections.Generic;

namespace Skydrop.Engine;

public enum RagdollShape { Capsule, Box, Sphere }

public enum RagdollJointKind
{
    /// <summary>The root bone: no joint.</summary>
    None,
    /// <summary>A <see cref="CharacterJoint"/>: cone and twist limits.</summary>
    BallSocket,
    /// <summary>A <see cref="HingeJoint"/> with an angle limit.</summary>
    Hinge,
}

/// <summary>One bone of a rag doll, as <see cref="RagdollBuilder"/> reads it.</summary>
public sealed class RagdollBone
{
    public Transform transform;
    public RagdollShape shape = RagdollShape.Capsule;
    /// <summary>Capsule: radius and full height. Sphere: radius.</summary>
    public float radius = 0.1f;
    public float height = 0.4f;
    /// <summary>Capsule axis: 0 = X, 1 = Y, 2 = Z.</summary>
    public int direction = 1;
    /// <summary>Box size.</summary>
    public Vector3 size = new(0.2f, 0.2f, 0.2f);
    /// <summary>Shape centre in the bone's local space.</summary>
    public Vector3 center;
    public float mass = 1f;
    /// <summary>The bone this one hangs from; null for the root.</summary>
    public RagdollBone? parent;
    public RagdollJointKind joint = RagdollJointKind.BallSocket;
    /// <summary>In the bone's local space: the twist axis of a ball socket, the turning axis of a hinge.</summary>
    public Vector3 axis = Vector3.right;
    public float swingLimit = 40f;
    public float lowTwistLimit = -20f;
    public float highTwistLimit = 20f;
    public JointLimits hingeLimits = new(-90f, 0f);

    public RagdollBone(Transform transform) { this.transform = transform; }
}

/// <summary>Builds a rag doll's bodies, colliders and joints on existing bone transforms.</summary>
public static class RagdollBuilder
{
    /// <summary>
    /// Adds a body, a collider and (except for the root) a joint to each bone, and a <see cref="Ragdoll"/> to
    /// <paramref name="root"/>. The rag doll starts switched off: kinematic bodies, disabled colliders, so the
    /// animation keeps control until <see cref="Ragdoll.SetRagdollActive"/>.
    /// </summary>
    public static Ragdoll Build(GameObject root, IReadOnlyList<RagdollBone> bones)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(bones);
        if (bones.Count == 0) throw new ArgumentException($"A rag doll on '{root.Path}' needs at least one bone");
        var seen = new HashSet<RagdollBone>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < bones.Count; i++)
        {
            RagdollBone b = bones[i] ?? throw new ArgumentException($"Rag doll bone {i} of '{root.Path}' is null");
            if (!b.transform.IsAlive()) throw new ArgumentException($"Rag doll bone {i} of '{root.Path}' has no live transform");
            if (!b.transform.IsChildOf(root.transform)) throw new ArgumentException($"Rag doll bone '{b.transform.gameObject.Path}' is not under '{root.Path}'");
            if (b.parent != null && !seen.Contains(b.parent))
                throw new ArgumentException($"Rag doll bone '{b.transform.name}' names a parent bone that is not listed before it");
            if (b.parent == null && b.joint != RagdollJointKind.None && i > 0)
                throw new ArgumentException($"Rag doll bone '{b.transform.name}' has a joint but no parent bone");
            if (!(b.mass > 0f)) throw new ArgumentException($"Rag doll bone '{b.transform.name}' needs a mass above 0");
            if (b.transform.gameObject.GetComponent<Rigidbody>() != null)
                throw new ArgumentException($"Rag doll bone '{b.transform.gameObject.Path}' already has a rigid body");
            seen.Add(b);
        }

        Ragdoll doll = root.GetComponent<Ragdoll>() ?? root.AddComponent<Ragdoll>();
        var map = new Dictionary<RagdollBone, Rigidbody>(ReferenceEqualityComparer.Instance);
        foreach (RagdollBone b in bones)
        {
            GameObject go = b.transform.gameObject;
            Rigidbody rb = go.AddComponent<Rigidbody>();
            rb.mass = b.mass;
            rb.isKinematic = true;
            rb.angularDrag = 0.5f;
            Collider c;
            switch (b.shape)
            {
                case RagdollShape.Box:
                    var box = go.AddComponent<BoxCollider>(); box.center = b.center; box.size = b.size; c = box; break;
                case RagdollShape.Sphere:
                    var sphere = go.AddComponent<SphereCollider>(); sphere.center = b.center; sphere.radius = b.radius; c = sphere; break;
                default:
                    var cap = go.AddComponent<CapsuleCollider>(); cap.center = b.center; cap.radius = b.radius; cap.height = b.height; cap.direction = b.direction; c = cap; break;
            }
            c.enabled = false;
            map[b] = rb;
            doll.bodies.Add(rb);
            doll.colliders.Add(c);
            if (b.parent != null && b.joint != RagdollJointKind.None)
            {
                Joint j;
                if (b.joint == RagdollJointKind.Hinge)
                {
                    var h = go.AddComponent<HingeJoint>();
                    h.useLimits = true;
                    h.limits = b.hingeLimits;
                    j = h;
                }
                else
                {
                    var cj = go.AddComponent<CharacterJoint>();
                    cj.swingLimit = b.swingLimit;
                    cj.lowTwistLimit = b.lowTwistLimit;
                    cj.highTwistLimit = b.highTwistLimit;
                    j = cj;
                }
                j.axis = b.axis;
                j.anchor = Vector3.zero;
                j.connectedBody = map[b.parent];
                doll.joints.Add(j);
            }
        }
        return doll;
    }
}

/// <summary>
/// The bodies, colliders and joints of a rag doll. Switched on, physics moves the bones; switched off, the bodies
/// are kinematic and follow their transforms, so animation drives them again.
/// </summary>
public sealed class Ragdoll : Component
{
    public readonly List<Rigidbody> bodies = new();
    public readonly List<Collider> colliders = new();
    public readonly List<Joint> joints = new();
    bool on;

    public bool isRagdollActive => on;

    /// <summary>Hands the bones to physics (true) or back to animation (false), keeping their current poses.</summary>
    public void SetRagdollActive(bool active)
    {
        on = active;
        for (int i = 0; i < colliders.Count; i++) if (colliders[i].IsAlive()) colliders[i].enabled = active;
        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody rb = bodies[i];
            if (!rb.IsAlive()) continue;
            rb.isKinematic = !active;
            if (!active) { rb.velocity = Vector3.zero; rb.angularVelocity = Vector3.zero; }
        }
    }

    /// <summary>Pushes every bone's body (for throwing a knocked-down character).</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        for (int i = 0; i < bodies.Count; i++) if (bodies[i].IsAlive()) bodies[i].AddForce(force, mode);
    }
}
