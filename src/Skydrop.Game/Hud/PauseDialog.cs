/*
 * Fills a card from HudKit.Dialog with a sensitivity slider and three buttons, then stores the
 * dialog for other code to show. The slider writes to the preferences, while the buttons call
 * GameController, looked up at click time so that it need not exist during the build.
 */
using Skydrop.Game.Prefs;
using Skydrop.Game.Run;
using static Skydrop.Game.Hud.HudStyle;
using static Skydrop.Game.Hud.HudKit;

namespace Skydrop.Game.Hud;

/// <summary>The pause dialog: camera sensitivity, resume, restart and main menu.</summary>
public static class PauseDialog
{
    public static void Build(Canvas overlay, UiObjectsContainer ui)
    {
        Image card = Dialog(overlay, "Pause Panel", "PAUSED", Blue, new Vector2(760f, 640f), HudIcons.Pause);
        Ui.Text(card, "Sensitivity Label", "Camera sensitivity", new Vector2(0f, 110f), new Vector2(600f, 50f), 30, Color.white, TextAnchor.MiddleCenter, true);
        // Runs from 0.1 to 1 and starts at 0.5; the lower bound keeps the stored sensitivity above
        // zero.
        Slider s = Ui.Slider(card, "Sensitivity", new Vector2(0f, 55f), new Vector2(560f, 56f), 0.1f, 1f, 0.5f, v => PlayerPrefsHandler.SliderValue = v);
        card.gameObject.AddComponent<PausePannelSettings>().s = s;
        PillButton(card, "Resume", "RESUME", HudIcons.Play, Green, new Vector2(0f, -60f), new Vector2(420f, 92f), null, () => GameController.Instance.ResumeButtonPressed());
        PillButton(card, "Restart", "RESTART", HudIcons.Restart, Blue, new Vector2(-145f, -190f), new Vector2(290f, 86f), null, () => GameController.Instance.RestartButtonPressed());
        PillButton(card, "Main Menu", "MENU", HudIcons.Home, UiStyle.Accent, new Vector2(165f, -190f), new Vector2(250f, 86f), null, () => GameController.Instance.MainMenuButtonPressed());
        // Stores the dim layer, the card's parent; toggling just the card would leave the screen
        // dimmed.
        ui.pausePanel = card.transform.parent!.gameObject;
    }
}
