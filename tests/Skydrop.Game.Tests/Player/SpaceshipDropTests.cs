/*
 * Plays the drop in the loaded gameplay scene: the ride on board, the jump, the steered fall and
 * the landing. Tests start with LoadInShip, and those about the fall go on with JumpWithSpace,
 * which returns once the hero is active. From there they let the fall run, hold the animator's
 * floats to steer it, or meet it with a Slab placed under the ship before the jump. The flags on
 * SpaceshipMode, such as check, check3 and getCollided, tell the tests which phase the fall has
 * reached.
 */
using Skydrop.Game.Tests.Run;
using Xunit;
using static Skydrop.Game.Tests.Run.GameplayFixture;

namespace Skydrop.Game.Tests.Player;

/// <summary>The drop from the spaceship through the real gameplay scene, mission level 0 after its tutorial start.</summary>
public sealed class SpaceshipDropTests : IDisposable
{
    readonly GameplayFixture f = new();
    public void Dispose() => f.Dispose();

    /// <summary>
    /// This and the three properties below look the hero up on each use, so they work only after
    /// LoadInShip has loaded the scene.
    /// </summary>
    GameObject Hero => Objects.playerGameObject;
    SpaceshipMode Drop => Hero.GetComponent<SpaceshipMode>()!;
    Rigidbody Body => Hero.GetComponent<Rigidbody>()!;
    Animator Anim => Hero.GetComponent<Animator>()!;

    void LoadInShip()
    {
        PlayerPrefsHandler.CarTutorial = 1;
        f.Load(1, 0);
    }

    void JumpWithSpace()
    {
        // The hero is inactive on board, so its becoming active marks the jump.
        f.host.Input.Tap(KeyCode.Space);
        Assert.True(f.host.RunUntil(() => Hero.activeInHierarchy, 1f));
    }

    static GameObject[] AbilityButtons()
    {
        UiObjectsContainer ui = HudUi;
        return new[] { ui.sprint, ui.playerWeb, ui.laserFire, ui.power_1, ui.power_2, ui.power_3, ui.power_4, ui.kick, ui.jump };
    }

    /// <summary>
    /// Builds a solid box with no rigidbody, so it hangs where it is put. The tag is what tells the
    /// drop whether it has met a wall or a building.
    /// </summary>
    static GameObject Slab(string tag, Vector3 centre, Vector3 size)
    {
        var go = new GameObject(tag + " slab") { tag = tag };
        go.transform.position = centre;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    [Fact]
    public void Before_the_jump_the_hero_rides_the_ship_kinematic_without_gravity_whatever_the_input()
    {
        LoadInShip();
        Assert.False(Hero.activeSelf);
        Assert.Same(Objects.spaceship.transform.GetChild(0), Hero.transform.parent);
        Assert.True(Body.isKinematic);
        Assert.False(Body.useGravity);
        Vector3 shipStart = Objects.spaceship.transform.position;

        // Forward and then back are each held for half a second, so that neither can move the hero
        // inside the ship.
        f.host.Input.Press(KeyCode.W);
        f.host.RunSeconds(0.5f);
        f.host.Input.Release(KeyCode.W);
        f.host.Input.Press(KeyCode.S);
        f.host.RunSeconds(0.5f);
        f.host.Input.Release(KeyCode.S);

        // the ship flew on and carried the hero, who did not move on board
        Assert.True(Objects.spaceship.transform.position.z > shipStart.z + 1f);
        // Local position is measured from the seat, so it stays zero while the ship itself
        // travels.
        Assert.Equal(Vector3.zero, Hero.transform.localPosition);
        Assert.All(AbilityButtons(), b => Assert.False(b.activeSelf));
        Assert.True(HudUi.spaceshipJump.activeInHierarchy);
    }

    [Fact]
    public void Space_jumps_out_of_the_ship_into_the_wind()
    {
        LoadInShip();
        // Cleared before the jump, so that the sounds found below were played by it and not by the
        // loading.
        AudioPlayer.ClearHistory();
        JumpWithSpace();
        Assert.True(Controller.spaceshipJump);
        Assert.Null(Hero.transform.parent);
        Assert.Contains("PlayerJump", AudioPlayer.Played);
        Assert.Contains("AirSound", AudioPlayer.Played);

        f.host.RunSeconds(0.1f);
        Assert.Equal(Drop.lookDown, Hero.transform.eulerAngles.x, 1);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(215f)]
    public void A_stick_held_back_in_the_air_glides_at_move_speed_toward_minus_z_whatever_way_the_hero_faces(float yaw)
    {
        LoadInShip();
        JumpWithSpace();
        // the physical fall, once the probe has seen the road: the body is in physics' hands
        Assert.True(f.host.RunUntil(() => !Drop.check3, 20f));
        Assert.False(Body.isKinematic);
        // Switched off so that it does not overwrite the floats set below.
        Hero.GetComponent<CharacterUserControl>()!.enabled = false;
        // The three yaws share one expected velocity, which shows that the glide follows the
        // world's Z axis and not the hero's facing.
        Hero.transform.eulerAngles = new Vector3(Drop.lookDown, yaw, 0f);
        Anim.SetFloat("Forward", -1f);
        Anim.SetFloat("Turn", 0f);
        // set every step, so gravity never builds up: after each step only that step's pull shows
        float oneStep = Physics.gravity.y * Time.fixedDeltaTime;
        for (int step = 0; step < 5; step++)
        {
            float before = Time.fixedTime;
            // Waits for a physics step to pass, since a rendered frame may contain none.
            Assert.True(f.host.RunUntil(() => Time.fixedTime > before, 0.1f));
            Vector3 v = Body.velocity;
            Assert.Equal(0f, v.x, 3);
            // With gravity at -9.81 and a step of 0.02 s, for example, this is about -0.2 every
            // time; a speed that built up would be near -1 by the fifth step.
            Assert.Equal(oneStep, v.y, 2);
            Assert.Equal(-Drop.moveSpeed, v.z, 3);
        }
        Assert.True(Drop.setCamera);
        Assert.True(Drop.turnOnparticles);
    }

    [Fact]
    public void The_first_ground_contact_lands_the_hero_and_brings_back_the_buttons_then_the_hero_walks()
    {
        LoadInShip();
        JumpWithSpace();
        // Confirms that the buttons are still hidden in mid-air, so that their return below is the
        // work of the landing.
        f.host.RunSeconds(0.5f);
        Assert.All(AbilityButtons(), b => Assert.False(b.activeSelf));
        Assert.False(Drop.getCollided);

        AudioPlayer.ClearHistory();
        Assert.True(f.host.RunUntil(() => Drop.getCollided, 30f));
        Assert.True(f.host.Logged("I hit road"));
        Assert.True(f.host.Logged("collision with roads"));
        Assert.All(AbilityButtons(), b => Assert.True(b.activeSelf));
        Assert.Contains("LandingSound", AudioPlayer.Played);
        Assert.True(Anim.GetBool("FallingDown"));
        // Both flags fall at a ground landing; after a building contact check stays up, which is
        // how the tests tell the two apart.
        Assert.False(Drop.check);
        Assert.False(Drop.check2);
        Assert.True(Drop.once);
        Assert.True(Drop.tutorial);
        Assert.True(Body.useGravity);
        Assert.False(Body.isKinematic);
        // Euler angles wrap, so an upright hero may read 359.999; DeltaAngle turns that into
        // -0.001.
        Assert.Equal(0f, Mathf.DeltaAngle(0f, Hero.transform.eulerAngles.x), 2);
        // the landing burst (effect 7) stands a unit below the landing point
        string burst = AssetTable.Shared.specialPower[7].name;
        GameObject? effect = GameObject.Find(burst);
        Assert.NotNull(effect);
        Assert.Equal(Drop.particleEffectPosition.position.y - 1f, effect!.transform.position.y, 1);

        // Gives the landing animation time to end, so that the walk starts from Grounded.
        f.host.RunSeconds(1.2f);
        Assert.True(Anim.GetCurrentAnimatorStateInfo(0).IsName("Grounded"));
        Vector3 from = Hero.transform.position;
        f.host.Input.Press(KeyCode.W);
        f.host.RunSeconds(3f);
        f.host.Input.Release(KeyCode.W);
        Vector3 walked = Hero.transform.position - from;
        // Height is left out here and checked on the next line. Ten units in three seconds means
        // an average above 3.3 per second.
        Assert.True(new Vector2(walked.x, walked.z).magnitude > 10f, $"walked {walked}");
        // Zero decimals rounds both heights to whole units, which leaves room for small bumps in
        // the ground.
        Assert.Equal(from.y, Hero.transform.position.y, 0);
    }

    [Fact]
    public void A_boundary_wall_seen_by_the_probe_puts_the_hero_back_at_the_reset_point()
    {
        LoadInShip();
        // The seat is the ship's first child, the hero's parent on board, so this is where the
        // fall begins.
        Vector3 seat = Objects.spaceship.transform.GetChild(0).position;
        // At 400 units across, the slab still lies under the hero although the ship flies on
        // before the jump. Its top is 29 units below the seat.
        Slab("WallColliders", new Vector3(seat.x, seat.y - 30f, seat.z), new Vector3(400f, 2f, 400f));
        JumpWithSpace();
        Transform reset = Objects.playerResetPositionZarn;
        Assert.True(f.host.RunUntil(() => Vector3.Distance(Hero.transform.position, reset.position) < 0.5f, 10f));
        Vector3 e = Hero.transform.eulerAngles;
        Assert.Equal(30f, e.x, 1);
        Assert.Equal(1f, e.y, 1);
        Assert.False(Drop.wallCollisions);
        // Being put back does not count as a landing, so the fall is still open.
        Assert.False(Drop.getCollided);
    }

    [Fact]
    public void Touching_a_building_first_shows_the_buttons_but_the_landing_waits_for_the_ground()
    {
        LoadInShip();
        Vector3 seat = Objects.spaceship.transform.GetChild(0).position;
        // Centred 30 units down and 4 thick, so the roof is met 28 units below the seat.
        Slab("Building", new Vector3(seat.x, seat.y - 30f, seat.z), new Vector3(400f, 4f, 400f));
        JumpWithSpace();
        Assert.True(f.host.RunUntil(() => Drop.getCollided, 10f));
        Assert.True(f.host.Logged("I collided with buildings"));
        Assert.True(Anim.GetBool("BuildingDetected"));
        Assert.All(AbilityButtons(), b => Assert.True(b.activeSelf));
        // From here on the checks show a contact without a landing: check is still up, the
        // FallingDown bool and tutorial are unset, and there is no landing burst.
        Assert.True(Drop.check);
        Assert.False(Anim.GetBool("FallingDown"));
        Assert.False(Drop.tutorial);
        Assert.Null(GameObject.Find(AssetTable.Shared.specialPower[7].name));
        // Lets the camera catch up with the contact before its distance is read.
        f.host.RunFrames(2);
        Assert.Equal(6f, Objects.mainCamera.GetComponent<PlayerCamera>()!.SetCameraDistance());
    }

    [Theory]
    // strong forward: glide ahead, nose to the forward pitch, air camera
    [InlineData(0.8f, 0f, true, PitchKind.LookUp)]
    // a light right turn with no forward input keeps pitch and camera as they were
    [InlineData(0f, 0.5f, true, PitchKind.Start)]
    // a light left turn or no input tips the body to the drifting pitch and frees the camera
    [InlineData(0f, -0.5f, false, PitchKind.LookDown)]
    [InlineData(0f, 0f, false, PitchKind.LookDown)]
    // strong sideways push: slide, air camera, pitch kept
    [InlineData(0f, 1.5f, true, PitchKind.Start)]
    [InlineData(0f, -1.5f, true, PitchKind.Start)]
    public void Air_steering_follows_the_motor_floats(float forward, float turn, bool airCamera, PitchKind pitch)
    {
        LoadInShip();
        JumpWithSpace();
        // hold the floats where the test puts them: the motor is not driven
        Hero.GetComponent<CharacterUserControl>()!.enabled = false;
        // A known starting pitch, so that the rows expecting no change have a number to compare
        // with.
        const float startPitch = 12f;
        Vector3 e = Hero.transform.eulerAngles;
        Hero.transform.eulerAngles = new Vector3(startPitch, e.y, e.z);
        // Starts true, so the rows that expect false show that the steering cleared it.
        Drop.setCamera = true;
        Anim.SetFloat("Forward", forward);
        Anim.SetFloat("Turn", turn);
        // Taken before the frames run, so that the slide is measured along the axis the hero
        // started with.
        Vector3 right = Hero.transform.right;
        Vector3 from = Hero.transform.position;
        f.host.RunFrames(6);

        Assert.Equal(airCamera, Drop.setCamera);
        float expected = pitch switch { PitchKind.LookUp => Drop.lookUp, PitchKind.LookDown => Drop.lookDown, _ => startPitch };
        Assert.Equal(expected, Hero.transform.eulerAngles.x, 1);
        // The dot product keeps only the part of the move along that axis: a move of (1, -2, 3)
        // with right at (1, 0, 0) gives 1, so falling and gliding ahead drop out.
        float sideways = Vector3.Dot(Hero.transform.position - from, right);
        // The limit of 1.2 parts the rows with a turn of 1.5 either way, which must slide, from
        // those at 0.5 or 0, which must not.
        if (turn > 1.2f) Assert.True(sideways > 0.5f);
        else if (turn < -1.2f) Assert.True(sideways < -0.5f);
        else Assert.Equal(0f, sideways, 1);
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter; C# rejects a less accessible
    /// type there.
    /// </summary>
    public enum PitchKind { Start, LookUp, LookDown }

    [Fact]
    public void A_re_armed_fall_plays_the_wind_and_hides_the_buttons_until_the_next_landing()
    {
        LoadInShip();
        JumpWithSpace();
        // Both conditions are needed: a building contact sets getCollided while check stays up,
        // and only the ground clears check.
        Assert.True(f.host.RunUntil(() => Drop.getCollided && !Drop.check, 30f));
        f.host.RunSeconds(0.5f);
        AudioPlayer.ClearHistory();

        // what climbing and the helicopter do to start another fall
        Hero.SetActive(false);
        // Reactivating the hero is what starts the wind again and hides the buttons; the flags
        // below then re-arm the landing.
        Hero.SetActive(true);
        Drop.check = Drop.check2 = Drop.check3 = Drop.turnOnparticles = true;
        Drop.getCollided = false;
        // No frame has run since the reactivation, so the wind and the hidden buttons have to be
        // there at once.
        Assert.Contains("AirSound", AudioPlayer.Played);
        Assert.All(AbilityButtons(), b => Assert.False(b.activeSelf));
        Assert.False(Anim.GetBool("FallingDown"));
        Assert.True(f.host.RunUntil(() => Drop.getCollided, 5f));
        Assert.All(AbilityButtons(), b => Assert.True(b.activeSelf));
    }

    [Fact]
    public void The_scout_craft_beside_the_ship_are_pushed_along_the_world_right_axis_every_frame()
    {
        LoadInShip();
        List<SpaceShip1> scouts = Component.FindAll<SpaceShip1>();
        Assert.Equal(2, scouts.Count);
        // Holds the starting positions by value, so they do not move along with the craft.
        var start = scouts.ConvertAll(s => s.transform.position);
        f.host.RunSeconds(2f);
        for (int i = 0; i < scouts.Count; i++)
        {
            Vector3 moved = scouts[i].transform.position - start[i];
            Assert.True(moved.x > 5f, $"moved {moved}");
            // No drift in Y or Z over the two seconds, so the push lies along X alone.
            Assert.Equal(0f, moved.y, 3);
            Assert.Equal(0f, moved.z, 3);
        }
    }
}
