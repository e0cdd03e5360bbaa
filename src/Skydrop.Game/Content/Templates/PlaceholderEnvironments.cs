/*
 * Builds a walled square ground from primitives, in a large city size and a smaller arena size.
 * City and Arena only choose the size, colours, block count and seed; Ground does the building and
 * returns the root that holds floor, walls and blocks. The seed is fixed for each kind, so a
 * repeated call gives the same layout.
 */
namespace Skydrop.Game.Content.Templates;

/// <summary>
/// Plain stand-in grounds for the three environments until the generated city and arenas are in: a paved
/// ground tagged "Road" ringed by boundary walls, with a few blocks so the drop has something to aim at.
/// </summary>
public static class PlaceholderEnvironments
{
    public static GameObject City(string name) => Ground(name, 800f, new Color(0.32f, 0.33f, 0.36f), new Color(0.62f, 0.6f, 0.58f), 24, 11);
    public static GameObject Arena(string name, Color ground) => Ground(name, 260f, ground, new Color(0.35f, 0.3f, 0.3f), 8, 29);

    static GameObject Ground(string name, float size, Color ground, Color blocks, int blockCount, int seed)
    {
        var root = new GameObject(name);
        GameObject floor = Primitives.CreateObject(PrimitiveType.Cube, "Ground", ground, root.transform);
        floor.tag = "Road";
        // The floor is 1 thick, so its centre at -0.5 puts the top surface at y = 0, where walls
        // and blocks stand.
        floor.transform.localPosition = new Vector3(0f, -0.5f, 0f);
        floor.transform.localScale = new Vector3(size, 1f, size);
        floor.AddComponent<BoxCollider>();

        float half = size * 0.5f;
        for (int i = 0; i < 4; i++)
        {
            var wall = new GameObject("Boundary " + i) { tag = "WallColliders" };
            wall.transform.SetParent(root.transform, false);
            // Walls 0 and 1 run along X at +half and -half on Z; walls 2 and 3 run along Z at the
            // same distances on X. They carry a collider but no renderer.
            bool alongX = i < 2;
            float sign = i % 2 == 0 ? 1f : -1f;
            wall.transform.localPosition = alongX ? new Vector3(0f, 50f, sign * half) : new Vector3(sign * half, 50f, 0f);
            BoxCollider c = wall.AddComponent<BoxCollider>();
            c.size = alongX ? new Vector3(size, 100f, 2f) : new Vector3(2f, 100f, size);
        }

        var rng = new System.Random(seed);
        for (int i = 0; i < blockCount; i++)
        {
            float x = (float)(rng.NextDouble() * 2 - 1) * half * 0.8f, z = (float)(rng.NextDouble() * 2 - 1) * half * 0.8f;
            // Keeps a clear square of 80 by 80 round the centre. A skipped block is not replaced,
            // so blockCount is an upper limit; for the city, x and z span -320 to 320.
            if (MathF.Abs(x) < 40f && MathF.Abs(z) < 40f) continue;
            float h = 12f + (float)rng.NextDouble() * 50f, w = 14f + (float)rng.NextDouble() * 16f;
            GameObject b = Primitives.CreateObject(PrimitiveType.Cube, "Block " + i, blocks * (0.8f + 0.3f * (float)rng.NextDouble()), root.transform);
            b.tag = "Building";
            b.transform.localPosition = new Vector3(x, h * 0.5f, z);
            b.transform.localScale = new Vector3(w, h, w);
            b.AddComponent<BoxCollider>();
        }
        return root;
    }
}
