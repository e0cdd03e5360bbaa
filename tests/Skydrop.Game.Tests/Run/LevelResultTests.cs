/*
 * Covers what follows a level's end: the reward count on the win panel, win requests coming from
 * enemies, and the player's death hook. The reward tests open the win panel by hand and sample one
 * of its texts each frame until the coins change, which gives the whole count as a list. The other
 * two trigger the win or the failure from outside the level controller and check the shared state
 * it leaves.
 */
using Xunit;
using static Skydrop.Game.Tests.Run.GameplayFixture;

namespace Skydrop.Game.Tests.Run;

public sealed class LevelResultTests : IDisposable
{
    readonly GameplayFixture f = new();
    public void Dispose() => f.Dispose();

    LevelWinHandler Counter => HudUi.levelWinPanel.GetComponent<LevelWinHandler>()!;

    /// <summary>Every distinct text a line shows, frame by frame, until the wallet is paid.</summary>
    List<string> Watch(Func<Text> line, int coinsBefore, int seconds = 8)
    {
        var seen = new List<string>();
        // The text is stored before the coins are compared, so the final value is in the list. If
        // the coins never change, the run ends after the given seconds and the list comes back as
        // it is; callers check the wallet themselves.
        f.host.RunUntil(() =>
        {
            string t = line().text;
            // Only repeats in a row are dropped, so a text that came back later would be listed
            // again.
            if (seen.Count == 0 || seen[^1] != t) seen.Add(t);
            return PlayerPrefsHandler.Coins != coinsBefore;
        }, seconds);
        return seen;
    }

    [Fact]
    public void The_win_panel_counts_the_level_reward_up_with_its_buttons_hidden_then_pays_it_once()
    {
        PlayerPrefsHandler.SelectedEnvironment = 1;
        // The two prisoners keep the level from being won by itself and supply the kill count the
        // panel ends on.
        f.LoadCustom(Level(1, t => t.killPrisoner = 2));
        int coins = PlayerPrefsHandler.Coins;
        HudUi.levelWinPanel.SetActive(true);
        f.host.RunFrames(3);
        Assert.All(Counter.buttonsToDisable, b => Assert.False(b.activeSelf));
        Assert.Equal("0", Counter.killsCountText.text);
        List<string> level = Watch(() => Counter.levelCompleteRewardText, coins);
        Assert.Equal(1000 + coins, PlayerPrefsHandler.Coins);
        var expected = new List<string> { "0" };
        // Twenty steps of 1000 / 20 = 50, which with the starting 0 makes 21 texts.
        for (int v = 50; v <= 1000; v += 50) expected.Add(v.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(expected, level);
        Assert.Equal("1000", Counter.totalRewardText.text);
        // it ends on the level's target count and the reward per kill
        Assert.Equal("2", Counter.killsCountText.text);
        Assert.Equal("200", Counter.killsRewardText.text);
        Assert.All(Counter.buttonsToDisable, b => Assert.True(b.activeSelf));
        // Two more seconds with the panel open must not pay the reward again.
        f.host.RunSeconds(2f);
        Assert.Equal(1000 + coins, PlayerPrefsHandler.Coins);
    }

    [Fact]
    public void A_level_reward_of_thirty_counts_in_steps_of_one_and_a_half_shown_truncated()
    {
        LevelData d = Level(1, t => t.killPrisoner = 1);
        // Changed before LoadCustom, since the level is built from this data while the scene
        // loads.
        d.levelCompleteReward = 30;
        f.LoadCustom(d);
        int coins = PlayerPrefsHandler.Coins;
        HudUi.levelWinPanel.SetActive(true);
        List<string> seen = Watch(() => Counter.levelCompleteRewardText, coins);
        // 30 / 20 gives steps of 1.5, and the fraction is cut only for display: 1.5 shows 1, 3
        // shows 3, 4.5 shows 4. Only the last 21 texts are compared, as the line may hold another
        // text before the count starts.
        Assert.Equal(new[] { "0", "1", "3", "4", "6", "7", "9", "10", "12", "13", "15", "16", "18", "19", "21", "22", "24", "25", "27", "28", "30" }, seen.ToArray()[^21..]);
        Assert.Equal(30 + coins, PlayerPrefsHandler.Coins);
    }

    [Fact]
    public void Two_enemies_with_no_enemies_left_to_kill_unlock_once_and_show_the_win_panel_once_five_seconds_on()
    {
        PlayerPrefsHandler.SelectedEnvironment = 2;
        // a prisoner still to catch: the level controller's own test would not pass, the enemies' requests do
        f.LoadCustom(Level(2, t => { t.enemiesToKill = 1; t.killPrisoner = 1; }));
        // Read after the load, so both later checks measure the change made by the enemies'
        // requests.
        int unlocked = PlayerPrefsHandler.SelectedUnlockedLevelWRTEnv;
        new GameObject("Enemy A").AddComponent<EnemyDeadAI>();
        new GameObject("Enemy B").AddComponent<EnemyDeadAI>();
        f.host.RunFrames(3);
        Assert.Equal(unlocked, PlayerPrefsHandler.SelectedUnlockedLevelWRTEnv);
        State.enemiesToKillRemaining = 0;   // the last mascot's death lowered it
        // One frame lets both enemies see the zero, yet the unlocked level rises by one and not by
        // two.
        f.host.RunFrames(1);
        Assert.Equal(unlocked + 1, PlayerPrefsHandler.SelectedUnlockedLevelWRTEnv);
        // 4.9 seconds is just short of the five second delay, and the further 0.2 goes just past
        // it.
        f.host.RunSeconds(4.9f);
        Assert.False(HudUi.levelWinPanel.activeSelf);
        f.host.RunSeconds(0.2f);
        Assert.True(HudUi.levelWinPanel.activeSelf);
        Assert.Equal(unlocked + 1, PlayerPrefsHandler.SelectedUnlockedLevelWRTEnv);
    }

    [Fact]
    public void The_players_death_hook_runs_the_fail_test()
    {
        f.LoadCustom(Level(1, t => t.killPrisoner = 1));
        Controller.spaceshipJump = true;   // out of the ship: the hero wakes
        f.host.RunFrames(3);
        PlayerDead? hook = PlayerDead.Instance;
        Assert.NotNull(hook);
        Assert.Same(Objects.playerGameObject, hook!.gameObject);
        var lines = new List<string>();
        void Listen(LogLevel level, string line) => lines.Add(line);
        Log.AddListener(Listen);
        // The log's listeners are shared, so this one is removed even when an assertion fails;
        // otherwise it would go on collecting lines after the test.
        try
        {
            HudUi.healthBar.fillAmount = 0f;
            hook.InvokeOnDeadEvent();   // straight away, before any physics step runs the fail test itself
            Assert.True(State.isGameFailed);
            Assert.Contains("Player  For Health", lines);
        }
        finally { Log.RemoveListener(Listen); }
    }
}
