using System.Collections.Generic;
using Skydrop.Engine.Tests.Rendering;
using Xunit;

namespace Skydrop.Engine.Tests.Controls;

/// <summary>
/// Presses and releases that fall between two frames are kept: a tap or click is down for one frame and up the
/// next, however short it was, both from scripted input and from the real window (keys through raylib's key
/// queue, mouse buttons through the X server's raw button events).
/// </summary>
public sealed class QuickInputTests
{
    /// <summary>Writes down, frame by frame, what the game sees of a key and the left button.</summary>
    sealed class Recorder : Behaviour
    {
        public KeyCode key = KeyCode.Space;
        public readonly List<string> frames = new();
        public int keyDowns, keyUps, buttonDowns, buttonUps, touchBegins, touchEnds;
        public override void Update()
        {
            bool kd = Input.GetKeyDown(key), ku = Input.GetKeyUp(key);
            bool bd = Input.GetMouseButtonDown(0), bu = Input.GetMouseButtonUp(0);
            keyDowns += kd ? 1 : 0; keyUps += ku ? 1 : 0; buttonDowns += bd ? 1 : 0; buttonUps += bu ? 1 : 0;
            foreach (Touch t in Input.touches)
            {
                if (t.phase == TouchPhase.Began) touchBegins++;
                if (t.phase == TouchPhase.Ended) touchEnds++;
            }
            frames.Add($"{(Input.GetKey(key) ? "K" : "-")}{(Input.GetMouseButton(0) ? "B" : "-")}");
        }
    }

    [Fact]
    public void A_press_and_release_in_the_same_instant_is_down_for_one_frame_then_up()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        Recorder r = new GameObject("recorder").AddComponent<Recorder>();
        host.RunFrames(1);
        r.frames.Clear();

        host.Input.Press(KeyCode.Space); host.Input.Release(KeyCode.Space);
        host.Input.PressButton(0); host.Input.ReleaseButton(0);
        host.RunFrames(3);
        Assert.Equal(new[] { "KB", "--", "--" }, r.frames);
        Assert.Equal((1, 1, 1, 1), (r.keyDowns, r.keyUps, r.buttonDowns, r.buttonUps));

        // two taps in one instant are two taps, one after the other; a held key stays held
        r.frames.Clear();
        host.Input.Tap(KeyCode.Space); host.Input.Tap(KeyCode.Space);
        host.Input.PressButton(0);
        host.RunFrames(5);
        Assert.Equal(new[] { "KB", "-B", "KB", "-B", "-B" }, r.frames);
        Assert.Equal(3, r.keyDowns);

        // a release and a new press in one instant of a held button: up for a frame, then down again
        r.frames.Clear();
        host.Input.ReleaseButton(0); host.Input.PressButton(0);
        host.RunFrames(3);
        Assert.Equal(new[] { "--", "-B", "-B" }, r.frames);
    }

    [Fact]
    public void A_touch_begun_and_ended_in_the_same_instant_begins_one_frame_and_ends_the_next()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        Recorder r = new GameObject("recorder").AddComponent<Recorder>();
        host.Input.BeginTouch(3, 100f, 100f);
        host.Input.EndTouch(3);
        host.RunFrames(1);
        Assert.Equal((1, 0), (r.touchBegins, r.touchEnds));
        host.RunFrames(1);
        Assert.Equal((1, 1), (r.touchBegins, r.touchEnds));
        host.RunFrames(1);
        Assert.Equal(0, Input.touchCount);
    }

    [Fact]
    public void The_queue_changes_each_control_once_a_frame_and_drops_changes_that_change_nothing()
    {
        var q = new PressQueue(3);
        var state = new bool[3];
        q.Push(0, true); q.Push(0, true); q.Push(0, false); q.Push(1, true); q.Push(2, false);
        q.Apply(state);
        Assert.Equal(new[] { true, true, false }, state);
        Assert.Equal(1, q.PendingCount);
        q.Apply(state);
        Assert.Equal(new[] { false, true, false }, state);
        Assert.Equal(0, q.PendingCount);
        Assert.Throws<System.ArgumentOutOfRangeException>(() => q.Push(3, true));
    }

    [DisplayFact]
    public void In_the_window_a_key_tap_and_a_click_shorter_than_a_frame_both_land()
    {
        using var host = new WindowHost(new HostOptions { width = 1280, height = 720 }, "Skydrop quick input");
        host.Runtime.RethrowExceptions = true;
        Recorder r = new GameObject("recorder").AddComponent<Recorder>();
        r.key = KeyCode.Tab;
        FakeKeys.Pointer(400, 300);
        host.RunFrames(5);
        for (int i = 0; i < 3; i++)
        {
            FakeKeys.Instant(FakeKeys.Tab);
            FakeKeys.InstantClick(400, 300);
            host.RunFrames(4);
        }
        Assert.Equal(3, r.keyDowns);
        Assert.Equal(3, r.keyUps);
        Assert.Equal(3, r.buttonDowns);
        Assert.Equal(3, r.buttonUps);
        Assert.Equal(3, r.touchBegins);
        Assert.Equal(3, r.touchEnds);

        // a held button is still held, and released once
        FakeKeys.Pointer(400, 300, press: true); host.RunFrames(4);
        Assert.Equal("-B", r.frames[^1]);
        FakeKeys.Pointer(400, 300, press: false); host.RunFrames(4);
        Assert.Equal("--", r.frames[^1]);
        Assert.Equal(4, r.buttonDowns);
        Assert.Equal(4, r.buttonUps);
    }
}
