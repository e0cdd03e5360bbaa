/*
 * Drives the main menu through MenuFixture: which panel shows, which modes are open for a given
 * progress, how Escape and the keyboard move about, and the way into the gameplay scene and back.
 * It also covers the links, the privacy and quit questions and the coin store. Tests that need
 * progress or coins store them before Load, then click by path and read the panels back.
 * Preferences, music, time scale and pointer state are static, so the tests look at them directly,
 * and the fixture is disposed after each test.
 */
using System.Text.RegularExpressions;
using Xunit;

namespace Skydrop.Game.Tests.Frontend;

public sealed class MainMenuTests : IDisposable
{
    readonly MenuFixture menu = new();
    public void Dispose() => menu.Dispose();

    /// <summary>
    /// Stores the highest unlocked level of each mode, so 4 means three levels won. The digit
    /// ending a key is the mode number: 1 mission, 3 zombie, 2 boss, 0 Zarn. The parameters follow
    /// the order in which modes open, not the order of those numbers.
    /// </summary>
    static void Unlocks(int mission, int zombie, int boss, int zarn = 1)
    {
        PlayerPrefs.SetInt("UnlockLevelWRTEnv1", mission);
        PlayerPrefs.SetInt("UnlockLevelWRTEnv3", zombie);
        PlayerPrefs.SetInt("UnlockLevelWRTEnv2", boss);
        PlayerPrefs.SetInt("UnlockLevelWRTEnv0", zarn);
    }

    [Fact]
    public void The_menu_starts_on_the_main_panel_with_its_music_and_one_controller()
    {
        menu.Load();
        Assert.Equal("BackgroundMusicForMainMenu", AudioPlayer.currentMusic);
        Assert.True(menu.Showing(MenuFixture.Main));
        foreach (string p in new[] { MenuFixture.Modes, MenuFixture.Levels, MenuFixture.Heroes, MenuFixture.Settings, MenuFixture.Privacy, MenuFixture.Quit, MenuFixture.Store, MenuFixture.Loading })
            Assert.False(menu.Showing(p), p);
        // Both static ways to the controller must give the same object, and the scene must hold
        // just one.
        Assert.Same(MainMenuController.instance, menu.Menu);
        Assert.Single(Component.FindAll<MainMenuController>());
    }

    [Fact]
    public void A_fresh_install_opens_mission_mode_only_and_shows_when_the_others_open()
    {
        menu.Load();
        // The hints are checked with activeInHierarchy, which is false while their panel is
        // hidden, so the panel is opened first.
        menu.OpenModes();
        ModeSelection modes = menu.Get<ModeSelection>(MenuFixture.Modes);
        Assert.False(modes.missionModeLock.activeSelf);
        Assert.True(menu.Get<Button>(MenuFixture.ModeCard(1)).interactable);
        foreach ((Button b, GameObject hint) in new[] { (modes.zombieModeButton, modes.unlockAfterTextZombieMode), (modes.bossModeButton, modes.unlockAfterTextBossMode), (modes.ZarnModeButton, modes.unlockAfterTextZarnMode) })
        {
            Assert.False(b.interactable, b.name);
            Assert.True(hint.activeInHierarchy, hint.name);
        }
    }

    /// <summary>
    /// The rows fit one rule: a mode opens when the one before it is open and has reached level 4.
    /// In the last row missions stand at 4, so zombies open; zombies stand at 3, so bosses stay
    /// shut although their own level is 10, and Zarn stays shut behind them.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, false, false, false)]
    [InlineData(4, 1, 1, true, false, false)]  // three missions won: zombies open
    [InlineData(4, 4, 3, true, true, false)]   // zombies too: bosses open, Zarn waits for four boss levels
    [InlineData(4, 4, 4, true, true, true)]
    [InlineData(3, 10, 10, false, false, false)] // nothing opens past a shut mission mode
    [InlineData(4, 3, 10, true, false, false)]
    public void Modes_open_in_the_order_mission_zombie_boss_zarn(int mission, int zombie, int boss, bool zombieOpen, bool bossOpen, bool zarnOpen)
    {
        Unlocks(mission, zombie, boss);
        menu.Load();
        menu.OpenModes();
        ModeSelection modes = menu.Get<ModeSelection>(MenuFixture.Modes);
        Assert.Equal(zombieOpen, modes.zombieModeButton.interactable);
        // A hint is on exactly when its mode is shut.
        Assert.Equal(!zombieOpen, modes.unlockAfterTextZombieMode.activeSelf);
        Assert.Equal(bossOpen, modes.bossModeButton.interactable);
        Assert.Equal(!bossOpen, modes.unlockAfterTextBossMode.activeSelf);
        Assert.Equal(zarnOpen, modes.ZarnModeButton.interactable);
        Assert.Equal(!zarnOpen, modes.unlockAfterTextZarnMode.activeSelf);
    }

    [Fact]
    public void A_shut_mode_card_ignores_clicks_and_the_stored_mode_stays()
    {
        menu.Load();
        menu.OpenModes();
        // Card 3 is zombie mode, shut on a fresh install, so the stored mode must keep its default
        // of 1.
        menu.Click(MenuFixture.ModeCard(3));
        Assert.Equal(1, PlayerPrefsHandler.SelectedEnvironment);
    }

    [Fact]
    public void Zarn_mode_play_loads_the_gameplay_scene_at_once_behind_the_loading_panel()
    {
        Unlocks(4, 4, 4);
        menu.Load();
        menu.OpenModes();
        menu.Click(MenuFixture.ModeCard(0));
        // The click on the card stores the mode at once, before Play is pressed.
        Assert.Equal(0, PlayerPrefsHandler.SelectedEnvironment);
        // Emptied here so that the line checked below can come from the Play click alone.
        menu.host.ClearLog();
        menu.Click(MenuFixture.Modes + "/Play Button");

        Assert.True(menu.host.Logged("mode 0"));
        Assert.False(menu.Showing(MenuFixture.Levels));
        Assert.False(menu.Showing(MenuFixture.Modes));
        Assert.True(menu.Showing(MenuFixture.Loading));
        Text value = menu.Get<Text>(MenuFixture.Loading + "/Loading Value");
        // Accepts a whole or a decimal percentage, such as "LOADING... 40%" or "LOADING... 37.5%".
        // The decimal mark has to be a point, so text written with a comma would fail.
        Assert.Matches(new Regex(@"^LOADING\.\.\. \d+(\.\d+)?%$"), value.text);
        // Waits for the gameplay scene to be active and its controller alive, and gives up after
        // 30 seconds.
        Assert.True(menu.host.RunUntil(() => menu.GameplayArrived, 30f));
        Assert.Equal(MenuScene.GameplaySceneName, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Missions_go_on_to_the_level_panel_instead_of_loading()
    {
        menu.Load();
        menu.OpenModes();
        // No card is clicked first, because a fresh install already has mission mode selected.
        menu.Click(MenuFixture.Modes + "/Play Button");
        Assert.True(menu.host.Logged("mode 1"));
        Assert.True(menu.Showing(MenuFixture.Levels));
        Assert.False(menu.Showing(MenuFixture.Loading));
        Assert.Equal("MISSION MODE  ·  LEVELS", menu.Get<Text>(MenuFixture.Levels + "/Header").text);
    }

    [Fact]
    public void Escape_steps_back_one_panel_at_a_time_and_does_nothing_while_loading()
    {
        menu.Load();
        // Goes from the main panel through the modes to the levels, which leaves two panels for
        // Escape to step back through.
        menu.OpenLevels(1);
        menu.Tap(KeyCode.Escape);
        Assert.True(menu.Showing(MenuFixture.Modes));
        Assert.False(menu.Showing(MenuFixture.Levels));
        menu.Tap(KeyCode.Escape);
        Assert.True(menu.Showing(MenuFixture.Main));
        // On the main panel there is nothing to go back to, so Escape opens the quit question, and
        // the next Escape closes it again without quitting.
        menu.Tap(KeyCode.Escape);
        Assert.True(menu.Showing(MenuFixture.Quit));
        menu.Tap(KeyCode.Escape);
        Assert.False(menu.Showing(MenuFixture.Quit));
        Assert.True(menu.Showing(MenuFixture.Main));
        Assert.False(Application.isQuitting);

        // The warning lies inside the privacy panel, so two presses are needed: the first closes
        // the warning and leaves the privacy panel, the second returns to the main panel.
        menu.Click(MenuFixture.Main + "/PRIVACY Slot/PRIVACY Button");
        menu.Click(MenuFixture.Privacy + "/Card/Decline Button");
        menu.Tap(KeyCode.Escape);
        Assert.False(menu.Showing(MenuFixture.Warning));
        Assert.True(menu.Showing(MenuFixture.Privacy));
        menu.Tap(KeyCode.Escape);
        Assert.True(menu.Showing(MenuFixture.Main));

        menu.OpenLevels(1);
        menu.Click(MenuFixture.Levels + "/Play Button");
        // Once loading has begun Escape must change nothing, neither hiding the loading panel nor
        // bringing the modes back.
        menu.Tap(KeyCode.Escape);
        Assert.True(menu.Showing(MenuFixture.Loading));
        Assert.False(menu.Showing(MenuFixture.Modes));
    }

    [Fact]
    public void Arrow_keys_tab_return_and_space_work_the_menu_without_a_mouse()
    {
        menu.Load();
        MenuKeyboardFocus keys = Component.FindFirst<MenuKeyboardFocus>()!;
        // The first press brings the focus to the Play button, and the second moves it on to the
        // next one.
        menu.Tap(KeyCode.DownArrow);
        Assert.Equal("Play Button", keys.Focused!.name);
        Assert.True(keys.ring.gameObject.activeInHierarchy);
        menu.Tap(KeyCode.DownArrow);
        Assert.Equal("Heroes Button", keys.Focused!.name);
        // Back up to the Play button, so that Return opens the modes.
        menu.Tap(KeyCode.UpArrow);
        menu.Tap(KeyCode.Return);
        Assert.True(menu.Showing(MenuFixture.Modes));

        // a panel opened from the keyboard rings its first control at once (not its back button)
        Assert.Equal("MISSION MODE Button", keys.Focused!.name);
        menu.Tap(KeyCode.UpArrow);
        Assert.Equal("Back", keys.Focused!.name);
        menu.Tap(KeyCode.DownArrow);
        Assert.Equal("MISSION MODE Button", keys.Focused!.name);
        // Set to another mode by hand so that Space has something to change. With the default of 1
        // the check below would pass even if Space did nothing.
        PlayerPrefsHandler.SelectedEnvironment = 2;
        menu.Tap(KeyCode.Space);
        Assert.Equal(1, PlayerPrefsHandler.SelectedEnvironment);
        // the shut modes to the right are passed over
        menu.Tap(KeyCode.RightArrow);
        Assert.Equal("Play Button", keys.Focused!.name);
        menu.Tap(KeyCode.Space);
        Assert.True(menu.Showing(MenuFixture.Levels));

        // a mouse press hides the ring
        menu.host.Input.Click(5f, 5f);
        menu.host.RunFrames(2);
        Assert.False(keys.ring.gameObject.activeInHierarchy);
    }

    [Fact]
    public void Coming_back_from_a_run_gives_a_working_menu_at_normal_speed_with_a_free_pointer()
    {
        menu.Load();
        menu.OpenLevels(1);
        menu.Click(MenuFixture.Levels + "/Play Button");
        Assert.True(menu.host.RunUntil(() => menu.GameplayArrived, 30f));
        menu.host.RunFrames(10);
        // Leaves the state a run could end in, with time almost stopped and the pointer locked and
        // hidden, so that the checks below prove the menu undoes it.
        Time.timeScale = 0.0001f;
        Cursor.lockState = CursorLockMode.Locked;
        Cursor.visible = false;
        Skydrop.Game.Run.GameController.Instance.MainMenuButtonPressed();
        Assert.True(menu.host.RunUntil(() => SceneManager.GetActiveScene().name == MenuScene.Name, 30f));
        menu.host.RunFrames(2);

        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
        Assert.True(Cursor.visible);
        Assert.Equal("BackgroundMusicForMainMenu", AudioPlayer.currentMusic);
        // The wallet object outlives scene loads, so loading the menu a second time must not leave
        // two of them.
        Assert.Single(Component.FindAll<DataContainerNorvik>());
        Assert.True(menu.Showing(MenuFixture.Main));
        // A click that opens a panel shows that the reloaded menu still responds, not just that it
        // is drawn.
        menu.OpenModes();
        Assert.True(menu.Showing(MenuFixture.Modes));
    }

    [Fact]
    public void Rate_opens_the_store_page_of_this_game_as_one_https_address()
    {
        menu.Load();
        menu.Click(MenuFixture.Main + "/RATE US Slot/RATE US Button");
        // The fixture's opener records addresses instead of starting a browser, and Single also
        // proves that one click opened one address.
        string url = Assert.Single(menu.opened);
        Assert.Equal(MenuScene.StoreDetailsPage + "?id=" + Application.identifier, url);
        // Parsing the address shows that it is well formed and that the id is the whole of its
        // query; Uri.Query includes the leading question mark.
        var uri = new Uri(url);
        Assert.Equal(Uri.UriSchemeHttps, uri.Scheme);
        Assert.Equal("?id=" + Application.identifier, uri.Query);
    }

    [Fact]
    public void More_games_opens_its_link_and_a_link_that_is_not_a_web_address_is_refused()
    {
        menu.Load();
        menu.Click(MenuFixture.Main + "/MORE GAMES Slot/MORE GAMES Button");
        Assert.Equal(MenuScene.DefaultMoreGamesLink, Assert.Single(menu.opened));

        // The link is changed on the live component, so the same button is tried with a local file
        // address.
        menu.Get<MoreGamesButtonHandler>(MenuFixture.Main + "/MORE GAMES Slot/MORE GAMES Button").MoreGamesLink = "file:///etc/passwd";
        menu.Click(MenuFixture.Main + "/MORE GAMES Slot/MORE GAMES Button");
        // Still the one address from the first click: the refused link goes to the log and does
        // not reach the opener.
        Assert.Single(menu.opened);
        Assert.True(menu.host.LoggedContaining("Refused to open"));
    }

    [Fact]
    public void Quit_asks_first_and_only_yes_ends_the_game()
    {
        menu.Load();
        menu.Click(MenuFixture.Main + "/QUIT Slot/QUIT Button");
        Assert.True(menu.Showing(MenuFixture.Quit));
        // The question takes the place of the main panel, and No below brings that panel back.
        Assert.False(menu.Showing(MenuFixture.Main));
        menu.Click(MenuFixture.Quit + "/Card/No Button");
        Assert.False(Application.isQuitting);
        Assert.True(menu.Showing(MenuFixture.Main));
        menu.Click(MenuFixture.Main + "/QUIT Slot/QUIT Button");
        menu.Click(MenuFixture.Quit + "/Card/Yes Button");
        Assert.True(Application.isQuitting);
    }

    [Fact]
    public void Privacy_accept_and_decline_paths_store_nothing_and_a_confirmed_decline_quits()
    {
        menu.Load();
        // Counted before the first answer, to be compared once both the accepted and the withdrawn
        // decline have been played through.
        int keysBefore = PlayerPrefs.Store.Keys.Count;
        menu.Click(MenuFixture.Main + "/PRIVACY Slot/PRIVACY Button");
        Assert.True(menu.Showing(MenuFixture.Privacy));
        menu.Click(MenuFixture.Privacy + "/Card/Accept Button");
        Assert.True(menu.Showing(MenuFixture.Main));
        Assert.False(menu.Showing(MenuFixture.Privacy));

        menu.Click(MenuFixture.Main + "/PRIVACY Slot/PRIVACY Button");
        menu.Click(MenuFixture.Privacy + "/Card/Decline Button");
        Assert.True(menu.Showing(MenuFixture.Warning));
        // Accepting on the warning goes straight back to the main panel, not to the privacy panel
        // beneath it.
        menu.Click(MenuFixture.Warning + "/Card/Accept Button");
        Assert.True(menu.Showing(MenuFixture.Main));
        Assert.False(menu.Showing(MenuFixture.Privacy));
        // The warning is a child of the privacy panel, so activeInHierarchy would be false just
        // because its parent is hidden. activeSelf shows that the warning itself was closed and
        // will not reappear when the panel next opens.
        Assert.False(menu.Get(MenuFixture.Warning).activeSelf);
        Assert.Equal(keysBefore, PlayerPrefs.Store.Keys.Count);

        menu.Click(MenuFixture.Main + "/PRIVACY Slot/PRIVACY Button");
        menu.Click(MenuFixture.Privacy + "/Card/Decline Button");
        menu.Click(MenuFixture.Warning + "/Card/Quit Button");
        Assert.True(Application.isQuitting);
    }

    [Fact]
    public void The_store_opens_over_the_menu_and_a_coin_pack_pays_into_the_wallet()
    {
        PlayerPrefsHandler.Coins = 120;
        menu.Load();
        Assert.Equal("120", menu.Menu.cointext.text);
        menu.Click(MenuFixture.Main + "/Store Button");
        Assert.True(menu.Showing(MenuFixture.Store));
        menu.Click(MenuFixture.Store + "/Card/POCKET Pack/Get Button");
        // The pack adds 500 to the 120 stored before Load. The stored value, the store's balance
        // and the main menu's label must all agree on 620.
        Assert.Equal(620, PlayerPrefsHandler.Coins);
        Assert.Equal("620", menu.Get<Text>(MenuFixture.Store + "/Card/Balance/Amount").text);
        Assert.Equal("620", menu.Menu.cointext.text);
        // The pack paid for by watching a video is listed, but its button cannot be pressed.
        Assert.False(menu.Get<Button>(MenuFixture.Store + "/Card/Watch Video Pack/" + MenuScene.WatchVideoButtonName).interactable);
        menu.Click(MenuFixture.Store + "/Card/Close");
        Assert.False(menu.Showing(MenuFixture.Store));
        Assert.True(menu.Showing(MenuFixture.Main));
    }
}
