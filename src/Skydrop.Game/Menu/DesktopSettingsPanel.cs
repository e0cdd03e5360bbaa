using System.Globalization;
using Skydrop.Game.Prefs;

namespace Skydrop.Game.Menu;

/// <summary>
/// The desktop rows of the settings panel: control mode (pointer or touch), invert look, the touch pad's look
/// speed, the mouse's and the pad's look sensitivity, field of view and fullscreen. Each opening shows the stored values; each change is stored at once.
/// </summary>
public class DesktopSettingsPanel : Behaviour
{
    /// <summary>The pointer and touch buttons' images, in that order: the chosen one gets the selected sprite.</summary>
    public List<Image> controlModeImages = new();
    public Sprite NormalSprite = null!;
    public Sprite SelectedSprite = null!;
    public Toggle invertLookToggle = null!;
    public Slider lookSpeedSlider = null!;
    public Slider? mouseSensitivitySlider, padSensitivitySlider;
    public Slider fieldOfViewSlider = null!;
    /// <summary>Shows the field of view in whole degrees.</summary>
    public Text fieldOfViewValue = null!;
    public Toggle fullscreenToggle = null!;

    public override void OnEnable()
    {
        ShowControlMode(DesktopSettings.ControlMode);
        invertLookToggle.SetIsOnWithoutNotify(DesktopSettings.InvertLook);
        lookSpeedSlider.SetValueWithoutNotify(PlayerPrefsHandler.SliderValue);
        mouseSensitivitySlider?.SetValueWithoutNotify(DesktopSettings.MouseSensitivity);
        padSensitivitySlider?.SetValueWithoutNotify(DesktopSettings.PadSensitivity);
        float fov = DesktopSettings.FieldOfView;
        fieldOfViewSlider.SetValueWithoutNotify(fov);
        ShowFieldOfView(fov);
        fullscreenToggle.SetIsOnWithoutNotify(DesktopSettings.Fullscreen);
    }

    public void SetPointerControl() => SetControlMode(DesktopSettings.PointerControl);
    public void SetTouchControl() => SetControlMode(DesktopSettings.TouchControl);

    void SetControlMode(int mode)
    {
        DesktopSettings.ControlMode = mode;
        ShowControlMode(DesktopSettings.ControlMode);
    }

    void ShowControlMode(int mode)
    {
        controlModeImages[0].sprite = mode == DesktopSettings.PointerControl ? SelectedSprite : NormalSprite;
        controlModeImages[1].sprite = mode == DesktopSettings.TouchControl ? SelectedSprite : NormalSprite;
    }

    public void InvertLookChanged(bool on) => DesktopSettings.InvertLook = on;

    public void LookSpeedChanged(float value) => PlayerPrefsHandler.SliderValue = value;

    public void MouseSensitivityChanged(float value) => DesktopSettings.MouseSensitivity = value;

    public void PadSensitivityChanged(float value) => DesktopSettings.PadSensitivity = value;

    public void FieldOfViewChanged(float value)
    {
        DesktopSettings.FieldOfView = value;
        ShowFieldOfView(DesktopSettings.FieldOfView);
    }

    void ShowFieldOfView(float fov) =>
        fieldOfViewValue.text = MathF.Round(fov).ToString(CultureInfo.InvariantCulture) + "°";

    public void FullscreenChanged(bool on) => DesktopSettings.Fullscreen = on;
}
