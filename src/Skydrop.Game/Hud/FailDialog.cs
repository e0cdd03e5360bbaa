/*
 * Builds the mission-failed card with its restart and menu buttons and registers the dialog in the
 * UI registry, which GameplayHud.Build reads right afterwards. The button handlers look up the
 * game controller when pressed, not while building.
 */
using Skydrop.Game.Run;
using static Skydrop.Game.Hud.HudStyle;
using static Skydrop.Game.Hud.HudKit;

namespace Skydrop.Game.Hud;

/// <summary>The mission-failed dialog: try again and menu.</summary>
public static class FailDialog
{
    public static void Build(Canvas overlay, UiObjectsContainer ui)
    {
        Image card = Dialog(overlay, "Level Fail Panel", "MISSION FAILED", UiStyle.Danger, new Vector2(760f, 480f), HudIcons.Skull);
        Ui.Text(card, "Fail Text", "You were taken down. Try again!", new Vector2(0f, 30f), new Vector2(620f, 80f), 34, Color.white, TextAnchor.MiddleCenter, false);
        PillButton(card, "Fail Restart", "TRY AGAIN", HudIcons.Restart, Green, new Vector2(0f, -70f), new Vector2(440f, 96f), null, () => GameController.Instance.RestartButtonPressed());
        PillButton(card, "Fail Menu", "MENU", HudIcons.Home, UiStyle.Accent, new Vector2(0f, -180f), new Vector2(300f, 80f), null, () => GameController.Instance.MainMenuButtonPressed());
        // The card's parent is registered, not the card, so switching the panel acts on everything
        // under that parent.
        ui.levelFailPanel = card.transform.parent!.gameObject;
    }
}
