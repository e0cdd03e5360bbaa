using System.Globalization;
using Skydrop.Game.Levels;
using Skydrop.Game.Run;

namespace Skydrop.Game.Characters.Zombies;

/// <summary>
/// Zombie mode's waves: once the hero has landed, one enemy group spawner per group of the level
/// (levels.json), each spawning child zombies round its point; and the objective line counting the level's
/// zombies down to "killed All Zombies! ".
/// </summary>
public class ZombieWaves : Behaviour
{
    /// <summary>The spawners made at the landing (empty before it).</summary>
    public readonly List<AIGroup> groups = new();
    public List<Template> zombies = ChildZombieTemplate.Templates();
    bool started;
    int shownRemaining = int.MinValue;

    public override void Update()
    {
        if (!started && Landed()) StartWaves();
        if (started) ShowProgress();
    }

    static bool Landed()
    {
        GameObject hero = GameObjectsContainer.Instance.playerGameObject;
        if (!hero.IsAlive() || !hero.activeInHierarchy) return false;
        ISpaceshipMode? drop = hero.GetComponent<ISpaceshipMode>();
        return drop == null || drop.getCollided;
    }

    void StartWaves()
    {
        started = true;
        LevelSpawns? spawns = LevelSpawns.Current;
        if (spawns == null) return;
        Transform hero = GameObjectsContainer.Instance.playerGameObject.transform;
        int n = 0;
        foreach (ZombieGroupSpawn g in spawns.zombieGroups)
        {
            var go = new GameObject("Zombie Group " + n++);
            go.transform.position = g.at;
            AIGroup group = go.AddComponent<AIGroup>();
            group.m_Prefabs.AddRange(zombies);
            group.maxObjectsToInstantiate = g.count;
            group.m_GroupRadius = g.radius;
            group.m_SpawnInterval = g.interval;
            group.initialWaitTimeToStart = g.initialWait;
            // a point drawn inside a building block snaps out to the nearest street or walkway
            group.maxFloatDistance = 30f;
            group.m_Player = hero;
            // the district is dark and foggy: a wave comes whether or not the hero looks its way
            group.Configure(g.atOnce, spawnWhileFacing: true);
            groups.Add(group);
        }
        UiObjectsContainer.Instance.submissionText.gameObject.SetActive(true);
    }

    /// <summary>"Zombies :" with killed / total while any are left, then the completion message; rewritten only on a change.</summary>
    void ShowProgress()
    {
        int remaining = GameStateHandler.Instance.enemiesToKillRemaining;
        if (remaining == shownRemaining || remaining < 0) return;
        shownRemaining = remaining;
        int total = GameObjectsContainer.Instance.currentLevelController_Script.enemiesToKill;
        Text line = UiObjectsContainer.Instance.submissionText;
        line.text = remaining == 0
            ? "killed All Zombies! "
            : "Zombies :" + (total - remaining).ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture);
        line.GetComponent<Animator>()?.CrossFadeInFixedTime("TextAnimation", 0.01f);
    }
}
