using System;
using System.Collections.Generic;
using System.IO;
using System.Text;

namespace Skydrop.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// Plain log lines to standard error and to a rotating file. Tests attach a capture list.
/// Lines are written as given: texts the game quotes must come out exactly.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static StreamWriter? file;
    static string? filePath;
    static long fileBytes;
    static readonly List<Action<LogLevel, string>> Listeners = new();
    public const long MaxFileBytes = 4 * 1024 * 1024;
    public const int KeptFiles = 3;

    /// <summary>Standard error output on or off (tests turn it off to keep output short).</summary>
    public static bool WriteToStandardError { get; set; } = true;

    public static void Info(string line) => Write(LogLevel.Info, line);
    public static void Warning(string line) => Write(LogLevel.Warning, line);
    public static void Error(string line) => Write(LogLevel.Error, line);

    public static void Write(LogLevel level, string line)
    {
        lock (Gate)
        {
            string prefixed = level switch { LogLevel.Warning => "warning: " + line, LogLevel.Error => "error: " + line, _ => line };
            if (WriteToStandardError) Console.Error.WriteLine(prefixed);
            if (file != null)
            {
                try
                {
                    file.WriteLine(prefixed);
                    fileBytes += Encoding.UTF8.GetByteCount(prefixed) + 1;
                    if (fileBytes > MaxFileBytes) Rotate();
                }
                catch (IOException) { file = null; }
            }
            for (int i = 0; i < Listeners.Count; i++) Listeners[i](level, line);
        }
    }

    /// <summary>Starts writing to <c>skydrop.log</c> in the folder, keeping the last few files as skydrop.1.log …</summary>
    public static void OpenFile(string folder)
    {
        lock (Gate)
        {
            CloseFile();
            Directory.CreateDirectory(folder);
            filePath = Path.Combine(folder, "skydrop.log");
            if (File.Exists(filePath) && new FileInfo(filePath).Length > 0) ShiftOld();
            file = new StreamWriter(new FileStream(filePath, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            fileBytes = 0;
        }
    }

    public static void CloseFile()
    {
        lock (Gate) { file?.Dispose(); file = null; }
    }

    static void Rotate()
    {
        file?.Dispose();
        ShiftOld();
        file = new StreamWriter(new FileStream(filePath!, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        fileBytes = 0;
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
}
