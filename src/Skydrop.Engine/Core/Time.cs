namespace Skydrop.Engine;

/// <summary>
/// One run's clocks: each runtime owns its own, so a pause (a time scale of almost nothing) or the frame count
/// of one run never reaches another. <see cref="Time"/> reads and writes the current runtime's clock.
/// </summary>
public sealed class GameClock
{
    internal float deltaTime, unscaledDeltaTime, time, unscaledTime, fixedTime;
    internal float fixedDeltaTime = 0.02f;
    internal float maximumDeltaTime = 0.3333333f;
    internal int frameCount;
    internal bool inFixedTimeStep;
    internal float scale = 1f;

    public float TimeScale => scale;
    public float GameTime => time;
    public int FrameCount => frameCount;
}

/// <summary>The engine's clocks (the current run's). Game code reads time only from here.</summary>
public static class Time
{
    static GameClock C => Runtime.clock;

    /// <summary>Scaled seconds of the current frame (or of the fixed step while inside FixedUpdate).</summary>
    public static float deltaTime { get => C.deltaTime; internal set => C.deltaTime = value; }
    public static float unscaledDeltaTime { get => C.unscaledDeltaTime; internal set => C.unscaledDeltaTime = value; }
    /// <summary>Scaled game time since start.</summary>
    public static float time { get => C.time; internal set => C.time = value; }
    public static float unscaledTime { get => C.unscaledTime; internal set => C.unscaledTime = value; }
    /// <summary>Real seconds since start; keeps running while paused.</summary>
    public static float realtimeSinceStartup => C.unscaledTime;
    public static float fixedTime { get => C.fixedTime; internal set => C.fixedTime = value; }
    public static float fixedDeltaTime { get => C.fixedDeltaTime; set => C.fixedDeltaTime = value; }
    /// <summary>The most scaled time one frame may advance the fixed steps by.</summary>
    public static float maximumDeltaTime { get => C.maximumDeltaTime; set => C.maximumDeltaTime = value; }
    public static int frameCount { get => C.frameCount; internal set => C.frameCount = value; }
    public static bool inFixedTimeStep { get => C.inFixedTimeStep; internal set => C.inFixedTimeStep = value; }

    public static float timeScale
    {
        get => C.scale;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new System.ArgumentOutOfRangeException(nameof(value), $"Time scale must be 0 or more, not {value}");
            C.scale = value;
        }
    }
}
