using System;
using System.Collections.Generic;

namespace Skydrop.Engine;

/// <summary>A loaded (or loading) set of root objects.</summary>
public sealed class Scene
{
    public string name { get; }
    public bool isLoaded { get; internal set; }
    internal readonly List<GameObject> roots = new();
    internal readonly List<GameObject> pending = new();

    internal Scene(string name) { this.name = name; }

    /// <summary>State that belongs to this scene only: disposed when the scene is unloaded.</summary>
    public Services Services { get; } = new();

    public int rootCount => roots.Count;
    public GameObject[] GetRootGameObjects() => roots.ToArray();
    public void GetRootGameObjects(List<GameObject> into) { into.Clear(); into.AddRange(roots); }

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
    internal float buildProgress;
    internal bool built;
    public bool isDone { get; internal set; }
    /// <summary>0..1; stays at 0.9 once built while activation is held back.</summary>
    public float progress => isDone ? 1f : built ? 0.9f : MathF.Min(0.9f, buildProgress * 0.9f);
    /// <summary>While false, the built scene waits at 0.9 and the old one keeps running.</summary>
    public bool allowSceneActivation { get; set; } = true;
    public bool keepWaiting => !isDone;
    public event Action<AsyncOperation>? completed;
    internal void Complete() { isDone = true; completed?.Invoke(this); }
}

/// <summary>Scene builders and the loaded scenes of one runtime.</summary>
internal sealed class SceneRegistry
{
    readonly Runtime rt;
    readonly Dictionary<string, Func<Scene, IEnumerable<float>>> builders = new(StringComparer.Ordinal);
    readonly Scene persistent = new("DontDestroyOnLoad") { isLoaded = true };
    Scene active = new("Untitled") { isLoaded = true };

    sealed class Load
    {
        public string name = "";
        public Scene scene = null!;
        public IEnumerator<float>? steps;
        public AsyncOperation op = null!;
        public bool immediate;
    }
    readonly List<Load> loads = new();

    public event Action<Scene>? sceneLoaded;

    public SceneRegistry(Runtime rt) { this.rt = rt; }

    public Scene ActiveScene => active;
    public Scene Persistent => persistent;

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
        if (immediate && !rt.InFrame) { BuildAll(l); Activate(l); loads.Remove(l); }
        return l.op;
    }

    /// <summary>Builds one step of the scene at the head of the queue.</summary>
    public void StepLoading()
    {
        if (loads.Count == 0) return;
        Load l = loads[0];
        if (l.immediate || l.op.built) return;
        BuildStep(l);
    }

    bool BuildStep(Load l)
    {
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
            rt.EndScope(scope);
            loads.Remove(l);
            throw new InvalidOperationException($"Building scene '{l.name}' failed: {ex.Message}", ex);
        }
        rt.EndScope(scope);
        if (!more) { l.op.built = true; l.op.buildProgress = 1f; }
        return more;
    }

    void BuildAll(Load l) { while (BuildStep(l)) { } }

    /// <summary>End of frame: finish immediate loads and swap in built scenes that may activate.</summary>
    public void FinishFrame()
    {
        while (loads.Count > 0)
        {
            Load l = loads[0];
            if (l.immediate) BuildAll(l);
            if (!l.op.built || !l.op.allowSceneActivation) return;
            loads.RemoveAt(0);
            Activate(l);
        }
    }

    void Activate(Load l)
    {
        Scene old = active;
        var oldRoots = new List<GameObject>(old.roots);
        foreach (GameObject go in oldRoots) if (!go.destroyed) rt.DestroyObjectNow(go);
        old.roots.Clear();
        old.isLoaded = false;
        rt.NotifySceneUnloaded(old);
        old.Services.Dispose();
        active = l.scene;
        l.scene.isLoaded = true;
        var pending = new List<GameObject>(l.scene.pending);
        l.scene.pending.Clear();
        rt.GoLive(pending);
        l.op.Complete();
        sceneLoaded?.Invoke(l.scene);
    }

    /// <summary>
    /// Marks every object of this runtime dead without callbacks, so statics that outlive a runtime (singletons
    /// recorded by game code) read as absent in the next one.
    /// </summary>
    internal void MarkAllDead()
    {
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
            foreach (GameObject go in l.scene.pending) if (go.transform.parent == null) Mark(go);
        }
    }

    internal void DisposeServices()
    {
        active.Services.Dispose();
        persistent.Services.Dispose();
        foreach (Load l in loads) l.scene.Services.Dispose();
    }

    public void MoveToPersistent(GameObject go)
    {
        if (go.transform.parent != null)
        {
            Log.Warning($"DontDestroyOnLoad only works for root objects; '{go.Path}' keeps its root '{go.transform.root.name}' alive instead");
            go = go.transform.root.gameObject;
        }
        if (go.scene == persistent) return;
        go.scene?.RemoveRoot(go);
        persistent.AddRoot(go);
    }

    // ---- searches over live, active objects of the loaded scenes ----

    public IEnumerable<GameObject> LiveObjects()
    {
        foreach (Scene s in LoadedScenes())
            for (int i = 0; i < s.roots.Count; i++)
                foreach (GameObject g in Walk(s.roots[i])) yield return g;
    }

    IEnumerable<Scene> LoadedScenes() { yield return active; yield return persistent; }

    static IEnumerable<GameObject> Walk(GameObject go)
    {
        if (go.destroyed || !go.lifecycleLive || !go.hierarchyActive) yield break;
        yield return go;
        var kids = go.transform.children;
        for (int i = 0; i < kids.Count; i++)
            foreach (GameObject g in Walk(kids[i].gameObject)) yield return g;
    }

    public IEnumerable<T> AllComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (GameObject g in LiveObjects())
            for (int i = 0; i < g.components.Count; i++)
                if (g.components[i] is T t && !g.components[i].destroyed) list.Add(t);
        return list;
    }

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
    static SceneRegistry Reg => Runtime.Require().Scenes;

    /// <summary>Registers a scene built in one go.</summary>
    public static void Register(string name, Action<Scene> build)
    {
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
        if (name.Contains('/'))
        {
            string[] parts = name.TrimStart('/').Split('/', 2);
            foreach (GameObject g in Reg.LiveObjects())
                if (g.transform.parent == null && g.name == parts[0])
                {
                    Transform? t = g.transform.Find(parts[1]);
                    if (t != null && t.gameObject.activeInHierarchy) return t.gameObject;
                }
            return null;
        }
        foreach (GameObject g in Reg.LiveObjects()) if (g.name == name) return g;
        return null;
    }

    internal static GameObject? FindWithTag(string tag)
    {
        foreach (GameObject g in Reg.LiveObjects()) if (g.tag == tag) return g;
        return null;
    }

    internal static List<GameObject> FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (GameObject g in Reg.LiveObjects()) if (g.tag == tag) list.Add(g);
        return list;
    }

    internal static int RootIndex(GameObject go) => go.scene?.roots.IndexOf(go) ?? 0;
    internal static void SetRootIndex(GameObject go, int index)
    {
        Scene? s = go.scene;
        if (s == null) return;
        s.roots.Remove(go);
        s.roots.Insert(Math.Clamp(index, 0, s.roots.Count), go);
    }
}
