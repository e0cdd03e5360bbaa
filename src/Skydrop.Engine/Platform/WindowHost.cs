using System;
using System.Diagnostics;
using System.IO;
using Raylib_cs;

namespace Skydrop.Engine;

/// <summary>
/// The game's window and main loop: opens a raylib window, runs the engine's frames on a real clock with the
/// window's input, toggles fullscreen (F11, Alt+Enter), saves screenshots (F12) and reports focus changes.
/// </summary>
public sealed class WindowHost : IDisposable
{
    /// <summary>The longest real time one frame may report, so a stall does not throw the game forward.</summary>
    public const float MaxFrameDelta = 0.25f;

    static WindowHost? current;
    public static WindowHost? Current => current;

    /// <summary>
    /// Keep the native window open when a host ends, for the next host of this process to take over. Tests
    /// that open many hosts one after another set it: the graphics driver does not always survive a window
    /// being torn down and made again in one process.
    /// </summary>
    public static bool KeepWindowBetweenHosts { get; set; }
    static bool windowOpen;

    readonly HostOptions options;

    readonly RaylibBackend backend;
    readonly RaylibInputSource input = new();
    bool quitRequested;
    bool focus = true;
    bool cursorLocked, cursorHidden;
    bool disposed;
    int screenshotFailures;
    string? userScreenshot;

    public Runtime Runtime { get; }
    /// <summary>Frames run so far.</summary>
    public int FrameCount { get; private set; }

    public WindowHost(HostOptions options, string title)
    {
        if (current != null) throw new InvalidOperationException("A window is already open");
        if (!HostDisplay.Available()) throw new InvalidOperationException(HostDisplay.NoDisplayMessage);
        this.options = options;
        // a window larger than the display is unusable (and a huge one takes gigabytes): shrink it, saying so
        string? capped = options.CapResolution(HostDisplay.ScreenSize());
        if (capped != null) Log.Warning(capped);
        RaylibLog.Install();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        if (windowOpen)
        {
            if (!WindowGlContext.Acquire()) throw new InvalidOperationException("The kept window's GL context could not be bound to this thread");
            if (Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(options.width, options.height);
            Raylib.SetWindowTitle(title);
        }
        else
        {
            Raylib.InitWindow(options.width, options.height, title);
            if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (see the log above)");
            windowOpen = true;
            WindowGlContext.Capture();
        }
        current = this;
        try
        {
            // Escape belongs to the game; raylib's own F12 uses are shielded each frame
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(320, 200);
            if (options.fullscreen == true) SetFullScreen(true);
            Runtime = new Runtime();
            backend = new RaylibBackend();
            backend.Initialize();
            backend.ScreenshotSaved += (path, ok) => { if (!ok) screenshotFailures++; };
            RenderWorld.Install(Runtime, backend);
            Runtime.Input.Source = input;
            Screen.fullScreenRequested = SetFullScreen;
            Clipboard.Writer = Raylib.SetClipboardText;
            if (options.replay != null)
            {
                // the recorded seed, settings and progress, in a store of their own: a replay never writes the player's file
                InputRecording rec = InputRecording.Load(options.replay);
                Replaying = rec;
                replay = new InputReplay(rec);
                Runtime.Input.Source = replay;
                options.seed = rec.seed;
                PlayerPrefs.Use(rec.MakeStore());
                Log.Info($"Replaying {options.replay}: {rec.frames.Count} frames, seed {rec.seed}");
            }
            else if (options.record != null)
            {
                options.seed ??= new System.Random().Next();
                recorder = new InputRecorder(input, options.record, options.seed.Value, PlayerPrefs.Store);
                Runtime.Input.Source = recorder;
                Log.Info($"Recording the input to {options.record}, seed {options.seed.Value}");
            }
            if (options.seed.HasValue) Random.InitState(options.seed.Value);
            Log.Info($"Window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, renderer ready");
        }
        catch
        {
            Runtime?.Dispose();
            CloseNativeWindow();
            current = null;
            throw;
        }
    }

    /// <summary>Whether the player asked the window to close (its close button).</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Closes a window kept open after its last host (no host may be running).</summary>
    public static void CloseKeptWindow()
    {
        if (current != null) throw new InvalidOperationException("A host still runs in the window; dispose it first");
        if (!windowOpen) return;
        WindowGlContext.Acquire();
        Raylib.CloseWindow();
        windowOpen = false;
    }

    static void CloseNativeWindow()
    {
        if (KeepWindowBetweenHosts && windowOpen) { WindowGlContext.Release(); return; }
        if (!windowOpen) return;
        Raylib.CloseWindow();
        windowOpen = false;
    }

    /// <summary>Ends the loop after the current frame.</summary>
    public void Quit() => quitRequested = true;

    InputRecorder? recorder;
    InputReplay? replay;

    /// <summary>The recording being played back (--replay), if any.</summary>
    public InputRecording? Replaying { get; }

    /// <summary>The state hash of the last frame, when the run was recorded or replayed.</summary>
    public string? FinalStateHash { get; private set; }

    /// <summary>Why the loop ended: "frame limit", "quit", "window closed", "replay ended" or a signal's name.</summary>
    public string EndReason { get; private set; } = "";

    volatile string? signalled;

    /// <summary>
    /// SIGTERM, SIGINT and SIGHUP end the game like its own quit button: the loop finishes its frame and the host
    /// closes normally (behaviours hear OnApplicationQuit, the store is saved) instead of the process dying.
    /// </summary>
    System.Collections.Generic.List<System.Runtime.InteropServices.PosixSignalRegistration> HandleSignals()
    {
        var list = new System.Collections.Generic.List<System.Runtime.InteropServices.PosixSignalRegistration>();
        if (OperatingSystem.IsWindows()) return list;
        foreach (var sig in new[] { System.Runtime.InteropServices.PosixSignal.SIGTERM, System.Runtime.InteropServices.PosixSignal.SIGINT, System.Runtime.InteropServices.PosixSignal.SIGHUP })
        {
            list.Add(System.Runtime.InteropServices.PosixSignalRegistration.Create(sig, ctx =>
            {
                ctx.Cancel = true;
                signalled = ctx.Signal.ToString();
            }));
        }
        return list;
    }

    readonly float[] frameTimes = new float[600];
    int frameTimeCount;

    /// <summary>Runs frames until the window closes, <see cref="Quit"/> is called or the frame limit is reached. 0 on success, 1 if a screenshot could not be saved.</summary>
    public int Run()
    {
        var signals = HandleSignals();
        try { return RunLoop(); }
        finally { foreach (var s in signals) s.Dispose(); }
    }

    int RunLoop()
    {
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        int? limit = options.frames;
        string? finalShot = options.ScreenshotFullPath;
        while (true)
        {
            if (signalled is string sig && !Application.isQuitting)
            {
                Log.Info($"{sig} received: closing");
                Application.Quit();
            }
            bool closeButton = Raylib.WindowShouldClose();
            bool closing = closeButton || quitRequested || Application.isQuitting;
            if (closing && EndReason.Length == 0) EndReason = closeButton ? "window closed" : signalled ?? "quit";
            if (!closing && limit.HasValue && FrameCount + 1 >= limit.Value) EndReason = "frame limit";
            bool replayEnds = replay != null && replay.Frame + 1 >= Replaying!.frames.Count;
            if (!closing && replayEnds && EndReason.Length == 0) EndReason = "replay ended";
            bool lastFrame = closing || replayEnds || limit.HasValue && FrameCount + 1 >= limit.Value;
            if (closing && finalShot == null) break;
            double now = clock.Elapsed.TotalSeconds;
            float dt = FrameCount == 0 ? 1f / 60f : Math.Clamp((float)(now - last), 0f, MaxFrameDelta);
            last = now;
            // a replay runs on the recorded clock; a recording writes down the clock it ran on
            if (replay != null) dt = replay.NextDelta;
            recorder?.SetFrameDelta(dt);
            if (lastFrame && finalShot != null) backend.RequestScreenshot(finalShot);
            RunFrame(dt);
            frameTimes[frameTimeCount++ % frameTimes.Length] = dt;
            if (lastFrame) break;
        }
        LogFrameTimes();
        if (recorder != null || replay != null)
        {
            FinalStateHash = RunStateHash.Compute();
            recorder?.Close(FinalStateHash);
            Log.Info($"State hash {FinalStateHash} after {FrameCount} frames");
            if (Replaying != null && Replaying.endHash.Length > 0)
            {
                if (Replaying.endHash == FinalStateHash) Log.Info("The replay ended in the recorded state");
                else Log.Warning($"The replay ended in another state than the recording ({Replaying.endHash})");
            }
        }
        return screenshotFailures > 0 ? 1 : 0;
    }

    void LogFrameTimes()
    {
        int n = Math.Min(frameTimeCount, frameTimes.Length);
        if (n < 2) return;
        var t = new float[n];
        Array.Copy(frameTimes, t, n);
        Array.Sort(t);
        RenderStats st = RenderWorld.Current?.LastFrameStats ?? default;
        Log.Info($"Frame time over the last {n} frames: median {t[n / 2] * 1000f:F1} ms, slowest {t[n - 1] * 1000f:F1} ms; last frame {st.drawCalls} draws, {st.triangles} triangles");
    }

    /// <summary>Runs one frame that lasted <paramref name="realDelta"/> seconds, with the window's input.</summary>
    public void RunFrame(float realDelta)
    {
        ApplyCursor();
        if (userScreenshot != null) { backend.RequestScreenshot(userScreenshot); userScreenshot = null; }
        Runtime.Frame(realDelta);
        FrameCount++;
        if (input.f11Pressed || input.enterPressed && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)))
            SetFullScreen(!Screen.fullScreen);
        if (input.f3Pressed && RenderWorld.Current != null) RenderWorld.Current.ShowStats = !RenderWorld.Current.ShowStats;
        if (input.f12Pressed) userScreenshot = Path.Combine(AppPaths.PicturesDir, $"skydrop-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
        bool f = Raylib.IsWindowFocused();
        if (f != focus)
        {
            focus = f;
            Runtime.SendApplicationFocus(f);
        }
    }

    /// <summary>Runs frames on a fixed clock (tests, benchmarks).</summary>
    public void RunFrames(int n, float frameTime = 1f / 60f)
    {
        for (int i = 0; i < n; i++) RunFrame(frameTime);
    }

    /// <summary>Draws one more frame and saves it as a PNG; true when the file was written.</summary>
    public bool SaveScreenshot(string path, float frameTime = 1f / 60f)
    {
        int before = screenshotFailures;
        backend.RequestScreenshot(Path.GetFullPath(path));
        RunFrame(frameTime);
        return screenshotFailures == before && File.Exists(path);
    }

    /// <summary>Where an F12 press saves its picture: <see cref="AppPaths.PicturesDir"/>.</summary>
    public string? PendingUserScreenshot => userScreenshot;

    /// <summary>Sets the window's size in pixels (leaves fullscreen first).</summary>
    public void Resize(int width, int height)
    {
        if (width < 320 || height < 200) throw new ArgumentOutOfRangeException(nameof(width), $"A window of {width}x{height} is smaller than 320x200");
        if (Screen.fullScreen) SetFullScreen(false);
        Raylib.SetWindowSize(width, height);
    }

    void SetFullScreen(bool on)
    {
        bool isOn = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (on != isOn) Raylib.ToggleBorderlessWindowed();
        Screen.fullScreen = on;
    }

    void ApplyCursor()
    {
        bool wantLock = Cursor.lockState != CursorLockMode.None;
        if (wantLock != cursorLocked)
        {
            if (wantLock) Raylib.DisableCursor(); else Raylib.EnableCursor();
            cursorLocked = wantLock;
            cursorHidden = wantLock;
        }
        if (!cursorLocked)
        {
            bool hide = !Cursor.visible;
            if (hide != cursorHidden)
            {
                if (hide) Raylib.HideCursor(); else Raylib.ShowCursor();
                cursorHidden = hide;
            }
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        try { Runtime.Dispose(); }
        finally
        {
            input.Dispose();
            recorder?.Dispose();
            Clipboard.Writer = null;
            Screen.fullScreenRequested = null;
            CloseNativeWindow();
            current = null;
        }
    }
}
