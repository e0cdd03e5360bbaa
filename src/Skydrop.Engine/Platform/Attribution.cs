using System;
using System.Globalization;
using System.IO;
using System.Text;
using System.Text.Json;

namespace Skydrop.Engine;

public enum AttributionEnvironment { Sandbox, Production }

public sealed record AttributionConfig(string AppToken, AttributionEnvironment Environment);

/// <summary>The revenue of one paid ad impression, as the attribution layer records it.</summary>
public sealed class AdRevenueRecord
{
    public AdRevenueRecord(string source) { Source = source; }

    public string Source { get; }
    public double Revenue { get; private set; }
    public string Currency { get; private set; } = "USD";
    public string? AdRevenueNetwork { get; set; }
    public string? AdRevenueUnit { get; set; }
    public string? AdRevenuePlacement { get; set; }

    public void SetRevenue(double amount, string currency)
    {
        Revenue = amount;
        Currency = currency;
    }
}

/// <summary>The source names the attribution layer knows ad revenue by.</summary>
public static class AdRevenueSources
{
    /// <summary>Revenue that came through the desktop's house ad network.</summary>
    public const string HouseAds = "house_ads_mediation";
}

/// <summary>Where ad revenue is reported.</summary>
public interface IAttribution
{
    bool IsStarted { get; }
    void Start(AttributionConfig config);
    void TrackAdRevenue(AdRevenueRecord record);
}

/// <summary>The run's attribution layer, made on first use by <see cref="Factory"/>.</summary>
public static class Attribution
{
    public static Func<IAttribution> Factory { get; set; } = () => new FileAttribution(Path.Combine(AppPaths.StateDir, FileAttribution.FileName));

    public static IAttribution Sdk => Runtime.CurrentServices.GetOrCreate<IAttribution>(() => Factory());
}

/// <summary>
/// The desktop's attribution recorder: no network, one JSON line per paid impression appended to a file in the
/// state folder. Revenue reported before <see cref="Start"/> is dropped with a warning, as a real layer would not
/// have been ready for it. The app token is never written out.
/// </summary>
public sealed class FileAttribution : IAttribution
{
    public const string FileName = "ad-revenue.jsonl";

    AttributionConfig? config;
    bool warnedEarly;
    bool warnedWrite;

    public FileAttribution(string path) { FilePath = path; }

    public string FilePath { get; }
    public bool IsStarted => config != null;

    public void Start(AttributionConfig config)
    {
        if (this.config != null) return;
        this.config = config;
        Log.Info($"Attribution started ({(config.Environment == AttributionEnvironment.Sandbox ? "sandbox" : "production")}); ad revenue goes to {FilePath}");
    }

    public void TrackAdRevenue(AdRevenueRecord record)
    {
        if (config == null)
        {
            if (!warnedEarly) Log.Warning("Ad revenue was reported before attribution started; it is not recorded");
            warnedEarly = true;
            return;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            File.AppendAllText(FilePath, Line(record, config.Environment) + "\n", new UTF8Encoding(false));
            warnedWrite = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!warnedWrite) Log.Warning($"Cannot record ad revenue in {FilePath}: {ex.Message}");
            warnedWrite = true;
        }
    }

    static string Line(AdRevenueRecord r, AttributionEnvironment env)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            w.WriteString("environment", env == AttributionEnvironment.Sandbox ? "sandbox" : "production");
            w.WriteString("source", r.Source);
            w.WriteNumber("revenue", r.Revenue);
            w.WriteString("currency", r.Currency);
            w.WriteString("network", r.AdRevenueNetwork);
            w.WriteString("adUnit", r.AdRevenueUnit);
            w.WriteString("placement", r.AdRevenuePlacement);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
