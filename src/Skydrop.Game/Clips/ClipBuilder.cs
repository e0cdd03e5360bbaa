using Bone = Skydrop.Engine.HumanBodyBones;

namespace Skydrop.Game.Clips;

/// <summary>
/// Shorthand for writing clips. Keys are normalized times (0..1 of the clip) and Euler degrees relative to
/// the standing pose: on a limb that hangs down, +x swings it back and -x forward; +x on the knee bends it,
/// -x on the elbow bends it; +x on the spine or head leans forward; -z on the left arm (+z on the right)
/// lifts it out to the side.
/// </summary>
public static class ClipBuilder
{
    public static AnimationClip Clip(string name, float length, bool loop = false) => new(name, length, loop);

    /// <summary>
    /// A stride: the left bone gets the keys as given, the right bone the same keys half a cycle later
    /// (and mirrored in yaw and roll), as legs and arms swing in turn.
    /// </summary>
    public static AnimationClip Stride(this AnimationClip c, Bone left, Bone right, params (float t, float x, float y, float z)[] keys)
    {
        foreach (var (t, x, y, z) in keys)
        {
            c.Key(t, left, x, y, z);
            float tr = t + 0.5f;
            if (tr >= 1f) tr -= 1f;
            c.Key(tr, right, x, -y, -z);
        }
        return c;
    }

    /// <summary>A stride on x only.</summary>
    public static AnimationClip Stride(this AnimationClip c, Bone left, Bone right, params (float t, float x)[] keys)
    {
        foreach (var (t, x) in keys)
        {
            c.Key(t, left, x);
            float tr = t + 0.5f;
            if (tr >= 1f) tr -= 1f;
            c.Key(tr, right, x);
        }
        return c;
    }

    /// <summary>The same key on a left bone and, mirrored (yaw and roll negated), on its right twin.</summary>
    public static AnimationClip Both(this AnimationClip c, float t, Bone left, Bone right, float x = 0f, float y = 0f, float z = 0f)
        => c.Key(t, left, x, y, z).Key(t, right, x, -y, -z);

    /// <summary>The hips' offset from where they stand (metres: up, forward, right).</summary>
    public static AnimationClip Hips(this AnimationClip c, float t, float up, float forward = 0f, float right = 0f)
        => c.Offset(t, Bone.Hips, right, up, forward);
}
