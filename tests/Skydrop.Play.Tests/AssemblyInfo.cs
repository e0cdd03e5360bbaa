using Xunit;

// The engine has one current runtime at a time, so tests in this assembly run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Skydrop.Tests
{
    static class WindowReuse
    {
        // Many tests open a window one after another; the graphics driver does not always survive the
        // native window being torn down and made again inside one process, so the first one stays open.
        [System.Runtime.CompilerServices.ModuleInitializer]
        internal static void KeepOneWindow() => Skydrop.Engine.WindowHost.KeepWindowBetweenHosts = true;
    }
}
