using Skydrop.Game.Menu;
using Skydrop.Game.Vehicles;

namespace Skydrop.Game.Cameras;

/// <summary>
/// The look axes the follow cameras read, by the driving manager's control mode: the drag pad's virtual axes
/// in touch mode (2), the pointer axes (mouse and right stick) in pointer mode (1), nothing otherwise.
/// The stored invert-look setting turns the vertical axis over.
/// </summary>
public static class LookInput
{
    public const int PointerMode = 1;
    public const int TouchMode = 2;

    sealed class Found { public GameControl? manager; }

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
                h = Input.GetAxis("Mouse X");
                v = Input.GetAxis("Mouse Y");
                break;
            default:
                h = v = 0f;
                return false;
        }
        if (DesktopSettings.InvertLook) v = -v;
        return true;
    }
}
