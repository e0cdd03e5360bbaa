using Skydrop.Game.Menu;
using Skydrop.Game.Run;

namespace Skydrop.Game.Hud;

/// <summary>
/// The keyboard on the panels over a level (pause, win, fail, refill): the same focus ring and keys as the
/// menu, so arrows, Tab, Enter and Space reach the pause panel's slider and buttons without the mouse, and the
/// ring shows on the panel's first control.
/// </summary>
public static class HudPanelKeys
{
    public static MenuKeyboardFocus Install(Canvas overlay, UiObjectsContainer ui)
    {
        MenuKeyboardFocus keys = overlay.gameObject.AddComponent<MenuKeyboardFocus>();
        keys.panels.AddRange(new[] { ui.watchAdsPanel, ui.levelWinPanel, ui.levelFailPanel, ui.pausePanel });
        keys.blocker = ui.loadingPanel;
        Image ring = Ui.Image(overlay, "Focus Ring", Vector2.zero, new Vector2(100f, 100f), new Color(1f, 0.82f, 0.25f), Sprites.RoundedOutline);
        ring.type = Image.Type.Sliced;
        ring.pixelsPerUnitMultiplier = 0.9f;
        ring.raycastTarget = false;
        ring.gameObject.SetActive(false);
        keys.ring = ring.rectTransform;
        return keys;
    }
}
