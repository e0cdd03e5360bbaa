using System;
using System.ComponentModel;
using System.Diagnostics;

namespace Skydrop.Engine;

/// <summary>
/// Opens web links in the user's browser. Only absolute http and https addresses are opened, and the address
/// reaches <c>xdg-open</c> as one argument of its own (no shell ever sees it), so a link's text cannot become
/// a command or an option.
/// </summary>
public static class UrlOpener
{
    /// <summary>What actually opens a checked address; tests and bots replace it so nothing is launched.</summary>
    public static Action<string> Opener { get; set; } = OpenWithDesktop;

    /// <summary>Puts the desktop opener back.</summary>
    public static void UseDesktopOpener() => Opener = OpenWithDesktop;

    /// <summary>
    /// Raised on the main thread when a checked address could not be opened: the address and why, in words
    /// for the player. The game shows the address so the player can copy it into a browser themselves.
    /// </summary>
    public static event Action<string, string>? OpenFailed;

    static readonly System.Collections.Concurrent.ConcurrentQueue<(string url, string why)> lateFailures = new();

    /// <summary>Reports that <paramref name="url"/> could not be opened (an opener calls it; any thread).</summary>
    public static void ReportFailure(string url, string why)
    {
        if (Environment.CurrentManagedThreadId == mainThread) OpenFailed?.Invoke(url, why);
        else lateFailures.Enqueue((url, why));
    }

    /// <summary>Hands failures found off the main thread (the opener ended in error later) to <see cref="OpenFailed"/>.</summary>
    public static void DeliverLateFailures()
    {
        while (lateFailures.TryDequeue(out var f)) OpenFailed?.Invoke(f.url, f.why);
    }

    static int mainThread = Environment.CurrentManagedThreadId;

    /// <summary>
    /// Checks <paramref name="url"/> and, when it is an http or https address, hands its normalised form to
    /// <see cref="Opener"/>. Returns false (with a warning line) for anything else.
    /// </summary>
    public static bool Open(string? url)
    {
        if (!TryNormalise(url, out string checkedUrl, out string why))
        {
            Log.Warning($"Refused to open '{url}': {why}");
            return false;
        }
        mainThread = Environment.CurrentManagedThreadId;
        Opener(checkedUrl);
        return true;
    }

    /// <summary>The absolute, escaped form of an http or https address; false with the reason otherwise.</summary>
    public static bool TryNormalise(string? url, out string normalised, out string why)
    {
        normalised = "";
        if (string.IsNullOrWhiteSpace(url)) { why = "the address is empty"; return false; }
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out Uri? uri)) { why = "not an absolute web address"; return false; }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) { why = $"only http and https links are opened, not {uri.Scheme}"; return false; }
        if (string.IsNullOrEmpty(uri.Host)) { why = "the address has no host"; return false; }
        normalised = uri.AbsoluteUri;
        why = "";
        return true;
    }

    /// <summary>The process that opens <paramref name="url"/>: xdg-open with the address as its only argument.</summary>
    internal static ProcessStartInfo StartInfoFor(string url)
    {
        var psi = new ProcessStartInfo("xdg-open")
        {
            UseShellExecute = false,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        psi.ArgumentList.Add(url);
        return psi;
    }

    static void OpenWithDesktop(string url)
    {
        Process? p;
        try
        {
            p = Process.Start(StartInfoFor(url));
        }
        catch (Win32Exception ex)
        {
            Log.Error($"Cannot open {url}: xdg-open could not be started ({ex.Message}); is xdg-utils installed?");
            ReportFailure(url, "This system has no program to open web links (xdg-open is missing).");
            return;
        }
        if (p == null) return;
        // xdg-open answers 0 when a browser took the link; anything else means nothing opened
        _ = System.Threading.Tasks.Task.Run(() =>
        {
            using (p)
            {
                if (!p.WaitForExit(20_000)) return;
                if (p.ExitCode == 0) return;
                Log.Warning($"Cannot open {url}: xdg-open ended with code {p.ExitCode}");
                ReportFailure(url, p.ExitCode == 3 ? "No web browser is set up on this system." : $"The link could not be opened (xdg-open ended with code {p.ExitCode}).");
            }
        });
    }
}
