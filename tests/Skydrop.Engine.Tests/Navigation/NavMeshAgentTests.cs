/*
 * Runs navigation agents over small flat meshes and checks when their paths are answered, how they
 * move, and what they keep clear of. A test lays a floor, places an agent with the Agent helper,
 * sets a destination, and then advances the host by frames or seconds, since both path requests
 * and movement are worked out while frames run. The mesh has to be added before the agent, which
 * is expected to stand on it as soon as it is created. Seen is the one piece of state shared
 * between tests and is emptied in Dispose.
 */
using System.Collections.Generic;
using Xunit;

namespace Skydrop.Engine.Tests.Navigation;

public sealed class NavMeshAgentTests : System.IDisposable
{
    readonly HeadlessHost host = new(rethrowExceptions: true);
    /// <summary>
    /// Static because Requester is created by AddComponent and holds no reference to the test.
    /// Dispose must clear it, or lines from one test would satisfy another.
    /// </summary>
    static readonly List<string> Seen = new();
    public void Dispose() { host.Dispose(); Seen.Clear(); }

    /// <summary>
    /// Notes pathPending in Update and again in LateUpdate, and asks for a path in the Update of
    /// frame 3. The note is taken before the request, so the update line of frame 3 still says
    /// False.
    /// </summary>
    sealed class Requester : Behaviour
    {
        public Vector3 target;
        NavMeshAgent? agent;
        public override void Start() => agent = GetComponent<NavMeshAgent>();
        public override void Update()
        {
            Seen.Add($"update {Time.frameCount} pending={agent!.pathPending}");
            if (Time.frameCount == 3) agent.SetDestination(target);
        }
        public override void LateUpdate() => Seen.Add($"late {Time.frameCount} pending={agent!.pathPending}");
    }

    /// <summary>
    /// Adds a square floor at height 0 centred on the origin; the default half size of 20 covers
    /// -20 to 20 on x and z.
    /// </summary>
    static void Floor(float half = 20f) =>
        NavMesh.AddNavMeshData(NavMeshBuilder.Build(new[] { NavMeshBuildSource.Rect(new Vector3(-half, 0, -half), new Vector3(half, 0, half)) }));

    /// <summary>
    /// The position is set before the component is added, so the agent begins at that place and not
    /// at the origin.
    /// </summary>
    static NavMeshAgent Agent(Vector3 at, string name = "Agent")
    {
        var go = new GameObject(name);
        go.transform.position = at;
        return go.AddComponent<NavMeshAgent>();
    }

    [Fact]
    public void A_path_request_is_answered_on_the_next_frame()
    {
        Floor();
        NavMeshAgent a = Agent(Vector3.zero);
        a.gameObject.AddComponent<Requester>().target = new Vector3(5, 0, 0);
        // The request is made in Update of frame 3, is still pending in LateUpdate of that frame,
        // and is answered before Update of frame 4.
        host.RunFrames(4);
        Assert.Contains("update 3 pending=False", Seen);
        Assert.Contains("late 3 pending=True", Seen);
        Assert.Contains("update 4 pending=False", Seen);
        Assert.True(a.hasPath);
        Assert.Equal(new Vector3(5, 0, 0), a.destination);
    }

    [Fact]
    public void Requests_beyond_the_frame_budget_wait_their_turn()
    {
        Floor();
        // With a budget of one iteration per frame only one of the two requests is served at a
        // time. A asked first, so it is answered in the first frame and B in the second.
        NavMesh.pathfindingIterationsPerFrame = 1;
        NavMeshAgent a = Agent(new Vector3(-5, 0, 0), "A"), b = Agent(new Vector3(5, 0, 0), "B");
        a.SetDestination(new Vector3(-5, 0, 8));
        b.SetDestination(new Vector3(5, 0, 8));
        host.RunFrames(1);
        Assert.False(a.pathPending);
        Assert.True(b.pathPending);
        host.RunFrames(1);
        Assert.False(b.pathPending);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(1.5f, true)]
    [InlineData(1.5f, false)]
    public void An_agent_walks_its_path_and_stops_within_its_stopping_distance(float stopping, bool braking)
    {
        Floor();
        NavMeshAgent a = Agent(new Vector3(-8, 0, 0));
        a.stoppingDistance = stopping;
        a.autoBraking = braking;
        var target = new Vector3(8, 0, 3);
        Assert.True(a.SetDestination(target));
        Assert.True(a.pathPending);
        // Two frames are enough for the path to be answered and the agent to set off. The straight
        // distance is about 16.3 m, so more than 10 m must still remain.
        host.RunFrames(2);
        Assert.True(a.remainingDistance > 10f);
        Assert.True(a.desiredVelocity.magnitude > 3f);
        // Covering 16.3 m in 8 s takes an average of just over 2 m/s, and the agent must also have
        // come to rest by then.
        host.RunSeconds(8f);
        float left = Vector3.Distance(a.transform.position, target);
        Assert.True(left <= stopping + 0.35f, $"stopped {left} m short");
        // braking stops at the stopping distance; without it the agent coasts on toward the target
        if (braking) Assert.True(left >= stopping - 0.35f, $"went {left} m from the target");
        Assert.True(a.velocity.magnitude < 0.05f);
        Assert.True(a.desiredVelocity.magnitude < 0.1f);
        Assert.True(a.remainingDistance <= stopping + 0.35f);
        // it faced its way
        Assert.True(Vector3.Dot(a.transform.forward, (target - new Vector3(-8, 0, 0)).normalized) > 0.8f);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void An_agent_moves_and_turns_its_transform_only_where_it_is_told_to(bool position, bool rotation)
    {
        Floor();
        NavMeshAgent a = Agent(new Vector3(-5, 0, 0));
        a.updatePosition = position;
        a.updateRotation = rotation;
        // Facing -z puts the start a quarter turn away from the walk along +x, so an agent that
        // turns and one that does not are easy to tell apart.
        Quaternion start = Quaternion.Euler(0f, 180f, 0f);
        a.transform.rotation = start;
        Assert.True(a.SetDestination(new Vector3(5, 0, 0)));
        // The agent must gain more than 2 m in this time. nextPosition carries the simulated place
        // even when updatePosition is false and the transform stays at x = -5.
        host.RunSeconds(1.5f);
        // the agent walks east either way; only its transform follows or stays
        Assert.True(a.nextPosition.x > -3f, $"the agent stayed at {a.nextPosition}");
        Assert.True(a.desiredVelocity.x > 1f);
        if (position) Assert.True(a.transform.position.x > -3f, $"the transform stayed at {a.transform.position}");
        else Assert.Equal(-5f, a.transform.position.x, 3);
        if (rotation) Assert.True(Vector3.Dot(a.transform.forward, Vector3.right) > 0.9f, $"faces {a.transform.forward}");
        else Assert.True(Quaternion.Angle(start, a.transform.rotation) < 0.01f, $"turned to {a.transform.eulerAngles}");
    }

    [Fact]
    public void Stopped_reset_and_warped_agents()
    {
        Floor();
        NavMeshAgent a = Agent(new Vector3(0, 0, 0));
        a.SetDestination(new Vector3(10, 0, 0));
        host.RunFrames(2);
        // Stopping keeps the path, so clearing the flag later lets the agent go on without a new
        // request. ResetPath is what drops the path.
        a.isStopped = true;
        host.RunSeconds(1f);
        // The half metre allows for the two frames already walked and for slowing down.
        Assert.True(a.transform.position.x < 0.5f);
        Assert.True(a.hasPath);
        a.isStopped = false;
        host.RunSeconds(0.5f);
        Assert.True(a.transform.position.x > 0.5f);
        a.ResetPath();
        Assert.False(a.hasPath);
        // The requested point is 2 m above the floor and the agent lands on the mesh at height 0.
        // The second warp is 80 m beyond the edge, finds no mesh and reports false.
        Assert.True(a.Warp(new Vector3(-3, 2, -3)));
        Assert.Equal(new Vector3(-3, 0, -3), a.transform.position);
        Assert.True(a.isOnNavMesh);
        Assert.False(a.Warp(new Vector3(100, 0, 100)));
    }

    [Fact]
    public void An_agent_off_the_mesh_refuses_a_destination()
    {
        // The expectation is declared before the call that logs the error.
        host.ExpectError("can only be called on an active agent"); // the error line is what this test checks
        Floor();
        NavMeshAgent a = Agent(new Vector3(60, 0, 0));
        Assert.False(a.isOnNavMesh);
        Assert.False(a.SetDestination(Vector3.zero));
        Assert.True(host.LoggedContaining("placed on a navigation mesh"));
    }

    [Fact]
    public void Agents_keep_apart()
    {
        Floor();
        // B starts 0.1 m off A's line, so the two do not meet exactly head on. Both want the same
        // point, which they cannot share.
        NavMeshAgent a = Agent(new Vector3(-4, 0, 0), "A"), b = Agent(new Vector3(4, 0, 0.1f), "B");
        a.SetDestination(Vector3.zero);
        b.SetDestination(Vector3.zero);
        host.RunSeconds(5f);
        float d = Vector3.Distance(a.transform.position, b.transform.position);
        Assert.True(d > 0.8f, $"agents {d} m apart");
    }

    [Fact]
    public void Agents_go_round_a_moving_box_and_never_into_it()
    {
        Floor();
        var box = new GameObject("Van");
        var obstacle = box.AddComponent<NavMeshObstacle>();
        obstacle.size = new Vector3(2f, 2f, 5f);
        box.transform.position = new Vector3(0, 1, 0);
        NavMeshAgent a = Agent(new Vector3(-8, 0, 0.3f));
        a.radius = 0.4f;
        a.SetDestination(new Vector3(8, 0, 0));
        // Steps one frame at a time so that a brief overlap is caught. The box is moved after the
        // frame, and the agent is then measured against the box's new place.
        for (int i = 0; i < 600; i++)
        {
            host.RunFrames(1);
            box.transform.position = new Vector3(0, 1, System.MathF.Sin(i * 0.01f) * 0.5f);
            Vector3 p = a.transform.position - box.transform.position;
            // Uses the half sizes of the box, 1 m on x and 2.5 m on z. It tests the agent's centre
            // and leaves its 0.4 m radius out.
            Assert.False(System.MathF.Abs(p.x) < 1f && System.MathF.Abs(p.z) < 2.5f, $"frame {i}: agent inside the box at {a.transform.position}");
        }
        Assert.True(Vector3.Distance(a.transform.position, new Vector3(8, 0, 0)) < 0.5f, $"agent ended at {a.transform.position}");
    }

    [Fact]
    public void An_agent_follows_a_path_round_a_hole()
    {
        // Four rectangles leave a hole from -2 to 2 on both axes, and the straight line from start
        // to goal runs through the middle of it.
        NavMesh.AddNavMeshData(NavMeshBuilder.Build(new List<NavMeshBuildSource>
        {
            NavMeshBuildSource.Rect(new Vector3(-5, 0, 2), new Vector3(5, 0, 5)),
            NavMeshBuildSource.Rect(new Vector3(-5, 0, -5), new Vector3(5, 0, -2)),
            NavMeshBuildSource.Rect(new Vector3(-5, 0, -2), new Vector3(-2, 0, 2)),
            NavMeshBuildSource.Rect(new Vector3(2, 0, -2), new Vector3(5, 0, 2)),
        }));
        NavMeshAgent a = Agent(new Vector3(-3.5f, 0, 0));
        a.radius = 0.3f;
        a.SetDestination(new Vector3(3.5f, 0, 0));
        for (int i = 0; i < 400; i++)
        {
            host.RunFrames(1);
            Vector3 p = a.transform.position;
            // The limit of 1.95 lies 5 cm inside the hole's edge at 2, so an agent brushing the
            // edge still passes.
            Assert.False(System.MathF.Abs(p.x) < 1.95f && System.MathF.Abs(p.z) < 1.95f, $"frame {i}: agent over the hole at {p}");
        }
        Assert.True(Vector3.Distance(a.transform.position, new Vector3(3.5f, 0, 0)) < 0.3f);
    }
}
