/*
 * Plays the first zombie level in the loaded gameplay scene. Both tests start with LandInDistrict,
 * which loads the level, jumps from the ship and waits for the hero to touch down, since the wave
 * is expected only after that. They then take living zombies from Alive, hit them through their
 * own damage method and compare the shared enemy counter, the HUD text and the animator with what
 * a kill should cause. The fixture owns the host and is disposed after each test.
 */
using Skydrop.Game.Characters.Zombies;
using Skydrop.Game.Tests.Run;
using Xunit;
using static Skydrop.Game.Tests.Run.GameplayFixture;

namespace Skydrop.Game.Tests.Zombies;

/// <summary>Zombie level 0 in the real gameplay scene: the wave after the landing, the chase, the hits and the win.</summary>
public sealed class ZombieWaveTests : IDisposable
{
    readonly GameplayFixture f = new();
    public void Dispose() => f.Dispose();

    GameObject Hero => Objects.playerGameObject;

    void LandInDistrict()
    {
        f.Load(3, 0);
        // Announced before the wave can end, so that the expected error line does not count
        // against the test.
        f.host.ExpectError("Wave Finished");   // the spawner's own error-level line when a wave is spent
        // a player jumps once the ship is over the district's streets
        Assert.True(f.host.RunUntil(() => Objects.spaceship.transform.position.z > -30f, 30f));
        f.host.Input.Tap(KeyCode.Space);
        Assert.True(f.host.RunUntil(() => Hero.GetComponent<SpaceshipMode>()!.getCollided, 30f), "the hero never landed");
    }

    /// <summary>
    /// A killed zombie stays in the scene for several seconds with its agent disabled. Filtering on
    /// the agent keeps the kill loop from hitting the same body twice.
    /// </summary>
    static List<ChildZombies> Alive() => Component.FindAll<ChildZombies>().FindAll(z => z.agent != null && z.agent.enabled);

    [Fact]
    public void A_wave_spawns_after_the_landing_chases_the_hero_and_its_last_death_wins_the_level()
    {
        LandInDistrict();
        GameplayScene.Parts parts = GameplayScene.Last!;
        ZombieWaves waves = parts.side.waves!;
        Assert.Single(waves.groups);
        Assert.Equal(4, State.enemiesToKillRemaining);
        Assert.Equal("Zombies :0/4", HudUi.submissionText.text);

        Assert.True(f.host.RunUntil(() => Alive().Count > 0, 8f), "no zombie came");
        ChildZombies z = Alive()[0];
        // Half a second gives the new agent time to have a path, so that the remaining distance
        // read below is a usable starting value.
        f.host.RunSeconds(0.5f);
        Vector3 from = z.transform.position;
        float pathBefore = z.agent.remainingDistance;
        f.host.RunSeconds(3f);
        // it walks the streets toward the hero: its way there shrinks by about its shamble speed
        Assert.True(Vector3.Distance(from, z.transform.position) > 2.5f, "the zombie did not move");
        Assert.True(z.agent.remainingDistance < pathBefore - 2.5f, $"the zombie did not close in ({pathBefore:0.0} m, then {z.agent.remainingDistance:0.0} m to go)");
        // The destination is compared to one decimal place, which shows that the agent is heading
        // for the hero himself.
        Assert.Equal(Hero.transform.position.x, z.agent.destination.x, 1);

        int killed = 0;
        // Zombies may arrive one at a time, so each round waits for a living one. The bar goes 1,
        // 0.66, 0.32 and then 0, since the third 0.34 would overshoot.
        while (killed < 4)
        {
            Assert.True(f.host.RunUntil(() => Alive().Count > 0, 20f), $"zombie {killed + 1} never came");
            ChildZombies next = Alive()[0];
            // three special-power hits empty the bar (0.34 each); the second turns it white
            next.DecreasesDownHealthWithSpecialPower();
            Assert.Equal(ChildZombieTemplate.BarColour, next.healthbar.color);
            next.DecreasesDownHealthWithSpecialPower();
            Assert.Equal(Color.white, next.healthbar.color);
            next.DecreasesDownHealthWithSpecialPower();
            Assert.Equal(0f, next.healthbar.fillAmount);
            // A few frames let the death take effect before the agent and the counter are checked.
            f.host.RunFrames(3);
            killed++;
            Assert.False(next.agent.enabled);
            Assert.Equal(4 - killed, State.enemiesToKillRemaining);
        }
        f.host.RunFrames(2);
        Assert.Equal("killed All Zombies! ", HudUi.submissionText.text);
        // The win panel comes some time after the last kill, so it is awaited instead of read at
        // once.
        Assert.True(f.host.RunUntil(() => HudUi.levelWinPanel.activeSelf, 7f));
        Assert.True(f.host.Logged("Wave Finished"));
    }

    [Fact]
    public void A_zombie_killed_by_hits_counts_once_and_is_gone_five_and_a_half_seconds_later()
    {
        LandInDistrict();
        Assert.True(f.host.RunUntil(() => Alive().Count > 0, 8f));
        ChildZombies z = Alive()[0];
        int before = State.enemiesToKillRemaining;
        for (int i = 0; i < 3; i++) z.DecreasesDownHealthWithSpecialPower();
        f.host.RunSeconds(1f);
        Assert.Equal(before - 1, State.enemiesToKillRemaining);
        Assert.True(z.anim.GetBool("Death"));
        Assert.True(z.anim.GetCurrentAnimatorStateInfo(0).IsName(ZombieClips.Dead));
        // 1 s + 4.3 s = 5.3 s after the hits the body must still exist; another 0.4 s makes 5.7 s,
        // past the removal at about 5.5 s.
        f.host.RunSeconds(4.3f);
        Assert.True(z.IsAlive());
        f.host.RunSeconds(0.4f);
        Assert.False(z.IsAlive());
        Assert.Equal(before - 1, State.enemiesToKillRemaining);
    }
}
