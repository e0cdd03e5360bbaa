using Skydrop.Game.Hits;
using Skydrop.Game.Run;

namespace Skydrop.Game.Vehicles;

/// <summary>
/// On every traffic vehicle and pedestrian: wrecks a vehicle (sound, the wreck counters at once; a second later
/// the explosion, the body gone and a burning wreck in its place), and removes the object once it is far
/// behind the player and out of every camera's sight, so the traffic spawner can make new ones.
/// </summary>
public class DestroyGameObject : Behaviour, IWreckable
{
    public float clearDistance = 150f;
    public GameObject myRoot = null!;
    public Renderer myBody = null!;
    public Template? burnedVehicle;
    public bool human;
    public bool vehicle;
    public GameObject? explosionEffect;
    public GameObject? navigationSprite;
    public ParticleSystem? particle;

    /// <summary>Fills the template's references (root, the renderer tested for visibility, the wreck of its kind).</summary>
    public void Setup(GameObject root, Renderer? body, bool bike)
    {
        myRoot = root;
        myBody = body!;
        vehicle = true;
        // as far as the spawner's own reach, so what it makes at the edge of its ring is not taken at once
        clearDistance = 200f;
        burnedVehicle = bike ? WreckTemplates.Bike : WreckTemplates.Car;
    }

    public override void Update()
    {
        AIContoller? traffic = AIContoller.Current;
        Transform? player = traffic != null ? traffic.Player : null;
        if (player == null) return;
        if ((transform.position - player.position).sqrMagnitude <= clearDistance * clearDistance) return;
        if (myBody.IsAlive() && myBody.isVisible) return;
        Remove();
    }

    /// <summary>Takes the object out of the world and lowers the spawner's count, so it makes a new one.</summary>
    public void Remove()
    {
        Destroy(myRoot.IsAlive() ? myRoot : gameObject);
        CreateAI? spawner = CreateAI.Current;
        if (spawner == null) return;
        if (human) spawner.pedestrianCount--;
        if (vehicle) spawner.vehicleCount--;
    }

    public void DestroyVehicles()
    {
        AudioPlayer.Play("GunShot");
        StartCoroutine(Wreck());
        GameStateHandler? state = GameStateHandler.Instance;
        CreateAI? spawner = CreateAI.Current;
        if (CompareTag("Bike"))
        {
            Debug.Log("Bike destroyed");
            if (state != null) state.destroyBikes--;
            Objectives.ShowText(2);
            WreckCounts.Current.bikes++;
            if (spawner != null) spawner.vehicleCount--;
        }
        else if (CompareTag("Vehicle"))
        {
            Debug.Log("Car destroyed");
            if (state != null) state.destroyCars--;
            Objectives.ShowText(3);
            WreckCounts.Current.cars++;
            if (spawner != null) spawner.vehicleCount--;
        }
    }

    IEnumerator Wreck()
    {
        // the traffic lets go of it at once: nobody drives a car that is about to blow up
        AIVehicle? ai = GetComponent<AIVehicle>();
        if (ai != null) ai.Wrecked();
        yield return new WaitForSeconds(1f);
        Vector3 at = transform.position + Vector3.up * 0.5f;
        Quaternion rot = transform.rotation;
        GameObjectsContainer? objects = GameObjectsContainer.Instance;
        if (objects != null && objects.prefabsContainer.FireAndExplosionsForGameObject.Count > 2)
            Instantiate(objects.prefabsContainer.FireAndExplosionsForGameObject[2], at, rot);
        VehicleSounds.PlayNear(VehicleSounds.Explosion, at);
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.SetActive(false);
        // the body's box sits on this object itself: gone with the body, so no unseen car is left standing in the street
        foreach (Collider c in GetComponents<Collider>()) c.enabled = false;
        Rigidbody? body = GetComponent<Rigidbody>();
        if (body != null) body.isKinematic = true;
        if (burnedVehicle != null) Instantiate(burnedVehicle, at, rot);
    }
}

/// <summary>
/// Wrecks counted this run, by kind (the free-roam side tasks read these until their own counters exist).
/// </summary>
public sealed class WreckCounts
{
    public int cars, bikes;

    /// <summary>This run's counts (kept in the runtime's services, so a new run starts from zero).</summary>
    public static WreckCounts Current => Runtime.CurrentServices.GetOrCreate<WreckCounts>();
}
