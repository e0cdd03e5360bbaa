/*
 * Plays whole figures, with rig, collider, body, animator and motor, over a small physics scene
 * and checks both where they end up and which clip state they are in. World lays the ground, a
 * ledge and the navigation mesh, and has to come before Figure so there is something to stand on.
 * One test steers the player by key presses; the other lets a NavMeshAgent choose the way while
 * the nested Walker passes its wish to the motor each frame.
 */
using Xunit;

namespace Skydrop.Game.Tests.Content;

/// <summary>Figures on the rig with the clip library's controller, moved by the motor on foot and by agents on the mesh.</summary>
public sealed class FigureTests : System.IDisposable
{
    readonly HeadlessHost host = new(rethrowExceptions: true);
    public void Dispose() => host.Dispose();

    /// <summary>The walkers' drive: the agent steers, the motor moves at half the agent's wish.</summary>
    sealed class Walker : Behaviour
    {
        public NavMeshAgent? agent;
        public CharacterMotor? motor;
        public override void Start()
        {
            agent = GetComponentInChildren<NavMeshAgent>();
            motor = GetComponent<CharacterMotor>();
            // The agent may move the object but not turn it; facing is left to the motor.
            agent!.updatePosition = true;
            agent.updateRotation = false;
        }
        public override void Update()
        {
            // While a path is still being worked out the remaining distance cannot be relied on,
            // so the frame is skipped.
            if (!agent!.enabled || agent.pathPending) return;
            // Inside the stopping distance the motor is given zero, which brings the figure to
            // rest. Otherwise it gets half the wish: an agent wanting 2 asks the motor for 1.
            motor!.Move(agent.remainingDistance > agent.stoppingDistance ? agent.desiredVelocity * 0.5f : Vector3.zero, false, false);
        }
    }

    /// <summary>
    /// The ground box is 1 thick and centred at -0.5, so its top is at y 0. The ledge's top is at y
    /// 2 and it spans z 17 to 23.
    /// </summary>
    static void World()
    {
        var g = new GameObject("Ground");
        g.transform.position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>().size = new Vector3(80f, 1f, 80f);
        // a ledge two metres up to fall from
        var ledge = new GameObject("Ledge");
        ledge.transform.position = new Vector3(0, 1f, 20f);
        ledge.AddComponent<BoxCollider>().size = new Vector3(10f, 2f, 6f);
        var nav = new GameObject("Navigation").AddComponent<NavMeshSurface>();
        // The two rectangles meet at z 16 for x -30 to -6, and that edge is the only way to the
        // far part. The ledge, at x -5 to 5, stays off the mesh.
        nav.Build(new[]
        {
            NavMeshBuildSource.Rect(new Vector3(-30, 0, -30), new Vector3(30, 0, 16)),
            NavMeshBuildSource.Rect(new Vector3(-30, 0, 16), new Vector3(-6, 0, 30)),
        });
    }

    static HumanoidRig Figure(string name, Vector3 at)
    {
        HumanoidRig rig = HumanoidRig.Create(name, RigLook.Default, at, ragdoll: true);
        GameObject go = rig.gameObject;
        var cap = go.AddComponent<CapsuleCollider>();
        // A height of 1.8 around a centre at 0.9 puts the capsule's bottom at the object's origin,
        // so a figure's position is that of its feet.
        cap.height = 1.8f; cap.radius = 0.3f; cap.center = new Vector3(0, 0.9f, 0);
        go.AddComponent<Rigidbody>().mass = 70f;
        go.AddComponent<Animator>().runtimeAnimatorController = LocomotionController.Create();
        go.AddComponent<CharacterMotor>();
        return rig;
    }

    static string State(HumanoidRig r) => r.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).name;

    [Fact]
    public void The_player_runs_jumps_and_falls_off_a_ledge_with_the_right_clips()
    {
        World();
        // The feet start 0.02 above the ledge's top, with 4 units to run before its far edge at z
        // 23.
        HumanoidRig player = Figure("Player", new Vector3(0, 2.02f, 19f));
        player.gameObject.AddComponent<CharacterUserControl>();
        Animator anim = player.GetComponent<Animator>()!;
        host.RunSeconds(0.5f);
        Assert.Equal(LocomotionController.Grounded, State(player));

        // run forward (+Z) off the ledge's far side
        host.Input.Press(KeyCode.W);
        host.RunSeconds(0.3f);
        Assert.True(anim.GetFloat("Forward") > 0.5f);
        Transform thigh = player.GetBone(HumanBodyBones.LeftUpperLeg)!;
        float minPitch = 0f, maxPitch = 0f;
        bool airborne = false, fell = false;
        // Stepped one frame at a time, because the leg swing and the airborne state pass and could
        // not be seen from the end result.
        for (int i = 0; i < 120; i++)
        {
            host.RunFrames(1);
            // Euler angles come back as 0 to 360. DeltaAngle makes 350 into -10, so a small
            // backward swing does not look like a huge range.
            float p = Mathf.DeltaAngle(0f, thigh.localEulerAngles.x);
            minPitch = System.MathF.Min(minPitch, p); maxPitch = System.MathF.Max(maxPitch, p);
            if (State(player) == LocomotionController.Airborne) { airborne = true; if (anim.GetFloat("Jump") < -1f) fell = true; }
        }
        Assert.True(maxPitch - minPitch > 50f, $"the legs swing {minPitch}..{maxPitch}");
        Assert.True(airborne && fell, "fell off the ledge");
        // Below the ledge's height and past its edge at z 23, so the player really left it.
        Assert.True(player.transform.position.y < 0.1f && player.transform.position.z > 23f, $"landed at {player.transform.position}");
        host.Input.Release(KeyCode.W);
        host.RunSeconds(1.2f);
        Assert.Equal(LocomotionController.Grounded, State(player));

        // jump on the spot
        host.Input.Tap(KeyCode.Space);
        host.RunSeconds(0.2f);
        Assert.Equal(LocomotionController.Airborne, State(player));
        Assert.True(player.transform.position.y > 0.3f);
        host.RunSeconds(1.5f);
        Assert.Equal(LocomotionController.Grounded, State(player));
        Assert.True(player.GetComponent<CharacterMotor>()!.isGrounded);
    }

    [Fact]
    public void A_walker_crosses_the_mesh_on_its_motor_and_stops()
    {
        World();
        HumanoidRig npc = Figure("Walker", new Vector3(-20, 0.02f, -20));
        var agent = npc.gameObject.AddComponent<NavMeshAgent>();
        agent.speed = 2f;
        agent.stoppingDistance = 0.6f;
        npc.gameObject.AddComponent<Walker>();
        host.RunFrames(2);
        var target = new Vector3(-20, 0, 24f); // round the ledge's corner, on the far part of the mesh
        Assert.True(agent.SetDestination(target));
        float peakForward = 0f;
        // At most 1800 frames, so a stuck walker ends the loop and fails the next check with its
        // position in the message.
        for (int i = 0; i < 60 * 30 && Vector3.Distance(npc.transform.position, target) > 1.2f; i++)
        {
            host.RunFrames(1);
            peakForward = System.MathF.Max(peakForward, npc.GetComponent<Animator>()!.GetFloat("Forward"));
        }
        Assert.True(Vector3.Distance(npc.transform.position, target) <= 1.2f, $"walker at {npc.transform.position}");
        Assert.InRange(peakForward, 0.4f, 1.05f);
        // The loop ends within 1.2 of the target, outside the agent's stopping distance of 0.6, so
        // the walker may still be moving and needs time to come to rest.
        host.RunSeconds(2f);
        Assert.True(npc.GetComponent<Rigidbody>()!.velocity.magnitude < 0.3f);
        Assert.True(npc.GetComponent<Animator>()!.GetFloat("Forward") < 0.2f);
        Assert.Equal(LocomotionController.Grounded, State(npc));
    }
}
