/*
 * Presses the in-game buttons by calling GameController's handlers in a loaded gameplay scene,
 * then checks what they change: saved level, time scale, HUD panels, cameras and ability flags. A
 * test loads a mode and level through the fixture, calls a handler, and steps the headless host
 * where the effect needs frames. Controller, HudUi, Objects and State look up the current Instance
 * on each use, so after a reload they give the new scene's objects. A test that must follow the
 * old controller therefore keeps it in a local first.
 */
using Xunit;
using static Skydrop.Game.Tests.Run.GameplayFixture;

namespace Skydrop.Game.Tests.Run;

public sealed class GameControllerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so an InlineData row also gets
    /// its own host, store and clock, and Dispose ends them before the next case.
    /// </summary>
    readonly GameplayFixture f = new();
    public void Dispose() => f.Dispose();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Next_after_the_last_level_of_a_mode_replays_the_last_level(int mode)
    {
        // Read from the level table, so the test still aims at the last index when levels are
        // added to a mode.
        int last = AssetTable.Shared.LevelsOfMode(mode)!.Count - 1;
        f.Load(mode, last);
        Controller.NextButtonPressed();
        // The saved index and the loading panel change during the press itself, before a frame has
        // run.
        Assert.Equal(last, PlayerPrefsHandler.SelectedLevelWRTEnv);
        Assert.True(HudUi.loadingPanel.activeSelf);
        // The old scene also holds a level with this index, so only the hidden loading panel tells
        // the new scene from the old one. The IsAlive checks come first because objects may be
        // gone during the swap, and && then stops before GetComponent is reached.
        Assert.True(f.host.RunUntil(() => GameController.Instance.IsAlive() && Objects.currentLevelControllerGameObject.IsAlive()
            && Objects.currentLevelControllerGameObject.GetComponent<LevelSpawns>()!.level.index == last && !HudUi.loadingPanel.activeSelf, 5f));
    }

    [Fact]
    public void Next_from_an_earlier_level_loads_the_next_one_at_normal_speed()
    {
        f.Load(1, 3);
        // This is the scale the pause button sets, so the press has to bring the clock back from a
        // frozen game.
        Time.timeScale = 0.0001f;
        Controller.NextButtonPressed();
        Assert.Equal(4, PlayerPrefsHandler.SelectedLevelWRTEnv);
        Assert.Equal(1f, Time.timeScale);
        // Kept in a local because Controller would return the new scene's instance after the swap;
        // the old one dying is the sign that the reload took place.
        GameController old = Controller;
        Assert.True(f.host.RunUntil(() => !old.IsAlive(), 5f));
        f.host.RunFrames(1);
        Assert.Equal("Armed Patrol", Objects.currentLevelControllerGameObject.GetComponent<LevelSpawns>()!.level.name);
    }

    [Fact]
    public void Restart_from_the_pause_menu_loads_the_same_level_at_normal_speed()
    {
        // Neither the first level nor a neighbour of the default, so a restart that fell back to
        // level 0 would be caught.
        f.Load(3, 2);
        Controller.PauseButtonPressed();
        // Pausing slows the clock rather than stopping it: at this scale 10 seconds of real time
        // advance the game by 0.001 seconds.
        Assert.Equal(0.0001f, Time.timeScale);
        Assert.True(State.isGameInPauseState);
        Assert.True(HudUi.pausePanel.activeSelf);
        Assert.False(HudUi.playerControlsPanel.activeSelf);
        GameController old = Controller;
        Controller.RestartButtonPressed();
        // Normal speed returns with the press, while the old scene is still loaded.
        Assert.Equal(1f, Time.timeScale);
        Assert.True(f.host.RunUntil(() => !old.IsAlive(), 5f));
        f.host.RunFrames(1);
        Assert.Equal(2, PlayerPrefsHandler.SelectedLevelWRTEnv);
        Assert.Equal(2, Objects.currentLevelControllerGameObject.GetComponent<LevelSpawns>()!.level.index);
        // State is now the new scene's handler, so this shows that a fresh run starts unpaused.
        Assert.False(State.isGameInPauseState);
        Assert.False(HudUi.pausePanel.activeSelf);
    }

    [Fact]
    public void Resume_restores_play_and_the_controls()
    {
        f.Load(1);
        Controller.PauseButtonPressed();
        Controller.ResumeButtonPressed();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(State.isGameInPauseState);
        Assert.False(HudUi.pausePanel.activeSelf);
        Assert.True(HudUi.playerControlsPanel.activeSelf);
    }

    [Fact]
    public void A_power_press_is_a_pulse_cleared_within_a_tenth_of_a_second()
    {
        f.Load(1);
        f.host.RunFrames(3);
        Controller.PowerNoThree();
        Controller.PowerNoFive();
        // Both flags are up at once: a second power does not cancel the first one's pulse.
        Assert.True(Controller.powerNoThree && Controller.powerNoFive);
        Assert.True(f.host.Logged("power 3"));
        float pressed = Time.time;
        // The wait allows 0.2 seconds, twice the limit, so a pulse that clears late is caught by
        // the time check below and not just by running out of frames.
        Assert.True(f.host.RunUntil(() => !Controller.powerNoThree && !Controller.powerNoFive, 0.2f));
        // The extra thousandth absorbs float rounding in the two clock readings.
        Assert.True(Time.time - pressed <= 0.1f + 1e-3f);
    }

    /// <summary>
    /// The bars are judged separately: one at or below zero is raised to 0.05, one with something
    /// left keeps its value. In the second row laser -0.2 becomes 0.05 while sprint stays at 0.3.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.05f, 0.05f)]
    [InlineData(-0.2f, 0.3f, 0.05f, 0.3f)]
    [InlineData(0.4f, 0f, 0.4f, 0.05f)]
    public void Closing_the_refill_offer_leaves_an_empty_bar_a_sliver(float laser, float sprint, float laserAfter, float sprintAfter)
    {
        f.Load(1);
        GameUI hud = GameUI.Instance;
        // The open offer is set up by hand: panel shown, clock nearly stopped and pause flag up,
        // so closing it has all three to undo.
        HudUi.watchAdsPanel.SetActive(true);
        Time.timeScale = 0.001f;
        State.isGameInPauseState = true;
        hud.laserBar.fillAmount = laser;
        hud.sprintBar.fillAmount = sprint;
        Controller.CrossButtonPressed();
        Assert.Equal(laserAfter, hud.laserBar.fillAmount, 4);
        Assert.Equal(sprintAfter, hud.sprintBar.fillAmount, 4);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(State.isGameInPauseState);
        Assert.False(HudUi.watchAdsPanel.activeSelf);
        Assert.True(HudUi.playerControlsPanel.activeSelf);
    }

    [Fact]
    public void The_energy_and_health_refills_fill_their_bars()
    {
        f.Load(1);
        GameUI.Instance.laserBar.fillAmount = 0f;
        // One bar starts empty and the other partly filled, so the refill is seen to set both to
        // full and not to add a fixed amount.
        GameUI.Instance.sprintBar.fillAmount = 0.2f;
        HudUi.watchAdsPanel.SetActive(true);
        Controller.WatchAdsButton();
        Assert.Equal((1f, 1f), (GameUI.Instance.laserBar.fillAmount, GameUI.Instance.sprintBar.fillAmount));
        Assert.False(HudUi.watchAdsPanel.activeSelf);
        HudUi.healthBar.fillAmount = 0f;
        Controller.ResetHealthAmount();
        Assert.Equal(1f, HudUi.healthBar.fillAmount);
    }

    /// <summary>
    /// Modes 0 and 1 share one environment, with traffic, crosshair and day sky, and differ in
    /// their music. Modes 2 and 3 have their own environments, no traffic or crosshair, and the
    /// night sky.
    /// </summary>
    [Theory]
    [InlineData(0, "ZarnEnv", true, true, "BackgroundMusicForZarnMode")]
    [InlineData(1, "ZarnEnv", true, true, "BackgroundMusicForMissionMode")]
    [InlineData(2, "BossEnv", false, false, "BackgroundMusicForBossMode")]
    [InlineData(3, "zombieModeEnv", false, false, "BackgroundMusicForZombieMode")]
    public void Each_mode_shows_its_environment_music_traffic_sky_and_crosshair(int mode, string environment, bool traffic, bool crosshair, string music)
    {
        f.Load(mode);
        Assert.Equal(music, AudioPlayer.currentMusic);
        GameObjectsContainer o = Objects;
        // Comparing names over all three environments checks that the expected one is on and the
        // other two are off.
        foreach (GameObject env in new[] { o.ZarnEnv, o.BossEnv, o.zombieModeEnv })
            Assert.Equal(env.name == environment, env.activeSelf);
        Assert.Equal(traffic, o.AINavigation.activeSelf);
        Assert.Equal(traffic, o.mainCamera.GetComponent<CreateAI>()!.enabled);
        Assert.Equal(crosshair, GameUI.Instance.crosshair.activeSelf);
        Assert.Same(traffic ? o.dayLight : o.nightLight, RenderSettings.skybox);
        Assert.Equal(mode is 0 or 1, HudUi.missionStatmentText.gameObject.activeSelf);
    }

    [Fact]
    public void A_mode_outside_zero_to_three_spawns_no_level()
    {
        // Load waits for a physics step and not for a level, so it returns normally here. The boss
        // environment is the one shown for this mode.
        f.Load(7);
        Assert.False(Objects.currentLevelControllerGameObject.IsAlive());
        Assert.True(Objects.BossEnv.activeSelf);
    }

    [Fact]
    public void The_jump_button_drops_the_player_out_of_the_ship()
    {
        f.Load(1, 1);
        Assert.True(HudUi.spaceshipJump.activeSelf);
        Assert.False(HudUi.allControls.activeSelf);
        Controller.SpaceShipJump();
        Assert.True(Controller.spaceshipJump);
        Assert.True(Objects.mainCamera.gameObject.activeSelf);
        Assert.True(HudUi.allControls.activeSelf);
        Assert.False(HudUi.spaceshipJump.activeSelf);
        Assert.True(Objects.HUDObjectContainer.activeSelf);
        // The flag, main camera and controls switch within the press; the player and the ship's
        // camera are checked after one frame has run.
        f.host.RunFrames(1);
        GameObject player = Objects.playerGameObject;
        Assert.True(player.activeSelf);
        // In the ship the player is a child of it; without a parent the hero no longer moves with
        // the hull.
        Assert.Null(player.transform.parent);
        Assert.False(Objects.spaceshipCamera.gameObject.activeSelf);
    }

    [Fact]
    public void The_ship_flies_along_its_route_and_drops_the_player_at_its_end()
    {
        f.Load(1, 2);
        GameObject ship = Objects.spaceship;
        Vector3 start = ship.transform.position;
        f.host.RunSeconds(2f);
        Assert.True(ship.transform.position.z > start.z + 5f, $"ship at {ship.transform.position}");
        Assert.Equal(start.y, ship.transform.position.y, 1);
        Assert.False(Controller.spaceshipJump);

        // skip most of the route
        ship.GetComponent<Rigidbody>()!.position = new Vector3(start.x, start.y, start.z + GameplayScene.RouteLength - 3f);
        // The body now stands 3 units short of the route's end, so the ship flies the last stretch
        // itself and the drop comes without a button press.
        Assert.True(f.host.RunUntil(() => Controller.spaceshipJump, 3f));
        Assert.False(Objects.spaceshipCamera.gameObject.activeSelf);
        f.host.RunFrames(1);
        Assert.True(Objects.playerGameObject.activeSelf);
        Transform hull = ship.transform.Find("Hull")!;
        Assert.True(hull.gameObject.activeSelf);
        // The hull is still visible just after the drop and has to be gone about 2.2 seconds
        // later.
        f.host.RunSeconds(2.2f);
        Assert.False(hull.gameObject.activeSelf);
    }

    [Fact]
    public void The_ship_carries_four_thruster_effects_and_starts_at_the_arena_in_boss_mode()
    {
        f.Load(2);
        SpaceShip s = Objects.spaceship.GetComponent<SpaceShip>()!;
        Assert.True(f.host.Logged("Boss Mode"));
        // Compared to whole units, since Load has already run a physics step by now.
        Assert.Equal(GameplayScene.ShipStartBossMode.z, s.transform.position.z, 0);
        Assert.Same(s.LeftFirePosition, s.referenceObject_1.transform.parent);
        Assert.Same(s.RightFirePosition, s.referenceObject_2.transform.parent);
        Assert.Equal("Thruster Flame", s.referenceObject_1.name);
        Assert.Equal("Thruster Glow", s.referenceObject_4.name);
    }

    [Fact]
    public void Task_panel_buttons_fold_their_lists()
    {
        f.Load(0);
        // activeInHierarchy needs the parents to be on too, so the outer panel is opened before
        // the inner list is checked.
        HudUi.SubmissionPanel.SetActive(true);
        Assert.True(HudUi.submissionPanelInner.activeInHierarchy);
        Controller.SubmissionPanel();
        Assert.False(HudUi.submissionPanelInner.activeSelf);
        Controller.SubmissionPanel();
        Assert.True(HudUi.submissionPanelInner.activeSelf);
    }

    [Fact]
    public void Ability_buttons_set_and_clear_their_flags()
    {
        f.Load(1);
        Controller.TrueCheck();
        // The laser sound object follows the sprint flag here; LaserFire further down is checked
        // by its own flag only.
        Assert.True(Controller.sprint && Objects.laserSoundObject.activeSelf);
        Assert.Equal("AbilitySound", AudioPlayer.LastPlayed);
        Controller.FalseCheck();
        Assert.False(Controller.sprint || Objects.laserSoundObject.activeSelf);
        Assert.True(f.host.Logged("Bool False"));
        Controller.LaserFire();
        Assert.True(Controller.laserFire);
        Controller.LaserFireOff();
        Assert.False(Controller.laserFire);
        Controller.KickMe();
        Assert.True(Controller.kick);
        Controller.Stopkick();
        Assert.False(Controller.kick);
        Controller.ThroughWeb(true);
        Assert.True(Controller.webThrough);
        Controller.ThroughWeb(false);
        Assert.False(Controller.webThrough);
    }

    [Fact]
    public void The_driving_manager_switches_driving_only_when_its_timer_has_run_out()
    {
        // touch control, where the on-foot stick is part of the controls the manager shows and hides
        Skydrop.Game.Prefs.DesktopSettings.ControlMode = Skydrop.Game.Prefs.DesktopSettings.TouchControl;
        f.Load(1);
        GameControl d = GameControl.Instance;
        GameUI hud = GameUI.Instance;
        d.GetInVehicle();
        Assert.True(GameControl.driving);
        // Getting in starts a 3 second timer, which has to run out before driving can be switched
        // again.
        Assert.Equal(3f, d.drivingTimer);
        Assert.False(hud.crosshair.activeSelf || hud.playerControl.activeSelf || hud.buttonArray[0].activeSelf);
        // Called with the timer still at 3: the on-foot controls come back at once, but the
        // driving flag stays up.
        d.GetOutVehicle();
        Assert.True(GameControl.driving);
        Assert.True(hud.crosshair.activeSelf && hud.playerControl.activeSelf && hud.buttonArray[0].activeSelf);
        f.host.RunSeconds(3.1f);
        // After 3.1 seconds the timer reads exactly 0, so it stops there and does not go negative.
        Assert.Equal(0f, d.drivingTimer);
        d.GetOutVehicle();
        Assert.False(GameControl.driving);
    }
}
