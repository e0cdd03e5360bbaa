/*
 * Checks the engine's static services for links, quality, sound, quitting and platform facts.
 * Because they are static, their state outlives a test: the constructor swaps the link opener for
 * a list, and Dispose puts the shared settings back. Tests that listen to a static event remove
 * their listener in a finally block, so a failed assertion can't leave it attached. The usual
 * pattern is to set a known start value, attach a listener, act, and compare both the final value
 * and the list of notifications.
 */
using System;
using System.Collections.Generic;
using Xunit;

namespace Skydrop.Engine.Tests.Platform;

public sealed class ApplicationTests : IDisposable
{
    readonly HeadlessHost host = new(rethrowExceptions: true);
    readonly List<string> opened = new();

    /// <summary>
    /// Links that pass the checks land in this list, so no test starts a browser.
    /// </summary>
    public ApplicationTests() => UrlOpener.Opener = opened.Add;

    /// <summary>
    /// Resets the static state this class touches, so that test order doesn't matter; the host goes
    /// last.
    /// </summary>
    public void Dispose()
    {
        UrlOpener.UseDesktopOpener();
        Application.ResetForNewRun();
        QualitySettings.SetQualityLevel(2);
        AudioListener.volume = 1f;
        host.Dispose();
    }

    /// <summary>
    /// The cases cover blank text, a missing scheme, schemes other than http and https, a leading
    /// option-like dash, and an http link with no host. Each must open nothing and log exactly one
    /// refusal.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("example.com")]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.com/file")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("data:text/html,<b>hi</b>")]
    [InlineData("-e http://example.com")]
    [InlineData("http:///no-host")]
    public void Links_that_are_not_http_or_https_are_refused_with_a_log_line(string? url)
    {
        Application.OpenURL(url!);
        Assert.Empty(opened);
        Assert.Single(host.LogLines, l => l.StartsWith("Refused to open", StringComparison.Ordinal));
    }

    /// <summary>
    /// The link is trimmed and normalised before it is passed on: the host goes to lower case and a
    /// space becomes %20. A null expectation means the result is whatever Uri makes of the text.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/details?id=com.skydrop.game", "https://example.com/details?id=com.skydrop.game")]
    [InlineData("http://example.com/a b", "http://example.com/a%20b")]
    [InlineData("  https://EXAMPLE.com/x  ", "https://example.com/x")]
    [InlineData("https://example.com/;$(touch /tmp/owned)`id`|cat &x", null)]
    public void A_web_link_is_passed_as_one_argument_and_never_through_a_shell(string url, string? expected)
    {
        Application.OpenURL(url);
        string passed = Assert.Single(opened);
        Assert.Equal(expected ?? new Uri(url.Trim()).AbsoluteUri, passed);

        var psi = UrlOpener.StartInfoFor(passed);
        Assert.Equal("xdg-open", psi.FileName);
        Assert.False(psi.UseShellExecute);
        // The link travels as a single ArgumentList entry, with Arguments left empty, so spaces or
        // quotes in it can't split it into several arguments.
        Assert.Equal("", psi.Arguments);
        Assert.Equal(new[] { passed }, psi.ArgumentList);
    }

    /// <summary>
    /// Values are clamped to 0..2 before they are compared with the current level. Starting from 1,
    /// asking for 9 twice raises one event with 2, and asking for 1 raises none.
    /// </summary>
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(9, 2)]
    [InlineData(int.MinValue, 0)]
    public void Quality_levels_are_held_within_the_three_presets(int asked, int expected)
    {
        QualitySettings.SetQualityLevel(1);
        var seen = new List<int>();
        Action<int> listener = seen.Add;
        QualitySettings.changed += listener;
        try
        {
            QualitySettings.SetQualityLevel(asked);
            QualitySettings.SetQualityLevel(asked); // the same again changes nothing
        }
        finally { QualitySettings.changed -= listener; }
        Assert.Equal(expected, QualitySettings.GetQualityLevel());
        Assert.Equal(expected == 1 ? Array.Empty<int>() : new[] { expected }, seen);
        Assert.Equal(new[] { "Low", "Medium", "High" }, QualitySettings.names);
    }

    /// <summary>
    /// Starts from 0.5, which no case expects, so each must raise exactly one event carrying the
    /// clamped value. NaN needs care because it compares false with both bounds; it must become 0.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1f, 1f)]
    [InlineData(2.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Master_volume_is_held_within_zero_and_one(float asked, float expected)
    {
        AudioListener.volume = 0.5f;
        var seen = new List<float>();
        Action<float> listener = seen.Add;
        AudioListener.changed += listener;
        try { AudioListener.volume = asked; }
        finally { AudioListener.changed -= listener; }
        Assert.Equal(expected, AudioListener.volume);
        Assert.Equal(new[] { expected }, seen);
    }

    /// <summary>
    /// The event carries the volume actually heard, not the one asked for: pausing reports 0,
    /// setting 0.8 while paused reports 0 again, and resuming reports 0.8.
    /// </summary>
    [Fact]
    public void Pausing_the_sound_silences_it_and_keeps_the_volume_for_afterwards()
    {
        AudioListener.volume = 0.6f;
        var seen = new List<float>();
        Action<float> listener = seen.Add;
        AudioListener.changed += listener;
        try
        {
            AudioListener.pause = true;
            Assert.Equal(0f, AudioListener.effectiveVolume);
            AudioListener.volume = 0.8f;
            AudioListener.pause = false;
        }
        finally { AudioListener.changed -= listener; AudioListener.pause = false; }
        Assert.Equal(new[] { 0f, 0f, 0.8f }, seen);
        Assert.Equal(0.8f, AudioListener.effectiveVolume);
    }

    /// <summary>
    /// A failure reported on the main thread reaches listeners at once. One from another thread
    /// waits until DeliverLateFailures is called.
    /// </summary>
    [Fact]
    public void A_link_that_failed_to_open_is_reported_on_the_main_thread_even_when_found_on_another()
    {
        var failures = new List<(string, string)>();
        Action<string, string> listener = (u, w) => failures.Add((u, w));
        UrlOpener.OpenFailed += listener;
        try
        {
            UrlOpener.Opener = url => UrlOpener.ReportFailure(url, "no opener");
            Application.OpenURL("https://example.com/a");
            Assert.Equal(new[] { ("https://example.com/a", "no opener") }, failures);

            UrlOpener.Opener = url =>
            {
                var worker = new System.Threading.Thread(() => UrlOpener.ReportFailure(url, "ended in error"));
                worker.Start();
                // Joining makes the order certain: the report has been made before the count is
                // checked, so a count still at 1 means it was held back.
                worker.Join();
            };
            Application.OpenURL("https://example.com/b");
            Assert.Single(failures);
            UrlOpener.DeliverLateFailures();
            Assert.Equal(("https://example.com/b", "ended in error"), failures[^1]);
        }
        finally { UrlOpener.OpenFailed -= listener; }
    }

    /// <summary>
    /// The second Quit must not raise the event again, and ResetForNewRun must clear the flag for
    /// the next run.
    /// </summary>
    [Fact]
    public void Quit_sets_the_flag_the_main_loop_reads_and_says_so_once()
    {
        int raised = 0;
        Action onQuit = () => raised++;
        Application.quitRequested += onQuit;
        try
        {
            Assert.False(Application.isQuitting);
            Application.Quit();
            Application.Quit();
        }
        finally { Application.quitRequested -= onQuit; }
        Assert.True(Application.isQuitting);
        Assert.Equal(1, raised);
        Application.ResetForNewRun();
        Assert.False(Application.isQuitting);
    }

    [Fact]
    public void Application_facts_have_their_documented_forms()
    {
        Assert.Equal("com.skydrop.game", Application.identifier);
        Assert.DoesNotContain('+', Application.version);
        Assert.Matches(@"^\d+(\.\d+)*", Application.version);
        Assert.Equal(AppPaths.DataDir, Application.persistentDataPath);
        Assert.Equal("Linux", Application.platform);

        // The real network state depends on the machine, so only a defined value is required here;
        // the override then gives a fixed answer.
        Assert.True(Enum.IsDefined(Application.internetReachability));
        Application.OverrideInternetReachability(NetworkReachability.NotReachable);
        Assert.Equal(NetworkReachability.NotReachable, Application.internetReachability);
        // The override is static too, so it is lifted before the test ends.
        Application.OverrideInternetReachability(null);
    }

    /// <summary>
    /// Loopback, link-local and unspecified addresses exist without any network, so they don't
    /// count. Private ranges such as 10.x and 192.168.x do.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", false)]
    [InlineData("::1", false)]
    [InlineData("169.254.10.2", false)]
    [InlineData("fe80::1", false)]
    [InlineData("0.0.0.0", false)]
    [InlineData("192.168.1.20", true)]
    [InlineData("10.0.0.5", true)]
    [InlineData("2001:db8::5", true)]
    public void Only_addresses_that_were_handed_out_count_as_a_network(string address, bool routable)
        => Assert.Equal(routable, ReachabilityProbe.IsRoutable(System.Net.IPAddress.Parse(address)));
}
