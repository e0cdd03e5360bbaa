/*
 * Follows rewarded videos and interstitials inside a level. InLevel starts from the menu, where
 * the ad switch and controller are set up, and then loads the gameplay scene; OutOfEnergy puts up
 * the refill offer by hand. A finished video pays whichever receiver
 * DataContainerNorvik.currentRewardedAdId names at that moment, and the tests read the payment
 * from the health, sprint and laser bars, the offer panel and the time scale. These are static or
 * singleton state, so a test sets the values it compares before it acts.
 */
using System.Linq;
using Skydrop.Game.Services;
using Xunit;

namespace Skydrop.Game.Tests.Services;

/// <summary>Rewarded videos in a level: the refill offer, reward routing by the receiver number, ads off.</summary>
public sealed class RewardRoutingTests
{
    /// <summary>
    /// The menu has to come first, because the ad services created there are carried into the
    /// level. The caller owns the fixture and disposes it.
    /// </summary>
    static ServicesFixture InLevel(string adSwitch)
    {
        var f = new ServicesFixture(adSwitch);
        f.LoadMenu();
        PlayerPrefsHandler.SelectedEnvironment = 1;
        PlayerPrefsHandler.SelectedLevelWRTEnv = 0;
        f.host.LoadScene(GameplayScene.Name);
        f.host.RunFrames(5);
        return f;
    }

    /// <summary>The sprint bar has run empty and the refill offer is up, slowing the game, as the sprint does it.</summary>
    static void OutOfEnergy()
    {
        // The two bars get different values, so a refill that reaches only one of them is noticed.
        GameUI.Instance.sprintBar.fillAmount = 0f;
        GameUI.Instance.laserBar.fillAmount = 0.4f;
        UiObjectsContainer.Instance.playerControlsPanel.SetActive(false);
        UiObjectsContainer.Instance.watchAdsPanel.SetActive(true);
        GameStateHandler.Instance.isGameInPauseState = true;
        // Slowed almost to a stop but not to 0; a refill is expected to set it back to 1.
        Time.timeScale = 0.001f;
    }

    static GameObject RefillVideoButton()
    {
        // Inactive children are searched too, since with ads off the button is there but hidden.
        foreach (Button b in UiObjectsContainer.Instance.watchAdsPanel.GetComponentsInChildren<Button>(true))
            if (b.gameObject.name == "Watch Video") return b.gameObject;
        // Fails with a clear message if the button is renamed, where a null would only break
        // later.
        throw new InvalidOperationException("The refill offer has no video button");
    }

    static GameObject AdClose => GameObject.Find(HouseAdScreens.CanvasName + "/" + HouseAdScreens.FullscreenName + "/Close Ad")!;

    /// <summary>
    /// 1 refills sprint and laser and ends the pause, 2 fills health, and 0, 7 and -1 must change
    /// nothing in a level.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(-1)]
    public void A_watched_video_pays_the_receiver_its_number_names(int receiver)
    {
        using ServicesFixture f = InLevel(ServicesFixture.AdsOn);
        PlayerPrefs.SetInt("Coins", 40);
        UiObjectsContainer.Instance.healthBar.fillAmount = 0.3f;
        OutOfEnergy();
        DataContainerNorvik.currentRewardedAdId = receiver;
        // Reports a watched video directly, so only the routing is tested and no ad has to load or
        // play.
        DataContainerNorvik.RewardedAdWatched();
        Assert.True(f.host.Logged("Reward Received"));
        // 0.3 is the value set above, so every other receiver must leave health exactly as it was.
        Assert.Equal(receiver == 2 ? 1f : 0.3f, UiObjectsContainer.Instance.healthBar.fillAmount);
        Assert.Equal(receiver == 1 ? 1f : 0f, GameUI.Instance.sprintBar.fillAmount);
        Assert.Equal(receiver == 1 ? 1f : 0.4f, GameUI.Instance.laserBar.fillAmount);
        Assert.Equal(receiver != 1, UiObjectsContainer.Instance.watchAdsPanel.activeSelf);
        Assert.Equal(receiver == 1 ? 1f : 0.001f, Time.timeScale);
        // 0 is the store's coins: there is no store in a level, so nothing is paid
        Assert.Equal(40, PlayerPrefs.GetInt("Coins", 0));
    }

    [Fact]
    public void The_refill_offer_plays_the_video_and_refills_only_when_it_has_run_to_the_end()
    {
        using ServicesFixture f = InLevel(ServicesFixture.AdsOn);
        Assert.True(f.host.RunUntil(() => ServicesFixture.Ads.IsRewardedAdReady, 3f));
        OutOfEnergy();
        f.host.RunFrames(2);

        // closing the video early: no refill, the offer is still up
        f.Click(RefillVideoButton());
        Assert.True(f.Overlay!.ShowingFullscreen);
        // Starting the video pays nothing, and the offer stays up behind it.
        Assert.Equal(0f, GameUI.Instance.sprintBar.fillAmount);
        Assert.True(UiObjectsContainer.Instance.watchAdsPanel.activeSelf);
        // Long enough for the close button to come, but short of the video's end.
        f.host.RunSeconds(5f);
        f.Click(AdClose);
        Assert.Equal(0f, GameUI.Instance.sprintBar.fillAmount);
        Assert.True(UiObjectsContainer.Instance.watchAdsPanel.activeSelf);
        // Play stays slowed, because the offer still waits for an answer.
        Assert.Equal(0.001f, Time.timeScale);

        // watched to the end: the energy is back and play resumes
        Assert.True(f.host.RunUntil(() => RefillVideoButton().GetComponent<Button>()!.interactable, 3f), "a new video loads");
        f.Click(RefillVideoButton());
        Assert.Equal(1, DataContainerNorvik.currentRewardedAdId);
        // One second before the end the bar is still empty; the 2.5 seconds below go 1.5 past it,
        // enough for the video to pay and close.
        f.host.RunSeconds(HouseAdScreens.RewardedSeconds - 1f);
        Assert.Equal(0f, GameUI.Instance.sprintBar.fillAmount);
        f.host.RunSeconds(2.5f);
        Assert.False(f.Overlay.ShowingFullscreen);
        Assert.Equal(1f, GameUI.Instance.sprintBar.fillAmount);
        Assert.Equal(1f, GameUI.Instance.laserBar.fillAmount);
        Assert.False(UiObjectsContainer.Instance.watchAdsPanel.activeSelf);
        // The refill also undoes the rest of OutOfEnergy: the controls return and the pause ends.
        Assert.True(UiObjectsContainer.Instance.playerControlsPanel.activeSelf);
        Assert.False(GameStateHandler.Instance.isGameInPauseState);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_reward_goes_to_the_receiver_named_when_the_video_ends_not_when_it_began()
    {
        using ServicesFixture f = InLevel(ServicesFixture.AdsOn);
        Assert.True(f.host.RunUntil(() => ServicesFixture.Ads.IsRewardedAdReady, 3f));
        OutOfEnergy();
        UiObjectsContainer.Instance.healthBar.fillAmount = 0.2f;
        f.Click(RefillVideoButton());
        // a health offer comes on while the video plays: nothing is loaded for it to show, but it takes the reward
        var healthOffer = new GameObject("Health Offer");
        // Kept inactive while it is built, so the component starts with its receiver already set
        // to 2 and not with the default.
        healthOffer.SetActive(false);
        healthOffer.AddComponent<ShowRewarded>().rewardedAdId = 2;
        healthOffer.SetActive(true);
        f.host.RunFrames(2);
        // Merely coming on overwrites the refill's 1 with 2, though another video is playing.
        Assert.Equal(2, DataContainerNorvik.currentRewardedAdId);
        f.host.RunSeconds(HouseAdScreens.RewardedSeconds + 1.5f);
        // Health rises from 0.2 to full while the sprint bar, whose button started the video,
        // stays empty.
        Assert.Equal(1f, UiObjectsContainer.Instance.healthBar.fillAmount);
        Assert.Equal(0f, GameUI.Instance.sprintBar.fillAmount);
        Assert.True(UiObjectsContainer.Instance.watchAdsPanel.activeSelf);
    }

    [Fact]
    public void With_ads_off_no_offer_or_screen_shows_anything_but_a_rewarded_screen_still_names_its_receiver()
    {
        using ServicesFixture f = InLevel(ServicesFixture.AdsOff);
        OutOfEnergy();
        f.host.RunFrames(2);
        Assert.False(RefillVideoButton().activeSelf);
        // With no video to offer, the panel's text changes to the wording for a refill without
        // one.
        Assert.Equal(ServicesWiring.RefillWithoutVideo, UiObjectsContainer.Instance.watchAdsPanel.GetComponentsInChildren<Text>(true).First(t => t.gameObject.name == "Refill Text").text);
        var offer = new GameObject("Health Offer");
        offer.SetActive(false);
        offer.AddComponent<ShowRewarded>().rewardedAdId = 2;
        offer.AddComponent<ShowInterstitial>();
        offer.SetActive(true);
        f.host.RunSeconds(2f);
        // The receiver is set even though no ad can follow, so the number alone does not show that
        // a video was played.
        Assert.Equal(2, DataContainerNorvik.currentRewardedAdId);
        Assert.Null(GameObject.Find(HouseAdScreens.CanvasName));
        Assert.False(f.host.LoggedContaining("Rewarded ad"));
        Assert.False(f.host.LoggedContaining("Interstitial"));
    }

    [Fact]
    public void The_win_screen_shows_an_interstitial_unless_the_player_turned_ads_between_screens_off()
    {
        using ServicesFixture f = InLevel(ServicesFixture.AdsOn);
        Assert.True(f.host.RunUntil(() => AdMediation.Sdk.IsInterstitialReady(AdsController.InterstitialAdUnitId), 3f));
        Assert.True(f.Network.IsBannerShowing);
        ServiceSettings.AdsBetweenScreens = false;
        // The banner goes as the setting changes, without a frame in between; its return below is
        // given three frames.
        Assert.False(f.Network.IsBannerShowing);
        UiObjectsContainer.Instance.levelWinPanel.SetActive(true);
        f.host.RunFrames(3);
        Assert.False(f.Overlay!.ShowingFullscreen);
        // Closed so that opening it again counts as a new win screen and asks for the ad once
        // more.
        UiObjectsContainer.Instance.levelWinPanel.SetActive(false);

        ServiceSettings.AdsBetweenScreens = true;
        f.host.RunFrames(3);
        Assert.True(f.Network.IsBannerShowing);
        UiObjectsContainer.Instance.levelWinPanel.SetActive(true);
        f.host.RunFrames(3);
        // The interstitial loaded at the start was not used up by the refused attempt.
        Assert.True(f.Overlay.ShowingFullscreen);
    }
}
