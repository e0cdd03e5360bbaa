/*
 * Drives a look pad with simulated touches and mouse input and reads the result where a camera
 * would, from the shared virtual axes. The constructor builds the canvas, pad, marker and slider
 * and runs two frames, so the pad has started before a test acts. Input set on the host takes
 * effect only when a frame runs, so each step changes the pointer, runs one frame and then checks.
 * The pad works from the change since the previous frame, which is why the order of moves and
 * frames matters.
 */
using Xunit;

namespace Skydrop.Game.Tests.Cameras;

/// <summary>The look pad on a full-screen HUD element, driven through the UI's pointer events.</summary>
public sealed class DragControllerTests : IDisposable
{
    readonly HeadlessHost host = new(rethrowExceptions: true);
    readonly DragController pad;
    readonly RectTransform marker;
    readonly Slider slider;

    public DragControllerTests()
    {
        Canvas canvas = Ui.Canvas("HUD");
        Image area = Ui.Panel(canvas, "Look Pad", new Color(0f, 0f, 0f, 0f));
        pad = area.gameObject.AddComponent<DragController>();
        marker = Ui.Image(area, "Marker", Vector2.zero, new Vector2(40f, 40f), Color.white).rectTransform;
        // The marker is moved to the finger's position, so as a raycast target it could take the
        // pointer events meant for the pad beneath it.
        marker.GetComponent<Image>()!.raycastTarget = false;
        pad.touchPointer = marker;
        slider = Ui.Slider(canvas, "Sensitivity", new Vector2(0f, -300f), new Vector2(400f, 40f), 0f, 1f, 0.5f);
        pad.slider = slider;
        host.RunFrames(2);
    }

    public void Dispose() => host.Dispose();

    float X => VirtualInput.GetAxis("Horizontal");
    float Y => VirtualInput.GetAxis("Vertical");

    [Fact]
    public void A_drag_feeds_the_look_axes_per_frame_and_a_still_or_lifted_finger_gives_zero()
    {
        host.Input.BeginTouch(0, 600f, 300f);
        host.RunFrames(1);
        Assert.True(pad.isPressed);
        Assert.True(marker.gameObject.activeSelf);

        host.Input.MoveTouch(0, 610f, 296f);
        host.RunFrames(1);
        // one pixel is 0.1 (fixed) times 0.5 (stored sensitivity)
        Assert.Equal(0.5f, X, 4);
        // The touch went from 300 down to 296, so -4 × 0.1 × 0.5 = -0.2; the sign follows the
        // direction of the drag.
        Assert.Equal(-0.2f, Y, 4);
        Assert.Equal(610f, marker.transform.position.x, 2);
        Assert.Equal(296f, marker.transform.position.y, 2);

        // The finger is still down but has not moved, so the difference from the last position is
        // zero and both axes must fall back to 0.
        host.RunFrames(1);
        Assert.Equal(0f, X);
        Assert.Equal(0f, Y);

        host.Input.MoveTouch(0, 630f, 300f);
        host.RunFrames(1);
        Assert.True(X > 0f);
        host.Input.EndTouch(0);
        host.RunFrames(1);
        Assert.False(pad.isPressed);
        Assert.False(marker.gameObject.activeSelf);
        Assert.Equal(0f, X);
        Assert.Equal(Vector2.zero, pad.touchDirection);
    }

    [Fact]
    public void The_mouse_or_a_pointer_id_beyond_the_touches_is_followed_by_the_mouse_position()
    {
        host.Input.SetPointer(500f, 400f);
        host.Input.PressButton(0);
        host.RunFrames(1);
        Assert.True(pad.isPressed);
        Assert.True(pad.currentPointerID < 0);
        host.Input.SetPointer(520f, 400f);
        host.RunFrames(1);
        // 20 pixels × 0.1 × 0.5 = 1, the same scale as for a touch.
        Assert.Equal(1f, X, 4);
        host.Input.ReleaseButton(0);
        host.RunFrames(1);

        // finger 3 pressed alone: no touch at index 3, so the pad reads the mouse
        host.Input.SetPointer(100f, 100f);
        host.Input.BeginTouch(3, 700f, 300f);
        host.RunFrames(1);
        Assert.Equal(3, pad.currentPointerID);
        host.Input.MoveTouch(3, 760f, 300f);
        host.Input.SetPointer(102f, 100f);
        host.RunFrames(1);
        // The touch is at 760 and the mouse at 102, so the stored position shows which of the two
        // was read.
        Assert.Equal(new Vector2(102f, 100f), pad.previoustouchPosition);
    }

    [Fact]
    public void A_second_pad_of_the_same_names_shares_the_registered_axes()
    {
        var other = new GameObject("Second Pad").AddComponent<DragController>();
        host.RunFrames(1);
        Assert.Same(pad.m_CameraX_VirtualAxis, other.m_CameraX_VirtualAxis);
        Assert.Same(pad.m_CameraY_VirtualAxis, other.m_CameraY_VirtualAxis);
        Assert.Same(VirtualInput.VirtualAxisReference("Horizontal"), pad.m_CameraX_VirtualAxis);
    }

    [Fact]
    public void The_slider_sets_and_stores_the_sensitivity_and_zero_freezes_the_look()
    {
        slider.value = 0.8f;
        // The handler is called directly, so the check does not rest on the slider raising its
        // change event.
        pad.SliderChangesValue();
        Assert.Equal(0.8f, pad.Sensitivity_X);
        Assert.Equal(0.8f, pad.Sensitivity_Y);
        Assert.Equal(0.8f, PlayerPrefsHandler.SliderValue);
        Assert.True(host.Logged("sensivity 0.8"));

        slider.value = 0f;
        pad.SliderChangesValue();
        host.Input.BeginTouch(0, 600f, 300f);
        host.RunFrames(1);
        host.Input.MoveTouch(0, 700f, 360f);
        host.RunFrames(1);
        Assert.Equal(0f, X);
        Assert.Equal(0f, Y);
    }

    [Fact]
    public void The_stored_sensitivity_is_taken_when_the_pad_starts()
    {
        PlayerPrefsHandler.SliderValue = 0.3f;
        var late = new GameObject("Late Pad").AddComponent<DragController>();
        host.RunFrames(1);
        Assert.Equal(0.3f, late.Sensitivity_X);
        // The first pad started in the constructor, before 0.3 was stored, and keeps its 0.5: a
        // later change in the store does not reach a running pad.
        Assert.Equal(0.5f, pad.Sensitivity_X);
    }
}
