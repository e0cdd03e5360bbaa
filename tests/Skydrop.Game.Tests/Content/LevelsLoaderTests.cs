/*
 * Tests the reading of level data by LevelsLoader, from the embedded file and from JSON written
 * here. File wraps a single level in an otherwise valid document, so the tests of good values and
 * bad fields vary only that level. Other cases pass a whole broken document to Parse. Refusals
 * must arrive as a LevelDataException whose message names the place and the field.
 */
using Xunit;

namespace Skydrop.Game.Tests.Content;

public sealed class LevelsLoaderTests
{
    /// <summary>
    /// Holds the required fields with one target above zero; what is left out takes its default. It
    /// asks for two prisoners without placing any, and that is accepted, unlike missing mascots or
    /// coin bags.
    /// </summary>
    const string GoodLevel = """{ "name": "L", "targets": { "killPrisoner": 2 }, "playerStart": [0, 0, 0], "destination": [1, 0, 1] }""";

    /// <summary>
    /// The level under test becomes the second of mode 1, which is why results are read at [1][1]
    /// and errors say "mode 1 level 1". With $$ only double braces are filled in, so single ones
    /// remain plain JSON.
    /// </summary>
    static string File(string mode1Level, string? mode0Level = null) => $$"""
        { "modes": [
          { "mode": 0, "levels": [ {{mode0Level ?? GoodLevel}} ] },
          { "mode": 1, "levels": [ {{GoodLevel}}, {{mode1Level}} ] },
          { "mode": 2, "levels": [ {{GoodLevel}} ] },
          { "mode": 3, "levels": [ {{GoodLevel}} ] } ] }
        """;

    [Fact]
    public void Shipped_file_has_the_levels_every_mode_needs_and_difficulty_rises()
    {
        LevelSet set = LevelsLoader.LoadEmbedded();
        Assert.True(set[0].Count >= 3);
        for (int mode = 1; mode <= 3; mode++) Assert.Equal(10, set[mode].Count);
        for (int mode = 0; mode <= 3; mode++)
        {
            List<LevelData> levels = set[mode];
            // A level whose targets are all zero would ask nothing of the player; the loader
            // refuses one too, as a case below shows.
            foreach (LevelData l in levels) Assert.False(l.targets.AllZero, l.ToString());
            // the last level asks more than the first, and rewards more
            Assert.True(levels[^1].targets.Sum > levels[0].targets.Sum, $"mode {mode}");
            Assert.True(levels[^1].levelCompleteReward > levels[0].levelCompleteReward, $"mode {mode}");
            // Neighbours may ask the same, but none may ask less. Sums of 2, 2, 5 pass; 2, 2, 2
            // pass here but fail the stricter check of last against first.
            for (int i = 1; i < levels.Count; i++)
                Assert.True(levels[i].targets.Sum >= levels[i - 1].targets.Sum, $"{levels[i]} asks less than the level before it");
        }
        Assert.True(set[1][0].carTutorial);
        Assert.Equal("Mega Boss", set[2][9].spawns.boss!.name);
    }

    [Fact]
    public void A_good_file_reads_every_value()
    {
        string level = """
            { "name": "Coins", "mission": "Grab them", "zombieText": "z", "targets": { "collectCoins": 2, "snatchBike": 1 },
              "levelCompleteReward": 30, "enemyKillReward": 5, "carTutorial": true,
              "hitValues": { "bossLaser": 0.5, "childZombieSpecialPower": 0.25 },
              "playerStart": [1, 2, 3], "destination": [4, 5, 6],
              "spawns": { "walkers": [ { "kind": "rockStar", "count": 3, "at": [7, 8, 9], "fighter": true } ],
                          "mascots": [ { "kind": "Fox", "at": [0, 0, 1] } ], "boss": { "name": "B", "at": [0, 0, 2] },
                          "zombieGroups": [ { "at": [0, 0, 3], "count": 4, "atOnce": 2, "interval": 1.5 } ],
                          "coinBags": [ [1, 0, 1], [2, 0, 2] ] } }
            """;
        LevelData d = LevelsLoader.Parse(File(level))[1][1];
        Assert.Equal(("Coins", "Grab them", "z"), (d.name, d.mission, d.zombieText));
        // killPrisoner is not in the JSON, so it reads as 0.
        Assert.Equal((2, 1, 0), (d.targets.collectCoins, d.targets.snatchBike, d.targets.killPrisoner));
        Assert.Equal((30, 5, true), (d.levelCompleteReward, d.enemyKillReward, d.carTutorial));
        // The middle value, the boss's special power, is left out of the JSON and comes back as 0,
        // while its neighbours keep their own values.
        Assert.Equal((0.5f, 0f, 0.25f), (d.hitValueForBossLaser, d.hitValueForBossSpecialPower, d.hitValueForChildZombieSpecialPower));
        Assert.Equal(new Vector3(4, 5, 6), d.destination);
        Assert.Equal(WalkerKind.rockStar, d.spawns.walkers[0].kind);
        Assert.True(d.spawns.walkers[0].fighter);
        // The text gives no radius, so 8 is the default; likewise the 5 for initialWait below.
        Assert.Equal(8f, d.spawns.walkers[0].radius);
        Assert.Equal(MascotKind.Fox, d.spawns.mascots[0].kind);
        Assert.Equal("B", d.spawns.boss!.name);
        Assert.Equal((4, 2, 1.5f, 5f), (d.spawns.zombieGroups[0].count, d.spawns.zombieGroups[0].atOnce, d.spawns.zombieGroups[0].interval, d.spawns.zombieGroups[0].initialWait));
        Assert.Equal(2, d.spawns.coinBags.Count);
        // The first level of mode 1 is GoodLevel, which sets none of these three, so this reads
        // the defaults.
        LevelData defaults = LevelsLoader.Parse(File(GoodLevel))[1][0];
        Assert.Equal((1000, 200, false), (defaults.levelCompleteReward, defaults.enemyKillReward, defaults.carTutorial));
    }

    /// <summary>
    /// Each row breaks one rule: range, type, unknown or missing field, or a target the spawns
    /// cannot meet. Two enemies asked for with one mascot placed is refused, for instance. Nested
    /// fields are named by their full path, with the index for list entries.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "Bad", "targets": { "killPrisoner": -1 }, "playerStart": [0,0,0], "destination": [0,0,0] }""", "mode 1 level 1 (\"Bad\"): field 'targets.killPrisoner' must be from 0 to 10000, not -1")]
    [InlineData("""{ "name": "Bad", "targets": { "killPrisoner": 1.5 }, "playerStart": [0,0,0], "destination": [0,0,0] }""", "field 'targets.killPrisoner' must be a whole number")]
    [InlineData("""{ "name": "Bad", "targets": { "killPrisonr": 1 }, "playerStart": [0,0,0], "destination": [0,0,0] }""", "mode 1 level 1 (\"Bad\"): field 'targets.killPrisonr' is not known")]
    [InlineData("""{ "name": "Bad", "targets": { }, "playerStart": [0,0,0], "destination": [0,0,0] }""", "mode 1 level 1 (\"Bad\"): field 'targets' has every target at 0")]
    [InlineData("""{ "name": "Bad", "targets": { "killPrisoner": 1 }, "destination": [0,0,0] }""", "mode 1 level 1 (\"Bad\"): field 'playerStart' is missing")]
    [InlineData("""{ "name": "Bad", "targets": { "killPrisoner": 1 }, "playerStart": [0,0], "destination": [0,0,0] }""", "field 'playerStart' must be a position [x, y, z]")]
    [InlineData("""{ "targets": { "killPrisoner": 1 }, "playerStart": [0,0,0], "destination": [0,0,0] }""", "mode 1 level 1 (\"\"): field 'name' is missing")]
    [InlineData("""{ "name": "Bad", "targets": { "killPrisoner": 1 }, "playerStart": [0,0,0], "destination": [0,0,0], "carTutorial": "yes" }""", "field 'carTutorial' must be true or false")]
    [InlineData("""{ "name": "Bad", "targets": { "killPrisoner": 1 }, "playerStart": [0,0,0], "destination": [0,0,0], "hitValues": { "bossLaser": 2 } }""", "field 'hitValues.bossLaser' must be from 0 to 1, not 2")]
    [InlineData("""{ "name": "Bad", "targets": { "killPrisoner": 1 }, "playerStart": [0,0,0], "destination": [0,0,0], "spawns": { "walkers": [ { "kind": "pirate", "at": [0,0,0] } ] } }""", "field 'spawns.walkers[0].kind' must be one of civilian, prisoner")]
    [InlineData("""{ "name": "Bad", "targets": { "enemiesToKill": 2 }, "playerStart": [0,0,0], "destination": [0,0,0], "spawns": { "mascots": [ { "kind": "Doll", "at": [0,0,0] } ] } }""", "field 'targets.enemiesToKill' asks for 2 but the level places only 1 mascots")]
    [InlineData("""{ "name": "Bad", "targets": { "collectCoins": 2 }, "playerStart": [0,0,0], "destination": [0,0,0], "spawns": { "coinBags": [ [0,0,0] ] } }""", "field 'targets.collectCoins' asks for 2 but 'spawns.coinBags' places 1")]
    [InlineData("""{ "name": "Bad", "targets": { "collectCoins": 1 }, "playerStart": [0,0,0], "destination": [0,0,0], "spawns": { "coinBags": [ [0,"x",0] ] } }""", "field 'spawns.coinBags[0]' must be a position [x, y, z] of numbers")]
    public void A_bad_level_is_refused_naming_the_level_and_the_field(string level, string expected)
    {
        var ex = Assert.Throws<LevelDataException>(() => LevelsLoader.Parse(File(level)));
        // Only part of the message is compared, so a row can leave out the level's prefix or stop
        // partway, as the list of walker kinds does.
        Assert.Contains(expected, ex.Message);
    }

    /// <summary>
    /// These are complete documents, not passed through File. Some break more than one rule, so
    /// they also fix which is reported: an empty mode 0 is named before the absent modes 1 to 3,
    /// and a mode of 4 before its empty level list.
    /// </summary>
    [Theory]
    [InlineData("{ \"modes\": [ ", "not valid JSON")]
    [InlineData("""{ "modes": [ { "mode": 0, "levels": [] } ] }""", "mode 0 has no levels")]
    [InlineData("""{ "modes": [ { "mode": 4, "levels": [] } ] }""", "field 'mode' must be from 0 to 3, not 4")]
    [InlineData("""{ "modes": [] }""", "mode 0 is missing")]
    [InlineData("""{ "levels": [] }""", "field 'levels' is not known")]
    public void A_bad_file_is_refused_with_a_clear_error(string json, string expected)
    {
        // Throws accepts this exact type only, so a JSON syntax error must be turned into a
        // LevelDataException and not reach the caller as the parser's own.
        var ex = Assert.Throws<LevelDataException>(() => LevelsLoader.Parse(json));
        Assert.Contains(expected, ex.Message);
    }
}
