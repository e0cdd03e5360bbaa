/*
 * Runs enumerator-based routines a step at a time, choosing when to resume each from the value it
 * last yielded. Start runs a routine at once up to its first wait; later, Resume is called with a
 * point of the frame, Ready picks the routines due there and Advance steps them. Nested
 * enumerators share one routine's stack, while a yielded Coroutine runs on its own and is linked
 * to its waiter. Ended routines are only marked done, then dropped from the list after a pass.
 */
using System;
using System.Collections;
using System.Collections.Generic;

namespace Skydrop.Engine;

/// <summary>Something a routine can wait on until it says it is done (scene loads, web requests).</summary>
public interface IYieldWait
{
    /// <summary>
    /// Read once when yielded, where false lets the routine go on without pausing, then again on
    /// each Frame pass until it turns false.
    /// </summary>
    bool keepWaiting { get; }
}

/// <summary>Waits the given seconds of scaled game time.</summary>
public sealed class WaitForSeconds
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
}

/// <summary>Waits the given real seconds, ignoring the time scale.</summary>
public sealed class WaitForSecondsRealtime
{
    public readonly float seconds;
    public WaitForSecondsRealtime(float seconds) { this.seconds = seconds; }
}

public sealed class WaitForEndOfFrame { }
public sealed class WaitForFixedUpdate { }

public sealed class WaitUntil : IYieldWait
{
    readonly Func<bool> predicate;
    public WaitUntil(Func<bool> predicate) { this.predicate = predicate; }
    public bool keepWaiting => !predicate();
}

public sealed class WaitWhile : IYieldWait
{
    readonly Func<bool> predicate;
    public WaitWhile(Func<bool> predicate) { this.predicate = predicate; }
    public bool keepWaiting => predicate();
}

/// <summary>A running timed routine.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case", Justification = "The design's `wait` value sits beside the nested Wait kinds")]
public sealed class Coroutine
{
    /// <summary>
    /// Serves both as what a routine waits for and as the point passed to Resume. Seconds,
    /// Realtime, Condition and Child waits are checked at the Frame point.
    /// </summary>
    internal enum Wait { Frame, Seconds, Realtime, EndOfFrame, FixedStep, Condition, Child }

    internal readonly Behaviour? owner;
    /// <summary>
    /// Identity used to stop a routine by its enumerator; nested enumerators aren't matched.
    /// </summary>
    internal readonly IEnumerator root;
    /// <summary>
    /// Nested enumerators, innermost on top; the routine ends when the stack is empty.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new(2);
    internal Wait wait;
    /// <summary>
    /// Measured on Time.time for Seconds and on Time.unscaledTime for Realtime.
    /// </summary>
    internal float resumeAt;
    internal IYieldWait? condition;
    internal Coroutine? child;
    /// <summary>
    /// The routine to wake when this one runs to its end. Only the latest waiter is held; an
    /// earlier one goes on through the child check in Ready.
    /// </summary>
    internal Coroutine? waiter;
    internal bool done;
    /// <summary>
    /// Frame of the start or of the last one-frame wait, which stops a routine from resuming twice
    /// in one frame.
    /// </summary>
    internal int startedFrame;

    internal Coroutine(Behaviour? owner, IEnumerator root) { this.owner = owner; this.root = root; stack.Push(root); }

    public bool IsDone => done;
}

/// <summary>Runs routines at the points of the frame their yields ask for.</summary>
internal sealed class RoutineScheduler
{
    readonly List<Coroutine> running = new(64);
    readonly Runtime rt;
    bool anyDone;

    public RoutineScheduler(Runtime rt) { this.rt = rt; }

    public int Count => running.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        if (routine == null) throw new ArgumentNullException(nameof(routine), $"{owner.GetType().Name} started a null routine");
        var co = new Coroutine(owner, routine) { startedFrame = Time.frameCount };
        if (!owner.IsAlive() || !owner.gameObject.activeInHierarchy)
        {
            Log.Error($"Coroutine couldn't be started because the game object '{(owner.IsAlive() ? owner.gameObject.Path : "?")}' is inactive");
            // Handed back already done and never listed, so a routine that yields it carries on at
            // once.
            co.done = true;
            return co;
        }
        owner.routineCount++;
        running.Add(co);
        // Runs the code before the first yield inside this call, so the routine may already be
        // done when Start returns.
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        if (co.done) return;
        Finish(co);
    }

    public void Stop(Behaviour owner, IEnumerator routine)
    {
        // Finish leaves the list alone, so stopping is possible in the middle of a Resume pass
        // without shifting its indices.
        for (int i = 0; i < running.Count; i++)
            if (running[i].owner == owner && running[i].root == routine && !running[i].done) Finish(running[i]);
    }

    public void StopAll(Behaviour owner)
    {
        if (owner.routineCount == 0) return;
        for (int i = 0; i < running.Count; i++)
            if (running[i].owner == owner && !running[i].done) Finish(running[i]);
    }

    /// <summary>
    /// Marks the routine as ended without waking its waiter: after a stop or an exception, the
    /// waiter goes on at a Frame pass, when Ready sees the child done.
    /// </summary>
    void Finish(Coroutine co)
    {
        co.done = true;
        anyDone = true;
        if (co.owner != null) co.owner.routineCount--;
    }

    /// <summary>Resumes every routine waiting on this point of the frame.</summary>
    public void Resume(Coroutine.Wait point)
    {
        int n = running.Count; // routines started during this pass wait for the next one
        for (int i = 0; i < n; i++)
        {
            Coroutine co = running[i];
            if (co.done || !Ready(co, point)) continue;
            Advance(co);
        }
        // Removal waits until the loop is over, since it moves entries to new indices.
        if (anyDone) Compact();
    }

    bool Ready(Coroutine co, Coroutine.Wait point)
    {
        switch (co.wait)
        {
            case Coroutine.Wait.EndOfFrame: return point == Coroutine.Wait.EndOfFrame;
            case Coroutine.Wait.FixedStep: return point == Coroutine.Wait.FixedStep;
            default:
                if (point != Coroutine.Wait.Frame) return false;
                switch (co.wait)
                {
                    // A routine that yielded null in frame 10 is held back for the rest of frame
                    // 10 and resumes in frame 11.
                    case Coroutine.Wait.Frame: return co.startedFrame != Time.frameCount;
                    case Coroutine.Wait.Seconds: return Time.time >= co.resumeAt;
                    case Coroutine.Wait.Realtime: return Time.unscaledTime >= co.resumeAt;
                    case Coroutine.Wait.Condition: return ConditionMet(co);
                    case Coroutine.Wait.Child: return co.child == null || co.child.done;
                }
                return true;
        }
    }

    bool ConditionMet(Coroutine co)
    {
        // An exception from the condition ends and reports this routine alone; the rest of the
        // pass goes on.
        try { return !co.condition!.keepWaiting; }
        catch (Exception ex) { Finish(co); rt.Report(co.owner, "routine wait", ex); return false; }
    }

    void Advance(Coroutine co)
    {
        // Loops until a yield really has to wait, so finished children, met conditions and nested
        // enumerators cost no extra frame.
        while (true)
        {
            IEnumerator top = co.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception ex)
            {
                Finish(co);
                rt.Report(co.owner, "routine", ex);
                return;
            }
            // Finish has already run in that case; going on would store a new wait for an ended
            // routine.
            if (co.done) return; // stopped from inside itself
            if (!more)
            {
                co.stack.Pop();
                if (co.stack.Count == 0)
                {
                    Finish(co);
                    // a parent waiting on this routine goes on in the same pass
                    Coroutine? w = co.waiter;
                    // The child check skips a waiter that has since moved on to wait for something
                    // else.
                    if (w != null && !w.done && w.child == co) { w.child = null; Advance(w); }
                    return;
                }
                // The inner enumerator is over, so its parent continues straight away in the same
                // frame.
                continue;
            }
            object? y = top.Current;
            switch (y)
            {
                case null:
                    co.wait = Coroutine.Wait.Frame; co.resumeAt = 0; co.startedFrame = Time.frameCount; return;
                case WaitForSeconds s:
                    // Zero seconds is due at the next Frame pass, which can fall within the same
                    // frame.
                    co.wait = Coroutine.Wait.Seconds; co.resumeAt = Time.time + s.seconds; return;
                case WaitForSecondsRealtime r:
                    co.wait = Coroutine.Wait.Realtime; co.resumeAt = Time.unscaledTime + r.seconds; return;
                case WaitForEndOfFrame:
                    co.wait = Coroutine.Wait.EndOfFrame; return;
                case WaitForFixedUpdate:
                    co.wait = Coroutine.Wait.FixedStep; return;
                case IYieldWait w:
                    if (!w.keepWaiting) continue;
                    co.wait = Coroutine.Wait.Condition; co.condition = w; return;
                case Coroutine c:
                    if (c.done) continue;
                    // Linked both ways: the child wakes this routine through waiter when it
                    // completes, and Ready polls child for the other endings.
                    co.wait = Coroutine.Wait.Child; co.child = c; c.waiter = co; return;
                case IEnumerator nested:
                    // Pushed and stepped at once, so its first part runs before this call returns.
                    co.stack.Push(nested); continue;
                default:
                    // A yielded value of any other type, such as a number, waits one frame like
                    // null.
                    co.wait = Coroutine.Wait.Frame; co.resumeAt = 0; co.startedFrame = Time.frameCount; return;
            }
        }
    }

    /// <summary>
    /// Slides live routines down over ended ones in place, keeping their order and so the order in
    /// which they resume.
    /// </summary>
    void Compact()
    {
        int w = 0;
        for (int r = 0; r < running.Count; r++)
            if (!running[r].done) running[w++] = running[r];
        running.RemoveRange(w, running.Count - w);
        anyDone = false;
    }

    public void Clear() { foreach (var c in running) Finish(c); running.Clear(); anyDone = false; }
}
