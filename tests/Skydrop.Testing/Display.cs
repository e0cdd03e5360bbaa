using System;
using Skydrop.Engine;
using Xunit;

namespace Skydrop.Testing;

/// <summary>Whether this run can open a window, and the one message a test skipped for lack of one gives.</summary>
public static class Display
{
    public const string SkipReason = "needs a display: run the tests under xvfb-run -n N -s \"-screen 0 1280x720x24\"";

    /// <summary>A display is named and answers.</summary>
    public static bool Available => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && HostDisplay.Available();

    /// <summary>The skip reason when there is no display, null when there is one.</summary>
    public static string? Missing => Available ? null : SkipReason;
}

/// <summary>A test that opens a window: skipped, saying why, when there is no display.</summary>
public class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (Display.Missing is string why) Skip = why;
    }
}

/// <summary>A table of cases that open a window: skipped, saying why, when there is no display.</summary>
public class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (Display.Missing is string why) Skip = why;
    }
}
