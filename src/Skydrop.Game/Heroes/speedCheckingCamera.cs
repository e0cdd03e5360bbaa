using Skydrop.Game.Run;

namespace Skydrop.Game.Heroes;

/// <summary>Moves a marker onto the visible object on its layers that is nearest the hero.</summary>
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

    public override void Update()
    {
        GameObject player = GameObjectsContainer.Instance.playerGameObject;
        if (!player.IsAlive()) return;
        Transform t = cam.transform;
        Physics.OverlapSphereNonAlloc(t.position, radius, hitColliders!, Layer);
        targetDistance = float.PositiveInfinity;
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
                Vector3 s = cam.WorldToScreenPoint(target);
                Canvas? canvas = speedCheckerObj.GetComponentInParent<Canvas>();
                float scale = canvas != null ? canvas.scaleFactor : 1f;
                speedCheckerObj.anchoredPosition = new Vector2((s.x - Screen.width * 0.5f) / scale, (s.y - Screen.height * 0.5f) / scale);
            }
        }
    }
}
