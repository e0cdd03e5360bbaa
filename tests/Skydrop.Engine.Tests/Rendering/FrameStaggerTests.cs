using Xunit;

namespace Skydrop.Engine.Tests.Rendering;

public class FrameStaggerTests
{
    /// <summary>
    /// Work falling due at every frame of a run where a kept picture is redrawn every 3rd frame, or every frame:
    /// it is done on the frame it fell due or the next, and lands on a busy frame only when both are busy.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(2)]
    [InlineData(1)]
    public void DueWorkWaitsOneFrameAtMostAndOnlyOffABusyFrame(int busyEvery)
    {
        bool Busy(int f) => f % busyEvery == 0;
        for (int due = 0; due < 12; due++)
        {
            var stagger = new FrameStagger();
            int done = -1;
            for (int f = 0; f < 20 && done < 0; f++)
            {
                if (f < due) { Assert.False(stagger.Wait(false, Busy(f))); continue; }
                if (!stagger.Wait(true, Busy(f))) done = f;
            }
            Assert.InRange(done, due, due + 1);
            if (Busy(done)) Assert.True(Busy(due) && done == due + 1, $"due at {due}, done on busy frame {done}");
            if (!Busy(due)) Assert.Equal(due, done);
        }
    }

    [Fact]
    public void WorkDueAgainRightAfterWaitingIsNotPutOffTwice()
    {
        var stagger = new FrameStagger();
        Assert.True(stagger.Wait(true, busy: true));
        Assert.False(stagger.Wait(true, busy: true));
        // done: the next step of the centre may wait again
        Assert.True(stagger.Wait(true, busy: true));
    }
}
