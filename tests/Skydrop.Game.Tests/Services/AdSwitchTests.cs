/*
 * Checks how the game decides on ads from a small JSON document that maps game identifiers to
 * versions. A test builds an answer with Body or Text, hands it to a SwitchServer on loopback,
 * gives the server's address to a ServicesFixture and loads the menu, which makes the game ask.
 * The outcome is then read from the host's log, the switch's ShowAds, the banner and the server's
 * request count. The server has to exist before the fixture because its port is only known once it
 * listens, and the using order closes the fixture first.
 */
using System.IO;
using System.Linq;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Threading;
using System.Threading.Tasks;
using Skydrop.Game.Services;
using Xunit;

namespace Skydrop.Game.Tests.Services;

/// <summary>
/// The remote ad switch against a real HTTP server on 127.0.0.1 started by the test: every answer that is not a
/// clean "another version" leaves ads off and nothing set up, and none of them breaks the game.
/// </summary>
public sealed class AdSwitchTests
{
    /// <summary>
    /// The key the switch looks up in the answer; a document that has only other keys counts as
    /// having no entry for this game.
    /// </summary>
    const string Id = Application.DefaultIdentifier;

    /// <summary>A one-address HTTP server that answers every request the same way.</summary>
    sealed class SwitchServer : IDisposable
    {
        readonly HttpListener listener = new();
        readonly CancellationTokenSource stop = new();
        /// <summary>
        /// Assigned again on each start attempt, so after the constructor it holds the port that
        /// was really bound.
        /// </summary>
        public readonly string url;
        /// <summary>
        /// Raised on pool threads and read by the tests to prove that one launch sends one request.
        /// </summary>
        public int requests;

        public SwitchServer(Func<HttpListenerContext, Task> answer)
        {
            // FreePort lets go of its port before the listener takes it, so another process can
            // slip in between. Failures at attempts 0 to 4 pick a new port; the sixth failure, at
            // attempt 5, does not match the filter and fails the test.
            for (int attempt = 0; ; attempt++)
            {
                int port = FreePort();
                url = $"http://127.0.0.1:{port}/ad-switch.json";
                // Drops the prefix of a failed attempt, which Start would otherwise try to bind
                // again along with the new one.
                listener.Prefixes.Clear();
                listener.Prefixes.Add($"http://127.0.0.1:{port}/");
                try { listener.Start(); break; }
                catch (HttpListenerException) when (attempt < 5) { }
            }
            // Runs beside the test thread, which is busy loading the menu while the request has to
            // be answered.
            _ = Task.Run(async () =>
            {
                while (!stop.IsCancellationRequested)
                {
                    HttpListenerContext c;
                    // Stopping the listener makes this pending wait throw, and that is how the
                    // loop ends on Dispose.
                    try { c = await listener.GetContextAsync(); }
                    catch (Exception) { return; }
                    // Counted before the answer runs, so a request that is left hanging or aborted
                    // counts too.
                    Interlocked.Increment(ref requests);
                    // Each answer gets its own task, so one that does not finish cannot keep the
                    // loop from accepting and counting further requests.
                    _ = Task.Run(async () =>
                    {
                        // Close is what sends answers that only set a status and headers, such as
                        // the redirects. If the client hangs up while a body is being written, the
                        // write throws and the connection is dropped without disturbing the test.
                        try { await answer(c); c.Response.Close(); }
                        catch (Exception) { try { c.Response.Abort(); } catch (Exception) { } }
                    });
                }
            });
        }

        static int FreePort()
        {
            // Port 0 lets the system choose a free port, which is read back once the listener has
            // started.
            var l = new TcpListener(IPAddress.Loopback, 0);
            l.Start();
            int port = ((IPEndPoint)l.LocalEndpoint).Port;
            l.Stop();
            return port;
        }

        public void Dispose()
        {
            stop.Cancel();
            try { listener.Stop(); listener.Close(); } catch (Exception) { }
        }
    }

    /// <summary>
    /// Returns a delegate rather than an answer, so each request writes the bytes afresh. Status
    /// and length are set before the write because the headers leave with the first bytes. With
    /// chunked set no length is announced, and the client learns the size only by reading.
    /// </summary>
    static Func<HttpListenerContext, Task> Body(byte[] bytes, int status = 200, bool chunked = false) => async c =>
    {
        c.Response.StatusCode = status;
        c.Response.ContentType = "application/json";
        if (chunked) c.Response.SendChunked = true;
        else c.Response.ContentLength64 = bytes.Length;
        await c.Response.OutputStream.WriteAsync(bytes);
    };

    static Func<HttpListenerContext, Task> Text(string s, int status = 200) => Body(Encoding.UTF8.GetBytes(s), status);

    /// <summary>
    /// Well-formed JSON that names another version, so nothing but its size can get it refused: the
    /// padding alone is 200,000 bytes against a limit of 65,536.
    /// </summary>
    static byte[] Huge()
    {
        var b = new StringBuilder("{\"" + Id + "\":\"9.9.9\",\"pad\":\"");
        b.Append('x', 200_000);
        b.Append("\"}");
        return Encoding.UTF8.GetBytes(b.ToString());
    }

    /// <summary>
    /// Many rows carry 9.9.9 for this game, which would turn ads on if the answer were accepted, so
    /// a row passes only when the defect itself is noticed. The last three are readable documents
    /// that simply name no other version.
    /// </summary>
    public static IEnumerable<object[]> HostileAnswers()
    {
        // name, answer, a line the game must have logged
        yield return new object[] { "server error", Text("{\"" + Id + "\":\"9.9.9\"}", 500), "---------------- ERROR ----------------" };
        yield return new object[] { "not found", Text("", 404), "---------------- ERROR ----------------" };
        // The cast gives the lambda a delegate type, which an element of an object array cannot
        // supply.
        yield return new object[] { "redirect to another scheme", (Func<HttpListenerContext, Task>)(c =>
        {
            c.Response.StatusCode = 302;
            c.Response.RedirectLocation = "file:///etc/passwd";
            return Task.CompletedTask;
        }), "---------------- ERROR ----------------" };
        yield return new object[] { "redirect to ftp", (Func<HttpListenerContext, Task>)(c =>
        {
            c.Response.StatusCode = 301;
            c.Response.RedirectLocation = "ftp://127.0.0.1/ad-switch.json";
            return Task.CompletedTask;
        }), "---------------- ERROR ----------------" };
        yield return new object[] { "json null", Text("null"), "---------------- NO DATA ----------------" };
        yield return new object[] { "empty body", Text(""), "---------------- NO DATA ----------------" };
        yield return new object[] { "cut-off object", Text("{"), "The ad switch's answer is not JSON" };
        yield return new object[] { "huge body", Body(Huge()), "larger than the 65536 bytes allowed" };
        // Same bytes as the row above but with no announced length, so the limit has to hold while
        // the body is being read.
        yield return new object[] { "huge body without a length", Body(Huge(), chunked: true), "larger than the 65536 bytes allowed" };
        yield return new object[] { "number for the version", Text("{\"" + Id + "\": 2.5}"), "not a version text" };
        yield return new object[] { "array for the version", Text("{\"" + Id + "\": [\"9.9.9\"]}"), "not a version text" };
        yield return new object[] { "object for the version", Text("{\"" + Id + "\": {\"v\":\"9.9.9\"}}"), "not a version text" };
        yield return new object[] { "a list, not an object", Text("[\"9.9.9\"]"), "not an object" };
        yield return new object[] { "a bare number", Text("42"), "not an object" };
        // 0xC3 opens a two-byte sequence that 0x28 cannot continue, and 0xFF does not occur in
        // UTF-8 at all.
        yield return new object[] { "invalid UTF-8", Body(new byte[] { (byte)'{', (byte)'"', 0xC3, 0x28, 0xFF, (byte)'"', (byte)':', (byte)'"', (byte)'9', (byte)'"', (byte)'}' }), "not UTF-8 text" };
        // Here the key is intact and only the value holds a bad byte, so finding the entry is not
        // enough to accept it.
        yield return new object[] { "invalid UTF-8 in the version", Body(Encoding.UTF8.GetBytes("{\"" + Id + "\":\"9.9").Concat(new byte[] { 0xFF, (byte)'"', (byte)'}' }).ToArray()), "not UTF-8 text" };
        // Taking the last of the two values would turn ads on; the answer is refused as a whole
        // instead of one being picked.
        yield return new object[] { "repeated member", Text("{\"" + Id + "\":\"1.4.2\",\"" + Id + "\":\"9.9.9\"}"), "cannot be read" };
        // The brackets balance, so it is the depth of 5000 that is refused and not the syntax.
        yield return new object[] { "too deep", Text(new string('[', 5000) + new string(']', 5000)), "The ad switch's answer is not JSON" };
        yield return new object[] { "entry missing", Text("{\"com.other.game\":\"9.9.9\"}"), "Bundle Code is " };
        yield return new object[] { "same version", Text("{\"" + Id + "\":\"" + ServicesFixture.RunningVersion + "\",\"com.other.game\":\"0.1\"}"), "Bundle Code is " + ServicesFixture.RunningVersion };
        yield return new object[] { "null for the version", Text("{\"x\":1,\"" + Id + "\":null}"), "Bundle Code is " };
    }

    [Theory]
    [MemberData(nameof(HostileAnswers))]
    public void An_answer_that_is_not_a_clean_other_version_leaves_ads_off_and_sets_nothing_up(string name, Func<HttpListenerContext, Task> answer, string logged)
    {
        using var server = new SwitchServer(answer);
        using var f = new ServicesFixture(server.url);
        f.host.ExpectError(logged); // the error line is part of what this test checks
        f.LoadMenu();
        Assert.True(f.host.LoggedContaining(logged), name + ": the log says why (" + logged + ")");
        Assert.False(ServicesFixture.Switch.ShowAds, name);
        // "True" is the last line logged when ads are set up, as the test for another version
        // shows.
        Assert.False(f.host.Logged("True"), name + ": nothing was set up");
        // Gives a banner the same three seconds to appear that the ads-on test allows it.
        f.host.RunSeconds(3f);
        Assert.False(f.Network.IsBannerShowing, name);
        Assert.False(ServicesFixture.Ads.IsRewardedAdReady, name);
        Assert.Null(GameObject.Find(HouseAdScreens.BannerName));
        // One request means that a bad answer is not asked for again.
        Assert.Equal(1, server.requests);
    }

    [Fact]
    public void A_server_that_never_answers_is_given_up_after_ten_seconds_and_ads_stay_off()
    {
        // The delay has no end and no token, so the connection stays open without a single byte of
        // answer.
        using var server = new SwitchServer(async c => await Task.Delay(Timeout.Infinite));
        using var f = new ServicesFixture(server.url);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        f.LoadMenu();
        // Measured in real time around the menu load, which waits for the switch. The upper bound
        // stays below the 20 seconds that two attempts of ten would take.
        Assert.InRange(clock.Elapsed.TotalSeconds, 9.5, 19);
        Assert.True(f.host.Logged("---------------- ERROR ----------------"));
        Assert.True(f.host.LoggedContaining("Request timeout"));
        Assert.False(ServicesFixture.Switch.ShowAds);
    }

    [Fact]
    public void Another_version_turns_ads_on_with_the_logged_steps_and_shows_the_banner_once_per_launch()
    {
        // The other game comes first, so the entry must be found by key and not by position; both
        // entries count, hence jsonData.Count:2 below.
        string answer = "{\"com.other.game\":\"3.0\",\"" + Id + "\":\"1.4.1\"}";
        using var server = new SwitchServer(Text(answer));
        using var f = new ServicesFixture(server.url);
        f.LoadMenu();
        Assert.True(ServicesFixture.Switch.ShowAds);
        string[] expected =
        {
            "JSON ParsingFalse",
            answer,
            "---------------- JSON DATA ----------------",
            "jsonData.Count:2",
            "Bundle Code is 1.4.1",
            "True",
        };
        var lines = new List<string>(f.host.LogLines);
        int at = lines.IndexOf(expected[0]);
        Assert.True(at >= 0);
        for (int i = 1; i < expected.Length; i++)
        {
            // Searching from just after the last hit allows other lines in between but not a wrong
            // order; a missing line gives -1, which fails the check.
            int next = lines.IndexOf(expected[i], at + 1);
            Assert.True(next > at, "logged in order: " + expected[i]);
            at = next;
        }
        Assert.True(f.host.RunUntil(() => GameObject.Find(HouseAdScreens.BannerName) != null, 3f), "the banner shows");
        Assert.True(ServicesFixture.Ads.isBannerShowing);

        // the switch lives through scene changes and does not ask again
        f.host.LoadScene(MenuScene.Name);
        f.host.RunSeconds(2f);
        Assert.Equal(1, server.requests);
        Assert.True(ServicesFixture.Switch.ShowAds);
        Assert.NotNull(GameObject.Find(HouseAdScreens.BannerName));
    }

    [Fact]
    public void A_local_switch_file_is_read_like_an_answer_and_a_missing_one_is_an_error()
    {
        // Closed before the second fixture starts, because the switch is reached through a static
        // member and both halves read it.
        using (var on = new ServicesFixture(ServicesFixture.AdsOn))
        {
            on.LoadMenu();
            Assert.True(ServicesFixture.Switch.ShowAds);
        }
        // The random name makes sure that no such file exists.
        using var missing = new ServicesFixture(new Uri(Path.Combine(Path.GetTempPath(), "no-such-switch-" + Guid.NewGuid().ToString("N"))).AbsoluteUri);
        missing.LoadMenu();
        Assert.True(missing.host.Logged("---------------- ERROR ----------------"));
        Assert.False(ServicesFixture.Switch.ShowAds);
    }
}
