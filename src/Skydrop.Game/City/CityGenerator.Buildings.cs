/*
 * Turns one BuildingPlan into geometry by appending quads and shapes to the mesh builders of a
 * shared CityGeometry; nothing is returned. AddBuilding drives the work: four textured facades,
 * then the cornice, parapet and roof, then the street-level extras and whatever the plan lists for
 * the roof. One random generator seeded from detailSeed runs through the facade, shopfront and
 * entrance steps, so the same plan gives the same building, but adding, removing or moving a draw
 * changes the results after it. Roof items and the helipad use no random numbers and depend on the
 * plan alone.
 */
namespace Skydrop.Game.City;

public static partial class CityGenerator
{
    /// <summary>
    /// Styles without a case of their own, Shopfront among them, get the punched-window facade.
    /// AddBuilding casts the result to an index into g.facades, so that collection must follow the
    /// enum's order.
    /// </summary>
    public static CityTextures.Facade FacadeOf(FacadeStyle style) => style switch
    {
        FacadeStyle.GlassCurtain => CityTextures.Facade.Curtain,
        FacadeStyle.RibbonWindows => CityTextures.Facade.Ribbon,
        FacadeStyle.Brick => CityTextures.Facade.Brick,
        _ => CityTextures.Facade.Punched,
    };

    /// <summary>The vertex tint of a building's facade: pale, so lit windows stay warm at night.</summary>
    public static Color FacadeTint(BuildingPlan b)
    {
        // Each tint is pulled towards white by the Lerp weight: at 0.62 a channel of 0.5 becomes
        // 0.81, at 0.3 it becomes 0.65.
        switch (b.style)
        {
            case FacadeStyle.GlassCurtain:
                return Color.Lerp(CityPalette.GlassTint(b.palette), Color.white, 0.62f);
            case FacadeStyle.Brick:
                {
                    // Brick ignores the palette and varies in brightness with the last digit of
                    // the seed: 37 gives 0.97, and non-negative seeds stay within 0.90 to 0.99.
                    float v = 0.9f + (b.detailSeed % 10) / 100f;
                    return new Color(v, v * 0.97f, v * 0.95f);
                }
            default:
                return Color.Lerp(CityPalette.Facade(b.palette), Color.white, 0.3f);
        }
    }

    internal static void AddBuilding(CityGeometry g, BuildingPlan b)
    {
        // Seeded per building, so a building's details don't depend on the order in which
        // buildings are added.
        var rng = new System.Random(b.detailSeed);
        RectXZ f = b.footprint;
        float y0 = b.baseY, yw = y0 + b.floors * CityPlanner.FloorHeight, yr = b.RoofY;
        CityTextures.Facade kind = FacadeOf(b.style);
        MeshBuilder facade = g.facades[(int)kind];
        Color tint = FacadeTint(b);
        // Target width in metres of one window column for each facade kind.
        float column = kind == CityTextures.Facade.Curtain ? 1.6f : kind == CityTextures.Facade.Ribbon ? 2.2f : 3f;
        float cells = CityTextures.Cells;
        // One texture cell covers one floor. Starting on a whole cell keeps floor lines on cell
        // edges, and all four sides share v0 so the floors meet at the corners. Tall buildings run
        // past 1, which relies on the texture repeating.
        float v0 = rng.Next(CityTextures.Cells) / cells, v1 = v0 + b.floors / cells;

        // Four facades, corners counter-clockwise seen from above so each faces out.
        Vector3[] c = { new(f.minX, 0, f.minZ), new(f.maxX, 0, f.minZ), new(f.maxX, 0, f.maxZ), new(f.minX, 0, f.maxZ) };
        for (int side = 0; side < 4; side++)
        {
            Vector3 a = c[side], d = c[(side + 1) % 4];
            float len = Vector3.Distance(a, d);
            // Rounding to whole columns stretches them slightly instead of cutting a window at the
            // corner: a 20 m side at 3 m gives 7 columns of about 2.86 m. A very short side still
            // gets one.
            int cols = Math.Max(1, (int)MathF.Round(len / column));
            float u0 = rng.Next(CityTextures.Cells) / cells;
            CityGeometry.WallUV(facade, a, d, y0, yw, tint, new Vector2(u0, v0), new Vector2(u0 + cols / cells, v1));
        }

        // Cornice band from the top floor to the parapet, a little proud of the facade.
        Color wall = CityPalette.Shade(b.style == FacadeStyle.GlassCurtain ? CityPalette.Facade(9 + b.palette % 3) : CityPalette.Facade(b.palette), 0.9f);
        // Overrides the palette colour chosen above, so the palette has no effect on brick trim
        // either.
        if (b.style == FacadeStyle.Brick) wall = new Color(0.62f, 0.32f, 0.25f);
        const float lip = 0.15f, parapet = CityPlanner.ParapetHeight;
        // A negative inset grows the footprint, here by 15 cm on each side.
        RectXZ band = f.Inset(-lip);
        float top = yr + parapet;
        Color wallTop = CityPalette.Shade(wall, 1.08f);
        // Outer faces of the band, its top as a ring round the roof, and its underside seen from the street.
        CityGeometry.Wall(g.lit, new Vector3(band.minX, 0, band.minZ), new Vector3(band.maxX, 0, band.minZ), yw, top, wall);
        CityGeometry.Wall(g.lit, new Vector3(band.maxX, 0, band.minZ), new Vector3(band.maxX, 0, band.maxZ), yw, top, wall);
        CityGeometry.Wall(g.lit, new Vector3(band.maxX, 0, band.maxZ), new Vector3(band.minX, 0, band.maxZ), yw, top, wall);
        CityGeometry.Wall(g.lit, new Vector3(band.minX, 0, band.maxZ), new Vector3(band.minX, 0, band.minZ), yw, top, wall);
        // With the outward lip, the 0.45 m inset makes the parapet 0.6 m thick. The first two
        // strips take the full width and the other two fit between them, so the corners don't
        // overlap.
        RectXZ ring = f.Inset(0.45f);
        CityGeometry.Top(g.lit, new RectXZ(band.minX, band.minZ, band.maxX, ring.minZ), top, wallTop);
        CityGeometry.Top(g.lit, new RectXZ(band.minX, ring.maxZ, band.maxX, band.maxZ), top, wallTop);
        CityGeometry.Top(g.lit, new RectXZ(band.minX, ring.minZ, ring.minX, ring.maxZ), top, wallTop);
        CityGeometry.Top(g.lit, new RectXZ(ring.maxX, ring.minZ, band.maxX, ring.maxZ), top, wallTop);
        // Spans the whole footprint, though only the rim outside the facades shows. Its corners
        // run the opposite way round to a roof quad, so it faces down.
        g.lit.AddQuad(new Vector3(band.minX, yw, band.minZ), new Vector3(band.maxX, yw, band.minZ), new Vector3(band.maxX, yw, band.maxZ), new Vector3(band.minX, yw, band.maxZ), CityPalette.Shade(wall, 0.7f));
        // The roof inside the parapet, sunk to the roof level.
        RectXZ inner = f.Inset(0.45f);
        CityGeometry.Top(g.lit, inner, yr + 0.01f, b.floors > 12 ? CityPalette.Roof : CityPalette.RoofLight);
        Color innerWall = CityPalette.Shade(wall, 0.8f);
        // The end points run in the reverse direction of the outer band's, which turns these walls
        // towards the roof. They start 1 cm below the roof surface, leaving no gap at the foot.
        CityGeometry.Wall(g.lit, new Vector3(inner.maxX, 0, inner.minZ), new Vector3(inner.minX, 0, inner.minZ), yr, yr + parapet, innerWall);
        CityGeometry.Wall(g.lit, new Vector3(inner.maxX, 0, inner.maxZ), new Vector3(inner.maxX, 0, inner.minZ), yr, yr + parapet, innerWall);
        CityGeometry.Wall(g.lit, new Vector3(inner.minX, 0, inner.maxZ), new Vector3(inner.maxX, 0, inner.maxZ), yr, yr + parapet, innerWall);
        CityGeometry.Wall(g.lit, new Vector3(inner.minX, 0, inner.minZ), new Vector3(inner.minX, 0, inner.maxZ), yr, yr + parapet, innerWall);

        // Floor bands on the tall masonry blocks break up the height.
        if (kind != CityTextures.Facade.Curtain && b.floors >= 8)
            for (int fl = 4; fl < b.floors; fl += 4)
            {
                // Every fourth floor line below the top gets a band: 8 floors give one at 4, and
                // 13 give 4, 8 and 12. The line at the very top is left out because the cornice
                // starts there.
                float y = y0 + fl * CityPlanner.FloorHeight;
                CityGeometry.Slab(g.lit, f.Inset(-0.08f), y - 0.12f, y + 0.08f, CityPalette.Shade(wall, 1.1f), wall);
            }

        // The Shopfront style gets shops at any base height; other styles need a base below 1 m
        // and at most four floors. This must stay ahead of the entrance, since its two draws shift
        // the side the door lands on.
        if (b.style == FacadeStyle.Shopfront || (b.baseY < 1f && b.floors <= 4)) AddShopfronts(g, b, rng);
        if (b.baseY < 1f) AddEntrance(g, b, rng);

        foreach (RoofItem item in b.roofItems) AddRoofItem(g, item);
        if (b.helipad) AddHelipad(g, b);
    }

    /// <summary>
    /// Adds an awning in one drawn colour to all four sides, and signs to the minZ and maxZ faces
    /// only.
    /// </summary>
    static void AddShopfronts(CityGeometry g, BuildingPlan b, System.Random rng)
    {
        RectXZ f = b.footprint;
        float y = b.baseY + 3.0f;
        Color awning = CityPalette.Awning(rng.Next(6));
        const float depth = 1.3f;
        // An awning over the ground floor on each side facing a street.
        g.detail.AddBox(new Vector3(f.CenterX, y, f.minZ - depth * 0.5f), new Vector3(f.SizeX * 0.86f, 0.22f, depth), awning, Quaternion.Euler(-12f, 0f, 0f));
        // Each awning's centre lies half its depth outside the wall, and the sign of the 12 degree
        // tilt differs per side so that the outer edge is the one that dips, by about 13 cm.
        g.detail.AddBox(new Vector3(f.CenterX, y, f.maxZ + depth * 0.5f), new Vector3(f.SizeX * 0.86f, 0.22f, depth), awning, Quaternion.Euler(12f, 0f, 0f));
        g.detail.AddBox(new Vector3(f.minX - depth * 0.5f, y, f.CenterZ), new Vector3(depth, 0.22f, f.SizeZ * 0.86f), awning, Quaternion.Euler(0f, 0f, 12f));
        g.detail.AddBox(new Vector3(f.maxX + depth * 0.5f, y, f.CenterZ), new Vector3(depth, 0.22f, f.SizeZ * 0.86f), awning, Quaternion.Euler(0f, 0f, -12f));
        // A shop sign above the awning on the long sides.
        Color sign = CityPalette.Awning(rng.Next(6));
        // The sign is half the side's length up to 8 m, so a 12 m side gets 6 m. Its back face
        // stays 2 cm clear of the facade.
        g.lamps.AddBox(new Vector3(f.CenterX, y + 0.75f, f.minZ - 0.12f), new Vector3(MathF.Min(8f, f.SizeX * 0.5f), 0.8f, 0.2f), sign);
        g.lamps.AddBox(new Vector3(f.CenterX, y + 0.75f, f.maxZ + 0.12f), new Vector3(MathF.Min(8f, f.SizeX * 0.5f), 0.8f, 0.2f), sign);
    }

    static void AddEntrance(CityGeometry g, BuildingPlan b, System.Random rng)
    {
        RectXZ f = b.footprint;
        // A dark door recess with a small canopy on one side.
        int side = rng.Next(4);
        Vector3 centre, outward;
        float halfLen;
        // The sides are numbered like the facade corners in AddBuilding: minZ, maxX, maxZ, minX.
        // The centre is kept at height 0 because the base height is added further down.
        switch (side)
        {
            case 0: centre = new Vector3(f.CenterX, 0, f.minZ); outward = Vector3.back; halfLen = f.SizeX * 0.5f; break;
            case 1: centre = new Vector3(f.maxX, 0, f.CenterZ); outward = Vector3.right; halfLen = f.SizeZ * 0.5f; break;
            case 2: centre = new Vector3(f.CenterX, 0, f.maxZ); outward = Vector3.forward; halfLen = f.SizeX * 0.5f; break;
            default: centre = new Vector3(f.minX, 0, f.CenterZ); outward = Vector3.left; halfLen = f.SizeZ * 0.5f; break;
        }
        // Chosen so that running from +along to -along matches the facade's own direction and the
        // door faces out. For side 0, outward is -Z and along is -X, so the door runs from low X
        // to high X.
        Vector3 along = new(outward.z, 0, -outward.x);
        // The door never takes more than half the side: 5 m of wall gives 2.5 m.
        float w = MathF.Min(3.2f, halfLen);
        // Lifted 4 cm off the facade so the two surfaces don't flicker against each other.
        Vector3 p = centre + outward * 0.04f;
        CityGeometry.Wall(g.detail, p + along * w * 0.5f, p - along * w * 0.5f, b.baseY, b.baseY + 2.7f, new Color(0.16f, 0.18f, 0.22f));
        Vector3 canopy = centre + outward * 0.7f + new Vector3(0f, b.baseY + 2.9f, 0f);
        // One of along and outward lies on X and the other on Z, so the absolute values put width
        // and depth on the right axes without a switch. Side 0 with a 3.2 m door gives 4.2 by 1.4
        // m.
        g.detail.AddBox(canopy, new Vector3(MathF.Abs(along.x) * (w + 1f) + MathF.Abs(outward.x) * 1.4f, 0.15f, MathF.Abs(along.z) * (w + 1f) + MathF.Abs(outward.z) * 1.4f), CityPalette.DarkMetal);
    }

    /// <summary>
    /// The position is the middle of the item's foot and the size its full extent. A kind without a
    /// case draws nothing.
    /// </summary>
    static void AddRoofItem(CityGeometry g, RoofItem item)
    {
        Vector3 p = item.position, s = item.size;
        switch (item.kind)
        {
            case RoofDetail.AirUnit:
                CityGeometry.BoxOn(g.detail, p, s, CityPalette.Metal);
                CityGeometry.Top(g.detail, RectXZ.FromCenter(p.x, p.z, s.x * 0.6f, s.z * 0.6f), p.y + s.y + 0.02f, CityPalette.DarkMetal);
                break;
            case RoofDetail.WaterTank:
                {
                    // Only size.x and size.y count here; x serves as the tank's width both ways.
                    float legs = 1.5f, r = s.x * 0.5f;
                    for (int k = 0; k < 4; k++)
                    {
                        float sx = (k & 1) == 0 ? -1f : 1f, sz = (k & 2) == 0 ? -1f : 1f;
                        CityGeometry.Shape(g.detail, CityShapes.Post, p + new Vector3(sx * r * 0.6f, legs * 0.5f, sz * r * 0.6f), new Vector3(0.2f, legs, 0.2f), CityPalette.DarkMetal);
                    }
                    // What remains of the height after the legs and the 0.8 m cone: 5 m leaves a
                    // 2.7 m body. The planned height must exceed 2.3 m for a body to exist.
                    float body = s.y - legs - 0.8f;
                    Color wood = new(0.55f, 0.40f, 0.28f);
                    CityGeometry.Shape(g.detail, CityShapes.Cylinder6, p + new Vector3(0f, legs + body * 0.5f, 0f), new Vector3(s.x, body, s.x), wood);
                    CityGeometry.Shape(g.detail, CityShapes.Cone, p + new Vector3(0f, legs + body, 0f), new Vector3(s.x * 1.05f, 0.8f, s.x * 1.05f), CityPalette.DarkMetal);
                    break;
                }
            case RoofDetail.Antenna:
                CityGeometry.Shape(g.detail, CityShapes.Post, p + new Vector3(0f, s.y * 0.5f, 0f), new Vector3(s.x, s.y, s.x), CityPalette.Metal);
                // A sleeve 2.5 times as thick covers the lowest 60% of the mast; its centre at 0.3
                // of the height puts its foot on the roof.
                CityGeometry.Shape(g.detail, CityShapes.Post, p + new Vector3(0f, s.y * 0.3f, 0f), new Vector3(s.x * 2.5f, s.y * 0.6f, s.x * 2.5f), CityPalette.Shade(CityPalette.Metal, 0.9f));
                CityGeometry.Shape(g.lamps, CityShapes.Sphere, p + new Vector3(0f, s.y, 0f), new Vector3(0.5f, 0.5f, 0.5f), new Color(1f, 0.2f, 0.15f));
                break;
            case RoofDetail.Shed:
                CityGeometry.BoxOn(g.detail, p, s, CityPalette.RoofLight);
                CityGeometry.BoxOn(g.detail, p + new Vector3(0f, s.y, 0f), new Vector3(s.x + 0.3f, 0.15f, s.z + 0.3f), CityPalette.DarkMetal);
                CityGeometry.Wall(g.detail, p + new Vector3(0.6f, 0f, -s.z * 0.5f - 0.02f), p + new Vector3(-0.6f, 0f, -s.z * 0.5f - 0.02f), p.y, p.y + 2.1f, new Color(0.30f, 0.25f, 0.22f));
                break;
            case RoofDetail.SolarPanels:
                {
                    // Rows are spread evenly over the depth, at least 1.6 m apart unless the item
                    // is shallower than that: 5 m gives 3 rows at -1.67, 0 and 1.67 m.
                    int rows = Math.Max(1, (int)(s.z / 1.6f));
                    for (int k = 0; k < rows; k++)
                    {
                        Vector3 at = p + new Vector3(0f, 0.5f, -s.z * 0.5f + (k + 0.5f) * (s.z / rows));
                        g.detail.AddBox(at, new Vector3(s.x, 0.06f, 1.2f), new Color(0.16f, 0.24f, 0.45f), Quaternion.Euler(-25f, 0f, 0f));
                        // Undoes the 0.5 m lift to stand the post on the roof; at 0.45 m it ends
                        // just under the panel.
                        CityGeometry.BoxOn(g.detail, at - new Vector3(0f, 0.5f, 0f), new Vector3(0.1f, 0.45f, 0.1f), CityPalette.DarkMetal);
                    }
                    break;
                }
        }
    }

    /// <summary>
    /// The pad's size comes from CityPlanner, not from the footprint, and roof items aren't checked
    /// against it, so the plan must leave room for it.
    /// </summary>
    static void AddHelipad(CityGeometry g, BuildingPlan b)
    {
        Vector3 c = b.footprint.Center(b.RoofY);
        float h = CityPlanner.PadHalf;
        g.lit.AddBox(c + new Vector3(0f, CityPlanner.PadThickness * 0.5f, 0f), new Vector3(h * 2f, CityPlanner.PadThickness, h * 2f), CityPalette.Pad);
        // Markings lie 1 cm above the pad so they don't flicker against its top.
        float y = b.RoofY + CityPlanner.PadThickness + 0.01f;
        MeshBuilder m = g.detail;
        // Yellow ring.
        const int segs = 20;
        float r0 = h * 0.72f, r1 = h * 0.82f;
        for (int k = 0; k < segs; k++)
        {
            float a0 = k * MathF.PI * 2f / segs, a1 = (k + 1) * MathF.PI * 2f / segs;
            Vector3 i0 = c + new Vector3(MathF.Sin(a0) * r0, 0, MathF.Cos(a0) * r0), i1 = c + new Vector3(MathF.Sin(a1) * r0, 0, MathF.Cos(a1) * r0);
            Vector3 o0 = c + new Vector3(MathF.Sin(a0) * r1, 0, MathF.Cos(a0) * r1), o1 = c + new Vector3(MathF.Sin(a1) * r1, 0, MathF.Cos(a1) * r1);
            // The points inherited the roof's height from c; this moves them up to the marking
            // level.
            i0.y = i1.y = o0.y = o1.y = y;
            m.AddQuad(i0, o0, o1, i1, CityPalette.LineYellow);
        }
        // White H.
        CityGeometry.Top(m, RectXZ.FromCenter(c.x - 1.6f, c.z, 0.7f, 5f), y, CityPalette.LineWhite);
        // The H has a fixed size while the ring scales with the pad. Its corners reach 3.17 m from
        // the centre, so a PadHalf below about 4.4 would make them touch.
        CityGeometry.Top(m, RectXZ.FromCenter(c.x + 1.6f, c.z, 0.7f, 5f), y, CityPalette.LineWhite);
        CityGeometry.Top(m, RectXZ.FromCenter(c.x, c.z, 2.6f, 0.7f), y, CityPalette.LineWhite);
        // Edge lights.
        for (int k = 0; k < 8; k++)
        {
            // Eight lights, 45 degrees apart, on a circle 0.4 m inside the pad's half width, so
            // the square pad's corners stay unlit.
            float a = k * MathF.PI / 4f;
            Vector3 at = c + new Vector3(MathF.Sin(a) * (h - 0.4f), CityPlanner.PadThickness, MathF.Cos(a) * (h - 0.4f));
            CityGeometry.BoxOn(g.lamps, at, new Vector3(0.3f, 0.18f, 0.3f), new Color(0.3f, 1f, 0.4f));
        }
    }
}
