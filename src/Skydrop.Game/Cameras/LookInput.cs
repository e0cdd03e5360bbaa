using Skydrop.Game.Prefs;
using Skydrop.Game.Run;

namespace Skydrop.Game.Cameras;

/// <summary>
/// The look axes the follow cameras read, by the driving manager's control mode: the drag pad's virtual axes
/// in touch mode (2), the pointer axes (mouse and right stick) in pointer mode (1), nothing otherwise.
/// The stored invert-look setting turns the vertical axis over; the mouse and the pad's stick each have their
/// own stored sensitivity. The mouse turns the camera only while the game holds the pointer: freed (Alt held,
/// a panel up) it moves the pointer and nothing else, and the jump the pointer makes when it is caught or let
/// go (the window puts it back in the middle) is not a look either.
/// </summary>
public static class LookInput
{
    public const int PointerMode = 1;
    public const int TouchMode = 2;

    sealed class Found { public GameControl? manager; }

    sealed class Capture { public CursorLockMode last = CursorLockMode.None; public int changedAt = -100; }

    /// <summary>Frames after the pointer is caught or freed in which its movement is not taken as a look.</summary>
    public const int SettleFrames = 2;

    /// <summary>Pointer pixels to look units at sensitivity 1 (as the engine's "Mouse X" axis).</summary>
    static float MouseUnits => Runtime.Require().Input.mouseSensitivity;
    static float StickUnits => Runtime.Require().Input.stickLookScale;

    /// <summary>Whether the mouse's movement this frame is a look: the pointer is captured and has settled.</summary>
    public static bool MouseLooks
    {
        get
        {
            Capture c = Runtime.CurrentServices.GetOrCreate<Capture>();
            if (Cursor.lockState != c.last) { c.last = Cursor.lockState; c.changedAt = Time.frameCount; }
            return c.last != CursorLockMode.None && Time.frameCount - c.changedAt > SettleFrames;
        }
    }

    static float Stick(GamepadAxis a)
    {
        float v = Input.GetGamepadAxis(a);
        return MathF.Abs(v) < Runtime.Require().Input.stickDeadZone ? 0f : v;
    }

    /// <summary>The control mode of the scene's driving manager, or the stored setting when it has none.</summary>
    public static int ControlMode
    {
        get
        {
            Found f = Runtime.CurrentServices.GetOrCreate<Found>();
            if (!f.manager.IsAlive() || !f.manager!.isActiveAndEnabled) f.manager = Component.FindFirst<GameControl>();
            return f.manager.IsAlive() ? f.manager!.controlMode : DesktopSettings.ControlMode;
        }
    }

    /// <summary>False when this frame has no look input at all (an unknown control mode).</summary>
    public static bool Read(out float h, out float v)
    {
        switch (ControlMode)
        {
            case TouchMode:
                // the look pad's axes ("Horizontal"/"Vertical" unless the scene renames them, as the gameplay
                // scene does so the movement stick can have those names to itself)
                DragController? pad = DragController.Instance;
                h = VirtualInput.GetAxis(pad != null ? pad.cameraAxisX : "Horizontal");
                v = VirtualInput.GetAxis(pad != null ? pad.cameraAxisY : "Vertical");
                break;
            case PointerMode:
                {
                    Vector2 d = MouseLooks ? Input.mouseDelta : Vector2.zero;
                    float mouse = DesktopSettings.MouseSensitivity * MouseUnits, stick = DesktopSettings.PadSensitivity * StickUnits;
                    h = d.x * mouse + Stick(GamepadAxis.RightX) * stick;
                    v = d.y * mouse + Stick(GamepadAxis.RightY) * stick;
                    break;
                }
            default:
                h = v = 0f;
                return false;
        }
        if (DesktopSettings.InvertLook) v = -v;
        return true;
    }
}
