using Skydrop.Game.Heroes;
using Skydrop.Game.City;
using Skydrop.Game.Prefs;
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
public class StreetTactic : ILevelTactic, ILosingTactic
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

    /// <summary>How many times a part stands in a line of the HUD.</summary>
    protected static int CountOf(string s, string part)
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
        if (p.StartsWith("Killed All Prisoner", StringComparison.Ordinal)) prisonersDone = true;
        if (p.StartsWith("Killed All Jacket", StringComparison.Ordinal)) jacketsDone = true;
        if (p.StartsWith("Killed All Rockstars", StringComparison.Ordinal)) rockersDone = true;
        if (p.StartsWith("Killed All Gun Man", StringComparison.Ordinal)) gunmenDone = true;
        if (p.StartsWith("killed All Zombies", StringComparison.OrdinalIgnoreCase)) zombiesDone = true;
    }

    public virtual string Play(BotView view, BotBody body)
    {
        if (!read) Read(view);
        Tally(view);
        bool ranged = RangedSkills(view);
        if (!ranged || view.Driving) StopBeam(body);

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
        // getting off plays out with the hero still on the seat: hands off until he stands in the street
        if (ranged && view.Hero != null && view.Hero.transform.parent != null) { StopBeam(body); return "getting off"; }
        if (ranged && OffWall(view, body)) { StopBeam(body); return "getting off a wall"; }

        if (ranged && (stealCar || stealBike) && view.CanBoard) { StopBeam(body); body.Board(); return "getting in"; }
        // shot at (the health bar falls) with a gunman close by, a marked one or one of the traffic
        // the beam set hunting: shoot back first, he would go on firing while the hero burns far targets
        if (view.Health < playHealth - 1e-4f) hurtAgo = 0f;
        else hurtAgo += body.DeltaTime;
        playHealth = view.Health;
        if (ranged && hurtAgo < 3f && ShooterNear(view, out GameObject? shooter))
        {
            float sd = BotView.Flat(shooter!.transform.position - view.HeroPosition).magnitude;
            if (sd < 4f) { StopBeam(body); body.Power(); return "blasting a gunman at arm's length"; }
            if (Beam(view, body, shooter)) return "shooting back at a gunman";
        }
        // the people first: the armed ones shoot back
        if (ranged && wantPeople && FindPerson(view, out SeenMarker aimed))
        {
            float d = BotView.Flat(aimed.position - view.HeroPosition).magnitude;
            // close by, or a gunman come to shoot: the blast knocks down everyone round the hero
            if (d <= 4f || d < PowerReach && aimed.target.tag == "PoliceWithGun") { StopBeam(body); return Fight(view, body, aimed); }
            if (!IsZombie(aimed.target) && Beam(view, body, aimed.target)) return "burning " + aimed.target.name.ToLowerInvariant() + " with the laser";
        }

        if (ranged && (stealCar || stealBike))
        {
            bool bike = !stealCar;
            if (PickToStop(view, bike, out SeenMarker v, out Vector3 stand))
            {
                StopBeam(body);
                return StopAndBoard(view, body, v, stand, bike);
            }
            // one driving past in sight: a short touch of the laser spins it out of its lane (too short to wreck
            // it), and its driver comes back to the road at a walking pace
            if (SpinOut(view, body, bike)) return "spinning a " + (bike ? "motorbike" : "car") + " out of its lane with the laser";
            // none on its way here: wait where the traffic crosses, which every way through it passes
            if (Crossing(view, out Vector3 crossing))
            {
                StopBeam(body);
                body.WalkTo(crossing, 1.5f);
                return "waiting at a crossing for a " + (bike ? "motorbike" : "car");
            }
        }

        if (ranged && (wreckCar || wreckBike) && !stealCar && !stealBike && FindWreck(view, wreckCar, wreckBike, out SeenMarker inReach))
        {
            if (Beam(view, body, inReach.target)) return "burning " + inReach.target.name.ToLowerInvariant() + " with the laser";
            // out of reach and driving on: it cannot be caught on foot, the next one comes by a crossing
            if (inReach.Speed > 2f && BotView.Flat(inReach.position - view.HeroPosition).magnitude > BeamReach && Crossing(view, out Vector3 wait)
                && !(wantPeople && view.Nearest(HudMarkerKind.Target, out _)) && !(coins && NearestBag(view, out _)))
            {
                body.WalkTo(wait, 1.5f);
                return "waiting at a crossing for traffic to wreck";
            }
        }
        StopBeam(body);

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
            wallGoal = bag;
            wallGoalSet = true;
            body.WalkTo(bag, 0.3f);
            return "picking up a coin bag";
        }
        return NothingInSight(view, body);
    }

    float playHealth = 1f, hurtAgo = float.MaxValue;

    /// <summary>The nearest armed man in sight within a little more than a gunman's shooting range, marked or not.</summary>
    bool ShooterNear(BotView view, out GameObject? shooter)
    {
        shooter = null;
        float best = 12f * 12f;
        foreach (GameObject p in view.PeopleAround(15f))
        {
            if (!p.IsAlive() || p.tag != "PoliceWithGun" || !p.activeInHierarchy) continue;
            float d = BotView.Flat(p.transform.position - view.HeroPosition).sqrMagnitude;
            if (d < best) { best = d; shooter = p; }
        }
        return shooter != null;
    }

    /// <summary>The modes whose planned loss this tactic plays (mission mode); the bot's own way elsewhere.</summary>
    protected virtual bool LosesHere(BotView view) => view.Mode == 1;

    /// <summary>
    /// Losing a mission level on purpose: the gunmen (the marked ones first, then any in sight) hunt a hero who
    /// comes within 30 m of them or whom the laser touched, and shoot within 8 m, a hundredth of the bar a
    /// bullet. The bot walks up to the nearest, stays about 5 m from him, in front of him and still, and so in
    /// the fire of the others too; a gunman who does not turn on the hero gets a short touch of the laser (too
    /// short to knock him down). It never kicks and uses no power.
    /// </summary>
    public virtual bool Lose(BotView view, BotBody body, out string doing)
    {
        doing = "";
        if (!LosesHere(view)) return false;
        if (view.Driving) { body.Board(); doing = "getting out of the vehicle to lose"; return true; }
        if (view.Hero != null && view.Hero.transform.parent != null) { doing = "getting off to lose"; return true; }
        if (OffWall(view, body)) { HoldLaser(body, false); doing = "getting off a wall"; return true; }
        GameObject? gunman = null;
        float best = float.MaxValue;
        foreach (SeenMarker m in view.Markers)
        {
            if (m.kind != HudMarkerKind.Target || m.target.tag != "PoliceWithGun" || !m.target.activeInHierarchy) continue;
            float d = BotView.Flat(m.position - view.HeroPosition).sqrMagnitude;
            if (d < best) { best = d; gunman = m.target; }
        }
        if (gunman == null)
            foreach (GameObject p in view.PeopleAround())
            {
                if (!p.IsAlive() || p.tag != "PoliceWithGun") continue;
                float d = BotView.Flat(p.transform.position - view.HeroPosition).sqrMagnitude;
                if (d < best) { best = d; gunman = p; }
            }
        if (gunman == null) { HoldLaser(body, false); return false; }
        Vector3 to = BotView.Flat(gunman.transform.position - view.HeroPosition);
        float dist = to.magnitude;
        // a gunman shooting at the hero shows on the health bar: it falls by a bullet's share now and then
        if (view.Health < lastHealth - 1e-4f) sinceHurt = 0f;
        else sinceHurt += body.DeltaTime;
        lastHealth = view.Health;
        bool hunting = sinceHurt < 4f;
        if (dist > 5.5f)
        {
            HoldLaser(body, false);
            body.WalkTo(gunman.transform.position, 5f, dist > 15f);
            doing = "walking into the gunmen's fire";
            return true;
        }
        body.TurnCameraToward(to / MathF.Max(dist, 0.01f));
        // a gunman who has not turned on the hero: the laser's first touch does it (half a second knocks him down)
        loseTouch = hunting ? 0f : loseTouch + body.DeltaTime;
        HoldLaser(body, !hunting && loseTouch % 3f < 0.2f);
        doing = hunting ? "standing in the gunmen's fire" : "catching a gunman's eye with the laser";
        return true;
    }

    float loseTouch, lastHealth = 1f, sinceHurt = float.MaxValue;

    /// <summary>The person to go after: the nearest marked one.</summary>
    protected virtual bool FindPerson(BotView view, out SeenMarker person)
        => view.Nearest(HudMarkerKind.Target, out person, m => !KindDone(m.target) || m.target.tag == "PoliceWithGun" && BotView.Flat(m.position - view.HeroPosition).magnitude < 15f);

    // the kinds of people the progress line said are all down: their last marked ones are left alone (a
    // gunman close by still is not: he shoots)
    bool prisonersDone, jacketsDone, rockersDone, gunmenDone, zombiesDone;

    bool KindDone(GameObject person)
    {
        string n = person.name;
        return n.StartsWith("Prisoner", StringComparison.Ordinal) ? prisonersDone
            : n.StartsWith("Jacket Man", StringComparison.Ordinal) ? jacketsDone
            : n.StartsWith("Rock Star", StringComparison.Ordinal) ? rockersDone
            : n.StartsWith("Zombie", StringComparison.Ordinal) ? zombiesDone
            : person.tag == "PoliceWithGun" && gunmenDone;
    }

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

    /// <summary>
    /// The skills a mission player uses on the move: the laser at range on what the level wants knocked down or
    /// wrecked, and stopping a vehicle to steal by standing in its lane ahead of it. Mission mode uses them;
    /// a tactic for another mode may turn them on.
    /// </summary>
    protected virtual bool RangedSkills(BotView view) => view.Mode == 1;

    /// <summary>Metres within which the bot aims the laser (its beam reaches 80 m, the crosshair locks within 60 m).</summary>
    public const float BeamReach = 45f;

    // the zombie district's children take no beam (the city's zombies are fighters and do)
    static bool IsZombie(GameObject g) => g.tag == "ChildZombie";

    GameObject? beamTarget, gaveUpOn;
    float beamHeld, beamRest, beamOn, gaveUpUntil;

    static readonly RaycastHit[] SightHits = new RaycastHit[8];

    /// <summary>Nothing solid between the hero's eyes and the target's middle: the player sees it.</summary>
    static bool InSight(BotView view, GameObject target)
    {
        Vector3 eye = view.HeroPosition + Vector3.up * 1.6f, at = target.transform.position + Vector3.up * 1f;
        Vector3 d = at - eye;
        float length = d.magnitude;
        if (length < 0.1f) return true;
        int n = Physics.RaycastNonAlloc(eye, d / length, SightHits, length, ~(1 << PlayerTemplate.PlayerLayer), QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            Transform t = SightHits[i].collider!.transform;
            if (t.IsChildOf(target.transform) || (view.Hero != null && t.IsChildOf(view.Hero.transform))) continue;
            string tag = t.gameObject.tag;
            // the city's buildings and solid props hide it; people, vehicles and bullets pass
            if (tag is "Building" or "Planner" or "Planner2" or "Road" or "Grass" or "Untagged") return false;
        }
        return true;
    }
    bool beaming, beamRecharging;

    /// <summary>
    /// The laser at range: turns the view to the target and holds the laser key while the crosshair's lock rests
    /// on it; the beam knocks down or wrecks one target per press after half a second, so the key is let go and
    /// pressed again after a second of dwell. False (and the key let go) when the target is out of reach, the
    /// bar is low, or the target is too close to aim at.
    /// </summary>
    protected bool Beam(BotView view, BotBody body, GameObject target)
    {
        Vector3 to = BotView.Flat(target.transform.position - view.HeroPosition);
        float d = to.magnitude;
        // an empty bar stops play with the refill offer: let go before it runs dry and wait for some to come back
        if (view.LaserEnergy < 0.06f) beamRecharging = true;
        else if (view.LaserEnergy > 0.2f) beamRecharging = false;
        if (d > BeamReach || d < 2.5f || beamRecharging || !target.activeInHierarchy || target == gaveUpOn && Time.time < gaveUpUntil || !InSight(view, target))
        {
            StopBeam(body);
            return false;
        }
        if (target != beamTarget) { StopBeam(body); beamTarget = target; beamHeld = 0f; beamOn = 0f; }
        // a target the beam does not take down within a few seconds (the lock stays on another, bullets in the
        // way): left to the feet and the powers for a while
        beamOn += body.DeltaTime;
        if (beamOn > 5f) { gaveUpOn = target; gaveUpUntil = Time.time + 15f; StopBeam(body); return false; }
        body.TurnCameraToward(to / d);
        CrossHairRayCasting? aim = view.Camera != null ? view.Camera.GetComponent<CrossHairRayCasting>() : null;
        GameObject? locked = aim != null && aim.obj.IsAlive() ? aim.obj : null;
        bool onTarget = locked != null && (locked == target || locked.transform.IsChildOf(target.transform) || AlsoWanted(view, locked));
        float turn = view.Camera != null ? MathF.Abs(BotBody.YawBetween(BotView.Flat(view.Camera.transform.forward), to)) : 180f;
        beamRest -= body.DeltaTime;
        bool on = onTarget && turn < 20f && beamRest <= 0f;
        if (on)
        {
            beamHeld += body.DeltaTime;
            // a fresh press for a fresh beam: one knock-down or wreck each
            if (beamHeld > 1.1f) { beamHeld = 0f; beamRest = 0.2f; on = false; }
        }
        HoldLaser(body, on);
        return true;
    }

    /// <summary>The crosshair locked another of the level's marked targets (a wanted kind) instead: as good.</summary>
    bool AlsoWanted(BotView view, GameObject locked)
    {
        foreach (SeenMarker m in view.Markers)
        {
            if (locked != m.target && !locked.transform.IsChildOf(m.target.transform)) continue;
            if (m.kind == HudMarkerKind.Target) return wantPeople && !KindDone(m.target);
            if (m.kind == HudMarkerKind.Vehicle) return !stealCar && !stealBike && (IsBike(m.target) ? wreckBike : wreckCar);
        }
        return false;
    }

    void HoldLaser(BotBody body, bool on)
    {
        if (on == beaming) return;
        body.Hands.Hold(KeyBindings.Key(GameAction.Laser), on);
        beaming = on;
    }

    protected void StopBeam(BotBody body)
    {
        HoldLaser(body, false);
        beamTarget = null;
    }

    GameObject? toStop;
    float toStopFor;

    /// <summary>
    /// The vehicle to stop and steal: one standing still, or one driving toward a spot of its lane the hero can
    /// reach before it comes (traffic stops for whoever stands in its way); the nearest such, kept a few seconds.
    /// <paramref name="stand"/> is where to wait in its lane.
    /// </summary>
    bool PickToStop(BotView view, bool bike, out SeenMarker pick, out Vector3 stand)
    {
        toStopFor -= Time.deltaTime;
        pick = default;
        stand = default;
        float best = float.MaxValue;
        foreach (SeenMarker m in StealCandidates(view))
        {
            if (m.kind != HudMarkerKind.Vehicle || IsBike(m.target) != bike || !m.target.activeInHierarchy) continue;
            if (!Reachable(view, m, out Vector3 at, out float wait)) continue;
            float score = wait + (m.target == toStop && toStopFor > 0f ? -30f : 0f);
            if (score < best) { best = score; pick = m; stand = at; }
        }
        if (best == float.MaxValue) return false;
        if (pick.target != toStop) { toStop = pick.target; toStopFor = 4f; }
        return true;
    }

    GameObject? spinning;
    float spinFor, spinTouch;

    bool SpinOut(BotView view, BotBody body, bool bike)
    {
        if (spinning != null && (!spinning.IsAlive() || spinFor > 3f)) { spinning = null; HoldLaser(body, false); }
        if (spinning == null)
        {
            float best = 35f;
            foreach (SeenMarker m in StealCandidates(view))
            {
                if (m.kind != HudMarkerKind.Vehicle || IsBike(m.target) != bike || m.Speed < 3f || !m.target.activeInHierarchy) continue;
                float d = BotView.Flat(m.position - view.HeroPosition).magnitude;
                if (d < best && d > 5f && InSight(view, m.target)) { best = d; spinning = m.target; }
            }
            spinFor = spinTouch = 0f;
            if (spinning == null) return false;
        }
        spinFor += body.DeltaTime;
        Vector3 to = BotView.Flat(spinning.transform.position - view.HeroPosition);
        body.TurnCameraToward(to.normalized);
        CrossHairRayCasting? aim = view.Camera != null ? view.Camera.GetComponent<CrossHairRayCasting>() : null;
        GameObject? locked = aim != null && aim.obj.IsAlive() ? aim.obj : null;
        bool onIt = locked != null && (locked == spinning || locked.transform.IsChildOf(spinning.transform));
        if (onIt || spinTouch > 0f) spinTouch += body.DeltaTime;
        HoldLaser(body, spinTouch > 0f && spinTouch < 0.2f && view.LaserEnergy > 0.1f);
        if (spinTouch >= 0.2f) { HoldLaser(body, false); spunOut = spinning; spinning = null; }
        return true;
    }

    GameObject? spunOut;

    float crossingScan = -1f;
    Vector3 crossingAt;
    bool crossingFound;

    /// <summary>The middle of the nearest road crossing within 120 m (the roads a player sees), looked for every few seconds.</summary>
    bool Crossing(BotView view, out Vector3 at)
    {
        crossingScan -= Time.deltaTime;
        if (crossingScan <= 0f)
        {
            crossingScan = 5f;
            crossingFound = false;
            WaysControl? ways = Component.FindFirst<WaysControl>();
            float best = 120f * 120f;
            if (ways != null)
                foreach (WayLane lane in ways.lanes)
                {
                    if (!lane.connector || lane.points.Length == 0) continue;
                    Vector3 mid = lane.points[lane.points.Length / 2];
                    float d = BotView.Flat(mid - view.HeroPosition).sqrMagnitude;
                    if (d < best) { best = d; crossingAt = mid; crossingFound = true; }
                }
        }
        at = crossingAt;
        return crossingFound;
    }

    float climbFor, climbSide;
    Vector3 wallGoal;
    bool wallGoalSet;

    /// <summary>
    /// The hero walked into a building and clings to it (the climbing pose shows): high up he climbs down it with
    /// the move-back key; near its foot he sidles along it toward its nearer corner, where the wall ends and lets
    /// him go, with a jump now and then. No walking meanwhile: a walk into the wall would only climb it again.
    /// </summary>
    protected bool OffWall(BotView view, BotBody body)
    {
        Animator? anim = view.Hero != null ? view.Hero.GetComponent<Animator>() : null;
        bool climbing = anim != null && anim.GetBool("Climbing");
        if (!climbing) { climbFor = 0f; climbSide = 0f; return false; }
        climbFor += body.DeltaTime;
        if (climbFor < 0.3f) return false;
        // a coin bag against the wall is picked up from it: sidle toward it first
        if (climbSide == 0f && view.Hero != null)
            climbSide = wallGoalSet && Vector3.Dot(BotView.Flat(wallGoal - view.HeroPosition), view.Hero.transform.right) < 0f ? -1f : 1f;
        Vector3 at = view.HeroPosition;
        bool high = !Physics.Raycast(at + Vector3.up * 0.2f, Vector3.down, out _, 2.6f, Physics.AllLayers, QueryTriggerInteraction.Ignore);
        if (high && climbFor < 12f) { body.HoldMoveKeys(false, true, false, false); return true; }
        // sideways, six seconds one way and then six the other
        float span = 6f;
        bool right = (int)(climbFor / span) % 2 == 0 ? climbSide > 0f : climbSide < 0f;
        body.HoldMoveKeys(false, false, !right, right);
        if (climbFor % 0.75f < body.DeltaTime) body.Hands.Tap(KeyBindings.Key(GameAction.Jump));
        return true;
    }

    /// <summary>Metres a second the hero covers on foot, sprinting on the long stretches.</summary>
    const float HeroSpeed = 5.5f;

    static bool Reachable(BotView view, SeenMarker m, out Vector3 stand, out float wait)
    {
        Vector3 rel = BotView.Flat(view.HeroPosition - m.position);
        float speed = m.Speed;
        if (speed < 1f)
        {
            stand = m.position;
            wait = rel.magnitude / HeroSpeed;
            return rel.magnitude < 90f;
        }
        Vector3 dir = BotView.Flat(m.velocity) / speed;
        float ahead = Vector3.Dot(rel, dir);
        Vector3 foot = m.position + dir * ahead;
        float side = BotView.Flat(view.HeroPosition - foot).magnitude;
        stand = new Vector3(foot.x, view.HeroPosition.y, foot.z);
        // it must still be far enough off to brake for him once he stands there (it looks 20 m ahead)
        float arrives = (ahead - 9f) / speed, walk = side / HeroSpeed;
        wait = MathF.Max(arrives, walk);
        return ahead > 9f && ahead < 80f && walk < arrives;
    }

    /// <summary>
    /// Stops a vehicle and gets on it: into its lane ahead of it while it drives, then (it waits for him) along
    /// its left side to the handle, keeping in front of its middle so it goes on waiting.
    /// </summary>
    string StopAndBoard(BotView view, BotBody body, SeenMarker v, Vector3 stand, bool bike)
    {
        string what = bike ? "motorbike" : "car";
        float d = BotView.Flat(v.position - view.HeroPosition).magnitude;
        if (v.Speed > 1f && d > 6f)
        {
            if (BotView.Flat(stand - view.HeroPosition).magnitude > 0.5f) body.WalkTo(stand, 0.4f);
            else body.TurnCameraToward(BotView.Flat(v.position - view.HeroPosition).normalized);
            return "waiting in the lane of a " + what + " to stop it";
        }
        Transform t = v.target.transform;
        Transform? handle = v.target.GetComponent<CarComponents>()?.handleTrigger ?? v.target.GetComponent<BikeComponents>()?.handleTrigger;
        Vector3 local = t.InverseTransformPoint(view.HeroPosition);
        if (handle == null || local.z < 0f || !bike) { WalkToDoor(view, body, v.target); return "walking to a " + what + " to steal it"; }
        // the handle stands at the rider's left: come to it from the front, inside the lane it waits in
        Vector3 h = t.InverseTransformPoint(handle.position);
        Vector3 approach = t.TransformPoint(new Vector3(h.x + 0.2f, 0f, h.z + 1.6f)), at = t.TransformPoint(new Vector3(h.x + 0.2f, 0f, h.z + 0.3f));
        body.MoveToward(local.z > h.z + 1.2f && local.x > h.x + 0.5f ? approach : at);
        return "stepping to the handle of a " + what;
    }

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
