using System;
using Skydrop.Engine;

namespace Skydrop.Play.Tests.City;

static class CityWindow
{
    /// <summary>Opens the window, retrying briefly: a virtual display shared with other runs can refuse a connection for a moment.</summary>
    public static WindowHost Open()
    {
        for (int attempt = 0; ; attempt++)
        {
            try { return new WindowHost(new HostOptions { width = 1280, height = 720 }, "Skydrop city pictures"); }
            catch (InvalidOperationException) when (attempt < 4) { System.Threading.Thread.Sleep(500); }
        }
    }
}
