/*
 * Assembles a small demo scene entirely from code, with no asset files named in it. Start
 * registers Build under the scene's name and then loads that name, which leads the scene manager
 * to run Build. Build sets the global render settings, then creates the camera, light, meshes and
 * effects in one pass, with Shape handling the simple primitives. After that only Orbit has
 * per-frame code here, moving the camera it is attached to.
 */
namespace Skydrop.Game.Content;

/// <summary>
/// The first scene until the menu and the city exist: lit ground, a few shapes, the sky, a fountain of
/// sparks, a line and a caption, so the window shows the renderer working.
/// </summary>
public static class PlaceholderScene
{
    public const string Name = "Placeholder";

    public static void Register() => SceneManager.Register(Name, Build);

    /// <summary>
    /// Registration comes first because LoadScene is given only the name and needs a builder stored
    /// under it.
    /// </summary>
    public static void Start()
    {
        Register();
        SceneManager.LoadScene(Name);
    }

    static void Build(Scene scene)
    {
        RenderSettings.skybox = Skybox.CreateDay();
        RenderSettings.fog = true;
        // Squared exponential fog leaves the shapes clear and thickens with distance: by the usual
        // formula exp(-(0.012 * d)^2), about 97% of a surface's colour remains at 14 units but
        // only about 13% at 120.
        RenderSettings.fogMode = FogMode.ExponentialSquared;
        RenderSettings.fogDensity = 0.012f;
        RenderSettings.fogColor = new Color(0.70f, 0.80f, 0.92f);

        var camObj = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        // This pose lasts only until the first Update, when Orbit puts the camera on its own
        // circle; change the lasting view there.
        camObj.transform.position = new Vector3(0f, 5.5f, -13f);
        camObj.transform.LookAt(new Vector3(0f, 1.2f, 0f));
        camObj.AddComponent<Orbit>();

        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.intensity = 1.05f;
        sun.transform.rotation = Quaternion.Euler(48f, -35f, 0f);

        var ground = new GameObject("Ground");
        ground.AddComponent<MeshFilter>().sharedMesh = Primitives.Plane(120f, 120f, 12);
        var gr = ground.AddComponent<MeshRenderer>();
        gr.isStatic = true;
        gr.sharedMaterial = new Material(Shader.Lit) { name = "Grass", mainTexture = TextureFactory.Grass(128) };
        gr.sharedMaterial.mainTextureScale = new Vector2(24f, 24f);

        var road = new GameObject("Road");
        road.AddComponent<MeshFilter>().sharedMesh = Primitives.Plane(8f, 120f, 1);
        // Raised 0.02 above the ground plane, since two surfaces at the same height would flicker
        // against each other.
        road.transform.position = new Vector3(6f, 0.02f, 0f);
        var rr = road.AddComponent<MeshRenderer>();
        rr.isStatic = true;
        rr.sharedMaterial = new Material(Shader.Lit) { name = "Road", mainTexture = TextureFactory.Road() };
        rr.sharedMaterial.mainTextureScale = new Vector2(1f, 12f);

        // Each y value seats its shape on the ground: the cube is 1.5 high, so its centre sits at
        // 0.75, while the cone is placed at 0, as suits a pivot at its base.
        Shape(PrimitiveType.Cube, new Vector3(-3.2f, 0.75f, 0.5f), new Vector3(1.5f, 1.5f, 1.5f), new Color(0.90f, 0.30f, 0.25f), 20f);
        Shape(PrimitiveType.Sphere, new Vector3(-0.8f, 0.9f, -1.2f), new Vector3(1.8f, 1.8f, 1.8f), new Color(0.25f, 0.55f, 0.95f), 0f);
        Shape(PrimitiveType.Cylinder, new Vector3(1.6f, 1f, 0.8f), new Vector3(1.2f, 1f, 1.2f), new Color(0.95f, 0.80f, 0.25f), 0f);
        Shape(PrimitiveType.Capsule, new Vector3(3.4f, 1f, -1.5f), new Vector3(0.9f, 1f, 0.9f), new Color(0.35f, 0.80f, 0.45f), 0f);
        Shape(PrimitiveType.Cone, new Vector3(-1.6f, 0f, 2.8f), new Vector3(1.6f, 2.4f, 1.6f), new Color(0.75f, 0.45f, 0.90f), 0f);

        var tower = new GameObject("Tower");
        tower.AddComponent<MeshFilter>().sharedMesh = Primitives.BevelledBox(new Vector3(4f, 12f, 4f), 0.15f);
        // Half the tower's height of 12, which brings its base to ground level.
        tower.transform.position = new Vector3(-9f, 6f, 10f);
        var tr = tower.AddComponent<MeshRenderer>();
        tr.isStatic = true;
        tr.sharedMaterial = new Material(Shader.Lit)
        {
            name = "Facade",
            mainTexture = TextureFactory.Facade(new Color(0.78f, 0.72f, 0.64f), new Color(0.25f, 0.35f, 0.45f), new Color(0.35f, 0.33f, 0.30f), 4, 4, 0.2f, 7),
        };
        tr.sharedMaterial.mainTextureScale = new Vector2(1f, 3f);

        var fountain = new GameObject("Sparks");
        // Shares the yellow cylinder's x and z, just above its top; move the two together.
        fountain.transform.position = new Vector3(1.6f, 2.1f, 0.8f);
        // Turns the forward axis to point straight up, so the sparks rise before gravity pulls
        // them back.
        fountain.transform.rotation = Quaternion.Euler(-90f, 0f, 0f);
        var ps = fountain.AddComponent<ParticleSystem>();
        ps.startSpeed = new ParticleRange(3f, 5f);
        ps.startLifetime = new ParticleRange(0.8f, 1.4f);
        ps.startSize = new ParticleRange(0.12f, 0.25f);
        ps.startColor = new ParticleColor(new Color(1f, 0.85f, 0.3f), new Color(1f, 0.45f, 0.1f));
        ps.gravityModifier = 0.6f;
        ps.rateOverTime = 60f;
        ps.shapeAngle = 18f;
        ps.shapeRadius = 0.1f;
        ps.useColorOverLifetime = true;
        // Zero alpha at the end lets each spark fade out instead of vanishing abruptly.
        ps.colorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);
        ps.material = new Material(Shader.Transparent) { name = "Sparks", additive = true };

        var lineObj = new GameObject("Beam");
        var line = lineObj.AddComponent<LineRenderer>();
        // The count is set before the points so that indices 0 and 1 exist. The ends hover just
        // above the cube and the capsule as fixed coordinates, so they do not follow if those
        // shapes move.
        line.positionCount = 2;
        line.SetPosition(0, new Vector3(-3.2f, 1.6f, 0.5f));
        line.SetPosition(1, new Vector3(3.4f, 2.2f, -1.5f));
        line.startWidth = 0.18f;
        line.endWidth = 0.08f;
        line.startColor = new Color(0.4f, 0.9f, 1f);
        line.endColor = new Color(0.9f, 0.4f, 1f);
        var beam = new Material(Shader.Beam) { name = "Beam", mainTexture = TextureFactory.BeamStreak() };
        beam.SetTextureScale("_MainTex", new Vector2(4f, 1f));
        beam.SetTextureScale("_Noise", new Vector2(2f, 1f));
        line.sharedMaterial = beam;

        var caption = new GameObject("Caption").AddComponent<ScreenText>();
        caption.text = "SKYDROP  -  renderer placeholder scene";
        caption.fontSize = 28;
        caption.position = new Vector2(24f, Screen.height - 20f);
        _ = scene;
    }

    static void Shape(PrimitiveType type, Vector3 position, Vector3 scale, Color color, float yaw)
    {
        GameObject go = Primitives.CreateObject(type, type.ToString(), color);
        go.transform.position = position;
        go.transform.localScale = scale;
        go.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
    }

    /// <summary>Circles the camera slowly around the middle of the scene.</summary>
    sealed class Orbit : Behaviour
    {
        float angle;
        public override void Update()
        {
            // The angle is in degrees and scaled by frame time, so the speed is 6 degrees a second
            // at any frame rate and a full circle takes 60 seconds.
            angle += Time.deltaTime * 6f;
            float r = 14f;
            // Angle 0 gives (0, 5.5, -14), on the same side as the starting pose, and 90 gives
            // (14, 5.5, 0). LookAt must follow the move, as it aims from the current position.
            transform.position = new Vector3(MathF.Sin(angle * Mathf.Deg2Rad) * r, 5.5f, -MathF.Cos(angle * Mathf.Deg2Rad) * r);
            transform.LookAt(new Vector3(0f, 1.2f, 0f));
        }
    }
}
