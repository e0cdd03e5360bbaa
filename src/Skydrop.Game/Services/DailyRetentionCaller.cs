using System.Globalization;

namespace Skydrop.Game.Services;

/// <summary>
/// Schedules the three "We miss you!" reminders once per launch (after 2 hours, 12 hours and a day), unless the
/// player has turned reminders off; then the pending ones are cancelled instead.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case", Justification = "The design names both the recorded instance field and its find-first accessor")]
public class DailyRetentionCaller : Behaviour
{
    public static DailyRetentionCaller instance { get => Runtime.CurrentServices.Find<DailyRetentionCaller>()!; set => Runtime.CurrentServices.Set(value); }

    public static DailyRetentionCaller Instance => instance;

    public const string Title = "We miss you!";
    public const string BodyStart = "You've been away for ";

    /// <summary>The reminders in the order they are scheduled: delay in seconds, body, unique id.</summary>
    public static readonly (int delay, string body, int id)[] Reminders =
    {
        (7200, BodyStart + 2.ToString(CultureInfo.InvariantCulture) + " hours", 2),
        (43200, BodyStart + 12.ToString(CultureInfo.InvariantCulture) + " hours", 3),
        (82800, BodyStart + 1.ToString(CultureInfo.InvariantCulture) + " day", 4),
    };

    public override void Awake()
    {
        if (!instance.IsAlive())
        {
            instance = this;
            DontDestroyOnLoad(gameObject);
        }
        else if (instance != this) DestroyImmediate(gameObject);
    }

    public override void Start()
    {
        if (instance != this) return;
        if (!ServiceSettings.Reminders)
        {
            CancelAll();
            return;
        }
        ScheduleAll();
    }

    static void ScheduleAll()
    {
        ILocalNotifications service = LocalNotifications.Service;
        if (!service.IsInitialized) return;
        try
        {
            foreach ((int delay, string body, int id) in Reminders) service.SendReminder(delay, Title, body, id);
        }
        catch (Exception ex)
        {
            Debug.LogError(ex.Message);
        }
    }

    static void CancelAll()
    {
        ILocalNotifications service = LocalNotifications.Service;
        if (!service.IsInitialized) return;
        foreach ((_, _, int id) in Reminders) service.Cancel(id);
    }

    /// <summary>The settings row changed: off cancels what is pending, on schedules the reminders again.</summary>
    public void RemindersChanged(bool on)
    {
        if (on) ScheduleAll();
        else CancelAll();
    }
}
