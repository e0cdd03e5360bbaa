namespace Skydrop.Game.Run;

/// <summary>The store's rewarded-ad offer as the coin wallet sees it: paying out once the video was watched.</summary>
/// <remarks>StoreAdsPackage offers it, so the wallet need not use the services' folder.</remarks>
public interface IStoreAdsPackage
{
    void WatchVideoSuccess();
}
