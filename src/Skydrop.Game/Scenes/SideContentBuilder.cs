/*
 * Fills a gameplay scene with what can be played beside the main run. Build puts the side-task
 * components on the manager and the HUD's submission panel, makes a content object for pickups and
 * route, and then lets the selected environment decide the extras. It returns everything in a
 * Parts object, so callers can reach the pieces without searching the scene.
 */
using Skydrop.Game.Characters;
using Skydrop.Game.Characters.Zombies;
using Skydrop.Game.Hud;
using Skydrop.Game.Prefs;
using Skydrop.Game.Run;
using Skydrop.Game.World;

namespace Skydrop.Game.Scenes;

/// <summary>
/// Adds the free-roam side tasks, the level's pickups, the coin gates, the zombie waves and the district's
/// animals to the gameplay scene. Call after the HUD is built.
/// </summary>
public static class SideContentBuilder
{
    /// <summary>
    /// waves and animals stay null outside environment 3, so check them before use; cashGates
    /// starts as an empty list and can be looped over in every mode.
    /// </summary>
    public sealed class Parts
    {
        public SubmissionHandlerController progress = null!;
        public SubmissionHandler tasks = null!;
        public GameObject content = null!;
        public List<GameObject> cashGates = new();
        /// <summary>Zombie mode only.</summary>
        public ZombieWaves? waves;
        public DistrictAnimals? animals;
    }

    public static Parts Build(GameObject manager, GameObjectsContainer objects, UiObjectsContainer ui, GameplayHud.Result hud)
    {
        var parts = new Parts();
        parts.progress = manager.AddComponent<SubmissionHandlerController>();
        manager.AddComponent<SideTaskKills>();

        SubmissionHandler tasks = ui.SubmissionPanel.AddComponent<SubmissionHandler>();
        // The entries the HUD has already built are added to this component's own lists, which is
        // why the HUD result must exist first.
        tasks.task.AddRange(hud.tasks.task);
        tasks.doneTask.AddRange(hud.tasks.doneTask);
        tasks.taskReward = hud.tasks.taskReward;
        parts.tasks = tasks;

        var content = new GameObject("Level Content");
        content.AddComponent<LevelPickups>();
        content.AddComponent<LevelRoute>();
        parts.content = content;

        int mode = PlayerPrefsHandler.SelectedEnvironment;
        // Environment 2, for example, matches neither test and gets no gates, waves or animals.
        if (mode == 0 || mode == 1) parts.cashGates = CashGates.Build(objects.ZarnEnv.transform);
        if (mode == 3)
        {
            parts.waves = content.AddComponent<ZombieWaves>();
            var animals = new GameObject("District Animals");
            animals.transform.SetParent(objects.zombieModeEnv.transform, false);
            parts.animals = animals.AddComponent<DistrictAnimals>();
        }
        return parts;
    }
}
