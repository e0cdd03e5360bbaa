using System;
using System.Collections.Generic;
using Xunit;

namespace Skydrop.Engine.Tests.Controls;

/// <summary>
/// The autopilot input: a pilot asked once a frame, before the frame's input is read, holds keys and buttons
/// the way hands do (holding again is no new press), taps for one frame, clicks at a point, and turns the look
/// through the same axes as a captured mouse; a device behind it gives only the screen size.
/// </summary>
public sealed class AutopilotInputTests
{
    sealed class Recorder : Behaviour
    {
        public readonly List<string> frames = new();
        public int wDowns, spaceDowns, clicks;
        public readonly List<float> lookX = new();
        public Vector3 clickAt;
        public override void Update()
        {
            wDowns += Input.GetKeyDown(KeyCode.W) ? 1 : 0;
            spaceDowns += Input.GetKeyDown(KeyCode.Space) ? 1 : 0;
            if (Input.GetMouseButtonDown(0)) { clicks++; clickAt = Input.mousePosition; }
            lookX.Add(Input.GetAxisRaw("Mouse X"));
            frames.Add($"{(Input.GetKey(KeyCode.W) ? "W" : "-")}{(Input.GetKey(KeyCode.Space) ? "S" : "-")}{(Input.GetMouseButton(0) ? "B" : "-")}");
        }
    }

    /// <summary>A pilot that plays a list of steps, one per frame, and counts how often it was asked.</summary>
    sealed class StepPilot : IAutopilot
    {
        public readonly List<Action<AutopilotInput>> steps = new();
        public int asked, frameWhenAsked = -1;
        public void Think(AutopilotInput hands, float realDelta)
        {
            frameWhenAsked = Time.frameCount;
            if (asked < steps.Count) steps[asked](hands);
            asked++;
        }
    }

    sealed class Device : IInputSource
    {
        public void Poll(InputSnapshot into, float realDelta)
        {
            into.screenWidth = 1920; into.screenHeight = 1080;
            into.focused = false;
            into.keys[(int)KeyCode.W] = true;
        }
    }

    [Fact]
    public void Held_keys_stay_down_until_let_go_and_taps_last_one_frame_in_the_frame_the_pilot_decided()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        Recorder r = new GameObject("recorder").AddComponent<Recorder>();
        var pilot = new StepPilot();
        pilot.steps.AddRange(new Action<AutopilotInput>[]
        {
            h => h.Hold(KeyCode.W, true),
            h => h.Hold(KeyCode.W, true),             // holding again is no new press
            h => { h.Tap(KeyCode.Space); h.HoldButton(0, true); },
            h => h.Hold(KeyCode.W, false),
            h => h.Tap(KeyCode.W),                    // a tap of a key that is up: down one frame
            h => { h.Hold(KeyCode.Space, true); },
            h => h.Tap(KeyCode.Space),                // a tap of a held key lets it go
            h => h.ReleaseAll(),
            _ => { },
        });
        host.Runtime.Input.Source = new AutopilotInput(pilot);
        host.RunFrames(pilot.steps.Count);

        Assert.Equal(new[] { "W--", "W--", "WSB", "--B", "W-B", "-SB", "--B", "---", "---" }, r.frames);
        Assert.Equal(2, r.wDowns);
        Assert.Equal(2, r.spaceDowns);
        Assert.Equal(pilot.steps.Count, pilot.asked);
        Assert.Equal(Time.frameCount, pilot.frameWhenAsked);
    }

    [Fact]
    public void Look_moves_the_mouse_axis_for_one_frame_and_a_click_lands_where_it_was_aimed()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        Recorder r = new GameObject("recorder").AddComponent<Recorder>();
        var pilot = new StepPilot();
        pilot.steps.Add(h => h.Look(40f, 0f));
        pilot.steps.Add(_ => { });
        pilot.steps.Add(h => h.Click(300f, 200f));
        pilot.steps.Add(_ => { });
        var hands = new AutopilotInput(pilot);
        host.Runtime.Input.Source = hands;
        host.RunFrames(4);

        Assert.Equal(40f * host.Runtime.Input.mouseSensitivity, r.lookX[0], 3);
        Assert.Equal(0f, r.lookX[1]);
        Assert.Equal(1, r.clicks);
        Assert.Equal(new Vector3(300f, 200f, 0f), r.clickAt);
        Assert.Equal(new[] { "---", "---", "--B", "---" }, r.frames);
        Assert.Equal(new Vector2(300f, 200f), hands.Pointer);
    }

    [Fact]
    public void A_device_behind_the_hands_gives_the_screen_size_but_no_keys_and_the_hands_stay_focused()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        Recorder r = new GameObject("recorder").AddComponent<Recorder>();
        host.Runtime.Input.Source = new AutopilotInput(null, new Device());
        host.RunFrames(2);

        Assert.Equal(1920, Screen.width);
        Assert.Equal(1080, Screen.height);
        Assert.True(Input.hasFocus);
        Assert.Equal(new[] { "---", "---" }, r.frames);
    }
}
