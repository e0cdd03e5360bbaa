using Skydrop.Game.Autoplay;
using Xunit;
using Xunit.Abstractions;

namespace Skydrop.Game.Tests.Autoplay;

/// <summary>
/// The four free-roam levels played by the bot through the autopilot's keys and mouse only, on the headless host.
/// Free roam has no level panel: the level played follows the wins stored, so each case stores the wins a player
/// who got that far has (and the boss levels that open the mode); the win itself comes only from play.
/// </summary>
public sealed class FreeRoamBotTests : IDisposable
{
    readonly HeadlessHost host = new(rethrowExceptions: true);
    readonly ITestOutputHelper output;

    public FreeRoamBotTests(ITestOutputHelper output)
    {
        this.output = output;
        GameSetup.RegisterAll();
    }

    public void Dispose() => host.Dispose();

    /// <summary>The progress of a player who has opened free roam (four boss levels) and won <paramref name="level"/> free-roam levels.</summary>
    static void StoreProgress(int level)
    {
        PlayerPrefs.SetInt(PlayerPrefsHandler.CompositeKey(PlayerPrefsHandler.PP_unlockedLevelWRTEnv, 1), 4);
        PlayerPrefs.SetInt(PlayerPrefsHandler.CompositeKey(PlayerPrefsHandler.PP_unlockedLevelWRTEnv, 3), 4);
        PlayerPrefs.SetInt(PlayerPrefsHandler.CompositeKey(PlayerPrefsHandler.PP_unlockedLevelWRTEnv, 2), 4);
        PlayerPrefs.SetInt(PlayerPrefsHandler.CompositeKey(PlayerPrefsHandler.PP_unlockedLevelWRTEnv, 0), level + 1);
        PlayerPrefs.SetInt(PlayerPrefsHandler.CompositeKey(PlayerPrefsHandler.PP_selectedLevelWRTEnv, 0), level);
    }

    LevelRecord Play(int level, bool lose, float limit)
    {
        StoreProgress(level);
        var bot = new AutoplayBot(new[] { new CampaignGoal(0, level, lose) });
        host.Runtime.Input.Source = new AutopilotInput(bot);
        host.LoadScene(MenuScene.Name);
        string status = "";
        for (int i = 0; i < limit * 60 && !bot.Finished; i++)
        {
            host.RunFrames(1);
            if (i % 300 == 0 && bot.Status != status) output.WriteLine($"{i / 60,5}s {status = bot.Status} | {bot.Seen}");
        }
        Assert.True(bot.Finished, "the bot did not finish: " + bot.Status);
        LevelRecord r = bot.Records[0];
        output.WriteLine($"{r.name}: won {r.won} in {r.gameSeconds:0} s, attempts {r.attempts}, deaths {r.deaths}, coins {r.coinsBefore} → {r.coinsAfter}, {r.unlocksAfter}, {r.note}");
        return r;
    }

    public static IEnumerable<object[]> Levels()
    {
        for (int i = 0; i < 4; i++) yield return new object[] { i };
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_bot_wins_each_free_roam_level_and_the_next_one_opens(int level)
    {
        LevelData data = LevelsLoader.Shipped[0][level];
        LevelRecord r = Play(level, lose: false, limit: 700f);
        Assert.True(r.won, $"{data.name} not won: {r.note}");
        Assert.Equal(1, r.attempts);
        Assert.True(r.coinsAfter >= r.coinsBefore + data.levelCompleteReward, $"{data.name} paid {r.coinsAfter - r.coinsBefore}");
        Assert.EndsWith("free roam " + (level + 2), r.unlocksAfter);
    }
}
