namespace Skydrop.Game.City;

/// <summary>
/// Static geometry of one chunk of the city, gathered per material and turned into a few large meshes: the lit
/// vertex-coloured parts and one mesh per facade kind.
/// </summary>
public sealed class CityGeometry
{
    public readonly MeshBuilder lit = new() { name = "lit" };
    public readonly MeshBuilder[] facades = new MeshBuilder[CityTextures.FacadeKinds];
    public readonly MeshBuilder water = new() { name = "water" };
    public readonly MeshBuilder lamps = new() { name = "lamps" };
    /// <summary>
    /// Small lit things (street furniture, roof clutter, awnings, kerb stones): its own mesh, not drawn past
    /// <see cref="DetailDistance"/> from a street-level view, where it would cover a few pixels.
    /// </summary>
    public readonly MeshBuilder detail = new() { name = "detail" };
    /// <summary>Trees: their own mesh, drawn farther out than the small detail (a crown still reads at that range).</summary>
    public readonly MeshBuilder trees = new() { name = "trees" };

    /// <summary>The chunk's solid building boxes, which hide what stands behind them (<see cref="Occluder"/>).</summary>
    public readonly List<Bounds> solids = new();

    /// <summary>Metres past which a view leaves out the small detail.</summary>
    public const float DetailDistance = 90f;
    /// <summary>Metres past which a view leaves out the trees.</summary>
    public const float TreeDistance = 170f;

    public CityGeometry()
    {
        for (int k = 0; k < facades.Length; k++) facades[k] = new MeshBuilder { name = ((CityTextures.Facade)k).ToString() };
    }

    public int TriangleCount
    {
        get
        {
            int n = lit.triangleCount + water.triangleCount + lamps.triangleCount + detail.triangleCount + trees.triangleCount;
            foreach (MeshBuilder f in facades) n += f.triangleCount;
            return n;
        }
    }

    /// <summary>Makes the chunk's renderers as children of <paramref name="parent"/>; returns how many.</summary>
    public int Emit(Transform parent, CityMaterials mats)
    {
        if (solids.Count > 0)
        {
            var occluder = parent.gameObject.AddComponent<Occluder>();
            foreach (Bounds b in solids) occluder.AddBox(b);
        }
        int made = Emit(parent, lit, mats.lit);
        for (int k = 0; k < facades.Length; k++) made += Emit(parent, facades[k], mats.facades[k]);
        made += Emit(parent, water, mats.water);
        made += Emit(parent, lamps, mats.lamp);
        made += Emit(parent, detail, mats.lit, DetailDistance);
        made += Emit(parent, trees, mats.lit, TreeDistance);
        return made;
    }

    static int Emit(Transform parent, MeshBuilder b, Material mat, float maxDistance = 0f)
    {
        if (b.vertexCount == 0) return 0;
        int n = 0;
        foreach (Mesh m in b.ToMeshes())
        {
            var go = new GameObject($"{parent.name} {m.name}");
            go.transform.SetParent(parent, false);
            go.AddComponent<MeshFilter>().sharedMesh = m;
            var r = go.AddComponent<MeshRenderer>();
            r.sharedMaterial = mat;
            r.isStatic = true;
            r.maxDrawDistance = maxDistance;
            n++;
        }
        return n;
    }

    // ---- shapes ----

    /// <summary>An upward-facing rectangle at height y.</summary>
    public static void Top(MeshBuilder b, RectXZ r, float y, Color c) =>
        b.AddQuad(new Vector3(r.minX, y, r.minZ), new Vector3(r.minX, y, r.maxZ), new Vector3(r.maxX, y, r.maxZ), new Vector3(r.maxX, y, r.minZ), c);

    /// <summary>A box standing on y0 up to y1 over a rectangle: top and four sides (no bottom).</summary>
    public static void Slab(MeshBuilder b, RectXZ r, float y0, float y1, Color top, Color side)
    {
        Top(b, r, y1, top);
        Wall(b, new Vector3(r.minX, 0, r.minZ), new Vector3(r.maxX, 0, r.minZ), y0, y1, side);   // faces −z
        Wall(b, new Vector3(r.maxX, 0, r.minZ), new Vector3(r.maxX, 0, r.maxZ), y0, y1, side);   // faces +x
        Wall(b, new Vector3(r.maxX, 0, r.maxZ), new Vector3(r.minX, 0, r.maxZ), y0, y1, side);   // faces +z
        Wall(b, new Vector3(r.minX, 0, r.maxZ), new Vector3(r.minX, 0, r.minZ), y0, y1, side);   // faces −x
    }

    /// <summary>
    /// A vertical quad from <paramref name="from"/> to <paramref name="to"/> (x, z used) between heights y0 and y1,
    /// facing to the right of the direction from → to seen from above (x right, z up the page): outward when a
    /// footprint's corners are taken counter-clockwise.
    /// </summary>
    public static void Wall(MeshBuilder b, Vector3 from, Vector3 to, float y0, float y1, Color c)
    {
        // Seen from its front the quad runs left (from) to right (to).
        b.AddQuad(new Vector3(from.x, y0, from.z), new Vector3(from.x, y1, from.z), new Vector3(to.x, y1, to.z), new Vector3(to.x, y0, to.z), c);
    }

    public static void WallUV(MeshBuilder b, Vector3 from, Vector3 to, float y0, float y1, Color c, Vector2 uv0, Vector2 uv1) =>
        b.AddQuad(new Vector3(from.x, y0, from.z), new Vector3(from.x, y1, from.z), new Vector3(to.x, y1, to.z), new Vector3(to.x, y0, to.z), c, uv0, uv1);

    public static void Box(MeshBuilder b, Vector3 center, Vector3 size, Color c, float yaw = 0f) =>
        b.AddBox(center, size, c, yaw == 0f ? null : Quaternion.Euler(0f, yaw, 0f));

    /// <summary>A box given by its base centre (standing on it).</summary>
    public static void BoxOn(MeshBuilder b, Vector3 baseCenter, Vector3 size, Color c, float yaw = 0f) =>
        Box(b, baseCenter + new Vector3(0f, size.y * 0.5f, 0f), size, c, yaw);

    public static void Shape(MeshBuilder b, Mesh mesh, Vector3 position, Vector3 scale, Color c, float yaw = 0f) =>
        b.Add(mesh, position, Quaternion.Euler(0f, yaw, 0f), scale, c);
}

/// <summary>Low-poly shapes shared by the city's builders, made once per run.</summary>
public static class CityShapes
{
    sealed class Set
    {
        public readonly Mesh cylinder6 = Primitives.Cylinder(0.5f, 1f, 6);
        public readonly Mesh trunk = OpenCylinder(5);
        public readonly Mesh post = OpenCylinder(4);
        public readonly Mesh cylinder10 = Primitives.Cylinder(0.5f, 1f, 10);
        public readonly Mesh cylinder16 = Primitives.Cylinder(0.5f, 1f, 16);
        public readonly Mesh sphere = Primitives.Sphere(0.5f, 6, 3);
        public readonly Mesh sphereFine = Primitives.Sphere(0.5f, 12, 8);
        public readonly Mesh cone = Primitives.Cone(0.5f, 1f, 7);
        public readonly Mesh cone16 = Primitives.Cone(0.5f, 1f, 16);
        public readonly Mesh box = Primitives.Box(Vector3.one);
        public readonly Mesh bevel = Primitives.BevelledBox(Vector3.one, 0.08f);
    }

    static Set S => Runtime.CurrentServices.GetOrCreate<Set>();

    /// <summary>The sides of a cylinder without its end caps, 1 m tall and across.</summary>
    static Mesh OpenCylinder(int segments)
    {
        var b = new MeshBuilder { name = "Tube" };
        for (int k = 0; k < segments; k++)
        {
            float a0 = k * MathF.PI * 2f / segments, a1 = (k + 1) * MathF.PI * 2f / segments;
            var p0 = new Vector3(MathF.Sin(a0) * 0.5f, 0f, MathF.Cos(a0) * 0.5f);
            var p1 = new Vector3(MathF.Sin(a1) * 0.5f, 0f, MathF.Cos(a1) * 0.5f);
            // Seen from outside p1 is on the left.
            b.AddQuad(p1 + new Vector3(0f, -0.5f, 0f), p1 + new Vector3(0f, 0.5f, 0f), p0 + new Vector3(0f, 0.5f, 0f), p0 + new Vector3(0f, -0.5f, 0f), Color.white);
        }
        return b.ToMesh();
    }

    /// <summary>Cylinders are 1 m tall and 1 m across, centred on the origin.</summary>
    public static Mesh Cylinder6 => S.cylinder6;
    public static Mesh Cylinder10 => S.cylinder10;
    /// <summary>A four-sided open tube for posts and poles.</summary>
    public static Mesh Post => S.post;
    /// <summary>A five-sided open tube for tree trunks (their ends are never seen).</summary>
    public static Mesh Trunk => S.trunk;
    public static Mesh Cylinder16 => S.cylinder16;
    /// <summary>Spheres are 1 m across.</summary>
    public static Mesh Sphere => S.sphere;
    public static Mesh SphereFine => S.sphereFine;
    /// <summary>Cones stand on their base (y = 0), 1 m across and 1 m tall.</summary>
    public static Mesh Cone => S.cone;
    public static Mesh Cone16 => S.cone16;
    public static Mesh Box => S.box;
    /// <summary>A 1 m box with slightly bevelled edges.</summary>
    public static Mesh Bevel => S.bevel;
}
