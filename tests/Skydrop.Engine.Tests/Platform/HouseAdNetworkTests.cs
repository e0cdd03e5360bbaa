/*
 * Plays the part of both the game and the ad screen around a HouseAdNetwork. Network attaches a
 * listener to the network's events, and each one goes through Seen, which writes a short line and
 * notes the thread it came on. Presenter keeps the callbacks it is given, so a test can tap or
 * close the ad whenever it likes. Events queue up until the host runs a frame, so tests compare
 * the list before and after RunFrames. Clearing the list between stages keeps each comparison to
 * one stage.
 */
using System;
using System.Collections.Generic;
using System.Threading;
using Xunit;

namespace Skydrop.Engine.Tests.Platform;

/// <summary>
/// The desktop's ad network speaks the shapes of a real one: start, load, show, click, reward, hide, paid
/// impressions and load failures, every event handed to the game on the main thread at the start of a frame,
/// whichever thread the screen that shows the ad reports from.
/// </summary>
public sealed class HouseAdNetworkTests : IDisposable
{
    readonly HeadlessHost host = new(rethrowExceptions: true);
    /// <summary>
    /// Taken when the test instance is built, as the reference for Seen's thread check.
    /// </summary>
    readonly int mainThread = Environment.CurrentManagedThreadId;
    readonly List<string> events = new();
    /// <summary>
    /// Once set it stays set, so one check at the end covers all events of the test.
    /// </summary>
    bool offMainThread;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Stands in for the screen: it draws nothing and only remembers. click and close stay null
    /// until ShowFullscreen is called.
    /// </summary>
    sealed class Presenter : IHouseAdPresenter
    {
        public Action? click;
        public Action<bool>? close;
        public bool rewardedShown;
        public void ShowFullscreen(bool rewarded, Action clicked, Action<bool> closed) { rewardedShown = rewarded; click = clicked; close = closed; }
        public void ShowBanner(BannerPosition position, Action clicked) { }
        public void HideBanner() { }
    }

    /// <summary>
    /// Runs on whichever thread raises the event, which is just what it records.
    /// </summary>
    void Seen(string what)
    {
        events.Add(what);
        offMainThread |= Environment.CurrentManagedThreadId != mainThread;
    }

    /// <summary>
    /// Loads take 0.5 s of game time, so a test can look both before and after one finishes. A null
    /// presenter means there is nowhere to show an ad.
    /// </summary>
    HouseAdNetwork Network(IHouseAdPresenter? presenter)
    {
        var net = new HouseAdNetwork(presenter) { LoadSeconds = 0.5f };
        net.OnSdkInitializedEvent += () => Seen("started");
        net.Rewarded.OnAdLoadedEvent += (unit, _) => Seen("loaded " + unit);
        net.Rewarded.OnAdLoadFailedEvent += (unit, e) => Seen($"load failed {unit} {e.Code}");
        net.Rewarded.OnAdDisplayedEvent += (unit, _) => Seen("displayed " + unit);
        net.Rewarded.OnAdDisplayFailedEvent += (unit, e, _) => Seen($"display failed {unit} {e.Code}");
        net.Rewarded.OnAdRevenuePaidEvent += (unit, info) => Seen($"paid {unit} {info.Revenue} {info.NetworkName}");
        net.Rewarded.OnAdClickedEvent += (unit, _) => Seen("clicked " + unit);
        net.Rewarded.OnAdReceivedRewardEvent += (unit, reward, _) => Seen($"reward {unit} {reward.Amount} {reward.Label}");
        net.Rewarded.OnAdHiddenEvent += (unit, _) => Seen("hidden " + unit);
        return net;
    }

    /// <summary>
    /// Follows one ad through its whole life, checking state and events separately, since state may
    /// change at once while events wait for a frame.
    /// </summary>
    [Fact]
    public void A_rewarded_ad_starts_loads_shows_pays_and_rewards_with_every_event_on_the_main_thread()
    {
        var screen = new Presenter();
        HouseAdNetwork net = Network(screen);
        net.SetSdkKey("desktop-key");
        net.InitializeSdk();
        Assert.Equal("desktop-key", net.SdkKey);
        host.RunSeconds(0.3f);
        Assert.True(net.IsInitialized);
        Assert.Equal(new[] { "started" }, events);

        net.LoadRewardedAd("store");
        // 0.3 s is short of the 0.5 s load and the further 0.4 s passes it, so the ad must be
        // unready first and ready after.
        host.RunSeconds(0.3f);
        Assert.False(net.IsRewardedAdReady("store"));
        host.RunSeconds(0.4f);
        Assert.True(net.IsRewardedAdReady("store"));
        Assert.Equal("loaded store", events[^1]);

        events.Clear();
        net.ShowRewardedAd("store");
        Assert.True(net.IsShowingFullscreen);
        Assert.True(screen.rewardedShown);
        Assert.Empty(events);   // nothing is said inside the call: it waits for the next frame
        host.RunFrames(1);
        Assert.Equal(new[] { "displayed store", $"paid store {HouseAdNetwork.RewardedRevenue} {HouseAdNetwork.NetworkName}" }, events);
        // Showing uses the ad up; another needs a new load.
        Assert.False(net.IsRewardedAdReady("store"));

        // the screen reports the tap and the close from its own thread, and closes twice
        events.Clear();
        var other = new Thread(() => { screen.click!(); screen.close!(true); screen.close!(true); });
        other.Start();
        other.Join();
        Assert.Empty(events);
        // The closed state is visible straight away, although the matching events are still
        // waiting.
        Assert.False(net.IsShowingFullscreen);
        host.RunFrames(1);
        // The reward comes before the hide, and the second close adds neither a second reward nor
        // a second hide.
        Assert.Equal(new[] { "clicked store", "reward store 1 coins", "hidden store" }, events);
        Assert.False(offMainThread, "an ad event reached the game off the main thread");
    }

    /// <summary>
    /// Each failure has its own code: loading before the start, no ad to fill the request, and
    /// showing what was never loaded.
    /// </summary>
    [Fact]
    public void Loads_before_the_start_or_without_a_fill_fail_and_an_ad_not_loaded_fails_to_show()
    {
        HouseAdNetwork net = Network(new Presenter());
        net.LoadRewardedAd("early");
        // One frame is enough here: a load before the start is refused without waiting out the
        // load time.
        host.RunFrames(1);
        Assert.Equal(new[] { $"load failed early {AdErrorCode.SdkNotInitialized}" }, events);

        net.InitializeSdk();
        host.RunSeconds(0.3f);
        events.Clear();
        net.FailLoads = true;
        net.LoadRewardedAd("store");
        // A load without a fill still takes its 0.5 s, so the run must be longer than that.
        host.RunSeconds(0.7f);
        Assert.Equal(new[] { $"load failed store {AdErrorCode.NoFill}" }, events);
        Assert.False(net.IsRewardedAdReady("store"));

        events.Clear();
        net.ShowRewardedAd("store");
        host.RunFrames(1);
        Assert.Equal(new[] { $"display failed store {AdErrorCode.FullscreenAdNotReady}" }, events);
        Assert.False(net.IsShowingFullscreen);
    }

    /// <summary>
    /// The ad itself is ready, so the code must blame the display rather than the load.
    /// </summary>
    [Fact]
    public void With_no_screen_to_show_on_a_loaded_ad_fails_to_display()
    {
        HouseAdNetwork net = Network(null);
        net.InitializeSdk();
        // No frame has run since InitializeSdk, yet this load must still succeed: asking right
        // after the start call is allowed.
        net.LoadRewardedAd("store");
        host.RunSeconds(1f);
        Assert.True(net.IsRewardedAdReady("store"));
        events.Clear();
        net.ShowRewardedAd("store");
        host.RunFrames(1);
        Assert.Equal(new[] { $"display failed store {AdErrorCode.AdDisplayFailed}" }, events);
    }
}
