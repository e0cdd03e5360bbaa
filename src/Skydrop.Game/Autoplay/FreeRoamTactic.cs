using Skydrop.Game.Run;

namespace Skydrop.Game.Autoplay;

/// <summary>
/// Free roam: the HUD marks nothing there, so the bot goes by the statement card (whom to look for, what to wreck,
/// steal and collect) and by what it sees round the hero: it blasts the gang members it sees, wrecks the cars and
/// motorbikes it meets a few at a time between rounds of the coin bags in sight, and with nothing in sight walks
/// round the city. With no statement on screen it does everything a roaming player does until the win panel shows.
/// </summary>
public class FreeRoamTactic : StreetTactic
{
    public override int Priority => 1;

    public override bool Fits(BotView view) => view.Mode == 0;

    bool jackets, gunmen, prisoners, rockers;
    bool readTargets;
    int wanderIndex;
    static readonly Vector3[] Wander = { new(0f, 0f, 40f), new(68f, 0f, 68f), new(-68f, 0f, 68f), new(-68f, 0f, -68f), new(68f, 0f, -68f), new(120f, 0f, 0f), new(-120f, 0f, 0f), new(0f, 0f, 120f), new(0f, 0f, -120f) };

    void ReadTargets(BotView view)
    {
        readTargets = true;
        string m = view.Mission.ToLowerInvariant();
        bool every = m.Length == 0 || m.Contains("every gang", StringComparison.Ordinal);
        jackets = every || m.Contains("jacket", StringComparison.Ordinal);
        gunmen = every || m.Contains("armed police", StringComparison.Ordinal) || m.Contains("gunm", StringComparison.Ordinal);
        prisoners = every || m.Contains("prisoner", StringComparison.Ordinal);
        rockers = every || m.Contains("rock", StringComparison.Ordinal);
    }

    /// <summary>
    /// The statement card says what the level counts; without it (a HUD that shows none) everything a roaming
    /// player would do is on the list.
    /// </summary>
    protected override void Read(BotView view)
    {
        base.Read(view);
        if (view.Mission.Length > 0) return;
        StealCar = true;
        WreckCars = WreckBikes = Coins = true;
    }

    bool Wanted(GameObject person)
    {
        string n = person.name;
        return jackets && n.StartsWith("Jacket Man", StringComparison.Ordinal)
            || gunmen && person.tag == "PoliceWithGun"
            || prisoners && n.StartsWith("Prisoner", StringComparison.Ordinal)
            || rockers && n.StartsWith("Rock Star", StringComparison.Ordinal);
    }

    protected override bool FindPerson(BotView view, out SeenMarker person)
    {
        if (!readTargets) ReadTargets(view);
        person = default;
        float best = float.MaxValue;
        foreach (GameObject p in view.PeopleAround())
        {
            if (!p.IsAlive() || !Wanted(p)) continue;
            float d = BotView.Flat(p.transform.position - view.HeroPosition).magnitude;
            if (d < best) { best = d; person = new SeenMarker(HudMarkerKind.Target, p.transform.position, p, Vector3.zero); }
        }
        return best < float.MaxValue;
    }

    protected override bool FindWreck(BotView view, bool cars, bool bikes, out SeenMarker vehicle)
    {
        vehicle = default;
        // the traffic never runs out: after a few wrecks go for the coin bags in sight, then wreck again
        if (blasted.Count >= 3 * (bagRounds + 1) && NearestBag(view, out _)) { bagFor += Time.deltaTime; if (bagFor < 60f) return false; bagRounds++; bagFor = 0f; }
        float best = float.MaxValue;
        foreach (SeenMarker v in view.VehiclesAround())
        {
            if (!v.target.IsAlive() || !(IsBike(v.target) ? bikes : cars) || blasted.Contains(v.target)) continue;
            float d = BotView.Flat(v.target.transform.position - view.HeroPosition).magnitude;
            if (d < best) { best = d; vehicle = v with { position = v.target.transform.position }; }
        }
        if (best >= float.MaxValue) return false;
        // nothing on screen counts the wrecks here: a vehicle blasted at close range for a few seconds is done
        if (best < 5.5f)
        {
            nearFor = vehicle.target == nearVehicle ? nearFor + Time.deltaTime : 0f;
            nearVehicle = vehicle.target;
            if (nearFor > 4f) { blasted.Add(vehicle.target); nearFor = 0f; }
        }
        return true;
    }

    readonly HashSet<GameObject> blasted = new();
    int bagRounds;
    float bagFor;
    GameObject? nearVehicle;
    float nearFor;

    protected override IReadOnlyList<SeenMarker> StealCandidates(BotView view) => view.VehiclesAround();

    protected override string NothingInSight(BotView view, BotBody body)
    {
        Vector3 goal = Wander[wanderIndex % Wander.Length];
        if (body.WalkTo(goal, 6f)) wanderIndex++;
        return "roaming the city, looking for the level's targets";
    }
}
