using Skydrop.Game.Run;

namespace Skydrop.Game.World;

/// <summary>
/// A med kit ("MedKit"): spins, glows, bursts at the player when touched and disappears 15 seconds after it
/// appeared. The player's pickup handler fills the health bar and removes it.
/// </summary>
public class RotateCollectableMedKit : Behaviour
{
    public enum spaceEnum { Local = 0, World = 1 }

    public Vector3 rotateVector;
    public spaceEnum rotateSpace = spaceEnum.Local;
    public GameObject particleEffectPosition = null!;
    public GameObject particleEffect = null!;

    public override void Start()
    {
        particleEffect = CollectableGlow.Spawn(10, particleEffectPosition);
        StartCoroutine(LifeTime());
    }

    IEnumerator LifeTime()
    {
        yield return new WaitForSeconds(RotateCollectable.Lifetime);
        Destroy(gameObject);
    }

    public override void Update() => Spin.Turn(transform, rotateVector, rotateSpace == spaceEnum.World);

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        CollectableGlow.Burst(1, GameObjectsContainer.Instance.playerGameObject.transform.position, particleEffectPosition);
    }
}
