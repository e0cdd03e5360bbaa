using System;
using System.Diagnostics;
using Skydrop.Engine;
using Skydrop.Game.Prefs;

namespace Skydrop.Bench;

/// <summary>
/// The hero's own per-frame work in the real gameplay scene on the headless host: one drop step in the air
/// (steering and the probe), one player-camera update on the ground (with its line-of-sight ray), one pass of
/// the desktop controls, and what each allocates.
/// </summary>
public sealed class PlayerBench : IBenchGroup
{
    public string Name => "player";

    const int Calls = 20000;

    public void Run(Action<string, double> report)
    {
        using var host = new HeadlessHost();
        PlayerPrefs.UseMemory();
        GameSetup.RegisterAll();
        PlayerPrefsHandler.SelectedEnvironment = 1;
        PlayerPrefsHandler.CarTutorial = 1;
        host.LoadScene(GameplayScene.Name);
        host.RunFrames(5);
        GameController.Instance.SpaceShipJump();
        host.RunFrames(10);
        GameObject hero = GameObjectsContainer.Instance.playerGameObject;
        SpaceshipMode drop = hero.GetComponent<SpaceshipMode>()!;

        // in the air: the drop's step lowers the body a little each call, so start high and put it back
        Vector3 high = hero.transform.position;
        Measure(report, "player.drop_step", () => { drop.FixedUpdate(); }, () => hero.transform.position = high);

        host.RunUntil(() => drop.getCollided && !drop.check, 40f);
        host.RunFrames(120);
        PlayerCamera cam = GameObjectsContainer.Instance.mainCamera.GetComponent<PlayerCamera>()!;
        Measure(report, "player.camera_update", cam.LateUpdate, null);
        DesktopControls desk = Component.FindFirst<DesktopControls>()!;
        Measure(report, "player.desktop_controls", desk.Update, null);
        PlayerPrefs.Close();
    }

    static void Measure(Action<string, double> report, string name, Action call, Action? reset)
    {
        for (int i = 0; i < 200; i++) { call(); reset?.Invoke(); }
        long bytes = 0;
        var sw = new Stopwatch();
        for (int i = 0; i < Calls; i++)
        {
            long b = GC.GetAllocatedBytesForCurrentThread();
            sw.Start();
            call();
            sw.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - b;
            reset?.Invoke();
        }
        report(name + "_us", sw.Elapsed.TotalMilliseconds * 1000.0 / Calls);
        report(name + "_alloc_bytes", (double)bytes / Calls);
    }
}
