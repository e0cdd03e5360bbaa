using System;
using System.Runtime.InteropServices;

namespace Skydrop.Engine;

/// <summary>
/// Moves the window's GL context between threads. A context is current on one thread only; a window kept
/// open for the next host (tests) may be taken over by a host on another thread, which must bind the context
/// to itself first, after the last host let go of it.
/// </summary>
internal static class WindowGlContext
{
    [DllImport("libGL.so.1")] static extern IntPtr glXGetCurrentContext();
    [DllImport("libGL.so.1")] static extern IntPtr glXGetCurrentDrawable();
    [DllImport("libGL.so.1")] static extern IntPtr glXGetCurrentDisplay();
    [DllImport("libGL.so.1")] static extern int glXMakeCurrent(IntPtr display, IntPtr drawable, IntPtr context);

    static IntPtr display, drawable, context;

    /// <summary>Remembers the context the window made current on this thread.</summary>
    public static void Capture()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            context = glXGetCurrentContext();
            drawable = glXGetCurrentDrawable();
            display = glXGetCurrentDisplay();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { context = IntPtr.Zero; }
    }

    /// <summary>Lets go of the context on this thread, so another thread may take it.</summary>
    public static void Release()
    {
        if (context == IntPtr.Zero) return;
        // releasing at shutdown: nothing to do if the server refuses
        _ = glXMakeCurrent(display, IntPtr.Zero, IntPtr.Zero);
    }

    /// <summary>Makes the window's context current on this thread; false when it could not be bound.</summary>
    public static bool Acquire()
    {
        if (context == IntPtr.Zero) return true;
        if (glXGetCurrentContext() == context) return true;
        return glXMakeCurrent(display, drawable, context) != 0;
    }
}
