using Skydrop.Game.Characters;

namespace Skydrop.Game.Vehicles;

/// <summary>
/// Traffic the spawner took back, kept switched off to be used again: a walker or vehicle that walked or drove
/// off unseen, calm and whole, waits here for the next spawn of its own entry instead of being destroyed and
/// copied anew (copying a rigged figure or a car makes hundreds of objects). Walkers that were provoked, fled
/// or went down, and vehicles that were hit, boarded or parked are never kept: they go as before.
/// </summary>
public sealed class TrafficPool
{
    /// <summary>Kept copies per entry at most; more are destroyed.</summary>
    public const int PerEntry = 8;

    readonly Dictionary<GameObject, List<GameObject>> kept = new();
    /// <summary>Copies made ahead that nothing has taken yet: as new as a fresh copy (their Start has not run).</summary>
    readonly HashSet<GameObject> unused = new();
    Transform? shelf;

    Transform Shelf()
    {
        if (shelf.IsAlive()) return shelf!;
        var go = new GameObject("Kept Traffic Being Made");
        go.SetActive(false);
        return shelf = go.transform;
    }

    /// <summary>Copies kept now, all entries together.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (List<GameObject> l in kept.Values) n += l.Count;
            return n;
        }
    }

    /// <summary>
    /// Makes switched-off copies of the entries ahead of need (as the level starts), so the spawner's first
    /// rounds in play take kept copies instead of copying anew: <paramref name="total"/> spread over the entries,
    /// at most <see cref="PerEntry"/> each. The copies are made under a switched-off shelf and switched off
    /// themselves before they leave it; then each is switched on and off once, so its components wake (Awake,
    /// their bindings and lists) now rather than when first taken in play, and what their first Start or drive
    /// would make regardless of place is made while it is on (<see cref="Prepare"/>). Start runs only when taken.
    /// </summary>
    public void Prewarm(List<GameObject> entries, int total)
    {
        if (entries.Count == 0) return;
        int each = Math.Min(PerEntry, (total + entries.Count - 1) / entries.Count + 2);
        int renderers = 0;
        for (int i = 0; i < entries.Count; i++) renderers += Fill(entries[i], each);
        // room for every kept copy on the streets at once
        RenderWorld.Current?.ReserveRenderers(renderers);
        Physics.ReserveBodies(Count);
    }

    /// <summary>Tops the kept copies of one entry up to <paramref name="count"/> (at most <see cref="PerEntry"/>), as <see cref="Prewarm"/> does.</summary>
    public void PrewarmEntry(GameObject entry, int count)
    {
        RenderWorld.Current?.ReserveRenderers(Fill(entry, Math.Min(PerEntry, count)));
        Physics.ReserveBodies(Count);
    }

    /// <summary>Makes kept copies of the entry up to <paramref name="count"/>; the renderers they brought.</summary>
    int Fill(GameObject entry, int count)
    {
        if (!entry.IsAlive()) return 0;
        if (!kept.TryGetValue(entry, out List<GameObject>? list)) kept[entry] = list = new List<GameObject>(PerEntry);
        int renderers = 0;
        while (list.Count < count)
        {
            GameObject copy = Component.Instantiate(entry, Shelf());
            copy.SetActive(false);
            copy.transform.SetParent(null, false);
            copy.SetActive(true);
            Prepare(copy);
            copy.SetActive(false);
            list.Add(copy);
            unused.Add(copy);
            renderers += copy.GetComponentsInChildren<Renderer>(true).Length;
        }
        return renderers;
    }

    /// <summary>What a copy's first Start or drive would make that does not hang on where it is put, made now.</summary>
    static void Prepare(GameObject copy)
    {
        // its colliders' shapes are built now (as for a query), so switching it off keeps them for its next time on
        Physics.SyncTransforms();
        copy.GetComponent<VehicleControl>()?.PrepareKept();
        copy.GetComponent<AIVehicle>()?.PrepareKept();
        copy.GetComponent<AICharacterControl>()?.PrepareKept();
    }

    /// <summary>Whether a copy of <paramref name="entry"/> is kept, ready to be taken.</summary>
    public bool Has(GameObject entry)
    {
        if (!kept.TryGetValue(entry, out List<GameObject>? list)) return false;
        for (int i = 0; i < list.Count; i++) if (list[i].IsAlive()) return true;
        return false;
    }

    /// <summary>A walker that may be kept: standing, never provoked or scared.</summary>
    public static bool Calm(WalkerBase w) => !w.isDown && w switch
    {
        AICharacterControl c => !c.runAway && c._check,
        PunchPoliceAI p => !p.check && !p.check_2 && p.check_3 && p._check,
        _ => false,
    };

    /// <summary>Keeps <paramref name="copy"/> of <paramref name="entry"/> switched off, or destroys it when it may not be kept.</summary>
    public void Put(GameObject entry, GameObject copy, bool reusable)
    {
        if (!reusable || !entry.IsAlive() || !copy.IsAlive())
        {
            Component.Destroy(copy);
            return;
        }
        if (!kept.TryGetValue(entry, out List<GameObject>? list)) kept[entry] = list = new List<GameObject>(PerEntry);
        if (list.Count >= PerEntry)
        {
            Component.Destroy(copy);
            return;
        }
        copy.SetActive(false);
        list.Add(copy);
    }

    /// <summary>A kept copy of <paramref name="entry"/> placed at <paramref name="at"/> and switched on again, or null.</summary>
    public GameObject? Take(GameObject entry, Vector3 at, Quaternion rotation)
    {
        if (!kept.TryGetValue(entry, out List<GameObject>? list)) return null;
        while (list.Count > 0)
        {
            GameObject go = list[^1];
            list.RemoveAt(list.Count - 1);
            if (!go.IsAlive()) continue;
            return SwitchOn(go, at, rotation);
        }
        return null;
    }

    /// <summary>
    /// A copy of <paramref name="entry"/> made ahead that nothing has taken yet, placed and switched on, or null:
    /// one that will start as a fresh copy does, for a use that must set it up before its Start (a car parked
    /// empty at the kerb).
    /// </summary>
    public GameObject? TakeUnused(GameObject entry, Vector3 at, Quaternion rotation)
    {
        if (!kept.TryGetValue(entry, out List<GameObject>? list)) return null;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            GameObject go = list[i];
            if (!go.IsAlive() || !unused.Contains(go)) continue;
            list.RemoveAt(i);
            return SwitchOn(go, at, rotation);
        }
        return null;
    }

    GameObject SwitchOn(GameObject go, Vector3 at, Quaternion rotation)
    {
        unused.Remove(go);
        go.transform.SetPositionAndRotation(at, rotation);
        Rigidbody? rb = go.GetComponent<Rigidbody>();
        if (rb != null && !rb.isKinematic) { rb.velocity = Vector3.zero; rb.angularVelocity = Vector3.zero; }
        go.SetActive(true);
        return go;
    }
}
