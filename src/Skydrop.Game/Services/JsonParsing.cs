using System.IO;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Skydrop.Game.Services;

/// <summary>
/// The remote ad switch: once per launch, fetches a small JSON object that names a version per application
/// identifier. Ads run when the running version differs from the one named for this game; when they match, when
/// the entry is missing, or when the answer cannot be fetched or read, no ad is set up for the whole run.
/// The answer is only ever compared and logged: nothing in it is run, opened or used as a path.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case", Justification = "The design names both the recorded instance field and its find-first accessor")]
public class JsonParsing : Behaviour
{
    public static JsonParsing instance { get => Runtime.CurrentServices.Find<JsonParsing>()!; set => Runtime.CurrentServices.Set(value); }

    public static JsonParsing Instance
    {
        get
        {
            if (!instance.IsAlive()) instance = FindFirst<JsonParsing>()!;
            return instance;
        }
    }

    public const int TimeoutSeconds = 10;
    public const int MaxBodyBytes = 64 * 1024;

    public bool ShowAds;
    public string getDataUrl = "";

    /// <summary>True once the answer has been dealt with, whichever way (tests and the offers wait on it).</summary>
    public bool answered;

    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public override void Awake()
    {
        if (!instance.IsAlive()) instance = this;
        DontDestroyOnLoad(gameObject);
    }

    public override void Start()
    {
        Debug.Log("JSON Parsing" + (ShowAds ? "True" : "False"));
        StartCoroutine(GetData());
    }

    IEnumerator GetData()
    {
        byte[]? body;
        if (Uri.TryCreate(getDataUrl, UriKind.Absolute, out Uri? uri) && uri.IsFile)
        {
            body = ReadLocalFile(uri.LocalPath);
            if (body == null) { answered = true; yield break; }
        }
        else
        {
            using WebRequest request = WebRequest.Get(getDataUrl);
            request.timeout = TimeoutSeconds;
            request.maxBytes = MaxBodyBytes;
            yield return request.SendWebRequest();
            if (request.isNetworkError || request.isHttpError)
            {
                Debug.Log("---------------- ERROR ----------------");
                Debug.Log(request.error);
                answered = true;
                yield break;
            }
            body = request.downloadHandler.data;
        }
        Read(body);
        answered = true;
    }

    /// <summary>A local switch file (a file: address in the settings, for playing offline).</summary>
    static byte[]? ReadLocalFile(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new FileNotFoundException("no such file");
            if (info.Length > MaxBodyBytes) throw new IOException($"larger than the {MaxBodyBytes} bytes allowed");
            return File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.Log("---------------- ERROR ----------------");
            Debug.Log($"Cannot read the local ad switch file {path}: {ex.Message}");
            return null;
        }
    }

    void Read(byte[] bytes)
    {
        string text;
        try
        {
            ReadOnlySpan<byte> s = bytes;
            if (s.StartsWith(Encoding.UTF8.Preamble)) s = s[3..];
            text = StrictUtf8.GetString(s);
        }
        catch (DecoderFallbackException)
        {
            Debug.LogError("The ad switch's answer is not UTF-8 text; ads stay off");
            return;
        }
        JsonNode? node;
        try
        {
            node = string.IsNullOrWhiteSpace(text) ? null : JsonNode.Parse(text);
        }
        catch (JsonException ex)
        {
            Debug.LogError("The ad switch's answer is not JSON: " + ex.Message);
            return;
        }
        try { Decide(node); }
        catch (Exception ex) when (ex is JsonException or ArgumentException or InvalidOperationException or FormatException)
        {
            // a repeated member name and the like: the reader gives up, and ads stay as they are
            Debug.LogError("The ad switch's answer cannot be read: " + ex.Message);
        }
    }

    void Decide(JsonNode? node)
    {
        Debug.Log(node == null ? "null" : node.ToJsonString());
        if (node == null)
        {
            Debug.Log("---------------- NO DATA ----------------");
            return;
        }
        Debug.Log("---------------- JSON DATA ----------------");
        if (node is not JsonObject members)
        {
            Debug.LogError($"The ad switch's answer is a JSON {node.GetValueKind().ToString().ToLowerInvariant()}, not an object; ads stay off");
            return;
        }
        Debug.Log("jsonData.Count:" + members.Count);
        members.TryGetPropertyValue(Application.identifier, out JsonNode? entry);
        string? v = null;
        if (entry != null && entry.GetValueKind() != JsonValueKind.String)
        {
            Debug.LogError($"The ad switch names a JSON {entry.GetValueKind().ToString().ToLowerInvariant()} for {Application.identifier}, not a version text; ads stay off");
        }
        else v = entry?.GetValue<string>();
        Debug.Log("Bundle Code is " + Printable(v));
        if (v == null || v == Application.version)
        {
            ShowAds = false;
            Debug.Log(v == null ? null : Printable(v));
            Debug.Log("False");
            return;
        }
        ShowAds = true;
        Debug.Log("True");
        AdsController.Instance.InitializeBannerAds();
        AdsController.Instance.InitializeInterstitialAds();
        AdsController.Instance.InitializeRewardedAds();
    }

    /// <summary>Outside text in a log line: control characters are written as escapes, so an answer cannot forge lines.</summary>
    static string Printable(string? s)
    {
        if (s == null) return "";
        var b = new StringBuilder(s.Length);
        foreach (char c in s)
        {
            if (char.IsControl(c)) b.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else b.Append(c);
        }
        return b.ToString();
    }
}
