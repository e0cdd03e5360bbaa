using System;
using Skydrop.Engine;
using Skydrop.Game.Autoplay;
using Xunit;

namespace Skydrop.Play.Tests;

/// <summary>
/// Lends the keyboard and mouse to the campaign bot for a stretch of a windowed run: it plays one goal (win the
/// level, or lose it on purpose) with the keys, mouse and clicks a player has, until the test sees what it waits
/// for; then the test's own scripted input takes over again, before the bot clicks anything on the panel that
/// came up.
/// </summary>
static class BotHands
{
    public static AutoplayBot PlayUntil(WindowHost host, ScriptedInput input, CampaignGoal goal, Func<bool> until, float maxGameSeconds, string what, Action<string>? log = null)
    {
        var bot = new AutoplayBot(new[] { goal });
        host.Runtime.Input.Source = new AutopilotInput(bot);
        string status = "";
        float nextLog = 0f;
        bool reached;
        try
        {
            reached = PlaySteps.UntilSeconds(host, () =>
            {
                // what the bot turns to, every few seconds of play at most (the health it adds does not count)
                string doing = Doing(bot.Status);
                if (log != null && doing != status && Time.time >= nextLog)
                {
                    status = doing;
                    log($"{Time.time,6:0.0} s  {bot.Status}");
                    nextLog = Time.time + 3f;
                }
                return until();
            }, maxGameSeconds);
        }
        finally
        {
            host.Runtime.Input.Source = input;
        }
        Assert.True(reached, $"{what} did not happen within {maxGameSeconds:0} s; the bot was {bot.Status}, seeing {bot.Seen}");
        return bot;
    }

    static string Doing(string status)
    {
        int health = status.IndexOf(" (health", StringComparison.Ordinal);
        return health < 0 ? status : status[..health];
    }
}
