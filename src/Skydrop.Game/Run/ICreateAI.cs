namespace Skydrop.Game.Run;

/// <summary>
/// The traffic spawner as the run and the walkers see it: its switch, the live pedestrian count, the last empty
/// vehicle it made, and placing a level's walkers.
/// </summary>
/// <remarks>CreateAI offers it, so the run and the other features need not use its folder.</remarks>
public interface ICreateAI
{
    bool enabled { get; set; }
    int pedestrianCount { get; set; }
    GameObject lastCreatedEmptyVehicle { get; set; }
    void SetTrafficStatus(GameObject vehicle, int status);
    void PlaceLevelWalkers(LevelSpawns? spawns);
}
