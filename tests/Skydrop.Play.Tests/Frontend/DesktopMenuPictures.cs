/*
 * Walks the menu scene through one long chain of pointer clicks and key taps, all fed by a
 * ScriptedInput, and saves four screenshots between its assertions. Preferences go to memory
 * before the scene loads and are closed in the finally block. The steps depend on their order: a
 * click looks its target up by name in whatever panel the step before left showing, so moving or
 * dropping one breaks those after it.
 */
using System;
using System.IO;
using Skydrop.Engine;
using Skydrop.Game.Prefs;
using Skydrop.Play.Tests.Animation;
using Xunit;

namespace Skydrop.Play.Tests.Frontend;

/// <summary>
/// The desktop's own menu pages in a real window, driven by the keyboard as a player without a mouse would:
/// the settings with the focus ring on a slider, the Controls page waiting for a key, and a locked level's
/// answer. Pictures go to artifacts/screenshots/desktop.
/// </summary>
public sealed class DesktopMenuPictures
{
    static string Shot(string name) => TestWindow.Picture(Path.Combine("screenshots", "desktop"), name);

    [WindowFact]
    public void Settings_and_controls_pages_work_from_the_keyboard()
    {
        PlayerPrefs.UseMemory();
        Application.ResetForNewRun();
        using WindowHost host = TestWindow.Open("desktop menu");
        var input = new ScriptedInput { ScreenWidth = 1280, ScreenHeight = 720 };
        host.Runtime.Input.Source = input;
        try
        {
            GameSetup.RegisterAll();
            SceneManager.LoadScene(MenuScene.Name);
            host.RunFrames(20);
            void Tap(KeyCode k) { input.Tap(k); host.RunFrames(2); }
            void Click(string path)
            {
                // Throws with the path when nothing is found, so a failed step names its target
                // instead of ending in a null reference on the next line.
                GameObject go = GameObject.Find(path) ?? throw new InvalidOperationException("Nothing named " + path);
                Rect r = go.GetComponent<RectTransform>()!.screenRect;
                input.Click(r.center.x, r.center.y);
                host.RunFrames(3);
            }

            Click("SETTINGS Button");
            Tap(KeyCode.Tab);
            MenuKeyboardFocus keys = Component.FindFirst<MenuKeyboardFocus>()!;
            // Stops on the slider or after 20 tabs, whichever comes first. The assertion below
            // tells the two endings apart, so an unreachable slider fails the test instead of
            // looping for ever.
            for (int i = 0; i < 20 && keys.FocusedControl!.name != "Look Speed Slider"; i++) Tap(KeyCode.Tab);
            Assert.Equal("Look Speed Slider", keys.FocusedControl!.name);
            Tap(KeyCode.RightArrow);
            host.RunFrames(20);
            Assert.True(host.SaveScreenshot(Shot("01-settings-ring-on-a-slider")));

            Click("Menu Canvas/Setting Pannel/Card/Keys Button");
            Click("Menu Canvas/Controls Pannel/Card/Sprint Key");
            Assert.True(host.SaveScreenshot(Shot("02-controls-waiting-for-a-key")));
            // E becomes the new Sprint key here, and the assertion below expects that to clash
            // with Rope.
            Tap(KeyCode.E);
            host.RunFrames(10);
            Assert.Contains(GameAction.Rope, KeyBindings.Conflicts(GameAction.Sprint));
            Assert.True(host.SaveScreenshot(Shot("03-controls-conflict")));
            Click("Menu Canvas/Controls Pannel/Card/Reset Button");
            Tap(KeyCode.Escape);
            Tap(KeyCode.Escape);

            Click("Menu Canvas/Main Menu Pannel/Play Button");
            Click("MISSION MODE Button");
            Click("Menu Canvas/Mode Selection Pannel/Play Button");
            host.RunFrames(60);
            Click("Menu Canvas/Level Selection Pannel/Level Window/Level 10/Button");
            // Click has already run 3 frames, so the picture is taken 9 frames after the click.
            host.RunFrames(6);
            Assert.True(host.SaveScreenshot(Shot("04-locked-level-answers")));
        }
        finally { PlayerPrefs.Close(); }
    }
}
