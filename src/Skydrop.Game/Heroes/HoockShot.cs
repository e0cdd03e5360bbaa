using Skydrop.Game.Run;

namespace Skydrop.Game.Heroes;

/// <summary>
/// The rope pull: while the rope button is held the hero shoots a rope from the hand at the point under the
/// screen centre, is lifted into the air once and pulled to that point; it lets go on arrival (gravity back)
/// or when the button is released (gravity stays off, the hero keeps flying until climbing or landing).
/// </summary>
public class HoockShot : Behaviour
{
    public LineRenderer lr = null!;
    public Animator anim = null!;
    public Transform camera = null!;
    public Transform player = null!;
    public Transform gunTip = null!;
    public int whatIsGrappleable = Physics.AllLayers;
    public float maxDistance = 100f;
    /// <summary>Fraction of the remaining distance covered per second of pull.</summary>
    public float lerpTime = 1.5f;

    public Vector3 grapplePoint;
    public Vector3 currentGrapplePosition;
    public bool isShooting;
    public bool isGrappling;
    public bool checkStopGrapple;
    public bool JumpDone;
    /// <summary>Set when a rope point is taken; climbing clears it when the hero lands on a roof.</summary>
    public bool InflyingMode;

    [NotCloned] Rigidbody? body;
    [NotCloned] CapsuleCollider? capsule;
    [NotCloned] WaitForSeconds? aimWait;

    public override void Awake()
    {
        anim = GetComponent<Animator>()!;
        lr = GetComponent<LineRenderer>()!;
        GameObjectsContainer? objects = GameObjectsContainer.Instance;
        if (objects != null && objects.mainCamera.IsAlive()) camera = objects.mainCamera.transform;
        if (!player.IsAlive()) player = transform;
        body = player.GetComponent<Rigidbody>();
        capsule = player.GetComponent<CapsuleCollider>();
    }

    public override void Start()
    {
        isShooting = false;
        isGrappling = false;
    }

    public override void Update()
    {
        GameController gc = GameController.Instance;
        if (gc.webThrough)
        {
            Debug.LogDebug("Start Grapple");
            StartGrapple();
        }
        else if (checkStopGrapple)
        {
            Debug.Log("Stop grapple");
            StopGrapple();
            checkStopGrapple = false;
        }

        if (isGrappling)
        {
            if (Vector3.Distance(player.position, grapplePoint) >= 0.5f)
            {
                if (body != null) body.useGravity = false;
                player.position = Vector3.Lerp(player.position, grapplePoint, Mathf.Clamp(lerpTime * Time.deltaTime, 0f, 1f));
                // the rope keeps reaching from the hand to its point while it pulls
                DrawRope();
            }
            if (Vector3.Distance(player.position, grapplePoint) < 0.5f)
            {
                StopGrapple();
                if (body != null) body.useGravity = true;
                isGrappling = false;
                JumpDone = false;
            }
        }
    }

    public void StartGrapple()
    {
        if (isShooting || isGrappling) return;
        isShooting = true;
        // cars and motorbikes are the vehicle rope's: they are no surface to be pulled to
        if (camera.IsAlive() && Physics.Raycast(camera.position, AimView.Forward, out RaycastHit hit, maxDistance, whatIsGrappleable, QueryTriggerInteraction.Ignore)
            && !IsVehicle(hit.collider!.gameObject))
        {
            Debug.LogDebug("Start Grapple in method");
            if (!JumpDone)
            {
                player.position += new Vector3(0f, 6f, 0f);
                JumpDone = true;
                anim.SetTrigger(HeroAbilityStates.RopeTrigger);
                if (capsule != null) capsule.direction = 2;
            }
            grapplePoint = hit.point;
            currentGrapplePosition = gunTip.position;
            lr.positionCount = 2;
            SetDirection(grapplePoint);
            StartCoroutine(PullAfterAim());
        }
        isShooting = false;
        checkStopGrapple = true;
    }

    static bool IsVehicle(GameObject go) => go.CompareTag("Vehicle") || go.CompareTag("Bike");

    IEnumerator PullAfterAim()
    {
        yield return aimWait ??= new WaitForSeconds(0.3f);
        DrawRope();
        Debug.LogDebug("Changing the axis of capsule collider");
        isGrappling = true;
    }

    public void StopGrapple()
    {
        lr.positionCount = 0;
        isGrappling = false;
    }

    public void SetDirection(Vector3 point)
    {
        InflyingMode = true;
        player.LookAt(point);
    }

    public void DrawRope()
    {
        if (lr.positionCount < 2) lr.positionCount = 2;
        currentGrapplePosition = Vector3.Lerp(currentGrapplePosition, grapplePoint, Mathf.Clamp01(8f * Time.deltaTime));
        lr.SetPosition(0, gunTip.position);
        lr.SetPosition(1, currentGrapplePosition);
    }

    public override void OnDisable()
    {
        GameController? gc = GameController.instance;
        if (gc.IsAlive()) gc.ThroughWeb(false);
    }
}
