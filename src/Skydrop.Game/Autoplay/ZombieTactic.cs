using Skydrop.Game.Characters.Zombies;

namespace Skydrop.Game.Autoplay;

/// <summary>
/// Zombie mode: hit and run. The zombies shamble slower than the hero walks, so the bot keeps them at the edge
/// of its blast: it fires the blast power while they stand within its reach, kicks the one in front, and when
/// they crowd round it (or its health runs low with one at its fists) it runs clear of the crowd and turns
/// again. Between waves it walks to the nearest zombie it sees.
/// </summary>
public class ZombieTactic : ArenaTactic
{
    public override bool Fits(BotView view) => view.Mode == 3;

    static readonly float[] Turns = { 0f, 40f, -40f, 80f, -80f, 120f, -120f };
    readonly List<ChildZombies> seen = new();
    float fleeing, waited, closest = float.PositiveInfinity;
    Vector3 fleeTo;

    /// <summary>The zombies on screen still on their feet (their bars over their heads not empty).</summary>
    List<ChildZombies> Enemies()
    {
        seen.Clear();
        foreach (ChildZombies z in Component.FindAll<ChildZombies>())
            if (z.gameObject.activeInHierarchy && z.healthbar != null && z.healthbar.fillAmount > 0f) seen.Add(z);
        return seen;
    }

    int CountWithin(BotView view, float radius)
    {
        int n = 0;
        foreach (ChildZombies z in seen)
            if (BotView.Flat(z.transform.position - view.HeroPosition).magnitude < radius) n++;
        return n;
    }

    public override string Play(BotView view, BotBody body)
    {
        if (OffTheWall(view, body)) return "jumping off a wall";
        ChildZombies? zombie = Nearest(view, Enemies(), out float d);
        if (zombie == null)
        {
            StopFighting(body);
            return "waiting for the next wave";
        }

        if (fleeing > 0f)
        {
            fleeing -= body.DeltaTime;
            StopFighting(body);
            if (!body.WalkTo(fleeTo, 1f, true)) return "running clear of the zombies";
            fleeing = 0f;
        }
        int crowd = CountWithin(view, 2.5f);
        if (d < 2f && (crowd >= 3 || crowd >= 2 && view.Health < 0.6f || view.Health < 0.3f))
        {
            fleeTo = Away(view);
            fleeing = 2.5f;
            StopFighting(body);
            body.WalkTo(fleeTo, 1f, true);
            return "running clear of the zombies";
        }

        // the zombies come to the hero: walking the streets to meet them only risks the walls he sticks to;
        // one that stays away (held up on the way) is fetched
        if (d < closest - 1f) { closest = d; waited = 0f; }
        else waited += body.DeltaTime;
        if (d > 12f && waited < 8f)
        {
            StopFighting(body);
            body.TurnCameraToward(BotView.Flat(zombie.transform.position - view.HeroPosition));
            return "waiting for the zombies to come";
        }
        if (d <= 12f) closest = d;
        Melee(view, body, zombie.gameObject);
        Blast(body, d);
        return seen.Count > 1 ? $"fighting {seen.Count} zombies" : "fighting a zombie";
    }

    /// <summary>A point on the streets about ten metres from the hero, away from the zombies round him.</summary>
    Vector3 Away(BotView view)
    {
        Vector3 me = view.HeroPosition, push = Vector3.zero;
        foreach (ChildZombies z in seen)
        {
            Vector3 from = BotView.Flat(me - z.transform.position);
            float d = from.magnitude;
            if (d < 8f && d > 0.01f) push += from / (d * d);
        }
        if (push.sqrMagnitude < 1e-6f) push = view.Hero != null ? -view.Hero.transform.forward : Vector3.forward;
        Vector3 dir = BotView.Flat(push).normalized;
        // try straight away first, then turned a little either way, for a point the streets reach
        foreach (float turn in Turns)
        {
            Vector3 goal = me + Quaternion.Euler(0f, turn, 0f) * dir * 10f;
            if (NavMesh.SamplePosition(goal, out NavMeshHit hit, 2f, NavMesh.AllAreas)) return hit.position;
        }
        return me + dir * 10f;
    }
}
