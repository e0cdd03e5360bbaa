using Skydrop.Game.Run;

namespace Skydrop.Game.Characters;

/// <summary>
/// A gunman: a police officer or rock star with a rifle. It wanders until the laser provokes it
/// (<see cref="WalkerBase.findTarget"/>), then hunts the player: beyond 8 m it runs after it with the rifle
/// carried, within 8 m it stops, raises the rifle and fires; each shot (an animation event) casts a ray at the
/// player and, when the ray meets the player, fires a physical <see cref="Bullet"/> with a muzzle flash.
/// </summary>
public class RifleShooting : WalkerBase
{
    /// <summary>Pose of the rifle while walking and while shooting.</summary>
    public Transform resetPosition = null!;
    public Transform updateGun = null!;
    /// <summary>From the gunman to the player at the last shot (not normalised).</summary>
    public Vector3 direction;
    /// <summary>The rifle is in its walking pose.</summary>
    public bool check_1;
    /// <summary>The rifle is in its shooting pose.</summary>
    public bool check_2;
    public Animator anim = null!;
    public GameObject fireEffectPosition = null!;
    public GameObject particleEffect = null!;
    public GameObject skeletonBody = null!;
    public GameObject player = null!;
    public GameObject gunTip = null!;
    public GameObject Ak47 = null!;
    public float distance;
    public float rayMaxDistance = 60f;
    public RaycastHit hit;
    public GameObject bullet = null!;
    public Rigidbody bulletAddForce = null!;
    public Rigidbody playerRigidbody = null!;
    public float bulletForce = 0.25f;
    public List<GameObject> objectPooling = new();
    public ParticleSystem muzzleFire = null!;
    public bool police;
    public bool rockStar;
    /// <summary>Still open to a fatal vehicle hit.</summary>
    public bool _check;

    /// <summary>Closer than this the gunman stops and shoots.</summary>
    public const float ShootingDistance = 8f;
    public const float HuntSpeed = 3f;

    public override void Start()
    {
        if (skeletonBody.IsAlive()) skeletonBody.SetActive(false);
        check_1 = true;
        player = Player!;
        anim = StartWalker()!;
        playerRigidbody = GetComponent<Rigidbody>()!;
        _check = true;
    }

    public override void Update()
    {
        if (!player.IsAlive()) player = Player!;
        if (player.IsAlive()) distance = Vector3.Distance(player.transform.position, transform.position);
        DriveWalker();
    }

    protected override void MuckAbout()
    {
        if (!findTarget || !player.IsAlive()) { Wander(); return; }
        Vector3 target = player.transform.position;
        agent.SetDestination(target);
        transform.LookAt(new Vector3(target.x, transform.position.y, target.z));
        if (distance < ShootingDistance)
        {
            agent.speed = 0f;
            SetLayers(0f, 0f);
            if (check_1)
            {
                Pose(updateGun);
                check_1 = false;
                check_2 = true;
            }
            anim.SetBool("RifleShooting", true);
        }
        else
        {
            if (check_2)
            {
                Pose(resetPosition);
                check_1 = true;
                check_2 = false;
            }
            agent.speed = HuntSpeed;
            SetLayers(1f, 0f);
            anim.SetBool("RifleShooting", false);
        }
    }

    void SetLayers(float one, float two)
    {
        if (anim.layerCount > 1) anim.SetLayerWeight(1, one);
        if (anim.layerCount > 2) anim.SetLayerWeight(2, two);
    }

    void Pose(Transform? to)
    {
        if (to == null || !Ak47.IsAlive()) return;
        Ak47.transform.SetPositionAndRotation(to.position, to.rotation);
    }

    /// <summary>An animation event of the shooting clip: one shot at the player, if the aim ray reaches it.</summary>
    void Shoot()
    {
        if (!player.IsAlive() || !gunTip.IsAlive()) return;
        direction = player.transform.position - transform.position;
        if (!Physics.Raycast(gunTip.transform.position, direction, out hit, rayMaxDistance, Physics.AllLayers, QueryTriggerInteraction.Ignore)) return;
        if (!hit.collider!.CompareTag("Player")) return;
        if (muzzleFire != null) muzzleFire.Play();
        AudioPlayer.Play("GunShot");
        GameObject shot = Instantiate(bullet, gunTip.transform.position, gunTip.transform.rotation);
        shot.SetActive(true);
        bulletAddForce = shot.GetComponent<Rigidbody>()!;
        bulletAddForce.AddForce(bulletForce * direction, ForceMode.Impulse);
    }

    public void GetKick()
    {
        Debug.Log("gun man killed");
        anim.SetBool("GetKick", true);
        if (agent.isActiveAndEnabled) agent.SetDestination(Vector3.zero);
        SetLayers(0f, 0f);
    }

    public void Setkick()
    {
        anim.SetBool("GetKick", false);
        agent.enabled = true;
        SetLayers(1f, 1f);
    }

    public void SpecialEffectPlay() { }

    /// <summary>An animation event: the body back under the animator, the limbs' bodies still.</summary>
    void OffRaggDoll()
    {
        playerRigidbody.isKinematic = false;
        anim.enabled = true;
        if (playerRoot == null) return;
        foreach (Rigidbody rb in playerRoot.GetComponentsInChildren<Rigidbody>(true)) rb.isKinematic = true;
        foreach (Collider c in playerRoot.GetComponentsInChildren<Collider>(true)) c.enabled = false;
    }

    public override void DisableRagdoll(bool active)
    {
        MarkDown();
        StartFade();
        LowerPedestrianCount();
        CountSideTaskKill();
        CountObjective();
        StartCoroutine(GunmanCollectables());
        agent.enabled = false;
        Debug.Log("Disable Raggdoll");
        SetLayers(0f, 0f);
        anim.SetBool(KnockDownBool, true);
        playerRigidbody.isKinematic = true;
        AudioPlayer.Play("PlayerKnockDownVoice");
    }

    void CountObjective()
    {
        GameStateHandler? s = RunState;
        if (s == null) return;
        if (police) { s.policeWithGun--; ShowObjective(1); }
        else if (rockStar) { s.rockstar--; ShowObjective(-2); }
    }

    IEnumerator GunmanCollectables()
    {
        IEnumerator drop = Collectables(skeletonBody);
        while (drop.MoveNext()) yield return drop.Current;
        Destroy(this);
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (!_check || !IsFatalVehicleHit(collision, bikesToo: true)) return;
        MarkDown();
        LowerPedestrianCount();
        CountSideTaskKill();
        CountObjective();
        anim.SetBool(KnockDownBool, true);
        StartCoroutine(GunmanCollectables());
        _check = false;
    }
}
