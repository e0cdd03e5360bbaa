/*
 * Builds the on-foot controls under one group, so that toggling ui.allControls shows or hides them
 * together. The stick feeds virtual axes through TouchJoystick, while the buttons call GameControl
 * or GameController when used. Jump and the powers act on a click; kick, sprint, laser and rope
 * act on press and again on release. Button objects are also listed in hud.buttonArray, and the
 * group is hidden as the last step.
 */
using Skydrop.Game.Run;
using static Skydrop.Game.Hud.HudStyle;
using static Skydrop.Game.Hud.HudKit;

namespace Skydrop.Game.Hud;

/// <summary>The touch controls: the movement stick, the ability cluster bottom right, the five powers along the bottom and the crosshair.</summary>
public static class TouchControls
{
    public static void Build(RectTransform parent, UiObjectsContainer ui, GameUI hud, GameControl driving)
    {
        RectTransform all = Ui.Group(parent, "All Controls", Vector2.zero, Vector2.one);
        ui.allControls = all.gameObject;

        // movement stick
        Image ring = Ui.Image(all, "Joystick", new Vector2(250f, 250f), new Vector2(300f, 300f), new Color(1f, 1f, 1f, 0.08f), Sprites.Circle, UiAnchor.BottomLeft);
        // The joystick component sits on the ring, so the ring must take raycasts for a press
        // anywhere on it to move the knob.
        ring.raycastTarget = true;
        Ui.Image(ring, "Joystick Ring", Vector2.zero, new Vector2(300f, 300f), new Color(1f, 1f, 1f, 0.35f), Sprites.Ring);
        Image knob = Ui.Image(ring, "Joystick Knob", Vector2.zero, new Vector2(130f, 130f), new Color(1f, 1f, 1f, 0.55f), Sprites.Circle);
        Ui.AddShadow(knob);
        TouchJoystick stick = ring.gameObject.AddComponent<TouchJoystick>();
        // Must be set before the group is hidden below, because hiding runs the stick's OnDisable,
        // which recentres the knob.
        stick.knob = knob.rectTransform;
        hud.playerControl = ring.gameObject;

        // ability cluster, bottom right
        GameObject jump = RoundButton(all, "Jump", HudIcons.ArrowUp, UiStyle.Accent, new Vector2(-180f, 180f), 190f, UiAnchor.BottomRight,
            () => GameControl.Instance.Jumping()).gameObject;
        // Held buttons also run their release action when they are disabled, so hiding the
        // controls in mid-hold still stops the kick, sprint, laser or rope.
        GameObject kick = HoldRound(all, "Kick", HudIcons.Impact, UiStyle.Danger, new Vector2(-395f, 120f), 130f,
            () => GameController.Instance.KickMe(), () => GameController.Instance.Stopkick());
        GameObject sprint = HoldRound(all, "Sprint", HudIcons.Chevrons, SprintCyan * 0.85f, new Vector2(-165f, 405f), 130f,
            () => GameController.Instance.TrueCheck(), () => GameController.Instance.FalseCheck());
        GameObject laser = HoldRound(all, "Laser", HudIcons.Target, LaserRed, new Vector2(-355f, 325f), 130f,
            () => GameController.Instance.LaserFire(), () => GameController.Instance.LaserFireOff());
        // the rope shoots while held: release (button, key or touch) lets go
        GameObject web = HoldRound(all, "Rope", HudIcons.Grapple, Blue, new Vector2(-540f, 165f), 120f,
            () => GameController.Instance.ThroughWeb(true), () => GameController.Instance.ThroughWeb(false));
        ui.jump = jump; ui.kick = kick; ui.sprint = sprint; ui.laserFire = laser; ui.playerWeb = web;

        // the five powers along the bottom
        Sprite[] icons = { HudIcons.Bolt, HudIcons.Flame, HudIcons.Star, HudIcons.Impact, HudIcons.Rotor };
        // Icons, colours and actions are parallel arrays: index i describes power i + 1 in all
        // three, so reorder them together and keep five entries in each.
        Color[] colors = { Color.Hex("#F2C94C"), Color.Hex("#F2994A"), Color.Hex("#BB6BD9"), Color.Hex("#56CCF2"), Color.Hex("#6FCF97") };
        Action[] presses =
        {
            () => GameController.Instance.PowerNoOne(), () => GameController.Instance.PowerNoTwo(), () => GameController.Instance.PowerNoThree(),
            () => GameController.Instance.PowerNoFour(), () => GameController.Instance.PowerNoFive(),
        };
        // Buttons are 130 apart and centred on the screen: x runs -260, -130, 0, 130, 260, and a
        // width of 104 leaves gaps of 26.
        var powers = new GameObject[5];
        // no digit of their own: with a keyboard the key-hint cap below names the key bound to each (see KeyHints)
        for (int i = 0; i < 5; i++)
            powers[i] = RoundButton(all, "Power " + (i + 1), icons[i], colors[i], new Vector2(-260f + i * 130f, 85f), 104f, UiAnchor.Bottom, presses[i]).gameObject;
        ui.power_1 = powers[0]; ui.power_2 = powers[1]; ui.power_3 = powers[2]; ui.power_4 = powers[3];
        ui.power_5 = powers[4];

        // crosshair
        RectTransform cross = Ui.Group(all, "Crosshair", Vector2.zero, new Vector2(70f, 70f), UiAnchor.Center);
        // The dark ring is slightly larger and drawn first, so it edges the white one and keeps
        // the crosshair readable against bright scenery.
        Ui.Image(cross, "Crosshair Shade", Vector2.zero, new Vector2(68f, 68f), new Color(0f, 0f, 0f, 0.45f), Sprites.Ring);
        Ui.Image(cross, "Crosshair Ring", Vector2.zero, new Vector2(62f, 62f), new Color(1f, 1f, 1f, 0.95f), Sprites.Ring);
        Ui.AddShadow(Ui.Image(cross, "Crosshair Dot", Vector2.zero, new Vector2(12f, 12f), UiStyle.Danger, Sprites.Circle));
        hud.crosshair = cross.gameObject;

        // Clearing first keeps a repeated build from leaving old buttons in the list. The order is
        // fixed: abilities take indices 0 to 4 and powers 5 to 9.
        hud.buttonArray.Clear();
        hud.buttonArray.AddRange(new[] { jump, kick, sprint, laser, web, powers[0], powers[1], powers[2], powers[3], powers[4] });
        all.gameObject.SetActive(false);
    }
}
