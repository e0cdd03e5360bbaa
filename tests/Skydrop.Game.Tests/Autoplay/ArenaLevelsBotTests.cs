using Skydrop.Game.Autoplay;
using Skydrop.Game.Characters.Mascots;
using Skydrop.Game.Characters.Zombies;
using Xunit;
using Xunit.Abstractions;

namespace Skydrop.Game.Tests.Autoplay;

/// <summary>
/// Every boss and zombie level played by the bot through the autopilot's keys and mouse only, on the headless
/// host: the enemies come from the level data, every fall of their bars is the level's hit values (the laser's
/// or the kicks' and powers'), the counts reach zero, the win panel pays its reward into the wallet. The store
/// starts with both modes and all their levels open (the unlock chain itself is the campaign tests' part).
/// </summary>
public sealed class ArenaLevelsBotTests : IDisposable
{
    readonly HeadlessHost host = new(rethrowExceptions: true);
    readonly ITestOutputHelper output;

    public ArenaLevelsBotTests(ITestOutputHelper output)
    {
        this.output = output;
        GameSetup.RegisterAll();
        host.ExpectError("Wave Finished");   // the zombie spawner's own error-level line when a wave is spent
    }

    public void Dispose() => host.Dispose();

    public static IEnumerable<object[]> Levels()
    {
        for (int i = 0; i < 10; i++) yield return new object[] { i };
    }

    static void OpenEverything()
    {
        for (int env = 1; env <= 3; env++) PlayerPrefs.SetInt(PlayerPrefsHandler.CompositeKey(PlayerPrefsHandler.PP_unlockedLevelWRTEnv, env), 10);
    }

    /// <summary>Watches every enemy bar on screen; each fall must be whole hits of the level's two values.</summary>
    sealed class BarWatch
    {
        readonly Dictionary<Image, float> last = new();
        readonly float laser, power;
        public int laserHits, powerHits;
        public readonly List<string> odd = new();

        public BarWatch(float laser, float power) { this.laser = laser; this.power = power; }

        public void Look(IEnumerable<Image> bars)
        {
            foreach (Image bar in bars)
            {
                float now = bar.fillAmount;
                if (last.TryGetValue(bar, out float before) && now < before)
                {
                    float drop = before - now;
                    if (!Explain(drop, now)) odd.Add($"{before:0.0000} → {now:0.0000}");
                }
                last[bar] = now;
            }
        }

        bool Explain(float drop, float now)
        {
            for (int p = 0; p <= 4; p++)
                for (int l = 0; l <= (laser > 0f ? 4 : 0); l++)
                {
                    if (p + l == 0) continue;
                    float sum = p * power + l * laser;
                    // a bar stops at 0: the last hit may take less than its whole value
                    if (MathF.Abs(sum - drop) < 2e-4f || now == 0f && drop <= sum + 2e-4f)
                    {
                        powerHits += p;
                        laserHits += l;
                        return true;
                    }
                }
            return false;
        }
    }

    (LevelRecord record, BarWatch watch) PlayLevel(int mode, int level, bool lose = false, float limit = 480f)
    {
        OpenEverything();
        LevelData data = LevelsLoader.Shipped[mode][level];
        var watch = mode == 2
            ? new BarWatch(data.hitValueForBossLaser, data.hitValueForBossSpecialPower)
            // nothing in the district burns a zombie with a beam: every fall is kicks and powers
            : new BarWatch(0f, data.hitValueForChildZombieSpecialPower);
        var bot = new AutoplayBot(new[] { new CampaignGoal(mode, level, lose) });
        host.Runtime.Input.Source = new AutopilotInput(bot);
        host.LoadScene(MenuScene.Name);
        string status = "";
        var bars = new List<Image>();
        for (int i = 0; i < limit * 60 && !bot.Finished; i++)
        {
            host.RunFrames(1);
            bars.Clear();
            foreach (MascotBase m in Component.FindAll<MascotBase>()) bars.Add(m.HealthBar);
            foreach (ChildZombies z in Component.FindAll<ChildZombies>()) if (z.healthbar != null) bars.Add(z.healthbar);
            watch.Look(bars);
            if (i % 600 == 0 && bot.Status != status) output.WriteLine($"{i / 60,5}s {status = bot.Status}");
        }
        Assert.True(bot.Finished, "the bot did not finish: " + bot.Status);
        LevelRecord r = bot.Records[0];
        output.WriteLine($"{data.name}: won {r.won} in {r.gameSeconds:0} s, deaths {r.deaths}, coins {r.coinsBefore} → {r.coinsAfter}, laser hits {watch.laserHits}, power hits {watch.powerHits}, {r.note}");
        return (r, watch);
    }

    static void AssertWonAndPaid(LevelRecord r, BarWatch watch, LevelData data)
    {
        Assert.True(r.won, $"{data.name} not won: {r.note}");
        Assert.Empty(watch.odd);
        // the win panel counts the level's reward into the wallet (its kill count is the game's never-raised
        // counter, so the per-kill part is 0)
        Assert.Equal(data.levelCompleteReward, r.coinsAfter - r.coinsBefore);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_bot_wins_every_boss_level_with_the_laser_kicks_and_powers(int level)
    {
        LevelData data = LevelsLoader.Shipped[2][level];
        var (r, watch) = PlayLevel(2, level);
        AssertWonAndPaid(r, watch, data);
        Assert.True(watch.laserHits > 0 || watch.powerHits > 0);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_bot_wins_every_zombie_level_with_kicks_and_powers(int level)
    {
        LevelData data = LevelsLoader.Shipped[3][level];
        var (r, watch) = PlayLevel(3, level);
        AssertWonAndPaid(r, watch, data);
        Assert.True(watch.powerHits >= data.targets.enemiesToKill);
    }

    [Theory]
    [InlineData(2, 8)]
    [InlineData(3, 0)]
    public void A_bot_that_stands_still_is_beaten_restart_gives_full_health_and_nothing_is_paid(int mode, int level)
    {
        OpenEverything();
        string unlocks = AutoplayBot.Unlocks();
        var (r, _) = PlayLevel(mode, level, lose: true, limit: 1200f);
        Assert.False(r.won);
        Assert.True(r.deaths >= 2, $"{r.deaths} deaths");
        Assert.Equal(1f, r.healthAfterRestart);
        Assert.Equal(r.coinsBefore, r.coinsAfter);
        Assert.Equal(unlocks, r.unlocksAfter);
    }
}
