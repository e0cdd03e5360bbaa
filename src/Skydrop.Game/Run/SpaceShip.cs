using Skydrop.Game.Prefs;

namespace Skydrop.Game.Run;

/// <summary>
/// The hovering spaceship the player starts in: it is pushed along +Z every frame, carries its thruster
/// effects, and drops the player at the end of its route (a trigger tagged "FinishSpaceship").
/// </summary>
public class SpaceShip : Behaviour
{
    public float speed = 10f;
    public Rigidbody rigidbody = null!;
    /// <summary>The ship's hull mesh, hidden two seconds after the route's end.</summary>
    public MeshRenderer skin = null!;
    public Camera spaceshipCamera = null!;
    bool check;
    float var;
    public Transform startPositionForBossMode = null!;
    public Transform startPositionForZombieMode = null!;
    public Transform LeftFirePosition = null!;
    public Transform RightFirePosition = null!;
    public GameObject referenceObject_1 = null!, referenceObject_2 = null!, referenceObject_3 = null!, referenceObject_4 = null!;

    public override void Start()
    {
        int mode = PlayerPrefsHandler.SelectedEnvironment;
        if (mode == 2)
        {
            Debug.Log("Boss Mode");
            transform.position = startPositionForBossMode.position;
        }
        else if (mode == 3)
        {
            transform.position = startPositionForZombieMode.position;
        }
        List<Template> effects = GameObjectsContainer.Instance.prefabsContainer.specialPower;
        referenceObject_1 = Thruster(effects[16], LeftFirePosition);
        referenceObject_2 = Thruster(effects[16], RightFirePosition);
        referenceObject_3 = Thruster(effects[17], LeftFirePosition);
        referenceObject_4 = Thruster(effects[17], RightFirePosition);
        rigidbody = GetComponent<Rigidbody>()!;
    }

    static GameObject Thruster(Template effect, Transform point)
    {
        GameObject fx = Instantiate(effect, point.position, point.rotation);
        fx.transform.SetParent(point);
        return fx;
    }

    public override void Update()
    {
        // one push per rendered frame, not scaled by the frame time
        rigidbody.AddForce(new Vector3(0f, 0f, 1f) * speed);
        if (GameController.Instance.spaceshipJump) spaceshipCamera.gameObject.SetActive(false);
        if (check)
        {
            var += Time.deltaTime;
            if (var > 2f) skin.gameObject.SetActive(false);
        }
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("FinishSpaceship")) return;
        GameController.Instance.spaceshipJump = true;
        check = true;
        spaceshipCamera.gameObject.SetActive(false);
    }
}
