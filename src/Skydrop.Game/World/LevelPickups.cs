using Skydrop.Game.Run;

namespace Skydrop.Game.World;

/// <summary>Places the level's coin bags (entry 2 of the asset table's collectables) where the level says.</summary>
public class LevelPickups : Behaviour
{
    public override void Start()
    {
        LevelSpawns? spawns = LevelSpawns.Current;
        if (spawns == null) return;
        Template bag = GameObjectsContainer.Instance.prefabsContainer.Collectables[2];
        foreach (Vector3 at in spawns.coinBags) Instantiate(bag, at, Quaternion.identity);
    }
}
