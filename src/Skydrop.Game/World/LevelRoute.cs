using Skydrop.Game.Run;

namespace Skydrop.Game.World;

/// <summary>
/// A level's checkpoint route (the level data's "checkpoints"): a glowing gate at each point, shown one at a
/// time by the route's <see cref="CheckpointController"/>, and the arrow over the hero's head that turns to the
/// gate to go through next. Levels without a route get nothing.
/// </summary>
public class LevelRoute : Behaviour
{
    public CheckpointController? controller;
    public readonly List<Checkpoint> gates = new();

    static readonly Color GateColor = new(0.25f, 0.95f, 1f);

    public override void Start()
    {
        LevelSpawns? spawns = LevelSpawns.Current;
        GameObject hero = GameObjectsContainer.Instance.playerGameObject;
        if (spawns == null || spawns.checkpoints.Count == 0 || !hero.IsAlive()) return;
        Material glow = Material.Create(ShaderKind.Unlit, GateColor);
        for (int i = 0; i < spawns.checkpoints.Count; i++) gates.Add(Gate(spawns.checkpoints[i], i, glow));

        controller = gameObject.AddComponent<CheckpointController>();
        controller.CheckpointsList.AddRange(gates);
        controller.Arrow = Arrow(hero.transform, glow);
    }

    /// <summary>A ring of light posts round a volume the hero walks through.</summary>
    Checkpoint Gate(Vector3 at, int index, Material glow)
    {
        var gate = new GameObject("Checkpoint " + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        gate.transform.SetParent(transform, false);
        gate.transform.position = at;
        for (int k = 0; k < 6; k++)
        {
            float a = k * MathF.PI / 3f;
            GameObject post = Primitives.CreateObject(PrimitiveType.Cylinder, "Post", null, gate.transform);
            post.GetComponent<MeshRenderer>()!.sharedMaterial = glow;
            post.transform.localPosition = new Vector3(MathF.Sin(a) * 2.4f, 1.6f, MathF.Cos(a) * 2.4f);
            post.transform.localScale = new Vector3(0.18f, 1.6f, 0.18f);
        }
        GameObject disc = Primitives.CreateObject(PrimitiveType.Cylinder, "Ground Ring", null, gate.transform);
        disc.GetComponent<MeshRenderer>()!.sharedMaterial = glow;
        disc.transform.localPosition = new Vector3(0f, 0.03f, 0f);
        disc.transform.localScale = new Vector3(4.8f, 0.02f, 4.8f);
        BoxCollider volume = gate.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.center = new Vector3(0f, 2f, 0f);
        volume.size = new Vector3(4.4f, 4f, 4.4f);
        return gate.AddComponent<Checkpoint>();
    }

    /// <summary>The arrow riding over the hero's head, its point along its forward axis.</summary>
    static LookAtTargetController Arrow(Transform hero, Material glow)
    {
        var arrow = new GameObject("Route Arrow");
        arrow.transform.SetParent(hero, false);
        arrow.transform.localPosition = new Vector3(0f, 2.5f, 0f);
        GameObject shaft = Primitives.CreateObject(PrimitiveType.Cube, "Shaft", null, arrow.transform);
        shaft.GetComponent<MeshRenderer>()!.sharedMaterial = glow;
        shaft.transform.localPosition = new Vector3(0f, 0f, -0.15f);
        shaft.transform.localScale = new Vector3(0.14f, 0.08f, 0.7f);
        foreach (float side in new[] { -1f, 1f })
        {
            GameObject barb = Primitives.CreateObject(PrimitiveType.Cube, "Head", null, arrow.transform);
            barb.GetComponent<MeshRenderer>()!.sharedMaterial = glow;
            barb.transform.localPosition = new Vector3(side * 0.12f, 0f, 0.22f);
            barb.transform.localRotation = Quaternion.Euler(0f, side * -40f, 0f);
            barb.transform.localScale = new Vector3(0.1f, 0.08f, 0.42f);
        }
        return arrow.AddComponent<LookAtTargetController>();
    }
}
