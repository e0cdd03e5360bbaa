namespace Skydrop.Game.Services;

/// <summary>
/// The player's own choices about ads and reminders, persisted beside the other settings and read from the store
/// every time they are needed.
/// <list type="table">
/// <item><term>"AdsBetweenScreens"</term><description>int 0/1, default 1: the banner and the interstitials between screens. Rewarded videos are always the player's own choice and are not affected.</description></item>
/// <item><term>"Reminders"</term><description>int 0/1, default 1: the three "We miss you!" reminders.</description></item>
/// </list>
/// </summary>
public static class ServiceSettings
{
    public const string AdsBetweenScreensKey = "AdsBetweenScreens";
    public const string RemindersKey = "Reminders";

    public static bool AdsBetweenScreens
    {
        get => PlayerPrefs.GetInt(AdsBetweenScreensKey, 1) != 0;
        set
        {
            PlayerPrefs.SetInt(AdsBetweenScreensKey, value ? 1 : 0);
            AdsController ads = AdsController.Instance;
            if (ads.IsAlive()) ads.BetweenScreensChanged(value);
        }
    }

    public static bool Reminders
    {
        get => PlayerPrefs.GetInt(RemindersKey, 1) != 0;
        set
        {
            PlayerPrefs.SetInt(RemindersKey, value ? 1 : 0);
            DailyRetentionCaller retention = DailyRetentionCaller.Instance;
            if (retention.IsAlive()) retention.RemindersChanged(value);
        }
    }
}
