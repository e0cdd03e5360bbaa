using Skydrop.Game.Characters;
using Skydrop.Game.Hits;

namespace Skydrop.Game.Vehicles;

/// <summary>
/// The car controller (buses and vans too). While the hero drives it (traffic status 3) it reads the controls:
/// W/S or the up/down arrows, the HUD's pedals or the gamepad's triggers for throttle and brake (held brake at a
/// stand reverses), A/D, the HUD's arrows or the left stick to steer, Space or the gamepad's east button for the
/// handbrake, H or the left stick's click for the horn. Knocked out of its lane with the traffic's driver at the
/// wheel, that driver takes it back to the lane; left empty, it rolls under physics with its brakes on. A car on its roof or side rights itself after a moment.
/// It knocks down walkers it hits hard and plays its engine, tyres, crash, door and horn sounds.
/// </summary>
public class VehicleControl : Behaviour
{
    public VehicleKind kind = VehicleKind.Sedan;
    /// <summary>Sound items of the doors (the boarding sequence plays them).</summary>
    public string openDoorSound = VehicleSounds.DoorOpen;
    public string closeDoorSound = VehicleSounds.DoorClose;
    /// <summary>Speed of a hit above which a walker is knocked down, metres per second.</summary>
    public float knockDownSpeed = 10f;
    /// <summary>Seconds on its roof or side, nearly still, before the car rights itself.</summary>
    public float rightingDelay = 2f;

    /// <summary>The wheel parts, front wheels first (left, right), then the rear ones; a motorbike's two are front and rear.</summary>
    public Transform[] wheels = Array.Empty<Transform>();

    [NotCloned] VehicleDynamics? dynamics;
    [NotCloned] float[] spin = Array.Empty<float>();
    [NotCloned] Vector3[] wheelRest = Array.Empty<Vector3>();
    [NotCloned] Rigidbody? body;
    [NotCloned] AIVehicle? traffic;
    [NotCloned] float upsideDown;
    [NotCloned] float throttleNow, brakeNow, steerNow;
    [NotCloned] bool handbrakeNow;

    public VehicleDynamics? Dynamics => dynamics;
    public Rigidbody? Body => body;
    /// <summary>Speed along the car's nose, metres per second.</summary>
    public float ForwardSpeed => dynamics?.ForwardSpeed ?? 0f;
    public bool PlayerDriving => traffic != null && traffic.vehicleStatus == AIVehicle.StatusPlayer;

    public override void Start() => EnsureDynamics();

    protected AIVehicle? Traffic => traffic;

    protected VehicleDynamics? EnsureDynamics()
    {
        body ??= GetComponent<Rigidbody>();
        traffic ??= GetComponent<AIVehicle>();
        if (dynamics == null && body != null)
        {
            dynamics = new VehicleDynamics(body, VehicleTuning.Of(kind));
            body.centerOfMass = new Vector3(0f, dynamics.tuning.centreOfMassHeight, 0f);
        }
        return dynamics;
    }

    /// <summary>The wheels' spin and their poses at rest on their springs, read once.</summary>
    void KeepWheelRest()
    {
        spin = new float[wheels.Length];
        wheelRest = new Vector3[wheels.Length];
        for (int i = 0; i < wheels.Length; i++) wheelRest[i] = wheels[i].localPosition;
    }

    /// <summary>
    /// Makes now what the first drive would make (the driving model, the wheels' rest poses), for a copy kept
    /// by the traffic ahead of play: it makes nothing more when it first drives.
    /// </summary>
    public void PrepareKept()
    {
        EnsureDynamics();
        if (spin.Length != wheels.Length) KeepWheelRest();
    }

    public void PlayOpenDoor() => VehicleSounds.PlayNear(openDoorSound, transform.position);
    public void PlayCloseDoor() => VehicleSounds.PlayNear(closeDoorSound, transform.position);

    /// <summary>Drives the model directly (tests, tools): the next steps use these pedals and this steering.</summary>
    public void SetControls(float throttle, float brake, float steer, bool handbrake)
    {
        throttleNow = throttle; brakeNow = brake; steerNow = steer; handbrakeNow = handbrake;
        manual = true;
    }

    [NotCloned] bool manual;
    [NotCloned] IKnockDown? lastKnocked;

    public override void FixedUpdate()
    {
        VehicleDynamics? d = EnsureDynamics();
        if (d == null || body == null) return;
        if (body.isKinematic) { upsideDown = 0f; PreStepVelocity = transform.forward * (traffic != null ? traffic.currentSpeed : 0f); return; }
        float dt = Time.fixedDeltaTime;
        if (PlayerDriving && !manual) ReadControls(d);
        else if (!manual)
        {
            // knocked loose with the traffic's driver at the wheel: it drives back to its lane; nobody at the
            // wheel: brakes on, wheels straight
            if (traffic != null && traffic.LooseControls(out throttleNow, out brakeNow, out steerNow, out handbrakeNow, out bool reverse))
                d.SelectReverse(reverse);
            else { throttleNow = 0f; brakeNow = 1f; steerNow = 0f; handbrakeNow = true; }
        }
        PreStepVelocity = body.velocity;
        d.Step(throttleNow, brakeNow, steerNow, handbrakeNow, dt);
        AfterStep(d, dt);
        SelfRight(dt);
    }

    /// <summary>What a kind of vehicle adds after the model's step (the motorbike keeps upright and leans).</summary>
    protected virtual void AfterStep(VehicleDynamics d, float dt) { }

    void ReadControls(VehicleDynamics d)
    {
        float v = Mathf.Clamp(Input.GetAxis("Vertical") + VirtualInput.GetAxis("Vertical"), -1f, 1f);
        float h = Mathf.Clamp(Input.GetAxis("Horizontal") + VirtualInput.GetAxis("Horizontal"), -1f, 1f);
        float gas = MathF.Max(v, Input.GetGamepadAxis(GamepadAxis.RightTrigger));
        float stop = MathF.Max(-v, Input.GetGamepadAxis(GamepadAxis.LeftTrigger));
        handbrakeNow = Input.GetKey(KeyCode.Space) || Input.GetGamepadButton(GamepadButton.East);
        steerNow = h;
        float fwd = d.ForwardSpeed;
        // the brake pedal held at a stand selects reverse; the gas pedal at a stand selects first again
        if (stop > 0.1f && fwd < 0.8f && gas < 0.1f) d.SelectReverse(true);
        else if (gas > 0.1f && fwd > -0.8f) d.SelectReverse(false);
        if (d.gear < 0) { throttleNow = stop; brakeNow = gas; }
        else { throttleNow = gas; brakeNow = stop; }
        if (Input.GetKeyDown(KeyCode.H) || Input.GetGamepadButtonDown(GamepadButton.LeftStick)) VehicleSounds.PlayNear(VehicleSounds.Horn, transform.position);
    }

    /// <summary>The wheels turn with the speed, the front ones steer, and each rides its spring.</summary>
    public override void LateUpdate()
    {
        VehicleDynamics? d = dynamics;
        if (d == null || body == null || wheels.Length == 0) return;
        if (spin.Length != wheels.Length) KeepWheelRest();
        bool still = body.isKinematic;
        float speed = still ? traffic != null ? traffic.currentSpeed : 0f : d.ForwardSpeed;
        float dt = Time.deltaTime;
        VehicleTuning t = d.tuning;
        for (int i = 0; i < wheels.Length; i++)
        {
            Vector3 rest = wheelRest[i];
            bool front = rest.z > 0f;
            int model = (front ? 0 : 2) + (rest.x <= 0f ? 0 : 1);
            ref VehicleDynamics.Wheel w = ref d.wheels[model];
            bool locked = handbrakeNow && !front && !still;
            if (!locked) spin[i] = (spin[i] + speed / t.wheelRadius * dt * Mathf.Rad2Deg) % 360f;
            float lift = still || !w.grounded ? (still ? 0f : -t.suspensionTravel + t.staticSag) : w.compression - t.staticSag;
            wheels[i].localPosition = new Vector3(rest.x, rest.y + lift, rest.z);
            float steer = front && !still ? d.steerAngle : 0f;
            wheels[i].localRotation = Quaternion.Euler(0f, steer, 0f) * Quaternion.Euler(spin[i], 0f, 0f);
        }
    }

    /// <summary>On its roof or side and nearly still for a while: lift it and set it back on its wheels.</summary>
    void SelfRight(float dt)
    {
        if (body == null) return;
        bool tipped = Vector3.Dot(transform.up, Vector3.up) < 0.35f;
        if (tipped && body.velocity.sqrMagnitude < 4f) upsideDown += dt; else upsideDown = 0f;
        if (upsideDown < rightingDelay) return;
        upsideDown = 0f;
        Vector3 fwd = transform.forward;
        fwd.y = 0f;
        if (fwd.sqrMagnitude < 1e-4f) fwd = Vector3.forward;
        body.velocity = Vector3.zero;
        body.angularVelocity = Vector3.zero;
        body.position = transform.position + Vector3.up * 1.2f;
        body.rotation = Quaternion.LookRotation(fwd.normalized);
    }

    public override void OnCollisionEnter(Collision collision) => Hit(collision);

    protected virtual void Hit(Collision collision)
    {
        if (body == null) return;
        // speeds from before this step: the swept contacts of a fast body can have pushed the other side
        // already by the time the contact is reported
        float speed = PreStepVelocity.magnitude;
        if (speed > 6f && PlayerDriving && collision.contactCount > 0 && MathF.Abs(collision.GetContact(0).normal.y) < 0.6f)
            VehicleSounds.PlayNear(VehicleSounds.Crash, transform.position);
        KnockDown(collision);
    }

    /// <summary>The body's velocity at the start of the last physics step (before any hit of that step).</summary>
    public Vector3 PreStepVelocity { get; private set; }

    /// <summary>A walker hit hard by a moving car goes down.</summary>
    protected void KnockDown(Collision collision)
    {
        if (body == null) return;
        float speed = body.isKinematic ? traffic != null ? traffic.currentSpeed : 0f : PreStepVelocity.magnitude;
        if (speed <= knockDownSpeed) return;
        GameObject other = collision.gameObject;
        IKnockDown? walker = other.GetComponent<IKnockDown>() ?? other.GetComponentInParent<IKnockDown>();
        // the city's walkers run their own vehicle-hit test on this contact (it counts the kill once); a
        // knock-down on top would count the same hit twice
        if (walker is WalkerBase) return;
        // one knock-down per walker: the body pushed ahead is met again in the next steps
        if (walker == null || ReferenceEquals(walker, lastKnocked)) return;
        lastKnocked = walker;
        walker.DisableRagdoll(true);
    }
}
