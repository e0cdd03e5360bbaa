namespace Skydrop.Game.Vehicles;

/// <summary>
/// The traffic manager on the <c>AINavigation</c> object: the pedestrian and vehicle entries the traffic is made
/// from. The first child of every entry is its HUD marker, which the level controller shows per objective kind:
/// pedestrians 0-1 prisoners, 2-3 jacket men, 4-5 rock stars, 6 police gunmen, 7 zombies; vehicles 0-2
/// motorbikes, 3-6 cars.
/// </summary>
public class AIContoller : Behaviour
{
    public List<GameObject> pedestrianTemplates = new();
    public List<GameObject> vehicleTemplates = new();
}
