using Skydrop.Game.Run;

namespace Skydrop.Game.Vehicles;

/// <summary>
/// The boarding zone round a helicopter: while the hero stands in it on foot, this helicopter becomes the
/// scene's <c>heliCopter</c> (the one the enter button boards and the helicopter camera follows) and the enter
/// button shows; stepping out hides the button again.
/// </summary>
public class HelicopterDoor : Behaviour
{
    public HelicopterController helicopter = null!;

    public override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag("Player") || helicopter.controllable) return;
        GameObjectsContainer? objects = GameObjectsContainer.Instance;
        GameUI? hud = GameUI.Instance;
        if (objects == null || hud == null || !hud.helicopterEnterButton.IsAlive()) return;
        // only a hero on foot: not while boarding a car or flying
        if (GameControl.driving || hud.helicopterPanel.IsAlive() && hud.helicopterPanel.activeSelf) return;
        objects.heliCopter = helicopter.gameObject;
        if (!hud.helicopterEnterButton.activeSelf) hud.helicopterEnterButton.SetActive(true);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        GameUI? hud = GameUI.Instance;
        if (hud != null && hud.helicopterEnterButton.IsAlive()) hud.helicopterEnterButton.SetActive(false);
    }
}
