namespace Skydrop.Game.World;

/// <summary>The dropped and placed pickups: 0 coin ("Cash"), 1 med kit ("MedKit"), 2 coin bag ("DollarBag").</summary>
public static class CollectableTemplates
{
    public static List<Template> Templates() => new()
    {
        new("Cash", Coin),
        new("MedKit", MedKit),
        new("DollarBag", CoinBag),
    };

    static GameObject Coin()
    {
        var root = new GameObject("Cash") { tag = "Cash" };
        GameObject face = Primitives.CreateObject(PrimitiveType.Cylinder, "Coin", new Color(1f, 0.8f, 0.15f), root.transform);
        face.transform.localPosition = new Vector3(0f, 0.6f, 0f);
        face.transform.localEulerAngles = new Vector3(90f, 0f, 0f);
        face.transform.localScale = new Vector3(0.5f, 0.04f, 0.5f);
        Point(root);
        return root;
    }

    static GameObject MedKit()
    {
        var root = new GameObject("MedKit") { tag = "MedKit" };
        GameObject box = Primitives.CreateObject(PrimitiveType.Cube, "Case", Color.white, root.transform);
        box.transform.localPosition = new Vector3(0f, 0.5f, 0f);
        box.transform.localScale = new Vector3(0.6f, 0.45f, 0.35f);
        Color red = new(0.9f, 0.1f, 0.12f);
        GameObject bar1 = Primitives.CreateObject(PrimitiveType.Cube, "Cross", red, root.transform);
        bar1.transform.localPosition = new Vector3(0f, 0.5f, 0.18f);
        bar1.transform.localScale = new Vector3(0.3f, 0.09f, 0.02f);
        GameObject bar2 = Primitives.CreateObject(PrimitiveType.Cube, "Cross", red, root.transform);
        bar2.transform.localPosition = new Vector3(0f, 0.5f, 0.18f);
        bar2.transform.localScale = new Vector3(0.09f, 0.3f, 0.02f);
        Point(root);
        return root;
    }

    static GameObject CoinBag()
    {
        var root = new GameObject("DollarBag") { tag = "DollarBag" };
        Color sack = new(0.55f, 0.4f, 0.2f);
        GameObject bag = Primitives.CreateObject(PrimitiveType.Sphere, "Sack", sack, root.transform);
        bag.transform.localPosition = new Vector3(0f, 0.5f, 0f);
        bag.transform.localScale = new Vector3(0.7f, 0.75f, 0.7f);
        GameObject neck = Primitives.CreateObject(PrimitiveType.Cylinder, "Neck", sack, root.transform);
        neck.transform.localPosition = new Vector3(0f, 0.95f, 0f);
        neck.transform.localScale = new Vector3(0.25f, 0.1f, 0.25f);
        GameObject sign = Primitives.CreateObject(PrimitiveType.Cylinder, "Coin Sign", new Color(1f, 0.82f, 0.2f), root.transform);
        sign.transform.localPosition = new Vector3(0f, 0.5f, 0.34f);
        sign.transform.localEulerAngles = new Vector3(90f, 0f, 0f);
        sign.transform.localScale = new Vector3(0.3f, 0.02f, 0.3f);
        Point(root);
        return root;
    }

    /// <summary>Where the item's glow sits.</summary>
    static void Point(GameObject root)
    {
        var p = new GameObject("ParticleEffectPosition");
        p.transform.SetParent(root.transform, false);
        p.transform.localPosition = new Vector3(0f, 0.1f, 0f);
    }
}
