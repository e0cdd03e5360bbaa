namespace Skydrop.Game.City;

/// <summary>An axis-aligned rectangle on the ground plane (x and z, metres).</summary>
public readonly struct RectXZ : IEquatable<RectXZ>
{
    public readonly float minX, minZ, maxX, maxZ;

    public RectXZ(float minX, float minZ, float maxX, float maxZ)
    {
        if (maxX < minX || maxZ < minZ) throw new ArgumentException($"Rectangle ({minX}, {minZ})-({maxX}, {maxZ}) has a negative size");
        this.minX = minX; this.minZ = minZ; this.maxX = maxX; this.maxZ = maxZ;
    }

    public static RectXZ FromCenter(float cx, float cz, float sizeX, float sizeZ) =>
        new(cx - sizeX * 0.5f, cz - sizeZ * 0.5f, cx + sizeX * 0.5f, cz + sizeZ * 0.5f);

    public float SizeX => maxX - minX;
    public float SizeZ => maxZ - minZ;
    public float CenterX => (minX + maxX) * 0.5f;
    public float CenterZ => (minZ + maxZ) * 0.5f;
    public Vector3 Center(float y) => new(CenterX, y, CenterZ);
    public bool Contains(float x, float z) => x >= minX && x <= maxX && z >= minZ && z <= maxZ;
    public RectXZ Inset(float d) => new(minX + d, minZ + d, maxX - d, maxZ - d);
    public bool Overlaps(RectXZ o) => minX < o.maxX && o.minX < maxX && minZ < o.maxZ && o.minZ < maxZ;

    public bool Equals(RectXZ o) => minX == o.minX && minZ == o.minZ && maxX == o.maxX && maxZ == o.maxZ;
    public override bool Equals(object? obj) => obj is RectXZ r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(minX, minZ, maxX, maxZ);
    public static bool operator ==(RectXZ a, RectXZ b) => a.Equals(b);
    public static bool operator !=(RectXZ a, RectXZ b) => !a.Equals(b);
    public override string ToString() => FormattableString.Invariant($"[{minX:0.##},{minZ:0.##} .. {maxX:0.##},{maxZ:0.##}]");
}

public enum BlockKind { Buildings, Park, Plaza }

/// <summary>Navigation area ids of the walker mesh. Civilians pick their wander targets in area 0 only.</summary>
public static class NavAreas
{
    /// <summary>Sidewalks, plazas and park paths.</summary>
    public const int Walkway = 0;
    /// <summary>Zebra crossings over the roads.</summary>
    public const int Crossing = 1;
    /// <summary>Carriageway: walkable for chasers, dearer than the crossings.</summary>
    public const int Road = 2;
    /// <summary>Park lawns.</summary>
    public const int Lawn = 3;

    public const int Count = 4;

    /// <summary>Relative path costs per area.</summary>
    public static float Cost(int area) => area switch { Road => 6f, Lawn => 2f, _ => 1f };
}

/// <summary>A flat convex walkable polygon, corners in order around it.</summary>
public sealed class NavPoly
{
    public readonly Vector3[] points;
    public readonly int area;
    public readonly string kind;

    public NavPoly(Vector3[] points, int area, string kind)
    {
        if (points.Length < 3) throw new ArgumentException($"A {kind} polygon needs at least three corners");
        this.points = points;
        this.area = area;
        this.kind = kind;
    }

    /// <summary>A rectangle at height y, corners counter-clockwise seen from above (x right, z up the page).</summary>
    public static NavPoly Rect(RectXZ r, float y, int area, string kind) => new(new[]
    {
        new Vector3(r.minX, y, r.minZ), new Vector3(r.maxX, y, r.minZ),
        new Vector3(r.maxX, y, r.maxZ), new Vector3(r.minX, y, r.maxZ),
    }, area, kind);

    public Vector3 Centroid
    {
        get
        {
            Vector3 c = Vector3.zero;
            foreach (Vector3 p in points) c += p;
            return c / points.Length;
        }
    }
}

public enum RoofDetail { AirUnit, WaterTank, Antenna, Shed, SolarPanels }

public struct RoofItem
{
    public RoofDetail kind;
    public Vector3 position;   // centre of its base, world
    public Vector3 size;
}

/// <summary>The look of a building: facade colour, window pattern, storefront.</summary>
public enum FacadeStyle { PunchedWindows, RibbonWindows, GlassCurtain, Brick, Shopfront }

public sealed class BuildingPlan
{
    public int id;
    public RectXZ footprint;
    /// <summary>Ground (sidewalk top) to roof, metres.</summary>
    public float baseY;
    public float height;
    public int floors;
    public FacadeStyle style;
    public int palette;
    /// <summary>Seed of the lit-window pattern and small variations.</summary>
    public int detailSeed;
    public bool helipad;
    /// <summary>A narrower tower standing on this building's roof, or null.</summary>
    public BuildingPlan? tower;
    public readonly List<RoofItem> roofItems = new();

    public float RoofY => baseY + height;

    /// <summary>Roof points clear of rooftop details and helipads, for probes and pickups.</summary>
    public readonly List<Vector3> clearRoofPoints = new();
}

public sealed class TreePlan
{
    public Vector3 position;
    public float height;
    public float crown;
    public int shape;   // 0 round, 1 cone, 2 tall
}

public enum PropKind { StreetLight, FireHydrant, Bench, Bin, Fountain }

public sealed class PropPlan
{
    public PropKind kind;
    public Vector3 position;
    public float yaw;
    public int block;
}

public sealed class BlockPlan
{
    public int index, i, j;
    public BlockKind kind;
    /// <summary>The whole block, sidewalks included.</summary>
    public RectXZ outer;
    /// <summary>Inside the sidewalk ring.</summary>
    public RectXZ inner;
    public readonly List<BuildingPlan> buildings = new();
    public readonly List<TreePlan> trees = new();
    /// <summary>Park paths and plaza paving (visual and walkable), world rectangles.</summary>
    public readonly List<RectXZ> paths = new();
    /// <summary>Park lawns.</summary>
    public readonly List<RectXZ> lawns = new();
}

public enum RoadPieceKind { Segment, Intersection, Crossing }

public sealed class RoadPiece
{
    public RoadPieceKind kind;
    public RectXZ rect;
    /// <summary>True when traffic runs along x on this piece (for markings).</summary>
    public bool alongX;
    /// <summary>Ring roads carry no centre parking and face the green verge on one side.</summary>
    public bool ring;
}

/// <summary>One directed lane stretch (between two junctions) or a turn through a junction.</summary>
public sealed class LanePlan
{
    public int id;
    public readonly List<Vector3> points = new();
    /// <summary>Lanes a vehicle may take when it reaches the last point.</summary>
    public readonly List<int> next = new();
    /// <summary>A path through a junction (a turn or straight across).</summary>
    public bool connector;
    /// <summary>The junction a connector crosses or a stretch ends at (index into the junction grid).</summary>
    public int junction;
    /// <summary>0 the inner lane (next to the centre line), 1 the outer one.</summary>
    public int laneIndex;
    public float speedLimit;
}

/// <summary>A place on a lane where a vehicle can start, facing along it.</summary>
public struct LaneSpot
{
    public int lane;
    public int point;
    public Vector3 position;
    public float yaw;
}

/// <summary>
/// The whole city as data: blocks, roads, buildings, props, lanes and walker polygons. Built from a seed;
/// the generator turns it into objects, colliders, meshes and the navigation mesh.
/// </summary>
public sealed class CityPlan
{
    public int seed;
    public int blocksX, blocksZ;
    public float roadWidth, sidewalkWidth, blockSize, curbHeight, verge;
    public float laneWidth;

    public readonly List<BlockPlan> blocks = new();
    public readonly List<RoadPiece> roads = new();
    public readonly List<BuildingPlan> buildings = new();
    public readonly List<PropPlan> props = new();
    public readonly List<LanePlan> lanes = new();
    public readonly List<NavPoly> nav = new();
    public readonly List<LaneSpot> vehicleSpots = new();
    public readonly List<Vector3> walkerSpots = new();
    public readonly List<Vector3> targetSpots = new();
    public readonly List<BuildingPlan> helipadBuildings = new();

    /// <summary>Everything drivable and walkable, the verge included (inside the boundary walls).</summary>
    public RectXZ ground;
    /// <summary>Where a player who fell into the boundary is put back (in the air over the centre).</summary>
    public Vector3 resetPoint;

    public float Pitch => blockSize + roadWidth;
    public float RoadCenter(int k) => -HalfSpan + roadWidth * 0.5f + k * Pitch;
    /// <summary>Half the distance between the outer edges of the ring roads.</summary>
    public float HalfSpan => (blocksX * Pitch + roadWidth) * 0.5f;

    public BlockPlan? Block(int i, int j) =>
        i >= 0 && j >= 0 && i < blocksX && j < blocksZ ? blocks[j * blocksX + i] : null;
}
