using Skydrop.Game.Cameras;
using Skydrop.Game.Run;

namespace Skydrop.Game.Heroes;

/// <summary>
/// The view the player sees, for aiming during a frame's updates. The main camera's transform is turned toward
/// the spaceship in every frame's update and only put back in its follow pose afterwards, so the abilities
/// aim along the pose the player camera last set.
/// </summary>
public static class AimView
{
    public static Quaternion Rotation
    {
        get
        {
            Camera cam = GameObjectsContainer.Instance.mainCamera;
            PlayerCamera? pc = cam.GetComponent<PlayerCamera>();
            return pc != null && pc.enabled ? pc.rotation : cam.transform.rotation;
        }
    }

    public static Vector3 Position => GameObjectsContainer.Instance.mainCamera.transform.position;

    public static Vector3 Forward => Rotation * Vector3.forward;

    /// <summary>The view's yaw, degrees in [0, 360).</summary>
    public static float Yaw => Rotation.eulerAngles.y;
}
