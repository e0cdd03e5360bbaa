/*
 * Follows civilians through their life in a small WalkerWorld: wandering, fleeing, being knocked
 * down, and what they leave behind. The Civilian helper places one with the roles a test asks for,
 * and these decide which objective counter a knock-down lowers. Tests set the counters first, then
 * knock the walker down by calling DisableRagdoll or by driving a body into it. The count changes
 * at once, but the body is removed only after a delay, so tests for the skeleton and pickups must
 * run the host past that delay.
 */
using Skydrop.Game.Characters;
using Xunit;

namespace Skydrop.Game.Tests.Characters;

public sealed class CivilianTests : IDisposable
{
    readonly WalkerWorld w = new();
    public void Dispose() => w.Dispose();

    /// <summary>
    /// With no role given the result is an ordinary passer-by. The template is switched off before
    /// it is placed, as the world expects to do the placing itself.
    /// </summary>
    GameObject Civilian(Vector3 at, bool prisoner = false, bool jacketMan = false, bool rockStar = false)
    {
        GameObject entry = WalkerTemplates.Civilian("Civilian", WalkerLooks.PasserBy(1), null, jacketMan, prisoner, rockStar);
        entry.SetActive(false);
        return w.Place(entry, at);
    }

    [Fact]
    public void A_civilian_wanders_between_walkway_points_on_its_feet()
    {
        GameObject c = Civilian(new Vector3(0f, 0f, 0f));
        var ai = c.GetComponent<AICharacterControl>()!;
        w.host.RunSeconds(12f);
        Assert.False(ai.agent.updateRotation);
        Assert.True(ai.boundsSize > 80f);
        Vector3 p = c.transform.position;
        // Only the distance over the ground counts here; height and upright stance are checked
        // separately, so that a walker thrown into the air does not pass as one that wandered.
        Assert.True(new Vector2(p.x, p.z).magnitude > 2f, $"still near the start at {p}");
        Assert.InRange(p.y, -0.1f, 0.3f);
        Assert.InRange(Vector3.Angle(c.transform.up, Vector3.up), 0f, 1f);
        Assert.False(c.GetComponent<HumanoidRig>()!.ragdollParts != null, "no rag doll bodies until one goes limp");
    }

    [Fact]
    public void A_knocked_down_prisoner_counts_fades_and_leaves_its_skeleton_and_two_pickups()
    {
        // Both counters start above what one knock-down takes, so 2 to 1 and 5 to 4 show a single
        // step each. They are read before another frame runs, which means the call itself does the
        // counting.
        w.state.prisoner = 2;
        w.spawner.pedestrianCount = 5;
        GameObject c = Civilian(new Vector3(3f, 0f, 3f), prisoner: true);
        w.host.RunSeconds(0.5f);
        var ai = c.GetComponent<AICharacterControl>()!;
        ai.DisableRagdoll(true);
        Assert.Equal((1, 4), (w.state.prisoner, w.spawner.pedestrianCount));
        // The search includes inactive objects, since the effect may sit on a child that is
        // switched off.
        Assert.True(c.GetComponentInChildren<SpawnEffect>(true)!.enabled);
        Assert.False(ai.agent.enabled);
        Assert.True(c.GetComponent<Rigidbody>()!.isKinematic);
        Assert.True(w.Logged("Disable Raggdoll"));
        w.host.RunSeconds(1.5f);
        Assert.Equal(WalkerController.KnockDownState, StateName(c));
        // the fade has started: the figure's pieces cut away
        Renderer torso = WalkerBuilder.FindPiece(c.GetComponent<HumanoidRig>()!, "Torso")!.GetComponent<Renderer>()!;
        Assert.Equal(ShaderKind.Dissolve, torso.sharedMaterial!.shader.kind);
        Assert.InRange(torso.sharedMaterial.GetFloat("_cutoff"), 0.2f, 1f);
        // Kept now because the body will be gone when the pickups are checked, and its transform
        // can no longer be read then.
        Vector3 lay = c.transform.position;

        // With the 1.5 seconds already run this makes 4.2 since the knock-down, enough for the
        // body to be removed.
        w.host.RunSeconds(2.7f);
        Assert.False(c.IsAlive());
        GameObject? skeleton = GameObject.Find("Skeleton Body");
        Assert.NotNull(skeleton);
        Assert.True(skeleton!.activeInHierarchy);
        // The skeleton must have no parent, or it would be destroyed together with the walker it
        // came from.
        Assert.Null(skeleton.transform.parent);
        GameObject? cash = GameObject.FindWithTag("Cash"), kit = GameObject.FindWithTag("MedKit");
        Assert.NotNull(cash); Assert.NotNull(kit);
        Assert.True(Vector3.Distance(cash!.transform.position, lay + new Vector3(1f, 0f, 2f)) < 0.3f);
        Assert.True(Vector3.Distance(kit!.transform.position, lay) < 0.3f);
    }

    [Theory]
    [InlineData(0.6f)]   // the usual spot lies inside the building
    [InlineData(-0.6f)]  // the wall just past the body's other side changes nothing
    public void A_walker_felled_against_a_wall_drops_its_coin_outside_the_building(float wallOff)
    {
        GameObject c = Civilian(new Vector3(3f, 0f, 3f));
        w.host.RunFrames(2);
        Vector3 lay = c.transform.position;
        // a building's wall along z, its face wallOff metres from the body in x
        float face = lay.x + wallOff;
        var wall = new GameObject("Building 1") { tag = "Building" };
        BoxCollider box = wall.AddComponent<BoxCollider>();
        box.size = new Vector3(4f, 6f, 20f);
        // The box is 4 wide in x, so its centre goes 2 beyond the face, away from the body. With
        // 0.6 the wall covers x offsets from 0.6 to 4.6, and the coin's usual offset of about 1
        // falls inside it; with -0.6 the wall is on the other side.
        wall.transform.position = new Vector3(face + MathF.Sign(wallOff) * 2f, 3f, lay.z);
        w.host.RunFrames(1);
        c.GetComponent<AICharacterControl>()!.DisableRagdoll(true);
        w.host.RunSeconds(WalkerBase.BodyDelay + 0.2f);

        GameObject? cash = GameObject.FindWithTag("Cash"), kit = GameObject.FindWithTag("MedKit");
        Assert.NotNull(cash); Assert.NotNull(kit);
        Assert.True(Vector3.Distance(kit!.transform.position, lay) < 0.3f);
        Vector3 coin = cash!.transform.position;
        if (wallOff > 0f)
        {
            // on the usual line, short of the wall by the clearance
            Assert.True(coin.x <= face - WalkerBase.CoinWallClearance * 0.4f, $"the coin lies at {coin}, the wall's face at x {face:0.00}");
            // The cross product with a unit direction gives the distance from the line, so the
            // coin may be nearer the body but must not be pushed sideways.
            Assert.InRange(Vector3.Cross(WalkerBase.CoinOffset.normalized, coin - lay).magnitude, 0f, 0.05f);
            Assert.True((coin - lay).magnitude < WalkerBase.CoinOffset.magnitude);
        }
        else Assert.True(Vector3.Distance(coin, lay + WalkerBase.CoinOffset) < 0.3f, $"the coin lies at {coin}");
    }

    /// <summary>
    /// Names the animator's current state on its base layer by trying the known ones in turn, and
    /// returns a question mark if none fits, so a failed comparison shows readable text.
    /// </summary>
    static string StateName(GameObject c)
    {
        Animator a = c.GetComponent<Animator>()!;
        foreach (string s in new[] { WalkerController.KnockDownState, WalkerController.GetKickState, LocomotionController.Grounded })
            if (a.GetCurrentAnimatorStateInfo(0).IsName(s)) return s;
        return "?";
    }

    [Fact]
    public void Two_knock_downs_count_twice_but_drop_one_pair_of_pickups()
    {
        w.state.jacketMan = 3;
        GameObject c = Civilian(new Vector3(-3f, 0f, 2f), jacketMan: true);
        w.host.RunSeconds(0.3f);
        var ai = c.GetComponent<AICharacterControl>()!;
        ai.DisableRagdoll(true);
        w.host.RunSeconds(0.5f);
        // The second knock-down comes after half a second, while the first one's removal is still
        // pending. The counter therefore falls twice, from 3 to 1, but the body must drop its
        // pickups only once.
        ai.DisableRagdoll(true);
        Assert.Equal(1, w.state.jacketMan);
        w.host.RunSeconds(5f);
        Assert.Single(GameObject.FindGameObjectsWithTag("Cash"));
    }

    [Fact]
    public void A_passer_by_knocked_down_touches_no_objective()
    {
        // Each counter starts at 1, so a passer-by wrongly treated as any of the three roles would
        // show up as a 0.
        w.state.prisoner = 1; w.state.jacketMan = 1; w.state.rockstar = 1;
        GameObject c = Civilian(Vector3.zero);
        w.host.RunSeconds(0.3f);
        c.GetComponent<AICharacterControl>()!.DisableRagdoll(true);
        Assert.Equal((1, 1, 1), (w.state.prisoner, w.state.jacketMan, w.state.rockstar));
    }

    [Fact]
    public void A_civilian_touched_by_the_laser_runs_from_the_player_for_good()
    {
        var player = new GameObject("Player") { tag = "Player" };
        // The player is 6 m behind the civilian. Ending more than 9 m away after three seconds
        // takes a real run in the right direction, not just a wander.
        player.transform.position = new Vector3(0f, 0f, -4f);
        w.objects.playerGameObject = player;
        GameObject c = Civilian(new Vector3(0f, 0f, 2f));
        w.host.RunSeconds(0.3f);
        var ai = c.GetComponent<AICharacterControl>()!;
        ai.runAway = true;
        w.host.RunSeconds(3f);
        Assert.Equal(AICharacterControl.FleeSpeed, ai.agent.speed);
        Assert.True(Vector3.Distance(c.transform.position, player.transform.position) > 9f);
    }

    /// <summary>
    /// Both the tag and the speed must fit: 14 knocks down with either vehicle tag, 6 is too slow,
    /// and an untagged body does nothing even at 14.
    /// </summary>
    [Theory]
    [InlineData("Vehicle", 14f, true)]
    [InlineData("Bike", 14f, true)]
    [InlineData("Vehicle", 6f, false)]
    [InlineData("Untagged", 14f, false)]
    public void A_fast_vehicle_knocks_a_civilian_down_once(string tag, float speed, bool fatal)
    {
        w.state.rockstar = 2;
        GameObject c = Civilian(new Vector3(0f, 0f, 0f), rockStar: true);
        w.host.RunSeconds(0.3f);
        c.GetComponent<NavMeshAgent>()!.enabled = false;   // stand still in the car's way
        var car = new GameObject("Car") { tag = tag };
        // The car's front starts 5 m from the civilian's centre. It needs about 0.36 seconds at 14
        // and 0.83 at 6, so even the slow car arrives within the 1.2 seconds run, and its case is
        // a true contact and not a miss.
        car.transform.position = new Vector3(-6f, 0.9f, c.transform.position.z);
        Rigidbody body = car.AddComponent<Rigidbody>();
        body.mass = 1500f;
        // Without gravity the car keeps its height and speed on the way, so it strikes at the
        // speed the case names.
        body.useGravity = false;
        body.collisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        car.AddComponent<BoxCollider>().size = new Vector3(2f, 1.4f, 4f);
        body.velocity = new Vector3(speed, 0f, 0f);
        w.host.RunSeconds(1.2f);
        // The counter starts at 2, so 1 means knocked down exactly once. A contact counted on
        // several steps would take it lower.
        Assert.Equal(fatal ? 1 : 2, w.state.rockstar);
        Assert.Equal(!fatal, c.GetComponent<AICharacterControl>()!._check);
    }
}
