/*
 * Follows a level from set-up through objective text, markers, winning and failing to a reload.
 * Most tests load a custom level with known targets, then change the counters in State or the
 * health bar to stand for game events, and either call the LevelController directly or run the
 * host so that its own checks react. Load returns after the first physics step, so set-up, and a
 * win that is due at once, have already happened by then. Targets of one or more keep a level open
 * while a test works on it.
 */
using Xunit;
using static Skydrop.Game.Tests.Run.GameplayFixture;

namespace Skydrop.Game.Tests.Run;

public sealed class LevelControllerTests : IDisposable
{
    readonly GameplayFixture f = new();
    public void Dispose() => f.Dispose();

    /// <summary>
    /// The win is counted from the first physics step: at 3.9 seconds the controls still show, at
    /// 4.1 they are gone but the panel is not up, and at 5.05 the panel is shown.
    /// </summary>
    [Fact]
    public void A_level_with_every_target_at_zero_is_won_on_its_first_physics_step_and_shows_its_win_panel_five_seconds_later()
    {
        // Unlock progress is stored per environment, as the key UnlockLevelWRTEnv3 for mode 3
        // shows, so the environment is chosen before the unlocked level is written.
        PlayerPrefsHandler.SelectedEnvironment = 1;
        // One unlocked level makes level 0 the newest, which is what lets this win raise the value
        // to 2. It has to be set before loading, because the win happens inside the load.
        PlayerPrefsHandler.SelectedUnlockedLevelWRTEnv = 1;
        f.LoadCustom(Level(1));
        Assert.True(State.isGameWin);
        Assert.Equal(2, PlayerPrefsHandler.SelectedUnlockedLevelWRTEnv);
        Assert.False(HudUi.levelWinPanel.activeSelf);
        f.host.RunSeconds(3.9f);
        Assert.True(HudUi.playerControlsPanel.activeSelf);
        f.host.RunSeconds(0.2f);
        Assert.False(HudUi.playerControlsPanel.activeSelf);
        Assert.False(HudUi.levelWinPanel.activeSelf);
        f.host.RunSeconds(0.95f);
        Assert.True(HudUi.levelWinPanel.activeSelf);
        // the win test passes once: no second unlock
        Assert.Equal(2, PlayerPrefsHandler.SelectedUnlockedLevelWRTEnv);
    }

    [Fact]
    public void Set_up_loads_the_counters_texts_and_destination_and_seats_the_player_in_the_ship()
    {
        f.LoadCustom(Level(1, t => { t.killPrisoner = 5; t.destroyCars = 2; t.snatchBike = 1; t.collectCoins = 3; t.enemiesToKill = 1; t.killZombies = 4; }));
        GameStateHandler s = State;
        // Different numbers for most counters make a target copied into the wrong one show up.
        Assert.Equal((5, 2, 1, 3, 1, 4), (s.prisoner, s.destroyCars, s.snatchBikes, s.coinsBag, s.enemiesToKillRemaining, s.zombies));
        // the total leaves out the coin bags and the thefts
        Assert.Equal(5 + 2 + 1 + 4, s.enemiesToKills_Total);
        Assert.Equal("Test mission", HudUi.missionModeText.text);
        Assert.Equal("Kill them", HudUi.zombieModeTask.text);
        // The test level sets no reward, so this figure is a default.
        Assert.Equal("1000", HudUi.zombieModeReward.text);
        Assert.True(HudUi.missionStatmentText.gameObject.activeSelf);
        Assert.True(HudUi.submissionText.gameObject.activeSelf);

        GameObject player = Objects.playerGameObject;
        Assert.False(player.activeSelf);
        // The player waits switched off under the ship's first child, so that child's position in
        // the ship matters.
        Assert.Same(Objects.spaceship.transform.GetChild(0), player.transform.parent);
        Assert.False(Objects.mainCamera.gameObject.activeSelf);
        Assert.True(Objects.spaceshipCamera.gameObject.activeSelf);
        // GameObject.Find returns active objects only, so finding the beacon also shows that it is
        // switched on.
        GameObject? beacon = GameObject.Find("Destination Beacon");
        Assert.NotNull(beacon);
        Assert.Equal(new Vector3(30f, 0f, 40f), beacon!.transform.position);
    }

    /// <summary>
    /// Each row gives the code, the target, the amount left and the text. Most lines show target
    /// minus remaining, so 5 prisoners with 2 left read 3/5, and zero left gives the completion
    /// text. The spacing and capitals differ between lines and are compared exactly.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 2, "Prisoner: 3/5")]
    [InlineData(0, 5, 0, "Killed All Prisoner Successfully")]
    [InlineData(-3, 4, 1, "Zombies :3/4")]
    [InlineData(-3, 4, 0, "killed All Zombies! ")]
    [InlineData(-2, 3, 2, "Rockstar :1/3")]
    [InlineData(-2, 3, 0, "Killed All Rockstars")]
    [InlineData(-1, 2, 1, "Jacket Man: 1/2")]
    [InlineData(-1, 2, 0, "Killed All Jacket Men")]
    [InlineData(1, 6, 6, "Gun Man : 0/6")]
    [InlineData(1, 6, 0, "Killed All Gun Man")]
    [InlineData(2, 2, 1, "Motor Bikes Destroyed: 1/2")]
    [InlineData(2, 2, 0, "All Motor Bikes got Destroyed")]
    [InlineData(3, 3, 1, "Vehicles Destroyed : 2/3")]
    [InlineData(3, 3, 0, "All Vehicles got Destroyed")]
    [InlineData(4, 1, 1, "Motor Bikes Snatched : 0/1")]
    [InlineData(4, 1, 0, "All MotorBikes Robbed Successfully")]
    [InlineData(5, 2, 1, "Vehicles Snatched : 1/2")]
    [InlineData(5, 2, 0, "All Vehicles Robbed Successfully")]
    // coin bags count what is still to collect
    [InlineData(6, 3, 2, "Coin Bags : 2/3")]
    [InlineData(6, 3, 0, "All Coin Bags Collected!")]
    public void The_objective_line_shows_progress_and_completion(int code, int target, int remaining, string expected)
    {
        // All these targets are set together, so a code that read another objective's counter or
        // target would give the wrong numbers.
        f.LoadCustom(Level(1, t =>
        {
            t.killZombies = 4; t.killRockstar = 3; t.killJacketMan = 2; t.killPrisoner = 5; t.killPoliceWithGun = 6;
            t.destroyMotorBike = 2; t.destroyCars = 3; t.snatchBike = 1; t.snatchCar = 2; t.collectCoins = 3;
        }));
        GameStateHandler s = State;
        switch (code)
        {
            case -3: s.zombies = remaining; break;
            case -2: s.rockstar = remaining; break;
            case -1: s.jacketMan = remaining; break;
            case 0: s.prisoner = remaining; break;
            case 1: s.policeWithGun = remaining; break;
            case 2: s.destroyBikes = remaining; break;
            case 3: s.destroyCars = remaining; break;
            case 4: s.snatchBikes = remaining; break;
            case 5: s.snatchCars = remaining; break;
            default: s.coinsBag = remaining; break;
        }
        // Guards the table itself: a row's target has to match the one given to the level above.
        Assert.Equal(target, code switch { -3 => 4, -2 => 3, -1 => 2, 0 => 5, 1 => 6, 2 => 2, 3 => 3, 4 => 1, 5 => 2, _ => 3 });
        Level0.ShowText(code);
        Assert.Equal(expected, HudUi.submissionText.text);
        // The animator needs a frame to enter the state that ShowText starts.
        f.host.RunFrames(1);
        Assert.True(HudUi.submissionText.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("TextAnimation"));
    }

    /// <summary>
    /// A count below zero, or a code outside -3 to 6, writes nothing, so the line keeps the last
    /// completion text.
    /// </summary>
    [Fact]
    public void Events_past_zero_and_unknown_codes_leave_the_line_alone()
    {
        f.LoadCustom(Level(1, t => t.killPrisoner = 5));
        State.prisoner = 0;
        Level0.ShowText(0);
        Assert.Equal("Killed All Prisoner Successfully", HudUi.submissionText.text);
        State.prisoner = -1;
        Level0.ShowText(0);
        // 7 and -4 are the first codes past either end of the known range.
        Level0.ShowText(7);
        Level0.ShowText(-4);
        Assert.Equal("Killed All Prisoner Successfully", HudUi.submissionText.text);
        // more prisoners down than asked still wins
        Assert.True(Level0.checkAllVariables());
    }

    /// <summary>
    /// The level index starts at 0 while the unlocked value starts at 1, so the newest level is the
    /// one where index + 1 equals the unlocked value. Level 2 with 3 unlocked gives 4; level 0 with
    /// 3 unlocked is a replay and stays at 3; level 4 with 3 unlocked does not match either.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 4)]
    [InlineData(0, 3, 3)]
    [InlineData(0, 1, 2)]
    [InlineData(4, 3, 3)]
    public void Winning_unlocks_the_next_level_only_from_the_highest_unlocked_one(int level, int unlocked, int expected)
    {
        // The one enemy target keeps the level from being won during the load, which could unlock
        // a level before the values below are set.
        f.LoadCustom(Level(3, t => t.enemiesToKill = 1));
        // Set after loading, because the fixture's Load writes level 0 here.
        PlayerPrefsHandler.SelectedLevelWRTEnv = level;
        PlayerPrefsHandler.SelectedUnlockedLevelWRTEnv = unlocked;
        Level0.LevelWin();
        Assert.Equal(expected, PlayerPrefs.GetInt("UnlockLevelWRTEnv3"));
    }

    [Fact]
    public void An_empty_health_bar_fails_the_level_freezing_play_once()
    {
        f.LoadCustom(Level(1, t => t.killPrisoner = 1));
        // Almost empty is not empty: half a second at this value must not fail the level.
        HudUi.healthBar.fillAmount = 0.001f;
        f.host.RunSeconds(0.5f);
        Assert.False(State.isGameFailed);

        HudUi.healthBar.fillAmount = 0f;
        f.host.RunFrames(2);
        Assert.True(State.isGameFailed);
        Assert.True(f.host.Logged("Level failed is Called"));
        Assert.False(HudUi.playerControlsPanel.activeSelf);
        Assert.True(HudUi.gamePlayHudPanel.activeSelf);
        Assert.False(HudUi.levelFailPanel.activeSelf);
        // The fail sequence has two stages: the panel is up within about 0.15 seconds while the
        // clock still runs at 1, and the freeze follows within the next 0.25 seconds.
        f.host.RunSeconds(0.15f);
        Assert.True(HudUi.levelFailPanel.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        f.host.RunSeconds(0.25f);
        Assert.Equal(0.0001f, Time.timeScale);

        // a refill resumes play; the bar stays empty, yet the freeze does not come back
        Time.timeScale = 1f;
        f.host.RunSeconds(1f);
        Assert.Equal(1f, Time.timeScale);
        // and a failed run is not won by the level's own test
        State.prisoner = 0;
        // The only target is now met, so the failed state is the one thing holding back a win.
        f.host.RunFrames(3);
        Assert.False(State.isGameWin);
    }

    /// <summary>
    /// Relies on the marker being the template's first child; another child put before it would be
    /// read instead.
    /// </summary>
    static bool Marker(List<GameObject> entries, int i) => entries[i].transform.GetChild(0).gameObject.activeSelf;

    [Fact]
    public void Mission_markers_show_per_objective_kind_and_a_finished_wreck_hides_the_bikes_a_theft_still_needs()
    {
        f.LoadCustom(Level(1, t => { t.killPrisoner = 2; t.destroyMotorBike = 2; t.snatchBike = 1; }));
        AIContoller traffic = Objects.AINavigation.GetComponent<AIContoller>()!;
        // Order matters in both lists: pedestrians 0 and 1 are the ones marked for the prisoner
        // target, vehicles 0 to 2 are bikes and 3 to 6 are cars.
        List<GameObject> walkers = traffic.pedestrianTemplates, vehicles = traffic.vehicleTemplates;
        Assert.True(f.host.Logged("I'm activating HUD"));
        Assert.True(f.host.Logged("I'm activating HUD Bike"));
        Assert.False(f.host.Logged("I'm activating HUD Car"));
        Assert.True(Marker(walkers, 0) && Marker(walkers, 1));
        for (int i = 2; i < 8; i++) Assert.False(Marker(walkers, i), $"pedestrian {i}");
        for (int i = 0; i < 3; i++) Assert.True(Marker(vehicles, i), $"bike {i}");
        for (int i = 3; i < 7; i++) Assert.False(Marker(vehicles, i), $"car {i}");

        // Two objectives want bikes here. Finishing the wrecks hides the bike markers even though
        // one theft is still open, as the snatch counter below confirms.
        State.destroyBikes = 0;
        f.host.RunFrames(2);
        for (int i = 0; i < 3; i++) Assert.False(Marker(vehicles, i), $"bike {i}");
        Assert.Equal(1, State.snatchBikes);
        State.prisoner = 0;
        f.host.RunFrames(2);
        Assert.False(Marker(walkers, 0) || Marker(walkers, 1));
    }

    [Fact]
    public void Outside_mission_mode_no_marker_is_shown()
    {
        // Targets that would light markers in mission mode, so their absence comes from the mode
        // and not from the level.
        f.LoadCustom(Level(0, t => { t.killPrisoner = 2; t.destroyCars = 2; }));
        AIContoller traffic = Objects.AINavigation.GetComponent<AIContoller>()!;
        f.host.RunFrames(3);
        Assert.False(f.host.Logged("I'm activating HUD"));
        for (int i = 0; i < 8; i++) Assert.False(Marker(traffic.pedestrianTemplates, i));
        for (int i = 0; i < 7; i++) Assert.False(Marker(traffic.vehicleTemplates, i));
        // free roam still shows its level's objective line, so the player sees what wins it
        Assert.True(HudUi.submissionText.gameObject.activeSelf);
    }

    [Fact]
    public void The_car_tutorial_starts_on_the_ground_once_and_later_plays_start_in_the_ship()
    {
        f.LoadCustom(Level(1, t => t.snatchCar = 1, carTutorial: true));
        GameObject player = Objects.playerGameObject;
        Assert.True(player.activeSelf);
        Assert.Null(player.transform.parent);
        // spawned at the level's ground start (the hero's body has settled a little since)
        Assert.True(Vector3.Distance(new Vector3(5f, 0.1f, 5f), player.transform.position) < 0.6f, $"player at {player.transform.position}");
        Assert.False(Objects.spaceship.activeSelf);
        Assert.True(Objects.mainCamera.gameObject.activeSelf);
        Assert.True(Controller.spaceshipJump);
        Assert.False(HudUi.spaceshipJump.activeSelf);
        Assert.False(HudUi.pauseButton.activeSelf);
        Assert.True(HudUi.carTutorialMissionMode.activeSelf);
        Assert.True(Objects.HUDObjectContainer.activeSelf);
        // The saved value is what makes the second load below skip the ground start.
        Assert.Equal(1, PlayerPrefsHandler.CarTutorial);
        // Up while the level is waiting for a car to park; it drops once one has been placed.
        Assert.True(Level0._check);

        // the first empty car the traffic makes is parked beside the player
        var car = new GameObject("Taxi");
        // Stands in for the traffic creating an empty car, without waiting for one to spawn.
        Objects.mainCamera.GetComponent<CreateAI>()!.lastCreatedEmptyVehicle = car;
        f.host.RunFrames(2);
        // The car stands 2 units along x from the level's start (5 + 2 = 7), on the same z and at
        // a height of 0.07.
        Assert.Equal(new Vector3(7f, 0.07f, 5f), car.transform.position);
        Assert.True(f.host.Logged("Car foundTaxi"));
        Assert.False(Level0._check);

        // Loads the scene directly, so the custom level table and the saved tutorial value both
        // stay in place for the second play.
        f.host.LoadScene("GamePlay");
        f.host.RunFrames(1);
        Assert.False(Objects.playerGameObject.activeSelf);
        Assert.True(Objects.spaceship.activeSelf);
        Assert.False(Controller.spaceshipJump);
    }

    [Fact]
    public void A_reload_brings_fresh_registries_with_the_new_levels_counters()
    {
        f.Load(1, 1);
        GameStateHandler first = State;
        // Changes the old handler so that a counter carried over to the next level would not go
        // unnoticed among untouched values.
        first.prisoner = 0;
        f.Load(1, 2);
        GameStateHandler second = State;
        Assert.NotSame(first, second);
        // The local still refers to the old object after the reload; IsAlive tells that the scene
        // has destroyed it.
        Assert.False(first.IsAlive());
        Assert.Equal(3, second.jacketMan);
        Assert.Equal(0, second.prisoner);
        Assert.Equal("Jacket Gang", Objects.currentLevelControllerGameObject.GetComponent<LevelSpawns>()!.level.name);
    }

    [Fact]
    public void A_second_registry_in_a_scene_removes_itself()
    {
        f.Load(1);
        UiObjectsContainer first = HudUi;
        UiObjectsContainer copy = new GameObject("Copy").AddComponent<UiObjectsContainer>();
        // Destroying takes effect at the end of a frame, so the copy is only checked after one has
        // run.
        f.host.RunFrames(1);
        Assert.False(copy.IsAlive());
        Assert.Same(first, UiObjectsContainer.Instance);
    }
}
