using Skydrop.Game.Heroes;

namespace Skydrop.Game.Menu;

/// <summary>
/// The 3D picture behind the menu: a rooftop high over the city at golden hour, a skyline of lit towers
/// fading into haze, streets with their lamps far below, and the drop ship hovering over the roof. Static
/// parts are merged per material, so the whole view costs a handful of draws.
/// </summary>
public static class MenuBackdrop
{
    /// <summary>Height of the hero's building; the roof is at y = 0 and the streets at −RoofHeight.</summary>
    public const float RoofHeight = 70f;
    public const float RoofHalf = 13f;
    const float Block = 34f, Street = 14f;

    public sealed class Parts
    {
        public Camera camera = null!;
        /// <summary>Where the hero stands (the display models' stand goes here).</summary>
        public Transform heroSpot = null!;
        public Transform ship = null!;
    }

    public static Parts Build(int seed = 7)
    {
        var parts = new Parts();
        Lighting();

        var root = new GameObject("Menu Backdrop");
        var camObj = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        Camera cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        cam.nearClipPlane = 0.2f;
        cam.farClipPlane = 900f;
        // the backdrop sits behind the menu's panels: 0.8 of the quality level's pixels across is soft enough not
        // to tell apart there, and the menu's frame is mostly those pixels
        cam.pictureScale = 0.8f;
        // the camera sweeps a few degrees a second and the ship bobs slowly: redrawn every other frame the backdrop
        // moves as smoothly to the eye, while the panels over it keep every frame
        cam.redrawInterval = 2;
        MenuCameraSweep sweep = camObj.AddComponent<MenuCameraSweep>();
        sweep.target = new Vector3(0f, 0.9f, 0f);
        parts.camera = cam;

        var lit = new MeshBuilder { name = "Backdrop Lit" };
        var glow = new MeshBuilder { name = "Backdrop Glow" };
        var city = new Sectors();

        Rooftop(lit, glow);
        var rng = new System.Random(seed);
        Skyline(rng, city, glow);
        Streets(city, glow);

        Material litMat = Material.Create(ShaderKind.Lit, Color.white);
        Emit(root.transform, lit, litMat, true);
        Material glowMat = Material.Create(ShaderKind.Emissive, Color.white);
        glowMat.emissionColor = new Color(0.9f, 0.7f, 0.4f);
        Emit(root.transform, glow, glowMat, false);
        Color[] walls = { Color.Hex("#c9b8a3"), Color.Hex("#8e9aa8"), Color.Hex("#b38a6e") };
        Color[] glass = { Color.Hex("#2f4a66"), Color.Hex("#22384f"), Color.Hex("#3b4d5e") };
        var facadeMats = new Material[Sectors.Facades];
        for (int k = 0; k < facadeMats.Length; k++)
            facadeMats[k] = new Material(Shader.Lit)
            {
                name = "Backdrop Facade " + k,
                mainTexture = TextureFactory.Facade(walls[k], glass[k], Color.Lerp(walls[k], Color.black, 0.45f), 4, 4, 0.3f, 11 + k),
            };
        for (int g = 0; g < Sectors.Count; g++)
        {
            Emit(root.transform, city.lit[g], litMat, true);
            for (int k = 0; k < Sectors.Facades; k++) Emit(root.transform, city.facades[g, k], facadeMats[k], true);
        }

        var spot = new GameObject("Hero Spot");
        spot.transform.position = Vector3.zero;
        parts.heroSpot = spot.transform;

        var ship = new GameObject("Drop Ship");
        ship.transform.position = new Vector3(5.5f, 6.2f, 19f);
        ship.transform.rotation = Quaternion.Euler(-3f, 35f, 0f);
        ship.transform.localScale = new Vector3(0.7f, 0.7f, 0.7f);
        SpaceshipModel.Build(ship.transform);
        ship.AddComponent<HoverBob>();
        parts.ship = ship.transform;
        return parts;
    }

    static void Lighting()
    {
        RenderSettings.skybox = Skybox.Create("Golden hour sky", Color.Hex("#2a4b8d"), Color.Hex("#f7b267"), Color.Hex("#3a3440"),
            new Color(1f, 0.86f, 0.6f), 0.05f, false);
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.ExponentialSquared;
        RenderSettings.fogDensity = 0.0042f;
        RenderSettings.fogColor = Color.Hex("#e9b38a");
        RenderSettings.ambientLight = new Color(0.55f, 0.55f, 0.65f);
        RenderSettings.ambientGroundColor = new Color(0.35f, 0.3f, 0.3f);

        var sun = new GameObject("Sun");
        Light light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = new Color(1f, 0.88f, 0.7f);
        light.intensity = 1.1f;
        sun.transform.rotation = Quaternion.Euler(24f, -140f, 0f);
        RenderSettings.sun = light;
    }

    // ---- the hero's rooftop ----

    static void Rooftop(MeshBuilder lit, MeshBuilder glow)
    {
        float h = RoofHalf;
        Color roof = Color.Hex("#6b6f78"), parapet = Color.Hex("#9da3ad"), metal = Color.Hex("#b9c0c9"), dark = Color.Hex("#3b4049");
        // roof deck with a lighter walkway cross and the helipad
        lit.AddBox(new Vector3(0f, -0.15f, 0f), new Vector3(2 * h, 0.3f, 2 * h), roof);
        lit.Add(Primitives.Cylinder(0.5f, 1f, 40), new Vector3(0f, 0.02f, 0f), Quaternion.identity, new Vector3(9f, 0.04f, 9f), Color.Hex("#3f4450"));
        lit.Add(Primitives.Cylinder(0.5f, 1f, 40), new Vector3(0f, 0.03f, 0f), Quaternion.identity, new Vector3(8.2f, 0.04f, 8.2f), Color.Hex("#f2c230"));
        lit.Add(Primitives.Cylinder(0.5f, 1f, 40), new Vector3(0f, 0.04f, 0f), Quaternion.identity, new Vector3(7.4f, 0.04f, 7.4f), Color.Hex("#3f4450"));
        // the pad's letter: two posts and a bar
        lit.AddBox(new Vector3(-1.1f, 0.06f, 0f), new Vector3(0.55f, 0.04f, 3.2f), Color.white);
        lit.AddBox(new Vector3(1.1f, 0.06f, 0f), new Vector3(0.55f, 0.04f, 3.2f), Color.white);
        lit.AddBox(new Vector3(0f, 0.06f, 0f), new Vector3(2.2f, 0.04f, 0.5f), Color.white);
        // parapet with a cap
        for (int side = -1; side <= 1; side += 2)
        {
            lit.AddBox(new Vector3(side * h, 0.5f, 0f), new Vector3(0.4f, 1f, 2 * h), parapet);
            lit.AddBox(new Vector3(0f, 0.5f, side * h), new Vector3(2 * h, 1f, 0.4f), parapet);
            lit.AddBox(new Vector3(side * h, 1.03f, 0f), new Vector3(0.6f, 0.08f, 2 * h + 0.2f), metal);
            lit.AddBox(new Vector3(0f, 1.03f, side * h), new Vector3(2 * h + 0.2f, 0.08f, 0.6f), metal);
        }
        // air units, a stair house, a water tank and an antenna mast with a warning light
        lit.Add(Primitives.BevelledBox(Vector3.one, 0.05f), new Vector3(-8.5f, 0.7f, -7.5f), Quaternion.identity, new Vector3(2.4f, 1.4f, 1.6f), metal);
        lit.Add(Primitives.BevelledBox(Vector3.one, 0.05f), new Vector3(-8.5f, 0.7f, -4.8f), Quaternion.identity, new Vector3(2.4f, 1.4f, 1.6f), metal);
        lit.Add(Primitives.Cylinder(0.5f, 1f, 16), new Vector3(-8.5f, 1.45f, -7.5f), Quaternion.identity, new Vector3(1.1f, 0.1f, 1.1f), dark);
        lit.Add(Primitives.Cylinder(0.5f, 1f, 16), new Vector3(-8.5f, 1.45f, -4.8f), Quaternion.identity, new Vector3(1.1f, 0.1f, 1.1f), dark);
        lit.Add(Primitives.BevelledBox(Vector3.one, 0.08f), new Vector3(8f, 1.6f, -8f), Quaternion.identity, new Vector3(4f, 3.2f, 3.5f), Color.Hex("#8a8f99"));
        lit.AddBox(new Vector3(8f, 1.2f, -6.2f), new Vector3(1.2f, 2.2f, 0.1f), dark);
        lit.Add(Primitives.Cylinder(0.5f, 1f, 20), new Vector3(8.5f, 4.6f, 8.5f), Quaternion.identity, new Vector3(3f, 2.6f, 3f), Color.Hex("#8c6a4f"));
        lit.Add(Primitives.Cone(0.5f, 1f, 20), new Vector3(8.5f, 5.9f, 8.5f), Quaternion.identity, new Vector3(3.3f, 0.8f, 3.3f), Color.Hex("#5c4a3c"));
        for (int k = 0; k < 4; k++)
        {
            float a = k * 90f + 45f;
            Vector3 leg = new Vector3(8.5f, 1.65f, 8.5f) + Quaternion.Euler(0f, a, 0f) * new Vector3(0f, 0f, 1.2f);
            lit.AddBox(leg, new Vector3(0.15f, 3.3f, 0.15f), dark);
        }
        lit.Add(Primitives.Cylinder(0.5f, 1f, 8), new Vector3(-9.5f, 5f, 9.5f), Quaternion.identity, new Vector3(0.18f, 5f, 0.18f), metal);
        glow.Add(Primitives.Sphere(0.5f, 10, 8), new Vector3(-9.5f, 10.1f, 9.5f), Quaternion.identity, new Vector3(0.35f, 0.35f, 0.35f), new Color(1f, 0.2f, 0.15f));
        // the building's own walls below the roof
        FacadeBox(lit, new Vector3(0f, -RoofHeight, 0f), 2 * h, 2 * h, RoofHeight - 0.3f, Color.Hex("#a7acb6"));
    }

    /// <summary>A plain-coloured box standing on <paramref name="baseCentre"/> (walls only, no roof).</summary>
    static void FacadeBox(MeshBuilder b, Vector3 baseCentre, float w, float d, float height, Color c)
    {
        float x0 = baseCentre.x - w / 2, x1 = baseCentre.x + w / 2, z0 = baseCentre.z - d / 2, z1 = baseCentre.z + d / 2;
        float y0 = baseCentre.y, y1 = baseCentre.y + height;
        Wall(b, new Vector3(x0, 0, z0), new Vector3(x1, 0, z0), y0, y1, c, Vector2.one);
        Wall(b, new Vector3(x1, 0, z0), new Vector3(x1, 0, z1), y0, y1, c, Vector2.one);
        Wall(b, new Vector3(x1, 0, z1), new Vector3(x0, 0, z1), y0, y1, c, Vector2.one);
        Wall(b, new Vector3(x0, 0, z1), new Vector3(x0, 0, z0), y0, y1, c, Vector2.one);
    }

    /// <summary>A vertical quad from <paramref name="from"/> to <paramref name="to"/> facing right of that direction seen from above.</summary>
    static void Wall(MeshBuilder b, Vector3 from, Vector3 to, float y0, float y1, Color c, Vector2 uvScale) =>
        b.AddQuad(new Vector3(from.x, y0, from.z), new Vector3(from.x, y1, from.z), new Vector3(to.x, y1, to.z), new Vector3(to.x, y0, to.z), c, uvScale);

    static void Top(MeshBuilder b, float x0, float z0, float x1, float z1, float y, Color c) =>
        b.AddQuad(new Vector3(x0, y, z0), new Vector3(x0, y, z1), new Vector3(x1, y, z1), new Vector3(x1, y, z0), c);

    /// <summary>
    /// The city around the hero's building in 3 × 3 sectors of blocks, each its own meshes: the sectors behind the
    /// camera are culled whole, and those the sun's shadow map does not reach are drawn without sampling it.
    /// </summary>
    sealed class Sectors
    {
        public const int Count = 9, Facades = 3;
        public readonly MeshBuilder[] lit = new MeshBuilder[Count];
        public readonly MeshBuilder[,] facades = new MeshBuilder[Count, Facades];

        public Sectors()
        {
            for (int g = 0; g < Count; g++)
            {
                lit[g] = new MeshBuilder { name = "Backdrop Lit " + g };
                for (int k = 0; k < Facades; k++) facades[g, k] = new MeshBuilder { name = $"Backdrop Facade {k} ({g})" };
            }
        }

        /// <summary>The sector of block (gx, gz): the near ring around the hero's building, and the rest by side.</summary>
        public static int Of(int gx, int gz) => (Math.Sign(gx / 2) + 1) * 3 + Math.Sign(gz / 2) + 1;
    }

    // ---- the skyline ----

    static void Skyline(System.Random rng, Sectors city, MeshBuilder glow)
    {
        const int Reach = 7;
        float pitch = Block + Street;
        for (int gx = -Reach; gx <= Reach; gx++)
            for (int gz = -Reach; gz <= Reach; gz++)
            {
                if (gx == 0 && gz == 0) continue;
                float cx = gx * pitch, cz = gz * pitch;
                float dist = MathF.Sqrt(cx * cx + cz * cz);
                // up to four towers per block, taller toward the middle distance
                int lots = rng.Next(1, 5);
                for (int l = 0; l < lots; l++)
                {
                    float w = lots == 1 ? Block * (0.7f + 0.25f * (float)rng.NextDouble()) : Block * (0.36f + 0.1f * (float)rng.NextDouble());
                    float d = lots == 1 ? Block * (0.7f + 0.25f * (float)rng.NextDouble()) : Block * (0.36f + 0.1f * (float)rng.NextDouble());
                    float ox = lots == 1 ? 0f : ((l & 1) == 0 ? -1 : 1) * Block * 0.24f;
                    float oz = lots <= 2 ? 0f : ((l & 2) == 0 ? -1 : 1) * Block * 0.24f;
                    if (lots == 2) oz = ((float)rng.NextDouble() - 0.5f) * 4f;
                    float near = Mathf.Clamp01((dist - 40f) / 120f);
                    float height = RoofHeight * (0.35f + 0.9f * (float)rng.NextDouble()) * (0.55f + 0.6f * near);
                    if (rng.NextDouble() < 0.08) height *= 1.7f;
                    int sector = Sectors.Of(gx, gz);
                    Tower(rng, city.lit[sector], glow, city.facades[sector, rng.Next(Sectors.Facades)], cx + ox, cz + oz, w, d, height);
                }
            }
    }

    static void Tower(System.Random rng, MeshBuilder lit, MeshBuilder glow, MeshBuilder facade, float cx, float cz, float w, float d, float height)
    {
        float x0 = cx - w / 2, x1 = cx + w / 2, z0 = cz - d / 2, z1 = cz + d / 2;
        float y0 = -RoofHeight, y1 = -RoofHeight + height;
        const float bay = 3.2f, floor = 3.4f;
        // the facade texture holds 4 × 4 window tiles
        Vector2 uvW = new(MathF.Max(1f, MathF.Round(w / bay)) / 4f, MathF.Max(1f, MathF.Round(height / floor)) / 4f);
        Vector2 uvD = new(MathF.Max(1f, MathF.Round(d / bay)) / 4f, uvW.y);
        Wall(facade, new Vector3(x0, 0, z0), new Vector3(x1, 0, z0), y0, y1, Color.white, uvW);
        Wall(facade, new Vector3(x1, 0, z0), new Vector3(x1, 0, z1), y0, y1, Color.white, uvD);
        Wall(facade, new Vector3(x1, 0, z1), new Vector3(x0, 0, z1), y0, y1, Color.white, uvW);
        Wall(facade, new Vector3(x0, 0, z1), new Vector3(x0, 0, z0), y0, y1, Color.white, uvD);
        Color roof = Color.Lerp(Color.Hex("#4d525c"), Color.Hex("#6e737d"), (float)rng.NextDouble());
        Top(lit, x0, z0, x1, z1, y1, roof);
        // a cornice band and, on some, a roof box, a crown or a mast with a red light
        lit.AddBox(new Vector3(cx, y1 + 0.3f, cz), new Vector3(w + 0.4f, 0.6f, d + 0.4f), Color.Hex("#7c818b"));
        double pick = rng.NextDouble();
        if (pick < 0.45)
            lit.AddBox(new Vector3(cx + w * 0.15f, y1 + 1.8f, cz - d * 0.1f), new Vector3(w * 0.35f, 3f, d * 0.3f), Color.Hex("#8a8f99"));
        else if (pick < 0.6)
        {
            lit.AddBox(new Vector3(cx, y1 + 3f, cz), new Vector3(w * 0.6f, 6f, d * 0.6f), Color.Hex("#9aa0aa"));
            lit.Add(Primitives.Cylinder(0.5f, 1f, 6), new Vector3(cx, y1 + 11f, cz), Quaternion.identity, new Vector3(0.4f, 10f, 0.4f), Color.Hex("#b9c0c9"));
            glow.Add(Primitives.Sphere(0.5f, 6, 4), new Vector3(cx, y1 + 16.2f, cz), Quaternion.identity, new Vector3(0.9f, 0.9f, 0.9f), new Color(1f, 0.2f, 0.15f));
        }
    }

    // ---- the streets far below ----

    static void Streets(Sectors city, MeshBuilder glow)
    {
        const int Reach = 7;
        float pitch = Block + Street;
        float y = -RoofHeight;
        Color asphalt = Color.Hex("#2b2d33"), walk = Color.Hex("#7d7a75"), park = Color.Hex("#3f7a3a");
        // the asphalt under each sector: its blocks' cells, out to half a pitch past the outer blocks
        float[] edges = { -(Reach + 0.5f) * pitch, -1.5f * pitch, 1.5f * pitch, (Reach + 0.5f) * pitch };
        for (int sx = 0; sx < 3; sx++)
            for (int sz = 0; sz < 3; sz++)
                Top(city.lit[sx * 3 + sz], edges[sx], edges[sz], edges[sx + 1], edges[sz + 1], y, asphalt);
        for (int gx = -Reach; gx <= Reach; gx++)
            for (int gz = -Reach; gz <= Reach; gz++)
            {
                float cx = gx * pitch, cz = gz * pitch, half = Block / 2 + 2f;
                bool green = (gx * 7 + gz * 3) % 11 == 0;
                Top(city.lit[Sectors.Of(gx, gz)], cx - half, cz - half, cx + half, cz + half, y + 0.15f, green ? park : walk);
                // lamps at the corners of the nearer blocks (the haze hides the far ones)
                if (Math.Abs(gx) > 4 || Math.Abs(gz) > 4) continue;
                for (int k = 0; k < 4; k++)
                {
                    float lx = cx + ((k & 1) == 0 ? -half : half), lz = cz + ((k & 2) == 0 ? -half : half);
                    glow.AddBox(new Vector3(lx, y + 5f, lz), new Vector3(0.8f, 0.5f, 0.8f), new Color(1f, 0.85f, 0.5f));
                }
            }
    }

    static void Emit(Transform parent, MeshBuilder b, Material material, bool castShadows)
    {
        if (b.vertexCount == 0) return;
        foreach (Mesh m in b.ToMeshes())
        {
            var go = new GameObject(m.name);
            go.transform.SetParent(parent, false);
            go.AddComponent<MeshFilter>().sharedMesh = m;
            MeshRenderer r = go.AddComponent<MeshRenderer>();
            r.sharedMaterial = material;
            r.isStatic = true;
            r.castShadows = castShadows;
        }
    }
}
