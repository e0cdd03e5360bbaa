/*
 * Poses walkers in a real window and saves two pictures, one of the walker kinds side by side and
 * one of single moments from their moves. Each test opens the window, has Stage build the camera,
 * sun and ground, sets walkers out with Stand, then runs some frames before the screenshot. The
 * assertions check only that the picture was saved, so whether the walkers look right is left to
 * whoever opens it.
 */
using Skydrop.Engine;
using Skydrop.Game.Characters;
using Skydrop.Game.Levels;
using Skydrop.Play.Tests.Animation;
using Xunit;

namespace Skydrop.Play.Tests.Characters;

/// <summary>Every kind of walker in a row, as the follow camera sees them, and the fighters' and gunman's moves. Pictures in artifacts/people/.</summary>
public sealed class PeopleLineUpTests
{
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
        r.sharedMaterial = new Material(Shader.Lit) { name = "Ground", color = new Color(0.62f, 0.62f, 0.6f) };
        ground.AddComponent<BoxCollider>().size = new Vector3(80f, 0.01f, 80f);
    }

    /// <summary>A walker standing still (no walker mesh here), facing the camera, held in a state.</summary>
    static GameObject Stand(GameObject walker, Vector3 at, string? state = null, float time = 0f)
    {
        // The camera looks along +z, so a yaw of 180 would face it squarely; 200 turns the walker
        // 20 degrees off that, showing a little of its side. It is placed before being switched
        // on, so whatever runs on activation already finds it in its spot.
        walker.transform.SetPositionAndRotation(at, Quaternion.Euler(0f, 200f, 0f));
        walker.SetActive(true);
        if (state != null)
        {
            Animator a = walker.GetComponent<Animator>()!;
            a.Play(state, 0, time);
            // Speed 0 keeps the animation at the requested time; otherwise the frames run before
            // the screenshot would carry it past the chosen moment.
            a.speed = 0f;
        }
        return walker;
    }

    [WindowFact]
    public void Every_kind_of_walker_reads_apart_from_the_follow_cameras_distance()
    {
        using var host = TestWindow.Open("people line-up");
        Stage(new Vector3(0f, 2.6f, -9.5f), new Vector3(0f, 0.95f, 0f));
        GameObject[] row =
        {
            WalkerTemplates.ForKind(WalkerKind.civilian, 0), WalkerTemplates.ForKind(WalkerKind.civilian, 1),
            WalkerTemplates.ForKind(WalkerKind.civilian, 3), WalkerTemplates.ForKind(WalkerKind.jacketMan, 0),
            WalkerTemplates.ForKind(WalkerKind.prisoner, 1), WalkerTemplates.ForKind(WalkerKind.rockStar, 0),
            WalkerTemplates.ForKind(WalkerKind.police, 0), WalkerTemplates.ForKind(WalkerKind.policeWithGun, 0),
            WalkerTemplates.ForKind(WalkerKind.zombie, 0),
        };
        // Nine walkers 1.5 apart run from x = -6 to x = 6, with the fifth (i = 4) at 0, straight
        // ahead of the camera. A tenth would stand at 7.5 and put the row off centre, so move the
        // start along with the count.
        for (int i = 0; i < row.Length; i++) Stand(row[i], new Vector3(-6f + i * 1.5f, 0f, 0f));
        host.RunFrames(20);
        Assert.True(host.SaveScreenshot(TestWindow.Picture("people", "00-line-up")));
    }

    [WindowFact]
    public void The_fighters_moves_the_kick_reaction_the_fall_and_the_aimed_rifle()
    {
        using var host = TestWindow.Open("people moves");
        Stage(new Vector3(0f, 2.4f, -8f), new Vector3(0f, 0.9f, 0f));
        // The boxing moves are picked by their index in BoxingStates, so reordering that array
        // changes the picture without failing the test.
        Stand(WalkerTemplates.ForKind(WalkerKind.police, 0), new Vector3(-5f, 0f, 0f), WalkerController.BoxingStates[0], 0.35f);
        Stand(WalkerTemplates.ForKind(WalkerKind.police, 1), new Vector3(-3f, 0f, 0f), WalkerController.BoxingStates[2], 0.45f);
        Stand(WalkerTemplates.ForKind(WalkerKind.prisoner, 0, fighter: true), new Vector3(-1f, 0f, 0f), WalkerController.BoxingStates[3], 0.5f);
        Stand(WalkerTemplates.ForKind(WalkerKind.civilian, 2), new Vector3(1f, 0f, 0f), WalkerController.GetKickState, 0.25f);
        Stand(WalkerTemplates.ForKind(WalkerKind.jacketMan, 1), new Vector3(3f, 0f, 1.5f), WalkerController.KnockDownState, 1f);
        GameObject g = Stand(WalkerTemplates.ForKind(WalkerKind.policeWithGun, 1), new Vector3(5f, 0f, 0f), WalkerController.RifleShootingState, 0.3f);
        RifleShooting gun = g.GetComponent<RifleShooting>()!;
        gun.Ak47.transform.SetPositionAndRotation(gun.updateGun.position, gun.updateGun.rotation);
        host.RunFrames(20);
        // Copied again because the updateGun point may have moved with the held pose during those
        // 20 frames; two more frames then draw the rifle at its new place.
        gun.Ak47.transform.SetPositionAndRotation(gun.updateGun.position, gun.updateGun.rotation);
        host.RunFrames(2);
        Assert.True(host.SaveScreenshot(TestWindow.Picture("people", "00-moves")));
    }
}
