using Skydrop.Game.Levels;

namespace Skydrop.Game.Run;

/// <summary>
/// What the level places in the world besides the traffic: target walkers, mascots, the boss, child-zombie
/// groups and coin bags, with where they stand. Read by the parts that make those characters and items.
/// </summary>
public class LevelSpawns : Behaviour
{
    /// <summary>The level as read from levels.json (mode, index, name and every value).</summary>
    public LevelData level = null!;
    public List<WalkerSpawn> walkers = new();
    public List<MascotSpawn> mascots = new();
    /// <summary>None in levels without a boss.</summary>
    public BossSpawn? boss;
    public List<ZombieGroupSpawn> zombieGroups = new();
    public List<Vector3> coinBags = new();
    public List<Vector3> checkpoints = new();

    public static LevelSpawns? Current => FindFirst<LevelSpawns>();
}
