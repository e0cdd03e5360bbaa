namespace Skydrop.Game.Tests.Characters;

/// <summary>
/// A small world for walkers on the headless host: a 60 m square of ground with its walker mesh, the run
/// state, the scene's objects with the asset table, and a traffic spawner to keep the pedestrian count.
/// </summary>
public sealed class WalkerWorld : IDisposable
{
    public readonly HeadlessHost host = new(rethrowExceptions: true);
    public readonly GameStateHandler state;
    public readonly GameObjectsContainer objects;
    public readonly CreateAI spawner;
    public readonly List<string> log = new();
    readonly Action<LogLevel, string> listener;

    public WalkerWorld(float size = 60f)
    {
        listener = (_, line) => { lock (log) log.Add(line); };
        Log.AddListener(listener);
        var ground = new GameObject("Ground") { tag = "Road" };
        BoxCollider box = ground.AddComponent<BoxCollider>();
        box.size = new Vector3(size, 1f, size);
        box.center = new Vector3(0f, -0.5f, 0f);
        var nav = new GameObject("Navigation");
        nav.AddComponent<NavMeshSurface>().Build(new[] { NavMeshBuildSource.Quad(Vector3.zero, size, size, 0) });

        var manager = new GameObject("Game Manager");
        state = manager.AddComponent<GameStateHandler>();
        objects = manager.AddComponent<GameObjectsContainer>();
        objects.prefabsContainer = AssetTable.Create();
        var cam = new GameObject("Main Camera");
        cam.transform.position = new Vector3(0f, 30f, -40f);
        objects.mainCamera = cam.AddComponent<Camera>();
        spawner = cam.AddComponent<CreateAI>();
        spawner.enabled = false;
        host.RunFrames(1);
    }

    /// <summary>A walker of a kind's template at a place, live in the world.</summary>
    public GameObject Place(GameObject entry, Vector3 at)
    {
        GameObject w = Component.Instantiate(entry, at, Quaternion.identity);
        w.SetActive(true);
        return w;
    }

    public bool Logged(string line) { lock (log) return log.Contains(line); }
    public int Count(string line) { lock (log) return log.FindAll(l => l == line).Count; }

    public void Dispose()
    {
        Log.RemoveListener(listener);
        host.Dispose();
    }
}
