/*
 * Shows the stored "Coins" value on a label and rereads it each frame, so a change made by Pack or
 * elsewhere appears without an event.
 */
using System.Globalization;

namespace Skydrop.Game.Menu;

/// <summary>The in-menu coin panel: the wallet, a coin-pack button and a way back to the main menu.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case", Justification = "The design names the amount `HelicopterSupport` and the text `Helicoptersupport` that shows it")]
public class GameStore : Behaviour
{
    public int CoinsAmount;
    public int GunAmount;
    public int InfantrySupport;
    public int HelicopterSupport;
    public int Medkits;
    public int RL;
    public Text Coins = null!;
    public Text Gun = null!;
    public Text Infantry = null!;
    public Text Helicoptersupport = null!;
    public Text? Medkit;
    public Text? RLs;
    public GameObject thisPanel = null!;
    public GameObject MainMenu = null!;

    public override void Update() => Coins.text = PlayerPrefs.GetInt("Coins", 0).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Writes the stored value directly, so DataContainerNorvik.onCoinsUpdate is not raised; Update
    /// picks up the new sum. With 200 stored and CoinsAmount 500 the wallet becomes 700.
    /// </summary>
    public void Pack() => PlayerPrefs.SetInt("Coins", PlayerPrefs.GetInt("Coins", 0) + CoinsAmount);

    public void BackToMainMenu()
    {
        thisPanel.SetActive(false);
        MainMenu.SetActive(true);
    }
}
