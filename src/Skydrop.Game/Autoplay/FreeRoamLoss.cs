using Skydrop.Game.Heroes;
using Skydrop.Game.Prefs;

namespace Skydrop.Game.Autoplay;

/// <summary>
/// Losing a free-roam level on purpose, as a player would who wants to see the fail panel: find the armed men in
/// the streets, give each a touch of the laser (a gunman the beam finds starts hunting the hero; a quarter of a
/// second is too short to knock him down, which takes half a second of beam), then stand a few metres from them
/// in their line of fire until the health bar is empty. Nothing here hurts the hero but their bullets.
/// </summary>
public sealed class FreeRoamLoss
{
    readonly HashSet<GameObject> alerted = new();
    readonly List<GameObject> gunmen = new();
    GameObject? tapping;
    float tapFor, aimFor, healthSeen = 2f, healthSince;
    bool laserDown;
    int route;
    static readonly Vector3[] Route = { new(68f, 0f, -68f), new(68f, 0f, -30f), new(68f, 0f, 68f), new(-68f, 0f, 68f), new(-68f, 0f, -68f), new(0f, 0f, -120f) };

    /// <summary>Seconds the laser is held on a gunman to set him hunting (knocking him down takes 0.5 s of beam).</summary>
    public const float TapSeconds = 0.2f;
    /// <summary>Metres from the gunman the hero stands at: well inside the 8 m within which a gunman stops to shoot.</summary>
    public const float StandOff = 4.5f;

    public string Play(BotView view, BotBody body)
    {
        string health = " (health " + ((int)MathF.Round(view.Health * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%)";
        if (view.Health < healthSeen - 0.001f || healthSeen > 1.5f) { healthSeen = view.Health; healthSince = Time.time; }

        gunmen.Clear();
        foreach (GameObject p in view.PeopleAround())
            if (p.IsAlive() && p.tag == "PoliceWithGun") gunmen.Add(p);
        if (gunmen.Count == 0)
        {
            Hold(body, false);
            if (body.WalkTo(Route[route % Route.Length], 6f)) route++;
            return "roaming the city for armed men to lose to" + health;
        }
        gunmen.Sort((a, b) => BotView.Flat(a.transform.position - view.HeroPosition).sqrMagnitude.CompareTo(BotView.Flat(b.transform.position - view.HeroPosition).sqrMagnitude));

        // the bar has not moved for a while: the nearest one is not shooting (behind a wall, or never set off)
        if (Time.time - healthSince > 8f)
        {
            healthSince = Time.time;
            alerted.Remove(gunmen[0]);
        }

        // a gunman in sight who is not hunting yet: a touch of the laser sets him off
        GameObject? quiet = null;
        foreach (GameObject g in gunmen)
            if (!alerted.Contains(g) && BotView.Flat(g.transform.position - view.HeroPosition).magnitude < 40f) { quiet = g; break; }
        if (quiet != null) return Tap(view, body, quiet) + health;

        Hold(body, false);
        GameObject near = gunmen[0];
        float d = BotView.Flat(near.transform.position - view.HeroPosition).magnitude;
        // up on a roof or a ledge over the gunman: out of the 8 m he shoots within, and he cannot climb after
        // the hero, so step off toward him
        if (view.HeroPosition.y - near.transform.position.y > 2f && d < 12f && !body.OffTheWall())
        {
            body.MoveToward(near.transform.position);
            body.Jump();
            return "getting down to the gunmen" + health;
        }
        if (d > StandOff + 1f) { body.WalkTo(near.transform.position, StandOff, false); return "walking into the gunmen's fire" + health; }
        body.TurnCameraToward(BotView.Flat(near.transform.position - view.HeroPosition).normalized);
        body.OffTheWall();
        return "standing in the gunmen's fire" + health;
    }

    string Tap(BotView view, BotBody body, GameObject gunman)
    {
        if (gunman != tapping) { tapping = gunman; tapFor = 0f; aimFor = 0f; }
        Vector3 to = BotView.Flat(gunman.transform.position - view.HeroPosition);
        body.TurnCameraToward(to.normalized);
        CrossHairRayCasting? aim = view.Camera != null ? view.Camera.GetComponent<CrossHairRayCasting>() : null;
        bool locked = aim != null && aim.obj.IsAlive() && (aim.obj == gunman || aim.obj!.transform.IsChildOf(gunman.transform));
        float turn = view.Camera != null ? MathF.Abs(BotBody.YawBetween(BotView.Flat(view.Camera.transform.forward), to.normalized)) : 180f;
        aimFor += body.DeltaTime;
        if (locked && turn < 25f && view.LaserEnergy > 0.2f)
        {
            Hold(body, true);
            tapFor += body.DeltaTime;
            if (tapFor >= TapSeconds) { Hold(body, false); alerted.Add(gunman); tapping = null; }
            return "touching a gunman with the laser";
        }
        Hold(body, false);
        // no lock from here (a wall between, too far off the middle of the view): closer
        if (to.magnitude > 8f) body.WalkTo(gunman.transform.position, 6f, false);
        // no lock for long: leave him be and stand among the others
        if (aimFor > 6f) { alerted.Add(gunman); tapping = null; }
        return "turning to a gunman";
    }

    void Hold(BotBody body, bool on)
    {
        if (on == laserDown) return;
        body.Hands.Hold(KeyBindings.Key(GameAction.Laser), on);
        laserDown = on;
    }
}
