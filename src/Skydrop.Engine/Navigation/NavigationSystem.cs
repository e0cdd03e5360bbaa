/*
 * Answers point, path, ray and edge queries over a list of meshes, and drives the registered
 * agents each frame. The queries first snap their start to the closest mesh with Nearest and then
 * stay inside that mesh, so a path or ray does not cross into another one. Agents come in through
 * AddAgent and RequestPath; BeginFrame works through the request queue, and AfterUpdate rebuilds
 * the obstacle boxes before it steps the agents. Adding or removing meshes raises the version and
 * calls MeshChanged on the registered agents.
 */
using System;
using System.Collections.Generic;

namespace Skydrop.Engine;

/// <summary>
/// The scene's navigation meshes, the agents and obstacles. Path requests made during a frame are answered
/// at the start of the next one, within a search budget; agents move after Update.
/// </summary>
internal sealed class NavigationSystem : IEngineSystem
{
    /// <summary>
    /// An id stays with its mesh, but a list index shifts when an earlier mesh is removed, so a
    /// dataIndex from Nearest must not be kept.
    /// </summary>
    readonly List<(int id, NavMeshData data)> datas = new();
    int nextId = 1;
    /// <summary>
    /// One cost per area, passed to FindPath; the 32 entries match the 32 bits of an area mask.
    /// </summary>
    public readonly float[] areaCost = new float[32];
    public int iterationsPerFrame = 200_000;
    /// <summary>Path searches run so far (queued agents' and direct ones) and their summed effort, for frame profiles.</summary>
    public int pathSearches;
    public long searchEffort;

    /// <summary>
    /// RemoveAgent writes null here instead of shifting entries, and AfterUpdate compacts the list,
    /// so loops over it must accept null.
    /// </summary>
    readonly List<NavMeshAgent?> agents = new(256);
    int agentHoles;
    readonly Queue<NavMeshAgent> requests = new(64);
    readonly List<NavMeshObstacle> obstacles = new(32);
    /// <summary>
    /// Only the first boxCount entries belong to the latest PrepareObstacles; those beyond may be
    /// left from earlier frames.
    /// </summary>
    internal ObstacleBox[] boxes = new ObstacleBox[32];
    internal int boxCount;
    internal NavMeshAgent?[] agentArray = Array.Empty<NavMeshAgent?>();

    static int versions;
    /// <summary>Changes whenever this scene's set of meshes changes; unique across runtimes.</summary>
    public int version { get; private set; }

    /// <summary>
    /// Taking a version here means even a system without meshes has a number of its own, not 0.
    /// </summary>
    public NavigationSystem() { Array.Fill(areaCost, 1f); Changed(); }

    void Changed() => version = System.Threading.Interlocked.Increment(ref versions);

    /// <summary>Before the animators, so motors and animations see this frame's steering.</summary>
    public int Order => 50;

    public static NavigationSystem Get() => Runtime.Require().GetSystem(() => new NavigationSystem());
    public static NavigationSystem? Find() => Runtime.Current?.FindSystem<NavigationSystem>();

    // ---- meshes ----

    public NavMeshDataInstance AddData(NavMeshData data)
    {
        // Ids start at 1, so an id of 0 matches no mesh.
        int id = nextId++;
        datas.Add((id, data));
        // The list and version change before the agents are told, so code run by MeshChanged
        // already sees the new state.
        Changed();
        foreach (NavMeshAgent? a in agents) a?.MeshChanged();
        return new NavMeshDataInstance { data = data, id = id };
    }

    public bool Contains(int id) { foreach (var d in datas) if (d.id == id) return true; return false; }

    /// <summary>
    /// An unknown id removes nothing, yet still raises the version and notifies the agents.
    /// </summary>
    public void RemoveData(int id)
    {
        for (int i = datas.Count - 1; i >= 0; i--)
            if (datas[i].id == id) datas.RemoveAt(i);
        Changed();
        foreach (NavMeshAgent? a in agents) a?.MeshChanged();
    }

    public void RemoveAllData()
    {
        datas.Clear();
        Changed();
        foreach (NavMeshAgent? a in agents) a?.MeshChanged();
    }

    public int DataCount => datas.Count;
    public NavMeshData DataAt(int i) => datas[i].data;

    /// <summary>The nearest mesh point over all meshes.</summary>
    public bool Nearest(Vector3 p, float maxDistance, int mask, out int dataIndex, out int tri, out Vector3 point, out float dist)
    {
        dataIndex = -1; tri = -1; point = p; dist = float.PositiveInfinity;
        for (int i = 0; i < datas.Count; i++)
        {
            // Each hit narrows the search for the meshes after it: with maxDistance 5 and a first
            // hit at 2, the next mesh is searched only within 2. On equal distances the earlier
            // mesh wins.
            int t = datas[i].data.Nearest(p, MathF.Min(maxDistance, dist), mask, out Vector3 q, out float d);
            if (t >= 0 && d < dist) { dist = d; tri = t; point = q; dataIndex = i; }
        }
        return tri >= 0;
    }

    public bool SamplePosition(Vector3 p, out NavMeshHit hit, float maxDistance, int mask)
    {
        hit = default;
        if (!Nearest(p, maxDistance, mask, out int di, out int t, out Vector3 q, out float d))
        {
            // Infinity keeps a miss from looking like a real point near p.
            hit.position = new Vector3(float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity);
            hit.distance = float.PositiveInfinity;
            return false;
        }
        NavMeshData data = datas[di].data;
        hit.position = q; hit.distance = d; hit.hit = true;
        hit.normal = data.normals[t];
        // The mask holds just the area of the triangle hit: area 3 gives 8.
        hit.mask = 1 << data.triAreas[t];
        return true;
    }

    public bool CalculatePath(Vector3 from, Vector3 to, int mask, NavMeshPath path, float radius, float endSearch, out int expanded)
    {
        // The caller's path is reset first, so each early return leaves it empty and invalid.
        path.cornerList.Clear();
        path.status = NavMeshPathStatus.PathInvalid;
        expanded = 0;
        if (!Nearest(from, projectionOf(), mask, out int di, out int st, out Vector3 s, out _)) return false;
        NavMeshData data = datas[di].data;
        // The end is sought only in the start's mesh, even if another mesh lies closer to it. A
        // true result means that a search ran; how it ended is in path.status.
        int et = data.Nearest(to, endSearch, mask, out Vector3 e, out _);
        if (et < 0) return false;
        path.status = data.FindPath(st, s, et, e, mask, areaCost, radius, path.cornerList, out expanded);
        pathSearches++;
        searchEffort += expanded;
        return true;
    }

    static float projectionOf() => NavMesh.projectionDistance;

    public bool Raycast(Vector3 from, Vector3 to, out NavMeshHit hit, int mask)
    {
        hit = default;
        if (!Nearest(from, NavMesh.projectionDistance, mask, out int di, out int st, out Vector3 s, out _))
        {
            // A start off the mesh counts as blocked on the spot, with distance 0.
            hit.position = from; hit.hit = true;
            return true;
        }
        NavMeshData data = datas[di].data;
        bool blocked = data.Raycast(st, s, to, mask, out Vector3 stop, out Vector3 n, out int lt);
        // Distance runs from the snapped start s, not from the caller's point.
        hit.position = stop; hit.normal = n; hit.distance = Vector3.Distance(s, stop); hit.hit = blocked;
        hit.mask = 1 << data.triAreas[lt];
        return blocked;
    }

    public bool FindClosestEdge(Vector3 p, out NavMeshHit hit, int mask)
    {
        hit = default;
        if (!Nearest(p, NavMesh.projectionDistance, mask, out int di, out int st, out Vector3 s, out _)) return false;
        NavMeshData data = datas[di].data;
        if (!data.ClosestEdge(st, s, mask, out Vector3 q, out Vector3 n, out float d)) return false;
        // The mask describes the triangle under the snapped point, not one beyond the edge.
        hit.position = q; hit.normal = n; hit.distance = d; hit.hit = true; hit.mask = 1 << data.triAreas[st];
        return true;
    }

    public NavMeshTriangulation Triangulation()
    {
        int nv = 0, nt = 0;
        foreach (var (_, d) in datas) { nv += d.verts.Length; nt += d.triAreas.Length; }
        var tri = new NavMeshTriangulation { vertices = new Vector3[nv], indices = new int[nt * 3], areas = new int[nt] };
        int vo = 0, to = 0;
        foreach (var (_, d) in datas)
        {
            Array.Copy(d.verts, 0, tri.vertices, vo, d.verts.Length);
            // Indices move up by the vertices already copied: after a mesh of 10 vertices, index 3
            // of the next becomes 13. The offset "to" counts triangles, hence the factor 3.
            for (int i = 0; i < d.tris.Length; i++) tri.indices[to * 3 + i] = d.tris[i] + vo;
            Array.Copy(d.triAreas, 0, tri.areas, to, d.triAreas.Length);
            vo += d.verts.Length; to += d.triAreas.Length;
        }
        return tri;
    }

    // ---- agents and obstacles ----

    public void AddAgent(NavMeshAgent a)
    {
        if (a.registered) return;
        a.registered = true;
        agents.Add(a);
    }

    public void RemoveAgent(NavMeshAgent a)
    {
        // A pending request stays in the queue; BeginFrame drops it there if the agent is dead,
        // inactive or wants no path.
        if (!a.registered) return;
        a.registered = false;
        int i = agents.IndexOf(a);
        if (i >= 0) { agents[i] = null; agentHoles++; }
    }

    public void RequestPath(NavMeshAgent a)
    {
        // The flag gives an agent one place in the queue, however often it asks.
        if (a.queued) return;
        a.queued = true;
        requests.Enqueue(a);
    }

    public void AddObstacle(NavMeshObstacle o)
    {
        if (o.registered) return;
        o.registered = true;
        obstacles.Add(o);
    }

    public void RemoveObstacle(NavMeshObstacle o)
    {
        if (!o.registered) return;
        o.registered = false;
        obstacles.Remove(o);
    }

    public void BeginFrame()
    {
        // answer the requests of the previous frame, as far as the budget goes
        int budget = iterationsPerFrame;
        // Fixing the count up front leaves requests made during this loop for the next frame.
        int n = requests.Count;
        bool first = true;
        // The budget is checked between searches, so the last may overrun it: of 200,000, searches
        // of 150,000 and 80,000 both run and a third waits. The first entry is taken even with no
        // budget, so the queue keeps moving.
        while (n-- > 0 && (budget > 0 || first))
        {
            NavMeshAgent a = requests.Dequeue();
            // Cleared before ComputePath, so the agent can queue again from inside it.
            a.queued = false;
            first = false;
            if (!a.IsAlive() || !a.isActiveAndEnabled || !a.wantsPath) continue;
            int effort = a.ComputePath();
            budget -= effort;
            pathSearches++;
            searchEffort += effort;
        }
    }

    public void AfterUpdate()
    {
        float dt = Time.deltaTime;
        // Compacting happens before any agent steps, so no index moves during the loops below.
        if (agentHoles > 0) { agents.RemoveAll(x => x == null); agentHoles = 0; }
        if (agents.Count == 0) return;
        PrepareObstacles();
        if (agentArray.Length < agents.Count) agentArray = new NavMeshAgent?[agents.Count * 2];
        int count = agents.Count;
        // Stepping over a copy lets agents come and go during Step: a new one waits for the next
        // frame, a removed one is still in the array and is skipped only if inactive.
        for (int i = 0; i < count; i++) agentArray[i] = agents[i];
        for (int i = 0; i < count; i++)
        {
            NavMeshAgent? a = agentArray[i];
            if (a == null || !a.isActiveAndEnabled) continue;
            // A failing agent is reported and the rest still step.
            try { a.Step(dt, agentArray, count); }
            catch (Exception ex) { Runtime.Require().Report(a, "NavMeshAgent", ex); }
        }
        // Emptied so the array does not keep removed agents in memory.
        for (int i = 0; i < count; i++) agentArray[i] = null;
    }

    void PrepareObstacles()
    {
        boxCount = 0;
        foreach (NavMeshObstacle o in obstacles)
        {
            if (!o.isActiveAndEnabled) continue;
            // Must grow before the ref below is taken, or the writes would land in the old array.
            if (boxCount == boxes.Length) Array.Resize(ref boxes, boxCount * 2);
            Transform t = o.transform;
            Vector3 s = t.lossyScale;
            ref ObstacleBox b = ref boxes[boxCount++];
            b.centre = t.TransformPoint(o.center);
            b.right = t.right; b.forward = t.forward;
            // upright boxes only: the ground footprint of the box
            b.right.y = 0; b.forward.y = 0;
            // An axis pointing nearly straight up has almost no length once flattened, so a world
            // axis replaces it instead of normalizing near zero.
            b.right = b.right.sqrMagnitude > 1e-6f ? b.right.normalized : Vector3.right;
            b.forward = b.forward.sqrMagnitude > 1e-6f ? b.forward.normalized : Vector3.forward;
            if (o.shape == NavMeshObstacleShape.Box)
            {
                // Abs allows for mirrored objects: size 2 at scale -3 gives a half size of 3.
                b.halfX = MathF.Abs(o.size.x * s.x) * 0.5f;
                b.halfZ = MathF.Abs(o.size.z * s.z) * 0.5f;
                b.halfY = MathF.Abs(o.size.y * s.y) * 0.5f;
                b.round = false;
            }
            else
            {
                b.halfX = b.halfZ = MathF.Abs(o.radius * MathF.Max(s.x, s.z));
                b.halfY = MathF.Abs(o.height * s.y) * 0.5f;
                b.round = true;
            }
            // Distance from the centre to a footprint corner: halves of 3 and 4 give 5. A round
            // obstacle of radius 1 gets about 1.41, more than its true radius.
            b.reach = MathF.Sqrt(b.halfX * b.halfX + b.halfZ * b.halfZ);
        }
    }

    public void SceneUnloaded(Scene scene) { }

    public void Shutdown()
    {
        datas.Clear(); agents.Clear(); requests.Clear(); obstacles.Clear();
    }
}

/// <summary>An obstacle's footprint this frame.</summary>
internal struct ObstacleBox
{
    /// <summary>
    /// PrepareObstacles leaves right and forward horizontal and of unit length.
    /// </summary>
    public Vector3 centre, right, forward;
    /// <summary>
    /// Half sizes are in world units; for a round obstacle halfX and halfZ both hold the radius.
    /// </summary>
    public float halfX, halfY, halfZ, reach;
    public bool round;
}
