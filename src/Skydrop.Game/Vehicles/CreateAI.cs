using Skydrop.Game.City;
using Skydrop.Game.Run;

namespace Skydrop.Game.Vehicles;

/// <summary>
/// The traffic spawner on the main camera. While enabled it keeps the streets round the player busy: it copies
/// vehicle entries of the traffic manager onto the lanes out of sight, between <see cref="spawnDistanceMin"/>
/// and <see cref="spawnDistanceMax"/> from the player, up to <see cref="maxVehicles"/> at once, and takes back
/// the ones it made that drove off unseen beyond <see cref="removeDistance"/>. Now and then it parks an empty
/// car at the kerb with its engine running (the last such car is <see cref="lastCreatedEmptyVehicle"/>, which
/// the car tutorial moves next to the player). It also sets a vehicle's traffic status.
/// </summary>
public partial class CreateAI : Behaviour
{
    /// <summary>The last vehicle created without a driver; none until one is made.</summary>
    public GameObject lastCreatedEmptyVehicle = null!;

    /// <summary>Live traffic: vehicles and pedestrians in the world (others lower them when they remove one).</summary>
    public int vehicleCount;
    public int pedestrianCount;

    public int maxVehicles = 14;
    public float spawnDistanceMin = 45f;
    public float spawnDistanceMax = 150f;
    public float removeDistance = 200f;
    /// <summary>Seconds between spawn attempts.</summary>
    public float spawnInterval = 0.3f;
    /// <summary>How far from the lane's line an empty car is parked (two wheels on the kerb).</summary>
    public float parkOffset = 1.9f;

    [NotCloned] readonly List<AIVehicle> made = new(32);
    /// <summary>The entry each made vehicle was copied from (its pool).</summary>
    [NotCloned] readonly List<GameObject> madeSource = new(32);
    /// <summary>Walkers and vehicles taken back calm, kept to be used again.</summary>
    [NotCloned] readonly TrafficPool pool = new();
    [NotCloned] bool vehiclesPrewarmed, walkersPrewarmed;
    [NotCloned] float nextTry;
    [NotCloned] WaysControl? ways;
    [NotCloned] AIContoller? manager;

    /// <summary>Sets the traffic status of a vehicle (1 = empty with the engine on, 3 = driven by the player).</summary>
    public void SetTrafficStatus(GameObject vehicle, int status)
    {
        AIVehicle? v = vehicle.GetComponent<AIVehicle>() ?? vehicle.GetComponentInParent<AIVehicle>();
        if (v != null) v.vehicleStatus = status;
        else Debug.LogWarning($"'{vehicle.name}' is not a traffic vehicle; its status stays as it was");
    }

    /// <summary>The spawner on the scene's main camera, if there is one.</summary>
    public static CreateAI? Current
    {
        get
        {
            GameObjectsContainer? objects = GameObjectsContainer.Instance;
            Camera? main = objects != null ? objects.mainCamera : null;
            CreateAI? onMain = main.IsAlive() ? main!.GetComponent<CreateAI>() : null;
            return onMain ?? FindFirst<CreateAI>();
        }
    }

    /// <summary>The vehicles this spawner made that are still in the world.</summary>
    public IReadOnlyList<AIVehicle> Made => made;

    /// <summary>The sidewalk half of the spawner (walkers), kept in its own file beside this one.</summary>
    partial void UpdatePedestrians();

    public override void Update()
    {
        UpdatePedestrians();
        if (Time.time < nextTry) return;
        nextTry = Time.time + spawnInterval;
        if (!ways.IsAlive() || !ways!.isActiveAndEnabled) ways = FindFirst<WaysControl>();
        if (!manager.IsAlive()) manager = FindFirst<AIContoller>();
        if (ways == null || manager == null || manager.vehicleTemplates.Count == 0 || ways.spawnSpots.Count == 0) return;
        if (!vehiclesPrewarmed) { vehiclesPrewarmed = true; pool.Prewarm(manager.vehicleTemplates, maxVehicles); }

        Vector3 centre = Centre();
        Camera? cam = GetComponent<Camera>();
        TidyUp(centre);
        if (vehicleCount >= maxVehicles) return;

        // A few tries for a free spot out of sight at the right distance.
        for (int attempt = 0; attempt < 8; attempt++)
        {
            LaneSpot spot = ways.spawnSpots[Random.Range(0, ways.spawnSpots.Count)];
            float d = Vector3.Distance(spot.position, centre);
            if (d < spawnDistanceMin || d > spawnDistanceMax) continue;
            if (cam != null && InView(cam, spot.position)) continue;
            if (Occupied(spot.position)) continue;
            Spawn(spot);
            return;
        }
    }

    Vector3 Centre()
    {
        GameObjectsContainer? objects = GameObjectsContainer.Instance;
        GameObject? player = objects != null ? objects.playerGameObject : null;
        if (player.IsAlive() && player!.activeInHierarchy) return player.transform.position;
        return transform.position;
    }

    static bool InView(Camera cam, Vector3 p)
    {
        Vector3 v = cam.WorldToViewportPoint(p + Vector3.up);
        return v.z > 0f && v.x > -0.1f && v.x < 1.1f && v.y > -0.1f && v.y < 1.1f;
    }

    bool Occupied(Vector3 p)
    {
        for (int i = 0; i < made.Count; i++)
            if (made[i].IsAlive() && (made[i].transform.position - p).sqrMagnitude < 14f * 14f) return true;
        return false;
    }

    void TidyUp(Vector3 centre)
    {
        for (int i = made.Count - 1; i >= 0; i--)
        {
            AIVehicle v = made[i];
            if (!v.IsAlive()) { made.RemoveAt(i); madeSource.RemoveAt(i); continue; }
            // a vehicle with its own far-away clean-up goes by itself (and lowers the count as it goes)
            if (v.GetComponent<DestroyGameObject>() != null) continue;
            if (v.vehicleStatus != AIVehicle.StatusAI) continue;   // boarded or parked: it stays
            if ((v.transform.position - centre).sqrMagnitude < removeDistance * removeDistance) continue;
            Renderer? body = v.GetComponentInChildren<Renderer>();
            if (body != null && body.isVisible) continue;
            GameObject source = madeSource[i];
            made.RemoveAt(i);
            madeSource.RemoveAt(i);
            pool.Put(source, v.gameObject, v.CanBeReused);
            vehicleCount--;
        }
    }

    /// <summary>
    /// The entry picked, or, when none of its copies is kept, another entry with the same tag that has one (a
    /// spawn in play then wakes a kept vehicle instead of copying a car).
    /// </summary>
    GameObject KeptVehicleLike(List<GameObject> entries, int index)
    {
        GameObject picked = entries[index];
        if (pool.Has(picked)) return picked;
        for (int k = 1; k < entries.Count; k++)
        {
            GameObject other = entries[(index + k) % entries.Count];
            if (other.IsAlive() && other.CompareTag(picked.tag) && pool.Has(other)) return other;
        }
        return picked;
    }

    void Spawn(LaneSpot spot)
    {
        WaysControl w = ways!;
        List<GameObject> entries = manager!.vehicleTemplates;
        GameObject entry = KeptVehicleLike(entries, Random.Range(0, entries.Count));
        bool park = !lastCreatedEmptyVehicle.IsAlive() && w.lanes[spot.lane].laneIndex == 1 && entry.CompareTag("Vehicle");
        Quaternion rot = Quaternion.Euler(0f, spot.yaw, 0f);
        Vector3 at = spot.position;
        if (park) at += rot * Vector3.right * parkOffset;
        // a parked car must be set up before its first Start: only a kept copy that has never run will do
        GameObject? reused = park ? pool.TakeUnused(entry, at, rot) : pool.Take(entry, at, rot);
        GameObject copy = reused ?? Instantiate(entry, at, rot);
        copy.SetActive(true);
        AIVehicle? ai = copy.GetComponent<AIVehicle>();
        if (ai == null) { Destroy(copy); return; }
        ai.ways = w;
        ai.lane = spot.lane;
        ai.along = w.lanes[spot.lane].distances[Math.Clamp(spot.point, 0, w.lanes[spot.lane].distances.Length - 1)];
        if (reused != null && !park) ai.PlaceOnLane(ai.lane, ai.along);
        if (park)
        {
            ai.vehicleStatus = AIVehicle.StatusEmptyEngineOn;
            ai.lane = -2;   // parked at the kerb: it keeps its place until someone drives it
            lastCreatedEmptyVehicle = copy;
        }
        made.Add(ai);
        madeSource.Add(entry);
        vehicleCount++;
    }
}
