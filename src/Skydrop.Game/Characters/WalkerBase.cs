using Skydrop.Game.Hits;
using Skydrop.Game.Run;

namespace Skydrop.Game.Characters;

/// <summary>
/// What every walking figure of the city shares: a navigation agent on the scene's walker mesh that steers,
/// the character motor that moves the body, and the five walker steps — start-up (<see cref="StartWalker"/>),
/// the per-frame drive (<see cref="DriveWalker"/>), the random target point
/// (<see cref="GetRandomTargetPoint"/>), wandering (<see cref="Wander"/>) and the vehicle-hit test
/// (<see cref="IsFatalVehicleHit"/>). Kinds derive from it, choose where to walk in <see cref="MuckAbout"/>
/// and say what their knock-down is in <see cref="DisableRagdoll"/>. It also holds the pieces of a
/// knock-down that several kinds repeat: the fade, the counters, the lifeless body and the two dropped items.
/// </summary>
public abstract class WalkerBase : Behaviour, IKnockDown
{
    /// <summary>Navigation area mask of the random target point: the first area only (walkways).</summary>
    public const int WanderAreaMask = 1;
    /// <summary>A vehicle or bike faster than this (metres per second) is fatal.</summary>
    public const float FatalVehicleSpeed = 10f;
    /// <summary>Seconds from going down to the body being left behind and the items dropped.</summary>
    public const float BodyDelay = 4f;

    public NavMeshAgent agent { get; set; } = null!;
    public CharacterMotor character { get; set; } = null!;
    public Transform playerRoot = null!;
    /// <summary>Sound items of dying (kept for the scene; the knock-down voice is the one played).</summary>
    public List<string> deathSoundClips = new();
    public Vector3 minBoundsPoint;
    public Vector3 maxBoundsPoint;
    public float boundsSize = float.NegativeInfinity;
    public bool findTarget;

    [NotCloned] bool down;

    /// <summary>Knocked down or run over: no longer one of the city's live pedestrians.</summary>
    public bool isDown => down;

    /// <summary>Kinds call this as they go down.</summary>
    protected void MarkDown() => down = true;

    // the walker mesh's box, shared while the scene's meshes stay the same (walking every vertex is dear)
    static int boundsVersion = int.MinValue;
    static Vector3 sharedMin, sharedMax;

    /// <summary>Shared walker step 1: takes the agent and the motor; the agent moves the position, the motor turns.</summary>
    protected Animator? StartWalker()
    {
        agent = GetComponent<NavMeshAgent>() ?? GetComponentInChildren<NavMeshAgent>()!;
        character = GetComponent<CharacterMotor>()!;
        if (agent != null)
        {
            agent.updatePosition = true;
            agent.updateRotation = false;
        }
        return GetComponent<Animator>();
    }

    /// <summary>
    /// Shared walker step 2: nothing while the agent is off or its path is being worked out; otherwise
    /// <see cref="MuckAbout"/>, then half the agent's desired velocity to the motor until the stopping distance.
    /// </summary>
    protected void DriveWalker()
    {
        if (!AgentReady()) return;
        MuckAbout();
        MoveMotor();
    }

    /// <summary>
    /// The agent is on, stands on a walker mesh and has its path: the drive may run this frame. A walker placed
    /// where no mesh can be found stands still.
    /// </summary>
    protected bool AgentReady() => agent.IsAlive() && agent.isActiveAndEnabled && !agent.pathPending && agent.isOnNavMesh;

    /// <summary>The motor half of the drive.</summary>
    protected void MoveMotor()
    {
        if (character == null) return;
        if (agent.remainingDistance > agent.stoppingDistance) character.Move(agent.desiredVelocity * 0.5f, false, false);
        else character.Move(Vector3.zero, false, false);
    }

    /// <summary>Chooses where to walk this frame (the kinds override it).</summary>
    protected virtual void MuckAbout() { }

    /// <summary>
    /// Shared walker step 3: a point drawn in the walker mesh's box and pulled onto its walkways within a
    /// hundredth of the box's diagonal. When no walkway lies that near, the walker's own place: it stands this
    /// frame and draws again on the next.
    /// </summary>
    public Vector3 GetRandomTargetPoint()
    {
        if (boundsSize < 0f) ComputeBounds();
        var p = new Vector3(
            Random.Range(minBoundsPoint.x, maxBoundsPoint.x),
            Random.Range(minBoundsPoint.y, maxBoundsPoint.y),
            Random.Range(minBoundsPoint.z, maxBoundsPoint.z));
        if (NavMesh.SamplePosition(p, out NavMeshHit hit, boundsSize / 100f, WanderAreaMask)) return hit.position;
        return transform.position;
    }

    void ComputeBounds()
    {
        int version = NavMesh.dataVersion;
        if (version != boundsVersion)
        {
            NavMeshTriangulation tri = NavMesh.CalculateTriangulation();
            Vector3 min = new(float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity);
            Vector3 max = new(float.NegativeInfinity, float.NegativeInfinity, float.NegativeInfinity);
            foreach (Vector3 v in tri.vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            sharedMin = min; sharedMax = max; boundsVersion = version;
        }
        minBoundsPoint = sharedMin;
        maxBoundsPoint = sharedMax;
        boundsSize = float.IsFinite(sharedMin.x) ? Vector3.Distance(minBoundsPoint, maxBoundsPoint) : 0f;
        if (!float.IsFinite(sharedMin.x)) { minBoundsPoint = maxBoundsPoint = transform.position; }
    }

    /// <summary>Shared walker step 4: a new random target once the agent has (nearly) nowhere left to go.</summary>
    protected void Wander()
    {
        if (agent.desiredVelocity.magnitude < 0.1f) agent.SetDestination(GetRandomTargetPoint());
    }

    /// <summary>
    /// Shared walker step 5: a contact with a "Vehicle" (or, with <paramref name="bikesToo"/>, a "Bike")
    /// moving faster than <see cref="FatalVehicleSpeed"/>.
    /// </summary>
    public static bool IsFatalVehicleHit(Collision collision, bool bikesToo)
    {
        Collider other = collision.collider;
        if (other == null) return false;
        bool vehicle = other.CompareTag("Vehicle") || (bikesToo && other.CompareTag("Bike"));
        if (!vehicle) return false;
        Rigidbody? body = collision.rigidbody;
        return body != null && body.velocity.magnitude > FatalVehicleSpeed;
    }

    /// <summary>The knock-down or death of this walker (every caller passes true; it is not read).</summary>
    public abstract void DisableRagdoll(bool active);

    // ---- pieces of a knock-down ----

    /// <summary>Starts the cut-off fade found on the walker or its children.</summary>
    protected void StartFade()
    {
        SpawnEffect? fade = GetComponentInChildren<SpawnEffect>(true);
        if (fade != null) fade.enabled = true;
    }

    /// <summary>The traffic spawner's live-pedestrian count goes down by one.</summary>
    protected static void LowerPedestrianCount()
    {
        ICreateAI? spawner = TrafficSpawner();
        if (spawner != null) spawner.pedestrianCount--;
    }

    /// <summary>One more kill for the free-roam side tasks.</summary>
    protected static void CountSideTaskKill() => WalkerEvents.RaiseKill();

    /// <summary>Refreshes the objective line for a code (-3 to 6) through the current level controller.</summary>
    protected static void ShowObjective(int code)
    {
        GameObjectsContainer? objects = GameObjectsContainer.Instance;
        if (objects == null || !objects.currentLevelControllerGameObject.IsAlive()) return;
        objects.currentLevelController_Script?.ShowText(code);
    }

    protected static GameStateHandler? RunState => GameStateHandler.Instance;

    /// <summary>The player object of the scene (none before the level spawns it).</summary>
    protected static GameObject? Player
    {
        get
        {
            GameObjectsContainer? objects = GameObjectsContainer.Instance;
            GameObject? p = objects?.playerGameObject;
            return p.IsAlive() ? p : null;
        }
    }

    static ICreateAI? TrafficSpawner()
    {
        GameObjectsContainer? objects = GameObjectsContainer.Instance;
        Camera? cam = objects?.mainCamera;
        if (cam.IsAlive()) { ICreateAI? s = cam!.GetComponent<ICreateAI>(); if (s != null) return s; }
        return FindFirst<ICreateAI>();
    }

    /// <summary>
    /// Four seconds after going down: the lifeless body stays in the world, the walker goes, and the first
    /// two collectables of the asset table drop where it lay (the coin a step off, see <see cref="CoinSpot"/>).
    /// </summary>
    protected IEnumerator Collectables(GameObject? skeletonBody)
    {
        yield return new WaitForSeconds(BodyDelay);
        if (skeletonBody.IsAlive())
        {
            skeletonBody!.SetActive(true);
            skeletonBody.transform.SetParent(null, true);
        }
        Vector3 at = character.IsAlive() ? character.transform.position : transform.position;
        Destroy(gameObject);
        GameObjectsContainer? objects = GameObjectsContainer.Instance;
        List<Template>? items = objects?.prefabsContainer?.Collectables;
        if (items == null || items.Count < 2) yield break;
        Drop(items[0], CoinSpot(at));
        Drop(items[1], at);
    }

    /// <summary>Where a fallen walker's coin lies: from the body, one metre along x and two along z.</summary>
    public static readonly Vector3 CoinOffset = new(1f, 0f, 2f);
    /// <summary>Metres a coin keeps from a wall that stands in its way.</summary>
    public const float CoinWallClearance = 0.5f;

    static readonly RaycastHit[] WallHits = new RaycastHit[8];

    /// <summary>
    /// The coin's spot for a body lying at <paramref name="body"/>: <see cref="CoinOffset"/> away, or short of
    /// a building's wall on that line. A walker felled against a wall (a kick throws him there) dropped its coin
    /// inside the building, where no one could pick it up.
    /// </summary>
    public static Vector3 CoinSpot(Vector3 body)
    {
        float length = CoinOffset.magnitude;
        Vector3 dir = CoinOffset / length;
        // at coin height, above the kerbs and the ground's own colliders
        int n = Physics.RaycastNonAlloc(body + Vector3.up * 0.6f, dir, WallHits, length + CoinWallClearance, Physics.AllLayers, QueryTriggerInteraction.Ignore);
        float free = length;
        for (int i = 0; i < n; i++)
            if (WallHits[i].collider!.gameObject.tag is "Building" or "Planner" or "Planner2")
                free = MathF.Min(free, WallHits[i].distance - CoinWallClearance);
        return body + dir * MathF.Max(0f, free);
    }

    static void Drop(Template item, Vector3 at)
    {
        GameObject copy = Instantiate(item);
        copy.transform.position = at;
    }

    /// <summary>The animator bool every kind's knock-down and vehicle hit set.</summary>
    public const string KnockDownBool = "Raggdoll";
}
