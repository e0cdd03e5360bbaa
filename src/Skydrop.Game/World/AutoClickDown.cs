using Skydrop.Game.Prefs;
using Skydrop.Game.Run;

namespace Skydrop.Game.World;

/// <summary>
/// Presses the spaceship-jump button for the player once the jump has happened some other way (the ship
/// reached the end of its route, or the level started on the ground): the controls come up as if the button
/// had been pressed. Its own object is entry 1 of <see cref="array"/>, so the pass switches it off again.
/// </summary>
public class AutoClickDown : Behaviour
{
    public GameObject[] array = Array.Empty<GameObject>();

    public override void Update()
    {
        if (!GameController.Instance.spaceshipJump) return;
        GameController.Instance.SpaceShipJump();
        foreach (GameObject o in array)
        {
            o.SetActive(true);
            if (PlayerPrefsHandler.SelectedEnvironment == 1) GameObjectsContainer.Instance.HUDObjectContainer.SetActive(true);
        }
        array[1].SetActive(false);
    }
}
