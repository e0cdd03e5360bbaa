using System;
using System.Diagnostics;
using Skydrop.Engine;

namespace Skydrop.Bench;

/// <summary>
/// The menu scene on the headless host: how long it takes to build, what a steady frame costs with the camera
/// sweeping and the hero on show, and what such a frame allocates, on the main menu and with the hero picker open.
/// </summary>
public sealed class MenuBench : IBenchGroup
{
    public string Name => "menu";

    public void Run(Action<string, double> report)
    {
        using var host = new HeadlessHost();
        GameSetup.RegisterAll();

        // warm the code paths once, then time a fresh build
        host.LoadScene(MenuScene.Name);
        host.RunFrames(5);
        var build = Stopwatch.StartNew();
        host.LoadScene(MenuScene.Name);
        report("menu.scene_build_ms", build.Elapsed.TotalMilliseconds);
        host.RunFrames(30);

        Measure(host, report, "menu.main");
        Skydrop.Game.Menu.MainMenuController.Instance.CharacterSelectionButtonClick();
        host.RunFrames(30);
        Measure(host, report, "menu.heroes");
    }

    static void Measure(HeadlessHost host, Action<string, double> report, string prefix)
    {
        double best = double.MaxValue;
        for (int round = 0; round < 5; round++)
        {
            var sw = Stopwatch.StartNew();
            host.RunFrames(120);
            best = Math.Min(best, sw.Elapsed.TotalMilliseconds / 120);
        }
        report(prefix + ".frame_ms", best);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(300);
        report(prefix + ".alloc_bytes_per_frame", (GC.GetAllocatedBytesForCurrentThread() - before) / 300.0);
    }
}
