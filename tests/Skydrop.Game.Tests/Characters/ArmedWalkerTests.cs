/*
 * Tests the fist fighters and gunmen that attack the player, using their real templates in a
 * WalkerWorld. The player is a plain physics body whose HitLog component writes the tags of what
 * touches it into the shared hits list, so a blow or bullet counts only if it really arrives. A
 * test places a walker, provokes it by setting its flags directly, runs the host until a state or
 * hit appears, and often ends by knocking the walker down to check counters and removal.
 */
using Skydrop.Game.Characters;
using Xunit;

namespace Skydrop.Game.Tests.Characters;

/// <summary>Police fighters and gunmen against a stand-in player (a capsule body tagged "Player").</summary>
public sealed class ArmedWalkerTests : IDisposable
{
    readonly WalkerWorld w = new();
    readonly GameObject player;
    readonly List<string> hits = new();

    /// <summary>Records what touches the stand-in player: bullets by contact, fists and feet by trigger.</summary>
    public sealed class HitLog : Behaviour
    {
        /// <summary>
        /// Filled in by the test class right after the component is added, and before any frame
        /// runs, since a contact with no list would throw. It is the same list object as hits.
        /// </summary>
        public List<string> seen = null!;
        public override void OnCollisionEnter(Collision collision) => seen.Add(collision.collider.tag);
        /// <summary>
        /// Triggers are filtered to the two blow tags, so other trigger volumes the player stands
        /// in leave no entry. Solid contacts above are logged whatever their tag, the ground's
        /// included, so tests look for one tag and not for an empty list.
        /// </summary>
        public override void OnTriggerEnter(Collider other) { if (other.CompareTag("Boxing") || other.CompareTag("EnemyBoxing")) seen.Add(other.tag); }
    }

    public ArmedWalkerTests()
    {
        player = new GameObject("Player") { tag = "Player" };
        player.transform.position = new Vector3(0f, 0.05f, -15f);
        Rigidbody body = player.AddComponent<Rigidbody>();
        body.mass = 75f;
        // With rotation frozen the capsule cannot topple when it is struck, so it stays an upright
        // target.
        body.constraints = RigidbodyConstraints.FreezeRotation;
        CapsuleCollider c = player.AddComponent<CapsuleCollider>();
        c.height = 1.8f; c.radius = 0.3f; c.center = new Vector3(0f, 0.9f, 0f);
        player.AddComponent<HitLog>().seen = hits;
        // Registers the body as the player in the world's shared objects, which has to happen
        // before a walker is placed and looks for one.
        w.objects.playerGameObject = player;
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The template is switched off before it is handed to the world for placing at the given
    /// point.
    /// </summary>
    GameObject Place(GameObject entry, Vector3 at) { entry.SetActive(false); return w.Place(entry, at); }

    [Fact]
    public void A_fighter_only_wanders_until_provoked_then_chases_for_good_and_boxes_the_player()
    {
        // The player stands at z -15, so the fighter starts 25 m away, well out of reach. The
        // first two seconds show that it does not begin a chase by itself.
        GameObject cop = Place(WalkerTemplates.ForKind(Skydrop.Game.Levels.WalkerKind.police, 0), new Vector3(0f, 0f, 10f));
        var ai = cop.GetComponent<PunchPoliceAI>()!;
        w.host.RunSeconds(2f);
        Assert.False(ai.check);

        // Stands in for the provocation: the flag is set and the chase started once by hand.
        // Nothing calls it again, so the closing distance shows that the chase carries on alone.
        ai.check_2 = true;
        ai.ChaseThePlayer();
        w.host.RunSeconds(0.5f);
        // the laser has long moved on: the chase keeps itself going
        Assert.True(w.host.RunUntil(() => ai.distance < ai.EnemyToPlayerDistance + 0.3f, 20f), $"still {ai.distance} m away");
        Assert.True(ai.check);
        Assert.Equal(PunchPoliceAI.ChaseSpeed, ai.agent.speed);
        // in reach: punches and kicks, whose hit boxes reach the player
        Assert.True(w.host.RunUntil(() => hits.Contains("Boxing"), 8f), "no blow landed");
        Assert.True(cop.GetComponent<Animator>()!.GetBool("EnemySubState"));

        ai.DisableRagdoll(true);
        // Knocking the fighter down must also switch off its fist and foot hit boxes, or a limp
        // body could still land blows. The body is destroyed within the 4.2 seconds that follow.
        Assert.False(ai.check_3);
        Assert.False(ai.rightHandHitBox.activeSelf || ai.rightFoot.activeSelf);
        w.host.RunSeconds(4.2f);
        Assert.False(cop.IsAlive());
    }

    [Fact]
    public void A_zombie_fighter_swipes_with_punch_only()
    {
        // Placed 1.2 m from the player at z -15 and turned to face it, so it is within reach from
        // the start and needs no chase.
        GameObject z = Place(WalkerTemplates.ForKind(Skydrop.Game.Levels.WalkerKind.zombie, 0), new Vector3(0f, 0f, -13.8f));
        z.transform.rotation = Quaternion.Euler(0f, 180f, 0f);
        z.GetComponent<NavMeshAgent>()!.enabled = false;   // it stands facing the player
        var ai = z.GetComponent<PunchPoliceAI>()!;
        w.state.zombies = 2;
        Assert.True(w.host.RunUntil(() => z.GetComponent<Animator>()!.GetBool("Punch"), 3f));
        Assert.False(z.GetComponent<Animator>()!.GetBool("EnemySubState"));
        ai.DisableRagdoll(true);
        // The counter was set to 2 beforehand, so exactly one zombie has been counted off.
        Assert.Equal(1, w.state.zombies);
    }

    [Fact]
    public void A_provoked_gunman_runs_in_then_stops_within_eight_metres_and_its_bullets_hit_the_player()
    {
        // The gunman starts 27 m from the player, so it has to run before it can shoot. That gives
        // the test time to see the hunting speed before the stop.
        GameObject g = Place(WalkerTemplates.ForKind(Skydrop.Game.Levels.WalkerKind.policeWithGun, 0), new Vector3(0f, 0f, 12f));
        var ai = g.GetComponent<RifleShooting>()!;
        w.state.policeWithGun = 3;
        w.host.RunSeconds(0.5f);
        ai.findTarget = true;
        w.host.RunSeconds(0.5f);
        Assert.Equal(RifleShooting.HuntSpeed, ai.agent.speed);
        Assert.True(w.host.RunUntil(() => ai.distance < RifleShooting.ShootingDistance, 15f));
        Assert.True(w.host.RunUntil(() => hits.Contains("Bullet"), 6f), "no bullet reached the player");
        // The speed is read only after a bullet has hit, when the gunman must be standing still
        // and in its shooting pose.
        Assert.Equal(0f, ai.agent.speed);
        Assert.True(ai.check_2);
        Assert.True(g.GetComponent<Animator>()!.GetBool("RifleShooting"));

        ai.DisableRagdoll(true);
        Assert.Equal(2, w.state.policeWithGun);
        w.host.RunSeconds(4.2f);
        Assert.False(g.IsAlive());
    }

    [Fact]
    public void A_bullet_never_passes_a_wall_and_is_gone_within_a_second()
    {
        var wall = new GameObject("Wall") { tag = "Building" };
        wall.transform.position = new Vector3(0f, 1.5f, -10f);
        wall.AddComponent<BoxCollider>().size = new Vector3(6f, 3f, 0.3f);
        GameObject g = Place(WalkerTemplates.ForKind(Skydrop.Game.Levels.WalkerKind.policeWithGun, 0), new Vector3(0f, 0f, -4f));
        var ai = g.GetComponent<RifleShooting>()!;
        w.host.RunSeconds(0.2f);
        // a fast bullet fired by hand straight through the wall at the player behind it
        GameObject shot = Component.Instantiate(ai.bullet, new Vector3(0f, 1.3f, -5f), Quaternion.identity);
        shot.SetActive(true);
        // At this speed the 0.3 m wall is crossed in 1.5 milliseconds, so checking only where the
        // bullet is at each physics step could miss it. In the 0.3 seconds run next it would
        // travel 60 m, far beyond the player, if nothing stopped it.
        shot.GetComponent<Rigidbody>()!.AddForce(new Vector3(0f, 0f, -10f), ForceMode.Impulse);   // 200 m/s
        w.host.RunSeconds(0.3f);
        Assert.False(shot.IsAlive());
        Assert.DoesNotContain("Bullet", hits);

        // Fired upwards from a height of 30, this one meets nothing, so only its lifetime can
        // remove it. It must be alive after 0.9 seconds and gone after 1.1.
        GameObject stray = Component.Instantiate(ai.bullet, new Vector3(0f, 30f, 0f), Quaternion.identity);
        stray.SetActive(true);
        stray.GetComponent<Rigidbody>()!.AddForce(new Vector3(0f, 0.5f, 0f), ForceMode.Impulse);
        w.host.RunSeconds(0.9f);
        Assert.True(stray.IsAlive());
        w.host.RunSeconds(0.2f);
        Assert.False(stray.IsAlive());
    }

    [Fact]
    public void A_gunman_whose_aim_ray_meets_a_wall_fires_nothing()
    {
        var wall = new GameObject("Wall") { tag = "Building" };
        wall.transform.position = new Vector3(0f, 1.5f, -10f);
        wall.AddComponent<BoxCollider>().size = new Vector3(30f, 3f, 0.3f);
        // The player is moved up to 6 m from the gunman, inside shooting distance, with the wall
        // at z -10 between them. Range is thus no reason to hold fire; only the blocked aim ray
        // is.
        player.transform.position = new Vector3(0f, 0.05f, -12f);
        GameObject g = Place(WalkerTemplates.ForKind(Skydrop.Game.Levels.WalkerKind.policeWithGun, 0), new Vector3(0f, 0f, -6f));
        var ai = g.GetComponent<RifleShooting>()!;
        w.host.RunSeconds(0.3f);
        ai.findTarget = true;
        w.host.RunSeconds(3f);
        Assert.Empty(GameObject.FindGameObjectsWithTag("Bullet"));
        Assert.DoesNotContain("Bullet", hits);
    }
}
