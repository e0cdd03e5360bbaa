using System;
using System.Collections.Generic;

namespace Skydrop.Engine;

/// <summary>
/// A list of listeners called in the order they were added. A listener that throws is reported (with the
/// owning widget when known) and the rest still run. Listeners added or removed during a call take effect
/// from the next call.
/// </summary>
public abstract class UIEventBase<TAction> where TAction : Delegate
{
    readonly List<TAction> listeners = new(2);
    TAction[] snapshot = Array.Empty<TAction>();
    bool changed;
    /// <summary>The widget that raises this event, for error messages.</summary>
    internal Component? owner;
    internal string ownerName = "UIEvent";

    public void AddListener(TAction call)
    {
        ArgumentNullException.ThrowIfNull(call);
        listeners.Add(call);
        changed = true;
    }

    public void RemoveListener(TAction call)
    {
        if (listeners.Remove(call)) changed = true;
    }

    public void RemoveAllListeners()
    {
        if (listeners.Count == 0) return;
        listeners.Clear();
        changed = true;
    }

    public int GetListenerCount() => listeners.Count;

    protected TAction[] Current()
    {
        if (changed) { snapshot = listeners.ToArray(); changed = false; }
        return snapshot;
    }

    protected void Failed(Exception ex)
    {
        Runtime? rt = Runtime.Current;
        if (rt == null) throw new InvalidOperationException($"A listener of {ownerName} threw {ex.GetType().Name}: {ex.Message}", ex);
        rt.Report(owner, ownerName + " listener", ex);
    }
}

/// <summary>An event without arguments (a button's click).</summary>
public sealed class UIEvent : UIEventBase<Action>
{
    public void Invoke()
    {
        Action[] calls = Current();
        for (int i = 0; i < calls.Length; i++)
        {
            try { calls[i](); }
            catch (CallbackException) { throw; }
            catch (Exception ex) { Failed(ex); }
        }
    }
}

/// <summary>An event with one argument (a slider's new value, a toggle's new state).</summary>
public sealed class UIEvent<T> : UIEventBase<Action<T>>
{
    public void Invoke(T arg)
    {
        Action<T>[] calls = Current();
        for (int i = 0; i < calls.Length; i++)
        {
            try { calls[i](arg); }
            catch (CallbackException) { throw; }
            catch (Exception ex) { Failed(ex); }
        }
    }
}
