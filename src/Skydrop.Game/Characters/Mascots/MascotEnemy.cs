namespace Skydrop.Game.Characters.Mascots;

/// <summary>A horror mascot: a <see cref="MascotBase"/> with its own laser and special-power amounts.</summary>
public abstract class MascotEnemy : MascotBase
{
    /// <summary>Bar fill taken by one laser hit (members that use their own amounts).</summary>
    public float enemyHealth = 1f;
    /// <summary>Bar fill taken by one special-power hit (same members).</summary>
    public float enemyhealthSpecialPower;

    protected override float LaserAmount => enemyHealth;
    protected override float SpecialPowerAmount => enemyhealthSpecialPower;
}

/// <summary>
/// The mascots that fall as rag dolls (the Beasty Aligator and the Tipsy Fox): they run at a base speed, faster
/// when far, never turn to face the player themselves, and throw fire and a laser on a fixed rhythm.
/// </summary>
public abstract class RagdollMascot : MascotEnemy
{
    protected abstract float BaseSpeed { get; }
    protected abstract float FarSpeed { get; }

    protected override bool DeathArgument => true;

    protected override void MuckAbout()
    {
        agent.SetDestination(player.transform.position);
        agent.speed = BaseSpeed;
        playerDistance = DistanceToPlayer();
        if (playerDistance < 2f) agent.speed = 0f;
        if (playerDistance > 15f) agent.speed = FarSpeed;
    }

    protected override IEnumerator ThroughFire()
    {
        yield return new WaitForSeconds(12.5f);
        while (true)
        {
            anim.SetBool("Fire", true);
            yield return new WaitForSeconds(15.5f);
            anim.SetBool("Laser", true);
            yield return new WaitForSeconds(12.5f);
        }
    }

    /// <summary>The death step: the body goes limp under <see cref="WalkerBase.playerRoot"/> and is gone 5.5 seconds later.</summary>
    public override void DisableRagdoll(bool active)
    {
        CapsuleCollider? root = GetComponent<CapsuleCollider>();
        if (root != null) root.isTrigger = true;
        anim.enabled = false;
        // the limbs' bodies are made the first time a walker goes limp
        HumanoidRig? rig = GetComponent<HumanoidRig>();
        if (rig != null)
        {
            WalkerRagdoll.Ensure(rig);
            if (active) rig.SetRagdoll(true);
        }
        foreach (Rigidbody rb in playerRoot.GetComponentsInChildren<Rigidbody>()) rb.isKinematic = !active;
        foreach (Collider c in playerRoot.GetComponentsInChildren<Collider>())
        {
            c.enabled = active;
            Debug.LogDebug(c);
        }
        Destroy(gameObject, RemoveAfter);
        Destroy(agent, RemoveAfter);
        SpecialEffectPlay();
        AudioPlayer.Play(DeathVoice);
    }
}

/// <summary>
/// The mascots that play a death animation (the Creepy Doll, the Died Bunny, the Horror Jocker and the Fighter
/// Robot): they walk near, run far, stand and face the player close by and while throwing, throw fire only
/// when the player is within range, and flinch at every hit.
/// </summary>
public abstract class DeathAnimationMascot : MascotEnemy
{
    /// <summary>Agent speed remembered across a throw.</summary>
    public float enemySpeed;

    protected abstract float ThrowRange { get; }

    protected override bool DeathArgument => false;
    protected override bool FireRidesFirePoint => true;

    protected override void MuckAbout()
    {
        agent.SetDestination(player.transform.position);
        agent.speed = 1f;
        playerDistance = DistanceToPlayer();
        if (playerDistance < 2f)
        {
            LookAtPlayer();
            agent.speed = 0f;
            enemySpeed = agent.speed;
        }
        else if (playerDistance < 15f)
        {
            agent.speed = 2f;
            enemySpeed = agent.speed;
        }
        else if (playerDistance > 15f)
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
        else agent.speed = enemySpeed;
    }

    protected override IEnumerator ThroughFire()
    {
        yield return new WaitForSeconds(5f);
        var wait = new WaitForSeconds(5f);
        while (true)
        {
            if (playerDistance < ThrowRange) anim.SetBool("Fire", true);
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

    /// <summary>The death step: the death animation, the capsule laid along the body, gone 5.5 seconds later.</summary>
    public override void DisableRagdoll(bool active)
    {
        anim.SetBool("Death", true);
        MascotDeath.LayCapsuleDown(GetComponent<CapsuleCollider>());
        AudioPlayer.Play(DeathVoice);
        Destroy(gameObject, RemoveAfter);
        Destroy(agent, RemoveAfter);
    }
}

/// <summary>Pieces of the death steps shared with the boss.</summary>
public static class MascotDeath
{
    /// <summary>
    /// Turns the root capsule's axis to Z, so it lies along the body's length, and lowers it onto the ground
    /// behind the feet, where the falling body comes to rest (left at standing height it would hold the figure
    /// half sunk in the floor once it settled).
    /// </summary>
    public static void LayCapsuleDown(CapsuleCollider? capsule)
    {
        if (capsule == null) return;
        capsule.direction = 2;
        capsule.center = new Vector3(0f, capsule.radius, -capsule.height * 0.4f);
    }
}
