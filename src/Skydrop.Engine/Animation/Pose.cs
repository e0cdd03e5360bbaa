using System;

namespace Skydrop.Engine;

/// <summary>
/// Sums weighted bone rotations and offsets (normalized at the end), so clips, blend trees and cross-fades of
/// one layer mix in a single pass without scratch poses. Bones no motion touched keep weight 0.
/// </summary>
internal sealed class PoseAccumulator
{
    public readonly float[] rx = new float[HumanBones.Count], ry = new float[HumanBones.Count], rz = new float[HumanBones.Count], rw = new float[HumanBones.Count];
    public readonly float[] rotWeight = new float[HumanBones.Count];
    public readonly Vector3[] pos = new Vector3[HumanBones.Count];
    public readonly float[] posWeight = new float[HumanBones.Count];
    // properties of other transforms (rotors, pop-in texts), by the animator's binding slot
    public System.Collections.Generic.Dictionary<TransformCurve, int>? slots;
    public Vector3[] generic = Array.Empty<Vector3>();
    public float[] genericWeight = Array.Empty<float>();

    public void SizeGeneric(System.Collections.Generic.Dictionary<TransformCurve, int>? map, int count)
    {
        slots = map;
        if (generic.Length != count) { generic = new Vector3[count]; genericWeight = new float[count]; }
    }

    public void Clear()
    {
        Array.Clear(rx); Array.Clear(ry); Array.Clear(rz); Array.Clear(rw);
        Array.Clear(rotWeight); Array.Clear(pos); Array.Clear(posWeight);
        if (generic.Length > 0) { Array.Clear(generic); Array.Clear(genericWeight); }
    }

    public void AddGeneric(int slot, Vector3 v, float w)
    {
        generic[slot] += v * w;
        genericWeight[slot] += w;
    }

    public void AddRotation(int b, Quaternion q, float w)
    {
        // keep every addend in the same hemisphere as the sum so far
        if (rx[b] * q.x + ry[b] * q.y + rz[b] * q.z + rw[b] * q.w < 0f) w = -w;
        rx[b] += q.x * w; ry[b] += q.y * w; rz[b] += q.z * w; rw[b] += q.w * w;
        rotWeight[b] += MathF.Abs(w);
    }

    public void AddPosition(int b, Vector3 p, float w)
    {
        pos[b] += p * w;
        posWeight[b] += w;
    }

    /// <summary>The mixed rotation of a bone (identity if untouched).</summary>
    public Quaternion Rotation(int b)
    {
        float m = MathF.Sqrt(rx[b] * rx[b] + ry[b] * ry[b] + rz[b] * rz[b] + rw[b] * rw[b]);
        return m < 1e-9f ? Quaternion.identity : new Quaternion(rx[b] / m, ry[b] / m, rz[b] / m, rw[b] / m);
    }

    /// <summary>The mixed offset of a bone: the weighted mean.</summary>
    public Vector3 Position(int b) => posWeight[b] > 1e-9f ? pos[b] / posWeight[b] : Vector3.zero;

    public void CopyFrom(PoseAccumulator o)
    {
        Array.Copy(o.rx, rx, rx.Length); Array.Copy(o.ry, ry, ry.Length); Array.Copy(o.rz, rz, rz.Length); Array.Copy(o.rw, rw, rw.Length);
        Array.Copy(o.rotWeight, rotWeight, rotWeight.Length); Array.Copy(o.pos, pos, pos.Length); Array.Copy(o.posWeight, posWeight, posWeight.Length);
        if (o.generic.Length == generic.Length && generic.Length > 0) { Array.Copy(o.generic, generic, generic.Length); Array.Copy(o.genericWeight, genericWeight, genericWeight.Length); }
    }

    /// <summary>Adds a finished pose (the frozen pose of an interrupted cross-fade) with a weight.</summary>
    public void AddPose(PoseAccumulator o, float w)
    {
        if (w <= 0f) return;
        for (int b = 0; b < HumanBones.Count; b++)
        {
            float cw = MathF.Min(1f, o.rotWeight[b]);
            if (cw > 0f) AddRotation(b, o.Rotation(b), w * cw);
            float pw = MathF.Min(1f, o.posWeight[b]);
            if (pw > 0f) AddPosition(b, o.Position(b), w * pw);
        }
        int n = Math.Min(generic.Length, o.generic.Length);
        for (int i = 0; i < n; i++)
        {
            float gw = o.genericWeight[i];
            if (gw > 1e-9f) AddGeneric(i, o.generic[i] / gw, w * MathF.Min(1f, gw));
        }
    }
}

/// <summary>A full pose of the rig: each bone's local rotation and offset from its rest placement.</summary>
public sealed class Pose
{
    public readonly Quaternion[] rotations = new Quaternion[HumanBones.Count];
    public readonly Vector3[] offsets = new Vector3[HumanBones.Count];

    public Pose() { Reset(); }

    public void Reset()
    {
        for (int i = 0; i < rotations.Length; i++) rotations[i] = Quaternion.identity;
        Array.Clear(offsets);
    }

    public Quaternion this[HumanBodyBones bone] { get => rotations[(int)bone]; set => rotations[(int)bone] = value; }
}
