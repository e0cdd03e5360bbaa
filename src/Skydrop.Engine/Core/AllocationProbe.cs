using System;

namespace Skydrop.Engine;

/// <summary>
/// Where a frame's garbage comes from: while a sink is set on the runtime (<see cref="Runtime.AllocationSink"/>),
/// the frame loop reads the game thread's allocation counter around each behaviour's callback, each engine system's
/// point of the frame, the routines, the invokes and the destroys, and hands the sink the bytes with the site
/// (the behaviour or system) and the point's name. Systems add their own inner sites through
/// <see cref="AllocationProbe.Mark"/> and <see cref="AllocationProbe.Note"/>. A diagnostics aid for benches: with no sink it costs a null check.
/// </summary>
public interface IAllocationSink
{
    /// <summary>Bytes the game's thread allocated in <paramref name="point"/> of <paramref name="site"/>.</summary>
    void Add(object site, string point, long bytes);
}

/// <summary>Marks and notes for <see cref="IAllocationSink"/> sites inside engine code.</summary>
public static class AllocationProbe
{
    /// <summary>The current runtime's sink, or null (the usual case).</summary>
    public static IAllocationSink? Sink => Runtime.Current?.AllocationSink;

    /// <summary>The counter to hand to <see cref="Note"/> later (0 with no sink).</summary>
    public static long Mark(IAllocationSink? sink) => sink != null ? GC.GetAllocatedBytesForCurrentThread() : 0;

    /// <summary>Tells the sink what was allocated since <paramref name="mark"/>.</summary>
    public static void Note(IAllocationSink? sink, object site, string point, long mark)
    {
        if (sink != null) sink.Add(site, point, GC.GetAllocatedBytesForCurrentThread() - mark);
    }
}
