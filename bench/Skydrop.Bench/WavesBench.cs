using System;
using System.Diagnostics;
using Skydrop.Engine;
using Skydrop.Game.Characters.Zombies;
using Skydrop.Game.Prefs;

namespace Skydrop.Bench;

/// <summary>
/// Zombie mode on the headless host: the district with the hero landed, first with no zombies, then with 30
/// child zombies chasing him on the navigation mesh (agent, motor, animation, the bar over each head). One
/// zombie's cost is the difference per zombie; the frames are whole simulation frames without drawing.
/// </summary>
public sealed class WavesBench : IBenchGroup
{
    public string Name => "waves";

    const int Zombies = 30;

    public void Run(Action<string, double> report)
    {
        using var host = new HeadlessHost();
        GameSetup.RegisterAll();
        PlayerPrefsHandler.SelectedEnvironment = 3;
        PlayerPrefsHandler.SelectedLevelWRTEnv = 3;
        host.LoadScene(GameplayScene.Name);
        host.RunFrames(5);
        GameController.Instance.SpaceShipJump();
        GameObject hero = GameObjectsContainer.Instance.playerGameObject;
        host.RunUntil(() => hero.GetComponent<SpaceshipMode>()!.getCollided, 30f);
        // the level's own waves stay out of the measurement
        foreach (AIGroup g in Component.FindAll<AIGroup>()) g.Configure(0, true, enableSpawning: false);
        host.RunFrames(60);
        // the host keeps every log line for tests; a player's game has nobody listening (with a listener the
        // debug traces, the minimap's among them, are turned into text every frame)
        host.StopRecordingLog();

        double empty = BestFrame(host);
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(300);
        // the district with no zombie, beside the figure with thirty: what the zombies add is the difference
        report("waves.district_alloc_bytes_per_frame", (GC.GetAllocatedBytesForCurrentThread() - b0) / 300.0);

        var rng = new System.Random(3);
        for (int i = 0; i < Zombies; i++)
        {
            float angle = (float)(rng.NextDouble() * Math.PI * 2), distance = 12f + (float)rng.NextDouble() * 25f;
            Vector3 want = hero.transform.position + new Vector3(MathF.Cos(angle) * distance, 0f, MathF.Sin(angle) * distance);
            Vector3 at = NavMesh.SamplePosition(want, out NavMeshHit hit, 30f, NavMesh.AllAreas) ? hit.position : want;
            GameObject z = ChildZombieTemplate.Build(i);
            z.transform.position = at;
        }
        // the hero stands still; his health bar is kept from emptying so the run goes on
        host.RunFrames(120);
        double full = BestFrame(host);
        report("waves.zombie_step_us", Math.Max(0.0, (full - empty) / Zombies * 1000.0));
        report("waves.wave30_frame_ms", full);

        UiObjectsContainer.Instance.healthBar.fillAmount = 1f;
        AllocationSites? sites = AllocationSites.Wanted ? new AllocationSites() : null;
        host.Runtime.AllocationSink = sites;
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(300);
        host.Runtime.AllocationSink = null;
        sites?.Report("waves.alloc_site.", 300, report);
        report("waves.alloc_bytes_per_frame", (GC.GetAllocatedBytesForCurrentThread() - before) / 300.0);
    }

    static double BestFrame(HeadlessHost host)
    {
        double best = double.MaxValue;
        for (int round = 0; round < 5; round++)
        {
            UiObjectsContainer.Instance.healthBar.fillAmount = 1f;
            var sw = Stopwatch.StartNew();
            host.RunFrames(60);
            best = Math.Min(best, sw.Elapsed.TotalMilliseconds / 60);
        }
        return best;
    }
}
