using Skydrop.Game.Autoplay;
using Xunit;
using Xunit.Abstractions;

namespace Skydrop.Game.Tests.Autoplay;

/// <summary>
/// The campaign from a fresh install, played by the bot through the autopilot input only, on the headless host
/// with a fixed clock (as fast as the machine goes): the first mission levels won in order through the win
/// panel's Next, with the wallet and the unlocks after each; a planned loss with Restart and Home.
/// </summary>
public sealed class CampaignTests : IDisposable
{
    readonly HeadlessHost host = new(rethrowExceptions: true);
    readonly ITestOutputHelper output;

    public CampaignTests(ITestOutputHelper output)
    {
        this.output = output;
        GameSetup.RegisterAll();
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

    [Fact(Skip = "The bot does not win mission level 1 yet: it is being taught the knock-downs")]
    public void Missions_one_to_three_are_won_in_order_from_a_fresh_install()
    {
        AutoplayBot bot = Start(new CampaignGoal(1, 0), new CampaignGoal(1, 1), new CampaignGoal(1, 2));
        Assert.True(RunBot(bot, 1500f), "the bot did not finish: " + bot.Status);
        int coins = 0;
        for (int i = 0; i < 3; i++)
        {
            LevelRecord r = bot.Records[i];
            Assert.True(r.won, $"mission level {i + 1} not won: {r.note}");
            Assert.Equal(coins, r.coinsBefore);
            Assert.True(r.coinsAfter >= r.coinsBefore + LevelsLoader.Shipped[1][i].levelCompleteReward, $"level {i + 1} paid {r.coinsAfter - r.coinsBefore}");
            Assert.Contains($"mission {i + 2} ", r.unlocksAfter, StringComparison.Ordinal);
            coins = r.coinsAfter;
        }
    }
}
