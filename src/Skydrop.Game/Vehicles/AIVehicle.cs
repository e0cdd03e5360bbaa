using Skydrop.Game.City;
using Skydrop.Game.Run;

namespace Skydrop.Game.Vehicles;

/// <summary>
/// A traffic vehicle driving the lanes of <see cref="WaysControl"/> at a steady speed. It slows behind the
/// vehicle in front, stops for the player standing in its way, and picks a random way at each junction. It
/// drives only while its status says an AI driver is at the wheel.
/// </summary>
public partial class AIVehicle : Behaviour
{
    public const int StatusEmptyOff = 0, StatusEmptyEngineOn = 1, StatusAI = 2, StatusPlayer = 3;

    /// <summary>0 empty and off, 1 empty with the engine on, 2 driven by its AI, 3 driven by the player.</summary>
    public int vehicleStatus = StatusAI;
    /// <summary>Cruising speed cap, metres per second (the lane's own limit also applies).</summary>
    public float speed = 9f;
    public float acceleration = 4f;
    public float braking = 12f;
    /// <summary>Distance kept to whatever stands ahead.</summary>
    public float stopDistance = 3f;
    /// <summary>How far ahead it looks for vehicles and the player.</summary>
    public float lookAhead = 20f;
    /// <summary>Half the vehicle's length, for keeping distance.</summary>
    public float halfLength = 2.3f;
    /// <summary>Half the width of the corridor ahead in which the player stops it.</summary>
    public float halfWidth = 1.6f;
    /// <summary>Hidden while the game is paused (the engine sound, the driver's glow).</summary>
    public GameObject? pauseHiddenObject;
    public WaysControl? ways;
    /// <summary>
    /// The lane it drives and the metres along it; −1 finds the nearest lane at start, −2 (or any other negative)
    /// keeps it parked where it was put.
    /// </summary>
    public int lane = -1;
    public float along;
    public float currentSpeed;

    /// <summary>Out of its lane under physics: knocked loose, pushed, pulled, or left by the player.</summary>
    public bool isFree;
    /// <summary>Speed of a hit (metres per second) that knocks a vehicle out of its lane.</summary>
    public float hardHitSpeed = 4f;

    /// <summary>The hero is climbing in: the AI driver stops and waits.</summary>
    public bool boarding;

    [NotCloned] WaysControl.LaneRunner? runner;
    [NotCloned] CarComponents? carParts;
    [NotCloned] BikeComponents? bikeParts;
    [NotCloned] bool hadDriver;
    [NotCloned] bool wrecked;
    [NotCloned] float blockedFor, nextHonk;
    [NotCloned] int scanTick;
    [NotCloned] float obstacleGap = float.PositiveInfinity;
    [NotCloned] static readonly RaycastHit[] Hits = new RaycastHit[8];
    [NotCloned] int pick;
    [NotCloned] Rigidbody? body;

    public WaysControl.LaneRunner? Runner => runner;

    /// <summary>
    /// Lets the vehicle go into physics, keeping its speed: a hard hit, a push (any force added to the calm,
    /// kinematic body calls this first), the player taking it. A loose vehicle whose driver is still at the wheel
    /// drives itself back to a lane (see the recovery half of this class).
    /// </summary>
    public void Free()
    {
        body ??= GetComponent<Rigidbody>();
        if (isFree || body == null) return;
        isFree = true;
        BeginRecovery();
        if (runner != null) runner.active = false;
        body.isKinematic = false;
        body.velocity = transform.forward * currentSpeed;
        currentSpeed = 0f;
    }

    /// <summary>Driving its lane calm and whole, with its driver: what the spawner may keep to use again.</summary>
    public bool CanBeReused => vehicleStatus == StatusAI && !isFree && !wrecked && !boarding && runner != null && hadDriver;

    /// <summary>
    /// Puts a vehicle the spawner kept out of the world back on a lane, standing (it was taken in calm, see
    /// <see cref="CanBeReused"/>); call it once the vehicle is active again.
    /// </summary>
    public void PlaceOnLane(int newLane, float newAlong)
    {
        if (ways == null || runner == null || newLane < 0) return;
        lane = newLane;
        along = newAlong;
        currentSpeed = 0f;
        blockedFor = 0f;
        obstacleGap = float.PositiveInfinity;
        runner.active = true;
        if (body != null) { body.velocity = Vector3.zero; body.angularVelocity = Vector3.zero; }
        Place(0f);
    }

    /// <summary>Wrecked: loose, empty and never back on a lane.</summary>
    public void Wrecked()
    {
        wrecked = true;
        Free();
        vehicleStatus = StatusEmptyOff;
    }

    public override void Start()
    {
        ways ??= FindFirst<WaysControl>();
        body = GetComponent<Rigidbody>();
        // a push (a power, a kick, the rope) on the calm, kinematic body knocks it out of its lane first
        if (body != null) body.pushedWhileKinematic = pushed ??= Pushed;
        pick = Random.Range(0, 1 << 20);
        carParts = GetComponent<CarComponents>();
        bikeParts = GetComponent<BikeComponents>();
        hadDriver = vehicleStatus == StatusAI && (carParts != null || bikeParts != null);
        // a vehicle parked without a driver has nobody at the wheel to throw out
        if (!hadDriver)
        {
            if (carParts != null) carParts.driving = false;
            if (bikeParts != null) bikeParts.driving = false;
        }
        if (ways == null) return;
        if (lane == -1) lane = ways.NearestLane(transform.position, 12f, out along, transform.forward);
        if (lane < 0) return;
        runner = spareRunner ?? new WaysControl.LaneRunner();
        spareRunner = null;
        runner.lane = lane;
        runner.along = along;
        runner.halfLength = halfLength;
        runner.owner = this;
        ways.Register(runner);
        Place(0f);
    }

    /// <summary>Clearing the parts' driving flag (the hero taking the vehicle) throws the AI driver out.</summary>
    public override void Update()
    {
        if (!hadDriver) return;
        bool stillDriving = carParts != null ? carParts.driving : bikeParts != null && bikeParts.driving;
        if (stillDriving) return;
        hadDriver = false;
        Transform seat = carParts != null ? carParts.sitPoint : bikeParts!.sitPoint;
        TrafficDriver.ThrowOut(seat, transform);
    }

    /// <summary>A lane runner made ahead for the first Start of a kept copy (never registered before then).</summary>
    [NotCloned] WaysControl.LaneRunner? spareRunner;

    /// <summary>
    /// Makes now what this vehicle's first Start would make that does not hang on where it is put (its push
    /// handler, its lane runner), for a copy kept by the traffic ahead of play.
    /// </summary>
    public void PrepareKept()
    {
        pushed ??= Pushed;
        if (runner == null) spareRunner ??= new WaysControl.LaneRunner();
    }

    public override void OnEnable() { if (runner != null && ways != null) ways.Register(runner); }
    public override void OnDisable() { if (runner != null && ways != null) ways.Unregister(runner); }

    public override void FixedUpdate()
    {
        if (pauseHiddenObject.IsAlive())
        {
            // The run's pause flag (pause menu, refill offer); read from the recorded handler, never searched for.
            GameStateHandler? state = GameStateHandler.instance;
            bool paused = state.IsAlive() && state!.isGameInPauseState;
            if (pauseHiddenObject!.activeSelf == paused) pauseHiddenObject.SetActive(!paused);
        }
        if (vehicleStatus == StatusPlayer && !isFree) Free();
        if (isFree)
        {
            if (vehicleStatus == StatusAI && !wrecked) DriveBack(Time.fixedDeltaTime);
            return;
        }
        if (ways == null || runner == null || lane < 0) return;
        bool aiDriving = vehicleStatus == StatusAI;
        runner.active = aiDriving;
        if (!aiDriving)
        {
            // Boarded or abandoned: the vehicle leaves the lane system until an AI driver takes it again.
            currentSpeed = 0f;
            return;
        }
        float dt = Time.fixedDeltaTime;
        WayLane l = ways.lanes[lane];
        float gap = ways.GapAhead(runner, lookAhead);
        gap = MathF.Min(gap, PlayerGap());
        gap = MathF.Min(gap, ObstacleGap());
        float limit = MathF.Min(speed, l.speedLimit > 0f ? l.speedLimit : speed);
        if (boarding) limit = 0f;
        // Speed that can still stop in the gap left: v² = 2·a·d.
        float room = MathF.Max(gap - stopDistance, 0f);
        float desired = MathF.Min(limit, MathF.Sqrt(2f * braking * 0.5f * room));
        float rate = desired < currentSpeed ? braking : acceleration;
        currentSpeed = Mathf.MoveTowards(currentSpeed, desired, rate * dt);
        Place(currentSpeed * dt);
        Honk(desired < 0.5f && gap < lookAhead, dt);
    }

    /// <summary>Held up by something that is not moving on: a toot now and then.</summary>
    void Honk(bool blocked, float dt)
    {
        blockedFor = blocked ? blockedFor + dt : 0f;
        if (blockedFor < 1.5f || Time.time < nextHonk) return;
        nextHonk = Time.time + 4f + Random.Range(0f, 2f);
        VehicleSounds.PlayNear(VehicleSounds.Horn, transform.position);
    }

    /// <summary>
    /// Distance to anything solid in the way that the lanes do not know of (a loose car, the player's car, a
    /// fallen lamp): looked for every third step.
    /// </summary>
    float ObstacleGap()
    {
        if (++scanTick % 3 != 0) return obstacleGap;
        obstacleGap = float.PositiveInfinity;
        Vector3 fwd = transform.forward;
        Vector3 from = transform.position + Vector3.up * 0.8f + fwd * (halfLength + 0.3f);
        int n = Physics.RaycastNonAlloc(from, fwd, Hits, lookAhead, Physics.AllLayers, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            Rigidbody? other = Hits[i].rigidbody;
            if (other == null || other == body) continue;
            AIVehicle? ai = other.GetComponent<AIVehicle>();
            // a runner on the lanes is already counted by the lane gap
            if (ai != null && !ai.isFree) continue;
            obstacleGap = Hits[i].distance + 0.3f;
            break;
        }
        return obstacleGap;
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (isFree || body == null || wrecked) return;
        Rigidbody? other = collision.rigidbody;
        if (other == null || other.isKinematic) return;
        // the other side's speed from before the step (a fast car's swept contact may have slowed it already)
        VehicleControl? driven = other.GetComponent<VehicleControl>();
        Vector3 otherVelocity = driven != null ? driven.PreStepVelocity : other.velocity;
        Vector3 closing = otherVelocity - transform.forward * currentSpeed;
        if (collision.relativeVelocity.sqrMagnitude > closing.sqrMagnitude) closing = collision.relativeVelocity;
        if (closing.magnitude < hardHitSpeed || other.mass < body.mass * 0.08f) return;
        // knocked out of the lane: it takes its share of the blow
        Free();
        body.velocity += closing * (other.mass / (other.mass + body.mass));
    }

    float PlayerGap()
    {
        Transform? player = ways!.Player;
        if (player == null) return float.PositiveInfinity;
        Vector3 to = player.position - transform.position;
        Vector3 fwd = transform.forward;
        float ahead = Vector3.Dot(to, fwd);
        if (ahead <= 0f || ahead > lookAhead) return float.PositiveInfinity;
        Vector3 side = to - fwd * ahead;
        if (side.x * side.x + side.z * side.z > halfWidth * halfWidth || MathF.Abs(to.y) > 3f) return float.PositiveInfinity;
        return ahead - halfLength;
    }

    void Place(float advance)
    {
        WaysControl w = ways!;
        along += advance;
        while (along > w.lanes[lane].length)
        {
            along -= w.lanes[lane].length;
            int next = w.NextLane(lane, pick);
            pick = pick * 1103515245 + 12345 & 0x7fffffff;
            if (next < 0) { along = w.lanes[lane].length; break; }
            lane = next;
        }
        runner!.lane = lane;
        runner.along = along;
        Vector3 pos = w.PointAt(lane, along);
        // Face along a chord across the current point so turns look smooth.
        Vector3 ahead = LookPoint(along + 2f), behind = LookPoint(along - 2f);
        Vector3 dir = ahead - behind;
        dir.y = 0f;
        Quaternion rot = dir.sqrMagnitude > 1e-6f ? Quaternion.LookRotation(dir.normalized) : transform.rotation;
        if (body != null && body.isKinematic && advance > 0f)
        {
            // A kinematic body sweeps to its next place and pushes what stands in the way.
            body.MovePosition(pos);
            body.MoveRotation(rot);
        }
        else transform.SetPositionAndRotation(pos, rot);
    }

    Vector3 LookPoint(float distance)
    {
        WaysControl w = ways!;
        WayLane l = w.lanes[lane];
        if (distance > l.length)
        {
            int next = w.NextLane(lane, pick);
            if (next >= 0) return w.PointAt(next, distance - l.length);
        }
        else if (distance < 0f && l.previous.Length > 0)
        {
            int prev = l.previous[0];
            return w.PointAt(prev, w.lanes[prev].length + distance);
        }
        return w.PointAt(lane, distance);
    }
}
