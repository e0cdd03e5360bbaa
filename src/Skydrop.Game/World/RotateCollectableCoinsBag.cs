using Skydrop.Game.Run;

namespace Skydrop.Game.World;

/// <summary>
/// A coin bag ("DollarBag"): spins and glows; touched, it bursts, hides with its collider off, and comes back
/// 45 seconds later, when it can be collected again. It never expires.
/// </summary>
public class RotateCollectableCoinsBag : Behaviour
{
    public enum spaceEnum { Local = 0, World = 1 }

    public Vector3 rotateVector;
    public spaceEnum rotateSpace = spaceEnum.Local;
    public GameObject particleEffectPosition = null!;
    public GameObject particleEffect = null!;
    public float coinBagVar;
    /// <summary>Collected and waiting to come back.</summary>
    public bool check;
    public SphereCollider collider = null!;

    /// <summary>Seconds a collected bag stays away.</summary>
    public const float RespawnTime = 45f;

    public override void Start()
    {
        collider = GetComponent<SphereCollider>()!;
        particleEffect = CollectableGlow.Spawn(9, particleEffectPosition);
    }

    public override void Update() => Spin.Turn(transform, rotateVector, rotateSpace == spaceEnum.World);

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        Debug.Log("Player in");
        CollectableGlow.Burst(0, GameObjectsContainer.Instance.playerGameObject.transform.position + new Vector3(0f, 1f, 0f), particleEffectPosition);
        GetComponent<MeshRenderer>()!.enabled = false;
        transform.GetChild(0).gameObject.SetActive(false);
        check = true;
        coinBagVar = 0f;
        collider.enabled = false;
        StartCoroutine(Respawn());
    }

    IEnumerator Respawn()
    {
        yield return new WaitForSeconds(RespawnTime);
        GetComponent<MeshRenderer>()!.enabled = true;
        collider.enabled = true;
        transform.GetChild(0).gameObject.SetActive(true);
        check = false;
    }
}
