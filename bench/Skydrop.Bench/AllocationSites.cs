using System;
using System.Collections.Generic;
using Skydrop.Engine;

namespace Skydrop.Bench;

/// <summary>
/// Sums what each site of the frame allocates (each behaviour's callbacks by type, each engine system's points,
/// the inner sites the systems name) while set as the runtime's allocation sink, and prints the top sites in
/// bytes a frame. Set SKYDROP_ALLOC_SITES=1 to have a group attach one around its measured frames.
/// </summary>
sealed class AllocationSites : IAllocationSink
{
    public static bool Wanted => Environment.GetEnvironmentVariable("SKYDROP_ALLOC_SITES") == "1";

    readonly Dictionary<(object key, string point), long> bytes = new(1024);

    public void Add(object site, string point, long amount)
    {
        if (amount == 0) return;
        object key = site is string ? site : site.GetType();
        bytes[(key, point)] = bytes.GetValueOrDefault((key, point)) + amount;
    }

    /// <summary>Prints the sites that allocated, the largest first, as bytes per frame over <paramref name="frames"/>.</summary>
    public void Report(string prefix, double frames, Action<string, double> report, int top = 60)
    {
        var list = new List<KeyValuePair<(object key, string point), long>>(bytes);
        list.Sort((x, y) => y.Value.CompareTo(x.Value));
        for (int i = 0; i < Math.Min(top, list.Count); i++)
        {
            (object key, string point) = list[i].Key;
            string name = key is Type t ? t.Name : (string)key;
            report(prefix + name + "." + point, list[i].Value / frames);
        }
    }
}
