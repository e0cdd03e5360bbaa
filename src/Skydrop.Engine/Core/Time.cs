namespace Skydrop.Engine;

/// <summary>The engine's clocks. Game code reads time only from here.</summary>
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

    internal static void Reset()
    {
        deltaTime = unscaledDeltaTime = time = unscaledTime = fixedTime = 0f;
        fixedDeltaTime = 0.02f;
        maximumDeltaTime = 0.3333333f;
        frameCount = 0;
        inFixedTimeStep = false;
        scale = 1f;
    }
}
