using System;
using System.Diagnostics;
using System.IO;
using Skydrop.Engine;

namespace Skydrop.Bench;

/// <summary>What a durable write costs (each one synced to disk) and what a read costs, on the real file.</summary>
public sealed class StoreBench : IBenchGroup
{
    public string Name => "store";

    public void Run(Action<string, double> report)
    {
        string dir = Path.Combine(Path.GetTempPath(), "skydrop-bench-store-" + Guid.NewGuid().ToString("N"));
        try
        {
            using KeyValueStore store = KeyValueStore.Open(Path.Combine(dir, "prefs.db"));
            for (int i = 0; i < 40; i++) store.SetInt("key" + i, i); // a realistic number of keys

            // writes: the coin counter going up, each value different so none is skipped
            int n = 0;
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed.TotalSeconds < 1.0) store.SetInt("Coins", ++n);
            report("store.writes_per_s", n / sw.Elapsed.TotalSeconds);

            // reads, as a label reading its value every frame: from memory after a change check
            const int reads = 200_000;
            long sum = 0;
            for (int i = 0; i < 1000; i++) sum += store.GetInt("Coins");
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int i = 0; i < reads; i++) sum += store.GetInt("Coins");
            double readUs = sw.Elapsed.TotalMilliseconds * 1000.0 / reads;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            report("store.read_us", readUs);
            report("store.read_alloc_bytes", (double)allocated / reads);

            using KeyValueStore memory = KeyValueStore.InMemory();
            memory.SetInt("Coins", 1);
            sw.Restart();
            for (int i = 0; i < reads; i++) sum += memory.GetInt("Coins");
            report("store.memory_read_us", sw.Elapsed.TotalMilliseconds * 1000.0 / reads);
            if (sum == 42) Console.WriteLine(); // keeps the loops from being optimised away
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
