using System;
using System.Runtime.InteropServices;

namespace Skydrop.Engine;

/// <summary>Waits until the GL driver has finished every command given so far (for timing the drawing phases).</summary>
internal static class GlFinish
{
    [DllImport("libGL.so.1", EntryPoint = "glFinish")]
    static extern void LinuxFinish();

    static bool unavailable;

    public static void Wait()
    {
        if (unavailable || !OperatingSystem.IsLinux()) return;
        try { LinuxFinish(); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { unavailable = true; }
    }
}
