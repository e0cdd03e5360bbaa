using Skydrop.Game.Run;

namespace Skydrop.Game.Characters;

/// <summary>
/// A civilian: a passer-by, or a jacket man, prisoner or rock star that missions count. It wanders between
/// random walkway points, runs from the player for good once the laser has touched it (<see cref="runAway"/>),
/// and is knocked down by kicks, powers, the laser and fast vehicles; a knocked-down civilian counts toward
/// its objective, fades, leaves its skeleton behind and drops two collectables four seconds later.
/// </summary>
public class AICharacterControl : WalkerBase
{
    public GameObject fireEffectPosition = null!;
    public GameObject skeletonBody = null!;
    public GameObject particleEffect = null!;
    public Animator animator = null!;
    public Rigidbody playerRigidbody = null!;
    public Vector3 playerPosition;
    /// <summary>Set by the player's laser: the civilian flees for the rest of its life.</summary>
    public bool runAway;
    public CapsuleCollider playerCollider = null!;
    public Collider[] raggDollColliders = Array.Empty<Collider>();
    public Rigidbody[] raggDollRigidBodies = Array.Empty<Rigidbody>();
    public bool jacketMan;
    public bool prisoner;
    public bool rockStar;
    /// <summary>Still open to a fatal vehicle hit.</summary>
    public bool _check;

    /// <summary>Agent speed while fleeing.</summary>
    public const float FleeSpeed = 4f;

    public override void Start()
    {
        animator = StartWalker()!;
        if (!partsGathered) GatherRagdollParts();
        playerCollider = GetComponent<CapsuleCollider>()!;
        playerRigidbody = GetComponent<Rigidbody>()!;
        RaggDollModeOff();
        if (skeletonBody.IsAlive()) skeletonBody.SetActive(false);
        _check = true;
    }

    [NotCloned] bool partsGathered;

    void GatherRagdollParts()
    {
        raggDollColliders = GetComponentsInChildren<Collider>(true);
        raggDollRigidBodies = GetComponentsInChildren<Rigidbody>(true);
    }

    /// <summary>
    /// Gathers the rag doll's parts now, for a copy kept by the traffic ahead of play, so its Start does not
    /// when it is first taken (the copy is not changed in between).
    /// </summary>
    public void PrepareKept()
    {
        GatherRagdollParts();
        partsGathered = true;
    }

    public override void Update() => DriveWalker();

    protected override void MuckAbout()
    {
        if (runAway)
        {
            GameObject? player = Player;
            if (player != null) playerPosition = player.transform.position;
            agent.speed = FleeSpeed;
            // the difference itself, taken as a point: away from the player, roughly
            agent.SetDestination(transform.position - playerPosition);
        }
        else Wander();
    }

    void RaggDollModeOff()
    {
        for (int i = 0; i < raggDollColliders.Length; i++)
            if (raggDollColliders[i] != playerCollider && !raggDollColliders[i].isTrigger) raggDollColliders[i].enabled = false;
        for (int i = 0; i < raggDollRigidBodies.Length; i++)
            if (raggDollRigidBodies[i] != playerRigidbody) raggDollRigidBodies[i].isKinematic = true;
        if (animator != null) animator.enabled = true;
        if (playerCollider != null) playerCollider.enabled = true;
        if (playerRigidbody != null) playerRigidbody.isKinematic = false;
    }

    /// <summary>Hands the body to the rag doll: limbs to physics, the root capsule off and its body kinematic.</summary>
    public void RaggDollModeOn()
    {
        HumanoidRig? rig = GetComponent<HumanoidRig>();
        if (rig != null)
        {
            WalkerRagdoll.Ensure(rig);
            raggDollColliders = GetComponentsInChildren<Collider>(true);
            raggDollRigidBodies = GetComponentsInChildren<Rigidbody>(true);
            rig.SetRagdoll(true);
        }
        if (animator != null) animator.enabled = false;
        for (int i = 0; i < raggDollColliders.Length; i++) if (!raggDollColliders[i].isTrigger) raggDollColliders[i].enabled = true;
        for (int i = 0; i < raggDollRigidBodies.Length; i++) raggDollRigidBodies[i].isKinematic = false;
        if (playerCollider != null) playerCollider.enabled = false;
        if (playerRigidbody != null) playerRigidbody.isKinematic = true;
    }

    public void GetKick()
    {
        animator.SetBool("GetKick", true);
        agent.enabled = false;
    }

    public void Setkick()
    {
        animator.SetBool("GetKick", false);
        agent.enabled = true;
    }

    public void SpecialEffectPlay() { }

    public override void DisableRagdoll(bool active)
    {
        MarkDown();
        StartFade();
        LowerPedestrianCount();
        CountSideTaskKill();
        CountObjective(logPrisoner: false);
        StartCoroutine(Collectables(skeletonBody));
        Debug.Log("Disable Raggdoll");
        agent.enabled = false;
        animator.SetBool(KnockDownBool, true);
        playerRigidbody.isKinematic = true;
        AudioPlayer.Play("PlayerKnockDownVoice");
    }

    void CountObjective(bool logPrisoner)
    {
        GameStateHandler? s = RunState;
        if (s == null) return;
        if (jacketMan) { s.jacketMan--; ShowObjective(-1); }
        else if (prisoner)
        {
            if (logPrisoner) Debug.Log("I killed prisoner");
            s.prisoner--;
            ShowObjective(0);
        }
        else if (rockStar) { s.rockstar--; ShowObjective(-2); }
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (!_check || !IsFatalVehicleHit(collision, bikesToo: true)) return;
        LowerPedestrianCount();
        CountSideTaskKill();
        CountObjective(logPrisoner: true);
        MarkDown();
        animator.SetBool(KnockDownBool, true);
        StartCoroutine(Collectables(skeletonBody));
        _check = false;
    }
}
