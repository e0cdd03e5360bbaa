/*
 * Plays boss levels from the ship to the result panel in a real window, with keys and mouse
 * movement supplied by a script. PlayBossLevel does the shared part: it sets up in-memory
 * preferences, selects the level, loads the scene, jumps and waits for the landing, then hands the
 * host, the input and the hero to the test's own play. One test fights the doll and wins, the
 * other stands still and loses. Clean-up runs even when an assertion fails, because the time scale
 * and the preferences outlive a single test.
 */
using System;
using System.IO;
using Skydrop.Engine;
using Skydrop.Game.Cameras;
using Skydrop.Game.Characters.Mascots;
using Skydrop.Game.Levels;
using Skydrop.Game.Prefs;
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
        // The outcome of this wait is not asserted: if the hero is hit again and again, the
        // picture is taken after one second anyway.
        if (flash != null) PlaySteps.UntilSeconds(host, () => flash.color.a < 0.01f, 1f);
        Assert.True(host.SaveScreenshot(Shot(name)));
    }

    static void PlayBossLevel(int level, Action<WindowHost, ScriptedInput, GameObject> play)
    {
        // Comes before the level choice below, which is written to the preferences; the finally
        // block closes them again.
        PlayerPrefs.UseMemory();
        using WindowHost host = TestWindow.Open("boss play test");
        var input = new ScriptedInput { ScreenWidth = 1280, ScreenHeight = 720 };
        try
        {
            GameSetup.RegisterAll();
            // Both choices must be stored before the scene loads. Environment 2 is the boss one,
            // the same index used for the reward looked up after the win.
            PlayerPrefsHandler.SelectedEnvironment = 2;
            PlayerPrefsHandler.SelectedLevelWRTEnv = level;
            SceneManager.LoadScene(GameplayScene.Name);
            // The scripted source is put in once the scene is loaded, and before the first tap
            // that has to reach it.
            host.Runtime.Input.Source = input;
            host.RunFrames(20);
            GameObject hero = GameObjectsContainer.Instance.playerGameObject;
            input.Tap(KeyCode.Space);
            host.RunFrames(3);
            Assert.True(GameController.Instance.spaceshipJump);
            SpaceshipMode drop = hero.GetComponent<SpaceshipMode>()!;
            // The landing counts as over only when the hero has touched down and check is off
            // again, so play never begins in the middle of the drop.
            Assert.True(PlaySteps.UntilSeconds(host, () => drop.getCollided && !drop.check, 40f));
            play(host, input, hero);
        }
        finally
        {
            // The losing test ends with play almost stopped; left that way, the next test's waits
            // in game time would hardly advance.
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
            // Walking ends when the doll is within 6 m or after 2.5 s. Neither outcome is
            // asserted, since the doll comes to the hero in any case.
            PlaySteps.UntilSeconds(host, () => Vector3.Distance(doll.transform.position, hero.transform.position) < 6f, 2.5f, 1f / 30f);
            input.Release(KeyCode.W);
            Assert.True(PlaySteps.UntilSeconds(host, () => doll.anim.GetBool("Punch"), 30f, 1f / 30f));
            Assert.True(Vector3.Distance(doll.transform.position, hero.transform.position) < 2.5f);
            Assert.True(PlaySteps.UntilSeconds(host, () => doll.rightHandHitBox.activeSelf, 2f));
            Assert.Equal("EnemyBoxing", doll.rightHandHitBox.tag);
            Picture(host, "02-the-doll-punches");

            // the punches hurt; the hero backs off to aim and burns the bar down with the laser (Q held while the
            // beam's lock rests on the doll), the view turned after it with the mouse
            Image health = UiObjectsContainer.Instance.healthBar;
            Assert.True(PlaySteps.UntilSeconds(host, () => health.fillAmount < 1f, 8f), "the doll's punches never hurt");
            PlayerCamera cam = GameObjectsContainer.Instance.mainCamera.GetComponent<PlayerCamera>()!;
            CrossHairRayCasting aim = GameObjectsContainer.Instance.mainCamera.GetComponent<CrossHairRayCasting>()!;
            // These remember which keys are held, so that a press or release is sent only when the
            // decision changes and not on each check.
            bool firing = false, backing = false;
            float laserBefore = GameUI.Instance.laserBar.fillAmount;
            // The condition doubles as the player: on each check it turns the view, keeps the
            // distance and works the trigger, then reports whether the bar is empty.
            bool burnt = PlaySteps.UntilSeconds(host, () =>
            {
                Vector3 to = doll.transform.position - hero.transform.position;
                float turn = Mathf.DeltaAngle(cam.x, MathF.Atan2(to.x, to.z) * Mathf.Rad2Deg);
                // DeltaAngle gives the shorter way round with its sign. A turn of 10 degrees sends
                // 20 units of mouse movement, 40 degrees is capped at 30, and within 1 degree
                // nothing is sent, which avoids jitter.
                if (MathF.Abs(turn) > 1f) input.LookDelta(MathF.Sign(turn) * MathF.Min(30f, MathF.Abs(turn) * 2f), 0f);
                // Holds the pitch near 8 in the same way with fixed steps of 4: at 12 the mouse
                // gets -4, at 5 it gets +4.
                if (MathF.Abs(cam.y - 8f) > 1f) input.LookDelta(0f, -MathF.Sign(cam.y - 8f) * 4f);
                // Only the ground distance counts, so a difference in height does not keep the
                // hero from backing off.
                bool back = new Vector2(to.x, to.z).magnitude < 5f;
                if (back != backing) { if (back) input.Press(KeyCode.S); else input.Release(KeyCode.S); backing = back; }
                // Fires only while the crosshair's ray rests on the doll and the view is within 20
                // degrees of it.
                bool fire = aim.obj == doll.gameObject && MathF.Abs(turn) < 20f;
                if (fire != firing) { if (fire) input.Press(KeyCode.Q); else input.Release(KeyCode.Q); firing = fire; }
                return bar.fillAmount == 0f;
            }, 40f);
            // The loop may end with either key still held, so both are released before the death
            // and win checks.
            input.Release(KeyCode.Q);
            input.Release(KeyCode.S);
            Assert.True(burnt, $"the doll's bar stood at {bar.fillAmount:0.00}");
            Assert.True(GameUI.Instance.laserBar.fillAmount < laserBefore, "the laser never fired");
            Assert.True(PlaySteps.UntilSeconds(host, () => doll.anim.GetCurrentAnimatorStateInfo(0).IsName(MascotClips.Death), 1f));
            Assert.Equal(0, GameStateHandler.Instance.enemiesToKillRemaining);
            host.RunFrames(100);
            Picture(host, "04-the-doll-falls");

            // Read before the win panel appears, since the reward is paid only while that panel is
            // up.
            int coins = PlayerPrefsHandler.Coins;
            Assert.True(PlaySteps.UntilSeconds(host, () => ui.levelWinPanel.activeSelf, 7f));
            Assert.True(GameStateHandler.Instance.isGameWin);
            Assert.Equal(2, PlayerPrefsHandler.SelectedUnlockedLevelWRTEnv);
            // the panel counts the reward up, then pays it into the wallet and brings its buttons back
            GameObject next = ui.levelWinPanel.transform.FindDeep("Next")!.gameObject;
            Assert.True(PlaySteps.UntilSeconds(host, () => next.activeInHierarchy, 10f), "the reward was never counted");
            Assert.Equal(coins + LevelsLoader.Shipped[2][0].levelCompleteReward, PlayerPrefsHandler.Coins);
            Picture(host, "05-won");
        });
    }

    [WindowFact]
    public void In_Nightmare_Trio_a_hero_who_stands_still_is_beaten_the_fail_panel_shows_and_play_nearly_stops()
    {
        // Level 8 shows a second enemy bar, unlike level 0, where that bar stays hidden. No input
        // is sent after the landing.
        PlayBossLevel(8, (host, input, hero) =>
        {
            UiObjectsContainer ui = UiObjectsContainer.Instance;
            int coins = PlayerPrefsHandler.Coins;
            Assert.True(PlaySteps.UntilSeconds(host, () => ui.enemyHealthBar1.activeSelf, 3f));
            Assert.True(PlaySteps.UntilSeconds(host, () => ui.levelFailPanel.activeSelf, 120f, 1f / 30f), $"health still {ui.healthBar.fillAmount:0.00}");
            Assert.Equal(0f, ui.healthBar.fillAmount);
            // a fifth of a second after the panel, play all but stops
            Assert.True(PlaySteps.UntilSeconds(host, () => Time.timeScale == 0.0001f, 1f));
            Assert.False(GameStateHandler.Instance.isGameWin);
            // A lost level pays nothing, so the wallet must equal the amount read at the start.
            Assert.Equal(coins, PlayerPrefsHandler.Coins);
            host.RunFrames(10);
            Assert.True(host.SaveScreenshot(Shot("06-beaten-by-the-trio")));
        });
    }
}
