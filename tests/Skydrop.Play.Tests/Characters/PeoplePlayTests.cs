using System;
using System.Linq;
using Skydrop.Engine;
using Skydrop.Game.Characters;
using Skydrop.Game.Cameras;
using Skydrop.Game.Levels;
using Skydrop.Game.Prefs;
using Skydrop.Play.Tests.Animation;
using Xunit;
using Xunit.Abstractions;

namespace Skydrop.Play.Tests.Characters;

/// <summary>
/// A mission whose targets are prisoners and a police gunman, played in a window from the drop: people walk
/// the sidewalks, the gunman comes after the hero and shoots, the targets go down one by one with the
/// objective line counting, and the last one wins the level, whose panel pays exactly its reward.
/// Pictures in artifacts/people/.
/// </summary>
public sealed class PeoplePlayTests
{
    readonly ITestOutputHelper output;
    public PeoplePlayTests(ITestOutputHelper output) { this.output = output; }

    static string Shot(string name) => TestWindow.Picture("people", name);

    /// <summary>Where the hero comes down when it jumps at once from the ship (the targets wait there).</summary>
    static readonly Vector3 Landing = new(0f, 0f, -34f);

    static LevelData Mission() => new()
    {
        mode = 1,
        name = "Cell Block Run",
        mission = "Knock down the two escaped prisoners and the gunman guarding them.",
        targets = new LevelTargets { killPrisoner = 2, killPoliceWithGun = 1 },
        levelCompleteReward = 1000,
        enemyKillReward = 200,
        playerStart = new Vector3(0f, 0.1f, -40f),
        destination = new Vector3(68f, 0f, 0f),
        spawns = new LevelSpawnData
        {
            walkers =
            {
                new WalkerSpawn { kind = WalkerKind.prisoner, count = 2, at = Landing + new Vector3(8f, 0f, 10f), radius = 8f },
                new WalkerSpawn { kind = WalkerKind.policeWithGun, count = 1, at = Landing + new Vector3(-7f, 0f, 20f), radius = 5f },
                new WalkerSpawn { kind = WalkerKind.civilian, count = 10, at = Landing + new Vector3(0f, 0f, 14f), radius = 20f },
            },
        },
    };

    [WindowFact]
    public void A_prisoner_and_gunman_mission_is_won_from_the_landing_and_pays_its_reward()
    {
        PlayerPrefs.UseMemory();
        PlayerPrefsHandler.CarTutorial = 1;
        PlayerPrefsHandler.SelectedEnvironment = 1;
        PlayerPrefsHandler.SelectedLevelWRTEnv = 0;
        using WindowHost host = TestWindow.Open("people play");
        var input = new ScriptedInput { ScreenWidth = 1280, ScreenHeight = 720 };
        try
        {
            GameSetup.RegisterAll();
            PrefabsContainer table = AssetTable.Create();
            table.ENV_2_levels.Clear();
            LevelData mission = Mission();
            table.ENV_2_levels.Add(new Template("People mission", () => LevelTemplates.Build(mission)));
            AssetTable.Shared = table;
            SceneManager.LoadScene(GameplayScene.Name);
            host.RunFrames(90);
            host.Runtime.Input.Source = input;
            int coins = PlayerPrefsHandler.Coins;

            input.Tap(KeyCode.Space);
            host.RunFrames(3);
            GameObject hero = GameObjectsContainer.Instance.playerGameObject;
            SpaceshipMode drop = hero.GetComponent<SpaceshipMode>()!;
            Assert.True(PlaySteps.Until(host, () => drop.getCollided && !drop.check, 60 * 40), "the hero never landed");
            host.RunFrames(60);
            output.WriteLine($"landed at {hero.transform.position}");
            CreateAI spawner = GameObjectsContainer.Instance.mainCamera.GetComponent<CreateAI>()!;
            output.WriteLine($"walkers {spawner.Walkers.Count} level {spawner.LevelWalkers.Count} count {spawner.pedestrianCount}");
            host.RunFrames(90);
            Assert.True(host.SaveScreenshot(Shot("01-busy-sidewalk")));
            Assert.True(spawner.Walkers.Count > 0, "no traffic walkers round the hero");
            Assert.Equal(13, spawner.LevelWalkers.Count);
            Assert.Equal(spawner.Walkers.Count + spawner.LevelWalkers.Count, spawner.pedestrianCount);

            UiObjectsContainer ui = UiObjectsContainer.Instance;
            GameStateHandler state = GameStateHandler.Instance;
            RifleShooting gunman = spawner.LevelWalkers.OfType<RifleShooting>().Single();
            AICharacterControl[] prisoners = spawner.LevelWalkers.OfType<AICharacterControl>().Where(c => c.prisoner).ToArray();
            Assert.Equal(2, prisoners.Length);
            // the gunman guarding the prisoners notices the hero once it comes within his alert range (where he
            // has wandered to depends on the traffic round the landing): walk at him until he does, then he
            // comes after the hero and opens fire
            Assert.True(WalkAt(host, input, gunman, () => gunman.findTarget, 60 * 20), $"the gunman never noticed the hero ({gunman.distance:0.#} m away)");
            output.WriteLine($"the gunman noticed the hero {gunman.distance:0.#} m away");
            Assert.True(PlaySteps.Until(host, () => gunman.distance < 14f, 60 * 10), $"the gunman stayed {gunman.distance} m away");
            Assert.True(host.SaveScreenshot(Shot("02-chase")));
            BulletHits shots = hero.AddComponent<BulletHits>();
            Image health = ui.healthBar;
            float healthy = health.fillAmount;
            Assert.True(PlaySteps.Until(host, () => shots.count > 0, 60 * 12), "no bullet reached the hero");
            host.RunFrames(2);
            output.WriteLine($"bullets on the hero: {shots.count}, health {health.fillAmount}");
            // the HUD's health bar shows the hits: a hundredth of the bar a bullet
            Assert.True(health.fillAmount <= healthy - 0.01f * shots.count + 0.001f, $"health {healthy} -> {health.fillAmount} after {shots.count} bullets");

            // the targets go down to the hero's powers: walk up to each, then the ground slam (key 1)
            PowerDown(host, input, prisoners[0], () => state.prisoner < 2);
            host.RunFrames(2);
            // the objective line tells of the last one down (one slam may fell the gunman beside a prisoner)
            Assert.Contains(ui.submissionText.text, new[] { "Prisoner: 1/2", "Killed All Prisoner Successfully", "Killed All Gun Man" });
            if (state.prisoner > 0) PowerDown(host, input, prisoners[1], () => state.prisoner <= 0);
            host.RunFrames(40);
            // (a slam that also catches a body still lying there counts it again, as the counters are unguarded)
            Assert.True(state.prisoner <= 0, $"prisoners left {state.prisoner}");
            Assert.True(host.SaveScreenshot(Shot("03-knock-down")));

            if (state.policeWithGun > 0) PowerDown(host, input, gunman, () => state.policeWithGun <= 0);
            host.RunFrames(2);
            Assert.True(state.policeWithGun <= 0, $"gunmen left {state.policeWithGun}");
            Assert.True(state.isGameWin);
            Assert.True(PlaySteps.Until(host, () => ui.levelWinPanel.activeSelf, 60 * 6));
            LevelWinHandler counter = ui.levelWinPanel.GetComponent<LevelWinHandler>()!;
            host.RunFrames(30);
            Assert.Equal(coins, PlayerPrefsHandler.Coins);
            Assert.True(PlaySteps.Until(host, () => PlayerPrefsHandler.Coins != coins, 60 * 6));
            Assert.Equal(coins + mission.levelCompleteReward, PlayerPrefsHandler.Coins);
            Assert.Equal("1000", counter.totalRewardText.text);
            host.RunFrames(10);
            Assert.True(host.SaveScreenshot(Shot("04-win-panel")));
        }
        finally
        {
            Time.timeScale = 1f;
            PlayerPrefs.Close();
        }
    }

    [WindowFact]
    public void A_hero_who_stands_in_the_gunmens_fire_loses_the_health_bar_and_the_level()
    {
        PlayerPrefs.UseMemory();
        PlayerPrefsHandler.CarTutorial = 1;
        PlayerPrefsHandler.SelectedEnvironment = 1;
        PlayerPrefsHandler.SelectedLevelWRTEnv = 0;
        using WindowHost host = TestWindow.Open("people gunfire");
        var input = new ScriptedInput { ScreenWidth = 1280, ScreenHeight = 720 };
        try
        {
            GameSetup.RegisterAll();
            PrefabsContainer table = AssetTable.Create();
            table.ENV_2_levels.Clear();
            LevelData ambush = Mission();
            ambush.name = "Ambush";
            ambush.mission = "Six police gunmen wait at the landing.";
            ambush.targets = new LevelTargets { killPoliceWithGun = 6 };
            ambush.spawns = new LevelSpawnData
            {
                walkers = { new WalkerSpawn { kind = WalkerKind.policeWithGun, count = 6, at = Landing + new Vector3(0f, 0f, 6f), radius = 9f } },
            };
            table.ENV_2_levels.Add(new Template("Ambush", () => LevelTemplates.Build(ambush)));
            AssetTable.Shared = table;
            SceneManager.LoadScene(GameplayScene.Name);
            host.RunFrames(90);
            host.Runtime.Input.Source = input;

            input.Tap(KeyCode.Space);
            host.RunFrames(3);
            GameObject hero = GameObjectsContainer.Instance.playerGameObject;
            SpaceshipMode drop = hero.GetComponent<SpaceshipMode>()!;
            Assert.True(PlaySteps.Until(host, () => drop.getCollided && !drop.check, 60 * 40), "the hero never landed");
            UiObjectsContainer ui = UiObjectsContainer.Instance;
            Image health = ui.healthBar;
            Assert.Equal(1f, health.fillAmount);

            // the gunmen close in and fire; the hero stands and takes it, the bar going down a bullet at a time
            BulletHits shots = hero.AddComponent<BulletHits>();
            Assert.True(PlaySteps.Until(host, () => health.fillAmount < 0.7f, 60 * 40), $"health {health.fillAmount} after {shots.count} bullets");
            Assert.True(host.SaveScreenshot(Shot("05-under-fire")));
            Assert.True(PlaySteps.Until(host, () => ui.levelFailPanel.activeSelf, 60 * 60), $"health {health.fillAmount} after {shots.count} bullets");
            output.WriteLine($"bullets on the hero: {shots.count}");
            Assert.Equal(0f, health.fillAmount);
            Assert.True(GameStateHandler.Instance.isGameFailed);
            Assert.True(shots.count >= 100, $"down after {shots.count} bullets");
            host.RunFrames(10);
            Assert.True(host.SaveScreenshot(Shot("06-shot-down")));
        }
        finally
        {
            Time.timeScale = 1f;
            PlayerPrefs.Close();
        }
    }

    /// <summary>Counts the bullets that strike the hero's body.</summary>
    public sealed class BulletHits : Behaviour
    {
        public int count;
        public override void OnCollisionEnter(Collision collision) { if (collision.collider.CompareTag("Bullet")) count++; }
    }

    /// <summary>
    /// Walks the hero at <paramref name="target"/> (the mouse turning the view toward it as it moves) until it is
    /// within reach of the ground slam, then slams (key 1) until <paramref name="down"/> holds.
    /// </summary>
    internal static void PowerDown(WindowHost host, ScriptedInput input, Component target, Func<bool> down)
    {
        GameObject hero = GameObjectsContainer.Instance.playerGameObject;
        for (int round = 0; round < 6 && !down(); round++)
        {
            WalkAt(host, input, target, () => !target.IsAlive() || Flat(target.transform.position - hero.transform.position).magnitude < 6f, 60 * 8);
            host.RunFrames(5);
            input.Tap(KeyCode.Alpha1);
            PlaySteps.Until(host, down, 60 * 3);
            host.RunFrames(60);
        }
        Assert.True(down(), $"the slam never reached {target.name}");
    }

    /// <summary>
    /// Holds the forward key and turns the view toward <paramref name="target"/> with the mouse each frame until
    /// <paramref name="arrived"/> holds (checked before each frame) or <paramref name="maxFrames"/> have run; lets
    /// go of the key and says whether it arrived.
    /// </summary>
    internal static bool WalkAt(WindowHost host, ScriptedInput input, Component target, Func<bool> arrived, int maxFrames)
    {
        GameObject hero = GameObjectsContainer.Instance.playerGameObject;
        PlayerCamera cam = GameObjectsContainer.Instance.mainCamera.GetComponent<PlayerCamera>()!;
        input.Press(KeyCode.W);
        for (int i = 0; i < maxFrames && !arrived() && target.IsAlive(); i++)
        {
            Vector3 to = Flat(target.transform.position - hero.transform.position);
            float d = Mathf.DeltaAngle(cam.x, Mathf.Atan2(to.x, to.z) * Mathf.Rad2Deg);
            if (MathF.Abs(d) > 2f) input.LookDelta(MathF.Sign(d) * MathF.Min(20f, MathF.Abs(d) * 2f), 0f);
            host.RunFrames(1);
        }
        input.Release(KeyCode.W);
        return arrived();
    }

    static Vector3 Flat(Vector3 v) => new(v.x, 0f, v.z);
}
