/*
 * Turns level data into templates and level objects. ForMode walks one mode's levels and gives
 * each template a function that calls Build for that level, so the list holds recipes rather than
 * built levels. Build makes a root with two child points, then attaches the spawn data, the
 * components that go with it and a LevelController carrying the targets, rewards and hit values.
 * AssetTable calls ForMode with modes 0 to 3 to fill its four level lists.
 */
using Skydrop.Game.Characters;
using Skydrop.Game.Characters.Mascots;
using Skydrop.Game.Levels;
using Skydrop.Game.Run;

namespace Skydrop.Game.Scenes;

/// <summary>Builds the level templates of each mode from the level data.</summary>
public static class LevelTemplates
{
    public static List<Template> ForMode(LevelSet set, int mode)
    {
        // Keeps the order of set[mode], so a template's position in this list is its level's
        // position there.
        var list = new List<Template>();
        foreach (LevelData level in set[mode])
        {
            LevelData data = level;
            list.Add(new Template($"Level {mode}-{data.index} {data.name}", () => Build(data)));
        }
        return list;
    }

    /// <summary>A level object: its controller with the level's values, its spawn data and its two points.</summary>
    public static GameObject Build(LevelData d)
    {
        var root = new GameObject($"Level {d.mode}-{d.index} {d.name}");
        var start = new GameObject("PlayerStart");
        start.transform.SetParent(root.transform, false);
        // Set as a local position, so the point keeps its place relative to the level wherever the
        // root is put; the destination works the same way.
        start.transform.localPosition = d.playerStart;
        var destination = new GameObject("Destination");
        destination.transform.SetParent(root.transform, false);
        destination.transform.localPosition = d.destination;

        LevelSpawns spawns = root.AddComponent<LevelSpawns>();
        spawns.level = d;
        // AddRange copies the entries into the component's lists, so adding or removing there
        // leaves the level data's own lists as they were.
        spawns.walkers.AddRange(d.spawns.walkers);
        spawns.mascots.AddRange(d.spawns.mascots);
        spawns.boss = d.spawns.boss;
        spawns.zombieGroups.AddRange(d.spawns.zombieGroups);
        spawns.coinBags.AddRange(d.spawns.coinBags);
        spawns.checkpoints.AddRange(d.spawns.checkpoints);
        root.AddComponent<LevelWalkerPlacer>();
        // A single mascot or a boss alone is enough to need the spawner; a level with neither goes
        // without it.
        if (d.spawns.mascots.Count > 0 || d.spawns.boss != null) root.AddComponent<MascotSpawner>();

        LevelController c = root.AddComponent<LevelController>();
        c.playerPositionToInstantiate = start;
        c.destinationPointToGo = destination;
        c.MissionToComplete = d.mission;
        c.zombieModeMission = d.zombieText;
        LevelTargets t = d.targets;
        c.enemiesToKill = t.enemiesToKill;
        c.killPrisoner = t.killPrisoner;
        c.killPoliceWithGun = t.killPoliceWithGun;
        c.killZombies = t.killZombies;
        c.killJacketMan = t.killJacketMan;
        c.killRockstar = t.killRockstar;
        c.destroyCars = t.destroyCars;
        c.destroyMotorBike = t.destroyMotorBike;
        c.snatchCar = t.snatchCar;
        c.snatchBike = t.snatchBike;
        c.collectCoins = t.collectCoins;
        c.levelCompleteReward = d.levelCompleteReward;
        c.enemyKillReward = d.enemyKillReward;
        c.hitValueForBossLaser = d.hitValueForBossLaser;
        c.hitValueForBossSpecialPower = d.hitValueForBossSpecialPower;
        c.hitValueForChildZombieLaser = d.hitValueForChildZombieLaser;
        c.hitValueForChildZombieSpecialPower = d.hitValueForChildZombieSpecialPower;
        c.carTutorial = d.carTutorial;
        return root;
    }
}
