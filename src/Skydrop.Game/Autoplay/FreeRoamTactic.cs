using Skydrop.Game.Heroes;
using Skydrop.Game.Prefs;

namespace Skydrop.Game.Autoplay;

/// <summary>
/// Free roam: the HUD marks nothing there, so the bot goes by the statement card (whom to look for, what to wreck,
/// steal and collect), crosses off what the objective line reports done, and hunts what it sees round the hero
/// (<see cref="BotView.PeopleAround"/>, <see cref="BotView.VehiclesAround"/>) the way a player does in the open
/// city: the laser at range (the crosshair locks on the person or vehicle the view is turned to; half a second of
/// beam knocks a person down or wrecks a vehicle, a moving motorbike included), a power blast or a kick when one
/// is close, and the coin bags in between when nothing is in reach. With nothing in sight it walks round the
/// city. Once everything the card named is done and no win panel came, it does everything a roaming player does.
/// </summary>
public class FreeRoamTactic : StreetTactic
{
    public override int Priority => 1;

    public override bool Fits(BotView view) => view.Mode == 0;

    bool jackets, gunmen, prisoners, rockers, wantCars, wantBikes, wantBags;
    bool readTargets, everything;
    float allDoneFor;
    int wanderIndex;
    static readonly Vector3[] Wander = { new(0f, 0f, 40f), new(-68f, 0f, 68f), new(68f, 0f, 68f), new(68f, 0f, -68f), new(-68f, 0f, -68f), new(-120f, 0f, 0f), new(0f, 0f, 120f), new(120f, 0f, 0f), new(0f, 0f, -120f) };

    /// <summary>Metres within which the bot fires the laser at what it hunts (the lock searches 60 m round the camera).</summary>
    public const float LaserRange = 42f;
    /// <summary>Metres the walks keep off the buildings at the path's turns (a hero who brushes a wall climbs it).</summary>
    public const float WallClearance = 1.5f;

    void ReadTargets(BotView view)
    {
        readTargets = true;
        Read(view);
        string m = view.Mission.ToLowerInvariant();
        bool every = m.Length == 0 || m.Contains("every gang", StringComparison.Ordinal);
        jackets = every || m.Contains("jacket", StringComparison.Ordinal);
        gunmen = every || m.Contains("armed police", StringComparison.Ordinal) || m.Contains("gunm", StringComparison.Ordinal);
        prisoners = every || m.Contains("prisoner", StringComparison.Ordinal);
        rockers = every || m.Contains("rock", StringComparison.Ordinal);
        bool wreck = m.Length == 0 || m.Contains("wreck", StringComparison.Ordinal);
        bool rides = m.Contains("rides", StringComparison.Ordinal) || m.Length == 0;
        wantBikes = wreck && (rides || m.Contains("bike", StringComparison.Ordinal) && !m.Contains("steal a bike", StringComparison.Ordinal) && !m.Contains("steal a motorbike", StringComparison.Ordinal));
        // "wreck two cars ... steal a car": a wreck names cars besides the one stolen
        int cars = CountOf(m, "car");
        wantCars = wreck && (rides || cars > (m.Contains("steal a car", StringComparison.Ordinal) ? 1 : 0));
        wantBags = m.Length == 0 || m.Contains("coin", StringComparison.Ordinal) || m.Contains("loot", StringComparison.Ordinal) || m.Contains("bag", StringComparison.Ordinal);
    }

    /// <summary>The objective line reports each count as it falls and says so when one is done: those are crossed off.</summary>
    void CrossOff(BotView view)
    {
        string p = view.Progress;
        if (p.Length == 0) return;
        if (p.StartsWith("Killed All Jacket Men", StringComparison.Ordinal)) jackets = false;
        else if (p.StartsWith("Killed All Gun Man", StringComparison.Ordinal)) gunmen = false;
        else if (p.StartsWith("Killed All Prisoner", StringComparison.Ordinal)) prisoners = false;
        else if (p.StartsWith("Killed All Rockstars", StringComparison.Ordinal)) rockers = false;
        else if (p.StartsWith("All Motor Bikes got Destroyed", StringComparison.Ordinal)) wantBikes = false;
        else if (p.StartsWith("All Vehicles got Destroyed", StringComparison.Ordinal)) wantCars = false;
        else if (p.StartsWith("All Coin Bags", StringComparison.Ordinal)) wantBags = false;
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
    }

    readonly List<SeenMarker> stealable = new();
    readonly Dictionary<GameObject, (Vector3 at, float time)> lastSeenAt = new();
    readonly List<GameObject> staleKeys = new();

    /// <summary>
    /// The vehicles round the hero where they are now, each with its speed as a player sees it move (so the theft
    /// goes for a standing one first, and steps in front of a moving one rather than walking after it).
    /// </summary>
    protected override IReadOnlyList<SeenMarker> StealCandidates(BotView view)
    {
        stealable.Clear();
        // traffic far behind is taken away and new traffic made: forget what is gone
        if (lastSeenAt.Count > 64)
        {
            staleKeys.Clear();
            foreach (var kv in lastSeenAt) if (!kv.Key.IsAlive() || Time.time - kv.Value.time > 5f) staleKeys.Add(kv.Key);
            foreach (GameObject k in staleKeys) lastSeenAt.Remove(k);
        }
        foreach (SeenMarker v in view.VehiclesAround())
        {
            if (!v.target.IsAlive()) continue;
            Vector3 p = v.target.transform.position, velocity = Vector3.zero;
            if (lastSeenAt.TryGetValue(v.target, out var before))
            {
                float dt = Time.time - before.time;
                if (dt > 0f && dt < 1f) velocity = (p - before.at) / dt;
            }
            lastSeenAt[v.target] = (p, Time.time);
            stealable.Add(v with { position = p, velocity = velocity });
        }
        return stealable;
    }

    protected override string NothingInSight(BotView view, BotBody body)
    {
        Vector3 goal = Wander[wanderIndex % Wander.Length];
        if (body.WalkTo(goal, 6f, true, WallClearance)) wanderIndex++;
        return "roaming the city, looking for the level's targets";
    }

    bool Wanted(GameObject person)
    {
        string n = person.name;
        return jackets && n.StartsWith("Jacket Man", StringComparison.Ordinal)
            || gunmen && person.tag == "PoliceWithGun" && !n.StartsWith("Rock Star", StringComparison.Ordinal)
            || prisoners && n.StartsWith("Prisoner", StringComparison.Ordinal)
            || rockers && n.StartsWith("Rock Star", StringComparison.Ordinal);
    }

    // what is being hunted, for how long, and what was given up on (out of reach: on a roof, behind a wall)
    GameObject? hunted;
    float huntedFor, huntBest;
    readonly Dictionary<GameObject, float> givenUp = new();
    // the laser is pressed anew for each target: every press brings a fresh beam that burns one
    float laserHeld, laserRest;
    bool lasering, laserRecharging;

    public override string Play(BotView view, BotBody body)
    {
        if (!readTargets) ReadTargets(view);
        CrossOff(view);
        // the theft (and getting out of the seat) is the street tactic's
        if (view.Driving || StealCar) { Laser(body, false); return base.Play(view, body); }

        bool anyLeft = jackets || gunmen || prisoners || rockers || wantCars || wantBikes || wantBags;
        allDoneFor = anyLeft ? 0f : allDoneFor + body.DeltaTime;
        if (!everything && allDoneFor > 4f)
        {
            // all the card named is done and no win: the level counts more than it said; do it all
            everything = true;
            jackets = gunmen = prisoners = rockers = wantCars = wantBikes = wantBags = true;
        }

        // a fighter at the hero's elbow (punches stop him in his tracks): blast him off first
        if (Nearby(view, 3.5f) is GameObject fist && body.Power(0, 2f)) { Laser(body, false); return "blasting " + fist.name.ToLowerInvariant() + " off"; }

        GameObject? target = Pick(view, out float distance, out bool vehicle);
        if (target != null && (distance < LaserRange || !wantBags || !NearestBag(view, out _)))
            return Hunt(view, body, target, distance, vehicle);
        Laser(body, false);
        if (wantBags && NearestBag(view, out Vector3 bag))
        {
            body.WalkTo(bag, 0.3f, true, WallClearance);
            return "picking up a coin bag " + BotView.Flat(bag - view.HeroPosition).magnitude.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " m off";
        }
        return NothingInSight(view, body);
    }

    /// <summary>The nearest person or vehicle the level still wants, leaving out those given up on lately.</summary>
    GameObject? Pick(BotView view, out float distance, out bool vehicle)
    {
        GameObject? best = null;
        distance = float.MaxValue;
        vehicle = false;
        if (jackets || gunmen || prisoners || rockers)
            foreach (GameObject p in view.PeopleAround())
            {
                if (!p.IsAlive() || !Wanted(p) || GivenUp(p)) continue;
                float d = BotView.Flat(p.transform.position - view.HeroPosition).magnitude;
                if (d < distance) { distance = d; best = p; }
            }
        if (wantCars || wantBikes)
            foreach (SeenMarker v in view.VehiclesAround())
            {
                if (!v.target.IsAlive() || !(IsBike(v.target) ? wantBikes : wantCars) || GivenUp(v.target)) continue;
                if (view.Hero != null && view.Hero.transform.IsChildOf(v.target.transform)) continue;
                float d = BotView.Flat(v.target.transform.position - view.HeroPosition).magnitude;
                if (d < distance) { distance = d; best = v.target; vehicle = true; }
            }
        return best;
    }

    /// <summary>A fighter or gunman standing within a few metres of the hero, or null.</summary>
    static GameObject? Nearby(BotView view, float within)
    {
        foreach (GameObject p in view.PeopleAround())
            if (p.IsAlive() && p.tag is "Police" or "PoliceWithGun" && BotView.Flat(p.transform.position - view.HeroPosition).magnitude < within) return p;
        return null;
    }

    bool GivenUp(GameObject g) => givenUp.TryGetValue(g, out float until) && Time.time < until;

    string Hunt(BotView view, BotBody body, GameObject target, float distance, bool vehicle)
    {
        if (target != hunted) { hunted = target; huntedFor = 0f; huntBest = distance; }
        huntedFor += body.DeltaTime;
        if (distance < huntBest - 2f) { huntBest = distance; huntedFor = MathF.Min(huntedFor, 8f); }
        string who = target.name.ToLowerInvariant();
        // no luck for a long while (out of the beam's sight and out of the path's reach): another one first
        if (huntedFor > 20f)
        {
            givenUp[target] = Time.time + 45f;
            hunted = null;
            Laser(body, false);
            return "giving up on " + who + " for now";
        }
        Vector3 to = BotView.Flat(target.transform.position - view.HeroPosition);
        CrossHairRayCasting? aim = view.Camera != null ? view.Camera.GetComponent<CrossHairRayCasting>() : null;
        GameObject? locked = aim != null && aim.obj.IsAlive() ? aim.obj : null;
        bool onTarget = locked != null && (locked == target || locked.transform.IsChildOf(target.transform));
        float turn = view.Camera != null ? MathF.Abs(BotBody.YawBetween(BotView.Flat(view.Camera.transform.forward), to.normalized)) : 180f;

        if (distance < 6f && body.Power(0, 2f)) { Laser(body, false); return "blasting " + who; }
        if (vehicle && distance < 7f && !onTarget)
        {
            // too close for the lock (the car fills the view, or it waits for the hero to leave its way): step back
            body.TurnCameraToward(to.normalized);
            body.HoldMoveKeys(false, true, false, false);
            Laser(body, false);
            return "stepping back from " + who;
        }
        if (distance < LaserRange && !laserRecharging)
        {
            body.TurnCameraToward(to.normalized);
            Laser(body, onTarget && turn < 25f);
            // close in while the beam has no lock (a wall between, or off the middle of the view)
            if (!onTarget && distance > 4f) body.WalkTo(target.transform.position, 3f, true, WallClearance);
            return (onTarget ? "lasering " : "turning to ") + who + " " + distance.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " m off";
        }
        Laser(body, false);
        if (distance > 1.6f)
        {
            body.WalkTo(target.transform.position, vehicle ? 4f : 1.2f, true, WallClearance);
            return "going after " + who + " " + distance.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " m off";
        }
        body.TurnCameraToward(to.normalized);
        body.Kick();
        return "kicking " + who;
    }

    /// <summary>
    /// Holds the laser key in presses of most of a second with a short rest between (a fresh beam each press),
    /// and lets go before the bar runs dry: an empty laser bar stops play with the refill offer.
    /// </summary>
    void Laser(BotBody body, bool on)
    {
        float energy = body.View.LaserEnergy;
        if (energy < 0.08f) laserRecharging = true;
        else if (energy > 0.5f) laserRecharging = false;
        on &= !laserRecharging;
        if (on && lasering && laserHeld > 0.8f) { on = false; laserRest = 0.2f; }
        if (laserRest > 0f) { laserRest -= body.DeltaTime; on = false; }
        laserHeld = on ? laserHeld + body.DeltaTime : 0f;
        if (on == lasering) return;
        body.Hands.Hold(KeyBindings.Key(GameAction.Laser), on);
        lasering = on;
    }
}
