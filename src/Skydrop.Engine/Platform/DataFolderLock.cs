using System;
using System.IO;
using System.Runtime.InteropServices;

namespace Skydrop.Engine;

/// <summary>
/// Keeps a second copy of the game off the same data folder: the first copy holds an exclusive lock (flock) on
/// <c>skydrop.lock</c> in the folder for as long as it runs (the system lets go of it when the process ends,
/// however it ends), and a second copy is told <see cref="AlreadyRunningMessage"/>.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "skydrop.lock";
    public const string AlreadyRunningMessage = "Skydrop is already running with this data folder";

    FileStream? file;

    DataFolderLock(FileStream? file) { this.file = file; }

    /// <summary>True while this copy holds the folder; false when no lock file could be made there (a read-only folder).</summary>
    public bool Held => file != null;

    /// <summary>
    /// Takes the folder. Null when another copy holds it. When the folder cannot carry a lock file at all (it cannot
    /// be made, or it is read-only) the game can still run — the store says what it can keep — so a lock that
    /// holds nothing is returned and <paramref name="problem"/> says why.
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out string? problem)
    {
        problem = null;
        string path = Path.Combine(folder, FileName);
        try { Directory.CreateDirectory(folder); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return new DataFolderLock(null);
        }
        foreach (FileAccess access in new[] { FileAccess.ReadWrite, FileAccess.Read })
        {
            FileStream stream;
            try { stream = new FileStream(path, access == FileAccess.Read ? FileMode.Open : FileMode.OpenOrCreate, access, FileShare.ReadWrite); }
            catch (IOException ex) when (IsHeldElsewhere(ex)) { return null; }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                problem = ex.Message; // read-only: try again just to read, which can still be locked
                continue;
            }
            if (Lock(stream)) return new DataFolderLock(stream);
            stream.Dispose();
            return null;
        }
        return new DataFolderLock(null);
    }

    // .NET takes a shared lock of its own when it opens a file; refused, it reports the system's EWOULDBLOCK
    // (11 on Linux, 35 on the BSDs) or, on Windows, a sharing violation
    static bool IsHeldElsewhere(IOException ex) => ex.HResult is 11 or 35 || (ex.HResult & 0xFFFF) is 32 or 33;

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    static extern int Flock(int fd, int operation);

    /// <summary>An exclusive lock on the open file that another open of it cannot take; false when someone holds it.</summary>
    static bool Lock(FileStream stream)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD())
        {
            try { stream.Lock(0, 1); return true; }
            catch (IOException) { return false; }
        }
        const int Exclusive = 2, NoWait = 4;
        int fd = (int)stream.SafeFileHandle.DangerousGetHandle();
        if (Flock(fd, Exclusive | NoWait) == 0) return true;
        int err = Marshal.GetLastPInvokeError();
        // EWOULDBLOCK (11 on Linux, 35 on the BSDs): another copy holds it; anything else (a file system
        // without locks) does not stop the game
        return err is not (11 or 35);
    }

    public void Dispose()
    {
        file?.Dispose();
        file = null;
    }
}
