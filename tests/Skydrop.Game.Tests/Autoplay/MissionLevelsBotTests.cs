using Skydrop.Game.Autoplay;
using Xunit;
using Xunit.Abstractions;

namespace Skydrop.Game.Tests.Autoplay;

/// <summary>
/// The later mission levels played by the bot through the autopilot's keys and mouse only, on the headless host:
/// the store has the earlier levels' unlocks (a player who has won them has those; the unlock chain itself is the
/// campaign tests' part), the level's own targets fall to play, and the win panel pays the level's reward.
/// </summary>
public sealed class MissionLevelsBotTests : IDisposable
{
    readonly HeadlessHost host = new(rethrowExceptions: true);
    readonly ITestOutputHelper output;

    public MissionLevelsBotTests(ITestOutputHelper output)
    {
        this.output = output;
        GameSetup.RegisterAll();
    }

    public void Dispose() => host.Dispose();

    /// <summary>Street Racer, Dead Shift, Wreckage, Crime Wave and City Siege (levels 6 to 10), each from the store of a player who won the ones before.</summary>
    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    public void The_bot_wins_the_later_mission_levels_from_stored_unlocks(int level)
    {
        PlayerPrefs.SetInt(PlayerPrefsHandler.CompositeKey(PlayerPrefsHandler.PP_unlockedLevelWRTEnv, 1), level + 1);
        LevelData data = LevelsLoader.Shipped[1][level];
        // two attempts of up to ten game minutes each (the bot's own limit); a win takes one to four minutes
        var bot = new AutoplayBot(new[] { new CampaignGoal(1, level) }) { MaxAttempts = 2 };
        host.Runtime.Input.Source = new AutopilotInput(bot);
        host.LoadScene(MenuScene.Name);
        string status = "";
        for (int i = 0; i < 1260 * 60 && !bot.Finished; i++)
        {
            host.RunFrames(1);
            if (i % 60 == 0 && bot.Status != status) output.WriteLine($"{i / 60,5}s {status = bot.Status}");
            if (i % 600 == 0) output.WriteLine("        " + bot.Seen);
        }
        Assert.True(bot.Finished, "the bot did not finish: " + bot.Status);
        LevelRecord r = bot.Records[0];
        output.WriteLine($"{data.name}: won {r.won} in {r.gameSeconds:0} s, deaths {r.deaths}, coins {r.coinsBefore} → {r.coinsAfter}, {r.note}");
        Assert.True(r.won, $"{data.name} not won: {r.note}");
        Assert.True(r.coinsAfter - r.coinsBefore >= data.levelCompleteReward, $"{data.name} paid {r.coinsAfter - r.coinsBefore}");
        Assert.Equal($"mission {level + 2}", AutoplayBot.Unlocks().Split(" · ")[0]);
    }
}
