/*
 * Draws humanoid rigs in a real window and saves the pictures for a person to look at; the
 * assertions mostly confirm that a file was written. RigShowcaseTests builds a lit stage, freezes
 * figures at chosen moments of a clip and takes one shot of the row. LiveFigureShots instead gives
 * its figures colliders, bodies and motors, lets small behaviours drive them for 100 frames and
 * shoots them in motion. In each test the window host is opened first, because the scene objects
 * are made in the running engine.
 */
using System.IO;
using Skydrop.Engine;
using Xunit;
using Bone = Skydrop.Engine.HumanBodyBones;

namespace Skydrop.Play.Tests.Animation;

/// <summary>The play tests' name for <see cref="DisplayFactAttribute"/> (a test that opens a window).</summary>
public sealed class WindowFactAttribute : DisplayFactAttribute { }

/// <summary>Poses of the clip library on rig figures, drawn and kept as pictures under the test results (screenshots/anim).</summary>
public sealed class RigShowcaseTests
{
    static string ShotPath(string name)
    => TestWindow.Picture(Path.Combine("screenshots", "anim"), name);

    /// <summary>
    /// Builds everything a still picture needs: sky, tagged camera, sun and a plain ground. The
    /// ground has no collider, which is enough here because the posed figures have no rigid body
    /// and nothing pulls them down.
    /// </summary>
    static void Stage(Vector3 cameraAt, Vector3 lookAt)
    {
        RenderSettings.skybox = Skybox.CreateDay();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>().fieldOfView = 50f;
        cam.transform.position = cameraAt;
        cam.transform.LookAt(lookAt);
        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.intensity = 1.1f;
        sun.transform.rotation = Quaternion.Euler(50f, -30f, 0f);
        var ground = new GameObject("Ground");
        ground.AddComponent<MeshFilter>().sharedMesh = Primitives.Plane(80f, 80f, 8);
        var r = ground.AddComponent<MeshRenderer>();
        r.isStatic = true;
        r.sharedMaterial = new Material(Shader.Lit) { name = "Ground", color = new Color(0.55f, 0.6f, 0.55f) };
    }

    /// <summary>
    /// Makes a rig with a controller that holds just the one clip, starts that clip at the given
    /// point and freezes it. The clip name also serves as the rig's, the controller's and the
    /// state's name.
    /// </summary>
    static HumanoidRig Pose(string clip, float at, Vector3 where, float yaw, RigLook look, string? state = null)
    {
        HumanoidRig rig = HumanoidRig.Create(clip, look, where);
        rig.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
        var anim = rig.gameObject.AddComponent<Animator>();
        var c = new AnimatorController(clip);
        c.AddState(clip, ClipLibrary.Get(clip));
        anim.runtimeAnimatorController = c;
        anim.Play(clip, 0, at);
        // At speed 0 the animator still applies the pose but no longer advances, so the frames run
        // before the screenshot do not move the figure on.
        anim.speed = 0f;
        return rig;
    }

    /// <summary>
    /// Shared by both clip tests, so the two pictures differ in pose and not in dress.
    /// </summary>
    static readonly RigLook Hero = RigLook.Default with { shirt = new Color(0.75f, 0.12f, 0.12f), trousers = new Color(0.12f, 0.18f, 0.5f), gloves = new Color(0.75f, 0.12f, 0.12f), hairStyle = HairStyle.Spiky };

    [WindowFact]
    public void The_clips_on_the_ground_read_at_a_glance()
    {
        using var host = TestWindow.Open("clips on the ground");
        Stage(new Vector3(0f, 1.7f, -7.2f), new Vector3(0f, 0.85f, 0f));
        (string clip, float at)[] row = { (ClipLibrary.Idle, 0f), (ClipLibrary.Walk, 0f), (ClipLibrary.Run, 0.05f), (ClipLibrary.Sprint, 0.05f), (ClipLibrary.Crouch, 0f), (ClipLibrary.Land, 0.3f) };
        // Six figures 2 m apart, from x = -5 to x = 5, centred on the camera. The yaw of 235
        // degrees turns them half towards it, so that arms and legs do not hide each other.
        for (int i = 0; i < row.Length; i++) Pose(row[i].clip, row[i].at, new Vector3(-5f + i * 2f, 0f, 0f), 235f, Hero);
        // The figures need a few drawn frames for their poses to reach the screen before it is
        // saved.
        host.RunFrames(3);
        Assert.True(host.SaveScreenshot(ShotPath("clips-ground")), "screenshot saved");
    }

    [WindowFact]
    public void The_clips_in_the_air_read_at_a_glance()
    {
        using var host = TestWindow.Open("clips in the air");
        Stage(new Vector3(0f, 2.2f, -7.2f), new Vector3(0f, 1.1f, 0f));
        (string clip, float at)[] row = { (ClipLibrary.Jump, 1f), (ClipLibrary.Fall, 0.2f), (ClipLibrary.Glide, 0f), (ClipLibrary.GlideRight, 0f), (ClipLibrary.GetUp, 0.1f), (ClipLibrary.GetUp, 0.5f) };
        for (int i = 0; i < row.Length; i++)
        {
            // Pose puts every figure at ground level; the airborne clips are lifted afterwards,
            // because a clip poses the body but the height comes from the transform.
            HumanoidRig r = Pose(row[i].clip, row[i].at, new Vector3(-5f + i * 2f, 0f, 0f), 235f, Hero);
            if (row[i].clip is ClipLibrary.Glide or ClipLibrary.GlideRight)
            {
                // the drop pitches the whole body forward
                r.transform.position += Vector3.up * 1.4f;
                // Replaces the yaw given to Pose: 65 degrees of pitch lays the body nearly flat,
                // and 200 degrees turns it more towards the camera.
                r.transform.rotation = Quaternion.Euler(65f, 200f, 0f);
            }
            // Jump and fall keep their upright turn and are only raised by 0.7 m; the two GetUp
            // poses stay on the ground.
            if (row[i].clip is ClipLibrary.Jump or ClipLibrary.Fall) r.transform.position += Vector3.up * 0.7f;
        }
        host.RunFrames(3);
        Assert.True(host.SaveScreenshot(ShotPath("clips-air")), "screenshot saved");
    }

    [WindowFact]
    public void A_crowd_of_looks_on_the_same_rig()
    {
        using var host = TestWindow.Open("rig looks");
        Stage(new Vector3(0f, 1.9f, -7f), new Vector3(0f, 1.0f, 0f));
        // Each entry starts from the default look and changes colours, height, hair or head size;
        // With adds extra parts fixed to a bone. The ears and the tail are placed relative to the
        // head and hips bones, so they follow the pose.
        RigLook[] looks =
        {
            RigLook.Default with { shirt = new Color(0.75f, 0.12f, 0.12f), trousers = new Color(0.12f, 0.18f, 0.5f), gloves = new Color(0.75f, 0.12f, 0.12f) },
            RigLook.Default with { height = 1.65f, shirt = new Color(0.9f, 0.8f, 0.3f), trousers = new Color(0.3f, 0.25f, 0.2f), hairStyle = HairStyle.Long, hair = new Color(0.55f, 0.3f, 0.12f), longSleeves = false },
            (RigLook.Default with { shirt = new Color(0.12f, 0.16f, 0.3f), trousers = new Color(0.1f, 0.12f, 0.22f) })
                .With(new RigPart("Cap", Bone.Head, RigShape.Box, new Vector3(0.21f, 0.06f, 0.24f), new Vector3(0, 0.23f, 0.02f), new Color(0.1f, 0.12f, 0.25f))),
            RigLook.Default with { skin = new Color(0.55f, 0.7f, 0.5f), shirt = new Color(0.35f, 0.3f, 0.25f), trousers = new Color(0.25f, 0.22f, 0.2f), hairStyle = HairStyle.None, eyeColor = new Color(0.9f, 0.1f, 0.1f) },
            (RigLook.Default with { skin = new Color(0.85f, 0.55f, 0.25f), shirt = new Color(0.85f, 0.55f, 0.25f), trousers = new Color(0.85f, 0.55f, 0.25f), shoes = new Color(0.3f, 0.2f, 0.1f), hairStyle = HairStyle.None, headScale = 1.3f, eyeColor = new Color(1f, 0.95f, 0.3f) })
                .With(new RigPart("LeftEar", Bone.Head, RigShape.Box, new Vector3(0.05f, 0.14f, 0.03f), new Vector3(-0.07f, 0.34f, 0f), new Color(0.85f, 0.55f, 0.25f), new Vector3(0, 0, 15)),
                      new RigPart("RightEar", Bone.Head, RigShape.Box, new Vector3(0.05f, 0.14f, 0.03f), new Vector3(0.07f, 0.34f, 0f), new Color(0.85f, 0.55f, 0.25f), new Vector3(0, 0, -15)),
                      new RigPart("Tail", Bone.Hips, RigShape.Capsule, new Vector3(0.07f, 0.55f, 0.07f), new Vector3(0, -0.05f, -0.2f), new Color(0.85f, 0.55f, 0.25f), new Vector3(-50, 0, 0))),
        };
        // Five figures 1.6 m apart, from x = -3.2 to x = 3.2. Each starts the idle clip 0.2 later
        // than its neighbour, so they do not all stand in the same instant of it.
        for (int i = 0; i < looks.Length; i++) Pose(ClipLibrary.Idle, i * 0.2f, new Vector3(-3.2f + i * 1.6f, 0f, 0f), 190f, looks[i]);
        host.RunFrames(3);
        Assert.True(host.SaveScreenshot(ShotPath("looks")), "screenshot saved");
    }
}

/// <summary>Walkers on the navigation mesh and a runner on the motor, drawn mid-stride.</summary>
public sealed class LiveFigureShots
{
    /// <summary>
    /// Lets the agent plan the way while the motor does the moving: each frame the agent's desired
    /// velocity is passed on as the motor's input. It needs both components on the same object, and
    /// target must be set before Start sends it to the agent.
    /// </summary>
    sealed class Walker : Behaviour
    {
        NavMeshAgent? agent;
        CharacterMotor? motor;
        public Vector3 target;
        public override void Start()
        {
            agent = GetComponent<NavMeshAgent>();
            motor = GetComponent<CharacterMotor>();
            // The agent must not turn the figure, since the motor does that; otherwise both would
            // write the rotation.
            agent!.updateRotation = false;
            agent.SetDestination(target);
        }
        public override void Update()
        {
            // Until the path is ready the remaining distance says nothing about the way left, so
            // the motor gets no order yet.
            if (agent!.pathPending) return;
            // With an agent speed of 2, half the desired velocity gives a move of at most about 1.
            // Within the stopping distance a zero move is sent, so that the figure comes to rest.
            motor!.Move(agent.remainingDistance > agent.stoppingDistance ? agent.desiredVelocity * 0.5f : Vector3.zero, false, false);
        }
    }

    /// <summary>
    /// Pushes the motor along +x at full input on every physics step, without any navigation.
    /// </summary>
    sealed class Runner : Behaviour
    {
        public override void FixedUpdate() => GetComponent<CharacterMotor>()!.Move(Vector3.right, false, false);
    }

    /// <summary>
    /// Unlike Pose, this makes a figure that physics can carry: a capsule, a 70 kg body, the
    /// locomotion controller and the motor that steers them.
    /// </summary>
    static HumanoidRig Figure(string name, Vector3 at, float yaw, RigLook look)
    {
        HumanoidRig rig = HumanoidRig.Create(name, look, at);
        rig.transform.rotation = Quaternion.Euler(0, yaw, 0);
        GameObject go = rig.gameObject;
        var cap = go.AddComponent<CapsuleCollider>();
        // Half the height, 0.9, is also the centre's height, so the capsule's lower end sits at
        // the figure's feet.
        cap.height = 1.8f; cap.radius = 0.3f; cap.center = new Vector3(0, 0.9f, 0);
        go.AddComponent<Rigidbody>().mass = 70f;
        go.AddComponent<Animator>().runtimeAnimatorController = LocomotionController.Create();
        go.AddComponent<CharacterMotor>();
        return rig;
    }

    [WindowFact]
    public void Walkers_and_a_runner_mid_stride()
    {
        using var host = TestWindow.Open("live figures");
        RenderSettings.skybox = Skybox.CreateDay();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>().fieldOfView = 50f;
        cam.transform.position = new Vector3(0f, 2.6f, -9f);
        cam.transform.LookAt(new Vector3(0f, 0.9f, 1f));
        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        sun.transform.rotation = Quaternion.Euler(50f, -30f, 0f);
        var ground = new GameObject("Ground");
        // The collider is 1 m thick and centred at y = -0.5, so its top is at y = 0, where the
        // separately drawn plane lies.
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(80f, 1f, 80f);
        var plane = new GameObject("GroundMesh");
        plane.AddComponent<MeshFilter>().sharedMesh = Primitives.Plane(80f, 80f, 8);
        var pr = plane.AddComponent<MeshRenderer>();
        pr.isStatic = true;
        pr.sharedMaterial = new Material(Shader.Lit) { color = new Color(0.5f, 0.55f, 0.5f) };
        // The walkable area reaches 30 m each way, so the walkers' targets at x = 20 lie inside
        // it. It is built before any agent is added.
        new GameObject("Navigation").AddComponent<NavMeshSurface>().Build(new[] { NavMeshBuildSource.Rect(new Vector3(-30, 0, -30), new Vector3(30, 0, 30)) });

        Color[] shirts = { new(0.2f, 0.5f, 0.8f), new(0.9f, 0.8f, 0.3f), new(0.3f, 0.7f, 0.4f), new(0.8f, 0.4f, 0.6f) };
        for (int i = 0; i < 4; i++)
        {
            HumanoidRig w = Figure("Walker" + i, new Vector3(-6f + i * 1.2f, 0.02f, 4f - i * 1.5f), 90f, RigLook.Default with { shirt = shirts[i] });
            var agent = w.gameObject.AddComponent<NavMeshAgent>();
            agent.speed = 2f;
            // The target keeps the walker's own z, so the four walk parallel lanes 1.5 m apart: z
            // = 4, 2.5, 1 and -0.5.
            w.gameObject.AddComponent<Walker>().target = new Vector3(20f, 0f, 4f - i * 1.5f);
        }
        HumanoidRig runner = Figure("Runner", new Vector3(-7f, 0.02f, -2f), 90f, RigLook.Default with { shirt = new Color(0.75f, 0.12f, 0.12f), trousers = new Color(0.12f, 0.18f, 0.5f) });
        runner.gameObject.AddComponent<Runner>();
        // Long enough for the figures to be in full stride, yet too short for a walker to cover
        // the 22 m or more to its target.
        host.RunFrames(100);
        string path = TestWindow.Picture(Path.Combine("screenshots", "anim"), "live");
        Assert.True(host.SaveScreenshot(path));
        // The runner starts at x = -7, so passing x = -2 means it has covered more than 5 m; a
        // motor that ignores its input fails here.
        Assert.True(runner.transform.position.x > -2f, "the runner ran");
    }
}
