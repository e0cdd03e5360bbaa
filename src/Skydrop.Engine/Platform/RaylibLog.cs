using System;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Skydrop.Engine;

/// <summary>Sends raylib's warnings and errors to the engine's log; everything below a warning stays quiet.</summary>
internal static unsafe class RaylibLog
{
    [DllImport("libc", EntryPoint = "vsnprintf")]
    static extern int VsnPrintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    static readonly System.Collections.Generic.Queue<string> Recent = new();

    /// <summary>The last few warnings raylib gave, oldest first (a failed shader's compile log, for one).</summary>
    public static string[] RecentWarnings() { lock (Recent) return Recent.ToArray(); }

    public static void ClearRecent() { lock (Recent) Recent.Clear(); }

    /// <summary>
    /// While the sound device is being opened raylib's own audio complaints are debug lines: with no device the
    /// audio player says so in one line of its own.
    /// </summary>
    internal static bool QuietAudio { get; set; }

    public static void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!OperatingSystem.IsLinux()) return; // the va_list handling below is the Linux x64 one
        Raylib.SetTraceLogCallback(&OnLog);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    static void OnLog(int level, sbyte* format, sbyte* args)
    {
        try
        {
            if (level < (int)TraceLogLevel.Warning) return;
            const int Size = 1024;
            byte* buf = stackalloc byte[Size];
            int n = VsnPrintf(buf, Size, format, args);
            string text = n > 0 ? new string((sbyte*)buf, 0, Math.Min(n, Size - 1)) : new string(format);
            lock (Recent)
            {
                Recent.Enqueue(text);
                while (Recent.Count > 8) Recent.Dequeue();
            }
            if (QuietAudio && text.StartsWith("AUDIO:", StringComparison.Ordinal)) Log.Debug("raylib: " + text);
            else if (level >= (int)TraceLogLevel.Error) Log.Error("raylib: " + text);
            else Log.Warning("raylib: " + text);
        }
        catch
        {
            // never let an exception cross back into native code
        }
    }
}
