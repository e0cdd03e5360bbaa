using System;
using System.Collections.Generic;

namespace Skydrop.Engine;

/// <summary>Draws the house network's ads: the game supplies it, since only the game knows what to promote.</summary>
public interface IHouseAdPresenter
{
    /// <summary>
    /// Puts a full-screen ad up. The presenter calls <paramref name="clicked"/> when the player taps the ad and
    /// <paramref name="closed"/> once when it goes away: true when a rewarded ad was watched to its end.
    /// </summary>
    void ShowFullscreen(bool rewarded, Action clicked, Action<bool> closed);
    void ShowBanner(BannerPosition position, Action clicked);
    void HideBanner();
}

/// <summary>
/// The desktop's own ad network: ads promoting the game's other modes and heroes, drawn by the game through an
/// <see cref="IHouseAdPresenter"/>. Loads take <see cref="LoadSeconds"/> of real time and fail every time while
/// <see cref="FailLoads"/> is set, so every event of a real network happens. Each shown ad is a paid impression.
/// Events reach the game through the main-thread queue, at the start of a frame.
/// </summary>
public sealed class HouseAdNetwork : IAdMediation, IEngineSystem
{
    public const string NetworkName = "House Ads";
    public const double InterstitialRevenue = 0.004;
    public const double RewardedRevenue = 0.012;
    public const double BannerRevenue = 0.0006;

    sealed class Load { public string unit = ""; public bool rewarded; public bool banner; public float left; }

    readonly List<Load> loads = new();
    readonly HashSet<string> readyInterstitials = new();
    readonly HashSet<string> readyRewarded = new();
    readonly Dictionary<string, BannerPosition> banners = new();
    readonly HashSet<string> loadedBanners = new();
    string? shownBanner;
    bool fullscreenShowing;
    bool initializing;
    float initLeft;

    public HouseAdNetwork(IHouseAdPresenter? presenter)
    {
        Presenter = presenter;
        Runtime.Require().AddSystem(this);
    }

    /// <summary>Null: nothing can be shown (every show fails to display).</summary>
    public IHouseAdPresenter? Presenter { get; set; }

    /// <summary>Real seconds a load takes before it reports.</summary>
    public float LoadSeconds { get; set; } = 1.5f;

    /// <summary>Every load fails with "no fill" while set (tests, and trying the back-off).</summary>
    public bool FailLoads { get; set; }

    public string? SdkKey { get; private set; }
    public bool IsInitialized { get; private set; }
    public bool IsShowingFullscreen => fullscreenShowing;
    public bool IsBannerShowing => shownBanner != null;

    public event Action? OnSdkInitializedEvent;
    public FullscreenAdEvents Interstitial { get; } = new();
    public FullscreenAdEvents Rewarded { get; } = new();
    public BannerAdEvents Banner { get; } = new();

    public int Order => -900;

    public void SetSdkKey(string sdkKey) => SdkKey = sdkKey;

    public void InitializeSdk()
    {
        if (IsInitialized || initializing) return;
        initializing = true;
        initLeft = 0.2f;
    }

    public void LoadInterstitial(string adUnitId) => StartLoad(adUnitId, rewarded: false, banner: false);
    public void LoadRewardedAd(string adUnitId) => StartLoad(adUnitId, rewarded: true, banner: false);
    public bool IsInterstitialReady(string adUnitId) => readyInterstitials.Contains(adUnitId);
    public bool IsRewardedAdReady(string adUnitId) => readyRewarded.Contains(adUnitId);
    public void ShowInterstitial(string adUnitId) => ShowFullscreen(adUnitId, rewarded: false);
    public void ShowRewardedAd(string adUnitId) => ShowFullscreen(adUnitId, rewarded: true);

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        banners[adUnitId] = position;
        StartLoad(adUnitId, rewarded: false, banner: true);
    }

    public void ShowBanner(string adUnitId)
    {
        if (!banners.TryGetValue(adUnitId, out BannerPosition position) || shownBanner == adUnitId) return;
        shownBanner = adUnitId;
        // a banner that has not loaded yet comes up as soon as it does
        if (loadedBanners.Contains(adUnitId)) PutBannerUp(adUnitId, position);
    }

    public void HideBanner(string adUnitId)
    {
        if (shownBanner != adUnitId) return;
        shownBanner = null;
        Presenter?.HideBanner();
    }

    void StartLoad(string unit, bool rewarded, bool banner)
    {
        // a load asked for while the network is still starting waits for it; before it was asked to start, it fails
        if (!IsInitialized && !initializing)
        {
            var error = new AdErrorInfo(AdErrorCode.SdkNotInitialized, "The ad network has not started yet");
            Post(() => { if (banner) Banner.RaiseLoadFailed(unit, error); else Events(rewarded).RaiseLoadFailed(unit, error); });
            return;
        }
        foreach (Load l in loads) if (l.unit == unit && l.banner == banner && l.rewarded == rewarded) return; // already loading
        loads.Add(new Load { unit = unit, rewarded = rewarded, banner = banner, left = LoadSeconds });
    }

    FullscreenAdEvents Events(bool rewarded) => rewarded ? Rewarded : Interstitial;

    static AdInfo Info(string unit, string format, double revenue) => new(unit, format, NetworkName, "", revenue);

    void ShowFullscreen(string unit, bool rewarded)
    {
        FullscreenAdEvents events = Events(rewarded);
        string format = rewarded ? "REWARDED" : "INTER";
        AdInfo info = Info(unit, format, rewarded ? RewardedRevenue : InterstitialRevenue);
        HashSet<string> ready = rewarded ? readyRewarded : readyInterstitials;
        AdErrorInfo? problem =
            fullscreenShowing ? new AdErrorInfo(AdErrorCode.FullscreenAdAlreadyShowing, "Another full-screen ad is showing")
            : !ready.Contains(unit) ? new AdErrorInfo(AdErrorCode.FullscreenAdNotReady, "No ad is loaded for " + unit)
            : Presenter == null ? new AdErrorInfo(AdErrorCode.AdDisplayFailed, "There is no screen to show ads on")
            : null;
        if (problem != null)
        {
            Post(() => events.RaiseDisplayFailed(unit, problem, info));
            return;
        }
        ready.Remove(unit);
        fullscreenShowing = true;
        Post(() =>
        {
            events.RaiseDisplayed(unit, info);
            events.RaiseRevenuePaid(unit, info);
        });
        bool closedOnce = false;
        Presenter!.ShowFullscreen(rewarded,
            () => Post(() => events.RaiseClicked(unit, info)),
            watchedToEnd =>
            {
                if (closedOnce) return;
                closedOnce = true;
                fullscreenShowing = false;
                Post(() =>
                {
                    if (rewarded && watchedToEnd) events.RaiseReceivedReward(unit, new AdReward("coins", 1), info);
                    events.RaiseHidden(unit, info);
                });
            });
    }

    void PutBannerUp(string unit, BannerPosition position)
    {
        AdInfo info = Info(unit, "BANNER", BannerRevenue);
        Presenter?.ShowBanner(position, () => Post(() => Banner.RaiseClicked(unit, info)));
        if (Presenter != null) Post(() => Banner.RaiseRevenuePaid(unit, info));
    }

    static void Post(Action a) => MainThreadQueue.Current.Post(a);

    void IEngineSystem.BeginFrame()
    {
        float dt = Time.unscaledDeltaTime;
        if (initializing)
        {
            initLeft -= dt;
            if (initLeft <= 0f)
            {
                initializing = false;
                IsInitialized = true;
                Post(() => OnSdkInitializedEvent?.Invoke());
            }
        }
        for (int i = loads.Count - 1; i >= 0; i--)
        {
            Load l = loads[i];
            l.left -= dt;
            if (l.left > 0f) continue;
            loads.RemoveAt(i);
            Finish(l);
        }
    }

    void Finish(Load l)
    {
        string unit = l.unit;
        if (FailLoads)
        {
            var error = new AdErrorInfo(AdErrorCode.NoFill, "The house network has no ad to fill " + unit);
            if (l.banner) Post(() => Banner.RaiseLoadFailed(unit, error));
            else Post(() => Events(l.rewarded).RaiseLoadFailed(unit, error));
            return;
        }
        if (l.banner)
        {
            loadedBanners.Add(unit);
            AdInfo info = Info(unit, "BANNER", 0);
            Post(() => Banner.RaiseLoaded(unit, info));
            if (shownBanner == unit) PutBannerUp(unit, banners[unit]);
            return;
        }
        (l.rewarded ? readyRewarded : readyInterstitials).Add(unit);
        AdInfo loaded = Info(unit, l.rewarded ? "REWARDED" : "INTER", 0);
        Post(() => Events(l.rewarded).RaiseLoaded(unit, loaded));
    }
}
