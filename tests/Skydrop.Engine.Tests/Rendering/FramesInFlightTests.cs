using System;
using Xunit;

namespace Skydrop.Engine.Tests.Rendering;

/// <summary>
/// Two frames in flight: a frame's views are stretched to the screen, with the UI prepared from the same state,
/// after the next frame's updates. What reaches the screen must still be one frame's views with that frame's UI.
/// </summary>
public sealed class FramesInFlightTests
{
    static readonly (Color sky, Color ui)[] Looks =
    {
        (new Color(0.8f, 0.1f, 0.1f), new Color(0.1f, 0.8f, 0.1f)),
        (new Color(0.1f, 0.1f, 0.8f), new Color(0.9f, 0.9f, 0.1f)),
        (new Color(0.5f, 0.5f, 0.5f), new Color(0.9f, 0.2f, 0.9f)),
    };

    /// <summary>Gives the camera's background and the panel the colours of the frame's turn, each update.</summary>
    sealed class TakesTurns : Behaviour
    {
        public Camera cam = null!;
        public Image panel = null!;
        public int turn;

        public override void Update()
        {
            turn = Time.frameCount % Looks.Length;
            cam.backgroundColor = Looks[turn].sky;
            panel.color = Looks[turn].ui;
        }
    }

    static (byte r, byte g, byte b) At(byte[] px, int width, int x, int yFromTop)
    {
        int i = (yFromTop * width + x) * 4;
        return (px[i], px[i + 1], px[i + 2]);
    }

    static int Look((byte r, byte g, byte b) p, bool ui)
    {
        for (int i = 0; i < Looks.Length; i++)
        {
            Color c = ui ? Looks[i].ui : Looks[i].sky;
            if (Math.Abs(p.r - c.r * 255f) <= 8 && Math.Abs(p.g - c.g * 255f) <= 8 && Math.Abs(p.b - c.b * 255f) <= 8) return i;
        }
        return -1;
    }

    static RaylibBackend Backend => (RaylibBackend)RenderWorld.Current!.Backend;

    [DisplayFact]
    public void The_screen_pairs_each_frames_views_with_that_frames_ui_and_a_screenshot_shows_the_frame_asked_for()
    {
        bool saved = RenderQuality.OverlapFrames;
        RenderQuality.OverlapFrames = true;
        try
        {
            using WindowHost window = TestWindows.Open("frames in flight", 640, 360);
            window.Runtime.RethrowExceptions = true;
            var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
            Camera cam = camGo.AddComponent<Camera>();
            cam.clearFlags = CameraClearFlags.SolidColor;
            Canvas canvas = Ui.Canvas("HUD");
            Image panel = Ui.Image(canvas, "panel", Vector2.zero, new Vector2(200f, 100f), Color.white);
            var turns = new GameObject("turns").AddComponent<TakesTurns>();
            turns.cam = cam;
            turns.panel = panel;
            window.RunFrames(4);

            for (int k = 0; k < 3; k++)
            {
                // what goes to the screen at the start of a frame is the last frame, whole
                int before = turns.turn;
                string inFlight = Artifacts.Path_($"in-flight-{k}.png");
                Backend.RequestInFlightScreenshot(inFlight);
                window.RunFrame(1f / 60f);
                Assert.NotEqual(before, turns.turn);
                var (px, w, h) = UiScreenCapture.ReadPng(inFlight);
                int sky = Look(At(px, w, 20, 20), ui: false), ui = Look(At(px, w, w / 2, h / 2), ui: true);
                Assert.True(sky >= 0 && ui >= 0, $"unknown colours: sky {At(px, w, 20, 20)}, panel {At(px, w, w / 2, h / 2)}");
                Assert.Equal(before, sky);
                Assert.Equal(sky, ui);
            }

            // a screenshot is the frame it was asked in, drawn whole
            string shot = Artifacts.Path_("in-flight-screenshot.png");
            Assert.True(window.SaveScreenshot(shot));
            var (spx, sw, sh) = UiScreenCapture.ReadPng(shot);
            Assert.Equal(turns.turn, Look(At(spx, sw, 20, 20), ui: false));
            Assert.Equal(turns.turn, Look(At(spx, sw, sw / 2, sh / 2), ui: true));
            // and the frames after it go on in flight
            window.RunFrames(2);
            string after = Artifacts.Path_("in-flight-after-screenshot.png");
            int last = turns.turn;
            Backend.RequestInFlightScreenshot(after);
            window.RunFrame(1f / 60f);
            var (apx, aw, ah) = UiScreenCapture.ReadPng(after);
            Assert.Equal(last, Look(At(apx, aw, 20, 20), ui: false));
            Assert.Equal(last, Look(At(apx, aw, aw / 2, ah / 2), ui: true));
        }
        finally { RenderQuality.OverlapFrames = saved; }
    }

    [DisplayFact]
    public void A_lit_shadowed_scene_in_flight_is_the_picture_drawn_whole()
    {
        bool saved = RenderQuality.OverlapFrames;
        RenderQuality.OverlapFrames = true;
        try
        {
            using WindowHost window = TestWindows.Open("frames in flight, shadows", 640, 360);
            window.Runtime.RethrowExceptions = true;
            WindowTests.BuildScene();
            // the sparks fly on between two pictures; everything else stands still
            GameObject.Find("sparks")!.SetActive(false);
            Canvas canvas = Ui.Canvas("HUD");
            Ui.Image(canvas, "panel", new Vector2(-200f, -120f), new Vector2(120f, 60f), new Color(0.2f, 0.7f, 0.9f));
            window.RunFrames(6);
            string whole = Artifacts.Path_("still-scene-whole.png");
            Assert.True(window.SaveScreenshot(whole));
            window.RunFrames(3);
            string inFlight = Artifacts.Path_("still-scene-in-flight.png");
            Backend.RequestInFlightScreenshot(inFlight);
            window.RunFrame(1f / 60f);
            var (a, w, h) = UiScreenCapture.ReadPng(whole);
            var (b, w2, h2) = UiScreenCapture.ReadPng(inFlight);
            Assert.Equal((w, h), (w2, h2));
            int differ = 0;
            for (int i = 0; i < a.Length; i += 4)
                if (Math.Abs(a[i] - b[i]) + Math.Abs(a[i + 1] - b[i + 1]) + Math.Abs(a[i + 2] - b[i + 2]) > 6) differ++;
            // the scene stands still: the same picture, shadows, panel and all
            Assert.True(differ <= w * h / 1000, $"{differ} of {w * h} pixels differ");
            Assert.True(Artifacts.Read(inFlight).DistinctColours() > 100, "the frame in flight lost the scene");
        }
        finally { RenderQuality.OverlapFrames = saved; }
    }
}
