using System.Globalization;

namespace Skydrop.Game.Menu;

/// <summary>A wallet label: shows the stored coins every frame, so writers that raise no event are seen too.</summary>
public class coinUpdate : Behaviour
{
    public Text coinText = null!;

    /// <summary>What a scene builder calls when it attaches the label: take the first text on the object or below.</summary>
    public void Reset() => coinText = GetComponentInChildren<Text>(true)!;

    public override void Update()
    {
        if (!coinText.IsAlive())
        {
            Debug.LogError("Text Component Is Null");
            return;
        }
        coinText.text = PlayerPrefs.GetInt("Coins", 0).ToString(CultureInfo.InvariantCulture);
    }
}
