using Skydrop.Game.Run;
using Skydrop.Game.Services;
using static Skydrop.Game.Hud.HudStyle;
using static Skydrop.Game.Hud.HudKit;

namespace Skydrop.Game.Hud;

/// <summary>The out-of-energy dialog: a video refills the sprint and laser energy.</summary>
public static class RefillDialog
{
    public static void Build(Canvas overlay, UiObjectsContainer ui)
    {
        Image card = Dialog(overlay, "Watch Ads Panel", "OUT OF ENERGY", SprintCyan * 0.8f, new Vector2(760f, 480f), HudIcons.Bolt);
        Ui.Text(card, "Refill Text", "Watch a short video to fill your sprint and laser energy.", new Vector2(0f, 20f), new Vector2(620f, 110f), 32, Color.white, TextAnchor.MiddleCenter, false);
        // the refill is the video's reward: the button plays the video and the ad layer pays WatchAdsButton
        ServicesWiring.RefillVideo(card, PillButton(card, "Watch Video", "WATCH VIDEO", HudIcons.Video, Green, new Vector2(0f, -130f), new Vector2(460f, 96f), null, () => { }));
        RoundButton(card, "Close Refill", HudIcons.Close, UiStyle.Danger, new Vector2(350f, 210f), 76f, null, () => GameController.Instance.CrossButtonPressed());
        ui.watchAdsPanel = card.transform.parent!.gameObject;
    }
}
