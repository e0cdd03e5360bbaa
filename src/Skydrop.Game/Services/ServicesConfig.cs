using System.IO;
using System.Text.Json;

namespace Skydrop.Game.Services;

/// <summary>
/// The services' settings file, services.json in the config folder. Every value is optional:
/// <code>
/// {
///   "adSwitchUrl": "https://skydrop.invalid/ad-switch.json",  // the remote ad switch (http, https or a local file: address)
///   "houseAdsLoadSeconds": 1.5,                               // how long the house network takes to fill an ad
///   "houseAdsFailLoads": false                                // every house ad load fails (to try the back-off)
/// }
/// </code>
/// A missing file gives the defaults; a broken one gives the defaults with a warning.
/// </summary>
public sealed class ServicesConfig
{
    public const string FileName = "services.json";
    /// <summary>A placeholder on the game's own name: a reserved domain that never resolves, so ads stay off until one is set.</summary>
    public const string DefaultAdSwitchUrl = "https://skydrop.invalid/ad-switch.json";
    const long MaxFileBytes = 64 * 1024;

    public string adSwitchUrl { get; set; } = DefaultAdSwitchUrl;
    public float houseAdsLoadSeconds { get; set; } = 1.5f;
    public bool houseAdsFailLoads { get; set; }

    public static string FilePath => Path.Combine(AppPaths.ConfigDir, FileName);

    public static ServicesConfig Load()
    {
        string path = FilePath;
        var config = new ServicesConfig();
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return config;
            if (info.Length > MaxFileBytes)
            {
                Log.Warning($"{path} is larger than {MaxFileBytes} bytes; using the default service settings");
                return config;
            }
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"{path} does not hold a JSON object; using the default service settings");
                return config;
            }
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "adSwitchUrl" when p.Value.ValueKind == JsonValueKind.String:
                        config.adSwitchUrl = p.Value.GetString()!;
                        break;
                    case "houseAdsLoadSeconds" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out float s) && float.IsFinite(s) && s >= 0f:
                        config.houseAdsLoadSeconds = Math.Min(s, 60f);
                        break;
                    case "houseAdsFailLoads" when p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False:
                        config.houseAdsFailLoads = p.Value.GetBoolean();
                        break;
                    default:
                        Log.Warning($"{path}: \"{p.Name}\" is not a service setting or has the wrong type; it is ignored");
                        break;
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"Cannot read {path} ({ex.Message}); using the default service settings");
        }
        return config;
    }
}
