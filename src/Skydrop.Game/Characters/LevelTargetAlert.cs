using Skydrop.Game.Run;

namespace Skydrop.Game.Characters;

/// <summary>
/// On an armed walker a level places to guard its spot: once the player comes within
/// <see cref="alertDistance"/>, the fighter starts its chase or the gunman its hunt, as the laser would start
/// them, and this watcher switches itself off.
/// </summary>
public class LevelTargetAlert : Behaviour
{
    public float alertDistance = 30f;
    /// <summary>Seconds between looks for the player.</summary>
    public float interval = 0.25f;

    [NotCloned] float next;

    public override void Update()
    {
        if (Time.time < next) return;
        next = Time.time + interval;
        GameObject? player = GameObjectsContainer.Instance?.playerGameObject;
        if (!player.IsAlive() || !player!.activeInHierarchy) return;
        if ((player.transform.position - transform.position).sqrMagnitude > alertDistance * alertDistance) return;
        PunchPoliceAI? fighter = GetComponent<PunchPoliceAI>();
        if (fighter != null) fighter.check_2 = true;
        RifleShooting? gunman = GetComponent<RifleShooting>();
        if (gunman != null) gunman.findTarget = true;
        enabled = false;
    }
}
