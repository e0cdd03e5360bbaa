using System;
using System.Diagnostics;
using Skydrop.Engine;
using Skydrop.Game.Prefs;

namespace Skydrop.Bench;

/// <summary>
/// The gameplay scene on the headless host: how long it takes to build, what a steady frame of the run spine and
/// HUD costs with the destination tracked on the radar, and what such a frame allocates.
/// </summary>
public sealed class GameplayBench : IBenchGroup
{
    public string Name => "gameplay";

    public void Run(Action<string, double> report)
    {
        using var host = new HeadlessHost();
        PlayerPrefs.UseMemory();
        GameSetup.RegisterAll();
        PlayerPrefsHandler.SelectedEnvironment = 1;
        PlayerPrefsHandler.SelectedLevelWRTEnv = 1;

        // warm the code paths once, then time a fresh build
        host.LoadScene(GameplayScene.Name);
        host.RunFrames(5);
        var build = Stopwatch.StartNew();
        host.LoadScene(GameplayScene.Name);
        report("gameplay.scene_build_ms", build.Elapsed.TotalMilliseconds);

        host.RunFrames(5);
        GameController.Instance.SpaceShipJump();
        host.RunFrames(120);
        double best = double.MaxValue;
        for (int round = 0; round < 5; round++)
        {
            var sw = Stopwatch.StartNew();
            host.RunFrames(120);
            best = Math.Min(best, sw.Elapsed.TotalMilliseconds / 120);
        }
        report("gameplay.frame_ms", best);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(300);
        report("gameplay.alloc_bytes_per_frame", (GC.GetAllocatedBytesForCurrentThread() - before) / 300.0);
        PlayerPrefs.Close();
    }
}
