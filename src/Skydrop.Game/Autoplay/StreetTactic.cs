using Skydrop.Game.Run;
using Skydrop.Game.Vehicles;

namespace Skydrop.Game.Autoplay;

/// <summary>
/// Plays the city levels (mission mode and free roam): reads what the mission statement asks for (people to
/// knock down, cars or motorbikes to steal or wreck, coin bags), keeps its own tally from the progress line as
/// a player would, and works through it: steal the vehicle first (walk to the marked car's door, get in, get
/// out once the theft counts), then knock down the marked people (walk up, kick, a power when several stand
/// close), wreck the marked vehicles with the powers and the laser, and pick up the coin bags in sight.
/// </summary>
public class StreetTactic : ILevelTactic
{
    public virtual int Priority => 0;

    public virtual bool Fits(BotView view) => view.Mode is 0 or 1;

    bool wantPeople, stealCar, stealBike, wreckCar, wreckBike, coins;
    bool read;
    float seated = -1f, coinScan;
    readonly List<GameObject> bags = new();

    protected bool StealCar { get => stealCar; set => stealCar = value; }
    protected bool WreckCars { get => wreckCar; set => wreckCar = value; }
    protected bool WreckBikes { get => wreckBike; set => wreckBike = value; }
    protected bool Coins { get => coins; set => coins = value; }

    /// <summary>Reads what the level asks for from the mission statement.</summary>
    protected virtual void Read(BotView view)
    {
        read = true;
        string m = view.Mission.ToLowerInvariant();
        stealCar = m.Contains("steal a car", StringComparison.Ordinal);
        stealBike = m.Contains("steal a motorbike", StringComparison.Ordinal) || m.Contains("steal a bike", StringComparison.Ordinal);
        bool wreck = m.Contains("wreck", StringComparison.Ordinal);
        wreckCar = wreck && (m.Contains("car", StringComparison.Ordinal) && !OnlyStealsCars(m) || m.Contains("rides", StringComparison.Ordinal));
        wreckBike = wreck && (m.Contains("bike", StringComparison.Ordinal) && !OnlyStealsBikes(m) || m.Contains("rides", StringComparison.Ordinal) || m.Contains("others", StringComparison.Ordinal));
        coins = m.Contains("coin", StringComparison.Ordinal) || m.Contains("loot", StringComparison.Ordinal);
        wantPeople = true;
    }

    // "wreck three of their cars and steal a bike": wrecking names cars; stealing alone does not
    static bool OnlyStealsCars(string m) => m.Contains("steal a car", StringComparison.Ordinal) && CountOf(m, "car") == 1;
    static bool OnlyStealsBikes(string m) => (m.Contains("steal a motorbike", StringComparison.Ordinal) || m.Contains("steal a bike", StringComparison.Ordinal)) && CountOf(m, "bike") == 1;

    static int CountOf(string s, string part)
    {
        int n = 0;
        for (int i = s.IndexOf(part, StringComparison.Ordinal); i >= 0; i = s.IndexOf(part, i + part.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>Crosses off what the progress line says is done.</summary>
    void Tally(BotView view)
    {
        string p = view.Progress;
        if (p.Length == 0) return;
        if (p.StartsWith("All Vehicles Robbed", StringComparison.Ordinal) || p == "Vehicles Snatched : 1/1") stealCar = false;
        if (p.StartsWith("All MotorBikes Robbed", StringComparison.Ordinal) || p == "Motor Bikes Snatched : 1/1") stealBike = false;
        if (p.StartsWith("All Vehicles got Destroyed", StringComparison.Ordinal)) wreckCar = false;
        if (p.StartsWith("All Motor Bikes got Destroyed", StringComparison.Ordinal)) wreckBike = false;
        if (p.StartsWith("All Coin Bags", StringComparison.Ordinal)) coins = false;
    }

    public virtual string Play(BotView view, BotBody body)
    {
        if (!read) Read(view);
        Tally(view);

        if (view.Driving)
        {
            // the theft counts as the hero sits down; then get out and go on foot
            if (seated < 0f) seated = Time.time;
            if (Time.time - seated > 1.5f)
            {
                body.Board();
                // the bot sat in it: that theft is done whether or not a progress line says so
                if (view.Hero != null && view.Hero.transform.parent != null && view.Hero.transform.parent.root.CompareTag("Bike")) stealBike = false;
                else stealCar = false;
            }
            return "getting out of the vehicle";
        }
        seated = -1f;

        if (stealCar || stealBike)
        {
            bool bike = !stealCar;
            if (PickVehicle(view, bike, out SeenMarker v))
            {
                if (view.CanBoard) { body.Board(); return "getting in"; }
                if (v.Speed > 1f && BotView.Flat(v.position - view.HeroPosition).magnitude > 4f)
                {
                    // a moving vehicle cannot be caught on foot: step into its way, traffic stops for what stands there
                    Vector3 ahead = v.position + BotView.Flat(v.velocity).normalized * 9f;
                    body.WalkTo(ahead, 0.8f);
                    return bike ? "stepping in front of a motorbike" : "stepping in front of a car";
                }
                WalkToDoor(view, body, v.target);
                return bike ? "walking to a motorbike to steal it" : "walking to a car to steal it";
            }
        }

        if (wantPeople && FindPerson(view, out SeenMarker person))
            return Fight(view, body, person);

        if ((wreckCar || wreckBike) && FindWreck(view, wreckCar, wreckBike, out SeenMarker wreck))
            return Wreck(view, body, wreck);

        if (coins && NearestBag(view, out Vector3 bag))
        {
            body.WalkTo(bag, 0.3f);
            return "picking up a coin bag";
        }
        return NothingInSight(view, body);
    }

    /// <summary>The person to go after: the nearest marked one.</summary>
    protected virtual bool FindPerson(BotView view, out SeenMarker person) => view.Nearest(HudMarkerKind.Target, out person);

    /// <summary>The vehicle to wreck: the nearest marked one of a kind the level still wants.</summary>
    protected virtual bool FindWreck(BotView view, bool cars, bool bikes, out SeenMarker vehicle)
        => view.Nearest(HudMarkerKind.Vehicle, out vehicle, m => IsBike(m.target) ? bikes : cars);

    /// <summary>The vehicles to steal from: the marked ones.</summary>
    protected virtual IReadOnlyList<SeenMarker> StealCandidates(BotView view) => view.Markers;

    /// <summary>With nothing to do in sight: walk to the level's beacon.</summary>
    protected virtual string NothingInSight(BotView view, BotBody body)
    {
        if (view.Nearest(HudMarkerKind.Destination, out SeenMarker dest))
        {
            body.WalkTo(dest.position, 3f);
            return "walking to the marked place";
        }
        return "looking around";
    }

    protected static string Fight(BotView view, BotBody body, SeenMarker person)
    {
        float d = BotView.Flat(person.position - view.HeroPosition).magnitude;
        string who = person.target.name.ToLowerInvariant();
        if (d < PowerReach && body.Power(0, 2.5f)) return "blasting " + who;
        if (d > 1.5f)
        {
            body.WalkTo(person.position, 1.2f);
            return "going after " + who;
        }
        body.TurnCameraToward(BotView.Flat(person.position - view.HeroPosition).normalized);
        body.Kick();
        return "kicking " + who;
    }

    /// <summary>Metres within which a power's blast surely reaches (the blast's own reach is 12 m).</summary>
    public const float PowerReach = 8f;

    protected static string Wreck(BotView view, BotBody body, SeenMarker vehicle)
    {
        float d = BotView.Flat(vehicle.position - view.HeroPosition).magnitude;
        if (d > 5f)
        {
            body.WalkTo(vehicle.position, 4.5f);
            return "going to wreck " + vehicle.target.name.ToLowerInvariant();
        }
        body.TurnCameraToward(BotView.Flat(vehicle.position - view.HeroPosition).normalized);
        if (!body.Power(0, 1.5f)) body.Kick();
        return "wrecking " + vehicle.target.name.ToLowerInvariant();
    }

    protected static bool IsBike(GameObject v) => v.tag == "Bike";

    GameObject? chosen;
    float chosenFor;

    /// <summary>
    /// The vehicle to steal: a standing one before one driving past (a moving car cannot be caught on foot),
    /// the nearest among them; kept for a few seconds so the bot does not dither between two.
    /// </summary>
    bool PickVehicle(BotView view, bool bike, out SeenMarker pick)
    {
        chosenFor -= Time.deltaTime;
        pick = default;
        float best = float.MaxValue;
        bool found = false;
        foreach (SeenMarker m in StealCandidates(view))
        {
            if (m.kind != HudMarkerKind.Vehicle || IsBike(m.target) != bike) continue;
            if (m.target == chosen && chosenFor > 0f) { pick = m; return true; }
            float score = BotView.Flat(m.position - view.HeroPosition).magnitude + (m.Speed > 0.8f ? 60f : 0f);
            if (score < best) { best = score; pick = m; found = true; }
        }
        if (found) { chosen = pick.target; chosenFor = 3f; }
        return found;
    }

    /// <summary>
    /// Walks round a vehicle to its door handle on the driver's (left) side: first to the left-hand corner at the
    /// nearer end (round the right-hand one when coming from that side), then beside the door, then to it.
    /// </summary>
    protected static void WalkToDoor(BotView view, BotBody body, GameObject vehicle)
    {
        Transform t = vehicle.transform;
        Transform? handle = vehicle.GetComponent<CarComponents>()?.handleTrigger ?? vehicle.GetComponent<BikeComponents>()?.handleTrigger;
        Vector3 door = handle != null ? handle.position : t.position - t.right * 1.2f;
        BoxCollider? hull = vehicle.GetComponent<BoxCollider>();
        float halfW = (hull != null ? hull.size.x * 0.5f : 1f) + 1.4f, halfL = (hull != null ? hull.size.z * 0.5f : 2.2f) + 1.4f;
        Vector3 local = t.InverseTransformPoint(view.HeroPosition);
        float end = local.z >= 0f ? halfL : -halfL;
        if (local.x > -halfW + 0.9f && BotView.Flat(door - view.HeroPosition).magnitude > 1.2f)
        {
            // on the wrong side or in front of it: go round the nearer end
            Vector3 right = t.TransformPoint(new Vector3(halfW, 0f, end)), left = t.TransformPoint(new Vector3(-halfW, 0f, end));
            if (local.x > 0f && MathF.Abs(local.z) < halfL - 0.5f) body.WalkTo(right, 0.6f, false);
            else body.WalkTo(left, 0.6f, false);
            return;
        }
        Vector3 beside = door - t.right * 1.2f;
        if (BotView.Flat(beside - view.HeroPosition).magnitude > 0.6f && Vector3.Dot(view.HeroPosition - door, -t.right) > 1.4f) { body.WalkTo(beside, 0.4f, false); return; }
        body.MoveToward(door);
    }

    protected bool NearestBag(BotView view, out Vector3 at)
    {
        coinScan -= Time.deltaTime;
        if (coinScan <= 0f)
        {
            coinScan = 1f;
            bags.Clear();
            foreach (GameObject g in GameObject.FindGameObjectsWithTag("DollarBag"))
                if (g.activeInHierarchy && g.GetComponent<Collider>() is Collider c && c.enabled) bags.Add(g);
        }
        at = default;
        float best = float.MaxValue;
        foreach (GameObject g in bags)
        {
            if (!g.IsAlive() || !g.activeInHierarchy) continue;
            float d = BotView.Flat(g.transform.position - view.HeroPosition).sqrMagnitude;
            if (d < best) { best = d; at = g.transform.position; }
        }
        return best < float.MaxValue;
    }
}
