using Skydrop.Game.Characters.Mascots;
using Skydrop.Game.Run;

namespace Skydrop.Game.Autoplay;

/// <summary>
/// Boss mode: fights the mascot nearest the hero among those whose bar on the HUD is not empty. The laser for
/// the mascots (their bars fall while the beam rests on them), the kick and the blast powers for the steel ones
/// the laser does not burn (the Fighter Robot and the boss, whose bars the kicks and powers lower). Walks round
/// the plaza's cover when the beam cannot reach.
/// </summary>
public class BossTactic : ArenaTactic
{
    public override bool Fits(BotView view) => view.Mode == 2;

    float sinceOnTarget;
    readonly List<MascotBase> seen = new();

    /// <summary>The mascots and the boss on screen whose bars are not empty.</summary>
    List<MascotBase> Enemies()
    {
        seen.Clear();
        foreach (MascotBase m in Component.FindAll<MascotBase>())
            if (m.gameObject.activeInHierarchy && m.check && m.HealthBar.fillAmount > 0f) seen.Add(m);
        return seen;
    }

    /// <summary>The kicks and powers hurt the boss and the robot only (the laser hurts the others).</summary>
    static bool Kickable(MascotBase m) => m.CompareTag("BossEnemy");

    public override string Play(BotView view, BotBody body)
    {
        if (OffTheWall(view, body)) return "jumping off a wall";
        MascotBase? enemy = Nearest(view, Enemies(), out float d);
        if (enemy == null)
        {
            StopFighting(body);
            return "waiting for the mascots";
        }
        // the name the HUD writes over the bar this one claimed
        UiObjectsContainer ui = UiObjectsContainer.Instance;
        string name = (enemy.EnemyHealthBarcheck1 ? ui.enemyName1 : ui.enemyName).text;
        if (Kickable(enemy))
        {
            Melee(view, body, enemy.gameObject);
            Blast(body, d);
            return "kicking the " + name;
        }
        Laser(view, body, enemy.gameObject, out bool onTarget);
        if (Recharging)
        {
            // the laser bar refills slowly: keep out of the mascot's fists and fire meanwhile
            Vector3 away = BotView.Flat(view.HeroPosition - enemy.transform.position).normalized;
            if (d < 8f) body.WalkTo(view.HeroPosition + away * 6f, 1f, false);
            return "waiting for the laser to refill, out of the " + name + "'s reach";
        }
        sinceOnTarget = onTarget ? 0f : sinceOnTarget + body.DeltaTime;
        if (!onTarget && d < 5f)
        {
            // right up against it the beam's aim cannot take it (it stands below the middle of the view): step back
            Vector3 away = BotView.Flat(view.HeroPosition - enemy.transform.position).normalized;
            body.WalkTo(view.HeroPosition + away * 6f, 1f, false);
            return "stepping back from the " + name + " to aim";
        }
        // out of the beam's reach or behind cover: go round to it
        if (d > 14f || sinceOnTarget > 1.5f) body.WalkTo(enemy.transform.position, 6f, d > 20f);
        return "burning the " + name + " with the laser";
    }
}
