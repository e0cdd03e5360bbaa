using Xunit;

namespace Skydrop.Game.Tests.Run;

/// <summary>The enemy group spawner on an empty stage with stand-in enemies that carry the death hook.</summary>
public sealed class WaveSpawnerTests : IDisposable
{
    readonly HeadlessHost host = new(rethrowExceptions: true);
    readonly GameStateHandler state;
    readonly GameObject player;
    public void Dispose() => host.Dispose();

    public WaveSpawnerTests()
    {
        host.ExpectError("Wave Finished");   // the spawner's own error-level line when a wave is spent
        var manager = new GameObject("Manager");
        state = manager.AddComponent<GameStateHandler>();
        state.enemiesToKillRemaining = 1000;   // the level is never won here
        player = new GameObject("Player");
    }

    /// <summary>
    /// The factory builds a new object per spawn; its EnemyDeadAI is what gets the enemy tracked as
    /// alive.
    /// </summary>
    static readonly Template Enemy = new("Enemy", () =>
    {
        var go = new GameObject("Enemy");
        go.AddComponent<EnemyDeadAI>();
        return go;
    });

    /// <summary>
    /// Configure's first argument is the limit on living members, and the second tells whether
    /// spawning goes on while the player looks at the group.
    /// </summary>
    AIGroup Group(bool spawnWhileFacing)
    {
        var go = new GameObject("Group");
        go.transform.position = new Vector3(0f, 0f, 40f);
        AIGroup g = go.AddComponent<AIGroup>();
        g.m_Prefabs.Add(Enemy);
        g.m_Player = player.transform;
        g.Configure(3, spawnWhileFacing);
        return g;
    }

    /// <summary>
    /// Works back from the remaining budget, so it holds just for groups that start with the
    /// default 20.
    /// </summary>
    static int Spawned(AIGroup g) => 20 - g.maxObjectsToInstantiate;

    [Fact]
    public void With_the_defaults_it_spawns_at_5_seconds_then_every_30_never_more_than_3_alive_20_in_all()
    {
        AIGroup g = Group(spawnWhileFacing: true);
        host.RunFrames(1);
        Assert.Equal(3, g.m_SpawnPoints.Count);
        // Points lie in a square reaching 10 units each way, so the farthest corner is 10·√2,
        // about 14.14, from the centre; the small extra absorbs rounding.
        foreach (Vector3 p in g.m_SpawnPoints) Assert.True(Vector3.Distance(p, g.transform.position) <= 10f * MathF.Sqrt(2f) + 1e-3f);

        host.RunSeconds(4.9f);
        Assert.Equal(0, Spawned(g));
        host.RunSeconds(0.2f);
        Assert.Equal(1, Spawned(g));
        Assert.Same(g.transform, g.m_AliveAgents[0].transform.parent);
        // The clock stands near 5.1 s here and goes to 34.8, just short of the second spawn at 35;
        // the next step, to 35.2, passes it.
        host.RunSeconds(29.7f);
        Assert.Equal(1, Spawned(g));
        host.RunSeconds(0.4f);
        Assert.Equal(2, Spawned(g));

        host.RunSeconds(120f);
        Assert.Equal(3, Spawned(g));   // the alive limit holds
        Assert.Equal(3, g.m_AliveAgents.Count);

        // kill whoever is alive as soon as they come, until the budget is spent
        while (g.maxObjectsToInstantiate > 0 || g.m_AliveAgents.Count > 0)
        {
            if (g.m_AliveAgents.Count > 0) g.m_AliveAgents[0].InvokeOnDeadEvent();
            host.RunSeconds(1f);
            Assert.True(g.m_AliveAgents.Count <= 3);
        }
        // Dead members remain children of the group, so the child count gives the total ever
        // spawned.
        Assert.Equal(20, g.transform.childCount);
    }

    [Fact]
    public void Looking_at_the_group_holds_the_spawn_until_the_player_turns_more_than_53_degrees_away()
    {
        AIGroup g = Group(spawnWhileFacing: false);
        player.transform.rotation = Quaternion.LookRotation(g.transform.position - player.transform.position);
        // Eight seconds is well past the first spawn at 5, so a count of zero is due to the
        // player's view and not to the timer.
        host.RunSeconds(8f);
        Assert.Equal(0, Spawned(g));
        player.transform.rotation = Quaternion.Euler(0f, 50f, 0f);
        host.RunSeconds(1f);
        Assert.Equal(0, Spawned(g));
        // The group lies straight along +Z, so the yaw equals the angle away from it: 50 still
        // holds the spawn, 56 releases it. The spawn is overdue by now, so two frames suffice.
        player.transform.rotation = Quaternion.Euler(0f, 56f, 0f);
        host.RunFrames(2);
        Assert.Equal(1, Spawned(g));
    }

    [Fact]
    public void The_last_death_after_the_budget_is_spent_finishes_the_wave_once()
    {
        AIGroup g = Group(spawnWhileFacing: true);
        g.maxObjectsToInstantiate = 2;
        g.m_SpawnInterval = 1f;
        int finished = 0;
        g.onAiGroupTaskCompletetion.AddListener(() => finished++);
        host.RunSeconds(7f);
        Assert.Equal(0, g.maxObjectsToInstantiate);
        // Both are fetched before any death, because the list shrinks as members die.
        EnemyDeadAI first = g.m_AliveAgents[0], second = g.m_AliveAgents[1];
        first.InvokeOnDeadEvent();
        // The budget is spent, but one member still lives, so the wave is not over.
        Assert.Equal(0, finished);
        second.InvokeOnDeadEvent();
        Assert.Equal(1, finished);
        Assert.True(host.Logged("Wave Finished"));
        Assert.True(host.Logged("Check For Health Invoke"));
        // a stand-in for a member whose death event fires again: the wave finishes again, as the game does
        second.InvokeOnDeadEvent();
        Assert.Equal(2, finished);
    }

    [Fact]
    public void An_enemy_without_the_death_hook_is_not_tracked_and_does_not_hold_the_limit()
    {
        var go = new GameObject("Group");
        AIGroup g = go.AddComponent<AIGroup>();
        g.m_Prefabs.Add(new Template("Crate", () => new GameObject("Crate")));
        g.m_Player = player.transform;
        g.Configure(1, true);
        g.m_SpawnInterval = 1f;
        host.RunSeconds(9.5f);
        Assert.Empty(g.m_AliveAgents);
        // Spawns fall at 5, 6, 7, 8 and 9 seconds, five in 9.5. Were crates tracked, the limit of
        // 1 would have stopped it after the first.
        Assert.Equal(5, 20 - g.maxObjectsToInstantiate);
    }
}
