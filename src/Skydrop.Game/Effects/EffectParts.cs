namespace Skydrop.Game.Effects;

/// <summary>Removes its object a fixed time after it first runs: spawned bursts clean up after themselves.</summary>
public sealed class EffectLifetime : Behaviour
{
    public float seconds = 2f;
    public override void Start() => Destroy(gameObject, seconds);
}

/// <summary>Turns its object steadily (rings, halos, spinning glows).</summary>
public sealed class EffectSpin : Behaviour
{
    /// <summary>Degrees per second about the local axes.</summary>
    public Vector3 degreesPerSecond = new(0f, 90f, 0f);
    public override void Update() => transform.Rotate(degreesPerSecond * Time.deltaTime, Space.Self);
}

/// <summary>Breathes its object's scale between two sizes (a pulsing ring, a beacon's halo).</summary>
public sealed class EffectPulse : Behaviour
{
    public float minScale = 0.8f;
    public float maxScale = 1.3f;
    /// <summary>Pulses per second.</summary>
    public float rate = 1f;
    /// <summary>True: grow from min to max and start again (an expanding ring); false: grow and shrink.</summary>
    public bool expand;
    /// <summary>Where in its cycle the pulse starts (0..1), so several rings can trail each other.</summary>
    public float phaseOffset;
    [NotCloned] Vector3 baseScale;
    [NotCloned] float phase;

    public override void Awake()
    {
        baseScale = transform.localScale;
        phase = phaseOffset;
    }

    public override void Update()
    {
        phase += Time.deltaTime * rate;
        float t = expand ? phase - MathF.Floor(phase) : 0.5f - 0.5f * MathF.Cos(phase * MathF.PI * 2f);
        transform.localScale = baseScale * Mathf.LerpUnclamped(minScale, maxScale, t);
    }
}

/// <summary>Grows its object once from a small to a full size over a time (shock rings, flashes).</summary>
public sealed class EffectGrow : Behaviour
{
    public float fromScale = 0.1f;
    public float toScale = 1f;
    public float seconds = 0.5f;
    [NotCloned] Vector3 baseScale;
    [NotCloned] float age;

    public override void Awake()
    {
        baseScale = transform.localScale;
        transform.localScale = baseScale * fromScale;
    }

    public override void Update()
    {
        age += Time.deltaTime;
        float t = Mathf.Clamp01(age / MathF.Max(1e-3f, seconds));
        float eased = 1f - (1f - t) * (1f - t);
        transform.localScale = baseScale * Mathf.LerpUnclamped(fromScale, toScale, eased);
    }
}

/// <summary>Dims a light to nothing over a time (flashes of explosions and landings).</summary>
public sealed class EffectLightFade : Behaviour
{
    public float seconds = 0.4f;
    [NotCloned] Light? lamp;
    [NotCloned] float start;
    [NotCloned] float age;

    public override void Start()
    {
        lamp = GetComponent<Light>();
        if (lamp.IsAlive()) start = lamp!.intensity;
    }

    public override void Update()
    {
        if (!lamp.IsAlive()) return;
        age += Time.deltaTime;
        lamp!.intensity = start * (1f - Mathf.Clamp01(age / MathF.Max(1e-3f, seconds)));
    }
}
