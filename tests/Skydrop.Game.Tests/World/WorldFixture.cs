namespace Skydrop.Game.Tests.World;

/// <summary>
/// A small stage for world objects: the registries with the real asset table, a health bar, the coin flash,
/// a ground slab and a player body that can walk into trigger volumes.
/// </summary>
public sealed class WorldFixture : IDisposable
{
    public readonly HeadlessHost host = new(rethrowExceptions: true);
    public readonly GameObjectsContainer objects;
    public readonly UiObjectsContainer ui;
    public readonly GameStateHandler state;
    public readonly GameObject player;

    public WorldFixture()
    {
        var manager = new GameObject("Manager");
        state = manager.AddComponent<GameStateHandler>();
        objects = manager.AddComponent<GameObjectsContainer>();
        ui = manager.AddComponent<UiObjectsContainer>();
        objects.prefabsContainer = AssetTable.Create();
        Canvas canvas = Ui.Canvas("HUD", 0);
        ui.healthBar = Ui.Bar(canvas, "Health", Vector2.zero, new Vector2(300f, 30f), Color.white, 1f, Color.black);
        ui.cashCollider = new GameObject("Coin Flash");
        ui.cashCollider.SetActive(false);

        player = new GameObject("Player") { tag = "Player" };
        player.transform.position = new Vector3(0f, 0f, -20f);
        Rigidbody body = player.AddComponent<Rigidbody>();
        body.isKinematic = true;
        CapsuleCollider capsule = player.AddComponent<CapsuleCollider>();
        capsule.center = new Vector3(0f, 0.9f, 0f);
        capsule.height = 1.8f;
        capsule.radius = 0.35f;
        objects.playerGameObject = player;
    }

    /// <summary>Puts the player at a point and lets a physics step see it there.</summary>
    public void MovePlayer(Vector3 at)
    {
        player.transform.position = at;
        host.RunFrames(3);
    }

    /// <summary>Live objects whose name starts with the given text (effects, items).</summary>
    public static int CountNamed(string prefix)
    {
        int n = 0;
        foreach (Transform t in Component.FindAll<Transform>())
            if (t.parent == null && t.gameObject.name.StartsWith(prefix, StringComparison.Ordinal)) n++;
        return n;
    }

    public void Dispose()
    {
        host.Dispose();
    }
}
