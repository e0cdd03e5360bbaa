/*
 * Builds ready-to-place street lights and hydrants out of code-made meshes. StreetLight and
 * Hydrant both call Root for the drawn, collidable body; StreetLight then hangs a Lamp and a Glow
 * child on it, the names LampFlicker looks up. The meshes and collision hulls come from M, which
 * has MakeMeshes run on first use and shares the result between the props.
 */
namespace Skydrop.Game.City;

/// <summary>
/// Street lights and fire hydrants: separate objects standing on the sidewalks, each with a kinematic rigid
/// body and a convex mesh collider on its root, so they stand still until something knocks them over.
/// Local +z points at the road.
/// </summary>
public static class StreetProps
{
    /// <summary>
    /// Sets only the collision hull's height. The drawn pole uses its own numbers in MakeMeshes (a
    /// 0.4 base plus a 7 post gives 7.4), so change both together.
    /// </summary>
    public const float LightHeight = 7.4f;
    /// <summary>Metres past which a street-level view leaves a street light out (its pole is under a pixel across there).</summary>
    public const float LightDrawDistance = 140f;
    /// <summary>Metres past which a street-level view leaves a hydrant out (a few pixels tall there).</summary>
    public const float HydrantDrawDistance = 70f;

    sealed class Meshes
    {
        /// <summary>
        /// Vertices are in the prop root's space: head and glow already carry their height and
        /// reach, so their objects sit at the root's origin.
        /// </summary>
        public Mesh pole = null!, head = null!, glow = null!, hydrant = null!;
        public Vector3[] poleHull = null!, hydrantHull = null!;
        public int[] hullTris = null!;
    }

    // made once per run
    static Meshes M => Runtime.CurrentServices.GetOrCreate(MakeMeshes);

    static Meshes MakeMeshes()
    {
        var m = new Meshes();
        var b = new MeshBuilder { name = "Street light" };
        Color metal = new(0.34f, 0.36f, 0.40f);
        b.AddBox(new Vector3(0f, 0.2f, 0f), new Vector3(0.42f, 0.4f, 0.42f), CityPalette.DarkMetal);
        b.Add(CityShapes.Post, new Vector3(0f, 0.4f + 3.5f, 0f), Quaternion.identity, new Vector3(0.2f, 7f, 0.2f), metal);
        // The arm is 2.1 long and centred at z 1.0, so before its tilt it ends at about z 2.05,
        // where the lamp head is centred.
        b.AddBox(new Vector3(0f, 7.25f, 1.0f), new Vector3(0.08f, 0.08f, 2.1f), metal, Quaternion.Euler(-6f, 0f, 0f));
        b.AddBox(new Vector3(0f, 7.0f, 0.12f), new Vector3(0.07f, 0.5f, 0.07f), metal, Quaternion.Euler(40f, 0f, 0f));
        m.pole = b.ToMesh();
        var h = new MeshBuilder { name = "Street lamp" };
        h.AddBox(new Vector3(0f, 7.2f, 2.05f), new Vector3(0.45f, 0.14f, 0.8f), Color.white);
        m.head = h.ToMesh();
        var gb = new MeshBuilder { name = "Lamp glow" };
        gb.Add(CityShapes.Cone16, new Vector3(0f, 0.05f, 2.05f), Quaternion.identity, new Vector3(5f, 7.1f, 5f), Color.white);
        m.glow = gb.ToMesh();

        var hy = new MeshBuilder { name = "Hydrant" };
        Color red = CityPalette.HydrantRed;
        hy.Add(CityShapes.Cylinder6, new Vector3(0f, 0.05f, 0f), Quaternion.identity, new Vector3(0.5f, 0.1f, 0.5f), CityPalette.Shade(red, 0.8f));
        hy.Add(CityShapes.Trunk, new Vector3(0f, 0.38f, 0f), Quaternion.identity, new Vector3(0.36f, 0.6f, 0.36f), red);
        hy.Add(CityShapes.Sphere, new Vector3(0f, 0.68f, 0f), Quaternion.identity, new Vector3(0.38f, 0.3f, 0.38f), red);
        hy.AddBox(new Vector3(0f, 0.45f, 0f), new Vector3(0.62f, 0.12f, 0.12f), CityPalette.Metal);
        hy.AddBox(new Vector3(0f, 0.45f, 0.2f), new Vector3(0.14f, 0.14f, 0.14f), CityPalette.Metal);
        m.hydrant = hy.ToMesh();

        // Centred at half its height so that it stands on y 0. It covers only the pole; the arm
        // and lamp over the road have no collision.
        m.poleHull = BoxCorners(new Vector3(0f, LightHeight * 0.5f, 0f), new Vector3(0.3f, LightHeight, 0.3f));
        m.hydrantHull = BoxCorners(new Vector3(0f, 0.45f, 0f), new Vector3(0.5f, 0.9f, 0.5f));
        m.hullTris = BoxTriangles;
        return m;
    }

    static Vector3[] BoxCorners(Vector3 c, Vector3 size)
    {
        Vector3 h = size * 0.5f;
        var v = new Vector3[8];
        // Bits 0, 1 and 2 of i choose the plus side on x, y and z: corner 5 is (+x, -y, +z).
        // BoxTriangles relies on this numbering.
        for (int i = 0; i < 8; i++)
            v[i] = c + new Vector3((i & 1) == 0 ? -h.x : h.x, (i & 2) == 0 ? -h.y : h.y, (i & 4) == 0 ? -h.z : h.z);
        return v;
    }

    /// <summary>
    /// Two triangles per face, in the order -z, +z, -y, +y, -x, +x. Each is wound so that (b - a) x
    /// (c - a) points out of the box; keep that when editing.
    /// </summary>
    static readonly int[] BoxTriangles =
    {
        0, 2, 3, 0, 3, 1,   4, 5, 7, 4, 7, 6,   0, 1, 5, 0, 5, 4,
        2, 6, 7, 2, 7, 3,   0, 4, 6, 0, 6, 2,   1, 3, 7, 1, 7, 5,
    };

    static GameObject Root(string name, string tag, Mesh mesh, Material mat, Vector3[] hull, float mass, float drawDistance)
    {
        var go = new GameObject(name) { tag = tag };
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = mat;
        r.maxDrawDistance = drawDistance;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        // StreetLights.KnockOver clears this to let the prop fall, and its Update takes a
        // non-kinematic body as the sign that it was hit.
        rb.isKinematic = true;
        var col = go.AddComponent<MeshCollider>();
        col.convex = true;
        col.SetMesh(hull, M.hullTris);
        return go;
    }

    public static GameObject StreetLight(CityMaterials mats, out GameObject glow)
    {
        Meshes m = M;
        GameObject go = Root("StreetLight", "StreetLight", m.pole, mats.lit, m.poleHull, 120f, LightDrawDistance);
        var lamp = new GameObject("Lamp");
        lamp.transform.SetParent(go.transform, false);
        lamp.AddComponent<MeshFilter>().sharedMesh = m.head;
        MeshRenderer lr = lamp.AddComponent<MeshRenderer>();
        lr.sharedMaterial = mats.lamp;
        lr.maxDrawDistance = LightDrawDistance;
        glow = new GameObject("Glow");
        glow.transform.SetParent(go.transform, false);
        glow.AddComponent<MeshFilter>().sharedMesh = m.glow;
        var gr = glow.AddComponent<MeshRenderer>();
        gr.sharedMaterial = mats.glow;
        gr.castShadows = false;
        gr.maxDrawDistance = LightDrawDistance;
        // By day the cone starts hidden. The caller gets it through the out parameter and can
        // switch it later.
        glow.SetActive(mats.night);
        return go;
    }

    public static GameObject Hydrant(CityMaterials mats) => Root("FireHydrant", "FireHydrant", M.hydrant, mats.lit, M.hydrantHull, 60f, HydrantDrawDistance);
}
