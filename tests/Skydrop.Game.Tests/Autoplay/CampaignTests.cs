using Skydrop.Game.Autoplay;
using Xunit;
using Xunit.Abstractions;

namespace Skydrop.Game.Tests.Autoplay;

/// <summary>
/// The campaign from a fresh install, played by the bot through the autopilot input only, on the headless host
/// with a fixed clock (as fast as the machine goes): the first mission levels won in order through the win
/// panel's Next, with the wallet and the unlocks after each, then the zombie mode they open; planned losses with
/// Restart and Home.
/// </summary>
public sealed class CampaignTests : IDisposable
{
    readonly HeadlessHost host = new(rethrowExceptions: true);
    readonly ITestOutputHelper output;

    public CampaignTests(ITestOutputHelper output)
    {
        this.output = output;
        GameSetup.RegisterAll();
        // the zombie waves' end line is error-level by design
        host.ExpectError("Wave Finished");
    }

    public void Dispose() => host.Dispose();

    AutoplayBot Start(params CampaignGoal[] goals)
    {
        var bot = new AutoplayBot(goals);
        host.Runtime.Input.Source = new AutopilotInput(bot);
        bot.GoalDone += r => output.WriteLine($"{CampaignGoal.ModeName(r.mode)} {r.level + 1} {r.name}: won {r.won} in {r.gameSeconds:0} s, coins {r.coinsBefore} → {r.coinsAfter}, {r.unlocksAfter}, deaths {r.deaths}, {r.note}");
        host.LoadScene(MenuScene.Name);
        return bot;
    }

    /// <summary>Runs until the bot is done, printing its status now and then; false on the time limit.</summary>
    bool RunBot(AutoplayBot bot, float gameSecondsLimit)
    {
        string last = "";
        int frames = (int)(gameSecondsLimit * 60f);
        for (int i = 0; i < frames && !bot.Finished; i++)
        {
            host.RunFrames(1);
            if (i % 60 == 0 && bot.Status != last) { last = bot.Status; output.WriteLine($"{i / 60f,6:0}s {last}"); }
            if (i % 600 == 0) output.WriteLine("        " + bot.Seen);
        }
        return bot.Finished;
    }

    [Fact]
    public void Missions_one_to_three_are_won_in_order_from_a_fresh_install_and_then_the_zombie_mode_they_open()
    {
        AutoplayBot bot = Start(new CampaignGoal(1, 0), new CampaignGoal(1, 1), new CampaignGoal(1, 2), new CampaignGoal(3, 0));
        Assert.True(RunBot(bot, 1800f), "the bot did not finish: " + bot.Status);
        int coins = 0;
        for (int i = 0; i < 3; i++)
        {
            LevelRecord r = bot.Records[i];
            Assert.True(r.won, $"mission level {i + 1} not won: {r.note}");
            Assert.Equal(coins, r.coinsBefore);
            Assert.True(r.coinsAfter >= r.coinsBefore + LevelsLoader.Shipped[1][i].levelCompleteReward, $"level {i + 1} paid {r.coinsAfter - r.coinsBefore}");
            Assert.Equal($"mission {i + 2} · zombie 1 · boss 1 · free roam 1", r.unlocksAfter);
            coins = r.coinsAfter;
        }
        // the third win opened zombie mode (four mission levels unlocked): the bot picks it on the mode panel
        LevelRecord z = bot.Records[3];
        Assert.True(z.won, "zombie level 1 not won: " + z.note);
        Assert.Equal(coins, z.coinsBefore);
        Assert.True(z.coinsAfter >= coins + LevelsLoader.Shipped[3][0].levelCompleteReward);
        Assert.Equal("mission 4 · zombie 2 · boss 1 · free roam 1", z.unlocksAfter);
    }

    /// <summary>
    /// One planned loss per mode. The unlocks the mode needs are stored first, as a player who has played that
    /// far has them (their winning is the other tests' part); the loss itself comes only from play: the bot
    /// stands among the enemies until the health bar is empty.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 4, 1, 1)]
    [InlineData(2, 0, 4, 4, 1)]
    public void A_lost_level_shows_the_fail_panel_Restart_puts_it_back_and_Home_goes_to_the_menu_with_nothing_paid(int mode, int level, int missions, int zombies, int bosses)
        => LoseTwice(mode, level, missions, zombies, bosses);

    /// <summary>
    /// Free roam's Hot Pursuit (two free-roam wins stored, free roam opened by four boss levels): the bot touches
    /// the armed men it sees with the laser, which sets them hunting, and stands in their fire until the bar is
    /// empty, twice.
    /// </summary>
    [Fact]
    public void A_lost_free_roam_level_shows_the_fail_panel_Restart_puts_it_back_and_Home_goes_to_the_menu()
        => LoseTwice(0, 2, 4, 4, 4);

    /// <summary>
    /// A mission level lost in play: City Siege, whose seven gunmen are the most in any mission level (stored
    /// unlocks stand for the nine levels before it). The bot walks into their fire and stays there.
    /// </summary>
    [Fact]
    public void A_lost_mission_level_shows_the_fail_panel_Restart_puts_it_back_and_Home_goes_to_the_menu_with_nothing_paid()
        => LoseTwice(1, 9, 10, 1, 1);

    void LoseTwice(int mode, int level, int missions, int zombies, int bosses)
    {
        // levels whose enemies hurt: the armed patrol's gunmen, the zombies, the mascot, the free-roam gunmen
        if (mode == 0)
        {
            // free roam has no level panel: its level follows the wins, so this player has won two
            PlayerPrefs.SetInt(PlayerPrefsHandler.CompositeKey(PlayerPrefsHandler.PP_unlockedLevelWRTEnv, 0), level + 1);
            PlayerPrefs.SetInt(PlayerPrefsHandler.CompositeKey(PlayerPrefsHandler.PP_selectedLevelWRTEnv, 0), level);
        }
        PlayerPrefs.SetInt(PlayerPrefsHandler.CompositeKey(PlayerPrefsHandler.PP_unlockedLevelWRTEnv, 1), missions);
        PlayerPrefs.SetInt(PlayerPrefsHandler.CompositeKey(PlayerPrefsHandler.PP_unlockedLevelWRTEnv, 3), zombies);
        PlayerPrefs.SetInt(PlayerPrefsHandler.CompositeKey(PlayerPrefsHandler.PP_unlockedLevelWRTEnv, 2), bosses);
        string unlocks = AutoplayBot.Unlocks();
        AutoplayBot bot = Start(new CampaignGoal(mode, level, lose: true));

        // after the first loss the bot clicks Try again: the level starts over with a full bar and fresh counts
        Assert.True(host.RunUntil(() => bot.Current is { healthAfterRestart: >= 0f }, 900f), "no restart after a loss: " + bot.Status + " / " + bot.Seen);
        Assert.Equal(1f, bot.Current!.healthAfterRestart);
        Assert.Equal(1, bot.Current.deaths);
        LevelController lc = GameObjectsContainer.Instance.currentLevelController_Script;
        GameStateHandler s = GameStateHandler.Instance;
        Assert.False(s.isGameFailed);
        Assert.Equal((lc.killPrisoner, lc.killJacketMan, lc.killRockstar, lc.killPoliceWithGun, lc.killZombies, lc.enemiesToKill, lc.destroyCars, lc.destroyMotorBike, lc.collectCoins),
            (s.prisoner, s.jacketMan, s.rockstar, s.policeWithGun, s.zombies, s.enemiesToKillRemaining, s.destroyCars, s.destroyBikes, s.coinsBag));

        // the second loss goes home
        Assert.True(RunBot(bot, 900f), "the bot did not finish: " + bot.Status);
        LevelRecord r = bot.Records[0];
        Assert.False(r.won);
        Assert.Equal(2, r.deaths);
        Assert.Equal("lost twice as planned", r.note);
        Assert.Equal(r.coinsBefore, r.coinsAfter);
        Assert.Equal(unlocks, r.unlocksAfter);
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == MenuScene.Name && MainMenuController.Instance.IsAlive(), 30f), "not back in the menu");
    }
}
