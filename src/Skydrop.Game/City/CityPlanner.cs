/*
 * Turns a seed and a block count into a CityPlan, which is plain data. Plan is the entry point and
 * runs the steps in a fixed order: block kinds, the contents of each block, helipads, free roof
 * points, roads, walker polygons, lanes; later steps read what earlier ones stored. One
 * System.Random runs through the steps up to the end of the block loop, so an extra or missing
 * draw there shifts the choices that follow it. The steps after that loop draw nothing. Blocks,
 * buildings and lanes carry their own list position as index or id, so each list must keep its
 * order.
 */
namespace Skydrop.Game.City;

/// <summary>
/// Lays out a city on a square grid of blocks from a seed. Roads run between all blocks and around them (the
/// ring road); a green verge lies outside the ring, inside the boundary walls. Every block is cut on the same
/// 5 × 5 grid — sidewalk ring, then 21 m, 6 m and 21 m bands — and every road stretch on the matching 5 bands,
/// so neighbouring walker polygons always share whole edges.
/// </summary>
public static class CityPlanner
{
    public const int DefaultBlocks = 8;
    public const float RoadWidth = 12f;
    public const float SidewalkWidth = 4f;
    /// <summary>
    /// Must equal the sum of the bands that BandEdges lays out: 4 + 21 + 6 + 21 + 4 = 56. If one of
    /// these changes alone, the last edge misses the block's outer side and the cells of blocks and
    /// roads no longer share edges.
    /// </summary>
    public const float BlockSize = 56f;
    /// <summary>
    /// Blocks lie this far above the road, which is at height 0. It has to stay within the
    /// stepHeight of CityGenerator.NavSettings (0.35) for sidewalk and road polygons to join.
    /// </summary>
    public const float CurbHeight = 0.15f;
    public const float Verge = 10f;
    /// <summary>
    /// Two lanes each way fill the road: 4 × 3 m = RoadWidth. PlanLanes offsets its lanes from the
    /// centre line by this width, so the two constants change together.
    /// </summary>
    public const float LaneWidth = 3f;
    public const float FloorHeight = 3.3f;
    /// <summary>The inner bands of a block: side band, middle band (paths, fountain), side band.</summary>
    public const float SideBand = 21f, MiddleBand = 6f;
    public const float TrafficSpeed = 9f, TurnSpeed = 6f;
    /// <summary>Height of the low wall round a roof, above the roof surface.</summary>
    public const float ParapetHeight = 0.6f;
    public const float PadThickness = 0.2f;

    public static CityPlan Plan(int seed, int blocks = DefaultBlocks)
    {
        // The lower limit matters to ChooseBlockKinds: a city of one block would have mid = 0 and
        // could look up block -1, which does not exist.
        if (blocks < 2 || blocks > 16) throw new ArgumentOutOfRangeException(nameof(blocks), $"A city needs 2 to 16 blocks a side, not {blocks}");
        var rng = new System.Random(seed);
        var plan = new CityPlan
        {
            seed = seed,
            blocksX = blocks,
            blocksZ = blocks,
            roadWidth = RoadWidth,
            sidewalkWidth = SidewalkWidth,
            blockSize = BlockSize,
            curbHeight = CurbHeight,
            verge = Verge,
            laneWidth = LaneWidth,
        };
        // For 8 blocks the pitch is 56 + 12 = 68 m, so HalfSpan is (8 × 68 + 12) / 2 = 278 and the
        // ground reaches 288 m from the origin on each side.
        float half = plan.HalfSpan + Verge;
        plan.ground = new RectXZ(-half, -half, half, half);

        ChooseBlockKinds(plan, rng);
        foreach (BlockPlan b in plan.blocks)
        {
            switch (b.kind)
            {
                case BlockKind.Buildings: PlanBuildings(plan, b, rng); break;
                case BlockKind.Park: PlanPark(b, rng); break;
                case BlockKind.Plaza: PlanPlaza(plan, b, rng); break;
            }
            PlanStreetProps(plan, b, rng);
        }
        // Has to wait until all blocks are planned, since it compares roofs across the city, and
        // has to precede FindClearRoofPoints, which keeps points off the pads and relies on the
        // roof items this step removes. The building list includes towers, so they get roof points
        // too.
        ChooseHelipads(plan);
        foreach (BuildingPlan bp in plan.buildings) FindClearRoofPoints(bp);
        PlanRoads(plan);
        PlanNavigation(plan);
        PlanLanes(plan);

        // This is a junction centre. With an even block count it is the origin (8 blocks: -272 + 4
        // × 68 = 0); with an odd one it lies half a pitch off (5 blocks: -34).
        float c = plan.RoadCenter(blocks / 2);
        plan.resetPoint = new Vector3(c, 60f, c);
        return plan;
    }

    /// <summary>The x (or z) edges of the five bands of a block starting at <paramref name="min"/>.</summary>
    public static float[] BandEdges(float min)
    {
        // For min = 0 the six edges are 0, 4, 25, 31, 52 and 56. Band k runs from edge k to edge k
        // + 1, so bands 0 and 4 are sidewalk and band 2 is the middle.
        float a = min + SidewalkWidth, b = a + SideBand, c = b + MiddleBand, d = c + SideBand;
        return new[] { min, a, b, c, d, d + SidewalkWidth };
    }

    // ---- blocks ----

    static void ChooseBlockKinds(CityPlan plan, System.Random rng)
    {
        int n = plan.blocksX;
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                float x0 = plan.RoadCenter(i) + RoadWidth * 0.5f, z0 = plan.RoadCenter(j) + RoadWidth * 0.5f;
                var outer = new RectXZ(x0, z0, x0 + BlockSize, z0 + BlockSize);
                // Rows are added j first, then i, so a block lands at j × n + i, the position
                // CityPlan.Block computes when it looks one up.
                plan.blocks.Add(new BlockPlan { index = j * n + i, i = i, j = j, outer = outer, inner = outer.Inset(SidewalkWidth) });
            }

        // One plaza next to the centre, one more somewhere else; a handful of parks spread out (never side by side).
        int mid = n / 2;
        int[] centre = { mid - 1, mid };
        BlockPlan centrePlaza = plan.Block(centre[rng.Next(2)], centre[rng.Next(2)])!;
        centrePlaza.kind = BlockKind.Plaza;

        // Integer division sets the targets: 8 blocks a side give 6 parks and 1 further plaza, 16
        // give 24 and 4. Below 8 there is no further plaza, but at least one park is asked for.
        int parks = Math.Max(1, n * n * 6 / 64);
        int plazas = Math.Max(0, n * n / 64);
        var order = new List<BlockPlan>(plan.blocks);
        // Shuffles a copy, because plan.blocks must keep its grid order for lookups.
        Shuffle(order, rng);
        foreach (BlockPlan b in order)
        {
            if (b.kind != BlockKind.Buildings) continue;
            // Central blocks keep their buildings, apart from the plaza chosen above. In a city of
            // 2 × 2 blocks all four are central, so no park is placed.
            if (Ring(plan, b) == 0) continue;
            // Both branches make the same neighbour test, so plazas are handed out only once the
            // parks are used up. If too few blocks pass the test, the targets are simply not
            // reached.
            if (parks > 0 && !NextToOpenSpace(plan, b)) { b.kind = BlockKind.Park; parks--; }
            else if (plazas > 0 && !NextToOpenSpace(plan, b)) { b.kind = BlockKind.Plaza; plazas--; }
        }
    }

    /// <summary>
    /// Looks at all eight neighbours, diagonal ones included; positions outside the grid return
    /// null and are ignored. It reads the kinds as assigned so far, so the answer for a block can
    /// change during the loop in ChooseBlockKinds.
    /// </summary>
    static bool NextToOpenSpace(CityPlan plan, BlockPlan b)
    {
        for (int dj = -1; dj <= 1; dj++)
            for (int di = -1; di <= 1; di++)
            {
                BlockPlan? o = plan.Block(b.i + di, b.j + dj);
                if (o != null && o != b && o.kind != BlockKind.Buildings) return true;
            }
        return false;
    }

    /// <summary>0 for the central blocks, growing by one per ring outwards.</summary>
    static int Ring(CityPlan plan, BlockPlan b)
    {
        // The centre falls between blocks when the count is even. With 8 blocks it is 3.5: columns
        // 3 and 4 are 0.5 away and floor to ring 0, column 7 is 3.5 away and gives ring 3. With 5
        // blocks only the block at (2, 2) is ring 0.
        float c = (plan.blocksX - 1) * 0.5f;
        float d = MathF.Max(MathF.Abs(b.i - c), MathF.Abs(b.j - c));
        return (int)MathF.Floor(d);
    }

    /// <summary>
    /// Cuts the 48 × 48 m inner area into lots that cover it without gaps, then puts one building
    /// on each. The ring decides which cuts are possible and how tall the buildings get.
    /// </summary>
    static void PlanBuildings(CityPlan plan, BlockPlan b, System.Random rng)
    {
        int ring = Ring(plan, b);
        RectXZ r = b.inner;
        float hx = r.CenterX, hz = r.CenterZ;
        var lots = new List<RectXZ>();
        int pattern = ring switch
        {
            0 => rng.Next(3),           // towers, halves or quads downtown
            1 => 1 + rng.Next(3),
            _ => 2 + rng.Next(3),       // quads, L-shapes, shop rows further out
        };
        // Drawn for all patterns, though patterns 0 and 2 ignore it.
        bool alongX = rng.Next(2) == 0;
        switch (pattern)
        {
            case 0: lots.Add(r); break;
            case 1:
                if (alongX) { lots.Add(new RectXZ(r.minX, r.minZ, hx, r.maxZ)); lots.Add(new RectXZ(hx, r.minZ, r.maxX, r.maxZ)); }
                else { lots.Add(new RectXZ(r.minX, r.minZ, r.maxX, hz)); lots.Add(new RectXZ(r.minX, hz, r.maxX, r.maxZ)); }
                break;
            case 2:
                lots.Add(new RectXZ(r.minX, r.minZ, hx, hz)); lots.Add(new RectXZ(hx, r.minZ, r.maxX, hz));
                lots.Add(new RectXZ(r.minX, hz, hx, r.maxZ)); lots.Add(new RectXZ(hx, hz, r.maxX, r.maxZ));
                break;
            case 3:
                if (alongX)
                {
                    lots.Add(new RectXZ(r.minX, r.minZ, hx, r.maxZ));
                    lots.Add(new RectXZ(hx, r.minZ, r.maxX, hz)); lots.Add(new RectXZ(hx, hz, r.maxX, r.maxZ));
                }
                else
                {
                    lots.Add(new RectXZ(r.minX, r.minZ, r.maxX, hz));
                    lots.Add(new RectXZ(r.minX, hz, hx, r.maxZ)); lots.Add(new RectXZ(hx, hz, r.maxX, r.maxZ));
                }
                break;
            default:
                // Three rows of shops along one axis.
                float w = (alongX ? r.SizeX : r.SizeZ) / 3f;
                for (int k = 0; k < 3; k++)
                    lots.Add(alongX ? new RectXZ(r.minX + k * w, r.minZ, r.minX + (k + 1) * w, r.maxZ)
                                    : new RectXZ(r.minX, r.minZ + k * w, r.maxX, r.minZ + (k + 1) * w));
                break;
        }

        foreach (RectXZ lot in lots)
        {
            var bp = NewBuilding(plan, lot, ring, rng);
            b.buildings.Add(bp);
            // Added before the tower is made, because NewBuilding takes the current list length as
            // the id. Creating both first would give them the same id.
            plan.buildings.Add(bp);
            // Big downtown lots get a tower on a podium.
            if (lot.SizeX >= 40f && lot.SizeZ >= 40f)
            {
                // Replaces the floors drawn by NewBuilding. Only pattern 0 gets here, as its 48 ×
                // 48 m lot is the only one at least 40 m both ways; halves are 24 × 48.
                bp.floors = 2 + rng.Next(2);
                bp.height = bp.floors * FloorHeight + 1f;
                bp.style = FacadeStyle.Shopfront;
                float side = 24f + rng.Next(3) * 3f;
                var towerRect = RectXZ.FromCenter(lot.CenterX, lot.CenterZ, side, side);
                var tower = NewBuilding(plan, towerRect, 0, rng);
                // Needs the podium's new height. Two floors give 2 × 3.3 + 1 = 7.6 m, so with the
                // 0.15 m kerb the tower starts at 7.75 m.
                tower.baseY = bp.RoofY;
                tower.style = rng.Next(3) == 0 ? FacadeStyle.RibbonWindows : FacadeStyle.GlassCurtain;
                bp.tower = tower;
                plan.buildings.Add(tower);
            }
        }
        // Roofs come after all lots because item heights use RoofY, which is final only once
        // podium and tower are settled. Towers are not in b.buildings, hence the second pass.
        foreach (BuildingPlan bp in b.buildings) PlanRoof(bp, rng);
        foreach (BuildingPlan bp in b.buildings) if (bp.tower != null) PlanRoof(bp.tower, rng);
    }

    static BuildingPlan NewBuilding(CityPlan plan, RectXZ footprint, int ring, System.Random rng)
    {
        (int lo, int hi) = ring switch
        {
            0 => (14, 34),
            1 => (7, 20),
            2 => (4, 11),
            _ => (2, 6),
        };
        // The + 1 makes the upper bound inclusive: ring 0 gives 14 to 34 floors, ring 3 and beyond
        // 2 to 6.
        int floors = lo + rng.Next(hi - lo + 1);
        FacadeStyle style;
        // From 7 to 15 floors the style is cast from 0, 1 or 2, so the first three members of
        // FacadeStyle must stay the ones suited to mid-height buildings. Under 7 floors, brick
        // takes half the cases, shopfront and punched windows a quarter each.
        if (floors >= 16) style = rng.Next(4) == 0 ? FacadeStyle.RibbonWindows : FacadeStyle.GlassCurtain;
        else if (floors >= 7) style = (FacadeStyle)rng.Next(3);
        else style = rng.Next(2) == 0 ? FacadeStyle.Brick : (rng.Next(2) == 0 ? FacadeStyle.Shopfront : FacadeStyle.PunchedWindows);
        return new BuildingPlan
        {
            id = plan.buildings.Count,
            footprint = footprint,
            baseY = CurbHeight,
            floors = floors,
            height = floors * FloorHeight + 1f,
            style = style,
            palette = rng.Next(CityPalette.FacadeCount),
            detailSeed = rng.Next(),
        };
    }

    /// <summary>
    /// Places items by fixed corner and by floor count. Tank, shed and antenna each have a corner
    /// of their own, and solar panels take the centre. Some draws happen only when the floor test
    /// before them passes, so a building's height also affects how far the generator advances.
    /// </summary>
    static void PlanRoof(BuildingPlan bp, System.Random rng)
    {
        if (bp.tower != null) return;   // the podium's roof is a terrace around the tower
        RectXZ f = bp.footprint;
        float roof = bp.RoofY;
        int units = 1 + rng.Next(3);
        for (int k = 0; k < units; k++)
        {
            // Air units sit in the outer band of the roof, clear of its middle.
            float u = 0.3f + (float)rng.NextDouble() * 0.12f, v = (float)rng.NextDouble() * 0.8f - 0.4f;
            // Picks the axis on which the unit sits near the edge. On a 24 m roof, u puts it 7.2
            // to 10.1 m from the centre on that axis, while v lets it lie up to 9.6 m either way
            // on the other.
            bool onX = rng.Next(2) == 0;
            float sx = rng.Next(2) == 0 ? 1f : -1f;
            float px = f.CenterX + (onX ? sx * u * f.SizeX : v * f.SizeX);
            float pz = f.CenterZ + (onX ? v * f.SizeZ : sx * u * f.SizeZ);
            bp.roofItems.Add(new RoofItem { kind = RoofDetail.AirUnit, position = new Vector3(px, roof, pz), size = new Vector3(2f, 1.3f, 1.6f) });
        }
        if (bp.floors >= 5 && bp.floors < 16 && rng.Next(2) == 0)
            bp.roofItems.Add(new RoofItem { kind = RoofDetail.WaterTank, position = new Vector3(f.minX + 3f, roof, f.maxZ - 3f), size = new Vector3(3.2f, 5f, 3.2f) });
        if (bp.floors >= 3)
            bp.roofItems.Add(new RoofItem { kind = RoofDetail.Shed, position = new Vector3(f.maxX - 3f, roof, f.minZ + 2.8f), size = new Vector3(3.5f, 3f, 3f) });
        if (bp.floors >= 20)
            bp.roofItems.Add(new RoofItem { kind = RoofDetail.Antenna, position = new Vector3(f.minX + 4f, roof, f.minZ + 4f), size = new Vector3(0.5f, 12f, 0.5f) });
        if (bp.floors < 8 && rng.Next(3) == 0)
            bp.roofItems.Add(new RoofItem { kind = RoofDetail.SolarPanels, position = new Vector3(f.CenterX, roof, f.CenterZ), size = new Vector3(f.SizeX * 0.4f, 0.4f, f.SizeZ * 0.3f) });
    }

    static void ChooseHelipads(CityPlan plan)
    {
        // The tallest tops that are wide enough for a pad, one per block, three of them.
        var candidates = new List<(BuildingPlan top, int block)>();
        foreach (BlockPlan b in plan.blocks)
            foreach (BuildingPlan bp in b.buildings)
            {
                BuildingPlan top = bp.tower ?? bp;
                // Quarter and half lots are 24 m on their short side and pass; shop rows are 16 m
                // wide and do not. For a podium its tower is tested instead.
                if (top.footprint.SizeX >= 22f && top.footprint.SizeZ >= 22f && top.floors >= 6) candidates.Add((top, b.index));
            }
        // Highest roof first, then lowest id. List.Sort does not keep the order of equal items, so
        // the id is what makes the choice repeatable when roofs tie.
        candidates.Sort((a, b) => b.top.RoofY.CompareTo(a.top.RoofY) != 0 ? b.top.RoofY.CompareTo(a.top.RoofY) : a.top.id.CompareTo(b.top.id));
        var usedBlocks = new HashSet<int>();
        foreach (var (top, block) in candidates)
        {
            if (plan.helipadBuildings.Count >= 3) break;
            // Add returns false when the block already has a pad, which passes over its lower
            // candidates. Fewer than three pads result if the candidates run out.
            if (!usedBlocks.Add(block)) continue;
            top.helipad = true;
            // A pad wants the roof to itself, bar the stair shed in a corner.
            top.roofItems.RemoveAll(item => item.kind != RoofDetail.Shed);
            plan.helipadBuildings.Add(top);
        }
    }

    /// <summary>Half size of the square helipad.</summary>
    public const float PadHalf = 7f;

    /// <summary>
    /// Tries the roof as planned, then without air units and panels, then bare. A later attempt
    /// runs only while the list is empty, so points are not added twice. Items removed here are
    /// gone from the plan, so the drawn roof agrees with the points.
    /// </summary>
    static void FindClearRoofPoints(BuildingPlan bp)
    {
        CollectClearRoofPoints(bp);
        if (bp.clearRoofPoints.Count > 0) return;
        // A crowded small roof: drop its air units and panels, then everything, until a spot is free.
        bp.roofItems.RemoveAll(item => item.kind == RoofDetail.AirUnit || item.kind == RoofDetail.SolarPanels);
        CollectClearRoofPoints(bp);
        if (bp.clearRoofPoints.Count > 0) return;
        bp.roofItems.Clear();
        CollectClearRoofPoints(bp);
    }

    static void CollectClearRoofPoints(BuildingPlan bp)
    {
        RectXZ f = bp.footprint;
        float y = bp.RoofY;
        for (int gz = 0; gz < 5; gz++)
            for (int gx = 0; gx < 5; gx++)
            {
                // Tests a 5 × 5 grid kept 1.5 m inside the edge. On a 24 m roof the coordinates
                // are 0, ±5.25 and ±10.5 from the centre; a pad blocks everything nearer than 9 m
                // on both axes, which leaves the outer ring of 16 points less any under the shed.
                float x = Mathf.Lerp(f.minX + 1.5f, f.maxX - 1.5f, gx / 4f);
                float z = Mathf.Lerp(f.minZ + 1.5f, f.maxZ - 1.5f, gz / 4f);
                if (RoofPointClear(bp, x, z)) bp.clearRoofPoints.Add(new Vector3(x, y, z));
            }
    }

    static bool RoofPointClear(BuildingPlan bp, float x, float z)
    {
        foreach (RoofItem item in bp.roofItems)
        {
            float hx = item.size.x * 0.5f + 0.6f, hz = item.size.z * 0.5f + 0.6f;
            if (item.kind == RoofDetail.WaterTank || item.kind == RoofDetail.Antenna) { hx += 1f; hz += 1f; }
            if (MathF.Abs(x - item.position.x) < hx && MathF.Abs(z - item.position.z) < hz) return false;
        }
        // The negative inset grows the tower's footprint by 1 m, so points on a podium keep that
        // distance from the tower walls.
        if (bp.tower != null && bp.tower.footprint.Inset(-1f).Contains(x, z)) return false;
        if (bp.helipad && MathF.Abs(x - bp.footprint.CenterX) < PadHalf + 2f && MathF.Abs(z - bp.footprint.CenterZ) < PadHalf + 2f) return false;
        return true;
    }

    static void PlanPark(BlockPlan b, System.Random rng)
    {
        float[] xs = BandEdges(b.outer.minX), zs = BandEdges(b.outer.minZ);
        // A cross of paths meeting in the middle, four lawns between them.
        for (int row = 1; row <= 3; row++)
            for (int col = 1; col <= 3; col++)
            {
                var cell = new RectXZ(xs[col], zs[row], xs[col + 1], zs[row + 1]);
                if (row == 2 || col == 2) b.paths.Add(cell);
                else b.lawns.Add(cell);
            }
        foreach (RectXZ lawn in b.lawns)
        {
            // Counts attempts, 4 to 7 per lawn. A spot closer than about 4.5 m (squared distance
            // under 20) to an earlier tree of the block is dropped without a retry, so a lawn may
            // end up with fewer trees.
            int count = 4 + rng.Next(4);
            for (int k = 0; k < count; k++)
            {
                float x = Mathf.Lerp(lawn.minX + 2.5f, lawn.maxX - 2.5f, (float)rng.NextDouble());
                float z = Mathf.Lerp(lawn.minZ + 2.5f, lawn.maxZ - 2.5f, (float)rng.NextDouble());
                bool crowded = false;
                foreach (TreePlan t in b.trees) if ((t.position.x - x) * (t.position.x - x) + (t.position.z - z) * (t.position.z - z) < 20f) crowded = true;
                if (crowded) continue;
                b.trees.Add(new TreePlan
                {
                    position = new Vector3(x, CurbHeight, z),
                    height = 5f + (float)rng.NextDouble() * 4f,
                    crown = 2.2f + (float)rng.NextDouble() * 1.3f,
                    shape = rng.Next(3),
                });
            }
        }
    }

    static void PlanPlaza(CityPlan plan, BlockPlan b, System.Random rng)
    {
        float[] xs = BandEdges(b.outer.minX), zs = BandEdges(b.outer.minZ);
        for (int row = 1; row <= 3; row++)
            for (int col = 1; col <= 3; col++)
                if (row != 2 || col != 2) b.paths.Add(new RectXZ(xs[col], zs[row], xs[col + 1], zs[row + 1]));
        b.paths.Add(new RectXZ(xs[2], zs[2], xs[3], zs[3]));   // paving under the fountain (not walkable)
        plan.props.Add(new PropPlan { kind = PropKind.Fountain, position = b.inner.Center(CurbHeight), block = b.index });
        // Trees in planters at the four inner corners, benches facing the fountain.
        float d = 14f;
        for (int k = 0; k < 4; k++)
        {
            // Bit 0 of k picks the side in x and bit 1 the side in z, so k = 0 to 3 visits (-, -),
            // (+, -), (-, +) and (+, +).
            float sx = (k & 1) == 0 ? -1f : 1f, sz = (k & 2) == 0 ? -1f : 1f;
            b.trees.Add(new TreePlan { position = new Vector3(b.inner.CenterX + sx * d, CurbHeight, b.inner.CenterZ + sz * d), height = 6f + (float)rng.NextDouble() * 2f, crown = 2.8f, shape = 0 });
        }
        for (int k = 0; k < 4; k++)
        {
            float yaw = k * 90f;
            Vector3 dir = Quaternion.Euler(0f, yaw, 0f) * Vector3.forward;
            // Stepping back along the facing direction makes the bench look at the centre: yaw 90
            // faces +x, so that bench stands 7.5 m on the -x side.
            plan.props.Add(new PropPlan { kind = PropKind.Bench, position = b.inner.Center(CurbHeight) - dir * 7.5f, yaw = yaw, block = b.index });
        }
    }

    static void PlanStreetProps(CityPlan plan, BlockPlan b, System.Random rng)
    {
        // Lights along the curb, arms over the road; a hydrant on two of the four sides.
        const float inset = 0.7f;
        // Names one of a pair of opposite sides: 1 gives sides 1 and 3, and 3 gives the same two.
        int hydrantSides = rng.Next(4);
        for (int side = 0; side < 4; side++)
        {
            float yaw = side * 90f;                                  // 0 faces +z (north side), 90 +x, 180 −z, 270 −x
            Vector3 outward = Quaternion.Euler(0f, yaw, 0f) * Vector3.forward;
            Vector3 along = new(outward.z, 0f, -outward.x);
            Vector3 edgeMid = b.outer.Center(CurbHeight) + outward * (BlockSize * 0.5f - inset);
            // Offsets run from the middle of the side. Crossings can meet it at 0 to 3 m and 24 to
            // 28 m, so hydrants at 6, lights at 14 and trees at 22 stay out of them and 8 m apart.
            foreach (float t in new[] { -14f, 14f })
                plan.props.Add(new PropPlan { kind = PropKind.StreetLight, position = Round(edgeMid + along * t), yaw = yaw, block = b.index });
            if (side == hydrantSides || side == (hydrantSides + 2) % 4)
                plan.props.Add(new PropPlan { kind = PropKind.FireHydrant, position = Round(edgeMid + along * (rng.Next(2) == 0 ? -6f : 6f)), yaw = yaw, block = b.index });
            if (b.kind == BlockKind.Buildings)
                b.trees.Add(new TreePlan { position = Round(edgeMid + along * (rng.Next(2) == 0 ? -22f : 22f)), height = 5f, crown = 1.8f, shape = 0 });
            if (b.kind == BlockKind.Park)
            {
                // Benches along the middle path, facing it.
                Vector3 c = b.inner.Center(CurbHeight);
                plan.props.Add(new PropPlan { kind = PropKind.Bench, position = Round(c + outward * 13f + along * 4.2f), yaw = yaw + 90f, block = b.index });
                plan.props.Add(new PropPlan { kind = PropKind.Bin, position = Round(c + outward * 17f - along * 3.8f), yaw = yaw, block = b.index });
            }
        }
    }

    /// <summary>
    /// Rounds to a millimetre, which drops the tiny float residue left by rotating the side
    /// vectors.
    /// </summary>
    static Vector3 Round(Vector3 v) => new(MathF.Round(v.x, 3), MathF.Round(v.y, 3), MathF.Round(v.z, 3));

    // ---- roads ----

    static void PlanRoads(CityPlan plan)
    {
        int n = plan.blocksX;
        float hw = RoadWidth * 0.5f;
        for (int k = 0; k <= n; k++)
            for (int i = 0; i <= n; i++)
            {
                float cx = plan.RoadCenter(i), cz = plan.RoadCenter(k);
                plan.roads.Add(new RoadPiece { kind = RoadPieceKind.Intersection, rect = RectXZ.FromCenter(cx, cz, RoadWidth, RoadWidth), ring = i == 0 || k == 0 || i == n || k == n });
            }
        for (int line = 0; line <= n; line++)
            for (int seg = 0; seg < n; seg++)
            {
                bool ring = line == 0 || line == n;
                float c = plan.RoadCenter(line);
                // A stretch begins where the junction ends, which is also where the block beside
                // it begins, so the same band edges serve both. Each band becomes a road piece of
                // its own.
                float[] e = BandEdges(plan.RoadCenter(seg) + hw);
                for (int band = 0; band < 5; band++)
                {
                    // Road along z at x = c (between blocks (line−1, seg) and (line, seg)), and along x at z = c.
                    AddStretch(plan, new RectXZ(c - hw, e[band], c + hw, e[band + 1]), false, ring, band, plan.Block(line - 1, seg), plan.Block(line, seg));
                    AddStretch(plan, new RectXZ(e[band], c - hw, e[band + 1], c + hw), true, ring, band, plan.Block(seg, line - 1), plan.Block(seg, line));
                }
            }
    }

    /// <summary>
    /// A null neighbour means the stretch borders the verge, so the ring road gets no crossings.
    /// Bands 0 and 4 continue the sidewalks at each junction; band 2 is a crossing only if a park
    /// or plaza lies on either side.
    /// </summary>
    static void AddStretch(CityPlan plan, RectXZ rect, bool alongX, bool ring, int band, BlockPlan? a, BlockPlan? b)
    {
        bool crossing = false;
        if (a != null && b != null)
        {
            if (band == 0 || band == 4) crossing = true;
            else if (band == 2) crossing = a.kind != BlockKind.Buildings || b.kind != BlockKind.Buildings;
        }
        plan.roads.Add(new RoadPiece { kind = crossing ? RoadPieceKind.Crossing : RoadPieceKind.Segment, rect = rect, alongX = alongX, ring = ring });
    }

    // ---- walker polygons ----

    static void PlanNavigation(CityPlan plan)
    {
        float y = CurbHeight;
        foreach (BlockPlan b in plan.blocks)
        {
            float[] xs = BandEdges(b.outer.minX), zs = BandEdges(b.outer.minZ);
            for (int row = 0; row < 5; row++)
                for (int col = 0; col < 5; col++)
                {
                    var cell = new RectXZ(xs[col], zs[row], xs[col + 1], zs[row + 1]);
                    bool ringCell = row == 0 || row == 4 || col == 0 || col == 4;
                    if (ringCell)
                    {
                        plan.nav.Add(NavPoly.Rect(cell, y, NavAreas.Walkway, "sidewalk"));
                        bool corner = (row == 0 || row == 4) && (col == 0 || col == 4);
                        // Twelve of the 16 sidewalk cells become walker spots; the four corner
                        // cells are left out.
                        if (!corner) plan.walkerSpots.Add(cell.Center(y));
                        continue;
                    }
                    bool middle = row == 2 && col == 2;
                    // Blocks of buildings match no case, so their inner area gets no polygon and
                    // walkers go round it.
                    switch (b.kind)
                    {
                        case BlockKind.Park:
                            if (row == 2 || col == 2)
                            {
                                plan.nav.Add(NavPoly.Rect(cell, y, NavAreas.Walkway, "park path"));
                                plan.targetSpots.Add(cell.Center(y));
                            }
                            else plan.nav.Add(NavPoly.Rect(cell, y, NavAreas.Lawn, "lawn"));
                            break;
                        case BlockKind.Plaza:
                            if (middle) break;   // the fountain
                            plan.nav.Add(NavPoly.Rect(cell, y, NavAreas.Walkway, "plaza"));
                            plan.targetSpots.Add(cell.Center(y));
                            break;
                    }
                }
            // Each sidewalk side once as a target spot.
            plan.targetSpots.Add(new Vector3(b.outer.CenterX, y, b.outer.minZ + SidewalkWidth * 0.5f));
        }
        foreach (RoadPiece r in plan.roads)
        {
            int area = r.kind == RoadPieceKind.Crossing ? NavAreas.Crossing : NavAreas.Road;
            string kind = r.kind switch { RoadPieceKind.Crossing => "crossing", RoadPieceKind.Intersection => "junction", _ => "road" };
            plan.nav.Add(NavPoly.Rect(r.rect, 0f, area, kind));
        }
    }

    // ---- lanes ----

    /// <summary>Index of the junction at road lines (i along x, k along z).</summary>
    public static int JunctionIndex(CityPlan plan, int i, int k) => k * (plan.blocksX + 1) + i;

    /// <summary>
    /// Ordered clockwise seen from above, starting at +z. PlanLanes relies on this: heading h has
    /// yaw h × 90, its right turn is h + 1 and its left turn h + 3, both modulo 4.
    /// </summary>
    static readonly (int dx, int dz)[] Headings = { (0, 1), (1, 0), (0, -1), (-1, 0) };

    /// <summary>
    /// Works in two passes. The first creates all directed stretches and notes where each leaves
    /// and arrives; the second joins them with connectors, which needs the complete leaving table.
    /// A vehicle's route therefore alternates stretch, connector, stretch.
    /// </summary>
    static void PlanLanes(CityPlan plan)
    {
        int n = plan.blocksX;
        float hw = RoadWidth * 0.5f;
        // stretches[junction, heading, lane] = the stretch leaving that junction in that heading.
        var leaving = new Dictionary<(int j, int h, int lane), int>();
        var arriving = new List<(int stretch, int j, int h, int lane)>();

        for (int k = 0; k <= n; k++)
            for (int i = 0; i <= n; i++)
                for (int h = 0; h < 4; h++)
                {
                    var (dx, dz) = Headings[h];
                    int ti = i + dx, tk = k + dz;
                    if (ti < 0 || tk < 0 || ti > n || tk > n) continue;
                    for (int lane = 0; lane < 2; lane++)
                    {
                        // Lane 0 runs 1.5 m and lane 1 4.5 m from the centre line, the middles of
                        // the two 3 m lanes.
                        float off = LaneWidth * (0.5f + lane);
                        // Right-hand traffic: the lanes lie to the right of the heading (right of +z is +x).
                        float rx = dz, rz = -dx;
                        var start = new Vector3(plan.RoadCenter(i) + dx * hw + rx * off, 0f, plan.RoadCenter(k) + dz * hw + rz * off);
                        var end = new Vector3(plan.RoadCenter(ti) - dx * hw + rx * off, 0f, plan.RoadCenter(tk) - dz * hw + rz * off);
                        var lp = new LanePlan { id = plan.lanes.Count, laneIndex = lane, junction = JunctionIndex(plan, ti, tk), speedLimit = TrafficSpeed };
                        const int steps = 8;
                        // Nine points over 56 m, one every 7 m. Point 4 is the halfway mark, used
                        // below as the vehicle spot.
                        for (int s = 0; s <= steps; s++) lp.points.Add(Vector3.Lerp(start, end, s / (float)steps));
                        plan.lanes.Add(lp);
                        leaving[(JunctionIndex(plan, i, k), h, lane)] = lp.id;
                        arriving.Add((lp.id, JunctionIndex(plan, ti, tk), h, lane));
                        int mid = steps / 2;
                        plan.vehicleSpots.Add(new LaneSpot { lane = lp.id, point = mid, position = lp.points[mid], yaw = h * 90f });
                    }
                }

        // Loops over the noted arrivals and not plan.lanes, because Link appends connectors to
        // that list, and changing a list during foreach throws.
        foreach (var (stretch, j, h, lane) in arriving)
        {
            LanePlan inLane = plan.lanes[stretch];
            int right = (h + 1) % 4, left = (h + 3) % 4;
            void Link(int exitHeading, int exitLane)
            {
                // At the city's edge some headings have no stretch; the link is then skipped, and
                // the count check further down catches a lane left without any exit.
                if (!leaving.TryGetValue((j, exitHeading, exitLane), out int exit)) return;
                LanePlan outLane = plan.lanes[exit];
                var c = new LanePlan { id = plan.lanes.Count, connector = true, junction = j, laneIndex = exitLane, speedLimit = TurnSpeed };
                Vector3 p0 = inLane.points[^1], p3 = outLane.points[0];
                Vector3 d0 = Dir(h), d1 = Dir(exitHeading);
                if (exitHeading == h && exitLane == lane) { c.points.Add(p0); c.points.Add(p3); c.speedLimit = TrafficSpeed; }
                else
                {
                    // The control points lie along the entry and exit headings, so the curve meets
                    // both lanes without a kink. A left turn from heading +z goes from (1.5, -6)
                    // to (-6, 1.5) relative to the junction centre: 10.6 m apart, reach 5.8 m.
                    float reach = Vector3.Distance(p0, p3) * 0.55f;
                    Vector3 p1 = p0 + d0 * reach, p2 = p3 - d1 * reach;
                    for (int s = 0; s <= 6; s++) c.points.Add(Bezier(p0, p1, p2, p3, s / 6f));
                }
                c.next.Add(exit);
                plan.lanes.Add(c);
                inLane.next.Add(c.id);
            }
            Link(h, lane);
            Link(h, 1 - lane);   // a lane change while crossing straight over
            // Only the outer lane turns right and only the inner one left, so the two turning
            // paths do not cross.
            if (lane == 1) Link(right, 1);
            if (lane == 0) Link(left, 0);
            // Happens at the city's corners, when the single way on is the turn this lane does not
            // normally take, such as an inner lane where only the right is open. Turning back is
            // not offered.
            if (inLane.next.Count == 0)
            {
                // A corner or the stem of a T: turn into whichever way is open, keeping the lane.
                Link(right, lane);
                if (inLane.next.Count == 0) Link(left, lane);
            }
        }
    }

    static Vector3 Dir(int heading) => new(Headings[heading].dx, 0f, Headings[heading].dz);

    /// <summary>
    /// Cubic Bézier: t = 0 gives a, t = 1 gives d, and the four weights sum to 1 (at t = 0.5 they
    /// are 1/8, 3/8, 3/8, 1/8).
    /// </summary>
    static Vector3 Bezier(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float t)
    {
        float u = 1f - t;
        return a * (u * u * u) + b * (3f * u * u * t) + c * (3f * u * t * t) + d * (t * t * t);
    }

    /// <summary>
    /// Fisher-Yates from the end. Next(k + 1) can return k itself, leaving the item in place, which
    /// is needed for all orders to be equally likely. Lists of zero or one item draw nothing.
    /// </summary>
    static void Shuffle<T>(List<T> list, System.Random rng)
    {
        for (int k = list.Count - 1; k > 0; k--)
        {
            int m = rng.Next(k + 1);
            (list[k], list[m]) = (list[m], list[k]);
        }
    }
}
