using Skydrop.Game.City;

namespace Skydrop.Game.Vehicles;

/// <summary>
/// The traffic driver of a vehicle knocked out of its lane: once the blow has played out it drives back to the
/// nearest lane (turning round in a few moves when it faces the wrong way, backing off when something holds it
/// up) and picks the lane up again where it meets it. A vehicle that cannot get back in time is taken away as
/// soon as no camera sees it, and the spawner makes a new one.
/// </summary>
public partial class AIVehicle
{
    /// <summary>Seconds after a blow before the driver takes the wheel again.</summary>
    public float settleSeconds = 1f;
    /// <summary>Speed the driver keeps on its way back to the lane, metres per second.</summary>
    public float returnSpeed = 5f;
    /// <summary>How far the driver looks for a lane to go back to, metres.</summary>
    public float returnReach = 30f;
    /// <summary>Seconds a loose vehicle may take to get back before it is taken away out of sight.</summary>
    public float giveUpSeconds = 25f;

    /// <summary>The driver's pedals and wheel while it finds its way back (read by the vehicle's controller).</summary>
    [NotCloned] float looseThrottle, looseBrake = 1f, looseSteer;
    [NotCloned] bool looseReverse, looseHandbrake = true, looseDriving;
    [NotCloned] int backLane = -1;
    [NotCloned] float backAlong, looseFor, laneLook, noProgress, bestMiss, backingFor, blockedAhead;
    [NotCloned] int unstickTries;
    [NotCloned] bool givenUp;
    [NotCloned] Renderer? looks;
    [NotCloned] System.Action<Vector3, ForceMode>? pushed;

    /// <summary>Loose and on its way back to a lane, with its driver at the wheel.</summary>
    public bool Returning => isFree && looseDriving;

    /// <summary>
    /// The controls of the traffic driver of a loose vehicle; false when nobody drives it (the controller then
    /// holds the brakes).
    /// </summary>
    public bool LooseControls(out float throttle, out float brake, out float steer, out bool handbrake, out bool reverse)
    {
        bool driving = isFree && looseDriving && vehicleStatus == StatusAI && !wrecked && !boarding;
        throttle = driving ? looseThrottle : 0f;
        brake = driving ? looseBrake : 1f;
        steer = driving ? looseSteer : 0f;
        handbrake = !driving || looseHandbrake;
        reverse = driving && looseReverse;
        return driving;
    }

    /// <summary>A force or torque on the calm, kinematic body (a power, a kick, the rope, a sprint, the laser): out of the lane so it takes it.</summary>
    void Pushed(Vector3 force, ForceMode mode)
    {
        if (isFree || force.sqrMagnitude < 1e-6f) return;
        Free();
    }

    void BeginRecovery()
    {
        looseFor = 0f;
        laneLook = 0f;
        noProgress = 0f;
        bestMiss = float.PositiveInfinity;
        backingFor = 0f;
        unstickTries = 0;
        backLane = -1;
        givenUp = false;
        looseDriving = false;
        Hold();
    }

    void Hold()
    {
        looseThrottle = 0f; looseBrake = 1f; looseSteer = 0f; looseHandbrake = true; looseReverse = false;
    }

    /// <summary>One step of the driver's way back to a lane.</summary>
    void DriveBack(float dt)
    {
        if (body == null || ways == null || runner == null) return;
        looseFor += dt;
        looseDriving = false;
        Hold();
        if (givenUp) { Recycle(); return; }
        if (looseFor > giveUpSeconds || unstickTries > 4) { givenUp = true; return; }
        if (boarding) return;
        Vector3 velocity = body.velocity;
        // on its roof or side: the controller rights it; meanwhile the driver waits
        if (Vector3.Dot(transform.up, Vector3.up) < 0.8f) return;
        // the blow plays out first
        if (looseFor < settleSeconds && velocity.sqrMagnitude > 1f) return;

        Vector3 pos = transform.position;
        Vector3 fwd = transform.forward;
        fwd.y = 0f;
        fwd = fwd.sqrMagnitude > 1e-6f ? fwd.normalized : Vector3.forward;
        if ((laneLook -= dt) <= 0f || backLane < 0)
        {
            laneLook = 0.25f;
            // keep the lane chosen while it is in reach; otherwise the nearest one heading its way, or any
            if (backLane >= 0) backAlong = ways.NearestAlong(backLane, pos);
            if (backLane < 0 || OffLane(pos) > returnReach)
            {
                // the nearest lane, or one heading its way when that is hardly farther (no turning round then)
                backLane = ways.NearestLane(pos, returnReach, out backAlong);
                if (backLane >= 0)
                {
                    float near = OffLane(pos);
                    int ahead = ways.NearestLane(pos, near + 6f, out float aheadAlong, fwd);
                    if (ahead >= 0) { backLane = ahead; backAlong = aheadAlong; }
                }
                bestMiss = float.PositiveInfinity;
            }
        }
        if (backLane < 0) { noProgress += dt; if (noProgress > 4f) givenUp = true; return; }

        Vector3 onLane = ways.PointAt(backLane, backAlong, out Vector3 heading);
        float offset = Flat(onLane - pos).magnitude;
        float align = Vector3.Dot(fwd, heading);
        float fwdSpeed = Vector3.Dot(velocity, fwd);

        // back on its lane, facing along it: it drives on from here
        if (offset < 0.9f && align > 0.96f && fwdSpeed > -0.5f && ways.RoomAt(runner, backLane, backAlong, halfLength))
        {
            Rejoin(backLane, backAlong, onLane, heading, fwdSpeed);
            return;
        }

        looseDriving = true;
        looseHandbrake = false;
        // aim at a point ahead on the lane: the farther off it, the farther ahead (a gentle merge)
        Vector3 aim = AheadOnLanes(backLane, backAlong + Mathf.Clamp(offset * 2f + 4f, 5f, 14f));
        // a lane that ends right here (the edge of the streets): nowhere to merge, so it waits to be taken away
        if (Flat(aim - pos).sqrMagnitude < 9f) { Hold(); noProgress += dt; if (noProgress > 4f) givenUp = true; return; }
        Vector3 local = transform.InverseTransformPoint(aim);
        float angle = MathF.Atan2(local.x, local.z) * Mathf.Rad2Deg;

        // how far it still is from being on the lane; no better for a while: back off and try again
        float miss = offset + (1f - align) * 4f;
        if (miss < bestMiss - 0.4f) { bestMiss = miss; noProgress = 0f; }
        else if ((noProgress += dt) > 3f)
        {
            noProgress = 0f;
            bestMiss = miss;
            unstickTries++;
            backingFor = 1.5f;
        }
        // something solid close ahead: back off too
        if (backingFor <= 0f && fwdSpeed > -0.5f && BlockedAhead()) { backingFor = 1.2f; }

        bool backing = backingFor > 0f || MathF.Abs(angle) > 110f;
        if (backingFor > 0f) backingFor -= dt;
        if (backing)
        {
            // backing up turns the nose the other way round
            looseReverse = true;
            looseSteer = angle >= 0f ? -1f : 1f;
            float back = -fwdSpeed;
            looseThrottle = back < 2.5f ? 0.5f : 0f;
            looseBrake = fwdSpeed > 0.5f ? 1f : 0f;
            return;
        }
        looseReverse = false;
        looseSteer = Mathf.Clamp(angle / 25f, -1f, 1f);
        float want = MathF.Abs(angle) > 35f ? 2.5f : returnSpeed;
        if (PlayerGap() < 4f) want = 0f;
        looseThrottle = fwdSpeed < want ? 0.45f : 0f;
        looseBrake = fwdSpeed < -0.3f || fwdSpeed > want + 1.5f ? 0.6f : 0f;
    }

    float OffLane(Vector3 pos) => Flat(ways!.PointAt(backLane, backAlong) - pos).magnitude;

    static Vector3 Flat(Vector3 v) { v.y = 0f; return v; }

    /// <summary>A point a distance along the lanes from here, following the lanes it would take next.</summary>
    Vector3 AheadOnLanes(int from, float distance)
    {
        WaysControl w = ways!;
        int l = from;
        for (int guard = 0; guard < 4 && distance > w.lanes[l].length; guard++)
        {
            int next = w.NextLane(l, pick);
            if (next < 0) break;
            distance -= w.lanes[l].length;
            l = next;
        }
        return w.PointAt(l, distance);
    }

    /// <summary>Something solid within a few metres ahead (looked for every third step).</summary>
    bool BlockedAhead()
    {
        if (++scanTick % 3 != 0) return blockedAhead > 0f;
        blockedAhead = 0f;
        Vector3 fwd = transform.forward;
        Vector3 from = transform.position + Vector3.up * 0.8f + fwd * (halfLength + 0.2f);
        int n = Physics.RaycastNonAlloc(from, fwd, Hits, 2.5f, Physics.AllLayers, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            Collider? c = Hits[i].collider;
            if (c == null || Hits[i].rigidbody == body || c.transform.IsChildOf(transform)) continue;
            blockedAhead = 1f;
            break;
        }
        return blockedAhead > 0f;
    }

    void Rejoin(int toLane, float at, Vector3 onLane, Vector3 heading, float fwdSpeed)
    {
        Rigidbody b = body!;
        isFree = false;
        looseDriving = false;
        Hold();
        b.velocity = Vector3.zero;
        b.angularVelocity = Vector3.zero;
        b.isKinematic = true;
        lane = toLane;
        along = at;
        runner!.lane = toLane;
        runner.along = at;
        runner.active = true;
        currentSpeed = Mathf.Clamp(fwdSpeed, 0f, speed);
        transform.SetPositionAndRotation(onLane, Quaternion.LookRotation(heading));
    }

    /// <summary>Could not get back: taken away once no camera sees it, and the spawner's count lowered.</summary>
    void Recycle()
    {
        DestroyGameObject? clean = GetComponent<DestroyGameObject>();
        // the body's own renderer (a light or a wheel may be out of sight while the body is not)
        looks ??= clean != null && clean.myBody.IsAlive() ? clean.myBody : GetComponentInChildren<Renderer>();
        if (looks.IsAlive() && looks!.isVisible) return;
        if (clean != null) { clean.Remove(); return; }
        Destroy(gameObject);
        CreateAI? spawner = CreateAI.Current;
        if (spawner != null) spawner.vehicleCount--;
    }
}
