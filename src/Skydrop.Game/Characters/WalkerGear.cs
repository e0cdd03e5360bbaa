/*
 * Builds the rifle, bullet template and muzzle flash that WalkerTemplates.Gunman fits to a walker.
 * Each call makes new game objects, while the meshes and materials are created on first use and
 * then shared through Made, which the current runtime services hold. The flash and the bullet come
 * out idle: whoever fires has to play the one and copy the other.
 */
namespace Skydrop.Game.Characters;

/// <summary>The walkers' carried things: the gunman's rifle, its bullet and the muzzle flash.</summary>
public static class WalkerGear
{
    sealed class Made { public Mesh? rifle, bullet; public Material? plain, tracer; }
    /// <summary>
    /// Looked up on each use, so the cache belongs to whichever services are current. Recolouring a
    /// cached material recolours everything that shares it.
    /// </summary>
    static Made M => Runtime.CurrentServices.GetOrCreate<Made>();

    /// <summary>
    /// White, because the wood and metal colours are given box by box in the mesh.
    /// </summary>
    static Material Plain() => M.plain ??= new Material(Shader.Lit) { name = "Walker Gear", color = Color.white };

    /// <summary>A rifle held along +Z (muzzle forward), grip at the origin.</summary>
    public static GameObject Rifle(Transform parent)
    {
        var go = new GameObject("Ak47");
        go.transform.SetParent(parent, false);
        go.AddComponent<MeshFilter>().sharedMesh = M.rifle ??= RifleMesh();
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = Plain();
        return go;
    }

    /// <summary>
    /// Boxes are centre, then size, in metres. The stock's back end is at -0.16 - 0.11 = -0.27 and
    /// the barrel's tip at 0.45 + 0.18 = 0.63, so the rifle is 0.9 long.
    /// </summary>
    static Mesh RifleMesh()
    {
        var b = new MeshBuilder { name = "Rifle" };
        Color metal = new(0.12f, 0.12f, 0.13f), wood = new(0.45f, 0.26f, 0.12f);
        b.AddBox(new Vector3(0f, 0.02f, 0.12f), new Vector3(0.05f, 0.08f, 0.34f), metal);   // body
        b.AddBox(new Vector3(0f, 0.04f, 0.45f), new Vector3(0.025f, 0.025f, 0.36f), metal); // barrel
        b.AddBox(new Vector3(0f, -0.06f, 0.18f), new Vector3(0.04f, 0.14f, 0.05f), metal, Quaternion.Euler(-15f, 0f, 0f)); // magazine
        b.AddBox(new Vector3(0f, -0.04f, 0.0f), new Vector3(0.035f, 0.1f, 0.04f), wood, Quaternion.Euler(20f, 0f, 0f));    // grip
        b.AddBox(new Vector3(0f, 0.0f, -0.16f), new Vector3(0.045f, 0.08f, 0.22f), wood);   // stock
        b.AddBox(new Vector3(0f, 0.03f, 0.3f), new Vector3(0.045f, 0.045f, 0.12f), wood);   // hand guard
        return b.ToMesh();
    }

    /// <summary>
    /// A bullet to copy (inactive): a 5 cm ball with a bright tracer, a light body without gravity and with
    /// continuous detection, tagged "Bullet".
    /// </summary>
    public static GameObject BulletTemplate(Transform parent)
    {
        var go = new GameObject("Bullet") { tag = "Bullet", layer = WalkerBuilder.WalkerLayer };
        go.transform.SetParent(parent, false);
        // Off before the body and Bullet go on, so the template itself takes no part in the
        // physics.
        go.SetActive(false);
        Rigidbody body = go.AddComponent<Rigidbody>();
        body.mass = 0.05f;
        body.useGravity = false;
        body.drag = 0f;
        body.collisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        SphereCollider s = go.AddComponent<SphereCollider>();
        // A radius: the ball is 10 cm across, wider than the 4 cm tracer, which has no collider of
        // its own.
        s.radius = 0.05f;
        go.AddComponent<Bullet>();
        var tracer = new GameObject("Tracer");
        tracer.transform.SetParent(go.transform, false);
        tracer.AddComponent<MeshFilter>().sharedMesh = M.bullet ??= Primitives.Box(0.04f, 0.04f, 0.5f);
        MeshRenderer r = tracer.AddComponent<MeshRenderer>();
        r.sharedMaterial = M.tracer ??= new Material(Shader.Emissive) { name = "Tracer", color = new Color(1f, 0.85f, 0.4f), emissionColor = new Color(1f, 0.8f, 0.3f) };
        r.castShadows = false;
        return go;
    }

    /// <summary>The flash at the muzzle: a short burst of hot sparks, played once per shot.</summary>
    public static ParticleSystem MuzzleFlash(Transform at)
    {
        var go = new GameObject("Muzzle Fire");
        go.transform.SetParent(at, false);
        ParticleSystem ps = go.AddComponent<ParticleSystem>();
        // Sparks already in the air stay put when the gunman turns.
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.playOnAwake = false;
        ps.loop = false;
        ps.duration = 0.08f;
        ps.rateOverTime = 0f;
        // With a rate of zero this burst is the only source of sparks. The cap of 24 leaves room
        // for two bursts at once.
        ps.bursts.Add(new ParticleBurst(0f, 10));
        ps.shape = ParticleSystemShapeType.Cone;
        ps.shapeRadius = 0.03f;
        ps.startColor = new ParticleColor(new Color(1f, 0.95f, 0.6f), new Color(1f, 0.55f, 0.1f));
        ps.startSpeed = new ParticleRange(2f, 6f);
        ps.startSize = new ParticleRange(0.08f, 0.2f);
        ps.startLifetime = new ParticleRange(0.04f, 0.09f);
        ps.maxParticles = 24;
        return ps;
    }
}
