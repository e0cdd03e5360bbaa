namespace Skydrop.Game.Services;

/// <summary>Shows an interstitial each time its object comes on, when ads are on and the player allows ads between screens.</summary>
public class ShowInterstitial : Behaviour
{
    public override void OnEnable()
    {
        if (JsonParsing.Instance.IsAlive() && JsonParsing.Instance.ShowAds && ServiceSettings.AdsBetweenScreens)
            AdsController.Instance.ShowInterstitial();
    }
}
