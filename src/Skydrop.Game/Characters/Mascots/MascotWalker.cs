/*
 * Steers a navigating figure by passing its agent's wishes to its motor. A subclass calls
 * StartWalker first to fetch both components, then DriveWalker each frame, which runs the
 * MuckAbout hook before the motor's move. IsFatalVehicleHit uses none of that state and judges a
 * collision alone.
 */
namespace Skydrop.Game.Characters.Mascots;

/// <summary>
/// Stand-in for the shared walker steps the mascots use (start-up, per-frame drive, vehicle-hit test) until
/// the city's walker base is in; it keeps that base's names so the mascots move onto it unchanged.
/// </summary>
public abstract class MascotWalker : Behaviour
{
    public const float FatalVehicleSpeed = 10f;

    public NavMeshAgent agent { get; set; } = null!;
    public CharacterMotor character { get; set; } = null!;
    public Transform playerRoot = null!;
    public List<string> deathSoundClips = new();
    public Vector3 minBoundsPoint;
    public Vector3 maxBoundsPoint;
    public float boundsSize = float.NegativeInfinity;
    public bool findTarget;

    protected Animator? StartWalker()
    {
        agent = GetComponent<NavMeshAgent>() ?? GetComponentInChildren<NavMeshAgent>()!;
        character = GetComponent<CharacterMotor>()!;
        if (agent != null)
        {
            agent.updatePosition = true;
            // The agent leaves rotation alone, so facing must come from elsewhere.
            agent.updateRotation = false;
        }
        return GetComponent<Animator>();
    }

    protected void DriveWalker()
    {
        // A pending path skips the whole frame, MuckAbout included.
        if (!agent.IsAlive() || !agent.isActiveAndEnabled || agent.pathPending) return;
        MuckAbout();
        if (character == null) return;
        // The motor gets half the desired velocity, so 3 m/s becomes 1.5; within stopping distance
        // it gets zero.
        if (agent.remainingDistance > agent.stoppingDistance) character.Move(agent.desiredVelocity * 0.5f, false, false);
        else character.Move(Vector3.zero, false, false);
    }

    protected virtual void MuckAbout() { }

    public static bool IsFatalVehicleHit(Collision collision, bool bikesToo)
    {
        Collider other = collision.collider;
        if (other == null) return false;
        bool vehicle = other.CompareTag("Vehicle") || (bikesToo && other.CompareTag("Bike"));
        if (!vehicle) return false;
        Rigidbody? body = collision.rigidbody;
        // Uses the vehicle's own speed, not the relative one: walking into a parked car is not
        // fatal, nor is exactly 10.
        return body != null && body.velocity.magnitude > FatalVehicleSpeed;
    }

    public abstract void DisableRagdoll(bool active);
}
