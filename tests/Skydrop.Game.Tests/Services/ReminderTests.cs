/*
 * Checks which reminders a launch schedules and what reaches the system's programs. The
 * constructor builds a private folder with fake programs and a run directory, and Service creates
 * a SystemdNotifications that looks only there. The programs run in the background, so WaitIdle
 * has to come before Recorded, which turns their log into argument lists. The last two tests leave
 * that out and use the fixture's own reminder recorder, where a failure or an uninitialised
 * service can be set up directly.
 */
using System.IO;
using System.Text;
using Skydrop.Game.Services;
using Xunit;

namespace Skydrop.Game.Tests.Services;

/// <summary>
/// The three reminders, scheduled through the real systemd service with stand-in programs on its search path
/// that write down every argument list they get (one program call a line, arguments separated by NUL).
/// </summary>
public sealed class ReminderTests : IDisposable
{
    /// <summary>
    /// A new folder for each test case, since xUnit creates the class anew for every one, so no
    /// case reads another's calls.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "skydrop-reminders-" + Guid.NewGuid().ToString("N"));
    string Bin => Path.Combine(root, "bin");
    string RunDir => Path.Combine(root, "run");
    string Calls => Path.Combine(root, "calls.log");

    public ReminderTests()
    {
        Directory.CreateDirectory(Bin);
        Directory.CreateDirectory(Path.Combine(RunDir, "systemd"));
        File.WriteAllText(Path.Combine(RunDir, "systemd", "private"), ""); // where the user service manager's socket would be
        foreach (string program in new[] { "systemd-run", "systemctl", "notify-send" }) Fake(program);
    }

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    /// <summary>
    /// The script writes its own name, then each argument behind the byte 0x1F (octal 037), then a
    /// newline. A call with --user and stop thus becomes systemctl, 0x1F, --user, 0x1F, stop. The
    /// braces send it all through one append to the log.
    /// </summary>
    void Fake(string program)
    {
        string path = Path.Combine(Bin, program);
        // printf '%s' never interprets its argument, so what is written is exactly what arrived
        File.WriteAllText(path, "#!/bin/sh\n{ printf '%s' '" + program + "'; for a in \"$@\"; do printf '\\037%s' \"$a\"; done; printf '\\n'; } >> '" + Calls + "'\n");
        // Without the execute bit the fake could not be started as a program.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>
    /// No log file means that no program ran, which gives an empty list. In each entry index 0 is
    /// the program and its arguments follow. An argument containing a newline would be split over
    /// two entries.
    /// </summary>
    List<string[]> Recorded()
    {
        if (!File.Exists(Calls)) return new();
        var list = new List<string[]>();
        foreach (string line in File.ReadAllText(Calls, Encoding.UTF8).Split('\n', StringSplitOptions.RemoveEmptyEntries)) list.Add(line.Split('\u001f'));
        return list;
    }

    SystemdNotifications Service() => new(Bin, RunDir);

    /// <summary>
    /// The limit turns a program that hangs into a failed test instead of a run that does not end.
    /// </summary>
    static void WaitIdle(ILocalNotifications s) => Assert.True(s.WhenIdle().Wait(20_000), "the programs ran");

    [Fact]
    public void A_launch_schedules_the_three_reminders_as_user_timers_named_by_id_running_notify_send()
    {
        using var f = new ServicesFixture(ServicesFixture.AdsOff, notifications: Service);
        f.LoadMenu();
        Assert.True(LocalNotifications.Service.IsInitialized);
        WaitIdle(LocalNotifications.Service);
        List<string[]> calls = Recorded();
        var runs = calls.FindAll(c => c[0] == "systemd-run");
        Assert.Equal(3, runs.Count);
        (int delay, string body, int id)[] expected =
        {
            (7200, "You've been away for 2 hours", 2),
            (43200, "You've been away for 12 hours", 3),
            (82800, "You've been away for 1 day", 4),
        };
        string notify = Path.Combine(Bin, "notify-send");
        // The delays are in seconds: 7200 is 2 hours, 43200 is 12 hours, and 82800 is 23 hours
        // under the text for 1 day. The unit name carries the id, which is how a later launch
        // finds the timer again.
        for (int i = 0; i < 3; i++)
        {
            string[] a = runs[i];
            Assert.Contains("--user", a);
            Assert.Contains("--unit=skydrop-reminder-" + expected[i].id, a);
            Assert.Contains("--on-active=" + expected[i].delay + "s", a);
            int command = Array.IndexOf(a, notify);
            // This "--" ends systemd-run's options, so what follows is taken as the command to
            // run.
            Assert.True(command > 0 && a[command - 1] == "--", "notify-send runs after the end of systemd-run's options");
            Assert.Equal(new[] { "We miss you!", expected[i].body }, a[^2..]);
            // A second "--" ends notify-send's own options, so a title that begins with a dash
            // stays a title.
            Assert.Equal("--", a[^3]);
        }
        // each one first stops any older timer of the same id, so scheduling again replaces it
        var stops = calls.FindAll(c => c[0] == "systemctl");
        Assert.Equal(3, stops.Count);
        Assert.Equal(new[] { "systemctl", "--user", "stop", "skydrop-reminder-2.timer", "skydrop-reminder-2.service" }, stops[0]);
        // Stopping after scheduling would remove the new timer. IndexOf compares arrays by
        // reference, which works because both lists were filtered from this one.
        Assert.True(calls.IndexOf(stops[0]) < calls.IndexOf(runs[0]));
    }

    /// <summary>
    /// The three cases are texts a shell would act on, texts that look like options, and non-ASCII
    /// text with a line break.
    /// </summary>
    [Theory]
    [InlineData("He said \"come back\" & it's $(rm -rf ~) `id` ; $HOME", "Body with 'quotes' | > /tmp/x")]
    [InlineData("-n --urgency=critical", "--help")]
    [InlineData("Ünïcödé ✓ 日本", "line one\nline two")]
    public void Titles_and_bodies_reach_notify_send_exactly_as_written(string title, string body)
    {
        SystemdNotifications s = Service();
        s.SendReminder(60, title, body, 9);
        WaitIdle(s);
        if (body.Contains('\n'))
        {
            // the recorder writes one call a line: read the file whole and look for the texts in order
            string all = File.ReadAllText(Calls);
            // The separators around both texts prove that each arrived as one argument; the last
            // newline is the recorder's own.
            Assert.Contains("\u001f--\u001f" + title + "\u001f" + body + "\n", all);
            return;
        }
        string[] run = Recorded().Find(c => c[0] == "systemd-run")!;
        Assert.Equal(new[] { "--", title, body }, run[^3..]);
        Assert.Contains("--unit=skydrop-reminder-9", run);
    }

    [Theory]
    [InlineData("notify-send")]
    [InlineData("systemd-run")]
    [InlineData("no manager")]
    public void Without_notify_send_systemd_run_or_a_user_service_manager_nothing_is_scheduled(string missing)
    {
        // Removing the socket's file is enough to make the service see no user manager.
        if (missing == "no manager") File.Delete(Path.Combine(RunDir, "systemd", "private"));
        else File.Delete(Path.Combine(Bin, missing));
        using var f = new ServicesFixture(ServicesFixture.AdsOff, notifications: Service);
        f.LoadMenu();
        Assert.False(LocalNotifications.Service.IsInitialized);
        Assert.True(f.host.LoggedContaining("Reminders are off on this machine"));
        f.host.RunFrames(5);
        // Not even a stop was sent: with one part missing, no program is started.
        Assert.Empty(Recorded());
    }

    [Fact]
    public void Turned_off_in_the_settings_nothing_is_scheduled_and_pending_reminders_are_cancelled()
    {
        using var f = new ServicesFixture(ServicesFixture.AdsOff, notifications: Service);
        // Written before the menu loads, because the launch reads it to decide between scheduling
        // and cancelling.
        PlayerPrefs.SetInt(ServiceSettings.RemindersKey, 0);
        f.LoadMenu();
        WaitIdle(LocalNotifications.Service);
        List<string[]> calls = Recorded();
        Assert.DoesNotContain(calls, c => c[0] == "systemd-run");
        Assert.Equal(3, calls.FindAll(c => c[0] == "systemctl" && c[2] == "stop").Count);

        // back on from the settings row: scheduled at once; off again: cancelled at once
        f.Click(GameObject.Find("Menu Canvas/Main Menu Pannel/SETTINGS Slot/SETTINGS Button")!);
        f.Click(GameObject.Find("Menu Canvas/Setting Pannel/Card/Reminders Toggle")!);
        Assert.True(ServiceSettings.Reminders);
        WaitIdle(LocalNotifications.Service);
        Assert.Equal(3, Recorded().FindAll(c => c[0] == "systemd-run").Count);
        f.Click(GameObject.Find("Menu Canvas/Setting Pannel/Card/Reminders Toggle")!);
        Assert.False(ServiceSettings.Reminders);
        WaitIdle(LocalNotifications.Service);
        // Nine stops: three cancelled at launch, three ahead of the new timers, three when
        // switched off again.
        Assert.Equal(9, Recorded().FindAll(c => c[0] == "systemctl").Count);
    }

    [Fact]
    public void Only_the_first_scheduler_schedules_and_an_error_is_logged_and_skips_the_rest()
    {
        using var f = new ServicesFixture(ServicesFixture.AdsOff);
        f.host.ExpectError("The reminder channel is missing"); // the error line is part of what this test checks
        // The number is a reminder id: 2 goes through, 3 throws, and 4 is not tried, so one entry
        // is left.
        f.reminders.failOn = 3;
        f.LoadMenu();
        Assert.Single(f.reminders.sent);
        Assert.Equal((7200, "We miss you!", "You've been away for 2 hours", 2), f.reminders.sent[0]);
        Assert.True(f.host.Logged("The reminder channel is missing"));

        // a second scheduler placed in a later scene is gone on arrival and schedules nothing
        var copy = new GameObject("Second Scheduler").AddComponent<DailyRetentionCaller>();
        // It is already gone when AddComponent returns, before a frame could let it schedule
        // anything.
        Assert.False(copy.IsAlive());
        f.host.LoadScene(MenuScene.Name);
        f.host.RunFrames(5);
        Assert.Single(f.reminders.sent);
    }

    [Fact]
    public void A_service_that_is_not_initialised_schedules_nothing_this_launch()
    {
        using var f = new ServicesFixture(ServicesFixture.AdsOff);
        // Set before the launch, since the scheduler checks it while the menu loads.
        f.reminders.IsInitialized = false;
        f.LoadMenu();
        Assert.Empty(f.reminders.sent);
    }
}
