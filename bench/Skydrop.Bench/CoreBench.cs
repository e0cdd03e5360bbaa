/*
 * Measures the frame loop's cost per behaviour and the bytes a steady frame allocates. FrameNs
 * times the same number of objects bare, with a Ticker and with an Idle, and Run subtracts the
 * bare time so that only the behaviour's share remains. AllocPerFrame uses a separate, smaller
 * scene that mixes updates with coroutines.
 */
using System;
using System.Diagnostics;
using Skydrop.Engine;

namespace Skydrop.Bench;

/// <summary>Cost of the frame loop per behaviour, and what a steady frame allocates.</summary>
public sealed class CoreBench : IBenchGroup
{
    public string Name => "core";

    sealed class Ticker : Behaviour
    {
        public float acc;
        public override void Update() => acc += Time.deltaTime;
    }

    sealed class Idle : Behaviour { }

    sealed class Waiter : Behaviour
    {
        public override void Start() => StartCoroutine(Loop());
        /// <summary>
        /// Yielding null makes no new object, so the loop itself adds nothing to the allocation
        /// count.
        /// </summary>
        System.Collections.IEnumerator Loop() { while (true) yield return null; }
    }

    const int Count = 10_000;

    public void Run(Action<string, double> report)
    {
        double empty = FrameNs(_ => { });
        double updating = FrameNs(go => go.AddComponent<Ticker>());
        double idle = FrameNs(go => go.AddComponent<Idle>());
        // Clamped because timing noise can put the bare run above the other. A frame of 1,500,000
        // ns against 1,000,000 gives 50 ns each.
        report("core.update_ns_per_behaviour", Math.Max(0, updating - empty) / Count);
        report("core.idle_ns_per_behaviour", Math.Max(0, idle - empty) / Count);
        report("core.alloc_bytes_per_frame", AllocPerFrame());
    }

    static double FrameNs(Action<GameObject> setup)
    {
        using var host = new HeadlessHost();
        for (int i = 0; i < Count; i++) setup(new GameObject("b" + i));
        host.RunFrames(200);
        double best = double.MaxValue;
        for (int round = 0; round < 5; round++)
        {
            var sw = Stopwatch.StartNew();
            host.RunFrames(200);
            best = Math.Min(best, sw.Elapsed.TotalMilliseconds * 1e6 / 200);
        }
        return best;
    }

    static double AllocPerFrame()
    {
        using var host = new HeadlessHost();
        for (int i = 0; i < 1000; i++)
        {
            var go = new GameObject("b" + i);
            go.AddComponent<Ticker>();
            if (i % 10 == 0) go.AddComponent<Waiter>();
        }
        // First-time work such as Start and launching the 100 coroutines happens here, before
        // counting begins.
        host.RunFrames(300);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(1000);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / 1000.0;
    }
}
