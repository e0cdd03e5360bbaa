namespace Skydrop.Game.Vehicles;

/// <summary>
/// The driving model under every car, van, bus and motorbike: a rigid body on four ray-cast wheels. Each wheel
/// casts down from its mount; the spring and damper push the body up at the mount, and the tyre pushes it along
/// the road at the contact: engine drive through the gearbox, brakes and rolling resistance lengthwise, a side
/// force from the slip angle crosswise, the two held inside the tyre's friction circle so a car can slide and
/// catch again. Air drag acts on the body. One step per physics step, before the world steps.
/// </summary>
public sealed class VehicleDynamics
{
    public struct Wheel
    {
        public Vector3 mount;      // local point the ray starts from
        public bool front, driven;
        public bool grounded;
        public float compression;  // metres, 0 = full droop
        public float load;         // newtons pressing the tyre on the road
        public Vector3 contact, normal;
        public float slipAngle;    // degrees
        public float sliding;      // 0..1: how far past its grip the tyre is
    }

    public readonly VehicleTuning tuning;
    public readonly Wheel[] wheels = new Wheel[4];
    readonly Rigidbody body;
    readonly Transform root;

    /// <summary>The gear engaged: 1.. forward, −1 reverse.</summary>
    public int gear = 1;
    public float rpm;
    public float steerAngle;
    float shiftTimer;
    float springRate, damperRate;

    /// <summary>Speed along the body's forward axis, metres per second.</summary>
    public float ForwardSpeed { get; private set; }
    public int GroundedWheels { get; private set; }
    /// <summary>The most any tyre slides this step, 0..1 (tyre squeal).</summary>
    public float Sliding { get; private set; }

    static readonly RaycastHit[] Hits = new RaycastHit[8];

    public VehicleDynamics(Rigidbody body, VehicleTuning tuning)
    {
        this.body = body;
        this.tuning = tuning;
        root = body.transform;
        float mountY = tuning.wheelRadius + tuning.suspensionTravel - tuning.staticSag;
        for (int i = 0; i < 4; i++)
        {
            bool front = i < 2;
            float x = (i % 2 == 0 ? -1f : 1f) * tuning.halfTrack;
            wheels[i].mount = new Vector3(x, mountY, front ? tuning.frontAxle : tuning.rearAxle);
            wheels[i].front = front;
            wheels[i].driven = front ? tuning.frontDrive : tuning.rearDrive;
        }
        Retune();
    }

    /// <summary>Works the spring and damper rates out of the body's mass (call when the mass changes).</summary>
    public void Retune()
    {
        float corner = body.mass * 0.25f;
        springRate = corner * 9.81f / MathF.Max(tuning.staticSag, 0.01f);
        damperRate = 2f * tuning.dampingRatio * MathF.Sqrt(springRate * corner);
    }

    /// <summary>
    /// One step. <paramref name="throttle"/> 0..1 drives (in reverse when the reverse gear is in), <paramref name="brake"/>
    /// 0..1 brakes, <paramref name="steer"/> −1..1 turns, <paramref name="handbrake"/> locks the rear wheels.
    /// </summary>
    public void Step(float throttle, float brake, float steer, bool handbrake, float dt)
    {
        if (body.isKinematic) return;
        VehicleTuning t = tuning;
        Vector3 up = root.up, fwd = root.forward;
        Vector3 vel = body.velocity;
        ForwardSpeed = Vector3.Dot(vel, fwd);
        float speed = vel.magnitude;

        // steering narrows with speed
        float lockNow = Mathf.Lerp(t.maxSteer, t.highSpeedSteer, Mathf.Clamp01(MathF.Abs(ForwardSpeed) / t.steerFadeSpeed));
        steerAngle = Mathf.MoveTowards(steerAngle, Mathf.Clamp(steer, -1f, 1f) * lockNow, t.steerRate * dt);
        steerAngle = Mathf.Clamp(steerAngle, -lockNow, lockNow);

        float driveForce = Engine(throttle, dt);
        int drivenCount = 0;
        for (int i = 0; i < 4; i++) if (wheels[i].driven) drivenCount++;

        // suspension first: the loads feed the tyres
        float maxDist = t.wheelRadius + t.suspensionTravel;
        GroundedWheels = 0;
        for (int i = 0; i < 4; i++)
        {
            ref Wheel w = ref wheels[i];
            Vector3 origin = root.TransformPoint(w.mount);
            float previous = w.compression;
            w.grounded = CastDown(origin, -up, maxDist, out RaycastHit hit);
            if (!w.grounded) { w.compression = 0f; w.load = 0f; w.sliding = 0f; continue; }
            GroundedWheels++;
            w.compression = Mathf.Clamp(maxDist - hit.distance, 0f, t.suspensionTravel);
            w.contact = hit.point;
            w.normal = hit.normal;
            float rate = (w.compression - previous) / dt;
            float f = springRate * w.compression + damperRate * rate;
            // the bump stop: a hard spring once the travel is used up
            if (maxDist - hit.distance > t.suspensionTravel) f += springRate * 6f * (maxDist - hit.distance - t.suspensionTravel);
            w.load = MathF.Max(0f, f);
        }
        // anti-roll bars move load across each axle
        for (int axle = 0; axle < 2; axle++)
        {
            ref Wheel l = ref wheels[axle * 2];
            ref Wheel r = ref wheels[axle * 2 + 1];
            if (!l.grounded && !r.grounded) continue;
            float roll = (l.compression - r.compression) * springRate * t.antiRoll;
            if (l.grounded) l.load = MathF.Max(0f, l.load + roll);
            if (r.grounded) r.load = MathF.Max(0f, r.load - roll);
        }

        float corner = body.mass * 0.25f;
        float sliding = 0f;
        for (int i = 0; i < 4; i++)
        {
            ref Wheel w = ref wheels[i];
            if (!w.grounded) continue;
            Vector3 mountWorld = root.TransformPoint(w.mount);
            body.AddForceAtPosition(up * w.load, mountWorld);

            // tyre axes on the road plane
            Vector3 wheelFwd = w.front ? Quaternion.AngleAxis(steerAngle, up) * fwd : fwd;
            wheelFwd = (wheelFwd - w.normal * Vector3.Dot(wheelFwd, w.normal)).normalized;
            Vector3 side = Vector3.Cross(w.normal, wheelFwd);
            Vector3 pv = body.GetPointVelocity(w.contact);
            float vLong = Vector3.Dot(pv, wheelFwd), vLat = Vector3.Dot(pv, side);

            bool locked = handbrake && !w.front;
            float mu = t.grip * (locked ? t.handbrakeGrip : 1f);
            float limit = mu * w.load;

            // lengthwise: drive, brakes, rolling resistance; never more than stops the wheel this step
            float fx = 0f;
            if (w.driven && !locked && drivenCount > 0) fx += driveForce / drivenCount;
            float stopping = brake * t.brakeDecel * body.mass * 0.25f + (locked ? t.handbrakeDecel * body.mass * 0.5f : 0f)
                + t.rollingResistance * w.load;
            float stopCap = MathF.Abs(vLong) * corner / dt;
            fx -= MathF.Sign(vLong) * MathF.Min(stopping, stopCap);

            // crosswise: side force from the slip angle, rising to its peak then easing to the sliding grip
            float alpha = MathF.Atan2(vLat, MathF.Max(MathF.Abs(vLong), 1.5f)) * Mathf.Rad2Deg;
            w.slipAngle = alpha;
            float a = MathF.Abs(alpha) / t.peakSlipAngle;
            float shape = a <= 1f ? a : MathF.Max(t.slideGrip, 1f - (a - 1f) * 0.1f);
            float fy = -MathF.Sign(vLat) * shape * limit;
            // at a crawl the slip angle means little: never push past standing still sideways
            float sideCap = MathF.Abs(vLat) * corner / dt;
            if (MathF.Abs(fy) > sideCap) fy = -MathF.Sign(vLat) * sideCap;

            // the friction circle
            float total = MathF.Sqrt(fx * fx + fy * fy);
            w.sliding = 0f;
            if (total > limit && total > 1e-3f)
            {
                float k = limit / total;
                w.sliding = Mathf.Clamp01((total - limit) / MathF.Max(limit, 1f));
                fx *= k; fy *= k;
            }
            if (a > 1.3f) w.sliding = MathF.Max(w.sliding, Mathf.Clamp01((a - 1.3f) * 0.5f));
            if (locked && MathF.Abs(vLong) > 3f) w.sliding = MathF.Max(w.sliding, 0.6f);
            sliding = MathF.Max(sliding, w.sliding);
            body.AddForceAtPosition(wheelFwd * fx + side * fy, w.contact);
        }
        Sliding = sliding;

        // air drag on the body
        if (speed > 0.01f) body.AddForce(-vel * (t.airDrag * speed));
    }

    /// <summary>The engine through the gearbox: the drive force at the road, and the revs and gear it leaves.</summary>
    float Engine(float throttle, float dt)
    {
        VehicleTuning t = tuning;
        float v = ForwardSpeed;
        float ratio = gear < 0 ? t.reverseGear : t.gears[Math.Clamp(gear, 1, t.gears.Length) - 1];
        float wheelRpm = MathF.Abs(v) / t.wheelRadius * 60f / (2f * MathF.PI);
        float engineRpm = wheelRpm * ratio * t.finalDrive;
        rpm = Mathf.Lerp(rpm, MathF.Max(t.idleRpm + throttle * (gear == 1 && MathF.Abs(v) < 2f ? 1800f : 0f), engineRpm), 1f - MathF.Exp(-12f * dt));

        // automatic gearbox
        if (shiftTimer > 0f) shiftTimer -= dt;
        if (gear > 0 && shiftTimer <= 0f)
        {
            if (engineRpm > t.redlineRpm * 0.88f && gear < t.gears.Length) { gear++; shiftTimer = t.shiftTime; }
            else if (gear > 1)
            {
                float lower = t.gears[gear - 2] / ratio * engineRpm;
                if (lower < t.redlineRpm * 0.7f && engineRpm < t.redlineRpm * 0.45f) { gear--; shiftTimer = t.shiftTime * 0.5f; }
            }
        }
        if (throttle <= 0f || shiftTimer > 0f || engineRpm >= t.redlineRpm) return 0f;
        float n = MathF.Max(engineRpm, t.idleRpm) / t.redlineRpm;
        float curve = 0.75f + 0.25f * (1f - (n - 0.6f) * (n - 0.6f) / 0.36f);
        float force = t.maxTorque * curve * ratio * t.finalDrive * t.efficiency / t.wheelRadius * throttle;
        return gear < 0 ? -force : force;
    }

    /// <summary>Puts the gearbox in reverse or back in first.</summary>
    public void SelectReverse(bool reverse)
    {
        if (reverse && gear > 0) { gear = -1; shiftTimer = tuning.shiftTime; }
        else if (!reverse && gear < 0) { gear = 1; shiftTimer = tuning.shiftTime; }
    }

    bool CastDown(Vector3 origin, Vector3 dir, float maxDist, out RaycastHit hit)
    {
        int n = Physics.RaycastNonAlloc(origin, dir, Hits, maxDist, Physics.AllLayers, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            Rigidbody? other = Hits[i].rigidbody;
            if (other == body) continue;
            if (other != null && IsOwnPart(other)) continue;
            hit = Hits[i];
            return true;
        }
        hit = default;
        return false;
    }

    /// <summary>Bodies riding on this vehicle (the rider, the seat) never hold it up.</summary>
    bool IsOwnPart(Rigidbody other) => other.transform.IsChildOf(root);
}
