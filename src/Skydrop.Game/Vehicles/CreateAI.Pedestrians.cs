using Skydrop.Game.Characters;
using Skydrop.Game.Levels;
using Skydrop.Game.Run;

namespace Skydrop.Game.Vehicles;

/// <summary>
/// The sidewalk half of the traffic spawner. It places the level's own walkers (its <see cref="LevelSpawns"/>)
/// once, as the level says, and never takes them back; and it keeps the walkways round the player busy with
/// copies of the traffic manager's pedestrian entries, made out of sight between
/// <see cref="walkerSpawnDistanceMin"/> and <see cref="walkerSpawnDistanceMax"/>, up to
/// <see cref="MaxWalkers"/> at once (fewer at the low quality level), taking back unseen ones that fell behind
/// beyond <see cref="walkerRemoveDistance"/>. Knock-downs lower <see cref="pedestrianCount"/> at once; each
/// tidy-up sets it to the walkers really standing, so it stays true.
/// </summary>
public partial class CreateAI
{
    public float walkerSpawnDistanceMin = 30f;
    public float walkerSpawnDistanceMax = 70f;
    public float walkerRemoveDistance = 95f;
    /// <summary>Seconds between walker spawn rounds.</summary>
    public float walkerSpawnInterval = 0.25f;
    /// <summary>Walkers at once by quality level (low, medium, high).</summary>
    public int[] maxWalkersByQuality = { 14, 26, 36 };
    /// <summary>Share of spawns drawn from the kinds the level counts (while it still counts them).</summary>
    public float countedKindShare = 0.25f;

    /// <summary>Traffic walkers allowed at once at the current quality level.</summary>
    public int MaxWalkers => maxWalkersByQuality[Math.Clamp(QualitySettings.GetQualityLevel(), 0, maxWalkersByQuality.Length - 1)];

    [NotCloned] readonly List<WalkerBase> walkers = new(64);
    [NotCloned] readonly List<int> walkerEntry = new(64);
    /// <summary>The entry each traffic walker was copied from (its pool).</summary>
    [NotCloned] readonly List<GameObject> walkerSource = new(64);
    [NotCloned] readonly List<WalkerBase> levelWalkers = new(64);
    [NotCloned] readonly List<int> levelWalkerEntry = new(64);
    [NotCloned] Transform? levelShelf;
    [NotCloned] readonly List<int> countedPool = new(64);
    [NotCloned] LevelSpawns? placedFor;
    [NotCloned] float nextWalkerTry;
    [NotCloned] bool warnedSpawnPoints;

    /// <summary>The traffic walkers this spawner made that are still in the world.</summary>
    public IReadOnlyList<WalkerBase> Walkers => walkers;
    /// <summary>The level's own walkers it placed (never taken back).</summary>
    public IReadOnlyList<WalkerBase> LevelWalkers => levelWalkers;

    partial void UpdatePedestrians()
    {
        if (Time.time < nextWalkerTry) return;
        nextWalkerTry = Time.time + walkerSpawnInterval;
        if (!manager.IsAlive()) manager = FindFirst<AIContoller>();
        if (manager == null) return;
        Vector3 centre = Centre();
        PlaceLevelWalkers();
        TidyWalkers(centre);
        SyncMarkers();
        if (manager.pedestrianTemplates.Count == 0) return;
        if (!walkersPrewarmed) { walkersPrewarmed = true; PrewarmWalkers(manager.pedestrianTemplates); }
        if (walkers.Count >= MaxWalkers) return;
        Camera? cam = GetComponent<Camera>();
        // fill the streets quickly at the start, then one at a time
        int rounds = walkers.Count < MaxWalkers / 2 ? 3 : 1;
        for (int r = 0; r < rounds && walkers.Count < MaxWalkers; r++) TrySpawnWalker(centre, cam);
    }

    void TrySpawnWalker(Vector3 centre, Camera? cam)
    {
        for (int attempt = 0; attempt < 6; attempt++)
        {
            float angle = Random.Range(0f, 360f) * Mathf.Deg2Rad;
            float d = Random.Range(walkerSpawnDistanceMin, walkerSpawnDistanceMax);
            Vector3 p = centre + new Vector3(MathF.Cos(angle) * d, 0f, MathF.Sin(angle) * d);
            if (!NavMesh.SamplePosition(p, out NavMeshHit hit, 8f, WalkerBase.WanderAreaMask)) continue;
            if (cam != null && InView(cam, hit.position)) continue;
            SpawnWalker(hit.position);
            return;
        }
    }

    /// <summary>A copy of a pedestrian entry standing at <paramref name="at"/>; null when the entry is no walker.</summary>
    public WalkerBase? SpawnWalker(Vector3 at)
    {
        List<GameObject> entries = manager!.pedestrianTemplates;
        int index = KeptEntryLike(entries, PickEntry(entries.Count));
        Quaternion facing = Quaternion.Euler(0f, Random.Range(0f, 360f), 0f);
        GameObject copy = pool.Take(entries[index], at, facing) ?? Instantiate(entries[index], at, facing);
        copy.SetActive(true);
        WalkerBase? w = copy.GetComponent<WalkerBase>();
        if (w == null) { Destroy(copy); return null; }
        walkers.Add(w);
        walkerEntry.Add(index < WalkerEntries.MarkedCount ? index : -1);
        walkerSource.Add(entries[index]);
        pedestrianCount++;
        return w;
    }

    /// <summary>
    /// The entry to spawn from: the one picked, or, when none of its copies is kept, another entry of the same
    /// sort that has one (the other look of a counted kind, another passer-by, the other police officer), so a
    /// spawn in play wakes a kept walker instead of copying a whole rigged figure. Only when no entry of that
    /// sort has a kept copy is the picked one copied.
    /// </summary>
    int KeptEntryLike(List<GameObject> entries, int index)
    {
        if (pool.Has(entries[index])) return index;
        int marked = Math.Min(WalkerEntries.MarkedCount, entries.Count);
        Type? sort = index < marked ? null : entries[index].GetComponent<WalkerBase>()?.GetType();
        for (int k = 1; k < entries.Count; k++)
        {
            int i = (index + k) % entries.Count;
            bool same = index < marked
                ? i < marked && WalkerEntries.MarkedKinds[i] == WalkerEntries.MarkedKinds[index]
                : i >= marked && entries[i].GetComponent<WalkerBase>()?.GetType() == sort;
            if (same && pool.Has(entries[i])) return i;
        }
        return index;
    }

    /// <summary>
    /// Kept walkers made as the level starts: a few of every entry, and for the kinds the level counts as many
    /// as their share of the street (<see cref="countedKindShare"/>) asks, so the spawner's rounds in play find
    /// kept copies instead of copying rigged figures.
    /// </summary>
    void PrewarmWalkers(List<GameObject> entries)
    {
        pool.Prewarm(entries, MaxWalkers);
        int plainFrom = Math.Min(WalkerEntries.MarkedCount, entries.Count);
        GameStateHandler? s = GameStateHandler.Instance;
        if (s == null) return;
        int counted = 0;
        for (int i = 0; i < plainFrom; i++) if (Counts(s, WalkerEntries.MarkedKinds[i])) counted++;
        if (counted == 0) return;
        int each = (int)MathF.Ceiling(MaxWalkers * countedKindShare / counted) + 2;
        for (int i = 0; i < plainFrom; i++) if (Counts(s, WalkerEntries.MarkedKinds[i])) pool.PrewarmEntry(entries[i], each);
    }

    /// <summary>Mostly plain walkers; now and then one of the kinds the level still counts.</summary>
    int PickEntry(int count)
    {
        int plainFrom = Math.Min(WalkerEntries.MarkedCount, count);
        countedPool.Clear();
        GameStateHandler? s = GameStateHandler.Instance;
        if (s != null)
            for (int i = 0; i < plainFrom; i++)
                if (Counts(s, WalkerEntries.MarkedKinds[i])) countedPool.Add(i);
        if (countedPool.Count > 0 && (plainFrom == count || Random.value < countedKindShare))
            return countedPool[Random.Range(0, countedPool.Count)];
        return plainFrom < count ? Random.Range(plainFrom, count) : Random.Range(0, count);
    }

    static bool Counts(GameStateHandler s, WalkerKind kind) => kind switch
    {
        WalkerKind.prisoner => s.prisoner > 0,
        WalkerKind.jacketMan => s.jacketMan > 0,
        WalkerKind.rockStar => s.rockstar > 0,
        WalkerKind.policeWithGun => s.policeWithGun > 0,
        WalkerKind.zombie => s.zombies > 0,
        _ => false,
    };

    void TidyWalkers(Vector3 centre)
    {
        int standing = 0;
        for (int i = walkers.Count - 1; i >= 0; i--)
        {
            WalkerBase w = walkers[i];
            if (!w.IsAlive()) { walkers.RemoveAt(i); walkerEntry.RemoveAt(i); walkerSource.RemoveAt(i); continue; }
            if (w.isDown) continue;
            if ((w.transform.position - centre).sqrMagnitude > walkerRemoveDistance * walkerRemoveDistance && !Seen(w))
            {
                GameObject source = walkerSource[i];
                walkers.RemoveAt(i);
                walkerEntry.RemoveAt(i);
                walkerSource.RemoveAt(i);
                pool.Put(source, w.gameObject, TrafficPool.Calm(w));
                continue;
            }
            standing++;
        }
        for (int i = levelWalkers.Count - 1; i >= 0; i--)
        {
            WalkerBase w = levelWalkers[i];
            if (!w.IsAlive()) { levelWalkers.RemoveAt(i); levelWalkerEntry.RemoveAt(i); continue; }
            if (!w.isDown) standing++;
        }
        pedestrianCount = standing;
    }

    static bool Seen(WalkerBase w)
    {
        Renderer? r = w.GetComponentInChildren<Renderer>();
        return r != null && r.isVisible;
    }

    /// <summary>Marked walkers follow their kind's entry: marked while the level counts the kind, unmarked once down.</summary>
    void SyncMarkers()
    {
        List<GameObject> entries = manager!.pedestrianTemplates;
        Sync(entries, walkers, walkerEntry);
        Sync(entries, levelWalkers, levelWalkerEntry);
    }

    static void Sync(List<GameObject> entries, List<WalkerBase> list, List<int> entryOf)
    {
        for (int i = 0; i < list.Count; i++)
        {
            int e = entryOf[i];
            if (e < 0 || e >= entries.Count || entries[e].transform.childCount == 0) continue;
            Transform w = list[i].transform;
            if (w.childCount == 0) continue;
            GameObject mine = w.GetChild(0).gameObject;
            if (mine.GetComponent<HudMarker>() == null) continue;
            bool on = entries[e].transform.GetChild(0).gameObject.activeSelf && !list[i].isDown;
            if (mine.activeSelf != on) mine.SetActive(on);
        }
    }

    // ---- the level's own walkers ----

    void PlaceLevelWalkers() => PlaceLevelWalkers(LevelSpawns.Current);

    /// <summary>
    /// Places the walkers a level asks for, once per level (its placer calls this as the level starts; the
    /// spawner's own rounds catch a level that has none).
    /// </summary>
    public void PlaceLevelWalkers(LevelSpawns? spawns)
    {
        if (spawns == null || spawns == placedFor) return;
        placedFor = spawns;
        var points = new List<Vector3>();
        int variant = 0;
        foreach (WalkerSpawn group in spawns.walkers)
        {
            FindSpawnPoints(group, points);
            if (points.Count < group.count && !warnedSpawnPoints)
            {
                warnedSpawnPoints = true;
                Debug.LogWarning($"{spawns.level}: {group.count} {group.kind} walkers asked for near {group.at} but only {points.Count} walkway spawn points lie within {group.radius} m; the rest stand round the points there are");
            }
            for (int i = 0; i < group.count; i++)
            {
                Vector3 at = points.Count == 0 ? group.at
                    : i < points.Count ? points[i]
                    : Around(points[i % points.Count], i / points.Count);
                PlaceLevelWalker(group, at, variant++);
            }
        }
    }

    /// <summary>Distinct walkway points within the group's radius, nearest the middle first drawn at random.</summary>
    static void FindSpawnPoints(WalkerSpawn group, List<Vector3> points)
    {
        points.Clear();
        int tries = Math.Max(12, group.count * 4);
        for (int t = 0; t < tries && points.Count < group.count; t++)
        {
            Vector2 r = Random.insideUnitCircle * group.radius;
            Vector3 p = group.at + new Vector3(r.x, 0f, r.y);
            if (!NavMesh.SamplePosition(p, out NavMeshHit hit, Math.Max(2f, group.radius * 0.5f), WalkerBase.WanderAreaMask)) continue;
            if ((hit.position - group.at).sqrMagnitude > group.radius * group.radius * 1.2f) continue;
            bool close = false;
            for (int k = 0; k < points.Count; k++) if ((points[k] - hit.position).sqrMagnitude < 1.5f * 1.5f) { close = true; break; }
            if (!close) points.Add(hit.position);
        }
        // none within the radius (a place inside a building): the nearest walkway further out serves as one
        if (points.Count == 0 && NavMesh.SamplePosition(group.at, out NavMeshHit near, 40f, WalkerBase.WanderAreaMask)) points.Add(near.position);
    }

    /// <summary>A place on the mesh round a used spawn point, a little further out each time it is shared.</summary>
    static Vector3 Around(Vector3 point, int ring)
    {
        float angle = Random.Range(0f, 360f) * Mathf.Deg2Rad, d = 1.2f * ring;
        Vector3 p = point + new Vector3(MathF.Cos(angle) * d, 0f, MathF.Sin(angle) * d);
        return NavMesh.SamplePosition(p, out NavMeshHit hit, 3f, NavMesh.AllAreas) ? hit.position : point;
    }

    void PlaceLevelWalker(WalkerSpawn group, Vector3 at, int variant)
    {
        int entry = WalkerEntries.MarkerEntryOf(group.kind);
        // built out of the world, placed, then let in: it wakes where it stands
        if (!levelShelf.IsAlive())
        {
            var shelf = new GameObject("Level Walkers Being Placed");
            shelf.SetActive(false);
            levelShelf = shelf.transform;
        }
        GameObject w = WalkerTemplates.ForKind(group.kind, variant, levelShelf, marker: entry >= 0, fighter: group.fighter);
        w.transform.SetPositionAndRotation(at, Quaternion.Euler(0f, Random.Range(0f, 360f), 0f));
        WalkerBase? ai = w.GetComponent<WalkerBase>();
        if (ai == null) { Destroy(w); return; }
        if (ai is PunchPoliceAI || ai is RifleShooting) w.AddComponent<LevelTargetAlert>();
        w.transform.SetParent(null, true);
        levelWalkers.Add(ai);
        levelWalkerEntry.Add(entry);
        pedestrianCount++;
    }
}
