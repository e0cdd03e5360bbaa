namespace Skydrop.Game.Levels;

/// <summary>The kinds of walking characters a level can place.</summary>
public enum WalkerKind
{
    /// <summary>A plain passer-by.</summary>
    civilian,
    prisoner,
    jacketMan,
    rockStar,
    /// <summary>A police fighter (boxing).</summary>
    police,
    policeWithGun,
    /// <summary>A fighting zombie of the police-fighter kind.</summary>
    zombie,
}

/// <summary>The six horror mascots of the boss levels.</summary>
public enum MascotKind { Aligator, Doll, Bunny, Fox, Jocker, Robot }

/// <summary>One group of walkers scattered around a point.</summary>
public sealed class WalkerSpawn
{
    public WalkerKind kind;
    public int count = 1;
    public Vector3 at;
    public float radius = 8f;
    /// <summary>True: a fighter that answers back (prisoner, jacket man, zombie); false: a civilian of that kind.</summary>
    public bool fighter;
}

public sealed class MascotSpawn
{
    public MascotKind kind;
    public Vector3 at;
}

public sealed class BossSpawn
{
    public string name = "Boss";
    public Vector3 at;
}

/// <summary>A wave of child zombies spawned around a point by the group spawner.</summary>
public sealed class ZombieGroupSpawn
{
    public Vector3 at;
    public float radius = 10f;
    /// <summary>How many the group spawns in all.</summary>
    public int count = 20;
    /// <summary>How many may be alive at once.</summary>
    public int atOnce = 3;
    public float interval = 30f;
    public float initialWait = 5f;
}

/// <summary>What a level places in the world besides the traffic.</summary>
public sealed class LevelSpawnData
{
    public List<WalkerSpawn> walkers = new();
    public List<MascotSpawn> mascots = new();
    public BossSpawn? boss;
    public List<ZombieGroupSpawn> zombieGroups = new();
    public List<Vector3> coinBags = new();
    /// <summary>A checkpoint route, in order: the arrow over the hero points at each gate in turn (none: no route).</summary>
    public List<Vector3> checkpoints = new();
}

/// <summary>The objective targets of a level, as the level controller holds them.</summary>
public sealed class LevelTargets
{
    public int enemiesToKill, killPrisoner, killPoliceWithGun, killZombies, killJacketMan, killRockstar;
    public int destroyCars, destroyMotorBike, snatchCar, snatchBike, collectCoins;

    public bool AllZero =>
        enemiesToKill == 0 && killPrisoner == 0 && killPoliceWithGun == 0 && killZombies == 0 && killJacketMan == 0
        && killRockstar == 0 && destroyCars == 0 && destroyMotorBike == 0 && snatchCar == 0 && snatchBike == 0 && collectCoins == 0;

    /// <summary>Every target summed: a rough measure of how much a level asks.</summary>
    public int Sum =>
        enemiesToKill + killPrisoner + killPoliceWithGun + killZombies + killJacketMan + killRockstar
        + destroyCars + destroyMotorBike + snatchCar + snatchBike + collectCoins;
}

/// <summary>One level of one mode, as read from levels.json.</summary>
public sealed class LevelData
{
    public int mode;
    public int index;
    public string name = "";
    public string mission = "";
    public string zombieText = "";
    public LevelTargets targets = new();
    public int levelCompleteReward = 1000;
    public int enemyKillReward = 200;
    public float hitValueForBossLaser, hitValueForBossSpecialPower, hitValueForChildZombieLaser, hitValueForChildZombieSpecialPower;
    public bool carTutorial;
    /// <summary>Ground start of the car tutorial, and where the tutorial car is parked.</summary>
    public Vector3 playerStart;
    /// <summary>Where the destination marker stands.</summary>
    public Vector3 destination;
    public LevelSpawnData spawns = new();

    public override string ToString() => $"mode {mode} level {index} (\"{name}\")";
}

/// <summary>All levels of the four modes.</summary>
public sealed class LevelSet
{
    public readonly List<LevelData>[] modes = { new(), new(), new(), new() };
    public List<LevelData> this[int mode] => modes[mode];
}
