using System;

namespace Skydrop.Engine;

/// <summary>The three graphics presets, lowest first. The renderer listens to <see cref="changed"/>.</summary>
public static class QualitySettings
{
    static readonly string[] Names = { "Low", "Medium", "High" };
    static int level = Names.Length - 1;

    /// <summary>The presets' names, lowest first (a fresh copy: callers may keep or change it).</summary>
    public static string[] names => (string[])Names.Clone();

    /// <summary>Raised with the new level whenever the level actually changes.</summary>
    public static event Action<int>? changed;

    public static int GetQualityLevel() => level;

    /// <summary>Switches to preset <paramref name="index"/>, held within 0..2.</summary>
    /// <param name="applyExpensiveChanges">Accepted for callers that pass it; every change is applied.</param>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        _ = applyExpensiveChanges;
        int clamped = Math.Clamp(index, 0, Names.Length - 1);
        if (clamped == level) return;
        level = clamped;
        changed?.Invoke(clamped);
    }
}
