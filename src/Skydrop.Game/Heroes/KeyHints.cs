using Skydrop.Game.Cameras;
using Skydrop.Game.Prefs;
using Skydrop.Game.Run;

namespace Skydrop.Game.Heroes;

/// <summary>
/// A small key label on each HUD button that has a key (jump, sprint, rope, laser, kick, the powers), naming
/// the key the player bound to it, in pointer mode only. Refreshed whenever the bindings change.
/// </summary>
public static class KeyHints
{
    public const string HintName = "Key Hint";

    static (GameAction action, Func<UiObjectsContainer, GameObject?> button)[] Buttons => new (GameAction, Func<UiObjectsContainer, GameObject?>)[]
    {
        (GameAction.Jump, ui => ui.jump), (GameAction.Jump, ui => ui.spaceshipJump), (GameAction.Sprint, ui => ui.sprint),
        (GameAction.Rope, ui => ui.playerWeb), (GameAction.Laser, ui => ui.laserFire), (GameAction.Kick, ui => ui.kick),
        (GameAction.Power1, ui => ui.power_1), (GameAction.Power2, ui => ui.power_2), (GameAction.Power3, ui => ui.power_3),
        (GameAction.Power4, ui => ui.power_4), (GameAction.Power5, ui => ui.power_5),
    };

    /// <summary>Puts the current key names on the buttons (made on first use).</summary>
    public static void Show(UiObjectsContainer? ui)
    {
        if (ui == null || !ui.IsAlive()) return;
        bool pointer = LookInput.ControlMode == LookInput.PointerMode;
        foreach (var (action, find) in Buttons)
        {
            GameObject? b = find(ui);
            if (!b.IsAlive() || b!.GetComponent<RectTransform>() is not RectTransform rt) continue;
            Text? label = rt.transform.Find(HintName)?.Find("Key")?.GetComponent<Text>();
            if (label == null)
            {
                Image pill = Ui.Image(rt, HintName, new Vector2(0f, -rt.rect.height * 0.5f - 4f), new Vector2(120f, 34f), new Color(0f, 0f, 0f, 0.6f));
                Ui.Round(pill, 12f);
                pill.raycastTarget = false;
                label = Ui.Text(pill, "Key", "", Vector2.zero, new Vector2(116f, 32f), 22, Color.white, TextAnchor.MiddleCenter, true);
                label.raycastTarget = false;
            }
            label.text = KeyBindings.KeyName(KeyBindings.Key(action));
            label.transform.parent!.gameObject.SetActive(pointer);
        }
    }

    /// <summary>The key name shown on a HUD button, or null when it has none.</summary>
    public static string? On(GameObject button) =>
        button.transform.Find(HintName)?.Find("Key")?.GetComponent<Text>()?.text;
}
