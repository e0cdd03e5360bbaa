/*
 * Assembles simple hero figures from primitives, one template for each row of the suit table.
 * Templates walks the table and wraps Build in a lambda holding that row's name and colours; Build
 * then makes the root and calls Part for each piece. The figure stands on y = 0 and faces +Z.
 */
namespace Skydrop.Game.Content.Templates;

/// <summary>
/// Stand-in heroes until the rigged player character lands: a suited capsule figure tagged "Player" with the
/// seven suit colours of the playable characters.
/// </summary>
public static class PlaceholderHero
{
    /// <summary>
    /// The order of the rows is the order of the list from Templates, so a moved row changes the
    /// index of its hero.
    /// </summary>
    static readonly (string name, Color suit, Color trim)[] Suits =
    {
        ("Skydrop Red", new Color(0.85f, 0.12f, 0.12f), new Color(0.1f, 0.2f, 0.75f)),
        ("Nightwing", new Color(0.12f, 0.12f, 0.16f), new Color(0.2f, 0.6f, 1f)),
        ("Volt", new Color(0.95f, 0.78f, 0.1f), new Color(0.12f, 0.12f, 0.14f)),
        ("Emerald", new Color(0.1f, 0.65f, 0.3f), new Color(0.9f, 0.9f, 0.9f)),
        ("Frost", new Color(0.7f, 0.88f, 1f), new Color(0.2f, 0.35f, 0.8f)),
        ("Magma", new Color(0.95f, 0.42f, 0.08f), new Color(0.25f, 0.05f, 0.05f)),
        ("Phantom", new Color(0.45f, 0.2f, 0.75f), new Color(0.95f, 0.85f, 0.3f)),
    };

    public static List<Template> Templates()
    {
        var list = new List<Template>();
        for (int i = 0; i < Suits.Length; i++)
        {
            // Declared inside the loop, so each lambda captures its own row; a variable shared by
            // the iterations would give every template the last suit.
            var s = Suits[i];
            list.Add(new Template(s.name, () => Build(s.name, s.suit, s.trim)));
        }
        return list;
    }

    static GameObject Build(string name, Color suit, Color trim)
    {
        var root = new GameObject(name) { tag = "Player" };
        Part(root, "Body", PrimitiveType.Capsule, suit, new Vector3(0f, 0.95f, 0f), new Vector3(0.55f, 0.5f, 0.4f));
        Part(root, "Head", PrimitiveType.Sphere, new Color(0.95f, 0.78f, 0.62f), new Vector3(0f, 1.72f, 0f), new Vector3(0.32f, 0.34f, 0.32f));
        // Slightly wider than the head and shifted forward by 0.04, so it shows as a band across
        // the face and sinks into the head at the back.
        Part(root, "Mask", PrimitiveType.Sphere, trim, new Vector3(0f, 1.76f, 0.04f), new Vector3(0.34f, 0.16f, 0.3f));
        Part(root, "Belt", PrimitiveType.Cylinder, trim, new Vector3(0f, 0.9f, 0f), new Vector3(0.58f, 0.05f, 0.43f));
        Part(root, "Emblem", PrimitiveType.Sphere, trim, new Vector3(0f, 1.3f, 0.2f), new Vector3(0.16f, 0.16f, 0.05f));
        Part(root, "Cape", PrimitiveType.Cube, trim, new Vector3(0f, 1.05f, -0.24f), new Vector3(0.5f, 0.85f, 0.04f));
        return root;
    }

    /// <summary>
    /// Position and scale are relative to the root, so the parts follow when the hero moves.
    /// </summary>
    static void Part(GameObject root, string name, PrimitiveType type, Color c, Vector3 pos, Vector3 scale)
    {
        GameObject p = Primitives.CreateObject(type, name, c, root.transform);
        p.transform.localPosition = pos;
        p.transform.localScale = scale;
    }
}
