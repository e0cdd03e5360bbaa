/*
 * Plays a scripted session headless, from the menu into a mission, and measures how much the log
 * writes meanwhile. The local helpers inject input and advance the host, with Run adding up the
 * frames so that the script can fit itself to a fixed length. Two channels are watched side by
 * side: the written output, which obeys the minimum level, and a listener that takes lines of
 * every level. The log's settings are static, so they are saved first and put back in a finally
 * block.
 */
using System.IO;
using Xunit;
using Xunit.Abstractions;

namespace Skydrop.Game.Tests.Run;

/// <summary>
/// A player's log stays readable: 2,400 frames of menu and mission play (clicks through the menu, the drop,
/// the landing, walking, sprinting, the rope, a punch, the powers, a pause) write at most 60 lines at the
/// default level, while the developer traces still reach the test's capture.
/// </summary>
public sealed class QuietLogTests
{
    /// <summary>
    /// The closing loop adds 84 frames a pass (62 for W, 22 for D), so a run may end up to 83
    /// frames past this number.
    /// </summary>
    const int Frames = 2400;
    const int MostLines = 60;
    readonly ITestOutputHelper output;

    public QuietLogTests(ITestOutputHelper output) { this.output = output; }

    [Fact]
    public void Menu_and_mission_play_write_a_short_log_at_the_default_level()
    {
        var written = new StringWriter();
        var every = new List<string>();
        // Ignores the level, so traces below Info are kept here although they do not reach the
        // written output.
        void Capture(LogLevel level, string line) => every.Add(line);
        bool echo = Log.WriteToStandardError;
        LogLevel minimum = Log.MinimumLevel;
        using var host = new HeadlessHost(rethrowExceptions: true);
        PlayerPrefsHandler.CarTutorial = 1; // the ship's drop, not the tutorial's ground start
        int frames = 0;
        void Run(int n) { host.RunFrames(n); frames += n; }
        // Flushed before the count is read, so lines still pending from the host's start are not
        // charged to the play.
        Log.Flush();
        long before = Log.LinesWritten;
        Log.MinimumLevel = LogLevel.Info;
        Log.WriteToStandardError = true;
        Log.ErrorWriter = written;
        Log.AddListener(Capture);
        try
        {
            GameSetup.RegisterAll();
            host.LoadScene(MenuScene.Name);
            Run(60);

            // Clicks the middle of the object's screen rectangle, as a pointer would, then gives
            // the menu 20 frames to react. A path that finds nothing throws with its name, which
            // shows where the script got stuck.
            void Click(string path)
            {
                GameObject go = GameObject.Find(path) ?? throw new InvalidOperationException("Nothing named " + path + " is showing");
                Rect r = go.GetComponent<RectTransform>()!.screenRect;
                host.Input.Click(r.center.x, r.center.y);
                Run(20);
            }
            void Tap(KeyCode key, int after) { host.Input.Tap(key); Run(after); }
            void Hold(KeyCode key, int n) { host.Input.Press(key); Run(n); host.Input.Release(key); Run(2); }

            Click("Heroes Button");
            Click("Menu Canvas/Character Selection Pannel/Hero 2/Button");
            Click("Menu Canvas/Character Selection Pannel/Back");
            Click("SETTINGS Button");
            Click("Menu Canvas/Setting Pannel/Card/Close");
            Click("Menu Canvas/Main Menu Pannel/Play Button");
            Click("MISSION MODE Button");
            Click("Menu Canvas/Mode Selection Pannel/Play Button");
            Click("Menu Canvas/Level Selection Pannel/Level Window/Level 1/Button");
            Click("Menu Canvas/Level Selection Pannel/Play Button");
            // Waits up to 1,200 frames for the load, one at a time, and needs both the active
            // scene and a live container, since the steps below read the hero from it.
            for (int i = 0; i < 60 * 20 && !(SceneManager.GetActiveScene().name == GameplayScene.Name && GameObjectsContainer.Instance.IsAlive()); i++) Run(1);
            Assert.Equal(GameplayScene.Name, SceneManager.GetActiveScene().name);
            Run(60);

            Tap(KeyCode.Space, 40); // out of the ship
            Hold(KeyCode.W, 120);
            SpaceshipMode drop = GameObjectsContainer.Instance.playerGameObject.GetComponent<SpaceshipMode>()!;
            // Keeps 600 frames back for the moves after the landing: they take 504, so even a
            // landing at frame 1,800 leaves the script at 2,304, inside the total.
            for (int i = 0; i < 60 * 25 && !drop.getCollided && frames < Frames - 600; i++) Run(1);
            Assert.True(drop.getCollided, "the hero never landed");
            Run(30);
            host.Input.Press(KeyCode.W);
            Run(90);
            // W is still down from above, so this is sprinting, not a lone Shift press.
            Hold(KeyCode.LeftShift, 90);
            host.Input.Release(KeyCode.W);
            Tap(KeyCode.E, 60);
            Tap(KeyCode.F, 30);
            Tap(KeyCode.Alpha1, 60);
            Tap(KeyCode.Alpha2, 60);
            Hold(KeyCode.A, 40);
            Tap(KeyCode.Escape, 20);
            Tap(KeyCode.Escape, 20);
            while (frames < Frames)
            {
                Hold(KeyCode.W, 60);
                Hold(KeyCode.D, 20);
            }
            Log.Flush();
        }
        finally
        {
            // Runs on a failed assertion too; otherwise the listener, writer and level would leak
            // into later tests in the process.
            Log.RemoveListener(Capture);
            Log.ErrorWriter = null;
            Log.WriteToStandardError = echo;
            Log.MinimumLevel = minimum;
            Time.timeScale = 1f;
        }
        long lines = Log.LinesWritten - before;
        string text = written.ToString();
        output.WriteLine($"{frames} frames: {lines} lines written at the default level, {every.Count} lines of every level given to the log");
        output.WriteLine(text);
        Assert.True(lines <= MostLines, $"{lines} lines in {frames} frames:\n{text}");
        // the traces are still there for whoever listens
        Assert.Contains("I'm activating HUD", every);
        // Searches a list, so one captured line must equal this text exactly; a longer line
        // containing it would not do.
        Assert.Contains("Free camera", every);
    }
}
