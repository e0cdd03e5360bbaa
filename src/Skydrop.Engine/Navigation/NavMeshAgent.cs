namespace Skydrop.Engine;

/// <summary>
/// Walks its object over the navigation mesh toward a destination: paths are asked for and answered on
/// the next frame (<see cref="pathPending"/> until then), then followed with speed, acceleration, turning
/// and braking, kept apart from other agents and out of <see cref="NavMeshObstacle"/> boxes. An object that
/// also has a <see cref="CharacterMotor"/> is moved by the motor: the agent then only steers
/// (<see cref="desiredVelocity"/>) and follows where the body went.
/// </summary>
public sealed partial class NavMeshAgent : Behaviour
{
    public float speed = 3.5f;
    public float acceleration = 8f;
    /// <summary>Degrees per second.</summary>
    public float angularSpeed = 120f;
    public float stoppingDistance;
    /// <summary>Slow down before the end of the path so as to stop on it.</summary>
    public bool autoBraking = true;
    public float radius = 0.5f;
    public float height = 2f;
    /// <summary>Height of the object's origin above the mesh.</summary>
    public float baseOffset;
    /// <summary>The agent writes its simulated position to the transform.</summary>
    public bool updatePosition = true;
    /// <summary>The agent turns the transform toward its motion.</summary>
    public bool updateRotation = true;
    /// <summary>Areas it may walk (bit n: area n).</summary>
    public int areaMask = NavMesh.AllAreas;
    /// <summary>Lower numbers are pushed less by other agents.</summary>
    public int avoidancePriority = 50;
    /// <summary>Asks for a new path when the agent is pushed well off its path.</summary>
    public bool autoRepath = true;
}
