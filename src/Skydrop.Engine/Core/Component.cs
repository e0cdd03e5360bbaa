/*
 * Defines the base classes for everything attached to a game object, and the liveness test for
 * engine objects. Component holds the lifecycle flags and forwards lookups to its game object, and
 * destruction, cloning and searches to the runtime, Cloner, Template and SceneManager. Behaviour
 * adds an on/off switch, the frame and physics callbacks, routines and delayed calls. A component
 * is constructed first and attached afterwards, so members that go through gameObject work only
 * once owner is set.
 */
using System;
using System.Collections.Generic;

namespace Skydrop.Engine;

/// <summary>Marks a field that a clone of a live object must not copy (engine handles, caches).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotClonedAttribute : Attribute { }

/// <summary>
/// Something attached to a <see cref="GameObject"/>. Lifecycle callbacks are virtual; the runtime calls only
/// the ones a type overrides.
/// </summary>
public abstract class Component
{
    /// <summary>
    /// Null until the component is attached; gameObject turns that null into an exception, while
    /// internal checks read the field directly.
    /// </summary>
    [NotCloned] internal GameObject? owner;
    [NotCloned] internal bool awoken;
    /// <summary>
    /// Kept as a flag because the managed object outlives its destruction while anything refers to
    /// it; IsAlive reads it.
    /// </summary>
    [NotCloned] internal bool destroyed;
    [NotCloned] internal bool enabledCalled;
    [NotCloned] internal CallbackSet callbacks;

    /// <summary>
    /// GetType gives the concrete type even in this base constructor, so the set covers overrides
    /// made in subclasses.
    /// </summary>
    protected Component() { callbacks = CallbackTable.For(GetType()); }

    public GameObject gameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a game object");
    public Transform transform => gameObject.transform;
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public bool CompareTag(string t) => gameObject.tag == t;

    /// <summary>For components other than behaviours, always on.</summary>
    internal virtual bool IsEnabledFlag => true;

    /// <summary>
    /// The empty body is what CallbackTable compares against: any override sets the flag, even one
    /// that does nothing. Overrides need not call the base.
    /// </summary>
    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }

    /// <summary>
    /// Throws on an unattached component, as do the lookups below, so none of them can be used in a
    /// component's constructor.
    /// </summary>
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type t) => gameObject.GetComponent(t);
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public void SendMessage(string method, object? arg = null) => gameObject.SendMessage(method, arg);

    // ---- scene-wide operations, inherited by every component ----

    /// <summary>Destroys at the end of the frame (or after <paramref name="delay"/> seconds of game time).</summary>
    public static void Destroy(GameObject? obj, float delay = 0f) => Runtime.Require().QueueDestroy(obj, null, delay);
    public static void Destroy(Component? c, float delay = 0f)
    {
        // Every game object relies on its transform, so removing one alone is refused at the call
        // instead of later in the queue.
        if (c is Transform) throw new InvalidOperationException("A transform cannot be removed; destroy its game object");
        // Fills the component argument and leaves the object null, so the rest of the game object
        // stays.
        Runtime.Require().QueueDestroy(null, c, delay);
    }
    /// <summary>
    /// Takes effect during the call, unlike Destroy. Null and already destroyed objects are
    /// ignored, so calling it twice does no harm.
    /// </summary>
    public static void DestroyImmediate(GameObject? obj) { if (obj.IsAlive()) obj!.DestroyNow(); }
    public static void DestroyImmediate(Component? c) { if (c.IsAlive()) c!.gameObject.RemoveComponentNow(c); }
    public static void DontDestroyOnLoad(GameObject obj) => SceneManager.MoveToPersistent(obj);
    /// <summary>
    /// Moves the whole game object, along with its other components.
    /// </summary>
    public static void DontDestroyOnLoad(Component c) => SceneManager.MoveToPersistent(c.gameObject);

    public static GameObject Instantiate(Template template) => template.Spawn(null, null, null, false);
    public static GameObject Instantiate(Template template, Transform? parent) => template.Spawn(null, null, parent, false);
    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation) => template.Spawn(position, rotation, null, false);
    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent) => template.Spawn(position, rotation, parent, true);
    public static GameObject Instantiate(GameObject original) => Cloner.Clone(original, null, null, null);
    /// <summary>
    /// Without a position the copy keeps the original's local pose under the new parent; the
    /// overloads with a position set a world pose.
    /// </summary>
    public static GameObject Instantiate(GameObject original, Transform? parent) => Cloner.Clone(original, null, null, parent);
    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation) => Cloner.Clone(original, position, rotation, null);
    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent) => Cloner.Clone(original, position, rotation, parent);
    /// <summary>
    /// Clones the component's entire game object, children included, and returns the matching
    /// component on the copy.
    /// </summary>
    public static T Instantiate<T>(T original) where T : Component
    {
        GameObject copy = Cloner.Clone(original.gameObject, null, null, null);
        return (T)Cloner.Counterpart(original, copy);
    }

    /// <summary>The first live, active component of type T in the loaded scenes, or null.</summary>
    public static T? FindFirst<T>() where T : class => SceneManager.FindFirst<T>();
    /// <summary>Every live, active component of type T in the loaded scenes.</summary>
    public static List<T> FindAll<T>() where T : class => SceneManager.FindAll<T>();

    /// <summary>
    /// Tests owner instead of using gameObject, which would throw, so logging an unattached
    /// component works.
    /// </summary>
    public override string ToString() => owner == null ? GetType().Name : $"{owner.name} ({GetType().Name})";
}

/// <summary>A component that can be switched on and off and receives the frame, physics and message callbacks.</summary>
public abstract class Behaviour : Component
{
    /// <summary>
    /// On by default, so a new behaviour needs no call to switch it on.
    /// </summary>
    [NotCloned] bool isEnabled = true;
    [NotCloned] internal bool started;
    [NotCloned] internal bool startQueued;
    [NotCloned] internal int routineCount;
    /// <summary>
    /// One slot per list kind, indexed by the CallbackLists constants. BehaviourList writes them,
    /// and they belong to this instance, so a clone must start with its own.
    /// </summary>
    [NotCloned] internal readonly ListSlot[] slots = new ListSlot[CallbackLists.Count];

    internal override bool IsEnabledFlag => isEnabled;

    public bool enabled
    {
        get => isEnabled;
        set
        {
            // Setting the same value again must not repeat the enable or disable work.
            if (isEnabled == value) return;
            isEnabled = value;
            // Before attachment or after destruction just the flag changes. Cloner relies on being
            // able to set this on a copy.
            if (owner == null || destroyed) return;
            // On an inactive object, or one whose lifecycle is not live, the value is stored and
            // no enable or disable work runs.
            if (!owner.IsLifecycleLive || !owner.activeInHierarchy) return;
            if (value) Runtime.Require().EnableComponent(this);
            else Runtime.Require().DisableComponent(this);
        }
    }

    /// <summary>
    /// Stricter than enabled: the object must be active in its hierarchy and enabledCalled must be
    /// set, so a behaviour that is switched on can still report false.
    /// </summary>
    public bool isActiveAndEnabled => isEnabled && owner != null && !destroyed && owner.activeInHierarchy && enabledCalled;

    /// <summary>
    /// CallbackTable finds these by name and exact parameter types, so changing a signature here
    /// means changing its Check line too.
    /// </summary>
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void FixedUpdate() { }
    public virtual void OnCollisionEnter(Collision collision) { }
    public virtual void OnCollisionStay(Collision collision) { }
    public virtual void OnCollisionExit(Collision collision) { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerStay(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnParticleCollision(GameObject other) { }
    public virtual void OnAnimatorIK(int layerIndex) { }
    public virtual void OnApplicationFocus(bool hasFocus) { }
    public virtual void OnApplicationQuit() { }

    // ---- timed routines ----
    public Coroutine StartCoroutine(System.Collections.IEnumerator routine) => Runtime.Require().Routines.Start(this, routine);
    /// <summary>Starts a routine by method name (a method returning an enumerator with no parameters).</summary>
    public Coroutine StartCoroutine(string methodName) => Runtime.Require().Routines.Start(this, MethodCache.InvokeEnumerator(this, methodName));
    /// <summary>
    /// Null is accepted, so a caller can stop a routine it may never have started.
    /// </summary>
    public void StopCoroutine(Coroutine? routine) { if (routine != null) Runtime.Require().Routines.Stop(routine); }
    /// <summary>
    /// Identifies the routine by its enumerator, so pass the same instance that was started;
    /// calling the method again makes a different one.
    /// </summary>
    public void StopCoroutine(System.Collections.IEnumerator routine) => Runtime.Require().Routines.Stop(this, routine);
    public void StopAllCoroutines() => Runtime.Require().Routines.StopAll(this);

    // ---- delayed calls by name ----
    public void Invoke(string methodName, float delay) => Runtime.Require().Invokes.Add(this, methodName, delay, -1f);
    public void InvokeRepeating(string methodName, float delay, float rate)
    {
        // Invoke passes a rate of -1 for a single call, so zero and negative rates are refused
        // here rather than queued as something other than a repeat.
        if (rate <= 0f) throw new ArgumentOutOfRangeException(nameof(rate), $"InvokeRepeating of {GetType().Name}.{methodName} needs a rate above 0");
        Runtime.Require().Invokes.Add(this, methodName, delay, rate);
    }
    /// <summary>
    /// Passes null where the overload below passes a name, so the call is not tied to one method.
    /// </summary>
    public void CancelInvoke() => Runtime.Require().Invokes.Cancel(this, null);
    public void CancelInvoke(string methodName) => Runtime.Require().Invokes.Cancel(this, methodName);
    public bool IsInvoking(string methodName) => Runtime.Require().Invokes.IsInvoking(this, methodName);
    public bool IsInvoking() => Runtime.Require().Invokes.IsInvoking(this, null);
}

/// <summary>
/// These are extension methods, so they can be called on a null reference without throwing.
/// </summary>
public static class AliveExtensions
{
    /// <summary>False for null and for destroyed objects. Use this, never a null compare, on engine objects.</summary>
    public static bool IsAlive(this GameObject? o) => o != null && !o.destroyed;
    /// <summary>
    /// A component is also dead when its game object is destroyed, even if its own flag is still
    /// false, and not yet alive while it has no owner.
    /// </summary>
    public static bool IsAlive(this Component? c) => c != null && !c.destroyed && c.owner != null && !c.owner.destroyed;
}
