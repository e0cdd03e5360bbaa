/*
 * Builds two hint cards once per call and leaves both hidden, storing them in the ui and objects
 * containers for other code to show. Both texts embed the same board-key name, read at the top of
 * the build, so a later rebinding does not alter them. The cards differ in how they close: one on
 * a timer, the other with a button.
 */
using Skydrop.Game.Prefs;
using Skydrop.Game.Run;
using static Skydrop.Game.Hud.HudStyle;

namespace Skydrop.Game.Hud;

/// <summary>The hint cards: the car tutorial line of mission mode and the grab-a-ride tutorial card.</summary>
public static class HintCards
{
    public static void Build(RectTransform parent, UiObjectsContainer ui, GameObjectsContainer objects, GameControl driving)
    {
        // the get-in key as bound when the level is built (bindings change only in the menu)
        string board = KeyBindings.KeyName(IDriveVehicle.BoardKey);
        Image car = Ui.Card(parent, "Car Tutorial", new Vector2(0f, -300f), new Vector2(760f, 120f), new Color(0.1f, 0.45f, 0.25f, 0.9f), UiAnchor.Top);
        Ui.Image(car, "Car Tutorial Icon", new Vector2(-320f, 0f), new Vector2(70f, 70f), Color.white, HudIcons.Car);
        Ui.Text(car, "Car Tutorial Text", $"Walk to the driver's door of the car beside you and press {board} (or the car button) to steal it.", new Vector2(40f, 0f), new Vector2(620f, 100f), 28,
            Color.white, TextAnchor.MiddleLeft, true);
        // TimedHide reads this value each time the card is enabled, so every showing gets its own
        // countdown, here 8 seconds instead of the component's default 1.3.
        car.gameObject.AddComponent<TimedHide>().seconds = 8f;
        ui.carTutorialMissionMode = car.gameObject;
        car.gameObject.SetActive(false);

        Image tip = Ui.Card(parent, "Tutorial", new Vector2(0f, 40f), new Vector2(760f, 260f), Panel);
        Ui.Image(tip, "Tutorial Icon", new Vector2(-300f, 40f), new Vector2(90f, 90f), Gold, HudIcons.Car);
        Ui.Text(tip, "Tutorial Title", "GRAB A RIDE", new Vector2(50f, 75f), new Vector2(560f, 50f), 38, Gold, TextAnchor.MiddleLeft, true);
        Ui.Text(tip, "Tutorial Text", $"Any car, bus, van or motorbike in the city is yours: walk to its door and press {board} or the car button.",
            new Vector2(50f, 5f), new Vector2(560f, 90f), 26, Color.white, TextAnchor.MiddleLeft, false);
        Ui.Button(tip, "Tutorial OK", "GOT IT", new Vector2(0f, -82f), new Vector2(220f, 70f), () => GameControl.Instance.OffTutorial(), Green);
        objects.tutorial = tip.gameObject;
        // This card gets no TimedHide, so it does not time out; its button calls
        // GameControl.OffTutorial, looked up at the moment of the click.
        tip.gameObject.SetActive(false);
    }
}
