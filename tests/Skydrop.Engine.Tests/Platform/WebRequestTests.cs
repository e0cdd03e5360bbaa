/*
 * Sends WebRequests to a small HTTP server inside the test process and checks how each answer or
 * failure is reported. Serve accepts connections in the background and Answer picks the reply from
 * the path, including errors, delays and bodies of a chosen size. The request's work runs in real
 * time while its completion is watched from game frames, so RunFramesUntilDone steps the host and
 * sleeps in turn. Settings such as timeout, maxBytes and the static Transport are made before
 * SendWebRequest. Dispose stops the server and restores the normal transport.
 */
using System;
using System.Collections;
using System.Diagnostics;
using System.Net;
using System.Net.Http;
using System.Net.Sockets;
using System.Text;
using System.Threading;
using System.Threading.Tasks;
using Xunit;

namespace Skydrop.Engine.Tests.Platform;

public sealed class WebRequestTests : IDisposable
{
    readonly HeadlessHost host = new(rethrowExceptions: true);
    readonly HttpListener listener = new();
    readonly string baseUrl;
    readonly CancellationTokenSource stop = new();
    readonly Task serving;

    /// <summary>
    /// The listener is started before the serving task, so a request sent at once already finds an
    /// open port. HttpListener requires the prefix to end in a slash.
    /// </summary>
    public WebRequestTests()
    {
        int port = FreePort();
        baseUrl = $"http://127.0.0.1:{port}/";
        listener.Prefixes.Add(baseUrl);
        listener.Start();
        serving = Task.Run(Serve);
    }

    /// <summary>
    /// Cancelling comes first: it ends a delayed answer and lets Serve treat the error caused by
    /// closing the listener as a normal stop. Transport is static and would otherwise carry over to
    /// later tests.
    /// </summary>
    public void Dispose()
    {
        stop.Cancel();
        listener.Close();
        try { serving.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        WebRequest.Transport = null;
        host.Dispose();
    }

    /// <summary>
    /// Port 0 makes the system choose a free port, which is released again before returning.
    /// Callers use it either to listen on or as an address where nobody answers.
    /// </summary>
    static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>The local server: the path says what to answer.</summary>
    async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await listener.GetContextAsync(); }
            catch (Exception) when (stop.IsCancellationRequested) { return; }
            catch (HttpListenerException) { return; }
            catch (ObjectDisposedException) { return; }
            // Each answer gets its own task, so a slow reply doesn't hold up the next connection.
            _ = Task.Run(() => Answer(ctx));
        }
    }

    /// <summary>
    /// Any error, including the cancelled delay at shutdown, ends in an aborted response rather
    /// than an unobserved fault.
    /// </summary>
    async Task Answer(HttpListenerContext ctx)
    {
        HttpListenerResponse r = ctx.Response;
        try
        {
            string path = ctx.Request.Url!.AbsolutePath;
            byte[] body;
            switch (path)
            {
                case "/settings.json":
                    // The body starts with a UTF-8 byte order mark, which must not show up in the
                    // text the request returns.
                    body = Encoding.UTF8.GetPreamble().Concat("{\"com.skydrop.game\":\"0.1.0\", \"texte\":\"é\"}");
                    break;
                case "/missing":
                    r.StatusCode = 404;
                    body = Encoding.UTF8.GetBytes("nothing here");
                    break;
                case "/slow":
                    // Longer than the timeout test's 1 s limit and its 3.5 s bound, so a request
                    // that ends early can't have ended by being answered.
                    await Task.Delay(4000, stop.Token);
                    body = Encoding.UTF8.GetBytes("late");
                    break;
                default: // /bytes/N[/chunked]
                    // "/bytes/300000/chunked" splits into three parts: the second is the size, and
                    // a third means chunked.
                    string[] parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
                    body = new byte[int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture)];
                    Array.Fill(body, (byte)'x');
                    r.SendChunked = parts.Length > 2;
                    break;
            }
            // With a length the client can refuse a large body from the header alone; a chunked
            // one has to be counted as it arrives.
            if (!r.SendChunked) r.ContentLength64 = body.Length;
            await r.OutputStream.WriteAsync(body, stop.Token);
            r.Close();
        }
        catch (Exception) { try { r.Abort(); } catch (ObjectDisposedException) { } }
    }

    /// <summary>Steps frames on the real clock until the request is done (the worker runs in real time).</summary>
    void RunFramesUntilDone(WebRequest request, double realSeconds = 15)
    {
        var sw = Stopwatch.StartNew();
        while (!request.isDone)
        {
            // Bounded by the wall clock, so a request that never finishes fails the test instead
            // of hanging it.
            if (sw.Elapsed.TotalSeconds > realSeconds) throw new Xunit.Sdk.XunitException($"{request} was not done after {realSeconds} s");
            host.RunFrames(1);
            // Gives the worker real time between frames, which would otherwise spin past far
            // faster than the network.
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Fetches from inside a coroutine, as game code would. Start runs with the first frames, so
    /// url can still be set after AddComponent.
    /// </summary>
    sealed class Fetcher : Behaviour
    {
        public string url = "";
        public WebRequest? request;
        public bool finished;
        public int framesWaited;
        public override void Start() => StartCoroutine(Fetch());
        IEnumerator Fetch()
        {
            request = WebRequest.Get(url);
            WebRequestAsyncOperation op = request.SendWebRequest();
            // Checks isDone again after each resume, so it holds whether yielding the operation
            // waits for one frame or for the whole request.
            while (!op.isDone) { framesWaited++; yield return op; }
            finished = true;
        }
    }

    [Fact]
    public void A_routine_waits_for_a_successful_answer_and_reads_it_as_text()
    {
        var fetcher = new GameObject("fetcher").AddComponent<Fetcher>();
        fetcher.url = baseUrl + "settings.json";
        var sw = Stopwatch.StartNew();
        // Waits on the fetcher's flag rather than the request, which is null until the coroutine
        // has started.
        while (!fetcher.finished && sw.Elapsed < TimeSpan.FromSeconds(15)) { host.RunFrames(1); Thread.Sleep(2); }

        Assert.True(fetcher.finished);
        WebRequest r = fetcher.request!;
        Assert.Equal(WebRequest.Result.Success, r.result);
        Assert.False(r.isNetworkError);
        Assert.False(r.isHttpError);
        Assert.Null(r.error);
        Assert.Equal(200, r.responseCode);
        // Shows two things at once: the byte order mark is gone and the accented letter was
        // decoded as UTF-8.
        Assert.Equal("{\"com.skydrop.game\":\"0.1.0\", \"texte\":\"é\"}", r.downloadHandler.text);
        Assert.Equal(r.downloadHandler.text, r.text);
        r.Dispose();
    }

    /// <summary>
    /// The server did answer, so this isn't a network error, and the body sent with the 404 stays
    /// readable.
    /// </summary>
    [Fact]
    public void An_http_error_is_a_protocol_error_with_its_code_and_body()
    {
        using WebRequest r = WebRequest.Get(baseUrl + "missing");
        r.SendWebRequest();
        RunFramesUntilDone(r);
        Assert.Equal(WebRequest.Result.ProtocolError, r.result);
        Assert.True(r.isHttpError);
        Assert.False(r.isNetworkError);
        Assert.Equal(404, r.responseCode);
        Assert.Contains("404", r.error);
        Assert.Equal("nothing here", r.text);
    }

    [Fact]
    public void A_request_that_takes_too_long_ends_as_a_connection_error()
    {
        using WebRequest r = WebRequest.Get(baseUrl + "slow");
        r.timeout = 1;
        var sw = Stopwatch.StartNew();
        r.SendWebRequest();
        RunFramesUntilDone(r);
        // The limit is 1 s and the answer takes 4 s; finishing under 3.5 s proves that the limit
        // ended it.
        Assert.True(sw.Elapsed < TimeSpan.FromSeconds(3.5), $"the limit did not cut it short ({sw.Elapsed.TotalSeconds:0.0} s)");
        Assert.Equal(WebRequest.Result.ConnectionError, r.result);
        Assert.Contains("timeout", r.error, StringComparison.OrdinalIgnoreCase);
        Assert.Equal("", r.text);
    }

    /// <summary>
    /// The cap is inclusive: 100,000 bytes pass and 100,001 fail. Both ways of sending are tried on
    /// each side of it.
    /// </summary>
    [Theory]
    [InlineData(100_000, false, true)]   // exactly at the cap
    [InlineData(100_001, false, false)]  // announced as too big
    [InlineData(300_000, true, false)]   // too big, sent without a length
    [InlineData(99_000, true, true)]
    public void Answers_over_the_size_cap_fail_without_keeping_the_body(int size, bool chunked, bool accepted)
    {
        using WebRequest r = WebRequest.Get(baseUrl + "bytes/" + size + (chunked ? "/chunked" : ""));
        r.maxBytes = 100_000;
        r.SendWebRequest();
        RunFramesUntilDone(r);
        if (accepted)
        {
            Assert.Equal(WebRequest.Result.Success, r.result);
            Assert.Equal(size, r.downloadHandler.data.Length);
        }
        else
        {
            Assert.Equal(WebRequest.Result.ConnectionError, r.result);
            Assert.Contains("larger than", r.error);
            // Even if part of a chunked body was read before the cap was passed, none of it is
            // handed over.
            Assert.Empty(r.downloadHandler.data);
        }
    }

    /// <summary>
    /// One address where no one listens, one unsupported scheme and one text that is no address.
    /// They must be reported through the result, not thrown from Get or SendWebRequest.
    /// </summary>
    [Theory]
    [InlineData("refused")]
    [InlineData("file:///etc/passwd")]
    [InlineData("not a url")]
    public void Unreachable_or_unsupported_addresses_are_connection_errors(string which)
    {
        string url = which == "refused" ? $"http://127.0.0.1:{FreePort()}/x" : which;
        using WebRequest r = WebRequest.Get(url);
        r.SendWebRequest();
        RunFramesUntilDone(r);
        Assert.Equal(WebRequest.Result.ConnectionError, r.result);
        Assert.True(r.isNetworkError);
        // Zero means that no HTTP answer was received.
        Assert.Equal(0, r.responseCode);
        Assert.False(string.IsNullOrEmpty(r.error));
    }

    /// <summary>
    /// Answers in place of the network, so hosts that don't exist can be used.
    /// </summary>
    sealed class FakeTransport : HttpMessageHandler
    {
        public int calls;
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken token)
        {
            // Two requests are in flight together and may reach this from different threads, so
            // the count is raised atomically.
            Interlocked.Increment(ref calls);
            // Thrown directly rather than through a failed task; the request must turn it into an
            // error result all the same.
            if (request.RequestUri!.Host == "broken.example") throw new InvalidOperationException("handler fault");
            return Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("fake " + request.RequestUri.AbsolutePath) });
        }
    }

    [Fact]
    public void A_replaced_transport_serves_every_request_and_its_faults_become_errors()
    {
        var fake = new FakeTransport();
        WebRequest.Transport = fake;
        using WebRequest ok = WebRequest.Get("https://switch.example/ads.json");
        using WebRequest bad = WebRequest.Get("https://broken.example/");
        ok.SendWebRequest();
        bad.SendWebRequest();
        RunFramesUntilDone(ok);
        RunFramesUntilDone(bad);
        Assert.Equal("fake /ads.json", ok.text);
        Assert.Equal(WebRequest.Result.ConnectionError, bad.result);
        Assert.Contains("handler fault", bad.error);
        Assert.Equal(2, fake.calls);
        // A request can be sent only once, even after it succeeded.
        Assert.Throws<InvalidOperationException>(() => ok.SendWebRequest());
    }

    [Fact]
    public void An_aborted_request_says_so()
    {
        using WebRequest r = WebRequest.Get(baseUrl + "slow");
        r.SendWebRequest();
        // Two frames pass far sooner than the 4 s answer, so the request is still under way when
        // it is aborted.
        host.RunFrames(2);
        Assert.False(r.isDone);
        Assert.Equal(WebRequest.Result.InProgress, r.result);
        r.Abort();
        // Abort only asks for the end; frames are still run until the request reports itself done.
        RunFramesUntilDone(r);
        Assert.Equal(WebRequest.Result.ConnectionError, r.result);
        Assert.Equal("Request aborted", r.error);
    }
}

static class ByteArrayExtensions
{
    /// <summary>
    /// Joins raw bytes and the UTF-8 form of a text into a new array, leaving the input untouched;
    /// it serves to put the byte order mark before the settings.
    /// </summary>
    public static byte[] Concat(this byte[] head, string tail)
    {
        byte[] t = Encoding.UTF8.GetBytes(tail);
        byte[] all = new byte[head.Length + t.Length];
        head.CopyTo(all, 0);
        t.CopyTo(all, head.Length);
        return all;
    }
}
