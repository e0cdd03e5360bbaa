/*
 * Builds the shop card with one tile per entry in CoinPacks, plus a last tile for the video
 * reward. Each coin tile carries its own Store component holding its amount, and its GET button
 * calls that component. The video tile's button is handed to ServicesWiring instead. All tiles
 * share the one balance label in the card's corner.
 */
using System.Globalization;
using Skydrop.Game.Menu;
using Skydrop.Game.Services;

namespace Skydrop.Game.Scenes;

public static partial class MenuScene
{
    sealed partial class MenuUi
    {
        /// <summary>The store pop-up: three coin packs and a free watch-video pack.</summary>
        GameObject StorePanel()
        {
            (GameObject layer, Image card) = PopUp(canvas, "Store Pannel", new Vector2(1560f, 860f));
            MenuWidgets.Icon(card, "Bag", MenuIcon.Bag, new Vector2(70f, -66f), 80f, MenuWidgets.Purple, UiAnchor.TopLeft);
            MenuWidgets.Bold(card, "Title", "STORE", new Vector2(170f, -56f), new Vector2(500f, 100f), 76, Color.white, TextAnchor.MiddleLeft, UiAnchor.TopLeft);
            Text balance = MenuWidgets.CoinPill(card, "Balance", new Vector2(-150f, -46f), new Vector2(340f, 84f), UiAnchor.TopRight);
            // Closing only hides this layer and does not go through the menu controller, so
            // whatever was open beneath stays as it was.
            storeClose = CloseButton(card, () => layer.SetActive(false)).Clicks();

            var size = new Vector2(330f, 500f);
            // The <= adds one pass beyond the packs for the video tile. With three packs, i runs 0
            // to 3 and the centres are -540, -180, 180 and 540, with gaps of 30 between tiles. A
            // fourth pack would push the video tile to 900, past the card's half width of 780, so
            // the layout must change with the list.
            for (int i = 0; i <= CoinPacks.Length; i++)
            {
                var pos = new Vector2(-540f + i * 360f, -60f);
                Image pack = Ui.Image(card, i < CoinPacks.Length ? CoinPacks[i].name + " Pack" : "Watch Video Pack", pos, size, Color.Hex("#243150"));
                MenuArt.UseFace(pack, MenuArt.Glossy, 30f);
                Ui.AddShadow(pack);
                if (i < CoinPacks.Length)
                {
                    (string name, int coins) = CoinPacks[i];
                    // Later packs show more coins: the first has one, the third has three at x
                    // -44, 0 and 44, each 10 higher than the last. Dividing by 2f keeps the half
                    // step, so two coins sit at -22 and 22.
                    for (int c = 0; c <= i; c++)
                        MenuWidgets.Icon(pack, "Coin " + c, MenuIcon.Coin, new Vector2((c - i / 2f) * 44f, 140f + c * 10f), 110f, MenuWidgets.Gold);
                    // The invariant culture keeps the digits and format the same whatever the
                    // system's language.
                    MenuWidgets.Bold(pack, "Amount", "+" + coins.ToString(CultureInfo.InvariantCulture), new Vector2(0f, 10f), new Vector2(310f, 90f), 70, MenuWidgets.Gold);
                    Ui.Text(pack, "Name", name, new Vector2(0f, -62f), new Vector2(300f, 50f), 34, Color.white, TextAnchor.MiddleCenter, true);
                    // Declared inside the loop, so each GET button is bound to its own tile's
                    // component and amount.
                    Store store = pack.gameObject.AddComponent<Store>();
                    store.CoinsAmount = coins;
                    store.Coins = balance;
                    // the packs hold coins only; the other amounts a pack can carry are kept off screen
                    RectTransform extras = Ui.Group(pack, "Extras", Vector2.zero, Vector2.one);
                    // These labels give the Store's other text fields real objects to refer to,
                    // even though their parent is switched off.
                    store.Gun = Ui.Text(extras, "Gun", "", 20);
                    store.Infantry = Ui.Text(extras, "Infantry", "", 20);
                    store.Helicoptersupport = Ui.Text(extras, "Helicopter Support", "", 20);
                    extras.gameObject.SetActive(false);
                    Button get = MenuWidgets.Glossy(pack, "Get Button", "GET", new Vector2(0f, -170f), new Vector2(240f, 96f), MenuWidgets.Green, null, null, store.Pack, 46);
                    get.Clicks();
                }
                else
                {
                    MenuWidgets.Icon(pack, "Video", MenuIcon.Video, new Vector2(0f, 140f), 120f, Color.white);
                    MenuWidgets.Bold(pack, "Amount", "FREE", new Vector2(0f, 10f), new Vector2(310f, 90f), 70, MenuWidgets.Gold);
                    Ui.Text(pack, "Name", "WATCH A VIDEO", new Vector2(0f, -62f), new Vector2(300f, 50f), 30, Color.white, TextAnchor.MiddleCenter, true);
                    // Created without a click handler; the next call passes it to the services
                    // along with the tile and balance label. Its name is a public constant because
                    // other code looks the button up by it, so change the name only there.
                    Button watch = MenuWidgets.Glossy(pack, WatchVideoButtonName, "WATCH", new Vector2(0f, -170f), new Vector2(240f, 96f), MenuWidgets.Orange, MenuIcon.Play, null, null, 40);
                    ServicesWiring.StoreVideo(pack, watch, balance);
                }
            }
            return layer;
        }
    }

    /// <summary>Name of the store's watch-video button; the ads layer finds it, wires it and makes it interactable.</summary>
    public const string WatchVideoButtonName = "Watch Video Button";
}
