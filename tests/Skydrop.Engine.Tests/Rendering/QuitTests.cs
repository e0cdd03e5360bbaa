/*
 * Runs the game to its end in different ways and checks exit code, end reason and log. The game's
 * own quit is tested in this process on a WindowHost; the other tests start the launcher as a
 * child process. RunAndEnd starts a game that would run on, ends it from outside and returns its
 * log, while Launch lets a run finish by itself and returns its standard output. The recording
 * test uses Launch twice and compares the state hash lines.
 */
using System;
using System.Diagnostics;
using System.IO;
using System.Runtime.InteropServices;
using System.Threading;
using Xunit;

namespace Skydrop.Engine.Tests.Rendering;

/// <summary>
/// Quitting ends the game: the game's own quit, SIGTERM and the window's close button all close the window host
/// after the frame, save and exit 0 with the closing summary line.
/// </summary>
public sealed class QuitTests
{
    sealed class QuitAtFrame : Behaviour
    {
        public int frame = 10, seen;
        public bool heardQuit;
        /// <summary>
        /// The equality holds on one Update only, so Quit is asked for once, in the tenth.
        /// </summary>
        public override void Update() { if (++seen == frame) Application.Quit(); }
        public override void OnApplicationQuit() => heardQuit = true;
    }

    [DisplayFact]
    public void The_games_quit_ends_the_window_loop_after_that_frame()
    {
        // The quit goes through the static Application, not through this host, so its state is
        // reset before the run and again afterwards for the next one.
        Application.ResetForNewRun();
        QuitAtFrame q;
        // The limit of 600 frames ends the loop even if the quit is ignored; the frame count and
        // end reason below then tell the two apart.
        using (var host = new WindowHost(new HostOptions { width = 1280, height = 720, frames = 600 }, "Skydrop quit"))
        {
            host.Runtime.RethrowExceptions = true;
            q = new GameObject("quitter").AddComponent<QuitAtFrame>();
            Assert.Equal(0, host.Run());
            Assert.Equal(10, host.FrameCount);
            Assert.Equal("quit", host.EndReason);
        }
        // Checked after the host is disposed, so the message may come at the end of the run or
        // during the shutdown; q is declared outside the block for this.
        Assert.True(q.heardQuit);
        Application.ResetForNewRun();
    }

    /// <summary>
    /// Returns 0 when the signal was sent, which says nothing yet about how the process reacts.
    /// Signal 15, used below, is SIGTERM.
    /// </summary>
    [DllImport("libc", SetLastError = true)] static extern int kill(int pid, int sig);

    /// <summary>Starts the game, waits until it has drawn for a while, then ends it from outside.</summary>
    static (int code, string log) RunAndEnd(Action<Process> end)
    {
        // A fresh directory per run keeps saved state and logs of other runs out; the finally
        // block removes it.
        string data = Path.Combine(Path.GetTempPath(), "skydrop-end-" + Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(WindowTests.LauncherPath);
        foreach (string a in new[] { "--data-dir", data, "--frames", "100000" }) psi.ArgumentList.Add(a);
        try
        {
            using Process p = Process.Start(psi)!;
            // The two output handlers run on background threads and may add lines at the same
            // time, hence the concurrent queue.
            var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
            using var ready = new ManualResetEventSlim();
            p.ErrorDataReceived += (_, e) => { if (e.Data == null) return; lines.Enqueue(e.Data); if (e.Data.Contains("renderer ready")) ready.Set(); };
            p.OutputDataReceived += (_, e) => { if (e.Data != null) lines.Enqueue(e.Data); };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            // the window is up; give the menu a few seconds to build and run
            ready.Wait(60_000);
            Thread.Sleep(5000);
            end(p);
            if (!p.WaitForExit(60_000)) { p.Kill(true); throw new TimeoutException("the game did not end within a minute: " + string.Join("\n", lines)); }
            // The wait with a timeout can return before the redirected output has been fully
            // handled. This one, without a timeout, also waits for the handlers to see the end of
            // both streams.
            p.WaitForExit();
            string log = File.Exists(Path.Combine(data, "state", "skydrop.log")) ? File.ReadAllText(Path.Combine(data, "state", "skydrop.log")) : string.Join("\n", lines);
            return (p.ExitCode, log);
        }
        finally { if (Directory.Exists(data)) Directory.Delete(data, true); }
    }

    static (int code, string stdout) Launch(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(WindowTests.LauncherPath);
        foreach (string a in args) psi.ArgumentList.Add(a);
        using Process p = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read; otherwise a
        // full error pipe would block the game, and this read with it.
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("the game did not exit within two minutes"); }
        _ = err.Result;
        return (p.ExitCode, output);
    }

    [DisplayFact]
    public void A_run_recorded_on_the_real_clock_replays_to_the_same_state_hash()
    {
        string data = Path.Combine(Path.GetTempPath(), "skydrop-rec-" + Guid.NewGuid().ToString("N"));
        string file = Path.Combine(data, "run.rec");
        try
        {
            var (code, recorded) = Launch("--data-dir", data, "--frames", "240", "--record", file);
            Assert.True(code == 0, recorded);
            string hash = Line(recorded);
            // The replay gets its own data directory, so nothing the recorded run saved can
            // influence it. It is given no frame count, only the recording.
            var (code2, replayed) = Launch("--data-dir", data + "-replay", "--replay", file);
            Assert.True(code2 == 0, replayed);
            Assert.Equal(hash, Line(replayed));
            Assert.Equal(240, InputRecording.Load(file).frames.Count);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
            if (Directory.Exists(data + "-replay")) Directory.Delete(data + "-replay", true);
        }
        // Returns the whole line, trimmed so that a trailing carriage return does not upset the
        // comparison, and fails with the full output when there is none.
        static string Line(string stdout)
        {
            foreach (string l in stdout.Split('\n'))
                if (l.StartsWith("state hash ", StringComparison.Ordinal)) return l.Trim();
            throw new Xunit.Sdk.XunitException("no state hash line in: " + stdout);
        }
    }

    [DisplayFact]
    public void SIGTERM_closes_the_game_normally_and_exits_0()
    {
        // The check on kill's result separates a signal that was never sent from a game that
        // ignored it.
        var (code, log) = RunAndEnd(p => Assert.Equal(0, kill(p.Id, 15)));
        Assert.True(code == 0, $"exit {code}\n{log}");
        Assert.Contains("SIGTERM received: closing", log);
        Assert.Contains("closed after", log);
        Assert.Contains("(SIGTERM)", log);
    }

    [DisplayFact]
    public void The_windows_close_button_closes_the_game_and_exits_0()
    {
        // The window is found by its title, so the process handed in is not needed. The reason in
        // brackets in the log shows that the close button, not a signal or the frame limit, ended
        // the run.
        var (code, log) = RunAndEnd(_ => Assert.True(FakeKeys.CloseWindow("Skydrop"), "no window named Skydrop"));
        Assert.True(code == 0, $"exit {code}\n{log}");
        Assert.Contains("closed after", log);
        Assert.Contains("(window closed)", log);
    }
}
