namespace Skydrop.Engine;

/// <summary>
/// One run's clocks, kept while its runtime is not the current one. Each runtime owns its own, so a pause (a time
/// scale of almost nothing) or the frame count of one run never reaches another; the current run's values live in
/// <see cref="Time"/> itself, so reading the time costs no more than a field.
/// </summary>
internal sealed class GameClock
{
    internal float deltaTime, unscaledDeltaTime, time, unscaledTime, fixedTime;
    internal float fixedDeltaTime = 0.02f;
    internal float maximumDeltaTime = 0.3333333f;
    internal int frameCount;
    internal bool inFixedTimeStep;
    internal float scale = 1f;
}

/// <summary>The engine's clocks (the current run's). Game code reads time only from here.</summary>
public static class Time
{
    /// <summary>Scaled seconds of the current frame (or of the fixed step while inside FixedUpdate).</summary>
    public static float deltaTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }
    /// <summary>Scaled game time since start.</summary>
    public static float time { get; internal set; }
    public static float unscaledTime { get; internal set; }
    /// <summary>Real seconds since start; keeps running while paused.</summary>
    public static float realtimeSinceStartup => unscaledTime;
    public static float fixedTime { get; internal set; }
    public static float fixedDeltaTime { get; set; } = 0.02f;
    /// <summary>The most scaled time one frame may advance the fixed steps by.</summary>
    public static float maximumDeltaTime { get; set; } = 0.3333333f;
    public static int frameCount { get; internal set; }
    public static bool inFixedTimeStep { get; internal set; }

    static float scale = 1f;
    public static float timeScale
    {
        get => scale;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new System.ArgumentOutOfRangeException(nameof(value), $"Time scale must be 0 or more, not {value}");
            scale = value;
        }
    }

    /// <summary>Keeps the current run's clock in <paramref name="c"/> (another runtime becomes current).</summary>
    internal static void SaveTo(GameClock c)
    {
        c.deltaTime = deltaTime; c.unscaledDeltaTime = unscaledDeltaTime; c.time = time; c.unscaledTime = unscaledTime;
        c.fixedTime = fixedTime; c.fixedDeltaTime = fixedDeltaTime; c.maximumDeltaTime = maximumDeltaTime;
        c.frameCount = frameCount; c.inFixedTimeStep = inFixedTimeStep; c.scale = scale;
    }

    /// <summary>Makes <paramref name="c"/> the clock every read sees (a fresh one starts at zero, unpaused).</summary>
    internal static void LoadFrom(GameClock c)
    {
        deltaTime = c.deltaTime; unscaledDeltaTime = c.unscaledDeltaTime; time = c.time; unscaledTime = c.unscaledTime;
        fixedTime = c.fixedTime; fixedDeltaTime = c.fixedDeltaTime; maximumDeltaTime = c.maximumDeltaTime;
        frameCount = c.frameCount; inFixedTimeStep = c.inFixedTimeStep; scale = c.scale;
    }
}
