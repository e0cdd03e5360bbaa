using System.Globalization;
using Skydrop.Game.Prefs;
using Skydrop.Game.Run;

namespace Skydrop.Game.Menu;

/// <summary>
/// The menu scene's controller: plays the menu music and switches between the menu's panels. Its operations
/// are bound to the menu's buttons; each plays "ButtonClick" first unless its note says otherwise.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case", Justification = "The design names both the recorded instance field and its find-first accessor")]
public class MainMenuController : Behaviour
{
    /// <summary>The run's recorded MainMenuController (kept in the runtime's services, so a new run starts without one).</summary>
    public static MainMenuController instance { get => Runtime.CurrentServices.Find<MainMenuController>()!; set => Runtime.CurrentServices.Set(value); }

    /// <summary>The recorded controller, or the first one found in the loaded scenes when none is recorded.</summary>
    public static MainMenuController Instance
    {
        get
        {
            if (!instance.IsAlive()) instance = FindFirst<MainMenuController>()!;
            return instance;
        }
    }

    public GameObject mainMenuPannel = null!;
    public GameObject modeSelectionPannel = null!;
    public GameObject levelSelectionPannel = null!;
    public GameObject characterSelectionPannel = null!;
    public GameObject settingPannel = null!;
    public GameObject privacyPolicyPannel = null!;
    public GameObject quitPannel = null!;
    /// <summary>The store panel.</summary>
    public GameObject Store = null!;
    public LevelSelectionHandler levelSelectionHandler = null!;
    public characterSelect robotselection = null!;
    public SceneLoader sceneLoader = null!;
    public PrefabsContainer prefabsContainer = null!;
    /// <summary>The object holding the menu's character display models.</summary>
    public GameObject arrayOfPlayers = null!;
    /// <summary>The coin label; buying a character reads the wallet back from it.</summary>
    public Text cointext = null!;

    public override void Awake()
    {
        AudioPlayer.PlayMusic("BackgroundMusicForMainMenu");
        if (!instance.IsAlive()) instance = this;
        else if (instance != this) Destroy(gameObject);
    }

    static void Click() => AudioPlayer.Play("ButtonClick");

    public void PlayButtonClick()
    {
        Click();
        mainMenuPannel.SetActive(false);
        modeSelectionPannel.SetActive(true);
    }

    public void ModeSelectionButtonClick()
    {
        Click();
        mainMenuPannel.SetActive(false);
        modeSelectionPannel.SetActive(true);
    }

    public void BackFromModeSelection()
    {
        Click();
        modeSelectionPannel.SetActive(false);
        mainMenuPannel.SetActive(true);
        arrayOfPlayers.SetActive(false);
    }

    public void CharacterSelectionButtonClick()
    {
        Click();
        mainMenuPannel.SetActive(false);
        characterSelectionPannel.SetActive(true);
        arrayOfPlayers.SetActive(true);
    }

    public void CharacterSelectiontoModeMenu()
    {
        Click();
        characterSelectionPannel.SetActive(false);
        modeSelectionPannel.SetActive(true);
    }

    public void SettingsButtonClicked()
    {
        Click();
        mainMenuPannel.SetActive(false);
        settingPannel.SetActive(true);
    }

    public void BackFromSettingsPannel()
    {
        Click();
        mainMenuPannel.SetActive(true);
        settingPannel.SetActive(false);
    }

    public void PrivacyPolicyButtonClicked()
    {
        Click();
        mainMenuPannel.SetActive(false);
        privacyPolicyPannel.SetActive(true);
    }

    public void QuitButtonClicked()
    {
        Click();
        mainMenuPannel.SetActive(false);
        quitPannel.SetActive(true);
    }

    public void QuitButtonClickedYes()
    {
        Click();
        Application.Quit();
    }

    public void QuitButtonClickedNO()
    {
        Click();
        mainMenuPannel.SetActive(true);
        quitPannel.SetActive(false);
    }

    public void StorePanelOpen()
    {
        Click();
        Store.SetActive(true);
    }

    /// <summary>Stores the chosen mode; the click comes after the write.</summary>
    public void SelectMode(int modeNo)
    {
        PlayerPrefsHandler.SelectedEnvironment = modeNo;
        Click();
    }

    /// <summary>Modes 1 to 3 go on to level selection; mode 0 starts loading the gameplay scene at once.</summary>
    public void PlayButton()
    {
        Click();
        int mode = PlayerPrefsHandler.SelectedEnvironment;
        Debug.LogDebug("mode " + mode.ToString(CultureInfo.InvariantCulture));
        modeSelectionPannel.SetActive(false);
        if (mode != 0) levelSelectionPannel.SetActive(true);
        else
        {
            sceneLoader.gameObject.SetActive(true);
            sceneLoader.LoadScene();
        }
    }

    /// <summary>Shows the wallet on the coin label (after a purchase); plays no sound.</summary>
    public void updateCoins() => cointext.text = PlayerPrefsHandler.Coins.ToString(CultureInfo.InvariantCulture);
}
