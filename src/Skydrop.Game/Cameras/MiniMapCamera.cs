using Skydrop.Game.Run;

namespace Skydrop.Game.Cameras;

/// <summary>
/// Keeps the minimap rig over the player, looking straight down. The yaw is the y component of the player's
/// rotation quaternion read as degrees, which keeps the map within about a degree of north.
/// </summary>
public class MiniMapCamera : Behaviour
{
    public Transform player = null!;

    public override void Start()
    {
        GameObject p = GameObjectsContainer.Instance.playerGameObject;
        if (p.IsAlive()) player = p.transform;
    }

    public override void Update()
    {
        if (!player.IsAlive()) return;
        Vector3 at = player.position;
        Debug.LogDebug(at);
        transform.position = at;
        transform.rotation = Quaternion.Euler(90f, player.rotation.y, 0f);
    }
}
