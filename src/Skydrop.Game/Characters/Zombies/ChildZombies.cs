using Skydrop.Game.Hits;
using Skydrop.Game.Run;

namespace Skydrop.Game.Characters.Zombies;

/// <summary>
/// A child zombie: walks after the player on the navigation mesh, punches it at close range, carries its own
/// floating health bar (the bar's fill is its health) and dies when the bar is empty, lowering the level's
/// count of enemies still to kill once. Its drive runs in the physics step.
/// </summary>
public class ChildZombies : WalkerBase, IHealthTarget
{
    public Animator anim = null!;
    /// <summary>The zombie's own bar; its fill (0 to 1) is the health.</summary>
    public Image healthbar = null!;
    public float playerDistance;
    public GameObject player = null!;
    /// <summary>The fist's hit box, shown only while a punch lands.</summary>
    public GameObject rightHandHitBox = null!;
    public float StoppigDistance = 1.1f;
    /// <summary>The death has not been counted yet.</summary>
    public bool _check;
    public float zombieSpeed = 1.6f;

    public override void OnEnable() => _check = true;

    public override void Start()
    {
        player = GameObjectsContainer.Instance.playerGameObject;
        anim = StartWalker()!;
        agent.stoppingDistance = StoppigDistance;
    }

    public override void FixedUpdate()
    {
        if (healthbar.fillAmount == 0f) DisableRagdoll(true);
        if (!AgentReady()) return;
        MuckAbout();
        if (playerDistance > agent.stoppingDistance) character.Move(agent.desiredVelocity * 0.5f, false, false);
        else character.Move(Vector3.zero, false, false);
    }

    protected override void MuckAbout()
    {
        Vector3 target = player.transform.position;
        playerDistance = Vector3.Distance(target, transform.position);
        agent.SetDestination(target);
        agent.speed = zombieSpeed;
        agent.isStopped = anim.GetCurrentAnimatorStateInfo(0).IsName(ZombieClips.Punching);
        if (playerDistance < StoppigDistance)
        {
            // face the player without tipping over when it stands higher or lower
            Vector3 level = new(target.x, transform.position.y, target.z);
            if ((level - transform.position).sqrMagnitude > 1e-6f) transform.LookAt(level);
        }
    }

    public void DecreasesDownHealth() => Hit(GameObjectsContainer.Instance.currentLevelController_Script.hitValueForChildZombieLaser);

    public void DecreasesDownHealthWithSpecialPower() => Hit(GameObjectsContainer.Instance.currentLevelController_Script.hitValueForChildZombieSpecialPower);

    void Hit(float amount)
    {
        anim.SetTrigger("GetHit");
        healthbar.fillAmount -= amount;
        if (healthbar.fillAmount <= 0.5f) healthbar.color = new Color(1f, 1f, 1f, 1f);
    }

    public override void OnTriggerStay(Collider other)
    {
        if (other.CompareTag("Player")) anim.SetBool("Punch", true);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("Player")) anim.SetBool("Punch", false);
    }

    /// <summary>The death: agent off, the fall, the count (first time only), the voice, gone after 5.5 seconds.</summary>
    public override void DisableRagdoll(bool active)
    {
        agent.enabled = false;
        anim.SetBool("Death", true);
        if (_check)
        {
            GameStateHandler.Instance.enemiesToKillRemaining--;
            _check = false;
        }
        // a fallen zombie's fist hurts nobody
        rightHandHitBox.SetActive(false);
        // the death step repeats while the bar stays empty; the voice is not restarted over itself
        if (!AudioPlayer.IsPlaying("BossEnemyKnockDownVoice")) AudioPlayer.Play("BossEnemyKnockDownVoice");
        Destroy(gameObject, 5.5f);
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (IsFatalVehicleHit(collision, bikesToo: false)) DisableRagdoll(true);
    }

    public void HitBoxTrue() => rightHandHitBox.SetActive(true);
    public void HitBoxfalse() => rightHandHitBox.SetActive(false);
    public void FireLoop() => AudioPlayer.Play("FireLoop");
    public void PunchSound() => AudioPlayer.Play("BulletHit");
    void ResetAnimator() => anim.ResetTrigger("GetHit");
}
