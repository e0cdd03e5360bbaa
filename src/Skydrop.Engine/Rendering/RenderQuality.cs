using System;

namespace Skydrop.Engine;

/// <summary>What one quality level turns on.</summary>
public struct QualityPreset
{
    /// <summary>Sun shadows from a shadow map; without them moving objects get soft blob shadows.</summary>
    public bool sunShadows;
    public int shadowMapSize;
    /// <summary>Metres around the camera covered by the shadow map.</summary>
    public float shadowDistance;
    /// <summary>Fraction of particles emitted (0..1).</summary>
    public float particleDensity;
    /// <summary>Nothing farther than this is drawn; fog fades into the cut.</summary>
    public float drawDistance;
    /// <summary>Smooths edges with a screen pass.</summary>
    public bool antialiasing;
}

/// <summary>The renderer's presets for the three quality levels, read through <see cref="QualitySettings"/>.</summary>
public static class RenderQuality
{
    /// <summary>Low, medium, high. Editable before or during a run.</summary>
    public static readonly QualityPreset[] Presets =
    {
        new() { sunShadows = false, shadowMapSize = 0, shadowDistance = 0f, particleDensity = 0.35f, drawDistance = 140f, antialiasing = false },
        new() { sunShadows = false, shadowMapSize = 0, shadowDistance = 0f, particleDensity = 0.65f, drawDistance = 220f, antialiasing = false },
        new() { sunShadows = true, shadowMapSize = 1024, shadowDistance = 60f, particleDensity = 1f, drawDistance = 320f, antialiasing = true },
    };

    public static QualityPreset Current => Presets[Math.Clamp(QualitySettings.GetQualityLevel(), 0, Presets.Length - 1)];
}
