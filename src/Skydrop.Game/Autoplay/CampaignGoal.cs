namespace Skydrop.Game.Autoplay;

/// <summary>
/// One level the bot is to play: to win it, or to lose it on purpose (then Restart, lose again, Home). A level
/// of -1 takes whichever level the menu starts (free roam has no level panel; its level follows the wins).
/// </summary>
public readonly record struct CampaignGoal(int mode, int level, bool lose = false)
{
    /// <summary>The whole campaign in the order the unlock chain opens it: missions, zombies, bosses, free roam.</summary>
    public static List<CampaignGoal> FullCampaign()
    {
        var goals = new List<CampaignGoal>();
        foreach ((int mode, int count) in new[] { (1, 10), (3, 10), (2, 10), (0, 4) })
            for (int l = 0; l < count; l++) goals.Add(new CampaignGoal(mode, l));
        return goals;
    }

    /// <summary>One planned loss per mode, on the first level the menu offers there.</summary>
    public static List<CampaignGoal> PlannedLosses() => new()
    {
        new CampaignGoal(1, 0, true), new CampaignGoal(3, 0, true), new CampaignGoal(2, 0, true), new CampaignGoal(0, -1, true),
    };

    /// <summary>True when a level of this goal's mode is the one it asks for.</summary>
    public bool Takes(int mode, int level) => mode == this.mode && (this.level < 0 || level == this.level);

    public static string ModeName(int mode) => mode switch { 0 => "free roam", 1 => "mission", 2 => "boss", 3 => "zombie", _ => "mode " + mode };
}

/// <summary>What happened to one goal: the row of the report.</summary>
public sealed class LevelRecord
{
    public int mode, level;
    public bool lose;
    public string name = "";
    public bool won;
    /// <summary>Game seconds from the level's start to its win panel (the attempt that won).</summary>
    public float gameSeconds;
    public int coinsBefore, coinsAfter;
    /// <summary>The unlocked level counts of every mode after the level: "mission 4 · zombie 1 · boss 1 · free roam 1".</summary>
    public string unlocksAfter = "";
    public int deaths, attempts;
    /// <summary>Why it was not won, or how the planned loss went.</summary>
    public string note = "";
    /// <summary>For a planned loss: the health bar and objective line right after Restart.</summary>
    public float healthAfterRestart = -1f;
    public string objectiveAfterRestart = "";
}
