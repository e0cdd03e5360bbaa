namespace Skydrop.Game.Tests.Run;

/// <summary>A headless run of the real gameplay scene on an in-memory store.</summary>
public sealed class GameplayFixture : IDisposable
{
    public readonly HeadlessHost host = new(rethrowExceptions: true);
    /// <summary>The shared step driver on this host (press, click, hold, wait until …).</summary>
    public PlaySteps Steps => PlaySteps.For(host, "gameplay");

    // the host's run owns the store, the clock and the asset table: disposing it leaves nothing behind
    public GameplayFixture() => GameSetup.RegisterAll();

    public void Dispose() => host.Dispose();

    /// <summary>Loads the gameplay scene for a mode and level and runs until its first physics step is done.</summary>
    public void Load(int mode, int level = 0)
    {
        PlayerPrefsHandler.SelectedEnvironment = mode;
        PlayerPrefsHandler.SelectedLevelWRTEnv = level;
        host.LoadScene(GameplayScene.Name);
        float start = Time.fixedTime;
        host.RunUntil(() => Time.fixedTime > start, 1f);
    }

    /// <summary>Plays a level made here instead of the shipped ones: the only level of its mode.</summary>
    public void LoadCustom(LevelData level)
    {
        PrefabsContainer table = AssetTable.Create();
        List<Template> list = table.LevelsOfMode(level.mode)!;
        list.Clear();
        list.Add(new Template("Test level", () => LevelTemplates.Build(level)));
        AssetTable.Shared = table; // for this run only
        Load(level.mode, 0);
    }

    public static LevelData Level(int mode, Action<LevelTargets>? targets = null, bool carTutorial = false)
    {
        var d = new LevelData
        {
            mode = mode,
            name = "Test",
            mission = "Test mission",
            zombieText = "Kill them",
            carTutorial = carTutorial,
            playerStart = new Vector3(5f, 0.1f, 5f),
            destination = new Vector3(30f, 0f, 40f)
        };
        targets?.Invoke(d.targets);
        return d;
    }

    public static GameStateHandler State => GameStateHandler.Instance;
    public static UiObjectsContainer HudUi => UiObjectsContainer.Instance;
    public static GameObjectsContainer Objects => GameObjectsContainer.Instance;
    public static LevelController Level0 => Objects.currentLevelController_Script;
    public static GameController Controller => GameController.Instance;
}
