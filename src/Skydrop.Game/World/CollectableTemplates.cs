/*
 * Builds the three pickups in code from primitive shapes. Templates pairs each name with the
 * method that builds it, and each builder returns a new, separate object. A builder creates the
 * tagged root, hangs the shapes on it, adds a glow point through Point and a trigger sphere, then
 * gives the spin component the shared SpinSpeed and that point. The coin and med kit use an empty,
 * unscaled root with their shapes raised above its origin, so both can use Trigger. The bag has
 * its mesh and scale on the root itself, with the origin at the sack's centre, so it sets up its
 * own volume.
 */
namespace Skydrop.Game.World;

/// <summary>
/// The dropped and placed pickups: 0 coin ("Cash"), 1 med kit ("MedKit"), 2 coin bag ("DollarBag"). Each is a
/// spinning, glowing item with a trigger volume on its tagged root; the player's pickup handler reads the tag.
/// </summary>
public static class CollectableTemplates
{
    /// <summary>
    /// The builders are passed as methods, not called here, so making the list creates no pickups.
    /// The order must match the numbers in the class summary, and every call returns a new list.
    /// </summary>
    public static List<Template> Templates() => new()
    {
        new("Cash", Coin),
        new("MedKit", MedKit),
        new("DollarBag", CoinBag),
    };

    /// <summary>Degrees a second the items turn about the vertical.</summary>
    public static readonly Vector3 SpinSpeed = new(0f, 120f, 0f);

    public static GameObject Coin()
    {
        var root = new GameObject("Cash") { tag = "Cash" };
        Color gold = new(1f, 0.8f, 0.15f);
        GameObject face = Primitives.CreateObject(PrimitiveType.Cylinder, "Coin", gold, root.transform);
        face.transform.localPosition = new Vector3(0f, 0.6f, 0f);
        // A cylinder's axis runs along y; a quarter turn about x lays it along z, so the coin
        // stands on its edge. The tilt is on this child, which leaves the root upright for the
        // spin.
        face.transform.localEulerAngles = new Vector3(90f, 0f, 0f);
        face.transform.localScale = new Vector3(0.5f, 0.04f, 0.5f);
        GameObject mark = Primitives.CreateObject(PrimitiveType.Cube, "Coin Mark", new Color(1f, 0.95f, 0.55f), root.transform);
        mark.transform.localPosition = new Vector3(0f, 0.6f, 0f);
        // The coin is 0.08 thick (cylinder height 2 × 0.04), so a depth of 0.1 lets the mark show
        // 0.01 on both faces.
        mark.transform.localScale = new Vector3(0.08f, 0.26f, 0.1f);
        GameObject point = Point(root.transform);
        // Centred on the coin at height 0.6, the sphere reaches from 0.05 to 1.15 above the root.
        Trigger(root, 0.55f, 0.6f);
        RotateCollectable c = root.AddComponent<RotateCollectable>();
        c.rotateVector = SpinSpeed;
        c.rotateSpace = RotateCollectable.spaceEnum.World;
        c.particleEffectPosition = point;
        return root;
    }

    public static GameObject MedKit()
    {
        var root = new GameObject("MedKit") { tag = "MedKit" };
        GameObject box = Primitives.CreateObject(PrimitiveType.Cube, "Case", Color.white, root.transform);
        box.transform.localPosition = new Vector3(0f, 0.5f, 0f);
        box.transform.localScale = new Vector3(0.6f, 0.45f, 0.35f);
        Color red = new(0.9f, 0.1f, 0.12f);
        // The case is 0.35 deep, so its faces lie at ±0.175. Bars 0.02 thick centred at ±0.18
        // stand 0.015 proud of them, and the cross shows from front and back.
        foreach (float z in new[] { 0.18f, -0.18f })
        {
            GameObject bar1 = Primitives.CreateObject(PrimitiveType.Cube, "Cross", red, root.transform);
            bar1.transform.localPosition = new Vector3(0f, 0.5f, z);
            bar1.transform.localScale = new Vector3(0.3f, 0.09f, 0.02f);
            GameObject bar2 = Primitives.CreateObject(PrimitiveType.Cube, "Cross", red, root.transform);
            bar2.transform.localPosition = new Vector3(0f, 0.5f, z);
            bar2.transform.localScale = new Vector3(0.09f, 0.3f, 0.02f);
        }
        GameObject handle = Primitives.CreateObject(PrimitiveType.Cube, "Handle", new Color(0.3f, 0.3f, 0.32f), root.transform);
        handle.transform.localPosition = new Vector3(0f, 0.77f, 0f);
        handle.transform.localScale = new Vector3(0.24f, 0.06f, 0.06f);
        GameObject point = Point(root.transform);
        Trigger(root, 0.55f, 0.5f);
        RotateCollectableMedKit c = root.AddComponent<RotateCollectableMedKit>();
        c.rotateVector = SpinSpeed;
        c.rotateSpace = RotateCollectableMedKit.spaceEnum.World;
        c.particleEffectPosition = point;
        return root;
    }

    /// <summary>
    /// The sack is the root's own mesh; everything else, the glow point included, sits under the first child,
    /// so hiding the renderer and that child hides the whole bag while it is away.
    /// </summary>
    public static GameObject CoinBag()
    {
        var root = new GameObject("DollarBag") { tag = "DollarBag" };
        Color sack = new(0.55f, 0.4f, 0.2f);
        root.AddComponent<MeshFilter>().sharedMesh = Primitives.Shared(PrimitiveType.Sphere);
        root.AddComponent<MeshRenderer>().sharedMaterial = Material.Create(ShaderKind.Lit, sack);
        // This scale also applies to everything below the root. The sack reaches 0.375 below the
        // origin, so a bag placed at ground height would be half sunk.
        root.transform.localScale = new Vector3(0.7f, 0.75f, 0.7f);

        var parts = new GameObject("Bag Parts");
        parts.transform.SetParent(root.transform, false);
        // children sit in the sack's scaled space; undo the scale for them
        parts.transform.localScale = new Vector3(1f / 0.7f, 1f / 0.75f, 1f / 0.7f);
        GameObject neck = Primitives.CreateObject(PrimitiveType.Cylinder, "Neck", sack, parts.transform);
        neck.transform.localPosition = new Vector3(0f, 0.45f, 0f);
        neck.transform.localScale = new Vector3(0.25f, 0.1f, 0.25f);
        GameObject tie = Primitives.CreateObject(PrimitiveType.Cylinder, "Tie", new Color(0.85f, 0.7f, 0.3f), parts.transform);
        tie.transform.localPosition = new Vector3(0f, 0.38f, 0f);
        tie.transform.localScale = new Vector3(0.3f, 0.03f, 0.3f);
        GameObject sign = Primitives.CreateObject(PrimitiveType.Cylinder, "Coin Sign", new Color(1f, 0.82f, 0.2f), parts.transform);
        // The sack's surface is at z = 0.35 here; the disc spans 0.32 to 0.36, so it is partly
        // embedded and does not float.
        sign.transform.localPosition = new Vector3(0f, 0f, 0.34f);
        sign.transform.localEulerAngles = new Vector3(90f, 0f, 0f);
        sign.transform.localScale = new Vector3(0.3f, 0.02f, 0.3f);
        GameObject point = Point(parts.transform);
        // Replaces the height set by Point, which would lie inside the sack; -0.4 is just under
        // its lowest point at -0.375.
        point.transform.localPosition = new Vector3(0f, -0.4f, 0f);

        // No centre is set, unlike in Trigger, because the sack already surrounds the root's
        // origin.
        SphereCollider volume = root.AddComponent<SphereCollider>();
        volume.isTrigger = true;
        volume.radius = 0.9f;
        RotateCollectableCoinsBag c = root.AddComponent<RotateCollectableCoinsBag>();
        c.rotateVector = SpinSpeed;
        c.rotateSpace = RotateCollectableCoinsBag.spaceEnum.World;
        c.particleEffectPosition = point;
        return root;
    }

    /// <summary>Where the item's glow sits.</summary>
    static GameObject Point(Transform parent)
    {
        var p = new GameObject("ParticleEffectPosition");
        p.transform.SetParent(parent, false);
        p.transform.localPosition = new Vector3(0f, 0.1f, 0f);
        return p;
    }

    /// <summary>
    /// Radius and height are in the root's local space; they equal world units for the coin and med
    /// kit because their roots keep a scale of 1.
    /// </summary>
    static void Trigger(GameObject root, float radius, float height)
    {
        SphereCollider volume = root.AddComponent<SphereCollider>();
        volume.isTrigger = true;
        volume.radius = radius;
        volume.center = new Vector3(0f, height, 0f);
    }
}
