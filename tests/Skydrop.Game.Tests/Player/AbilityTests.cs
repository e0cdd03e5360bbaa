/*
 * Plays the hero's abilities in the loaded gameplay scene. Each test first calls Landed, which
 * brings him down beside the low building, then turns the view, places targets around him and
 * presses keys or calls the controller. The host advances by frames, by seconds or until a
 * condition holds, since most effects need animation or physics time. Results are read from shared
 * state: animator flags, HUD bars, the audio history, the log and the hit counters of TestTarget.
 * Directions matter: yaw 90 faces the wall, yaw 0 and yaw 270 lead away from it.
 */
using Xunit;
using static Skydrop.Game.Tests.Player.AbilityFixture;
using static Skydrop.Game.Tests.Run.GameplayFixture;

namespace Skydrop.Game.Tests.Player;

/// <summary>The hero's abilities played through the real gameplay scene and its keys and buttons.</summary>
public sealed class AbilityTests : IDisposable
{
    readonly AbilityFixture a = new();
    public void Dispose() => a.Dispose();
    HeadlessHost Host => a.Host;

    // the low building east of the landing: wall face at x = 10, roof at 7.8
    const float WallX = 10f, RoofY = 7.8f;

    [Fact]
    public void The_rope_pulls_the_hero_to_the_wall_under_the_crosshair_where_it_sticks_and_climbs_over_onto_the_roof()
    {
        a.Landed();
        // The aim decides where the rope attaches, so the view is turned before the key goes down.
        a.LookToward(90f, 5f);
        HoockShot rope = Hero.GetComponent<HoockShot>()!;
        LineRenderer line = Hero.GetComponent<LineRenderer>()!;
        float startY = Hero.transform.position.y;

        Host.Input.Press(KeyCode.E);
        Host.RunFrames(3);
        Assert.True(Controller.webThrough);
        // the launch lifts the hero once, the rope reaches out from the hand
        Assert.True(Hero.transform.position.y > startY + 5f);
        Assert.True(rope.JumpDone);
        Assert.Equal(2, line.positionCount);
        Assert.Equal(WallX, rope.grapplePoint.x, 1);
        // The rope first travels to its anchor, and the pull starts only when it has arrived, so
        // this flag turns true later than webThrough.
        Assert.True(Host.RunUntil(() => rope.isGrappling, 1f));
        Assert.Equal(HeroAbilityStates.RopePull, StateName());

        // the pull ends on the wall: stuck without gravity, the button let go by the wall
        Assert.True(Host.RunUntil(() => Anim.GetBool("Climbing"), 4f));
        // The key is still held at this point, so the flag must have been cleared by the contact
        // with the wall and not by a release.
        Assert.False(Controller.webThrough);
        Assert.False(Body.useGravity);
        Assert.False(Climbing.turnRotation);
        // On contact the hero is squared to the wall, which faces him at yaw 90.
        Assert.Equal(90f, Hero.transform.eulerAngles.y, 1);
        Host.Input.Release(KeyCode.E);
        Host.RunSeconds(0.3f);
        Assert.Equal(0, line.positionCount);
        Assert.Equal(HeroAbilityStates.Climb, StateName());

        // hanging still with no stick input
        float hang = Hero.transform.position.y;
        Host.RunSeconds(1f);
        // Gravity is off on the wall, so without input the height must hold for a whole second,
        // compared to one decimal.
        Assert.Equal(hang, Hero.transform.position.y, 1);

        Host.Input.Press(KeyCode.W);
        Assert.True(Host.RunUntil(() => Anim.GetBool("Planner2"), 6f));
        Assert.True(Host.Logged("COllision with Planner 2"));
        // Planner2 marks the climb over the edge. That move is finished only when the climbing
        // flag is off and the hero stands past the wall face.
        Assert.True(Host.RunUntil(() => !Anim.GetBool("Climbing") && Hero.transform.position.x > WallX, 3f));
        Host.Input.Release(KeyCode.W);
        Host.RunSeconds(0.5f);
        // Precision 0 rounds both sides to whole metres: 7.8 becomes 8, so a landing between about
        // 7.5 and 8.5 passes.
        Assert.Equal(RoofY, Hero.transform.position.y, 0);
        Assert.True(Body.useGravity);
        // Turning and air movement were locked on the wall and have to be given back, or the hero
        // could not be steered after the climb.
        Assert.True(Climbing.turnRotation && Climbing.airBornMovement);
    }

    [Fact]
    public void Letting_go_of_the_rope_clears_it_for_the_key_the_button_and_a_touch()
    {
        a.Landed();
        GameObject button = HudUi.playerWeb;
        Host.Input.Press(KeyCode.E);
        Host.RunFrames(2);
        Assert.True(Controller.webThrough);
        Host.Input.Release(KeyCode.E);
        Host.RunFrames(2);
        Assert.False(Controller.webThrough);

        Rect r = button.GetComponent<RectTransform>()!.screenRect;
        // The touch goes to the button's centre on screen and so passes through the real hit test,
        // while the Invoke calls further down skip it.
        Host.Input.BeginTouch(1, r.center.x, r.center.y);
        Host.RunFrames(2);
        Assert.True(Controller.webThrough);
        Host.Input.EndTouch(1);
        Host.RunFrames(2);
        Assert.False(Controller.webThrough);

        AudioPlayer.ClearHistory();
        button.GetComponent<HoldButton>()!.onDown.Invoke();
        Assert.True(Controller.webThrough);
        button.GetComponent<HoldButton>()!.onUp.Invoke();
        Assert.False(Controller.webThrough);
        // The history was cleared just before this single press and release, which together must
        // account for two plays.
        Assert.Equal(2, CountOf("RopeThrow"));

        // the rope switched off while the button is down lets go too
        Controller.ThroughWeb(true);
        // No frame runs between switching the component off and the check, so the flag must be
        // cleared as part of disabling it.
        Hero.GetComponent<HoockShot>()!.enabled = false;
        Assert.False(Controller.webThrough);
    }

    [Theory]
    [InlineData(45f, 0f)]
    [InlineData(350f, 360f)]
    [InlineData(135.9f, 90f)]
    [InlineData(225f, 180f)]
    [InlineData(271f, 270f)]
    public void A_wall_contact_squares_the_hero_to_the_nearest_right_angle_the_earlier_winning_a_tie(float yaw, float expected)
    {
        a.Landed();
        // The cast drops the fraction, so 135.9 becomes 135, which is 45 away from both 90 and
        // 180, and the earlier one wins. Ties at 45 and 225 go to 0 and 180 in the same way. An
        // angle of 350 gives 360 and not 0.
        Assert.Equal(expected, Hero.GetComponent<Climbing>()!.NearestRightAngle((int)yaw));
    }

    [Fact]
    public void Jumping_on_a_roof_launches_a_glide_that_the_next_ground_ends()
    {
        a.Landed();
        // onto the roof the way a player gets there: walk into the wall and climb
        a.LookToward(90f);
        Host.Input.Press(KeyCode.W);
        // All three conditions are needed: the height alone is also reached while still hanging at
        // the edge, so the climb must be over and the hero a metre in from the wall.
        Assert.True(Host.RunUntil(() => Hero.transform.position.y > RoofY - 0.2f && !Anim.GetBool("Climbing") && Hero.transform.position.x > WallX + 1f, 10f));
        Host.Input.Release(KeyCode.W);
        Host.RunSeconds(0.5f);
        Climbing climb = Hero.GetComponent<Climbing>()!;
        SpaceshipMode drop = Hero.GetComponent<SpaceshipMode>()!;
        // This flag is set while the hero stands on the roof, drops at the launch and returns on
        // landing; once_2 is set only during the glide.
        Assert.True(climb.once);

        // face the street, take off and glide out over it
        a.LookToward(270f);
        Host.Input.Tap(KeyCode.Space);
        Assert.True(Host.RunUntil(() => climb.once_2, 1f));
        // Pressed after the launch has registered, to carry the glide forward over the street, and
        // held until the landing.
        Host.Input.Press(KeyCode.W);
        Assert.False(climb.once);
        Assert.True(drop.enabled && drop.check2);
        // The flying particles may already be on at the camera or still be requested by the drop
        // component; either one counts.
        Assert.True(Objects.mainCamera.GetComponent<PlayerCamera>()!.flyingParticles || drop.turnOnparticles);
        Assert.True(Host.Logged("Flying new method inside"));
        Assert.True(Host.RunUntil(() => !climb.once_2, 6f));
        Host.Input.Release(KeyCode.W);
        Assert.True(climb.once);
        Assert.True(drop.getCollided);
        // Both the height and the side are checked, since coming down again on the roof would also
        // end the glide.
        Assert.True(Hero.transform.position.y < 1f, $"landed at {Hero.transform.position}");
        Assert.True(Hero.transform.position.x < WallX);
    }

    [Fact]
    public void Sprint_runs_where_the_camera_looks_drains_the_bar_and_an_empty_bar_brings_the_refill_offer()
    {
        a.Landed();
        Sprint run = Hero.GetComponent<Sprint>()!;
        Image bar = GameUI.Instance.sprintBar;
        // Yaw 0 looks along positive z, so the distance run can be read from z alone.
        a.LookToward(0f);
        Vector3 from = Hero.transform.position;
        Host.Input.Press(KeyCode.LeftShift);
        Host.RunSeconds(1f);
        Assert.True(run.checkCameraDistance && run.checkSprint);
        Assert.True(run.particleEffect1.IsAlive());
        Assert.True(Hero.transform.position.z - from.z > 10f, $"ran {Hero.transform.position - from}");
        Assert.True(bar.fillAmount < 0.95f);
        // The run speeds the animator up to 1.5, and the end of the sprint must bring it back to
        // 1.
        Assert.Equal(1.5f, Anim.speed);

        Assert.True(Host.RunUntil(() => HudUi.watchAdsPanel.activeSelf, 15f));
        Assert.Equal(0f, bar.fillAmount);
        // The pause slows time to a thousandth instead of stopping it, so the test has to check
        // this exact value and not zero.
        Assert.Equal(0.001f, Time.timeScale);
        Assert.True(State.isGameInPauseState);
        Assert.False(HudUi.playerControlsPanel.activeSelf);
        // Shift is still held here, so the flag was cleared by the empty bar and not by the key.
        Assert.False(Controller.sprint);

        // refusing resumes with a sliver of energy
        Controller.CrossButtonPressed();
        Host.Input.Release(KeyCode.LeftShift);
        Host.RunFrames(3);
        Assert.Equal(1f, Time.timeScale);
        // The refusal grants 0.05 so that the bar is not left empty.
        Assert.Equal(0.05f, bar.fillAmount, 3);
        Assert.False(HudUi.watchAdsPanel.activeSelf);
        Assert.False(run.checkCameraDistance);
        Assert.False(run.particleEffect1.IsAlive());
        Assert.Equal(1f, Anim.speed);
    }

    [Fact]
    public void The_bars_refill_a_step_every_one_and_a_half_seconds()
    {
        a.Landed();
        GameUI.Instance.sprintBar.fillAmount = 0.5f;
        GameUI.Instance.laserBar.fillAmount = 0.5f;
        // Just over two intervals of 1.5 seconds, so two steps of 0.01 are added: 0.5 + 0.02 =
        // 0.52.
        Host.RunSeconds(3.05f);
        Assert.Equal(0.52f, GameUI.Instance.sprintBar.fillAmount, 3);
        Assert.Equal(0.52f, GameUI.Instance.laserBar.fillAmount, 3);
    }

    [Theory]
    [InlineData(KeyCode.Alpha1, 1, "Ground Slam")]
    [InlineData(KeyCode.Alpha2, 2, "Shock Blast")]
    [InlineData(KeyCode.Alpha3, 3, "Fire Ring")]
    [InlineData(KeyCode.Alpha4, 4, "Lightning Storm")]
    [InlineData(KeyCode.Alpha5, 5, "Power Spark")]
    public void Each_power_plays_its_move_shows_its_effect_and_blasts_cars_and_people_away(KeyCode key, int power, string effect)
    {
        a.Landed();
        // The car stands ahead to the right, the walker behind and the boss to the left, so the
        // blast has to reach all round and not only forward.
        GameObject car = ParkedCar(Ahead(5f) + Hero.transform.right * 3f);
        TestTarget walker = Target("NPC", Ahead(-4f));
        TestTarget boss = Target("BossEnemy", Ahead(0f) + Hero.transform.right * -4f);
        Host.RunSeconds(0.5f);
        Vector3 carAt = car.transform.position;

        Host.Input.Tap(key);
        Assert.True(Host.RunUntil(() => StateName() == HeroAbilityStates.PowerState(power), 0.5f));
        Assert.True(Hero.GetComponent<SpecialPower>()!.isSpecialPower);
        // Either the log line or an object with the effect's name is accepted as a sign that the
        // effect started.
        Assert.True(Host.RunUntil(() => Host.Logged("PlayParticle 3") || FindByName(effect), 2f));
        Assert.True(Host.RunUntil(() => car.GetComponent<TestTarget>()!.wrecks > 0, 2f));
        Host.RunSeconds(0.5f);
        Assert.True(Vector3.Distance(carAt, car.transform.position) > 1f, $"the car moved {Vector3.Distance(carAt, car.transform.position)}");
        Assert.Equal(1, walker.knockDowns);
        // The same blast treats targets by tag: an NPC is knocked down, while a boss takes one
        // health hit and stays on its feet.
        Assert.Equal(1, boss.powerHits);
        Assert.Equal(0, boss.knockDowns);
        Assert.True(Host.RunUntil(() => StateName() == LocomotionController.Grounded, 3f));
        Assert.False(Hero.GetComponent<SpecialPower>()!.isSpecialPower);
        // The flag must be off again once the move is over, or the animator could enter the same
        // power again.
        Assert.False(Anim.GetBool("SpecialPower" + power));
    }

    [Fact]
    public void Power_three_draws_the_sword_from_the_back_and_puts_it_back()
    {
        a.Landed();
        SpecialPower p = Hero.GetComponent<SpecialPower>()!;
        Assert.True(p.backSword.activeInHierarchy);
        Assert.False(p.handSword.activeInHierarchy);
        AudioPlayer.ClearHistory();
        Host.Input.Tap(KeyCode.Alpha3);
        // Waits for the hand sword and its particles together, because the swap happens partway
        // through the move and not at the key press.
        Assert.True(Host.RunUntil(() => p.handSword.activeInHierarchy && p.swordParticle_1.activeInHierarchy, 1f));
        Assert.False(p.backSword.activeInHierarchy);
        // The camera is raised to this height for the duration of the move.
        Assert.Equal(4.5f, Objects.mainCamera.GetComponent<PlayerCamera>()!.targetOffset.y);
        Assert.True(Host.RunUntil(() => p.backSword.activeInHierarchy, 3f));
        Assert.False(p.handSword.activeInHierarchy);
        // The particles and the hand sword must already be off in the frame in which the sword is
        // back, so it is not seen in both places.
        Assert.False(p.swordParticle_1.activeInHierarchy);
        Assert.Contains("Special_3", AudioPlayer.Played);
    }

    [Fact]
    public void Two_power_flags_at_once_leave_both_powers_alone()
    {
        a.Landed();
        Controller.PowerNoOne();
        // Both flags are set by direct calls with no frame between them, so the next update sees
        // them together and must start neither power.
        Controller.PowerNoTwo();
        Host.RunFrames(1);
        Assert.False(Anim.GetBool("SpecialPower1"));
        Assert.False(Anim.GetBool("SpecialPower2"));
        Assert.Equal(LocomotionController.Grounded, StateName());
    }

    [Fact]
    public void The_kick_throws_what_its_foot_meets_and_knocks_down_only_the_first_person()
    {
        a.Landed();
        // The bodies are not kinematic, so the kick can throw them. They stand close enough
        // together for the foot to meet both.
        TestTarget first = Target("NPC", Ahead(0.8f), kinematic: false);
        TestTarget second = Target("Police", Ahead(0.9f) + Hero.transform.right * 0.3f, kinematic: false);
        Host.RunSeconds(0.3f);
        AudioPlayer.ClearHistory();
        Host.Input.Press(KeyCode.F);
        Assert.True(Host.RunUntil(() => StateName() == HeroAbilityStates.Kick, 0.5f));
        Host.RunSeconds(2.2f);
        Host.Input.Release(KeyCode.F);
        Host.RunSeconds(0.5f);
        Assert.Contains("KickSound", AudioPlayer.Played);
        // Which of the two the foot meets first is left open, so only the sum is fixed at one.
        Assert.Equal(1, first.knockDowns + second.knockDowns);
        Assert.True(Host.Logged("Kick NPC") || Host.Logged("kick police"));
        Assert.Equal(LocomotionController.Grounded, StateName());
        Assert.False(Hero.GetComponent<SpecialPower>()!.rightFoot.activeSelf);
    }

    [Fact]
    public void Fists_bullets_and_flames_hurt_and_pickups_pay_and_heal()
    {
        a.Landed();
        Image health = HudUi.healthBar;
        Image flash = GameUI.Instance.damageFlash;
        int coins = PlayerPrefsHandler.Coins;
        int bags = State.coinsBag;

        GameObject fist = Pickup("Boxing", keep: true);
        // A blow from this tag takes 0.003 off a full bar. The fist is kept in place so that the
        // flinch below is seen to end while it is still there.
        Assert.Equal(0.997f, health.fillAmount, 4);
        Assert.True(Anim.GetBool("Boxing"));
        Host.RunSeconds(0.8f);
        Assert.False(Anim.GetBool("Boxing"));
        Component.Destroy(fist);
        Host.RunFrames(2);

        Pickup("EnemyBoxing");
        // This fist takes 0.009: 0.997 - 0.009 = 0.988.
        Assert.Equal(0.988f, health.fillAmount, 4);
        Assert.True(flash.color.a >= 1f);
        Host.RunSeconds(0.5f);
        Assert.Equal(0f, flash.color.a);

        // a bullet strikes the hero
        var bullet = new GameObject("Bullet") { tag = "Bullet" };
        bullet.transform.position = Hero.transform.position + Vector3.up * 1f + Hero.transform.forward * 1.5f;
        bullet.AddComponent<SphereCollider>().radius = 0.1f;
        Rigidbody b = bullet.AddComponent<Rigidbody>();
        b.useGravity = false;
        b.velocity = -Hero.transform.forward * 30f;
        // The limit of 0.985 lies just under the current 0.988, so the wait ends with the bullet's
        // hit, which takes 0.01 and leaves 0.978.
        Assert.True(Host.RunUntil(() => health.fillAmount < 0.985f, 1f));
        Assert.Equal(0.978f, health.fillAmount, 3);

        Pickup("MedKit");
        Assert.Equal(1f, health.fillAmount);
        Pickup("Cash");
        Assert.Equal(coins + 10, PlayerPrefsHandler.Coins);
        Assert.True(HudUi.cashCollider.activeSelf);
        Pickup("DollarBag");
        Assert.Equal(coins + 20, PlayerPrefsHandler.Coins);
        // A bag pays 10 coins like the cash does, and also lowers the count of bags by one.
        Assert.Equal(bags - 1, State.coinsBag);

        // health never goes below empty
        health.fillAmount = 0.002f;
        Pickup("Boxing");
        Assert.Equal(0f, health.fillAmount);
    }

    /// <summary>
    /// Places a trigger on the hero, runs three frames for the contact to be handled, and then
    /// removes it unless asked to keep it. Some pickups may have destroyed themselves by then, so
    /// it checks for life first. The last two frames let the removal finish before the next
    /// contact, and the returned object may therefore be dead.
    /// </summary>
    GameObject Pickup(string tag, bool keep = false)
    {
        var go = new GameObject(tag) { tag = tag };
        go.transform.position = Hero.transform.position + Vector3.up;
        go.AddComponent<SphereCollider>().isTrigger = true;
        Host.RunFrames(3);
        if (keep) return go;
        if (go.IsAlive()) Component.Destroy(go);
        Host.RunFrames(2);
        return go;
    }

    [Fact]
    public void The_laser_locks_on_burns_one_knock_down_per_beam_and_an_empty_bar_pauses_with_the_offer()
    {
        a.Landed();
        a.LookToward(0f);
        TestTarget walker = Target("NPC", Ahead(14f));
        CrossHairRayCasting aim = Objects.mainCamera.GetComponent<CrossHairRayCasting>()!;
        Host.RunFrames(5);
        // The laser hits whatever the crosshair search holds, so the lock is checked before the
        // beam is fired.
        Assert.Same(walker.gameObject, aim.obj);
        // the pointer's colour is not checked here: with the street's own walkers in range, every farther target the
        // search meets after the locked one turns it back to white, as the aiming rule has it
        TestTarget doll = Target("Doll", Ahead(20f) + Hero.transform.right * 1.5f);

        LaserFire laser = Hero.GetComponent<LaserFire>()!;
        Image bar = GameUI.Instance.laserBar;
        Host.Input.Press(KeyCode.Q);
        Host.RunFrames(2);
        Assert.True(laser.particleEffect.IsAlive());
        LaserRayCasting beam = laser.particleEffect!.GetComponent<LaserRayCasting>()!;
        Host.RunSeconds(0.7f);
        Assert.Equal(1, walker.knockDowns);
        Assert.False(beam.check);
        LineRenderer line = beam.Laser;
        Assert.True(Vector3.Distance(line.GetPosition(1), walker.GetComponent<Collider>()!.bounds.center) < 0.5f);
        Host.RunSeconds(0.5f);
        // The beam has now stayed on the walker for over a second, and the count must still be 1.
        Assert.Equal(1, walker.knockDowns);
        Assert.True(bar.fillAmount < 1f);

        Host.Input.Release(KeyCode.Q);
        Host.RunFrames(2);
        Assert.False(laser.particleEffect.IsAlive());
        Assert.Equal(0f, Hero.transform.eulerAngles.x, 1);
        // Firing turns the hero, so on release his tilt must go back to level while he keeps the
        // heading stored by the laser.
        Assert.Equal(laser.yRotation, Hero.transform.eulerAngles.y, 1);

        // the mascot's health wears down every frame of the beam
        Component.Destroy(walker.gameObject);
        Host.RunFrames(2);
        // Sets the target by hand instead of turning the view, since the doll stands off to the
        // side.
        aim.obj = doll.gameObject;
        Host.Input.Press(KeyCode.Q);
        Host.RunFrames(30);
        // Thirty frames with one hit each, less a few while the beam starts up, so 25 is enough.
        Assert.True(doll.beamHits >= 25, $"beam hits {doll.beamHits}");

        bar.fillAmount = 0.005f;
        Assert.True(Host.RunUntil(() => HudUi.watchAdsPanel.activeSelf, 1f));
        Assert.Equal(0.001f, Time.timeScale);
        Assert.False(Controller.laserFire);
        // Accepting the offer fills the bar, whereas refusing it in the sprint test left only
        // 0.05.
        Controller.WatchAdsButton();
        Host.Input.Release(KeyCode.Q);
        Host.RunFrames(2);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1f, bar.fillAmount, 2);
    }

    [Fact]
    public void The_beam_sends_a_civilian_running_and_knocks_it_down_once()
    {
        a.Landed();
        a.LookToward(0f);
        // A real walker is used in place of a TestTarget, so its own flight reaction and ragdoll
        // take the hit.
        GameObject civilian = Skydrop.Game.Characters.WalkerTemplates.ForKind(WalkerKind.civilian, 0);
        civilian.transform.position = Ahead(12f);
        Host.RunFrames(10);
        Assert.Same(civilian, Objects.mainCamera.GetComponent<CrossHairRayCasting>()!.obj);
        Host.Input.Press(KeyCode.Q);
        Host.RunSeconds(1f);
        Host.Input.Release(KeyCode.Q);
        Assert.True(civilian.GetComponent<Skydrop.Game.Characters.AICharacterControl>()!.runAway);
        Assert.True(Host.Logged("Disable Raggdoll"));
    }

    [Fact]
    public void The_vehicle_rope_yanks_the_car_under_the_crosshair_toward_the_hero()
    {
        a.Landed();
        a.LookToward(0f);
        // This car is a free body, so the rope can move it. The key is the one that throws the
        // wall rope; what differs is that a car is under the crosshair.
        GameObject car = ParkedCar(Ahead(16f));
        Host.RunFrames(10);
        Assert.Same(car, Objects.mainCamera.GetComponent<CrossHairRayCasting>()!.obj);
        float before = Vector3.Distance(car.transform.position, Hero.transform.position);
        Host.Input.Press(KeyCode.E);
        Host.RunSeconds(1.5f);
        Host.Input.Release(KeyCode.E);
        float after = Vector3.Distance(car.transform.position, Hero.transform.position);
        // Must have come more than three metres closer, which is well beyond what settling on the
        // ground would cause.
        Assert.True(after < before - 3f, $"{before} -> {after}");
    }

    [Theory]
    [InlineData(WalkerKind.civilian, false)]
    [InlineData(WalkerKind.police, true)]
    [InlineData(WalkerKind.policeWithGun, false)]
    public void The_kick_knocks_down_a_real_walker_standing_in_front_of_the_hero(WalkerKind kind, bool fighter)
    {
        a.Landed();
        GameObject walker = Skydrop.Game.Characters.WalkerTemplates.ForKind(kind, 0, fighter: fighter);
        walker.transform.SetPositionAndRotation(Ahead(0.9f), Quaternion.LookRotation(-Hero.transform.forward));
        // Stops the walker from moving out of the kick's reach before the foot gets there.
        walker.GetComponent<NavMeshAgent>()!.speed = 0f;
        Animator body = walker.GetComponent<Animator>()!;
        Host.RunFrames(3);
        Host.Input.Press(KeyCode.F);
        // Reads the walker's own animator: the flag shows that its body gave way, not merely that
        // the foot touched it.
        Assert.True(Host.RunUntil(() => body.GetBool("Raggdoll"), 2.5f), $"the kick never felled the {kind}");
        Host.Input.Release(KeyCode.F);
    }

    [Fact]
    public void The_keyboard_hook_flies_to_the_wall_under_the_crosshair_draws_the_hero_there_and_comes_back_to_the_hand()
    {
        a.Landed();
        a.LookToward(90f, 14f);
        GrapplingHook hook = Hero.GetComponent<GrapplingHook>()!;
        CharacterMotor motor = Hero.GetComponent<CharacterMotor>()!;
        Transform hand = hook._handPos;
        // the mouse captured for looking: the hook flies to the point under the crosshair
        Cursor.lockState = CursorLockMode.Locked;

        // a throw let go of on the way ends the pull there: motor, gravity and hook back
        Host.Input.Press(KeyCode.G);
        Host.RunFrames(2);
        Assert.True(hook.isGrappling);
        Assert.Equal(WallX, hook._hookPoint.x, 1);
        // The hook must leave the hand for its flight, or it would be carried along with the hero;
        // on its return it is attached to the hand again.
        Assert.Null(hook._grapplingHook.parent);
        Assert.Equal(2, hook.line!.positionCount);
        // The motor is switched off when the hook strikes, which makes it the sign that the flight
        // is over and the pull has begun.
        Assert.True(Host.RunUntil(() => !motor.enabled, 2f), "the hook strikes and the hero floats after it");
        Assert.False(Body.useGravity);
        Host.Input.Release(KeyCode.G);
        Host.RunFrames(2);
        Assert.False(hook.isGrappling);
        Assert.True(motor.enabled);
        Assert.True(Body.useGravity);
        Assert.Same(hand, hook._grapplingHook.parent);
        Assert.Equal(0, hook.line.positionCount);
        // Gravity is back, so the hero gets a second to come down and settle before the next
        // throw.
        Host.RunSeconds(1f);

        // held, it draws the hero all the way to the wall
        float startX = Hero.transform.position.x;
        Host.Input.Press(KeyCode.G);
        Assert.True(Host.RunUntil(() => !motor.enabled, 2f));
        // The key is still down, so the pull must end by itself on arrival.
        Assert.True(Host.RunUntil(() => !hook.isGrappling, 4f), "the pull ends at the wall");
        Assert.True(Hero.transform.position.x > startX + 2f, $"drawn toward the wall: {startX} -> {Hero.transform.position.x}");
        Assert.True(motor.enabled);
        Assert.Same(hand, hook._grapplingHook.parent);
        Host.Input.Release(KeyCode.G);
        // The lock state is static and shared, so it is set back after the throws.
        Cursor.lockState = CursorLockMode.None;
    }

    [Fact]
    public void The_laser_shows_a_thin_aiming_line_from_the_eyes_to_the_wall_it_looks_at()
    {
        a.Landed();
        a.LookToward(90f);
        GameObject aimLine = Hero.GetComponent<LaserFire>()!.aimLine!;
        Assert.False(aimLine.activeSelf);
        Host.Input.Press(KeyCode.Q);
        Host.RunFrames(3);
        Assert.True(aimLine.activeSelf);
        // the line stops at the first surface the eyes look at, short of its full length
        Vector3 end = aimLine.transform.TransformPoint(aimLine.GetComponent<LineRenderer>()!.GetPosition(1));
        // Repeats the look from the same origin and direction, leaving the player out so that the
        // ray does not stop on the hero himself.
        Assert.True(Physics.Raycast(aimLine.transform.position, aimLine.transform.forward, out RaycastHit seen, 60f, HeroAbilities.NotThePlayer));
        Assert.True(Vector3.Distance(seen.point, end) < 0.2f, $"line ends at {end}, the eyes meet {seen.point}");
        Host.Input.Release(KeyCode.Q);
        Host.RunFrames(2);
        Assert.False(aimLine.activeSelf);
    }

    [Fact]
    public void A_marker_sits_on_the_nearest_person_in_view_and_hides_when_nobody_is()
    {
        a.Landed();
        a.LookToward(0f);
        speedCheckingCamera near = Objects.mainCamera.GetComponent<speedCheckingCamera>()!;
        // Both the tag and the layer are set so that the person is found like the street's own
        // walkers; three metres is close enough to be the nearest.
        var person = new GameObject("Near person") { tag = "NPC", layer = Skydrop.Game.Characters.WalkerBuilder.WalkerLayer };
        person.transform.position = Ahead(3f);
        person.AddComponent<CapsuleCollider>().center = new Vector3(0f, 1f, 0f);
        Host.RunFrames(3);
        Assert.Same(person, near.obj);
        Assert.True(near.speedCheckerObj.gameObject.activeSelf);
        Vector3 screen = Objects.mainCamera.WorldToScreenPoint(person.transform.position);
        // Screen x counts from the left edge, but the marker's position counts from the centre in
        // canvas units. For a width of 1920, x = 1000 is 40 pixels right of centre, which at a
        // scale of 2 is an anchored 20. The comparison is to whole pixels.
        Assert.Equal(screen.x - Screen.width * 0.5f, near.speedCheckerObj.anchoredPosition.x * near.speedCheckerObj.GetComponentInParent<Canvas>()!.scaleFactor, 0);

        // everyone gone from the search: the marker goes too
        foreach (Collider c in Component.FindAll<Collider>())
            if (c.gameObject.layer == Skydrop.Game.Characters.WalkerBuilder.WalkerLayer) Component.Destroy(c.gameObject);
        Host.RunFrames(3);
        Assert.False(near.speedCheckerObj.gameObject.activeSelf);
    }

    /// <summary>
    /// Compares the whole name, so an object whose name merely contains the effect's name does not
    /// count.
    /// </summary>
    static bool FindByName(string name)
    {
        foreach (Transform t in Component.FindAll<Transform>()) if (t.gameObject.name == name) return true;
        return false;
    }

    /// <summary>
    /// The animator reports its state only as something to test names against, so this tries each
    /// state of the base layer and returns the one that matches. The question mark makes a failed
    /// comparison readable instead of throwing.
    /// </summary>
    static string StateName()
    {
        AnimatorStateInfo s = Anim.GetCurrentAnimatorStateInfo(0);
        foreach (AnimatorState st in HeroController.Shared.baseLayer.stateMachine.states)
            if (s.IsName(st.name)) return st.name;
        return "?";
    }

    /// <summary>
    /// Counts over the whole history since it was last cleared, so call ClearHistory before the
    /// action being measured.
    /// </summary>
    static int CountOf(string item)
    {
        int n = 0;
        foreach (string s in AudioPlayer.Played) if (s == item) n++;
        return n;
    }
}
