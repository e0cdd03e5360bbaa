using System.Globalization;
using Skydrop.Game.Prefs;

namespace Skydrop.Game.Run;

/// <summary>
/// On the win panel: each time the panel is shown it counts the level's reward up on screen — kills, kill
/// reward, level reward and total, each in twenty steps of two frames — with the panel's buttons hidden, then
/// pays the total into the coin wallet and shows the level's target count and the per-kill reward.
/// </summary>
public class LevelWinHandler : Behaviour
{
    int oneEnemiesKillReward = 200;
    int levelCompleteReward = 1000;
    public Text killsCountText = null!;
    public Text killsRewardText = null!;
    public Text levelCompleteRewardText = null!;
    public Text totalRewardText = null!;
    public List<GameObject> buttonsToDisable = new();

    [NotCloned] Animator? panelAnimator;

    static string Dec(int v) => v.ToString(CultureInfo.InvariantCulture);

    public override void OnEnable()
    {
        panelAnimator = GetComponent<Animator>();
        if (panelAnimator != null) panelAnimator.enabled = false;
        LevelController level = GameObjectsContainer.Instance.currentLevelController_Script;
        oneEnemiesKillReward = level.enemyKillReward;
        levelCompleteReward = level.levelCompleteReward;
        killsCountText.text = "";
        killsRewardText.text = "";
        levelCompleteRewardText.text = Dec(levelCompleteReward);
        totalRewardText.text = Dec(levelCompleteReward);
        StartCoroutine(Count());
    }

    /// <summary>One step of a count-up: two frames' worth of scaled time.</summary>
    static WaitForSeconds Step() => new(Time.deltaTime * 2f);

    IEnumerator Count()
    {
        yield return new WaitForEndOfFrame();
        foreach (GameObject b in buttonsToDisable) b.SetActive(false);

        int kills = GameStateHandler.Instance.enemiesKilled;
        for (int i = 0; i < kills; i++)
        {
            killsCountText.text = Dec(i);
            yield return Step();
        }
        killsCountText.text = Dec(kills);

        float killReward = kills * (float)oneEnemiesKillReward;
        foreach (object step in CountUp(killsRewardText, killReward)) yield return step;
        float levelReward = levelCompleteReward;
        foreach (object step in CountUp(levelCompleteRewardText, levelReward)) yield return step;
        float total = killReward + levelReward;
        foreach (object step in CountUp(totalRewardText, total)) yield return step;

        foreach (GameObject b in buttonsToDisable)
        {
            b.SetActive(true);
            if (panelAnimator != null) panelAnimator.enabled = true;
        }
        PlayerPrefsHandler.Coins += (int)total;
        killsCountText.text = Dec(GameStateHandler.Instance.enemiesToKills_Total);
        killsRewardText.text = Dec(GameObjectsContainer.Instance.currentLevelController_Script.enemyKillReward);
    }

    /// <summary>Shows 0 and then every twentieth of <paramref name="amount"/> below it (fractions dropped), then the amount.</summary>
    static IEnumerable<object> CountUp(Text text, float amount)
    {
        float step = amount / 20f;
        if (step > 0f)
            for (float v = 0f; v < amount; v += step)
            {
                text.text = Dec((int)v);
                yield return Step();
            }
        text.text = Dec((int)amount);
    }
}
