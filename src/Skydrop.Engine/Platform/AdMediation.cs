using System;
using System.Collections.Concurrent;

namespace Skydrop.Engine;

/// <summary>Why an ad did not load or show, as the mediation layer reports it.</summary>
public enum AdErrorCode
{
    Unspecified,
    NoFill,
    AdLoadFailed,
    AdDisplayFailed,
    NetworkError,
    NetworkTimeout,
    NoNetwork,
    FullscreenAdAlreadyShowing,
    FullscreenAdNotReady,
    InvalidAdUnit,
    SdkNotInitialized,
}

/// <summary>Where a banner sits on the screen.</summary>
public enum BannerPosition { TopLeft, TopCenter, TopRight, BottomLeft, BottomCenter, BottomRight }

/// <summary>One ad as served: its unit, the network that filled it, the placement it was shown for and what it paid (US dollars).</summary>
public sealed record AdInfo(string AdUnitIdentifier, string AdFormat, string NetworkName, string Placement, double Revenue);

/// <summary>A failed load or show.</summary>
public sealed record AdErrorInfo(AdErrorCode Code, string Message);

/// <summary>What a rewarded ad says it pays (games usually decide the reward themselves).</summary>
public sealed record AdReward(string Label, int Amount);

/// <summary>
/// The events of one full-screen format (interstitial or rewarded). They are always raised on the engine's
/// main thread, at the start of a frame, whatever thread the network finished its work on.
/// </summary>
public sealed class FullscreenAdEvents
{
    public event Action<string, AdInfo>? OnAdLoadedEvent;
    public event Action<string, AdErrorInfo>? OnAdLoadFailedEvent;
    public event Action<string, AdInfo>? OnAdDisplayedEvent;
    public event Action<string, AdErrorInfo, AdInfo>? OnAdDisplayFailedEvent;
    public event Action<string, AdInfo>? OnAdClickedEvent;
    public event Action<string, AdInfo>? OnAdHiddenEvent;
    public event Action<string, AdInfo>? OnAdRevenuePaidEvent;
    /// <summary>Rewarded ads only: the player watched to the end.</summary>
    public event Action<string, AdReward, AdInfo>? OnAdReceivedRewardEvent;

    public void RaiseLoaded(string unit, AdInfo info) => OnAdLoadedEvent?.Invoke(unit, info);
    public void RaiseLoadFailed(string unit, AdErrorInfo error) => OnAdLoadFailedEvent?.Invoke(unit, error);
    public void RaiseDisplayed(string unit, AdInfo info) => OnAdDisplayedEvent?.Invoke(unit, info);
    public void RaiseDisplayFailed(string unit, AdErrorInfo error, AdInfo info) => OnAdDisplayFailedEvent?.Invoke(unit, error, info);
    public void RaiseClicked(string unit, AdInfo info) => OnAdClickedEvent?.Invoke(unit, info);
    public void RaiseHidden(string unit, AdInfo info) => OnAdHiddenEvent?.Invoke(unit, info);
    public void RaiseRevenuePaid(string unit, AdInfo info) => OnAdRevenuePaidEvent?.Invoke(unit, info);
    public void RaiseReceivedReward(string unit, AdReward reward, AdInfo info) => OnAdReceivedRewardEvent?.Invoke(unit, reward, info);
}

/// <summary>The banner's events, on the main thread like the others.</summary>
public sealed class BannerAdEvents
{
    public event Action<string, AdInfo>? OnAdLoadedEvent;
    public event Action<string, AdErrorInfo>? OnAdLoadFailedEvent;
    public event Action<string, AdInfo>? OnAdClickedEvent;
    public event Action<string, AdInfo>? OnAdRevenuePaidEvent;

    public void RaiseLoaded(string unit, AdInfo info) => OnAdLoadedEvent?.Invoke(unit, info);
    public void RaiseLoadFailed(string unit, AdErrorInfo error) => OnAdLoadFailedEvent?.Invoke(unit, error);
    public void RaiseClicked(string unit, AdInfo info) => OnAdClickedEvent?.Invoke(unit, info);
    public void RaiseRevenuePaid(string unit, AdInfo info) => OnAdRevenuePaidEvent?.Invoke(unit, info);
}

/// <summary>
/// The ad-mediation layer the game talks to: start it, then load, ask, show and hide by ad unit. Every event is
/// delivered on the main thread.
/// </summary>
public interface IAdMediation
{
    /// <summary>Raised once the layer has started (after <see cref="InitializeSdk"/>).</summary>
    event Action? OnSdkInitializedEvent;
    bool IsInitialized { get; }
    void SetSdkKey(string sdkKey);
    void InitializeSdk();

    FullscreenAdEvents Interstitial { get; }
    FullscreenAdEvents Rewarded { get; }
    BannerAdEvents Banner { get; }

    void LoadInterstitial(string adUnitId);
    bool IsInterstitialReady(string adUnitId);
    void ShowInterstitial(string adUnitId);

    void LoadRewardedAd(string adUnitId);
    bool IsRewardedAdReady(string adUnitId);
    void ShowRewardedAd(string adUnitId);

    void CreateBanner(string adUnitId, BannerPosition position);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);
}

/// <summary>The run's ad-mediation layer, made on first use by <see cref="Factory"/> and kept in the runtime's services.</summary>
public static class AdMediation
{
    /// <summary>Makes the layer for a new run. The game puts its desktop network here at start.</summary>
    public static Func<IAdMediation> Factory { get; set; } = () => new HouseAdNetwork(null);

    public static IAdMediation Sdk => Runtime.CurrentServices.GetOrCreate<IAdMediation>(() => Factory());
}

/// <summary>
/// Work handed to the main thread: anything posted from any thread runs at the start of the next frame, in the
/// order posted. The ad layer's events travel this way.
/// </summary>
public sealed class MainThreadQueue : IEngineSystem
{
    readonly ConcurrentQueue<Action> pending = new();

    public int Order => -1000;

    /// <summary>The current run's queue (made and added to the run on first use).</summary>
    public static MainThreadQueue Current => Runtime.Require().GetSystem(static () => new MainThreadQueue());

    public void Post(Action work) => pending.Enqueue(work);

    public void BeginFrame() => RunPending();

    /// <summary>Runs what is waiting now; work posted meanwhile waits for the next frame.</summary>
    public void RunPending()
    {
        int n = pending.Count;
        for (int i = 0; i < n && pending.TryDequeue(out Action? work); i++)
        {
            try { work(); }
            catch (Exception ex) when (!(Runtime.Current?.RethrowExceptions ?? false))
            {
                Log.Error("A main-thread callback failed: " + ex);
            }
        }
    }
}
