using System;

namespace Skydrop.Engine;

/// <summary>
/// The game's random numbers: integer ranges exclude the upper bound, float ranges include both ends.
/// Seedable, so a seeded run repeats exactly.
/// </summary>
public static class Random
{
    static System.Random rng = new();

    public static void InitState(int seed)
    {
        rng = new System.Random(seed);
        Draws = 0;
    }

    /// <summary>How many numbers have been drawn since the last seeding: traces compare it to find where two runs part.</summary>
    public static long Draws { get; private set; }

    /// <summary>An integer in [min, max); max when min >= max, as the game expects of an empty range.</summary>
    public static int Range(int min, int max)
    {
        Draws++;
        return min >= max ? min : rng.Next(min, max);
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max)
    {
        Draws++;
        if (min > max) (min, max) = (max, min);
        // Draw over 2^24 + 1 steps so both ends can come up.
        const int Steps = 1 << 24;
        float t = rng.Next(Steps + 1) / (float)Steps;
        return min + (max - min) * t;
    }

    /// <summary>A float in [0, 1].</summary>
    public static float value => Range(0f, 1f);

    public static Vector2 insideUnitCircle
    {
        get
        {
            double a = rng.NextDouble() * Math.PI * 2.0;
            double r = Math.Sqrt(rng.NextDouble());
            return new Vector2((float)(Math.Cos(a) * r), (float)(Math.Sin(a) * r));
        }
    }

    public static Vector3 onUnitSphere
    {
        get
        {
            double zc = rng.NextDouble() * 2.0 - 1.0;
            double a = rng.NextDouble() * Math.PI * 2.0;
            double r = Math.Sqrt(1.0 - zc * zc);
            return new Vector3((float)(r * Math.Cos(a)), (float)(r * Math.Sin(a)), (float)zc);
        }
    }

    public static Vector3 insideUnitSphere => onUnitSphere * MathF.Cbrt((float)rng.NextDouble());

    public static Quaternion rotation => Quaternion.Euler(Range(0f, 360f), Range(0f, 360f), Range(0f, 360f));
}
