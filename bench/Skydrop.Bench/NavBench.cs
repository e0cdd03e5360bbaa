/*
 * Builds a navigation mesh from the rectangles that City lays out, registers it with the static
 * NavMesh, and measures work on it. Run first collects 200 start and end pairs that lie on the
 * mesh. The path timings, SampleCost and the walking agents all reuse those pairs, so the mesh has
 * to be registered before they are drawn. Both random generators have fixed seeds, which keeps the
 * city and the requested journeys the same from run to run.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using Skydrop.Engine;

namespace Skydrop.Bench;

/// <summary>Paths across a city-sized mesh of sidewalks, crossings and plazas, and the cost of moving 200 agents.</summary>
public sealed class NavBench : IBenchGroup
{
    public string Name => "nav";

    const int Blocks = 10;
    const float Block = 60f, Road = 12f, Walk = 4f;

    /// <summary>Sidewalk rings round each block, crossings over the roads between them, and some blocks paved over as plazas.</summary>
    internal static List<NavMeshBuildSource> City()
    {
        var s = new List<NavMeshBuildSource>();
        // Distance between the corners of neighbouring blocks: 60 + 12 = 72, so ten blocks span
        // 720 with the last road's width.
        float pitch = Block + Road;
        var rng = new System.Random(7);
        for (int bx = 0; bx < Blocks; bx++)
            for (int bz = 0; bz < Blocks; bz++)
            {
                float x0 = bx * pitch, z0 = bz * pitch, x1 = x0 + Block, z1 = z0 + Block;
                // On average one block in six becomes a single full rectangle instead of a ring of
                // four strips.
                if (rng.Next(6) == 0)
                {
                    s.Add(NavMeshBuildSource.Rect(new Vector3(x0, 0.15f, z0), new Vector3(x1, 0.15f, z1), area: 0));
                }
                else
                {
                    // The first two strips take the full width, corners included. The other two
                    // are shortened by Walk at both ends, so the four meet edge to edge without
                    // overlapping: on the first block z runs 0 to 4, 4 to 56 and 56 to 60.
                    s.Add(NavMeshBuildSource.Rect(new Vector3(x0, 0.15f, z0), new Vector3(x1, 0.15f, z0 + Walk)));
                    s.Add(NavMeshBuildSource.Rect(new Vector3(x0, 0.15f, z1 - Walk), new Vector3(x1, 0.15f, z1)));
                    s.Add(NavMeshBuildSource.Rect(new Vector3(x0, 0.15f, z0 + Walk), new Vector3(x0 + Walk, 0.15f, z1 - Walk)));
                    s.Add(NavMeshBuildSource.Rect(new Vector3(x1 - Walk, 0.15f, z0 + Walk), new Vector3(x1, 0.15f, z1 - Walk)));
                }
                // crossings to the next block east and north, from the middle of each side
                float mx = x0 + Block * 0.5f, mz = z0 + Block * 0.5f;
                // The last column has no neighbour to the east, so it gets no crossing. For the
                // first block this one covers x 60 to 72 and z 28 to 32. It lies at height 0 while
                // the sidewalks are at 0.15, so the mesh has to join across that small step.
                if (bx < Blocks - 1) s.Add(NavMeshBuildSource.Rect(new Vector3(x1, 0f, mz - 2f), new Vector3(x1 + Road, 0f, mz + 2f), area: 1));
                if (bz < Blocks - 1) s.Add(NavMeshBuildSource.Rect(new Vector3(mx - 2f, 0f, z1), new Vector3(mx + 2f, 0f, z1 + Road), area: 1));
            }
        return s;
    }

    public void Run(Action<string, double> report)
    {
        using var host = new HeadlessHost();
        List<NavMeshBuildSource> city = City();
        var sw = Stopwatch.StartNew();
        NavMeshData data = NavMeshBuilder.Build(city);
        report("nav.build_ms", sw.Elapsed.TotalMilliseconds);
        report("nav.triangles", data.triangleCount);
        NavMesh.AddNavMeshData(data);

        // 200 journeys between random points of the mesh
        var rng = new System.Random(11);
        float size = Blocks * (Block + Road);
        var ends = new List<(Vector3 a, Vector3 b)>();
        // Repeats until 200 pairs are found, dropping a pair when either end finds no mesh within
        // 40. That reach suffices here: the middle of a ringed block is 26 from its sidewalk, and
        // the far corner of the area about 17 from the last block.
        while (ends.Count < 200)
        {
            Vector3 a = new((float)rng.NextDouble() * size, 0, (float)rng.NextDouble() * size);
            Vector3 b = new((float)rng.NextDouble() * size, 0, (float)rng.NextDouble() * size);
            if (!NavMesh.SamplePosition(a, out NavMeshHit ha, 40f, NavMesh.AllAreas) || !NavMesh.SamplePosition(b, out NavMeshHit hb, 40f, NavMesh.AllAreas)) continue;
            ends.Add((ha.position, hb.position));
        }
        var path = new NavMeshPath();
        foreach (var (a, b) in ends) NavMesh.CalculatePath(a, b, NavMesh.AllAreas, path); // warm up
        var times = new List<double>(ends.Count * 3);
        for (int round = 0; round < 3; round++)
            foreach (var (a, b) in ends)
            {
                // Each path is timed alone because the percentiles need separate samples; ticks
                // times 1e6 over the frequency gives microseconds.
                long t0 = Stopwatch.GetTimestamp();
                NavMesh.CalculatePath(a, b, NavMesh.AllAreas, path);
                times.Add((Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency);
            }
        times.Sort();
        // Three rounds of 200 give 600 sorted samples, so the median is read at index 300 and the
        // 99th percentile at index 594.
        report("nav.path_p50_us", times[times.Count / 2]);
        report("nav.path_p99_us", times[(int)(times.Count * 0.99)]);
        report("nav.sample_us", SampleCost(ends));
        double opened = 0;
        NavigationSystem nsys = NavigationSystem.Get();
        // A separate untimed pass through the overload that also hands back a count for each
        // search; the mean is taken over the 200 pairs.
        foreach (var (a, b) in ends) { nsys.CalculatePath(a, b, NavMesh.AllAreas, path, 0f, 2f, out int e); opened += e; }
        report("nav.path_triangles_opened_mean", opened / ends.Count);

        // 200 agents walking their journeys
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < ends.Count; i++)
        {
            var go = new GameObject("Agent" + i);
            go.transform.position = ends[i].a;
            NavMeshAgent ag = go.AddComponent<NavMeshAgent>();
            ag.speed = 1.5f;
            agents.Add(ag);
        }
        host.RunFrames(1);
        for (int i = 0; i < agents.Count; i++) agents[i].SetDestination(ends[i].b);
        // The agents get half a minute's worth of nothing but 30 frames to be under way before the
        // timing starts.
        host.RunFrames(30);
        NavigationSystem sys = NavigationSystem.Get();
        double best = double.MaxValue;
        for (int round = 0; round < 5; round++)
        {
            long t0 = Stopwatch.GetTimestamp();
            // Calls the navigation system directly instead of running host frames, so other
            // systems stay out of the figure. Each round averages 60 calls, and the lowest of five
            // rounds is kept to shed interruptions.
            for (int f = 0; f < 60; f++) sys.AfterUpdate();
            best = Math.Min(best, (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency / 60);
        }
        report("nav.agent_update_us", best);
        report("nav.agent_update_us_per_agent", best / agents.Count);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(300);
        report("nav.alloc_bytes_per_frame", (GC.GetAllocatedBytesForCurrentThread() - before) / 300.0);
    }

    static double SampleCost(List<(Vector3 a, Vector3 b)> ends)
    {
        long t0 = Stopwatch.GetTimestamp();
        int n = 0;
        // Five passes over 200 starts make 1,000 queries. The offset moves each query away from
        // the mesh point found earlier, so the search has some distance to cover.
        for (int r = 0; r < 5; r++)
            foreach (var (a, _) in ends) { NavMesh.SamplePosition(a + new Vector3(3, 1, 3), out _, 7f, 1); n++; }
        return (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency / n;
    }
}
