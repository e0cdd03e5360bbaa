/*
 * Starts the game from the command line, runs it to its end and returns the process exit code.
 * Main checks its needs in order: options, the lock on the data folder, a display, then the
 * window; the first that fails prints or logs its reason and ends the program before the game is
 * set up. Bad options, a folder already taken or a missing display give 2, a window that cannot be
 * made gives 1, and otherwise the code from host.Run is passed on. A log file that cannot be
 * opened does not stop the start.
 */
using System;
using System.IO;
using Skydrop.Engine;
using Skydrop.Game;
using Skydrop.Game.Autoplay;
using Skydrop.Game.Scenes;

namespace Skydrop;

public static class Program
{
    public static int Main(string[] args)
    {
        HostOptions options;
        try { options = HostOptions.Parse(args); }
        catch (HostOptionsException ex)
        {
            Console.Error.WriteLine("skydrop: " + ex.Message);
            return 2;
        }
        if (options.help) { Console.WriteLine(HostOptions.Usage); return 0; }
        if (options.version) { Console.WriteLine($"skydrop {Version}"); return 0; }
        Log.Verbose = options.verbose;
        // Has to come before the lock, which is taken on AppPaths.DataDir.
        if (options.dataDir != null) AppPaths.UseDataDir(options.dataDir);
        // one copy per data folder: a second one would write over the first one's log and settings
        using DataFolderLock? folder = DataFolderLock.TryTake(AppPaths.DataDir, out string? lockProblem);
        if (folder == null)
        {
            Console.Error.WriteLine($"{DataFolderLock.AlreadyRunningMessage} ({AppPaths.DataDir})");
            return 2;
        }
        if (!HostDisplay.Available())
        {
            Console.Error.WriteLine(HostDisplay.NoDisplayMessage);
            return 2;
        }
        try { Log.OpenFile(AppPaths.StateDir); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"skydrop: cannot write the log file in {AppPaths.StateDir} ({ex.Message}); logging to the terminal only");
        }
        Log.Info($"{GameInfo.Title} {Version} starting");
        // The finally below closes the log on the failed window's return too; the folder lock is
        // released after that, when Main ends.
        try
        {
            WindowHost window;
            try { window = new WindowHost(options, GameInfo.Title); }
            catch (InvalidOperationException ex)
            {
                // no window, no game: say why in one line (terminal and log file) instead of a stack trace
                Log.Error(ex.Message);
                return 1;
            }
            // Copied out of the host, which is disposed before the closing log line and the return
            // need them.
            int code, frames;
            string reason;
            using (WindowHost host = window)
            {
                AudioPlayer.Init();
                GameSetup.Start();
                AutoplayBot? bot = options.autoplay ? AutoplayLauncher.Install(host.Runtime, options.autoplayReport, host.Quit) : null;
                var clock = System.Diagnostics.Stopwatch.StartNew();
                code = host.Run();
                if (bot != null && options.autoplayReport != null) AutoplayLauncher.WriteReport(options.autoplayReport, bot, (float)clock.Elapsed.TotalSeconds);
                frames = host.FrameCount;
                reason = host.EndReason;
                if (host.FinalStateHash != null) Console.WriteLine($"state hash {host.FinalStateHash}");
            }
            // the host is closed (every behaviour heard OnApplicationQuit); make sure the store is on disk
            try { PlayerPrefs.Save(); PlayerPrefs.Close(); }
            catch (Exception ex) when (ex is IOException or InvalidOperationException) { Log.Error($"Saving on the way out failed: {ex.Message}"); }
            Log.Info($"{GameInfo.Title} closed after {frames} frames ({reason})");
            return code;
        }
        finally { Log.CloseFile(); }
    }

    static string Version => typeof(Program).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
}
