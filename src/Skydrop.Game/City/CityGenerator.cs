namespace Skydrop.Game.City;

/// <summary>
/// Builds the city environment from a seed: merged geometry per chunk of blocks, static colliders with the
/// surface tags the game probes ("Road", "Grass", "Building", "Planner", "Planner2", "WallColliders"),
/// street lights and hydrants as separate props, helipads with helicopters, the traffic lanes and the
/// walkers' navigation mesh.
/// </summary>
public static partial class CityGenerator
{
    /// <summary>
    /// Chunks of merged geometry per block along each side. Whole blocks (1): cut into quarters (2, roads with the
    /// quarter their middle falls in, a block's ground with its first quarter) a street view left out a third more
    /// of the city behind the front buildings, but drew half as many calls again for 3 % fewer triangles in the
    /// level route, and the frame stayed the same (rendering.md, "Frame time").
    /// </summary>
    public const int ChunksPerBlock = 1;

    public static BuiltCity Build(int seed) => Build(CityPlanner.Plan(seed), "ZarnEnv", night: false);

    /// <summary>Builds the objects of a planned city under a new root of that name.</summary>
    public static BuiltCity Build(CityPlan plan, string rootName, bool night)
    {
        var city = new BuiltCity { plan = plan };
        var root = new GameObject(rootName);
        city.root = root;
        CityMaterials mats = CityMaterials.Shared;

        BuildGeometry(city, mats);
        BuildColliders(city);
        BuildProps(city, mats);
        BuildWays(city);
        BuildPlaces(city);
        BuildLighting(city, night);
        BuildNavigation(city);
        return city;
    }

    static GameObject Child(GameObject parent, string name, string? tag = null)
    {
        var go = new GameObject(name);
        if (tag != null) go.tag = tag;
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    // ---- merged geometry ----

    static void BuildGeometry(BuiltCity city, CityMaterials mats) => BuildGeometry(city, mats, ChunksPerBlock, "Geometry");

    /// <summary>
    /// Another copy of a built city's merged geometry, cut into this many chunks per block side, under a new
    /// switched-off child of its root: for comparing cuts side by side in one run (the bench).
    /// </summary>
    public static GameObject AddGeometryCut(BuiltCity city, int chunksPerBlock, string name)
    {
        int before = city.root.transform.childCount;
        BuildGeometry(city, CityMaterials.Shared, Math.Max(1, chunksPerBlock), name);
        GameObject made = city.root.transform.GetChild(before).gameObject;
        made.SetActive(false);
        return made;
    }

    static void BuildGeometry(BuiltCity city, CityMaterials mats, int chunksPerBlock, string name)
    {
        CityPlan plan = city.plan;
        int perBlock = chunksPerBlock;
        int chunks = plan.blocksX * perBlock;
        var geo = new CityGeometry[chunks * chunks];
        for (int i = 0; i < geo.Length; i++) geo[i] = new CityGeometry();
        int Cell(float v)
        {
            int block = Math.Clamp((int)MathF.Floor((v + plan.HalfSpan) / plan.Pitch), 0, plan.blocksX - 1);
            // which part of the block along this side: cut at even steps from the block's middle (its road's centre plus half a pitch)
            float middle = plan.RoadCenter(block) + plan.Pitch * 0.5f;
            int part = (int)MathF.Floor((v - middle) / plan.Pitch * perBlock + perBlock * 0.5f);
            return block * perBlock + Math.Clamp(part, 0, perBlock - 1);
        }
        CityGeometry At(float x, float z) => geo[Cell(z) * chunks + Cell(x)];

        foreach (RoadPiece r in plan.roads) AddRoad(At(r.rect.CenterX, r.rect.CenterZ), r, plan);
        foreach (BlockPlan b in plan.blocks)
        {
            AddBlockGround(At(b.outer.minX + 1f, b.outer.minZ + 1f), b, plan);
            foreach (BuildingPlan bp in b.buildings)
            {
                CityGeometry g = At(bp.footprint.CenterX, bp.footprint.CenterZ);
                AddBuilding(g, bp);
                g.solids.Add(SolidOf(bp));
                if (bp.tower != null) { AddBuilding(g, bp.tower); g.solids.Add(SolidOf(bp.tower)); }
            }
            foreach (TreePlan t in b.trees) AddTree(At(t.position.x, t.position.z).trees, t);
        }
        foreach (PropPlan p in plan.props)
        {
            CityGeometry g = At(p.position.x, p.position.z);
            switch (p.kind)
            {
                case PropKind.Bench: AddBench(g.detail, p.position, p.yaw); break;
                case PropKind.Bin: AddBin(g.detail, p.position); break;
                case PropKind.Fountain: AddFountain(g, p.position); break;
            }
        }

        GameObject geometry = Child(city.root, name);
        for (int cz = 0; cz < chunks; cz++)
            for (int cx = 0; cx < chunks; cx++)
            {
                CityGeometry g = geo[cz * chunks + cx];
                GameObject chunk = Child(geometry, $"Chunk {cx},{cz}");
                city.staticTriangles += g.TriangleCount;
                city.staticRenderers += g.Emit(chunk.transform, mats);
            }

        // The green verge inside the walls and the open land beyond them, one piece per side (south, north, west,
        // east), so a view culls and orders each side on its own.
        var edges = new[] { new CityGeometry(), new CityGeometry(), new CityGeometry(), new CityGeometry() };
        RectXZ ground = plan.ground;
        float s = plan.HalfSpan;
        Color verge = CityPalette.Verge;
        CityGeometry.Top(edges[0].lit, new RectXZ(ground.minX, ground.minZ, ground.maxX, -s), 0f, verge);
        CityGeometry.Top(edges[1].lit, new RectXZ(ground.minX, s, ground.maxX, ground.maxZ), 0f, verge);
        CityGeometry.Top(edges[2].lit, new RectXZ(ground.minX, -s, -s, s), 0f, verge);
        CityGeometry.Top(edges[3].lit, new RectXZ(s, -s, ground.maxX, s), 0f, verge);
        // A low hedge along the walls so the boundary reads as the city's edge.
        const float hedge = 1.2f;
        Color hedgeColor = CityPalette.Leaves;
        CityGeometry.Slab(edges[0].lit, new RectXZ(ground.minX, ground.minZ, ground.maxX, ground.minZ + hedge), 0f, 1.4f, hedgeColor, CityPalette.Shade(hedgeColor, 0.85f));
        CityGeometry.Slab(edges[1].lit, new RectXZ(ground.minX, ground.maxZ - hedge, ground.maxX, ground.maxZ), 0f, 1.4f, hedgeColor, CityPalette.Shade(hedgeColor, 0.85f));
        CityGeometry.Slab(edges[2].lit, new RectXZ(ground.minX, ground.minZ + hedge, ground.minX + hedge, ground.maxZ - hedge), 0f, 1.4f, hedgeColor, CityPalette.Shade(hedgeColor, 0.85f));
        CityGeometry.Slab(edges[3].lit, new RectXZ(ground.maxX - hedge, ground.minZ + hedge, ground.maxX, ground.maxZ - hedge), 0f, 1.4f, hedgeColor, CityPalette.Shade(hedgeColor, 0.85f));
        var rng = new System.Random(plan.seed ^ 0x5eed);
        // Verge trees every so often along the ring road.
        for (float t = -s + 8f; t < s - 8f; t += 26f)
        {
            float jitter = (float)rng.NextDouble() * 4f - 2f;
            float inset = plan.verge * 0.5f;
            AddTree(edges[0].trees, new TreePlan { position = new Vector3(t + jitter, 0f, -s - inset), height = 6f, crown = 2.4f, shape = rng.Next(3) });
            AddTree(edges[1].trees, new TreePlan { position = new Vector3(t - jitter, 0f, s + inset), height = 6f, crown = 2.4f, shape = rng.Next(3) });
            AddTree(edges[2].trees, new TreePlan { position = new Vector3(-s - inset, 0f, t + jitter), height = 6f, crown = 2.4f, shape = rng.Next(3) });
            AddTree(edges[3].trees, new TreePlan { position = new Vector3(s + inset, 0f, t - jitter), height = 6f, crown = 2.4f, shape = rng.Next(3) });
        }
        GameObject edgeObj = Child(geometry, "Verge");
        string[] sides = { "South", "North", "West", "East" };
        for (int k = 0; k < edges.Length; k++)
        {
            city.staticTriangles += edges[k].TriangleCount;
            city.staticRenderers += edges[k].Emit(Child(edgeObj, $"Verge {sides[k]}").transform, mats);
        }

        // One plane under everything: where far chunks are culled the land (in fog) still shows, not the sky.
        var land = new CityGeometry();
        const float far = 1600f;
        CityGeometry.Top(land.lit, new RectXZ(-far, -far, far, far), -0.1f, new Color(0.45f, 0.58f, 0.38f));
        GameObject landObj = Child(geometry, "Land");
        city.staticTriangles += land.TriangleCount;
        city.staticRenderers += land.Emit(landObj.transform, mats);
        // it lies under the streets, which cover most of it: drawn after them, its hidden part fails the depth test
        foreach (MeshRenderer r in landObj.GetComponentsInChildren<MeshRenderer>()) r.sortingOrder = 1;
    }

    /// <summary>
    /// The part of a building that is solid from every side: its footprint up to the lower of the facade's top and
    /// the roof, a little inside the walls (views leave out what it hides; see <see cref="Occluder"/>).
    /// </summary>
    internal static Bounds SolidOf(BuildingPlan bp)
    {
        const float inset = 0.05f;
        RectXZ f = bp.footprint;
        float top = MathF.Min(bp.baseY + bp.floors * CityPlanner.FloorHeight, bp.RoofY);
        var b = new Bounds();
        b.SetMinMax(new Vector3(f.minX + inset, bp.baseY + inset, f.minZ + inset), new Vector3(f.maxX - inset, top - inset, f.maxZ - inset));
        return b;
    }

    // ---- roads ----

    internal static void AddRoad(CityGeometry g, RoadPiece r, CityPlan plan)
    {
        MeshBuilder b = g.lit;
        Color asphalt = r.kind == RoadPieceKind.Intersection ? CityPalette.AsphaltJunction : CityPalette.Asphalt;
        CityGeometry.Top(b, r.rect, 0f, asphalt);
        if (r.kind == RoadPieceKind.Intersection) return;

        const float y = 0.012f;
        float hw = plan.roadWidth * 0.5f;
        // Work in road space: s runs along the traffic, t across it (t = 0 on the centre line).
        float s0 = r.alongX ? r.rect.minX : r.rect.minZ, s1 = r.alongX ? r.rect.maxX : r.rect.maxZ;
        float centre = r.alongX ? r.rect.CenterZ : r.rect.CenterX;
        void Mark(float a0, float a1, float t0, float t1, Color c)
        {
            RectXZ q = r.alongX ? new RectXZ(a0, centre + t0, a1, centre + t1) : new RectXZ(centre + t0, a0, centre + t1, a1);
            CityGeometry.Top(b, q, y, c);
        }

        if (r.kind == RoadPieceKind.Crossing)
        {
            // Zebra stripes along the traffic, across the whole carriageway.
            float len = s1 - s0, m0 = s0 + len * 0.15f, m1 = s1 - len * 0.15f;
            for (float t = -hw + 0.8f; t + 0.55f <= hw - 0.6f; t += 1.2f) Mark(m0, m1, t, t + 0.55f, CityPalette.LineWhite);
            // Stop line on the incoming half, on the side away from the junction.
            int nearest = NearestRoadLine(plan, (s0 + s1) * 0.5f);
            float line = plan.RoadCenter(nearest);
            bool junctionAtMax = line > (s0 + s1) * 0.5f;
            // Incoming traffic drives toward the junction on its right: t < 0 heading +s along x or t > 0 heading +s along z.
            float sign = r.alongX ? -1f : 1f;
            if (!junctionAtMax) sign = -sign;
            float st = junctionAtMax ? s0 : s1 - 0.45f;
            if (sign < 0f) Mark(st, st + 0.45f, -hw + 0.3f, -0.2f, CityPalette.LineWhite);
            else Mark(st, st + 0.45f, 0.2f, hw - 0.3f, CityPalette.LineWhite);
            return;
        }

        // Double yellow centre line, dashed white lane lines, solid white edge lines.
        Mark(s0, s1, -0.28f, -0.12f, CityPalette.LineYellow);
        Mark(s0, s1, 0.12f, 0.28f, CityPalette.LineYellow);
        float lane = plan.laneWidth;
        for (float a = s0 + 1f; a < s1 - 0.5f; a += 6f)
        {
            float e = MathF.Min(a + 3f, s1 - 0.5f);
            Mark(a, e, -lane - 0.07f, -lane + 0.07f, CityPalette.LineWhite);
            Mark(a, e, lane - 0.07f, lane + 0.07f, CityPalette.LineWhite);
        }
        Mark(s0, s1, -hw + 0.35f, -hw + 0.5f, CityPalette.LineWhite);
        Mark(s0, s1, hw - 0.5f, hw - 0.35f, CityPalette.LineWhite);
    }

    static int NearestRoadLine(CityPlan plan, float v)
    {
        int best = 0;
        for (int k = 1; k <= plan.blocksX; k++)
            if (MathF.Abs(plan.RoadCenter(k) - v) < MathF.Abs(plan.RoadCenter(best) - v)) best = k;
        return best;
    }

    // ---- blocks ----

    internal static void AddBlockGround(CityGeometry g, BlockPlan b, CityPlan plan)
    {
        MeshBuilder m = g.lit;
        float top = plan.curbHeight;
        CityGeometry.Slab(m, b.outer, 0f, top, CityPalette.Sidewalk, CityPalette.Curb);
        // Curb stones along the edge and paving joints across the sidewalk.
        RectXZ o = b.outer;
        const float curb = 0.3f;
        Color stone = CityPalette.Shade(CityPalette.Curb, 1.12f);
        stone.a = 1f;
        float yj = top + 0.004f;
        MeshBuilder d = g.detail;
        CityGeometry.Top(d, new RectXZ(o.minX, o.minZ, o.maxX, o.minZ + curb), yj, stone);
        CityGeometry.Top(d, new RectXZ(o.minX, o.maxZ - curb, o.maxX, o.maxZ), yj, stone);
        CityGeometry.Top(d, new RectXZ(o.minX, o.minZ + curb, o.minX + curb, o.maxZ - curb), yj, stone);
        CityGeometry.Top(d, new RectXZ(o.maxX - curb, o.minZ + curb, o.maxX, o.maxZ - curb), yj, stone);
        switch (b.kind)
        {
            case BlockKind.Park:
                {
                    int k = 0;
                    foreach (RectXZ lawn in b.lawns)
                    {
                        Color c = Color.Lerp(CityPalette.Lawn, CityPalette.LeavesLight, (k++ % 2) * 0.25f);
                        CityGeometry.Slab(m, lawn, top, top + 0.06f, c, c * 0.8f);
                    }
                    foreach (RectXZ path in b.paths) CityGeometry.Top(m, path, top + 0.008f, CityPalette.ParkPath);
                    // Low hedges along the lawn edges facing the sidewalk.
                    foreach (RectXZ lawn in b.lawns)
                    {
                        Color hedge = CityPalette.Leaves;
                        bool west = lawn.minX <= b.inner.minX + 0.01f, east = lawn.maxX >= b.inner.maxX - 0.01f;
                        bool south = lawn.minZ <= b.inner.minZ + 0.01f, north = lawn.maxZ >= b.inner.maxZ - 0.01f;
                        if (west) CityGeometry.Slab(m, new RectXZ(lawn.minX, lawn.minZ + 1f, lawn.minX + 0.7f, lawn.maxZ - 1f), top, top + 0.8f, hedge, CityPalette.Shade(hedge, 0.85f));
                        if (east) CityGeometry.Slab(m, new RectXZ(lawn.maxX - 0.7f, lawn.minZ + 1f, lawn.maxX, lawn.maxZ - 1f), top, top + 0.8f, hedge, CityPalette.Shade(hedge, 0.85f));
                        if (south) CityGeometry.Slab(m, new RectXZ(lawn.minX + 1f, lawn.minZ, lawn.maxX - 1f, lawn.minZ + 0.7f), top, top + 0.8f, hedge, CityPalette.Shade(hedge, 0.85f));
                        if (north) CityGeometry.Slab(m, new RectXZ(lawn.minX + 1f, lawn.maxZ - 0.7f, lawn.maxX - 1f, lawn.maxZ), top, top + 0.8f, hedge, CityPalette.Shade(hedge, 0.85f));
                    }
                    break;
                }
            case BlockKind.Plaza:
                {
                    int k = 0;
                    foreach (RectXZ cell in b.paths)
                    {
                        Color c = (k++ % 2) == 0 ? CityPalette.Paving : CityPalette.Shade(CityPalette.Paving, 0.94f);
                        c.a = 1f;
                        CityGeometry.Top(m, cell, top + 0.006f, c);
                    }
                    // Planters around the corner trees.
                    foreach (TreePlan t in b.trees)
                        CityGeometry.Slab(m, RectXZ.FromCenter(t.position.x, t.position.z, 2.6f, 2.6f), top, top + 0.5f, CityPalette.Lawn, CityPalette.Curb);
                    break;
                }
        }
    }

    // ---- trees and street furniture ----

    internal static void AddTree(MeshBuilder m, TreePlan t)
    {
        float h = t.height, c = t.crown;
        Vector3 p = t.position;
        float shade = ((int)(MathF.Abs(p.x * 3.1f + p.z * 1.7f)) % 5) / 4f;
        Color leaves = Color.Lerp(CityPalette.Leaves, CityPalette.LeavesLight, shade * 0.8f);
        CityGeometry.Shape(m, CityShapes.Trunk, p + new Vector3(0f, h * 0.25f, 0f), new Vector3(0.32f, h * 0.5f, 0.32f), CityPalette.Trunk);
        switch (t.shape)
        {
            case 0:
                CityGeometry.Shape(m, CityShapes.Sphere, p + new Vector3(0f, h * 0.5f + c * 0.7f, 0f), new Vector3(c * 2f, c * 1.8f, c * 2f), leaves);
                CityGeometry.Shape(m, CityShapes.Sphere, p + new Vector3(c * 0.45f, h * 0.5f + c * 1.25f, -c * 0.2f), new Vector3(c * 1.2f, c * 1.1f, c * 1.2f), CityPalette.Shade(leaves, 1.08f));
                break;
            case 1:
                CityGeometry.Shape(m, CityShapes.Cone, p + new Vector3(0f, h * 0.3f, 0f), new Vector3(c * 2.2f, h * 0.5f, c * 2.2f), CityPalette.Shade(leaves, 0.92f));
                CityGeometry.Shape(m, CityShapes.Cone, p + new Vector3(0f, h * 0.55f, 0f), new Vector3(c * 1.6f, h * 0.45f, c * 1.6f), leaves);
                break;
            default:
                CityGeometry.Shape(m, CityShapes.Sphere, p + new Vector3(0f, h * 0.6f, 0f), new Vector3(c * 1.3f, h * 0.75f, c * 1.3f), leaves);
                break;
        }
    }

    static void AddBench(MeshBuilder m, Vector3 p, float yaw)
    {
        Quaternion q = Quaternion.Euler(0f, yaw, 0f);
        Color wood = new(0.58f, 0.40f, 0.24f);
        m.AddBox(p + q * new Vector3(0f, 0.45f, 0f), new Vector3(1.8f, 0.08f, 0.5f), wood, q);
        m.AddBox(p + q * new Vector3(0f, 0.75f, -0.24f), new Vector3(1.8f, 0.45f, 0.06f), wood, q);
        m.AddBox(p + q * new Vector3(-0.75f, 0.22f, 0f), new Vector3(0.08f, 0.45f, 0.45f), CityPalette.DarkMetal, q);
        m.AddBox(p + q * new Vector3(0.75f, 0.22f, 0f), new Vector3(0.08f, 0.45f, 0.45f), CityPalette.DarkMetal, q);
    }

    static void AddBin(MeshBuilder m, Vector3 p)
    {
        CityGeometry.Shape(m, CityShapes.Cylinder10, p + new Vector3(0f, 0.45f, 0f), new Vector3(0.55f, 0.9f, 0.55f), new Color(0.18f, 0.38f, 0.25f));
        CityGeometry.Shape(m, CityShapes.Cylinder10, p + new Vector3(0f, 0.92f, 0f), new Vector3(0.6f, 0.06f, 0.6f), CityPalette.DarkMetal);
    }

    static void AddFountain(CityGeometry g, Vector3 p)
    {
        Color stone = new(0.82f, 0.80f, 0.76f);
        CityGeometry.Shape(g.detail, CityShapes.Cylinder16, p + new Vector3(0f, 0.3f, 0f), new Vector3(5.6f, 0.6f, 5.6f), stone);
        CityGeometry.Shape(g.water, CityShapes.Cylinder16, p + new Vector3(0f, 0.6f, 0f), new Vector3(5.0f, 0.04f, 5.0f), Color.white);
        CityGeometry.Shape(g.detail, CityShapes.Cylinder10, p + new Vector3(0f, 1.2f, 0f), new Vector3(0.6f, 1.8f, 0.6f), stone);
        CityGeometry.Shape(g.detail, CityShapes.Cylinder16, p + new Vector3(0f, 2.1f, 0f), new Vector3(2.2f, 0.3f, 2.2f), stone);
        CityGeometry.Shape(g.water, CityShapes.Cylinder16, p + new Vector3(0f, 2.26f, 0f), new Vector3(1.9f, 0.04f, 1.9f), Color.white);
        CityGeometry.Shape(g.water, CityShapes.Sphere, p + new Vector3(0f, 2.6f, 0f), new Vector3(0.5f, 0.8f, 0.5f), Color.white);
    }
}
