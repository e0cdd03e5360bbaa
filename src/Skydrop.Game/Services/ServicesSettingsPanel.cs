namespace Skydrop.Game.Services;

/// <summary>The settings rows for ads between screens and reminders: each opening shows the stored choice, each change is stored at once.</summary>
public class ServicesSettingsPanel : Behaviour
{
    public Toggle adsBetweenScreensToggle = null!;
    public Toggle remindersToggle = null!;

    public override void OnEnable()
    {
        adsBetweenScreensToggle.SetIsOnWithoutNotify(ServiceSettings.AdsBetweenScreens);
        remindersToggle.SetIsOnWithoutNotify(ServiceSettings.Reminders);
    }

    public void AdsBetweenScreensChanged(bool on) => ServiceSettings.AdsBetweenScreens = on;

    public void RemindersChanged(bool on) => ServiceSettings.Reminders = on;
}
