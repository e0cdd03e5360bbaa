using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Threading.Tasks;

namespace Skydrop.Engine;

/// <summary>Reminders the system shows later, even when the game is closed.</summary>
public interface ILocalNotifications
{
    /// <summary>False when the machine has nothing that can show a reminder later; then nothing is scheduled.</summary>
    bool IsInitialized { get; }

    /// <summary>
    /// Shows a reminder <paramref name="delaySeconds"/> from now. A reminder already pending under the same
    /// <paramref name="id"/> is replaced.
    /// </summary>
    void SendReminder(int delaySeconds, string title, string body, int id);

    /// <summary>Drops a pending reminder; nothing happens when none is pending under that id.</summary>
    void Cancel(int id);

    /// <summary>Done once every request made so far has reached the system (tests wait on it).</summary>
    Task WhenIdle();
}

/// <summary>The run's notification service, made on first use by <see cref="Factory"/>.</summary>
public static class LocalNotifications
{
    public static Func<ILocalNotifications> Factory { get; set; } = () => new SystemdNotifications();

    public static ILocalNotifications Service => Runtime.CurrentServices.GetOrCreate<ILocalNotifications>(() => Factory());
}

/// <summary>
/// Reminders on a Linux desktop: each one is a transient timer of the user's service manager that runs
/// <c>notify-send</c> with the title and body when it fires. The unit is named after the reminder's id, so
/// sending the same id again stops the old timer first and replaces it. Every program gets its arguments as a
/// list, never through a shell, so a title holding quotes or <c>$(…)</c> is shown as written. The programs run
/// on a worker, one after another, so the game never waits for the service manager.
/// Without a user service manager, <c>systemd-run</c>, <c>systemctl</c> or <c>notify-send</c> the service is
/// not initialised.
/// </summary>
public sealed class SystemdNotifications : ILocalNotifications
{
    public const string UnitPrefix = "skydrop-reminder-";
    const int ProgramTimeoutMs = 10_000;

    readonly object gate = new();
    Task tail = Task.CompletedTask;

    /// <param name="searchPath">Where to look for the programs (the PATH variable's form); null reads PATH.</param>
    /// <param name="runtimeDir">The user's runtime folder, where the service manager keeps its socket; null reads XDG_RUNTIME_DIR.</param>
    public SystemdNotifications(string? searchPath = null, string? runtimeDir = null)
    {
        searchPath ??= Environment.GetEnvironmentVariable("PATH") ?? "";
        runtimeDir ??= Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        SystemdRun = Find("systemd-run", searchPath);
        Systemctl = Find("systemctl", searchPath);
        NotifySend = Find("notify-send", searchPath);
        bool manager = !string.IsNullOrEmpty(runtimeDir) && Path.IsPathRooted(runtimeDir)
            && File.Exists(Path.Combine(runtimeDir, "systemd", "private"));
        IsInitialized = OperatingSystem.IsLinux() && manager && SystemdRun != null && Systemctl != null && NotifySend != null;
        if (!IsInitialized)
            Log.Info("Reminders are off on this machine: " + (!OperatingSystem.IsLinux() ? "not a Linux desktop"
                : !manager ? "no user service manager is running"
                : SystemdRun == null ? "systemd-run was not found"
                : Systemctl == null ? "systemctl was not found"
                : "notify-send was not found"));
    }

    public string? SystemdRun { get; }
    public string? Systemctl { get; }
    public string? NotifySend { get; }
    public bool IsInitialized { get; }

    public static string UnitName(int id) => UnitPrefix + id.ToString(CultureInfo.InvariantCulture);

    public void SendReminder(int delaySeconds, string title, string body, int id)
    {
        ArgumentNullException.ThrowIfNull(title);
        ArgumentNullException.ThrowIfNull(body);
        if (delaySeconds < 0) throw new ArgumentOutOfRangeException(nameof(delaySeconds), delaySeconds, "A reminder cannot be due in the past");
        if (!IsInitialized) throw new InvalidOperationException("The notification service is not initialised");
        string unit = UnitName(id);
        var stop = new List<string> { "--user", "stop", unit + ".timer", unit + ".service" };
        var run = new List<string>
        {
            "--user",
            "--unit=" + unit,
            "--description=Skydrop reminder " + id.ToString(CultureInfo.InvariantCulture),
            "--on-active=" + delaySeconds.ToString(CultureInfo.InvariantCulture) + "s",
            "--timer-property=AccuracySec=1s",
            "--collect",
            "--quiet",
            "--",
            NotifySend!,
            "--app-name=Skydrop",
            "--",
            title,
            body,
        };
        Enqueue(() =>
        {
            Run(Systemctl!, stop, quietFailure: true);
            if (Run(SystemdRun!, run, quietFailure: false))
                Log.Info($"Reminder {id} is due in {delaySeconds} s");
        });
    }

    public void Cancel(int id)
    {
        if (!IsInitialized) return;
        string unit = UnitName(id);
        var stop = new List<string> { "--user", "stop", unit + ".timer", unit + ".service" };
        Enqueue(() => Run(Systemctl!, stop, quietFailure: true));
    }

    public Task WhenIdle() { lock (gate) return tail; }

    void Enqueue(Action work)
    {
        lock (gate) tail = tail.ContinueWith(_ => work(), TaskScheduler.Default);
    }

    static bool Run(string program, List<string> args, bool quietFailure)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
        };
        foreach (string a in args) start.ArgumentList.Add(a);
        try
        {
            using Process p = Process.Start(start)!;
            Task<string> err = p.StandardError.ReadToEndAsync();
            Task<string> output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(ProgramTimeoutMs))
            {
                try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                Log.Warning($"{Path.GetFileName(program)} did not finish within {ProgramTimeoutMs / 1000} s; the reminder may not be scheduled");
                return false;
            }
            p.WaitForExit();
            if (p.ExitCode == 0) return true;
            if (!quietFailure)
            {
                string why = err.Result.Trim();
                int nl = why.IndexOf('\n', StringComparison.Ordinal);
                if (nl >= 0) why = why[..nl];
                Log.Warning($"{Path.GetFileName(program)} failed with exit code {p.ExitCode}{(why.Length > 0 ? ": " + why : "")}");
            }
            _ = output.Result;
            return false;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            Log.Warning($"Cannot run {program}: {ex.Message}");
            return false;
        }
    }

    static string? Find(string program, string searchPath)
    {
        foreach (string dir in searchPath.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Path.IsPathRooted(dir)) continue; // a relative PATH entry would depend on where the game was started
            string candidate = Path.Combine(dir, program);
            if (File.Exists(candidate) && IsExecutable(candidate)) return candidate;
        }
        return null;
    }

    static bool IsExecutable(string path)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return true;
        UnixFileMode mode = File.GetUnixFileMode(path);
        return (mode & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0;
    }
}
