using Skydrop.Game.Run;

namespace Skydrop.Game.Characters;

/// <summary>
/// A gunman's bullet: a small fast body tagged "Bullet" with continuous collision detection, so it stops at the
/// first wall or body in its way. It is gone on its first contact, or after one second if it meets nothing.
/// What it does to the player is the player's answer to a contact with a "Bullet".
/// </summary>
public class Bullet : Behaviour
{
    public GameObject player = null!;
    public float speed;
    public GameObject gunMan = null!;

    public const float Lifetime = 1f;

    public override void Start()
    {
        player = GameObjectsContainer.Instance?.playerGameObject!;
        StartCoroutine(Expire());
    }

    IEnumerator Expire()
    {
        yield return new WaitForSeconds(Lifetime);
        Destroy(gameObject);
    }

    public override void OnCollisionEnter(Collision collision) => Destroy(gameObject);
}
