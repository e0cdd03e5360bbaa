using System;
using System.IO;
using Skydrop.Engine;
using Skydrop.Game.Prefs;
using Xunit;

namespace Skydrop.Play.Tests.Run;

/// <summary>
/// Plays the gameplay scene in a real window (under a virtual display) with scripted pointer input and keeps a
/// screenshot of each step under the test results (play/).
/// </summary>
public sealed class GameplayPlayTests
{
    static string Shots => TestArtifacts.Folder("play");

    static bool HaveDisplay(out string why)
    {
        why = Display.SkipReason;
        return Display.Available;
    }

    /// <summary>Opens the window, retrying briefly: a virtual display shared with other runs can refuse a connection for a moment.</summary>
    static WindowHost Open()
    {
        return TestWindow.Open("Skydrop play test");
    }

    /// <summary>Plays a level of a mode in a window from an in-memory store, with scripted input once it has settled.</summary>
    static void PlayLevel(int mode, int level, int settleFrames, Action<WindowHost, PlaySteps> play)
    {
        if (!HaveDisplay(out string why)) { Console.WriteLine("skipped: " + why); return; }
        Directory.CreateDirectory(Shots);
        PlayerPrefs.UseMemory();
        using WindowHost host = Open();
        var input = new ScriptedInput { ScreenWidth = 1280, ScreenHeight = 720 };
        try
        {
            GameSetup.RegisterAll();
            PlayerPrefsHandler.SelectedEnvironment = mode;
            PlayerPrefsHandler.SelectedLevelWRTEnv = level;
            SceneManager.LoadScene(GameplayScene.Name);
            host.RunFrames(settleFrames);
            play(host, PlaySteps.For(host, input, "play"));
        }
        finally
        {
            Time.timeScale = 1f;
            PlayerPrefs.Close();
        }
    }

    [Fact]
    public void A_mission_plays_from_the_ship_through_the_jump_to_the_win_panel()
    {
        PlayLevel(1, 1, 90, (host, steps) =>
        {
            Assert.True(host.SaveScreenshot(Path.Combine(Shots, "01-in-the-ship.png")));

            steps.Click(UiObjectsContainer.Instance.spaceshipJump, framesAfter: 4);
            Assert.True(GameController.Instance.spaceshipJump);
            host.RunFrames(60);
            Assert.True(UiObjectsContainer.Instance.allControls.activeSelf);
            Assert.True(host.SaveScreenshot(Path.Combine(Shots, "02-after-the-jump.png")));

            steps.Click(UiObjectsContainer.Instance.pauseButton, framesAfter: 4);
            Assert.True(UiObjectsContainer.Instance.pausePanel.activeSelf);
            Assert.True(host.SaveScreenshot(Path.Combine(Shots, "03-paused.png")));
            steps.Click(UiObjectsContainer.Instance.pausePanel.transform.FindDeep("Resume")!.gameObject, framesAfter: 4);
            Assert.False(UiObjectsContainer.Instance.pausePanel.activeSelf);
            Assert.Equal(1f, Time.timeScale);

            GameStateHandler s = GameStateHandler.Instance;
            s.prisoner = 0;
            host.RunFrames(330);
            Assert.True(UiObjectsContainer.Instance.levelWinPanel.activeSelf);
            Assert.True(host.SaveScreenshot(Path.Combine(Shots, "04-level-won.png")));
        });
    }

    [Fact]
    public void An_empty_health_bar_shows_the_fail_panel_and_restart_plays_the_level_again()
    {
        PlayLevel(3, 0, 30, (host, steps) =>
        {
            UiObjectsContainer.Instance.healthBar.fillAmount = 0f;
            host.RunFrames(40);
            Assert.True(UiObjectsContainer.Instance.levelFailPanel.activeSelf);
            Assert.True(host.SaveScreenshot(Path.Combine(Shots, "05-level-failed.png")));

            GameController old = GameController.Instance;
            steps.Click(UiObjectsContainer.Instance.levelFailPanel.transform.FindDeep("Fail Restart")!.gameObject, framesAfter: 4);
            Assert.True(UiObjectsContainer.Instance.loadingPanel.activeSelf);
            Assert.True(host.SaveScreenshot(Path.Combine(Shots, "06-loading.png")));
            for (int i = 0; i < 300 && old.IsAlive(); i++) host.RunFrames(1);
            Assert.False(old.IsAlive());
            host.RunFrames(10);
            Assert.Equal(1f, Time.timeScale);
            Assert.False(GameStateHandler.Instance.isGameFailed);
        });
    }
}
