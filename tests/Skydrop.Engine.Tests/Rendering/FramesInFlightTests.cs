using System;
using Xunit;

namespace Skydrop.Engine.Tests.Rendering;

/// <summary>
/// Two frames in flight: a frame's views are stretched to the screen, with the UI prepared from the same state,
/// after the next frame's updates. What reaches the screen must still be one frame's views with that frame's UI.
/// </summary>
public sealed class FramesInFlightTests
{
    /// <summary>Per turn: the screen camera's background, the panel's colour, the background of a camera drawing into a texture the UI shows.</summary>
    static readonly (Color sky, Color ui, Color map)[] Looks =
    {
        (new Color(0.8f, 0.1f, 0.1f), new Color(0.1f, 0.8f, 0.1f), new Color(0.1f, 0.5f, 0.5f)),
        (new Color(0.1f, 0.1f, 0.8f), new Color(0.9f, 0.9f, 0.1f), new Color(0.6f, 0.3f, 0.1f)),
        (new Color(0.5f, 0.5f, 0.5f), new Color(0.9f, 0.2f, 0.9f), new Color(0.2f, 0.2f, 0.2f)),
    };

    /// <summary>Gives the camera's background and the panel the colours of the frame's turn, each update.</summary>
    sealed class TakesTurns : Behaviour
    {
        public Camera cam = null!, mapCam = null!;
        public Image panel = null!;
        public int turn;

        public override void Update()
        {
            turn = Time.frameCount % Looks.Length;
            cam.backgroundColor = Looks[turn].sky;
            panel.color = Looks[turn].ui;
            mapCam.backgroundColor = Looks[turn].map;
        }
    }

    static (byte r, byte g, byte b) At(byte[] px, int width, int x, int yFromTop)
    {
        int i = (yFromTop * width + x) * 4;
        return (px[i], px[i + 1], px[i + 2]);
    }

    enum Part { Sky, Panel, Map }

    static int Look((byte r, byte g, byte b) p, Part part)
    {
        for (int i = 0; i < Looks.Length; i++)
        {
            Color c = part == Part.Sky ? Looks[i].sky : part == Part.Panel ? Looks[i].ui : Looks[i].map;
            if (Math.Abs(p.r - c.r * 255f) <= 8 && Math.Abs(p.g - c.g * 255f) <= 8 && Math.Abs(p.b - c.b * 255f) <= 8) return i;
        }
        return -1;
    }

    /// <summary>The turns of the screen camera's background, the panel and the texture camera's picture on the screen.</summary>
    static (int sky, int panel, int map) Read(byte[] px, int w, int h)
    {
        Vector2 m = mapImage!.rectTransform.screenRect.center;
        return (Look(At(px, w, 20, 20), Part.Sky), Look(At(px, w, w / 2, h / 2), Part.Panel), Look(At(px, w, (int)m.x, h - (int)m.y), Part.Map));
    }

    static RawImage? mapImage;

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
            // a second camera drawing into a texture that the UI shows, as the minimap does
            Camera mapCam = new GameObject("map camera").AddComponent<Camera>();
            mapCam.clearFlags = CameraClearFlags.SolidColor;
            mapCam.targetTexture = new RenderTexture(64, 64);
            mapCam.depth = -10f;
            mapImage = Ui.RawImage(canvas, "map", new Vector2(200f, 100f), new Vector2(80f, 80f), mapCam.targetTexture);
            var turns = new GameObject("turns").AddComponent<TakesTurns>();
            turns.cam = cam;
            turns.panel = panel;
            turns.mapCam = mapCam;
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
                var (sky, ui, map) = Read(px, w, h);
                Assert.True(sky >= 0 && ui >= 0 && map >= 0, $"unknown colours: {sky}, {ui}, {map}");
                Assert.Equal(before, sky);
                Assert.Equal(sky, ui);
                Assert.Equal(sky, map);
            }

            // a screenshot is the frame it was asked in, drawn whole
            string shot = Artifacts.Path_("in-flight-screenshot.png");
            Assert.True(window.SaveScreenshot(shot));
            var (spx, sw, sh) = UiScreenCapture.ReadPng(shot);
            Assert.Equal((turns.turn, turns.turn, turns.turn), Read(spx, sw, sh));
            // and the frames after it go on in flight
            window.RunFrames(2);
            string after = Artifacts.Path_("in-flight-after-screenshot.png");
            int last = turns.turn;
            Backend.RequestInFlightScreenshot(after);
            window.RunFrame(1f / 60f);
            var (apx, aw, ah) = UiScreenCapture.ReadPng(after);
            Assert.Equal((last, last, last), Read(apx, aw, ah));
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
