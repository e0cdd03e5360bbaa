using Skydrop.Game.Tests.Player;
using Xunit;
using static Skydrop.Game.Tests.Player.AbilityFixture;
using static Skydrop.Game.Tests.Run.GameplayFixture;

namespace Skydrop.Game.Tests.PlayThrough;

/// <summary>
/// The hero fights back while an enemy's fist keeps landing on him (a zombie punches about once a second, faster
/// than a kick reaches its strike): kicks still land, a flinch gives way to a power, and a kick cut short puts
/// its foot away.
/// </summary>
public sealed class HeroUnderBlowsTests : IDisposable
{
    readonly AbilityFixture a = new();
    public void Dispose() => a.Dispose();
    HeadlessHost Host => a.Host;

    /// <summary>A fist on the hero, shown for a moment every few tenths of a second, as an enemy's punch clip shows it.</summary>
    sealed class Puncher : Behaviour
    {
        public GameObject fist = null!;
        public float every = 0.8f, t;
        public override void Update()
        {
            t += Time.deltaTime;
            fist.transform.position = Hero.transform.position + Vector3.up;
            fist.SetActive(t % every < 0.2f);
        }
    }

    Puncher Punches(float every)
    {
        var fist = new GameObject("Fist") { tag = "EnemyBoxing" };
        fist.AddComponent<SphereCollider>().isTrigger = true;
        var p = new GameObject("Puncher").AddComponent<Puncher>();
        p.fist = fist;
        p.every = every;
        return p;
    }

    static bool In(string state) => Anim.GetCurrentAnimatorStateInfo(0).IsName(state);

    [Fact]
    public void Kicks_land_while_the_blows_keep_coming_and_the_blows_still_hurt()
    {
        a.Landed();
        TestTarget zombie = Target("ChildZombie", Ahead(0.8f));
        Host.RunSeconds(0.3f);
        Punches(0.8f);
        Host.Input.Press(KeyCode.F);
        Host.RunSeconds(4.5f);
        Host.Input.Release(KeyCode.F);
        Host.RunSeconds(0.5f);
        // a kick a second: four or so land, each one hit of the foot's switch-on
        Assert.True(zombie.powerHits >= 3, $"{zombie.powerHits} kicks landed in 4.5 s of punches");
        Assert.True(HudUi.healthBar.fillAmount < 0.97f);
    }

    [Fact]
    public void A_power_pressed_in_a_flinch_plays_and_a_cut_short_kick_leaves_no_foot_out()
    {
        a.Landed();
        Puncher p = Punches(0.5f);
        Assert.True(Host.RunUntil(() => In(HeroAbilityStates.Hit), 2f));
        Host.Input.Tap(KeyCode.Alpha5);
        Assert.True(Host.RunUntil(() => In(HeroAbilityStates.PowerState(5)), 0.5f), "the power waited for the blows to stop");
        Component.Destroy(p.gameObject);
        Component.Destroy(p.fist);
        Assert.True(Host.RunUntil(() => In(LocomotionController.Grounded), 3f));

        // a kick cut by a power in the middle of its strike
        Host.Input.Press(KeyCode.F);
        GameObject foot = Hero.GetComponent<SpecialPower>()!.rightFoot;
        Assert.True(Host.RunUntil(() => foot.activeSelf, 2f));
        Host.Input.Tap(KeyCode.Alpha1);
        Assert.True(Host.RunUntil(() => In(HeroAbilityStates.PowerState(1)), 0.5f));
        Host.Input.Release(KeyCode.F);
        Host.RunFrames(12);
        Assert.False(foot.activeSelf);
    }
}
