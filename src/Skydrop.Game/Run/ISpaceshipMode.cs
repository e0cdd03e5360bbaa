namespace Skydrop.Game.Run;

/// <summary>
/// The hero's drop as the run, the cameras, the driving and the spawners see it: whether it has landed, the camera
/// and particle switches, and the tutorial flag.
/// </summary>
/// <remarks>SpaceshipMode offers it, so the run and the other features need not use its folder.</remarks>
public interface ISpaceshipMode
{
    bool enabled { get; set; }
    bool check { get; set; }
    bool check2 { get; set; }
    bool check3 { get; set; }
    bool setCamera { get; set; }
    bool getCollided { get; set; }
    bool turnOnparticles { get; set; }
    bool tutorial { get; set; }
}
