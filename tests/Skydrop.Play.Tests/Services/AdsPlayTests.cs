using System;
using System.IO;
using Skydrop.Engine;
using Skydrop.Game.Prefs;
using Skydrop.Game.Services;
using Skydrop.Play.Tests.Animation;
using Xunit;

namespace Skydrop.Play.Tests.Services;

/// <summary>
/// The game started the way the launcher starts it, from a fresh data folder whose services.json points the remote
/// switch at a local file. Ads on: the banner shows, the store's video plays to its end and pays, the refill offer's
/// video refills the sprint bar and play resumes. Ads off: none of it shows. Pictures in artifacts/screenshots/ads.
/// </summary>
public sealed class AdsPlayTests
{
    static string ShotPath(string name) => TestWindow.Picture(Path.Combine("screenshots", "ads"), name);

    sealed class Launch : IDisposable
    {
        public readonly string dir = Path.Combine(Path.GetTempPath(), "skydrop-ads-play-" + Guid.NewGuid().ToString("N"));
        public readonly WindowHost host;
        public readonly ScriptedInput input = new() { ScreenWidth = 1280, ScreenHeight = 720 };
        readonly Func<IAdMediation> oldAds = AdMediation.Factory;
        readonly Func<ILocalNotifications> oldNotifications = LocalNotifications.Factory;
        readonly string oldVersion = Application.version;

        public Launch(bool adsOn)
        {
            Directory.CreateDirectory(Path.Combine(dir, "config"));
            Application.version = "1.0.0";
            string switchFile = Path.Combine(dir, "ad-switch.json");
            File.WriteAllText(switchFile, "{\"" + Application.DefaultIdentifier + "\":\"" + (adsOn ? "0.9.0" : "1.0.0") + "\"}");
            File.WriteAllText(Path.Combine(dir, "config", ServicesConfig.FileName), "{\"adSwitchUrl\":\"" + new Uri(switchFile).AbsoluteUri + "\",\"houseAdsLoadSeconds\":0.5}");
            AppPaths.UseDataDir(dir);
            PlayerPrefs.Close(); // the store opens in the fresh data folder
            Application.ResetForNewRun();
            Application.OverrideInternetReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
            // no reminders from a test, whatever the machine has
            LocalNotifications.Factory = () => new SystemdNotifications(searchPath: "", runtimeDir: "");
            host = TestWindow.Open("ads play test");
            host.Runtime.Input.Source = input;
            GameSetup.Start();
            host.RunFrames(20);
            for (int i = 0; i < 200 && !(JsonParsing.instance.IsAlive() && JsonParsing.instance.answered); i++) host.RunFrames(1);
            Assert.True(JsonParsing.instance.answered);
            Assert.Equal(adsOn, JsonParsing.Instance.ShowAds);
            host.RunFrames(60, 0.05f); // the first loads
        }

        public void Shot(string name)
        {
            host.RunFrames(10);
            Assert.True(host.SaveScreenshot(ShotPath(name)), "screenshot " + name);
        }

        public void Click(GameObject go)
        {
            Assert.True(go.activeInHierarchy, go.name + " is showing");
            Rect r = go.GetComponent<RectTransform>()!.screenRect;
            input.Click(r.center.x, r.center.y);
            host.RunFrames(3);
        }

        public void Click(string path) => Click(GameObject.Find(path) ?? throw new InvalidOperationException("Nothing at " + path));

        /// <summary>Lets <paramref name="seconds"/> of real and game time pass in tenth-of-a-second frames.</summary>
        public void Wait(float seconds) => host.RunFrames((int)MathF.Ceiling(seconds / 0.1f), 0.1f);

        public void Dispose()
        {
            host.Dispose();
            PlayerPrefs.Close();
            AppPaths.UseDataDir(null);
            AdMediation.Factory = oldAds;
            LocalNotifications.Factory = oldNotifications;
            Application.version = oldVersion;
            Application.OverrideInternetReachability(null);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    const string WatchButton = "Menu Canvas/Store Pannel/Card/Watch Video Pack/" + MenuScene.WatchVideoButtonName;
    static GameObject? Promo => GameObject.Find(HouseAdScreens.CanvasName + "/" + HouseAdScreens.FullscreenName);

    static GameObject RefillVideoButton()
    {
        foreach (Button b in UiObjectsContainer.Instance.watchAdsPanel.GetComponentsInChildren<Button>(true))
            if (b.gameObject.name == "Watch Video") return b.gameObject;
        throw new InvalidOperationException("The refill offer has no video button");
    }

    /// <summary>
    /// Holds the sprint key (Shift) once the hero stands in the street until the sprint has run the bar dry and
    /// the refill offer comes up over the slowed game, then lets go.
    /// </summary>
    static void RunSprintDry(Launch l)
    {
        UiObjectsContainer ui = UiObjectsContainer.Instance;
        SpaceshipMode drop = GameObjectsContainer.Instance.playerGameObject.GetComponent<SpaceshipMode>()!;
        Assert.True(PlaySteps.Until(l.host, () => drop.getCollided && !drop.check, 60 * 40), "the hero never landed");
        l.host.RunFrames(30);
        Assert.True(GameUI.Instance.sprintBar.fillAmount > 0.5f);
        l.input.Press(KeyCode.LeftShift);
        // the bar drains about a tenth a second while the sprint runs, so a full one lasts some ten seconds
        bool offered = PlaySteps.Until(l.host, () => ui.watchAdsPanel.activeSelf, 60 * 40);
        l.input.Release(KeyCode.LeftShift);
        Assert.True(offered, $"sprinting never brought up the refill offer (sprint bar {GameUI.Instance.sprintBar.fillAmount})");
        Assert.Equal(0f, GameUI.Instance.sprintBar.fillAmount);
        Assert.False(ui.playerControlsPanel.activeSelf);
        Assert.False(GameController.Instance.sprint);
        Assert.Equal(EnergyRefillOffer.TimeScale, Time.timeScale);
    }

    static void ToLevel(Launch l)
    {
        PlayerPrefsHandler.SelectedEnvironment = 1;
        PlayerPrefsHandler.SelectedLevelWRTEnv = 0;
        SceneManager.LoadScene(MenuScene.GameplaySceneName);
        l.host.RunFrames(30);
        // a level that starts in the spaceship: jump out (one that starts on the ground has no jump button)
        if (UiObjectsContainer.Instance.spaceshipJump.activeInHierarchy) l.Click(UiObjectsContainer.Instance.spaceshipJump);
        l.host.RunFrames(90);
    }

    [WindowFact]
    public void With_ads_on_the_banner_shows_and_both_videos_pay_their_rewards()
    {
        using var l = new Launch(adsOn: true);
        Assert.NotNull(GameObject.Find(HouseAdScreens.BannerName));
        l.Shot("01-on-menu-banner");

        l.Click("Menu Canvas/Main Menu Pannel/Store Button");
        l.Shot("02-on-store");
        Assert.Equal(0, PlayerPrefs.GetInt("Coins", 0));
        l.Click(WatchButton);
        l.Wait(3f);
        Assert.NotNull(Promo);
        l.Shot("03-on-store-video");
        l.Wait(HouseAdScreens.RewardedSeconds);
        Assert.Null(Promo);
        Assert.Equal(ServicesWiring.StoreVideoReward, PlayerPrefs.GetInt("Coins", 0));
        l.Shot("04-on-store-paid");
        l.Click("Menu Canvas/Store Pannel/Card/Close");

        ToLevel(l);
        Assert.NotNull(GameObject.Find(HouseAdScreens.BannerName));
        RunSprintDry(l);
        l.Wait(1f);
        l.Shot("05-on-refill-offer");
        l.Click(RefillVideoButton());
        l.Wait(5f);
        Assert.NotNull(Promo);
        l.Shot("06-on-refill-video");
        Assert.Equal(0f, GameUI.Instance.sprintBar.fillAmount);
        l.Wait(HouseAdScreens.RewardedSeconds - 3f);
        Assert.Null(Promo);
        Assert.Equal(1f, GameUI.Instance.sprintBar.fillAmount);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(UiObjectsContainer.Instance.watchAdsPanel.activeSelf);
        Assert.True(UiObjectsContainer.Instance.playerControlsPanel.activeSelf);
        l.Shot("07-on-refilled-playing");

        // every paid impression is one line in the state folder: the banner and the two videos at least
        string revenue = Path.Combine(AppPaths.StateDir, FileAttribution.FileName);
        Assert.True(File.ReadAllLines(revenue).Length >= 3);
    }

    [WindowFact]
    public void With_ads_off_no_banner_no_video_offer_and_the_refill_offer_only_closes()
    {
        using var l = new Launch(adsOn: false);
        l.Wait(2f);
        Assert.Null(GameObject.Find(HouseAdScreens.BannerName));
        l.Shot("11-off-menu");
        l.Click("Menu Canvas/Main Menu Pannel/Store Button");
        Assert.Null(GameObject.Find(WatchButton));
        l.Shot("12-off-store");
        l.Click("Menu Canvas/Store Pannel/Card/Close");

        ToLevel(l);
        RunSprintDry(l);
        l.Wait(1f);
        Assert.False(RefillVideoButton().activeSelf);
        Assert.Null(Promo);
        l.Shot("13-off-refill-offer");
    }
}
