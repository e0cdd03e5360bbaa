using System;
using System.Collections.Generic;
using System.IO;
using Skydrop.Engine;
using Skydrop.Game.Cameras;
using Skydrop.Game.Characters;
using Skydrop.Game.Characters.Zombies;
using Skydrop.Game.Levels;
using Skydrop.Game.Prefs;
using Skydrop.Game.World;
using Skydrop.Play.Tests.Animation;
using Xunit;

namespace Skydrop.Play.Tests.Zombies;

/// <summary>
/// Zombie level 0 and free roam played in a real window through the scripted input layer: the drop, a wave at
/// night closing in, the zombies going down one by one to "killed All Zombies! " and the win panel; the task
/// panel after a free-roam landing, a knock-down ticking it, and the coin and med kit a fallen passer-by drops.
/// Pictures go to artifacts/play/zombies.
/// </summary>
public sealed class ZombiesFreeRoamPlayTests
{
    static string Shot(string name) => TestWindow.Picture(Path.Combine("play", "zombies"), name);

    static void Play(int mode, Action<WindowHost, ScriptedInput, PlaySteps> play)
    {
        PlayerPrefs.UseMemory();
        // the lowest quality level: the same play in fewer seconds on the software renderer
        int quality = QualitySettings.GetQualityLevel();
        QualitySettings.SetQualityLevel(0);
        using WindowHost host = TestWindow.Open("zombies and free roam play test");
        var input = new ScriptedInput { ScreenWidth = 1280, ScreenHeight = 720 };
        try
        {
            GameSetup.RegisterAll();
            PlayerPrefsHandler.SelectedEnvironment = mode;
            PlayerPrefsHandler.SelectedLevelWRTEnv = 0;
            SceneManager.LoadScene(GameplayScene.Name);
            PlaySteps steps = PlaySteps.For(host, input, Path.Combine("play", "zombies"));
            host.RunFrames(20);
            play(host, input, steps);
        }
        finally
        {
            Time.timeScale = 1f;
            PlayerPrefs.Close();
            QualitySettings.SetQualityLevel(quality);
        }
    }

    static int Bursts(string name) => Component.FindAll<Transform>().FindAll(t => t.parent == null && t.gameObject.name.StartsWith(name, StringComparison.Ordinal)).Count;

    static GameObject Hero => GameObjectsContainer.Instance.playerGameObject;
    static bool Landed => Hero.GetComponent<SpaceshipMode>()!.getCollided;

    static List<ChildZombies> Alive() => Component.FindAll<ChildZombies>().FindAll(z => z.agent != null && z.agent.enabled);

    static ChildZombies? Nearest(float within)
    {
        ChildZombies? best = null;
        float d = within;
        foreach (ChildZombies z in Alive())
        {
            float dz = Vector3.Distance(z.transform.position, Hero.transform.position);
            if (dz < d) { d = dz; best = z; }
        }
        return best;
    }

    /// <summary>Kicks and blasts one zombie down through the keys and the mouse; true when its bar is empty.</summary>
    static bool Fight(WindowHost host, ScriptedInput input, ChildZombies z, bool picture)
    {
        PlayerCamera cam = GameObjectsContainer.Instance.mainCamera.GetComponent<PlayerCamera>()!;
        bool walking = false, kicking = false, shot = false;
        int frame = 0;
        bool down = PlaySteps.Until(host, () =>
        {
            frame++;
            Vector3 to = z.transform.position - Hero.transform.position;
            to.y = 0f;
            float turn = Mathf.DeltaAngle(cam.x, MathF.Atan2(to.x, to.z) * Mathf.Rad2Deg);
            if (MathF.Abs(turn) > 1f) input.LookDelta(MathF.Sign(turn) * MathF.Min(30f, MathF.Abs(turn) * 2f), 0f);
            Vector3 facing = Hero.transform.forward;
            facing.y = 0f;
            float off = Vector3.Angle(facing, to);
            bool walk = to.magnitude > 2f || off > 12f && to.magnitude > 0.6f && MathF.Abs(turn) < 10f;
            if (walk != walking) { if (walk) input.Press(KeyCode.W); else input.Release(KeyCode.W); walking = walk; }
            bool kick = to.magnitude < 2.8f && off < 30f;
            if (kick != kicking) { if (kick) input.Press(KeyCode.F); else input.Release(KeyCode.F); kicking = kick; }
            if (frame % 80 == 0 && to.magnitude < 8f) input.Tap(KeyCode.Alpha5);
            // the picture between two hurt flashes (each blow paints the whole screen red for a moment)
            Image? flash = GameUI.Instance.damageFlash;
            if (picture && !shot && z.healthbar.fillAmount <= 0.5f && (flash == null || flash.color.a < 0.01f))
            {
                shot = true;
                Assert.True(host.SaveScreenshot(Shot("02-hit-bar-white")));
            }
            return z.healthbar.fillAmount == 0f;
        }, 60 * 40);
        input.Release(KeyCode.W);
        input.Release(KeyCode.F);
        return down;
    }

    [WindowFact]
    public void A_zombie_wave_at_night_chases_the_hero_and_its_last_zombie_down_wins_the_level()
    {
        Play(3, (host, input, steps) =>
        {
            UiObjectsContainer ui = UiObjectsContainer.Instance;
            // jump once the ship is past the wave's corner: the fall carries the hero back about 30 m
            Assert.True(PlaySteps.Until(host, () => GameObjectsContainer.Instance.spaceship.transform.position.z > 70f, 60 * 30));
            steps.Press(ui.spaceshipJump);
            Assert.True(PlaySteps.Until(host, () => Landed, 60 * 40), "the hero never landed");
            Assert.True(ui.submissionText.gameObject.activeInHierarchy);
            Assert.Equal("Zombies :0/4", ui.submissionText.text);

            // the wave comes out of the dark and closes in on the hero
            Assert.True(PlaySteps.Until(host, () => Alive().Count > 0, 60 * 12), "no zombie spawned");
            Assert.True(PlaySteps.Until(host, () => Nearest(7f) != null, 60 * 40), "no zombie came near the hero");
            host.RunFrames(20);
            Assert.True(host.SaveScreenshot(Shot("01-wave-at-night")));

            int killed = 0;
            while (killed < 4)
            {
                Assert.True(PlaySteps.Until(host, () => Nearest(5f) != null, 60 * 40), $"zombie {killed + 1} never reached the hero");
                ChildZombies z = Nearest(5f)!;
                // the hero faces it (the mouse turns the view, a step of W turns him), holds the kick and fires the
                // nova (key 5) now and then, until its bar is empty
                bool down = Fight(host, input, z, killed == 0);
                Assert.True(down, $"zombie {killed + 1} still stands, its bar at {z.healthbar.fillAmount:0.00}");
                Assert.True(PlaySteps.Until(host, () => !z.agent.enabled, 30));
                killed++;
                host.RunFrames(3);
                if (killed < 4) Assert.Equal($"Zombies :{killed}/4", ui.submissionText.text);
            }
            host.RunFrames(20);
            Assert.Equal("killed All Zombies! ", ui.submissionText.text);
            Assert.True(host.SaveScreenshot(Shot("03-all-zombies-killed")));
            int coins = PlayerPrefsHandler.Coins;
            Assert.True(PlaySteps.Until(host, () => ui.levelWinPanel.activeSelf, 60 * 8), "no win panel");
            GameObject next = ui.levelWinPanel.transform.FindDeep("Next")!.gameObject;
            Assert.True(PlaySteps.Until(host, () => next.activeInHierarchy, 60 * 10), "the reward was never counted");
            Assert.Equal(coins + LevelsLoader.Shipped[3][0].levelCompleteReward, PlayerPrefsHandler.Coins);
            host.RunFrames(20);
            Assert.True(host.SaveScreenshot(Shot("04-won")));
            Assert.Equal(2, PlayerPrefsHandler.GetSelectedUnlockedLevelWRTEnvFunc(3));
        });
    }

    [WindowFact]
    public void Free_roam_shows_three_tasks_after_the_landing_a_knock_down_ticks_one_and_a_fallen_passer_by_leaves_a_coin_and_a_med_kit()
    {
        Play(0, (host, input, steps) =>
        {
            UiObjectsContainer ui = UiObjectsContainer.Instance;
            GameplayScene.Parts parts = GameplayScene.Last!;
            Assert.False(ui.SubmissionPanel.activeSelf);
            steps.Press(ui.spaceshipJump);
            Assert.True(PlaySteps.Until(host, () => Landed, 60 * 60), "the hero never landed");
            host.RunFrames(30);
            Assert.True(ui.SubmissionPanel.activeInHierarchy);
            // a first run's hint about cars: the player closes it
            GameObject tip = GameObjectsContainer.Instance.tutorial;
            if (tip.activeInHierarchy) steps.Press(tip.transform.FindDeep("Tutorial OK")!.gameObject);
            Assert.False(tip.activeInHierarchy);
            var (people, bikes, cars, _) = parts.side.tasks.Targets;
            Assert.Equal($"Kill Human 0/{people}", parts.hud.tasks.task[0].text);
            Assert.Equal($"Destroy Bike 0/{bikes}", parts.hud.tasks.task[1].text);
            Assert.Equal($"Destroy Cars 0/{cars}", parts.hud.tasks.task[2].text);
            Assert.True(host.SaveScreenshot(Shot("05-task-panel")));

            // a passer-by just ahead is knocked down (the kick's call): the people line ticks
            Transform hero = Hero.transform;
            Vector3 ahead = hero.forward;
            ahead.y = 0f;
            ahead = ahead.normalized;
            GameObject person = WalkerTemplates.ForKind(WalkerKind.civilian, 1);
            person.transform.position = hero.position + ahead * 6f;
            person.GetComponent<NavMeshAgent>()!.enabled = false;   // stands in the hero's way
            host.RunFrames(5);
            person.GetComponent<AICharacterControl>()!.DisableRagdoll(true);
            host.RunFrames(5);
            Assert.Equal($"Kill Human 1/{people}", parts.hud.tasks.task[0].text);

            // four seconds later the body stays and the two items drop where it fell
            Assert.True(PlaySteps.Until(host, () => Component.FindAll<RotateCollectableMedKit>().Count > 0, 60 * 8), "no med kit dropped");
            RotateCollectable coin = Component.FindAll<RotateCollectable>()[0];
            RotateCollectableMedKit kit = Component.FindAll<RotateCollectableMedKit>()[0];
            host.RunFrames(20);
            Assert.True(host.SaveScreenshot(Shot("06-dropped-coin-and-med-kit")));

            Assert.Equal("Cash", coin.tag);
            Assert.Equal("MedKit", kit.tag);

            // a coin and a med kit on the hero's line: he walks through both
            PrefabsContainer table = GameObjectsContainer.Instance.prefabsContainer;
            Vector3 start = hero.position;
            int coinsBefore = PlayerPrefsHandler.Coins;
            Component.Instantiate(table.Collectables[0], start + ahead * 2.5f, Quaternion.identity);
            Component.Instantiate(table.Collectables[1], start + ahead * 4.5f, Quaternion.identity);
            host.RunFrames(5);
            input.Press(KeyCode.W);
            bool both = PlaySteps.Until(host, () => Bursts("Coin Pickup") > 0 && Bursts("Med Kit Pickup") > 0, 60 * 6);
            input.Release(KeyCode.W);
            Assert.True(both, $"walked {Vector3.Distance(start, hero.position):0.0} m without touching both items");
            // the coin pays ten into the wallet (the dropped ones lie behind him); the med kit leaves him at full health
            Assert.True(PlayerPrefsHandler.Coins >= coinsBefore + 10, $"the wallet went from {coinsBefore} to {PlayerPrefsHandler.Coins}");
            Assert.Equal(1f, UiObjectsContainer.Instance.healthBar.fillAmount);
            Assert.True(host.SaveScreenshot(Shot("07-picked-up")));
        });
    }
}
