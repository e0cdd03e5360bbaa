using Skydrop.Game.Run;

namespace Skydrop.Game.Heroes;

/// <summary>
/// Moves a marker onto the visible object on its layers that is nearest the hero (on the gameplay camera: the
/// nearest person in view); the marker hides while nobody is in view.
/// </summary>
public class speedCheckingCamera : Behaviour
{
    public RectTransform speedCheckerObj = null!;
    public RectTransform crossHairResetPosition = null!;
    public Camera cam = null!;
    public int Layer = Physics.AllLayers;
    public int radius = 60;
    public int maxDetect = 10;
    public Collider?[] hitColliders = Array.Empty<Collider?>();
    public GameObject? obj;
    public float targetDistance;

    public override void OnEnable()
    {
        if (speedCheckerObj != null) crossHairResetPosition = speedCheckerObj;
    }

    public override void Start() => hitColliders = new Collider?[maxDetect];

    /// <summary>After the frame's updates, once the camera is back in the pose the player sees.</summary>
    public override void LateUpdate()
    {
        GameObject player = GameObjectsContainer.Instance.playerGameObject;
        if (!player.IsAlive()) return;
        Transform t = cam.transform;
        // the main camera faces the spaceship during the frame's updates: project along the view the player sees
        if (cam == GameObjectsContainer.Instance.mainCamera) t.rotation = AimView.Rotation;
        Physics.OverlapSphereNonAlloc(t.position, radius, hitColliders!, Layer);
        targetDistance = float.PositiveInfinity;
        bool found = false;
        for (int i = 0; i < hitColliders.Length; i++)
        {
            Collider? c = hitColliders[i];
            if (!c.IsAlive()) continue;
            Vector3 target = c!.transform.position;
            Vector3 vp = cam.WorldToViewportPoint(target);
            if (vp.z <= 0f || vp.x < 0f || vp.x > 1f || vp.y < 0f || vp.y > 1f) continue;
            if (!Physics.Linecast(t.position, target)) continue;
            float d = Vector3.Distance(target, player.transform.position);
            if (d < targetDistance)
            {
                targetDistance = d;
                obj = c.gameObject;
                found = true;
                Vector3 s = cam.WorldToScreenPoint(target);
                Canvas? canvas = speedCheckerObj.GetComponentInParent<Canvas>();
                float scale = canvas != null ? canvas.scaleFactor : 1f;
                speedCheckerObj.anchoredPosition = new Vector2((s.x - Screen.width * 0.5f) / scale, (s.y - Screen.height * 0.5f) / scale);
            }
        }
        // nobody in view: the marker is not left standing where the last one was
        if (speedCheckerObj.gameObject.activeSelf != found) speedCheckerObj.gameObject.SetActive(found);
    }
}
