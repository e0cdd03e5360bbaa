using Skydrop.Game.Frontend;

namespace Skydrop.Game.Content;

/// <summary>
/// A plain start screen used only while no main menu scene is registered: a title and one button per mode that
/// stores the mode and loads the gameplay scene behind the loading bar. Left alone, it starts the stored mode
/// (a fresh install: the first mission) after a short countdown.
/// </summary>
public static class MinimalMenuScene
{
    public const string Name = "MainMenu";

    public static void RegisterIfMissing()
    {
        if (!SceneManager.IsRegistered(Name)) SceneManager.Register(Name, Build);
    }

    static void Build(Scene scene)
    {
        new GameObject("Data Container").AddComponent<DataContainerNorvik>();
        var camObject = new GameObject("Menu Camera") { tag = "MainCamera" };
        camObject.AddComponent<Camera>().backgroundColor = new Color(0.08f, 0.1f, 0.18f);
        RenderSettings.skybox = Skybox.CreateDay();

        Canvas canvas = Ui.Canvas("Menu");
        Ui.Panel(canvas, "Backdrop", new Color(0.05f, 0.07f, 0.14f, 0.85f));
        Ui.Text(canvas, "Title", "SKYDROP", new Vector2(0f, 300f), new Vector2(1200f, 200f), 150, UiStyle.Accent, TextAnchor.MiddleCenter, true);

        Image loading = Ui.Panel(canvas, "Loading Panel", new Color(0.04f, 0.06f, 0.12f, 1f));
        Image bar = Ui.Bar(loading, "Loading Bar", new Vector2(0f, -80f), new Vector2(900f, 36f), UiStyle.Accent, 0f);
        Text value = Ui.Text(loading, "Loading Value", "LOADING... 0%", new Vector2(0f, -150f), new Vector2(900f, 60f), 36, Color.white, TextAnchor.MiddleCenter, true);
        SceneLoader loader = loading.gameObject.AddComponent<SceneLoader>();
        loader.sceneName_s = GameplayScene.Name;
        loader.loadingBar_I = bar;
        loader.loadingValue_T = value;
        loading.gameObject.SetActive(false);

        Text countdown = Ui.Text(canvas, "Countdown", "", new Vector2(0f, -260f), new Vector2(900f, 60f), 34, Color.white, TextAnchor.MiddleCenter, true);
        AutoStart auto = canvas.gameObject.AddComponent<AutoStart>();
        auto.loader = loader;
        auto.loadingPanel = loading.gameObject;
        auto.countdown = countdown;

        string[] modes = { "FREE ROAM", "MISSIONS", "BOSSES", "ZOMBIES" };
        for (int i = 0; i < modes.Length; i++)
        {
            int mode = i;
            Ui.Button(canvas, "Mode " + i, modes[i], new Vector2(-450f + i * 300f, -60f), new Vector2(260f, 110f), () =>
            {
                PlayerPrefsHandler.SelectedEnvironment = mode;
                auto.Begin();
            });
        }
    }

    /// <summary>Starts loading the stored mode's level when asked, or by itself after the countdown.</summary>
    public sealed class AutoStart : Behaviour
    {
        public SceneLoader loader = null!;
        public GameObject loadingPanel = null!;
        public Text countdown = null!;
        public float seconds = 2.5f;
        [NotCloned] bool started;

        public override void Update()
        {
            if (started) return;
            seconds -= Time.deltaTime;
            countdown.text = "Starting in " + MathF.Max(0f, MathF.Ceiling(seconds)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "...";
            if (seconds <= 0f) Begin();
        }

        public void Begin()
        {
            if (started) return;
            started = true;
            loadingPanel.SetActive(true);
            loader.LoadScene();
        }
    }
}
