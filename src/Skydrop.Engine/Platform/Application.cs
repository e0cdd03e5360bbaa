using System;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Skydrop.Engine;

/// <summary>Facts about the running game and the requests it makes of the machine (quit, open a link).</summary>
public static class Application
{
    public const string DefaultIdentifier = "com.skydrop.game";

    static string? versionText;
    static volatile bool quitting;

    static Application() => ReachabilityProbe.Warm();

    /// <summary>The game's identifier (its package name); set once at start if the launcher knows better.</summary>
    public static string identifier { get; set; } = DefaultIdentifier;

    /// <summary>
    /// The game's version, e.g. "0.1.0": the entry program's informational version without any build suffix
    /// ("+commit"). Settable for tests and tools that run without the game's launcher.
    /// </summary>
    public static string version
    {
        get => versionText ??= ReadVersion();
        set => versionText = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>From a cached look at the network interfaces; reading it never waits.</summary>
    public static NetworkReachability internetReachability => ReachabilityProbe.Current;

    /// <summary>Forces <see cref="internetReachability"/> (tests, bots, an offline switch); null goes back to looking.</summary>
    public static void OverrideInternetReachability(NetworkReachability? value) => ReachabilityProbe.Override(value);

    /// <summary>Where the game keeps its saved data (the store lives here).</summary>
    public static string persistentDataPath => AppPaths.DataDir;

    /// <summary>The operating system the game runs on: "Linux", "Windows", "macOS" or the system's own description.</summary>
    public static string platform { get; } =
        OperatingSystem.IsLinux() ? "Linux"
        : OperatingSystem.IsWindows() ? "Windows"
        : OperatingSystem.IsMacOS() ? "macOS"
        : RuntimeInformation.OSDescription;

    /// <summary>Frames per second the main loop aims for; -1 leaves it to the window (its refresh rate).</summary>
    public static int targetFrameRate { get; set; } = -1;

    /// <summary>True once <see cref="Quit"/> was called; the main loop ends after the frame in which it sees it.</summary>
    public static bool isQuitting => quitting;

    /// <summary>Raised once, on the first <see cref="Quit"/>.</summary>
    public static event Action? quitRequested;

    /// <summary>Asks the main loop to end. The frame in progress completes; a second call does nothing more.</summary>
    public static void Quit()
    {
        if (quitting) return;
        quitting = true;
        Log.Info("Quit requested");
        quitRequested?.Invoke();
    }

    /// <summary>Opens an http or https link in the browser; anything else is refused with a log line.</summary>
    public static void OpenURL(string url) => UrlOpener.Open(url);

    /// <summary>Back to the state of a fresh start (hosts call it between runs in one process, as tests do).</summary>
    public static void ResetForNewRun()
    {
        quitting = false;
        targetFrameRate = -1;
        ReachabilityProbe.Override(null);
    }

    static string ReadVersion()
    {
        Assembly? entry = Assembly.GetEntryAssembly();
        string? v = entry?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(v)) v = entry?.GetName().Version?.ToString(3);
        if (string.IsNullOrEmpty(v)) return "0.0.0";
        int plus = v.IndexOf('+', StringComparison.Ordinal);
        return plus > 0 ? v[..plus] : v;
    }
}
