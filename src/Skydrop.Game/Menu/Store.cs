/*
 * Shows the coin balance and a set of support amounts as text, and adds a pack of coins on
 * request. Start writes the support amounts once, so later changes to those fields do not reach
 * the labels. Update rereads the stored "Coins" number every frame, and Pack adds to that same
 * number.
 */
using System.Globalization;

namespace Skydrop.Game.Menu;

/// <summary>A coin panel: the wallet and the support amounts, and a coin-pack button.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case", Justification = "The design names the amount `HelicopterSupport` and the text `Helicoptersupport` that shows it")]
public class Store : Behaviour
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
    /// <summary>May be absent.</summary>
    public Text? Medkit;
    /// <summary>May be absent.</summary>
    public Text? RLs;

    static string Dec(int v) => v.ToString(CultureInfo.InvariantCulture);

    public override void Start()
    {
        Gun.text = Dec(GunAmount);
        Infantry.text = Dec(InfantrySupport);
        Helicoptersupport.text = Dec(HelicopterSupport);
        if (Medkit.IsAlive()) Medkit!.text = Dec(Medkits);
        if (RLs.IsAlive()) RLs!.text = Dec(RL);
    }

    public override void Update() => Coins.text = Dec(PlayerPrefs.GetInt("Coins", 0));

    /// <summary>
    /// A missing balance counts as 0. With 250 stored and a CoinsAmount of 500, the balance becomes
    /// 750 and the label shows it without waiting for Update.
    /// </summary>
    public void Pack()
    {
        PlayerPrefs.SetInt("Coins", PlayerPrefs.GetInt("Coins", 0) + CoinsAmount);
        Coins.text = Dec(PlayerPrefs.GetInt("Coins", 0));
    }
}
