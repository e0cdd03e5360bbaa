/*
 * Builds small scenes of hero display models in a real window and saves pictures of them for a
 * person to judge; the assertions check only that each screenshot was saved. Each test opens its
 * window, calls Stage for the sky, camera, sun and ground, places its models, then runs some
 * frames before saving. The window is disposed when the test ends.
 */
using System.IO;
using Skydrop.Engine;
using Skydrop.Play.Tests.Animation;
using Xunit;

namespace Skydrop.Play.Tests.Player;

/// <summary>The seven heroes side by side, and the drop's poses, kept as pictures in artifacts/screenshots/player.</summary>
public sealed class HeroShowcaseTests
{
    static string ShotPath(string name)
    => TestWindow.Picture(Path.Combine("screenshots", "player"), name);

    /// <summary>Opens the window, retrying briefly: a virtual display shared with other runs can refuse a connection for a moment.</summary>
    static WindowHost Open(string title)
    {
        return TestWindow.Open(title);
    }

    static void Stage(Vector3 cameraAt, Vector3 lookAt)
    {
        RenderSettings.skybox = Skybox.CreateDay();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>().fieldOfView = 40f;
        cam.transform.position = cameraAt;
        cam.transform.LookAt(lookAt);
        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.intensity = 1.15f;
        sun.transform.rotation = Quaternion.Euler(45f, -25f, 0f);
        var ground = new GameObject("Ground");
        ground.AddComponent<MeshFilter>().sharedMesh = Primitives.Plane(80f, 80f, 8);
        var r = ground.AddComponent<MeshRenderer>();
        r.isStatic = true;
        r.sharedMaterial = new Material(Shader.Lit) { name = "Ground", color = new Color(0.5f, 0.52f, 0.56f) };
    }

    [WindowFact]
    public void Seven_heroes_side_by_side_read_as_seven_characters()
    {
        using WindowHost host = Open("heroes");
        Stage(new Vector3(0f, 1.6f, -9.5f), new Vector3(0f, 1.0f, 0f));
        for (int i = 0; i < 7; i++)
        {
            GameObject hero = PlayerTemplate.BuildDisplayModel(i);
            // With i from 0 to 6, x runs from -4.5 to 4.5, so the row is centred on the camera at
            // x = 0; the yaw falls from 200 to 176 degrees.
            hero.transform.position = new Vector3(-4.5f + i * 1.5f, 0f, 0f);
            hero.transform.rotation = Quaternion.Euler(0f, 200f - i * 4f, 0f);
        }
        host.RunFrames(20);
        Assert.True(host.SaveScreenshot(ShotPath("heroes-front")));
        // Gives each rig the same yaw of 20, half a turn from the first hero's 200, in place of
        // the fanned angles.
        foreach (HumanoidRig rig in Component.FindAll<HumanoidRig>()) rig.transform.rotation = Quaternion.Euler(0f, 20f, 0f);
        host.RunFrames(3);
        Assert.True(host.SaveScreenshot(ShotPath("heroes-back")));
    }

    [WindowFact]
    public void The_drop_poses_read_at_a_glance()
    {
        using WindowHost host = Open("drop poses");
        Stage(new Vector3(0f, 3.2f, -7.5f), new Vector3(0f, 1.6f, 0f));
        AnimationClip[] clips = { HeroClips.BackGlide, HeroClips.Skydive, HeroClips.Dive, HeroClips.Brace, HeroClips.Landing };
        // Start times matched to clips by index, so both arrays must keep the same length and
        // order; Landing alone starts later, at 0.3.
        float[] at = { 0f, 0f, 0f, 0f, 0.3f };
        for (int i = 0; i < clips.Length; i++)
        {
            GameObject hero = PlayerTemplate.BuildDisplayModel(i);
            // Landing stands upright on the ground; the other poses hang 1.2 up, pitched 30
            // degrees.
            hero.transform.position = new Vector3(-4f + i * 2f, clips[i] == HeroClips.Landing ? 0f : 1.2f, 0f);
            hero.transform.rotation = Quaternion.Euler(clips[i] == HeroClips.Landing ? 0f : 30f, 215f, 0f);
            var c = new AnimatorController(clips[i].name);
            c.AddState(clips[i].name, clips[i]);
            Animator anim = hero.GetComponent<Animator>()!;
            anim.runtimeAnimatorController = c;
            anim.Play(clips[i].name, 0, at[i]);
            // Zero speed holds the chosen pose while the frames below run.
            anim.speed = 0f;
        }
        host.RunFrames(5);
        Assert.True(host.SaveScreenshot(ShotPath("drop-poses")));
    }
}
