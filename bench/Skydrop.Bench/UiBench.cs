using System;
using System.Diagnostics;
using Skydrop.Engine;

namespace Skydrop.Bench;

/// <summary>
/// What a game HUD costs the UI each frame with no window: layout and pointer routing (before the updates)
/// and building the mesh the overlay draws, and what a steady frame allocates. The pointer moves over the
/// buttons and a slider is dragged, so hover, press and drag paths all run. Frame and mesh figures are
/// microseconds.
/// </summary>
public sealed class UiBench : IBenchGroup
{
    public string Name => "ui";

    public void Run(Action<string, double> report)
    {
        Headless(report);
        Windowed(report);
    }

    /// <summary>
    /// In a real window (under Xvfb on a CPU renderer): frames with and without the HUD, side by side, so the
    /// difference is what drawing the UI costs.
    /// </summary>
    static void Windowed(Action<string, double> report)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !HostDisplay.Available())
        {
            Console.Error.WriteLine("ui: no display, window figures skipped (run under xvfb-run)");
            return;
        }
        using var window = new WindowHost(new HostOptions { width = 1280, height = 720 }, "ui bench");
        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        Camera cam = camGo.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        BuildHud();
        GameObject hud = GameObject.Find("HUD")!, pause = GameObject.Find("Pause")!;
        window.RunFrames(30);
        double with = double.MaxValue, without = double.MaxValue;
        for (int round = 0; round < 5; round++)
        {
            hud.SetActive(true); pause.SetActive(true);
            with = Math.Min(with, FrameMs(window));
            hud.SetActive(false); pause.SetActive(false);
            without = Math.Min(without, FrameMs(window));
        }
        report("ui.window_frame_ms_with_hud", with);
        report("ui.window_frame_ms_without_hud", without);
        report("ui.window_hud_draw_ms", Math.Max(0, with - without));
    }

    static double FrameMs(WindowHost w)
    {
        const int Frames = 60;
        w.RunFrames(5);
        var sw = Stopwatch.StartNew();
        w.RunFrames(Frames);
        return sw.Elapsed.TotalMilliseconds / Frames;
    }

    static void Headless(Action<string, double> report)
    {
        using var host = new HeadlessHost();
        host.Input.ScreenWidth = 1280;
        host.Input.ScreenHeight = 720;
        host.RunFrames(1);
        int elements = BuildHud();
        EventSystem es = EventSystem.current!;
        Text counter = FindCounter();
        report("ui.hud_elements", elements);

        host.RunFrames(120);
        const int Frames = 600;
        double frameBest = double.MaxValue, meshBest = double.MaxValue;
        for (int round = 0; round < 5; round++)
        {
            var sw = Stopwatch.StartNew();
            for (int f = 0; f < Frames; f++) { Drive(host, f); host.RunFrames(1); }
            frameBest = Math.Min(frameBest, sw.Elapsed.TotalMilliseconds * 1000.0 / Frames);
            sw.Restart();
            for (int f = 0; f < Frames; f++) es.BuildMesh();
            meshBest = Math.Min(meshBest, sw.Elapsed.TotalMilliseconds * 1000.0 / Frames);
        }
        report("ui.frame_us", frameBest);
        report("ui.mesh_us", meshBest);
        UiMesh mesh = es.BuildMesh();
        report("ui.mesh_batches", mesh.batches.Count);
        // raylib merges consecutive batches on one texture: the switches are about the draw calls the UI costs
        int switches = 0;
        object? last = null;
        foreach (UiBatch b in mesh.batches)
        {
            object key = b.kind == UiBatchKind.Text ? (object)(b.text!.bold ? "bold font" : "font") : b.texture!;
            if (!ReferenceEquals(key, last) && !Equals(key, last)) switches++;
            last = key;
        }
        report("ui.texture_switches", switches);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < Frames; f++) { Drive(host, f); host.RunFrames(1); es.BuildMesh(); }
        report("ui.alloc_bytes_per_frame", (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames);

        // a text that changes every frame (a timer) relays out its lines; the string itself is the game's
        before = GC.GetAllocatedBytesForCurrentThread();
        string[] texts = { "00:59", "00:58", "00:57", "00:56" };
        for (int f = 0; f < Frames; f++) { counter.text = texts[f & 3]; es.BuildMesh(); }
        report("ui.alloc_bytes_per_text_change", (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames);
    }

    static void Drive(HeadlessHost host, int f)
    {
        // sweep over the button row; hold the button on the slider for a while every second
        float x = 100f + (f * 7 % 1080);
        float y = (f / 60) % 2 == 0 ? 80f : 600f;
        host.Input.SetPointer(x, y);
        if (f % 60 == 10) host.Input.PressButton(0);
        if (f % 60 == 40) host.Input.ReleaseButton(0);
    }

    static Text? timer;
    static Text FindCounter() => timer!;

    static int BuildHud()
    {
        Canvas hud = Ui.Canvas("HUD");
        int n = 0;
        Ui.Panel(hud, "LookPad", Color.clear); n++;
        for (int i = 0; i < 10; i++)
        {
            Ui.Button(hud, "Power" + i, "P" + i, new Vector2(60f + i * 170f, 60f), new Vector2(150f, 150f), () => { }, null, UiAnchor.BottomLeft);
            n += 2;
        }
        Ui.Bar(hud, "Health", new Vector2(40f, -40f), new Vector2(500f, 40f), UiStyle.Danger, 0.7f, anchor: UiAnchor.TopLeft); n += 2;
        Ui.Bar(hud, "Laser", new Vector2(40f, -100f), new Vector2(500f, 30f), UiStyle.Primary, 0.4f, anchor: UiAnchor.TopLeft); n += 2;
        timer = Ui.Text(hud, "Timer", "01:00", new Vector2(0f, -40f), new Vector2(300f, 80f), 60, bold: true, anchor: UiAnchor.Top); n++;
        for (int i = 0; i < 6; i++) { Ui.Text(hud, "Task" + i, "Kill 5 police gunmen " + i, new Vector2(-40f, -40f - i * 50f), new Vector2(500f, 48f), 32, alignment: TextAnchor.MiddleRight, anchor: UiAnchor.TopRight); n++; }
        Ui.RadialFill(hud, "Cooldown", new Vector2(-100f, 300f), 120f, UiStyle.Success, 0.4f, UiAnchor.BottomRight); n++;
        Canvas menu = Ui.Canvas("Pause", sortingOrder: 5);
        Image card = Ui.Card(menu, "Card", new Vector2(0f, 200f), new Vector2(700f, 300f), null, UiAnchor.Bottom); n++;
        Ui.Slider(card, "Sensitivity", new Vector2(0f, -60f), new Vector2(500f, 60f), 0f, 1f, 0.5f, v => { }); n += 6;
        Ui.Text(card, "Caption", "Camera sensitivity", new Vector2(0f, 80f), new Vector2(600f, 60f), 36); n++;
        return n;
    }
}
