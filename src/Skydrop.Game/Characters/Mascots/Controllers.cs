using Skydrop.Game.Run;

namespace Skydrop.Game.Characters.Mascots;

/// <summary>The "Beasty Aligator": a rag-doll mascot that runs at speed 5, 10 when far.</summary>
public class AligatorController : RagdollMascot
{
    public const string Name = "Beasty Aligator";
    protected override string DisplayName => Name;
    protected override string HorrorSoundItem => "Aligator";
    protected override float BaseSpeed => 5f;
    protected override float FarSpeed => 10f;
    protected override string LaserLogLine => "Laser is firring";
}

/// <summary>The "Tipsy Fox": a rag-doll mascot that walks at speed 1, 2 when far.</summary>
public class FoxyController : RagdollMascot
{
    public const string Name = "Tipsy Fox";
    protected override string DisplayName => Name;
    protected override string HorrorSoundItem => "TipsyFox";
    protected override float BaseSpeed => 1f;
    protected override float FarSpeed => 2f;
    protected override Quaternion LaserRotation => fireEffectPosition.transform.rotation;

    /// <summary>The aura rises from the fire point itself and rides with the fox.</summary>
    public override void SpecialEffectPlay()
    {
        particleEffect = Instantiate(Assets.specialPower[11], fireEffectPosition.transform.position, Quaternion.identity);
        particleEffect.transform.SetParent(transform, true);
    }
}

/// <summary>The "Creepy Doll": takes the level's hit values, throws fire within 7 units.</summary>
public class CreepyDollController : DeathAnimationMascot
{
    public const string Name = "Creepy Doll";
    protected override string DisplayName => Name;
    protected override string HorrorSoundItem => "CreepyDoll";
    protected override float ThrowRange => 7f;
    protected override float LaserAmount => CurrentLevel.hitValueForBossLaser;
    protected override float SpecialPowerAmount => CurrentLevel.hitValueForBossSpecialPower;
    protected override Quaternion FireRotation => fireEffectPosition.transform.rotation;
    protected override Quaternion LaserRotation => Quaternion.identity;

    void ResetAnimator() => anim.ResetTrigger("GetHit");
}

/// <summary>The "Died Bunny": throws fire within 9 units.</summary>
public class DiedBunnyController : DeathAnimationMascot
{
    public const string Name = "Died Bunny";
    protected override string DisplayName => Name;
    protected override string HorrorSoundItem => "DiedBunny";
    protected override float ThrowRange => 9f;
    protected override Quaternion LaserRotation => fireEffectPosition.transform.rotation;

    void ResetAnimator() => anim.ResetTrigger("GetHit");
}

/// <summary>The "Horror Jocker": throws fire within 9 units; dies at once if it starts while the first bar is empty.</summary>
public class JockerController : DeathAnimationMascot
{
    public const string Name = "Horror Jocker";
    protected override string DisplayName => Name;
    protected override string HorrorSoundItem => "HorrorJocker";
    protected override float ThrowRange => 9f;
    protected override Quaternion LaserRotation => fireEffectPosition.transform.rotation;

    protected override void BeforeClaim()
    {
        Image first = UiObjectsContainer.Instance.enemyHealthBar.transform.GetChild(0).GetComponent<Image>()!;
        if (first.fillAmount == 0f) DisableRagdoll(false);
    }
}

/// <summary>The "Fighter Robot": throws fire within 9 units; its laser has no rotation of its own.</summary>
public class RobotController : DeathAnimationMascot
{
    public const string Name = "Fighter Robot";
    protected override string DisplayName => Name;
    // the same item as the Tipsy Fox's
    protected override string HorrorSoundItem => "TipsyFox";
    protected override float ThrowRange => 9f;
    protected override Quaternion LaserRotation => Quaternion.identity;
}
