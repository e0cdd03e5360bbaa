using System;

namespace Skydrop.Engine;

public sealed partial class Animator
{
    // Goals, hints and look-at keep their values from frame to frame until set again.
    [NotCloned] readonly Vector3[] goalPosition = new Vector3[4];
    [NotCloned] readonly Quaternion[] goalRotation = { Quaternion.identity, Quaternion.identity, Quaternion.identity, Quaternion.identity };
    [NotCloned] readonly float[] goalPositionWeight = new float[4];
    [NotCloned] readonly float[] goalRotationWeight = new float[4];
    [NotCloned] readonly Vector3[] hintPosition = new Vector3[4];
    [NotCloned] readonly float[] hintWeight = new float[4];
    [NotCloned] Vector3 lookAtPosition;
    [NotCloned] float lookWeight, lookBodyWeight, lookHeadWeight = 1f, lookEyesWeight, lookClampWeight = 0.5f;

    static int G(AvatarIKGoal g) => (uint)g < 4u ? (int)g : throw new ArgumentOutOfRangeException(nameof(g), $"{g} is not an IK goal");
    static int H(AvatarIKHint h) => (uint)h < 4u ? (int)h : throw new ArgumentOutOfRangeException(nameof(h), $"{h} is not an IK hint");

    public void SetIKPosition(AvatarIKGoal goal, Vector3 goalPosition) => this.goalPosition[G(goal)] = goalPosition;
    public Vector3 GetIKPosition(AvatarIKGoal goal) => goalPosition[G(goal)];
    public void SetIKRotation(AvatarIKGoal goal, Quaternion goalRotation) => this.goalRotation[G(goal)] = goalRotation.normalized;
    public Quaternion GetIKRotation(AvatarIKGoal goal) => goalRotation[G(goal)];
    public void SetIKPositionWeight(AvatarIKGoal goal, float value) => goalPositionWeight[G(goal)] = Mathf.Clamp01(value);
    public float GetIKPositionWeight(AvatarIKGoal goal) => goalPositionWeight[G(goal)];
    public void SetIKRotationWeight(AvatarIKGoal goal, float value) => goalRotationWeight[G(goal)] = Mathf.Clamp01(value);
    public float GetIKRotationWeight(AvatarIKGoal goal) => goalRotationWeight[G(goal)];
    public void SetIKHintPosition(AvatarIKHint hint, Vector3 hintPosition) => this.hintPosition[H(hint)] = hintPosition;
    public Vector3 GetIKHintPosition(AvatarIKHint hint) => hintPosition[H(hint)];
    public void SetIKHintPositionWeight(AvatarIKHint hint, float value) => hintWeight[H(hint)] = Mathf.Clamp01(value);
    public float GetIKHintPositionWeight(AvatarIKHint hint) => hintWeight[H(hint)];
    public void SetLookAtPosition(Vector3 lookAtPosition) => this.lookAtPosition = lookAtPosition;

    /// <summary>
    /// How much the character looks at the look-at position: overall weight, how much of the turn the upper
    /// body takes, the head's share, the eyes' (the rig has none) and how far the turn is clamped (0 free,
    /// 1 no turn, 0.5 at most 90 degrees).
    /// </summary>
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float eyesWeight = 0f, float clampWeight = 0.5f)
    {
        lookWeight = Mathf.Clamp01(weight);
        lookBodyWeight = Mathf.Clamp01(bodyWeight);
        lookHeadWeight = Mathf.Clamp01(headWeight);
        lookEyesWeight = Mathf.Clamp01(eyesWeight);
        lookClampWeight = Mathf.Clamp01(clampWeight);
    }

    void RunIK(HumanoidRig r)
    {
        // the pass: behaviours of this object that take part set goals for each layer that asks for it
        for (int li = 0; li < layers.Length; li++)
        {
            if (!layers[li].layer.iKPass) continue;
            var comps = gameObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Behaviour b || b.destroyed || !b.enabled || (b.callbacks & CallbackSet.AnimatorIK) == 0) continue;
                try { b.OnAnimatorIK(li); } catch (Exception ex) { Runtime.Require().Report(b, "OnAnimatorIK", ex); }
            }
        }
        if (lookWeight > 0f) SolveLookAt(r);
        for (int g = 0; g < 4; g++)
        {
            float pw = goalPositionWeight[g], rw = goalRotationWeight[g];
            if (pw <= 0f && rw <= 0f) continue;
            var (upper, lower, end) = HumanBones.Chain((AvatarIKGoal)g);
            Transform? a = r.GetBone(upper), b = r.GetBone(lower), c = r.GetBone(end);
            if (a == null || b == null || c == null) continue;
            if (pw > 0f)
            {
                Vector3 target = Vector3.LerpUnclamped(c.position, goalPosition[g], pw);
                float hw = hintWeight[g];
                TwoBoneIK.Solve(a, b, c, target, hintPosition[g], hw);
            }
            if (rw > 0f) c.rotation = Quaternion.Slerp(c.rotation, goalRotation[g], rw);
        }
    }

    void SolveLookAt(HumanoidRig r)
    {
        Transform? head = r.GetBone(HumanBodyBones.Head);
        if (head == null) return;
        float maxAngle = 180f * (1f - lookClampWeight);
        if (lookBodyWeight > 0f)
        {
            Transform? chest = r.GetBone(HumanBodyBones.Chest);
            if (chest != null) TurnToward(chest, head.position, lookWeight * lookBodyWeight * 0.5f, maxAngle * 0.5f, r.transform.forward);
            Transform? spine = r.GetBone(HumanBodyBones.Spine);
            if (spine != null) TurnToward(spine, head.position, lookWeight * lookBodyWeight * 0.3f, maxAngle * 0.3f, r.transform.forward);
        }
        TurnToward(head, head.position, lookWeight * lookHeadWeight, maxAngle, r.transform.forward);
    }

    /// <summary>Turns a bone so the character's forward, as the bone carries it, points more toward the look-at position.</summary>
    void TurnToward(Transform bone, Vector3 eye, float weight, float maxAngle, Vector3 bodyForward)
    {
        if (weight <= 0f) return;
        Vector3 want = lookAtPosition - eye;
        if (want.sqrMagnitude < 1e-8f) return;
        // the bone's own forward: its rotation applied to the body's forward in the bone's rest frame
        Vector3 have = bone.rotation * (Quaternion.Inverse(bone.root.rotation) * bodyForward);
        float angle = Vector3.Angle(have, want);
        if (angle < 1e-3f) return;
        Quaternion full = Quaternion.FromToRotation(have, want);
        float allowed = MathF.Min(angle, maxAngle) / angle;
        bone.rotation = Quaternion.SlerpUnclamped(Quaternion.identity, full, allowed * weight) * bone.rotation;
    }
}

/// <summary>Analytic inverse kinematics for a limb of two bones (upper arm and forearm, thigh and shin).</summary>
public static class TwoBoneIK
{
    /// <summary>
    /// Turns <paramref name="upper"/> and <paramref name="lower"/> so that <paramref name="end"/> reaches
    /// <paramref name="target"/> (or points at it from as far as the limb reaches). The limb bends in the plane
    /// it already bends in, pulled toward <paramref name="hint"/> by <paramref name="hintWeight"/>.
    /// </summary>
    public static void Solve(Transform upper, Transform lower, Transform end, Vector3 target, Vector3 hint, float hintWeight)
    {
        Vector3 a = upper.position, b = lower.position, c = end.position;
        float l1 = (b - a).magnitude, l2 = (c - b).magnitude;
        if (l1 < 1e-6f || l2 < 1e-6f) return;
        Vector3 toTarget = target - a;
        float d = toTarget.magnitude;
        if (d < 1e-6f) return;
        Vector3 dir = toTarget / d;
        float dc = Mathf.Clamp(d, MathF.Abs(l1 - l2) + 1e-4f, l1 + l2 - 1e-4f);

        // bend direction: the current knee or elbow offset from the root-to-target line, blended toward the hint
        Vector3 bend = Vector3.ProjectOnPlane(b - a, dir);
        if (bend.sqrMagnitude < 1e-10f) bend = Vector3.ProjectOnPlane(Vector3.Cross(upper.rotation * Vector3.right, dir), dir);
        if (hintWeight > 0f)
        {
            Vector3 toHint = Vector3.ProjectOnPlane(hint - a, dir);
            if (toHint.sqrMagnitude > 1e-10f)
                bend = Vector3.Slerp(bend.normalized, toHint.normalized, hintWeight);
        }
        bend = bend.normalized;
        if (bend.sqrMagnitude < 0.5f) bend = Vector3.ProjectOnPlane(Vector3.up, dir).normalized;

        float cosA = Mathf.Clamp((l1 * l1 + dc * dc - l2 * l2) / (2f * l1 * dc), -1f, 1f);
        float sinA = MathF.Sqrt(MathF.Max(0f, 1f - cosA * cosA));
        Vector3 newB = a + dir * (cosA * l1) + bend * (sinA * l1);

        upper.rotation = Quaternion.FromToRotation(b - a, newB - a) * upper.rotation;
        Vector3 reach = a + dir * dc;
        Vector3 bNow = lower.position, cNow = end.position;
        lower.rotation = Quaternion.FromToRotation(cNow - bNow, reach - bNow) * lower.rotation;
    }
}
