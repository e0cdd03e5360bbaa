/*
 * Plays the boss levels without a display, from the drop to the win, and looks closely at how the
 * last level's boss moves and dies. Each test begins with DropIn, which loads the level, makes the
 * jump and waits until the level's MascotSpawner has finished; only then does its spawned list
 * hold the enemies. Tests then hurt or move those enemies directly, run frames, and read the
 * health bars, the counter of enemies left and the win state. The last test uses the loaded scene
 * for its navigation mesh alone.
 */
using Skydrop.Game.Characters.Boss;
using Skydrop.Game.Characters.Mascots;
using Skydrop.Game.Tests.Run;
using Xunit;
using static Skydrop.Game.Tests.Run.GameplayFixture;

namespace Skydrop.Game.Tests.Characters;

/// <summary>The ten shipped boss levels, headless: the drop, the spawn at the plaza's ring, the win.</summary>
public sealed class BossLevelTests : IDisposable
{
    readonly GameplayFixture f = new();
    public void Dispose() => f.Dispose();

    MascotSpawner DropIn(int level)
    {
        f.Load(2, level);
        // Space makes the hero jump from the ship. The spawner finishes only after that, so the
        // wait below covers the whole drop, and the two extra frames let the new enemies start.
        f.host.Input.Tap(KeyCode.Space);
        MascotSpawner spawner = Objects.currentLevelControllerGameObject.GetComponent<MascotSpawner>()!;
        Assert.True(f.host.RunUntil(() => spawner.done, 20f));
        f.host.RunFrames(2);
        return spawner;
    }

    public static IEnumerable<object[]> Levels()
    {
        for (int i = 0; i < 10; i++) yield return new object[] { i };
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_boss_level_spawns_what_it_names_at_the_ring_after_the_landing_and_is_won_when_all_are_down(int level)
    {
        // The first index matches the first argument of Load in DropIn, so the data read here
        // belongs to the level that is running.
        LevelData data = LevelsLoader.Shipped[2][level];
        MascotSpawner spawner = DropIn(level);
        Assert.True(Objects.playerGameObject.GetComponent<SpaceshipMode>()!.getCollided);
        // The boss is held apart from the mascots and may be null. Two mascots and a boss, for
        // instance, give 3.
        int expected = data.spawns.mascots.Count + (data.spawns.boss != null ? 1 : 0);
        Assert.Equal(expected, spawner.spawned.Count);
        foreach (GameObject m in spawner.spawned)
        {
            Vector3 p = m.transform.position;
            // Only x and z are compared, because an enemy's height depends on the ground under it.
            Assert.Contains(MascotSpawner.Ring, r => new Vector2(r.x - p.x, r.z - p.z).magnitude < 1f);
        }
        Assert.True(HudUi.enemyHealthBar.activeSelf);
        // The second health bar is shown only when there is more than one enemy to share the two.
        Assert.Equal(expected > 1, HudUi.enemyHealthBar1.activeSelf);
        if (data.spawns.boss != null)
            Assert.Contains(spawner.spawned, m => m.GetComponent<BossEnemy>()?.bossName == data.spawns.boss.name);

        // the hero's powers, one blast after another, on every enemy still standing
        int unlocked = PlayerPrefsHandler.SelectedUnlockedLevelWRTEnv;
        // The limit of 400 rounds ends the loop if an enemy cannot be beaten, and the check after
        // it then fails. Three frames between rounds let deaths be counted and bodies removed,
        // which is why each enemy is tested for being alive.
        for (int i = 0; i < 400 && !State.isGameWin; i++)
        {
            foreach (GameObject m in spawner.spawned)
                if (m.IsAlive()) m.GetComponent<MascotBase>()!.DecreasesDownHealthWithSpecialPower();
            f.host.RunFrames(3);
        }
        Assert.True(State.isGameWin);
        Assert.False(State.isGameFailed);
        Assert.True(State.enemiesToKillRemaining <= 0);
        Assert.True(f.host.RunUntil(() => HudUi.levelWinPanel.activeSelf, 6f));
        // Levels count from 0 and the unlocked number from 1, so with 1 unlocked only level 0 is
        // the newest. Winning that one opens the next; winning any other is not checked for
        // progress here.
        if (level == unlocked - 1) Assert.Equal(unlocked + 1, PlayerPrefsHandler.SelectedUnlockedLevelWRTEnv);
    }

    [Fact]
    public void The_boss_walks_near_runs_far_and_between_the_two_distances_moves_at_speed_one()
    {
        MascotSpawner spawner = DropIn(9);
        BossEnemy boss = spawner.spawned.Find(m => m.GetComponent<BossEnemy>() != null)!.GetComponent<BossEnemy>()!;
        Vector3 hero = Objects.playerGameObject.transform.position;
        // Pairs of distance and expected speed: 15 lies between the two limits, 8 is near and 26
        // is far. Starting in the middle shows that speed 1 does not depend on having walked or
        // run before.
        foreach ((float d, float speed) in new[] { (15f, 1f), (8f, 2f), (26f, 4f) })
        {
            boss.transform.position = hero + new Vector3(0f, 0f, d);
            // The agent keeps its own position on the mesh, so it is moved together with the
            // transform; otherwise it could draw the boss back from the tested distance.
            boss.agent.Warp(boss.transform.position);
            f.host.RunFrames(3);
            Assert.Equal(speed, boss.agent.speed);
        }
        boss.DecreasesDownHealth();
        Assert.True(boss.HealthBar.fillAmount < 1f);
        // The bar starts full at 1, so what is missing after one hit is the damage, and it must
        // equal the value in the level's own data.
        Assert.Equal(LevelsLoader.Shipped[2][9].hitValueForBossLaser, 1f - boss.HealthBar.fillAmount, 4);
    }

    [Fact]
    public void The_boss_dies_where_it_stands_its_agent_off()
    {
        MascotSpawner spawner = DropIn(9);
        BossEnemy boss = spawner.spawned.Find(m => m.GetComponent<BossEnemy>() != null)!.GetComponent<BossEnemy>()!;
        // Taken before the first blow so that the drop in the count can be measured at the end.
        int before = State.enemiesToKillRemaining;
        while (boss.HealthBar.fillAmount > 0f) boss.DecreasesDownHealthWithSpecialPower();
        f.host.RunFrames(2);
        Assert.False(boss.agent.enabled);
        Assert.True(boss.anim.GetBool("Death"));
        // the boss started third and shares the second bar with the robot: both go down and both count
        RobotController robot = spawner.spawned.Find(m => m.GetComponent<RobotController>() != null)!.GetComponent<RobotController>()!;
        // Because both hold the same bar, emptying it through the boss empties it for the robot
        // too. The robot must then die without being hit itself, and the counter falls by 2.
        Assert.Same(robot.HealthBar, boss.HealthBar);
        Assert.True(robot.anim.GetBool("Death"));
        Assert.Equal(before - 2, State.enemiesToKillRemaining);
        Assert.Contains(AudioPlayer.History, r => r.item == MascotBase.DeathVoice);
    }

    [Fact]
    public void A_mascot_north_of_the_statue_walks_round_it_to_the_hero_south_of_it()
    {
        // The level is loaded only to have the plaza and its navigation mesh in place; its enemies
        // are not used.
        DropIn(0);
        // the ring is round the plaza's middle: its mean is the statue's place
        Vector3 mid = Vector3.zero;
        foreach (Vector3 r in MascotSpawner.Ring) mid += r;
        mid /= MascotSpawner.Ring.Count;
        var path = new NavMeshPath();
        // Start and end lie 4 units either side of the middle along z, so the straight line
        // between them would run right through the statue.
        Assert.True(NavMesh.CalculatePath(mid + new Vector3(0f, 0.3f, 4f), mid + new Vector3(0f, 0.3f, -4f), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Vector3[] c = path.corners;
        // A straight path has just its two end corners, so a third one means that the way bends.
        Assert.True(c.Length > 2, "the way goes straight through the statue");
        for (int i = 0; i + 1 < c.Length; i++)
            for (float t = 0f; t <= 1f; t += 0.05f)
            {
                // Each leg is sampled at steps of a twentieth, because corners that lie clear of
                // the statue do not prove that the line between them does. No sample may fall in
                // the square reaching 1.2 to each side of the middle.
                Vector3 p = Vector3.Lerp(c[i], c[i + 1], t);
                Assert.False(MathF.Abs(p.x - mid.x) < 1.2f && MathF.Abs(p.z - mid.z) < 1.2f, $"the way passes the statue at {p}");
            }
    }
}
