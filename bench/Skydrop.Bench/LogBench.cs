/*
 * Measures the engine's log in a single Run, writing to a file in a fresh temporary directory. The
 * phases run in order against one open file: startup, 20,000 distinct lines, a million debug
 * traces, then a million repeats of one text. The log is static, so the finally block closes it
 * and restores the echo setting even when a phase throws.
 */
using System;
using System.Diagnostics;
using System.IO;
using Skydrop.Engine;

namespace Skydrop.Bench;

/// <summary>
/// What a log line costs: written to the file (each one flushed), a debug trace that nobody reads, a repeat
/// folded away; and how long it takes to open the log file and write the first line.
/// </summary>
public sealed class LogBench : IBenchGroup
{
    public string Name => "log";

    public void Run(Action<string, double> report)
    {
        string dir = Path.Combine(Path.GetTempPath(), "skydrop-bench-log-" + Guid.NewGuid().ToString("N"));
        bool echo = Log.WriteToStandardError;
        // With the echo off, writing to standard error is no part of the timings.
        Log.WriteToStandardError = false;
        try
        {
            var sw = Stopwatch.StartNew();
            Log.OpenFile(dir);
            Log.Info("Skydrop starting");
            report("log.startup_ms", sw.Elapsed.TotalMilliseconds);

            string[] texts = { "Hello", "I'm activating HUD", "Free camera" };
            const int lines = 20_000;
            for (int i = 0; i < 300; i++) Log.Info(texts[i % 3] + i);
            // The strings are built before the byte counter is read, so the figure covers logging
            // and not concatenation.
            string[] distinct = new string[lines];
            for (int i = 0; i < lines; i++) distinct[i] = texts[i % 3] + " " + i; // no two alike, so none folds
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int i = 0; i < lines; i++) Log.Info(distinct[i]);
            // Milliseconds times 1000 over 20,000 lines: 100 ms in total gives 5 us a line.
            double us = sw.Elapsed.TotalMilliseconds * 1000.0 / lines;
            report("log.line_alloc_bytes", (double)(GC.GetAllocatedBytesForCurrentThread() - before) / lines);
            report("log.line_us", us);

            const int calls = 1_000_000;
            var at = new Vector3(1f, 2f, 3f);
            before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int i = 0; i < calls; i++) Skydrop.Engine.Debug.LogDebug(at);
            report("log.debug_off_ns", sw.Elapsed.TotalMilliseconds * 1e6 / calls);
            report("log.debug_off_alloc_bytes", (double)(GC.GetAllocatedBytesForCurrentThread() - before) / calls);

            before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int i = 0; i < calls; i++) Log.Info("I'm activating HUD");
            report("log.folded_repeat_ns", sw.Elapsed.TotalMilliseconds * 1e6 / calls);
            report("log.folded_repeat_alloc_bytes", (double)(GC.GetAllocatedBytesForCurrentThread() - before) / calls);
        }
        finally
        {
            // The file is closed before its directory is deleted. An IOException from the delete
            // only leaves the directory behind.
            Log.CloseFile();
            Log.WriteToStandardError = echo;
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
