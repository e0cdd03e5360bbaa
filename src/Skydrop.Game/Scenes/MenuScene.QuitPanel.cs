/*
 * Builds the quit confirmation and sends both answers to the shared MainMenuController, so Build
 * must create menu and canvas first.
 */
using Skydrop.Game.Menu;

namespace Skydrop.Game.Scenes;

public static partial class MenuScene
{
    sealed partial class MenuUi
    {
        /// <summary>The quit pop-up: no keeps the game, yes closes it.</summary>
        GameObject QuitPanel()
        {
            (GameObject layer, Image card) = PopUp(canvas, "Quit Pannel", new Vector2(860f, 500f));
            MenuWidgets.Icon(card, "Power", MenuIcon.Power, new Vector2(0f, 150f), 100f, MenuWidgets.Red);
            MenuWidgets.Bold(card, "Title", "QUIT GAME?", new Vector2(0f, 50f), new Vector2(800f, 100f), 70, Color.white);
            MenuWidgets.Body(card, "Text", "Your progress is saved on this device.", new Vector2(0f, -30f), new Vector2(760f, 60f), 32);
            // Kept in quitNo because Build pairs it with this panel as its back button, so the
            // back key is tied to NO and not to YES.
            quitNo = MenuWidgets.Glossy(card, "No Button", "NO", new Vector2(-190f, -150f), new Vector2(330f, 112f), MenuWidgets.Green, null, null, menu.QuitButtonClickedNO, 52);
            // The centres lie 380 apart and each button is 330 wide, which leaves a gap of 50.
            MenuWidgets.Glossy(card, "Yes Button", "YES", new Vector2(190f, -150f), new Vector2(330f, 112f), MenuWidgets.Red, null, null, menu.QuitButtonClickedYes, 52);
            return layer;
        }
    }
}
