using Skydrop.Game.Run;

namespace Skydrop.Game.World;

/// <summary>
/// A coin ("Cash"): spins, glows, bursts at the player when touched and disappears 15 seconds after it
/// appeared. The player's pickup handler pays it and removes it.
/// </summary>
public class RotateCollectable : Behaviour
{
    public enum spaceEnum { Local = 0, World = 1 }

    public Vector3 rotateVector;
    public spaceEnum rotateSpace = spaceEnum.Local;
    /// <summary>Where the glow sits.</summary>
    public GameObject particleEffectPosition = null!;
    /// <summary>The glow spawned at start.</summary>
    public GameObject particleEffect = null!;
    public Animator? anim;

    /// <summary>Seconds a coin waits to be picked up.</summary>
    public const float Lifetime = 15f;

    public override void Start()
    {
        anim = GetComponentInChildren<Animator>();
        particleEffect = CollectableGlow.Spawn(8, particleEffectPosition);
        StartCoroutine(LifeTime());
    }

    IEnumerator LifeTime()
    {
        yield return new WaitForSeconds(Lifetime);
        Destroy(gameObject);
    }

    public override void Update() => Spin.Turn(transform, rotateVector, rotateSpace == spaceEnum.World);

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        CollectableGlow.Burst(0, GameObjectsContainer.Instance.playerGameObject.transform.position, particleEffectPosition);
    }
}

/// <summary>The glows and pickup bursts the collectables take from the asset table.</summary>
static class CollectableGlow
{
    /// <summary>Spawns entry <paramref name="index"/> of the special-power effects at the point, with the template's own rotation, parented to the point.</summary>
    public static GameObject Spawn(int index, GameObject point)
    {
        GameObject glow = Component.Instantiate(GameObjectsContainer.Instance.prefabsContainer.specialPower[index]);
        glow.transform.position = point.transform.position;
        glow.transform.SetParent(point.transform, true);
        return glow;
    }

    /// <summary>Spawns pickup burst <paramref name="index"/> at a position with the rotation of the item's glow point.</summary>
    public static void Burst(int index, Vector3 at, GameObject point) =>
        Component.Instantiate(GameObjectsContainer.Instance.prefabsContainer.collectablesParticleEffect[index], at, point.transform.rotation);
}
