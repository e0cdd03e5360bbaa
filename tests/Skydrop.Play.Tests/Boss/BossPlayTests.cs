using System;
using System.IO;
using Skydrop.Engine;
using Skydrop.Game.Characters.Mascots;
using Skydrop.Play.Tests.Animation;
using Xunit;

namespace Skydrop.Play.Tests.Boss;

/// <summary>
/// Boss level 0 played in a window through the scripted input layer: the drop into the plaza, the Creepy
/// Doll's bar and name, its chase and punches, the hero's hits, its death and the win. Pictures in
/// artifacts/play/boss.
/// </summary>
public sealed class BossPlayTests
{
    static string Shot(string name) => TestWindow.Picture(Path.Combine("play", "boss"), name);

    static void PlayBossLevel(Action<WindowHost, ScriptedInput, GameObject> play) => PlayBossLevel(0, play);

    /// <summary>A picture between two hurt flashes (each hit paints the whole screen red for a moment).</summary>
    static void Picture(WindowHost host, string name)
    {
        Image? flash = GameUI.Instance.damageFlash;
        if (flash != null) PlaySteps.UntilSeconds(host, () => flash.color.a < 0.01f, 1f);
        Assert.True(host.SaveScreenshot(Shot(name)));
    }

    static void PlayBossLevel(int level, Action<WindowHost, ScriptedInput, GameObject> play)
    {
        PlayerPrefs.UseMemory();
        using WindowHost host = TestWindow.Open("boss play test");
        var input = new ScriptedInput { ScreenWidth = 1280, ScreenHeight = 720 };
        try
        {
            GameSetup.RegisterAll();
            PlayerPrefsHandler.SelectedEnvironment = 2;
            PlayerPrefsHandler.SelectedLevelWRTEnv = level;
            SceneManager.LoadScene(GameplayScene.Name);
            host.Runtime.Input.Source = input;
            host.RunFrames(20);
            GameObject hero = GameObjectsContainer.Instance.playerGameObject;
            input.Tap(KeyCode.Space);
            host.RunFrames(3);
            Assert.True(GameController.Instance.spaceshipJump);
            SpaceshipMode drop = hero.GetComponent<SpaceshipMode>()!;
            Assert.True(PlaySteps.UntilSeconds(host, () => drop.getCollided && !drop.check, 40f));
            play(host, input, hero);
        }
        finally
        {
            Time.timeScale = 1f;
            PlayerPrefs.Close();
        }
    }

    [WindowFact]
    public void Boss_level_zero_from_the_drop_through_the_fight_to_the_win()
    {
        PlayBossLevel((host, input, hero) =>
        {
            UiObjectsContainer ui = UiObjectsContainer.Instance;
            Assert.True(PlaySteps.UntilSeconds(host, () => ui.enemyHealthBar.activeSelf, 2f));
            Assert.Equal("Creepy Doll", ui.enemyName.text);
            Assert.False(ui.enemyHealthBar1.activeSelf);
            CreepyDollController doll = Component.FindFirst<CreepyDollController>()!;
            Image bar = doll.HealthBar;
            Assert.Equal(1f, bar.fillAmount);
            host.RunFrames(10);
            Assert.True(host.SaveScreenshot(Shot("01-landed-the-doll-appears")));

            // the hero walks out to meet it; it comes for the hero and fights
            input.Press(KeyCode.W);
            PlaySteps.UntilSeconds(host, () => Vector3.Distance(doll.transform.position, hero.transform.position) < 6f, 2.5f, 1f / 30f);
            input.Release(KeyCode.W);
            Assert.True(PlaySteps.UntilSeconds(host, () => doll.anim.GetBool("Punch"), 30f, 1f / 30f));
            Assert.True(Vector3.Distance(doll.transform.position, hero.transform.position) < 2.5f);
            Assert.True(PlaySteps.UntilSeconds(host, () => doll.rightHandHitBox.activeSelf, 2f));
            Assert.Equal("EnemyBoxing", doll.rightHandHitBox.tag);
            Picture(host, "02-the-doll-punches");

            // the hero's blows through the mascot's own hit operation, one every half second (the hero's laser,
            // powers and damage handling come with the hero's abilities)
            int frames = 0;
            Assert.True(PlaySteps.UntilSeconds(host, () =>
            {
                if (frames++ % 30 == 0) doll.DecreasesDownHealthWithSpecialPower();
                return bar.fillAmount == 0f;
            }, 30f));
            Assert.True(PlaySteps.UntilSeconds(host, () => doll.anim.GetCurrentAnimatorStateInfo(0).IsName(MascotClips.Death), 1f));
            Assert.Equal(0, GameStateHandler.Instance.enemiesToKillRemaining);
            host.RunFrames(100);
            Picture(host, "04-the-doll-falls");

            Assert.True(PlaySteps.UntilSeconds(host, () => ui.levelWinPanel.activeSelf, 7f));
            Assert.True(GameStateHandler.Instance.isGameWin);
            Assert.Equal(2, PlayerPrefsHandler.SelectedUnlockedLevelWRTEnv);
            Picture(host, "05-won");
        });
    }
}
