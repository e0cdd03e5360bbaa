/*
 * Gives a planned city its static collision, as box colliders computed from the CityPlan rather
 * than from the drawn mesh. BuildColliders goes through roads, verge, boundary walls, blocks with
 * their buildings and trees, then furniture, and makes the boxes through AddSlab and AddBox. A tag
 * belongs to a GameObject, so boxes of one surface share a child and a different surface gets a
 * child of its own. Plan coordinates are used directly as local ones, which holds while the root
 * and the grouping children stay at the origin.
 */
namespace Skydrop.Game.City;

public static partial class CityGenerator
{
    /// <summary>Height of the invisible boundary walls.</summary>
    public const float BoundaryHeight = 400f;
    /// <summary>
    /// Ground boxes reach this far below y = 0, so a road is a solid from -1 to 0 instead of a flat
    /// sheet.
    /// </summary>
    const float GroundDepth = 1f;

    /// <summary>
    /// Adds one more box to the object on each call, so one object can carry many. Center and size
    /// are in its local space, so turning the object turns the box.
    /// </summary>
    static BoxCollider AddBox(GameObject go, Vector3 center, Vector3 size)
    {
        var c = go.AddComponent<BoxCollider>();
        c.center = center;
        c.size = size;
        return c;
    }

    /// <summary>A box collider filling a rectangle from y0 up to y1.</summary>
    static BoxCollider AddSlab(GameObject go, RectXZ r, float y0, float y1) =>
        AddBox(go, new Vector3(r.CenterX, (y0 + y1) * 0.5f, r.CenterZ), new Vector3(r.SizeX, y1 - y0, r.SizeZ));

    static void BuildColliders(BuiltCity city)
    {
        CityPlan plan = city.plan;
        GameObject colliders = Child(city.root, "Colliders");

        // Carriageway: full-length strips along x, and the stretches along z between them.
        GameObject roads = Child(colliders, "Roads", "Road");
        float hw = plan.roadWidth * 0.5f, span = plan.HalfSpan;
        // The grid is square, so blocksX counts both directions, and n blocks need n + 1 road
        // lines, hence <=. With blocksX = 2 this makes 3 long strips and 3 * 2 = 6 stretches.
        for (int k = 0; k <= plan.blocksX; k++)
        {
            float c = plan.RoadCenter(k);
            AddSlab(roads, new RectXZ(-span, c - hw, span, c + hw), -GroundDepth, 0f);
            for (int seg = 0; seg < plan.blocksX; seg++)
            {
                // Starts and ends at the edges of the strips along x, because those already cover
                // the junction squares; running the full length would stack two boxes there.
                float z0 = plan.RoadCenter(seg) + hw, z1 = plan.RoadCenter(seg + 1) - hw;
                AddSlab(roads, new RectXZ(c - hw, z0, c + hw, z1), -GroundDepth, 0f);
            }
        }

        // Verge and the walls round it.
        GameObject verge = Child(colliders, "Verge", "Grass");
        RectXZ g = plan.ground;
        AddSlab(verge, new RectXZ(g.minX, g.minZ, g.maxX, -span), -GroundDepth, 0f);
        AddSlab(verge, new RectXZ(g.minX, span, g.maxX, g.maxZ), -GroundDepth, 0f);
        AddSlab(verge, new RectXZ(g.minX, -span, -span, span), -GroundDepth, 0f);
        AddSlab(verge, new RectXZ(span, -span, g.maxX, span), -GroundDepth, 0f);
        AddBoundaryWalls(colliders, g);

        GameObject blocks = Child(colliders, "Blocks");
        foreach (BlockPlan b in plan.blocks)
        {
            GameObject block = Child(blocks, $"Block {b.i},{b.j}", "Road");
            if (b.kind == BlockKind.Park)
            {
                RectXZ o = b.outer, i = b.inner;
                // Four strips form the sidewalk ring around the inner rectangle, tagged as road.
                // The lawn fills the hole at the same height, so stepping across changes the tag
                // but not the level.
                AddSlab(block, new RectXZ(o.minX, o.minZ, o.maxX, i.minZ), -GroundDepth, plan.curbHeight);
                AddSlab(block, new RectXZ(o.minX, i.maxZ, o.maxX, o.maxZ), -GroundDepth, plan.curbHeight);
                AddSlab(block, new RectXZ(o.minX, i.minZ, i.minX, i.maxZ), -GroundDepth, plan.curbHeight);
                AddSlab(block, new RectXZ(i.maxX, i.minZ, o.maxX, i.maxZ), -GroundDepth, plan.curbHeight);
                GameObject lawn = Child(block, "Lawn", "Grass");
                AddSlab(lawn, i, -GroundDepth, plan.curbHeight);
            }
            else AddSlab(block, b.outer, -GroundDepth, plan.curbHeight);

            foreach (BuildingPlan bp in b.buildings)
            {
                AddBuildingColliders(block, bp);
                if (bp.tower != null) AddBuildingColliders(block, bp.tower);
            }
            if (b.trees.Count > 0)
            {
                // Trunk boxes stop at 0.7 of the height: a tree 6 high blocks from 0 to 4.2 above
                // its position, and the crown around the trunk stays passable.
                GameObject trees = Child(block, "Trees");
                foreach (TreePlan t in b.trees)
                    AddBox(trees, t.position + new Vector3(0f, t.height * 0.35f, 0f), new Vector3(0.45f, t.height * 0.7f, 0.45f));
            }
        }

        GameObject furniture = Child(colliders, "Furniture");
        foreach (PropPlan p in plan.props)
        {
            switch (p.kind)
            {
                case PropKind.Bench:
                    {
                        var bench = Child(furniture, "Bench");
                        // The pose goes on the object because a BoxCollider has no rotation of its
                        // own. The box is then given in bench space, shifted back in z towards the
                        // backrest.
                        bench.transform.SetPositionAndRotation(p.position, Quaternion.Euler(0f, p.yaw, 0f));
                        AddBox(bench, new Vector3(0f, 0.5f, -0.05f), new Vector3(1.8f, 1f, 0.6f));
                        break;
                    }
                case PropKind.Bin:
                    AddBox(Child(furniture, "Bin"), p.position + new Vector3(0f, 0.47f, 0f), new Vector3(0.55f, 0.95f, 0.55f));
                    break;
                case PropKind.Fountain:
                    {
                        // The basin is a surface to stand on.
                        var f = Child(furniture, "Fountain", "Road");
                        AddBox(f, p.position + new Vector3(0f, 0.3f, 0f), new Vector3(5.2f, 0.6f, 5.2f));
                        AddBox(f, p.position + new Vector3(0f, 1.3f, 0f), new Vector3(0.6f, 2.0f, 0.6f));
                        break;
                    }
            }
        }
    }

    /// <summary>Four tall invisible walls just outside the rectangle, tagged "WallColliders".</summary>
    public static GameObject AddBoundaryWalls(GameObject parent, RectXZ g)
    {
        GameObject walls = Child(parent, "Boundary", "WallColliders");
        const float t = 4f;
        float h = BoundaryHeight;
        // The inner faces lie exactly on the rectangle, and the south and north walls run t past
        // both ends to close the corners.
        AddSlab(walls, new RectXZ(g.minX - t, g.minZ - t, g.maxX + t, g.minZ), -GroundDepth, h);
        AddSlab(walls, new RectXZ(g.minX - t, g.maxZ, g.maxX + t, g.maxZ + t), -GroundDepth, h);
        AddSlab(walls, new RectXZ(g.minX - t, g.minZ, g.minX, g.maxZ), -GroundDepth, h);
        AddSlab(walls, new RectXZ(g.maxX, g.minZ, g.maxX + t, g.maxZ), -GroundDepth, h);
        return walls;
    }

    /// <summary>
    /// Walls tagged "Building" up to the roof; the roof a thin slab tagged "Planner" standing a little proud of
    /// the walls, so anything coming down from above meets the roof first; and round its edge the top-edge strips
    /// tagged "Planner2", reaching a little past the wall face, which a climber meets at the top.
    /// </summary>
    static void AddBuildingColliders(GameObject parent, BuildingPlan b)
    {
        RectXZ f = b.footprint;
        float y0 = b.baseY, yr = b.RoofY;
        GameObject building = Child(parent, $"Building {b.id}", "Building");
        AddSlab(building, f, y0, yr);

        GameObject roof = Child(building, "Roof", "Planner");
        AddSlab(roof, f.Inset(0.3f), yr - 0.3f, yr + RoofProud);
        foreach (RoofItem item in b.roofItems)
        {
            // Antennas and solar panels get no collision. Other items stand on item.position, so
            // their box is raised by half its height; it shares the roof's tag.
            if (item.kind is RoofDetail.Antenna or RoofDetail.SolarPanels) continue;
            AddBox(roof, item.position + new Vector3(0f, item.size.y * 0.5f, 0f), item.size);
        }
        if (b.helipad)
            AddSlab(roof, RectXZ.FromCenter(f.CenterX, f.CenterZ, CityPlanner.PadHalf * 2f, CityPlanner.PadHalf * 2f), yr, yr + CityPlanner.PadThickness);

        GameObject edge = Child(building, "TopEdge", "Planner2");
        const float inside = 0.15f, outside = 0.35f;
        // The strips start 0.3 below the roof and end at the parapet's top. They are 0.5 wide:
        // 0.15 inside the wall face and 0.35 beyond it.
        float e0 = yr - 0.3f, e1 = yr + CityPlanner.ParapetHeight;
        AddSlab(edge, new RectXZ(f.minX - outside, f.minZ - outside, f.maxX + outside, f.minZ + inside), e0, e1);
        AddSlab(edge, new RectXZ(f.minX - outside, f.maxZ - inside, f.maxX + outside, f.maxZ + outside), e0, e1);
        AddSlab(edge, new RectXZ(f.minX - outside, f.minZ + inside, f.minX + inside, f.maxZ - inside), e0, e1);
        AddSlab(edge, new RectXZ(f.maxX - inside, f.minZ + inside, f.maxX + outside, f.maxZ - inside), e0, e1);
    }

    /// <summary>How far the roof slab stands above the top of the walls.</summary>
    public const float RoofProud = 0.05f;
}
