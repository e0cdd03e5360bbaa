using System;
using System.Diagnostics;
using System.IO;

namespace Skydrop.Testing;

/// <summary>
/// A small RAM file system of its own (tmpfs), mounted for one test, so a disk can really fill up or turn
/// read-only under the store. Mounting needs root; <see cref="TryMount"/> says why when it cannot.
/// </summary>
public sealed class TinyDisk : IDisposable
{
    public readonly string root;
    bool mounted;

    TinyDisk(string root) { this.root = root; }

    public static TinyDisk? TryMount(int kilobytes, out string why)
    {
        string dir = Path.Combine(Path.GetTempPath(), "skydrop-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var disk = new TinyDisk(dir);
        if (!Run("mount", $"-t tmpfs -o size={kilobytes}k tmpfs {dir}", out why)) { Directory.Delete(dir); return null; }
        disk.mounted = true;
        return disk;
    }

    public void ReadOnly() => Must("mount", $"-o remount,ro {root}");
    public void Writable() => Must("mount", $"-o remount,rw {root}");

    /// <summary>Fills every free byte with a file of its own; <see cref="Free"/> gives them back.</summary>
    public void Fill()
    {
        using var f = new FileStream(Path.Combine(root, "filler"), FileMode.Append, FileAccess.Write);
        var chunk = new byte[4096];
        try { while (true) { f.Write(chunk); f.Flush(); } }
        catch (IOException) { }
    }

    public void Free() => File.Delete(Path.Combine(root, "filler"));

    static void Must(string tool, string args)
    {
        if (!Run(tool, args, out string why)) throw new InvalidOperationException($"{tool} {args}: {why}");
    }

    static bool Run(string tool, string args, out string why)
    {
        why = "";
        try
        {
            var psi = new ProcessStartInfo(tool, args) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            using Process p = Process.Start(psi)!;
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            why = err.Trim();
            return p.ExitCode == 0;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            why = ex.Message;
            return false;
        }
    }

    public void Dispose()
    {
        if (mounted)
        {
            Run("umount", "-l " + root, out _);
            mounted = false;
        }
        try { Directory.Delete(root, true); } catch (IOException) { }
    }
}
