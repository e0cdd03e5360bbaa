using Skydrop.Game.Run;

namespace Skydrop.Game.Cameras;

/// <summary>
/// Keeps the main camera riding with the spaceship and facing it until the player jumps, then lets the
/// player camera on the same object take over.
/// </summary>
public class LookAtSpaceShip : Behaviour
{
    public Transform spaceship = null!;
    public PlayerCamera pc = null!;

    public override void Start()
    {
        pc = GetComponent<PlayerCamera>()!;
        // A level that starts on the ground (the car tutorial) hides the ship before this camera starts;
        // riding an inactive ship would switch the camera off for good, so only ride one that is still flying.
        if (spaceship.gameObject.activeInHierarchy) transform.SetParent(spaceship);
    }

    public override void Update()
    {
        transform.LookAt(spaceship);
        if (GameController.Instance.spaceshipJump)
        {
            transform.SetParent(null);
            Debug.LogDebug("Hello");
            pc.enabled = true;
        }
    }
}
