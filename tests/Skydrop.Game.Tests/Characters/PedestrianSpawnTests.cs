using System.Linq;
using Skydrop.Game.Characters;
using Skydrop.Game.Tests.Run;
using Xunit;
using static Skydrop.Game.Tests.Run.GameplayFixture;

namespace Skydrop.Game.Tests.Characters;

/// <summary>The sidewalk half of the traffic spawner in the real gameplay scene of mission mode.</summary>
public sealed class PedestrianSpawnTests : IDisposable
{
    readonly GameplayFixture f = new();
    readonly List<string> log = new();
    readonly Action<LogLevel, string> listen;

    public PedestrianSpawnTests()
    {
        listen = (_, line) => { lock (log) log.Add(line); };
        Log.AddListener(listen);
    }

    public void Dispose()
    {
        Log.RemoveListener(listen);
        f.Dispose();
    }

    static CreateAI Spawner => Objects.mainCamera.GetComponent<CreateAI>()!;

    LevelData WithWalkers(params WalkerSpawn[] groups)
    {
        LevelData d = Level(1, t => t.killPrisoner = 2);
        d.spawns.walkers.AddRange(groups);
        return d;
    }

    /// <summary>Out of the ship and onto the street at a place, with the main camera behind the hero.</summary>
    static void Land(GameplayFixture f, Vector3 at)
    {
        Controller.spaceshipJump = true;
        f.host.RunFrames(2);
        GameObject hero = Objects.playerGameObject;
        hero.transform.position = at;
        Objects.spaceshipCamera.gameObject.SetActive(false);
        Objects.mainCamera.gameObject.SetActive(true);
        Objects.mainCamera.transform.SetPositionAndRotation(at + new Vector3(0f, 3f, -7f), Quaternion.Euler(15f, 0f, 0f));
    }

    [Fact]
    public void The_streets_fill_out_of_sight_and_walkers_left_far_behind_go_while_the_level_walkers_stay()
    {
        f.LoadCustom(WithWalkers(new WalkerSpawn { kind = WalkerKind.prisoner, count = 2, at = new Vector3(0f, 0f, 30f), radius = 10f }));
        Land(f, new Vector3(0f, 0.2f, 0f));
        Assert.True(Spawner.enabled);
        f.host.RunSeconds(8f);
        CreateAI s = Spawner;
        Assert.Equal(s.MaxWalkers, s.Walkers.Count);
        Assert.Equal(2, s.LevelWalkers.Count);
        Assert.Equal(s.Walkers.Count + s.LevelWalkers.Count, s.pedestrianCount);
        Assert.All(s.Walkers, w =>
        {
            float d = Vector3.Distance(w.transform.position, Vector3.zero);
            Assert.InRange(d, s.walkerSpawnDistanceMin - 15f, s.walkerSpawnDistanceMax + 15f);
        });
        // the counted kind turns up in the traffic too, and the level's own prisoners are marked
        Assert.All(s.LevelWalkers, w => Assert.True(w.transform.GetChild(0).gameObject.activeSelf));

        // the hero moves three blocks away: the walkers left behind go, the level's stay where they were
        Vector3 far = new(204f, 0.2f, 0f);
        Objects.playerGameObject.transform.position = far;
        Objects.mainCamera.transform.position = far + new Vector3(0f, 3f, -7f);
        f.host.RunSeconds(6f);
        Assert.All(s.Walkers, w => Assert.True(Vector3.Distance(w.transform.position, far) < s.walkerRemoveDistance + 10f));
        Assert.Equal(2, s.LevelWalkers.Count);
        Assert.Equal(s.Walkers.Count + s.LevelWalkers.Count, s.pedestrianCount);
    }

    [Fact]
    public void A_knock_down_lowers_the_pedestrian_count_at_once_and_the_count_stays_true()
    {
        f.LoadCustom(WithWalkers(new WalkerSpawn { kind = WalkerKind.prisoner, count = 2, at = new Vector3(0f, 0f, 30f), radius = 10f }));
        Land(f, new Vector3(0f, 0.2f, 0f));
        f.host.RunSeconds(3f);
        CreateAI s = Spawner;
        int before = s.pedestrianCount;
        WalkerBase target = s.LevelWalkers[0];
        target.DisableRagdoll(true);
        Assert.Equal(before - 1, s.pedestrianCount);
        // a second knock-down counts again, as the walker's own counters do; the next tidy-up puts it right
        target.DisableRagdoll(true);
        Assert.Equal(before - 2, s.pedestrianCount);
        Assert.Equal(0, State.prisoner);
        f.host.RunSeconds(0.5f);
        Assert.Equal(s.Walkers.Count(w => !w.isDown) + s.LevelWalkers.Count(w => !w.isDown), s.pedestrianCount);
        f.host.RunSeconds(5f);
        Assert.Single(s.LevelWalkers);
    }

    [Fact]
    public void More_targets_than_spawn_points_stand_round_the_points_there_are_and_the_log_says_so_once()
    {
        // a metre and a half of sidewalk holds only a few places; the second place lies inside a block
        f.LoadCustom(WithWalkers(
            new WalkerSpawn { kind = WalkerKind.prisoner, count = 12, at = new Vector3(8f, 0f, 36f), radius = 1.5f },
            new WalkerSpawn { kind = WalkerKind.policeWithGun, count = 6, at = new Vector3(-36f, 0f, 36f), radius = 1.5f }));
        f.host.RunSeconds(1f);
        CreateAI s = Spawner;
        Assert.Equal(18, s.LevelWalkers.Count);
        Assert.Single(log, l => l.Contains("walkway spawn points"));
        Assert.All(s.LevelWalkers, w => Assert.True(w.GetComponent<NavMeshAgent>()!.isOnNavMesh));
    }

    [Fact]
    public void A_walker_placed_where_no_walker_mesh_lies_stands_still_without_an_error()
    {
        f.LoadCustom(WithWalkers(new WalkerSpawn { kind = WalkerKind.policeWithGun, count = 1, at = new Vector3(5000f, 0f, 5000f), radius = 2f }));
        var floor = new GameObject("Far Floor");
        floor.transform.position = new Vector3(5000f, -0.5f, 5000f);
        floor.AddComponent<BoxCollider>().size = new Vector3(20f, 1f, 20f);
        f.host.RunSeconds(3f);
        WalkerBase w = Spawner.LevelWalkers.Single();
        Assert.True(Vector3.Distance(w.transform.position, new Vector3(5000f, 0f, 5000f)) < 0.5f);
        Assert.DoesNotContain(log, l => l.Contains("SetDestination"));
    }

    [Fact]
    public void Walkers_left_far_behind_are_kept_and_walk_again_where_the_streets_need_them()
    {
        f.LoadCustom(WithWalkers());
        Land(f, new Vector3(0f, 0.2f, 0f));
        f.host.RunSeconds(8f);
        CreateAI s = Spawner;
        var first = new HashSet<WalkerBase>(s.Walkers);
        Assert.Equal(s.MaxWalkers, first.Count);

        // three blocks away: the ones left behind are taken back, and the new streets fill with them again
        Vector3 far = new(204f, 0.2f, 0f);
        Objects.playerGameObject.transform.position = far;
        Objects.mainCamera.transform.position = far + new Vector3(0f, 3f, -7f);
        f.host.RunSeconds(8f);
        Assert.Equal(s.MaxWalkers, s.Walkers.Count);
        Assert.Contains(s.Walkers, w => first.Contains(w));
        Assert.All(s.Walkers, w =>
        {
            Assert.True(w.gameObject.activeInHierarchy);
            Assert.False(w.isDown);
            Assert.True(Vector3.Distance(w.transform.position, far) < s.walkerRemoveDistance + 10f);
            Assert.True(w.GetComponent<NavMeshAgent>()!.isOnNavMesh);
        });
        // the walkers used again wander on from where they were put: they walk off their new spot
        f.host.RunSeconds(3f);
        Assert.Contains(s.Walkers, w => first.Contains(w) && w.GetComponent<NavMeshAgent>()!.velocity.magnitude > 0.2f);
        Assert.Equal(s.Walkers.Count, s.pedestrianCount);
    }
}
