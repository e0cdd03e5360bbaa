/*
 * Runs a single ordered walk through the menu panels and into the gameplay scene, clicking objects
 * by name and saving a picture at each stop. The nested Tour owns the window, the scripted pointer
 * and the in-memory preferences; its constructor leaves the menu loaded and its Dispose undoes the
 * set-up. Click moves the game on by 2 frames and Shot by 30 before it saves. A panel opened by
 * one step has to be closed before the next, because later clicks land on screen positions.
 */
using System;
using System.IO;
using Skydrop.Engine;
using Skydrop.Game.Prefs;
using Skydrop.Play.Tests.Animation;
using Xunit;

namespace Skydrop.Play.Tests.Frontend;

/// <summary>
/// Clicks through the menu in a real window with scripted pointer input, keeping a picture of every panel in
/// artifacts/screenshots/menu: main menu, modes, levels, heroes, the not-enough-coins pop-up, settings,
/// privacy and its warning, quit, store, and the loading panel on the way into the gameplay scene.
/// </summary>
public sealed class MenuTourTests
{
    static string ShotPath(string name)
    => TestWindow.Picture(Path.Combine("screenshots", "menu"), name);

    sealed class Tour : IDisposable
    {
        public readonly WindowHost host;
        public readonly ScriptedInput input = new();

        public Tour()
        {
            // The order matters: preferences are in memory before any game code runs, and the
            // input source and registrations are in place before the menu scene loads and runs its
            // first 20 frames.
            PlayerPrefs.UseMemory();
            Application.ResetForNewRun();
            host = OpenWindow();
            input.ScreenWidth = 1280;
            input.ScreenHeight = 720;
            host.Runtime.Input.Source = input;
            GameSetup.RegisterAll();
            SceneManager.LoadScene(MenuScene.Name);
            host.RunFrames(20);
        }

        static WindowHost OpenWindow()
        => TestWindow.Open("menu tour");

        public void Shot(string name)
        {
            // Gives the panel time to settle: a Shot straight after a Click is taken 32 frames
            // after the press.
            host.RunFrames(30);
            Assert.True(host.SaveScreenshot(ShotPath(name)), "screenshot " + name);
        }

        /// <summary>Clicks the middle of the named object (a "/" path from a root works too).</summary>
        public void Click(string path)
        {
            GameObject go = GameObject.Find(path) ?? throw new InvalidOperationException("Nothing named " + path + " is showing");
            // The position is read at the moment of the click, so a control that has moved since
            // the last step is still hit in its middle.
            Rect r = go.GetComponent<RectTransform>()!.screenRect;
            input.Click(r.center.x, r.center.y);
            host.RunFrames(2);
        }

        public void Dispose()
        {
            // The window closes first, while the preferences are still open.
            host.Dispose();
            PlayerPrefs.Close();
        }
    }

    [WindowFact]
    public void Every_panel_reads_cleanly_and_the_play_button_loads_the_gameplay_scene()
    {
        using var tour = new Tour();
        PlayerPrefsHandler.Coins = 1200;
        tour.Shot("01-main");

        tour.Click("Heroes Button");
        tour.Shot("02-heroes");
        tour.Click("Menu Canvas/Character Selection Pannel/Hero 3/Button");
        tour.Shot("03-hero-locked");
        // Lowered from 1200 so that buying Hero 7 is refused; the OK Button clicked below belongs
        // to the pop-up this brings up.
        PlayerPrefsHandler.Coins = 100;
        tour.Click("Menu Canvas/Character Selection Pannel/Hero 7/Button");
        tour.Click("Buy Button");
        tour.Shot("04-not-enough-coins");
        tour.Click("Menu Canvas/Not Enough Coins Pannel/Card/OK Button");
        tour.Click("Menu Canvas/Character Selection Pannel/Back");

        tour.Click("SETTINGS Button");
        tour.Click("Menu Canvas/Setting Pannel/Card/Invert Look Toggle");
        tour.Click("Menu Canvas/Setting Pannel/Card/Medium Button");
        tour.Shot("05-settings");
        tour.Click("Menu Canvas/Setting Pannel/Card/Close");

        tour.Click("PRIVACY Button");
        tour.Shot("06-privacy");
        tour.Click("Menu Canvas/Privacy Policy Pannel/Card/Decline Button");
        tour.Shot("07-privacy-warning");
        tour.Click("Menu Canvas/Privacy Policy Pannel/Warning Pannel/Card/Accept Button");

        tour.Click("QUIT Button");
        tour.Shot("08-quit");
        tour.Click("Menu Canvas/Quit Pannel/Card/No Button");

        tour.Click("Store Button");
        tour.Shot("09-store");
        tour.Click("Menu Canvas/Store Pannel/Card/Close");

        tour.Click("Menu Canvas/Main Menu Pannel/Play Button");
        tour.input.Tap(KeyCode.Tab);
        tour.host.RunFrames(2);
        tour.input.Tap(KeyCode.DownArrow);
        tour.Shot("10-modes");
        tour.Click("Menu Canvas/Mode Selection Pannel/Play Button");
        tour.Shot("11-levels");
        tour.Click("Menu Canvas/Level Selection Pannel/Play Button");
        tour.host.RunFrames(2);
        // Saves directly instead of through Shot, whose 30 extra frames could carry the game past
        // the loading panel.
        Assert.True(tour.host.SaveScreenshot(ShotPath("12-loading")));
        // Steps one frame at a time for at most 600 frames and stops as soon as the gameplay scene
        // is active. Running out of frames is reported by the assertion below.
        for (int i = 0; i < 600 && SceneManager.GetActiveScene().name != MenuScene.GameplaySceneName; i++) tour.host.RunFrames(1);
        Assert.Equal(MenuScene.GameplaySceneName, SceneManager.GetActiveScene().name);
        tour.host.RunFrames(60);
        Assert.True(tour.host.SaveScreenshot(ShotPath("13-gameplay")));
    }
}
