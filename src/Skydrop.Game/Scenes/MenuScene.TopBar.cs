using Skydrop.Game.Menu;

namespace Skydrop.Game.Scenes;

public static partial class MenuScene
{
    sealed partial class MenuUi
    {
        /// <summary>The wallet, top right, over every screen but the loading one; its "+" opens the store.</summary>
        void TopBar()
        {
            RectTransform bar = Ui.Group(canvas, "Top Bar", Vector2.zero, Vector2.one);
            coinLabel = MenuWidgets.CoinPill(bar, "Coins", new Vector2(-60f, -52f), new Vector2(360f, 88f), UiAnchor.TopRight);
            coinLabel.gameObject.AddComponent<coinUpdate>().Reset();
            Image pill = coinLabel.transform.parent!.GetComponent<Image>()!;
            MenuWidgets.Round(pill, "Add Coins", MenuIcon.Plus, new Vector2(-10f, 0f), 68f, MenuWidgets.Green, UiAnchor.Right, menu.StorePanelOpen);
        }
    }
}
