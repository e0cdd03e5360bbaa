/*
 * Photographs the mascots and the boss in a window, for a person to judge their looks. Each test
 * opens a host, lets Stage build the light and the ground, freezes figures with Pose, places the
 * camera and saves one or more pictures. The beam test goes further and runs the laser between two
 * frozen figures, checking where it ends. Figures come from the game's own templates, so they
 * carry behaviours, agents and bodies that Pose has to quiet first.
 */
using System.IO;
using Skydrop.Engine;
using Skydrop.Game.Characters.Mascots;
using Skydrop.Game.Levels;
using Skydrop.Play.Tests.Animation;
using Xunit;

namespace Skydrop.Play.Tests.Boss;

/// <summary>The six mascots and the boss drawn side by side and one by one, kept in artifacts/screenshots/boss.</summary>
public sealed class MascotShowcaseTests
{
    static string Shot(string name) => TestWindow.Picture(Path.Combine("screenshots", "boss"), name);

    /// <summary>
    /// Returns the camera without placing it, because each test frames its own subject. The
    /// ground's collider is centred half its 1 m thickness down, so its top meets the drawn plane
    /// at y = 0.
    /// </summary>
    static Camera Stage()
    {
        RenderSettings.skybox = Skybox.CreateDay();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        Camera c = cam.AddComponent<Camera>();
        c.fieldOfView = 45f;
        var sun = new GameObject("Sun");
        Light light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.intensity = 1.15f;
        sun.transform.rotation = Quaternion.Euler(45f, -35f, 0f);
        var ground = new GameObject("Ground");
        ground.AddComponent<MeshFilter>().sharedMesh = Primitives.Plane(80f, 80f, 8);
        var r = ground.AddComponent<MeshRenderer>();
        r.isStatic = true;
        r.sharedMaterial = new Material(Shader.Lit) { name = "Ground", color = new Color(0.42f, 0.4f, 0.46f) };
        BoxCollider floor = ground.AddComponent<BoxCollider>();
        floor.size = new Vector3(80f, 1f, 80f);
        floor.center = new Vector3(0f, -0.5f, 0f);
        return c;
    }

    /// <summary>A figure standing in one pose of its own controller, its behaviour switched off.</summary>
    static GameObject Pose(GameObject figure, Vector3 at, float yaw, string state, float time)
    {
        // Left on, the mascot's behaviour, agent or motor could move the figure or change its
        // animation before the picture. Other behaviours, such as the animator, must stay on to
        // draw the pose.
        foreach (Behaviour b in figure.GetComponents<Behaviour>())
            if (b is MascotBase or NavMeshAgent or CharacterMotor) b.enabled = false;
        // A kinematic body is not moved by gravity or contacts, so the figure stays where the next
        // line puts it.
        figure.GetComponent<Rigidbody>()!.isKinematic = true;
        figure.transform.SetPositionAndRotation(at, Quaternion.Euler(0f, yaw, 0f));
        Animator anim = figure.GetComponent<Animator>()!;
        anim.Play(state, 0, time);
        // Stops the clip at the chosen moment, while the animator goes on applying that pose in
        // the frames that follow.
        anim.speed = 0f;
        return figure;
    }

    [WindowFact]
    public void The_mascots_moves_read_at_a_glance()
    {
        using WindowHost host = TestWindow.Open("mascot moves");
        Camera cam = Stage();
        (MascotKind kind, string state, float at)[] row =
        {
            (MascotKind.Aligator, MascotClips.Chase, 0.25f), (MascotKind.Doll, MascotClips.Punching, 0.4f), (MascotKind.Bunny, MascotClips.ThrowFire, 0.5f),
            (MascotKind.Fox, MascotClips.ThrowLaser, 0.5f), (MascotKind.Jocker, MascotClips.HighJump, 0.42f), (MascotKind.Robot, MascotClips.Death, 1f),
        };
        for (int i = 0; i < row.Length; i++)
        {
            // Six figures 2.6 m apart, from x = -6.5 to x = 6.5, centred on the camera.
            GameObject m = Pose(MascotTemplates.Build(row[i].kind), new Vector3(-6.5f + i * 2.6f, 0f, 0f), 240f, row[i].state, row[i].at);
            // The chase state depends on the Forward value, so it is given a half-speed one here.
            // Only the first figure in the row is in that state.
            if (row[i].state == MascotClips.Chase) m.GetComponent<Animator>()!.SetFloat("Forward", 0.5f);
        }
        cam.transform.position = new Vector3(0f, 2.4f, -10f);
        cam.transform.LookAt(new Vector3(0f, 1.3f, 1f));
        host.RunFrames(3);
        Assert.True(host.SaveScreenshot(Shot("moves")));
    }

    [WindowFact]
    public void The_boss_mode_beam_burns_from_a_mascots_hand_to_the_boss()
    {
        using WindowHost host = TestWindow.Open("boss beam");
        Camera cam = Stage();
        // Replaces the day sky that Stage has just set, so that the beam stands out.
        RenderSettings.skybox = Skybox.CreateNight();
        // Yaw 90 faces +x and yaw 270 faces -x, so the robot at x = -4 and the boss at x = 6 look
        // straight at each other.
        GameObject robot = Pose(MascotTemplates.Build(MascotKind.Robot), new Vector3(-4f, 0f, 0f), 90f, MascotClips.ThrowLaser, 0.5f);
        GameObject boss = Pose(MascotTemplates.BuildBoss("Mega Boss"), new Vector3(6f, 0f, 0f), 270f, MascotClips.Chase, 0.2f);
        // a stage without a HUD has no bar for the boss to lose: the beam only rests on it here
        boss.tag = "Untagged";
        Transform fire = robot.GetComponent<MascotBase>()!.fireEffectPosition.transform;
        GameObject beam = Skydrop.Game.Characters.Boss.BossBeam.EnemyLaser();
        // The beam takes the hand's rotation as well as its position, so the frozen throwing pose
        // decides where it points.
        beam.transform.SetPositionAndRotation(fire.position, fire.rotation);
        cam.transform.position = new Vector3(0.5f, 2.6f, -8.5f);
        cam.transform.LookAt(new Vector3(1f, 1.4f, 0f));
        // The beam needs running frames to cast and set its end point. With the boss centred at x
        // = 6, an end between 5 and 6 means that it stopped on the near side of the body and did
        // not pass through.
        host.RunFrames(20);
        var cast = beam.GetComponent<Skydrop.Game.Characters.Boss.BossLaserCasting>()!;
        Assert.True(cast.Laser.enabled);
        // it rests on the boss's body
        Assert.InRange(cast.Laser.GetPosition(1).x, 5f, 6f);
        Assert.True(host.SaveScreenshot(Shot("beam")));
    }

    [WindowFact]
    public void The_six_mascots_and_the_boss_each_look_like_themselves()
    {
        using WindowHost host = TestWindow.Open("mascot showcase");
        Camera cam = Stage();
        MascotKind[] kinds = { MascotKind.Aligator, MascotKind.Doll, MascotKind.Bunny, MascotKind.Fox, MascotKind.Jocker, MascotKind.Robot };
        var figures = new GameObject[kinds.Length];
        for (int i = 0; i < kinds.Length; i++)
            figures[i] = Pose(MascotTemplates.Build(kinds[i]), new Vector3(-6.5f + i * 2.6f, 0f, 0f), 200f, MascotClips.Chase, 0.2f);
        // The boss stands 4 m behind the row, facing the camera, so that one picture shows its
        // size against the mascots.
        GameObject boss = Pose(MascotTemplates.BuildBoss("Mega Boss"), new Vector3(0f, 0f, 4f), 180f, MascotClips.Chase, 0.2f);

        cam.transform.position = new Vector3(0f, 2.4f, -10f);
        cam.transform.LookAt(new Vector3(0f, 1.5f, 1f));
        host.RunFrames(3);
        Assert.True(host.SaveScreenshot(Shot("all-mascots")));

        for (int i = 0; i < kinds.Length; i++)
        {
            Vector3 at = figures[i].transform.position;
            // Framing by the figure's own height lets small and tall mascots fill the picture
            // alike. For a height of 2 m the camera stands 1.5 m up and 2.9 m in front, looking at
            // a point 1.1 m up.
            float h = figures[i].GetComponent<HumanoidRig>()!.height;
            cam.transform.position = at + new Vector3(-1.2f, h * 0.75f, -h * 1.45f);
            cam.transform.LookAt(at + new Vector3(0f, h * 0.55f, 0f));
            host.RunFrames(2);
            Assert.True(host.SaveScreenshot(Shot("mascot-" + kinds[i])));
        }
        // The boss gets fixed offsets instead: 6 m in front, 2 m to the side and 3 m up, aimed at
        // 1.8 m.
        cam.transform.position = boss.transform.position + new Vector3(-2f, 3f, -6f);
        cam.transform.LookAt(boss.transform.position + new Vector3(0f, 1.8f, 0f));
        host.RunFrames(2);
        Assert.True(host.SaveScreenshot(Shot("boss")));
    }
}
