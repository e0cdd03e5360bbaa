using Skydrop.Game.Prefs;
using Skydrop.Game.Run;

namespace Skydrop.Game.Heroes;

/// <summary>
/// The player's airborne drop: from the spaceship (and again after a roof launch or leaving the helicopter in
/// the air) the body is lowered every physics step and steered from the motor's "Forward"/"Turn", a probe ray
/// looks ahead and below for ground, buildings and the map's boundary walls, and the first contact with ground
/// or a building brings the gameplay buttons back.
/// </summary>
public partial class SpaceshipMode : Behaviour
{
    public Rigidbody rigidBody = null!;
    public Animator anim = null!;
    public GameObject player = null!;
    /// <summary>Point under the player where the landing effect is spawned.</summary>
    public Transform particleEffectPosition = null!;
    /// <summary>Origin of the ground probe.</summary>
    public Transform gunTip = null!;
    public float moveSpeed;
    public float fallingDownSpeed;
    public float lookUp;
    public float lookDown;

    /// <summary>The contact handler is armed (no landing yet).</summary>
    public bool check;
    /// <summary>The fall is running.</summary>
    public bool check2;
    /// <summary>The probe has not seen ground yet.</summary>
    public bool check3;
    /// <summary>The probe may still make the body kinematic.</summary>
    public bool check4;
    /// <summary>The player camera uses its air distance.</summary>
    public bool setCamera;
    /// <summary>Touched ground or a building since the fall began.</summary>
    public bool getCollided;
    public bool turnOnparticles;
    public bool once;
    /// <summary>Set at the first ground landing of a fall; the driving manager shows the car tutorial from it.</summary>
    public bool tutorial;
    /// <summary>The probe saw a boundary wall; the body is reset at the next physics step.</summary>
    public bool wallCollisions;

    const float ProbeLength = 10f;

    public override void OnEnable()
    {
        check = true;
        check2 = true;
        check3 = true;
        check4 = true;
        AudioPlayer.Play("AirSound");
        UiObjectsContainer ui = UiObjectsContainer.Instance;
        ShowButtons(ui, false);
        int env = PlayerPrefsHandler.SelectedEnvironment;
        if (env == 0) ui.SubmissionPanel.SetActive(false);
        else if (env == 3) ui.submissionPanelZombieMode.SetActive(false);
    }

    public override void Start()
    {
        rigidBody = GetComponent<Rigidbody>()!;
        anim = GetComponent<Animator>()!;
        player = GameObjectsContainer.Instance.playerGameObject;
        SetPitch(30f);
    }

    public override void FixedUpdate()
    {
        AirMovement();
        Falling();
        if (wallCollisions) ResetToBoundaryPoint();
    }

    void AirMovement()
    {
        if (anim.GetBool("FallingDown")) return;
        float forward = anim.GetFloat("Forward");
        float turn = anim.GetFloat("Turn");
        float step = Time.deltaTime;
        Transform body = rigidBody.transform;
        if (forward > 0.5f)
        {
            body.position += body.forward * (moveSpeed * step);
            setCamera = true;
            SetPitch(lookUp);
            turnOnparticles = true;
        }
        else if (forward < -0.5f)
        {
            rigidBody.velocity = new Vector3(0f, 0f, -moveSpeed);
            setCamera = true;
            turnOnparticles = true;
        }
        else if (turn > 1.2f)
        {
            body.position += body.right * (moveSpeed * step);
            setCamera = true;
            turnOnparticles = true;
        }
        else if (turn < -1.2f)
        {
            body.position -= body.right * (moveSpeed * step);
            setCamera = true;
            turnOnparticles = true;
        }
        else if (!(turn > 0.2f && forward < 0.5f))
        {
            setCamera = false;
            SetPitch(lookDown);
        }
    }

    void Falling()
    {
        if (!check2) return;
        if (!GameController.Instance.spaceshipJump)
        {
            rigidBody.useGravity = false;
            rigidBody.isKinematic = true;
            return;
        }
        Transform body = rigidBody.transform;
        body.position -= body.up * (fallingDownSpeed * Time.deltaTime);

        Quaternion r = rigidBody.rotation;
        Vector3 probe = r * (r * Vector3.forward);
        // trigger volumes (coin zones, vehicle handles, the route end) are not surfaces: the probe looks through them
        if (!Physics.Raycast(gunTip.position, probe, out RaycastHit hit, ProbeLength, Physics.AllLayers, QueryTriggerInteraction.Ignore)) return;
        switch (hit.collider != null ? hit.collider.tag : "")
        {
            case "Road":
            case "Planner":
            case "Grass":
                if (check3)
                {
                    Debug.Log("I hit road");
                    rigidBody.useGravity = true;
                    rigidBody.isKinematic = false;
                    check3 = false;
                    check4 = false;
                }
                break;
            case "Building":
                rigidBody.isKinematic = false;
                anim.SetBool("BuildingDetected", true);
                break;
            case "WallColliders":
                wallCollisions = true;
                break;
            default:
                if (check4) rigidBody.isKinematic = true;
                break;
        }
    }

    void ResetToBoundaryPoint()
    {
        GameObjectsContainer goc = GameObjectsContainer.Instance;
        Transform point = PlayerPrefsHandler.SelectedEnvironment == 2 ? goc.playerResetPositionBossMode : goc.playerResetPositionZarn;
        player.transform.position = point.position;
        player.transform.eulerAngles = new Vector3(30f, 1f, 0f);
        wallCollisions = false;
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (!check) return;
        string t = collision.gameObject.tag;
        bool ground = t == "Road" || t == "Planner" || t == "Grass";
        if (ground || t == "Building")
        {
            SpecialEffect_1Sound();
            getCollided = true;
            UiObjectsContainer ui = UiObjectsContainer.Instance;
            ShowButtons(ui, true);
            int env = PlayerPrefsHandler.SelectedEnvironment;
            if (env == 0) ui.SubmissionPanel.SetActive(true);
            else if (env == 3) ui.submissionPanelZombieMode.SetActive(true);
        }
        if (ground)
        {
            once = true;
            SetPitch(0f);
            Debug.Log("collision with roads");
            rigidBody.useGravity = true;
            setCamera = false;
            anim.SetBool("FallingDown", true);
            if (check2)
            {
                tutorial = true;
                Template effect = GameObjectsContainer.Instance.prefabsContainer.specialPower[7];
                GameObject burst = Instantiate(effect);
                burst.transform.position = particleEffectPosition.position - new Vector3(0f, 1f, 0f);
                check = false;
                check2 = false;
            }
        }
        else if (t == "Building")
        {
            Debug.Log("I collided with buildings");
        }
    }

    /// <summary>Stops the wind and plays the landing thud.</summary>
    public void SpecialEffect_1Sound()
    {
        AudioPlayer.Stop("AirSound");
        AudioPlayer.Play("LandingSound");
    }

    void SetPitch(float pitch)
    {
        Transform p = player.IsAlive() ? player.transform : transform;
        Vector3 e = p.eulerAngles;
        p.eulerAngles = new Vector3(pitch, e.y, e.z);
    }

    static void ShowButtons(UiObjectsContainer ui, bool show)
    {
        ui.sprint.SetActive(show);
        ui.playerWeb.SetActive(show);
        ui.laserFire.SetActive(show);
        ui.power_1.SetActive(show);
        ui.power_2.SetActive(show);
        ui.power_3.SetActive(show);
        ui.power_4.SetActive(show);
        if (ui.power_5.IsAlive()) ui.power_5.SetActive(show);
        ui.kick.SetActive(show);
        ui.jump.SetActive(show);
    }
}
