using System;
using System.Collections.Generic;
using System.Diagnostics.Tracing;

namespace Skydrop.Bench;

/// <summary>
/// The methods the runtime compiles while it listens (the runtime's JIT events), with how long each took: what a
/// slow frame spent compiling code met for the first time. Events arrive on the runtime's own thread a little late.
/// </summary>
internal sealed class JitLog : EventListener
{
    readonly Dictionary<long, (DateTime start, string name)> open = new();
    public readonly List<(DateTime at, double ms, string name)> done = new();
    public volatile bool on;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x10); // the JIT's events
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // the game's thread is the process's first thread, whose id on Linux is the process's
        if (!on || e.Payload == null || e.PayloadNames == null || e.OSThreadId != Environment.ProcessId) return;
        long id = Convert.ToInt64(e.Payload[e.PayloadNames.IndexOf("MethodID")], System.Globalization.CultureInfo.InvariantCulture);
        lock (done)
        {
            if (e.EventName == "MethodJittingStarted_V1" || e.EventName == "MethodJittingStarted")
            {
                string ns = e.Payload[e.PayloadNames.IndexOf("MethodNamespace")] as string ?? "";
                string name = e.Payload[e.PayloadNames.IndexOf("MethodName")] as string ?? "";
                open[id] = (e.TimeStamp, ns + "::" + name);
            }
            else if (e.EventName is not null && e.EventName.StartsWith("MethodLoadVerbose", StringComparison.Ordinal) && open.Remove(id, out var s))
                done.Add((s.start, (e.TimeStamp - s.start).TotalMilliseconds, s.name));
        }
    }
}
