using Skydrop.Game.Run;

namespace Skydrop.Game.Characters;

/// <summary>Adds every counted knock-down of a walker to the free-roam side tasks' kill count.</summary>
public class SideTaskKills : Behaviour
{
    public override void OnEnable() => WalkerEvents.Killed += Count;
    public override void OnDisable() => WalkerEvents.Killed -= Count;

    void Count()
    {
        // the walkers' event outlives a run; a counter left behind by an ended run lets go instead of counting
        if (!this.IsAlive())
        {
            WalkerEvents.Killed -= Count;
            return;
        }
        SubmissionHandlerController.Instance.enemiesCount++;
    }
}
