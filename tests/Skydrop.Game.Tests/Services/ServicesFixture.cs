using System.IO;
using Xunit;
using Skydrop.Game.Services;

namespace Skydrop.Game.Tests.Services;

/// <summary>
/// The real game's services on the headless host: the house ad network (quick loads), the remote switch pointed at
/// an address the test chooses, attribution into a temporary file and reminders into a recorder (or a service
/// the test makes). Everything global it touches is put back on dispose.
/// </summary>
public sealed class ServicesFixture : IDisposable
{
    public const string RunningVersion = "1.4.2";

    public readonly HeadlessHost host = new(rethrowExceptions: true);
    public readonly string dir = Path.Combine(Path.GetTempPath(), "skydrop-services-" + Guid.NewGuid().ToString("N"));
    public readonly RecordingNotifications reminders = new();

    readonly Func<IAdMediation> oldAds = AdMediation.Factory;
    readonly Func<IAttribution> oldAttribution = Attribution.Factory;
    readonly Func<ILocalNotifications> oldNotifications = LocalNotifications.Factory;
    readonly string oldVersion = Application.version;

    public ServicesFixture(string adSwitchUrl, float loadSeconds = 0.5f, bool failLoads = false, Func<ILocalNotifications>? notifications = null)
    {
        Directory.CreateDirectory(dir);
        Application.version = RunningVersion;
        Application.OverrideInternetReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
        Attribution.Factory = () => new FileAttribution(RevenueFile);
        LocalNotifications.Factory = notifications ?? (() => reminders);
        GameSetup.RegisterAll();
        ServicesSetup.Install(new ServicesConfig { adSwitchUrl = adSwitchUrl, houseAdsLoadSeconds = loadSeconds, houseAdsFailLoads = failLoads });
    }

    /// <summary>A switch answer kept in a local file, as a file: address.</summary>
    public static string SwitchFile(string json)
    {
        string path = Path.Combine(Path.GetTempPath(), "skydrop-switch-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, json);
        return new Uri(path).AbsoluteUri;
    }

    /// <summary>An answer that turns ads on: this game's entry names another version.</summary>
    public static string AdsOn => SwitchFile("{\"" + Application.DefaultIdentifier + "\":\"9.9.9\"}");
    public static string AdsOff => SwitchFile("{\"" + Application.DefaultIdentifier + "\":\"" + RunningVersion + "\"}");

    public string RevenueFile => Path.Combine(dir, "ad-revenue.jsonl");
    public HouseAdNetwork Network => (HouseAdNetwork)AdMediation.Sdk;
    public static JsonParsing Switch => JsonParsing.Instance;
    public static AdsController Ads => AdsController.Instance;
    public HouseAdOverlay? Overlay => GameObject.Find(HouseAdScreens.CanvasName)?.GetComponent<HouseAdOverlay>();

    /// <summary>Loads the menu scene (the services come with it) and waits for the switch's answer and the first loads.</summary>
    public void LoadMenu(bool waitForAds = true)
    {
        host.LoadScene(MenuScene.Name);
        WaitForAnswer();
        if (waitForAds && Switch.ShowAds) Assert.True(host.RunUntil(() => Ads.IsRewardedAdReady, 5f), "a rewarded video loads");
    }

    /// <summary>Runs frames, letting real time pass too, until the switch has dealt with its answer.</summary>
    public void WaitForAnswer(double maxSeconds = 20)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!(Switch.IsAlive() && Switch.answered))
        {
            Assert.True(clock.Elapsed.TotalSeconds < maxSeconds, "the switch answered within " + maxSeconds + " s");
            host.RunFrames(1);
            System.Threading.Thread.Sleep(2);
        }
        host.RunFrames(2);
    }

    /// <summary>Presses the middle of a shown UI object with the pointer.</summary>
    public void Click(GameObject go)
    {
        Assert.True(go.activeInHierarchy, go.name + " is showing");
        Rect r = go.GetComponent<RectTransform>()!.screenRect;
        host.Input.Click(r.center.x, r.center.y);
        host.RunFrames(2);
    }

    public void Dispose()
    {
        host.Dispose();
        AdMediation.Factory = oldAds;
        Attribution.Factory = oldAttribution;
        LocalNotifications.Factory = oldNotifications;
        Application.version = oldVersion;
        Application.OverrideInternetReachability(null);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

/// <summary>A notification service that keeps what it was asked to do.</summary>
public sealed class RecordingNotifications : ILocalNotifications
{
    public bool IsInitialized { get; set; } = true;
    public readonly List<(int delay, string title, string body, int id)> sent = new();
    public readonly List<int> cancelled = new();
    /// <summary>Throws on this id (an error while scheduling).</summary>
    public int? failOn;

    public void SendReminder(int delaySeconds, string title, string body, int id)
    {
        if (id == failOn) throw new InvalidOperationException("The reminder channel is missing");
        sent.Add((delaySeconds, title, body, id));
    }

    public void Cancel(int id) => cancelled.Add(id);
    public System.Threading.Tasks.Task WhenIdle() => System.Threading.Tasks.Task.CompletedTask;
}
