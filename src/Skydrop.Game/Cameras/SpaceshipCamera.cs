namespace Skydrop.Game.Cameras;

/// <summary>Follows the hovering spaceship (its target is set by the scene) until the player jumps out.</summary>
public class SpaceshipCamera : FollowCameraBase
{
    public override void Start() => TakeInitialAngles();
}
