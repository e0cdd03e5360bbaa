/*
 * Drives a headless host with scripted keys, pointer moves and gamepad values, then checks what
 * the static input classes report after a counted number of frames. Scripted changes become
 * visible only when a frame runs, so each test changes the input, runs frames and then asserts.
 * The expected numbers assume 60 frames a second. The last test needs no frames: it works on the
 * registry of virtual axes, which is shared static state tied to the life of a host.
 */
using System;
using Xunit;

namespace Skydrop.Engine.Tests.Controls;

/// <summary>
/// The named axes and buttons the game reads ("Horizontal", "Vertical", "Mouse X", "Mouse Y", "Jump" …) from
/// keys, the pointer and the gamepad of an injected source, and the registry of virtual axes the touch controls
/// write and the heroes read.
/// </summary>
public sealed class AxisTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each starts with its own host.
    /// Exceptions are rethrown so that an error inside a frame fails the test.
    /// </summary>
    readonly HeadlessHost host = new(rethrowExceptions: true);

    /// <summary>
    /// The virtual axis test also disposes the host itself, so there the host's Dispose runs twice
    /// and has to allow it.
    /// </summary>
    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(KeyCode.D, "Horizontal", 1f)]
    [InlineData(KeyCode.RightArrow, "Horizontal", 1f)]
    [InlineData(KeyCode.A, "Horizontal", -1f)]
    [InlineData(KeyCode.LeftArrow, "Horizontal", -1f)]
    [InlineData(KeyCode.W, "Vertical", 1f)]
    [InlineData(KeyCode.UpArrow, "Vertical", 1f)]
    [InlineData(KeyCode.S, "Vertical", -1f)]
    [InlineData(KeyCode.DownArrow, "Vertical", -1f)]
    public void A_held_key_sets_its_raw_axis_at_once_and_the_smoothed_axis_climbs_to_it(KeyCode key, string axis, float value)
    {
        host.RunFrames(1);
        host.Input.Press(key);
        host.RunFrames(1);
        Assert.Equal(value, Input.GetAxisRaw(axis));
        // three units a second: a tenth of a second in, the smoothed axis is three tenths of the way
        host.RunFrames(5);
        // Six frames have run with the key down, one before the raw check and five after: 6 / 60 *
        // 3 = 0.3, or -0.3 for the negative keys.
        Assert.Equal(value * 6f / 60f * 3f, Input.GetAxis(axis), 3);
        // Half a second at three units a second would cover 1.5, so the exact match below also
        // shows that the axis stops at its target.
        host.RunSeconds(0.5f);
        Assert.Equal(value, Input.GetAxis(axis));
        string other = axis == "Horizontal" ? "Vertical" : "Horizontal";
        Assert.Equal(0f, Input.GetAxis(other));

        // let go: it falls back by gravity, not at once
        host.Input.Release(key);
        host.RunFrames(5);
        Assert.Equal(0f, Input.GetAxisRaw(axis));
        // The fall starts from the full value: five frames take off 5 / 60 * 3 = 0.25, which
        // leaves 0.75 of it.
        Assert.Equal(value * (1f - 5f / 60f * 3f), Input.GetAxis(axis), 3);
        host.RunSeconds(0.5f);
        Assert.Equal(0f, Input.GetAxis(axis));
    }

    [Fact]
    public void Opposite_keys_cancel_and_a_reversal_starts_the_smoothed_axis_from_zero()
    {
        host.Input.Press(KeyCode.D);
        host.RunSeconds(0.5f);
        Assert.Equal(1f, Input.GetAxis("Horizontal"));
        // D is still down here, so the two keys add up to a raw value of zero.
        host.Input.Press(KeyCode.A);
        host.RunFrames(1);
        Assert.Equal(0f, Input.GetAxisRaw("Horizontal"));
        host.Input.Release(KeyCode.D);
        host.RunFrames(1);
        Assert.Equal(-1f, Input.GetAxisRaw("Horizontal"));
        // One step from zero is -3 / 60 = -0.05. Without the reset the axis would still be near
        // 0.9, on its way down from 1.
        Assert.Equal(-3f / 60f, Input.GetAxis("Horizontal"), 3);
    }

    [Fact]
    public void The_pointer_moves_the_mouse_axes_and_its_delta_lasts_one_frame()
    {
        // Gives the pointer a known place in a frame of its own, so the next frame's delta holds
        // only the move.
        host.Input.SetPointer(100f, 100f);
        host.RunFrames(1);
        host.Input.MovePointer(40f, -20f);
        host.RunFrames(1);
        Assert.Equal(new Vector3(140f, 80f, 0f), Input.mousePosition);
        Assert.Equal(new Vector2(40f, -20f), Input.mouseDelta);
        // Pointer movement is scaled by 0.1: 40 across gives 4 and -20 gives -2. The captured
        // movement below follows the same rule, -10 giving -1.
        Assert.Equal(4f, Input.GetAxis("Mouse X"), 4);
        Assert.Equal(-2f, Input.GetAxis("Mouse Y"), 4);
        host.RunFrames(1);
        Assert.Equal(Vector2.zero, Input.mouseDelta);
        Assert.Equal(0f, Input.GetAxis("Mouse X"));

        // a captured mouse reports movement without a position
        host.Input.LookDelta(-10f, 5f);
        host.RunFrames(1);
        Assert.Equal(new Vector3(140f, 80f, 0f), Input.mousePosition);
        Assert.Equal(-1f, Input.GetAxis("Mouse X"), 4);
        Assert.Equal(0.5f, Input.GetAxis("Mouse Y"), 4);
    }

    [Fact]
    public void The_gamepad_sticks_drive_the_same_axes_past_their_dead_zone_and_keys_win()
    {
        host.Input.SetGamepadAxis(GamepadAxis.LeftX, 0.1f);
        host.RunFrames(1);
        Assert.True(Input.gamepadConnected);
        Assert.Equal(0f, Input.GetAxisRaw("Horizontal"));
        // The dead zone applies to the named axis only; reading the stick directly still gives the
        // small value.
        Assert.Equal(0.1f, Input.GetGamepadAxis(GamepadAxis.LeftX));

        host.Input.SetGamepadAxis(GamepadAxis.LeftX, -0.6f);
        host.Input.SetGamepadAxis(GamepadAxis.LeftY, 0.8f);
        host.Input.SetGamepadAxis(GamepadAxis.RightX, 0.5f);
        host.RunFrames(1);
        Assert.Equal(-0.6f, Input.GetAxisRaw("Horizontal"), 4);
        // a stick is not smoothed: it is where the thumb is
        Assert.Equal(-0.6f, Input.GetAxis("Horizontal"), 4);
        Assert.Equal(0.8f, Input.GetAxis("Vertical"), 4);
        // The right stick feeds the mouse axis, multiplied by 1.5: half a push reads as 0.75.
        Assert.Equal(0.5f * 1.5f, Input.GetAxis("Mouse X"), 4);

        host.Input.Press(KeyCode.D);
        host.RunFrames(1);
        // The left stick is still at -0.6, so exactly 1 shows that the key replaces the stick; a
        // sum would be 0.4.
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));

        // The sticks are never set back to zero, so the zeros below come from the disconnection. D
        // is released as well, or it would keep the axis at 1.
        host.Input.SetGamepad(false);
        host.Input.Release(KeyCode.D);
        host.RunFrames(1);
        Assert.False(Input.gamepadConnected);
        Assert.Equal(0f, Input.GetGamepadAxis(GamepadAxis.LeftX));
        Assert.Equal(0f, Input.GetAxisRaw("Horizontal"));
        Assert.Equal(0f, Input.GetAxis("Mouse X"));
    }

    [Fact]
    public void Named_buttons_read_keys_the_mouse_and_the_gamepad_and_are_down_for_one_frame()
    {
        host.RunFrames(1);
        host.Input.SetGamepadButton(GamepadButton.South, true);
        host.RunFrames(1);
        Assert.True(Input.GetButtonDown("Jump"));
        Assert.True(Input.GetGamepadButtonDown(GamepadButton.South));
        host.RunFrames(1);
        Assert.True(Input.GetButton("Jump"));
        Assert.False(Input.GetButtonDown("Jump"));
        host.Input.SetGamepadButton(GamepadButton.South, false);
        host.RunFrames(1);
        Assert.True(Input.GetButtonUp("Jump"));

        // The same button name now answers to the keyboard, after the gamepad button has been let
        // go.
        host.Input.Tap(KeyCode.Space);
        host.RunFrames(1);
        Assert.True(Input.GetButtonDown("Jump"));
        host.Input.PressButton(0);
        host.RunFrames(1);
        Assert.True(Input.GetButton("Fire1"));
        host.Input.ReleaseButton(0);
        host.Input.Tap(KeyCode.Escape);
        host.RunFrames(1);
        Assert.False(Input.GetButton("Fire1"));
        Assert.True(Input.GetButtonDown("Cancel"));
    }

    [Fact]
    public void Unknown_axis_and_button_names_fail_and_say_which_names_there_are()
    {
        host.RunFrames(1);
        // Unlike a virtual axis, which reads as zero when missing, a wrong name here throws, so a
        // misspelling shows up at once.
        var axis = Assert.Throws<ArgumentException>(() => Input.GetAxis("Mouse Z"));
        Assert.Contains("Mouse Z", axis.Message);
        Assert.Contains("Horizontal", axis.Message);
        var button = Assert.Throws<ArgumentException>(() => Input.GetButton("Fire3"));
        Assert.Contains("Jump", button.Message);
    }

    [Fact]
    public void Virtual_axes_are_registered_written_and_read_by_name_and_a_new_run_starts_without_them()
    {
        Assert.False(VirtualInput.AxisExists("Lift"));
        Assert.Equal(0f, VirtualInput.GetAxis("Lift"));

        // writing an axis nobody registered registers it
        VirtualInput.SetAxis("Lift", 0.75f);
        Assert.True(VirtualInput.AxisExists("Lift"));
        Assert.Equal(0.75f, VirtualInput.GetAxis("Lift"));
        // The reference is the registered object itself, so a value written through it is seen by
        // reads by name.
        VirtualAxis lift = VirtualInput.VirtualAxisReference("Lift")!;
        lift.Update(-1f);
        Assert.Equal(-1f, VirtualInput.GetAxis("Lift"));
        // names are exact
        Assert.Equal(0f, VirtualInput.GetAxis("lift"));

        // Only SetAxis may meet a name that is already there; registering a second axis under it
        // throws.
        var again = Assert.Throws<InvalidOperationException>(() => VirtualInput.RegisterVirtualAxis(new VirtualAxis("Lift")));
        Assert.Contains("Lift", again.Message);

        lift.Remove();
        Assert.False(VirtualInput.AxisExists("Lift"));
        Assert.Null(VirtualInput.VirtualAxisReference("Lift"));

        VirtualInput.RegisterVirtualAxis(new VirtualAxis("Steer"));
        // Steer is left registered on purpose: ending this host and starting another must be
        // enough to clear it.
        host.Dispose();
        using var next = new HeadlessHost(rethrowExceptions: true);
        Assert.False(VirtualInput.AxisExists("Steer"));
    }
}
