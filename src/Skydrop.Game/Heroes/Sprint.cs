using Skydrop.Game.Cameras;
using Skydrop.Game.Hits;
using Skydrop.Game.Run;

namespace Skydrop.Game.Heroes;

/// <summary>
/// The sprint: while the sprint button is held the hero runs flat out where the camera looks, trailing fire and
/// streaks, draining the sprint bar and knocking away the cars, motorbikes and people it runs into. An empty bar
/// pauses play with the energy-refill offer. The bar refills slowly by itself.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case", Justification = "The design names both the recorded instance field and its find-first accessor")]
public partial class Sprint : Behaviour
{
    public static Sprint instance { get => Runtime.CurrentServices.Find<Sprint>()!; set => Runtime.CurrentServices.Set(value); }

    public static Sprint Instance
    {
        get
        {
            if (!instance.IsAlive()) instance = FindFirst<Sprint>()!;
            return instance;
        }
    }

    public Rigidbody rigidBody = null!;
    public Animator animator = null!;
    public Transform player = null!;
    /// <summary>Sprint speed, metres per second.</summary>
    public float moveSpeed = 16f;
    /// <summary>Energy drained per physics step of sprinting.</summary>
    public float sprintValue = 0.5f;
    /// <summary>Energy added by each refill step (every 1.5 s).</summary>
    public float sprintMaxValue = 0.01f;
    public float sprintAnimationSpeed = 1.4f;
    public ParticleSystem? fireEffectparticles;
    public Transform particleEffectPosition = null!;
    public GameObject? particleEffect1;
    public GameObject? particleEffect2;
    public float vehicleForce = 6000f;
    public float bikeForce = 900f;
    public float radius = 6f;
    /// <summary>Contact time (accumulated over contacts) after which a knocked vehicle is wrecked.</summary>
    public float destroyTime = 0.1f;
    public float timer;
    /// <summary>The camera's yaw during the sprint; the hero stands up facing it when the sprint ends.</summary>
    public float yRotation;
    public bool checkSprint;
    public bool particleSystem;
    /// <summary>A sprint is running: the player camera uses its sprint distance, level pitch and small sway.</summary>
    public bool checkCameraDistance;

    [NotCloned] CharacterMotor? motor;
    [NotCloned] WaitForSeconds? refillWait;

    public override void Awake()
    {
        if (!instance.IsAlive()) instance = this;
        else if (instance != this) Destroy(gameObject);
    }

    public override void Start()
    {
        rigidBody = GetComponent<Rigidbody>()!;
        animator = GetComponent<Animator>()!;
        player = transform;
        motor = GetComponent<CharacterMotor>();
        // the trail is made with the hero, switched off until the first sprint
        GameObjectsContainer? objects = GameObjectsContainer.Instance;
        if (objects.IsAlive() && objects.prefabsContainer != null && objects.prefabsContainer.specialPower.Count > 5 && particleEffectPosition.IsAlive())
            SprintTrail(objects).SetActive(false);
    }

    public override void OnEnable() => StartCoroutine(Refill());

    IEnumerator Refill()
    {
        refillWait ??= new WaitForSeconds(1.5f);
        while (true)
        {
            yield return refillWait;
            GameUI? hud = GameUI.Instance;
            if (hud != null && hud.sprintBar != null) hud.sprintBar.fillAmount += sprintMaxValue;
        }
    }

    public override void FixedUpdate()
    {
        GameUI hud = GameUI.Instance;
        GameController gc = GameController.Instance;
        Image bar = hud.sprintBar;
        if (bar.fillAmount == 0f) EnergyRefillOffer.Show(gc.FalseCheck);

        if (gc.sprint && bar.fillAmount > 0f)
        {
            if (fireEffectparticles != null) fireEffectparticles.Play();
            yRotation = AimView.Yaw;
            checkCameraDistance = true;
            ParticleEffect();
            bar.fillAmount -= sprintValue;
            SprintCharacter();
            GameControl.highJump = false;
        }
        else if (!gc.sprint)
        {
            // the hero's own trail is kept for the next sprint, switched off (its particles go with it)
            if (particleEffect1.IsAlive()) { if (particleEffect1 == keptTrail) particleEffect1!.SetActive(false); else Destroy(particleEffect1); }
            if (particleEffect2.IsAlive()) Destroy(particleEffect2);
            particleEffect1 = null;
            checkCameraDistance = false;
            animator.speed = 1f;
            if (motor != null) motor.m_AnimSpeedMultiplier = 1f;
            checkSprint = false;
            // the trail dies down with the sprint (the stop clip that would call this has no event here)
            TurnOffParticle();
        }
    }

    /// <summary>The start of a sprint: the camera's higher target, the hero turned with the camera, the trail.</summary>
    public void ParticleEffect()
    {
        if (checkSprint) return;
        GameObjectsContainer objects = GameObjectsContainer.Instance;
        PlayerCamera? pc = objects.mainCamera.GetComponent<PlayerCamera>();
        if (pc != null) pc.targetOffset = new Vector3(pc.targetOffset.x, 3f, pc.targetOffset.z);
        player.rotation = AimView.Rotation;
        particleEffect1 = SprintTrail(objects);
        checkSprint = true;
        particleSystem = true;
    }

    [NotCloned] GameObject? keptTrail;
    [NotCloned] ParticleSystem[] keptTrailSystems = Array.Empty<ParticleSystem>();

    /// <summary>
    /// The trail behind the hero, at the effect point and turned with the world: made as the hero starts (or at
    /// the first sprint) and kept on the hero, switched off between sprints and started afresh (its particles
    /// cleared) at each new one, as a new copy would start; copying the effect at every sprint was garbage.
    /// </summary>
    GameObject SprintTrail(GameObjectsContainer objects)
    {
        if (keptTrail.IsAlive() && keptTrail!.transform.parent == player)
        {
            keptTrail.transform.SetPositionAndRotation(particleEffectPosition.position, Quaternion.identity);
            keptTrail.SetActive(true);
            foreach (ParticleSystem ps in keptTrailSystems)
            {
                ps.Stop(false, clear: true);
                if (ps.playOnAwake) ps.Play(false);
            }
            return keptTrail;
        }
        GameObject trail = Instantiate(objects.prefabsContainer.specialPower[5], particleEffectPosition.position, Quaternion.identity);
        trail.transform.SetParent(player, true);
        keptTrail = trail;
        keptTrailSystems = trail.GetComponentsInChildren<ParticleSystem>(true);
        return trail;
    }

    /// <summary>One step of the run: fast forward along the camera's heading.</summary>
    public void SprintCharacter()
    {
        animator.SetFloat("Forward", 3.5f);
        player.rotation = AimView.Rotation;
        rigidBody.velocity = player.forward * moveSpeed;
        animator.speed = sprintAnimationSpeed;
    }

    /// <summary>End of the fire trail (an animation event).</summary>
    public void TurnOffParticle()
    {
        if (!particleSystem) return;
        fireEffectparticles?.Stop();
        particleSystem = false;
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (!GameController.Instance.sprint) return;
        GameObject other = collision.gameObject;
        float spin;
        string label;
        switch (other.tag)
        {
            case "Vehicle":
                {
                    Rigidbody? body = HitBodies.BodyOf(other);
                    if (body == null) return;
                    body.AddForce(player.forward * vehicleForce, ForceMode.Impulse);
                    spin = 100000f;
                    label = "Car timer :";
                    break;
                }
            case "Bike":
                {
                    Rigidbody? body = HitBodies.BodyOf(other);
                    if (body == null) return;
                    body.AddExplosionForce(bikeForce, player.position, radius, 0.05f, ForceMode.Impulse);
                    spin = 10000f;
                    label = "Bike timer :";
                    break;
                }
            case "Human":
                {
                    AudioPlayer.Play("PlayerKnockDownVoice");
                    HitBodies.BodyOf(other)?.AddExplosionForce(bikeForce, player.position, radius, 0.05f, ForceMode.Impulse);
                    other.GetComponent<Rigidbody>()?.AddExplosionForce(1000f, player.position, 1f, 0.05f, ForceMode.Impulse);
                    Destroy(other, 0.5f);
                    return;
                }
            default:
                return;
        }

        HitBodies.BodyOf(other)?.AddRelativeTorque(other.transform.up * spin, ForceMode.VelocityChange);
        timer += Time.fixedDeltaTime;
        if (timer > destroyTime)
        {
            HitBodies.InParents<IWreckable>(other)?.DestroyVehicles();
            timer = 0f;
            Debug.Log(label + " " + timer.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }
}
