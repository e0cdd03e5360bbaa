namespace Skydrop.Game.Vehicles;

/// <summary>
/// How one kind of vehicle drives: its engine and gearbox, wheels and suspension, tyres, brakes, steering and
/// air drag. Every four-wheeled vehicle runs the same model (<see cref="VehicleDynamics"/>) with its own numbers;
/// the motorbike runs it too, on a narrow track with its body held upright.
/// </summary>
public sealed class VehicleTuning
{
    // engine and gearbox
    /// <summary>Peak engine torque, newton metres (reached at 60 % of the redline).</summary>
    public float maxTorque = 260f;
    public float idleRpm = 900f;
    public float redlineRpm = 6500f;
    /// <summary>Forward gear ratios, first to top.</summary>
    public float[] gears = { 3.3f, 2.1f, 1.5f, 1.15f, 0.9f };
    public float reverseGear = 3.2f;
    public float finalDrive = 3.7f;
    /// <summary>Share of the engine's torque that reaches the road.</summary>
    public float efficiency = 0.85f;
    /// <summary>Seconds without drive while the gearbox shifts.</summary>
    public float shiftTime = 0.2f;
    /// <summary>Which axles the engine drives.</summary>
    public bool frontDrive, rearDrive = true;

    // wheels and suspension
    public float wheelRadius = 0.35f;
    /// <summary>Distance of the axles ahead of and behind the origin, metres.</summary>
    public float frontAxle = 1.45f, rearAxle = -1.45f;
    /// <summary>Half the distance between the left and right wheels.</summary>
    public float halfTrack = 0.8f;
    /// <summary>Travel of the spring from full droop to the bump stop.</summary>
    public float suspensionTravel = 0.3f;
    /// <summary>How far the springs settle under the vehicle's own weight.</summary>
    public float staticSag = 0.1f;
    /// <summary>Damping as a share of critical (0.3–0.7 rides well).</summary>
    public float dampingRatio = 0.55f;
    /// <summary>Anti-roll stiffness as a share of the spring rate.</summary>
    public float antiRoll = 0.6f;

    // tyres
    /// <summary>Friction coefficient of the tyres on the road (the friction circle's radius per newton of load).</summary>
    public float grip = 1.05f;
    /// <summary>Slip angle at which a tyre gives its most side force, degrees.</summary>
    public float peakSlipAngle = 7f;
    /// <summary>Side force left at large slip angles (a sliding tyre), as a share of the peak.</summary>
    public float slideGrip = 0.8f;
    /// <summary>Grip of the rear tyres with the handbrake on, as a share: low enough to slide the tail.</summary>
    public float handbrakeGrip = 0.45f;
    public float rollingResistance = 0.014f;

    // brakes and steering
    /// <summary>Brake force of all wheels together, newtons per kilogram of vehicle.</summary>
    public float brakeDecel = 11f;
    public float handbrakeDecel = 7f;
    public float maxSteer = 34f;
    /// <summary>Steering lock left at <see cref="steerFadeSpeed"/> and above.</summary>
    public float highSpeedSteer = 7f;
    public float steerFadeSpeed = 35f;
    /// <summary>How fast the wheels turn toward the stick, degrees per second.</summary>
    public float steerRate = 110f;

    // body
    /// <summary>Air drag: force = drag · speed², newtons.</summary>
    public float airDrag = 0.8f;
    /// <summary>Height of the centre of mass above the ground, metres: kept low so ordinary turns never roll it.</summary>
    public float centreOfMassHeight = 0.38f;

    /// <summary>The numbers of one kind.</summary>
    public static VehicleTuning Of(VehicleKind kind)
    {
        VehicleTemplates.Dimensions d = VehicleTemplates.DimensionsOf(kind);
        var t = new VehicleTuning();
        switch (kind)
        {
            case VehicleKind.Sedan:
                t.maxTorque = 250f;
                break;
            case VehicleKind.Taxi:
                t.maxTorque = 255f;
                break;
            case VehicleKind.Hatchback:
                t.maxTorque = 200f;
                t.airDrag = 0.75f;
                t.frontDrive = true; t.rearDrive = false;
                break;
            case VehicleKind.SportsCar:
                t.maxTorque = 430f;
                t.redlineRpm = 7800f;
                t.gears = new[] { 3.1f, 2.1f, 1.55f, 1.22f, 1.0f, 0.84f };
                t.finalDrive = 3.4f;
                t.airDrag = 1.1f;
                t.grip = 1.2f;
                t.wheelRadius = 0.33f;
                t.centreOfMassHeight = 0.32f;
                t.staticSag = 0.07f;
                t.highSpeedSteer = 5f;
                t.steerFadeSpeed = 45f;
                break;
            case VehicleKind.Van:
                t.maxTorque = 330f;
                t.wheelRadius = 0.38f;
                t.gears = new[] { 3.6f, 2.2f, 1.5f, 1.1f, 0.85f };
                t.airDrag = 1.2f;
                t.centreOfMassHeight = 0.6f;
                t.maxSteer = 32f;
                t.brakeDecel = 10f;
                break;
            case VehicleKind.Bus:
                t.maxTorque = 1500f;
                t.redlineRpm = 2600f;
                t.idleRpm = 600f;
                t.wheelRadius = 0.5f;
                t.gears = new[] { 4.8f, 2.8f, 1.8f, 1.25f, 1.0f };
                t.finalDrive = 4.4f;
                t.airDrag = 7f;
                t.centreOfMassHeight = 0.85f;
                t.halfTrack = 1.1f;
                t.maxSteer = 36f;
                t.highSpeedSteer = 10f;
                t.steerFadeSpeed = 25f;
                t.brakeDecel = 9f;
                t.antiRoll = 1.2f;
                t.suspensionTravel = 0.35f;
                break;
            case VehicleKind.Motorbike:
                t.maxTorque = 75f;
                t.redlineRpm = 9500f;
                t.gears = new[] { 2.8f, 1.9f, 1.45f, 1.18f, 1.0f, 0.88f };
                t.finalDrive = 3.0f;
                t.wheelRadius = 0.33f;
                t.halfTrack = 0.28f;
                t.airDrag = 0.35f;
                t.centreOfMassHeight = 0.45f;
                t.maxSteer = 30f;
                t.highSpeedSteer = 5f;
                t.antiRoll = 0.5f;
                t.frontAxle = 0.72f;
                t.rearAxle = -0.7f;
                break;
        }
        if (kind != VehicleKind.Motorbike)
        {
            // axles from the model: the wheels sit a third of the length fore and aft (the bus and van a little more)
            float f = kind is VehicleKind.Bus ? 0.3f : kind is VehicleKind.Van ? 0.33f : 0.33f;
            float r = kind is VehicleKind.Bus or VehicleKind.Van ? 0.32f : 0.33f;
            t.frontAxle = d.length * f;
            t.rearAxle = -d.length * r;
            if (kind != VehicleKind.Bus) t.halfTrack = d.width * 0.43f;
        }
        return t;
    }
}
