/*
 * Lays out the status card and publishes its three bars to the objects that hold them: health to
 * the UI container, sprint and laser to GameUI. Nothing here updates the bars after they are
 * built.
 */
using Skydrop.Game.Run;
using static Skydrop.Game.Hud.HudStyle;

namespace Skydrop.Game.Hud;

/// <summary>Top left of the HUD: the portrait, the health bar and the sprint and laser energy bars.</summary>
public static class StatusPanel
{
    public static void Build(RectTransform parent, UiObjectsContainer ui, GameUI hud)
    {
        Image card = Ui.Card(parent, "Status", new Vector2(300f, -95f), new Vector2(560f, 150f), Panel, UiAnchor.TopLeft);
        // With a centred pivot the position refers to the card's middle: 300 - 280 leaves a margin
        // of 20 at the left, and 95 - 75 leaves 20 at the top.
        card.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        Image portrait = Ui.Image(card, "Portrait", new Vector2(-205f, 0f), new Vector2(112f, 112f), UiStyle.Accent, Sprites.Circle);
        Ui.Image(portrait, "Portrait Ring", Vector2.zero, new Vector2(112f, 112f), Color.white, Sprites.Ring);
        Ui.Image(portrait, "Hero Icon", Vector2.zero, new Vector2(64f, 64f), Color.white, HudIcons.Star);

        Ui.Image(card, "Health Icon", new Vector2(-118f, 40f), new Vector2(34f, 34f), HealthGreen, HudIcons.Heart);
        // Bars start full at 1. Each is centred at x = 70 and 330 wide, so its left edge is at
        // -95, just right of the icons.
        ui.healthBar = Ui.Bar(card, "Health Bar", new Vector2(70f, 40f), new Vector2(330f, 30f), HealthGreen, 1f, new Color(0f, 0f, 0f, 0.45f));
        Ui.Image(card, "Sprint Icon", new Vector2(-118f, -4f), new Vector2(30f, 30f), SprintCyan, HudIcons.Chevrons);
        hud.sprintBar = Ui.Bar(card, "Sprint Bar", new Vector2(70f, -4f), new Vector2(330f, 20f), SprintCyan, 1f, new Color(0f, 0f, 0f, 0.45f));
        Ui.Image(card, "Laser Icon", new Vector2(-118f, -42f), new Vector2(30f, 30f), LaserRed, HudIcons.Target);
        hud.laserBar = Ui.Bar(card, "Laser Bar", new Vector2(70f, -42f), new Vector2(330f, 20f), LaserRed, 1f, new Color(0f, 0f, 0f, 0.45f));
    }
}
