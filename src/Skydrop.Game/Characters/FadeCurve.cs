namespace Skydrop.Game.Characters;

/// <summary>
/// A curve over 0..1 made of keys joined by straight lines: what the fade reads its cut-off value from.
/// Before the first key it holds the first value, after the last the last.
/// </summary>
public sealed class FadeCurve
{
    readonly float[] times, values;

    public FadeCurve(params (float time, float value)[] keys)
    {
        if (keys.Length == 0) keys = new[] { (0f, 0f) };
        times = new float[keys.Length];
        values = new float[keys.Length];
        for (int i = 0; i < keys.Length; i++) { times[i] = keys[i].time; values[i] = keys[i].value; }
    }

    /// <summary>Rises straight from 0 (whole) to 1 (gone).</summary>
    public static FadeCurve Linear01 => new((0f, 0f), (1f, 1f));

    public float Evaluate(float t)
    {
        if (t <= times[0]) return values[0];
        for (int i = 1; i < times.Length; i++)
        {
            if (t > times[i]) continue;
            float span = times[i] - times[i - 1];
            return span <= 0f ? values[i] : Mathf.Lerp(values[i - 1], values[i], (t - times[i - 1]) / span);
        }
        return values[^1];
    }
}
