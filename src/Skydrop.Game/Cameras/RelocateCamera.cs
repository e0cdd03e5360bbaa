using Skydrop.Game.Run;

namespace Skydrop.Game.Cameras;

/// <summary>Holds a camera 20 units above the player: the minimap's camera, under the rig that turns it to look down.</summary>
public class RelocateCamera : Behaviour
{
    public Vector3 offset;

    public override void OnEnable()
    {
        offset = new Vector3(0f, 20f, 0f);
        Transform? p = Player;
        if (p != null) transform.position = p.position;
    }

    public override void Update()
    {
        Transform? p = Player;
        if (p != null) transform.position = p.position + offset;
    }

    static Transform? Player
    {
        get
        {
            GameObjectsContainer? goc = GameObjectsContainer.Instance;
            return goc != null && goc.playerGameObject.IsAlive() ? goc.playerGameObject.transform : null;
        }
    }
}
