namespace Skydrop.Game.Services;

/// <summary>
/// Keeps a watch-video button honest: hidden while ads are off for this run, greyed until a video is loaded, so
/// the player never presses a button that cannot play anything.
/// </summary>
public class RewardedOfferButton : Behaviour
{
    public Button button = null!;
    /// <summary>The offer's words (may be absent): they say what the button does, or, with no video to offer, what is left.</summary>
    public Text? offerText;
    public string offerOn = "";
    public string offerOff = "";

    public override void OnEnable() => Refresh();

    public override void Update() => Refresh();

    void Refresh()
    {
        // the recorded instances only: no scene-wide search every frame
        JsonParsing? ads = JsonParsing.instance;
        AdsController? controller = AdsController.instance;
        bool on = ads.IsAlive() && ads!.ShowAds && controller.IsAlive();
        if (button.gameObject.activeSelf != on)
        {
            button.gameObject.SetActive(on);
            if (offerText.IsAlive() && offerOff.Length > 0) offerText!.text = on ? offerOn : offerOff;
        }
        bool ready = on && controller!.IsRewardedAdReady;
        if (button.interactable != ready) button.interactable = ready;
    }
}
