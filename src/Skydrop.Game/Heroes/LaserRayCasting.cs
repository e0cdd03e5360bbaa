using Skydrop.Game.Characters;
using Skydrop.Game.Hits;
using Skydrop.Game.Run;

namespace Skydrop.Game.Heroes;

/// <summary>
/// The beam: drawn from its muzzle to what it hits (straight ahead, or at the crosshair's locked target), with
/// sparks where it burns. On a locked target it knocks down one person or wrecks one vehicle per beam after half
/// a second of dwell, spins one vehicle, and wears the mascots' health down every frame it rests on them.
/// </summary>
public class LaserRayCasting : Behaviour
{
    public LineRenderer Laser = null!;
    public ParticleSystem[] Effects = Array.Empty<ParticleSystem>();
    public GameObject HitEffect = null!;
    public ParticleSystem[] Hit = Array.Empty<ParticleSystem>();
    public float MaxLength = 80f;
    public float vehicleTorque = 3000f;
    public float bikeTorque = 600f;
    public float MainTextureLength = 1f;
    public float NoiseTextureLength = 1f;
    /// <summary>Texture tiling: main x, main y, noise x, noise y.</summary>
    public float[] Length = { 1f, 1f, 1f, 1f };
    public bool LaserSaver;
    public bool UpdateSaver;
    /// <summary>Seconds the beam has rested on damageable targets.</summary>
    public float timer;
    /// <summary>This beam's one knock-down is still to come.</summary>
    public bool check = true;
    /// <summary>This beam's one spin is still to come.</summary>
    public bool check_2 = true;
    public Transform player = null!;
    public CrossHairRayCasting? crossHairRay;
    public Camera cam = null!;
    public Vector3 rayDir;

    /// <summary>What the beam can hit: everything but the hero it comes from.</summary>
    public int hitLayers = ~(1 << PlayerTemplate.PlayerLayer);

    [NotCloned] Transform? glow;
    [NotCloned] Transform? muzzle;
    [NotCloned] Material? material;

    public override void Start()
    {
        Laser = GetComponentInChildren<LineRenderer>()!;
        if (Laser != null) Laser.useWorldSpace = true;
        Transform? hit = transform.Find("Hit");
        if (hit != null) HitEffect = hit.gameObject;
        var mine = new List<ParticleSystem>();
        foreach (ParticleSystem ps in GetComponentsInChildren<ParticleSystem>(true))
            if (HitEffect == null || !ps.transform.IsChildOf(HitEffect.transform)) mine.Add(ps);
        Effects = mine.ToArray();
        if (HitEffect != null) Hit = HitEffect.GetComponentsInChildren<ParticleSystem>(true);
        glow = transform.Find("Beam Glow");
        muzzle = transform.Find("Muzzle");
        GameObjectsContainer objects = GameObjectsContainer.Instance;
        cam = objects.mainCamera;
        crossHairRay = cam.GetComponent<CrossHairRayCasting>();
        player = objects.playerGameObject.IsAlive() ? objects.playerGameObject.transform : transform.root;
        material = Laser != null ? Laser.material : null;
    }

    public override void Update()
    {
        if (material != null)
        {
            material.SetTextureScale("_MainTex", new Vector2(Length[0], Length[1]));
            material.SetTextureScale("_Noise", new Vector2(Length[2], Length[3]));
        }
        Vector3 start = transform.position;
        GameObject? target = crossHairRay != null && crossHairRay.obj.IsAlive() ? crossHairRay.obj : null;
        if (target == null) FreeAim(start);
        else if (Laser != null && !UpdateSaver) LockedAim(start, target);

        if (Laser != null && !Laser.enabled && !LaserSaver)
        {
            LaserSaver = true;
            Laser.enabled = true;
        }
    }

    void FreeAim(Vector3 start)
    {
        Debug.LogDebug("idle laser position");
        Vector3 forward = transform.forward;
        if (Physics.Raycast(start, forward, out RaycastHit hit, MaxLength, hitLayers, QueryTriggerInteraction.Ignore))
        {
            Vector3 end = EndOn(hit);
            DrawTo(start, end);
            PlayAll(Effects);
        }
        else
        {
            Vector3 end = start + forward * MaxLength;
            DrawTo(start, end);
            StopAll(Hit);
            SetLengths(Vector3.Distance(start, end));
        }
    }

    void LockedAim(Vector3 start, GameObject target)
    {
        rayDir = target.transform.position - start;
        if (Physics.Raycast(start, rayDir, out RaycastHit hit, MaxLength, hitLayers, QueryTriggerInteraction.Ignore))
        {
            Vector3 end = EndOn(hit);
            DrawTo(start, end);
            Burn(hit.collider!.gameObject);
            HitEffect.transform.rotation = Quaternion.identity;
            PlayAll(Effects);
            SetLengths(Vector3.Distance(start, hit.point));
        }
        else
        {
            Debug.LogDebug("off particle effect laser");
            Vector3 end = start + player.forward * MaxLength;
            DrawTo(start, end);
            StopAll(Hit);
            SetLengths(Vector3.Distance(start, end));
        }
    }

    void Burn(GameObject go)
    {
        switch (go.tag)
        {
            case "Police":
                if (go.GetComponent<PunchPoliceAI>() is PunchPoliceAI police)
                {
                    // the fighter turns on the hero, fists ready
                    if (police.EnemyBoxCollider.IsAlive()) police.EnemyBoxCollider.SetActive(true);
                    police.check_2 = true;
                    police.ChaseThePlayer();
                }
                Debug.LogDebug("I hit the police");
                KnockDownAfterDwell(go);
                break;
            case "PoliceWithGun":
                if (go.GetComponent<RifleShooting>() is RifleShooting gunman) gunman.findTarget = true;
                KnockDownAfterDwell(go);
                break;
            case "NPC":
                if (go.GetComponent<AICharacterControl>() is AICharacterControl civilian) civilian.runAway = true;
                KnockDownAfterDwell(go);
                break;
            case "Vehicle":
            case "Bike":
                if (check_2)
                {
                    Debug.Log("i'm adding torque");
                    HitBodies.BodyOf(go)?.AddTorque(transform.up * (go.CompareTag("Bike") ? bikeTorque : vehicleTorque), ForceMode.Impulse);
                    check_2 = false;
                }
                timer += Time.deltaTime;
                if (timer >= 0.5f && check)
                {
                    HitBodies.InParents<IWreckable>(go)?.DestroyVehicles();
                    check = false;
                }
                break;
            case "Doll":
            case "Aligator":
            case "Bunny":
            case "Fox":
            case "Jocker":
                go.GetComponent<IHealthTarget>()?.DecreasesDownHealth();
                break;
        }
    }

    /// <summary>
    /// Where the beam ends on what it hit: the middle of a person or vehicle; on the city's walls and streets,
    /// whose colliders span whole buildings, the point it struck.
    /// </summary>
    static Vector3 EndOn(RaycastHit hit) =>
        CrossHairRayCasting.IsTarget(hit.collider!.gameObject.tag) ? hit.collider!.bounds.center : hit.point;

    void KnockDownAfterDwell(GameObject go)
    {
        timer += Time.deltaTime;
        if (timer >= 0.5f && check)
        {
            go.GetComponent<IKnockDown>()?.DisableRagdoll(true);
            check = false;
        }
    }

    /// <summary>The beam's line, its glow and its burn from the muzzle to <paramref name="end"/>.</summary>
    void DrawTo(Vector3 start, Vector3 end)
    {
        if (Laser != null)
        {
            if (Laser.positionCount < 2) Laser.positionCount = 2;
            Laser.SetPosition(0, start);
            Laser.SetPosition(1, end);
        }
        if (HitEffect != null) HitEffect.transform.position = end;
        Vector3 d = end - start;
        float len = d.magnitude;
        if (glow != null && len > 1e-3f)
        {
            glow.position = start + d * 0.5f;
            glow.rotation = Quaternion.LookRotation(d / len);
            Vector3 s = glow.localScale;
            glow.localScale = new Vector3(s.x, s.y, len);
        }
        if (muzzle != null) muzzle.position = start;
    }

    void SetLengths(float distance)
    {
        Length[0] = MainTextureLength * distance;
        Length[2] = NoiseTextureLength * distance;
    }

    static void PlayAll(ParticleSystem[] systems)
    {
        for (int i = 0; i < systems.Length; i++) if (!systems[i].isPlaying) systems[i].Play();
    }

    static void StopAll(ParticleSystem[] systems)
    {
        for (int i = 0; i < systems.Length; i++) if (systems[i].isPlaying) systems[i].Stop();
    }

    /// <summary>Hides the beam and stops its particles (bound to the beam's fade-out).</summary>
    public void DisablePrepare()
    {
        if (Laser != null) Laser.enabled = false;
        UpdateSaver = true;
        StopAll(Effects);
    }
}
