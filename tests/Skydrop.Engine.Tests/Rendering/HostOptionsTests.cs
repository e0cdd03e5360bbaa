/*
 * Pins down how command line arguments become host options: the accepted flags, the defaults, the
 * message for each refusal, and the shrinking of a window too large for the display. Parse either
 * returns a filled object or throws HostOptionsException; CapResolution then changes that object's
 * size in place and returns a line to report, or null if nothing changed.
 */
using Xunit;

namespace Skydrop.Engine.Tests.Rendering;

public sealed class HostOptionsTests
{
    [Fact]
    public void Every_flag_is_read()
    {
        // A value may follow its flag as the next argument or be joined to it with an equals sign,
        // as the negative seed is here.
        HostOptions o = HostOptions.Parse(new[] { "--fullscreen", "--resolution", "1920x1080", "--data-dir", "/tmp/x", "--frames", "30", "--screenshot", "shot.png", "--seed=-7" });
        Assert.True(o.fullscreen);
        Assert.Equal((1920, 1080), (o.width, o.height));
        Assert.Equal("/tmp/x", o.dataDir);
        Assert.Equal(30, o.frames);
        Assert.Equal("shot.png", o.screenshot);
        Assert.Equal(-7, o.seed);
        Assert.False(HostOptions.Parse(new[] { "--windowed" }).fullscreen);
        Assert.True(HostOptions.Parse(new[] { "--help" }).help);
        Assert.True(HostOptions.Parse(new[] { "--version" }).version);
        Assert.True(HostOptions.Parse(new[] { "--verbose" }).verbose);
        Assert.False(HostOptions.Parse(System.Array.Empty<string>()).verbose);
        Assert.True(HostOptions.Parse(new[] { "--autoplay" }).autoplay);
        HostOptions report = HostOptions.Parse(new[] { "--autoplay-report", "/tmp/report.md" });
        // Asking for a report is enough to turn autoplay on.
        Assert.True(report.autoplay);
        Assert.Equal("/tmp/report.md", report.autoplayReport);
        HostOptions d = HostOptions.Parse(System.Array.Empty<string>());
        Assert.Equal((1280, 720), (d.width, d.height));
        // Fullscreen has three states: true, false after --windowed, and null when neither flag
        // was given.
        Assert.Null(d.fullscreen);
    }

    /// <summary>
    /// Each row is a fragment of the expected message followed by the arguments. A flag is not
    /// swallowed as the value of the one before it, as --data-dir followed by --frames shows. The
    /// replay path in the conflict row exists on Linux, so the missing file error does not hide the
    /// conflict.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fly'", "--fly")]
    [InlineData("--resolution wants", "--resolution", "big")]
    [InlineData("--resolution 10x10 is outside", "--resolution", "10x10")]
    [InlineData("--frames wants", "--frames", "0")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--seed wants", "--seed", "x")]
    [InlineData("ending in .png", "--screenshot", "shot.jpg")]
    [InlineData("--windowed takes no value", "--windowed=yes")]
    [InlineData("--data-dir needs a value", "--data-dir", "--frames")]
    [InlineData("--replay: no file", "--replay", "/nonexistent/skydrop.rec")]
    [InlineData("--record needs a value", "--record")]
    [InlineData("cannot be used together", "--record", "a.rec", "--replay", "/proc/self/status")]
    [InlineData("--autoplay-report needs a value", "--autoplay-report")]
    [InlineData("cannot be used with --record or --replay", "--autoplay", "--record", "a.rec")]
    [InlineData("--autoplay takes no value", "--autoplay=yes")]
    public void Bad_input_says_what_is_wrong(string message, params string[] args)
    {
        var ex = Assert.Throws<HostOptionsException>(() => HostOptions.Parse(args));
        Assert.Contains(message, ex.Message);
    }

    /// <summary>
    /// Both sides shrink by the same factor, the smaller of the two ratios: 16384x16384 on 1280x720
    /// is limited by the height and becomes 720x720, and 3840x2160 is divided by 3.
    /// </summary>
    [Theory]
    [InlineData(16384, 16384, 1280, 720, 720, 720, true)]
    [InlineData(3840, 2160, 1280, 720, 1280, 720, true)]
    [InlineData(1280, 720, 1280, 720, 1280, 720, false)]
    [InlineData(16384, 8192, 0, 0, 7680, 3840, true)] // the display's size unknown: 8K at most
    public void A_window_larger_than_the_display_is_shrunk_with_one_line(int w, int h, int screenW, int screenH, int expectW, int expectH, bool said)
    {
        HostOptions o = HostOptions.Parse(new[] { "--resolution", $"{w}x{h}" });
        // A zero screen width in the table stands for an unknown display and is passed as null.
        string? line = o.CapResolution(screenW > 0 ? (screenW, screenH) : null);
        Assert.Equal((expectW, expectH), (o.width, o.height));
        Assert.Equal(said, line != null);
        if (said) Assert.Contains($"opening {expectW}x{expectH} instead", line);
    }
}
