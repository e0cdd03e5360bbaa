using System;
using System.Runtime.CompilerServices;

namespace Skydrop.Engine.Tests.Storage;

/// <summary>
/// A second program for the crash and two-copies tests: started as `dotnet Skydrop.Engine.Tests.dll` with
/// <see cref="PathVariable"/> set, the test assembly writes to the store in a loop instead of doing nothing,
/// printing each value once its write has returned.
/// </summary>
static class StoreChild
{
    public const string PathVariable = "SKYDROP_TEST_STORE_CHILD";
    public const string ReadyLine = "ready";

#pragma warning disable CA2255 // the test assembly is also the child program; this is its entry
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RunIfChild()
    {
        string? path = Environment.GetEnvironmentVariable(PathVariable);
        if (string.IsNullOrEmpty(path)) return;
        Log.WriteToStandardError = false;
        int code = 0;
        try
        {
            using KeyValueStore store = KeyValueStore.Open(path);
            Console.Out.WriteLine(ReadyLine);
            Console.Out.Flush();
            for (int i = 1; i < int.MaxValue; i++)
            {
                store.SetInt("child.counter", i);
                store.SetString("child.text", "value " + i);
                store.SetFloat("child.half", i * 0.5f);
                Console.Out.WriteLine(i);
                Console.Out.Flush();
            }
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine("child failed: " + ex);
            code = 3;
        }
        Environment.Exit(code);
    }
}
