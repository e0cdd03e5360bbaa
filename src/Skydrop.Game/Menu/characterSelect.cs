using System.Globalization;
using Skydrop.Game.Prefs;

namespace Skydrop.Game.Menu;

/// <summary>
/// The character panel: shows the playable characters as display models, lets the player pick one and sells
/// locked ones for coins from the wallet. Every operation plays "ButtonClick" when it runs, so one that runs
/// others plays it once per step.
/// </summary>
public class characterSelect : Behaviour
{
    public GameObject previousPanel = null!;
    public GameObject BuyButton = null!;
    /// <summary>The buy button's label: the shown character's price as a plain integer.</summary>
    public Text BuyButtonText = null!;
    public GameObject notEnoughCoinsPanel = null!;
    /// <summary>Confirms the shown character; visible only when it is owned.</summary>
    public GameObject NextButton = null!;
    int totalPlayers;
    /// <summary>One display model per character, index = character index.</summary>
    public List<GameObject> arrayOfPlayers = new();
    public List<GameObject> LockedImages = new();
    public List<GameObject> glowImages = new();
    /// <summary>Each character's price in coins.</summary>
    public List<int> RobotPrices = new();
    /// <summary>Index of the character currently shown.</summary>
    public int counter;
    /// <summary>The object holding the menu's display models, hidden on Back.</summary>
    public GameObject arrayOfPlayersForMainMenu = null!;

    static string Dec(int v) => v.ToString(CultureInfo.InvariantCulture);

    public override void OnEnable()
    {
        PlayButtonClickSound();
        AudioPlayer.Play("PopUps");

        totalPlayers = MainMenuController.Instance.prefabsContainer.playerPrefabs.Count;
        for (int a = 0; a < totalPlayers; a++) PlayerPrefsHandler.SetSelectedUnlockedRobotPrice(a, RobotPrices[a]);

        counter = PlayerPrefsHandler.PlayerSelected;
        // a stored selection outside the roster shows the first character, as the model step would
        if (counter < 0 || counter >= totalPlayers) counter = 0;
        BuyButtonText.text = Dec(RobotPrices[counter]);

        checkRobotUnlock();
        ObjectToInstantiatebyArray();
        checkforALlRobotsImagesAndLock();
    }

    static bool Owned(int index) => PlayerPrefsHandler.GetSelectedUnlockedRobot(index) != 0;

    public void checkRobotUnlock()
    {
        clickSound();
        if (Owned(counter))
        {
            BuyButton.SetActive(false);
            NextButton.SetActive(true);
        }
        else if (counter != 0)
        {
            BuyButton.SetActive(true);
            BuyButtonText.text = Dec(RobotPrices[counter]);
            NextButton.SetActive(false);
        }
        else
        {
            // character 0 is owned from the start
            BuyButton.SetActive(false);
            BuyButtonText.text = Dec(RobotPrices[0]);
            NextButton.SetActive(true);
        }
    }

    public void ObjectToInstantiatebyArray()
    {
        clickSound();
        if (counter >= totalPlayers) counter = 0;
        for (int i = 0; i < arrayOfPlayers.Count; i++) arrayOfPlayers[i].SetActive(false);
        arrayOfPlayers[counter].SetActive(true);
    }

    public void checkforALlRobotsImagesAndLock()
    {
        clickSound();
        for (int i = 0; i < arrayOfPlayers.Count; i++)
        {
            bool owned = i == 0 || Owned(i);
            LockedImages[i].SetActive(!owned);
            glowImages[i].SetActive(owned);
        }
    }

    /// <summary>Shows a character and stores it as the selection at once, owned or not.</summary>
    public void SelectPlayer(int playerNum)
    {
        PlayButtonClickSound();
        for (int i = 0; i < arrayOfPlayers.Count; i++)
        {
            arrayOfPlayers[i].SetActive(false);
            glowImages[i].SetActive(false);
        }
        counter = playerNum;
        checkRobotUnlock();
        arrayOfPlayers[playerNum].SetActive(true);
        glowImages[playerNum].SetActive(true);
        PlayerPrefsHandler.PlayerSelected = playerNum;
        Debug.LogDebug(Dec(PlayerPrefsHandler.PlayerSelected));
    }

    /// <summary>Buys the shown character with the coins on the main menu's coin label.</summary>
    public void BuyButtonClicked()
    {
        bool priceRead = TryReadInteger(BuyButtonText.text, out int price);
        bool coinsRead = TryReadInteger(MainMenuController.Instance.cointext.text, out int coins);
        PlayButtonClickSound();
        if (!priceRead || !coinsRead) return;
        if (coins < price)
        {
            notEnoughCoinsPanel.SetActive(true);
            return;
        }
        PlayerPrefsHandler.Coins = coins - price;
        MainMenuController.Instance.updateCoins();
        PlayerPrefsHandler.SetSelectedUnlockedRobot(counter, 1);
        BuyButton.SetActive(false);
        NextButton.SetActive(true);
        LockedImages[counter].SetActive(false);
    }

    /// <summary>A label holding a plain decimal integer (an optional minus sign and digits).</summary>
    static bool TryReadInteger(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    public void NextButtonClicked()
    {
        PlayButtonClickSound();
        PlayerPrefsHandler.PlayerSelected = counter;
        PlayerPrefsHandler.ActiveRobotSelection = 0;
    }

    public void onBack()
    {
        PlayButtonClickSound();
        previousPanel.SetActive(true);
        gameObject.SetActive(false);
        PlayerPrefsHandler.ActiveRobotSelection = 0;
        arrayOfPlayersForMainMenu.SetActive(false);
    }

    public void PlayButtonClickSound() => AudioPlayer.Play("ButtonClick");
    public void clickSound() => AudioPlayer.Play("ButtonClick");
}
