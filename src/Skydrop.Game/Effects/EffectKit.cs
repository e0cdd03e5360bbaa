/*
 * Assembles effect objects from small parts, so that a template can be written as a short list of
 * emitters, shapes and lights. A caller makes a root first and passes it as parent to the other
 * builders, which go through Child to place a new object in the parent's space. Burst and Stream
 * start from Emitter, fill in its particle settings and return the system, so the caller can still
 * adjust it. Ring, Disc and BeamBox supply meshes for Shape, built on first use and shared
 * afterwards.
 */
namespace Skydrop.Game.Effects;

/// <summary>Small builders the effect templates are made of: particle emitters, glowing shapes and lights.</summary>
internal static class EffectKit
{
    /// <summary>Pitch that turns an emitter's +Z up.</summary>
    public static readonly Vector3 Up = new(-90f, 0f, 0f);

    /// <summary>
    /// With a lifetime of zero or less no EffectLifetime is added, and the object stays until
    /// something else destroys it.
    /// </summary>
    public static GameObject Root(string name, float lifetime = 0f)
    {
        var go = new GameObject(name);
        if (lifetime > 0f) go.AddComponent<EffectLifetime>().seconds = lifetime;
        return go;
    }

    /// <summary>
    /// Passing false to SetParent stops it from preserving the world pose, so localPosition counts
    /// from the parent; without euler the child keeps the parent's orientation.
    /// </summary>
    public static GameObject Child(GameObject parent, string name, Vector3 localPosition = default, Vector3? euler = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = localPosition;
        if (euler.HasValue) go.transform.localEulerAngles = euler.Value;
        return go;
    }

    public static ParticleSystem Emitter(GameObject parent, string name, Vector3 localPosition = default, Vector3? euler = null)
    {
        GameObject go = Child(parent, name, localPosition, euler);
        ParticleSystem ps = go.AddComponent<ParticleSystem>();
        // In world space, particles already emitted stay behind when the emitter moves. A caller
        // that wants them carried along switches to Local afterwards.
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        return ps;
    }

    /// <summary>A one-shot burst of <paramref name="count"/> particles.</summary>
    public static ParticleSystem Burst(GameObject parent, string name, int count, Color a, Color b, float speedMin, float speedMax,
        float size, float life, ParticleSystemShapeType shape = ParticleSystemShapeType.Sphere, Vector3? euler = null, float gravity = 0f)
    {
        ParticleSystem ps = Emitter(parent, name, default, euler);
        ps.loop = false;
        ps.duration = 0.2f;
        ps.rateOverTime = 0f;
        // With looping off and a zero rate, this burst at time 0 is the one source of particles.
        ps.bursts.Add(new ParticleBurst(0f, count));
        ps.shape = shape;
        ps.shapeRadius = 0.3f;
        ps.startColor = new ParticleColor(a, b);
        ps.startSpeed = new ParticleRange(speedMin, speedMax);
        ps.startSize = new ParticleRange(size * 0.6f, size);
        ps.startLifetime = new ParticleRange(life * 0.6f, life);
        ps.gravityModifier = gravity;
        ps.drag = 1.5f;
        ps.useColorOverLifetime = true;
        ps.colorOverLifetimeStart = Color.white;
        ps.colorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);
        ps.useSizeOverLifetime = true;
        ps.sizeOverLifetimeStart = 1f;
        ps.sizeOverLifetimeEnd = 0.3f;
        ps.maxParticles = count + 8;
        return ps;
    }

    /// <summary>A steady stream of particles.</summary>
    public static ParticleSystem Stream(GameObject parent, string name, float rate, Color a, Color b, float speedMin, float speedMax,
        float size, float life, float coneAngle = 15f, Vector3? euler = null, Vector3 localPosition = default, float gravity = 0f)
    {
        ParticleSystem ps = Emitter(parent, name, localPosition, euler);
        ps.loop = true;
        ps.rateOverTime = rate;
        ps.shape = ParticleSystemShapeType.Cone;
        ps.shapeAngle = coneAngle;
        ps.shapeRadius = 0.15f;
        ps.startColor = new ParticleColor(a, b);
        ps.startSpeed = new ParticleRange(speedMin, speedMax);
        ps.startSize = new ParticleRange(size * 0.6f, size);
        ps.startLifetime = new ParticleRange(life * 0.6f, life);
        ps.gravityModifier = gravity;
        ps.useColorOverLifetime = true;
        ps.colorOverLifetimeStart = Color.white;
        ps.colorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);
        ps.useSizeOverLifetime = true;
        ps.sizeOverLifetimeStart = 1f;
        ps.sizeOverLifetimeEnd = 0.4f;
        // At most rate * life particles are alive in a steady stream, and half as many again are
        // allowed for. A rate of 60 and a life of 0.45 give 27 alive and a cap of 40; slow streams
        // get at least 16.
        ps.maxParticles = Math.Max(16, (int)(rate * life * 1.5f));
        return ps;
    }

    /// <summary>A glowing shape: emissive when <paramref name="alpha"/> is 1, a see-through glow below that.</summary>
    public static MeshRenderer Shape(GameObject parent, string name, Mesh mesh, Color color, Vector3 localPosition, Vector3 scale,
        Vector3? euler = null, float alpha = 1f)
    {
        GameObject go = Child(parent, name, localPosition, euler);
        go.transform.localScale = scale;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        Material m;
        if (alpha >= 1f)
        {
            m = Material.Create(ShaderKind.Emissive, color);
            m.emissionColor = color;
        }
        else
        {
            // The alpha argument replaces the colour's own alpha, so a colour that is already
            // see-through is not dimmed twice.
            m = Material.Create(ShaderKind.Transparent, new Color(color.r, color.g, color.b, alpha));
            m.doubleSided = true;
        }
        // Ring and Disc have faces on one side only and would vanish when seen from below. The
        // material is new for each shape, so changing it touches no other effect.
        m.doubleSided = true;
        m.name = name;
        r.sharedMaterial = m;
        r.castShadows = false;
        return r;
    }

    public static Light Lamp(GameObject parent, Color color, float intensity, float range, Vector3 localPosition = default, float fadeSeconds = 0f)
    {
        GameObject go = Child(parent, "Light", localPosition);
        Light l = go.AddComponent<Light>();
        l.type = LightType.Point;
        l.color = color;
        l.intensity = intensity;
        l.range = range;
        l.shadows = LightShadows.None;
        // EffectLightFade takes the intensity it finds in Start as its full level; a zero
        // fadeSeconds leaves the light steady.
        if (fadeSeconds > 0f) go.AddComponent<EffectLightFade>().seconds = fadeSeconds;
        return l;
    }

    // made once per run
    sealed class Meshes { public Mesh? ring, disc, beam; }
    /// <summary>
    /// The holder belongs to the current services, and each property fills its own field on first
    /// read. Callers share the mesh, so its vertices must not be edited for one effect.
    /// </summary>
    static Meshes M => Runtime.CurrentServices.GetOrCreate<Meshes>();

    /// <summary>A flat ring in the XZ plane, outer radius 1.</summary>
    public static Mesh Ring => M.ring ??= BuildRing(0.82f, 1f, 48);
    /// <summary>A flat disc in the XZ plane, radius 1.</summary>
    public static Mesh Disc => M.disc ??= BuildRing(0f, 1f, 40);
    /// <summary>A thin box one metre long along +Z, starting at the origin.</summary>
    public static Mesh BeamBox => M.beam ??= BuildBeam();

    /// <summary>
    /// Lays pairs of inner and outer vertices round the circle and joins neighbouring pairs with
    /// two triangles. With inner 0 the inner vertices meet at the centre, which gives a disc.
    /// </summary>
    static Mesh BuildRing(float inner, float outer, int segments)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var t = new List<int>();
        // Runs one step past the last segment: the closing pair repeats the first position but
        // needs u = 1, or the texture would run backwards across the seam. 48 segments give 98
        // vertices.
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.PI * 2f / segments;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            v.Add(new Vector3(c * inner, 0f, s * inner)); n.Add(Vector3.up); uv.Add(new Vector2(i / (float)segments, 0f));
            v.Add(new Vector3(c * outer, 0f, s * outer)); n.Add(Vector3.up); uv.Add(new Vector2(i / (float)segments, 1f));
        }
        for (int i = 0; i < segments; i++)
        {
            int a = i * 2;
            // wound to face +Y
            t.Add(a); t.Add(a + 1); t.Add(a + 3);
            t.Add(a); t.Add(a + 3); t.Add(a + 2);
        }
        var mesh = new Mesh(inner > 0 ? "Ring" : "Disc");
        mesh.Set(v.ToArray(), t.ToArray(), n.ToArray(), uv.ToArray());
        return mesh;
    }

    static Mesh BuildBeam()
    {
        Mesh box = Primitives.Box(new Vector3(1f, 1f, 1f));
        Vector3[] verts = box.vertices;
        // Shifts the box from -0.5..0.5 to 0..1 on Z, so a z scale of 40 stretches it from the
        // origin to 40 instead of both ways. The normals stay valid because nothing turns.
        for (int i = 0; i < verts.Length; i++) verts[i] = new Vector3(verts[i].x, verts[i].y, verts[i].z + 0.5f);
        var m = new Mesh("Beam");
        m.Set(verts, box.triangles, box.normals, box.uv);
        return m;
    }
}
