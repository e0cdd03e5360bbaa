namespace Skydrop.Game.World;

/// <summary>
/// A scrolling text: moves the text leftward along its own x axis and, once it has run off the left edge,
/// puts this object back where it started.
/// </summary>
public class MoveMeNext : Behaviour
{
    public float moveSpeed;
    /// <summary>The start position (x, y), taken at start.</summary>
    public Vector2 position;
    public Text text = null!;

    public override void Start()
    {
        Vector3 p = transform.position;
        position = new Vector2(p.x, p.y);
    }

    public override void Update()
    {
        Transform t = text.transform;
        t.Translate(-Vector3.right * (moveSpeed * Time.deltaTime), Space.Self);
        if (t.position.x < 0f) transform.position = new Vector3(position.x, position.y, 0f);
    }
}
