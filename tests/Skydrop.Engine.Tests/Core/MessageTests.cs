using System.Collections.Generic;
using Xunit;

namespace Skydrop.Engine.Tests.Core;

public sealed class MessageTests
{
    public sealed class Listener : Behaviour
    {
        public readonly List<string> heard = new();
        public void Step() => heard.Add("step");
        public void Say(string word)
        {
            // a message sent from inside one: it has an argument of its own
            if (word == "outer") SendMessage("Say", "inner");
            heard.Add(word);
        }
    }

    [Fact]
    public void Messages_reach_the_method_with_and_without_their_argument_and_nested_ones_keep_their_own()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        var go = new GameObject("Listener");
        Listener l = go.AddComponent<Listener>();
        go.SendMessage("Step");
        go.SendMessage("Say", "outer");
        go.SendMessage("Say", "again");
        Assert.Equal(new[] { "step", "inner", "outer", "again" }, l.heard);

        // sent again and again (clip events), a message with an argument makes no garbage of its own
        l.heard.Capacity = 64;
        long before = System.GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) go.SendMessage("Say", "again");
        Assert.Equal(0, System.GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
