using System;
using Skydrop.Engine;

namespace Skydrop.Testing;

/// <summary>The tests' one way to open the game's window.</summary>
public static class TestWindows
{
    /// <summary>
    /// A window (1280×720 unless told), retrying briefly: a virtual display shared with other runs now and then
    /// turns a connection away for a moment. The game's random numbers are seeded as on the headless host, so a
    /// play test meets the same traffic and passers-by on every run and a failure can be played again.
    /// </summary>
    public static WindowHost Open(string title, int width = 1280, int height = 720, int seed = 12345)
    {
        for (int attempt = 0; ; attempt++)
        {
            try { return new WindowHost(new HostOptions { width = width, height = height, seed = seed }, title); }
            catch (InvalidOperationException) when (attempt < 5 && WindowHost.Current == null) { System.Threading.Thread.Sleep(300); }
        }
    }
}
