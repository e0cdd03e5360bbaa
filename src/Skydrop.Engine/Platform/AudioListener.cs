using System;

namespace Skydrop.Engine;

/// <summary>The master volume of everything the game plays. The audio layer listens to <see cref="changed"/>.</summary>
public static class AudioListener
{
    static float level = 1f;
    static bool paused;

    /// <summary>Raised with the new effective volume whenever the volume or the pause actually changes.</summary>
    public static event Action<float>? changed;

    /// <summary>0 (silent) to 1 (full); values outside are held within, and NaN counts as silent.</summary>
    public static float volume
    {
        get => level;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == level) return;
            level = v;
            changed?.Invoke(effectiveVolume);
        }
    }

    /// <summary>While true everything is silent (the window lost focus) and the volume is kept for afterwards.</summary>
    public static bool pause
    {
        get => paused;
        set
        {
            if (value == paused) return;
            paused = value;
            changed?.Invoke(effectiveVolume);
        }
    }

    /// <summary>What the speakers get: the volume, or 0 while paused.</summary>
    public static float effectiveVolume => paused ? 0f : level;
}
