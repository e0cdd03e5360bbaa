/*
 * Builds two separate pieces of helicopter UI, an enter button and a flying pad, and hands both to
 * the GameUI as hidden objects, so other code decides when each one shows.
 */
using Skydrop.Game.Run;
using Skydrop.Game.Vehicles;
using static Skydrop.Game.Hud.HudStyle;
using static Skydrop.Game.Hud.HudKit;

namespace Skydrop.Game.Hud;

/// <summary>The helicopter's enter button and its pad: rise, descend and exit.</summary>
public static class HelicopterPanel
{
    public static void Build(RectTransform parent, GameUI hud)
    {
        Button heliIn = RoundButton(parent, "Helicopter Enter", HudIcons.Rotor, Blue, new Vector2(-330f, 600f), 120f, UiAnchor.BottomRight, () =>
        {
            GameController.Instance.GetInheliCopter();
            GameController.Instance.SetPanelActive();
        });
        hud.helicopterEnterButton = heliIn.gameObject;
        heliIn.gameObject.SetActive(false);

        RectTransform heli = Ui.Group(parent, "Helicopter Panel", Vector2.zero, Vector2.one);
        // Rise and Descend drive one shared axis with opposite signs, +1 and -1, so changing the
        // axis for one means changing both.
        HoldAxis(heli, "Rise", HudIcons.ArrowUp, new Vector2(-170f, 330f), UiAnchor.BottomRight, HelicopterController.LiftAxis, 1f);
        HoldAxis(heli, "Descend", HudIcons.ArrowDown, new Vector2(-170f, 150f), UiAnchor.BottomRight, HelicopterController.LiftAxis, -1f);
        RoundButton(heli, "Helicopter Exit", HudIcons.Exit, UiStyle.Danger, new Vector2(-180f, 600f), 110f, UiAnchor.BottomRight,
            () => GameController.Instance.GetOutheliCopter());
        hud.helicopterPanel = heli.gameObject;
        // Hidden only after its children are built; showing this one object brings up the whole
        // pad.
        heli.gameObject.SetActive(false);
    }
}
