namespace Skydrop.Game.Content.Menu;

/// <summary>
/// Display figures of the heroes for the menu: a standing figure in the hero's suit colours with no body or
/// abilities, built as one merged mesh so a figure costs one draw.
/// </summary>
public static class HeroDisplay
{
    public static GameObject Build(int index)
    {
        HeroRoster.Hero h = HeroRoster.At(index);
        var root = new GameObject("HeroModel_" + h.name);
        var b = new MeshBuilder { name = "Hero " + h.name };
        Mesh capsule = Primitives.Capsule(0.5f, 2f, 14, 4);
        Mesh sphere = Primitives.Sphere(0.5f, 16, 12);
        Mesh box = Primitives.BevelledBox(Vector3.one, 0.06f);
        Quaternion up = Quaternion.identity;

        // legs and boots
        for (int side = -1; side <= 1; side += 2)
        {
            b.Add(capsule, new Vector3(side * 0.12f, 0.5f, 0f), Quaternion.Euler(0f, 0f, side * 2f), new Vector3(0.17f, 0.26f, 0.17f), h.suit);
            b.Add(box, new Vector3(side * 0.12f, 0.09f, 0.04f), up, new Vector3(0.16f, 0.18f, 0.26f), h.trim);
        }
        // trunks, belt, torso and chest emblem
        b.Add(box, new Vector3(0f, 0.93f, 0f), up, new Vector3(0.42f, 0.2f, 0.26f), h.trim);
        b.Add(box, new Vector3(0f, 1.02f, 0f), up, new Vector3(0.44f, 0.06f, 0.28f), h.accent);
        b.Add(capsule, new Vector3(0f, 1.28f, 0f), up, new Vector3(0.46f, 0.24f, 0.3f), h.suit);
        b.Add(box, new Vector3(0f, 1.33f, 0.145f), Quaternion.Euler(0f, 0f, 45f), new Vector3(0.13f, 0.13f, 0.03f), h.accent);
        // arms and gloves
        for (int side = -1; side <= 1; side += 2)
        {
            b.Add(capsule, new Vector3(side * 0.3f, 1.2f, 0f), Quaternion.Euler(0f, 0f, side * 10f), new Vector3(0.13f, 0.22f, 0.13f), h.suit);
            b.Add(sphere, new Vector3(side * 0.36f, 0.93f, 0.01f), up, new Vector3(0.13f, 0.14f, 0.13f), h.trim);
        }
        // neck, head, mask band and eyes
        b.Add(capsule, new Vector3(0f, 1.52f, 0f), up, new Vector3(0.12f, 0.05f, 0.12f), h.skin);
        b.Add(sphere, new Vector3(0f, 1.66f, 0f), up, new Vector3(0.24f, 0.27f, 0.25f), h.skin);
        b.Add(sphere, new Vector3(0f, 1.72f, -0.01f), up, new Vector3(0.255f, 0.2f, 0.26f), h.suit);
        b.Add(box, new Vector3(0f, 1.685f, 0.1f), up, new Vector3(0.2f, 0.055f, 0.07f), h.trim);
        for (int side = -1; side <= 1; side += 2)
            b.Add(sphere, new Vector3(side * 0.05f, 1.685f, 0.13f), up, new Vector3(0.045f, 0.03f, 0.02f), Color.white);
        // cape
        b.Add(box, new Vector3(0f, 1.0f, -0.2f), Quaternion.Euler(8f, 0f, 0f), new Vector3(0.5f, 0.9f, 0.03f), h.trim);

        root.AddComponent<MeshFilter>().sharedMesh = b.ToMesh();
        root.AddComponent<MeshRenderer>().sharedMaterial = Material.Create(ShaderKind.Lit, Color.white);
        return root;
    }
}
