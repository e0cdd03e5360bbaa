/*
 * Turns the command-line arguments into one object of settings and fits the window size it holds
 * to the display. Parse walks the arguments once, checks each value as it is read, and tests the
 * options against each other only after the loop, so their order does not matter for those checks.
 * Bad input ends parsing with a HostOptionsException, and no half-filled object is returned.
 * CapResolution works on the finished object and overwrites its width and height, so it has to run
 * before the size is used to open a window.
 */
using System;
using System.Globalization;
using System.IO;

namespace Skydrop.Engine;

/// <summary>What the command line asked of the window and the run.</summary>
public sealed class HostOptions
{
    /// <summary>
    /// Null when neither --windowed nor --fullscreen was given, so a caller can tell no choice from
    /// an explicit one; when both are given, the later one wins.
    /// </summary>
    public bool? fullscreen;
    public int width = 1280, height = 720;
    /// <summary>
    /// Set only by --resolution, which separates an explicit 1280x720 from the defaults of the same
    /// size.
    /// </summary>
    public bool resolutionGiven;
    public string? dataDir;
    /// <summary>Run this many frames, then exit.</summary>
    public int? frames;
    /// <summary>Save the last frame as a PNG here.</summary>
    public string? screenshot;
    /// <summary>
    /// Null when no seed was asked for; 0 and negative numbers are real seeds.
    /// </summary>
    public int? seed;
    /// <summary>Write developer traces (debug lines) to the terminal and the log file too.</summary>
    public bool verbose;
    /// <summary>Write the run's input to this replay file.</summary>
    public string? record;
    /// <summary>Play this replay file back instead of the window's input.</summary>
    public string? replay;
    /// <summary>Let the campaign bot play (its input replaces the window's keys and mouse).</summary>
    public bool autoplay;
    /// <summary>Write the bot's per-level table here (implies <see cref="autoplay"/>).</summary>
    public string? autoplayReport;
    /// <summary>
    /// Parse only records these two and carries on, so a bad option elsewhere on the line still
    /// throws.
    /// </summary>
    public bool help, version;

    /// <summary>
    /// A verbatim string, so its line breaks and indentation are printed as typed. Nothing ties it
    /// to the switch in Parse: an option added there has to be listed here by hand.
    /// </summary>
    public const string Usage =
@"usage: skydrop [options]
  --windowed            run in a window (the default)
  --fullscreen          cover the screen
  --resolution WxH      window size in pixels, e.g. 1920x1080
  --data-dir DIR        keep settings, progress and logs under DIR
  --frames N            run N frames, then exit
  --screenshot PATH     save the last frame as a PNG at PATH
  --seed N              seed the game's random numbers
  --verbose             also log developer traces (debug lines)
  --record FILE         write the run's input to FILE (a replay), print the state hash at the end
  --replay FILE         play FILE back on its recorded clock, print the state hash at the end
  --autoplay            let the bot play the campaign from the menu, at real speed
  --autoplay-report FILE  let the bot play and write its per-level table (Markdown) to FILE
  --help                show this help
  --version             show the version";

    /// <summary>Parses the arguments; throws <see cref="HostOptionsException"/> with a message for the user on bad input.</summary>
    public static HostOptions Parse(string[] args)
    {
        var o = new HostOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? inline = null;
            int eq = a.IndexOf('=');
            // Splits --name=value at the first equals sign, so --data-dir=a=b gives the value a=b.
            // Requiring eq > 2 leaves an argument with no name, such as --=x, whole, and it is
            // then refused as unknown.
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 2) { inline = a[(eq + 1)..]; a = a[..eq]; }
            // Reads the option's value from after the equals sign, or else takes the next argument
            // and moves i past it, so call it once per option. A next argument starting with --
            // counts as another option, so such a value needs the equals form; a single dash
            // passes, which lets --seed -5 work. The result can be empty, as in --data-dir=, hence
            // the length checks below.
            string Value()
            {
                if (inline != null) return inline;
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) throw new HostOptionsException($"{a} needs a value");
                return args[++i];
            }
            switch (a)
            {
                case "--windowed": o.fullscreen = false; break;
                case "--fullscreen": o.fullscreen = true; break;
                case "--resolution":
                    {
                        string v = Value();
                        string[] p = v.ToLowerInvariant().Split('x');
                        // NumberStyles.None accepts digits alone, so signs, spaces and separators
                        // fail, as does a number too big for an int.
                        if (p.Length != 2 || !int.TryParse(p[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) || !int.TryParse(p[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h))
                            throw new HostOptionsException($"--resolution wants WIDTHxHEIGHT such as 1280x720, not '{v}'");
                        if (w < 320 || h < 200 || w > 16384 || h > 16384) throw new HostOptionsException($"--resolution {w}x{h} is outside 320x200 .. 16384x16384");
                        o.width = w; o.height = h; o.resolutionGiven = true;
                        break;
                    }
                case "--data-dir":
                    {
                        string v = Value();
                        if (v.Length == 0) throw new HostOptionsException("--data-dir needs a folder");
                        o.dataDir = v;
                        break;
                    }
                case "--frames":
                    {
                        string v = Value();
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1) throw new HostOptionsException($"--frames wants a whole number of 1 or more, not '{v}'");
                        o.frames = n;
                        break;
                    }
                case "--screenshot":
                    {
                        string v = Value();
                        if (v.Length == 0) throw new HostOptionsException("--screenshot needs a file path");
                        if (!v.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new HostOptionsException($"--screenshot saves PNG files; give a path ending in .png, not '{v}'");
                        o.screenshot = v;
                        break;
                    }
                case "--seed":
                    {
                        string v = Value();
                        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s)) throw new HostOptionsException($"--seed wants a whole number, not '{v}'");
                        o.seed = s;
                        break;
                    }
                case "--verbose": o.verbose = true; break;
                case "--record":
                    {
                        string v = Value();
                        if (v.Length == 0) throw new HostOptionsException("--record needs a file path");
                        o.record = v;
                        break;
                    }
                case "--replay":
                    {
                        string v = Value();
                        // An empty value is refused here too, since File.Exists returns false for
                        // it.
                        if (!File.Exists(v)) throw new HostOptionsException($"--replay: no file '{v}'");
                        o.replay = v;
                        break;
                    }
                case "--autoplay": o.autoplay = true; break;
                case "--autoplay-report":
                    {
                        string v = Value();
                        if (v.Length == 0) throw new HostOptionsException("--autoplay-report needs a file path");
                        o.autoplayReport = v;
                        o.autoplay = true;
                        break;
                    }
                case "--help" or "-h": o.help = true; break;
                case "--version": o.version = true; break;
                // Quotes args[i] rather than a, so the user sees the argument as typed, including
                // any =value that was cut off.
                default: throw new HostOptionsException($"unknown option '{args[i]}' (try --help)");
            }
            // The or-patterns all belong to a single test of a, so this reads as an inline value
            // given to any of these flags. -h needs no entry: only -- arguments are split, so -h=1
            // is already unknown.
            if (inline != null && a is "--windowed" or "--fullscreen" or "--verbose" or "--help" or "--version" or "--autoplay")
                throw new HostOptionsException($"{a} takes no value");
        }
        if (o.record != null && o.replay != null) throw new HostOptionsException("--record and --replay cannot be used together");
        // Covers --autoplay-report as well, because that option also sets autoplay.
        if (o.autoplay && (o.record != null || o.replay != null)) throw new HostOptionsException("--autoplay plays by itself and cannot be used with --record or --replay");
        return o;
    }

    /// <summary>The largest window the game opens when the display's size is not known (8K).</summary>
    public const int MaxWidth = 7680, MaxHeight = 4320;

    /// <summary>
    /// Shrinks the window to what the display can show (or 7680×4320 when its size is unknown), keeping the
    /// asked-for shape; returns the one line that says so, or null when the size fits.
    /// </summary>
    public string? CapResolution((int width, int height)? screen)
    {
        // The 8K maximum also holds on a larger display.
        int maxW = Math.Min(screen?.width ?? MaxWidth, MaxWidth), maxH = Math.Min(screen?.height ?? MaxHeight, MaxHeight);
        if (width <= maxW && height <= maxH) return null;
        int askedW = width, askedH = height;
        // The tighter side sets one scale for both: 2560x1080 on a 1920x1080 display gives
        // min(0.75, 1) = 0.75, so 1920x810. It must be worked out before width and height are
        // overwritten.
        double scale = Math.Min((double)maxW / width, (double)maxH / height);
        // The cast rounds down. The floors match the smallest size Parse accepts and win over the
        // shape: 16384x200 on 1920x1080 scales to 1920x23 and opens as 1920x200.
        width = Math.Max(320, (int)(width * scale));
        height = Math.Max(200, (int)(height * scale));
        string limit = screen.HasValue ? $"the display's {screen.Value.width}x{screen.Value.height}" : $"{MaxWidth}x{MaxHeight}";
        return $"A window of {askedW}x{askedH} is larger than {limit}; opening {width}x{height} instead";
    }

    /// <summary>The screenshot path made absolute against the current folder.</summary>
    public string? ScreenshotFullPath => screenshot == null ? null : Path.GetFullPath(screenshot);
}

/// <summary>
/// The message is worded for the user, so a caller can catch this type and print it as it stands.
/// </summary>
public sealed class HostOptionsException : Exception
{
    public HostOptionsException(string message) : base(message) { }
}
