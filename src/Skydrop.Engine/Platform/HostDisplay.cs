using System;
using System.Runtime.InteropServices;

namespace Skydrop.Engine;

/// <summary>Checks for a display before opening a window: raylib crashes without one instead of failing.</summary>
public static class HostDisplay
{
    public const string NoDisplayMessage = "skydrop: no display found; set DISPLAY or run under xvfb-run";

    [DllImport("libX11.so.6")]
    static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    static extern int XCloseDisplay(IntPtr display);

    /// <summary>
    /// True when a window can be opened (an X display answers, or the platform is not X11-based). A display
    /// server under load sometimes turns a connection away, so a named display is tried a few times.
    /// </summary>
    public static bool Available()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        bool named = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        int tries = named ? 6 : 1;
        for (int i = 0; i < tries; i++)
        {
            if (i > 0) System.Threading.Thread.Sleep(150 * i);
            try
            {
                IntPtr d = XOpenDisplay(IntPtr.Zero);
                if (d == IntPtr.Zero) continue;
                XCloseDisplay(d);
                return true;
            }
            catch (DllNotFoundException) { return false; }
            catch (EntryPointNotFoundException) { return false; }
        }
        return false;
    }
}
