using Skydrop.Game.Prefs;
using Skydrop.Game.Run;

namespace Skydrop.Game.Vehicles;

/// <summary>
/// Arcade helicopter flight. While <see cref="controllable"/> it flies from input: Vertical (W/S, arrows, left
/// stick) pitches it forward or back and flies it that way; Horizontal (A/D) banks and turns it; Space (or the
/// gamepad's south button) climbs; C or Left Ctrl descends. The HUD's helicopter panel can fly it through the
/// virtual axes "HeliVertical", "HeliHorizontal" and "HeliLift" (+1 up, −1 down). When it is not controllable
/// it rests where it stands, or, left in the air, holds its height and slows to a hover.
/// </summary>
public partial class HelicopterController : Behaviour
{
    public const string VerticalAxis = "HeliVertical", HorizontalAxis = "HeliHorizontal", LiftAxis = "HeliLift";

    public bool controllable;
    /// <summary>Where the pilot sits (the player is made its child).</summary>
    public Transform? seatPoint;
    public GameObject upperRotor = null!;
    public GameObject lowerRotor = null!;

    public float maxSpeed = 24f;
    public float climbSpeed = 9f;
    /// <summary>How quickly the velocity follows the stick (per second).</summary>
    public float response = 1.6f;
    /// <summary>How quickly climbing and sinking follow the lift keys (per second): quicker than the stick.</summary>
    public float liftResponse = 3.5f;
    public float turnSpeed = 65f;
    /// <summary>Nose-down pitch at full forward stick, and bank at full turn, degrees.</summary>
    public float tiltAngle = 16f;
    public float bankAngle = 20f;
    /// <summary>Highest it may climb, metres.</summary>
    public float ceiling = 260f;
    /// <summary>Height under which the ground's air cushion slows a descent, metres.</summary>
    public float groundEffectHeight = 6f;
    /// <summary>On its skids on the ground with no climb asked for.</summary>
    public bool touchingDown;

    public float pitch, roll, yaw;
    /// <summary>True once it has lifted off; a landed helicopter rests, one left in the air hovers.</summary>
    public bool airborne;

    [NotCloned] Rigidbody? body;
    [NotCloned] float groundY;

    public Rigidbody? Body => body;

    public override void Start()
    {
        body = GetComponent<Rigidbody>();
        yaw = transform.eulerAngles.y;
        groundY = transform.position.y;
        if (body != null)
        {
            body.useGravity = false;
            body.isKinematic = !controllable;
        }
    }

    [NotCloned] bool controlsHidden;

    /// <summary>
    /// While the hero flies, the on-foot buttons (jump, kick, powers, the stick) are put away, as in a car: the jump
    /// key would otherwise push the hidden hero and arm its high jump. They come back when the hero climbs out.
    /// </summary>
    public override void Update()
    {
        if (controllable == controlsHidden) return;
        controlsHidden = controllable;
        GameUI? hud = GameUI.Instance;
        if (hud == null) return;
        for (int i = 0; i < hud.buttonArray.Count; i++) if (hud.buttonArray[i].IsAlive()) hud.buttonArray[i].SetActive(!controllable);
        if (hud.playerControl.IsAlive()) hud.playerControl.SetActive(!controllable);
        if (hud.crosshair.IsAlive()) hud.crosshair.SetActive(!controllable);
    }

    public override void FixedUpdate()
    {
        if (body == null) return;
        float dt = Time.fixedDeltaTime;
        float v = 0f, h = 0f, lift = 0f;
        if (controllable)
        {
            if (body.isKinematic) body.isKinematic = false;
            v = Mathf.Clamp(Input.GetAxis("Vertical") + VirtualInput.GetAxis(VerticalAxis), -1f, 1f);
            h = Mathf.Clamp(Input.GetAxis("Horizontal") + VirtualInput.GetAxis(HorizontalAxis), -1f, 1f);
            if (Input.GetButton("Jump") || Input.GetKey(KeyBindings.Key(GameAction.Jump))) lift += 1f;
            // Ctrl lowers it too while the down key is the default C
            if (Input.GetKey(KeyBindings.Key(GameAction.FlyDown))
                || KeyBindings.IsDefaultKey(GameAction.FlyDown) && Input.GetKey(KeyCode.LeftControl)) lift -= 1f;
            lift = Mathf.Clamp(lift + VirtualInput.GetAxis(LiftAxis), -1f, 1f);
        }
        else if (!airborne)
        {
            // Parked: it stays exactly where it stands.
            if (!body.isKinematic) { body.velocity = Vector3.zero; body.angularVelocity = Vector3.zero; body.isKinematic = true; }
            return;
        }

        Vector3 pos = transform.position;
        if (pos.y > groundY + 1.5f) airborne = true;
        if (pos.y >= ceiling && lift > 0f) lift = 0f;

        // ground effect: the air cushion under the rotors slows a descent near the ground into a gentle set-down
        float height = HeightAboveGround();
        if (lift < 0f && height < groundEffectHeight)
            lift = MathF.Max(lift, -(0.08f + height / groundEffectHeight * 0.9f));
        touchingDown = height < 0.3f && lift <= 0f;
        if (touchingDown) { v = MathF.Max(0f, v) * 0.2f; h *= 0.5f; }

        yaw += h * turnSpeed * dt;
        Quaternion heading = Quaternion.Euler(0f, yaw, 0f);
        Vector3 want = heading * Vector3.forward * (v * maxSpeed) + Vector3.up * (lift * climbSpeed);
        Vector3 vel = body.velocity;
        float k = 1f - MathF.Exp(-response * dt), ky = 1f - MathF.Exp(-liftResponse * dt);
        vel.x += (want.x - vel.x) * k;
        vel.z += (want.z - vel.z) * k;
        vel.y += (want.y - vel.y) * ky;
        body.velocity = vel;
        body.angularVelocity = Vector3.zero;

        // Lean into the motion: nose down when flying forward, bank into turns.
        Vector3 local = Quaternion.Inverse(heading) * vel;
        float targetPitch = Mathf.Clamp(local.z / maxSpeed, -1f, 1f) * tiltAngle;
        float targetRoll = -h * bankAngle * Mathf.Clamp01(0.35f + MathF.Abs(local.z) / maxSpeed) - Mathf.Clamp(local.x / maxSpeed, -1f, 1f) * tiltAngle;
        pitch = Mathf.Lerp(pitch, targetPitch, 1f - MathF.Exp(-3f * dt));
        roll = Mathf.Lerp(roll, targetRoll, 1f - MathF.Exp(-3f * dt));
        body.MoveRotation(Quaternion.Euler(pitch, yaw, roll));
    }

    static readonly RaycastHit[] Hits = new RaycastHit[8];

    /// <summary>Height of the skids above whatever solid lies below, metres (far = 1000).</summary>
    float HeightAboveGround()
    {
        Vector3 from = transform.position + Vector3.up * 0.5f;
        int n = Physics.RaycastNonAlloc(from, Vector3.down, Hits, 60f, Physics.AllLayers, QueryTriggerInteraction.Ignore);
        float best = 1000f;
        for (int i = 0; i < n; i++)
        {
            Transform t = Hits[i].collider!.transform;
            if (t == transform || t.IsChildOf(transform)) continue;
            best = MathF.Min(best, Hits[i].distance - 0.5f);
        }
        return best;
    }

    /// <summary>Sets it down where it is: used when it touches down with nobody at the controls.</summary>
    public void Park()
    {
        airborne = false;
        groundY = transform.position.y;
        pitch = roll = 0f;
        if (body != null) { body.velocity = Vector3.zero; body.isKinematic = true; }
        transform.rotation = Quaternion.Euler(0f, yaw, 0f);
    }

    public override void OnCollisionEnter(Collision collision)
    {
        // Touching down gently with the stick released lands it.
        if (body == null || !airborne) return;
        if (body.velocity.y > 0.5f || MathF.Abs(Vector3.Dot(transform.up, Vector3.up)) < 0.9f) return;
        string t = collision.gameObject.tag;
        if (t is "Road" or "Planner" or "Grass" && !controllable) Park();
        else if (t is "Road" or "Planner" or "Grass") groundY = transform.position.y;
    }
}
