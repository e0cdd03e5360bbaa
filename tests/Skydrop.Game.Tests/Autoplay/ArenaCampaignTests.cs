using Skydrop.Game.Autoplay;
using Xunit;
using Xunit.Abstractions;

namespace Skydrop.Game.Tests.Autoplay;

/// <summary>
/// The unlock chain from a fresh install into the night modes, played by the bot through its keys only: three
/// mission wins open zombie mode, three zombie wins open boss mode, and the first boss level is won there. Each
/// win pays its level's reward; each opens the next level of its mode.
/// </summary>
public sealed class ArenaCampaignTests : IDisposable
{
    readonly HeadlessHost host = new(rethrowExceptions: true);
    readonly ITestOutputHelper output;

    public ArenaCampaignTests(ITestOutputHelper output)
    {
        this.output = output;
        GameSetup.RegisterAll();
        host.ExpectError("Wave Finished");
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void From_a_fresh_install_the_bot_opens_zombie_mode_then_boss_mode_and_wins_a_level_of_each()
    {
        var goals = new[]
        {
            new CampaignGoal(1, 0), new CampaignGoal(1, 1), new CampaignGoal(1, 2),
            new CampaignGoal(3, 0), new CampaignGoal(3, 1), new CampaignGoal(3, 2),
            new CampaignGoal(2, 0),
        };
        var bot = new AutoplayBot(goals);
        host.Runtime.Input.Source = new AutopilotInput(bot);
        bot.GoalDone += r => output.WriteLine($"{CampaignGoal.ModeName(r.mode)} {r.level + 1} {r.name}: won {r.won} in {r.gameSeconds:0} s, coins {r.coinsBefore} → {r.coinsAfter}, {r.unlocksAfter}, deaths {r.deaths}, {r.note}");
        host.LoadScene(MenuScene.Name);
        for (int i = 0; i < 60 * 3600 && !bot.Finished; i++) host.RunFrames(1);
        Assert.True(bot.Finished, "the bot did not finish: " + bot.Status);

        for (int i = 0; i < goals.Length; i++)
        {
            LevelRecord r = bot.Records[i];
            LevelData data = LevelsLoader.Shipped[r.mode][r.level];
            Assert.True(r.won, $"{CampaignGoal.ModeName(r.mode)} level {r.level + 1} not won: {r.note}");
            Assert.True(r.coinsAfter >= r.coinsBefore + data.levelCompleteReward, $"{data.name} paid {r.coinsAfter - r.coinsBefore}");
            if (i > 0) Assert.Equal(bot.Records[i - 1].coinsAfter, r.coinsBefore);
        }
        // the zombie and boss levels won are the ones the chain opened, and each win opened the next
        Assert.Equal(4, PlayerPrefsHandler.GetSelectedUnlockedLevelWRTEnvFunc(3));
        Assert.Equal(2, PlayerPrefsHandler.GetSelectedUnlockedLevelWRTEnvFunc(2));
    }
}
