/*
 * Keeps a list of pending calls, each with an owner, a resolved method and a due time. Add
 * resolves the method by name and queues it, and Run makes the calls that are due. Cancelling only
 * marks entries; Run removes the marked ones after its loop, so a called method can cancel without
 * shifting the indices being walked.
 */
using System.Collections.Generic;
using System.Reflection;

namespace Skydrop.Engine;

/// <summary>Delayed and repeating calls of a method by name, on scaled game time.</summary>
internal sealed class Invoker
{
    sealed class Entry
    {
        public Behaviour owner = null!;
        public string name = "";
        public MethodInfo? method;
        public float due;
        /// <summary>
        /// Zero or less means a single call; above zero, the seconds between repeats.
        /// </summary>
        public float rate;
        public bool cancelled;
    }

    readonly List<Entry> entries = new(32);
    readonly Runtime rt;
    bool anyCancelled;

    public Invoker(Runtime rt) { this.rt = rt; }

    public void Add(Behaviour owner, string name, float delay, float rate)
    {
        MethodInfo? m = MethodCache.FindNoArg(owner.GetType(), name);
        if (m == null) { MethodCache.WarnMissing(owner.GetType(), name, "Trying to Invoke method"); return; }
        entries.Add(new Entry { owner = owner, name = name, method = m, due = Time.time + delay, rate = rate });
    }

    /// <summary>
    /// A null name cancels all of this owner's entries.
    /// </summary>
    public void Cancel(Behaviour owner, string? name)
    {
        foreach (Entry e in entries)
            if (e.owner == owner && (name == null || e.name == name)) { e.cancelled = true; anyCancelled = true; }
    }

    public bool IsInvoking(Behaviour owner, string? name)
    {
        foreach (Entry e in entries)
            if (!e.cancelled && e.owner == owner && (name == null || e.name == name)) return true;
        return false;
    }

    public void Run()
    {
        // The count is fixed up front, so entries added by a called method wait for the next Run.
        int n = entries.Count;
        float now = Time.time;
        for (int i = 0; i < n; i++)
        {
            Entry e = entries[i];
            if (e.cancelled || now < e.due) continue;
            if (!e.owner.IsAlive()) { e.cancelled = true; anyCancelled = true; continue; }
            bool active = e.owner.gameObject.activeInHierarchy;
            // Rescheduled or retired before the call, so the method can cancel its own repeat or
            // queue itself again. An inactive owner misses the call, but its turn is still used
            // up.
            if (e.rate > 0f) e.due += e.rate;
            else { e.cancelled = true; anyCancelled = true; }
            if (active) Call(e);
            // A slow frame catches up at most one call per repeating entry.
            if (e.rate > 0f && e.due < now) e.due = now + e.rate;
        }
        if (anyCancelled)
        {
            entries.RemoveAll(x => x.cancelled);
            anyCancelled = false;
        }
    }

    void Call(Entry e)
    {
        try { e.method!.Invoke(e.owner, null); }
        catch (TargetInvocationException tie) when (tie.InnerException != null) { rt.Report(e.owner, e.name, tie.InnerException); }
        catch (System.Exception ex) { rt.Report(e.owner, e.name, ex); }
    }

    public void Clear() => entries.Clear();
}
