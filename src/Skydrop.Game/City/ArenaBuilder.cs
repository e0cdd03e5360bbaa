/*
 * Builds the two night environments as objects in code and returns each as an Arena with the
 * places, lighting and navigation the modes need. BuildBossEnv works from an ArenaPlan;
 * BuildZombieEnv lets CityGenerator build a small night district, then adds wrecks and spoils some
 * lamps. Visible shapes are gathered in a CityGeometry and turned into objects by one Emit after
 * the last is added, while collision is made separately from plain boxes, so a change of shape
 * usually needs both. Random details come from seeded generators, so the same seed gives the same
 * arena.
 */
namespace Skydrop.Game.City;

/// <summary>A built arena: its root and the places the modes need.</summary>
public sealed class Arena
{
    public GameObject root = null!;
    /// <summary>Where a player who fell into the boundary is put back (in the air above the arena).</summary>
    public Transform resetPoint = null!;
    /// <summary>Where enemies appear: a ring round the boss plaza, or sidewalk points in the district.</summary>
    public readonly List<Vector3> spawnPoints = new();
    /// <summary>
    /// Taken from the plan for the boss plaza, worked out from the road grid for the district.
    /// </summary>
    public Vector3 playerStart;
    public EnvironmentLighting lighting = null!;
    public NavMeshSurface navigation = null!;
    /// <summary>The zombie district's streets (null for the boss plaza).</summary>
    public BuiltCity? district;
    /// <summary>
    /// The boss plaza's layout; null for the zombie district, which sets the field above instead.
    /// </summary>
    public ArenaPlan? plan;
}

/// <summary>
/// The two night environments. Every environment stands at the origin and only one is active at a time, so
/// level data works in any of them; each carries its own navigation surface, which joins the scene's
/// navigation only while its environment is shown.
/// </summary>
public static partial class ArenaBuilder
{
    /// <summary>The walled plaza of the mascot fights ("BossEnv").</summary>
    public static Arena BuildBossEnv()
    {
        // Planned round the origin, and the code below relies on it: plan coordinates go straight
        // into meshes and colliders, and walls find their inner side by looking toward the origin.
        ArenaPlan p = ArenaPlan.Boss(Vector3.zero);
        var arena = new Arena { plan = p, playerStart = p.playerStart };
        var root = new GameObject("BossEnv");
        arena.root = root;
        CityMaterials mats = CityMaterials.Shared;
        // Collects the shapes by material, "lit" for ordinary surfaces and "lamps" for bright
        // ones, until Emit makes objects of them.
        var g = new CityGeometry();
        // Filled by the flood lights in AddArenaProp and handed to NightLighting, so the props
        // must be added first.
        var glows = new List<GameObject>();

        // Floor: paving on a raised plinth, lawn patches, a dais in the middle.
        Color paving = new(0.74f, 0.72f, 0.70f), paving2 = new(0.66f, 0.64f, 0.63f);
        // Counts the paving rectangles so that neighbours in the list alternate between the two
        // tones.
        int k = 0;
        foreach (RectXZ r in p.paving) CityGeometry.Top(g.lit, r, 0f, (k++ % 2 == 0) ? paving : paving2);
        foreach (RectXZ r in p.lawns) CityGeometry.Slab(g.lit, r, 0f, 0.05f, new Color(0.22f, 0.40f, 0.22f), new Color(0.18f, 0.3f, 0.18f));
        CityGeometry.Slab(g.lit, p.dais, 0f, ArenaPlan.DaisHeight, new Color(0.70f, 0.66f, 0.60f), new Color(0.5f, 0.47f, 0.44f));
        // Ring of engraved lines round the dais.
        for (int s = 0; s < 24; s++)
        {
            // Each of the 24 segments spans 15 degrees, from a0 to a1, and shares its edge with
            // the next, so the ring closes.
            float a0 = s * MathF.PI * 2f / 24f, a1 = (s + 1) * MathF.PI * 2f / 24f;
            const float r0 = 23.4f, r1 = 24.6f;
            // Lifted 0.01 above the paving, as two surfaces at the same height would flicker.
            Vector3 o = new(0f, 0.01f, 0f);
            g.lamps.AddQuad(o + new Vector3(MathF.Sin(a0) * r0, 0, MathF.Cos(a0) * r0), o + new Vector3(MathF.Sin(a0) * r1, 0, MathF.Cos(a0) * r1),
                            o + new Vector3(MathF.Sin(a1) * r1, 0, MathF.Cos(a1) * r1), o + new Vector3(MathF.Sin(a1) * r0, 0, MathF.Cos(a1) * r0), new Color(0.7f, 0.2f, 0.9f));
        }

        // High walls with a cornice and battlements.
        Color wall = new(0.36f, 0.34f, 0.38f), wallTop = new(0.46f, 0.44f, 0.48f);
        foreach (ArenaWall w in p.walls)
        {
            CityGeometry.Slab(g.lit, w.rect, 0f, w.height, wallTop, wall);
            // Walls run along x or z, and the longer side tells which; what follows measures t
            // along that side.
            bool alongX = w.rect.SizeX > w.rect.SizeZ;
            float len = alongX ? w.rect.SizeX : w.rect.SizeZ;
            // Battlements 2 m long with 2 m gaps. On a 20 m wall they start at 1, 5, 9, 13 and 17,
            // the last ending at 19, 1 m from the corner.
            for (float t = 1f; t < len - 1f; t += 4f)
            {
                RectXZ m = alongX ? new RectXZ(w.rect.minX + t, w.rect.minZ, w.rect.minX + t + 2f, w.rect.maxZ)
                                  : new RectXZ(w.rect.minX, w.rect.minZ + t, w.rect.maxX, w.rect.minZ + t + 2f);
                CityGeometry.Slab(g.lit, m, w.height, w.height + 1.2f, wallTop, wall);
            }
            // Buttresses on the inner face every 10 m.
            for (float t = 5f; t < len - 2f; t += 10f)
            {
                // none in the middle of a wall: the drop lands the hero in front of the south wall's middle, and a
                // buttress there stood beside the follow camera and filled a third of the view
                if (MathF.Abs(t - len * 0.5f) < 3f) continue;
                // The point on the wall's centre line, t metres from its low end.
                Vector3 c = alongX ? new Vector3(w.rect.minX + t, 0f, w.rect.CenterZ) : new Vector3(w.rect.CenterX, 0f, w.rect.minZ + t);
                Vector3 inward = (-c).normalized;
                // Keeps only the direction across the wall, one unit long. For a wall at z -40 the
                // way to the origin has a positive z, which gives (0, 0, 1); the slant along the
                // wall is dropped.
                inward = alongX ? new Vector3(0f, 0f, MathF.Sign(inward.z)) : new Vector3(MathF.Sign(inward.x), 0f, 0f);
                // The buttress is 1.2 deep, so it reaches from 0.6 to 1.8 m off the wall's centre
                // line. The torch is centred at 1.9 and 0.35 deep, so it shows on the buttress's
                // face.
                Vector3 at = c + inward * 1.2f;
                CityGeometry.BoxOn(g.lit, at, alongX ? new Vector3(1.4f, w.height * 0.8f, 1.2f) : new Vector3(1.2f, w.height * 0.8f, 1.4f), wall);
                // A torch on each buttress.
                CityGeometry.BoxOn(g.lamps, at + inward * 0.7f + new Vector3(0f, 5f, 0f), new Vector3(0.35f, 0.5f, 0.35f), new Color(1f, 0.55f, 0.15f));
            }
        }

        // Draws the props only; their colliders are made in a second loop further down.
        foreach (ArenaProp prop in p.props) AddArenaProp(g, prop, root, mats, glows);

        // A dark skyline beyond the walls.
        var rng = new System.Random(11);
        // Forty buildings, one about every 9 degrees, 95 to 145 m out, 20 to 70 m high and 14 to
        // 28 m wide. All of them draw from one generator, so an extra draw in the loop changes
        // each building after it.
        for (int s = 0; s < 40; s++)
        {
            float a = s * MathF.PI * 2f / 40f + (float)rng.NextDouble() * 0.08f;
            float d = 95f + (float)rng.NextDouble() * 50f;
            float h = 20f + (float)rng.NextDouble() * 50f, w = 14f + (float)rng.NextDouble() * 14f;
            var fp = RectXZ.FromCenter(MathF.Sin(a) * d, MathF.Cos(a) * d, w, w);
            var b = new BuildingPlan { footprint = fp, baseY = 0f, floors = (int)(h / CityPlanner.FloorHeight), style = (FacadeStyle)rng.Next(3), palette = rng.Next(12), detailSeed = rng.Next() };
            // The height follows from the whole number of floors, not from h, whose remainder the
            // cast dropped; the extra metre comes on top of the last floor.
            b.height = b.floors * CityPlanner.FloorHeight + 1f;
            CityGenerator.AddBuilding(g, b);
        }
        // Wide ground under the skyline, 0.03 below the paving so that it does not flicker through
        // it.
        CityGeometry.Top(g.lit, new RectXZ(-400f, -400f, 400f, 400f), -0.03f, new Color(0.16f, 0.17f, 0.15f));

        GameObject geo = Child(root, "Geometry");
        // Turns what was gathered into objects, so shapes must be added to g before this call.
        g.Emit(geo.transform, mats);

        // Colliders: floor "Road", lawns "Grass", dais "Planner" (a flat top), walls "Building" with roofs and edges.
        GameObject cols = Child(root, "Colliders");
        GameObject floor = Child(cols, "Floor", "Road");
        // The negative inset widens the rectangle by 2 m on each side, carrying the floor on under
        // the walls. The top is at 0, level with the paving.
        AddSlab(floor, p.floor.Inset(-2f), -1f, 0f);
        GameObject lawnObj = Child(cols, "Lawns", "Grass");
        // The top at 0.05 matches the drawn lawn, so feet rest on the grass and not in it.
        foreach (RectXZ r in p.lawns) AddSlab(lawnObj, r, -0.5f, 0.05f);
        GameObject dais = Child(cols, "Dais", "Planner");
        AddSlab(dais, p.dais, -0.5f, ArenaPlan.DaisHeight);
        foreach (ArenaWall w in p.walls) AddWallColliders(cols, w);
        GameObject propCols = Child(cols, "Props");
        foreach (ArenaProp prop in p.props)
        {
            if (prop.kind == ArenaPropKind.FloodLight) continue;   // a prop object of its own
            // Crates and statues get the same tag as the dais and the wall tops; the other props
            // are given none.
            var go = Child(propCols, prop.kind.ToString(), prop.kind is ArenaPropKind.Crate or ArenaPropKind.Statue ? "Planner" : null);
            go.transform.SetPositionAndRotation(prop.position, Quaternion.Euler(0f, prop.yaw, 0f));
            var box = go.AddComponent<BoxCollider>();
            box.size = prop.size;
            // The prop's position is at its foot, so the box is raised by half its height.
            box.center = new Vector3(0f, prop.size.y * 0.5f, 0f);
        }
        // Beyond the walls the ground counts as the map's edge: a drop that lands out there is put back.
        GameObject ground = Child(cols, "Outside", "WallColliders");
        // Its top lies 0.02 below the floor's, so inside the plaza the floor is touched first and
        // only a landing outside meets this tag.
        AddSlab(ground, new RectXZ(-160f, -160f, 160f, 160f), -2f, -0.02f);
        // Stands 3 m outside the planned floor, 1 m beyond the edge of the widened floor collider.
        CityGenerator.AddBoundaryWalls(cols, p.floor.Inset(-3f));

        GameObject reset = Child(root, "ResetPoint");
        reset.transform.position = p.resetPoint;
        arena.resetPoint = reset.transform;
        arena.spawnPoints.AddRange(p.spawnRing);

        // Already sets and, if shown, applies a general night; the lines below change the light
        // for this arena, which is why Apply follows once more.
        arena.lighting = NightLighting(root, glows, fogStart: 50f, fogEnd: 220f, fogColor: new Color(0.10f, 0.08f, 0.17f));
        // A bright moon and a violet sky light keep the fight readable.
        arena.lighting.sun!.intensity = 0.55f;
        arena.lighting.sun.color = new Color(0.70f, 0.72f, 1f);
        arena.lighting.ambientSky = new Color(0.34f, 0.30f, 0.48f);
        arena.lighting.ambientGround = new Color(0.16f, 0.13f, 0.18f);
        // Only a shown environment applies its light, so building one that is hidden does not
        // disturb the one in view.
        if (root.activeInHierarchy) arena.lighting.Apply();
        arena.navigation = CityGenerator.AddNavigation(root, p.nav);
        return arena;
    }

    /// <summary>A few blocks of the city at night, traffic gone, cars left in the street ("zombieModeEnv").</summary>
    public static Arena BuildZombieEnv(int seed = 7)
    {
        // The same seed gives the same wrecks and lamps below as well, since their generator is
        // derived from it.
        CityPlan plan = CityPlanner.Plan(seed, blocks: 3);
        BuiltCity district = CityGenerator.Build(plan, "zombieModeEnv", night: true);
        // Root, reset point, lighting and navigation are the district's own objects, not copies,
        // so the changes below act on the built district.
        var arena = new Arena { root = district.root, district = district, resetPoint = district.resetPoint, lighting = district.lighting, navigation = district.navigation };
        CityMaterials mats = CityMaterials.Shared;
        // With the default seed 7 this is 222. The wrecks draw first and the lamps after them from
        // the same generator, so a change to the wrecks' draws also changes which lamps fail.
        var rng = new System.Random(seed * 31 + 5);

        // Abandoned cars, skewed across the lanes, dusty and dark; static obstacles.
        var g = new CityGeometry();
        GameObject wrecks = Child(district.root, "AbandonedCars");
        ICityVehicles vehicles = CityVehiclesLookup.Current;
        int placed = 0;
        foreach (LaneSpot spot in plan.vehicleSpots)
        {
            // Leaves about seven in ten parking spots empty.
            if (rng.NextDouble() > 0.3) continue;
            CityWreck wreck = vehicles.Wreck(rng.Next(vehicles.WreckCount));
            // Turns the car by up to 25 degrees either way from its lane; the next line shifts it
            // by up to half a metre in x and z.
            float yaw = spot.yaw + (float)rng.NextDouble() * 50f - 25f;
            Vector3 at = spot.position + new Vector3((float)rng.NextDouble() - 0.5f, 0f, (float)rng.NextDouble() - 0.5f);
            Color dust = Color.Lerp(new Color(0.45f, 0.42f, 0.38f), Color.white, (float)rng.NextDouble() * 0.3f);
            // One car in five leans by 6 degrees. The lean is only drawn: the collider below has
            // the same place and yaw but stays level.
            g.lit.Add(wreck.Body, MeshBuilder.Placement(at, Quaternion.Euler(0f, yaw, rng.Next(5) == 0 ? 6f : 0f), Vector3.one), dust);
            var col = Child(wrecks, $"Abandoned {wreck.Name} {placed++}");
            col.transform.SetPositionAndRotation(at, Quaternion.Euler(0f, yaw, 0f));
            var box = col.AddComponent<BoxCollider>();
            box.size = wreck.Size;
            box.center = new Vector3(0f, wreck.Size.y * 0.5f, 0f);
            // Repeats the collider's box for navigation, so that walkers steer round the same
            // space that physics blocks.
            var obstacle = col.AddComponent<NavMeshObstacle>();
            obstacle.shape = NavMeshObstacleShape.Box;
            obstacle.size = box.size;
            obstacle.center = box.center;
        }
        GameObject geo = Child(district.root, "AbandonedGeometry");
        // The wrecks get geometry of their own, because the district's was already made by
        // CityGenerator.Build.
        g.Emit(geo.transform, mats);

        // Some street lamps are dead, some flicker.
        foreach (GameObject lamp in district.streetLights)
        {
            // One roll decides each lamp: below 0.3 it is dead, from 0.3 to 0.6 it flickers, and
            // the remaining 40 percent or so burn steadily.
            double roll = rng.NextDouble();
            if (roll < 0.3)
            {
                Transform glow = lamp.transform.Find("Glow")!;
                // Taken off the list before it is hidden, so that the lighting, which handles the
                // listed objects as night ones, does not show the dead lamp's glow again.
                district.lighting.nightOnly.Remove(glow.gameObject);
                glow.gameObject.SetActive(false);
                // Swaps the lamp's material for the one of ordinary surfaces, so the bulb no
                // longer looks lit.
                lamp.transform.Find("Lamp")!.GetComponent<MeshRenderer>()!.sharedMaterial = mats.lit;
            }
            else if (roll < 0.6)
            {
                var f = lamp.AddComponent<LampFlicker>();
                // A seed for each lamp, so that they do not flicker in step.
                f.seed = rng.Next();
            }
        }

        EnvironmentLighting l = district.lighting;
        // Fog from 12 to 110 m, much closer than the plaza's 50 to 220, hides the ends of the few
        // streets.
        l.fogStart = 12f;
        l.fogEnd = 110f;
        l.fogColor = new Color(0.10f, 0.12f, 0.12f);
        l.ambientSky = new Color(0.14f, 0.17f, 0.20f);
        // Needed after the values above, which replace those the district was built with; skipped
        // while the environment is hidden.
        if (l.gameObject.activeInHierarchy) l.Apply();
        arena.spawnPoints.AddRange(plan.walkerSpots);
        // Whole-number division picks a middle road: 3 blocks give index 1. The same centre serves
        // for x and z, and the start is 8 m to the side of it at curb height.
        float c = plan.RoadCenter(plan.blocksX / 2);
        arena.playerStart = new Vector3(c + 8f, plan.curbHeight, c);
        return arena;
    }

    /// <summary>
    /// Parented without keeping the world position, so a child starts at its parent's origin. A tag
    /// is set only if one is given.
    /// </summary>
    static GameObject Child(GameObject parent, string name, string? tag = null)
    {
        var go = new GameObject(name);
        if (tag != null) go.tag = tag;
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    /// <summary>
    /// Adds a box from height y0 to y1, such as -1 to 0 for the floor: centre -0.5, height 1. The
    /// rectangle is read in the object's local space, so the object must stay at the arena's
    /// origin. Repeated calls on one object add further boxes, as for the lawns.
    /// </summary>
    static void AddSlab(GameObject go, RectXZ r, float y0, float y1)
    {
        var c = go.AddComponent<BoxCollider>();
        c.center = new Vector3(r.CenterX, (y0 + y1) * 0.5f, r.CenterZ);
        c.size = new Vector3(r.SizeX, y1 - y0, r.SizeZ);
    }

    /// <summary>An arena wall climbs like a building: "Building" sides, a "Planner" top, "Planner2" edges.</summary>
    static void AddWallColliders(GameObject parent, ArenaWall w)
    {
        GameObject side = Child(parent, "Wall", "Building");
        AddSlab(side, w.rect, 0f, w.height);
        GameObject top = Child(side, "Top", "Planner");
        // Rises 0.05 above the side box and is 0.1 smaller all round, so a landing touches the
        // "Planner" top while a climber on the face touches "Building".
        AddSlab(top, w.rect.Inset(0.1f), w.height - 0.3f, w.height + 0.05f);
        GameObject edge = Child(side, "TopEdge", "Planner2");
        RectXZ r = w.rect;
        // Edges are laid only along the two long sides. Each strip is 0.5 wide, 0.35 outside the
        // wall and 0.15 over it, and reaches 0.6 above the wall's height.
        if (r.SizeX > r.SizeZ)
        {
            AddSlab(edge, new RectXZ(r.minX, r.minZ - 0.35f, r.maxX, r.minZ + 0.15f), w.height - 0.3f, w.height + 0.6f);
            AddSlab(edge, new RectXZ(r.minX, r.maxZ - 0.15f, r.maxX, r.maxZ + 0.35f), w.height - 0.3f, w.height + 0.6f);
        }
        else
        {
            AddSlab(edge, new RectXZ(r.minX - 0.35f, r.minZ, r.minX + 0.15f, r.maxZ), w.height - 0.3f, w.height + 0.6f);
            AddSlab(edge, new RectXZ(r.maxX - 0.15f, r.minZ, r.maxX + 0.35f, r.maxZ), w.height - 0.3f, w.height + 0.6f);
        }
    }

    /// <summary>
    /// Adds a prop's shapes to g. The flood light alone also makes objects under root, a light and
    /// a glow, and puts the glow in the list for NightLighting.
    /// </summary>
    static void AddArenaProp(CityGeometry g, ArenaProp prop, GameObject root, CityMaterials mats, List<GameObject> glows)
    {
        Vector3 p = prop.position, s = prop.size;
        Quaternion q = Quaternion.Euler(0f, prop.yaw, 0f);
        switch (prop.kind)
        {
            case ArenaPropKind.Crate:
                g.lit.Add(CityShapes.Bevel, p + new Vector3(0f, s.y * 0.5f, 0f), q, s, new Color(0.55f, 0.40f, 0.24f));
                // A band 2 percent wider than the crate, so its faces stand just outside the
                // crate's and do not flicker against them.
                g.lit.Add(CityShapes.Box, p + new Vector3(0f, s.y * 0.5f, 0f), q, new Vector3(s.x * 1.02f, s.y * 0.15f, s.z * 1.02f), new Color(0.35f, 0.25f, 0.15f));
                break;
            case ArenaPropKind.Barrel:
                // Takes the width for the depth too, so the barrel stays round whatever its z
                // size.
                g.lit.Add(CityShapes.Cylinder10, p + new Vector3(0f, s.y * 0.5f, 0f), Quaternion.identity, new Vector3(s.x * 0.8f, s.y, s.x * 0.8f), new Color(0.65f, 0.18f, 0.14f));
                break;
            case ArenaPropKind.Column:
                g.lit.Add(CityShapes.Cylinder10, p + new Vector3(0f, s.y * 0.5f, 0f), Quaternion.identity, s, new Color(0.72f, 0.70f, 0.66f));
                g.lit.Add(CityShapes.Box, p + new Vector3(0f, 0.2f, 0f), Quaternion.identity, new Vector3(s.x * 1.4f, 0.4f, s.z * 1.4f), new Color(0.6f, 0.58f, 0.55f));
                g.lit.Add(CityShapes.Box, p + new Vector3(0f, s.y, 0f), Quaternion.identity, new Vector3(s.x * 1.3f, 0.3f, s.z * 1.3f), new Color(0.6f, 0.58f, 0.55f));
                break;
            case ArenaPropKind.Brazier:
                g.lit.Add(CityShapes.Post, p + new Vector3(0f, 0.5f, 0f), Quaternion.identity, new Vector3(0.3f, 1f, 0.3f), CityPalette.DarkMetal);
                // The half turn points the cone downward, making a bowl for the flame.
                g.lit.Add(CityShapes.Cone, p + new Vector3(0f, 1.6f, 0f), Quaternion.Euler(180f, 0f, 0f), new Vector3(1.3f, 0.6f, 1.3f), CityPalette.DarkMetal);
                g.lamps.Add(CityShapes.Sphere, p + new Vector3(0f, 1.65f, 0f), Quaternion.identity, new Vector3(0.9f, 0.6f, 0.9f), new Color(1f, 0.45f, 0.1f));
                break;
            case ArenaPropKind.Statue:
                // The statue's heights are fixed and only its width and depth follow the size: a
                // plinth up to 1.2, a body from 1.2 to 4 and a head from 3.9 to 5.1, sunk slightly
                // into the body.
                g.lit.Add(CityShapes.Box, p + new Vector3(0f, 0.6f, 0f), Quaternion.identity, new Vector3(s.x * 1.3f, 1.2f, s.z * 1.3f), new Color(0.5f, 0.48f, 0.46f));
                g.lit.Add(CityShapes.Bevel, p + new Vector3(0f, 2.6f, 0f), Quaternion.identity, new Vector3(s.x * 0.6f, 2.8f, s.z * 0.5f), new Color(0.3f, 0.55f, 0.5f));
                g.lit.Add(CityShapes.Sphere, p + new Vector3(0f, 4.5f, 0f), Quaternion.identity, new Vector3(1.1f, 1.2f, 1.1f), new Color(0.3f, 0.55f, 0.5f));
                g.lamps.Add(CityShapes.Box, p + new Vector3(0.25f, 4.6f, 0.5f), Quaternion.identity, new Vector3(0.2f, 0.12f, 0.1f), new Color(1f, 0.2f, 0.2f));
                g.lamps.Add(CityShapes.Box, p + new Vector3(-0.25f, 4.6f, 0.5f), Quaternion.identity, new Vector3(0.2f, 0.12f, 0.1f), new Color(1f, 0.2f, 0.2f));
                break;
            case ArenaPropKind.FloodLight:
                {
                    // A lattice tower with a bank of lamps aimed at the plaza, and its light.
                    g.lit.Add(CityShapes.Post, p + new Vector3(0f, s.y * 0.5f, 0f), Quaternion.identity, new Vector3(0.8f, s.y, 0.8f), CityPalette.DarkMetal);
                    Vector3 head = p + new Vector3(0f, s.y, 0f);
                    g.lit.Add(CityShapes.Box, head, q, new Vector3(3.2f, 1.6f, 0.5f), CityPalette.DarkMetal);
                    // The lamp panel reaches from 0.24 to 0.32 in front of the centre and the
                    // housing ends at 0.25, so the panel stands out by 0.07.
                    g.lamps.Add(CityShapes.Box, head + q * new Vector3(0f, 0f, 0.28f), q, new Vector3(2.9f, 1.3f, 0.08f), Color.white);
                    var lightObj = Child(root, "FloodLight");
                    // The light source sits 6 m in front of the lamps and 2 m below them, toward
                    // the plaza.
                    lightObj.transform.position = head + q * new Vector3(0f, -2f, 6f);
                    var light = lightObj.AddComponent<Light>();
                    light.type = LightType.Point;
                    light.range = 70f;
                    light.intensity = 1.4f;
                    light.color = new Color(0.85f, 0.9f, 1f);
                    // A cone of light from the plaza floor (its base) up to the lamps (its tip).
                    Vector3 pool = p + q * new Vector3(0f, 0f, 16f) + new Vector3(0f, 0.05f, 0f);
                    var glow = Child(root, "FloodGlow");
                    glow.transform.SetPositionAndRotation(pool, Quaternion.FromToRotation(Vector3.up, head - pool));
                    // Stretched to the slanted distance from floor to lamps. A 12 m tower with the
                    // pool 16 m away gives a length of about 20 m.
                    glow.transform.localScale = new Vector3(10f, Vector3.Distance(head, pool), 10f);
                    glow.AddComponent<MeshFilter>().sharedMesh = CityShapes.Cone16;
                    var gr = glow.AddComponent<MeshRenderer>();
                    gr.sharedMaterial = mats.glow;
                    gr.castShadows = false;
                    // Registers the glow as a night object, through the list that NightLighting
                    // reads.
                    glows.Add(glow);
                    break;
                }
        }
    }

    /// <summary>
    /// Adds the moon and the lighting component to root and returns it for further tuning. Callers
    /// that change values afterwards must apply them again.
    /// </summary>
    static EnvironmentLighting NightLighting(GameObject root, List<GameObject> glows, float fogStart, float fogEnd, Color fogColor)
    {
        var sunObj = Child(root, "Moon");
        sunObj.transform.rotation = Quaternion.Euler(55f, 140f, 0f);
        var sun = sunObj.AddComponent<Light>();
        sun.type = LightType.Directional;
        var l = root.AddComponent<EnvironmentLighting>();
        l.sun = sun;
        l.nightOnly.AddRange(glows);
        // Called once the sun and the glows are in place, so that the switch to night finds them;
        // the fog is set after it, so the caller's values stand.
        l.SetNight(true);
        l.fogStart = fogStart;
        l.fogEnd = fogEnd;
        l.fogColor = fogColor;
        if (l.gameObject.activeInHierarchy) l.Apply();
        return l;
    }
}
