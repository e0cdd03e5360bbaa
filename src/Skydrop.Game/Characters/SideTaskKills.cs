using Skydrop.Game.Run;

namespace Skydrop.Game.Characters;

/// <summary>Adds every counted knock-down of a walker to the free-roam side tasks' kill count.</summary>
public class SideTaskKills : Behaviour
{
    public override void OnEnable() => WalkerEvents.Killed += Count;
    public override void OnDisable() => WalkerEvents.Killed -= Count;

    static void Count() => SubmissionHandlerController.Instance.enemiesCount++;
}
