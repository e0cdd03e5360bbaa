using System;
using System.Collections.Generic;
using System.Diagnostics;
using Skydrop.Engine;
using Skydrop.Game.Characters;
using Skydrop.Game.Vehicles;

namespace Skydrop.Bench;

/// <summary>
/// Walkers on the city's walker mesh on the headless host (no drawing): what one walker adds to a frame
/// (agent, motor, animation, physics), whole frames with 40 and 120 walkers wandering, what such a frame
/// allocates, and what spawning one walker from a traffic entry costs.
/// </summary>
public sealed class PeopleBench : IBenchGroup
{
    public string Name => "people";

    public void Run(Action<string, double> report)
    {
        using var host = new HeadlessHost();
        PlayerPrefs.UseMemory();
        CityVehicles.Install();
        BuiltCity city = CityGenerator.Build(GameplayScene.CitySeed);
        var manager = new GameObject("AINavigation");
        AIContoller traffic = manager.AddComponent<AIContoller>();
        var shelf = new GameObject("Entries");
        shelf.transform.SetParent(manager.transform, false);
        shelf.SetActive(false);
        WalkerEntries.Fill(shelf.transform, traffic.pedestrianTemplates);
        var cam = new GameObject("Main Camera");
        cam.transform.SetPositionAndRotation(new Vector3(0f, 40f, -120f), Quaternion.Euler(20f, 0f, 0f));
        cam.AddComponent<Camera>().farClipPlane = 900f;
        host.RunFrames(10);
        // the host keeps every log line for tests; a player's game has nobody listening
        host.StopRecordingLog();

        var plain = new List<GameObject>();
        for (int i = WalkerEntries.MarkedCount; i < traffic.pedestrianTemplates.Count; i++) plain.Add(traffic.pedestrianTemplates[i]);
        var spots = new List<Vector3>(city.walkerSpawnPoints);
        var rng = new System.Random(7);
        var live = new List<GameObject>();

        GameObject Spawn()
        {
            Vector3 at = spots[rng.Next(spots.Count)];
            GameObject w = Component.Instantiate(plain[rng.Next(plain.Count)], at, Quaternion.Euler(0f, rng.Next(360), 0f));
            w.SetActive(true);
            live.Add(w);
            return w;
        }

        double FrameMs(int frames = 120)
        {
            double best = double.MaxValue;
            for (int round = 0; round < 4; round++)
            {
                var sw = Stopwatch.StartNew();
                host.RunFrames(frames);
                best = Math.Min(best, sw.Elapsed.TotalMilliseconds / frames);
            }
            return best;
        }

        // what one walker hands the renderer: pieces drawn and triangles
        int pieces = 0, tris = 0;
        foreach (MeshRenderer r in plain[0].GetComponentsInChildren<MeshRenderer>(true))
        {
            if (!r.gameObject.activeSelf || r.gameObject.name == "Skeleton Body") continue;
            Mesh? m = r.GetComponent<MeshFilter>()?.sharedMesh;
            if (m == null) continue;
            pieces++;
            tris += m.triangles.Length / 3;
        }
        report("people.walker_pieces", pieces);
        report("people.walker_triangles", tris);

        double empty = FrameMs();
        long emptyBefore = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(300);
        double emptyAlloc = (GC.GetAllocatedBytesForCurrentThread() - emptyBefore) / 300.0;

        // warm the spawn path, then time fresh spawns
        for (int i = 0; i < 4; i++) Spawn();
        host.RunFrames(5);
        var spawn = Stopwatch.StartNew();
        for (int i = 0; i < 36; i++) Spawn();
        report("people.spawn_us", spawn.Elapsed.TotalMilliseconds * 1000.0 / 36);
        host.RunFrames(120);

        double forty = FrameMs();
        report("people.walker_step_us", (forty - empty) * 1000.0 / 40);
        report("people.walkers40_frame_ms", forty);

        // long enough for every walker's path lists to have grown to the longest walks it takes
        host.RunFrames(2400);
        AllocationSites? sites = AllocationSites.Wanted ? new AllocationSites() : null;
        host.Runtime.AllocationSink = sites;
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(600);
        host.Runtime.AllocationSink = null;
        sites?.Report("people.alloc_site.", 600, report);
        // what the walkers add to the frame's allocations (the empty city's own are measured beside them)
        report("people.alloc_bytes_per_frame", (GC.GetAllocatedBytesForCurrentThread() - before) / 600.0 - emptyAlloc);
        report("people.empty_city_alloc_bytes_per_frame", emptyAlloc);

        for (int i = 0; i < 80; i++) Spawn();
        host.RunFrames(120);
        report("people.walkers120_frame_ms", FrameMs());
        report("people.empty_city_frame_ms", empty);
        PlayerPrefs.Close();
    }
}
