/*
 * Holds one scene object's own state and answers component queries, leaving lifecycle work to the
 * Runtime. Construction puts the transform in the component list, has the runtime adopt the
 * object, then adds the requested components. Lookups scan that list in order, and walk the
 * transform's children or parents for the wider searches. Activation, destruction and scene-wide
 * finds are passed on to Runtime and SceneManager. This class reads hierarchyActive, lifecycleLive
 * and destroyed but does not set them, so changing the active flag must go through SetActive to
 * keep the hierarchy state in step.
 */
using System;
using System.Collections.Generic;
using System.Text;

namespace Skydrop.Engine;

/// <summary>A named thing in a scene: a transform, components, a tag, a layer and an active flag.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case", Justification = "The design's `scene` property sits beside the engine's Scene type name used in signatures")]
public sealed class GameObject
{
    string objName;
    string objTag = "Untagged";
    int objLayer;
    /// <summary>
    /// The object's own switch only; hierarchyActive is the separate answer that lookups and
    /// component activation read.
    /// </summary>
    internal bool activeSelfFlag = true;
    internal bool hierarchyActive;
    internal bool destroyed;
    internal bool destroyQueued;
    /// <summary>False while the object sits in a template being built or a scene still loading.</summary>
    internal bool lifecycleLive;
    internal Scene? scene;
    /// <summary>
    /// Index 0 is the transform, put there by the constructor. A component may still be listed
    /// after its destroyed flag is set, so every scan must test that flag.
    /// </summary>
    internal readonly List<Component> components = new(4);
    internal readonly int creationOrder;
    static int nextOrder;

    public GameObject() : this("GameObject") { }

    public GameObject(string name, params Type[] componentTypes)
    {
        objName = name;
        // Pre-increment makes the first object 1, and later objects get higher numbers.
        creationOrder = ++nextOrder;
        transform = new Transform();
        transform.owner = this;
        // Added directly rather than through Attach, so the transform is present and owned before
        // the runtime sees the object.
        components.Add(transform);
        Runtime rt = Runtime.Require();
        rt.Adopt(this);
        // Runs after Adopt, because Attach reads the lifecycle flags and calls on the runtime.
        foreach (Type t in componentTypes) AddComponent(t);
    }

    public string name { get => objName; set => objName = value ?? ""; }
    public string tag { get => objTag; set => objTag = value ?? "Untagged"; }
    public int layer
    {
        get => objLayer;
        set
        {
            // Checked before storing, so a rejected value leaves the old layer: 31 is accepted, 32
            // throws.
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), $"Layer {value} of '{objName}' is outside 0..31");
            objLayer = value;
        }
    }
    public Transform transform { get; }
    public bool activeSelf => activeSelfFlag;
    public bool activeInHierarchy => hierarchyActive;
    public Scene? Scene => scene;
    internal bool IsLifecycleLive => lifecycleLive;
    public bool CompareTag(string t) => objTag == t;

    /// <summary>
    /// Does nothing on a destroyed object or when the flag already has this value, so the runtime
    /// refreshes only on a real change.
    /// </summary>
    public void SetActive(bool value)
    {
        if (destroyed || activeSelfFlag == value) return;
        activeSelfFlag = value;
        Runtime.Require().RefreshActive(this);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    public Component AddComponent(Type type)
    {
        // An interface, an abstract class or an unrelated type is refused here, before anything is
        // created. CreateInstance then needs a public parameterless constructor.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"Cannot add {type.Name} to '{objName}': not a concrete component type");
        if (type == typeof(Transform)) throw new ArgumentException($"'{objName}' already has its transform");
        return Attach((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>
    /// Both AddComponent forms end here. The owner is set and the component listed before
    /// activation, so code run by activation can already reach its object and siblings. On an
    /// object that is not live or not active, the component is only listed.
    /// </summary>
    internal Component Attach(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"Cannot add {c.GetType().Name} to destroyed object '{objName}'");
        c.owner = this;
        components.Add(c);
        if (lifecycleLive && hierarchyActive) Runtime.Require().ActivateComponent(c);
        return c;
    }

    /// <summary>
    /// The first match in list order wins, and T may be a base class or an interface.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < components.Count; i++)
            if (type.IsInstanceOfType(components[i]) && !components[i].destroyed) return components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>
    /// Empties the caller's list first, then fills it, which lets one list be reused without a new
    /// array per call.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) results.Add(t);
    }

    /// <summary>
    /// Depth first: this object, then each child's whole subtree in order, so a grandchild under
    /// the first child beats a match on the second child.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // hierarchyActive counts only once the object is live; before that, the search goes on and
        // children are judged by their own flags.
        if (!includeInactive && !hierarchyActive && lifecycleLive) return null;
        T? own = GetComponent<T>();
        if (own != null) return own;
        var kids = transform.children;
        for (int i = 0; i < kids.Count; i++)
        {
            GameObject k = kids[i].gameObject;
            if (!includeInactive && !k.activeSelfFlag) continue;
            T? found = k.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>
    /// Appends parents before children. It tests each object's own flag, not hierarchyActive, so an
    /// inactive object cuts off its subtree, while an inactive ancestor above the starting object
    /// does not matter.
    /// </summary>
    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeSelfFlag) return;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) list.Add(t);
        var kids = transform.children;
        for (int i = 0; i < kids.Count; i++) kids[i].gameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>
    /// Starts at this object itself, then climbs to the root; active flags are not consulted.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = transform; t != null; t = t.parent)
        {
            T? c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Calls every method of that name (no parameters, or one matching parameter) on this object's components.</summary>
    public void SendMessage(string methodName, object? arg = null)
    {
        // The index loop rereads Count, so a called method may add components without invalidating
        // an enumerator, and those added are reached in the same pass.
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c.destroyed) continue;
            // Only Behaviours can be switched off; other components get the message regardless.
            if (c is Behaviour b && !b.enabled) continue;
            MethodCache.Call(c, methodName, arg);
        }
    }

    /// <summary>"Root/Child/Name", for log lines.</summary>
    public string Path
    {
        get
        {
            var sb = new StringBuilder(objName);
            // Climbs from the parent and puts each name in front: "C" becomes "B/C", then "A/B/C".
            for (Transform? p = transform.parent; p != null; p = p.parent) sb.Insert(0, p.gameObject.objName + "/");
            return sb.ToString();
        }
    }

    // ---- searches ----

    /// <summary>The first live, active object with this name in the loaded scenes (a "/" path from a root also works).</summary>
    public static GameObject? Find(string name) => SceneManager.FindObject(name);
    public static GameObject? FindWithTag(string tag) => SceneManager.FindWithTag(tag);
    public static GameObject? FindGameObjectWithTag(string tag) => SceneManager.FindWithTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => SceneManager.FindAllWithTag(tag).ToArray();

    // ---- destruction ----

    internal void DestroyNow() => Runtime.Require().DestroyObjectNow(this);
    internal void RemoveComponentNow(Component c) => Runtime.Require().DestroyComponentNow(c);

    public override string ToString() => objName;
}
