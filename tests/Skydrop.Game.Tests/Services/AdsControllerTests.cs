/*
 * Plays the ad controller against the house network from the menu scene: failed loads,
 * interstitials, the store's rewarded video, keys pressed during a video, and offline or ads-off
 * play. Each test creates a ServicesFixture, loads the menu so that the switch and controller are
 * set up, then moves the game on with RunSeconds, RunFrames or RunUntil and clicks objects found
 * by path. Results are read from log lines, the overlay, the saved coins and the revenue file.
 * Loads take time, so a test waits for an ad to be ready before it relies on a further one.
 */
using System.IO;
using Skydrop.Game.Services;
using Xunit;

namespace Skydrop.Game.Tests.Services;

/// <summary>The ad controller with the house network: load retries, showing, reward routing, the offers and revenue.</summary>
public sealed class AdsControllerTests
{
    /// <summary>Game time of every log line that starts with <paramref name="prefix"/>, from now on.</summary>
    static List<float> TimesOf(string prefix, out Action stop)
    {
        // The caller gets this same list while the listener is still adding to it, so its count
        // grows as the game runs.
        var times = new List<float>();
        // Kept in a variable because RemoveListener has to be given the same delegate that was
        // added.
        Action<LogLevel, string> l = (_, line) => { if (line.StartsWith(prefix, StringComparison.Ordinal)) times.Add(Time.time); };
        Log.AddListener(l);
        stop = () => Log.RemoveListener(l);
        return times;
    }

    /// <summary>
    /// Six failures give the five gaps checked here. The delay doubles from 2 up to a ceiling of 16
    /// seconds, and a successful load sets the attempt count back to 0.
    /// </summary>
    [Fact]
    public void Failed_loads_are_retried_after_2_4_8_16_16_seconds_and_a_success_starts_the_sequence_again()
    {
        const float load = 0.5f;
        using var f = new ServicesFixture(ServicesFixture.AdsOn, loadSeconds: load, failLoads: true);
        // Listening starts before the menu loads, so the first failure is caught as well.
        List<float> failures = TimesOf("Interstitial failed to load with error code: NoFill", out Action stop);
        // The log is static and outlives the fixture, so the listener has to come off even when an
        // assertion throws.
        try
        {
            // With failLoads set no ad will arrive, so the menu load must not wait for one.
            f.LoadMenu(waitForAds: false);
            // The delays add up to 46 seconds and six loads of 0.5 add 3, so about 49 seconds are
            // needed of the 80 allowed.
            Assert.True(f.host.RunUntil(() => failures.Count >= 6, 80f));
            // each retry is a delayed call on game time, then the house network's load time
            float[] expected = { 2f, 4f, 8f, 16f, 16f };
            // For i = 1 the gap is the 4 second delay plus the 0.5 second load, accepted from 4.4
            // to 4.6.
            for (int i = 0; i < expected.Length; i++)
                Assert.InRange(failures[i + 1] - failures[i], expected[i] + load - 0.1f, expected[i] + load + 0.1f);
            // The count goes on rising after the delay has reached its ceiling.
            Assert.Equal(6, ServicesFixture.Ads.interstitialRetryAttempt);
            Assert.True(f.host.Logged("Rewarded ad failed to load with error code: NoFill"));
            Assert.True(f.host.Logged("Banner ad failed to load with error code: NoFill"));

            // The retry already waiting is at most 16 seconds away plus its load, so 20 seconds
            // are enough to see it succeed.
            f.Network.FailLoads = false;
            Assert.True(f.host.RunUntil(() => ServicesFixture.Ads.interstitialRetryAttempt == 0, 20f));
            Assert.True(f.host.Logged("Interstitial loaded"));
            Assert.True(AdMediation.Sdk.IsInterstitialReady(AdsController.InterstitialAdUnitId));

            // showing it starts a new load once it closes; that one fails and the first retry waits 2 s again
            f.Network.FailLoads = true;
            // Emptied so that index 0 is the load started by closing the ad and index 1 its first
            // retry.
            failures.Clear();
            ServicesFixture.Ads.ShowInterstitial();
            f.host.RunFrames(2);
            Assert.True(f.Overlay!.ShowingFullscreen);
            f.host.RunSeconds(HouseAdScreens.InterstitialCloseSeconds + 0.1f);
            f.Click(GameObject.Find(HouseAdScreens.CanvasName + "/" + HouseAdScreens.FullscreenName + "/Close Ad")!);
            Assert.True(f.host.Logged("Interstitial dismissed"));
            Assert.True(f.host.RunUntil(() => failures.Count >= 2, 10f));
            Assert.InRange(failures[1] - failures[0], 2f + load - 0.1f, 2f + load + 0.1f);
        }
        finally { stop(); }
    }

    [Fact]
    public void The_interstitial_close_button_comes_after_three_seconds_and_each_paid_impression_is_one_revenue_line()
    {
        using var f = new ServicesFixture(ServicesFixture.AdsOn);
        f.LoadMenu();
        Assert.True(f.host.RunUntil(() => AdMediation.Sdk.IsInterstitialReady(AdsController.InterstitialAdUnitId), 3f));
        ServicesFixture.Ads.ShowInterstitial();
        f.host.RunFrames(2);
        // The button exists but is still inactive, so it is fetched through its parent's transform
        // and not by its full path.
        GameObject close = GameObject.Find(HouseAdScreens.CanvasName + "/" + HouseAdScreens.FullscreenName)!.transform.Find("Close Ad")!.gameObject;
        Assert.False(close.activeSelf);
        // Just short of three seconds here; the further 0.3 below goes past them.
        f.host.RunSeconds(2.8f);
        Assert.False(close.activeSelf);
        f.host.RunSeconds(0.3f);
        Assert.True(close.activeSelf);
        f.Click(close);
        Assert.False(f.Overlay!.ShowingFullscreen);
        Assert.True(f.host.Logged("Interstitial revenue paid"));
        Assert.True(f.host.Logged("Banner ad revenue paid"));

        // nothing is ready right after the show: a second request is dropped without a word
        f.host.ClearLog();
        ServicesFixture.Ads.ShowInterstitial();
        f.host.RunFrames(2);
        Assert.False(f.Overlay.ShowingFullscreen);
        Assert.DoesNotContain(f.host.LogLines, l => l.StartsWith("Interstitial", StringComparison.Ordinal));

        string[] lines = File.ReadAllLines(f.RevenueFile);
        // One JSON line per paid impression in the order they were shown, so index 1 below is the
        // interstitial.
        Assert.Equal(2, lines.Length); // the banner, the interstitial
        using var doc = System.Text.Json.JsonDocument.Parse(lines[1]);
        System.Text.Json.JsonElement r = doc.RootElement;
        Assert.Equal(AdRevenueSources.HouseAds, r.GetProperty("source").GetString());
        Assert.Equal(HouseAdNetwork.InterstitialRevenue, r.GetProperty("revenue").GetDouble());
        Assert.Equal("USD", r.GetProperty("currency").GetString());
        Assert.Equal(HouseAdNetwork.NetworkName, r.GetProperty("network").GetString());
        Assert.Equal(AdsController.InterstitialAdUnitId, r.GetProperty("adUnit").GetString());
        // The attribution token must not end up in a file on the player's disk.
        Assert.DoesNotContain(AdsController.AttributionAppToken, File.ReadAllText(f.RevenueFile));
    }

    [Fact]
    public void The_store_video_played_to_the_end_pays_the_persisted_coins_and_a_skipped_one_pays_nothing()
    {
        using var f = new ServicesFixture(ServicesFixture.AdsOn);
        // Saved before the menu loads, so the store starts from a known balance of 40.
        PlayerPrefs.SetInt("Coins", 40);
        f.LoadMenu();
        f.Click(GameObject.Find("Menu Canvas/Main Menu Pannel/Store Button")!);
        GameObject watch = GameObject.Find("Menu Canvas/Store Pannel/Card/Watch Video Pack/" + MenuScene.WatchVideoButtonName)!;
        Assert.True(watch.GetComponent<Button>()!.interactable);
        f.Click(watch);
        Assert.True(f.host.Logged("after ad showing"));
        Assert.True(f.Overlay!.ShowingFullscreen);
        // Receiver 0 stands for the store's coins; the click sets it before the video ends and
        // pays.
        Assert.Equal(0, DataContainerNorvik.currentRewardedAdId);

        // the player skips after 4 s: no reward
        f.host.RunSeconds(4f);
        f.Click(GameObject.Find(HouseAdScreens.CanvasName + "/" + HouseAdScreens.FullscreenName + "/Close Ad")!);
        Assert.False(f.Overlay.ShowingFullscreen);
        Assert.True(f.host.Logged("Rewarded ad dismissed"));
        Assert.False(f.host.Logged("Reward Received"));
        Assert.Equal(40, PlayerPrefs.GetInt("Coins", 0));

        // the next one, watched to the end, pays once
        Assert.True(f.host.RunUntil(() => watch.GetComponent<Button>()!.interactable, 3f), "a new video loads");
        f.Click(watch);
        // Nobody clicks close this time: the video runs out, pays and closes itself within the
        // extra 1.5 seconds.
        f.host.RunSeconds(HouseAdScreens.RewardedSeconds + 1.5f);
        Assert.False(f.Overlay.ShowingFullscreen);
        Assert.True(f.host.Logged("Reward Received"));
        Assert.True(f.host.Logged("in watch video success"));
        Assert.True(f.host.Logged("Rewarded ad received reward"));
        // One reward on top of 40 proves both that the skipped video paid nothing and that the
        // full one paid once.
        Assert.Equal(40 + ServicesWiring.StoreVideoReward, PlayerPrefs.GetInt("Coins", 0));
        f.host.RunFrames(2);
        // Takes the balance text by its path, or from the store package's own money field if the
        // path leads to no text.
        Assert.Equal((40 + ServicesWiring.StoreVideoReward).ToString(System.Globalization.CultureInfo.InvariantCulture),
            GameObject.Find("Menu Canvas/Store Pannel/Card/Balance")?.GetComponent<Text>()?.text ?? FindFirst<StoreAdsPackage>()!.money.text);
    }

    static T? FindFirst<T>() where T : class => SceneManager.FindFirst<T>();

    [Fact]
    public void Escape_during_a_video_closes_only_the_video_and_the_keys_never_press_the_store_under_it()
    {
        using var f = new ServicesFixture(ServicesFixture.AdsOn);
        f.LoadMenu();
        f.Click(GameObject.Find("Menu Canvas/Main Menu Pannel/Store Button")!);
        f.Click(GameObject.Find("Menu Canvas/Store Pannel/Card/Watch Video Pack/" + MenuScene.WatchVideoButtonName)!);
        Assert.True(f.Overlay!.ShowingFullscreen);
        // If keys still reached the store, Tab could select one of its buttons and Space press it
        // under the video.
        f.host.Input.Tap(KeyCode.Tab);
        f.host.RunFrames(2);
        f.host.Input.Tap(KeyCode.Space);
        f.host.RunFrames(2);
        Assert.True(f.Overlay.ShowingFullscreen);
        // One key press must be used up by the video; if the menu handled it too, the store would
        // close along with it.
        f.host.Input.Tap(KeyCode.Escape);
        f.host.RunFrames(3);
        Assert.False(f.Overlay.ShowingFullscreen);
        Assert.True(GameObject.Find("Menu Canvas/Store Pannel") != null, "the store is still open");
        Assert.False(f.host.Logged("Reward Received"));
    }

    [Fact]
    public void Offline_the_store_button_does_nothing_and_with_ads_off_it_is_not_offered()
    {
        using (var f = new ServicesFixture(ServicesFixture.AdsOn))
        {
            f.LoadMenu();
            f.Click(GameObject.Find("Menu Canvas/Main Menu Pannel/Store Button")!);
            // Cut off only after the store is open, so the click itself has to notice it.
            Application.OverrideInternetReachability(NetworkReachability.NotReachable);
            // A click that goes through sets this to 0, so finding 2 afterwards shows that it
            // stopped before choosing a receiver.
            DataContainerNorvik.currentRewardedAdId = 2;
            f.Click(GameObject.Find("Menu Canvas/Store Pannel/Card/Watch Video Pack/" + MenuScene.WatchVideoButtonName)!);
            // Tested for life first, so an overlay that does not exist also counts as not showing.
            Assert.False(f.Overlay.IsAlive() && f.Overlay!.ShowingFullscreen);
            Assert.Equal(2, DataContainerNorvik.currentRewardedAdId);
            Assert.False(f.host.Logged("after ad showing"));
        }
        using var off = new ServicesFixture(ServicesFixture.AdsOff);
        off.LoadMenu();
        off.Click(GameObject.Find("Menu Canvas/Main Menu Pannel/Store Button")!);
        Assert.Null(GameObject.Find("Menu Canvas/Store Pannel/Card/Watch Video Pack/" + MenuScene.WatchVideoButtonName));
        Assert.Null(GameObject.Find(HouseAdScreens.BannerName));
    }
}
