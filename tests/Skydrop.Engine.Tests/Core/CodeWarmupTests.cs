/*
 * Starts the engine's code warm-up on this test assembly, polls up to a minute for it to finish,
 * then checks that a second start prepares nothing more.
 */
using System.Threading;
using Xunit;

namespace Skydrop.Engine.Tests.Core;

public class CodeWarmupTests
{
    [Fact]
    public void WarmUpRunsThroughTheEngineThePhysicsLibraryAndTheGivenAssemblyOnce()
    {
        CodeWarmup.Start(typeof(CodeWarmupTests).Assembly);
        for (int i = 0; i < 600 && !CodeWarmup.Finished; i++) Thread.Sleep(100);
        Assert.True(CodeWarmup.Finished, "the warm-up did not finish within a minute");
        int prepared = CodeWarmup.MethodsPrepared;
        // the engine alone has thousands of methods; none of them stops the warm-up
        Assert.True(prepared > 2000, $"only {prepared} methods prepared");
        CodeWarmup.Start(typeof(CodeWarmupTests).Assembly);
        // Gives a second pass, if one had started, time to change the count.
        Thread.Sleep(50);
        Assert.Equal(prepared, CodeWarmup.MethodsPrepared);
    }
}
