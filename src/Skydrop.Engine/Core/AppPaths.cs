using System;
using System.IO;

namespace Skydrop.Engine;

/// <summary>Where the game keeps its files: the XDG base folders, or one folder given on the command line.</summary>
public static class AppPaths
{
    static string? overrideRoot;

    /// <summary>Puts config, data and state under one folder (the --data-dir flag).</summary>
    public static void UseDataDir(string? folder) => overrideRoot = folder == null ? null : Path.GetFullPath(folder);

    public static string ConfigDir => Resolve("config", "XDG_CONFIG_HOME", ".config");
    public static string DataDir => Resolve("data", "XDG_DATA_HOME", Path.Combine(".local", "share"));
    public static string StateDir => Resolve("state", "XDG_STATE_HOME", Path.Combine(".local", "state"));

    public static string PicturesDir
    {
        get
        {
            if (overrideRoot != null) return Path.Combine(overrideRoot, "pictures");
            string? xdg = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
            string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(Home, "Pictures");
            return Path.Combine(root, "skydrop");
        }
    }

    static string Home => Environment.GetEnvironmentVariable("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    static string Resolve(string sub, string variable, string fallback)
    {
        if (overrideRoot != null) return Path.Combine(overrideRoot, sub);
        string? v = Environment.GetEnvironmentVariable(variable);
        // The XDG rules ignore relative paths.
        string root = !string.IsNullOrEmpty(v) && Path.IsPathRooted(v) ? v : Path.Combine(Home, fallback);
        return Path.Combine(root, "skydrop");
    }
}
