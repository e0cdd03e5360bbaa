using System;
using System.Runtime.InteropServices;

namespace Skydrop.Engine;

/// <summary>
/// Every press and release of the mouse's left, middle and right buttons, in order, read from a connection of
/// our own to the X server that listens for XInput2 raw button events on the root window. The window library
/// keeps only the button state at each poll, so a click whose press and release arrive between two polls never
/// shows there; the raw events keep it. Raw events come from the device wherever the pointer is, so the caller
/// decides which presses belong to the game. Without X or XInput2 (a Wayland session, a missing library) it
/// reports <see cref="Available"/> false and the caller falls back to the sampled state.
/// </summary>
internal sealed unsafe class RawPointerButtons : IDisposable
{
    const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    const int GenericEvent = 35, XI_RawButtonPress = 15, XI_RawButtonRelease = 16, XIAllMasterDevices = 1;

    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] static extern int XPending(IntPtr display);
    [DllImport(X11)] static extern int XNextEvent(IntPtr display, byte* ev);
    [DllImport(X11)] static extern int XGetEventData(IntPtr display, byte* cookie);
    [DllImport(X11)] static extern void XFreeEventData(IntPtr display, byte* cookie);
    [DllImport(X11)] static extern int XFlush(IntPtr display);
    [DllImport(Xi)] static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] static extern int XISelectEvents(IntPtr display, IntPtr window, EventMask* masks, int count);

    [StructLayout(LayoutKind.Sequential)]
    struct EventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    // offsets in XGenericEventCookie and XIRawEvent on 64-bit Linux
    const int CookieExtension = 32, CookieEvType = 36, CookieData = 48, RawDetail = 56;

    IntPtr display;
    readonly int opcode;

    /// <summary>Whether raw button events are being read.</summary>
    public bool Available => display != IntPtr.Zero;

    public RawPointerButtons()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        try
        {
            IntPtr d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return;
            int major = 2, minor = 2;
            if (XQueryExtension(d, "XInputExtension", out opcode, out _, out _) == 0 || XIQueryVersion(d, ref major, ref minor) != 0 || major < 2)
            {
                _ = XCloseDisplay(d);
                Log.Info("Pointer buttons: the X server has no XInput2; clicks shorter than a frame may be missed");
                return;
            }
            byte* bits = stackalloc byte[4];
            bits[0] = bits[1] = bits[2] = bits[3] = 0;
            bits[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
            bits[XI_RawButtonRelease >> 3] |= (byte)(1 << (XI_RawButtonRelease & 7));
            var mask = new EventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = bits };
            _ = XISelectEvents(d, XDefaultRootWindow(d), &mask, 1);
            _ = XFlush(d);
            display = d;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info($"Pointer buttons: XInput2 is not available ({ex.GetType().Name}); clicks shorter than a frame may be missed");
        }
    }

    /// <summary>
    /// Hands every raw press and release since the last call to <paramref name="onChange"/> in order: button 0
    /// left, 1 right, 2 middle (the engine's numbering). Wheel and extra buttons are skipped.
    /// </summary>
    public void Drain(Action<int, bool> onChange)
    {
        if (display == IntPtr.Zero) return;
        byte* ev = stackalloc byte[192];
        while (XPending(display) > 0)
        {
            _ = XNextEvent(display, ev);
            if (*(int*)ev != GenericEvent || *(int*)(ev + CookieExtension) != opcode) continue;
            if (XGetEventData(display, ev) == 0) continue;
            try
            {
                int type = *(int*)(ev + CookieEvType);
                if (type != XI_RawButtonPress && type != XI_RawButtonRelease) continue;
                byte* data = *(byte**)(ev + CookieData);
                if (data == null) continue;
                int button = *(int*)(data + RawDetail) switch { 1 => 0, 2 => 2, 3 => 1, _ => -1 };
                if (button >= 0) onChange(button, type == XI_RawButtonPress);
            }
            finally { XFreeEventData(display, ev); }
        }
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        _ = XCloseDisplay(display);
        display = IntPtr.Zero;
    }
}
