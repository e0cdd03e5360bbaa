using System;
using System.Collections.Generic;

namespace Skydrop.Engine;

/// <summary>
/// Something a state plays: a clip or a blend tree of motions.
/// </summary>
public abstract class Motion
{
    public string name { get; set; } = "";
    /// <summary>Seconds of one pass at speed 1.</summary>
    public abstract float averageDuration { get; }
    public abstract bool isLooping { get; }
}

/// <summary>
/// A method called by name on the animator's object when playback passes <see cref="time"/> (normalized, 0..1).
/// </summary>
public sealed class AnimationEvent
{
    /// <summary>Normalized time within one pass of the clip, 0 to 1 inclusive.</summary>
    public float time;
    public string functionName = "";
    /// <summary>Passed to the method when it takes one argument; null calls the parameterless form.</summary>
    public object? parameter;

    public AnimationEvent() { }
    public AnimationEvent(float time, string functionName, object? parameter = null)
    {
        this.time = time; this.functionName = functionName; this.parameter = parameter;
    }
}

/// <summary>
/// Keyframed local bone rotations (and optional local position offsets from the rest pose) with a length,
/// a loop flag and events. Key times are normalized (0..1 of the length), so a clip can be retimed by
/// changing <see cref="length"/>. Build one fluently: <c>new AnimationClip("walk", 1f, true).Key(0, HumanBodyBones.LeftUpperLeg, x: -25)</c>.
/// Rotations are Euler degrees (pitch x, yaw y, roll z) relative to the bone's rest rotation; on a limb that
/// hangs down, positive x swings it backward.
/// </summary>
public sealed class AnimationClip : Motion
{
    float clipLength;
    /// <summary>Looping clips wrap from their last key back to their first.</summary>
    public bool loop;
    /// <summary>Smooth (cubic) interpolation between keys; false gives plain slerp.</summary>
    public bool smooth = true;

    internal readonly RotationCurve?[] rotationCurves = new RotationCurve?[HumanBones.Count];
    internal readonly PositionCurve?[] positionCurves = new PositionCurve?[HumanBones.Count];
    internal readonly List<TransformCurve> transformCurves = new();
    readonly List<AnimationEvent> eventList = new();
    AnimationEvent[] sortedEvents = Array.Empty<AnimationEvent>();
    bool eventsDirty;

    public AnimationClip(string name, float length = 1f, bool loop = false)
    {
        this.name = name ?? throw new ArgumentNullException(nameof(name));
        this.length = length;
        this.loop = loop;
    }

    /// <summary>Seconds of one pass.</summary>
    public float length
    {
        get => clipLength;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), $"Clip '{name}' needs a length above 0 seconds, not {value}");
            clipLength = value;
        }
    }

    public override float averageDuration => clipLength;
    public override bool isLooping => loop;
    public bool isEmpty { get { foreach (var c in rotationCurves) if (c != null) return false; foreach (var p in positionCurves) if (p != null) return false; return transformCurves.Count == 0; } }

    public bool AnimatesRotation(HumanBodyBones bone) => rotationCurves[(int)bone] != null;
    public bool AnimatesPosition(HumanBodyBones bone) => positionCurves[(int)bone] != null;

    // ---- building ----

    /// <summary>A rotation key at normalized time <paramref name="t"/> in Euler degrees.</summary>
    public AnimationClip Key(float t, HumanBodyBones bone, float x = 0f, float y = 0f, float z = 0f)
        => SetRotationKey(bone, t, Quaternion.Euler(x, y, z));

    /// <summary>A position key at normalized time <paramref name="t"/>: the bone's offset from its rest position, in metres.</summary>
    public AnimationClip Offset(float t, HumanBodyBones bone, float x = 0f, float y = 0f, float z = 0f)
        => SetPositionKey(bone, t, new Vector3(x, y, z));

    public AnimationClip SetRotationKey(HumanBodyBones bone, float t, Quaternion rotation)
    {
        int b = CheckBone(bone);
        CheckTime(t);
        (rotationCurves[b] ??= new RotationCurve()).Set(t, rotation.normalized);
        return this;
    }

    public AnimationClip SetPositionKey(HumanBodyBones bone, float t, Vector3 offset)
    {
        int b = CheckBone(bone);
        CheckTime(t);
        (positionCurves[b] ??= new PositionCurve()).Set(t, offset);
        return this;
    }

    /// <summary>
    /// A key for a transform below the animator's object (path "a/b" from it; "" is the object itself), for
    /// things that are not figures: rotors, doors, pop-in texts. Euler angles interpolate as numbers, so 0 to
    /// 360 is a full turn.
    /// </summary>
    public AnimationClip TransformKey(float t, string path, TransformProperty property, Vector3 value)
    {
        CheckTime(t);
        path ??= "";
        TransformCurve? curve = null;
        foreach (TransformCurve c in transformCurves) if (c.path == path && c.property == property) { curve = c; break; }
        if (curve == null) transformCurves.Add(curve = new TransformCurve(path, property));
        curve.keys.Set(t, value);
        return this;
    }

    public AnimationClip LocalPosition(float t, string path, float x, float y, float z) => TransformKey(t, path, TransformProperty.LocalPosition, new Vector3(x, y, z));
    public AnimationClip LocalEuler(float t, string path, float x, float y, float z) => TransformKey(t, path, TransformProperty.LocalEulerAngles, new Vector3(x, y, z));
    public AnimationClip LocalScale(float t, string path, float x, float y, float z) => TransformKey(t, path, TransformProperty.LocalScale, new Vector3(x, y, z));

    /// <summary>Calls <paramref name="functionName"/> on the animator's object each time playback passes <paramref name="t"/>.</summary>
    public AnimationClip Event(float t, string functionName, object? parameter = null)
    {
        AddEvent(new AnimationEvent(t, functionName, parameter));
        return this;
    }

    public void AddEvent(AnimationEvent e)
    {
        if (e == null) throw new ArgumentNullException(nameof(e));
        if (string.IsNullOrEmpty(e.functionName)) throw new ArgumentException($"An event of clip '{name}' has no method name");
        CheckTime(e.time);
        eventList.Add(e);
        eventsDirty = true;
    }

    public AnimationEvent[] events
    {
        get { SortEvents(); return (AnimationEvent[])sortedEvents.Clone(); }
        set
        {
            eventList.Clear();
            foreach (AnimationEvent e in value ?? Array.Empty<AnimationEvent>()) AddEvent(e);
            eventsDirty = true;
        }
    }

    internal AnimationEvent[] EventsSorted { get { SortEvents(); return sortedEvents; } }

    void SortEvents()
    {
        if (!eventsDirty) return;
        sortedEvents = eventList.ToArray();
        Array.Sort(sortedEvents, (a, b) => a.time.CompareTo(b.time));
        eventsDirty = false;
    }

    int CheckBone(HumanBodyBones bone)
    {
        if ((uint)bone >= (uint)HumanBones.Count) throw new ArgumentOutOfRangeException(nameof(bone), $"Clip '{name}': {bone} is not a bone");
        return (int)bone;
    }

    void CheckTime(float t)
    {
        if (!(t >= 0f && t <= 1f)) throw new ArgumentOutOfRangeException(nameof(t), $"Clip '{name}': key and event times are normalized (0..1), not {t}");
    }

    // ---- sampling ----

    /// <summary>The clip's rotation of a bone at a normalized time (identity if the clip leaves the bone alone).</summary>
    public Quaternion SampleRotation(HumanBodyBones bone, float normalizedTime)
    {
        RotationCurve? c = rotationCurves[(int)bone];
        return c == null ? Quaternion.identity : c.Evaluate(Wrap(normalizedTime), loop, smooth);
    }

    public Vector3 SamplePosition(HumanBodyBones bone, float normalizedTime)
    {
        PositionCurve? c = positionCurves[(int)bone];
        return c == null ? Vector3.zero : c.Evaluate(Wrap(normalizedTime), loop, smooth);
    }

    /// <summary>Position within one pass: looping clips wrap, others hold their ends.</summary>
    internal float Wrap(float normalizedTime)
    {
        if (loop)
        {
            float f = normalizedTime - MathF.Floor(normalizedTime);
            return f;
        }
        return normalizedTime < 0f ? 0f : normalizedTime > 1f ? 1f : normalizedTime;
    }

    /// <summary>Adds this clip's pose at <paramref name="normalizedTime"/> into <paramref name="pose"/> with a weight.</summary>
    internal void Accumulate(float normalizedTime, PoseAccumulator pose, float weight)
    {
        if (weight <= 0f) return;
        float t = Wrap(normalizedTime);
        for (int b = 0; b < HumanBones.Count; b++)
        {
            RotationCurve? rc = rotationCurves[b];
            if (rc != null) pose.AddRotation(b, rc.Evaluate(t, loop, smooth), weight);
            PositionCurve? pc = positionCurves[b];
            if (pc != null) pose.AddPosition(b, pc.Evaluate(t, loop, smooth), weight);
        }
        if (transformCurves.Count == 0 || pose.slots == null) return;
        foreach (TransformCurve c in transformCurves)
            if (pose.slots.TryGetValue(c, out int slot)) pose.AddGeneric(slot, c.keys.Evaluate(t, loop, smooth), weight);
    }

    public override string ToString() => $"AnimationClip '{name}' ({clipLength:0.###} s{(loop ? ", loop" : "")})";
}

public enum TransformProperty { LocalPosition, LocalEulerAngles, LocalScale }

/// <summary>Keys of one property of a transform found by path from the animator's object.</summary>
internal sealed class TransformCurve
{
    public readonly string path;
    public readonly TransformProperty property;
    public readonly PositionCurve keys = new();
    public TransformCurve(string path, TransformProperty property) { this.path = path; this.property = property; }
}

/// <summary>Keys of one bone's rotation, sorted by time.</summary>
internal sealed class RotationCurve
{
    float[] times = new float[4];
    Quaternion[] values = new Quaternion[4];
    int count;

    public int Count => count;

    public void Set(float t, Quaternion q)
    {
        int i = 0;
        while (i < count && times[i] < t) i++;
        if (i < count && MathF.Abs(times[i] - t) < 1e-6f) { values[i] = q; return; }
        if (count == times.Length) { Array.Resize(ref times, count * 2); Array.Resize(ref values, count * 2); }
        Array.Copy(times, i, times, i + 1, count - i);
        Array.Copy(values, i, values, i + 1, count - i);
        times[i] = t; values[i] = q; count++;
    }

    public Quaternion Evaluate(float t, bool loop, bool smooth)
    {
        if (count == 1) return values[0];
        KeySpan.Find(times, count, t, loop, out int i0, out int i1, out float u);
        Quaternion a = values[i0], b = values[i1];
        if (!smooth) return Quaternion.SlerpUnclamped(Align(a, Quaternion.identity), Align(b, a), u);
        int im = KeySpan.Before(i0, count, loop), ip = KeySpan.After(i1, count, loop);
        Quaternion p0 = Align(values[im], a), p2 = Align(b, a), p3 = Align(values[ip], p2);
        return Cubic(p0, a, p2, p3, u);
    }

    static Quaternion Align(Quaternion q, Quaternion reference)
        => Quaternion.Dot(q, reference) < 0f ? new Quaternion(-q.x, -q.y, -q.z, -q.w) : q;

    static Quaternion Cubic(Quaternion p0, Quaternion p1, Quaternion p2, Quaternion p3, float u)
    {
        return new Quaternion(
            KeySpan.CatmullRom(p0.x, p1.x, p2.x, p3.x, u),
            KeySpan.CatmullRom(p0.y, p1.y, p2.y, p3.y, u),
            KeySpan.CatmullRom(p0.z, p1.z, p2.z, p3.z, u),
            KeySpan.CatmullRom(p0.w, p1.w, p2.w, p3.w, u)).normalized;
    }
}

/// <summary>Keys of one bone's position offset, sorted by time.</summary>
internal sealed class PositionCurve
{
    float[] times = new float[4];
    Vector3[] values = new Vector3[4];
    int count;

    public void Set(float t, Vector3 v)
    {
        int i = 0;
        while (i < count && times[i] < t) i++;
        if (i < count && MathF.Abs(times[i] - t) < 1e-6f) { values[i] = v; return; }
        if (count == times.Length) { Array.Resize(ref times, count * 2); Array.Resize(ref values, count * 2); }
        Array.Copy(times, i, times, i + 1, count - i);
        Array.Copy(values, i, values, i + 1, count - i);
        times[i] = t; values[i] = v; count++;
    }

    public Vector3 Evaluate(float t, bool loop, bool smooth)
    {
        if (count == 1) return values[0];
        KeySpan.Find(times, count, t, loop, out int i0, out int i1, out float u);
        Vector3 a = values[i0], b = values[i1];
        if (!smooth) return a + (b - a) * u;
        Vector3 p0 = values[KeySpan.Before(i0, count, loop)], p3 = values[KeySpan.After(i1, count, loop)];
        return new Vector3(
            KeySpan.CatmullRom(p0.x, a.x, b.x, p3.x, u),
            KeySpan.CatmullRom(p0.y, a.y, b.y, p3.y, u),
            KeySpan.CatmullRom(p0.z, a.z, b.z, p3.z, u));
    }
}

internal static class KeySpan
{
    /// <summary>The two keys around <paramref name="t"/> and the fraction between them; looping clips wrap past the last key.</summary>
    public static void Find(float[] times, int count, float t, bool loop, out int i0, out int i1, out float u)
    {
        float first = times[0], last = times[count - 1];
        if (t < first || t >= last)
        {
            if (!loop)
            {
                i0 = i1 = t < first ? 0 : count - 1;
                u = 0f;
                return;
            }
            // the wrap span: from the last key to the first key of the next pass
            i0 = count - 1; i1 = 0;
            float span = first + 1f - last;
            float into = t >= last ? t - last : t + 1f - last;
            u = span > 1e-6f ? into / span : 0f;
            return;
        }
        int lo = 0, hi = count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= t) lo = mid; else hi = mid;
        }
        i0 = lo; i1 = hi;
        float d = times[hi] - times[lo];
        u = d > 1e-6f ? (t - times[lo]) / d : 0f;
    }

    public static int Before(int i, int count, bool loop) => i > 0 ? i - 1 : loop ? count - 1 : 0;
    public static int After(int i, int count, bool loop) => i < count - 1 ? i + 1 : loop ? 0 : count - 1;

    public static float CatmullRom(float p0, float p1, float p2, float p3, float u)
    {
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }
}
