/*
 * Builds the level-complete dialog from code: a card with four value rows and three buttons. Build
 * stores the new texts and buttons in the WinPanelParts it is given, then copies the same
 * references into a LevelWinHandler added to the panel object, so both refer to the same widgets.
 * The panel itself is handed out through ui.levelWinPanel.
 */
using Skydrop.Game.Run;
using static Skydrop.Game.Hud.HudStyle;
using static Skydrop.Game.Hud.HudKit;

namespace Skydrop.Game.Hud;

/// <summary>The texts and buttons of the win panel, for the reward counter that runs on it.</summary>
public sealed class WinPanelParts
{
    public Text killsCountText = null!, killsRewardText = null!, levelCompleteRewardText = null!, totalRewardText = null!;
    public readonly List<GameObject> buttonsToDisable = new();
}

/// <summary>The level-complete dialog: kills and rewards counted up, next, replay and menu.</summary>
public static class WinDialog
{
    /// <summary>
    /// Expects a fresh win object: the texts are replaced, but buttonsToDisable is only appended
    /// to, so a second call with the same object would pass the earlier buttons on as well.
    /// </summary>
    public static void Build(Canvas overlay, UiObjectsContainer ui, WinPanelParts win)
    {
        Image card = Dialog(overlay, "Level Win Panel", "LEVEL COMPLETE!", Green, new Vector2(860f, 760f), HudIcons.Star);
        Text Row(string label, float y, Color color)
        {
            // Object names come from the label, and the exact text "Kills" decides that this row
            // is a plain count without a coin. Changing that label alone would give it one.
            Image row = Ui.Image(card, label + " Row", new Vector2(0f, y), new Vector2(700f, 72f), new Color(1f, 1f, 1f, 0.06f));
            Ui.Round(row, 18f);
            Ui.Text(row, label + " Label", label, new Vector2(-150f, 0f), new Vector2(360f, 60f), 32, Color.white, TextAnchor.MiddleLeft, true);
            if (label != "Kills") Ui.Image(row, label + " Coin", new Vector2(170f, 0f), new Vector2(40f, 40f), Gold, HudIcons.Coin);
            return Ui.Text(row, label + " Value", "0", new Vector2(240f, 0f), new Vector2(200f, 60f), 34, color, TextAnchor.MiddleRight, true);
        }
        win.killsCountText = Row("Kills", 150f, Color.white);
        win.killsRewardText = Row("Kill Reward", 68f, Gold);
        win.levelCompleteRewardText = Row("Level Reward", -14f, Gold);
        win.totalRewardText = Row("Total", -102f, Gold);
        // GameController.Instance is looked up inside the lambda, when the button is pressed, so
        // the dialog can be built before a controller exists.
        win.buttonsToDisable.Add(PillButton(card, "Next", "NEXT", HudIcons.Next, Green, new Vector2(0f, -222f), new Vector2(420f, 92f), null, () => GameController.Instance.NextButtonPressed()).gameObject);
        win.buttonsToDisable.Add(PillButton(card, "Win Restart", "REPLAY", HudIcons.Restart, Blue, new Vector2(-150f, -320f), new Vector2(280f, 80f), null, () => GameController.Instance.RestartButtonPressed()).gameObject);
        win.buttonsToDisable.Add(PillButton(card, "Win Menu", "MENU", HudIcons.Home, UiStyle.Accent, new Vector2(150f, -320f), new Vector2(280f, 80f), null, () => GameController.Instance.MainMenuButtonPressed()).gameObject);
        // The panel is the card's parent, so showing or hiding it takes the card along; the card
        // must therefore have a parent here.
        ui.levelWinPanel = card.transform.parent!.gameObject;
        LevelWinHandler counter = ui.levelWinPanel.AddComponent<LevelWinHandler>();
        counter.killsCountText = win.killsCountText;
        counter.killsRewardText = win.killsRewardText;
        counter.levelCompleteRewardText = win.levelCompleteRewardText;
        counter.totalRewardText = win.totalRewardText;
        // AddRange copies the list as it stands, so the three buttons must be added before this
        // line.
        counter.buttonsToDisable.AddRange(win.buttonsToDisable);
    }
}
