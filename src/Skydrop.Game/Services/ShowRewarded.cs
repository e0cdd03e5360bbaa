using Skydrop.Game.Menu;

namespace Skydrop.Game.Services;

/// <summary>
/// Each time its object comes on: the next rewarded video pays reward <see cref="rewardedAdId"/>, and when ads
/// are on the video plays.
/// </summary>
public class ShowRewarded : Behaviour
{
    public int rewardedAdId;

    public override void OnEnable()
    {
        DataContainerNorvik.currentRewardedAdId = rewardedAdId;
        if (JsonParsing.Instance.IsAlive() && JsonParsing.Instance.ShowAds) AdsController.Instance.ShowRewardedAd();
    }
}
