namespace Skydrop.Game.Autoplay;

/// <summary>
/// The fallback for arenas no better tactic knows (boss and zombie mode until their own tactics take over with a
/// higher priority): goes for the nearest enemy it sees — a zombie, a mascot, the boss — blasts it with the powers
/// in reach, kicks it at arm's length and otherwise waits where it stands for the next to come.
/// </summary>
public class BrawlTactic : ILevelTactic
{
    public int Priority => -1;

    public bool Fits(BotView view) => true;

    public string Play(BotView view, BotBody body)
    {
        IReadOnlyList<GameObject> enemies = view.EnemiesAround();
        GameObject? nearest = null;
        float best = float.MaxValue;
        foreach (GameObject e in enemies)
        {
            if (!e.IsAlive() || !e.activeInHierarchy) continue;
            float d = BotView.Flat(e.transform.position - view.HeroPosition).magnitude;
            if (d < best) { best = d; nearest = e; }
        }
        if (nearest == null) return "waiting for the enemies";
        Vector3 at = nearest.transform.position;
        if (best < StreetTactic.PowerReach && body.Power(0, 2.5f)) return "blasting " + nearest.name.ToLowerInvariant();
        if (best > 1.6f)
        {
            body.WalkTo(at, 1.4f);
            return "going after " + nearest.name.ToLowerInvariant();
        }
        body.TurnCameraToward(BotView.Flat(at - view.HeroPosition).normalized);
        body.Kick();
        return "kicking " + nearest.name.ToLowerInvariant();
    }
}
