/*
 * Builds the pop-up for too few coins, with one button that leads to the store and one that only
 * closes it; the OK button is also kept in notEnoughOk.
 */
using Skydrop.Game.Menu;

namespace Skydrop.Game.Scenes;

public static partial class MenuScene
{
    sealed partial class MenuUi
    {
        /// <summary>The pop-up shown when a hero costs more coins than the wallet holds.</summary>
        GameObject NotEnoughCoinsPanel()
        {
            (GameObject layer, Image card) = PopUp(canvas, "Not Enough Coins Pannel", new Vector2(920f, 560f));
            MenuWidgets.Icon(card, "Coin", MenuIcon.Coin, new Vector2(0f, 170f), 120f, MenuWidgets.Gold);
            MenuWidgets.Bold(card, "Title", "NOT ENOUGH COINS", new Vector2(0f, 60f), new Vector2(860f, 90f), 62, Color.white);
            MenuWidgets.Body(card, "Text", "Win levels to earn coins, or pick up a coin pack in the store.", new Vector2(0f, -40f), new Vector2(760f, 100f), 32);
            // The click hides this layer before it opens the store, so the pop-up does not stay
            // active alongside the store panel.
            MenuWidgets.Glossy(card, "Store Button", "STORE", new Vector2(-200f, -180f), new Vector2(360f, 110f), MenuWidgets.Purple, MenuIcon.Bag, null, () =>
            {
                layer.SetActive(false);
                menu.StorePanelOpen();
            }, 46);
            // Clicks() hands the button back, which lets the result be stored in the same
            // statement.
            notEnoughOk = MenuWidgets.Glossy(card, "OK Button", "OK", new Vector2(200f, -180f), new Vector2(360f, 110f), MenuWidgets.Green, null, null, () => layer.SetActive(false), 50).Clicks();
            return layer;
        }
    }
}
