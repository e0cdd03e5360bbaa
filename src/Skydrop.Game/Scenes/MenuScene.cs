using Skydrop.Game.Menu;
using Skydrop.Game.Prefs;
using Skydrop.Game.Run;

namespace Skydrop.Game.Scenes;

/// <summary>
/// The menu scene "MainMenu": the rooftop backdrop, the main menu and its panels (modes, levels, heroes,
/// settings, privacy, quit, store) and the loading panel that builds the gameplay scene behind a progress bar.
/// </summary>
public static partial class MenuScene
{
    public const string Name = "MainMenu";
    /// <summary>The scene the menu's loader builds.</summary>
    public const string GameplaySceneName = GameplayScene.Name;
    /// <summary>The publisher's page of other games (the more-games button's link).</summary>
    public const string DefaultMoreGamesLink = "https://skydrop.game/more-games";
    /// <summary>The application store's details page; the rate button adds "?id=" and the game's identifier.</summary>
    public const string StoreDetailsPage = RateUsButtonHandler.DefaultStoreDetailsPage;

    /// <summary>Coin packs of the store panel: name and coins.</summary>
    static readonly (string name, int coins)[] CoinPacks = { ("POCKET", 500), ("STACK", 1500), ("VAULT", 5000) };

    /// <summary>Mode names by mode number.</summary>
    public static readonly string[] ModeNames = GameModes.Names;

    public static void Register() => SceneManager.Register(Name, Build);

    static void Build(Scene scene)
    {
        _ = scene;
        // every scene change runs at normal speed with a free pointer, whatever the last scene left behind
        Time.timeScale = 1f;
        Cursor.lockState = CursorLockMode.None;
        Cursor.visible = true;
        SettingPannel.ApplyStoredSettings();

        new GameObject("Data Container").AddComponent<DataContainerNorvik>();
        // the run's asset table (tests may set another): its player list sets how many heroes the menu offers
        PrefabsContainer table = AssetTable.Shared;
        int heroCount = table.playerPrefabs.Count;

        MenuBackdrop.Parts backdrop = MenuBackdrop.Build();

        // the display models of the character panel, on the rooftop, and the hero shown when they are hidden
        var models = new GameObject("Array Of Players");
        models.transform.SetParent(backdrop.heroSpot, false);
        models.AddComponent<DisplayTurntable>();
        var modelList = new List<GameObject>(heroCount);
        for (int i = 0; i < heroCount; i++)
        {
            GameObject m = HeroDisplay.Build(i);
            m.transform.SetParent(models.transform, false);
            m.SetActive(false);
            modelList.Add(m);
        }
        models.SetActive(false);
        var stand = new GameObject("Menu Hero");
        stand.transform.SetParent(backdrop.heroSpot, false);
        stand.transform.localRotation = Quaternion.Euler(0f, 200f, 0f);
        MenuHeroStand heroStand = stand.AddComponent<MenuHeroStand>();
        heroStand.displayModels = models;
        heroStand.buildFigure = HeroDisplay.Build;
        heroStand.heroCount = heroCount;

        var ui = new MenuUi(heroCount, modelList, models, table);
        ui.Build();
    }

    /// <summary>What the menu builds of its UI, held together while the panels are wired to each other.</summary>
    sealed partial class MenuUi
    {
        readonly int heroCount;
        readonly List<GameObject> models;
        readonly GameObject modelHolder;
        readonly PrefabsContainer table;

        Canvas canvas = null!;
        MainMenuController menu = null!;
        GameObject mainPanel = null!, modePanel = null!, levelPanel = null!, characterPanel = null!, settingPanel = null!,
            privacyPanel = null!, warningPanel = null!, quitPanel = null!, storePanel = null!, notEnoughPanel = null!, loadingPanel = null!;
        Button mainQuit = null!, modeBack = null!, levelBack = null!, characterBack = null!, settingsClose = null!, privacyClose = null!,
            warningClose = null!, quitNo = null!, storeClose = null!, notEnoughOk = null!;
        SceneLoader loader = null!;
        Text coinLabel = null!;
        characterSelect heroes = null!;
        LevelSelectionHandler levels = null!;

        public MenuUi(int heroCount, List<GameObject> models, GameObject modelHolder, PrefabsContainer table)
        {
            this.heroCount = heroCount;
            this.models = models;
            this.modelHolder = modelHolder;
            this.table = table;
        }

        public void Build()
        {
            canvas = Ui.Canvas("Menu Canvas");
            menu = new GameObject("Menu Controller").AddComponent<MainMenuController>();

            Shading();
            mainPanel = MainPanel();
            TopBar();
            modePanel = ModePanel();
            levelPanel = LevelPanel();
            characterPanel = CharacterPanel();
            settingPanel = SettingsPanel();
            privacyPanel = PrivacyPanel();
            storePanel = StorePanel();
            notEnoughPanel = NotEnoughCoinsPanel();
            quitPanel = QuitPanel();
            loadingPanel = LoadingPanel();

            menu.mainMenuPannel = mainPanel;
            menu.modeSelectionPannel = modePanel;
            menu.levelSelectionPannel = levelPanel;
            menu.characterSelectionPannel = characterPanel;
            menu.settingPannel = settingPanel;
            menu.privacyPolicyPannel = privacyPanel;
            menu.quitPannel = quitPanel;
            menu.Store = storePanel;
            menu.levelSelectionHandler = levels;
            menu.robotselection = heroes;
            menu.sceneLoader = loader;
            menu.prefabsContainer = table;
            menu.arrayOfPlayers = modelHolder;
            menu.cointext = coinLabel;
            heroes.notEnoughCoinsPanel = notEnoughPanel;

            MenuBackKey back = canvas.gameObject.AddComponent<MenuBackKey>();
            back.blocker = loadingPanel;
            void Step(GameObject panel, Button button) { back.panels.Add(panel); back.backButtons.Add(button); }
            DesktopPanels(back);
            Step(notEnoughPanel, notEnoughOk);
            Step(warningPanel, warningClose);
            Step(quitPanel, quitNo);
            Step(storePanel, storeClose);
            Step(privacyPanel, privacyClose);
            Step(settingPanel, settingsClose);
            Step(levelPanel, levelBack);
            Step(characterPanel, characterBack);
            Step(modePanel, modeBack);
            Step(mainPanel, mainQuit);

            MenuKeyboardFocus keys = canvas.gameObject.AddComponent<MenuKeyboardFocus>();
            keys.panels.AddRange(back.panels);
            keys.backButtons.AddRange(back.backButtons);
            keys.blocker = loadingPanel;
            keys.ring = FocusRing();

            foreach (GameObject p in new[] { modePanel, levelPanel, characterPanel, settingPanel, privacyPanel, warningPanel, quitPanel, storePanel, notEnoughPanel, loadingPanel })
                p.SetActive(false);
        }

        /// <summary>The gold ring the keyboard moves over the buttons; hidden until a key moves it.</summary>
        RectTransform FocusRing()
        {
            Image ring = Ui.Image(canvas, "Focus Ring", Vector2.zero, new Vector2(100f, 100f), MenuWidgets.Gold, Sprites.RoundedOutline);
            ring.type = Image.Type.Sliced;
            ring.pixelsPerUnitMultiplier = 0.9f;
            ring.gameObject.SetActive(false);
            return ring.rectTransform;
        }

        /// <summary>Soft shading at the top and bottom of the screen so text reads over the sky and the roof.</summary>
        void Shading()
        {
            RectTransform bottom = Ui.Group(canvas, "Bottom Shade", Vector2.zero, new Vector2(1f, 0f));
            bottom.sizeDelta = new Vector2(0f, 420f);
            bottom.pivot = new Vector2(0.5f, 0f);
            bottom.anchoredPosition = Vector2.zero;
            Image b = bottom.gameObject.AddComponent<Image>();
            b.sprite = MenuArt.Fade;
            b.color = new Color(0.02f, 0.03f, 0.08f, 0.65f);
            b.raycastTarget = false;

            RectTransform top = Ui.Group(canvas, "Top Shade", new Vector2(0f, 1f), Vector2.one);
            top.sizeDelta = new Vector2(0f, 360f);
            top.pivot = new Vector2(0.5f, 1f);
            top.anchoredPosition = Vector2.zero;
            Image t = top.gameObject.AddComponent<Image>();
            t.sprite = MenuArt.FadeTop;
            t.color = new Color(0.02f, 0.03f, 0.1f, 0.55f);
            t.raycastTarget = false;
        }

        /// <summary>A full-screen panel that lets the pointer through where it has nothing of its own.</summary>
        RectTransform Screen(string name)
        {
            RectTransform rt = Ui.Group(canvas, name, Vector2.zero, Vector2.one);
            return rt;
        }

        /// <summary>A full-screen pop-up layer: a dim that catches the pointer, with a card in the middle.</summary>
        (GameObject layer, Image card) PopUp(Component parent, string name, Vector2 cardSize)
        {
            Image dim = MenuWidgets.DimLayer(parent, name);
            Image card = MenuWidgets.Card(dim, "Card", Vector2.zero, cardSize);
            return (dim.gameObject, card);
        }

        Button CloseButton(Image card, Action onClick) =>
            MenuWidgets.Round(card, "Close", MenuIcon.Close, new Vector2(-26f, -26f), 92f, MenuWidgets.Red, UiAnchor.TopRight, onClick);

        Button BackButton(Component parent, Action onClick) =>
            MenuWidgets.Round(parent, "Back", MenuIcon.Back, new Vector2(50f, -44f), 112f, MenuWidgets.Slate, UiAnchor.TopLeft, onClick);

        static Text Header(Component parent, string text, Vector2 pos, int size = 84, Vector2? anchor = null) =>
            MenuWidgets.Bold(parent, "Header", text, pos, new Vector2(1400f, 120f), size, Color.white, TextAnchor.MiddleCenter, anchor ?? UiAnchor.Top);
    }
}
