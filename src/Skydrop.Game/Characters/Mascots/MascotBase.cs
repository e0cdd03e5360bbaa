using Skydrop.Game.Effects;
using Skydrop.Game.Hits;
using Skydrop.Game.Run;

namespace Skydrop.Game.Characters.Mascots;

/// <summary>
/// What the six horror mascots and the boss share: they always know where the player is and walk after it,
/// punch within reach of their trigger volume, throw fire and a laser through their animation controller,
/// claim one of the HUD's two enemy bars (its fill is their health), play their horror sound once, and die when
/// that bar is empty, lowering the level's count of enemies still to kill.
/// </summary>
public abstract class MascotBase : WalkerBase, IHealthTarget
{
    public const string DeathVoice = "BossEnemyKnockDownVoice";
    /// <summary>Seconds from the death step to the object's removal.</summary>
    public const float RemoveAfter = 5.5f;

    public Animator anim = null!;
    /// <summary>Where fire and laser effects are spawned.</summary>
    public GameObject fireEffectPosition = null!;
    /// <summary>Where the extra particle effect is spawned.</summary>
    public GameObject particleEffectPosition = null!;
    /// <summary>The effect object spawned last.</summary>
    public GameObject particleEffect = null!;
    /// <summary>The death by an empty bar has not happened yet.</summary>
    public bool check = true;
    /// <summary>This mascot uses the second HUD enemy bar.</summary>
    public bool EnemyHealthBarcheck1;
    /// <summary>This mascot uses the first HUD enemy bar (set, not read).</summary>
    public bool EnemyHealthBarcheck2;

    [NotCloned] GameObject? barObject;
    [NotCloned] Image? barImage;

    /// <summary>The name written into the claimed bar's label.</summary>
    protected abstract string DisplayName { get; }
    /// <summary>The sound item played once, 7.5 seconds after start-up.</summary>
    protected abstract string HorrorSoundItem { get; }
    /// <summary>What the per-frame check passes to the death step.</summary>
    protected abstract bool DeathArgument { get; }
    /// <summary>Bar fill taken by one laser or beam hit.</summary>
    protected abstract float LaserAmount { get; }
    /// <summary>Bar fill taken by one special-power hit.</summary>
    protected abstract float SpecialPowerAmount { get; }

    protected abstract IEnumerator ThroughFire();

    /// <summary>The one step before a bar is claimed (the Horror Jocker's check).</summary>
    protected virtual void BeforeClaim() { }

    // ---- start-up and every frame ----

    public override void Start()
    {
        player = GameObjectsContainer.Instance.playerGameObject;
        anim = StartWalker()!;
        StartCoroutine(ThroughFire());
        BeforeClaim();
        ClaimBar();
        StartCoroutine(HorrorSound());
    }

    /// <summary>The player, taken from the scene's objects at start-up.</summary>
    public GameObject player = null!;
    /// <summary>Distance to the player, refreshed by the steering.</summary>
    public float playerDistance;
    /// <summary>Fist hit box, shown only during a punch.</summary>
    public GameObject rightHandHitBox = null!;

    void ClaimBar()
    {
        UiObjectsContainer ui = UiObjectsContainer.Instance;
        if (ui.enemyHealthBar.activeInHierarchy)
        {
            ui.enemyHealthBar1.SetActive(true);
            ui.enemyName1.text = DisplayName;
            EnemyHealthBarcheck1 = true;
        }
        else
        {
            ui.enemyHealthBar.SetActive(true);
            ui.enemyName.text = DisplayName;
            EnemyHealthBarcheck2 = true;
        }
    }

    /// <summary>The fill image of the bar this mascot claimed: its health.</summary>
    public Image HealthBar
    {
        get
        {
            UiObjectsContainer ui = UiObjectsContainer.Instance;
            GameObject bar = EnemyHealthBarcheck1 ? ui.enemyHealthBar1 : ui.enemyHealthBar;
            if (bar != barObject || !barImage.IsAlive())
            {
                barObject = bar;
                barImage = bar.transform.GetChild(0).GetComponent<Image>()!;
            }
            return barImage!;
        }
    }

    public override void Update()
    {
        if (HealthBar.fillAmount == 0f && check)
        {
            DisableRagdoll(DeathArgument);
            GameStateHandler.Instance.enemiesToKillRemaining--;
            check = false;
        }
        DriveWalker();
    }

    IEnumerator HorrorSound()
    {
        yield return new WaitForSeconds(7.5f);
        AudioPlayer.Play(HorrorSoundItem);
    }

    /// <summary>Turns the body to face the player on the ground plane.</summary>
    protected void LookAtPlayer()
    {
        Vector3 p = player.transform.position;
        p.y = transform.position.y;
        if ((p - transform.position).sqrMagnitude > 1e-6f) transform.LookAt(p);
    }

    protected float DistanceToPlayer() => Vector3.Distance(player.transform.position, transform.position);

    // ---- hits ----

    public virtual void DecreasesDownHealth() => HealthBar.fillAmount -= LaserAmount;

    public virtual void DecreasesDownHealthWithSpecialPower() => HealthBar.fillAmount -= SpecialPowerAmount;

    // ---- close combat ----

    /// <summary>The player's own body collider (its trigger volumes do not count).</summary>
    protected static bool IsPlayerBody(Collider other) => !other.isTrigger && other.CompareTag("Player");

    public override void OnTriggerEnter(Collider other)
    {
        if (IsPlayerBody(other)) anim.SetBool("Punch", true);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (IsPlayerBody(other)) anim.SetBool("Punch", false);
    }

    public override void OnCollisionEnter(Collision collision)
    {
        // a fast car is fatal, but it is no kill the level counts
        if (IsFatalVehicleHit(collision, bikesToo: false)) DisableRagdoll(DeathArgument);
    }

    // ---- animation events ----

    public void HitBoxTrue() => rightHandHitBox.SetActive(true);
    public void HitBoxfalse() => rightHandHitBox.SetActive(false);
    public void PunchSound() => AudioPlayer.Play("BulletHit");
    public void FireLoop() => AudioPlayer.Play("FireLoop");

    protected static PrefabsContainer Assets => GameObjectsContainer.Instance.prefabsContainer;

    /// <summary>Rotation of the thrown fire: the mascot's unless the member says the fire point's.</summary>
    protected virtual Quaternion FireRotation => transform.rotation;
    /// <summary>The fire rides the fire point (a child of it at scale 1) instead of staying where it was thrown.</summary>
    protected virtual bool FireRidesFirePoint => false;
    /// <summary>Rotation of the thrown laser: the mascot's, the fire point's, or none (identity).</summary>
    protected virtual Quaternion LaserRotation => transform.rotation;
    protected virtual string LaserLogLine => "Laser Effect";

    public void PlayFireEffect()
    {
        AudioPlayer.Play("FireLoop");
        Transform at = fireEffectPosition.transform;
        particleEffect = Instantiate(Assets.enemySpecialPower[0], at.position, FireRotation);
        if (FireRidesFirePoint)
        {
            particleEffect.transform.SetParent(at, true);
            particleEffect.transform.localScale = Vector3.one;
        }
    }

    public void PlayLaserEffect()
    {
        AudioPlayer.Play("FireLoop");
        Instantiate(Assets.enemySpecialPower[1], fireEffectPosition.transform.position, LaserRotation);
        Debug.Log(LaserLogLine);
    }

    public virtual void SpecialEffectPlay()
    {
        particleEffect = Instantiate(Assets.specialPower[11], fireEffectPosition.transform.position + new Vector3(0f, 4f, 0f), Quaternion.identity);
        Expire(particleEffect);
    }

    public void PlayParticleEffect()
    {
        Debug.Log("particleEffect");
        // at the point with the template's own rotation, then made a child of the point
        GameObject copy = Instantiate(Assets.specialPower[15]);
        Transform at = particleEffectPosition.transform;
        copy.transform.position = at.position;
        copy.transform.SetParent(at, true);
        particleEffect = copy;
    }

    /// <summary>
    /// An aura left in the world by a mascot that is gone would burn there for good: it goes a little after its
    /// mascot does.
    /// </summary>
    protected static void Expire(GameObject effect)
    {
        if (effect.GetComponent<EffectLifetime>() == null) effect.AddComponent<EffectLifetime>().seconds = RemoveAfter + 0.5f;
    }

    /// <summary>The level controller of the running level (the source of the level's hit values).</summary>
    protected static LevelController CurrentLevel => GameObjectsContainer.Instance.currentLevelController_Script;
}
