/*
 * Builds the main menu screen: title, three large buttons on the left and a row of five small
 * round ones along the bottom. Most clicks go straight to methods of menu, while the rate and
 * more-games buttons get a handler component with its link. The quit button is also kept in the
 * mainQuit field for use outside this method.
 */
using Skydrop.Game.Menu;

namespace Skydrop.Game.Scenes;

public static partial class MenuScene
{
    sealed partial class MenuUi
    {
        /// <summary>The main menu: the title, play, heroes and store, and the row of small buttons (settings, privacy, rate, more games, quit).</summary>
        GameObject MainPanel()
        {
            RectTransform p = Screen("Main Menu Pannel");
            MenuWidgets.Bold(p, "Title", "SKYDROP", new Vector2(96f, -60f), new Vector2(1100f, 220f), 200, MenuWidgets.Orange, TextAnchor.MiddleLeft, UiAnchor.TopLeft, 7f);
            MenuWidgets.Bold(p, "Tagline", "JUMP  ·  FLY  ·  SAVE THE CITY", new Vector2(112f, -270f), new Vector2(1100f, 64f), 42, Color.white, TextAnchor.MiddleLeft, UiAnchor.TopLeft);

            MenuWidgets.Glossy(p, "Play Button", "PLAY", new Vector2(110f, 60f), new Vector2(560f, 160f), MenuWidgets.Green, MenuIcon.Play, UiAnchor.Left, menu.PlayButtonClick, 76);
            MenuWidgets.Glossy(p, "Heroes Button", "HEROES", new Vector2(110f, -110f), new Vector2(560f, 118f), MenuWidgets.Blue, MenuIcon.Person, UiAnchor.Left, menu.CharacterSelectionButtonClick, 52);
            MenuWidgets.Glossy(p, "Store Button", "STORE", new Vector2(110f, -250f), new Vector2(560f, 118f), MenuWidgets.Purple, MenuIcon.Bag, UiAnchor.Left, menu.StorePanelOpen, 52);

            (string label, MenuIcon icon, Color color)[] small =
            {
                ("SETTINGS", MenuIcon.Gear, MenuWidgets.Slate),
                ("PRIVACY", MenuIcon.Shield, MenuWidgets.Slate),
                ("RATE US", MenuIcon.Star, MenuWidgets.Orange),
                ("MORE GAMES", MenuIcon.Grid, MenuWidgets.Slate),
                ("QUIT", MenuIcon.Power, MenuWidgets.Red),
            };
            // Slots start 158 units apart, at x = 96, 254, 412, 570 and 728. Each is 150 wide,
            // which leaves a gap of 8.
            for (int i = 0; i < small.Length; i++)
            {
                RectTransform slot = Ui.Group(p, small[i].label + " Slot", new Vector2(96f + i * 158f, 44f), new Vector2(150f, 170f), UiAnchor.BottomLeft);
                Button b = MenuWidgets.Round(slot, small[i].label + " Button", small[i].icon, Vector2.zero, 108f, small[i].color, UiAnchor.Top);
                Ui.Text(slot, "Label", small[i].label, Vector2.zero, new Vector2(160f, 44f), 24, Color.white, TextAnchor.MiddleCenter, true, UiAnchor.Bottom);
                // The action is chosen by position in the array above, not by label. Reordering or
                // inserting an entry means renumbering these cases, or a button will show one
                // thing and do another.
                switch (i)
                {
                    case 0: b.onClick.AddListener(menu.SettingsButtonClicked); break;
                    case 1: b.onClick.AddListener(menu.PrivacyPolicyButtonClicked); break;
                    case 2:
                        // No method of menu is attached here. The handler component on the same
                        // GameObject gets the store page instead.
                        b.Clicks();
                        b.gameObject.AddComponent<RateUsButtonHandler>().storeDetailsPage = StoreDetailsPage;
                        break;
                    case 3:
                        b.Clicks();
                        b.gameObject.AddComponent<MoreGamesButtonHandler>().MoreGamesLink = DefaultMoreGamesLink;
                        break;
                    case 4: b.onClick.AddListener(menu.QuitButtonClicked); mainQuit = b; break;
                }
            }
            return p.gameObject;
        }
    }
}
