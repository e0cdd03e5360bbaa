namespace Skydrop.Game.World;

/// <summary>Golden coin gates across a few city roads, each a "CashCollider" volume that pays a driving player.</summary>
public static class CashGates
{
    /// <summary>Gate centres on road stretches between junctions (road lines lie on multiples of 68 m) and whether the road runs along x.</summary>
    static readonly (Vector3 at, bool alongX)[] Places =
    {
        (new Vector3(0f, 0f, 34f), false),
        (new Vector3(34f, 0f, 68f), true),
        (new Vector3(-68f, 0f, -34f), false),
        (new Vector3(-34f, 0f, -136f), true),
        (new Vector3(136f, 0f, 34f), false),
    };

    public static List<GameObject> Build(Transform parent)
    {
        var gates = new List<GameObject>();
        Color gold = new(1f, 0.8f, 0.2f);
        Material glow = Material.Create(ShaderKind.Unlit, new Color(1f, 0.88f, 0.35f));
        foreach ((Vector3 at, bool alongX) in Places)
        {
            var gate = new GameObject("Cash Gate") { tag = "CashCollider" };
            gate.transform.SetParent(parent, false);
            gate.transform.position = at;
            // the road runs along the gate's local z; the gate spans the carriageway on x
            gate.transform.rotation = Quaternion.Euler(0f, alongX ? 90f : 0f, 0f);
            foreach (float side in new[] { -6.2f, 6.2f })
            {
                GameObject post = Primitives.CreateObject(PrimitiveType.Cylinder, "Post", gold, gate.transform);
                post.transform.localPosition = new Vector3(side, 2.5f, 0f);
                post.transform.localScale = new Vector3(0.35f, 2.5f, 0.35f);
            }
            GameObject beam = Primitives.CreateObject(PrimitiveType.Cube, "Beam", gold, gate.transform);
            beam.transform.localPosition = new Vector3(0f, 5.1f, 0f);
            beam.transform.localScale = new Vector3(12.8f, 0.4f, 0.4f);
            // a row of glowing coins hangs from the beam
            for (int c = -2; c <= 2; c++)
            {
                GameObject coin = Primitives.CreateObject(PrimitiveType.Cylinder, "Coin", null, gate.transform);
                coin.GetComponent<MeshRenderer>()!.sharedMaterial = glow;
                coin.transform.localPosition = new Vector3(c * 2.4f, 4.2f, 0f);
                coin.transform.localEulerAngles = new Vector3(90f, 0f, 0f);
                coin.transform.localScale = new Vector3(0.9f, 0.08f, 0.9f);
            }
            BoxCollider volume = gate.AddComponent<BoxCollider>();
            volume.isTrigger = true;
            volume.center = new Vector3(0f, 2f, 0f);
            volume.size = new Vector3(12f, 4f, 3f);
            gate.AddComponent<CashColliderPay>();
            gates.Add(gate);
        }
        return gates;
    }
}
