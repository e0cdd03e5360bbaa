using Skydrop.Engine;

namespace Skydrop.Play.Tests;

/// <summary>The play tests' window and picture folders: forwards to the shared test support.</summary>
static class TestWindow
{
    /// <summary>A 1280×720 window (see <see cref="TestWindows.Open"/>).</summary>
    public static WindowHost Open(string title) => TestWindows.Open(title);

    /// <summary>A picture's path in a folder under the test results, its folder made.</summary>
    public static string Picture(string folder, string name) => TestArtifacts.Picture(folder, name);
}
