using System;
using System.Collections.Generic;

namespace Skydrop.Engine;

/// <summary>
/// Runs the engine with no window on a fixed frame clock, driven by scripted input. Tests and bots use it;
/// the window runs the same frame loop on a real clock.
/// </summary>
public class HeadlessHost : IDisposable
{
    readonly List<string> logLines = new();
    readonly List<string> errorLines = new();
    readonly List<string> expectedErrors = new();
    readonly Action<LogLevel, string> listener;
    readonly bool previousEcho;
    bool disposed;

    public Runtime Runtime { get; }
    public ScriptedInput Input { get; } = new();
    /// <summary>Seconds each frame lasts (1/60 by default).</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    /// <param name="rethrowExceptions">Let callback errors fail the run instead of being logged (tests); also turns on
    /// <see cref="FailOnErrorLog"/>.</param>
    /// <param name="echoLog">Also print log lines to standard error.</param>
    /// <param name="seed">Seed of the engine's random numbers, for repeatable runs.</param>
    /// <param name="memoryStore">Keep saved progress in memory for this run only, so a test never touches a real
    /// player's file; play tests that want the real store pass false and point <see cref="AppPaths"/> at a folder.</param>
    public HeadlessHost(bool rethrowExceptions = false, bool echoLog = false, int? seed = 12345, bool memoryStore = true)
    {
        // process-wide settings start as a fresh launch has them
        Application.ResetForNewRun();
        QualitySettings.SetQualityLevel(QualitySettings.names.Length - 1);
        AudioListener.volume = 1f;
        AudioListener.pause = false;
        if (memoryStore) PlayerPrefs.UseMemory();
        else PlayerPrefs.Close();
        previousEcho = Log.WriteToStandardError;
        Log.WriteToStandardError = echoLog;
        FailOnErrorLog = rethrowExceptions;
        listener = (level, line) =>
        {
            lock (logLines)
            {
                logLines.Add(line);
                if (level == LogLevel.Error) errorLines.Add(line);
            }
        };
        Log.AddListener(listener);
        Runtime = new Runtime { RethrowExceptions = rethrowExceptions };
        Runtime.Input.Source = Input;
        if (seed.HasValue) Random.InitState(seed.Value);
    }

    /// <summary>Every log line written while this host ran, without level prefixes.</summary>
    public IReadOnlyList<string> LogLines { get { lock (logLines) return logLines.ToArray(); } }
    public bool Logged(string exactLine) { lock (logLines) return logLines.Contains(exactLine); }
    public bool LoggedContaining(string part) { lock (logLines) return logLines.Exists(l => l.Contains(part, StringComparison.Ordinal)); }
    public void ClearLog() { lock (logLines) { logLines.Clear(); errorLines.Clear(); } }

    /// <summary>
    /// When set (the test mode), an error-level log line that no <see cref="ExpectError"/> covers makes
    /// <see cref="Dispose"/> throw, so a test fails on an error it did not ask for.
    /// </summary>
    public bool FailOnErrorLog { get; set; }

    /// <summary>Error lines containing <paramref name="part"/> are part of what the test checks, not a failure.</summary>
    public void ExpectError(string part) { lock (logLines) expectedErrors.Add(part); }

    /// <summary>The error lines no <see cref="ExpectError"/> covers.</summary>
    public IReadOnlyList<string> UnexpectedErrors
    {
        get
        {
            lock (logLines)
                return errorLines.FindAll(l => !expectedErrors.Exists(e => l.Contains(e, StringComparison.Ordinal)));
        }
    }

    public void RunFrames(int n)
    {
        for (int i = 0; i < n; i++) Runtime.Frame(FrameTime);
    }

    public void RunSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        RunFrames(Math.Max(frames, 0));
    }

    /// <summary>Runs frames until the condition holds (checked before each frame); false if it never did within the time.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i <= frames; i++)
        {
            if (condition()) return true;
            if (i < frames) Runtime.Frame(FrameTime);
        }
        return false;
    }

    /// <summary>
    /// Stops keeping the log's lines (benchmarks): with nobody listening the log is as quiet as in a player's
    /// game, and what a frame allocates is the game's own, not this host's growing list of lines.
    /// </summary>
    public void StopRecordingLog() => Log.RemoveListener(listener);

    /// <summary>Loads a registered scene at once.</summary>
    public void LoadScene(string name) => SceneManager.LoadScene(name);

    public virtual void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Runtime.Dispose();
        PlayerPrefs.Close();
        Log.RemoveListener(listener);
        Log.WriteToStandardError = previousEcho;
        GC.SuppressFinalize(this);
        if (FailOnErrorLog && UnexpectedErrors is { Count: > 0 } errors)
            throw new InvalidOperationException($"The run logged {errors.Count} error line(s) the test did not expect (call ExpectError for those it checks):"
                + Environment.NewLine + string.Join(Environment.NewLine, errors));
    }
}
