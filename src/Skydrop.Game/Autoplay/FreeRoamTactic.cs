using Skydrop.Game.Hud;

namespace Skydrop.Game.Autoplay;

/// <summary>
/// Free roam: the HUD marks nothing there, so the bot goes by what it sees round the hero. From the level's
/// statement it knows whom to look for (the jacket gang, the armed police, every gang); it blasts the gang
/// members it sees, wrecks the cars and motorbikes it meets when the level asks for wrecks, steals a standing car
/// when asked, and picks up the coin bags in sight; with nothing in sight it walks on toward the level's beacon
/// and round the city.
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
        bool every = m.Contains("every gang", StringComparison.Ordinal);
        jackets = every || m.Contains("jacket", StringComparison.Ordinal);
        gunmen = every || m.Contains("armed police", StringComparison.Ordinal) || m.Contains("gunm", StringComparison.Ordinal);
        prisoners = every || m.Contains("prisoner", StringComparison.Ordinal);
        rockers = every || m.Contains("rock", StringComparison.Ordinal);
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
        float best = float.MaxValue;
        foreach (SeenMarker v in view.VehiclesAround())
        {
            if (!v.target.IsAlive() || !(IsBike(v.target) ? bikes : cars)) continue;
            float d = BotView.Flat(v.target.transform.position - view.HeroPosition).magnitude;
            if (d < best) { best = d; vehicle = v with { position = v.target.transform.position }; }
        }
        return best < float.MaxValue;
    }

    protected override IReadOnlyList<SeenMarker> StealCandidates(BotView view) => view.VehiclesAround();

    protected override string NothingInSight(BotView view, BotBody body)
    {
        Vector3 goal = Wander[wanderIndex % Wander.Length];
        if (body.WalkTo(goal, 6f)) wanderIndex++;
        return "roaming the city, looking for the level's targets";
    }
}
