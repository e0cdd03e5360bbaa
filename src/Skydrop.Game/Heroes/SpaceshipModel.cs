/*
 * Composes the ship from scaled, turned and coloured copies of a few primitive meshes, gathered in
 * two builders: one for lit parts, one for glowing parts. Build merges each builder into a single
 * mesh, and MeshObject puts each mesh on a new object, the glow parented to the hull. The caller
 * gets the hull's renderer alone; the glow keeps its own.
 */
namespace Skydrop.Game.Heroes;

/// <summary>
/// The hovering drop ship: a sleek hull with swept wings, twin engines, a glass canopy and glowing trim,
/// merged into one lit mesh (the hull the ship hides at the end of its route) and one glowing mesh.
/// </summary>
public static class SpaceshipModel
{
    static readonly Color HullWhite = new(0.86f, 0.88f, 0.92f), HullDark = new(0.22f, 0.24f, 0.3f);
    static readonly Color Accent = new(0.95f, 0.45f, 0.1f), Glass = new(0.3f, 0.8f, 1f), Glow = new(0.35f, 0.9f, 1f);

    /// <summary>Adds the hull ("Hull", lit) and its lights ("Hull Glow") under the ship; returns the hull's renderer.</summary>
    public static MeshRenderer Build(Transform ship)
    {
        var body = new MeshBuilder { name = "Ship Hull" };
        Mesh capsule = Primitives.Capsule(0.5f, 2f, 20, 6);
        // A unit cube, so each scale below reads as the part's size. The bevel stretches with it.
        Mesh box = Primitives.BevelledBox(Vector3.one, 0.08f);
        Mesh cylinder = Primitives.Cylinder(0.5f, 2f, 20);
        Mesh cone = Primitives.Cone(0.5f, 1f, 20);
        // Tips a primitive's Y axis onto Z, so the scale's Y sets length along the ship and its Z
        // sets height.
        Quaternion alongZ = Quaternion.Euler(90f, 0f, 0f);

        // fuselage: a long capsule along Z with a darker belly
        body.Add(capsule, new Vector3(0f, 0f, 0f), alongZ, new Vector3(3.2f, 5.2f, 2.4f), HullWhite);
        // Reaches down to -0.55 - 0.7 = -1.25, just below the white hull's -1.2, so the dark belly
        // shows.
        body.Add(capsule, new Vector3(0f, -0.55f, -0.4f), alongZ, new Vector3(2.6f, 4.2f, 1.4f), HullDark);
        body.Add(cone, new Vector3(0f, 0f, 7.4f), Quaternion.Euler(90f, 0f, 0f), new Vector3(1.6f, 2.2f, 1.2f), HullWhite);
        // swept wings
        body.Add(box, new Vector3(-4.2f, -0.2f, -1.2f), Quaternion.Euler(0f, -28f, -6f), new Vector3(6.5f, 0.35f, 2.6f), HullWhite);
        // Mirrors the left wing: x, yaw and roll change sign. Change both sides together.
        body.Add(box, new Vector3(4.2f, -0.2f, -1.2f), Quaternion.Euler(0f, 28f, 6f), new Vector3(6.5f, 0.35f, 2.6f), HullWhite);
        body.Add(box, new Vector3(-6.9f, -0.55f, -2.9f), Quaternion.Euler(0f, -28f, -6f), new Vector3(1.3f, 0.42f, 2.2f), Accent);
        body.Add(box, new Vector3(6.9f, -0.55f, -2.9f), Quaternion.Euler(0f, 28f, 6f), new Vector3(1.3f, 0.42f, 2.2f), Accent);
        // tail fins
        body.Add(box, new Vector3(-1.1f, 1.6f, -5.2f), Quaternion.Euler(-20f, 0f, -18f), new Vector3(0.3f, 2.4f, 2.2f), HullWhite);
        body.Add(box, new Vector3(1.1f, 1.6f, -5.2f), Quaternion.Euler(-20f, 0f, 18f), new Vector3(0.3f, 2.4f, 2.2f), HullWhite);
        body.Add(box, new Vector3(0f, 0.2f, 3.2f), Quaternion.identity, new Vector3(3.4f, 0.25f, 0.5f), Accent);
        // twin engines
        for (int side = -1; side <= 1; side += 2)
        {
            body.Add(cylinder, new Vector3(side * 2.1f, -0.4f, -3.6f), alongZ, new Vector3(1.3f, 1.9f, 1.3f), HullDark);
            // Centred on the engine's rear end (-3.6 - 1.9 = -5.5), so half the ring sticks out
            // behind.
            body.Add(cylinder, new Vector3(side * 2.1f, -0.4f, -5.5f), alongZ, new Vector3(1.05f, 0.25f, 1.05f), Accent);
        }
        // The white material leaves the tint to the colours passed to Add.
        GameObject hull = MeshObject(ship, "Hull", body.ToMesh(), Material.Create(ShaderKind.Lit, Color.white));

        var glow = new MeshBuilder { name = "Ship Glow" };
        glow.Add(Primitives.Sphere(0.5f, 20, 14), new Vector3(0f, 0.9f, 3.4f), Quaternion.identity, new Vector3(1.9f, 1.3f, 3.4f), Glass);
        // Repeats the wing's yaw and roll so that the strip lies along it; turn them together.
        glow.Add(box, new Vector3(-4.3f, -0.02f, -0.6f), Quaternion.Euler(0f, -28f, -6f), new Vector3(5.5f, 0.08f, 0.18f), Glow);
        glow.Add(box, new Vector3(4.3f, -0.02f, -0.6f), Quaternion.Euler(0f, 28f, 6f), new Vector3(5.5f, 0.08f, 0.18f), Glow);
        glow.Add(box, new Vector3(0f, -1.15f, 0f), Quaternion.identity, new Vector3(0.25f, 0.08f, 6f), Glow);
        Material glass = Material.Create(ShaderKind.Emissive, Color.white);
        // One emission colour serves the canopy and the strips, as they share this mesh and
        // material.
        glass.emissionColor = new Color(0.25f, 0.6f, 0.8f);
        GameObject lights = MeshObject(hull.transform, "Hull Glow", glow.ToMesh(), glass);
        lights.GetComponent<MeshRenderer>()!.castShadows = false;
        return hull.GetComponent<MeshRenderer>()!;
    }

    static GameObject MeshObject(Transform parent, string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name);
        // Passing false keeps the new object's local pose at zero, so the mesh coordinates count
        // from the parent wherever the ship stands.
        go.transform.SetParent(parent, false);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }
}
