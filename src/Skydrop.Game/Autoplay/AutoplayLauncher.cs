using System.IO;

namespace Skydrop.Game.Autoplay;

/// <summary>
/// `--autoplay`: the bot plays the whole campaign in the window at real speed, then the planned losses, with its
/// status line at the top; `--autoplay-report FILE` writes the per-level table there after every goal.
/// </summary>
public static class AutoplayLauncher
{
    /// <summary>Puts the bot's hands on the runtime's input (the window's device stays behind them for the screen size).</summary>
    public static AutoplayBot Install(Runtime runtime, string? reportPath, Action quit)
    {
        var goals = CampaignGoal.FullCampaign();
        goals.AddRange(CampaignGoal.PlannedLosses());
        var bot = new AutoplayBot(goals);
        runtime.Input.Source = new AutopilotInput(bot, runtime.Input.Source);
        AutoplayStatusLine.Show(bot, quit);
        float started = Time.realtimeSinceStartup;
        if (reportPath != null)
            bot.GoalDone += _ => WriteReport(reportPath, bot, Time.realtimeSinceStartup - started);
        Log.Info("The autoplay bot plays the campaign" + (reportPath != null ? "; its report goes to " + reportPath : ""));
        return bot;
    }

    public static void WriteReport(string path, AutoplayBot bot, float wallSeconds)
    {
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            File.WriteAllText(path, CampaignReport.Markdown(bot.Records, wallSeconds));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write the autoplay report to {path}: {ex.Message}");
        }
    }
}
