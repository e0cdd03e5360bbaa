using System;
using System.IO;
using System.Runtime.InteropServices;
using RL = Raylib_cs;

namespace Skydrop.Engine;

/// <summary>
/// A bare raylib window for checking what the UI draws (tests and tools): open it, draw frames that run the
/// overlay pass, read back the screen. Opening needs a display; <see cref="DisplayAvailable"/> says whether
/// there is one without crashing when there is not.
/// </summary>
internal static class UiTestWindow
{
    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);

    /// <summary>Whether an X display can be opened (raylib crashes opening a window without one).</summary>
    public static bool DisplayAvailable()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        try
        {
            IntPtr d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return false;
            XCloseDisplay(d);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    public static void Open(int width, int height, string title = "skydrop ui")
    {
        if (!DisplayAvailable()) throw new InvalidOperationException("No display found; set DISPLAY or run under xvfb-run");
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        RL.Raylib.InitWindow(width, height, title);
        if (!RL.Raylib.IsWindowReady()) throw new InvalidOperationException("The raylib window did not open");
    }

    /// <summary>Clears to <paramref name="background"/>, runs the overlay pass (the UI) and returns the frame's pixels (rows from the top, RGBA).</summary>
    public static unsafe byte[] DrawAndCapture(Color background, string? pngPath = null)
    {
        RL.Raylib.BeginDrawing();
        RL.Raylib.ClearBackground(new RL.Color(UiColor.ToByte(background.r), UiColor.ToByte(background.g), UiColor.ToByte(background.b), (byte)255));
        RenderHooks.Overlay?.Invoke();
        RL.Rlgl.DrawRenderBatchActive();
        RL.Image img = RL.Raylib.LoadImageFromScreen();
        RL.Raylib.EndDrawing();
        try
        {
            RL.Raylib.ImageFormat(ref img, RL.PixelFormat.UncompressedR8G8B8A8);
            int n = img.Width * img.Height * 4;
            var bytes = new byte[n];
            new ReadOnlySpan<byte>(img.Data, n).CopyTo(bytes);
            if (pngPath != null)
            {
                string? dir = Path.GetDirectoryName(Path.GetFullPath(pngPath));
                if (dir != null) Directory.CreateDirectory(dir);
                if (!RL.Raylib.ExportImage(img, pngPath)) Log.Warning($"Could not write screenshot {pngPath}");
            }
            return bytes;
        }
        finally { RL.Raylib.UnloadImage(img); }
    }

    public static int Width => RL.Raylib.GetScreenWidth();
    public static int Height => RL.Raylib.GetScreenHeight();

    public static void Close()
    {
        if (RL.Raylib.IsWindowReady()) RL.Raylib.CloseWindow();
    }
}
