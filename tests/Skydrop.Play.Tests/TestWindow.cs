using System;
using System.IO;
using Skydrop.Engine;

namespace Skydrop.Play.Tests;

/// <summary>The play tests' window and picture folders.</summary>
static class TestWindow
{
    /// <summary>A 1280×720 window; a virtual display shared with other runs now and then turns the first try away.</summary>
    public static WindowHost Open(string title)
    {
        for (int attempt = 0; ; attempt++)
        {
            try { return new WindowHost(new HostOptions { width = 1280, height = 720 }, title); }
            catch (InvalidOperationException) when (attempt < 5 && WindowHost.Current == null) { System.Threading.Thread.Sleep(300); }
        }
    }

    /// <summary>A picture's path under the repository's git-ignored artifacts folder, its folder made.</summary>
    public static string Picture(string folder, string name)
    {
        string dir = AppContext.BaseDirectory;
        while (dir.Length > 1 && !File.Exists(Path.Combine(dir, "Skydrop.sln"))) dir = Path.GetDirectoryName(dir)!;
        string full = Path.Combine(dir, "artifacts", folder);
        Directory.CreateDirectory(full);
        return Path.Combine(full, name + ".png");
    }
}
