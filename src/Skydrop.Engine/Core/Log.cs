using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Text;

namespace Skydrop.Engine;

/// <summary>How much a log line matters. Debug lines are developer traces, written only with <c>--verbose</c>.</summary>
public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>
/// Plain log lines with a level, to standard error and to a file that is appended to and rotated at
/// <see cref="MaxFileBytes"/>. Lines below <see cref="MinimumLevel"/> (debug, unless <c>--verbose</c>) are not
/// written out; the same line repeated within a second is written once and then folded into one line with a
/// count. Listeners (tests) receive every line of every level, unfolded and exactly as given: texts the game
/// quotes must come out exactly.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static FileStream? file;
    static string? filePath;
    static long fileBytes;
    static bool fileFailed;
    static readonly List<Action<LogLevel, string>> Listeners = new();
    // the line being written, composed here so a line costs no allocation
    static char[] chars = new char[256];
    static byte[] bytes = new byte[768];
    static readonly Encoding Utf8 = new UTF8Encoding(false);
    public const long MaxFileBytes = 4 * 1024 * 1024;
    public const int KeptFiles = 3;
    /// <summary>Name of the log file in its folder.</summary>
    public const string FileName = "skydrop.log";

    /// <summary>Standard error output on or off (tests turn it off to keep output short).</summary>
    public static bool WriteToStandardError { get; set; } = true;

    /// <summary>Where standard-error lines go (the process's standard error unless a test replaces it).</summary>
    public static TextWriter? ErrorWriter { get; set; }

    /// <summary>The lowest level written to standard error and the file. Info by default; Debug with <c>--verbose</c>.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>True when debug lines are written out (<c>--verbose</c>).</summary>
    public static bool Verbose
    {
        get => MinimumLevel <= LogLevel.Debug;
        set => MinimumLevel = value ? LogLevel.Debug : LogLevel.Info;
    }

    /// <summary>True when a debug line would reach anyone (written out, or a listener): callers can skip building it.</summary>
    public static bool WantsDebug => MinimumLevel <= LogLevel.Debug || Listeners.Count > 0;

    /// <summary>Lines written out (standard error or file) since start, folded lines counting once: what a player's log holds.</summary>
    public static long LinesWritten { get; private set; }

    /// <summary>The file being written, or null.</summary>
    public static string? FilePath { get { lock (Gate) return file != null ? filePath : null; } }

    public static void Debug(string line) => Write(LogLevel.Debug, line);
    public static void Info(string line) => Write(LogLevel.Info, line);
    public static void Warning(string line) => Write(LogLevel.Warning, line);
    public static void Error(string line) => Write(LogLevel.Error, line);

    public static void Write(LogLevel level, string line)
    {
        line ??= "Null";
        lock (Gate)
        {
            for (int i = 0; i < Listeners.Count; i++) Listeners[i](level, line);
            if (level < MinimumLevel) return;
            long now = Now();
            CloseExpiredFolds(now);
            if (Fold(level, line, now)) return;
            Emit(level, line, 0);
        }
    }

    // ---- folding: the same line again within a second is counted, then written once with the count ----

    /// <summary>How long a repeated line is held back and counted before its count is written.</summary>
    public const double FoldSeconds = 1.0;

    struct FoldEntry
    {
        public string? text;
        public LogLevel level;
        public long since;
        public int repeats;
    }

    static readonly FoldEntry[] Folds = new FoldEntry[16];
    static int nextFold;

    /// <summary>The clock folding reads, in stopwatch ticks; tests replace it.</summary>
    internal static Func<long>? ClockForTests;
    static long Now() => ClockForTests?.Invoke() ?? Stopwatch.GetTimestamp();
    static long FoldTicks => (long)(Stopwatch.Frequency * FoldSeconds);

    /// <summary>True when the line was counted as a repeat instead of written.</summary>
    static bool Fold(LogLevel level, string line, long now)
    {
        for (int i = 0; i < Folds.Length; i++)
        {
            ref FoldEntry f = ref Folds[i];
            if (f.text == null || f.level != level || !string.Equals(f.text, line, StringComparison.Ordinal)) continue;
            f.repeats++;
            return true;
        }
        // a new window for this line, taking the place of the oldest one
        ref FoldEntry slot = ref Folds[nextFold];
        if (slot.text != null && slot.repeats > 0) Emit(slot.level, slot.text, slot.repeats);
        slot = new FoldEntry { text = line, level = level, since = now, repeats = 0 };
        nextFold = (nextFold + 1) % Folds.Length;
        return false;
    }

    /// <summary>
    /// Writes the count of every window that has run its second. A line still repeating opens its next window
    /// already counted, so a line repeated every frame comes out once a second with its count.
    /// </summary>
    static void CloseExpiredFolds(long now)
    {
        long span = FoldTicks;
        for (int i = 0; i < Folds.Length; i++)
        {
            ref FoldEntry f = ref Folds[i];
            if (f.text == null || now - f.since < span) continue;
            if (f.repeats == 0) { f = default; continue; }
            Emit(f.level, f.text, f.repeats);
            f.since = now;
            f.repeats = 0;
        }
    }

    /// <summary>Writes out the counts of lines still being folded (at exit, or before reading the file).</summary>
    public static void Flush()
    {
        lock (Gate)
        {
            for (int i = 0; i < Folds.Length; i++)
            {
                ref FoldEntry f = ref Folds[i];
                if (f.text != null && f.repeats > 0) Emit(f.level, f.text, f.repeats);
                f = default;
            }
        }
    }

    // ---- output ----

    static void Emit(LogLevel level, string line, int repeats)
    {
        int n = Compose(level, line, repeats);
        LinesWritten++;
        if (WriteToStandardError)
        {
            TextWriter err = ErrorWriter ?? Console.Error;
            try { err.WriteLine(new ReadOnlySpan<char>(chars, 0, n)); }
            catch (IOException) { }
        }
        if (file == null) return;
        int count = Utf8.GetMaxByteCount(n + 1);
        if (bytes.Length < count) bytes = new byte[Math.Max(count, bytes.Length * 2)];
        int b = Utf8.GetBytes(chars, 0, n, bytes, 0);
        bytes[b++] = (byte)'\n';
        try
        {
            file.Write(bytes, 0, b);
            file.Flush();
            fileBytes += b;
            if (fileBytes > MaxFileBytes) Rotate();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            FileFailed(ex);
        }
    }

    /// <summary>Builds "warning: text (repeated N more times)" in the shared buffer; returns its length.</summary>
    static int Compose(LogLevel level, string line, int repeats)
    {
        string prefix = level switch { LogLevel.Debug => "debug: ", LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
        const string Before = " (repeated ", After = " more times)", AfterOne = " more time)";
        int need = prefix.Length + line.Length + (repeats > 0 ? Before.Length + 11 + After.Length : 0);
        if (chars.Length < need) chars = new char[Math.Max(need, chars.Length * 2)];
        Span<char> c = chars;
        prefix.AsSpan().CopyTo(c);
        int n = prefix.Length;
        line.AsSpan().CopyTo(c[n..]);
        n += line.Length;
        if (repeats > 0)
        {
            Before.AsSpan().CopyTo(c[n..]); n += Before.Length;
            repeats.TryFormat(c[n..], out int w, default, System.Globalization.CultureInfo.InvariantCulture); n += w;
            string after = repeats == 1 ? AfterOne : After;
            after.AsSpan().CopyTo(c[n..]); n += after.Length;
        }
        return n;
    }

    /// <summary>A full disk or a vanished folder: said once on standard error; the game goes on without the file.</summary>
    static void FileFailed(Exception ex)
    {
        try { file?.Dispose(); } catch (IOException) { }
        file = null;
        if (fileFailed) return;
        fileFailed = true;
        try { (ErrorWriter ?? Console.Error).WriteLine($"skydrop: cannot write the log file {filePath} ({ex.Message}); logging to the terminal only"); }
        catch (IOException) { }
    }

    /// <summary>
    /// Starts appending to <c>skydrop.log</c> in the folder (never truncating it), keeping the last few full files
    /// as skydrop.1.log … A file already past <see cref="MaxFileBytes"/> is rotated first.
    /// </summary>
    public static void OpenFile(string folder)
    {
        lock (Gate)
        {
            CloseFileLocked();
            Directory.CreateDirectory(folder);
            filePath = Path.Combine(folder, FileName);
            fileFailed = false;
            if (File.Exists(filePath) && new FileInfo(filePath).Length > MaxFileBytes) ShiftOld();
            OpenAppend();
        }
    }

    static void OpenAppend()
    {
        file = new FileStream(filePath!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, 4096);
        fileBytes = file.Length;
    }

    public static void CloseFile()
    {
        Flush();
        lock (Gate) CloseFileLocked();
    }

    static void CloseFileLocked()
    {
        try { file?.Dispose(); } catch (IOException) { }
        file = null;
    }

    static void Rotate()
    {
        file?.Dispose();
        file = null;
        ShiftOld();
        OpenAppend();
    }

    static void ShiftOld()
    {
        string dir = Path.GetDirectoryName(filePath!)!;
        for (int i = KeptFiles - 1; i >= 1; i--)
        {
            string src = i == 1 ? filePath! : Path.Combine(dir, $"skydrop.{i - 1}.log");
            string dst = Path.Combine(dir, $"skydrop.{i}.log");
            if (File.Exists(src)) File.Move(src, dst, overwrite: true);
        }
    }

    public static void AddListener(Action<LogLevel, string> listener) { lock (Gate) Listeners.Add(listener); }
    public static void RemoveListener(Action<LogLevel, string> listener) { lock (Gate) Listeners.Remove(listener); }
}

/// <summary>The game's diagnostics, as its code calls them.</summary>
public static class Debug
{
    public static void Log(object? message) => Engine.Log.Info(message?.ToString() ?? "Null");
    public static void LogWarning(object? message) => Engine.Log.Warning(message?.ToString() ?? "Null");
    public static void LogError(object? message) => Engine.Log.Error(message?.ToString() ?? "Null");

    /// <summary>
    /// A developer trace (a print that runs every frame or step, or shows raw values): debug level, written out
    /// only with <c>--verbose</c>; tests still see it. The message is not even turned into text when nobody reads it.
    /// </summary>
    public static void LogDebug<T>(T message)
    {
        if (!Engine.Log.WantsDebug) return;
        Engine.Log.Debug(message?.ToString() ?? "Null");
    }
}
