/*
 * Duplicates a live game object with its children and components in two passes. CopyTree first
 * builds the new objects and records each original with its copy in a map; CopyFields then fills
 * the components, with Remap swapping references through that map. Fields must wait until the
 * whole tree exists, because a component may refer to an object that is copied later. Clone runs
 * both passes and the final placement inside one runtime scope.
 */
using System;
using System.Collections;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Reflection;

namespace Skydrop.Engine;

/// <summary>
/// Copies a live object tree. Fields of components are copied (lists and arrays as new containers), and
/// references to objects inside the tree point at their copies. Engine handles marked [NotCloned] start fresh.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Reflection over a type's fields is done once and reused for later clones.
    /// </summary>
    static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();

    public static GameObject Clone(GameObject original, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        // IsAlive accepts null, so a null original also ends in this exception.
        if (!original.IsAlive()) throw new ArgumentException("Cannot clone a destroyed object");
        Runtime rt = Runtime.Require();
        // Keys compare by reference, so an Equals override on a component cannot merge two
        // originals into one entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var scope = rt.BeginScope(null);
        GameObject copy;
        try
        {
            copy = CopyTree(original, map);
            // Transforms are left out: CopyTree has set their local pose and SetParent makes their
            // links.
            var pairs = new List<(Component src, Component dst)>();
            foreach (var kv in map)
                if (kv.Key is Component s && kv.Value is Component d && s is not Transform) pairs.Add((s, d));
            foreach (var (src, dst) in pairs) CopyFields(src, dst, map);
            if (parent != null) copy.transform.SetParent(parent, position.HasValue);
            if (!position.HasValue && parent == null)
            {
                // With no parent to supply an offset, the original's world pose becomes the local
                // one. A child at local (1,0,0) under an unrotated, unscaled parent at (5,0,0)
                // yields a copy at (6,0,0). Scale stays the original's local scale.
                copy.transform.localPosition = original.transform.position;
                copy.transform.localRotation = original.transform.rotation;
            }
            // Set after parenting, so the requested world pose holds under the new parent.
            if (position.HasValue) copy.transform.position = position.Value;
            if (rotation.HasValue) copy.transform.rotation = rotation.Value;
        }
        finally { rt.EndScope(scope); }
        return copy;
    }

    /// <summary>The copy of <paramref name="original"/> on the root of a tree cloned from its object.</summary>
    public static Component Counterpart(Component original, GameObject copyRoot)
    {
        // Pairs by position in the component list, as CopyTree attaches the copies in the
        // original's order.
        int index = original.gameObject.components.IndexOf(original);
        return copyRoot.components[index];
    }

    static GameObject CopyTree(GameObject src, Dictionary<object, object> map)
    {
        var dst = new GameObject(src.name) { tag = src.tag, layer = src.layer };
        dst.activeSelfFlag = src.activeSelfFlag;
        map[src] = dst;
        map[src.transform] = dst.transform;
        dst.transform.localPosition = src.transform.localPosition;
        dst.transform.localRotation = src.transform.localRotation;
        dst.transform.localScale = src.transform.localScale;
        // Starts at 1 because the new object already has its transform, mapped above.
        for (int i = 1; i < src.components.Count; i++)
        {
            Component c = src.components[i];
            // A skipped component gets no map entry, so references to it are not redirected.
            if (c.destroyed) continue;
            // A private parameterless constructor will do, but a component type without any
            // parameterless constructor throws here.
            var made = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            dst.Attach(made);
            map[c] = made;
        }
        foreach (Transform child in src.transform.children)
        {
            GameObject k = CopyTree(child.gameObject, map);
            k.transform.SetParent(dst.transform, false);
        }
        return dst;
    }

    static FieldInfo[] Fields(Type t) => FieldsByType.GetOrAdd(t, type =>
    {
        var list = new List<FieldInfo>();
        // Climbs level by level because reflection does not return a base class's private fields
        // when asked for the derived type.
        for (Type? cur = type; cur != null && cur != typeof(Component) && cur != typeof(object); cur = cur.BaseType)
        {
            foreach (FieldInfo f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Reads as NotCloned, or both readonly and a value type. Readonly fields of
                // reference types, such as a list, are still copied.
                if (f.IsDefined(typeof(NotClonedAttribute)) || f.IsInitOnly && f.FieldType.IsValueType) continue;
                if (cur == typeof(Behaviour)) continue;
                list.Add(f);
            }
        }
        return list.ToArray();
    });

    static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        // Fields leaves out what Behaviour itself declares, so the on/off state travels through
        // the property.
        if (src is Behaviour sb && dst is Behaviour db) db.enabled = sb.enabled;
        foreach (FieldInfo f in Fields(src.GetType()))
        {
            object? v = f.GetValue(src);
            f.SetValue(dst, Remap(v, map));
        }
    }

    static object? Remap(object? v, Dictionary<object, object> map)
    {
        switch (v)
        {
            case null: return null;
            // A reference inside the tree becomes its copy and one outside stays as it is: an
            // array of a cloned door and an outside player becomes the new door and the same
            // player.
            case GameObject or Component: return map.TryGetValue(v, out object? m) ? m : v;
            case Array a when a.GetType().GetElementType() is { } et && !et.IsPrimitive:
                var na = Array.CreateInstance(et, a.Length);
                for (int i = 0; i < a.Length; i++) na.SetValue(Remap(a.GetValue(i), map), i);
                return na;
            // Primitive elements hold no references, so a shallow copy is enough.
            case Array prim: return prim.Clone();
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var nl = (IList)Activator.CreateInstance(v.GetType())!;
                foreach (object? item in list) nl.Add(Remap(item, map));
                return nl;
            // Anything else is handed over as it is. Plain class objects and dictionaries end up
            // shared by original and copy, and engine references inside them or inside structs are
            // not remapped.
            default: return v;
        }
    }
}
