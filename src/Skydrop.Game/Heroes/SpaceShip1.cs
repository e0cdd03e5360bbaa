namespace Skydrop.Game.Heroes;

/// <summary>Pushes its body along the world's right axis with a constant force every frame.</summary>
public class SpaceShip1 : Behaviour
{
    public float speed = 10f;
    public Rigidbody rigidbody = null!;

    public override void Start() => rigidbody = GetComponent<Rigidbody>()!;

    public override void Update() => rigidbody.AddForce(Vector3.right * speed, ForceMode.Force);
}
