/*
 * Decides which colliders may touch, by layer, by collider pair and by body pair. The world asks
 * PairFilter about each candidate pair in its broad phase, while CollectTriggers checks the layer
 * and collider rules itself. Turning a rule on also drops the contacts it now forbids through
 * DropContactsWhere, and their exits follow from the next CollectContacts.
 */
using System;
using System.Collections.Generic;
using Jitter2.Collision;

namespace Skydrop.Engine;

public sealed partial class PhysicsSystem
{
    /// <summary>Bit b of entry a set: layers a and b do not touch.</summary>
    readonly int[] layerIgnore = new int[32];
    readonly HashSet<long> colliderIgnores = new();
    /// <summary>
    /// Counts how many times each body pair was ignored, so overlapping requests do not cancel each
    /// other.
    /// </summary>
    readonly Dictionary<long, int> bodyIgnores = new();
    readonly List<long> scratchKeys = new(8);

    /// <summary>Keeps triggers, ignored layers and ignored pairs out of the contact solver.</summary>
    sealed class PairFilter : IBroadPhaseFilter
    {
        readonly PhysicsSystem sys;
        public PairFilter(PhysicsSystem sys) { this.sys = sys; }

        /// <summary>
        /// True lets the pair go on to contact creation. Triggers are refused because
        /// CollectTriggers finds their overlaps by query, and a proxy without a known collider is
        /// let through.
        /// </summary>
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            Collider? a = sys.ColliderOf(proxyA), b = sys.ColliderOf(proxyB);
            if (a == null || b == null) return true;
            if (a.isTrigger || b.isTrigger) return false;
            BodyRecord? ra = a.record, rb = b.record;
            if (ra == null || rb == null) return false;
            if (ra.rb != null && !ra.rb.detectCollisions) return false;
            if (rb.rb != null && !rb.rb.detectCollisions) return false;
            if (sys.IgnoresLayers(a, b)) return false;
            if (sys.colliderIgnores.Count > 0 && sys.colliderIgnores.Contains(PairKey(a, b))) return false;
            if (sys.bodyIgnores.Count > 0 && sys.bodyIgnores.ContainsKey(BodyKey(ra, rb))) return false;
            return true;
        }
    }

    /// <summary>
    /// Packed as PairKey does, but from record ids, which are numbered separately; the two kinds of
    /// key must not be mixed.
    /// </summary>
    static long BodyKey(BodyRecord x, BodyRecord y) => x.id < y.id ? ((long)x.id << 32) | (uint)y.id : ((long)y.id << 32) | (uint)x.id;

    /// <summary>
    /// One direction is enough because SetLayerIgnore writes both. For layers 3 and 5 it tests bit
    /// 32 of entry 3. Layer 31 gives a negative mask, hence != 0. Both colliders need an owner.
    /// </summary>
    bool IgnoresLayers(Collider a, Collider b) => (layerIgnore[a.owner!.layer] & (1 << b.owner!.layer)) != 0;

    static void CheckLayer(int layer, string name)
    {
        // The cast turns -1 into 4294967295, so one comparison catches both ends of the range.
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(name, $"Layer {layer} is outside 0..31");
    }

    internal void SetLayerIgnore(int a, int b, bool ignore)
    {
        CheckLayer(a, "layer1");
        CheckLayer(b, "layer2");
        if (ignore) { layerIgnore[a] |= 1 << b; layerIgnore[b] |= 1 << a; }
        else { layerIgnore[a] &= ~(1 << b); layerIgnore[b] &= ~(1 << a); }
        if (ignore) DropContactsWhere(p => IgnoresLayers(p.a, p.b));
    }

    internal bool GetLayerIgnore(int a, int b)
    {
        CheckLayer(a, "layer1");
        CheckLayer(b, "layer2");
        return (layerIgnore[a] & (1 << b)) != 0;
    }

    internal void SetColliderIgnore(Collider a, Collider b, bool ignore)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        // A collider may be ignored before it is ever registered, so it gets its id here;
        // AddCollider keeps an id already given.
        if (a.id == 0) a.id = nextColliderId++;
        if (b.id == 0) b.id = nextColliderId++;
        long key = PairKey(a, b);
        if (ignore)
        {
            colliderIgnores.Add(key);
            DropContactsWhere(p => p.key == key);
        }
        else colliderIgnores.Remove(key);
    }

    internal bool GetColliderIgnore(Collider a, Collider b) => a.id != 0 && b.id != 0 && colliderIgnores.Contains(PairKey(a, b));

    void ForgetIgnores(Collider c)
    {
        if (colliderIgnores.Count == 0) return;
        scratchKeys.Clear();
        // Splits each key back into its two ids: 12884901895 gives 3 and 7.
        foreach (long k in colliderIgnores) if ((int)(k >> 32) == c.id || (int)(uint)k == c.id) scratchKeys.Add(k);
        foreach (long k in scratchKeys) colliderIgnores.Remove(k);
    }

    internal void AddBodyIgnore(BodyRecord x, BodyRecord y)
    {
        long k = BodyKey(x, y);
        bodyIgnores[k] = bodyIgnores.TryGetValue(k, out int n) ? n + 1 : 1;
        DropContactsWhere(p => p.a.record != null && p.b.record != null && BodyKey(p.a.record, p.b.record) == k);
    }

    internal void RemoveBodyIgnore(BodyRecord x, BodyRecord y)
    {
        long k = BodyKey(x, y);
        if (!bodyIgnores.TryGetValue(k, out int n)) return;
        // The last release removes the entry: ignored twice and released once, the pair stays
        // ignored with a count of 1.
        if (n <= 1) bodyIgnores.Remove(k); else bodyIgnores[k] = n - 1;
    }

    /// <summary>
    /// Ends our record of the contacts of <paramref name="rec"/> whose other side cannot move either, which the
    /// library has already freed (no removal from its world). No predicate: bodies go kinematic all through play.
    /// </summary>
    void ForgetStillContactsOf(BodyRecord rec)
    {
        scratchArbiters.Clear();
        foreach (var kv in arbiterPairs) if (StillOnly(kv.Value, rec)) scratchArbiters.Add(kv.Key);
        foreach (var arb in scratchArbiters) OnEndCollide(arb);
    }

    /// <summary>Removes the solver's contacts for pairs that may no longer touch (rare: settings changed).</summary>
    void DropContactsWhere(Predicate<ContactPair> drop)
    {
        scratchArbiters.Clear();
        foreach (var kv in arbiterPairs) if (drop(kv.Value)) scratchArbiters.Add(kv.Key);
        foreach (var arb in scratchArbiters)
        {
            // Our record goes first, so an end event raised by the removal would find nothing left
            // to do.
            OnEndCollide(arb);
            world.Remove(arb);
        }
    }
}
