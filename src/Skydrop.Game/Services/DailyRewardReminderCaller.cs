namespace Skydrop.Game.Services;

/// <summary>A reminder hook kept for the scenes that carry it; it does nothing of its own.</summary>
public class DailyRewardReminderCaller : Behaviour
{
    public override void Start() { }
}
