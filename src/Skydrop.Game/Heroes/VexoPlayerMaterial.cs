using Skydrop.Game.Prefs;

namespace Skydrop.Game.Heroes;

/// <summary>
/// Dresses the hero body in the skin of the playable character chosen in the menu ("playerSelected"), each
/// time it is enabled. A selection outside 0..6 leaves the body as it was built.
/// </summary>
public class VexoPlayerMaterial : Behaviour
{
    /// <summary>The suit material of each playable character, index = character number 0..6.</summary>
    public Material[] playerMaterial = Array.Empty<Material>();
    /// <summary>The body's main piece (the torso), which takes the suit material.</summary>
    public Renderer? myBody;
    /// <summary>The rest of the look: every suit piece, trim, skin, hair and the character's gear.</summary>
    public HeroOutfit? outfit;

    public override void OnEnable()
    {
        int selected = PlayerPrefsHandler.PlayerSelected;
        if (selected < 0 || selected > 6) return;
        if (myBody != null && selected < playerMaterial.Length) myBody.sharedMaterial = playerMaterial[selected];
        outfit?.Wear(selected);
    }
}
