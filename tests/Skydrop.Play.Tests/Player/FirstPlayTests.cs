/*
 * Plays the game from the menu onward against a key-value store on disk, so that the saved state
 * steers what happens next. The nested Run builds the store, the window and the PlaySteps helper,
 * loads the menu and offers the two journeys the tests share: into mission level 0 and back to the
 * menu. A test seeds values through the constructor's callback, then alternates input, waits and
 * assertions. Scene objects are fetched again after a scene load, since the old ones belong to the
 * scene that was left. Disposing a Run resets the time scale and removes the store's folder.
 */
using System;
using System.IO;
using Skydrop.Engine;
using Skydrop.Game.Prefs;
using Skydrop.Play.Tests.Animation;
using Xunit;

namespace Skydrop.Play.Tests.Player;

/// <summary>
/// Whole runs in a real window from a fresh data folder, through the real input layer: the menus, the loading,
/// the car tutorial's first play, the drop from the ship, the landing, a walk, pause and resume and back to the
/// menu; and buying a hero with coins. A picture of every step is kept under the test results (play/first-play).
/// </summary>
public sealed class FirstPlayTests
{
    /// <summary>A window, the scripted input and a store in a new folder of its own.</summary>
    sealed class Run : IDisposable
    {
        public readonly WindowHost host;
        public readonly ScriptedInput input = new() { ScreenWidth = 1280, ScreenHeight = 720 };
        public readonly PlaySteps steps;
        /// <summary>
        /// The random part gives every Run a folder of its own, so saved values cannot leak from
        /// one test into another.
        /// </summary>
        readonly string folder = Path.Combine(Path.GetTempPath(), "skydrop-play-" + Guid.NewGuid().ToString("N"));
        readonly KeyValueStore store;
        readonly string name;

        /// <summary>
        /// The optional callback receives the store once it is open but before the menu scene
        /// loads, so the values it writes are there when the menu first reads them. The name
        /// becomes the picture folder under play.
        /// </summary>
        public Run(string name, Action<KeyValueStore>? before = null)
        {
            this.name = name;
            Directory.CreateDirectory(folder);
            store = KeyValueStore.Open(Path.Combine(folder, PlayerPrefs.FileName));
            PlayerPrefs.Use(store);
            before?.Invoke(store);
            Application.ResetForNewRun();
            host = Open();
            steps = PlaySteps.For(host, input, Path.Combine("play", name));
            GameSetup.RegisterAll();
            SceneManager.LoadScene(MenuScene.Name);
            host.RunFrames(20);
        }

        static WindowHost Open()
        => TestWindow.Open("first play");

        /// <summary>
        /// Goes from the main menu or the mode panel to a loaded level, and returns 30 frames after
        /// the hero exists. Called with another panel showing, it fails on the first assertion
        /// inside the branch.
        /// </summary>
        public void IntoLevelZeroOfMissionMode()
        {
            // The mode panel may already be open, in which case pressing Play on the main menu is
            // skipped.
            if (!PlaySteps.Showing("Menu Canvas/Mode Selection Pannel"))
            {
                Assert.True(PlaySteps.Showing("Menu Canvas/Main Menu Pannel"));
                steps.Click("Menu Canvas/Main Menu Pannel/Play Button");
            }
            Assert.True(PlaySteps.Showing("Menu Canvas/Mode Selection Pannel"));
            steps.Click("MISSION MODE Button");
            Assert.Equal(1, PlayerPrefsHandler.SelectedEnvironment);
            steps.Screenshot("mode-panel");
            steps.Click("Menu Canvas/Mode Selection Pannel/Play Button");
            Assert.True(PlaySteps.Showing("Menu Canvas/Level Selection Pannel"));
            // Objects in the panel are numbered from 1 and the preference from 0, so Level 1 must
            // store 0.
            steps.Click("Menu Canvas/Level Selection Pannel/Level Window/Level 1/Button");
            Assert.Equal(0, PlayerPrefsHandler.SelectedLevelWRTEnv);
            steps.Screenshot("level-panel");
            steps.Click("Menu Canvas/Level Selection Pannel/Play Button");
            // Just 2 frames, so that the picture catches the loading panel before the scene
            // changes.
            host.RunFrames(2);
            steps.Screenshot("loading");
            // Waits at most 1200 frames. The conditions run from left to right, so the hero is
            // looked up only after the scene has changed and the container is alive.
            Assert.True(steps.TryWaitFrames(() => SceneManager.GetActiveScene().name == GameplayScene.Name && GameObjectsContainer.Instance.IsAlive()
                && GameObjectsContainer.Instance.playerGameObject.IsAlive(), 60 * 20));
            host.RunFrames(30);
        }

        /// <summary>
        /// Needs a running, unpaused level, because Escape toggles: pressed while paused it would
        /// resume the game and the pause panel check would fail.
        /// </summary>
        public void BackToTheMenu()
        {
            input.Tap(KeyCode.Escape);
            host.RunFrames(3);
            Assert.True(UiObjectsContainer.Instance.pausePanel.activeSelf);
            steps.Click(UiObjectsContainer.Instance.pausePanel.transform.FindDeep("Main Menu")!.gameObject);
            // The slowed time of the pause must be gone before the menu scene is waited for.
            Assert.Equal(1f, Time.timeScale);
            Assert.True(steps.TryWaitFrames(() => SceneManager.GetActiveScene().name == MenuScene.Name && PlaySteps.Showing("Menu Canvas/Main Menu Pannel"), 60 * 20));
            host.RunFrames(20);
            Assert.Equal(CursorLockMode.None, Cursor.lockState);
        }

        public void Dispose()
        {
            Time.timeScale = 1f;
            host.Dispose();
            // Detaches the store from PlayerPrefs before disposing it, so the static preferences
            // do not keep pointing at a closed store. The folder can go only after that.
            PlayerPrefs.Use(null);
            store.Dispose();
            // A file still in use leaves the folder behind without failing the test; exceptions
            // other than IOException still surface.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [WindowFact]
    public void From_the_menu_through_the_drop_to_a_walk_in_the_city_and_back()
    {
        using var run = new Run("first-play");
        // Nothing was seeded, so 1 is what a new data folder yields once the menu is up.
        Assert.Equal(1, PlayerPrefsHandler.SelectedEnvironment);
        run.steps.Screenshot("01-main-menu");

        // the first play of mission level 0 is its car tutorial, on the ground
        run.IntoLevelZeroOfMissionMode();
        GameObjectsContainer objects = GameObjectsContainer.Instance;
        Assert.True(objects.playerGameObject.activeInHierarchy);
        Assert.False(objects.spaceship.activeSelf);
        // The flag is already set while the tutorial is still on screen, and that is why leaving
        // now and entering again starts in the ship.
        Assert.Equal(1, PlayerPrefsHandler.CarTutorial);
        run.steps.Screenshot("02-car-tutorial");
        // the tutorial hides the pause button; Escape still pauses, so the player can always leave
        Assert.False(UiObjectsContainer.Instance.pauseButton.activeSelf);
        run.BackToTheMenu();

        // every later play starts in the ship
        run.IntoLevelZeroOfMissionMode();
        // Fetched again because the scene was loaded a second time; the container read during the
        // tutorial belongs to the first load.
        objects = GameObjectsContainer.Instance;
        UiObjectsContainer ui = UiObjectsContainer.Instance;
        GameObject hero = objects.playerGameObject;
        Assert.False(hero.activeSelf);
        Assert.True(ui.spaceshipJump.activeInHierarchy);
        Assert.False(ui.allControls.activeSelf);
        run.steps.Screenshot("03-in-the-ship");

        run.input.Tap(KeyCode.Space);
        run.host.RunFrames(3);
        Assert.True(GameController.Instance.spaceshipJump);
        SpaceshipMode drop = hero.GetComponent<SpaceshipMode>()!;
        Assert.False(drop.getCollided);
        Assert.False(ui.sprint.activeSelf);
        run.host.RunFrames(40);
        run.steps.Screenshot("04-falling");

        run.input.Press(KeyCode.W);
        run.host.RunFrames(90);
        Assert.True(drop.setCamera);
        run.steps.Screenshot("05-steering-forward");
        run.input.Release(KeyCode.W);
        Assert.True(run.steps.TryWaitFrames(() => drop.getCollided && !drop.check, 60 * 40));
        // A mask with every bit set except the hero's own layer. For a layer numbered 3, 1 << 3 is
        // 8, and the inversion clears just that bit. Without it the ray could hit the hero's own
        // collider.
        int notTheHero = ~(1 << PlayerTemplate.PlayerLayer);
        // The ray starts 1 above the hero's position and is 3 long, so it reaches 2 below it.
        // Triggers are ignored, so the tag tested next comes from solid ground.
        Assert.True(Physics.Raycast(hero.transform.position + Vector3.up, Vector3.down, out RaycastHit ground, 3f, notTheHero, QueryTriggerInteraction.Ignore));
        Assert.Contains(ground.collider!.tag, new[] { "Road", "Planner", "Grass" });
        Assert.True(ui.sprint.activeSelf && ui.playerWeb.activeSelf && ui.laserFire.activeSelf && ui.kick.activeSelf && ui.jump.activeSelf);
        Assert.True(ui.power_1.activeSelf && ui.power_2.activeSelf && ui.power_3.activeSelf && ui.power_4.activeSelf);
        run.host.RunFrames(60);
        run.steps.Screenshot("06-landed");

        Vector3 from = hero.transform.position;
        run.input.Press(KeyCode.W);
        // Allows 480 frames to cover 10 units over the ground.
        Assert.True(run.steps.TryWaitFrames(() => Flat(hero.transform.position - from) >= 10f, 60 * 8));
        run.input.Release(KeyCode.W);
        run.host.RunFrames(20);
        run.steps.Screenshot("07-walked-ten-metres");

        run.input.Tap(KeyCode.Escape);
        run.host.RunFrames(3);
        Assert.True(ui.pausePanel.activeSelf);
        Assert.Equal(0.0001f, Time.timeScale);
        Assert.True(GameStateHandler.Instance.isGameInPauseState);
        run.steps.Screenshot("08-paused");
        run.input.Tap(KeyCode.Escape);
        run.host.RunFrames(3);
        Assert.False(ui.pausePanel.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(GameStateHandler.Instance.isGameInPauseState);
        run.steps.Screenshot("09-resumed");

        run.BackToTheMenu();
        run.steps.Screenshot("10-back-at-the-menu");
    }

    [WindowFact]
    public void Coins_set_beforehand_buy_hero_two_who_then_drops_into_the_city()
    {
        // Written under the raw key, before the menu reads its balance; the sums below depend on
        // this 3000.
        using var run = new Run("buy-hero", s => s.SetInt("Coins", 3000));
        run.steps.Click("Heroes Button");
        Assert.True(PlaySteps.Showing("Menu Canvas/Character Selection Pannel"));
        run.steps.Screenshot("01-heroes");
        // Hero 3 in the panel is index 2 in the preferences and the price list. The badge is kept
        // in a variable so that the same object can be checked again after the purchase.
        GameObject badge = GameObject.Find("Menu Canvas/Character Selection Pannel/Hero 3")!.transform.FindDeep("Lock")!.gameObject;
        Assert.True(badge.activeInHierarchy);
        run.steps.Click("Menu Canvas/Character Selection Pannel/Hero 3/Button");
        // Clicking a locked hero does select it, but its unlocked flag stays 0 until it is bought.
        Assert.Equal(2, PlayerPrefsHandler.PlayerSelected);
        Assert.Equal(0, PlayerPrefsHandler.GetSelectedUnlockedRobot(2));
        run.steps.Screenshot("02-hero-two-locked");

        characterSelect picker = Component.FindFirst<characterSelect>()!;
        int price = picker.RobotPrices[2];
        // Makes the purchase check meaningful: a price of 0 would leave the coins unchanged, and
        // one above 3000 could not be paid. A price of 500, for instance, must leave 2500.
        Assert.True(price > 0 && price <= 3000);
        run.steps.Click("Buy Button");
        Assert.Equal(3000 - price, PlayerPrefsHandler.Coins);
        Assert.Equal(1, PlayerPrefsHandler.GetSelectedUnlockedRobot(2));
        Assert.False(badge.activeInHierarchy);
        Assert.True(PlaySteps.Showing("Next Button"));
        run.steps.Screenshot("03-hero-two-bought");
        run.steps.Click("Next Button");
        Assert.Equal(2, PlayerPrefsHandler.PlayerSelected);

        // the selected hero is the one who rides the ship
        PlayerPrefsHandler.CarTutorial = 1;
        // IntoLevelZeroOfMissionMode starts from the main menu or the mode panel, so the hero
        // panel is closed first if it is still showing.
        if (PlaySteps.Showing("Menu Canvas/Character Selection Pannel")) run.steps.Click("Menu Canvas/Character Selection Pannel/Back");
        run.IntoLevelZeroOfMissionMode();
        GameObject hero = GameObjectsContainer.Instance.playerGameObject;
        Assert.Equal(2, hero.GetComponent<HeroOutfit>()!.hero);
        run.input.Tap(KeyCode.Space);
        // No frames are run after the tap, so it is delivered during this wait. The hero is
        // inactive in the ship, hence the activity check comes first, and the later 60 frames let
        // the landing finish before the picture.
        Assert.True(run.steps.TryWaitFrames(() => hero.activeInHierarchy && hero.GetComponent<SpaceshipMode>()!.getCollided, 60 * 40));
        run.host.RunFrames(60);
        run.steps.Screenshot("04-hero-two-landed");
    }

    [WindowFact]
    public void Clicks_and_key_taps_pressed_and_released_in_one_instant_reach_mission_level_1()
    {
        using var run = new Run("instant-clicks", s =>
        {
            // Stores 2 for environment 1, so that the second level can be chosen below; the
            // tutorial flag on the next line makes the level start in the ship.
            s.SetInt(PlayerPrefsHandler.CompositeKey(PlayerPrefsHandler.PP_unlockedLevelWRTEnv, 1), 2);
            s.SetInt("CarTutorial", 1);
        });
        // Presses and releases with no frame in between, so by the time a frame runs the button is
        // up again. The click registers only if the input layer keeps the press itself and not
        // just the button's current state.
        void Instant(string path)
        {
            GameObject go = GameObject.Find(path) ?? throw new InvalidOperationException("Nothing named " + path + " is showing");
            Rect r = go.GetComponent<RectTransform>()!.screenRect;
            run.input.SetPointer(r.center.x, r.center.y);
            run.input.PressButton(0);
            run.input.ReleaseButton(0);
            run.host.RunFrames(3);
        }
        Instant("Menu Canvas/Main Menu Pannel/Play Button");
        Assert.True(PlaySteps.Showing("Menu Canvas/Mode Selection Pannel"));
        Instant("MISSION MODE Button");
        Instant("Menu Canvas/Mode Selection Pannel/Play Button");
        Assert.True(PlaySteps.Showing("Menu Canvas/Level Selection Pannel"));
        Instant("Menu Canvas/Level Selection Pannel/Level Window/Level 2/Button");
        // The second level is index 1. The same check is repeated after loading, to show that the
        // choice survives the scene change.
        Assert.Equal(1, PlayerPrefsHandler.SelectedLevelWRTEnv);
        Instant("Menu Canvas/Level Selection Pannel/Play Button");
        Assert.True(run.steps.TryWaitFrames(() => SceneManager.GetActiveScene().name == GameplayScene.Name && GameObjectsContainer.Instance.IsAlive()
            && GameObjectsContainer.Instance.playerGameObject.IsAlive(), 60 * 20));
        run.host.RunFrames(30);
        Assert.Equal(1, PlayerPrefsHandler.SelectedLevelWRTEnv);
        Assert.True(UiObjectsContainer.Instance.spaceshipJump.activeInHierarchy);
        run.steps.Screenshot("01-level-1-in-the-ship");

        // a key tap in one instant jumps from the ship and pauses
        run.input.Press(KeyCode.Space); run.input.Release(KeyCode.Space);
        // Space is already up when these frames run, so the jump has to come from the recorded
        // press; Escape is tested the same way below.
        run.host.RunFrames(3);
        Assert.True(GameController.Instance.spaceshipJump);
        run.input.Press(KeyCode.Escape); run.input.Release(KeyCode.Escape);
        run.host.RunFrames(3);
        Assert.True(UiObjectsContainer.Instance.pausePanel.activeSelf);
    }

    /// <summary>
    /// Length over the ground with height left out: (3, 9, 4) gives 5.
    /// </summary>
    static float Flat(Vector3 v) => MathF.Sqrt(v.x * v.x + v.z * v.z);
}
