namespace Skydrop.Game.Characters.Zombies;

/// <summary>Puts a few idle foxes on the zombie district's walkways when the district is shown.</summary>
public class DistrictAnimals : Behaviour
{
    /// <summary>Where foxes are wanted; each goes to the nearest walkable point.</summary>
    public List<Vector3> places = new()
    {
        new(-13f, 0f, -14f), new(14f, 0f, 27f), new(-40f, 0f, 40f), new(40f, 0f, -40f), new(27f, 0f, -13f),
    };
    public readonly List<GameObject> foxes = new();

    public override void Start()
    {
        for (int i = 0; i < places.Count; i++)
        {
            Vector3 at = NavMesh.SamplePosition(places[i], out NavMeshHit hit, 8f, NavMesh.AllAreas) ? hit.position : places[i];
            GameObject fox = FoxTemplate.Build();
            fox.transform.SetPositionAndRotation(at, Quaternion.Euler(0f, i * 77f, 0f));
            fox.transform.SetParent(transform, true);
            foxes.Add(fox);
        }
    }
}
