using System;
using System.Collections.Generic;
using System.IO;
using Skydrop.Engine;
using Skydrop.Game.Autoplay;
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
/// Zombie level 0 and free roam played in a real window through the input layer: the drop, a wave at night
/// closing in, the zombies going down one by one to "killed All Zombies! " and the win panel; the task panel
/// after a free-roam landing, passers-by kicked down one by one until the people line is done, a police officer
/// the laser provokes hurting the hero, and the coin and med kit he drops paying ten and filling the bar.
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

    /// <summary>
    /// The autoplay bot's hands driven by a step of the test each frame: its walking along the navigation mesh
    /// (the move keys, the mouse turning the view), its kick, power and laser keys. They press what a player
    /// presses, through the game's input layer; the step only decides where to go and which key to press.
    /// </summary>
    sealed class BotHands : IAutopilot
    {
        public readonly AutopilotInput Input;
        public readonly BotView View = new();
        public readonly BotBody Body;
        public Action<BotView, BotBody>? Step;

        public BotHands()
        {
            Input = new AutopilotInput(this) { ScreenWidth = 1280, ScreenHeight = 720 };
            Body = new BotBody(Input);
        }

        public void Think(AutopilotInput hands, float realDelta)
        {
            View.Look();
            Body.View = View;
            Body.DeltaTime = Time.deltaTime;
            Body.BeginFrame();
            Step?.Invoke(View, Body);
            Body.EndFrame();
        }

        /// <summary>Plays <paramref name="step"/> until <paramref name="done"/> holds (at most that many seconds), then lets go of every key.</summary>
        public bool Until(WindowHost host, Action<BotView, BotBody> step, Func<bool> done, float seconds)
        {
            Step = step;
            bool ok = PlaySteps.Until(host, done, (int)(60f * seconds));
            Step = null;
            Body.Idle();
            host.RunFrames(1);
            return ok;
        }
    }

    static T? NearestStanding<T>(float within) where T : WalkerBase
    {
        T? best = null;
        float d = within;
        foreach (T w in Component.FindAll<T>())
        {
            if (w.isDown || !w.gameObject.activeInHierarchy) continue;
            float dw = BotView.Flat(w.transform.position - Hero.transform.position).magnitude;
            if (dw < d) { d = dw; best = w; }
        }
        return best;
    }

    /// <summary>
    /// Walks up to <paramref name="who"/> and kicks (F held while he stands in front) until he is down; one who
    /// keeps out of the kick's reach for long gets the ground slam (key 1), whose blast fells everyone within 12 m.
    /// </summary>
    static bool KnockDown(WindowHost host, BotHands hands, WalkerBase who, float seconds = 30f)
    {
        KeyCode kick = KeyBindings.Key(GameAction.Kick);
        float close = 0f;
        return hands.Until(host, (view, body) =>
        {
            Vector3 at = who.transform.position;
            Vector3 to = BotView.Flat(at - view.HeroPosition);
            float d = to.magnitude;
            float off = Vector3.Angle(BotView.Flat(view.Hero!.transform.forward), to);
            if (d > 1.8f) body.WalkTo(at, 1.2f);
            // a step toward him turns the hero to face him; facing him, he stands and kicks
            else if (off > 30f) body.MoveToward(at);
            else body.TurnCameraToward(to / d);
            // the foot strikes half a second into the swing, so the key is held as a player holds it (the bot's
            // own kick taps it for 0.15 s)
            body.Hands.Hold(kick, d < 1.8f && off <= 30f);
            if (d < 6f) close += body.DeltaTime;
            if (close > 8f) body.Power(1, 3f);
        }, () => !who.IsAlive() || who.isDown, seconds);
    }

    /// <summary>The people line as the panel writes it for a count.</summary>
    static string PeopleLine(int done, int target) => done >= target ? "Task Completed" : $"Kill Human {done}/{target}";

    [WindowFact]
    public void Free_roam_shows_three_tasks_after_the_landing_knock_downs_fill_the_people_line_and_a_police_officer_who_hurt_the_hero_drops_a_coin_and_a_med_kit_that_heals()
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
            Text peopleLine = parts.hud.tasks.task[0];
            Assert.Equal($"Kill Human 0/{people}", peopleLine.text);
            Assert.Equal($"Destroy Bike 0/{bikes}", parts.hud.tasks.task[1].text);
            Assert.Equal($"Destroy Cars 0/{cars}", parts.hud.tasks.task[2].text);
            Assert.True(host.SaveScreenshot(Shot("05-task-panel")));

            // from here the bot's hands play: the move keys and the mouse walk the hero up to each passer-by, the
            // kick (F) fells him, and the people line counts him
            var hands = new BotHands();
            host.Runtime.Input.Source = hands.Input;
            SubmissionHandlerController count = SubmissionHandlerController.Instance;
            Image health = ui.healthBar;
            int felled = 0;
            while (count.enemiesCount < people - 1)
            {
                Assert.True(PlaySteps.Until(host, () => NearestStanding<AICharacterControl>(80f) != null, 60 * 10), "no passer-by in sight");
                AICharacterControl person = NearestStanding<AICharacterControl>(80f)!;
                int before = count.enemiesCount;
                Assert.True(KnockDown(host, hands, person), $"{person.name} still stands {BotView.Flat(person.transform.position - Hero.transform.position).magnitude:0.0} m off");
                felled++;
                host.RunFrames(2);
                Assert.True(count.enemiesCount > before, "the knock-down was not counted");
                Assert.Equal(PeopleLine(count.enemiesCount, people), peopleLine.text);
                if (felled == 1)
                {
                    host.RunFrames(20);
                    Assert.True(host.SaveScreenshot(Shot("06-knock-down")));
                }
            }
            Assert.Equal(1f, health.fillAmount);

            // a police officer the laser (Q) touches for a moment turns on the hero: he comes and punches
            Assert.True(PlaySteps.Until(host, () => NearestStanding<PunchPoliceAI>(70f) != null, 60 * 20), "no police officer about");
            PunchPoliceAI police = NearestStanding<PunchPoliceAI>(70f)!;
            CrossHairRayCasting aim = GameObjectsContainer.Instance.mainCamera.GetComponent<CrossHairRayCasting>()!;
            bool touched = hands.Until(host, (view, body) =>
            {
                Vector3 to = BotView.Flat(police.transform.position - view.HeroPosition);
                if (to.magnitude > 14f) body.WalkTo(police.transform.position, 12f, false);
                body.TurnCameraToward(to.normalized);
                // the crosshair locks what stands in the middle of the view: the mouse tilts the view down to him
                Vector3 seen = view.Camera!.WorldToViewportPoint(police.transform.position);
                if (seen.z > 0f && seen.y < 0.3f) hands.Input.Look(0f, -3f);
                bool locked = aim.obj.IsAlive() && (aim.obj == police.gameObject || aim.obj!.transform.IsChildOf(police.transform));
                body.Laser(locked && to.magnitude < 30f);
            }, () => police.check_2 || police.isDown, 30f);
            Assert.True(touched, $"the laser never found the officer {BotView.Flat(police.transform.position - Hero.transform.position).magnitude:0.0} m off");
            Assert.False(police.isDown, "the touch of the laser knocked the officer down");
            // the hero stands and takes a blow or two
            bool hurt = hands.Until(host, (view, body) => body.TurnCameraToward(BotView.Flat(police.transform.position - view.HeroPosition).normalized),
                () => health.fillAmount < 1f, 25f);
            Assert.True(hurt, $"the officer never landed a blow, {police.distance:0.0} m off");
            Image? flash = GameUI.Instance.damageFlash;
            PlaySteps.Until(host, () => flash == null || flash.color.a < 0.01f, 60);
            Assert.True(host.SaveScreenshot(Shot("07-police-punches")));

            // the kick fells him too, and the people line is done
            Assert.True(KnockDown(host, hands, police), "the officer still stands");
            host.RunFrames(2);
            Assert.True(count.enemiesCount >= people, $"{count.enemiesCount} of {people} counted");
            Assert.Equal("Task Completed", peopleLine.text);
            Assert.True(parts.hud.tasks.doneTask[0].gameObject.activeInHierarchy, "no tick on the people line");
            float hurtTo = health.fillAmount;
            Assert.True(hurtTo < 1f && hurtTo > 0f, $"health {hurtTo}");
            Vector3 fell = police.transform.position;

            // four seconds later the body stays and his coin and med kit drop where he fell; the hero steps back
            // and looks at them
            Vector3 back = Hero.transform.position + BotView.Flat(Hero.transform.position - fell).normalized * 4f;
            hands.Until(host, (view, body) => body.WalkTo(back, 0.5f, false), () => !police.IsAlive() && NearestItem<RotateCollectableMedKit>(fell) != null, 8f);
            RotateCollectableMedKit? kit = NearestItem<RotateCollectableMedKit>(fell);
            RotateCollectable? coin = NearestItem<RotateCollectable>(fell);
            Assert.True(kit != null && coin != null, "no coin and med kit where the officer fell");
            Assert.Equal("Cash", coin!.tag);
            Assert.Equal("MedKit", kit!.tag);
            hands.Until(host, (view, body) => body.TurnCameraToward(BotView.Flat(fell - view.HeroPosition).normalized), () => false, 1f);
            Assert.True(host.SaveScreenshot(Shot("08-dropped-coin-and-med-kit")));

            // the hero walks onto the coin (ten into the wallet), then the med kit (the bar full again; nothing else
            // heals him)
            int coinsBefore = PlayerPrefsHandler.Coins;
            bool paid = hands.Until(host, (view, body) => body.WalkTo(coin.transform.position, 0.2f, false), () => PlayerPrefsHandler.Coins != coinsBefore || !coin.IsAlive(), 10f);
            Assert.True(paid, $"the hero never reached the coin: {BotView.Flat(coin.transform.position - Hero.transform.position).magnitude:0.0} m off, coin at {coin.transform.position}, hero at {Hero.transform.position}, fell at {fell}");
            Assert.Equal(coinsBefore + 10, PlayerPrefsHandler.Coins);
            if (kit.IsAlive())
            {
                Assert.Equal(hurtTo, health.fillAmount);
                bool healed = hands.Until(host, (view, body) => body.WalkTo(kit.transform.position, 0.2f, false), () => health.fillAmount != hurtTo || !kit.IsAlive(), 10f);
                Assert.True(healed, $"the hero never reached the med kit: {BotView.Flat(kit.transform.position - Hero.transform.position).magnitude:0.0} m off");
            }
            host.RunFrames(3);
            Assert.Equal(1f, health.fillAmount);
            host.RunFrames(10);
            Assert.True(host.SaveScreenshot(Shot("09-picked-up")));
        });
    }

    static T? NearestItem<T>(Vector3 to) where T : Component
    {
        T? best = null;
        float d = 4f;
        foreach (T c in Component.FindAll<T>())
        {
            float dc = BotView.Flat(c.transform.position - to).magnitude;
            if (dc < d) { d = dc; best = c; }
        }
        return best;
    }
}
