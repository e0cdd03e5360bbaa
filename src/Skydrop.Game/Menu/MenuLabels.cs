using Skydrop.Game.Prefs;

namespace Skydrop.Game.Menu;

/// <summary>Shows a ring on the card of the stored mode ("SelectedEnvironment"), read every frame.</summary>
public class SelectedModeMarker : Behaviour
{
    /// <summary>One ring per mode number (0 to 3).</summary>
    public List<GameObject> rings = new();

    public override void LateUpdate()
    {
        int mode = PlayerPrefsHandler.SelectedEnvironment;
        for (int i = 0; i < rings.Count; i++)
        {
            bool on = i == mode;
            if (rings[i].activeSelf != on) rings[i].SetActive(on);
        }
    }
}

/// <summary>Names the stored mode on a label each time its object shows (the level panel's heading).</summary>
public class SelectedModeLabel : Behaviour
{
    public Text label = null!;
    /// <summary>The text for each mode number (0 to 3).</summary>
    public List<string> modeNames = new();
    public string suffix = "";

    public override void OnEnable()
    {
        int mode = PlayerPrefsHandler.SelectedEnvironment;
        string name = mode >= 0 && mode < modeNames.Count ? modeNames[mode] : "";
        label.text = name + suffix;
    }
}

/// <summary>Names the character the character panel shows, and whether it is owned, every frame.</summary>
public class ShownCharacterLabel : Behaviour
{
    public characterSelect panel = null!;
    public List<string> names = new();
    public Text nameLabel = null!;
    /// <summary>Shown under the name while the shown character is owned (character 0 always is).</summary>
    public GameObject ownedBadge = null!;

    public override void LateUpdate()
    {
        int i = panel.counter;
        nameLabel.text = i >= 0 && i < names.Count ? names[i] : "";
        bool owned = i == 0 || PlayerPrefsHandler.GetSelectedUnlockedRobot(i) != 0;
        if (ownedBadge.activeSelf != owned) ownedBadge.SetActive(owned);
    }
}
