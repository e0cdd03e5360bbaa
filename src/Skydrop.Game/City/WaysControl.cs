namespace Skydrop.Game.City;

/// <summary>One lane of the traffic network: an ordered waypoint path with the lanes it leads into.</summary>
public sealed class WayLane
{
    public int id;
    public Vector3[] points = Array.Empty<Vector3>();
    /// <summary>Distance from the first point to each point.</summary>
    public float[] distances = Array.Empty<float>();
    /// <summary>Lanes a vehicle may take at the last point.</summary>
    public int[] next = Array.Empty<int>();
    /// <summary>Lanes that lead into this one.</summary>
    public int[] previous = Array.Empty<int>();
    /// <summary>A path through a junction rather than along a road.</summary>
    public bool connector;
    public int junction;
    public int laneIndex;
    public float speedLimit;

    public float length => distances.Length == 0 ? 0f : distances[^1];
}

/// <summary>
/// The traffic lanes of the active environment: waypoint paths per lane, junction links between them, spawn
/// spots, and the queries traffic drives by (point and heading at a distance, nearest lane, what lies ahead).
/// Vehicles that follow the lanes register here so that followers can keep their distance.
/// </summary>
public class WaysControl : Behaviour
{
    public List<WayLane> lanes = new();
    /// <summary>Places on the lanes where a vehicle can start (never inside a junction).</summary>
    public List<LaneSpot> spawnSpots = new();
    /// <summary>Edge length of the lookup grid cells, metres.</summary>
    public float cellSize = 24f;

    [NotCloned] readonly Dictionary<long, List<int>> grid = new();
    [NotCloned] Transform? player;
    [NotCloned] float playerLookup = -1f;
    [NotCloned] readonly List<LaneRunner> runners = new();

    /// <summary>Replaces the network with the lanes of a plan.</summary>
    public void Load(IReadOnlyList<LanePlan> plans, IEnumerable<LaneSpot> spots)
    {
        lanes.Clear();
        var prev = new List<int>[plans.Count];
        for (int i = 0; i < plans.Count; i++) prev[i] = new List<int>();
        foreach (LanePlan p in plans)
        {
            if (p.id != lanes.Count) throw new ArgumentException($"Lane {p.id} is out of order (expected {lanes.Count})");
            if (p.points.Count < 2) throw new ArgumentException($"Lane {p.id} has fewer than two points");
            var lane = new WayLane
            {
                id = p.id,
                points = p.points.ToArray(),
                next = p.next.ToArray(),
                connector = p.connector,
                junction = p.junction,
                laneIndex = p.laneIndex,
                speedLimit = p.speedLimit,
            };
            lane.distances = new float[lane.points.Length];
            for (int k = 1; k < lane.points.Length; k++)
                lane.distances[k] = lane.distances[k - 1] + Vector3.Distance(lane.points[k - 1], lane.points[k]);
            foreach (int n in p.next)
            {
                if (n < 0 || n >= plans.Count) throw new ArgumentException($"Lane {p.id} leads to missing lane {n}");
                prev[n].Add(p.id);
            }
            lanes.Add(lane);
        }
        for (int i = 0; i < lanes.Count; i++) lanes[i].previous = prev[i].ToArray();
        spawnSpots = new List<LaneSpot>(spots);
        RebuildGrid();
    }

    public void RebuildGrid()
    {
        grid.Clear();
        foreach (WayLane lane in lanes)
            for (int k = 1; k < lane.points.Length; k++)
            {
                Vector3 a = lane.points[k - 1], b = lane.points[k];
                int x0 = Cell(MathF.Min(a.x, b.x)), x1 = Cell(MathF.Max(a.x, b.x));
                int z0 = Cell(MathF.Min(a.z, b.z)), z1 = Cell(MathF.Max(a.z, b.z));
                for (int z = z0; z <= z1; z++)
                    for (int x = x0; x <= x1; x++)
                    {
                        long key = Key(x, z);
                        if (!grid.TryGetValue(key, out List<int>? list)) grid[key] = list = new List<int>();
                        if (list.Count == 0 || list[^1] != lane.id) list.Add(lane.id);
                    }
            }
    }

    int Cell(float v) => (int)MathF.Floor(v / cellSize);
    static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

    /// <summary>The point at <paramref name="distance"/> metres along a lane (clamped to its ends), and the heading there.</summary>
    public Vector3 PointAt(int lane, float distance, out Vector3 heading)
    {
        WayLane l = lanes[lane];
        float[] d = l.distances;
        if (distance <= 0f) { heading = (l.points[1] - l.points[0]).normalized; return l.points[0]; }
        if (distance >= d[^1]) { heading = (l.points[^1] - l.points[^2]).normalized; return l.points[^1]; }
        int k = 1;
        while (d[k] < distance) k++;
        float seg = d[k] - d[k - 1];
        float t = seg > 1e-5f ? (distance - d[k - 1]) / seg : 0f;
        heading = (l.points[k] - l.points[k - 1]).normalized;
        return Vector3.LerpUnclamped(l.points[k - 1], l.points[k], t);
    }

    public Vector3 PointAt(int lane, float distance) => PointAt(lane, distance, out _);

    /// <summary>
    /// The lane nearest to <paramref name="position"/> within <paramref name="maxDistance"/>, or −1; with the
    /// distance along it of the nearest point. Optionally only lanes heading within 60° of <paramref name="heading"/>.
    /// </summary>
    public int NearestLane(Vector3 position, float maxDistance, out float along, Vector3? heading = null)
    {
        along = 0f;
        int best = -1;
        float bestSq = maxDistance * maxDistance;
        int cx0 = Cell(position.x - maxDistance), cx1 = Cell(position.x + maxDistance);
        int cz0 = Cell(position.z - maxDistance), cz1 = Cell(position.z + maxDistance);
        for (int cz = cz0; cz <= cz1; cz++)
            for (int cx = cx0; cx <= cx1; cx++)
            {
                if (!grid.TryGetValue(Key(cx, cz), out List<int>? ids)) continue;
                foreach (int id in ids)
                {
                    WayLane l = lanes[id];
                    for (int k = 1; k < l.points.Length; k++)
                    {
                        Vector3 a = l.points[k - 1], b = l.points[k];
                        Vector3 ab = b - a;
                        if (heading.HasValue && Vector3.Dot(ab.normalized, heading.Value.normalized) < 0.5f) continue;
                        float len2 = ab.sqrMagnitude;
                        float t = len2 > 1e-6f ? Mathf.Clamp01(Vector3.Dot(position - a, ab) / len2) : 0f;
                        Vector3 q = a + ab * t;
                        float dx = q.x - position.x, dz = q.z - position.z;
                        float sq = dx * dx + dz * dz;
                        if (sq < bestSq)
                        {
                            bestSq = sq;
                            best = id;
                            along = l.distances[k - 1] + (l.distances[k] - l.distances[k - 1]) * t;
                        }
                    }
                }
            }
        return best;
    }

    /// <summary>The distance along one lane of its point nearest to <paramref name="position"/> (across the ground).</summary>
    public float NearestAlong(int lane, Vector3 position)
    {
        WayLane l = lanes[lane];
        float along = 0f, bestSq = float.PositiveInfinity;
        for (int k = 1; k < l.points.Length; k++)
        {
            Vector3 a = l.points[k - 1], ab = l.points[k] - a;
            ab.y = 0f;
            float len2 = ab.sqrMagnitude;
            float dx = position.x - a.x, dz = position.z - a.z;
            float t = len2 > 1e-6f ? Mathf.Clamp01((dx * ab.x + dz * ab.z) / len2) : 0f;
            float qx = dx - ab.x * t, qz = dz - ab.z * t;
            float sq = qx * qx + qz * qz;
            if (sq < bestSq)
            {
                bestSq = sq;
                along = l.distances[k - 1] + (l.distances[k] - l.distances[k - 1]) * t;
            }
        }
        return along;
    }

    /// <summary>One of the lanes after <paramref name="lane"/>, chosen by <paramref name="pick"/> (any integer).</summary>
    public int NextLane(int lane, int pick)
    {
        int[] next = lanes[lane].next;
        if (next.Length == 0) return -1;
        return next[((pick % next.Length) + next.Length) % next.Length];
    }

    /// <summary>The player's transform (the object tagged "Player"), looked up at most once a second.</summary>
    public Transform? Player
    {
        get
        {
            if (player.IsAlive() && player!.gameObject.activeInHierarchy) return player;
            if (Time.time - playerLookup < 1f && playerLookup >= 0f) return null;
            playerLookup = Time.time;
            player = GameObject.FindWithTag("Player")?.transform;
            return player;
        }
        set => player = value;
    }

    // ---- vehicles on the lanes ----

    /// <summary>Something driving the lanes: its lane, distance along it and length.</summary>
    public sealed class LaneRunner
    {
        public int lane = -1;
        public float along;
        public float halfLength = 2.5f;
        public bool active = true;
        public object? owner;
    }

    public void Register(LaneRunner runner) { if (!runners.Contains(runner)) runners.Add(runner); }
    public void Unregister(LaneRunner runner) => runners.Remove(runner);
    public int RunnerCount => runners.Count;

    /// <summary>
    /// The free road ahead of <paramref name="me"/>, metres from its front to the back of the nearest runner in its
    /// own lane or in the lanes it may enter next (one step ahead); <paramref name="look"/> when nothing is closer.
    /// </summary>
    public float GapAhead(LaneRunner me, float look)
    {
        if (me.lane < 0) return look;
        float best = look;
        WayLane lane = lanes[me.lane];
        float toEnd = lane.length - me.along;
        for (int i = 0; i < runners.Count; i++)
        {
            LaneRunner o = runners[i];
            if (o == me || !o.active || o.lane < 0) continue;
            float gap;
            if (o.lane == me.lane)
            {
                if (o.along <= me.along) continue;
                gap = o.along - me.along;
            }
            else if (Contains(lane.next, o.lane)) gap = toEnd + o.along;
            else if (lanes[o.lane].connector && SharesStart(lane.next, o.lane)) gap = toEnd + o.along;   // someone else turning into the same junction
            else continue;
            gap -= me.halfLength + o.halfLength;
            if (gap < best) best = gap;
        }
        return MathF.Max(best, 0f);
    }

    /// <summary>
    /// Whether a vehicle of half length <paramref name="halfLength"/> fits on a lane at a distance along it without
    /// touching a runner there (one rejoining the traffic, say).
    /// </summary>
    public bool RoomAt(LaneRunner me, int lane, float along, float halfLength)
    {
        for (int i = 0; i < runners.Count; i++)
        {
            LaneRunner o = runners[i];
            if (o == me || !o.active || o.lane != lane) continue;
            if (MathF.Abs(o.along - along) < halfLength + o.halfLength + 2f) return false;
        }
        return true;
    }

    bool SharesStart(int[] myNext, int otherLane)
    {
        // Another connector that leaves from the same junction mouth and ends in the same lane as one of mine.
        WayLane o = lanes[otherLane];
        foreach (int n in myNext)
        {
            WayLane mine = lanes[n];
            if (mine.next.Length > 0 && o.next.Length > 0 && mine.next[0] == o.next[0]) return true;
        }
        return false;
    }

    static bool Contains(int[] a, int v)
    {
        for (int i = 0; i < a.Length; i++) if (a[i] == v) return true;
        return false;
    }
}
