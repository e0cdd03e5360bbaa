using Skydrop.Game.Run;

namespace Skydrop.Game.Cameras;

/// <summary>Follows the helicopter the player last touched while the player flies it.</summary>
public class HelicopterCamera : FollowCameraBase
{
    public override void OnEnable()
    {
        GameObject heli = GameObjectsContainer.Instance.heliCopter;
        if (heli.IsAlive()) target = heli.transform;
    }

    public override void Start() => TakeInitialAngles();
}
