namespace Skydrop.Game.Tests.Frontend;

/// <summary>
/// The real menu scene on the headless host, driven by the pointer and keys: click a button by its path under
/// the menu canvas, read panels and components back. Progress lives in a memory store for the test only.
/// </summary>
public sealed class MenuFixture : IDisposable
{
    public readonly HeadlessHost host = new(rethrowExceptions: true);
    public readonly List<string> opened = new();
    /// <summary>The shared step driver on this host (press, click, hold, wait until …).</summary>
    public readonly PlaySteps steps;

    public MenuFixture()
    {
        steps = PlaySteps.For(host, "menu");
        UrlOpener.Opener = url => opened.Add(url);
        GameSetup.RegisterAll();
    }

    /// <summary>True once the gameplay scene has replaced the menu.</summary>
    public bool GameplayArrived => SceneManager.GetActiveScene().name == MenuScene.GameplaySceneName && GameController.Instance.IsAlive();

    /// <summary>Loads the menu scene and lets it settle.</summary>
    public MenuFixture Load()
    {
        host.LoadScene(MenuScene.Name);
        host.RunFrames(2);
        return this;
    }

    public MainMenuController Menu => MainMenuController.Instance;

    /// <summary>The object at a path under the menu canvas, shown or not.</summary>
    public GameObject Get(string path)
    {
        GameObject canvas = GameObject.Find("Menu Canvas") ?? throw new InvalidOperationException("The menu canvas is not loaded");
        Transform t = canvas.transform.Find(path) ?? throw new InvalidOperationException("Nothing at Menu Canvas/" + path);
        return t.gameObject;
    }

    public T Get<T>(string path) where T : Component =>
        Get(path).GetComponent<T>() ?? throw new InvalidOperationException($"Menu Canvas/{path} has no {typeof(T).Name}");

    public bool Showing(string path) => Get(path).activeInHierarchy;

    /// <summary>Presses and releases the mouse over the middle of the object at the path.</summary>
    public void Click(string path)
    {
        GameObject go = Get(path);
        if (!go.activeInHierarchy) throw new InvalidOperationException("Menu Canvas/" + path + " is not showing");
        steps.Click(go, framesAfter: 2);
    }

    public void Tap(KeyCode key) => steps.Press(key, framesAfter: 2);

    // the menu's screens
    public const string Main = "Main Menu Pannel";
    public const string Modes = "Mode Selection Pannel";
    public const string Levels = "Level Selection Pannel";
    public const string Heroes = "Character Selection Pannel";
    public const string Settings = "Setting Pannel";
    public const string Privacy = "Privacy Policy Pannel";
    public const string Warning = "Privacy Policy Pannel/Warning Pannel";
    public const string Quit = "Quit Pannel";
    public const string Store = "Store Pannel";
    public const string NotEnough = "Not Enough Coins Pannel";
    public const string Loading = "Loading Pannel";

    public static string ModeCard(int mode) => Modes + "/" + MenuScene.ModeNames[mode] + " Slot/" + MenuScene.ModeNames[mode] + " Button";
    public static string LevelButton(int index) => Levels + "/Level Window/Level " + (index + 1) + "/Button";
    public static string HeroButton(int index) => Heroes + "/Hero " + (index + 1) + "/Button";

    public void OpenModes() => Click(Main + "/Play Button");

    public void OpenLevels(int mode)
    {
        PlayerPrefsHandler.SelectedEnvironment = mode;
        OpenModes();
        Click(Modes + "/Play Button");
    }

    public void OpenHeroes() => Click(Main + "/Heroes Button");

    public void Dispose()
    {
        UrlOpener.UseDesktopOpener();
        host.Dispose();
    }
}
