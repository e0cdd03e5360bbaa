/*
 * Checks how a headless host ends: built to rethrow, it collects error lines not announced through
 * ExpectError and throws from Dispose, while announced errors and hosts built without rethrowing
 * end quietly.
 */
using System;
using Xunit;

namespace Skydrop.Engine.Tests.Core;

public sealed class HeadlessHostTests
{
    [Fact]
    public void In_the_test_mode_an_error_line_nobody_expected_fails_the_run_when_it_ends()
    {
        // Not in a using statement, because Dispose itself must throw and is asserted below.
        var host = new HeadlessHost(rethrowExceptions: true);
        Log.Warning("only a warning");
        Log.Error("the bridge fell down");
        Assert.Equal(new[] { "the bridge fell down" }, host.UnexpectedErrors);
        var e = Assert.Throws<InvalidOperationException>(host.Dispose);
        Assert.Contains("the bridge fell down", e.Message, StringComparison.Ordinal);
        // the host is cleaned up all the same: a new one starts
        using var next = new HeadlessHost(rethrowExceptions: true);
        Assert.Same(next.Runtime, Runtime.Current);
    }

    [Theory]
    [InlineData(true, false)]   // expected by the test
    [InlineData(false, true)]   // a host for bots and tools
    public void Expected_error_lines_and_hosts_outside_the_test_mode_end_quietly(bool expect, bool lenient)
    {
        // Each case removes one cause of failure: the error being unannounced, or the strict mode.
        var host = new HeadlessHost(rethrowExceptions: !lenient);
        if (expect) host.ExpectError("bridge");
        Log.Error("the bridge fell down");
        host.Dispose();
        Assert.True(host.LoggedContaining("bridge"));
    }
}
