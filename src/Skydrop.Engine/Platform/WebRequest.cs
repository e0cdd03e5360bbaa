using System;
using System.IO;
using System.Net;
using System.Net.Http;
using System.Text;
using System.Threading;
using System.Threading.Tasks;

namespace Skydrop.Engine;

/// <summary>
/// One HTTP GET, run on a worker thread and read from the main thread: start it with
/// <see cref="SendWebRequest"/>, then poll <see cref="isDone"/> or <c>yield return</c> the operation from a
/// routine. Every request has a time limit and a size cap, so a slow or huge answer cannot hang or flood the game.
/// The results become visible all at once, on the main thread, the first time they are asked for after the
/// worker has finished.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case", Justification = "The design names the `result` value and its Result enum")]
public sealed class WebRequest : IDisposable
{
    public enum Result { InProgress, Success, ConnectionError, ProtocolError }

    /// <summary>Seconds a request may take from start to the last byte, unless it sets its own <see cref="timeout"/>.</summary>
    public const int DefaultTimeoutSeconds = 30;
    public const long DefaultMaxBytes = 4 * 1024 * 1024;

    static readonly object ClientGate = new();
    static HttpMessageHandler? transport;
    static HttpClient? client;

    /// <summary>
    /// The HTTP handler every request goes through. Tests put a fake one here (or point requests at a local
    /// listener); null is the real network. Changing it affects requests sent afterwards.
    /// </summary>
    public static HttpMessageHandler? Transport
    {
        get { lock (ClientGate) return transport; }
        set
        {
            lock (ClientGate)
            {
                transport = value;
                client = null; // the old client may still be serving requests in flight: leave it to them
            }
        }
    }

    static HttpClient Client
    {
        get
        {
            lock (ClientGate)
            {
                if (client != null) return client;
                HttpMessageHandler handler = transport ?? new SocketsHttpHandler
                {
                    AllowAutoRedirect = true,
                    MaxAutomaticRedirections = 5,
                    AutomaticDecompression = DecompressionMethods.All,
                    ConnectTimeout = TimeSpan.FromSeconds(10),
                };
                client = new HttpClient(handler, disposeHandler: transport == null) { Timeout = Timeout.InfiniteTimeSpan };
                client.DefaultRequestHeaders.UserAgent.ParseAdd("Skydrop/" + SafeVersion());
                return client;
            }
        }
    }

    static string SafeVersion()
    {
        string v = Application.version;
        foreach (char c in v) if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '-')) return "0";
        return v.Length == 0 ? "0" : v;
    }

    /// <summary>What the worker found; copied into the request's fields on the main thread.</summary>
    sealed class Outcome
    {
        public Result result;
        public string? error;
        public long code;
        public byte[] data = Array.Empty<byte>();
    }

    readonly CancellationTokenSource cancel = new();
    Task<Outcome>? work;
    WebRequestAsyncOperation? operation;
    bool published;
    bool disposed;
    Result state = Result.InProgress;
    string? errorText;
    long code;

    public WebRequest(string url) { this.url = url ?? throw new ArgumentNullException(nameof(url)); }

    /// <summary>A GET request for <paramref name="uri"/>, not yet sent.</summary>
    public static WebRequest Get(string uri) => new(uri);

    public string url { get; }
    public string method => "GET";

    /// <summary>Seconds from sending to the last byte; 0 or less means <see cref="DefaultTimeoutSeconds"/>.</summary>
    public int timeout { get; set; }

    /// <summary>The largest body accepted, in bytes; a bigger answer fails as a connection error.</summary>
    public long maxBytes { get; set; } = DefaultMaxBytes;

    public DownloadHandler downloadHandler { get; } = new();

    /// <summary>Starts the request on a worker thread. A routine can <c>yield return</c> the result to wait for it.</summary>
    public WebRequestAsyncOperation SendWebRequest()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (operation != null) throw new InvalidOperationException($"The request for {url} was already sent; make a new one to send again");
        operation = new WebRequestAsyncOperation(this);
        TimeSpan limit = TimeSpan.FromSeconds(timeout > 0 ? timeout : DefaultTimeoutSeconds);
        long cap = maxBytes;
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            work = Task.FromResult(new Outcome { result = Result.ConnectionError, error = $"Cannot send a request to '{url}': only absolute http and https addresses are supported" });
            return operation;
        }
        HttpClient http = Client;
        CancellationToken token = cancel.Token;
        work = Task.Run(() => Fetch(http, uri, limit, cap, token));
        return operation;
    }

    static async Task<Outcome> Fetch(HttpClient http, Uri uri, TimeSpan limit, long cap, CancellationToken aborted)
    {
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(aborted);
        timer.CancelAfter(limit);
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, uri);
            using HttpResponseMessage response = await http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, timer.Token).ConfigureAwait(false);
            var o = new Outcome { code = (long)response.StatusCode };
            long? declared = response.Content.Headers.ContentLength;
            if (declared > cap) return TooLarge(o, cap);
            await using Stream body = await response.Content.ReadAsStreamAsync(timer.Token).ConfigureAwait(false);
            using var kept = new MemoryStream(declared is > 0 and <= 1 << 20 ? (int)declared.Value : 4096);
            byte[] chunk = new byte[16 * 1024];
            int n;
            while ((n = await body.ReadAsync(chunk, timer.Token).ConfigureAwait(false)) > 0)
            {
                if (kept.Length + n > cap) return TooLarge(o, cap);
                kept.Write(chunk, 0, n);
            }
            o.data = kept.ToArray();
            if (response.IsSuccessStatusCode) o.result = Result.Success;
            else
            {
                o.result = Result.ProtocolError;
                o.error = $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd();
            }
            return o;
        }
        catch (OperationCanceledException) when (aborted.IsCancellationRequested)
        {
            return new Outcome { result = Result.ConnectionError, error = "Request aborted" };
        }
        catch (OperationCanceledException)
        {
            return new Outcome { result = Result.ConnectionError, error = $"Request timeout: no complete answer within {limit.TotalSeconds:0.###} s" };
        }
        catch (HttpRequestException ex)
        {
            return new Outcome { result = Result.ConnectionError, error = "Cannot connect to destination host: " + ex.Message };
        }
        catch (IOException ex)
        {
            return new Outcome { result = Result.ConnectionError, error = "Connection lost: " + ex.Message };
        }
    }

    static Outcome TooLarge(Outcome o, long cap)
    {
        o.result = Result.ConnectionError;
        o.error = $"The answer is larger than the {cap} bytes allowed";
        o.data = Array.Empty<byte>();
        return o;
    }

    /// <summary>Makes a finished worker's results visible. Main thread only, like everything that reads them.</summary>
    void Poll()
    {
        if (published || work == null || !work.IsCompleted) return;
        published = true;
        Outcome o = work.IsCompletedSuccessfully
            ? work.Result
            : new Outcome { result = Result.ConnectionError, error = "Request failed: " + work.Exception?.GetBaseException().Message };
        state = o.result;
        errorText = o.error;
        code = o.code;
        downloadHandler.data = o.data;
    }

    /// <summary>True once the request has finished, whichever way.</summary>
    public bool isDone { get { Poll(); return published; } }

    public Result result { get { Poll(); return state; } }

    /// <summary>Why it failed (null on success or while running).</summary>
    public string? error { get { Poll(); return errorText; } }

    /// <summary>The HTTP status code (0 when no answer arrived).</summary>
    public long responseCode { get { Poll(); return code; } }

    public bool isNetworkError => result == Result.ConnectionError;
    public bool isHttpError => result == Result.ProtocolError;

    /// <summary>The body decoded as UTF-8 (empty while running or when nothing arrived).</summary>
    public string text { get { Poll(); return downloadHandler.text; } }

    /// <summary>Stops a request still in flight; the results read afterwards say it was aborted.</summary>
    public void Abort() => cancel.Cancel();

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        cancel.Cancel();
        if (work == null || work.IsCompleted) cancel.Dispose();
        else work.ContinueWith(_ => cancel.Dispose(), TaskScheduler.Default);
    }

    public override string ToString() => $"GET {url}";
}

/// <summary>The body of a finished request.</summary>
public sealed class DownloadHandler
{
    byte[] bytes = Array.Empty<byte>();
    string? decoded;

    public byte[] data
    {
        get => bytes;
        internal set { bytes = value; decoded = null; }
    }

    /// <summary>The body as UTF-8 text (a leading byte-order mark is dropped).</summary>
    public string text => decoded ??= DecodeUtf8(bytes);

    static string DecodeUtf8(byte[] b)
    {
        ReadOnlySpan<byte> s = b;
        if (s.StartsWith(Encoding.UTF8.Preamble)) s = s[3..];
        return Encoding.UTF8.GetString(s);
    }
}

/// <summary>A sent request, as a routine waits on it.</summary>
public sealed class WebRequestAsyncOperation : IYieldWait
{
    internal WebRequestAsyncOperation(WebRequest request) { webRequest = request; }

    public WebRequest webRequest { get; }
    public bool isDone => webRequest.isDone;
    public bool keepWaiting => !webRequest.isDone;
    public float progress => webRequest.isDone ? 1f : 0f;
}
