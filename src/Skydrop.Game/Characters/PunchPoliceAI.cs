using Skydrop.Game.Run;

namespace Skydrop.Game.Characters;

/// <summary>
/// A fighter: a police officer who boxes the player, or (by flag) a prisoner, jacket man or zombie who does.
/// It wanders until the laser or the beam provokes it (<see cref="check_2"/>), then chases the player for the
/// rest of its life, stops at <see cref="EnemyToPlayerDistance"/> and faces it; while the player stands in its
/// trigger volume it throws punches and kicks, whose animations show the hit boxes.
/// </summary>
public class PunchPoliceAI : WalkerBase
{
    /// <summary>Distance to the player, refreshed while chasing.</summary>
    public float distance;
    public Animator anim = null!;
    public Rigidbody playerRigidbody = null!;
    public GameObject player = null!;
    /// <summary>The chase has begun: no more wandering.</summary>
    public bool check;
    /// <summary>A chase was asked for (by the laser or the beam), kept by the chase.</summary>
    public bool check_2;
    /// <summary>Alive: false once knocked down or run over.</summary>
    public bool check_3;
    public GameObject fireEffectPosition = null!;
    public GameObject particleEffect = null!;
    public GameObject skeletonBody = null!;
    public GameObject rightHandHitBox = null!;
    public GameObject leftHandHitBox = null!;
    public GameObject rightFoot = null!;
    public GameObject leftFoot = null!;
    /// <summary>Switched on by the player's laser when it hits this fighter.</summary>
    public GameObject EnemyBoxCollider = null!;
    public float EnemyToPlayerDistance = 1.4f;
    public Material material = null!;
    public float cuttOffValue;
    public bool zombie;
    public bool prisoner;
    public bool jacketMan;
    /// <summary>Still open to a fatal vehicle hit.</summary>
    public bool _check;

    /// <summary>Agent speed while chasing.</summary>
    public const float ChaseSpeed = 2f;

    public override void Start()
    {
        player = Player!;
        check_3 = true;
        if (skeletonBody.IsAlive()) skeletonBody.SetActive(false);
        anim = StartWalker()!;
        playerRigidbody = GetComponent<Rigidbody>()!;
        _check = true;
    }

    public override void Update()
    {
        if (!AgentReady()) return;
        ChaseThePlayer();
        if (!check) MuckAbout();
        MoveMotor();
    }

    protected override void MuckAbout() => Wander();

    public void ChaseThePlayer()
    {
        if (!check_2 || !check_3) return;
        if (!player.IsAlive()) { player = Player!; if (player == null) return; }
        Vector3 target = player.transform.position;
        if (agent.isActiveAndEnabled) agent.SetDestination(target);
        distance = Vector3.Distance(target, transform.position);
        check = true;
        agent.speed = ChaseSpeed;
        if (distance < EnemyToPlayerDistance)
        {
            agent.isStopped = true;
            transform.LookAt(new Vector3(target.x, transform.position.y, target.z));
        }
        else agent.isStopped = false;
        check_2 = true;
    }

    public override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag("Player") || !check_3) return;
        if (zombie) anim.SetBool("Punch", true);
        else
        {
            anim.SetBool("EnemySubState", true);
            anim.SetInteger("EnemyHit", Random.Range(0, 4));
        }
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        if (zombie) anim.SetBool("Punch", false);
        else
        {
            anim.SetBool("EnemySubState", false);
            anim.SetInteger("EnemyHit", -1);
        }
    }

    public void HitBoxTrue() { Show(rightHandHitBox, true); Show(leftHandHitBox, true); }
    public void HitBoxfalse() { Show(rightHandHitBox, false); Show(leftHandHitBox, false); }
    public void FootHitBoxTrue() { Show(rightFoot, true); Show(leftFoot, true); }
    public void FootHitBoxFalse() { Show(rightFoot, false); Show(leftFoot, false); }

    static void Show(GameObject? o, bool on) { if (o.IsAlive()) o!.SetActive(on); }

    public void GetKick()
    {
        anim.SetBool("GetKick", true);
        agent.enabled = false;
    }

    public void Setkick()
    {
        anim.SetBool("GetKick", false);
        agent.enabled = true;
    }

    public void SpecialEffectPlay() { }

    public override void DisableRagdoll(bool active)
    {
        MarkDown();
        StartFade();
        check_3 = false;
        CountSideTaskKill();
        CountObjective();
        LowerPedestrianCount();
        agent.enabled = false;
        StartCoroutine(Collectables(skeletonBody));
        anim.SetBool(KnockDownBool, true);
        playerRigidbody.isKinematic = true;
        AudioPlayer.Play("PlayerKnockDownVoice");
        // a fighter that goes down mid-swing takes its fists and feet with it
        HitBoxfalse();
        FootHitBoxFalse();
    }

    void CountObjective()
    {
        GameStateHandler? s = RunState;
        if (s == null) return;
        if (zombie) { s.zombies--; ShowObjective(-3); }
        else if (prisoner)
        {
            Debug.Log("I killed prisoner");
            s.prisoner--;
            ShowObjective(0);
        }
        else if (jacketMan) { s.jacketMan--; ShowObjective(-1); }
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (!IsFatalVehicleHit(collision, bikesToo: true)) return;
        check_3 = false;
        if (!_check) return;
        MarkDown();
        CountSideTaskKill();
        CountObjective();
        LowerPedestrianCount();
        anim.SetBool(KnockDownBool, true);
        StartCoroutine(Collectables(skeletonBody));
        _check = false;
        HitBoxfalse();
        FootHitBoxFalse();
    }
}
