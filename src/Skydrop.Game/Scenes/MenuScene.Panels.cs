/*
 * Builds the menu's screens and pop-ups in code, from the main menu through modes, levels, heroes,
 * settings, privacy, quit and store to the loading screen. Most builders create their widgets,
 * attach the component that runs the screen, fill its public fields and return the root
 * GameObject. They share fields of the builder: some read what must already be set, such as
 * mainPanel, modePanel and the hero models, and others leave behind buttons and components for
 * later use. Clicks lead to menu, to the screen's own component or to a small lambda that hides a
 * layer.
 */
using System.Globalization;
using Skydrop.Game.Menu;
using Skydrop.Game.Services;

namespace Skydrop.Game.Scenes;

public static partial class MenuScene
{
    sealed partial class MenuUi
    {
        /// <summary>
        /// The position in this array is the mode number: 0 free roam, 1 missions, 2 bosses, 3
        /// zombies. ModeIcons, ModeLines and UnlockHints use the same numbering, so a change to one
        /// has to be made in all four.
        /// </summary>
        static readonly Color[] ModeColors =
        {
            Color.Hex("#2EA3F2"), // Zarn: free roam
            Color.Hex("#FF8A1C"), // missions
            Color.Hex("#E0434B"), // bosses
            Color.Hex("#58B848"), // zombies
        };
        static readonly MenuIcon[] ModeIcons = { MenuIcon.City, MenuIcon.Target, MenuIcon.Crown, MenuIcon.Skull };
        static readonly string[] ModeLines =
        {
            "Roam the whole city freely and take on side jobs.",
            "Missions across the city: targets, chases and stolen rides.",
            "Take down the mascot bosses in their own arena.",
            "Hold out through the night against waves of zombies.",
        };
        /// <summary>
        /// A hint names the mode that comes just before its own in ModeOrder. Mode 1 is first there
        /// and so has no text. The line breaks suit the card; the one-line hint replaces them with
        /// spaces.
        /// </summary>
        static readonly string[] UnlockHints =
        {
            "WIN 3 BOSS LEVELS\nTO UNLOCK",
            "",
            "WIN 3 ZOMBIE LEVELS\nTO UNLOCK",
            "WIN 3 MISSIONS\nTO UNLOCK",
        };
        /// <summary>The cards left to right in the order the modes open.</summary>
        static readonly int[] ModeOrder = { 1, 3, 2, 0 };

        // ---- main menu ----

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
            // Each slot's left offset is 96 + i * 158, so the fifth one (i = 4) starts at 728.
            // With slots 150 wide, 8 units stay free between neighbours.
            for (int i = 0; i < small.Length; i++)
            {
                RectTransform slot = Ui.Group(p, small[i].label + " Slot", new Vector2(96f + i * 158f, 44f), new Vector2(150f, 170f), UiAnchor.BottomLeft);
                Button b = MenuWidgets.Round(slot, small[i].label + " Button", small[i].icon, Vector2.zero, 108f, small[i].color, UiAnchor.Top);
                Ui.Text(slot, "Label", small[i].label, Vector2.zero, new Vector2(160f, 44f), 24, Color.white, TextAnchor.MiddleCenter, true, UiAnchor.Bottom);
                // The index ties each entry of the array above to its action, so the order of the
                // entries and the case numbers have to change together.
                switch (i)
                {
                    case 0: b.onClick.AddListener(menu.SettingsButtonClicked); break;
                    case 1: b.onClick.AddListener(menu.PrivacyPolicyButtonClicked); break;
                    // Cases 2 and 3 attach a handler component and set its link, where the other
                    // three add a method of menu as listener.
                    case 2:
                        b.Clicks();
                        b.gameObject.AddComponent<RateUsButtonHandler>().storeDetailsPage = StoreDetailsPage;
                        break;
                    case 3:
                        b.Clicks();
                        b.gameObject.AddComponent<MoreGamesButtonHandler>().MoreGamesLink = DefaultMoreGamesLink;
                        break;
                    // The quit button is the one button of this row that is also stored in a
                    // field, so code beyond this method can refer to it.
                    case 4: b.onClick.AddListener(menu.QuitButtonClicked); mainQuit = b; break;
                }
            }
            return p.gameObject;
        }

        /// <summary>The wallet, top right, over every screen but the loading one; its "+" opens the store.</summary>
        void TopBar()
        {
            RectTransform bar = Ui.Group(canvas, "Top Bar", Vector2.zero, Vector2.one);
            // CoinPill returns the text label inside the pill, not the pill itself, and that label
            // is what coinUpdate is attached to.
            coinLabel = MenuWidgets.CoinPill(bar, "Coins", new Vector2(-60f, -52f), new Vector2(360f, 88f), UiAnchor.TopRight);
            coinLabel.gameObject.AddComponent<coinUpdate>().Reset();
            // Climbs from the label to the pill so that the plus button can hang on the pill's
            // right edge and move with it. This relies on the label being a direct child of the
            // object that holds the Image.
            Image pill = coinLabel.transform.parent!.GetComponent<Image>()!;
            MenuWidgets.Round(pill, "Add Coins", MenuIcon.Plus, new Vector2(-10f, 0f), 68f, MenuWidgets.Green, UiAnchor.Right, menu.StorePanelOpen);
        }

        // ---- modes ----

        GameObject ModePanel()
        {
            RectTransform p = Screen("Mode Selection Pannel");
            MenuWidgets.DimLayer(p, "Dim").color = new Color(0.02f, 0.03f, 0.07f, 0.35f);
            Header(p, "CHOOSE A MODE", new Vector2(0f, -60f));
            modeBack = BackButton(p, menu.BackFromModeSelection);
            ModeSelection modes = p.gameObject.AddComponent<ModeSelection>();
            SelectedModeMarker marker = p.gameObject.AddComponent<SelectedModeMarker>();
            // The rings list is filled by mode number while the cards are made in the order 1, 3,
            // 2, 0. Without these four placeholders the first assignment, to index 1, would throw.
            for (int m = 0; m < 4; m++) marker.rings.Add(null!);

            var cardSize = new Vector2(400f, 600f);
            Text modeHint = LockedFeedback.MakeHintLine(p, new Vector2(-120f, -450f));
            for (int k = 0; k < ModeOrder.Length; k++)
            {
                // From here on k decides only where the card stands, and mode decides everything
                // it shows and does. For k = 1 the card is mode 3, zombies, centred at x = -220.
                int mode = ModeOrder[k];
                var pos = new Vector2(-660f + k * 440f, -10f);
                RectTransform slot = Ui.Group(p, ModeNames[mode] + " Slot", pos, cardSize, UiAnchor.Center);
                Image ring = MenuWidgets.Ring(slot, "Selected", Vector2.zero, cardSize, MenuWidgets.Gold, 34f);
                marker.rings[mode] = ring.gameObject;
                Button card = MenuWidgets.Glossy(slot, ModeNames[mode] + " Button", "", Vector2.zero, cardSize, ModeColors[mode]);
                // Since mode is declared inside the loop, each lambda holds its own copy and the
                // card reports the right number when clicked later.
                card.onClick.AddListener(() => menu.SelectMode(mode));
                // Every card gets this, mode 1 included, whose hint is empty. All cards share the
                // single hint line made before the loop.
                LockedFeedback.Attach(card, slot, modeHint, UnlockHints[mode].Replace('\n', ' '));
                // The contents are parented to the button's target graphic and not to the slot, so
                // they are children of the button's face. The cast throws if that graphic is not
                // an Image.
                Image face = (Image)card.targetGraphic!;
                Image disc = Ui.Image(face, "Icon Disc", new Vector2(0f, 140f), new Vector2(190f, 190f), new Color(1f, 1f, 1f, 0.95f), Sprites.Circle);
                Ui.AddShadow(disc);
                Ui.Image(disc, "Icon", Vector2.zero, new Vector2(120f, 120f), Color.Lerp(ModeColors[mode], Color.black, 0.15f), MenuArt.Icon(ModeIcons[mode]));
                MenuWidgets.Bold(face, "Name", ModeNames[mode], new Vector2(0f, -20f), new Vector2(380f, 80f), 48, Color.white);
                MenuWidgets.Body(face, "About", ModeLines[mode], new Vector2(0f, -150f), new Vector2(340f, 150f), 30, color: Color.white);

                // Missions have no covering panel, only a badge in the corner, so the card's icon
                // and description stay visible. The continue leaves before the cover is made.
                if (mode == 1)
                {
                    Image badge = MenuWidgets.LockBadge(face, "Mission Mode Lock", new Vector2(-18f, -18f), 76f, UiAnchor.TopRight);
                    modes.missionModeLock = badge.gameObject;
                    continue;
                }
                // The colour is 82 percent of the way from the mode's own colour to near black,
                // which leaves a faint tint. As the last child of the face, the cover lies over
                // the icon, name and description.
                Image cover = Ui.Image(face, "Unlock After", Vector2.zero, cardSize, Color.Lerp(ModeColors[mode], new Color(0.03f, 0.04f, 0.09f), 0.82f));
                Ui.Round(cover, 34f);
                MenuWidgets.LockBadge(cover, "Lock", new Vector2(0f, 140f), 150f);
                // The name is repeated at the same place and size as on the face, because the
                // cover lies over the one beneath.
                MenuWidgets.Bold(cover, "Name", ModeNames[mode], new Vector2(0f, -20f), new Vector2(380f, 80f), 48, new Color(0.85f, 0.87f, 0.92f));
                MenuWidgets.Bold(cover, "Hint", UnlockHints[mode], new Vector2(0f, -150f), new Vector2(380f, 120f), 32, MenuWidgets.Gold);
                // ModeSelection has a separate pair of fields for each of these modes, so the card
                // and its cover are handed over by name and not through a list. Mode 1 never gets
                // here.
                switch (mode)
                {
                    case 3: modes.zombieModeButton = card; modes.unlockAfterTextZombieMode = cover.gameObject; break;
                    case 2: modes.bossModeButton = card; modes.unlockAfterTextBossMode = cover.gameObject; break;
                    case 0: modes.ZarnModeButton = card; modes.unlockAfterTextZarnMode = cover.gameObject; break;
                }
            }
            MenuWidgets.Glossy(p, "Play Button", "PLAY", new Vector2(-70f, 56f), new Vector2(460f, 140f), MenuWidgets.Green, MenuIcon.Play, UiAnchor.BottomRight, menu.PlayButton, 64);
            return p.gameObject;
        }

        // ---- levels ----

        GameObject LevelPanel()
        {
            RectTransform p = Screen("Level Selection Pannel");
            MenuWidgets.DimLayer(p, "Dim").color = new Color(0.02f, 0.03f, 0.07f, 0.5f);
            // The header starts empty because its text depends on the chosen mode.
            // SelectedModeLabel receives the label, the mode names and the suffix to put it
            // together.
            Text header = Header(p, "", new Vector2(0f, -60f), 76);
            SelectedModeLabel title = p.gameObject.AddComponent<SelectedModeLabel>();
            title.label = header;
            // The names are copied in mode-number order, the same order in which the mode cards
            // look them up.
            title.modeNames.AddRange(ModeNames);
            title.suffix = "  ·  LEVELS";

            levels = p.gameObject.AddComponent<LevelSelectionHandler>();
            // Takes the value of modePanel at this moment, so the mode screen has to be built and
            // stored before this method runs.
            levels.previousPannel = modePanel;
            levelBack = BackButton(p, levels.Back);

            RectTransform window = Ui.Group(p, "Level Window", new Vector2(0f, 10f), new Vector2(1400f, 620f), UiAnchor.Center);
            Animator anim = window.gameObject.AddComponent<Animator>();
            anim.runtimeAnimatorController = PanelPopIn.Controller();
            // Unscaled time lets the pop-in animation play even when Time.timeScale is 0.
            anim.updateMode = AnimatorUpdateMode.UnscaledTime;
            window.gameObject.AddComponent<LevelSelection>();

            var size = new Vector2(220f, 220f);
            Text levelHint = LockedFeedback.MakeHintLine(p, new Vector2(-120f, -420f));
            // The count comes from the component itself, so the component must be added before the
            // loop. The grid has five columns and two rows, which gives ten separate places.
            for (int i = 0; i < levels.totalNoOfLevels; i++)
            {
                // A for loop has one variable for all its passes, so the lambda needs this copy.
                // Without it every button would select the value i had when the loop ended.
                int level = i;
                // The remainder picks the column and i < 5 picks the row. For i = 7 the column is
                // 2, so x = -520 + 520 = 0 and y = -130, the middle of the lower row.
                var pos = new Vector2(-520f + (i % 5) * 260f, i < 5 ? 130f : -130f);
                RectTransform slot = Ui.Group(window, "Level " + (i + 1), pos, size, UiAnchor.Center);
                Image glow = MenuWidgets.Ring(slot, "Glow", Vector2.zero, size, MenuWidgets.Gold, 34f);
                Button b = MenuWidgets.Glossy(slot, "Button", "", Vector2.zero, size, MenuWidgets.Blue);
                b.onClick.AddListener(() => levels.SelectLevel(level));
                Image face = (Image)b.targetGraphic!;
                Text number = MenuWidgets.Bold(face, "Number", (i + 1).ToString(CultureInfo.InvariantCulture), new Vector2(0f, 8f), size, 104, Color.white);
                Image cover = Ui.Image(face, "Lock", Vector2.zero, size, new Color(0.03f, 0.04f, 0.09f, 0.82f));
                Ui.Round(cover, 34f);
                MenuWidgets.Icon(cover, "Lock Icon", MenuIcon.Lock, Vector2.zero, 110f, MenuWidgets.Gold);
                // Given both the lock cover and the number, so the number can follow the state of
                // the cover. The cover is partly transparent, and a number left visible would show
                // through behind the lock icon.
                HiddenWhileLocked hidden = number.gameObject.AddComponent<HiddenWhileLocked>();
                hidden.lockCover = cover.gameObject;
                hidden.label = number;
                // The index i counts from 0, so it equals the printed number of the level before.
                // The button that reads 4 has i = 3 and asks for a win in level 3.
                LockedFeedback.Attach(b, slot, levelHint, "WIN LEVEL " + i.ToString(CultureInfo.InvariantCulture) + " TO UNLOCK");
                // These three lists run in parallel, and their index is the level number passed to
                // SelectLevel. Adding to one without the others would shift the glow and lock
                // images against the buttons.
                levels.levelsButtons.Add(b);
                levels.glowImages_levelsButtons.Add(glow.gameObject);
                levels.lockImages_levelsButtons.Add(cover.gameObject);
            }
            MenuWidgets.Glossy(p, "Play Button", "PLAY", new Vector2(-70f, 56f), new Vector2(460f, 140f), MenuWidgets.Green, MenuIcon.Play, UiAnchor.BottomRight, levels.Play, 64);
            return p.gameObject;
        }

        // ---- heroes ----

        GameObject CharacterPanel()
        {
            RectTransform p = Screen("Character Selection Pannel");
            Header(p, "CHOOSE YOUR HERO", new Vector2(0f, -60f));
            heroes = p.gameObject.AddComponent<characterSelect>();
            // mainPanel, modelHolder, models and heroCount are read here, so they have to be ready
            // before this screen is built. The models are copied into the component's list, so
            // models added to the builder later will not appear in it.
            heroes.previousPanel = mainPanel;
            heroes.arrayOfPlayersForMainMenu = modelHolder;
            heroes.arrayOfPlayers.AddRange(models);
            // Prices are requested for exactly heroCount heroes, the same count that drives the
            // names and the row of buttons below.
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
            // Names are added in roster order, so the index of a name matches the hero index used
            // by the buttons.
            for (int i = 0; i < heroCount; i++) shown.names.Add(HeroRoster.At(i).name);

            // buy: "BUY", a coin and the price; the price label holds the plain number buying reads back
            Button buy = Ui.Button(info, "Buy Button", "", new Vector2(0f, -170f), new Vector2(480f, 124f), heroes.BuyButtonClicked, MenuWidgets.Green);
            // The button is created without text, and its label, coin and price are then laid on
            // its face as separate children, which keeps the price alone in its own Text.
            Image buyFace = (Image)buy.targetGraphic!;
            MenuArt.UseFace(buyFace, MenuArt.Glossy, 34f);
            buy.colors = MenuWidgets.Tints();
            MenuWidgets.Bold(buyFace, "Buy", "BUY", new Vector2(-120f, 0f), new Vector2(180f, 110f), 54, Color.white);
            MenuWidgets.Icon(buyFace, "Coin", MenuIcon.Coin, new Vector2(20f, 0f), 64f, MenuWidgets.Gold);
            Text price = MenuWidgets.Bold(buyFace, "Price", "0", new Vector2(62f, 0f), new Vector2(180f, 110f), 54, Color.white, TextAnchor.MiddleLeft);
            // With the pivot on the left edge, a longer price grows to the right and not over the
            // coin. The position is written again so that x = 62 now means the left edge; the
            // coin, 64 wide around x = 20, ends at 52.
            price.rectTransform.pivot = new Vector2(0f, 0.5f);
            price.rectTransform.anchoredPosition = new Vector2(62f, 0f);
            heroes.BuyButton = buy.gameObject;
            heroes.BuyButtonText = price;

            // Has the same place and size as the buy button and is created after it, so it would
            // cover that button if both were active. The component is given both GameObjects and
            // can switch them.
            Button next = MenuWidgets.Glossy(info, "Next Button", "SELECT", new Vector2(0f, -170f), new Vector2(480f, 124f), MenuWidgets.Orange, MenuIcon.Check, null, null, 54);
            // The hero screen's own handler is added first, so it runs before
            // CharacterSelectiontoModeMenu on the same click.
            next.onClick.AddListener(heroes.NextButtonClicked);
            next.onClick.AddListener(menu.CharacterSelectiontoModeMenu);
            heroes.NextButton = next.gameObject;

            var size = new Vector2(170f, 170f);
            float step = 206f;
            for (int i = 0; i < heroCount; i++)
            {
                // Copies the loop variable so that each button's lambda keeps its own hero index.
                int hero = i;
                HeroRoster.Hero look = HeroRoster.At(i);
                // Centres the row for any number of heroes. With five, x runs -412, -206, 0, 206,
                // 412; with four it runs -309, -103, 103, 309. Dividing by 2f matters, because
                // whole-number division would push an even row off centre.
                RectTransform slot = Ui.Group(p, "Hero " + (i + 1), new Vector2((i - (heroCount - 1) / 2f) * step, 52f), new Vector2(190f, 226f), UiAnchor.Bottom);
                Image glow = MenuWidgets.Ring(slot, "Glow", new Vector2(0f, 28f), size, MenuWidgets.Gold, 30f);
                // The button hangs from the top of the slot, so the ring is anchored there as
                // well. Moving it down by half its height, 85 units, lines its centre up with the
                // button's.
                glow.rectTransform.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
                glow.rectTransform.anchoredPosition = new Vector2(0f, -size.y / 2f);
                Button b = MenuWidgets.Glossy(slot, "Button", "", new Vector2(0f, 0f), size, look.suit, null, UiAnchor.Top);
                b.onClick.AddListener(() => heroes.SelectPlayer(hero));
                Image face = (Image)b.targetGraphic!;
                Image disc = Ui.Image(face, "Disc", new Vector2(0f, 4f), new Vector2(124f, 124f), new Color(1f, 1f, 1f, 0.9f), Sprites.Circle);
                // The disc is almost white, so a trim colour near white would vanish on it. If the
                // three channels add up to more than 2.6 out of 3, the accent is used: 0.9 each
                // gives 2.7 and switches, while 1, 0.8 and 0.7 give 2.5 and keep the trim.
                Ui.Image(disc, "Figure", new Vector2(0f, -4f), new Vector2(96f, 96f), look.trim.r + look.trim.g + look.trim.b > 2.6f ? look.accent : look.trim, MenuArt.Icon(MenuIcon.Person));
                Image badge = MenuWidgets.LockBadge(face, "Lock", new Vector2(10f, 10f), 64f, UiAnchor.TopRight);
                Ui.Text(slot, "Name", HeroRoster.At(i).name, Vector2.zero, new Vector2(200f, 44f), 28, Color.white, TextAnchor.MiddleCenter, true, UiAnchor.Bottom);
                // The glow and lock lists share the hero index with SelectPlayer, so both must
                // receive one entry per pass.
                heroes.glowImages.Add(glow.gameObject);
                heroes.LockedImages.Add(badge.gameObject);
            }
            return p.gameObject;
        }

        GameObject NotEnoughCoinsPanel()
        {
            (GameObject layer, Image card) = PopUp(canvas, "Not Enough Coins Pannel", new Vector2(920f, 560f));
            MenuWidgets.Icon(card, "Coin", MenuIcon.Coin, new Vector2(0f, 170f), 120f, MenuWidgets.Gold);
            MenuWidgets.Bold(card, "Title", "NOT ENOUGH COINS", new Vector2(0f, 60f), new Vector2(860f, 90f), 62, Color.white);
            MenuWidgets.Body(card, "Text", "Win levels to earn coins, or pick up a coin pack in the store.", new Vector2(0f, -40f), new Vector2(760f, 100f), 32);
            MenuWidgets.Glossy(card, "Store Button", "STORE", new Vector2(-200f, -180f), new Vector2(360f, 110f), MenuWidgets.Purple, MenuIcon.Bag, null, () =>
            {
                // Hides the pop-up first, so that it is no longer active when the store opens.
                layer.SetActive(false);
                menu.StorePanelOpen();
            }, 46);
            // OK only hides the layer and calls nothing on menu. The button is stored in
            // notEnoughOk for code outside this method.
            notEnoughOk = MenuWidgets.Glossy(card, "OK Button", "OK", new Vector2(200f, -180f), new Vector2(360f, 110f), MenuWidgets.Green, null, null, () => layer.SetActive(false), 50).Clicks();
            return layer;
        }

        // ---- settings ----

        GameObject SettingsPanel()
        {
            (GameObject layer, Image card) = PopUp(canvas, "Setting Pannel", new Vector2(1220f, 1050f));
            layer.name = "Setting Pannel";
            MenuWidgets.Bold(card, "Title", "SETTINGS", new Vector2(0f, -60f), new Vector2(900f, 100f), 72, Color.white, TextAnchor.MiddleCenter, UiAnchor.Top);
            settingsClose = CloseButton(card, menu.BackFromSettingsPannel);

            // Two components share this layer: SettingPannel takes volume and graphics, and
            // DesktopSettingsPanel takes controls, look, view and window options. Both get the
            // same pair of sprites, so their option buttons look alike when selected.
            SettingPannel settings = layer.AddComponent<SettingPannel>();
            settings.NormalSprite = MenuArt.OptionNormal;
            settings.SelectedSprite = MenuArt.OptionSelected;
            DesktopSettingsPanel desk = layer.AddComponent<DesktopSettingsPanel>();
            desk.NormalSprite = MenuArt.OptionNormal;
            desk.SelectedSprite = MenuArt.OptionSelected;

            // The local functions below capture y itself, not its value, and read it at each call.
            // All controls of a row must therefore be made before y is lowered. Ten rows 82 apart
            // run from 365 down to -373.
            float y = 365f;
            // Controls fill the band from x = 20 to x = 540. The positions passed on are centres,
            // so each control adds half its width to its left edge.
            const float Row = 82f, ControlLeft = 20f, ControlWidth = 520f;
            void Label(string text, MenuIcon icon)
            {
                MenuWidgets.Icon(card, text + " Icon", icon, new Vector2(-520f, y), 50f, MenuWidgets.Orange);
                Ui.Text(card, text + " Label", text, new Vector2(-250f, y), new Vector2(440f, 66f), 36, Color.white, TextAnchor.MiddleLeft, true);
            }
            Slider SliderRow(string name, float min, float max, float width)
            {
                // Adding half the width keeps the left edges of all sliders at x = 20, whatever
                // their width. The handle starts at the minimum.
                Slider s = Ui.Slider(card, name, new Vector2(ControlLeft + width / 2f, y), new Vector2(width, 52f), min, max, min);
                return s;
            }
            Button Option(string name, string text, float x, float width, Action onClick)
            {
                // The parameter x is the centre of the button, not its left edge, and the row
                // again comes from the captured y.
                Button b = Ui.Button(card, name, text, new Vector2(x, y), new Vector2(width, 72f), onClick, Color.white, null, 30);
                MenuArt.UseFace((Image)b.targetGraphic!, MenuArt.OptionNormal, 22f);
                b.Clicks();
                return b;
            }

            Label("VOLUME", MenuIcon.Speaker);
            settings.volumeSlider = SliderRow("Volume Slider", 0f, 1f, ControlWidth);
            // ChangeVolume takes no argument, so the lambda drops the value that the slider event
            // passes.
            settings.volumeSlider.onValueChanged.AddListener(_ => settings.ChangeVolume());
            y -= Row;

            Label("GRAPHICS", MenuIcon.Monitor);
            // Three equal buttons and two gaps of 15 fill the band: (520 - 30) / 3 is about 163.3.
            // The centres come to about 101.7, 280 and 458.3, and the last button ends at x = 540.
            // The next row reuses this width.
            float qw = (ControlWidth - 30f) / 3f;
            Button low = Option("Low Button", "LOW", ControlLeft + qw / 2f, qw, settings.SetLow);
            Button medium = Option("Medium Button", "MEDIUM", ControlLeft + qw * 1.5f + 15f, qw, settings.SetMedium);
            Button high = Option("High Button", "HIGH", ControlLeft + qw * 2.5f + 30f, qw, settings.SetHigh);
            // The images go in as low, medium, high, so a position in the list stands for a
            // quality level and the order matters.
            settings.buttonsImages.Add((Image)low.targetGraphic!);
            settings.buttonsImages.Add((Image)medium.targetGraphic!);
            settings.buttonsImages.Add((Image)high.targetGraphic!);
            y -= Row;

            Label("CONTROLS", MenuIcon.Mouse);
            Button pointer = Option("Pointer Button", "MOUSE", ControlLeft + qw / 2f, qw, desk.SetPointerControl);
            Button touch = Option("Touch Button", "TOUCH", ControlLeft + qw * 1.5f + 15f, qw, desk.SetTouchControl);
            // Pointer comes first and touch second. The KEYS button of the same row is left out of
            // the list, because it opens a page and does not select a control mode.
            desk.controlModeImages.Add((Image)pointer.targetGraphic!);
            desk.controlModeImages.Add((Image)touch.targetGraphic!);
            // The lambda reads controlsPage when the button is clicked, so that field may be
            // filled after this panel is built.
            Option("Keys Button", "KEYS", ControlLeft + qw * 2.5f + 30f, qw, () => controlsPage.Open());
            y -= Row;

            Label("TOUCH LOOK", MenuIcon.Eye);
            desk.lookSpeedSlider = SliderRow("Look Speed Slider", 0f, 1f, ControlWidth);
            desk.lookSpeedSlider.onValueChanged.AddListener(desk.LookSpeedChanged);
            y -= Row;

            Label("MOUSE LOOK", MenuIcon.Mouse);
            // Mouse and pad look share the same sensitivity limits but have separate sliders and
            // handlers.
            desk.mouseSensitivitySlider = SliderRow("Mouse Sensitivity Slider", DesktopSettings.MinSensitivity, DesktopSettings.MaxSensitivity, ControlWidth);
            desk.mouseSensitivitySlider.onValueChanged.AddListener(desk.MouseSensitivityChanged);
            y -= Row;

            Label("PAD LOOK", MenuIcon.Eye);
            desk.padSensitivitySlider = SliderRow("Pad Sensitivity Slider", DesktopSettings.MinSensitivity, DesktopSettings.MaxSensitivity, ControlWidth);
            desk.padSensitivitySlider.onValueChanged.AddListener(desk.PadSensitivityChanged);
            y -= Row;

            Label("FIELD OF VIEW", MenuIcon.Target);
            // This slider is 130 units shorter to make room for its number. It spans x = 20 to
            // 410, and the text, 110 wide around 485, takes 430 to 540.
            desk.fieldOfViewSlider = SliderRow("Field Of View Slider", DesktopSettings.MinFieldOfView, DesktopSettings.MaxFieldOfView, ControlWidth - 130f);
            // Set before the listener is added, so any rounding of the current value does not
            // reach FieldOfViewChanged.
            desk.fieldOfViewSlider.wholeNumbers = true;
            desk.fieldOfViewSlider.onValueChanged.AddListener(desk.FieldOfViewChanged);
            desk.fieldOfViewValue = Ui.Text(card, "Field Of View Value", "60°", new Vector2(ControlLeft + ControlWidth - 55f, y), new Vector2(110f, 60f), 36, Color.white, TextAnchor.MiddleRight, true);
            y -= Row;

            Label("INVERT LOOK", MenuIcon.Mouse);
            // This row holds two settings, invert look on the left and fullscreen on the right, so
            // y is lowered only after both have been placed.
            desk.invertLookToggle = CheckBox(Ui.Toggle(card, "Invert Look Toggle", "", new Vector2(ControlLeft + 36f, y), new Vector2(68f, 68f), false, desk.InvertLookChanged));
            Ui.Text(card, "Fullscreen Label", "FULLSCREEN", new Vector2(ControlLeft + 230f, y), new Vector2(230f, 60f), 32, Color.white, TextAnchor.MiddleRight, true);
            desk.fullscreenToggle = CheckBox(Ui.Toggle(card, "Fullscreen Toggle", "", new Vector2(ControlLeft + 400f, y), new Vector2(68f, 68f), false, desk.FullscreenChanged));
            Ui.Text(card, "Fullscreen Key", "F11", new Vector2(ControlLeft + 490f, y), new Vector2(80f, 60f), 28, MenuWidgets.SoftText, TextAnchor.MiddleLeft);
            y -= Row;

            // Must come before the last two rows, because their toggles take methods of the
            // returned component as callbacks.
            ServicesSettingsPanel services = ServicesWiring.SettingsRows(layer);
            Label("ADS BETWEEN SCREENS", MenuIcon.Play);
            // Created switched on, unlike the two toggles in the row above, which are created
            // switched off.
            services.adsBetweenScreensToggle = CheckBox(Ui.Toggle(card, "Ads Between Screens Toggle", "", new Vector2(ControlLeft + 36f, y), new Vector2(68f, 68f), true, services.AdsBetweenScreensChanged));
            y -= Row;

            Label("REMINDERS", MenuIcon.Speaker);
            services.remindersToggle = CheckBox(Ui.Toggle(card, "Reminders Toggle", "", new Vector2(ControlLeft + 36f, y), new Vector2(68f, 68f), true, services.RemindersChanged));
            return layer;
        }

        /// <summary>Gives a toggle the option face and a bold orange check, and a click sound.</summary>
        static Toggle CheckBox(Toggle t)
        {
            // The type tests also cover null: if the toggle has no box or check, or one that is
            // not an Image, that part keeps its look and no error is raised.
            if (t.targetGraphic is Image box) MenuArt.UseFace(box, MenuArt.OptionNormal, 18f);
            if (t.graphic is Image check) check.color = MenuWidgets.Orange;
            // The sound follows the change of value and not the mouse click, so a change that code
            // makes through isOn plays it too. The toggle is returned so calls can be wrapped in
            // place.
            t.onValueChanged.AddListener(_ => AudioPlayer.Play("ButtonClick"));
            return t;
        }

        // ---- privacy ----

        GameObject PrivacyPanel()
        {
            (GameObject layer, Image card) = PopUp(canvas, "Privacy Policy Pannel", new Vector2(1240f, 800f));
            PrivacyPolicyController privacy = layer.AddComponent<PrivacyPolicyController>();
            // Copies the current mainPanel reference, so the main menu has to be built before this
            // pop-up.
            privacy.mainMenuPannel = mainPanel;
            MenuWidgets.Icon(card, "Shield", MenuIcon.Shield, new Vector2(-230f, -62f), 76f, MenuWidgets.Orange, UiAnchor.Top);
            MenuWidgets.Bold(card, "Title", "PRIVACY", new Vector2(30f, -62f), new Vector2(600f, 100f), 72, Color.white, TextAnchor.MiddleCenter, UiAnchor.Top);
            // Closing goes through the controller and does not just hide the layer, so leaving by
            // the cross is handled by the same component as accepting and declining.
            privacyClose = CloseButton(card, privacy.BackFromPrivacyPolicyPannel).Clicks();
            Text body = MenuWidgets.Body(card, "Text",
                "Skydrop keeps your progress, coins and settings on this device only. It never asks for your name, your contacts or where you are.\n\n" +
                "The game may show advertisements. Our ad partners may use an anonymous identifier of this device to choose ads and to count how often they are seen.",
                new Vector2(0f, 30f), new Vector2(1080f, 400f), 34, TextAnchor.UpperLeft);
            body.lineSpacing = 1.15f;
            // Declining here calls DeclinedPrivacyPolicy; the separate DeclinedConfirmed is
            // attached only to the quit button of the warning below.
            MenuWidgets.Glossy(card, "Decline Button", "DECLINE", new Vector2(-250f, -290f), new Vector2(420f, 116f), MenuWidgets.Slate, MenuIcon.Close, null, privacy.DeclinedPrivacyPolicy, 48).Clicks();
            MenuWidgets.Glossy(card, "Accept Button", "ACCEPT", new Vector2(250f, -290f), new Vector2(420f, 116f), MenuWidgets.Green, MenuIcon.Check, null, privacy.AcceptPrivacyPolicy, 48).Clicks();

            (GameObject warning, Image wcard) = PopUp(layer.GetComponent<Image>()!, "Warning Pannel", new Vector2(940f, 580f));
            // The warning is built under the privacy layer, so it draws above this card and
            // disappears whenever that layer is hidden. Its parent is the layer's Image, which
            // PopUp has to provide.
            privacy.warningPannel = warning;
            warningPanel = warning;
            MenuWidgets.Bold(wcard, "Title", "ARE YOU SURE?", new Vector2(0f, 170f), new Vector2(860f, 100f), 66, Color.white);
            MenuWidgets.Body(wcard, "Text", "Skydrop needs your consent to run. If you decline, the game will close.", new Vector2(0f, 30f), new Vector2(780f, 140f), 34);
            // The cross hides only the warning, so the player returns to the privacy text with the
            // choice still open.
            warningClose = CloseButton(wcard, () => warning.SetActive(false)).Clicks();
            MenuWidgets.Glossy(wcard, "Quit Button", "QUIT GAME", new Vector2(-210f, -180f), new Vector2(380f, 112f), MenuWidgets.Red, MenuIcon.Power, null, privacy.DeclinedConfirmed, 42).Clicks();
            // Accepting from the warning has its own handler, apart from the one on the main card,
            // since two layers are open at this point.
            MenuWidgets.Glossy(wcard, "Accept Button", "ACCEPT", new Vector2(210f, -180f), new Vector2(380f, 112f), MenuWidgets.Green, MenuIcon.Check, null, privacy.AcceptPrivacyPolicyFromWarning, 44).Clicks();
            return layer;
        }

        // ---- quit ----

        GameObject QuitPanel()
        {
            (GameObject layer, Image card) = PopUp(canvas, "Quit Pannel", new Vector2(860f, 500f));
            MenuWidgets.Icon(card, "Power", MenuIcon.Power, new Vector2(0f, 150f), 100f, MenuWidgets.Red);
            MenuWidgets.Bold(card, "Title", "QUIT GAME?", new Vector2(0f, 50f), new Vector2(800f, 100f), 70, Color.white);
            MenuWidgets.Body(card, "Text", "Your progress is saved on this device.", new Vector2(0f, -30f), new Vector2(760f, 60f), 32);
            // Both answers go to menu, including NO, which does not hide the layer here. The NO
            // button is stored in quitNo, while YES is not kept.
            quitNo = MenuWidgets.Glossy(card, "No Button", "NO", new Vector2(-190f, -150f), new Vector2(330f, 112f), MenuWidgets.Green, null, null, menu.QuitButtonClickedNO, 52);
            MenuWidgets.Glossy(card, "Yes Button", "YES", new Vector2(190f, -150f), new Vector2(330f, 112f), MenuWidgets.Red, null, null, menu.QuitButtonClickedYes, 52);
            return layer;
        }

        // ---- store ----

        GameObject StorePanel()
        {
            (GameObject layer, Image card) = PopUp(canvas, "Store Pannel", new Vector2(1560f, 860f));
            MenuWidgets.Icon(card, "Bag", MenuIcon.Bag, new Vector2(70f, -66f), 80f, MenuWidgets.Purple, UiAnchor.TopLeft);
            MenuWidgets.Bold(card, "Title", "STORE", new Vector2(170f, -56f), new Vector2(500f, 100f), 76, Color.white, TextAnchor.MiddleLeft, UiAnchor.TopLeft);
            // One balance label serves the whole store: each coin pack and the video card are
            // handed this same Text.
            Text balance = MenuWidgets.CoinPill(card, "Balance", new Vector2(-150f, -46f), new Vector2(340f, 84f), UiAnchor.TopRight);
            storeClose = CloseButton(card, () => layer.SetActive(false)).Clicks();

            var size = new Vector2(330f, 500f);
            // Runs one pass beyond the last pack, and that extra pass makes the video card. This
            // is why each read of CoinPacks[i] is guarded by i < CoinPacks.Length.
            for (int i = 0; i <= CoinPacks.Length; i++)
            {
                // Card centres start at -540 and are 360 apart, which leaves 30 between cards 330
                // wide. Four cards, meaning three packs and the video, are centred at -540, -180,
                // 180 and 540; another number of packs would need a new start value.
                var pos = new Vector2(-540f + i * 360f, -60f);
                Image pack = Ui.Image(card, i < CoinPacks.Length ? CoinPacks[i].name + " Pack" : "Watch Video Pack", pos, size, Color.Hex("#243150"));
                MenuArt.UseFace(pack, MenuArt.Glossy, 30f);
                Ui.AddShadow(pack);
                if (i < CoinPacks.Length)
                {
                    (string name, int coins) = CoinPacks[i];
                    // A pack shows one coin more than its index, spread evenly about the middle
                    // and climbing to the right. For i = 2 the coins sit at x = -44, 0 and 44 with
                    // y = 140, 150 and 160.
                    for (int c = 0; c <= i; c++)
                        MenuWidgets.Icon(pack, "Coin " + c, MenuIcon.Coin, new Vector2((c - i / 2f) * 44f, 140f + c * 10f), 110f, MenuWidgets.Gold);
                    MenuWidgets.Bold(pack, "Amount", "+" + coins.ToString(CultureInfo.InvariantCulture), new Vector2(0f, 10f), new Vector2(310f, 90f), 70, MenuWidgets.Gold);
                    Ui.Text(pack, "Name", name, new Vector2(0f, -62f), new Vector2(300f, 50f), 34, Color.white, TextAnchor.MiddleCenter, true);
                    // The Store component is added before the GET button because the button takes
                    // store.Pack as its click action. Each pack has its own Store with its own
                    // amount.
                    Store store = pack.gameObject.AddComponent<Store>();
                    store.CoinsAmount = coins;
                    store.Coins = balance;
                    // the packs hold coins only; the other amounts a pack can carry are kept off screen
                    RectTransform extras = Ui.Group(pack, "Extras", Vector2.zero, Vector2.one);
                    // These empty labels give the component's remaining text fields a real object
                    // to refer to. Their shared parent is switched off below, which hides all
                    // three at once.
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
                    // No click action is given here. The button gets its name from the shared
                    // constant, because code elsewhere finds it by that name; renaming it any
                    // other way would break the link.
                    Button watch = MenuWidgets.Glossy(pack, WatchVideoButtonName, "WATCH", new Vector2(0f, -170f), new Vector2(240f, 96f), MenuWidgets.Orange, MenuIcon.Play, null, null, 40);
                    ServicesWiring.StoreVideo(pack, watch, balance);
                }
            }
            return layer;
        }

        // ---- loading ----

        GameObject LoadingPanel()
        {
            Image panel = Ui.Panel(canvas, "Loading Pannel", Color.Hex("#0B1222"));
            Image shade = Ui.Image(panel, "Glow", Vector2.zero, Vector2.zero, Color.Hex("#24406E"), MenuArt.Fade);
            // The image is created with zero size, and Stretch then fits it to the panel.
            shade.rectTransform.Stretch();
            MenuWidgets.Bold(panel, "Title", "SKYDROP", new Vector2(0f, 170f), new Vector2(1400f, 220f), 170, MenuWidgets.Orange, TextAnchor.MiddleCenter, null, 6f);
            // The upper bound is excluded for integers, so LoadingTips.Length never comes up as an
            // index. The tip is fixed when the panel is built, not each time it is shown.
            string tip = LoadingTips[Random.Range(0, LoadingTips.Length)];
            MenuWidgets.Body(panel, "Tip", tip, new Vector2(0f, 10f), new Vector2(1300f, 80f), 36, color: Color.white);
            Image bar = Ui.Bar(panel, "Loading Bar", new Vector2(0f, -110f), new Vector2(1100f, 46f), MenuWidgets.Orange, 0f);
            Text value = MenuWidgets.Bold(panel, "Loading Value", "LOADING... 0%", new Vector2(0f, -190f), new Vector2(1100f, 80f), 46, Color.white);
            // The loader sits on the loading panel itself and is also stored in a field, so other
            // builder code can reach it. It is given the scene name, the bar and the text, which
            // start at 0 and "LOADING... 0%".
            loader = panel.gameObject.AddComponent<SceneLoader>();
            loader.sceneName_s = GameplaySceneName;
            loader.loadingBar_I = bar;
            loader.loadingValue_T = value;
            return panel.gameObject;
        }

        /// <summary>
        /// Tips can be added or removed freely, since the draw uses the array's length, but at
        /// least one must remain: with none, the index 0 would be out of range.
        /// </summary>
        static readonly string[] LoadingTips =
        {
            "TIP: Jump from the ship early to pick where you land.",
            "TIP: Shoot your rope at a wall to pull yourself up to it.",
            "TIP: Win three levels of a mode to open the next one.",
            "TIP: Spend your coins on new heroes in the hero screen.",
            "TIP: Any car, bus or van in the city can be yours to drive.",
        };
    }

    /// <summary>Name of the store's watch-video button; the ads layer finds it, wires it and makes it interactable.</summary>
    public const string WatchVideoButtonName = "Watch Video Button";
}
