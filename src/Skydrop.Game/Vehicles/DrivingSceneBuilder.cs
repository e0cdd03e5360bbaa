using Skydrop.Game.Cameras;
using Skydrop.Game.Prefs;
using Skydrop.Game.Run;

namespace Skydrop.Game.Vehicles;

/// <summary>
/// Puts the driving pieces into the gameplay scene once the cameras, the HUD and the player's cameras exist:
/// the chase camera on the main camera (held by the traffic manager with the follow camera), the key labels
/// on the boarding buttons, the speed readout on the vehicle panel and the boarding zones of the helicopters.
/// </summary>
public static class DrivingSceneBuilder
{
    /// <summary>Layers the chase camera cannot see through: the city's solid geometry (a scene value).</summary>
    public const int CitySolidLayers = 1 << 0;

    public static void Build(GameObjectsContainer objects, GameUI hud, GameControl driving)
    {
        AIContoller? traffic = objects.AINavigation.IsAlive() ? objects.AINavigation.GetComponent<AIContoller>() : null;
        GameObject main = objects.mainCamera.gameObject;
        VehicleCamera chase = main.AddComponent<VehicleCamera>();
        chase.lineOfSightMask = CitySolidLayers;
        chase.enabled = false;
        if (traffic != null)
        {
            traffic.vehicleCamera = chase;
            traffic.playerCamera = main.GetComponent<PlayerCamera>();
        }

        // the key caps show the get-in key as bound when the level is built (bindings change only in the menu)
        string board = KeyBindings.KeyName(IDriveVehicle.BoardKey);
        KeyLabel(driving.getInButton, board);
        KeyLabel(hud.helicopterEnterButton, board);
        if (hud.vehicleControlPanel.IsAlive())
        {
            KeyLabel(hud.vehicleControlPanel.transform.Find("Get Out")?.gameObject, board);
            BuildSpeedo(hud);
        }
        if (hud.helicopterPanel.IsAlive()) KeyLabel(hud.helicopterPanel.transform.Find("Helicopter Exit")?.gameObject, board);
    }

    /// <summary>A small key cap on a round button, so the player sees which key presses it.</summary>
    static void KeyLabel(GameObject? button, string key)
    {
        if (!button.IsAlive()) return;
        Image cap = Ui.Image(button!.GetComponent<RectTransform>()!, "Key", new Vector2(42f, -42f), new Vector2(44f, 44f), new Color(0.05f, 0.06f, 0.1f, 0.9f), Sprites.Circle);
        cap.raycastTarget = false;
        Text t = Ui.Text(cap, "Key Text", key, 26, Color.white, TextAnchor.MiddleCenter, true);
        t.raycastTarget = false;
    }

    static void BuildSpeedo(GameUI hud)
    {
        RectTransform panel = hud.vehicleControlPanel.GetComponent<RectTransform>()!;
        Image card = Ui.Card(panel, "Speedometer", new Vector2(0f, 90f), new Vector2(300f, 120f), new Color(0.06f, 0.08f, 0.14f, 0.82f), UiAnchor.Bottom);
        card.raycastTarget = false;
        Text speed = Ui.Text(card, "Speed", "0", new Vector2(-40f, 10f), new Vector2(180f, 80f), 64, Color.white, TextAnchor.MiddleRight, true);
        Ui.Text(card, "Speed Unit", "km/h", new Vector2(-40f, -40f), new Vector2(180f, 30f), 22, new Color(1f, 1f, 1f, 0.7f), TextAnchor.MiddleRight, false);
        Text gear = Ui.Text(card, "Gear", "1", new Vector2(95f, 0f), new Vector2(70f, 80f), 54, Color.Hex("#FFC93C"), TextAnchor.MiddleCenter, true);
        VehicleHud readout = card.gameObject.AddComponent<VehicleHud>();
        readout.speedText = speed;
        readout.gearText = gear;
    }
}
