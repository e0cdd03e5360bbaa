using System;
using System.Collections.Generic;

namespace Skydrop.Engine;

/// <summary>
/// Presses and releases of a set of keys or buttons, kept in the order they happened between two frames and
/// handed out so that each key changes at most once a frame. A tap whose press and release both came before one
/// frame is then down for that frame and up the next, so a quick tap or click is never lost, and a second tap
/// in the same instant follows in the frames after.
/// </summary>
public sealed class PressQueue
{
    struct Change
    {
        public int control;
        public bool down;
    }

    readonly List<Change> pending = new(32);
    readonly bool[] changed, waiting;

    public PressQueue(int controls)
    {
        changed = new bool[controls];
        waiting = new bool[controls];
    }

    public int Controls => changed.Length;

    /// <summary>Changes not handed out yet.</summary>
    public int PendingCount => pending.Count;

    /// <summary>Records that <paramref name="control"/> went down or up, after every change recorded before it.</summary>
    public void Push(int control, bool down)
    {
        if ((uint)control >= (uint)changed.Length) throw new ArgumentOutOfRangeException(nameof(control), $"Control {control} outside 0..{changed.Length - 1}");
        pending.Add(new Change { control = control, down = down });
    }

    /// <summary>Whether a change of <paramref name="control"/> still waits for a frame.</summary>
    public bool HasPending(int control)
    {
        for (int i = 0; i < pending.Count; i++) if (pending[i].control == control) return true;
        return false;
    }

    public void Clear() => pending.Clear();

    /// <summary>
    /// Moves <paramref name="state"/> on by one frame: every control takes its next recorded change, changes
    /// that would not change anything are dropped, and a control's later changes wait for the next frames.
    /// </summary>
    public void Apply(bool[] state)
    {
        if (pending.Count == 0) return;
        Array.Clear(changed);
        Array.Clear(waiting);
        int kept = 0;
        for (int i = 0; i < pending.Count; i++)
        {
            Change c = pending[i];
            if (waiting[c.control]) { pending[kept++] = c; continue; }
            if (state[c.control] == c.down) continue;
            if (changed[c.control]) { waiting[c.control] = true; pending[kept++] = c; continue; }
            state[c.control] = c.down;
            changed[c.control] = true;
        }
        pending.RemoveRange(kept, pending.Count - kept);
    }
}
