namespace Skydrop.Game.Heroes;

/// <summary>
/// The aim, on the main camera: the aim pointer turns red on a person or vehicle under the screen centre, and
/// the crosshair locks onto the target nearest the centre ray's point among those seen in the middle of the
/// view. The locked <see cref="obj"/> steers the laser and the vehicle rope; it stays on the last target chosen.
/// </summary>
public class CrossHairRayCasting : Behaviour
{
    public Camera cam = null!;
    /// <summary>Range of the centre ray.</summary>
    public float distance = 120f;
    public Image AimPointer = null!;
    public RectTransform crossHairObj = null!;
    public Vector2 crossHairResetPosition;
    public int Layer = ~(1 << PlayerTemplate.PlayerLayer);
    public int radius = 60;
    public int maxDetect = 10;
    public Collider?[] hitColliders = Array.Empty<Collider?>();
    public GameObject? obj;
    public float targetDistance;
    public Vector3 pos;
    public Vector3 objPos;

    static readonly Color White = new(1f, 1f, 1f, 1f), Red = new(1f, 0f, 0f, 1f);

    /// <summary>
    /// People, mascots and vehicles: what the search may lock. Our targets share their layers with the city, so
    /// the search keeps to these tags where a layer of their own would do it.
    /// </summary>
    public static bool IsTarget(string tag) => tag switch
    {
        "NPC" or "StickMan" or "Human" or "Police" or "PoliceWithGun" or "ChildZombie" or "BossEnemy"
            or "Doll" or "Aligator" or "Bunny" or "Fox" or "Jocker" or "Vehicle" or "Bike" => true,
        _ => false,
    };

    public override void Start()
    {
        if (!cam.IsAlive()) cam = GetComponent<Camera>()!;
        if (crossHairObj != null) crossHairResetPosition = crossHairObj.anchoredPosition;
        hitColliders = new Collider?[maxDetect];
    }

    public override void LateUpdate()
    {
        Transform t = cam.transform;
        // the camera faces the spaceship during the frame's updates: search along the view the player sees
        t.rotation = AimView.Rotation;
        if (Physics.Raycast(t.position, t.forward, out RaycastHit hit, distance, Layer, QueryTriggerInteraction.Ignore))
        {
            string tag = hit.collider!.gameObject.tag;
            if (tag != "PoliceWithGun" && tag != "NPC" && tag != "Police" && tag != "Bike" && tag != "Vehicle")
            {
                ResetCrosshair();
                SetPointer(White);
            }
            else SetPointer(Red);
        }

        Physics.OverlapSphereNonAlloc(t.position, radius, hitColliders!, Layer, QueryTriggerInteraction.Ignore);
        targetDistance = float.PositiveInfinity;
        for (int i = 0; i < hitColliders.Length; i++)
        {
            Collider? c = hitColliders[i];
            if (!c.IsAlive() || !IsTarget(c!.gameObject.tag)) continue;
            Vector3 target = c.transform.position;
            Vector3 vp = cam.WorldToViewportPoint(target);
            if (vp.z <= 0f || vp.x < 0.2f || vp.x > 0.8f || vp.y < 0.2f || vp.y > 0.8f) continue;
            Ray centre = cam.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0f));
            if (Physics.Raycast(centre, out RaycastHit through, float.PositiveInfinity, Layer, QueryTriggerInteraction.Ignore)) pos = through.point;
            if (!Physics.Linecast(t.position, target, Layer, QueryTriggerInteraction.Ignore)) continue;
            float d = Vector3.Distance(pos, target);
            if (d < targetDistance)
            {
                SetPointer(Red);
                targetDistance = d;
                obj = c.gameObject;
                objPos = cam.WorldToScreenPoint(c.bounds.center + new Vector3(0f, 0.3f, 0f));
                MoveCrosshair(objPos);
            }
            else
            {
                Debug.LogDebug("I'm doing reset position");
                ResetCrosshair();
                SetPointer(White);
            }
        }
    }

    void SetPointer(Color c)
    {
        if (AimPointer != null) AimPointer.color = c;
    }

    void ResetCrosshair()
    {
        if (crossHairObj != null) crossHairObj.anchoredPosition = crossHairResetPosition;
    }

    /// <summary>Puts the crosshair over a screen point (pixels from the bottom left).</summary>
    void MoveCrosshair(Vector3 screen)
    {
        if (crossHairObj == null) return;
        Canvas? canvas = crossHairObj.GetComponentInParent<Canvas>();
        float scale = canvas != null ? canvas.scaleFactor : 1f;
        crossHairObj.anchoredPosition = new Vector2((screen.x - Screen.width * 0.5f) / scale, (screen.y - Screen.height * 0.5f) / scale);
    }
}
