/*
 * Works out which lifecycle callbacks a component type overrides, and keeps the lists of
 * behaviours due for a per-frame or per-step call. CallbackTable turns a type into a CallbackSet
 * by reflection and caches it; the Component constructor stores the result. Each BehaviourList
 * serves one callback kind and tracks membership in the ListSlot that a behaviour carries for that
 * kind. Add and Remove just set flags and queue work, so their effect on the iterated items waits
 * for Flush.
 */
using System;
using System.Collections.Concurrent;
using System.Reflection;

namespace Skydrop.Engine;

/// <summary>
/// One bit per callback, joined with |. A new callback needs a bit here and a matching Check line
/// in Compute, or overriding it goes unnoticed.
/// </summary>
[Flags]
internal enum CallbackSet
{
    None = 0,
    Awake = 1 << 0, OnEnable = 1 << 1, OnDisable = 1 << 2, OnDestroy = 1 << 3,
    Start = 1 << 4, Update = 1 << 5, LateUpdate = 1 << 6, FixedUpdate = 1 << 7,
    CollisionEnter = 1 << 8, CollisionStay = 1 << 9, CollisionExit = 1 << 10,
    TriggerEnter = 1 << 11, TriggerStay = 1 << 12, TriggerExit = 1 << 13,
    ParticleCollision = 1 << 14, AnimatorIK = 1 << 15, ApplicationFocus = 1 << 16, ApplicationQuit = 1 << 17,
}

/// <summary>Which callbacks each type overrides, worked out once per type.</summary>
internal static class CallbackTable
{
    static readonly ConcurrentDictionary<Type, CallbackSet> Cache = new();

    /// <summary>
    /// Threads racing on a new type may both run Compute; they reach the same answer, so it does
    /// not matter which one is kept.
    /// </summary>
    public static CallbackSet For(Type t) => Cache.GetOrAdd(t, Compute);

    static CallbackSet Compute(Type t)
    {
        CallbackSet s = CallbackSet.None;
        void Check(string name, CallbackSet flag, Type declaredOn, params Type[] args)
        {
            // Looks for the exact parameter types and gets the most derived version. An override
            // in an intermediate base class therefore counts for its subclasses too, since
            // DeclaringType is then that class and not the one that declares the empty body.
            MethodInfo? m = t.GetMethod(name, BindingFlags.Public | BindingFlags.Instance, null, args, null);
            if (m != null && m.DeclaringType != declaredOn) s |= flag;
        }
        Check(nameof(Component.Awake), CallbackSet.Awake, typeof(Component));
        Check(nameof(Component.OnEnable), CallbackSet.OnEnable, typeof(Component));
        Check(nameof(Component.OnDisable), CallbackSet.OnDisable, typeof(Component));
        Check(nameof(Component.OnDestroy), CallbackSet.OnDestroy, typeof(Component));
        if (typeof(Behaviour).IsAssignableFrom(t))
        {
            Type b = typeof(Behaviour);
            Check(nameof(Behaviour.Start), CallbackSet.Start, b);
            Check(nameof(Behaviour.Update), CallbackSet.Update, b);
            Check(nameof(Behaviour.LateUpdate), CallbackSet.LateUpdate, b);
            Check(nameof(Behaviour.FixedUpdate), CallbackSet.FixedUpdate, b);
            Check(nameof(Behaviour.OnCollisionEnter), CallbackSet.CollisionEnter, b, typeof(Collision));
            Check(nameof(Behaviour.OnCollisionStay), CallbackSet.CollisionStay, b, typeof(Collision));
            Check(nameof(Behaviour.OnCollisionExit), CallbackSet.CollisionExit, b, typeof(Collision));
            Check(nameof(Behaviour.OnTriggerEnter), CallbackSet.TriggerEnter, b, typeof(Collider));
            Check(nameof(Behaviour.OnTriggerStay), CallbackSet.TriggerStay, b, typeof(Collider));
            Check(nameof(Behaviour.OnTriggerExit), CallbackSet.TriggerExit, b, typeof(Collider));
            Check(nameof(Behaviour.OnParticleCollision), CallbackSet.ParticleCollision, b, typeof(GameObject));
            Check(nameof(Behaviour.OnAnimatorIK), CallbackSet.AnimatorIK, b, typeof(int));
            Check(nameof(Behaviour.OnApplicationFocus), CallbackSet.ApplicationFocus, b, typeof(bool));
            Check(nameof(Behaviour.OnApplicationQuit), CallbackSet.ApplicationQuit, b);
        }
        // A behaviour that overrides just Awake and Update gives 1 | 32 = 33.
        return s;
    }
}

/// <summary>Membership of one behaviour in one update list.</summary>
internal struct ListSlot
{
    /// <summary>
    /// Whether the behaviour should get the callback; Add and Remove change it at once.
    /// </summary>
    public bool wanted;
    /// <summary>
    /// Whether the behaviour sits in items or adds, which lags behind wanted until Flush.
    /// </summary>
    public bool listed;
}

/// <summary>
/// Indexes into Behaviour.slots, whose length is Count; a new list kind must raise Count as well.
/// </summary>
internal static class CallbackLists
{
    public const int Update = 0, LateUpdate = 1, FixedUpdate = 2, Count = 3;
}

/// <summary>
/// A list of behaviours for one per-frame callback. Adds and removes made while a pass runs are applied
/// when the pass ends, so iteration never sees the list change under it.
/// </summary>
internal sealed class BehaviourList
{
    readonly int kind;
    readonly System.Collections.Generic.List<Behaviour> items = new(256);
    readonly System.Collections.Generic.List<Behaviour> adds = new(64);
    bool removals;

    public BehaviourList(int kind) { this.kind = kind; }

    public int Count => items.Count;
    public Behaviour this[int i] => items[i];

    public void Add(Behaviour b)
    {
        ref ListSlot slot = ref b.slots[kind];
        slot.wanted = true;
        // Still held from before, so queueing it again would call it twice per pass. A Remove
        // followed by Add before the Flush ends here, and the behaviour keeps its old place.
        if (slot.listed) return;
        slot.listed = true;
        adds.Add(b);
    }

    public void Remove(Behaviour b)
    {
        ref ListSlot slot = ref b.slots[kind];
        if (!slot.wanted) return;
        slot.wanted = false;
        removals = true;
    }

    /// <summary>
    /// A removed behaviour stays in items until Flush, so a running pass has to ask this rather
    /// than rely on membership.
    /// </summary>
    public static bool IsWanted(Behaviour b, int kind) => b.slots[kind].wanted;

    /// <summary>Applies pending adds and removes; call between passes only.</summary>
    public void Flush()
    {
        if (removals)
        {
            // Compacts in place and keeps the order: with A, B, C and B unwanted, C moves to index
            // 1, w ends at 2 and the last entry is cut.
            int w = 0;
            for (int r = 0; r < items.Count; r++)
            {
                Behaviour b = items[r];
                if (b.slots[kind].wanted) items[w++] = b;
                else b.slots[kind].listed = false;
            }
            items.RemoveRange(w, items.Count - w);
            removals = false;
        }
        if (adds.Count > 0)
        {
            for (int i = 0; i < adds.Count; i++)
            {
                Behaviour b = adds[i];
                // A behaviour added and removed again before this Flush is dropped here without
                // ever reaching items.
                if (b.slots[kind].wanted) items.Add(b);
                else if (!b.slots[kind].wanted) b.slots[kind].listed = false;
            }
            adds.Clear();
        }
    }

    public void Clear()
    {
        // The slots are reset too; with listed left true, a later Add would return early and never
        // queue the behaviour.
        foreach (Behaviour b in items) b.slots[kind] = default;
        foreach (Behaviour b in adds) b.slots[kind] = default;
        items.Clear(); adds.Clear(); removals = false;
    }
}
