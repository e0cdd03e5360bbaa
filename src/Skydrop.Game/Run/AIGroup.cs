namespace Skydrop.Game.Run;

/// <summary>
/// Spawns a wave of enemies round its own position: a few spawn points on the navigation mesh, one enemy at a
/// time after an initial wait, at most a fixed number alive at once, a fixed interval between spawns, and
/// (unless told otherwise) only while the player looks away. When its budget is spent and every tracked enemy
/// is dead it raises <see cref="onAiGroupTaskCompletetion"/>.
/// </summary>
public class AIGroup : Behaviour
{
    public UIEvent onAiGroupTaskCompletetion = new();
    /// <summary>The group's colour in editors and debug views.</summary>
    public Color m_GroupColor = new(0.2f, 0.2f, 0.2f, 0.5f);
    bool m_EnableSpawning = true;
    bool m_MakeAgentsChildren = true;
    public List<Template> m_Prefabs = new();
    public int maxObjectsToInstantiate = 20;
    public float m_GroupRadius = 10f;
    int m_MaxCountAtATime = 3;
    public float m_SpawnInterval = 30f;
    public float m_LastUpdateTime;
    public List<Vector3> m_SpawnPoints = new();
    public List<EnemyDeadAI> m_AliveAgents = new();
    public Transform m_Player = null!;
    bool instantiateOnFacingPlayerFlag;
    public float initialWaitTimeToStart = 5f;
    public float maxFloatDistance = 4f;
    public float timeToStart;

    /// <summary>Scene set-up of the private switches (the builders' stand-in for the scene editor).</summary>
    public void Configure(int maxCountAtATime, bool spawnWhileFacing, bool makeAgentsChildren = true, bool enableSpawning = true)
    {
        m_MaxCountAtATime = maxCountAtATime;
        instantiateOnFacingPlayerFlag = spawnWhileFacing;
        m_MakeAgentsChildren = makeAgentsChildren;
        m_EnableSpawning = enableSpawning;
    }

    public int MaxCountAtATime => m_MaxCountAtATime;

    public override void Start()
    {
        Vector3 centre = transform.position;
        for (int i = 0; i < m_MaxCountAtATime; i++)
        {
            float x = Random.insideUnitCircle.x;
            float y = Random.insideUnitCircle.y;
            Vector3 candidate = centre + new Vector3(x * m_GroupRadius, 0f, y * m_GroupRadius);
            m_SpawnPoints.Add(NavMesh.SamplePosition(candidate, out NavMeshHit hit, maxFloatDistance, NavMesh.AllAreas) ? hit.position : candidate);
        }
    }

    public override void Update()
    {
        timeToStart += Time.deltaTime;
        if (timeToStart < initialWaitTimeToStart) return;
        if (!m_EnableSpawning || !(Time.time > m_LastUpdateTime) || m_AliveAgents.Count >= m_MaxCountAtATime || maxObjectsToInstantiate <= 0) return;
        if (!instantiateOnFacingPlayerFlag && !LooksAway()) return;
        TrySpawn();
    }

    /// <summary>The group lies more than about 53° off the player's facing direction.</summary>
    bool LooksAway()
    {
        Vector3 f = m_Player.forward;
        Vector3 d = transform.position - m_Player.position;
        return Vector3.Dot(f, d) < 0.6f * d.magnitude;
    }

    public void TrySpawn()
    {
        m_LastUpdateTime = Time.time + m_SpawnInterval;
        Vector3 point = m_SpawnPoints[Random.Range(0, m_SpawnPoints.Count)];
        Template prefab = m_Prefabs[Random.Range(0, m_Prefabs.Count)];
        Quaternion yaw = Quaternion.Euler(0f, Random.Range(-360f, 360f), 0f);
        GameObject agent = Instantiate(prefab, point, yaw);
        maxObjectsToInstantiate--;
        if (m_MakeAgentsChildren) agent.transform.SetParent(transform, true);
        EnemyDeadAI? dead = agent.GetComponent<EnemyDeadAI>();
        if (dead == null) return;
        m_AliveAgents.Add(dead);
        dead.OnDead ??= new UIEvent();
        dead.OnDead.AddListener(() => On_AgentDeath(dead));
    }

    public void On_AgentDeath(EnemyDeadAI agent)
    {
        m_AliveAgents.Remove(agent);
        if (maxObjectsToInstantiate == 0 && m_AliveAgents.Count == 0)
        {
            Debug.LogError("Wave Finished");
            onAiGroupTaskCompletetion.Invoke();
        }
    }
}
