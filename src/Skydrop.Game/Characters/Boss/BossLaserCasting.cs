using Skydrop.Game.Hits;

namespace Skydrop.Game.Characters.Boss;

/// <summary>
/// The boss-mode beam: a line from the beam's object along its forward axis that rests on the first solid thing
/// it meets. It lowers a boss's or a child zombie's bar in every frame it rests on them, and once it has rested
/// on people or vehicles for half a second in all it knocks down or wrecks the one under it (once per beam).
/// </summary>
public class BossLaserCasting : Behaviour
{
    /// <summary>Placed at the beam's end; its particle systems are <see cref="Hit"/>.</summary>
    public GameObject HitEffect = null!;
    public float HitOffset;
    /// <summary>The beam's reach.</summary>
    public float MaxLength = 30f;
    /// <summary>The beam (two points), on the same object.</summary>
    public LineRenderer Laser = null!;
    /// <summary>Texture repeats per metre of beam for the main texture.</summary>
    public float MainTextureLength = 1f;
    /// <summary>The same for the noise texture.</summary>
    public float NoiseTextureLength = 1f;
    /// <summary>Texture scales: x, y for "_MainTex", z, w for "_Noise".</summary>
    public System.Numerics.Vector4 Length = new(1f, 1f, 1f, 1f);
    /// <summary>The renderer has been switched on once.</summary>
    public bool LaserSaver;
    /// <summary>The beam has been stopped; no further updates.</summary>
    public bool UpdateSaver;
    public ParticleSystem[] Effects = Array.Empty<ParticleSystem>();
    public ParticleSystem[] Hit = Array.Empty<ParticleSystem>();
    public bool hitEnemy;
    /// <summary>Seconds the beam has rested on people or vehicles, summed.</summary>
    public float timer;
    /// <summary>The beam may still knock down or destroy one target.</summary>
    public bool check = true;

    /// <summary>Seconds of rest before the one knock-down or wreck.</summary>
    public const float KnockDownAfter = 0.5f;

    static readonly int MainTexId = Shader.PropertyToID("_MainTex");
    static readonly int NoiseId = Shader.PropertyToID("_Noise");

    public override void Start()
    {
        Laser = GetComponent<LineRenderer>()!;
        Effects = GetComponentsInChildren<ParticleSystem>();
        Hit = HitEffect.GetComponentsInChildren<ParticleSystem>();
    }

    public override void Update()
    {
        if (Laser != null)
        {
            Material m = Laser.material;
            m.SetTextureScale(MainTexId, new Vector2(Length.X, Length.Y));
            m.SetTextureScale(NoiseId, new Vector2(Length.Z, Length.W));
        }
        if (Laser == null || UpdateSaver) return;

        Vector3 from = transform.position, forward = transform.forward;
        Laser.SetPosition(0, from);
        // a beam stops at what it can burn, not at the invisible volumes of triggers
        if (Physics.Raycast(from, forward, out RaycastHit hit, MaxLength, Physics.AllLayers, QueryTriggerInteraction.Ignore))
        {
            Laser.SetPosition(1, hit.point);
            HitEffect.transform.position = hit.point;
            Burn(hit.collider!);
            HitEffect.transform.rotation = Quaternion.identity;
            foreach (ParticleSystem ps in Effects) if (!ps.isPlaying) ps.Play(false);
            float d = Vector3.Distance(from, hit.point);
            Length.X = MainTextureLength * d;
            Length.Z = NoiseTextureLength * d;
        }
        else
        {
            Vector3 end = from + forward * MaxLength;
            Laser.SetPosition(1, end);
            HitEffect.transform.position = end;
            foreach (ParticleSystem ps in Hit) if (ps.isPlaying) ps.Stop(false);
            Length.X = MainTextureLength * MaxLength;
            Length.Z = NoiseTextureLength * MaxLength;
        }
        if (!Laser.enabled && !LaserSaver)
        {
            LaserSaver = true;
            Laser.enabled = true;
        }
    }

    /// <summary>The tag tests, each on its own, in this order.</summary>
    void Burn(Collider target)
    {
        GameObject go = target.gameObject;
        string tag = go.tag;
        if (tag == "Police")
        {
            PunchPoliceAI? fighter = go.GetComponent<PunchPoliceAI>();
            if (fighter != null)
            {
                fighter.check_2 = true;
                fighter.ChaseThePlayer();
            }
            Debug.LogDebug("I hit the police");
            if (Rest()) go.GetComponent<IKnockDown>()?.DisableRagdoll(true);
        }
        if (tag == "PoliceWithGun" || tag == "NPC")
        {
            if (Rest()) go.GetComponent<IKnockDown>()?.DisableRagdoll(true);
        }
        if (tag == "Vehicle" || tag == "Bike")
        {
            if (Rest()) go.GetComponentInParent<IWreckable>()?.DestroyVehicles();
        }
        if (tag == "BossEnemy") go.GetComponent<IHealthTarget>()?.DecreasesDownHealth();
        if (tag == "ChildZombie") go.GetComponent<IHealthTarget>()?.DecreasesDownHealth();
    }

    /// <summary>Adds this frame's rest; true once, when the summed rest first reaches the knock-down time.</summary>
    bool Rest()
    {
        timer += Time.deltaTime;
        if (timer < KnockDownAfter || !check) return false;
        check = false;
        return true;
    }

    /// <summary>Stops the beam for good: the line goes out and the beam's particles stop.</summary>
    public void DisablePrepare()
    {
        if (Laser != null) Laser.enabled = false;
        UpdateSaver = true;
        foreach (ParticleSystem ps in Effects) if (ps.isPlaying) ps.Stop(false);
    }
}
