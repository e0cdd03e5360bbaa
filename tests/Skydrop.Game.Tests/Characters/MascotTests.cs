/*
 * Runs mascots frame by frame in a headless game session, then reads the health bars, the kill
 * counter, animator flags, sounds and logs to see what happened. Each test first calls Plaza,
 * which loads a custom boss level and stands the hero at (0, 0, -20), and then spawns mascots. A
 * few frames must run after a spawn before a test touches the mascot, because its start-up claims
 * a health bar. HudUi, State and Objects are reached through static names, so they only mean
 * something once Plaza has loaded the level.
 */
using Skydrop.Game.Characters.Mascots;
using Skydrop.Game.Hits;
using Skydrop.Game.Tests.Run;
using Xunit;
using static Skydrop.Game.Tests.Run.GameplayFixture;

namespace Skydrop.Game.Tests.Characters;

/// <summary>The mascots and the boss in the real boss plaza, headless: bars, hits, deaths, throws, the spawner.</summary>
public sealed class MascotTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no two cases share a
    /// fixture, and Dispose ends it after each one.
    /// </summary>
    readonly GameplayFixture f = new();
    public void Dispose() => f.Dispose();

    static GameObject Hero => Objects.playerGameObject;

    /// <summary>A boss level with the hero taken out of the ship and stood in the plaza (no mascots spawned).</summary>
    void Plaza(float laser = 0.004f, float special = 0.12f, int enemies = 1)
    {
        // The kill target and both hit values go into the level data before LoadCustom, so mascots
        // spawned later find them in place.
        LevelData d = Level(2, t => t.enemiesToKill = enemies);
        d.hitValueForBossLaser = laser;
        d.hitValueForBossSpecialPower = special;
        f.LoadCustom(d);
        GameObject hero = Hero;
        // Detached with its world position kept, and before SetActive: under an inactive parent
        // the hero would stay inactive in the scene.
        hero.transform.SetParent(null, true);
        hero.GetComponent<SpaceshipMode>()!.enabled = false;
        hero.SetActive(true);
        StandHero(new Vector3(0f, 0f, -20f));
    }

    static void StandHero(Vector3 at)
    {
        Rigidbody body = Hero.GetComponent<Rigidbody>()!;
        // Kinematic, so gravity and collisions can't shift the hero and the distances the tests
        // set up stay exact.
        body.isKinematic = true;
        Hero.transform.position = at;
    }

    /// <summary>
    /// T may be a base class such as DeathAnimationMascot, since GetComponent also finds derived
    /// types. T must fit the kind: otherwise the result is null and the test fails at its first
    /// use.
    /// </summary>
    static T Spawn<T>(MascotKind kind, Vector3 at) where T : Component
        => Component.Instantiate(MascotTemplates.Of(kind), at, Quaternion.identity).GetComponent<T>()!;

    /// <summary>
    /// The fill image is found by position, as the first child of the bar object, so reordering the
    /// bar's children breaks this.
    /// </summary>
    static Image Fill(GameObject bar) => bar.transform.GetChild(0).GetComponent<Image>()!;

    [Fact]
    public void The_first_mascot_claims_the_first_bar_the_next_the_second_and_a_third_shares_the_second()
    {
        Plaza();
        Assert.False(HudUi.enemyHealthBar.activeSelf);
        Assert.False(HudUi.enemyHealthBar1.activeSelf);
        var doll = Spawn<CreepyDollController>(MascotKind.Doll, new Vector3(-10f, 0f, 10f));
        f.host.RunFrames(2);
        Assert.True(HudUi.enemyHealthBar.activeSelf);
        Assert.Equal("Creepy Doll", HudUi.enemyName.text);
        // The flag numbers run against the bar order: EnemyHealthBarcheck2 goes with the first bar
        // and EnemyHealthBarcheck1 with the second.
        Assert.True(doll.EnemyHealthBarcheck2);
        var bunny = Spawn<DiedBunnyController>(MascotKind.Bunny, new Vector3(10f, 0f, 10f));
        var fox = Spawn<FoxyController>(MascotKind.Fox, new Vector3(0f, 0f, 15f));
        f.host.RunFrames(2);
        Assert.True(HudUi.enemyHealthBar1.activeSelf);
        Assert.True(bunny.EnemyHealthBarcheck1 && fox.EnemyHealthBarcheck1);
        // the last to start writes its name
        Assert.Equal("Tipsy Fox", HudUi.enemyName1.text);
        // The same Image object, not just an equal fill, so a hit on either mascot drains the bar
        // of both.
        Assert.Same(bunny.HealthBar, fox.HealthBar);
        Assert.NotSame(doll.HealthBar, bunny.HealthBar);
    }

    [Fact]
    public void One_hit_of_the_default_amount_empties_the_bar_and_the_death_follows_once_at_the_next_frame()
    {
        // Two enemies, so that one death leaves 1 and a death counted twice would show as 0.
        Plaza(enemies: 2);
        var jocker = Spawn<JockerController>(MascotKind.Jocker, new Vector3(0f, 0f, 10f));
        f.host.RunFrames(2);
        // A full bar is 1, so a hit of 1 empties it in one call.
        jocker.enemyHealth = 1f;
        jocker.DecreasesDownHealth();
        Assert.Equal(0f, jocker.HealthBar.fillAmount);
        // The hit only lowers the bar. The death is noticed when the mascot next updates, so the
        // counter still reads 2 here.
        Assert.Equal(2, State.enemiesToKillRemaining);
        f.host.RunFrames(1);
        Assert.Equal(1, State.enemiesToKillRemaining);
        // A counted death clears check; the car test below relies on it staying true when a death
        // isn't counted.
        Assert.False(jocker.check);
        Assert.True(jocker.anim.GetBool("Death"));
        // The bar is still at 0 during these frames, so a death handled on each update would lower
        // the counter again.
        f.host.RunFrames(5);
        Assert.Equal(1, State.enemiesToKillRemaining);
        f.host.RunSeconds(5.6f);
        Assert.False(jocker.IsAlive());
        // the bar stays shown, empty
        Assert.True(HudUi.enemyHealthBar.activeSelf);
    }

    [Fact]
    public void The_creepy_doll_takes_the_levels_hit_values_and_the_others_their_own()
    {
        Plaza(laser: 0.05f, special: 0.25f);
        var doll = Spawn<CreepyDollController>(MascotKind.Doll, new Vector3(-10f, 0f, 10f));
        var robot = Spawn<RobotController>(MascotKind.Robot, new Vector3(10f, 0f, 10f));
        f.host.RunFrames(2);
        // The robot's hit amounts are set on the robot itself, while the doll's are left alone so
        // that they come from the level. Each has its own bar, so the sums don't mix.
        robot.enemyHealth = 0.1f;
        robot.enemyhealthSpecialPower = 0.3f;
        doll.DecreasesDownHealth();
        doll.DecreasesDownHealthWithSpecialPower();
        // 1 - 0.05 - 0.25 = 0.7 from the level's values; the robot ends at 1 - 0.1 - 0.3 = 0.6
        // from its own.
        Assert.Equal(0.7f, doll.HealthBar.fillAmount, 4);
        robot.DecreasesDownHealth();
        robot.DecreasesDownHealthWithSpecialPower();
        Assert.Equal(0.6f, robot.HealthBar.fillAmount, 4);
    }

    [Fact]
    public void The_fighter_robot_answers_to_the_boss_tag_so_kicks_and_powers_reach_it()
    {
        Plaza();
        var robot = Spawn<RobotController>(MascotKind.Robot, new Vector3(0f, 0f, 10f));
        f.host.RunFrames(2);
        // Nothing strikes the robot here. The test checks only the tag and that a component
        // implementing IHealthTarget can be found on it.
        Assert.Equal("BossEnemy", robot.gameObject.tag);
        Assert.NotNull(robot.GetComponent<IHealthTarget>());
    }

    [Fact]
    public void A_horror_jocker_that_starts_while_the_first_bar_is_empty_dies_at_once_and_claims_the_second_bar()
    {
        Plaza();
        // Shown and empty is the state a dead mascot leaves the first bar in, set up here without
        // having to kill one.
        HudUi.enemyHealthBar.SetActive(true);
        Fill(HudUi.enemyHealthBar).fillAmount = 0f;
        var jocker = Spawn<JockerController>(MascotKind.Jocker, new Vector3(0f, 0f, 10f));
        f.host.RunFrames(2);
        Assert.True(jocker.anim.GetBool("Death"));
        Assert.True(jocker.EnemyHealthBarcheck1);
        Assert.Equal("Horror Jocker", HudUi.enemyName1.text);
        // its own bar is full, so the level counts nothing
        Assert.Equal(1, State.enemiesToKillRemaining);
    }

    [Fact]
    public void A_mascot_that_starts_after_both_bars_were_emptied_dies_in_its_first_frame_and_is_counted()
    {
        // Three enemies: the jocker and the bunny bring the counter to 1, and the robot's own
        // death takes it to 0.
        Plaza(enemies: 3);
        var jocker = Spawn<JockerController>(MascotKind.Jocker, new Vector3(-10f, 0f, 10f));
        var bunny = Spawn<DiedBunnyController>(MascotKind.Bunny, new Vector3(10f, 0f, 10f));
        f.host.RunFrames(2);
        Assert.True(jocker.EnemyHealthBarcheck2 && bunny.EnemyHealthBarcheck1);
        jocker.enemyHealth = bunny.enemyHealth = 1f;
        jocker.DecreasesDownHealth();
        bunny.DecreasesDownHealth();
        f.host.RunFrames(2);
        Assert.Equal(1, State.enemiesToKillRemaining);
        var robot = Spawn<RobotController>(MascotKind.Robot, new Vector3(0f, 0f, 15f));
        f.host.RunFrames(1);
        // The robot joins the second bar, which the bunny left at 0. Its own bar is therefore
        // empty, and unlike the jocker in the test above it is counted.
        Assert.True(robot.EnemyHealthBarcheck1);
        Assert.True(robot.anim.GetBool("Death"));
        Assert.Equal(0, State.enemiesToKillRemaining);
    }

    [Fact]
    public void A_fast_car_kills_a_mascot_without_counting_it_and_it_is_gone_five_and_a_half_seconds_later()
    {
        Plaza();
        var bunny = Spawn<DiedBunnyController>(MascotKind.Bunny, new Vector3(20f, 0f, 0f));
        f.host.RunFrames(2);
        var car = new GameObject("Car") { tag = "Vehicle" };
        // The car starts 6 m to the side and is 0.9 m wide on each side of its centre, so at 25
        // m/s it arrives in roughly 0.2 s, well within the 1 s limit. Gravity is off to keep it
        // level on the way.
        car.transform.position = bunny.transform.position + new Vector3(-6f, 1f, 0f);
        car.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.4f, 4f);
        Rigidbody body = car.AddComponent<Rigidbody>();
        body.mass = 1200f;
        body.useGravity = false;
        body.velocity = new Vector3(25f, 0f, 0f);
        Assert.True(f.host.RunUntil(() => bunny.anim.GetBool("Death"), 1f));
        // check still being true shows that the counted death did not run, in line with the
        // counter staying at 1.
        Assert.True(bunny.check);
        Assert.Equal(1, State.enemiesToKillRemaining);
        f.host.RunSeconds(5.6f);
        Assert.False(bunny.IsAlive());
    }

    [Fact]
    public void A_rag_doll_mascot_goes_limp_its_body_becomes_a_trigger_and_it_counts_once()
    {
        Plaza();
        var aligator = Spawn<AligatorController>(MascotKind.Aligator, new Vector3(0f, 0f, 10f));
        f.host.RunFrames(2);
        aligator.enemyHealth = 1f;
        aligator.DecreasesDownHealth();
        f.host.RunFrames(2);
        Assert.Equal(0, State.enemiesToKillRemaining);
        // The animator has to be off, or it would keep posing the bones that physics now moves.
        Assert.False(aligator.anim.enabled);
        Assert.True(aligator.GetComponent<CapsuleCollider>()!.isTrigger);
        foreach (Rigidbody rb in aligator.playerRoot.GetComponentsInChildren<Rigidbody>()) Assert.False(rb.isKinematic);
        Assert.True(f.host.LoggedContaining("Collider"));
    }

    /// <summary>
    /// The rows bracket the ranges: the doll's lies between 6 and 8, the bunny's reaches 8 and the
    /// robot's ends short of 10.
    /// </summary>
    [Theory]
    [InlineData(MascotKind.Doll, 6f, true)]
    [InlineData(MascotKind.Doll, 8f, false)]
    [InlineData(MascotKind.Bunny, 8f, true)]
    [InlineData(MascotKind.Robot, 10f, false)]
    public void A_death_animation_mascot_throws_fire_only_with_the_player_within_its_range(MascotKind kind, float distance, bool throws)
    {
        Plaza();
        var m = Spawn<DeathAnimationMascot>(kind, new Vector3(0f, 0f, -20f + distance));
        // hold it where it stands: the throw test reads the distance the steering measured
        f.host.RunFrames(2);
        m.agent.enabled = false;
        // The mascot may have moved during the two frames, so the measured distance is replaced by
        // the exact one of the case.
        m.playerDistance = distance;
        bool fired = false;
        // Up to 360 frames; a case that expects no throw runs through them all.
        for (int i = 0; i < 60 * 6 && !fired; i++)
        {
            f.host.RunFrames(1);
            // Either sign counts, so a throw is caught whether the flag is up or the clip is
            // already playing.
            fired = m.anim.GetBool("Fire") || m.anim.GetCurrentAnimatorStateInfo(0).IsName(MascotClips.ThrowFire);
        }
        Assert.Equal(throws, fired);
    }

    [Fact]
    public void A_rag_doll_mascot_throws_fire_after_twelve_and_a_half_seconds_wherever_the_player_is()
    {
        Plaza();
        // About 54 m from the hero, far beyond the distances in the theory above.
        var fox = Spawn<FoxyController>(MascotKind.Fox, new Vector3(30f, 0f, 25f));
        f.host.RunFrames(2);
        fox.agent.enabled = false;
        // Stops just short of 12.5 s; the wait that follows allows one more second for the throw
        // to begin.
        f.host.RunSeconds(12.3f);
        Assert.False(fox.anim.GetBool("Fire") || fox.anim.GetCurrentAnimatorStateInfo(0).IsName(MascotClips.ThrowFire));
        Assert.True(f.host.RunUntil(() => fox.anim.GetCurrentAnimatorStateInfo(0).IsName(MascotClips.ThrowFire), 1f));
        // the throw spawns the fire at the fire point, and the laser follows it
        Assert.True(f.host.RunUntil(() => GameObject.Find("Enemy Fire") != null, 2f));
        Assert.True(f.host.RunUntil(() => fox.anim.GetCurrentAnimatorStateInfo(0).IsName(MascotClips.ThrowLaser), 3f));
        Assert.True(f.host.RunUntil(() => GameObject.Find("Enemy Laser") != null, 2f));
        Assert.True(f.host.Logged("Laser Effect"));
    }

    [Fact]
    public void A_mascot_chases_the_player_and_punches_within_reach_its_fist_tagged_enemy_boxing()
    {
        Plaza();
        // Starts 12 m from the hero, so it has to walk up before it can punch.
        var doll = Spawn<CreepyDollController>(MascotKind.Doll, new Vector3(0f, 0f, -8f));
        f.host.RunFrames(1);
        Assert.True(f.host.RunUntil(() => doll.anim.GetBool("Punch"), 8f));
        Assert.True(Vector3.Distance(doll.transform.position, Hero.transform.position) < 2.3f);
        // The hit box is switched on only during part of the punch, hence a wait instead of a
        // direct check.
        Assert.True(f.host.RunUntil(() => doll.rightHandHitBox.activeSelf, 2f));
        Assert.Equal("EnemyBoxing", doll.rightHandHitBox.tag);
        Assert.True(f.host.RunUntil(() => doll.anim.GetCurrentAnimatorStateInfo(0).IsName(MascotClips.Punching), 1f));
        // walk away: the punching stops
        StandHero(new Vector3(0f, 0f, 30f));
        Assert.True(f.host.RunUntil(() => !doll.anim.GetBool("Punch"), 1f));
    }

    /// <summary>
    /// Put on the hero to record the tag of each object whose particles hit it.
    /// </summary>
    sealed class Burns : Behaviour
    {
        public readonly List<string> tags = new();
        public override void OnParticleCollision(GameObject other) => tags.Add(other.tag);
    }

    [Fact]
    public void The_thrown_fire_and_the_laser_reach_the_player_with_their_damage_tags()
    {
        Plaza();
        Burns burns = Hero.AddComponent<Burns>();
        // six metres off, facing the player, held there (closer it would punch instead of throwing)
        var jocker = Spawn<JockerController>(MascotKind.Jocker, new Vector3(0f, 0f, -26f));
        f.host.RunFrames(2);
        jocker.agent.enabled = false;
        jocker.playerDistance = 6f;
        Assert.True(f.host.RunUntil(() => burns.tags.Contains("Flame"), 9f));
        // The list keeps earlier hits, so both waits test whether a tag has ever arrived. The
        // tag's spelling must match the game's exactly.
        Assert.True(f.host.RunUntil(() => burns.tags.Contains("FireSheild"), 4f));
        Assert.Contains(AudioPlayer.History, r => r.item == "FireLoop");
    }

    [Fact]
    public void The_horror_sound_plays_once_seven_and_a_half_seconds_after_start_up()
    {
        Plaza();
        Spawn<JockerController>(MascotKind.Jocker, new Vector3(0f, 0f, 20f));
        // 7.3 s is just before the sound is due and 7.7 s just after. Assert.Single fails on a
        // second entry as well as on none.
        f.host.RunSeconds(7.3f);
        Assert.DoesNotContain(AudioPlayer.History, r => r.item == "HorrorJocker");
        f.host.RunSeconds(0.4f);
        Assert.Single(AudioPlayer.History, r => r.item == "HorrorJocker");
    }
}
