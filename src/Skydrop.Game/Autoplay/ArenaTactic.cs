using Skydrop.Game.Heroes;
using Skydrop.Game.Prefs;

namespace Skydrop.Game.Autoplay;

/// <summary>
/// What the boss plaza and the zombie district have in common for the bot: enemies it sees on screen with their
/// health bars (the HUD's enemy bars, the bars over the zombies' heads), the hero held to a wall he walked
/// into (he hangs there in the climbing pose: a jump pushes him off), kicks held down while an enemy stands in
/// front, the blast powers fired while enemies stand within their reach, and the laser held while its beam
/// rests on the enemy. Everything goes through <see cref="BotBody"/> and the autopilot's keys.
/// </summary>
public abstract class ArenaTactic : ILevelTactic
{
    public virtual int Priority => 10;
    public abstract bool Fits(BotView view);
    public abstract string Play(BotView view, BotBody body);

    /// <summary>The blast powers reach this far round the hero.</summary>
    public const float BlastReach = 10f;

    bool kicking, lasering, recharging;

    /// <summary>The laser bar is too low to fire: the bot waits for it to refill.</summary>
    protected bool Recharging => recharging;
    float onWall, wallLatch;

    protected static KeyCode Key(GameAction a) => KeyBindings.Key(a);

    /// <summary>
    /// The hero hangs on a wall (the climbing pose shows, and for a moment after it flickers off): high up he
    /// climbs down it with the move-back key, near the ground he sidles along it to its corner. No walking meanwhile: a
    /// walk into the wall would only climb it again.
    /// </summary>
    protected bool OffTheWall(BotView view, BotBody body)
    {
        Animator? anim = view.Hero != null ? view.Hero.GetComponent<Animator>() : null;
        bool climbing = anim != null && anim.GetBool("Climbing");
        if (climbing) wallLatch = 0.8f;
        else wallLatch -= body.DeltaTime;
        if (wallLatch <= 0f) { onWall = 0f; return false; }
        onWall += body.DeltaTime;
        StopFighting(body);
        Vector3 at = view.HeroPosition;
        bool high = !Physics.Raycast(at + Vector3.up * 0.2f, Vector3.down, out _, 1.6f, Physics.AllLayers, QueryTriggerInteraction.Ignore);
        if (!climbing) { body.StopMoving(); return true; }
        if (high) { body.HoldMoveKeys(false, true, false, false); return true; }
        // at its foot: along the wall to its corner, where the hero comes free, with a jump now and then
        bool left = (int)(onWall / 1.5f) % 2 == 0;
        body.HoldMoveKeys(false, false, left, !left);
        if (onWall % 0.75f < body.DeltaTime) body.Hands.Tap(Key(GameAction.Jump));
        return true;
    }

    /// <summary>Walks up to an enemy, faces it and keeps the kick held while it stands within a kick.</summary>
    protected void Melee(BotView view, BotBody body, GameObject enemy, float reach = 2.2f)
    {
        Lasering(body, false);
        Vector3 to = BotView.Flat(enemy.transform.position - view.HeroPosition);
        float d = to.magnitude;
        Vector3 facing = view.Hero != null ? BotView.Flat(view.Hero.transform.forward) : to;
        float off = Vector3.Angle(facing, to);
        if (d > reach) body.WalkTo(enemy.transform.position, reach * 0.8f, d > 12f);
        // the kick lands straight ahead: a step toward an enemy off to the side turns the hero to it
        else if (off > 12f && d > 0.6f) body.MoveToward(enemy.transform.position);
        else body.TurnCameraToward(to);
        Kicking(body, d < reach + 0.8f && off < 30f);
    }

    /// <summary>Fires the blast power while an enemy stands within its reach.</summary>
    protected static void Blast(BotBody body, float nearest, int power = 5, float every = 1.3f)
    {
        if (nearest < BlastReach) body.Power(power, every);
    }

    /// <summary>Turns the view to an enemy and holds the laser while the beam's lock rests on it.</summary>
    protected void Laser(BotView view, BotBody body, GameObject enemy, out bool onTarget)
    {
        Kicking(body, false);
        Vector3 to = BotView.Flat(enemy.transform.position - view.HeroPosition);
        body.TurnCameraToward(to);
        CrossHairRayCasting? aim = view.Camera != null ? view.Camera.GetComponent<CrossHairRayCasting>() : null;
        GameObject? locked = aim != null && aim.obj.IsAlive() ? aim.obj : null;
        onTarget = locked != null && (locked == enemy || locked.transform.IsChildOf(enemy.transform));
        float turn = view.Camera != null ? MathF.Abs(BotBody.YawBetween(BotView.Flat(view.Camera.transform.forward), to)) : 180f;
        Lasering(body, onTarget && turn < 20f);
    }

    protected void Kicking(BotBody body, bool on)
    {
        if (on == kicking) return;
        body.Hands.Hold(Key(GameAction.Kick), on);
        kicking = on;
    }

    protected void Lasering(BotBody body, bool on)
    {
        // an empty laser bar stops play with the refill offer: let go before it runs dry, and wait for some
        // energy to come back before firing again
        float energy = body.View.LaserEnergy;
        if (energy < 0.02f) recharging = true;
        else if (energy > 0.1f) recharging = false;
        on &= !recharging;
        if (on == lasering) return;
        body.Hands.Hold(Key(GameAction.Laser), on);
        lasering = on;
    }

    protected void StopFighting(BotBody body)
    {
        Kicking(body, false);
        Lasering(body, false);
    }

    /// <summary>The nearest of some enemies on screen, by flat distance from the hero.</summary>
    protected static T? Nearest<T>(BotView view, List<T> enemies, out float distance) where T : Component
    {
        T? best = null;
        distance = float.PositiveInfinity;
        foreach (T e in enemies)
        {
            float d = BotView.Flat(e.transform.position - view.HeroPosition).magnitude;
            if (d < distance) { distance = d; best = e; }
        }
        return best;
    }
}
