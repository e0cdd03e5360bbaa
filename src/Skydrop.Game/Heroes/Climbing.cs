using Skydrop.Game.Cameras;
using Skydrop.Game.Run;

namespace Skydrop.Game.Heroes;

/// <summary>
/// Walls and roofs: the hero sticks to a building wall it touches and climbs it with the stick (up, down and
/// sideways), climbs over the top edge onto the roof, jumps off the wall, launches into flight from a roof with
/// the jump button (the drop glides it down) and lands again on the next ground, roof or wall.
/// </summary>
public class Climbing : Behaviour
{
    public Animator anim = null!;
    public Rigidbody rigidBody = null!;
    public Rigidbody rb = null!;
    public GameObject player = null!;
    public HoockShot hookshot = null!;
    /// <summary>Climbing speed along the wall, metres per second.</summary>
    public float moveSpeed = 3f;
    /// <summary>Length of the edge drop's downward probe.</summary>
    public float raycastLenght = 3f;
    public float[] arrayOfAngles = { -360f, -270f, -180f, -90f, 0f, 90f, 180f, 270f, 360f };
    /// <summary>A roof launch is allowed.</summary>
    public bool once;
    /// <summary>A launch is in flight; the next contact ends it.</summary>
    public bool once_2;

    // the run's climbing switches: a new run starts off the wall
    sealed class RunSwitches { public bool turnRotation = true, airBornMovement = true; }
    static RunSwitches Switches => Runtime.CurrentServices.GetOrCreate<RunSwitches>();

    /// <summary>Read by the character motor: false while clinging to a wall (no extra turning).</summary>
    public static bool turnRotation { get => Switches.turnRotation; set => Switches.turnRotation = value; }
    /// <summary>Read by the character motor: false while clinging to a wall (no airborne movement).</summary>
    public static bool airBornMovement { get => Switches.airBornMovement; set => Switches.airBornMovement = value; }

    static readonly Func<bool> TurnSwitch = () => Runtime.Current == null || turnRotation;
    static readonly Func<bool> AirSwitch = () => Runtime.Current == null || airBornMovement;

    /// <summary>Speed into the wall while clinging (metres per second): enough to keep touching it.</summary>
    const float WallPress = 0.5f;

    [NotCloned] CapsuleCollider? capsule;

    public override void OnEnable()
    {
        turnRotation = true;
        airBornMovement = true;
        CharacterMotor.TurnRotationEnabled = TurnSwitch;
        CharacterMotor.AirborneMovementEnabled = AirSwitch;
    }

    public override void Start()
    {
        once = true;
        anim = GetComponent<Animator>()!;
        rigidBody = GetComponent<Rigidbody>()!;
        hookshot = GetComponent<HoockShot>()!;
        if (!player.IsAlive()) player = gameObject;
        rb = player.GetComponent<Rigidbody>()!;
        capsule = GetComponent<CapsuleCollider>();
    }

    public override void Update()
    {
        if (!anim.GetBool("Climbing")) return;
        Debug.LogDebug("anim.GetBool(Climbing) True");
        float step = moveSpeed * Time.deltaTime;
        float forward = anim.GetFloat("Forward");
        float turn = anim.GetFloat("Turn");
        if (forward > 0.5f) transform.position += transform.up * step;
        else if (forward < -0.5f) transform.position -= transform.up * step;
        if (turn > 1.2f) transform.position += transform.right * step;
        else if (turn < -1.2f) transform.position -= transform.right * step;
    }

    public override void FixedUpdate()
    {
        // on the wall the hero leans into it, so the contact that holds it there lasts while it hangs still
        if (anim.GetBool("Climbing") && !rb.isKinematic) rb.velocity = transform.forward * WallPress;

        SpaceshipMode? drop = player.GetComponent<SpaceshipMode>();
        if (drop != null && !drop.enabled)
        {
            drop.check = false;
            Debug.LogDebug("Check my count");
        }
    }

    public override void OnCollisionEnter(Collision collision)
    {
        string t = collision.gameObject.tag;
        if (t == "Building") AttachToWall(collision);
        else if (t == "Planner")
        {
            SetCapsuleUpright();
            anim.SetBool("HookShot", false);
            if (hookshot != null && hookshot.InflyingMode)
            {
                player.transform.eulerAngles = new Vector3(0f, player.transform.eulerAngles.y, 0f);
                hookshot.InflyingMode = false;
            }
        }
        else if (t == "Planner2") OverTheEdge();

        if (!once_2) return;
        if (t == "Road" || t == "Grass" || t == "Planner")
        {
            EndFlight();
            once = true;
            once_2 = false;
        }
        else if (t == "Building")
        {
            EndFlight();
            rigidBody.isKinematic = false;
            anim.SetBool("BuildingDetected", true);
            once = true;
            once_2 = false;
        }
        else once_2 = false;
    }

    public override void OnCollisionStay(Collision collision)
    {
        if (collision.gameObject.CompareTag("Planner")) Flying();
    }

    public override void OnCollisionExit(Collision collision)
    {
        string t = collision.gameObject.tag;
        if (t == "Building")
        {
            anim.SetBool("Climbing", false);
            rb.useGravity = true;
            turnRotation = true;
            airBornMovement = true;
            HoockShotForVehicles? vehicleRope = player.GetComponent<HoockShotForVehicles>();
            if (vehicleRope != null) vehicleRope.enabled = true;
        }
        else if (t == "Planner2") anim.SetBool("Planner2", false);
    }

    void AttachToWall(Collision collision)
    {
        SetCapsuleUpright();
        anim.SetBool("HookShot", false);
        anim.SetBool("Climbing", true);
        SpaceshipMode? drop = player.GetComponent<SpaceshipMode>();
        if (drop != null) drop.enabled = false;
        // the hero stops dead on the wall: what a kinematic moment would do, but our physics remakes a body
        // switched to kinematic and back inside its contact, which ends the contact and drops the hero
        rb.isKinematic = false;
        rb.velocity = Vector3.zero;
        rb.angularVelocity = Vector3.zero;
        float yaw = NearestRightAngle((int)player.transform.eulerAngles.y);
        player.transform.eulerAngles = new Vector3(0f, yaw, 0f);
        HugWall(collision);
        GameController.Instance.webThrough = false;
        rb.useGravity = false;
        turnRotation = false;
        airBornMovement = false;
        Debug.Log("Climbing");
    }

    /// <summary>
    /// Brings the upright hero flat against the wall it touched: a rope pull arrives lying along the rope, and
    /// standing up would otherwise leave it a hand's breadth off the wall and falling.
    /// </summary>
    void HugWall(Collision collision)
    {
        Transform p = player.transform;
        Vector3 chest = p.position + Vector3.up * 0.9f;
        if (!collision.collider.Raycast(new Ray(chest, p.forward), out RaycastHit hit, 3f)) return;
        float radius = capsule != null ? capsule.radius : 0.3f;
        Vector3 at = hit.point - p.forward * (radius + 0.01f);
        p.position = new Vector3(at.x, p.position.y, at.z);
    }

    /// <summary>The table's angle nearest the whole-degree yaw; the earlier entry wins a tie.</summary>
    public float NearestRightAngle(int yaw)
    {
        float best = arrayOfAngles[0];
        float bestDiff = MathF.Abs(best - yaw);
        for (int i = 1; i < arrayOfAngles.Length; i++)
        {
            float d = MathF.Abs(arrayOfAngles[i] - yaw);
            if (d < bestDiff) { bestDiff = d; best = arrayOfAngles[i]; }
        }
        return best;
    }

    void OverTheEdge()
    {
        anim.SetBool("HookShot", false);
        GameControl.highJump = false;
        Debug.Log("COllision with Planner 2");
        anim.SetBool("Planner2", true);
        Transform p = player.transform;
        p.position += new Vector3(0f, 0.5f, 0f);
        float yaw = p.eulerAngles.y;
        // yaws read back through a rotation come out a hair off the whole angle climbing set
        static bool Is(float a, float b) => MathF.Abs(a - b) < 0.01f;
        if (Is(yaw, 0f) || Is(yaw, 360f) || Is(yaw, -360f)) p.position += new Vector3(0f, 0f, 0.35f);
        else if (Is(yaw, 90f) || Is(yaw, -270f)) p.position += new Vector3(0.35f, 0f, 0f);
        else if (Is(yaw, 180f) || Is(yaw, -180f)) p.position += new Vector3(0f, 0f, -0.35f);
        else if (Is(yaw, 270f) || Is(yaw, -90f)) p.position += new Vector3(-0.35f, 0f, 0f);
    }

    void EndFlight()
    {
        SetCapsuleUpright();
        GameControl.highJump = false;
        SpaceshipMode? drop = player.GetComponent<SpaceshipMode>();
        if (drop != null)
        {
            drop.check3 = false;
            drop.check = false;
            drop.check2 = false;
            drop.getCollided = true;
            drop.turnOnparticles = false;
        }
        PlayerCamera? cam = MainPlayerCamera();
        if (cam != null) cam.flyingParticles = false;
        if (drop != null) drop.enabled = false;
    }

    /// <summary>The roof launch (every physics step on a roof): with the jump pressed, up 5 units and into a glide.</summary>
    public void Flying()
    {
        if (!GameControl.highJump) return;
        Debug.LogDebug("Flying new method");
        if (!once) return;
        player.transform.position += new Vector3(0f, 5f, 0f);
        once_2 = true;
        Debug.Log("Flying new method inside");
        ReArmDrop(true);
        GameControl.highJump = false;
        once = false;
    }

    /// <summary>The edge drop: over anything that is not ground, roof or wall, the hero drops as from the ship.</summary>
    public void LetMeFly()
    {
        if (!Physics.Raycast(transform.position + new Vector3(0f, 0.1f, 0f), Vector3.down, out RaycastHit hit, raycastLenght)) return;
        Debug.Log("raycasting");
        string t = hit.collider!.gameObject.tag;
        if (t == "Road" || t == "Planner" || t == "Grass" || t == "Building") return;
        Debug.Log("new method");
        ReArmDrop(false);
        once = false;
    }

    /// <summary>The drop of the spaceship made ready again: enabled, the player re-activated (controller reset), its flags armed.</summary>
    void ReArmDrop(bool fromRoof)
    {
        SpaceshipMode? drop = player.GetComponent<SpaceshipMode>();
        if (drop != null) drop.enabled = true;
        player.SetActive(false);
        player.SetActive(true);
        if (drop != null)
        {
            drop.check3 = true;
            drop.check = true;
            if (fromRoof) drop.check2 = true;
            drop.getCollided = false;
            drop.turnOnparticles = true;
        }
        PlayerCamera? cam = MainPlayerCamera();
        if (cam != null) cam.flyingParticles = true;
    }

    /// <summary>End of the wall jump (the wall-jump clip's last frame): a push away from the wall.</summary>
    public void TurnAnimatorState()
    {
        rb.AddForce(-player.transform.forward * 30f, ForceMode.Impulse);
        anim.SetBool("ClimbToJump", false);
        anim.SetBool("Climbing", false);
        // off the wall: gravity back, as leaving the wall's contact gives it back. A jump that ends while the
        // hero still touches the wall gets no such exit, and he would hang in the air where he let go, for good.
        rb.useGravity = true;
        turnRotation = true;
        airBornMovement = true;
    }

    void SetCapsuleUpright()
    {
        if (capsule != null) capsule.direction = 1;
    }

    static PlayerCamera? MainPlayerCamera()
    {
        GameObjectsContainer? objects = GameObjectsContainer.Instance;
        return objects != null && objects.mainCamera.IsAlive() ? objects.mainCamera.GetComponent<PlayerCamera>() : null;
    }
}
