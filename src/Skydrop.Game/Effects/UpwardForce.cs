namespace Skydrop.Game.Effects;

/// <summary>Throws its rocks upward once, when it is made (the debris of a ground slam).</summary>
public class UpwardForce : Behaviour
{
    public List<GameObject> rocks = new();
    public float moveSpeed = 2f;

    public override void Awake()
    {
        for (int i = 0; i < rocks.Count; i++)
            rocks[i].GetComponent<Rigidbody>()?.AddForce(Vector3.up * moveSpeed, ForceMode.Impulse);
    }
}
