/*
 * Builds two separately toggled pieces: a get-in button stored in GameControl and a driving pad
 * stored in GameUI. The pad's arrows write the "Horizontal" and "Vertical" virtual axes that the
 * movement stick also uses, while entering and leaving go through GameControl.
 */
using Skydrop.Game.Run;
using static Skydrop.Game.Hud.HudStyle;
using static Skydrop.Game.Hud.HudKit;

namespace Skydrop.Game.Hud;

/// <summary>The get-in button and the vehicle's pad: steering, accelerator, brake and get out.</summary>
public static class VehiclePanel
{
    public static void Build(RectTransform parent, GameUI hud, GameControl driving)
    {
        Button getIn = RoundButton(parent, "Get In", HudIcons.Car, Green, new Vector2(-180f, 600f), 120f, UiAnchor.BottomRight,
            () => GameControl.Instance.GetInVehicle());
        // The button is a child of the HUD, not of the pad, so it can show while the pad is
        // hidden.
        driving.getInButton = getIn.gameObject;
        getIn.gameObject.SetActive(false);

        RectTransform vehicle = Ui.Group(parent, "Vehicle Control Panel", Vector2.zero, Vector2.one);
        // Opposite arrows share an axis with values -1 and 1, and letting go writes 0.
        HoldAxis(vehicle, "Steer Left", HudIcons.ArrowLeft, new Vector2(150f, 170f), UiAnchor.BottomLeft, "Horizontal", -1f);
        HoldAxis(vehicle, "Steer Right", HudIcons.ArrowRight, new Vector2(350f, 170f), UiAnchor.BottomLeft, "Horizontal", 1f);
        HoldAxis(vehicle, "Accelerate", HudIcons.ArrowUp, new Vector2(-170f, 250f), UiAnchor.BottomRight, "Vertical", 1f);
        HoldAxis(vehicle, "Brake", HudIcons.ArrowDown, new Vector2(-370f, 150f), UiAnchor.BottomRight, "Vertical", -1f);
        RoundButton(vehicle, "Get Out", HudIcons.Exit, UiStyle.Danger, new Vector2(-180f, 600f), 110f, UiAnchor.BottomRight,
            () => GameControl.Instance.GetOutVehicle());
        hud.vehicleControlPanel = vehicle.gameObject;
        // Hiding the pad while an arrow is held also zeroes its axis, through
        // HoldButton.OnDisable.
        vehicle.gameObject.SetActive(false);
    }
}
