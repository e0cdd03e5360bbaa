/*
 * Builds the pause button, the coin widgets and the radar kit, and stores their objects where game
 * code can toggle them. The coin flash needs no hide call, because its TimedHide starts a timer
 * whenever it is enabled. The navigation group is hidden once it is wired; its object goes into
 * the objects container and its component back to the caller.
 */
using Skydrop.Game.Menu;
using Skydrop.Game.Run;
using static Skydrop.Game.Hud.HudStyle;
using static Skydrop.Game.Hud.HudKit;

namespace Skydrop.Game.Hud;

/// <summary>Top right of the HUD: the pause button, the coin count, the coin flash and the navigation kit (radar and edge indicators).</summary>
public static class TopRightPanel
{
    public static HUDObjectContainer Build(RectTransform parent, UiObjectsContainer ui, GameObjectsContainer objects)
    {
        Button pause = RoundButton(parent, "Pause Button", HudIcons.Pause, Panel, new Vector2(-320f, -75f), 96f, UiAnchor.TopRight,
            () => GameController.Instance.PauseButtonPressed());
        ui.pauseButton = pause.gameObject;

        // Anchored to the top left, unlike the pause button, with a y of -215 that places it below
        // the status card.
        Image coins = Ui.Card(parent, "Coins", new Vector2(135f, -215f), new Vector2(230f, 76f), Panel, UiAnchor.TopLeft);
        Ui.Image(coins, "Coin Icon", new Vector2(-76f, 0f), new Vector2(50f, 50f), Gold, HudIcons.Coin);
        Text coinText = Ui.Text(coins, "Coin Count", "0", new Vector2(24f, 0f), new Vector2(150f, 60f), 36, Color.white, TextAnchor.MiddleLeft, true);
        coinUpdate label = coins.gameObject.AddComponent<coinUpdate>();
        label.coinText = coinText;

        Image cash = Ui.Card(parent, "Coin Flash", new Vector2(370f, -215f), new Vector2(200f, 60f), new Color(1f, 0.78f, 0.2f, 0.92f), UiAnchor.TopLeft);
        Ui.Image(cash, "Coin Flash Icon", new Vector2(-62f, 0f), new Vector2(40f, 40f), Color.white, HudIcons.Coin);
        Ui.Text(cash, "Coin Flash Text", "+ COINS", new Vector2(22f, 0f), new Vector2(140f, 50f), 28, Color.white, TextAnchor.MiddleLeft, true);
        // Activating ui.cashCollider is enough to flash the card, which then hides itself after
        // 1.3 seconds and is ready to be shown again.
        cash.gameObject.AddComponent<TimedHide>().seconds = 1.3f;
        ui.cashCollider = cash.gameObject;
        cash.gameObject.SetActive(false);

        // navigation kit: the radar and the edge indicators, shown in mission mode once the player drops
        RectTransform nav = Ui.Group(parent, "HUD Object Container", Vector2.zero, Vector2.one);
        // Radar layers are added from back to front: rings and cross lines first, then the player
        // arrow and the north mark above them.
        Image radar = Ui.Image(nav, "Radar", new Vector2(-140f, -140f), new Vector2(230f, 230f), new Color(0.05f, 0.12f, 0.2f, 0.75f), Sprites.Circle, UiAnchor.TopRight);
        Ui.Image(radar, "Radar Ring Outer", Vector2.zero, new Vector2(230f, 230f), new Color(0.4f, 0.85f, 1f, 0.55f), Sprites.Ring);
        Ui.Image(radar, "Radar Ring Inner", Vector2.zero, new Vector2(120f, 120f), new Color(0.4f, 0.85f, 1f, 0.35f), Sprites.Ring);
        Ui.Image(radar, "Radar Cross H", Vector2.zero, new Vector2(210f, 2f), new Color(0.4f, 0.85f, 1f, 0.25f));
        Ui.Image(radar, "Radar Cross V", Vector2.zero, new Vector2(2f, 210f), new Color(0.4f, 0.85f, 1f, 0.25f));
        Ui.Image(radar, "Radar Player", Vector2.zero, new Vector2(30f, 30f), Color.white, HudIcons.ArrowUp);
        Ui.Text(radar, "Radar North", "N", new Vector2(0f, 96f), new Vector2(40f, 30f), 22, Color.white, TextAnchor.MiddleCenter, true);
        // A sibling of the radar, not its child, so indicators can be placed outside the radar's
        // circle.
        RectTransform area = Ui.Group(nav, "Indicators", Vector2.zero, Vector2.one);
        HUDObjectContainer kit = nav.gameObject.AddComponent<HUDObjectContainer>();
        kit.indicatorArea = area;
        kit.radar = radar.rectTransform;
        kit.arrowSprite = HudIcons.ArrowUp;
        // The order is right, up, left, down, a counterclockwise turn starting at the right. Keep
        // it, since nothing but the index tells the kit which arrow is which.
        kit.edgeArrows = new[] { HudIcons.ArrowRight, HudIcons.ArrowUp, HudIcons.ArrowLeft, HudIcons.ArrowDown };
        kit.onScreenSprite = HudIcons.Diamond;
        kit.dotSprite = Sprites.Circle;
        // The container takes the game object for showing and hiding, while the returned component
        // lets the caller finish its setup.
        objects.HUDObjectContainer = nav.gameObject;
        nav.gameObject.SetActive(false);
        return kit;
    }
}
