using Skydrop.Game.Run;

namespace Skydrop.Game.Characters.Zombies;

/// <summary>A bare test zombie: its navigation agent walks it (and turns it) after the player at speed 1.</summary>
public class TestingZombie : Behaviour
{
    public GameObject player = null!;
    public NavMeshAgent agent = null!;
    public float playerDistance;

    public override void Start()
    {
        agent = GetComponent<NavMeshAgent>()!;
        player = GameObjectsContainer.Instance.playerGameObject;
    }

    public override void Update()
    {
        if (!agent.enabled || agent.pathPending) return;
        MuckAbout();
    }

    protected virtual void MuckAbout()
    {
        agent.SetDestination(player.transform.position);
        agent.speed = 1f;
        playerDistance = Vector3.Distance(player.transform.position, transform.position);
    }
}
