/*
 * Turns joint components into Jitter2 constraints and keeps the two in step. AddJoint and
 * JointChanged only queue a joint; FlushJoints later tries each queued one, and it leaves the
 * queue once TryBuild succeeds. A built joint is listed in the record of each body it links, so
 * that DropJointsOf can take it apart and queue it again when a body leaves. The joint itself
 * carries its constraints, the two bodies it was built for and its flags, and DropParts needs
 * these to undo exactly what TryBuild did.
 */
using System.Collections.Generic;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Skydrop.Engine;

/// <summary>
/// The hinge and character joints as the physics library's constraints: built once both bodies are in the sys.world,
/// taken apart when either leaves, and waiting in a queue until they can be built again.
/// </summary>
internal sealed class PhysicsJoints
{
    readonly PhysicsSystem sys;
    /// <summary>
    /// Holds a joint at most once, since each place that adds to it checks Contains first.
    /// </summary>
    readonly List<Joint> pendingJoints = new(16);

    public PhysicsJoints(PhysicsSystem sys) => this.sys = sys;

    /// <summary>Joints waiting for their bodies.</summary>
    public bool AnyPending => pendingJoints.Count > 0;

    /// <summary>
    /// Only queues the joint; constraints come with the next FlushJoints. A second call for a
    /// registered joint does nothing.
    /// </summary>
    internal void AddJoint(Joint j)
    {
        if (j.registered || sys.isShutDown) return;
        j.registered = true;
        j.dirty = true;
        if (!pendingJoints.Contains(j)) pendingJoints.Add(j);
    }

    internal void RemoveJoint(Joint j)
    {
        if (!j.registered) return;
        // Comes apart first, while the joint still knows the bodies it was built for.
        DropParts(j);
        j.registered = false;
        pendingJoints.Remove(j);
    }

    /// <summary>
    /// Takes the old constraints out at once and queues a rebuild, so between this call and the
    /// next flush the joint holds nothing.
    /// </summary>
    internal void JointChanged(Joint j)
    {
        DropParts(j);
        j.dirty = true;
        if (!pendingJoints.Contains(j)) pendingJoints.Add(j);
    }

    /// <summary>Builds the joints whose bodies are both in the sys.world; the others wait.</summary>
    internal void FlushJoints()
    {
        // Runs backwards so that RemoveAt does not make the loop skip an entry.
        for (int i = pendingJoints.Count - 1; i >= 0; i--)
        {
            Joint j = pendingJoints[i];
            if (!j.registered || j.destroyed) { pendingJoints.RemoveAt(i); continue; }
            if (TryBuild(j)) pendingJoints.RemoveAt(i);
        }
    }

    /// <summary>
    /// Returns false, leaving the joint queued, until both ends have a body record; nothing on the
    /// joint is changed before that except the flag that limits the missing-Rigidbody error to
    /// once.
    /// </summary>
    bool TryBuild(Joint j)
    {
        Rigidbody? rb = j.GetComponent<Rigidbody>();
        if (rb == null)
        {
            if (!j.warnedMissingBody)
            {
                j.warnedMissingBody = true;
                Log.Error($"{j.GetType().Name} on '{j.gameObject.Path}' needs a Rigidbody on the same object");
            }
            return false;
        }
        BodyRecord? mine = rb.record;
        Rigidbody? other = j.connectedBody;
        BodyRecord? theirs = other?.record;
        // No connected body at all is fine and means a joint to the world, but one that is set and
        // is dead or has no record yet keeps the joint waiting.
        if (mine == null || (other != null && (!other.IsAlive() || theirs == null))) return false;
        if (theirs == mine) return false;

        RigidBody b1 = theirs?.body ?? sys.world.NullBody;
        RigidBody b2 = mine.body;
        Transform t = j.transform;
        // Anchor and axis are taken in world space from the transform as it stands now, so the
        // pose at build time is what the constraints start from.
        JVector anchor = J.V(t.TransformPoint(j.anchor));
        JVector axis = J.V(t.TransformDirection(j.axis).normalized);
        j.parts.Clear();
        if (j is HingeJoint h)
        {
            AngularLimit limit = h.useLimits ? AngularLimit.FromDegree(h.limits.min, h.limits.max) : AngularLimit.Full;
            var hinge = new Jitter2.Dynamics.Constraints.HingeJoint(sys.world, b1, b2, anchor, axis, limit);
            foreach (Constraint c in hinge.Constraints) j.parts.Add(c);
        }
        else
        {
            var cj = (CharacterJoint)j;
            var socket = sys.world.CreateConstraint<BallSocket>(b1, b2);
            socket.Initialize(anchor);
            var cone = sys.world.CreateConstraint<ConeLimit>(b1, b2);
            cone.Initialize(axis, AngularLimit.FromDegree(0f, cj.swingLimit));
            var twist = sys.world.CreateConstraint<TwistAngle>(b1, b2);
            twist.Initialize(axis, axis, AngularLimit.FromDegree(cj.lowTwistLimit, cj.highTwistLimit));
            j.parts.Add(socket); j.parts.Add(cone); j.parts.Add(twist);
        }
        // Remembered apart from connectedBody, which may name another body by the time the joint
        // comes apart.
        j.builtFor = rb;
        j.builtWith = other;
        mine.joints.Add(j);
        theirs?.joints.Add(j);
        // The flag records that this joint added the ignore pair, so DropParts takes away only
        // what was added here.
        if (!j.enableCollision && theirs != null) { sys.AddBodyIgnore(mine, theirs); j.ignoring = true; }
        j.dirty = false;
        SetJointActivity(j);
        return true;
    }

    /// <summary>
    /// Undoes TryBuild and is harmless on a joint that was never built. It finds the records
    /// through the bodies, so it must run while they still point to them; otherwise the joint stays
    /// in the record's list.
    /// </summary>
    void DropParts(Joint j)
    {
        foreach (Constraint c in j.parts) if (c.IsValid) sys.world.Remove(c);
        j.parts.Clear();
        BodyRecord? mine = j.builtFor?.record, theirs = j.builtWith?.record;
        mine?.joints.Remove(j);
        theirs?.joints.Remove(j);
        if (j.ignoring && mine != null && theirs != null) sys.RemoveBodyIgnore(mine, theirs);
        j.ignoring = false;
        j.builtFor = j.builtWith = null;
    }

    /// <summary>A body leaves the sys.world: its joints come apart and wait for it to return.</summary>
    internal void DropJointsOf(BodyRecord rec)
    {
        // Works on a copy, because DropParts removes each joint from rec.joints during the loop.
        scratchJoints.Clear();
        scratchJoints.AddRange(rec.joints);
        foreach (Joint j in scratchJoints)
        {
            DropParts(j);
            if (j.registered) { j.dirty = true; if (!pendingJoints.Contains(j)) pendingJoints.Add(j); }
        }
    }

    readonly List<Joint> scratchJoints = new(8);

    internal void UpdateJointActivity(BodyRecord rec)
    {
        foreach (Joint j in rec.joints) SetJointActivity(j);
    }

    /// <summary>A joint between two bodies that do not move by physics has nothing to do.</summary>
    static void SetJointActivity(Joint j)
    {
        // One end that is not kinematic is enough to keep the constraints on; a joint to the world
        // has only its own body to count.
        bool active = (j.builtFor != null && !j.builtFor.isKinematic) || (j.builtWith != null && !j.builtWith.isKinematic);
        foreach (Constraint c in j.parts) c.IsEnabled = active;
    }
}
