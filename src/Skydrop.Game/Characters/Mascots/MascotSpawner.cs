using Skydrop.Game.City;
using Skydrop.Game.Levels;
using Skydrop.Game.Run;

namespace Skydrop.Game.Characters.Mascots;

/// <summary>
/// Brings a boss level's mascots and boss into the plaza once the hero has landed: each at the point of the
/// plaza's spawn ring nearest the place the level names for it, facing the hero, with a shock wave. The mascots
/// take the level's hit values as their own laser and special-power amounts.
/// </summary>
public class MascotSpawner : Behaviour
{
    /// <summary>Seconds after the jump at which they come even if the hero has not touched ground.</summary>
    public float latestAfterJump = 8f;
    /// <summary>The mascots and the boss, once spawned.</summary>
    public readonly List<GameObject> spawned = new();
    public bool done;

    [NotCloned] float sinceJump;
    static List<Vector3>? ring;

    /// <summary>The boss plaza's spawn ring.</summary>
    public static IReadOnlyList<Vector3> Ring => ring ??= ArenaPlan.Boss(Vector3.zero).spawnRing;

    public override void Update()
    {
        if (done || !GameController.Instance.spaceshipJump) return;
        GameObject player = GameObjectsContainer.Instance.playerGameObject;
        sinceJump += Time.deltaTime;
        ISpaceshipMode? drop = player.IsAlive() ? player.GetComponent<ISpaceshipMode>() : null;
        if (drop != null && !drop.getCollided && sinceJump < latestAfterJump) return;
        done = true;
        LevelSpawns? spawns = GetComponent<LevelSpawns>();
        if (spawns != null) Spawn(spawns, player);
    }

    void Spawn(LevelSpawns spawns, GameObject player)
    {
        var taken = new bool[Ring.Count];
        LevelData level = spawns.level;
        foreach (MascotSpawn m in spawns.mascots)
        {
            GameObject mascot = Place(MascotTemplates.Of(m.kind), m.at, taken, player);
            MascotEnemy? enemy = mascot.GetComponent<MascotEnemy>();
            if (enemy != null && level != null)
            {
                enemy.enemyHealth = level.hitValueForBossLaser;
                enemy.enemyhealthSpecialPower = level.hitValueForBossSpecialPower;
            }
        }
        if (spawns.boss != null)
        {
            string name = spawns.boss.name;
            Place(new Template("Boss " + name, () => MascotTemplates.BuildBoss(name)), spawns.boss.at, taken, player);
        }
    }

    GameObject Place(Template template, Vector3 wanted, bool[] taken, GameObject player)
    {
        int best = -1;
        float bestD = float.PositiveInfinity;
        for (int i = 0; i < Ring.Count; i++)
        {
            if (taken[i]) continue;
            float d = (Ring[i] - wanted).sqrMagnitude;
            if (d < bestD) { bestD = d; best = i; }
        }
        Vector3 at = best >= 0 ? Ring[best] : wanted;
        if (best >= 0) taken[best] = true;
        Vector3 look = player.IsAlive() ? player.transform.position - at : Vector3.back;
        look.y = 0f;
        Quaternion facing = look.sqrMagnitude > 1e-4f ? Quaternion.LookRotation(look) : Quaternion.identity;
        GameObject go = Instantiate(template, at, facing);
        spawned.Add(go);
        PrefabsContainer assets = GameObjectsContainer.Instance.prefabsContainer;
        if (assets.specialPower.Count > 19)
        {
            Instantiate(assets.specialPower[15], at, Quaternion.identity);
            Instantiate(assets.specialPower[19], at, Quaternion.identity);
        }
        return go;
    }
}
