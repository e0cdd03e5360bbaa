using Skydrop.Game.Run;

namespace Skydrop.Game.City;

/// <summary>
/// A street light or fire hydrant: it stands as a trigger (walkers and cars pass through it untouched) until a
/// vehicle drives into it or a power hits it; then it falls over as a solid body (a hydrant spouts water) and
/// disappears <see cref="timer"/> seconds later.
/// </summary>
public class StreetLights : Behaviour
{
    public Rigidbody myRigidBody = null!;
    public float timer = 10f;
    public Vector3 myPosition;
    public bool fireHydrant;
    public bool streetLight;
    public bool check;

    [NotCloned] MeshCollider? mesh;
    [NotCloned] bool scheduled;

    public override void Start()
    {
        check = true;
        myPosition = transform.position;
        myRigidBody = GetComponent<Rigidbody>()!;
        mesh = GetComponent<MeshCollider>();
        if (mesh != null) mesh.isTrigger = true;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Vehicle")) return;
        KnockOver();
    }

    /// <summary>Makes the prop a solid falling body (a car's bump, a power's hit).</summary>
    public void KnockOver()
    {
        if (mesh != null) mesh.isTrigger = false;
        myRigidBody.isKinematic = false;
    }

    public override void Update()
    {
        if (myRigidBody == null || myRigidBody.isKinematic) return;
        if (fireHydrant && check)
        {
            GameObjectsContainer? objects = GameObjectsContainer.Instance;
            if (objects != null && objects.prefabsContainer.specialPower.Count > 22)
            {
                Template spout = objects.prefabsContainer.specialPower[22];
                Instantiate(spout, myPosition + Vector3.up * 0.05f, Quaternion.identity);
            }
            check = false;
        }
        // scheduled again every frame as the game does; only the first schedule counts
        if (!scheduled)
        {
            scheduled = true;
            Destroy(gameObject, timer);
        }
    }
}
