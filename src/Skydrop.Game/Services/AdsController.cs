/*
 * Connects the game to the ad mediation layer and the attribution layer. Start subscribes to the
 * layer's initialized event and starts it; the Initialize methods then hook up one ad format each
 * and request its first ad. From there the events drive the work: a failed load schedules a retry,
 * a closed or undisplayable full-screen ad loads the next one, and a paid impression goes to
 * attribution. The banner has no such cycle, only a visible flag that other code reads. OnDestroy
 * detaches the handlers again.
 */
using Skydrop.Game.Menu;

namespace Skydrop.Game.Services;

/// <summary>
/// Starts the ad layer, keeps one interstitial and one rewarded video loaded (a failed load is tried again after
/// 2, 4, 8, 16, 16 … seconds), shows them on request, hands each earned reward on and reports the revenue of
/// every paid impression. The formats are set up by the remote switch once it has said ads are on.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case", Justification = "The design names both the recorded instance field and its find-first accessor")]
public class AdsController : Behaviour
{
    /// <summary>
    /// The reference is kept in the current run's services, not in a static field. It can be null
    /// in spite of the "!", so callers test it with IsAlive, as BannerClearance does.
    /// </summary>
    public static AdsController instance { get => Runtime.CurrentServices.Find<AdsController>()!; set => Runtime.CurrentServices.Set(value); }

    public static AdsController Instance
    {
        get
        {
            // When the registered controller is missing or destroyed, the scene is searched and
            // the result is registered, so later reads skip the search. The result is still null
            // if the search finds nothing.
            if (!instance.IsAlive()) instance = FindFirst<AdsController>()!;
            return instance;
        }
    }

    public const string AdSdkKey = "sKyDr0p-h0useAds_9fQ2xLmN4vB7cT1rW8eY3uI6oP0aS5dF2gH9jK4lZ7xC1vB8nM3qW6eR0tY5uI2oP4aS7";
    public const string BannerAdUnitId = "3f9a1c7e52b8d046";
    public const string InterstitialAdUnitId = "a84e0d3b9c61f275";
    public const string RewardedAdUnitId = "5c2f8e1a7b3d9046";
    /// <summary>The attribution layer's app token (a configuration value, never written out).</summary>
    public const string AttributionAppToken = "sk7dr0p2hq9z";

    /// <summary>
    /// Written only by ToggleBannerVisibility. BannerClearance reads it each frame to move HUD
    /// elements out of the banner's corner, so it must match what was last asked of the layer.
    /// </summary>
    public bool isBannerShowing;
    /// <summary>
    /// Load failures in a row for this format; a successful load sets it back to 0. The rewarded
    /// format counts separately, so trouble with one does not slow the other.
    /// </summary>
    public int interstitialRetryAttempt;
    public int rewardedRetryAttempt;

    static IAdMediation Sdk => AdMediation.Sdk;

    public override void Awake()
    {
        // The first live controller keeps the registration; a later one leaves it alone and is not
        // destroyed here.
        if (!instance.IsAlive()) instance = this;
    }

    public override void Start()
    {
        // Subscribed before InitializeSdk, so the event is not missed even if the layer raises it
        // during that call. The key is likewise set before initialization.
        Sdk.OnSdkInitializedEvent += OnSdkInitialized;
        Sdk.SetSdkKey(AdSdkKey);
        Sdk.InitializeSdk();
    }

    void OnSdkInitialized()
    {
        Debug.Log("Ad SDK is initialized");
        // Attribution starts only once the ad layer has reported that it is ready.
        Attribution.Sdk.Start(new AttributionConfig(AttributionAppToken, AttributionEnvironment.Sandbox));
    }

    // ---- set-up, called by the remote switch ----

    public void InitializeInterstitialAds()
    {
        // Call this once per controller: a second call would add every handler again, and one
        // failure would then count twice and schedule two retries. The handlers go on before the
        // first load, so its result is not missed.
        FullscreenAdEvents e = Sdk.Interstitial;
        e.OnAdLoadedEvent += OnInterstitialLoadedEvent;
        e.OnAdLoadFailedEvent += OnInterstitialLoadFailedEvent;
        e.OnAdDisplayFailedEvent += OnInterstitialDisplayFailedEvent;
        e.OnAdHiddenEvent += OnInterstitialHiddenEvent;
        e.OnAdRevenuePaidEvent += OnInterstitialRevenuePaidEvent;
        LoadInterstitial();
    }

    public void InitializeRewardedAds()
    {
        // The same once-only rule holds here, and it matters more: a doubled reward handler would
        // call RewardedAdWatched twice for one video.
        FullscreenAdEvents e = Sdk.Rewarded;
        e.OnAdLoadedEvent += OnRewardedAdLoadedEvent;
        e.OnAdLoadFailedEvent += OnRewardedAdLoadFailedEvent;
        e.OnAdDisplayFailedEvent += OnRewardedAdDisplayFailedEvent;
        e.OnAdDisplayedEvent += OnRewardedAdDisplayedEvent;
        e.OnAdClickedEvent += OnRewardedAdClickedEvent;
        e.OnAdHiddenEvent += OnRewardedAdHiddenEvent;
        e.OnAdReceivedRewardEvent += OnRewardedAdReceivedRewardEvent;
        e.OnAdRevenuePaidEvent += OnRewardedAdRevenuePaidEvent;
        LoadRewardedAd();
    }

    public void InitializeBannerAds()
    {
        BannerAdEvents e = Sdk.Banner;
        e.OnAdLoadedEvent += OnBannerAdLoadedEvent;
        e.OnAdLoadFailedEvent += OnBannerAdLoadFailedEvent;
        e.OnAdClickedEvent += OnBannerAdClickedEvent;
        e.OnAdRevenuePaidEvent += OnBannerAdRevenuePaidEvent;
        Sdk.CreateBanner(BannerAdUnitId, BannerPosition.TopLeft);
        // The banner is created even when it is not to be shown, so BetweenScreensChanged can show
        // it later. isBannerShowing starts false, so this toggle shows the banner.
        if (JsonParsing.Instance.ShowAds && ServiceSettings.AdsBetweenScreens) ToggleBannerVisibility();
    }

    void ToggleBannerVisibility()
    {
        // Acts on the old flag value and flips it afterwards. Go through this method instead of
        // calling the layer directly, or the next toggle will do the opposite of what is wanted.
        if (!isBannerShowing) Sdk.ShowBanner(BannerAdUnitId);
        else Sdk.HideBanner(BannerAdUnitId);
        isBannerShowing = !isBannerShowing;
    }

    /// <summary>The player's "Ads between screens" choice changed: the banner follows it at once.</summary>
    public void BetweenScreensChanged(bool on)
    {
        // With the remote settings not there yet, or ads switched off in them, the player's choice
        // leaves the banner as it is.
        if (!JsonParsing.Instance.IsAlive() || !JsonParsing.Instance.ShowAds) return;
        // Toggling only on a difference makes repeated calls harmless: "on" while the banner is
        // already up would otherwise hide it.
        if (on != isBannerShowing) ToggleBannerVisibility();
    }

    // ---- showing ----

    public void ShowInterstitial()
    {
        // With no ad loaded the request is dropped, not queued; nothing appears later when a load
        // completes.
        if (Sdk.IsInterstitialReady(InterstitialAdUnitId)) Sdk.ShowInterstitial(InterstitialAdUnitId);
    }

    public void ShowRewardedAd()
    {
        // Dropped in the same way when nothing is loaded. No reward is given here; that waits for
        // the reward event.
        if (Sdk.IsRewardedAdReady(RewardedAdUnitId)) Sdk.ShowRewardedAd(RewardedAdUnitId);
    }

    /// <summary>True when a rewarded video is loaded and would play now (the offers' buttons light up by it).</summary>
    public bool IsRewardedAdReady => Sdk.IsRewardedAdReady(RewardedAdUnitId);

    /// <summary>
    /// Also started by name through Invoke after a failed load, so a rename must change that string
    /// too. The same goes for LoadRewardedAd.
    /// </summary>
    void LoadInterstitial() => Sdk.LoadInterstitial(InterstitialAdUnitId);

    void LoadRewardedAd() => Sdk.LoadRewardedAd(RewardedAdUnitId);

    /// <summary>Seconds before the next try after the n-th load failure in a row: 2, 4, 8, 16, 16 …</summary>
    public static float RetryDelay(int failures) => MathF.Pow(2f, Math.Min(4, failures));

    // ---- interstitial events ----

    void OnInterstitialLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        Debug.Log("Interstitial loaded");
        interstitialRetryAttempt = 0;
    }

    void OnInterstitialLoadFailedEvent(string adUnitId, AdErrorInfo errorInfo)
    {
        // Counted before the delay is worked out, so the first failure gives RetryDelay(1) = 2
        // seconds. The fifth gives 2 to the power of min(4, 5) = 16, and the wait grows no
        // further.
        interstitialRetryAttempt++;
        Debug.Log("Interstitial failed to load with error code: " + errorInfo.Code);
        Invoke("LoadInterstitial", RetryDelay(interstitialRetryAttempt));
    }

    void OnInterstitialDisplayFailedEvent(string adUnitId, AdErrorInfo errorInfo, AdInfo adInfo)
    {
        Debug.Log("Interstitial failed to display with error code: " + errorInfo.Code);
        // A failed display loads a replacement at once, without touching the retry counter, which
        // covers load failures only.
        LoadInterstitial();
    }

    void OnInterstitialHiddenEvent(string adUnitId, AdInfo adInfo)
    {
        Debug.Log("Interstitial dismissed");
        // Closing the ad is what requests the next one, so one is normally ready by the next
        // showing.
        LoadInterstitial();
    }

    void OnInterstitialRevenuePaidEvent(string adUnitId, AdInfo adInfo)
    {
        Debug.Log("Interstitial revenue paid");
        TrackAdRevenue(adInfo);
    }

    // ---- rewarded events ----

    void OnRewardedAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        Debug.Log("Rewarded ad loaded");
        rewardedRetryAttempt = 0;
    }

    void OnRewardedAdLoadFailedEvent(string adUnitId, AdErrorInfo errorInfo)
    {
        rewardedRetryAttempt++;
        Debug.Log("Rewarded ad failed to load with error code: " + errorInfo.Code);
        Invoke("LoadRewardedAd", RetryDelay(rewardedRetryAttempt));
    }

    void OnRewardedAdDisplayFailedEvent(string adUnitId, AdErrorInfo errorInfo, AdInfo adInfo)
    {
        Debug.Log("Rewarded ad failed to display with error code: " + errorInfo.Code);
        LoadRewardedAd();
    }

    void OnRewardedAdDisplayedEvent(string adUnitId, AdInfo adInfo) => Debug.Log("Rewarded ad displayed");

    void OnRewardedAdClickedEvent(string adUnitId, AdInfo adInfo) => Debug.Log("Rewarded ad clicked");

    void OnRewardedAdHiddenEvent(string adUnitId, AdInfo adInfo)
    {
        Debug.Log("Rewarded ad dismissed");
        LoadRewardedAd();
    }

    void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward, AdInfo adInfo)
    {
        // The reward is handed on only from this event, not from the hidden event, so a video
        // closed without earning it pays nothing.
        DataContainerNorvik.RewardedAdWatched();
        Debug.Log("Rewarded ad received reward");
    }

    void OnRewardedAdRevenuePaidEvent(string adUnitId, AdInfo adInfo)
    {
        Debug.Log("Rewarded ad revenue paid");
        TrackAdRevenue(adInfo);
    }

    // ---- banner events ----

    void OnBannerAdLoadedEvent(string adUnitId, AdInfo adInfo) => Debug.Log("Banner ad loaded");

    void OnBannerAdLoadFailedEvent(string adUnitId, AdErrorInfo errorInfo) => Debug.Log("Banner ad failed to load with error code: " + errorInfo.Code);

    void OnBannerAdClickedEvent(string adUnitId, AdInfo adInfo) => Debug.Log("Banner ad clicked");

    void OnBannerAdRevenuePaidEvent(string adUnitId, AdInfo adInfo)
    {
        Debug.Log("Banner ad revenue paid");
        TrackAdRevenue(adInfo);
    }

    /// <summary>
    /// Shared by all three formats, so each paid impression is reported with the same fields. The
    /// amount is passed on unchanged and labelled as US dollars.
    /// </summary>
    void TrackAdRevenue(AdInfo adInfo)
    {
        var record = new AdRevenueRecord(AdRevenueSources.HouseAds);
        record.SetRevenue(adInfo.Revenue, "USD");
        record.AdRevenueNetwork = adInfo.NetworkName;
        record.AdRevenueUnit = adInfo.AdUnitIdentifier;
        record.AdRevenuePlacement = adInfo.Placement;
        Attribution.Sdk.TrackAdRevenue(record);
    }

    public override void OnDestroy()
    {
        // the layer belongs to the run; a controller that goes away must not be called by it any more
        IAdMediation? sdk = Runtime.CurrentServices.Find<IAdMediation>();
        // Without a registered mediation layer there is nothing to detach from.
        if (sdk == null) return;
        // Handlers of formats that were never set up are removed too; in C#, removing a handler
        // that was not added does nothing. Any handler added in Start or an Initialize method
        // needs its matching line here.
        sdk.OnSdkInitializedEvent -= OnSdkInitialized;
        sdk.Interstitial.OnAdLoadedEvent -= OnInterstitialLoadedEvent;
        sdk.Interstitial.OnAdLoadFailedEvent -= OnInterstitialLoadFailedEvent;
        sdk.Interstitial.OnAdDisplayFailedEvent -= OnInterstitialDisplayFailedEvent;
        sdk.Interstitial.OnAdHiddenEvent -= OnInterstitialHiddenEvent;
        sdk.Interstitial.OnAdRevenuePaidEvent -= OnInterstitialRevenuePaidEvent;
        sdk.Rewarded.OnAdLoadedEvent -= OnRewardedAdLoadedEvent;
        sdk.Rewarded.OnAdLoadFailedEvent -= OnRewardedAdLoadFailedEvent;
        sdk.Rewarded.OnAdDisplayFailedEvent -= OnRewardedAdDisplayFailedEvent;
        sdk.Rewarded.OnAdDisplayedEvent -= OnRewardedAdDisplayedEvent;
        sdk.Rewarded.OnAdClickedEvent -= OnRewardedAdClickedEvent;
        sdk.Rewarded.OnAdHiddenEvent -= OnRewardedAdHiddenEvent;
        sdk.Rewarded.OnAdReceivedRewardEvent -= OnRewardedAdReceivedRewardEvent;
        sdk.Rewarded.OnAdRevenuePaidEvent -= OnRewardedAdRevenuePaidEvent;
        sdk.Banner.OnAdLoadedEvent -= OnBannerAdLoadedEvent;
        sdk.Banner.OnAdLoadFailedEvent -= OnBannerAdLoadFailedEvent;
        sdk.Banner.OnAdClickedEvent -= OnBannerAdClickedEvent;
        sdk.Banner.OnAdRevenuePaidEvent -= OnBannerAdRevenuePaidEvent;
    }
}
