namespace Skydrop.Game.Services;

/// <summary>
/// Moves a top-left HUD element down while the ad banner is up in that corner, so the banner never covers the
/// health bar or the coins, and back when it goes.
/// </summary>
public class BannerClearance : Behaviour
{
    /// <summary>How far the element moves down (reference pixels): the banner's height less the HUD's own margin.</summary>
    public float offset = HouseAdScreens.BannerHeight - 12f;

    RectTransform rect = null!;
    Vector2 home;
    bool moved;

    public override void Awake()
    {
        rect = GetComponent<RectTransform>()!;
        home = rect.anchoredPosition;
    }

    public override void LateUpdate()
    {
        AdsController? ads = AdsController.instance;
        bool banner = ads.IsAlive() && ads!.isBannerShowing;
        if (banner == moved) return;
        moved = banner;
        rect.anchoredPosition = banner ? home + new Vector2(0f, -offset) : home;
    }
}
