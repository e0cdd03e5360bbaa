using System;
using System.Runtime.InteropServices;

namespace Skydrop.Engine;

/// <summary>Checks for a display before opening a window: raylib crashes without one instead of failing.</summary>
public static class HostDisplay
{
    public const string NoDisplayMessage = "skydrop: no display found; set DISPLAY or run under xvfb-run";

    [DllImport("libX11.so.6")]
    static extern IntPtr XOpenDisplay(IntPtr name);

    static IntPtr held;

    [DllImport("libX11.so.6")]
    static extern int XDefaultScreen(IntPtr display);
    [DllImport("libX11.so.6")]
    static extern int XDisplayWidth(IntPtr display, int screen);
    [DllImport("libX11.so.6")]
    static extern int XDisplayHeight(IntPtr display, int screen);

    /// <summary>The size of the X display's default screen in pixels, or null when it is not known (no X display held).</summary>
    public static (int width, int height)? ScreenSize()
    {
        if (held == IntPtr.Zero && !Available()) return null;
        if (held == IntPtr.Zero) return null;
        try
        {
            int screen = XDefaultScreen(held);
            int w = XDisplayWidth(held, screen), h = XDisplayHeight(held, screen);
            return w > 0 && h > 0 ? (w, h) : null;
        }
        catch (DllNotFoundException) { return null; }
        catch (EntryPointNotFoundException) { return null; }
    }

    /// <summary>
    /// True when a window can be opened (an X display answers, or the platform is not X11-based). A display
    /// server under load sometimes turns a connection away, so a named display is tried a few times. The
    /// first connection that answers stays open for the life of the process: an X server resets when its
    /// last client leaves, and a window opened during that reset fails to connect.
    /// </summary>
    public static bool Available()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (held != IntPtr.Zero) return true;
        bool named = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        int tries = named ? 6 : 1;
        for (int i = 0; i < tries; i++)
        {
            if (i > 0) System.Threading.Thread.Sleep(150 * i);
            try
            {
                IntPtr d = XOpenDisplay(IntPtr.Zero);
                if (d == IntPtr.Zero) continue;
                held = d;
                return true;
            }
            catch (DllNotFoundException) { return false; }
            catch (EntryPointNotFoundException) { return false; }
        }
        return false;
    }
}
