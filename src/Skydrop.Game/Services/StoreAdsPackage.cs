/*
 * Keeps the coin balance in PlayerPrefs, shows it, and requests the video that adds to it. A press
 * goes through WatchVideoBtnClicked to ShowRewardedAd, which asks AdsController to play;
 * WatchVideoSuccess then pays the coins when called.
 */
using System.Globalization;
using Skydrop.Game.Menu;
using Skydrop.Game.Run;

namespace Skydrop.Game.Services;

/// <summary>The store screen's watch-video offer: a rewarded video that pays <see cref="watchVideoReward"/> coins.</summary>
public class StoreAdsPackage : Behaviour, IStoreAdsPackage
{
    public Text money = null!;
    public int watchVideoReward;

    public static int GetCoins() => PlayerPrefs.GetInt("Coins", 0);

    public static void SetCoins(int value) => PlayerPrefs.SetInt("Coins", value);

    static bool Online => Application.internetReachability != NetworkReachability.NotReachable;

    public void WatchVideoBtnClicked(int value)
    {
        if (Online) ShowRewardedAd(value);
    }

    public void ShowRewardedAd(int rewardedAdId)
    {
        if (!Online) return;
        // Set before the ads check, so the id changes even when no video plays.
        DataContainerNorvik.currentRewardedAdId = rewardedAdId;
        if (JsonParsing.Instance.IsAlive() && JsonParsing.Instance.ShowAds)
        {
            AdsController.Instance.ShowRewardedAd();
            Debug.Log("after ad showing");
        }
    }

    public void WatchVideoSuccess()
    {
        Debug.Log("in watch video success");
        // Adds to the stored balance, not the label: 100 stored plus a reward of 250 gives 350.
        SetCoins(GetCoins() + watchVideoReward);
        money.text = GetCoins().ToString(CultureInfo.InvariantCulture);
        Debug.Log(money.text);
    }

    public override void Start()
    {
        money.text = GetCoins().ToString(CultureInfo.InvariantCulture);
        Debug.Log(money.text);
    }

    /// <summary>
    /// Rereads the store each frame, so coins changed elsewhere appear without notifying this
    /// component.
    /// </summary>
    public override void Update() => money.text = GetCoins().ToString(CultureInfo.InvariantCulture);
}
