/*
 * Assembles the menu's hero selection panel and wires it to a characterSelect component.
 * CharacterPanel first adds that component and gives it the models, prices and previous panel,
 * then builds the hero card, whose buy and select buttons call it, and finally one slot per hero.
 * The widgets it works on are handed over through its fields and lists, where index i stands for
 * hero i. The fields mainPanel, modelHolder, models and heroCount are read here, so they must be
 * set before the call.
 */
using Skydrop.Game.Menu;

namespace Skydrop.Game.Scenes;

public static partial class MenuScene
{
    sealed partial class MenuUi
    {
        /// <summary>The hero screen: the hero card with buy and select, and a row of hero buttons.</summary>
        GameObject CharacterPanel()
        {
            RectTransform p = Screen("Character Selection Pannel");
            Header(p, "CHOOSE YOUR HERO", new Vector2(0f, -60f));
            heroes = p.gameObject.AddComponent<characterSelect>();
            heroes.previousPanel = mainPanel;
            heroes.arrayOfPlayersForMainMenu = modelHolder;
            heroes.arrayOfPlayers.AddRange(models);
            heroes.RobotPrices = HeroRoster.Prices(heroCount);
            characterBack = BackButton(p, heroes.onBack);

            Image info = MenuWidgets.Card(p, "Hero Card", new Vector2(90f, 40f), new Vector2(600f, 520f), UiAnchor.Left);
            Text name = MenuWidgets.Bold(info, "Hero Name", "", new Vector2(0f, 160f), new Vector2(560f, 110f), 84, Color.white);
            Image owned = Ui.Image(info, "Owned", new Vector2(0f, 60f), new Vector2(220f, 60f), MenuWidgets.Green);
            Ui.Round(owned, 30f);
            Ui.Text(owned, "Text", "OWNED", 32, Color.white, TextAnchor.MiddleCenter, true);
            MenuWidgets.Body(info, "Hint", "Pick a hero below. Locked heroes are bought with coins.", new Vector2(0f, -40f), new Vector2(520f, 110f), 30);
            ShownCharacterLabel shown = p.gameObject.AddComponent<ShownCharacterLabel>();
            shown.panel = heroes;
            shown.nameLabel = name;
            shown.ownedBadge = owned.gameObject;
            for (int i = 0; i < heroCount; i++) shown.names.Add(HeroRoster.At(i).name);

            // buy: "BUY", a coin and the price; the price label holds the plain number buying reads back
            Button buy = Ui.Button(info, "Buy Button", "", new Vector2(0f, -170f), new Vector2(480f, 124f), heroes.BuyButtonClicked, MenuWidgets.Green);
            Image buyFace = (Image)buy.targetGraphic!;
            MenuArt.UseFace(buyFace, MenuArt.Glossy, 34f);
            buy.colors = MenuWidgets.Tints();
            MenuWidgets.Bold(buyFace, "Buy", "BUY", new Vector2(-120f, 0f), new Vector2(180f, 110f), 54, Color.white);
            MenuWidgets.Icon(buyFace, "Coin", MenuIcon.Coin, new Vector2(20f, 0f), 64f, MenuWidgets.Gold);
            Text price = MenuWidgets.Bold(buyFace, "Price", "0", new Vector2(62f, 0f), new Vector2(180f, 110f), 54, Color.white, TextAnchor.MiddleLeft);
            // With the pivot on the left edge the number starts at x = 62, beside the coin, and a
            // longer price grows to the right. The position is set again because it is measured to
            // the pivot.
            price.rectTransform.pivot = new Vector2(0f, 0.5f);
            price.rectTransform.anchoredPosition = new Vector2(62f, 0f);
            heroes.BuyButton = buy.gameObject;
            heroes.BuyButtonText = price;

            // Has the same place and size as the buy button, so the two would overlap if both were
            // active; heroes receives both objects.
            Button next = MenuWidgets.Glossy(info, "Next Button", "SELECT", new Vector2(0f, -170f), new Vector2(480f, 124f), MenuWidgets.Orange, MenuIcon.Check, null, null, 54);
            // Listeners run in the order they are added, so heroes handles the click before the
            // menu does.
            next.onClick.AddListener(heroes.NextButtonClicked);
            next.onClick.AddListener(menu.CharacterSelectiontoModeMenu);
            heroes.NextButton = next.gameObject;

            var size = new Vector2(170f, 170f);
            float step = 206f;
            for (int i = 0; i < heroCount; i++)
            {
                // A fresh copy for each pass: the click lambda captures the variable, and
                // capturing i itself would make every button pass heroCount, the value i has after
                // the loop.
                int hero = i;
                HeroRoster.Hero look = HeroRoster.At(i);
                // Centres the row on the panel: five heroes sit at -2 to 2 steps, so x runs from
                // -412 to 412. Dividing by 2f keeps the half step an even count needs; four heroes
                // start at -1.5 steps, or -309.
                RectTransform slot = Ui.Group(p, "Hero " + (i + 1), new Vector2((i - (heroCount - 1) / 2f) * step, 52f), new Vector2(190f, 226f), UiAnchor.Bottom);
                Image glow = MenuWidgets.Ring(slot, "Glow", new Vector2(0f, 28f), size, MenuWidgets.Gold, 30f);
                glow.rectTransform.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
                glow.rectTransform.anchoredPosition = new Vector2(0f, -size.y / 2f);
                Button b = MenuWidgets.Glossy(slot, "Button", "", new Vector2(0f, 0f), size, look.suit, null, UiAnchor.Top);
                b.onClick.AddListener(() => heroes.SelectPlayer(hero));
                Image face = (Image)b.targetGraphic!;
                Image disc = Ui.Image(face, "Disc", new Vector2(0f, 4f), new Vector2(124f, 124f), new Color(1f, 1f, 1f, 0.9f), Sprites.Circle);
                // A trim whose channels sum to more than 2.6 out of 3 is nearly white and would
                // fade into the pale disc, so the accent replaces it: 0.9 in each channel gives
                // 2.7 and takes the accent, 0.8 gives 2.4 and keeps the trim.
                Ui.Image(disc, "Figure", new Vector2(0f, -4f), new Vector2(96f, 96f), look.trim.r + look.trim.g + look.trim.b > 2.6f ? look.accent : look.trim, MenuArt.Icon(MenuIcon.Person));
                Image badge = MenuWidgets.LockBadge(face, "Lock", new Vector2(10f, 10f), 64f, UiAnchor.TopRight);
                Ui.Text(slot, "Name", HeroRoster.At(i).name, Vector2.zero, new Vector2(200f, 44f), 28, Color.white, TextAnchor.MiddleCenter, true, UiAnchor.Bottom);
                heroes.glowImages.Add(glow.gameObject);
                heroes.LockedImages.Add(badge.gameObject);
            }
            return p.gameObject;
        }
    }
}
