namespace Skydrop.Game.Services;

/// <summary>Puts the ad offers and the services' settings onto the screens the scene builders make.</summary>
public static class ServicesWiring
{
    /// <summary>Coins a watched store video pays.</summary>
    public const int StoreVideoReward = 250;
    public const string VideoRequestName = "Video Request";

    /// <summary>The store's watch-video card: its button plays a rewarded video that pays coins (reward 0).</summary>
    public static StoreAdsPackage StoreVideo(Component card, Button watch, Text balance)
    {
        StoreAdsPackage package = card.gameObject.AddComponent<StoreAdsPackage>();
        package.money = balance;
        package.watchVideoReward = StoreVideoReward;
        watch.onClick.AddListener(() =>
        {
            AudioPlayer.Play("ButtonClick");
            package.WatchVideoBtnClicked(0);
        });
        card.gameObject.AddComponent<RewardedOfferButton>().button = watch;
        return package;
    }

    /// <summary>
    /// The energy refill offer's video button: it plays a rewarded video, and only the video's reward refills and
    /// resumes (reward 1). The request is a <see cref="ShowRewarded"/> object switched on at each press.
    /// </summary>
    public static void RefillVideo(Component dialog, Button watch)
    {
        var request = new GameObject(VideoRequestName);
        request.transform.SetParent(watch.transform, false);
        request.SetActive(false);
        request.AddComponent<ShowRewarded>().rewardedAdId = 1;
        watch.onClick.AddListener(() =>
        {
            AudioPlayer.Play("ButtonClick");
            request.SetActive(false);
            request.SetActive(true);
        });
        RewardedOfferButton offer = dialog.gameObject.AddComponent<RewardedOfferButton>();
        offer.button = watch;
        offer.offerText = dialog.transform.Find("Refill Text")?.GetComponent<Text>();
        offer.offerOn = offer.offerText?.text ?? "";
        offer.offerOff = RefillWithoutVideo;
    }

    /// <summary>The refill offer's words when there is no video to offer.</summary>
    public const string RefillWithoutVideo = "Out of energy for now. Close this to carry on with a little left.";

    /// <summary>An interstitial each time the screen comes on.</summary>
    public static void Interstitial(GameObject screen) => screen.AddComponent<ShowInterstitial>();

    /// <summary>The named top-left elements under <paramref name="parent"/> step down while the banner is up.</summary>
    public static void KeepClearOfBanner(Component parent, params string[] names)
    {
        foreach (string name in names)
            parent.transform.Find(name)?.gameObject.AddComponent<BannerClearance>();
    }

    /// <summary>The settings component for the two rows; the builder makes the toggles and hands their changes here.</summary>
    public static ServicesSettingsPanel SettingsRows(GameObject layer) => layer.AddComponent<ServicesSettingsPanel>();
}
