/*
 * Exercises one child zombie's walk, damage, death and collisions on a bare ground, without
 * loading a gameplay scene. xUnit builds a new instance for each test, so the constructor lays out
 * a fresh world: a floor with a matching navigation rectangle, an inactive level object holding
 * two hit values, five enemies to kill, and a player 15 m ahead of the zombie. Each test then acts
 * on the zombie or drives a car at it, advances the simulated host and reads the bar, the agent or
 * the shared enemy counter. Dispose tears the world down afterwards.
 */
using Skydrop.Game.Characters.Zombies;
using Skydrop.Game.Tests.World;
using Xunit;

namespace Skydrop.Game.Tests.Zombies;

/// <summary>One child zombie on a flat walkable square with a standing player and a level's hit values.</summary>
public sealed class ChildZombieTests : IDisposable
{
    readonly WorldFixture f = new();
    readonly ChildZombies zombie;
    public void Dispose() => f.Dispose();

    public ChildZombieTests()
    {
        var ground = new GameObject("Ground");
        // The box is 0.2 thick and centred at y = -0.1, so its top lies at y = 0, level with the
        // navigation rectangle below.
        ground.AddComponent<BoxCollider>().size = new Vector3(80f, 0.2f, 80f);
        ground.transform.position = new Vector3(0f, -0.1f, 0f);
        NavMesh.AddNavMeshData(NavMeshBuilder.Build(new[] { NavMeshBuildSource.Rect(new Vector3(-40f, 0f, -40f), new Vector3(40f, 0f, 40f)) }));

        var level = new GameObject("Level");
        level.SetActive(false);   // its set-up is the gameplay scene's; here it only carries the hit values
        LevelController controller = level.AddComponent<LevelController>();
        // Eighths and quarters are exact in binary floating point, so repeated subtraction can
        // land on exactly 0.5, the value at which the bar's colour is checked.
        controller.hitValueForChildZombieLaser = 0.125f;
        controller.hitValueForChildZombieSpecialPower = 0.25f;
        f.objects.currentLevelControllerGameObject = level;
        f.state.enemiesToKillRemaining = 5;

        f.player.transform.position = new Vector3(0f, 0f, 15f);
        GameObject z = ChildZombieTemplate.Build(0);
        z.transform.position = Vector3.zero;
        zombie = z.GetComponent<ChildZombies>()!;
        f.host.RunFrames(3);
    }

    [Fact]
    public void It_walks_to_the_player_and_stops_short_facing_him()
    {
        Assert.True(f.host.RunUntil(() => zombie.playerDistance < 2f, 20f), $"still {zombie.playerDistance:0.0} m away");
        // Two more seconds let the zombie settle after it comes within 2 m, so the distance,
        // facing and punch checks see it standing at the player.
        f.host.RunSeconds(2f);
        Assert.InRange(zombie.playerDistance, 0.3f, 1.6f);
        Vector3 to = f.player.transform.position - zombie.transform.position;
        to.y = 0f;
        Assert.True(Vector3.Angle(zombie.transform.forward, to) < 10f);
        Assert.True(zombie.anim.GetBool("Punch"));
    }

    [Fact]
    public void Hits_lower_the_bar_by_the_levels_values_and_the_bar_whitens_at_exactly_half()
    {
        // The bar runs 1 - 0.125 = 0.875, then 0.875 - 0.25 = 0.625, still in its own colour, then
        // 0.625 - 0.125 = 0.5, where it must be white.
        zombie.DecreasesDownHealth();
        Assert.Equal(0.875f, zombie.healthbar.fillAmount, 5);
        zombie.DecreasesDownHealthWithSpecialPower();
        Assert.Equal(0.625f, zombie.healthbar.fillAmount, 5);
        Assert.Equal(ChildZombieTemplate.BarColour, zombie.healthbar.color);
        zombie.DecreasesDownHealth();
        Assert.Equal(0.5f, zombie.healthbar.fillAmount, 5);
        Assert.Equal(Color.white, zombie.healthbar.color);
    }

    [Fact]
    public void A_fast_car_kills_it_once_and_the_empty_bar_afterwards_counts_nothing_more()
    {
        var car = new GameObject("Car") { tag = "Vehicle" };
        car.transform.position = new Vector3(-8f, 0.8f, 0f);
        Rigidbody body = car.AddComponent<Rigidbody>();
        body.mass = 1500f;
        body.useGravity = false;
        body.collisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        car.AddComponent<BoxCollider>().size = new Vector3(2f, 1.4f, 4f);
        // The box's front starts at x = -7, so at 14 m/s it reaches the zombie's line in about
        // half a second, well inside the 2 s limit. A disabled agent is the sign of death.
        body.velocity = new Vector3(14f, 0f, 0f);
        Assert.True(f.host.RunUntil(() => !zombie.agent.enabled, 2f), "the car did not kill");
        Assert.Equal(4, f.state.enemiesToKillRemaining);
        // Four hits of 0.25 take a full bar's worth after the car has already killed it; the
        // counter must stay at 4.
        for (int i = 0; i < 4; i++) zombie.DecreasesDownHealthWithSpecialPower();
        f.host.RunSeconds(1f);
        Assert.Equal(4, f.state.enemiesToKillRemaining);
    }

    [Fact]
    public void A_slow_car_only_pushes_it()
    {
        var car = new GameObject("Car") { tag = "Vehicle" };
        car.transform.position = new Vector3(-6f, 0.8f, 0f);
        Rigidbody body = car.AddComponent<Rigidbody>();
        body.mass = 1500f;
        body.useGravity = false;
        body.collisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        car.AddComponent<BoxCollider>().size = new Vector3(2f, 1.4f, 4f);
        body.velocity = new Vector3(9f, 0f, 0f);
        // At 9 m/s the car would cover 13.5 m unhindered, more than the 6 m to the zombie's line,
        // so contact comes within this time.
        f.host.RunSeconds(1.5f);
        Assert.True(zombie.agent.enabled);
        Assert.Equal(5, f.state.enemiesToKillRemaining);
    }

    [Fact]
    public void Its_death_frees_the_wave_slot_through_the_death_hook()
    {
        int deaths = 0;
        EnemyDeadAI hook = zombie.GetComponent<EnemyDeadAI>()!;
        hook.OnDead.AddListener(() => deaths++);
        // 4 x 0.25 = 1 empties the bar. The listener is added first so that it hears the death,
        // and the count is read again later to catch a second call.
        for (int i = 0; i < 4; i++) zombie.DecreasesDownHealthWithSpecialPower();
        f.host.RunSeconds(0.5f);
        Assert.Equal(1, deaths);
        Assert.False(zombie.rightHandHitBox.activeSelf);
        f.host.RunSeconds(2f);
        Assert.Equal(1, deaths);
    }
}
