/*
 * Holds the scenes of one runtime, builds new ones from registered builders and searches their
 * objects. LoadAsync queues a load; StepLoading advances the head of the queue once per frame, and
 * FinishFrame completes immediate loads and swaps in what is ready. Activate tears the old scene
 * down before the new one's objects go live. Two scenes count as loaded, the active one and a
 * persistent one that swaps leave alone, and searches walk them in that order. SceneManager is the
 * static entry point and forwards to the registry of the current runtime.
 */
using System;
using System.Collections.Generic;

namespace Skydrop.Engine;

/// <summary>A loaded (or loading) set of root objects.</summary>
public sealed class Scene
{
    public string name { get; }
    /// <summary>
    /// False while the scene is being built; Runtime.EndScope reads it to decide whether new
    /// objects wait in pending or start at once.
    /// </summary>
    public bool isLoaded { get; internal set; }
    /// <summary>
    /// Parentless objects only, in sibling order; everything else is reached through their
    /// transforms.
    /// </summary>
    internal readonly List<GameObject> roots = new();
    /// <summary>
    /// All objects the build steps created, children included, in creation order. Activate empties
    /// the list and brings them to life.
    /// </summary>
    internal readonly List<GameObject> pending = new();

    internal Scene(string name) { this.name = name; }

    /// <summary>State that belongs to this scene only: disposed when the scene is unloaded.</summary>
    public Services Services { get; } = new();

    public int rootCount => roots.Count;
    /// <summary>
    /// Returns a copy, so the caller may destroy or move roots while walking it.
    /// </summary>
    public GameObject[] GetRootGameObjects() => roots.ToArray();
    public void GetRootGameObjects(List<GameObject> into) { into.Clear(); into.AddRange(roots); }

    /// <summary>
    /// Adding the same root twice has no effect. The object is not taken off another scene's list;
    /// a caller that moves it must do that first.
    /// </summary>
    internal void AddRoot(GameObject go)
    {
        go.scene = this;
        if (!roots.Contains(go)) roots.Add(go);
    }
    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    public override string ToString() => name;
}

/// <summary>The progress of a scene being built in the background.</summary>
public sealed class AsyncOperation : IYieldWait
{
    /// <summary>
    /// The last fraction the builder yielded, scaled so building fills only the first 0.9 of
    /// progress: a yield of 0.5 reads as 0.45, a finished build as 0.9, and an activated scene as
    /// 1.
    /// </summary>
    internal float buildProgress;
    internal bool built;
    public bool isDone { get; internal set; }
    /// <summary>0..1; stays at 0.9 once built while activation is held back.</summary>
    public float progress => isDone ? 1f : built ? 0.9f : MathF.Min(0.9f, buildProgress * 0.9f);
    /// <summary>While false, the built scene waits at 0.9 and the old one keeps running.</summary>
    public bool allowSceneActivation { get; set; } = true;
    /// <summary>
    /// A routine that yields this operation goes on only after activation, not when building ends.
    /// </summary>
    public bool keepWaiting => !isDone;
    public event Action<AsyncOperation>? completed;
    /// <summary>
    /// Sets isDone before raising the event, so handlers already see the finished state. The event
    /// fires once; a handler added later is not called.
    /// </summary>
    internal void Complete() { isDone = true; completed?.Invoke(this); }
}

/// <summary>Scene builders and the loaded scenes of one runtime.</summary>
internal sealed class SceneRegistry
{
    readonly Runtime rt;
    /// <summary>
    /// Names are case-sensitive. The builder is invoked anew for each load, so the same scene can
    /// be loaded again.
    /// </summary>
    readonly Dictionary<string, Func<Scene, IEnumerable<float>>> builders = new(StringComparer.Ordinal);
    readonly Scene persistent = new("DontDestroyOnLoad") { isLoaded = true };
    /// <summary>
    /// Gives objects created before the first load a scene to belong to; the first activation
    /// destroys it like any other.
    /// </summary>
    Scene active = new("Untitled") { isLoaded = true };

    /// <summary>
    /// One requested load. Its steps stay null until the first BuildStep, so a queued load costs
    /// nothing before its turn.
    /// </summary>
    sealed class Load
    {
        public string name = "";
        public Scene scene = null!;
        public IEnumerator<float>? steps;
        public AsyncOperation op = null!;
        public bool immediate;
    }
    /// <summary>
    /// First in, first out, and only the head advances: a built scene whose activation is held back
    /// also holds up those behind it.
    /// </summary>
    readonly List<Load> loads = new();

    public event Action<Scene>? sceneLoaded;

    public SceneRegistry(Runtime rt) { this.rt = rt; }

    public Scene ActiveScene => active;
    public Scene Persistent => persistent;

    /// <summary>
    /// Registering a name again replaces the earlier builder.
    /// </summary>
    public void Register(string name, Func<Scene, IEnumerable<float>> staged) => builders[name] = staged;
    public bool IsRegistered(string name) => builders.ContainsKey(name);
    public IEnumerable<string> Names => builders.Keys;

    Func<Scene, IEnumerable<float>> Builder(string name) =>
        builders.TryGetValue(name, out var b) ? b
        : throw new ArgumentException($"Scene '{name}' is not registered (known: {string.Join(", ", builders.Keys)})");

    public AsyncOperation LoadAsync(string name, bool immediate)
    {
        var l = new Load { name = name, scene = new Scene(name), op = new AsyncOperation(), immediate = immediate };
        Builder(name); // fail now on an unknown name
        loads.Add(l);
        // Outside a frame the load is built and activated before this returns, ahead of any queued
        // loads, and its operation is already done. Inside a frame it waits for FinishFrame, so
        // the scene is not destroyed under the callbacks that are running.
        if (immediate && !rt.InFrame) { BuildAll(l); Activate(l); loads.Remove(l); }
        return l.op;
    }

    /// <summary>Builds one step of the scene at the head of the queue.</summary>
    public void StepLoading()
    {
        if (loads.Count == 0) return;
        Load l = loads[0];
        // Immediate loads are built in one go by FinishFrame, and a built scene has no steps left;
        // neither gets work here.
        if (l.immediate || l.op.built) return;
        BuildStep(l);
    }

    bool BuildStep(Load l)
    {
        // For a builder written as an iterator, its body runs only inside MoveNext, so its objects
        // are created within the scope opened on the next line.
        l.steps ??= Builder(l.name)(l.scene).GetEnumerator();
        var scope = rt.BeginScope(l.scene);
        bool more;
        try
        {
            more = l.steps.MoveNext();
            if (more) l.op.buildProgress = Math.Clamp(l.steps.Current, 0f, 1f);
        }
        catch (Exception ex)
        {
            // The scope must close on failure too, or the scope stack would stay out of order. The
            // load is dropped, so the next frame does not retry it, and the error goes on to the
            // caller.
            rt.EndScope(scope);
            loads.Remove(l);
            throw new InvalidOperationException($"Building scene '{l.name}' failed: {ex.Message}", ex);
        }
        rt.EndScope(scope);
        // Only a MoveNext that returns false marks the end, so a builder with one yield takes two
        // steps: the first does the work, the second finds nothing left.
        if (!more) { l.op.built = true; l.op.buildProgress = 1f; }
        return more;
    }

    /// <summary>
    /// Runs all steps back to back, ignoring the pauses that the yields ask for.
    /// </summary>
    void BuildAll(Load l) { while (BuildStep(l)) { } }

    /// <summary>End of frame: finish immediate loads and swap in built scenes that may activate.</summary>
    public void FinishFrame()
    {
        // Several loads can finish in one frame, including one queued by a callback of the scene
        // just activated. Two LoadScene calls in a frame activate both scenes in turn, and the
        // second stays.
        while (loads.Count > 0)
        {
            Load l = loads[0];
            if (l.immediate) BuildAll(l);
            if (!l.op.built || !l.op.allowSceneActivation) return;
            // Taken off the queue before activation, because the callbacks that Activate runs may
            // queue further loads.
            loads.RemoveAt(0);
            Activate(l);
        }
    }

    void Activate(Load l)
    {
        Scene old = active;
        // Copied because DestroyObjectNow removes each root from the list being walked.
        var oldRoots = new List<GameObject>(old.roots);
        foreach (GameObject go in oldRoots) if (!go.destroyed) rt.DestroyObjectNow(go);
        old.roots.Clear();
        old.isLoaded = false;
        // Systems hear of the unload while the old scene's services still exist, so they can let
        // go of what they hold there before the disposal below.
        rt.NotifySceneUnloaded(old);
        old.Services.Dispose();
        // Switched before GoLive, so objects that an Awake creates land in the new scene and
        // searches from it find the new objects.
        active = l.scene;
        l.scene.isLoaded = true;
        var pending = new List<GameObject>(l.scene.pending);
        l.scene.pending.Clear();
        rt.GoLive(pending);
        // Comes after GoLive, so handlers of completed and sceneLoaded meet objects whose Awake
        // and OnEnable have run; Start is still to come.
        l.op.Complete();
        sceneLoaded?.Invoke(l.scene);
    }

    /// <summary>
    /// Marks every object of this runtime dead without callbacks, so statics that outlive a runtime (singletons
    /// recorded by game code) read as absent in the next one.
    /// </summary>
    internal void MarkAllDead()
    {
        // Marks the subtree and leaves all links in place, so references kept elsewhere lead to
        // dead objects, not to a broken hierarchy.
        static void Mark(GameObject go)
        {
            var kids = go.transform.children;
            for (int i = 0; i < kids.Count; i++) Mark(kids[i].gameObject);
            for (int i = 0; i < go.components.Count; i++) go.components[i].destroyed = true;
            go.destroyed = true;
        }
        foreach (GameObject go in active.roots) Mark(go);
        foreach (GameObject go in persistent.roots) Mark(go);
        foreach (Load l in loads)
        {
            foreach (GameObject go in l.scene.roots) Mark(go);
            // Pending children are reached through their parents, so only parentless entries start
            // a walk.
            foreach (GameObject go in l.scene.pending) if (go.transform.parent == null) Mark(go);
        }
    }

    internal void DisposeServices()
    {
        active.Services.Dispose();
        persistent.Services.Dispose();
        // Scenes still loading own services too, and no activation will come to dispose of them.
        foreach (Load l in loads) l.scene.Services.Dispose();
    }

    public void MoveToPersistent(GameObject go)
    {
        // Only whole root trees can move, so for a child its root is moved, along with everything
        // under it.
        if (go.transform.parent != null)
        {
            Log.Warning($"DontDestroyOnLoad only works for root objects; '{go.Path}' keeps its root '{go.transform.root.name}' alive instead");
            go = go.transform.root.gameObject;
        }
        if (go.scene == persistent) return;
        // Must precede AddRoot, which would otherwise leave the object listed in both scenes, and
        // the next swap would destroy it.
        go.scene?.RemoveRoot(go);
        persistent.AddRoot(go);
    }

    // ---- searches over live, active objects of the loaded scenes ----

    /// <summary>Every live, active object of the loaded scenes, parents before their children.</summary>
    public IEnumerable<GameObject> LiveObjects()
    {
        // Filled completely before returning, so the caller may change the scenes while walking
        // the result.
        var list = new List<GameObject>();
        foreach (Scene s in LoadedScenes())
            for (int i = 0; i < s.roots.Count; i++) CollectLive(s.roots[i], list);
        return list;
    }

    LoadedPair LoadedScenes() => new(active, persistent);

    /// <summary>The two scenes searched (the active one, then the persistent one), walked without an enumerator object.</summary>
    readonly struct LoadedPair(Scene first, Scene second)
    {
        /// <summary>
        /// foreach binds to this method by its shape, without an interface, so the struct
        /// enumerator is not boxed.
        /// </summary>
        public Enumerator GetEnumerator() => new(first, second);

        public struct Enumerator(Scene first, Scene second)
        {
            /// <summary>
            /// Starts before the first scene: MoveNext takes it to 0 and 1, and at 2 the walk ends.
            /// </summary>
            int at = -1;
            public readonly Scene Current => at == 0 ? first : second;
            public bool MoveNext() => ++at < 2;
        }
    }

    static bool Live(GameObject go) => !go.destroyed && go.lifecycleLive && go.hierarchyActive;

    static void CollectLive(GameObject go, List<GameObject> into)
    {
        // An inactive object ends the branch, since everything below it is inactive as well.
        if (!Live(go)) return;
        into.Add(go);
        var kids = go.transform.children;
        for (int i = 0; i < kids.Count; i++) CollectLive(kids[i].gameObject, into);
    }

    /// <summary>The first live object, parents before children, that <paramref name="match"/> accepts (no garbage with a static lambda).</summary>
    internal GameObject? FindLive<TKey>(TKey key, Func<GameObject, TKey, bool> match)
    {
        // Depth first: the whole tree of one root is searched before the next root, and the active
        // scene before the persistent one.
        foreach (Scene s in LoadedScenes())
            for (int i = 0; i < s.roots.Count; i++)
            {
                GameObject? found = FindLiveIn(s.roots[i], key, match);
                if (found != null) return found;
            }
        return null;
    }

    static GameObject? FindLiveIn<TKey>(GameObject go, TKey key, Func<GameObject, TKey, bool> match)
    {
        if (!Live(go)) return null;
        if (match(go, key)) return go;
        var kids = go.transform.children;
        for (int i = 0; i < kids.Count; i++)
        {
            GameObject? f = FindLiveIn(kids[i].gameObject, key, match);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Every live object <paramref name="match"/> accepts, added to <paramref name="into"/>.</summary>
    internal void CollectLive<TKey>(TKey key, Func<GameObject, TKey, bool> match, List<GameObject> into)
    {
        foreach (Scene s in LoadedScenes())
            for (int i = 0; i < s.roots.Count; i++) CollectLiveIn(s.roots[i], key, match, into);
    }

    static void CollectLiveIn<TKey>(GameObject go, TKey key, Func<GameObject, TKey, bool> match, List<GameObject> into)
    {
        if (!Live(go)) return;
        if (match(go, key)) into.Add(go);
        var kids = go.transform.children;
        for (int i = 0; i < kids.Count; i++) CollectLiveIn(kids[i].gameObject, key, match, into);
    }

    /// <summary>
    /// T may be an interface. Disabled components are included; destroyed ones and those on
    /// inactive objects are not.
    /// </summary>
    public IEnumerable<T> AllComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (Scene s in LoadedScenes())
            for (int i = 0; i < s.roots.Count; i++) CollectComponents(s.roots[i], list);
        return list;
    }

    static void CollectComponents<T>(GameObject go, List<T> into) where T : class
    {
        if (!Live(go)) return;
        for (int i = 0; i < go.components.Count; i++)
            if (go.components[i] is T t && !go.components[i].destroyed) into.Add(t);
        var kids = go.transform.children;
        for (int i = 0; i < kids.Count; i++) CollectComponents(kids[i].gameObject, into);
    }

    /// <summary>
    /// Visits objects in the same order as AllComponents but stops at the first match and builds no
    /// list.
    /// </summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (Scene s in LoadedScenes())
            for (int i = 0; i < s.roots.Count; i++)
            {
                T? found = FindIn<T>(s.roots[i]);
                if (found != null) return found;
            }
        return null;
    }

    static T? FindIn<T>(GameObject go) where T : class
    {
        if (go.destroyed || !go.lifecycleLive || !go.hierarchyActive) return null;
        for (int i = 0; i < go.components.Count; i++)
            if (go.components[i] is T t && !go.components[i].destroyed) return t;
        var kids = go.transform.children;
        for (int i = 0; i < kids.Count; i++)
        {
            T? f = FindIn<T>(kids[i].gameObject);
            if (f != null) return f;
        }
        return null;
    }
}

/// <summary>Scene builders by name, loading and the loaded scenes.</summary>
public static class SceneManager
{
    /// <summary>
    /// Looked up on every use, so calls go to whichever runtime is current at that moment and throw
    /// when none is.
    /// </summary>
    static SceneRegistry Reg => Runtime.Require().Scenes;

    /// <summary>Registers a scene built in one go.</summary>
    public static void Register(string name, Action<Scene> build)
    {
        // Wraps a plain build action as a builder with one step, so both kinds of registration
        // share the same loading path.
        IEnumerable<float> Once(Scene s) { build(s); yield return 1f; }
        Reg.Register(name, Once);
    }

    /// <summary>Registers a scene built in steps: each yielded fraction (0..1) ends one frame's share of the work.</summary>
    public static void Register(string name, Func<Scene, IEnumerable<float>> stagedBuild) => Reg.Register(name, stagedBuild);

    public static bool IsRegistered(string name) => Reg.IsRegistered(name);

    /// <summary>Builds the scene and swaps it in at the end of this frame (at once when called outside a frame).</summary>
    public static void LoadScene(string name) => Reg.LoadAsync(name, immediate: true);

    /// <summary>Builds the scene over the coming frames; see <see cref="AsyncOperation.allowSceneActivation"/>.</summary>
    public static AsyncOperation LoadSceneAsync(string name) => Reg.LoadAsync(name, immediate: false);

    public static Scene GetActiveScene() => Reg.ActiveScene;

    /// <summary>
    /// Handlers belong to the runtime that is current when they are added, so they must be removed
    /// while that same runtime is current.
    /// </summary>
    public static event Action<Scene>? sceneLoaded
    {
        add => Reg.sceneLoaded += value;
        remove => Reg.sceneLoaded -= value;
    }

    internal static void MoveToPersistent(GameObject go) => Reg.MoveToPersistent(go);
    internal static T? FindFirst<T>() where T : class => Reg.FindFirst<T>();
    internal static List<T> FindAll<T>() where T : class => new(Reg.AllComponents<T>());

    internal static GameObject? FindObject(string name)
    {
        // A slash makes the name a path that starts at a root: "/Level/Door/Handle" looks for a
        // root "Level" and then "Door/Handle" below it, while "/Level" matches only a root.
        // Without a slash, an object at any depth can match.
        if (name.Contains('/'))
        {
            ReadOnlySpan<char> path = name.AsSpan().TrimStart('/');
            int slash = path.IndexOf('/');
            ReadOnlySpan<char> rootName = slash < 0 ? path : path[..slash];
            ReadOnlySpan<char> below = slash < 0 ? ReadOnlySpan<char>.Empty : path[(slash + 1)..];
            for (int k = 0; k < 2; k++)
            {
                Scene s = k == 0 ? Reg.ActiveScene : Reg.Persistent;
                for (int i = 0; i < s.roots.Count; i++)
                {
                    GameObject g = s.roots[i];
                    // Roots may share a name; if the rest of the path is missing under one, the
                    // search moves on to the next.
                    if (g.destroyed || !g.lifecycleLive || !g.hierarchyActive || !g.name.AsSpan().SequenceEqual(rootName)) continue;
                    Transform? t = slash < 0 ? g.transform : g.transform.Find(below);
                    // The path may lead to an inactive object below an active root; such an object
                    // does not count as found.
                    if (t != null && t.gameObject.activeInHierarchy) return t.gameObject;
                }
            }
            return null;
        }
        return Reg.FindLive(name, static (g, n) => g.name == n);
    }

    internal static GameObject? FindWithTag(string tag) => Reg.FindLive(tag, static (g, t) => g.tag == t);

    internal static List<GameObject> FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        Reg.CollectLive(tag, static (g, t) => g.tag == t, list);
        return list;
    }

    /// <summary>
    /// Gives 0 for an object without a scene, such as a child, and -1 if its scene does not list it
    /// as a root.
    /// </summary>
    internal static int RootIndex(GameObject go) => go.scene?.roots.IndexOf(go) ?? 0;
    internal static void SetRootIndex(GameObject go, int index)
    {
        Scene? s = go.scene;
        if (s == null) return;
        s.roots.Remove(go);
        // The index is clamped after the removal, so it counts positions among the other roots:
        // with three roots, index 5 becomes 2, the last place.
        s.roots.Insert(Math.Clamp(index, 0, s.roots.Count), go);
    }
}
