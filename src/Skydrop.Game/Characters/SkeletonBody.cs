namespace Skydrop.Game.Characters;

/// <summary>
/// The lifeless body a knocked-down walker leaves behind: a bleached skeleton lying on its back where the
/// figure fell (one mesh, one renderer). Built hidden under the walker; the knock-down shows it and lets it go.
/// </summary>
public static class SkeletonBody
{
    // made once per run
    sealed class Made { public Mesh? mesh; public Material? material; }
    static Made M => Runtime.CurrentServices.GetOrCreate<Made>();

    public static readonly Color Bone = new(0.9f, 0.87f, 0.78f);

    /// <summary>A hidden skeleton under <paramref name="parent"/>, lying along -Z from the figure's feet (as the fall ends).</summary>
    public static GameObject Build(Transform parent, float height = 1.8f)
    {
        var go = new GameObject("Skeleton Body");
        go.transform.SetParent(parent, false);
        float s = height / 1.8f;
        go.transform.localScale = new Vector3(s, s, s);
        go.AddComponent<MeshFilter>().sharedMesh = Shared();
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = Material();
        r.castShadows = false;
        go.SetActive(false);
        return go;
    }

    static Material Material()
    {
        return M.material ??= new Material(Shader.Lit) { name = "Skeleton", color = Color.white };
    }

    static Mesh Shared()
    {
        {
            Made m = M;
            if (m.mesh != null) return m.mesh;
            var b = new MeshBuilder { name = "Skeleton Body" };
            Color bone = Bone, dark = new(0.25f, 0.22f, 0.2f);
            const float y = 0.07f;
            // lying on the back: head furthest back (-Z), feet near the origin
            b.AddBox(new Vector3(0f, y + 0.04f, -1.55f), new Vector3(0.19f, 0.18f, 0.23f), bone);            // skull
            b.AddBox(new Vector3(-0.045f, y + 0.13f, -1.5f), new Vector3(0.05f, 0.02f, 0.045f), dark);       // eye holes
            b.AddBox(new Vector3(0.045f, y + 0.13f, -1.5f), new Vector3(0.05f, 0.02f, 0.045f), dark);
            b.AddBox(new Vector3(0f, y + 0.03f, -1.43f), new Vector3(0.13f, 0.06f, 0.05f), bone);            // jaw
            b.AddBox(new Vector3(0f, y, -1.3f), new Vector3(0.04f, 0.04f, 0.12f), bone);                     // neck
            b.AddBox(new Vector3(0f, y, -0.85f), new Vector3(0.05f, 0.05f, 0.75f), bone);                    // spine
            for (int i = 0; i < 5; i++)                                                                       // ribs
                b.AddBox(new Vector3(0f, y + 0.03f, -1.18f + i * 0.07f), new Vector3(0.34f - i * 0.025f, 0.03f, 0.03f), bone);
            b.AddBox(new Vector3(0f, y, -0.5f), new Vector3(0.3f, 0.08f, 0.12f), bone);                      // pelvis
            for (int side = -1; side <= 1; side += 2)
            {
                float x = side * 0.1f;
                b.AddBox(new Vector3(x, y, -0.25f), new Vector3(0.045f, 0.045f, 0.42f), bone);                 // thigh
                b.AddBox(new Vector3(x + side * 0.02f, y, 0.16f), new Vector3(0.04f, 0.04f, 0.4f), bone);       // shin
                b.AddBox(new Vector3(x + side * 0.02f, y + 0.05f, 0.4f), new Vector3(0.08f, 0.1f, 0.05f), bone); // foot
                Quaternion arm = Quaternion.Euler(0f, side * 35f, 0f);
                b.AddBox(new Vector3(side * 0.3f, y, -1.05f), new Vector3(0.04f, 0.04f, 0.3f), bone, arm);      // upper arm
                b.AddBox(new Vector3(side * 0.42f, y, -0.8f), new Vector3(0.035f, 0.035f, 0.27f), bone, arm);   // forearm
                b.AddBox(new Vector3(side * 0.5f, y, -0.63f), new Vector3(0.07f, 0.03f, 0.09f), bone, arm);     // hand
            }
            m.mesh = b.ToMesh();
            return m.mesh;
        }
    }
}
