using Skydrop.Game.Run;

namespace Skydrop.Game.Characters;

/// <summary>
/// On a level object: as the level starts, has the traffic spawner place the walkers the level's
/// <see cref="LevelSpawns"/> asks for, so they stand in their places before the hero comes down.
/// </summary>
public class LevelWalkerPlacer : Behaviour
{
    public override void Start()
    {
        LevelSpawns? spawns = GetComponent<LevelSpawns>();
        if (spawns == null || spawns.walkers.Count == 0) return;
        Camera? cam = GameObjectsContainer.Instance?.mainCamera;
        ICreateAI? spawner = cam.IsAlive() ? cam!.GetComponent<ICreateAI>() : FindFirst<ICreateAI>();
        spawner?.PlaceLevelWalkers(spawns);
    }
}
