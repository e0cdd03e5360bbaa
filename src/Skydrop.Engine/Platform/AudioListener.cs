using System;

namespace Skydrop.Engine;

/// <summary>The master volume of everything the game plays. The audio layer listens to <see cref="changed"/>.</summary>
public static class AudioListener
{
    static float level = 1f;

    /// <summary>Raised with the new volume whenever it actually changes.</summary>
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
            changed?.Invoke(v);
        }
    }
}
