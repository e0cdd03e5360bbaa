namespace Skydrop.Game.Characters;

/// <summary>
/// The cut-off fade of a knocked-down figure: disabled while it lives, enabled by its knock-down. Every frame
/// while enabled it runs <see cref="timer"/> through one fade of <see cref="spawnEffectTime"/> seconds, holds
/// <see cref="pause"/> seconds and starts again, writing <see cref="fadeIn"/> at the fade's point into the
/// material value "_cutoff" of its renderer and of the figure's other pieces in <see cref="renderers"/>.
/// Those pieces share their colours' materials with every other figure, so the first enabled frame gives each
/// of them a dissolve material of its own colour, made for this figure alone.
/// </summary>
public class SpawnEffect : Behaviour
{
    public float spawnEffectTime = 2f;
    public float pause = 1f;
    public FadeCurve fadeIn = FadeCurve.Linear01;
    public float timer;
    public Renderer? _renderer;
    public int shaderProperty;
    /// <summary>The figure's drawn pieces that fade with <see cref="_renderer"/>.</summary>
    public List<Renderer> renderers = new();

    [NotCloned] List<Material>? fading;

    public override void Start()
    {
        shaderProperty = Shader.PropertyToID("_cutoff");
        _renderer = GetComponent<Renderer>();
    }

    public override void Update()
    {
        fading ??= TakeMaterials();
        if (timer < spawnEffectTime + pause) timer += Time.deltaTime;
        else timer = 0f;
        float at = spawnEffectTime > 0f ? Mathf.Clamp01(timer / spawnEffectTime) : 0f;
        float value = fadeIn.Evaluate(at);
        for (int i = 0; i < fading.Count; i++) fading[i].SetFloat(shaderProperty, value);
    }

    /// <summary>Gives every piece a dissolve copy of its own material (one per distinct material).</summary>
    List<Material> TakeMaterials()
    {
        var made = new List<Material>();
        var bySource = new Dictionary<Material, Material>();
        void Take(Renderer? r)
        {
            if (r == null || !r.IsAlive()) return;
            Material? source = r.sharedMaterial;
            if (source == null) return;
            if (!bySource.TryGetValue(source, out Material? copy))
            {
                if (source.shader.kind == ShaderKind.Dissolve && !made.Contains(source)) copy = source;
                else
                {
                    copy = new Material(source) { name = source.name + " (fade)" };
                    copy.shader = Shader.Dissolve;
                }
                bySource[source] = copy;
                made.Add(copy);
            }
            r.sharedMaterial = copy;
        }
        Take(_renderer);
        for (int i = 0; i < renderers.Count; i++) Take(renderers[i]);
        return made;
    }
}
