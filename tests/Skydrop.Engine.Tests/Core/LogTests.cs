/*
 * Tests the static log through three outlets: the standard error text, the listeners and the log
 * file. The constructor points the log at a string writer, a listener and a hand-moved clock, and
 * Dispose puts the earlier settings back, since the log is shared by the whole process. Tests
 * write lines, move the clock to steer the folding of repeats, and compare the written lines with
 * the expected ones.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Linq;
using Xunit;

namespace Skydrop.Engine.Tests.Core;

/// <summary>
/// The log a player gets: developer traces only with --verbose, repeats folded into one line with a count,
/// the file appended to (never truncated), a file that cannot be written said once on standard error; and
/// tests still hear every line of every level exactly as given.
/// </summary>
public sealed class LogTests : IDisposable
{
    readonly StringWriter err = new();
    readonly List<(LogLevel level, string line)> heard = new();
    readonly Action<LogLevel, string> listener;
    readonly string folder = Path.Combine(Path.GetTempPath(), "skydrop-log-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so this and the next field capture the
    /// settings as they were before the test changes them.
    /// </summary>
    readonly bool echo = Log.WriteToStandardError;
    readonly LogLevel minimum = Log.MinimumLevel;
    /// <summary>
    /// Counted in Stopwatch ticks and moved only by the tests, so folding does not depend on how
    /// fast they run.
    /// </summary>
    long clock = 1_000_000;

    public LogTests()
    {
        // Repeat counts still pending from earlier logging are written out before the writer is
        // swapped, so they don't end up in this test's text.
        Log.Flush();
        Log.ClockForTests = () => clock;
        Log.WriteToStandardError = true;
        Log.ErrorWriter = err;
        Log.MinimumLevel = LogLevel.Info;
        listener = (l, s) => heard.Add((l, s));
        Log.AddListener(listener);
    }

    public void Dispose()
    {
        // The file has to be closed before its folder is deleted below.
        Log.CloseFile();
        Log.RemoveListener(listener);
        Log.ClockForTests = null;
        Log.ErrorWriter = null;
        Log.WriteToStandardError = echo;
        Log.MinimumLevel = minimum;
        // Most tests don't create the folder; the DirectoryNotFoundException that follows is an
        // IOException and is swallowed here.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    string[] Written() => err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();
    void Advance(double seconds) => clock += (long)(seconds * Stopwatch.Frequency);

    [Fact]
    public void Debug_lines_are_written_only_when_verbose_and_always_heard()
    {
        Debug.LogDebug("Free camera");
        Debug.LogDebug(new Vector3(1f, 2f, 3f));
        Debug.Log("power 1");
        Debug.LogWarning("careful");
        Debug.LogError("broken");
        // Info lines carry no prefix. The listener gets the level separately and the line without
        // a prefix.
        Assert.Equal(new[] { "power 1", "warning: careful", "error: broken" }, Written());
        Assert.Equal(new[] { LogLevel.Debug, LogLevel.Debug, LogLevel.Info, LogLevel.Warning, LogLevel.Error }, heard.Select(h => h.level));
        Assert.Equal("Free camera", heard[0].line);
        Assert.Equal(new Vector3(1f, 2f, 3f).ToString(), heard[1].line);

        Log.Verbose = true;
        Debug.LogDebug("Hello");
        Assert.Equal("debug: Hello", Written().Last());
    }

    [Fact]
    public void A_repeated_line_is_written_once_then_once_a_second_with_its_count()
    {
        // a trace every frame at 60 frames a second for three seconds and a bit
        long start = clock;
        // Frame 0 is written at once. Frames 1 to 59 fold into the first count, 60 to 119 and 120
        // to 179 into the next two, and 180 to 199 leave 20: 1 + 59 + 60 + 60 + 20 = 200.
        for (int frame = 0; frame < 200; frame++)
        {
            clock = start + frame * Stopwatch.Frequency / 60;
            Log.Info("I'm activating HUD");
            // A different line in between must not break the fold: the first count still reaches
            // 59.
            if (frame == 10) Log.Warning("something else");
        }
        Advance(1.0 / 60);
        // Only a third of a second after the last count was written, so this line goes out first
        // and the remaining 20 wait for Flush.
        Log.Info("done");
        Log.Flush();
        Assert.Equal(new[]
        {
            "I'm activating HUD",
            "warning: something else",
            "I'm activating HUD (repeated 59 more times)",
            "I'm activating HUD (repeated 60 more times)",
            "I'm activating HUD (repeated 60 more times)",
            "done",
            "I'm activating HUD (repeated 20 more times)",
        }, Written());
        // every one of them reached the listener as given
        Assert.Equal(200, heard.Count(h => h.line == "I'm activating HUD"));
    }

    [Fact]
    public void Lines_a_second_apart_are_not_folded_and_levels_fold_apart()
    {
        Log.Info("Coins Added");
        Advance(1.5);
        Log.Info("Coins Added");
        Log.Warning("Coins Added");
        // The info line at 1.7 s comes 0.2 s after its last writing and is folded. By 2.7 s more
        // than a second has passed, so "next" first brings out the pending count.
        Advance(0.2);
        Log.Info("Coins Added");
        Advance(1.0);
        Log.Info("next");
        Assert.Equal(new[] { "Coins Added", "Coins Added", "warning: Coins Added", "Coins Added (repeated 1 more time)", "next" }, Written());
    }

    [Fact]
    public void The_file_is_appended_to_and_never_truncated()
    {
        Log.OpenFile(folder);
        Log.Info("first run");
        Log.CloseFile();
        Log.OpenFile(folder);
        Log.Info("second run");
        Log.CloseFile();
        Assert.Equal(new[] { "first run", "second run" }, File.ReadAllLines(Path.Combine(folder, Log.FileName)));
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_is_said_once_and_the_game_goes_on()
    {
        // Where this device is missing the test passes without checking anything.
        if (!File.Exists("/dev/full")) return;
        Directory.CreateDirectory(folder);
        // every write to /dev/full fails as a full disk does
        File.CreateSymbolicLink(Path.Combine(folder, Log.FileName), "/dev/full");
        Log.OpenFile(folder);
        Log.Info("one");
        Log.Info("two");
        Log.Info("three");
        string[] lines = Written();
        Assert.Single(lines, l => l.Contains("cannot write the log file", StringComparison.Ordinal) && l.Contains("space", StringComparison.OrdinalIgnoreCase));
        Assert.Equal(new[] { "one", "two", "three" }, lines.Where(l => !l.StartsWith("skydrop:", StringComparison.Ordinal)));
        // After the failed write the log has let go of the file, so it reports no path.
        Assert.Null(Log.FilePath);
    }
}
