using System;
using System.IO;
using Skydrop.Engine;
using Skydrop.Game.Autoplay;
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
    public void A_mission_plays_from_the_ship_through_the_jump_and_the_knock_downs_to_the_win_panel()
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

            // the hero goes after the escaped prisoners and knocks them down with its kicks, powers and laser (the
            // campaign bot at the keys and mouse); the win panel follows the last one
            GameStateHandler s = GameStateHandler.Instance;
            Assert.Equal(3, s.prisoner);
            bool shot = false;
            BotHands.PlayUntil(host, steps.Input, new CampaignGoal(1, 1), () =>
            {
                if (!shot && s.prisoner < 3) shot = host.SaveScreenshot(Path.Combine(Shots, "04-first-knock-down.png"));
                return UiObjectsContainer.Instance.levelWinPanel.activeSelf;
            }, 240f, "the win panel", Console.WriteLine);
            Assert.True(shot);
            Assert.True(s.prisoner <= 0, $"prisoners left {s.prisoner}");
            Assert.True(s.isGameWin);
            Assert.False(s.isGameFailed);
            Assert.True(host.SaveScreenshot(Path.Combine(Shots, "05-level-won.png")));
        });
    }

    [Fact]
    public void A_hero_beaten_by_the_zombies_sees_the_fail_panel_and_restart_plays_the_level_again()
    {
        PlayLevel(3, 0, 30, (host, steps) =>
        {
            // the hero comes down among the zombies and stands in their fists (the campaign bot playing the level
            // to lose it); the bar goes down a punch at a time until the fail panel shows
            Image health = UiObjectsContainer.Instance.healthBar;
            Assert.Equal(1f, health.fillAmount);
            float last = health.fillAmount;
            int falls = 0;
            bool shot = false;
            BotHands.PlayUntil(host, steps.Input, new CampaignGoal(3, 0, lose: true), () =>
            {
                if (health.fillAmount < last) falls++;
                last = health.fillAmount;
                if (!shot && health.fillAmount < 0.5f) shot = host.SaveScreenshot(Path.Combine(Shots, "06-in-the-zombies-fists.png"));
                return UiObjectsContainer.Instance.levelFailPanel.activeSelf;
            }, 400f, "the fail panel", Console.WriteLine);
            Console.WriteLine($"the health bar fell {falls} times");
            Assert.True(shot);
            Assert.Equal(0f, health.fillAmount);
            Assert.True(falls >= 20, $"the bar emptied in {falls} falls");
            Assert.True(GameStateHandler.Instance.isGameFailed);
            Assert.True(host.SaveScreenshot(Path.Combine(Shots, "07-level-failed.png")));

            GameController old = GameController.Instance;
            steps.Click(UiObjectsContainer.Instance.levelFailPanel.transform.FindDeep("Fail Restart")!.gameObject, framesAfter: 4);
            Assert.True(UiObjectsContainer.Instance.loadingPanel.activeSelf);
            Assert.True(host.SaveScreenshot(Path.Combine(Shots, "08-loading.png")));
            for (int i = 0; i < 300 && old.IsAlive(); i++) host.RunFrames(1);
            Assert.False(old.IsAlive());
            host.RunFrames(10);
            Assert.Equal(1f, Time.timeScale);
            Assert.False(GameStateHandler.Instance.isGameFailed);
            Assert.Equal(1f, UiObjectsContainer.Instance.healthBar.fillAmount);
        });
    }
}
