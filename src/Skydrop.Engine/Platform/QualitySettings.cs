using System;

namespace Skydrop.Engine;

/// <summary>The graphics quality level: 0 low, 1 medium, 2 high. The renderer reads its presets from it.</summary>
public static class QualitySettings
{
    static int level = 2;

    public static readonly string[] names = { "Low", "Medium", "High" };

    /// <summary>Raised with the new level after it changes.</summary>
    public static event Action<int>? changed;

    public static int GetQualityLevel() => level;

    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        if ((uint)index >= (uint)names.Length)
            throw new ArgumentOutOfRangeException(nameof(index), $"Quality level {index} is outside 0..{names.Length - 1}");
        if (index == level) return;
        level = index;
        changed?.Invoke(index);
    }
}
