using Skydrop.Game.Effects;
using static Skydrop.Game.Effects.EffectKit;

namespace Skydrop.Game.Characters.Boss;

/// <summary>
/// The effects the mascots and the boss throw (the asset table's <c>enemySpecialPower</c>): 0 a jet of fire,
/// 1 the boss-mode beam. Both hurt the player through their particles ("Flame", "FireSheild") and go out
/// after <see cref="Lifetime"/> seconds.
/// </summary>
public static class BossBeam
{
    public const float Lifetime = 2.5f;
    public const float Reach = 28f;
    public const string FlameTag = "Flame", ShieldTag = "FireSheild";

    static readonly Color Gold = new(1f, 0.78f, 0.2f), Red = new(1f, 0.18f, 0.1f), Orange = new(1f, 0.5f, 0.1f);
    static readonly Color Violet = new(0.75f, 0.25f, 1f), White = new(1f, 1f, 1f), Smoke = new(0.25f, 0.25f, 0.27f, 0.8f);

    public static List<Template> EnemySpecialPowers() => new()
    {
        new("Enemy Fire", EnemyFire),
        new("Enemy Laser", EnemyLaser),
    };

    /// <summary>A cone of flame thrown forward, reaching about nine metres.</summary>
    public static GameObject EnemyFire()
    {
        GameObject r = Root("Enemy Fire", Lifetime);
        ParticleSystem flames = Stream(r, "Flame Jet", 110f, Gold, Red, 13f, 17f, 0.7f, 0.65f, 11f);
        flames.useSizeOverLifetime = true; flames.sizeOverLifetimeStart = 0.4f; flames.sizeOverLifetimeEnd = 2.2f;
        flames.drag = 0.6f;
        Hazard(flames, FlameTag);
        Stream(r, "Smoke", 15f, Smoke, new Color(0.1f, 0.1f, 0.1f, 0.5f), 4f, 7f, 1.2f, 1f, 18f, null, new Vector3(0f, 0.3f, 1f), -0.2f);
        Lamp(r, Orange, 4f, 10f, new Vector3(0f, 0f, 2f));
        return r;
    }

    /// <summary>The boss-mode beam: a violet line that rests on what it meets, a glow round it, sparks where it lands.</summary>
    public static GameObject EnemyLaser()
    {
        GameObject r = Root("Enemy Laser", Lifetime);
        LineRenderer line = r.AddComponent<LineRenderer>();
        line.positionCount = 2;
        line.useWorldSpace = true;
        line.startWidth = 0.16f;
        line.endWidth = 0.12f;
        line.startColor = White;
        line.endColor = Violet;
        line.sharedMaterial = BeamMaterial(Violet);
        // switched on by the beam in its first frame, once its two ends are in place
        line.enabled = false;

        GameObject glowObject = Child(r, "Beam Glow");
        LineRenderer glow = glowObject.AddComponent<LineRenderer>();
        glow.positionCount = 2;
        glow.useWorldSpace = true;
        glow.startWidth = 0.6f;
        glow.endWidth = 0.45f;
        glow.startColor = new Color(Violet.r, Violet.g, Violet.b, 0.35f);
        glow.endColor = new Color(Violet.r, Violet.g, Violet.b, 0.2f);
        glow.sharedMaterial = BeamMaterial(new Color(0.6f, 0.3f, 1f, 0.5f));
        glow.enabled = false;
        glowObject.AddComponent<BeamGlow>().beam = line;

        Shape(r, "Muzzle", Primitives.Shared(PrimitiveType.Sphere), Violet, Vector3.zero, new Vector3(0.45f, 0.45f, 0.45f));
        ParticleSystem bolts = Stream(r, "Laser Sparks", 70f, Violet, White, 26f, 30f, 0.22f, 0.9f, 2f);
        Hazard(bolts, ShieldTag);
        GameObject hit = Child(r, "Hit", new Vector3(0f, 0f, Reach));
        Stream(hit, "Hit Sparks", 60f, Violet, White, 2f, 6f, 0.18f, 0.4f, 70f, new Vector3(-90f, 0f, 0f));
        Lamp(hit, Violet, 3f, 6f);
        Lamp(r, Violet, 2.5f, 5f);

        BossLaserCasting cast = r.AddComponent<BossLaserCasting>();
        cast.HitEffect = hit;
        cast.MaxLength = Reach;
        cast.MainTextureLength = 0.5f;
        cast.NoiseTextureLength = 0.25f;
        return r;
    }

    /// <summary>Particles that fly into colliders and hurt the player at their first touch (once per throw).</summary>
    static void Hazard(ParticleSystem ps, string tag)
    {
        ps.gameObject.tag = tag;
        ps.gameObject.AddComponent<DestroyMe>();
        ps.collision = true;
        ps.bounce = 0.1f;
        ps.lifetimeLoss = 1f;
    }

    sealed class Made
    {
        public Texture2D? noise;
        public readonly Dictionary<Color, Material> materials = new();
    }

    static Material BeamMaterial(Color c)
    {
        Made made = Runtime.CurrentServices.GetOrCreate<Made>();
        if (made.materials.TryGetValue(c, out Material? m)) return m;
        made.noise ??= TextureFactory.Noise(64, 32, 6f, 3, 17);
        m = Material.Create(ShaderKind.Beam, c);
        m.SetTexture("_Noise", made.noise);
        m.SetFloat("_ScrollX", -3f);
        m.SetFloat("_NoiseScrollX", -1.5f);
        m.name = "Boss Beam " + c;
        made.materials[c] = m;
        return m;
    }
}

/// <summary>A wide soft line that lies over its beam's line, wherever the beam ends this frame.</summary>
public sealed class BeamGlow : Behaviour
{
    public LineRenderer beam = null!;
    [NotCloned] LineRenderer? own;

    public override void LateUpdate()
    {
        own ??= GetComponent<LineRenderer>();
        if (own == null || !beam.IsAlive()) return;
        own.enabled = beam.enabled;
        if (!beam.enabled) return;
        own.SetPosition(0, beam.GetPosition(0));
        own.SetPosition(1, beam.GetPosition(1));
    }
}
