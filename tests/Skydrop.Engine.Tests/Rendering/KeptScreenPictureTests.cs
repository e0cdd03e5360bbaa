using System;
using Xunit;

namespace Skydrop.Engine.Tests.Rendering;

/// <summary>A lone screen camera that redraws every few frames keeps its picture in the scene's target between.</summary>
public sealed class KeptScreenPictureTests
{
    static int Draws(WindowHost host)
    {
        host.RunFrame(1f / 60f);
        return RenderWorld.Current!.LastFrameStats.drawCalls;
    }

    [DisplayFact]
    public void A_lone_screen_camera_redrawn_every_other_frame_is_stretched_again_between_and_others_stop_it()
    {
        using var host = new WindowHost(new HostOptions { width = 640, height = 360 }, "Skydrop tests");
        host.Runtime.RethrowExceptions = true;
        var (cam, _) = WindowTests.BuildScene();
        cam.pictureScale = 0.8f;
        cam.redrawInterval = 2;
        host.RunFrames(3);
        // one frame draws the scene, the next only stretches the kept picture to the window
        int a = Draws(host), b = Draws(host), c = Draws(host), d = Draws(host);
        Assert.True(Math.Min(a, b) <= 1 && Math.Max(a, b) > 5, $"draws {a}, {b}");
        Assert.Equal((a, b), (c, d));
        string kept = Artifacts.Path_("kept-screen-picture.png");
        Assert.True(host.SaveScreenshot(kept));
        Assert.True(Artifacts.Read(kept).DistinctColours() > 100, "the kept frame lost the scene");

        // a second camera on the screen shares the target: both draw every frame
        var other = new GameObject("second").AddComponent<Camera>();
        other.transform.position = new Vector3(0f, 20f, -20f);
        other.rect = new Rect(0.7f, 0.7f, 0.3f, 0.3f);
        other.depth = 1f;
        host.RunFrames(2);
        Assert.True(Math.Min(Draws(host), Draws(host)) > 5, "a view was kept while another drew over the same target");
    }
}
