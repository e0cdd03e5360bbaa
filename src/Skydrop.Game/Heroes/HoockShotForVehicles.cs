using Skydrop.Game.Run;

namespace Skydrop.Game.Heroes;

/// <summary>
/// The rope on vehicles: with the rope button held and a car or motorbike under the crosshair (or locked by
/// it), the rope reaches the vehicle and yanks it toward the hero, one impulse per frame, until the rope's end
/// is close to it.
/// </summary>
public class HoockShotForVehicles : Behaviour
{
    public LineRenderer lr = null!;
    public Animator anim = null!;
    public Transform camera = null!;
    public Transform player = null!;
    public Transform gunTip = null!;
    public int whatIsGrappleable = Physics.AllLayers;
    public float maxDistance = 100f;
    public float vehicleSpeed = 4000f;
    public float bikeSpeed = 600f;
    public RaycastHit hit;
    public CrossHairRayCasting? crossHairRay;
    public Vector3 rayDir;

    public Vector3 currentGrapplePosition;
    public bool isShooting;
    public bool isGrappling;
    public bool checkStopGrapple;

    public override void Awake()
    {
        GameObjectsContainer? objects = GameObjectsContainer.Instance;
        if (objects != null && objects.mainCamera.IsAlive())
        {
            crossHairRay = objects.mainCamera.GetComponent<CrossHairRayCasting>();
            camera = objects.mainCamera.transform;
        }
        anim = GetComponent<Animator>()!;
        lr = GetComponent<LineRenderer>()!;
        if (!player.IsAlive()) player = transform;
        if (gunTip.IsAlive()) currentGrapplePosition = gunTip.position;
    }

    public override void Update()
    {
        GameController gc = GameController.Instance;
        if (gc.webThrough) StartGrapple();
        else if (checkStopGrapple)
        {
            StopGrapple();
            checkStopGrapple = false;
        }
    }

    public void StartGrapple()
    {
        if (isShooting || isGrappling) return;
        isShooting = true;
        if (!camera.IsAlive()) { isShooting = false; return; }
        if (crossHairRay == null || !crossHairRay.obj.IsAlive())
        {
            Debug.LogDebug("In Null");
            rayDir = AimView.Forward;
        }
        else
        {
            Debug.LogDebug("In collider found");
            rayDir = crossHairRay.obj!.transform.position - camera.position;
        }
        if (Physics.Raycast(camera.position, rayDir, out hit, maxDistance, whatIsGrappleable, QueryTriggerInteraction.Ignore))
        {
            Debug.LogDebug("in raycast");
            GameObject target = hit.collider!.gameObject;
            float speed = target.tag switch { "Vehicle" => vehicleSpeed, "Bike" => bikeSpeed, _ => -1f };
            if (speed >= 0f)
            {
                if (Log.WantsDebug) Debug.LogDebug("I hit vehicle " + target.name);
                SetDirection();
                DrawRope(target.transform.position, hit.point);
                Rigidbody? body = HitBodies.BodyOf(target);
                body?.AddForce(-player.forward * speed, ForceMode.Impulse);
                if (Vector3.Distance(currentGrapplePosition, target.transform.position) < 2.5f) GameController.Instance.webThrough = false;
            }
        }
        isShooting = false;
        checkStopGrapple = true;
    }

    public void StopGrapple()
    {
        lr.positionCount = 0;
        isGrappling = false;
    }

    public void SetDirection()
    {
        if (camera.IsAlive()) player.eulerAngles = new Vector3(0f, AimView.Yaw, 0f);
    }

    /// <summary>
    /// Moves the rope's end a step of the way from the hand toward the vehicle (the pull ends when that end is
    /// near it) and draws the rope from the hand to where it holds the vehicle.
    /// </summary>
    public void DrawRope(Vector3 target, Vector3 holdPoint)
    {
        lr.positionCount = 2;
        currentGrapplePosition = Vector3.Lerp(gunTip.position, target, Mathf.Clamp01(8f * Time.deltaTime));
        lr.SetPosition(0, gunTip.position);
        lr.SetPosition(1, holdPoint);
    }
}
