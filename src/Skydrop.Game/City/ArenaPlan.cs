namespace Skydrop.Game.City;

public enum ArenaPropKind { Crate, Barrel, Column, Brazier, FloodLight, Statue }

public struct ArenaProp
{
    public ArenaPropKind kind;
    public Vector3 position;
    public float yaw;
    public Vector3 size;
}

/// <summary>A climbable wall piece of the arena: a box standing on the ground.</summary>
public struct ArenaWall
{
    public RectXZ rect;
    public float height;
}

/// <summary>
/// The boss arena as data: a square plaza of paving and lawn patches on a 10 m grid, ringed by high climbable
/// walls, with corner flood-light towers, clusters of crates and columns for cover, and a ring of spawn points
/// around the central dais.
/// </summary>
public sealed class ArenaPlan
{
    public const float Cell = 10f;
    public int cells;
    public Vector3 origin;                      // centre of the plaza, on the ground
    public RectXZ floor;
    public float wallHeight;
    public readonly List<ArenaWall> walls = new();
    public readonly List<RectXZ> lawns = new();
    public readonly List<RectXZ> paving = new();
    public RectXZ dais;
    public readonly List<ArenaProp> props = new();
    public readonly List<NavPoly> nav = new();
    public readonly List<Vector3> spawnRing = new();
    public Vector3 resetPoint;
    public Vector3 playerStart;

    /// <summary>Half the side of the dais's middle square the walkers keep off: the statue and a body's width round it.</summary>
    public const float StatueClearance = 2f;

    /// <summary>
    /// The dais as four walkable strips round the statue: a walker that paths across the plaza goes round the
    /// statue instead of walking into it and standing there for good.
    /// </summary>
    static void AddDais(ArenaPlan p, RectXZ r, float y)
    {
        float cx = (r.minX + r.maxX) * 0.5f, cz = (r.minZ + r.maxZ) * 0.5f, h = StatueClearance;
        p.nav.Add(NavPoly.Rect(new RectXZ(r.minX, r.minZ, r.maxX, cz - h), y, NavAreas.Walkway, "dais"));
        p.nav.Add(NavPoly.Rect(new RectXZ(r.minX, cz + h, r.maxX, r.maxZ), y, NavAreas.Walkway, "dais"));
        p.nav.Add(NavPoly.Rect(new RectXZ(r.minX, cz - h, cx - h, cz + h), y, NavAreas.Walkway, "dais"));
        p.nav.Add(NavPoly.Rect(new RectXZ(cx + h, cz - h, r.maxX, cz + h), y, NavAreas.Walkway, "dais"));
    }

    /// <summary>Lays the arena out around <paramref name="origin"/> (its centre on the ground).</summary>
    public static ArenaPlan Boss(Vector3 origin, int seed = 5)
    {
        var rng = new System.Random(seed);
        const int n = 9;
        float half = n * Cell * 0.5f;
        var p = new ArenaPlan { cells = n, origin = origin, wallHeight = 14f };
        p.floor = new RectXZ(origin.x - half, origin.z - half, origin.x + half, origin.z + half);
        p.dais = RectXZ.FromCenter(origin.x, origin.z, Cell, Cell);

        // Cover clusters stand in a few cells of the middle ring, symmetric so no side is safer.
        var blocked = new HashSet<(int, int)>();
        (int, int)[] cover = { (2, 2), (6, 2), (2, 6), (6, 6), (4, 1), (4, 7), (1, 4), (7, 4) };
        foreach (var (cx, cz) in cover)
        {
            blocked.Add((cx, cz));
            Vector3 c = new(p.floor.minX + (cx + 0.5f) * Cell, origin.y, p.floor.minZ + (cz + 0.5f) * Cell);
            bool columns = (cx + cz) % 4 == 0;
            if (columns)
            {
                p.props.Add(new ArenaProp { kind = ArenaPropKind.Column, position = c + new Vector3(-2.5f, 0f, -2.5f), size = new Vector3(1.6f, 7f, 1.6f) });
                p.props.Add(new ArenaProp { kind = ArenaPropKind.Column, position = c + new Vector3(2.5f, 0f, 2.5f), size = new Vector3(1.6f, 4.5f + (float)rng.NextDouble() * 2f, 1.6f) });
                p.props.Add(new ArenaProp { kind = ArenaPropKind.Brazier, position = c, size = new Vector3(1.2f, 1.2f, 1.2f) });
            }
            else
            {
                for (int k = 0; k < 4; k++)
                {
                    float s = 1.6f + (float)rng.NextDouble() * 0.8f;
                    var off = new Vector3(((k & 1) == 0 ? -1.6f : 1.6f), 0f, ((k & 2) == 0 ? -1.6f : 1.6f));
                    p.props.Add(new ArenaProp { kind = k == 3 ? ArenaPropKind.Barrel : ArenaPropKind.Crate, position = c + off, yaw = (float)rng.NextDouble() * 40f - 20f, size = new Vector3(s, s, s) });
                }
                p.props.Add(new ArenaProp { kind = ArenaPropKind.Crate, position = c + new Vector3(-1.6f, 2.1f, -1.6f), yaw = 15f, size = new Vector3(1.6f, 1.6f, 1.6f) });
            }
        }
        // A statue on the dais, flood lights on the corner towers.
        p.props.Add(new ArenaProp { kind = ArenaPropKind.Statue, position = origin + new Vector3(0f, 0.6f, 0f), size = new Vector3(2.4f, 6f, 2.4f) });
        for (int k = 0; k < 4; k++)
        {
            float sx = (k & 1) == 0 ? -1f : 1f, sz = (k & 2) == 0 ? -1f : 1f;
            Vector3 corner = new(origin.x + sx * (half - 2f), origin.y, origin.z + sz * (half - 2f));
            float yaw = MathF.Atan2(-sx, -sz) * Mathf.Rad2Deg;
            p.props.Add(new ArenaProp { kind = ArenaPropKind.FloodLight, position = corner, yaw = yaw, size = new Vector3(3f, 18f, 3f) });
        }

        for (int cz = 0; cz < n; cz++)
            for (int cx = 0; cx < n; cx++)
            {
                var r = new RectXZ(p.floor.minX + cx * Cell, p.floor.minZ + cz * Cell, p.floor.minX + (cx + 1) * Cell, p.floor.minZ + (cz + 1) * Cell);
                bool lawn = (cx == 0 || cx == n - 1 || cz == 0 || cz == n - 1) && (cx + cz) % 3 == 0;
                if (lawn) p.lawns.Add(r); else p.paving.Add(r);
                if (blocked.Contains((cx, cz))) continue;
                bool middle = cx == n / 2 && cz == n / 2;
                if (middle)
                {
                    AddDais(p, r, origin.y + DaisHeight);
                    continue;
                }
                p.nav.Add(NavPoly.Rect(r, origin.y, lawn ? NavAreas.Lawn : NavAreas.Walkway, lawn ? "lawn" : "plaza"));
            }

        float t = 1.2f;
        p.walls.Add(new ArenaWall { rect = new RectXZ(p.floor.minX - t, p.floor.minZ - t, p.floor.maxX + t, p.floor.minZ), height = p.wallHeight });
        p.walls.Add(new ArenaWall { rect = new RectXZ(p.floor.minX - t, p.floor.maxZ, p.floor.maxX + t, p.floor.maxZ + t), height = p.wallHeight });
        p.walls.Add(new ArenaWall { rect = new RectXZ(p.floor.minX - t, p.floor.minZ, p.floor.minX, p.floor.maxZ), height = p.wallHeight });
        p.walls.Add(new ArenaWall { rect = new RectXZ(p.floor.maxX, p.floor.minZ, p.floor.maxX + t, p.floor.maxZ), height = p.wallHeight });

        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4f + MathF.PI / 8f;
            p.spawnRing.Add(origin + new Vector3(MathF.Sin(a) * 24f, 0f, MathF.Cos(a) * 24f));
        }
        p.resetPoint = origin + new Vector3(0f, 35f, -20f);
        p.playerStart = origin + new Vector3(0f, 0f, -40f);
        return p;
    }

    /// <summary>Height of the central dais step.</summary>
    public const float DaisHeight = 0.3f;
}
