using Skydrop.Game.Run;

namespace Skydrop.Game.Vehicles;

/// <summary>
/// A traffic vehicle driving the lanes of <see cref="WaysControl"/> at a steady speed. It slows behind the
/// vehicle in front, stops for the player standing in its way, and picks a random way at each junction. It
/// drives only while its status says an AI driver is at the wheel.
/// </summary>
public class AIVehicle : Behaviour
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

    [NotCloned] WaysControl.LaneRunner? runner;
    [NotCloned] int pick;
    [NotCloned] Rigidbody? body;

    public WaysControl.LaneRunner? Runner => runner;

    public override void Start()
    {
        ways ??= FindFirst<WaysControl>();
        body = GetComponent<Rigidbody>();
        pick = Random.Range(0, 1 << 20);
        if (ways == null) return;
        if (lane == -1) lane = ways.NearestLane(transform.position, 12f, out along, transform.forward);
        if (lane < 0) return;
        runner = new WaysControl.LaneRunner { lane = lane, along = along, halfLength = halfLength, owner = this };
        ways.Register(runner);
        Place(0f);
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
        float limit = MathF.Min(speed, l.speedLimit > 0f ? l.speedLimit : speed);
        // Speed that can still stop in the gap left: v² = 2·a·d.
        float room = MathF.Max(gap - stopDistance, 0f);
        float desired = MathF.Min(limit, MathF.Sqrt(2f * braking * 0.5f * room));
        float rate = desired < currentSpeed ? braking : acceleration;
        currentSpeed = Mathf.MoveTowards(currentSpeed, desired, rate * dt);
        Place(currentSpeed * dt);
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
