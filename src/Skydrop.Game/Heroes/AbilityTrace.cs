namespace Skydrop.Game.Heroes;

/// <summary>
/// The abilities' developer traces: lines written every frame or physics step while an ability runs ("Start
/// Grapple", "idle laser position" …). They go to the log only when <see cref="verbose"/> is on, so a normal
/// run's log holds the events, not a line per frame.
/// </summary>
public static class AbilityTrace
{
    public static bool verbose;

    public static void Line(string text)
    {
        if (verbose) Debug.Log(text);
    }
}
