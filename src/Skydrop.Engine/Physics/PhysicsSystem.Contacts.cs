/*
 * Turns what touches in the physics world into enter, stay and exit callbacks on behaviours.
 * During a step the world's begin and end events keep one ContactPair per two touching colliders,
 * holding the arbiters (the solver's contact records) between their shapes. After the step
 * FixedStep runs SortNewPairs, CollectContacts and CollectTriggers, which compare those pairs and
 * fresh overlap queries with what was known before and queue events, and then Dispatch, which
 * delivers them. Ended pairs wait in the retired lists until no queued event can point at them,
 * and then return to their pools.
 */
using System;
using System.Collections.Generic;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Skydrop.Engine;

public sealed partial class PhysicsSystem
{
    enum EventKind : byte { CollisionEnter, CollisionStay, CollisionExit, TriggerEnter, TriggerStay, TriggerExit }

    struct PhysicsEvent
    {
        public EventKind kind;
        public Collider self;
        public Collider other;
        /// <summary>The object of the receiving side's body, taken when the event was made (the collider may have left it since).</summary>
        public GameObject? bodyObject;
        /// <summary>
        /// Null for trigger events. Otherwise it is the pair's own forA or forB, not a copy, so the
        /// pair must not be reused before the event is delivered.
        /// </summary>
        public Collision? collision;
    }

    sealed class ContactPair
    {
        /// <summary>
        /// a is the collider with the lower id, whichever way round the world reported them.
        /// </summary>
        public Collider a = null!, b = null!;
        public long key;
        public readonly List<Arbiter> arbiters = new(1);
        /// <summary>
        /// isNew lasts until CollectContacts first handles the pair; entered means an enter was
        /// queued, so an exit is owed; dead means retired but perhaps still in pairList.
        /// </summary>
        public bool isNew, entered, dead;
        /// <summary>
        /// forA goes to a's side and forB to b's side: the same contacts, with normals, impulse and
        /// velocity negated.
        /// </summary>
        public readonly Collision forA = new(), forB = new();
        public Vector3 enterVelocityForA;
    }

    sealed class TriggerPair
    {
        public Collider a = null!, b = null!;
        public long key;
        /// <summary>
        /// The CollectTriggers pass that last found the two overlapping; a number older than the
        /// current pass means they have parted.
        /// </summary>
        public int stamp;
        public bool isNew, dead;
    }

    readonly Action<Arbiter> beginHandler;
    readonly Action<Arbiter> endHandler;
    readonly Dictionary<Arbiter, ContactPair> arbiterPairs = new(256, ReferenceEqualityComparer.Instance);
    readonly Dictionary<long, ContactPair> pairs = new(256);
    /// <summary>
    /// The pairs of the dictionary plus dead ones not yet compacted away. Events are queued in this
    /// list's order, so it decides the order of callbacks.
    /// </summary>
    readonly List<ContactPair> pairList = new(256);
    readonly Stack<ContactPair> pairPool = new(64);
    readonly List<ContactPair> retiredPairs = new(32);
    readonly Dictionary<long, TriggerPair> triggerPairs = new(128);
    readonly List<TriggerPair> triggerList = new(128);
    readonly Stack<TriggerPair> triggerPool = new(64);
    readonly List<TriggerPair> retiredTriggers = new(32);
    readonly List<PhysicsEvent> events = new(256);
    readonly List<PhysicsEvent> dispatching = new(256);
    /// <summary>
    /// Shared by PurgeArbiters, ForgetStillContactsOf and DropContactsWhere, so none of them may
    /// run inside another's loop.
    /// </summary>
    readonly List<Arbiter> scratchArbiters = new(32);
    readonly List<IDynamicTreeProxy> triggerCandidates = new(64);
    int triggerStamp;

    /// <summary>
    /// Fills the pair pools up front, so the first busy moments of play (traffic passing the street lights'
    /// trigger volumes, a pile-up) take pairs from them instead of allocating during the step.
    /// </summary>
    void FillPairPools()
    {
        for (int i = 0; i < 64; i++) pairPool.Push(new ContactPair());
        for (int i = 0; i < 64; i++) triggerPool.Push(new TriggerPair());
    }

    /// <summary>
    /// Gives the same key for either argument order: lower id in the high half, higher id in the
    /// low half. Ids 7 and 3 give (3 &lt;&lt; 32) | 7 = 12884901895 both ways. Both ids must be
    /// assigned already, since a collider without one has id 0.
    /// </summary>
    static long PairKey(Collider x, Collider y) => x.id < y.id ? ((long)x.id << 32) | (uint)y.id : ((long)y.id << 32) | (uint)x.id;

    // ---- arbiters, as the world reports them during a step ----

    void OnBeginCollide(Arbiter arb)
    {
        // A second report of a known arbiter is ignored; adding it again below would throw.
        if (arbiterPairs.ContainsKey(arb)) return;
        ref ContactData cd = ref arb.Handle.Data;
        if (!shapeOwners.TryGetValue(cd.Key.Key1, out Collider? x) || !shapeOwners.TryGetValue(cd.Key.Key2, out Collider? y)) return;
        long key = PairKey(x, y);
        // Several shape contacts between the same two colliders share one pair. A pair whose last
        // arbiter ended earlier in this step is still found here, so it carries on with a stay
        // instead of an exit and a new enter.
        if (!pairs.TryGetValue(key, out ContactPair? p))
        {
            // A pooled pair still carries the state of its last use, so that is set again here.
            p = pairPool.Count > 0 ? pairPool.Pop() : new ContactPair();
            p.a = x.id < y.id ? x : y;
            p.b = x.id < y.id ? y : x;
            p.key = key;
            p.isNew = true;
            p.entered = false;
            p.dead = false;
            p.arbiters.Clear();
            p.forA.collider = p.b; p.forA.thisCollider = p.a;
            p.forB.collider = p.a; p.forB.thisCollider = p.b;
            pairs.Add(key, p);
            pairList.Add(p);
            // velocities here are from before the solver pushed the bodies apart
            p.enterVelocityForA = RelativeVelocity(arb, p.a, ref cd);
        }
        // a pair's shape contacts in the order of their shapes' ids, not in the order the world met them
        int at = p.arbiters.Count;
        while (at > 0 && Later(p.arbiters[at - 1], ref cd)) at--;
        // Inserting in place keeps the list sorted: with (2, 9) held and (2, 5) arriving, at drops
        // from 1 to 0 and the new one goes first. CollectContacts takes the stay velocity from
        // entry 0, so the order shows in the results.
        p.arbiters.Insert(at, arb);
        arbiterPairs.Add(arb, p);
    }

    /// <summary>
    /// The world reports a step's new contacts in the order its broad phase finds them, which follows a table hashed
    /// with a per-process seed: order the step's new pairs by their colliders' ids so enter messages (and whatever
    /// the game does in them) come in the same order in every run. An insertion sort: a step brings few new pairs,
    /// and it allocates nothing.
    /// </summary>
    void SortNewPairs(int from)
    {
        // Entries before from were there before the step and keep their places. With from = 2 and
        // new keys 9, 4, 7 the tail becomes 4, 7, 9. This must run before CollectContacts, which
        // queues events in list order and then compacts the list, making from stale.
        for (int i = from + 1; i < pairList.Count; i++)
        {
            ContactPair p = pairList[i];
            int j = i - 1;
            while (j >= from && pairList[j].key > p.key) { pairList[j + 1] = pairList[j]; j--; }
            pairList[j + 1] = p;
        }
    }

    /// <summary>
    /// Compares by the first shape id and, when those are equal, by the second.
    /// </summary>
    static bool Later(Arbiter x, ref ContactData than)
    {
        ref ContactData d = ref x.Handle.Data;
        return d.Key.Key1 > than.Key.Key1 || (d.Key.Key1 == than.Key.Key1 && d.Key.Key2 > than.Key.Key2);
    }

    void OnEndCollide(Arbiter arb)
    {
        // Only the arbiter goes; a pair left empty stays until CollectContacts sees it and queues
        // the exit. An arbiter that is not recorded is ignored, so ending one twice does no harm.
        if (arbiterPairs.Remove(arb, out ContactPair? p)) p.arbiters.Remove(arb);
    }

    /// <summary>Forgets the arbiters of a body (or of one of its colliders), which the world drops without telling.</summary>
    internal void PurgeArbiters(BodyRecord rec, Collider? only)
    {
        if (arbiterPairs.Count == 0) return;
        // Matches are gathered first, because OnEndCollide removes entries from the dictionary
        // being walked.
        scratchArbiters.Clear();
        foreach (var kv in arbiterPairs)
        {
            Arbiter arb = kv.Key;
            if (arb.Body1 != rec.body && arb.Body2 != rec.body) continue;
            if (only != null && kv.Value.a != only && kv.Value.b != only) continue;
            scratchArbiters.Add(arb);
        }
        foreach (Arbiter arb in scratchArbiters) OnEndCollide(arb);
    }

    /// <summary>Ends every contact of a collider that is going away; the exits go out with the next step's callbacks.</summary>
    void EndPairsOf(Collider c)
    {
        for (int i = 0; i < pairList.Count; i++)
        {
            ContactPair p = pairList[i];
            if (p.dead || (p.a != c && p.b != c)) continue;
            // Removed from the dictionary directly, since OnEndCollide would change the list this
            // loop is walking. A later end event for these arbiters then finds nothing to do.
            foreach (Arbiter arb in p.arbiters) arbiterPairs.Remove(arb);
            p.arbiters.Clear();
            if (p.entered) QueueCollisionExit(p);
            RetirePair(p);
        }
    }

    /// <summary>
    /// Frees the key at once, so the same colliders can begin a new pair, but leaves the entry in
    /// pairList because callers are walking it by index; CompactPairs drops it later.
    /// </summary>
    void RetirePair(ContactPair p)
    {
        p.dead = true;
        pairs.Remove(p.key);
        retiredPairs.Add(p);
    }

    /// <summary>
    /// An exit has no contact points or impulse, so both are cleared; relativeVelocity keeps the
    /// value of the last fill.
    /// </summary>
    void QueueCollisionExit(ContactPair p)
    {
        p.forA.ClearPoints(); p.forB.ClearPoints();
        p.forA.impulse = p.forB.impulse = Vector3.zero;
        AddEvent(EventKind.CollisionExit, p.a, p.b, p.forA);
        AddEvent(EventKind.CollisionExit, p.b, p.a, p.forB);
    }

    /// <summary>
    /// The body's object is read now because the collider may be detached by delivery time. It is
    /// null for a static collider or one already without a record.
    /// </summary>
    void AddEvent(EventKind kind, Collider self, Collider other, Collision? collision)
    {
        events.Add(new PhysicsEvent
        {
            kind = kind,
            self = self,
            other = other,
            collision = collision,
            bodyObject = self.record?.rb?.gameObject,
        });
    }

    /// <summary>After the step: enter for new contacts, stay for lasting ones, exit for ended ones.</summary>
    void CollectContacts()
    {
        for (int i = 0; i < pairList.Count; i++)
        {
            ContactPair p = pairList[i];
            if (p.dead) continue;
            if (p.arbiters.Count == 0)
            {
                // A pair that began and ended within one step was never entered, so it goes
                // without any callback.
                if (p.entered) QueueCollisionExit(p);
                RetirePair(p);
                continue;
            }
            if (p.isNew)
            {
                p.isNew = false;
                p.entered = true;
                FillContacts(p, p.enterVelocityForA);
                AddEvent(EventKind.CollisionEnter, p.a, p.b, p.forA);
                AddEvent(EventKind.CollisionEnter, p.b, p.a, p.forB);
            }
            else if (IsAwake(p.a) || IsAwake(p.b))
            {
                // Reached only while at least one side is awake. A pair at rest gets no stay, but
                // it keeps its arbiters and so gets no exit either.
                ref ContactData cd = ref p.arbiters[0].Handle.Data;
                FillContacts(p, RelativeVelocity(p.arbiters[0], p.a, ref cd));
                AddEvent(EventKind.CollisionStay, p.a, p.b, p.forA);
                AddEvent(EventKind.CollisionStay, p.b, p.a, p.forB);
            }
        }
        CompactPairs();
    }

    /// <summary>
    /// Slides the living pairs down over the dead ones without changing their order: A, dead B, C
    /// becomes A, C with w = 2, and the one leftover entry is cut off.
    /// </summary>
    void CompactPairs()
    {
        int w = 0;
        for (int r = 0; r < pairList.Count; r++) if (!pairList[r].dead) pairList[w++] = pairList[r];
        if (w < pairList.Count) pairList.RemoveRange(w, pairList.Count - w);
    }

    /// <summary>
    /// A static collider has no Rigidbody and never counts as awake, so a sleeping body resting on
    /// the ground sends no stays.
    /// </summary>
    static bool IsAwake(Collider c)
    {
        BodyRecord? r = c.record;
        return r != null && r.rb != null && r.body.IsActive;
    }

    /// <summary>
    /// Rewrites both sides' Collision objects in place from every arbiter of the pair. Impulses are
    /// summed for a's side, and b's side gets the negated sum.
    /// </summary>
    void FillContacts(ContactPair p, Vector3 velocityForA)
    {
        Collision ca = p.forA, cb = p.forB;
        ca.ClearPoints(); cb.ClearPoints();
        Vector3 impulseA = Vector3.zero;
        for (int k = 0; k < p.arbiters.Count; k++)
        {
            Arbiter arb = p.arbiters[k];
            ref ContactData cd = ref arb.Handle.Data;
            // The world's Body1 and Body2 do not follow the pair's id order, so the side is worked
            // out for each arbiter.
            bool aIsBody2 = p.a.record != null && arb.Body2 == p.a.record.body;
            // Each mask bit says whether that contact slot is in use; the other slots are skipped.
            uint mask = cd.UsageMask;
            if ((mask & ContactData.MaskContact0) != 0) AddContact(p, arb, ref cd.Contact0, aIsBody2, ref impulseA);
            if ((mask & ContactData.MaskContact1) != 0) AddContact(p, arb, ref cd.Contact1, aIsBody2, ref impulseA);
            if ((mask & ContactData.MaskContact2) != 0) AddContact(p, arb, ref cd.Contact2, aIsBody2, ref impulseA);
            if ((mask & ContactData.MaskContact3) != 0) AddContact(p, arb, ref cd.Contact3, aIsBody2, ref impulseA);
        }
        ca.relativeVelocity = velocityForA;
        cb.relativeVelocity = -velocityForA;
        ca.impulse = impulseA;
        cb.impulse = -impulseA;
    }

    /// <summary>
    /// Worked example: p1 = (0, 0, 0), p2 = (0, -0.1, 0) and normal (0, 1, 0) give separation -0.1,
    /// an overlap, and the midpoint (0, -0.05, 0). If a is Body2 and the impulse is 5, a's side
    /// gets (0, 5, 0) and b's side the opposite.
    /// </summary>
    static void AddContact(ContactPair p, Arbiter arb, ref ContactData.Contact c, bool aIsBody2, ref Vector3 impulseA)
    {
        Vector3 p1 = J.V(arb.Body1.Position + c.RelativePosition1);
        Vector3 p2 = J.V(arb.Body2.Position + c.RelativePosition2);
        Vector3 n = J.V(c.Normal); // pushes Body2 away from Body1
        float separation = Vector3.Dot(p2 - p1, n);
        Vector3 point = (p1 + p2) * 0.5f;
        Vector3 towardA = aIsBody2 ? n : -n;
        impulseA += towardA * c.Impulse;
        p.forA.AddPoint(new ContactPoint { point = point, normal = towardA, separation = separation, thisCollider = p.a, otherCollider = p.b });
        p.forB.AddPoint(new ContactPoint { point = point, normal = -towardA, separation = separation, thisCollider = p.b, otherCollider = p.a });
    }

    /// <summary>The velocity of b's side minus a's at the first contact point.</summary>
    static Vector3 RelativeVelocity(Arbiter arb, Collider a, ref ContactData cd)
    {
        JVector r1, r2;
        // Takes the lowest slot in use. With none in use the offsets are zero, which leaves the
        // difference of the bodies' linear velocities.
        if ((cd.UsageMask & ContactData.MaskContact0) != 0) { r1 = cd.Contact0.RelativePosition1; r2 = cd.Contact0.RelativePosition2; }
        else if ((cd.UsageMask & ContactData.MaskContact1) != 0) { r1 = cd.Contact1.RelativePosition1; r2 = cd.Contact1.RelativePosition2; }
        else if ((cd.UsageMask & ContactData.MaskContact2) != 0) { r1 = cd.Contact2.RelativePosition1; r2 = cd.Contact2.RelativePosition2; }
        else if ((cd.UsageMask & ContactData.MaskContact3) != 0) { r1 = cd.Contact3.RelativePosition1; r2 = cd.Contact3.RelativePosition2; }
        else { r1 = r2 = JVector.Zero; }
        RigidBody b1 = arb.Body1, b2 = arb.Body2;
        // The velocity at the point is the linear part plus spin crossed with the offset from the
        // body's position; a static body counts as still.
        JVector v1 = b1.MotionType == MotionType.Static ? JVector.Zero : b1.Velocity + JVector.Cross(b1.AngularVelocity, r1);
        JVector v2 = b2.MotionType == MotionType.Static ? JVector.Zero : b2.Velocity + JVector.Cross(b2.AngularVelocity, r2);
        bool aIsBody1 = a.record != null && a.record.body == b1;
        // The sign follows a's side, not the arbiter's order: a moving at (3, 0, 0) into a static
        // b gives (-3, 0, 0) either way.
        return J.V(aIsBody1 ? v2 - v1 : v1 - v2);
    }

    // ---- triggers ----

    void EndTriggerPairsOf(Collider c)
    {
        // Retired entries stay in triggerList until CollectTriggers compacts it, so this index
        // loop loses no entry.
        for (int i = 0; i < triggerList.Count; i++)
        {
            TriggerPair p = triggerList[i];
            if (p.dead || (p.a != c && p.b != c)) continue;
            if (!p.isNew) QueueTriggerExit(p);
            RetireTrigger(p);
        }
    }

    void RetireTrigger(TriggerPair p)
    {
        p.dead = true;
        triggerPairs.Remove(p.key);
        retiredTriggers.Add(p);
    }

    void QueueTriggerExit(TriggerPair p)
    {
        AddEvent(EventKind.TriggerExit, p.a, p.b, null);
        AddEvent(EventKind.TriggerExit, p.b, p.a, null);
    }

    /// <summary>
    /// Tests every trigger against what its box touches. Done as queries rather than through the solver, so a
    /// sleeping body inside a trigger keeps staying instead of seeming to leave.
    /// </summary>
    // compiled optimised once (by the code warm-up), not swapped for an optimised copy on the game's thread mid-loop
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    void CollectTriggers()
    {
        // Every pair found overlapping in this pass is marked with this number; a pair still
        // carrying an older one afterwards has ended.
        int stamp = ++triggerStamp;
        var tree = world.DynamicTree;
        for (int i = 0; i < triggers.Count; i++)
        {
            Collider t = triggers[i];
            BodyRecord? tr = t.record;
            // A skipped trigger marks none of its pairs here, so unless the other side is a
            // trigger that finds them, they end below.
            if (tr == null || t.shapes.Count == 0) continue;
            // One box around all the trigger's shapes allows a single tree query; Overlaps makes
            // the exact test later.
            JBoundingBox box = t.shapes[0].WorldBoundingBox;
            for (int s = 1; s < t.shapes.Count; s++) { JBoundingBox o = t.shapes[s].WorldBoundingBox; JBoundingBox.CreateMerged(in box, in o, out box); }
            triggerCandidates.Clear();
            tree.Query(triggerCandidates, in box);
            for (int k = 0; k < triggerCandidates.Count; k++)
            {
                if (triggerCandidates[k] is not Jitter2.Collision.Shapes.RigidBodyShape shape) continue;
                Collider? o = ColliderOf(shape);
                if (o == null || o == t || o.record == tr || o.record == null) continue;
                if (tr.rb == null && o.record.rb == null) continue; // two static volumes never meet
                // Known pairs skipped here are left unmarked too, so ignoring two colliders while
                // they overlap ends the overlap with an exit.
                if (IgnoresLayers(t, o) || (colliderIgnores.Count > 0 && colliderIgnores.Contains(PairKey(t, o)))) continue;
                long key = PairKey(t, o);
                // Already confirmed in this pass, through another shape or from the other side
                // when both are triggers. This saves the exact test.
                if (triggerPairs.TryGetValue(key, out TriggerPair? known) && known.stamp == stamp) continue;
                if (!Overlaps(t, shape)) continue;
                if (known != null) { known.stamp = stamp; continue; }
                TriggerPair p = triggerPool.Count > 0 ? triggerPool.Pop() : new TriggerPair();
                p.a = t.id < o.id ? t : o;
                p.b = t.id < o.id ? o : t;
                p.key = key;
                p.stamp = stamp;
                p.isNew = true;
                p.dead = false;
                triggerPairs.Add(key, p);
                triggerList.Add(p);
            }
        }
        // Runs after all triggers are tested, since either side may confirm a pair. An old stamp
        // gives an exit, a new pair an enter, and the rest a stay.
        for (int i = 0; i < triggerList.Count; i++)
        {
            TriggerPair p = triggerList[i];
            if (p.dead) continue;
            if (p.stamp != stamp)
            {
                if (!p.isNew) QueueTriggerExit(p);
                RetireTrigger(p);
            }
            else if (p.isNew)
            {
                p.isNew = false;
                AddEvent(EventKind.TriggerEnter, p.a, p.b, null);
                AddEvent(EventKind.TriggerEnter, p.b, p.a, null);
            }
            else
            {
                AddEvent(EventKind.TriggerStay, p.a, p.b, null);
                AddEvent(EventKind.TriggerStay, p.b, p.a, null);
            }
        }
        int w = 0;
        for (int r = 0; r < triggerList.Count; r++) if (!triggerList[r].dead) triggerList[w++] = triggerList[r];
        if (w < triggerList.Count) triggerList.RemoveRange(w, triggerList.Count - w);
    }

    /// <summary>
    /// True as soon as one of the trigger's shapes overlaps the other shape. The cheap box test
    /// comes first to avoid narrow phase work.
    /// </summary>
    static bool Overlaps(Collider t, Jitter2.Collision.Shapes.RigidBodyShape other)
    {
        RigidBody ob = other.RigidBody;
        JQuaternion oo = ob.Orientation;
        JVector op = ob.Position;
        for (int s = 0; s < t.shapes.Count; s++)
        {
            Jitter2.Collision.Shapes.RigidBodyShape ts = t.shapes[s];
            JBoundingBox a = ts.WorldBoundingBox, b = other.WorldBoundingBox;
            if (JBoundingBox.Disjoint(in a, in b)) continue;
            RigidBody tb = ts.RigidBody;
            JQuaternion to = tb.Orientation;
            JVector tp = tb.Position;
            if (NarrowPhase.Overlap(in ts, in other, in to, in oo, in tp, in op)) return true;
        }
        return false;
    }

    // ---- delivery ----

    void Dispatch()
    {
        // Even with no events there may be retired pairs that never entered, so recycling still
        // runs.
        if (events.Count == 0) { RecycleRetired(); return; }
        // callbacks may end contacts (and so add events): those wait for the next step
        dispatching.Clear();
        dispatching.AddRange(events);
        events.Clear();
        // A CallbackException passes through DeliverTo and ends the loop; the rest of this batch
        // is then dropped, and the finally block leaves the lists ready for the next step.
        try
        {
            for (int i = 0; i < dispatching.Count; i++) Deliver(dispatching[i]);
        }
        finally
        {
            dispatching.Clear();
            RecycleRetired();
        }
    }

    void RecycleRetired()
    {
        if (events.Count > 0)
        {
            // exits queued by callbacks still point at their pairs' collisions: recycle those a step later
            return;
        }
        // Both event lists are empty by now, so no event waiting for delivery refers to these
        // pairs and they can be handed out again.
        foreach (ContactPair p in retiredPairs) { p.arbiters.Clear(); p.forA.ClearPoints(); p.forB.ClearPoints(); pairPool.Push(p); }
        retiredPairs.Clear();
        foreach (TriggerPair p in retiredTriggers) triggerPool.Push(p);
        retiredTriggers.Clear();
    }

    /// <summary>
    /// The collider's own object is told first, then its body's object if that is a different one.
    /// A collider on a child object therefore reaches behaviours on both.
    /// </summary>
    void Deliver(in PhysicsEvent e)
    {
        GameObject? own = e.self.owner;
        if (own != null && !own.destroyed) DeliverTo(own, e);
        GameObject? body = e.bodyObject;
        if (body != null && body != own && !body.destroyed) DeliverTo(body, e);
    }

    void DeliverTo(GameObject go, in PhysicsEvent e)
    {
        CallbackSet flag = e.kind switch
        {
            EventKind.CollisionEnter => CallbackSet.CollisionEnter,
            EventKind.CollisionStay => CallbackSet.CollisionStay,
            EventKind.CollisionExit => CallbackSet.CollisionExit,
            EventKind.TriggerEnter => CallbackSet.TriggerEnter,
            EventKind.TriggerStay => CallbackSet.TriggerStay,
            _ => CallbackSet.TriggerExit,
        };
        List<Component> comps = go.components;
        // Indexed, with the count read again each turn, because a callback may add or remove
        // components and a foreach would throw.
        for (int i = 0; i < comps.Count; i++)
        {
            // Checked right before each call, so a behaviour switched off by an earlier callback
            // is passed over.
            if (comps[i] is not Behaviour b || (b.callbacks & flag) == 0 || !b.isActiveAndEnabled) continue;
            try
            {
                switch (e.kind)
                {
                    case EventKind.CollisionEnter: b.OnCollisionEnter(e.collision!); break;
                    case EventKind.CollisionStay: b.OnCollisionStay(e.collision!); break;
                    case EventKind.CollisionExit: b.OnCollisionExit(e.collision!); break;
                    case EventKind.TriggerEnter: b.OnTriggerEnter(e.other); break;
                    case EventKind.TriggerStay: b.OnTriggerStay(e.other); break;
                    default: b.OnTriggerExit(e.other); break;
                }
            }
            catch (Exception ex) when (ex is not CallbackException)
            {
                // The failure is reported against its behaviour and the loop goes on, so the
                // others still get their callback.
                runtime.Report(b, CallbackName(e.kind), ex);
            }
        }
    }

    static string CallbackName(EventKind k) => k switch
    {
        EventKind.CollisionEnter => "OnCollisionEnter",
        EventKind.CollisionStay => "OnCollisionStay",
        EventKind.CollisionExit => "OnCollisionExit",
        EventKind.TriggerEnter => "OnTriggerEnter",
        EventKind.TriggerStay => "OnTriggerStay",
        _ => "OnTriggerExit",
    };
}
