using System;
using System.IO;

namespace Skydrop.Testing;

/// <summary>
/// Where tests keep what they make (screenshots of each step, pictures to compare): under the test results
/// folder, never in the checkout. That is $SKYDROP_TEST_RESULTS when set, else skydrop-test-results/CHECKOUT in the
/// system's temporary folder (CHECKOUT is the checkout's folder name, so worktrees side by side do not mix).
/// </summary>
public static class TestArtifacts
{
    public const string Variable = "SKYDROP_TEST_RESULTS";

    /// <summary>The results folder, made on first use.</summary>
    public static string Root
    {
        get
        {
            string? set = Environment.GetEnvironmentVariable(Variable);
            string root = string.IsNullOrWhiteSpace(set)
                ? Path.Combine(Path.GetTempPath(), "skydrop-test-results", CheckoutName())
                : Path.GetFullPath(set);
            Directory.CreateDirectory(root);
            return root;
        }
    }

    static string CheckoutName()
    {
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d != null && !System.IO.File.Exists(Path.Combine(d.FullName, "Skydrop.sln"))) d = d.Parent;
        return d?.Name ?? "run";
    }

    /// <summary>A folder under the results (a group of tests, a run), made.</summary>
    public static string Folder(string name)
    {
        string dir = Path.Combine(Root, name);
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>The path of a file in a folder under the results, its folder made.</summary>
    public static string File(string folder, string fileName) => Path.Combine(Folder(folder), fileName);

    /// <summary>The path of a PNG picture in a folder under the results, its folder made.</summary>
    public static string Picture(string folder, string name) => File(folder, name + ".png");
}
