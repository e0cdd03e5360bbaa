namespace Skydrop.Game.Prefs;

/// <summary>
/// The desktop's own persisted settings, beside the keys of <see cref="PlayerPrefsHandler"/>. Read from the
/// store every time they are needed, like every other persisted value.
/// <list type="table">
/// <item><term>"ControlMode"</term><description>int, default 1: 1 pointer (keyboard, mouse, gamepad), 2 touch (on-screen stick and drag pad).</description></item>
/// <item><term>"InvertLook"</term><description>int 0/1, default 0: 1 turns vertical look upside down.</description></item>
/// <item><term>"FieldOfView"</term><description>float, default 60: vertical field of view of the gameplay cameras, degrees (held within 40..100).</description></item>
/// <item><term>"MouseSensitivity"</term><description>float, default 1: how fast the mouse turns the camera (held within 0.1..4).</description></item>
/// <item><term>"PadSensitivity"</term><description>float, default 1: how fast the pad's right stick turns the camera (held within 0.1..4).</description></item>
/// <item><term>"Fullscreen"</term><description>int 0/1, default 0: the window covers the screen.</description></item>
/// </list>
/// </summary>
public static class DesktopSettings
{
    public const string ControlModeKey = "ControlMode";
    public const string InvertLookKey = "InvertLook";
    public const string FieldOfViewKey = "FieldOfView";
    public const string FullscreenKey = "Fullscreen";
    public const string MouseSensitivityKey = "MouseSensitivity";
    public const string PadSensitivityKey = "PadSensitivity";
    public const float MinSensitivity = 0.1f, MaxSensitivity = 4f;

    public const int PointerControl = 1;
    public const int TouchControl = 2;
    public const float DefaultFieldOfView = 60f;
    public const float MinFieldOfView = 40f;
    public const float MaxFieldOfView = 100f;

    /// <summary>1 pointer, 2 touch; any other stored value reads as pointer.</summary>
    public static int ControlMode
    {
        get
        {
            int m = PlayerPrefs.GetInt(ControlModeKey, PointerControl);
            return m == TouchControl ? TouchControl : PointerControl;
        }
        set => PlayerPrefs.SetInt(ControlModeKey, value == TouchControl ? TouchControl : PointerControl);
    }

    public static bool InvertLook
    {
        get => PlayerPrefs.GetInt(InvertLookKey, 0) != 0;
        set => PlayerPrefs.SetInt(InvertLookKey, value ? 1 : 0);
    }

    public static float FieldOfView
    {
        get
        {
            float f = PlayerPrefs.GetFloat(FieldOfViewKey, DefaultFieldOfView);
            return float.IsFinite(f) ? Mathf.Clamp(f, MinFieldOfView, MaxFieldOfView) : DefaultFieldOfView;
        }
        set => PlayerPrefs.SetFloat(FieldOfViewKey, float.IsFinite(value) ? Mathf.Clamp(value, MinFieldOfView, MaxFieldOfView) : DefaultFieldOfView);
    }

    public static float MouseSensitivity
    {
        get => ReadSensitivity(MouseSensitivityKey);
        set => PlayerPrefs.SetFloat(MouseSensitivityKey, HoldSensitivity(value));
    }

    public static float PadSensitivity
    {
        get => ReadSensitivity(PadSensitivityKey);
        set => PlayerPrefs.SetFloat(PadSensitivityKey, HoldSensitivity(value));
    }

    static float ReadSensitivity(string key) => HoldSensitivity(PlayerPrefs.GetFloat(key, 1f));
    static float HoldSensitivity(float v) => float.IsFinite(v) ? Mathf.Clamp(v, MinSensitivity, MaxSensitivity) : 1f;

    public static bool Fullscreen
    {
        get => PlayerPrefs.GetInt(FullscreenKey, 0) != 0;
        set
        {
            PlayerPrefs.SetInt(FullscreenKey, value ? 1 : 0);
            Screen.SetFullScreen(value);
        }
    }

    /// <summary>At start-up: covers the screen when that was chosen; a window stays as the command line opened it.</summary>
    public static void ApplyFullscreen()
    {
        if (Fullscreen) Screen.SetFullScreen(true);
    }
}
