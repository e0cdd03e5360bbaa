namespace Skydrop.Game.Heroes;

/// <summary>
/// The sprint ability's slot on the hero. Holds the state the follow camera and the gameplay controller read;
/// the run itself (energy bar, knock-aways, effects) comes with the sprint ability.
/// </summary>
public class Sprint : Behaviour
{
    /// <summary>The camera's yaw during the sprint; the player stands up facing it when the sprint ends.</summary>
    public float yRotation;
    /// <summary>A sprint is running: the player camera uses its sprint distance, level pitch and small sway.</summary>
    public bool checkCameraDistance;
}
