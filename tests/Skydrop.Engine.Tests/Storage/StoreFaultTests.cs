using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Threading;
using Xunit;
using Xunit.Abstractions;

namespace Skydrop.Engine.Tests.Storage;

/// <summary>
/// A store that cannot write never breaks the game: a write the file refuses (a read-only disk, a full disk,
/// the write lock held by another program past the busy timeout) is kept in memory, said once, and saved when
/// the file takes writes again. A file that may only be read is not damage: it is never moved, and its values
/// are played this session. Real disks: a tmpfs mounted for the test, remounted read-only or filled up.
/// </summary>
public sealed class StoreFaultTests : IDisposable
{
    readonly HeadlessHost host = new(rethrowExceptions: true);
    readonly ITestOutputHelper output;
    readonly TinyDisk? disk;
    readonly string why;

    public StoreFaultTests(ITestOutputHelper output)
    {
        this.output = output;
        disk = TinyDisk.TryMount(1024, out why);
    }

    public void Dispose()
    {
        host.Dispose();
        disk?.Dispose();
    }

    string DbPath => Path.Combine(disk!.root, "prefs.db");
    string[] Warnings(string part) => host.LogLines.Where(l => l.Contains(part, StringComparison.Ordinal)).ToArray();

    bool Skipped()
    {
        if (disk != null) return false;
        output.WriteLine("skipped: a tmpfs could not be mounted (" + why + ")");
        return true;
    }

    public enum Cause { ReadOnlyDisk, FullDisk, LockHeld }

    [Theory]
    [InlineData(Cause.ReadOnlyDisk, "the save file is read-only")]
    [InlineData(Cause.FullDisk, "the disk is full")]
    [InlineData(Cause.LockHeld, "another program is holding the save file")]
    public void A_refused_write_is_kept_in_memory_said_once_and_saved_when_the_file_takes_writes_again(Cause cause, string reason)
    {
        if (Skipped()) return;
        var store = KeyValueStore.Open(DbPath);
        var found = new List<string>();
        store.SaveProblemFound += found.Add;
        store.SetInt("Coins", 100);

        ChildProgram.Handle? holder = null;
        switch (cause)
        {
            // a disk cannot be remounted read-only under a file open for writing, so SQLite itself is made to
            // refuse writes as a read-only file does (the same SQLITE_READONLY a read-only disk gives)
            case Cause.ReadOnlyDisk: store.RefuseWritesForTests(true); break;
            case Cause.FullDisk: disk!.Fill(); break;
            default:
                holder = new ChildProgram.Handle("hold-write-lock", DbPath);
                Assert.Equal(ChildProgram.ReadyLine, holder.FirstLine());
                break;
        }
        try
        {
            // nothing escapes: the game goes on exactly as if the values were saved
            store.SetInt("Coins", 150);
            store.SetInt("CarTutorial", 1);
            store.SetString("long", new string('x', 20_000));
            store.DeleteKey("long");
            Assert.Equal(150, store.GetInt("Coins"));
            Assert.Equal(1, store.GetInt("CarTutorial"));
            Assert.False(store.HasKey("long"));
            Assert.Equal(reason, store.SaveProblem);
            Assert.Equal(new[] { reason }, found);
            Assert.True(Warnings(reason).Length == 1, string.Join("\n", host.LogLines));
            Assert.True(store.UnsavedCount > 0);
        }
        finally
        {
            switch (cause)
            {
                case Cause.ReadOnlyDisk: store.RefuseWritesForTests(false); break;
                case Cause.FullDisk: disk!.Free(); break;
                default: holder!.Dispose(); break;
            }
        }

        // the next write once the retry time is up saves everything that was owed
        Thread.Sleep((int)(KeyValueStore.RetrySeconds * 1000) + 50);
        store.SetInt("Coins", 160);
        Assert.Null(store.SaveProblem);
        Assert.Equal(0, store.UnsavedCount);
        Assert.Single(Warnings("kept in memory are saved"));
        store.Dispose();
        using KeyValueStore again = KeyValueStore.Open(DbPath);
        Assert.Equal(160, again.GetInt("Coins"));
        Assert.Equal(1, again.GetInt("CarTutorial"));
        Assert.False(again.HasKey("long"));
        // the player was told once, whatever came after
        Assert.Equal(new[] { reason }, found);
    }

    [Fact]
    public void Writes_kept_in_memory_are_saved_when_the_store_closes_if_the_file_takes_them()
    {
        if (Skipped()) return;
        var store = KeyValueStore.Open(DbPath);
        store.SetInt("Coins", 1);
        disk!.Fill();
        store.SetInt("Coins", 2);
        Assert.Equal("the disk is full", store.SaveProblem);
        disk.Free();
        store.Dispose();
        using KeyValueStore again = KeyValueStore.Open(DbPath);
        Assert.Equal(2, again.GetInt("Coins"));
    }

    [Fact]
    public void A_store_on_a_read_only_disk_is_read_not_moved_and_played_this_session()
    {
        if (Skipped()) return;
        using (KeyValueStore s = KeyValueStore.Open(DbPath)) { s.SetInt("Coins", 1200); s.SetInt("UnlockLevelWRTEnv1", 4); }
        string[] before = Directory.GetFiles(disk!.root).Select(Path.GetFileName).OrderBy(n => n).ToArray()!;
        disk.ReadOnly();
        try
        {
            using KeyValueStore store = KeyValueStore.Open(DbPath);
            Assert.True(store.IsReadOnly);
            Assert.Null(store.SetAsidePath);
            Assert.Equal(1200, store.GetInt("Coins"));
            Assert.Equal(4, store.GetInt("UnlockLevelWRTEnv1"));
            Assert.Equal("the save file is read-only", store.FirstSaveProblem);
            string line = Assert.Single(host.LogLines, l => l.Contains(DbPath, StringComparison.Ordinal));
            Assert.Contains("can be read but not written", line);
            Assert.DoesNotContain("damaged", line);
            // progress goes on in memory for this session
            store.SetInt("Coins", 1300);
            Assert.Equal(1300, store.GetInt("Coins"));
            Assert.Equal(before, Directory.GetFiles(disk.root).Select(Path.GetFileName).OrderBy(n => n).ToArray());
        }
        finally { disk.Writable(); }
        using KeyValueStore later = KeyValueStore.Open(DbPath);
        Assert.Equal(1200, later.GetInt("Coins"));
    }

    [Fact]
    public void A_store_this_user_may_not_read_is_left_alone_and_the_game_runs_on_memory()
    {
        // permissions do not bind root, so the store is opened by a child running as nobody
        if (!OperatingSystem.IsLinux()) return;
        string dir = Path.Combine(Path.GetTempPath(), "skydrop-perm-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string db = Path.Combine(dir, "prefs.db");
        try
        {
            using (KeyValueStore s = KeyValueStore.Open(db)) s.SetInt("Coins", 55);
            File.SetUnixFileMode(db, UnixFileMode.None);
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
                | UnixFileMode.OtherRead | UnixFileMode.OtherExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
            string? result = OpenAsNobody(db, out string skipped);
            if (result == null) { output.WriteLine("skipped: " + skipped); return; }
            Assert.Contains("readonly=False", result);
            Assert.Contains("problem=the save file can't be read", result);
            Assert.Contains("coins=0", result);
            Assert.Contains("cannot be read", result);
            Assert.Equal(new[] { "prefs.db" }, Directory.GetFiles(dir).Select(Path.GetFileName));
        }
        finally
        {
            File.SetUnixFileMode(dir, (UnixFileMode)0x1ED);
            if (File.Exists(db)) File.SetUnixFileMode(db, (UnixFileMode)0x1A4);
            Directory.Delete(dir, true);
        }
    }

    /// <summary>Opens the store in a child process as the user nobody; null (with why) when that cannot be done here.</summary>
    static string? OpenAsNobody(string db, out string why)
    {
        why = "";
        if (Environment.UserName != "root" || !File.Exists("/usr/bin/setpriv")) { why = "needs root and setpriv to switch user"; return null; }
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "/usr/bin/dotnet";
        var psi = new System.Diagnostics.ProcessStartInfo("/usr/bin/setpriv") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", dotnet, typeof(ChildProgram).Assembly.Location }) psi.ArgumentList.Add(a);
        psi.Environment[ChildProgram.ModeVariable] = "open-store";
        psi.Environment[ChildProgram.ArgumentVariable] = db;
        psi.Environment["HOME"] = Path.GetTempPath();
        psi.Environment["DOTNET_CLI_HOME"] = Path.GetTempPath();
        using var p = System.Diagnostics.Process.Start(psi)!;
        string outText = p.StandardOutput.ReadToEnd();
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) { why = $"the child could not run as nobody ({p.ExitCode}): {err}"; return null; }
        return outText;
    }
}
