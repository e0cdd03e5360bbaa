using Skydrop.Game.Characters.Mascots;

namespace Skydrop.Game.Characters.Boss;

/// <summary>
/// The boss: a mascot of the death-animation kind whose name and distances are set per object, whose hits take
/// the level's boss hit values, and whose death stops it where it stands.
/// </summary>
public class BossEnemy : MascotBase
{
    /// <summary>Agent speed remembered across a throw.</summary>
    public float enemySpeed;
    /// <summary>Distance at which the boss stops and faces the player; also the agent's stopping distance.</summary>
    public float StoppigDistance;
    /// <summary>Below this the boss walks (speed 2).</summary>
    public float walkingDistance;
    /// <summary>Above this the boss runs (speed 4).</summary>
    public float runningDistance;
    /// <summary>The name written into the label of its HUD bar.</summary>
    public string bossName = "";

    protected override string DisplayName => bossName;
    protected override string HorrorSoundItem => "Aligator";
    protected override bool DeathArgument => false;
    protected override float LaserAmount => CurrentLevel.hitValueForBossLaser;
    protected override float SpecialPowerAmount => CurrentLevel.hitValueForBossSpecialPower;
    protected override Quaternion FireRotation => fireEffectPosition.transform.rotation;
    protected override bool FireRidesFirePoint => true;
    protected override Quaternion LaserRotation => Quaternion.identity;

    protected override void MuckAbout()
    {
        agent.stoppingDistance = StoppigDistance;
        agent.SetDestination(player.transform.position);
        agent.speed = 1f;
        playerDistance = DistanceToPlayer();
        if (playerDistance < StoppigDistance)
        {
            LookAtPlayer();
            enemySpeed = agent.speed;
        }
        else if (playerDistance < walkingDistance)
        {
            agent.speed = 2f;
            enemySpeed = agent.speed;
        }
        else if (playerDistance > runningDistance)
        {
            agent.speed = 4f;
            enemySpeed = agent.speed;
        }
        AnimatorStateInfo state = anim.GetCurrentAnimatorStateInfo(0);
        if (state.IsName("ThrowLaser") || state.IsName("ThrowFire"))
        {
            LookAtPlayer();
            enemySpeed = agent.speed;
            agent.speed = 0f;
        }
    }

    protected override IEnumerator ThroughFire()
    {
        yield return new WaitForSeconds(5f);
        var wait = new WaitForSeconds(5f);
        while (true)
        {
            if (playerDistance < 9f && !anim.GetCurrentAnimatorStateInfo(0).IsName("ZombiePunching")) anim.SetBool("Fire", true);
            yield return wait;
        }
    }

    public override void DecreasesDownHealth()
    {
        base.DecreasesDownHealth();
        anim.SetTrigger("GetHit");
    }

    public override void DecreasesDownHealthWithSpecialPower()
    {
        base.DecreasesDownHealthWithSpecialPower();
        anim.SetTrigger("GetHit");
    }

    /// <summary>While the player's body stays in the trigger volume (every physics step) the boss punches.</summary>
    public override void OnTriggerEnter(Collider other) { }

    public override void OnTriggerStay(Collider other)
    {
        if (IsPlayerBody(other)) anim.SetBool("Punch", true);
    }

    /// <summary>The death: the agent stops, the death animation plays, the boss is gone 5.5 seconds later.</summary>
    public override void DisableRagdoll(bool active)
    {
        agent.enabled = false;
        anim.SetBool("Death", true);
        AudioPlayer.Play(DeathVoice);
        Destroy(gameObject, RemoveAfter);
        Destroy(agent, RemoveAfter);
    }

    void ResetAnimator() => anim.ResetTrigger("GetHit");
}
