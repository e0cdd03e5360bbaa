using System;
using System.Collections.Generic;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Skydrop.Engine;

/// <summary>
/// Runs the physics world for the engine. Each fixed step it pushes moved transforms and pending changes into
/// the world, steps it once, writes moving bodies back to their transforms, then delivers contact and trigger
/// callbacks. Installed on first use by a body or collider.
/// </summary>
public sealed partial class PhysicsSystem : IEngineSystem, IDisposable
{
    static PhysicsSystem? current;
    readonly Runtime runtime;
    internal readonly World world;
    internal bool isShutDown;
    internal bool stepping;

    readonly List<BodyRecord> moving = new(256);
    readonly List<BodyRecord> statics = new(1024);
    readonly List<BodyRecord> dirty = new(32);
    readonly List<Collider> triggers = new(64);
    internal readonly Dictionary<ulong, Collider> shapeOwners = new(2048);
    bool movingOrderDirty;
    int nextColliderId = 1;
    int nextRecordId = 1;
    Vector3 gravity = new(0f, -9.81f, 0f);
    static readonly Comparison<BodyRecord> ByDepth = (a, b) => a.depth != b.depth ? a.depth.CompareTo(b.depth) : a.id.CompareTo(b.id);

    /// <summary>Whether queries that say "use global" see triggers.</summary>
    internal bool QueriesHitTriggers { get; set; } = true;
    /// <summary>Rays, casts and overlaps over this world.</summary>
    internal PhysicsQueries Queries { get; }
    /// <summary>The joints between this world's bodies.</summary>
    internal PhysicsJoints Joints { get; }
    /// <summary>The shape, mass and material building of this world's bodies.</summary>
    internal PhysicsShapes Shapes { get; }

    internal PhysicsSystem(Runtime runtime)
    {
        this.runtime = runtime;
        world = new World();
        world.Gravity = J.V(gravity);
        world.BroadPhaseFilter = new PairFilter(this);
        world.NarrowPhaseFilter = new TriangleEdgeCollisionFilter();
        // The library's broad phase keeps its candidate pairs in a table hashed with HashCode, whose seed is random
        // per process, so new contacts are found and created in another order in every process; the regular solver
        // works through them in that order, and two runs of the same input part by an ulp that a crowd grows into
        // another outcome a minute later. The deterministic mode solves contacts and constraints in a repeatable
        // order: a seeded run repeats in every process (docs/engine-core.md, "Determinism").
        world.SolveMode = SolveMode.Deterministic;
        beginHandler = OnBeginCollide;
        endHandler = OnEndCollide;
        FillPairPools();
        Queries = new PhysicsQueries(this);
        Joints = new PhysicsJoints(this);
        Shapes = new PhysicsShapes(this);
        current = this;
    }

    /// <summary>Runs after the behaviours' FixedUpdate and before other systems' fixed work.</summary>
    public int Order => -100;

    /// <summary>The system of the running engine, or null before any body or collider exists.</summary>
    internal static PhysicsSystem? Current
    {
        get
        {
            PhysicsSystem? s = current;
            if (s != null && (s.isShutDown || Runtime.Current != s.runtime)) return null;
            return s;
        }
    }

    /// <summary>The system of the running engine, installed if needed.</summary>
    internal static PhysicsSystem Require()
    {
        PhysicsSystem? s = Current;
        if (s != null) return s;
        Runtime rt = Runtime.Require();
        return rt.GetSystem(() => new PhysicsSystem(Runtime.Require()));
    }

    /// <summary>Bodies in the world (moving ones plus one per static collider).</summary>
    public int BodyCount => moving.Count + statics.Count;
    /// <summary>Contacts between colliders that are touching now.</summary>
    public int ContactPairCount => pairs.Count;
    /// <summary>Trigger overlaps known now.</summary>
    public int TriggerPairCount => triggerPairs.Count;

    internal Vector3 Gravity
    {
        get => gravity;
        set
        {
            if (!float.IsFinite(value.x) || !float.IsFinite(value.y) || !float.IsFinite(value.z)) throw new ArgumentException($"Gravity must be finite, not {value}");
            gravity = value;
            world.Gravity = J.V(value);
            // sleeping bodies would otherwise ignore the new pull
            foreach (BodyRecord r in moving) if (r.IsDynamic) r.body.SetActivationState(true);
        }
    }

    // ---- the engine's hooks ----

    public void FixedStep(float dt)
    {
        if (isShutDown) return;
        IAllocationSink? sink = AllocationProbe.Sink;
        long mark = AllocationProbe.Mark(sink);
        PushState(dt);
        AllocationProbe.Note(sink, "physics.push", "FixedStep", mark);
        int knownPairs = pairList.Count;
        stepping = true;
        mark = AllocationProbe.Mark(sink);
        try { world.Step(dt, multiThread: false); }
        finally { stepping = false; }
        AllocationProbe.Note(sink, "physics.worldStep", "FixedStep", mark);
        mark = AllocationProbe.Mark(sink);
        PullState();
        SortNewPairs(knownPairs);
        CollectContacts();
        CollectTriggers();
        AllocationProbe.Note(sink, "physics.collect", "FixedStep", mark);
        mark = AllocationProbe.Mark(sink);
        Dispatch();
        AllocationProbe.Note(sink, "physics.dispatch", "FixedStep", mark);
    }

    public void Shutdown()
    {
        if (isShutDown) return;
        isShutDown = true;
        world.Dispose();
        if (current == this) current = null;
    }

    /// <summary>The same as the runtime's shutdown: frees the physics world.</summary>
    public void Dispose() => Shutdown();

    // ---- registration ----

    internal void AddBody(Rigidbody rb)
    {
        if (rb.record != null || isShutDown) return;
        if (!rb.gameObject.activeInHierarchy) return;
        Transform t = rb.transform;
        RigidBody body = NewBody();
        BodyRecord? kept = rb.spareRecord;
        rb.spareRecord = null;
        BodyRecord rec = kept != null && kept.system == this && kept.removed ? kept.Reuse(body, nextRecordId++) : new BodyRecord(this, body, rb, nextRecordId++);
        rb.record = rec;
        body.Damping = (0f, 0f);
        body.BeginCollide += beginHandler;
        body.EndCollide += endHandler;
        moving.Add(rec);
        movingOrderDirty = true;

        // take over every enabled collider below that has no nearer body of its own
        scratchColliders.Clear();
        t.gameObject.CollectInChildren(scratchColliders, includeInactive: false);
        foreach (Collider c in scratchColliders)
        {
            if (!c.isActiveAndEnabled || c.FindBody() != rb) continue;
            if (c.registered) MoveOut(c);
            AttachCollider(c, rec);
        }
        Shapes.RebuildShapes(rec);
        body.Position = J.V(t.position + t.rotation * rec.centerOfMass);
        body.Orientation = J.Q(t.rotation);
        ApplyMotionSettings(rb);
        if (!rb.isKinematic)
        {
            body.Velocity = J.V(rb.StoredVelocity);
            body.AngularVelocity = J.V(rb.StoredAngularVelocity);
        }
        RecordSeen(rec);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        BodyRecord? rec = rb.record;
        if (rec == null) return;
        rb.StoredVelocity = J.V(rec.body.Velocity);
        rb.StoredAngularVelocity = J.V(rec.body.AngularVelocity);
        Joints.DropJointsOf(rec);
        scratchColliders.Clear();
        scratchColliders.AddRange(rec.colliders);
        foreach (Collider c in scratchColliders) DetachCollider(c);
        DestroyRecord(rec);
        rb.record = null;
        moving.Remove(rec);
        rb.spareRecord = rec;
        // colliders that stay on: static now, or part of a body further up
        foreach (Collider c in scratchColliders)
        {
            if (c.destroyed || !c.isActiveAndEnabled || SwitchingOff(c)) { ForgetCollider(c); continue; }
            Rigidbody? other = FindBodyExcept(c, rb);
            RegisterCollider(c, other);
        }
    }

    internal void AddCollider(Collider c)
    {
        if (c.registered || isShutDown) return;
        if (c.id == 0) c.id = nextColliderId++;
        RegisterCollider(c, c.FindBody());
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.registered) return;
        BodyRecord rec = c.record!;
        DetachCollider(c);
        ForgetCollider(c);
        if (rec.rb == null) { DestroyRecord(rec); statics.Remove(rec); }
        else MarkDirty(rec);
    }

    void RegisterCollider(Collider c, Rigidbody? rb)
    {
        if (rb != null)
        {
            if (rb.record == null) AddBody(rb); // picks this collider up as well
            if (rb.record != null)
            {
                if (!c.registered) { AttachCollider(c, rb.record); MarkDirty(rb.record); }
                return;
            }
        }
        // static: a body of its own
        RigidBody body = NewBody();
        var rec = new BodyRecord(this, body, null, nextRecordId++);
        body.MotionType = MotionType.Static;
        body.BeginCollide += beginHandler;
        body.EndCollide += endHandler;
        AttachCollider(c, rec);
        statics.Add(rec);
        Transform t = c.transform;
        body.Position = J.V(t.position);
        body.Orientation = J.Q(t.rotation);
        Shapes.RebuildShapes(rec);
        RecordSeen(rec);
        StartAsleep(body);
    }

    /// <summary>
    /// A static collider's body sleeps from its second step on instead of after the library's second of
    /// stillness. Nothing wakes a static body but moving it, and a static body is alone in its island, so this
    /// is the state it would reach a second later anyway; what it saves is the level's walls and props all
    /// falling asleep in one step a second into play, which grows the library's list of islands going to sleep
    /// to thousands of entries there. Now they all go in the level's second step, as it loads, and the list
    /// keeps that room for the rest of the run. Awake, each one also cost the step a bounds update and a pair search:
    /// the city's two thousand walls and kerbs made the level's first second of steps three to five times as slow
    /// as the rest. What moves against it (awake) still meets it.
    /// </summary>
    static void StartAsleep(RigidBody body)
    {
        if (body.MotionType == MotionType.Static) body.SetActivationState(false);
    }

    void AttachCollider(Collider c, BodyRecord rec)
    {
        c.record = rec;
        c.registered = true;
        rec.colliders.Add(c);
        if (c.isTrigger && !triggers.Contains(c)) triggers.Add(c);
    }

    /// <summary>Takes the collider's shapes out of its body; its contacts and overlaps are kept for the re-attach.</summary>
    void DetachCollider(Collider c)
    {
        BodyRecord? rec = c.record;
        if (rec == null) return;
        Shapes.RemoveShapes(c);
        rec.colliders.Remove(c);
        c.record = null;
        c.registered = false;
    }

    /// <summary>The collider is gone for good: end its contacts and overlaps.</summary>
    void ForgetCollider(Collider c)
    {
        triggers.Remove(c);
        EndPairsOf(c);
        EndTriggerPairsOf(c);
        ForgetIgnores(c);
    }

    void DestroyRecord(BodyRecord rec)
    {
        if (rec.removed) return;
        rec.removed = true;
        PurgeArbiters(rec, null);
        rec.body.BeginCollide -= beginHandler;
        rec.body.EndCollide -= endHandler;
        Retire(rec.body);
        if (rec.inDirtyList) dirty.Remove(rec);
        rec.inDirtyList = false;
    }

    /// <summary>Library bodies of switched-off bodies and colliders, emptied and kept for the next ones switched on.</summary>
    readonly Stack<RigidBody> spareBodies = new(64);
    const int MaxSpareBodies = 512;
    readonly RigidBodyShape[] reserveShapes = { new SphereShape(0.1f), new SphereShape(0.1f), new SphereShape(0.1f), new SphereShape(0.1f) };

    /// <summary>
    /// Makes spare library bodies now until <paramref name="count"/> wait (at most the spare limit): a level
    /// that keeps switched-off copies of traffic asks for one per copy as it starts, so the copies switched on
    /// together in play never reach a new peak of library bodies (a new one is over half a kilobyte).
    /// </summary>
    internal void ReserveSpareBodies(int count)
    {
        count = Math.Min(count, MaxSpareBodies);
        if (spareBodies.Count >= count) return;
        // shapes put on and taken off again give each body's list of shapes the room a car's few colliders need
        while (spareBodies.Count < count)
        {
            RigidBody body = world.CreateRigidBody();
            body.MotionType = MotionType.Static;
            foreach (RigidBodyShape s in reserveShapes) body.AddShape(s, MassInertiaUpdateMode.Preserve);
            foreach (RigidBodyShape s in reserveShapes) body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            Retire(body);
        }
    }

    /// <summary>
    /// A library body as the library makes it (dynamic, no shapes): a spare one when there is one. Kept traffic
    /// goes off and on all through play, and a new library body each time would start its contact and island
    /// sets from nothing and grow them again in the steps that follow (most of the step's garbage in the route).
    /// </summary>
    RigidBody NewBody()
    {
        if (spareBodies.Count == 0) return world.CreateRigidBody();
        RigidBody body = spareBodies.Pop();
        body.MotionType = MotionType.Dynamic;
        return body;
    }

    /// <summary>
    /// Keeps an emptied library body for <see cref="NewBody"/>: static and shapeless it meets nothing and the
    /// step passes it by. One that still has shapes or joints, or one over the spare count, is removed.
    /// </summary>
    void Retire(RigidBody body)
    {
        if (spareBodies.Count >= MaxSpareBodies || body.Shapes.Count > 0 || body.Constraints.Count > 0)
        {
            world.Remove(body);
            return;
        }
        body.MotionType = MotionType.Static;
        body.EnableCcd = false;
        body.AffectedByGravity = true;
        body.AllowedMotion = MotionAxes.All;
        body.Damping = (0f, 0f);
        body.Tag = null;
        spareBodies.Push(body);
    }

    /// <summary>
    /// A collider whose own object is still marked on while one above it is already off: the switch-off of a
    /// hierarchy reaches the body on top before the colliders below it, and those go off next. They are done
    /// with here; giving each a static body of its own for that moment would only make garbage.
    /// </summary>
    static bool SwitchingOff(Collider c)
    {
        for (Transform? t = c.transform.parent; t != null; t = t.parent)
            if (!t.gameObject.activeInHierarchy) return true;
        return false;
    }

    static Rigidbody? FindBodyExcept(Collider c, Rigidbody except)
    {
        for (Transform? t = c.transform; t != null; t = t.parent)
        {
            Rigidbody? rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb != null && rb != except && !rb.destroyed && rb.gameObject.activeInHierarchy) return rb;
        }
        return null;
    }

    readonly List<Collider> scratchColliders = new(16);

    internal void MarkDirty(BodyRecord rec)
    {
        rec.dirty = true;
        if (rec.inDirtyList) return;
        rec.inDirtyList = true;
        dirty.Add(rec);
    }

    internal void ColliderTriggerChanged(Collider c)
    {
        if (!c.registered) return;
        if (c.isTrigger) { if (!triggers.Contains(c)) triggers.Add(c); EndPairsOf(c); }
        else { triggers.Remove(c); EndTriggerPairsOf(c); }
        MarkDirty(c.record!);
    }

    internal void MaterialChanged(Collider c) { if (c.record != null) MarkDirty(c.record); }

    /// <summary>Applies pending shape rebuilds now (queries call this so new colliders are seen at once).</summary>
    internal void FlushDirty()
    {
        for (int i = 0; i < dirty.Count; i++)
        {
            BodyRecord rec = dirty[i];
            rec.inDirtyList = false;
            if (rec.removed || !rec.dirty) continue;
            rec.dirty = false;
            Shapes.RebuildShapes(rec);
        }
        dirty.Clear();
    }

    // ---- motion settings ----

    internal void ApplyMotionSettings(Rigidbody rb)
    {
        BodyRecord? rec = rb.record;
        if (rec == null) return;
        RigidBody body = rec.body;
        bool wasDynamic = body.MotionType == MotionType.Dynamic;
        if (rb.isKinematic)
        {
            if (wasDynamic)
            {
                rb.StoredVelocity = J.V(body.Velocity);
                rb.StoredAngularVelocity = J.V(body.AngularVelocity);
            }
            body.MotionType = MotionType.Kinematic;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            // the library frees the solver's contacts between two bodies that no longer move (a body turned
            // kinematic on static ground) without an end event: forget them here so no freed contact is read
            if (wasDynamic) ForgetStillContactsOf(rec);
        }
        else
        {
            body.MotionType = MotionType.Dynamic;
            if (!wasDynamic)
            {
                // a body switched back to dynamic starts at rest, as a freshly placed one
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                Shapes.SetMass(rec);
            }
            body.SetActivationState(true);
        }
        body.AffectedByGravity = rb.useGravity;
        body.AllowedMotion = AxesFor(rb.constraints);
        body.EnableCcd = rb.collisionDetectionMode != CollisionDetectionMode.Discrete && !rb.isKinematic;
        Joints.UpdateJointActivity(rec);
        if (!rb.isKinematic != wasDynamic) RebuildIfMeshes(rec);
    }

    /// <summary>A contact of <paramref name="rec"/> whose other side cannot move either.</summary>
    static bool StillOnly(ContactPair p, BodyRecord rec)
    {
        BodyRecord? ra = p.a.record, rb = p.b.record;
        if (ra != rec && rb != rec) return false;
        BodyRecord? other = ra == rec ? rb : ra;
        return other == null || !other.IsDynamic;
    }

    void RebuildIfMeshes(BodyRecord rec)
    {
        foreach (Collider c in rec.colliders) if (c.IsMesh) { MarkDirty(rec); return; }
    }

    static MotionAxes AxesFor(RigidbodyConstraints c)
    {
        MotionAxes a = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) a &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) a &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) a &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) a &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) a &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) a &= ~MotionAxes.AngularZ;
        return a;
    }

    // ---- body state for the component ----

    internal Vector3 GetVelocity(BodyRecord rec) => J.V(rec.body.Velocity);
    internal Vector3 GetAngularVelocity(BodyRecord rec) => J.V(rec.body.AngularVelocity);

    internal void SetVelocity(BodyRecord rec, Vector3 v)
    {
        if (rec.body.MotionType != MotionType.Dynamic) return; // kinematic bodies move by MovePosition only
        rec.body.Velocity = J.V(Mask(v, rec.rb!.constraints, linear: true));
        rec.body.SetActivationState(true);
    }

    internal void SetAngularVelocity(BodyRecord rec, Vector3 w)
    {
        if (rec.body.MotionType != MotionType.Dynamic) return;
        w = Mask(w, rec.rb!.constraints, linear: false);
        float max = rec.rb.maxAngularVelocity;
        if (w.sqrMagnitude > max * max) w = w.normalized * max;
        rec.body.AngularVelocity = J.V(w);
        rec.body.SetActivationState(true);
    }

    internal void AddVelocity(BodyRecord rec, Vector3 dv) => SetVelocity(rec, J.V(rec.body.Velocity) + dv);

    internal Vector3 InverseInertiaTimes(BodyRecord rec, Vector3 torque)
    {
        JVector t = J.V(torque);
        JVector r = JVector.Transform(in t, in rec.body.Data.InverseInertiaWorld);
        return J.V(r);
    }

    // a transform moved since the last step counts as where the body is
    bool MovedByHand(BodyRecord rec) => rec.Frame.Version != rec.seenVersion;
    internal Vector3 BodyCenter(BodyRecord rec) => MovedByHand(rec) ? rec.Frame.position + rec.Frame.rotation * rec.centerOfMass : J.V(rec.body.Position);
    internal Quaternion BodyRotation(BodyRecord rec) => MovedByHand(rec) ? rec.Frame.rotation : J.Q(rec.body.Orientation);
    internal Vector3 BodyOrigin(BodyRecord rec) => MovedByHand(rec) ? rec.Frame.position : J.V(rec.body.Position) - J.Q(rec.body.Orientation) * rec.centerOfMass;
    /// <summary>Library bodies the step works on now (awake ones), and whether a collider's body is among them.</summary>
    internal int ActiveBodyCount => world.RigidBodies.ActiveCount;
    internal static bool IsBodyActive(Collider c) => c.record != null && c.record.body.IsActive;
    internal bool IsSleeping(BodyRecord rec) => rec.body.MotionType == MotionType.Dynamic && !rec.body.IsActive;
    /// <summary>Whether the world steps the body a collider belongs to (false for one asleep or not in the world).</summary>
    internal static bool Awake(Collider c) => c.record is { removed: false } rec && rec.body.IsActive;
    internal void Sleep(BodyRecord rec) { if (rec.body.MotionType == MotionType.Dynamic) rec.body.SetActivationState(false); }
    internal void WakeUp(BodyRecord rec) { if (rec.body.MotionType == MotionType.Dynamic) rec.body.SetActivationState(true); }

    /// <summary>Moves a body to its transform at once.</summary>
    internal void TeleportBody(BodyRecord rec)
    {
        Transform t = rec.Frame;
        rec.body.Position = J.V(t.position + t.rotation * rec.centerOfMass);
        rec.body.Orientation = J.Q(t.rotation);
        if (rec.IsDynamic) rec.body.SetActivationState(true);
        RecordSeen(rec);
    }

    /// <summary>Moves a body to its transform at once, query tree included (setting a body's position or rotation).</summary>
    internal void TeleportNow(BodyRecord rec)
    {
        if (stepping) return;
        TeleportBody(rec);
        UpdateBoxes(rec);
    }

    static Vector3 Mask(Vector3 v, RigidbodyConstraints c, bool linear)
    {
        int shift = linear ? 1 : 4;
        if (((int)c & (1 << shift)) != 0) v.x = 0f;
        if (((int)c & (1 << (shift + 1))) != 0) v.y = 0f;
        if (((int)c & (1 << (shift + 2))) != 0) v.z = 0f;
        return v;
    }

    // ---- transforms in and out ----

    void RecordSeen(BodyRecord rec)
    {
        Transform t = rec.Frame;
        _ = t.position; // clears the transform's dirty state, so its next change moves the version
        rec.seenVersion = t.Version;
        rec.seenScale = t.lossyScale;
        foreach (Collider c in rec.colliders)
        {
            if (c.transform == t) { c.seenVersion = rec.seenVersion; continue; }
            _ = c.transform.position;
            c.seenVersion = c.transform.Version;
        }
    }

    /// <summary>Everything that changed since the last step goes into the world.</summary>
    // compiled optimised once (by the code warm-up), not swapped for an optimised copy on the game's thread mid-loop
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    void PushState(float dt)
    {
        FlushDirty();
        Joints.FlushJoints();
        if (movingOrderDirty) SortMoving();
        for (int i = 0; i < statics.Count; i++)
        {
            BodyRecord rec = statics[i];
            Collider c = rec.colliders[0];
            Transform t = c.transform;
            if (t.Version == rec.seenVersion) continue;
            if (c.FindBody() is { } rb) { ReattachToBody(c, rb); i--; continue; }
            if (t.lossyScale != rec.seenScale) Shapes.RebuildShapes(rec);
            rec.body.Position = J.V(t.position);
            rec.body.Orientation = J.Q(t.rotation);
            RecordSeen(rec);
        }
        for (int i = 0; i < moving.Count; i++) PushBody(moving[i], dt);
        FlushDirty();
        if (Joints.AnyPending) Joints.FlushJoints();
    }

    void ReattachToBody(Collider c, Rigidbody rb)
    {
        MoveOut(c);
        RegisterCollider(c, rb);
    }

    /// <summary>Takes a collider off its current body before it joins another; a static one's body goes with it.</summary>
    void MoveOut(Collider c)
    {
        BodyRecord old = c.record!;
        DetachCollider(c);
        if (old.rb == null) { DestroyRecord(old); statics.Remove(old); }
        else MarkDirty(old);
    }

    void PushBody(BodyRecord rec, float dt)
    {
        Rigidbody rb = rec.rb!;
        RigidBody body = rec.body;
        Transform t = rb.transform;

        if (t.Version != rec.seenVersion)
        {
            if (t.lossyScale != rec.seenScale) MarkDirty(rec);
            if (rec.dirty) { FlushDirty(); }
            body.Position = J.V(t.position + t.rotation * rec.centerOfMass);
            body.Orientation = J.Q(t.rotation);
            if (rec.IsDynamic) body.SetActivationState(true);
            RecordSeenBodyOnly(rec);
        }
        // colliders on child objects that moved against the body
        for (int i = 0; i < rec.colliders.Count; i++)
        {
            Collider c = rec.colliders[i];
            Transform ct = c.transform;
            if (ct == t || ct.Version == c.seenVersion) continue;
            if (c.FindBody() != rb) { ReattachCollider(c); i--; continue; }
            Quaternion inv = Quaternion.Inverse(t.rotation);
            Vector3 relPos = inv * (ct.position - t.position);
            Quaternion relRot = inv * ct.rotation;
            c.seenVersion = ct.Version;
            // a tenth of a millimetre: a child fixed on its body reads back a few hundredths of a millimetre off
            // when both stand a few hundred metres out, and would rebuild its shapes every step for nothing
            if ((relPos - c.poseInBody).sqrMagnitude > 1e-8f || Quaternion.Dot(relRot, c.rotationInBody) < 0.9999999f || ct.lossyScale != c.seenScale)
                MarkDirty(rec);
        }
        if (rec.dirty) FlushDirty();

        if (rb.hasMoveTarget || rb.hasRotateTarget)
        {
            if (body.MotionType == MotionType.Kinematic)
            {
                // sweep to the target over the step so whatever stands on it is carried
                JVector target = rb.hasMoveTarget ? J.V(rb.movePositionTarget + (rb.hasRotateTarget ? rb.moveRotationTarget : J.Q(body.Orientation)) * rec.centerOfMass) : body.Position;
                body.Velocity = (target - body.Position) * (1f / dt);
                if (rb.hasRotateTarget)
                {
                    Quaternion from = J.Q(body.Orientation);
                    Quaternion delta = rb.moveRotationTarget * Quaternion.Inverse(from);
                    delta.ToAngleAxis(out float angle, out Vector3 axis);
                    if (angle > 180f) angle -= 360f;
                    body.AngularVelocity = angle == 0f || axis.sqrMagnitude < 1e-12f ? JVector.Zero : J.V(axis.normalized * (angle * Mathf.Deg2Rad / dt));
                }
                else body.AngularVelocity = JVector.Zero;
                rb.moveTargetWasApplied = true;
            }
            else
            {
                if (rb.hasRotateTarget) body.Orientation = J.Q(rb.moveRotationTarget);
                if (rb.hasMoveTarget) body.Position = J.V(rb.movePositionTarget + J.Q(body.Orientation) * rec.centerOfMass);
                body.SetActivationState(true);
                rb.hasMoveTarget = rb.hasRotateTarget = false;
            }
        }

        if (body.MotionType != MotionType.Dynamic) return;
        // drag runs inside the world's step, so a resting body is not touched and can fall asleep
        float linear = Math.Clamp(rb.drag * dt, 0f, 1f), angular = Math.Clamp(rb.angularDrag * dt, 0f, 1f);
        if (linear != rec.linearDamping || angular != rec.angularDamping)
        {
            rec.linearDamping = linear;
            rec.angularDamping = angular;
            body.Damping = (linear, angular);
        }
        JVector v = body.Velocity, w = body.AngularVelocity;
        bool changed = false;
        if (rb.hasPendingForces)
        {
            v += J.V(rb.pendingAcceleration * dt);
            w += J.V(rb.pendingAngularAcceleration * dt);
            rb.pendingAcceleration = rb.pendingAngularAcceleration = Vector3.zero;
            rb.hasPendingForces = false;
            changed = true;
        }
        float max = rb.maxAngularVelocity;
        float w2 = w.LengthSquared();
        if (w2 > max * max) { w *= max / MathF.Sqrt(w2); changed = true; }
        if (changed)
        {
            if (rb.constraints != RigidbodyConstraints.None)
            {
                v = J.V(Mask(J.V(v), rb.constraints, linear: true));
                w = J.V(Mask(J.V(w), rb.constraints, linear: false));
            }
            body.Velocity = v;
            body.AngularVelocity = w;
            if (!body.IsActive) body.SetActivationState(true);
        }
    }

    void ReattachCollider(Collider c)
    {
        MoveOut(c);
        RegisterCollider(c, c.FindBody());
    }

    void RecordSeenBodyOnly(BodyRecord rec)
    {
        Transform t = rec.Frame;
        _ = t.position;
        rec.seenVersion = t.Version;
    }

    // compiled optimised once (by the code warm-up), not swapped for an optimised copy on the game's thread mid-loop
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    void SortMoving()
    {
        foreach (BodyRecord r in moving)
        {
            int d = 0;
            for (Transform? p = r.Frame.parent; p != null; p = p.parent) d++;
            r.depth = d;
        }
        moving.Sort(ByDepth);
        movingOrderDirty = false;
    }

    /// <summary>Moving bodies write their poses back, parents before children.</summary>
    // compiled optimised once (by the code warm-up), not swapped for an optimised copy on the game's thread mid-loop
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    void PullState()
    {
        for (int i = 0; i < moving.Count; i++)
        {
            BodyRecord rec = moving[i];
            Rigidbody rb = rec.rb!;
            RigidBody body = rec.body;
            if (rb.moveTargetWasApplied)
            {
                rb.moveTargetWasApplied = false;
                // land exactly on the target and stop: a kinematic body only moves when told to
                if (rb.hasMoveTarget) body.Position = J.V(rb.movePositionTarget + (rb.hasRotateTarget ? rb.moveRotationTarget : J.Q(body.Orientation)) * rec.centerOfMass);
                if (rb.hasRotateTarget) body.Orientation = J.Q(rb.moveRotationTarget);
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                rb.hasMoveTarget = rb.hasRotateTarget = false;
            }
            else if (body.MotionType != MotionType.Dynamic || !body.IsActive) continue;
            Quaternion rot = J.Q(body.Orientation);
            Vector3 origin = J.V(body.Position) - rot * rec.centerOfMass;
            rb.transform.SetPositionAndRotation(origin, rot);
        }
        for (int i = 0; i < moving.Count; i++) RecordSeen(moving[i]);
    }

    /// <summary>Moves every body and static collider whose transform changed to where it is now.</summary>
    internal void SyncTransforms()
    {
        if (stepping) return;
        FlushDirty();
        for (int i = 0; i < statics.Count; i++)
        {
            BodyRecord rec = statics[i];
            Transform t = rec.colliders[0].transform;
            if (t.Version == rec.seenVersion) continue;
            rec.body.Position = J.V(t.position);
            rec.body.Orientation = J.Q(t.rotation);
            RecordSeen(rec);
            UpdateBoxes(rec);
        }
        for (int i = 0; i < moving.Count; i++)
        {
            BodyRecord rec = moving[i];
            if (rec.Frame.Version == rec.seenVersion) continue;
            TeleportBody(rec);
            UpdateBoxes(rec);
        }
    }

    /// <summary>Refits the shapes' boxes in the query tree to where their body is now.</summary>
    void UpdateBoxes(BodyRecord rec)
    {
        foreach (Collider c in rec.colliders)
            foreach (RigidBodyShape s in c.shapes)
            {
                s.UpdateWorldBoundingBox();
                world.DynamicTree.Update(s);
            }
    }

    internal Collider? ColliderOf(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s) return null;
        if (s.RigidBody?.Tag is BodyRecord rec && rec.colliders.Count == 1) return rec.colliders[0];
        return shapeOwners.TryGetValue(s.ShapeId, out Collider? c) ? c : null;
    }
}
