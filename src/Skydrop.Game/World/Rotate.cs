namespace Skydrop.Game.World;

/// <summary>Spins its object by <see cref="rotateVector"/> degrees a second, about its own or the world axes.</summary>
public class Rotate : Behaviour
{
    public enum spaceEnum { Local = 0, World = 1 }

    public Vector3 rotateVector;
    public spaceEnum rotateSpace = spaceEnum.Local;

    public override void Update() => Spin.Turn(transform, rotateVector, rotateSpace == spaceEnum.World);
}

/// <summary>The one spin step the spinners share.</summary>
static class Spin
{
    public static void Turn(Transform t, Vector3 degreesPerSecond, bool world)
    {
        if (degreesPerSecond == Vector3.zero) return;
        t.Rotate(degreesPerSecond * Time.deltaTime, world ? Space.World : Space.Self);
    }
}
