using System;
using System.Collections.Generic;
using System.Diagnostics;
using Skydrop.Engine;
using Skydrop.Game.Characters.Boss;
using Skydrop.Game.Characters.Mascots;
using Skydrop.Game.Effects;
using Skydrop.Game.Hits;
using Skydrop.Game.Levels;
using Skydrop.Game.Prefs;

namespace Skydrop.Bench;

/// <summary>
/// Boss mode in the real plaza on the headless host: one mascot's frame (its steering, the walker drive and the
/// motor's move, with its agent's path answered by the navigation each frame), one beam frame with 20 targets in
/// the world (one under the beam), and what the mascots and the beam allocate per frame while a fight runs.
/// </summary>
public sealed class BossBench : IBenchGroup
{
    public string Name => "boss";

    const int Calls = 20000;

    sealed class Target : Behaviour, IHealthTarget
    {
        public int hits;
        public void DecreasesDownHealth() => hits++;
        public void DecreasesDownHealthWithSpecialPower() => hits++;
    }

    public void Run(Action<string, double> report)
    {
        using var host = new HeadlessHost();
        PlayerPrefs.UseMemory();
        GameSetup.RegisterAll();
        PlayerPrefsHandler.SelectedEnvironment = 2;
        PlayerPrefsHandler.SelectedLevelWRTEnv = 2;
        host.LoadScene(GameplayScene.Name);
        host.RunFrames(5);
        // the host keeps every log line for tests; a player's game has nobody listening
        host.StopRecordingLog();
        GameObject hero = GameObjectsContainer.Instance.playerGameObject;
        hero.transform.SetParent(null, true);
        hero.GetComponent<SpaceshipMode>()!.enabled = false;
        hero.SetActive(true);
        hero.GetComponent<Rigidbody>()!.isKinematic = true;
        hero.transform.position = new Vector3(0f, 0f, -20f);

        var mascots = new List<MascotBase>();
        MascotKind[] kinds = { MascotKind.Bunny, MascotKind.Aligator, MascotKind.Jocker };
        for (int i = 0; i < kinds.Length; i++)
        {
            GameObject m = Component.Instantiate(MascotTemplates.Of(kinds[i]), new Vector3(-12f + i * 12f, 0f, 6f), Quaternion.identity);
            mascots.Add(m.GetComponent<MascotBase>()!);
        }
        host.RunFrames(30);

        // one mascot's frame: its own update, the agent's path answered as the frame would
        MascotBase walker = mascots[0];
        for (int i = 0; i < 300; i++) host.RunFrames(1);
        // the engine leaves it to us: each call below finds last call's path answered, as a frame would
        walker.enabled = false;
        var sw = new Stopwatch();
        const int frames = 600;
        for (int i = 0; i < frames; i++)
        {
            sw.Start();
            walker.Update();
            sw.Stop();
            host.RunFrames(1);
            if (Vector3.Distance(walker.transform.position, hero.transform.position) < 4f) walker.transform.position = new Vector3(-12f, 0f, 6f);
        }
        report("boss.mascot_step_us", sw.Elapsed.TotalMilliseconds * 1000.0 / frames);
        walker.enabled = true;

        // one beam frame, twenty targets in the world, the nearest under the beam
        var targets = new List<Target>();
        for (int i = 0; i < 20; i++)
        {
            var t = new GameObject("Target " + i) { tag = i % 2 == 0 ? "BossEnemy" : "ChildZombie" };
            t.transform.position = new Vector3((i % 5 - 2) * 3f, 1f, 30f + i / 5 * 3f);
            t.AddComponent<BoxCollider>().size = new Vector3(1f, 2f, 1f);
            targets.Add(t.AddComponent<Target>());
        }
        GameObject beamObject = BossBeam.EnemyLaser();
        Component.Destroy(beamObject.GetComponent<EffectLifetime>());
        beamObject.transform.position = new Vector3(0f, 1f, 20f);
        BossLaserCasting beam = beamObject.GetComponent<BossLaserCasting>()!;
        host.RunFrames(3);
        for (int i = 0; i < 500; i++) beam.Update();
        sw.Reset();
        for (int i = 0; i < Calls; i++)
        {
            sw.Start();
            beam.Update();
            sw.Stop();
        }
        report("boss.beam_us", sw.Elapsed.TotalMilliseconds * 1000.0 / Calls);

        // allocation of the mascots' and the beam's own work over real frames of a fight
        long bytes = 0;
        for (int i = 0; i < frames; i++)
        {
            long b = GC.GetAllocatedBytesForCurrentThread();
            foreach (MascotBase m in mascots) if (m.IsAlive()) m.Update();
            beam.Update();
            bytes += GC.GetAllocatedBytesForCurrentThread() - b;
            host.RunFrames(1);
        }
        report("boss.alloc_bytes_per_frame", (double)bytes / frames);
        PlayerPrefs.Close();
    }
}
