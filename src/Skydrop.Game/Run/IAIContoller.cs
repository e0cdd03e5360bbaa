namespace Skydrop.Game.Run;

/// <summary>
/// The traffic controller as the level controller sees it: the pedestrian and vehicle templates whose markers the
/// level shows.
/// </summary>
/// <remarks>AIContoller offers it, so the run and the other features need not use its folder.</remarks>
public interface IAIContoller
{
    List<GameObject> pedestrianTemplates { get; set; }
    List<GameObject> vehicleTemplates { get; set; }
}
