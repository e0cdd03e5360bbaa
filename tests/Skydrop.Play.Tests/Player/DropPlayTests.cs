/*
 * Plays one drop from the ship to the street, then a walk and a pause, by pressing scripted keys
 * and checking the game's state after a set number of frames or a bounded wait. Preferences are
 * written before the gameplay scene loads, which skips the menu and decides the level, the hero
 * and the start in the ship. The later steps build on the earlier ones: the walk needs the landing
 * to be over, and the resume needs the pause. The finally block restores the time scale and closes
 * the preferences even when an assertion fails midway.
 */
using System;
using System.IO;
using Skydrop.Engine;
using Skydrop.Game.Prefs;
using Skydrop.Play.Tests.Animation;
using Xunit;

namespace Skydrop.Play.Tests.Player;

/// <summary>
/// The drop played in a real window through the scripted input layer: in the ship, Space to jump, the fall, a
/// landing in the city, a walk, pause and resume. Each step keeps a picture under the test results (play/drop).
/// </summary>
public sealed class DropPlayTests
{
    static string Shot(string name)
    => TestWindow.Picture(Path.Combine("play", "drop"), name);

    static WindowHost Open()
    {
        return TestWindow.Open("drop play test");
    }

    [WindowFact]
    public void From_the_ship_to_the_street_and_a_walk_with_pause_and_resume()
    {
        PlayerPrefs.UseMemory();
        using WindowHost host = Open();
        var input = new ScriptedInput { ScreenWidth = 1280, ScreenHeight = 720 };
        try
        {
            GameSetup.RegisterAll();
            PlayerPrefsHandler.SelectedEnvironment = 1;
            PlayerPrefsHandler.SelectedLevelWRTEnv = 0;
            // With the tutorial marked as done the level starts in the ship, which the inactive
            // hero and the visible jump prompt confirm below.
            PlayerPrefsHandler.CarTutorial = 1;
            PlayerPrefsHandler.PlayerSelected = 3;
            SceneManager.LoadScene(GameplayScene.Name);
            // Connected before the first frames run, so the scene reads scripted input from its
            // first frame on.
            host.Runtime.Input.Source = input;
            host.RunFrames(20);
            UiObjectsContainer ui = UiObjectsContainer.Instance;
            GameObject hero = GameObjectsContainer.Instance.playerGameObject;
            Assert.False(hero.activeSelf);
            Assert.True(ui.spaceshipJump.activeInHierarchy);
            Assert.True(host.SaveScreenshot(Shot("01-in-the-ship")));

            input.Tap(KeyCode.Space);
            host.RunFrames(3);
            Assert.True(GameController.Instance.spaceshipJump);
            Assert.True(hero.activeInHierarchy);
            SpaceshipMode drop = hero.GetComponent<SpaceshipMode>()!;
            Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
            host.RunFrames(60);
            Assert.False(drop.getCollided);
            Assert.False(ui.sprint.activeSelf);
            Assert.True(host.SaveScreenshot(Shot("02-falling")));

            // steer ahead for a while, then let the drop bring the hero down
            input.Press(KeyCode.W);
            host.RunFrames(90);
            Assert.True(drop.setCamera);
            Assert.True(host.SaveScreenshot(Shot("03-gliding")));
            input.Release(KeyCode.W);
            // Waits at most 2400 frames. Contact alone does not end the drop: check must have
            // cleared too before the landed controls are tested.
            Assert.True(PlaySteps.Until(host, () => drop.getCollided && !drop.check, 60 * 40));
            Assert.True(ui.sprint.activeSelf && ui.jump.activeSelf && ui.power_1.activeSelf);
            host.RunFrames(60);
            Assert.True(host.SaveScreenshot(Shot("04-landed")));

            Vector3 from = hero.transform.position;
            input.Press(KeyCode.W);
            // W stays held until the hero is 10 units from where he started, measured over the
            // ground, or 480 frames have passed.
            Assert.True(PlaySteps.Until(host, () => Horizontal(hero.transform.position - from) >= 10f, 60 * 8));
            input.Release(KeyCode.W);
            host.RunFrames(20);
            Assert.True(host.SaveScreenshot(Shot("05-walked")));

            input.Tap(KeyCode.Escape);
            host.RunFrames(3);
            Assert.True(ui.pausePanel.activeSelf);
            // The pause slows time to a tiny scale rather than to zero, so comparing with 0 would
            // fail here.
            Assert.Equal(0.0001f, Time.timeScale);
            Assert.Equal(CursorLockMode.None, Cursor.lockState);
            Assert.True(host.SaveScreenshot(Shot("06-paused")));
            input.Tap(KeyCode.Escape);
            host.RunFrames(3);
            Assert.False(ui.pausePanel.activeSelf);
            Assert.Equal(1f, Time.timeScale);
            Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
        }
        finally
        {
            // The time scale is static, so a failure during the pause would otherwise leave 0.0001
            // behind for the next test.
            Time.timeScale = 1f;
            PlayerPrefs.Close();
        }
    }

    /// <summary>
    /// Leaves height out, so falling or climbing does not count as walking: (6, -50, 8) gives 10.
    /// </summary>
    static float Horizontal(Vector3 v) => MathF.Sqrt(v.x * v.x + v.z * v.z);
}
