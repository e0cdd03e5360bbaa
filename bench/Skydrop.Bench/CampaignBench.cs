using System;
using System.Diagnostics;
using Skydrop.Engine;
using Skydrop.Game.Autoplay;

namespace Skydrop.Bench;

/// <summary>
/// The whole campaign from a fresh install, played by the bot through its autopilot input on the headless host
/// (a fixed clock, as fast as the machine goes): every level of every mode in the unlock chain's order. Prints
/// how many levels it won of how many, the game seconds the won levels took, and the wall-clock seconds of the
/// run; the per-level table goes to standard error as Markdown.
/// </summary>
public sealed class CampaignBench : IBenchGroup
{
    public string Name => "campaign";

    public void Run(Action<string, double> report)
    {
        using var host = new HeadlessHost();
        GameSetup.RegisterAll();
        var bot = new AutoplayBot(CampaignGoal.FullCampaign());
        host.Runtime.Input.Source = new AutopilotInput(bot);
        bot.GoalDone += r => Console.Error.WriteLine($"{CampaignGoal.ModeName(r.mode)} {r.level + 1} {r.name}: {(r.won ? "won in " + r.gameSeconds.ToString("0") + " s" : "not won (" + r.note + ")")}");
        var clock = Stopwatch.StartNew();
        host.LoadScene(MenuScene.Name);
        // every goal may use all its attempts: a generous cap so a stuck bot still ends
        float capSeconds = 34 * bot.MaxAttempts * (bot.MaxSecondsPerAttempt + 30f);
        int frames = (int)(capSeconds / host.FrameTime);
        for (int i = 0; i < frames && !bot.Finished; i++) host.RunFrames(1);
        double wall = clock.Elapsed.TotalSeconds;

        int won = 0, total = 0;
        double seconds = 0;
        foreach (LevelRecord r in bot.Records)
        {
            if (r.lose) continue;
            total++;
            if (r.won) { won++; seconds += r.gameSeconds; }
        }
        Console.Error.WriteLine(CampaignReport.Markdown(bot.Records, (float)wall));
        report("campaign.levels_won", won);
        report("campaign.levels_total", Math.Max(total, 34));
        report("campaign.game_seconds_total", seconds);
        report("campaign.wall_seconds_total", wall);
    }
}
