/*
 * Tests the free-roam task panel by writing the progress counters directly, with no walkers or
 * vehicles taking part. The constructor builds the panel from bare texts and tick images, and Show
 * wakes it. From then on a test changes counters, runs a few frames so the panel can notice, and
 * reads back lines, ticks and coins. Targets are drawn afresh for each set, so tests read them
 * from the panel instead of assuming numbers.
 */
using System.Globalization;
using Skydrop.Game.Tests.World;
using Xunit;

namespace Skydrop.Game.Tests.Run;

/// <summary>The free-roam task panel on a small stage: the progress counts are what the walkers and vehicles raise.</summary>
public sealed class SideTaskTests : IDisposable
{
    readonly WorldFixture f = new();
    readonly SubmissionHandlerController progress;
    readonly SubmissionHandler panel;
    public void Dispose() => f.Dispose();

    public SideTaskTests()
    {
        progress = f.objects.gameObject.AddComponent<SubmissionHandlerController>();
        Canvas canvas = Ui.Canvas("Tasks", 0);
        var root = new GameObject("Submission Panel");
        // Inactive before the component is added, so the panel does not wake until Show, when its
        // lists of lines and ticks are filled.
        root.SetActive(false);
        panel = root.AddComponent<SubmissionHandler>();
        for (int i = 0; i < 3; i++)
        {
            panel.task.Add(Ui.Text(canvas, "Task " + i, "", 20));
            Image tick = Ui.Image(canvas, "Tick " + i, Vector2.zero, new Vector2(10f, 10f), Color.white);
            tick.gameObject.SetActive(false);
            panel.doneTask.Add(tick);
        }
        panel.taskReward = Ui.Text(canvas, "Reward", "", 20);
    }

    /// <summary>
    /// Activates the panel and runs three frames, after which its targets are drawn and its lines
    /// written.
    /// </summary>
    void Show()
    {
        panel.gameObject.SetActive(true);
        f.host.RunFrames(3);
    }

    string Line(int i) => panel.task[i].text;
    bool Tick(int i) => panel.doneTask[i].gameObject.activeSelf;
    static string D(int v) => v.ToString(CultureInfo.InvariantCulture);

    [Fact]
    public void The_lines_show_progress_against_the_drawn_targets_and_progress_before_the_panel_showed_counts()
    {
        // Set before Show on purpose: the panel must count what is already there and not start
        // from zero.
        progress.enemiesCount = 2;   // knocked down while still falling
        Show();
        var (people, bikes, cars, _) = panel.Targets;
        Assert.Equal("Kill Human 2/" + D(people), Line(0));
        Assert.Equal("Destroy Bike 0/" + D(bikes), Line(1));
        Assert.Equal("Destroy Cars 0/" + D(cars), Line(2));
        progress.bikeCount++;
        progress.vehicleCount += 1;
        f.host.RunFrames(3);
        Assert.Equal("Destroy Bike 1/" + D(bikes), Line(1));
        Assert.Equal("Destroy Cars 1/" + D(cars), Line(2));
        Assert.False(Tick(0) || Tick(1) || Tick(2));
    }

    [Fact]
    public void Knocking_down_more_than_asked_keeps_the_line_done_until_the_set_is_paid_and_the_excess_is_lost()
    {
        Show();
        var (people, bikes, cars, _) = panel.Targets;
        // With a target of 10 this makes 14. The line reads as completed, but nothing is paid
        // while bikes and cars are still short.
        progress.enemiesCount = people + 4;
        f.host.RunFrames(3);
        Assert.Equal("Task Completed", Line(0));
        Assert.True(Tick(0));
        Assert.StartsWith("Destroy Bike ", Line(1));
        Assert.Equal(0, PlayerPrefsHandler.Coins);

        progress.bikeCount = bikes;
        progress.vehicleCount = cars;
        f.host.RunFrames(3);
        Assert.Equal(20, PlayerPrefsHandler.Coins);
        // The counter goes to zero, not down by the target: in the example of 14 against 10, the
        // extra 4 do not carry over to the next set.
        Assert.Equal(0, progress.enemiesCount);
        Assert.StartsWith("Kill Human 0/", Line(0));
    }

    [Fact]
    public void Every_completed_set_pays_20_coins_whatever_the_caption_and_draws_a_fresh_set_in_range()
    {
        Show();
        string[] captions = { "100", "500", "10", "25", "40", "80" };
        Assert.Equal(captions, panel.reward);
        var seenCaptions = new HashSet<string>();
        // Forty sets give the random draws many chances to leave their ranges; the coins grow by
        // 20 a set, reaching 800.
        for (int set = 1; set <= 40; set++)
        {
            var (people, bikes, cars, bags) = panel.Targets;
            Assert.InRange(people, 5, 14);
            Assert.InRange(bikes, 3, 9);
            Assert.InRange(cars, 2, 9);
            Assert.InRange(bags, 1, 5);
            Assert.Contains(panel.taskReward.text, captions);
            seenCaptions.Add(panel.taskReward.text);

            progress.enemiesCount = people;
            progress.bikeCount = bikes;
            progress.vehicleCount = cars;
            // Cleared each round so that the sound found below belongs to this payment and not to
            // an earlier one.
            AudioPlayer.ClearHistory();
            int paid = 20 * set;
            Assert.True(f.host.RunUntil(() => PlayerPrefsHandler.Coins == paid, 0.2f));
            // Two further frames would reveal a set being paid twice.
            f.host.RunFrames(2);
            Assert.Equal(20 * set, PlayerPrefsHandler.Coins);
            Assert.Contains(AudioPlayer.History, h => h.item == "HandPointer");
            Assert.True(f.ui.cashCollider.activeSelf);
            // Switched off by hand so that the next round's check sees it switched on anew.
            f.ui.cashCollider.SetActive(false);
            Assert.Equal((0, 0, 0), (progress.enemiesCount, progress.bikeCount, progress.vehicleCount));
            Assert.False(Tick(0) || Tick(1) || Tick(2));
            Assert.StartsWith("Kill Human 0/", Line(0));
            Assert.StartsWith("Destroy Bike 0/", Line(1));
            Assert.StartsWith("Destroy Cars 0/", Line(2));
        }
        // Forty draws from six captions must show at least two different ones, which proves that
        // the caption is not fixed.
        Assert.True(seenCaptions.Count > 1);
    }
}
