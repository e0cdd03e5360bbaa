using Skydrop.Game.Clips;
using B = Skydrop.Engine.HumanBodyBones;

namespace Skydrop.Game.Heroes;

/// <summary>
/// The hero's own clips for the drop: the three glide poses (back-pedal, spread skydive, head-first dive), the
/// brace against a wall seen below, and the crouched hero landing. Walking, running and jumping come from the
/// shared <see cref="ClipLibrary"/>. Keys are Euler degrees in the bone's frame at normalized times: a hanging limb
/// swings forward with negative x, the spine leans forward with positive x.
/// </summary>
public static class HeroClips
{
    // made once per run
    sealed class Clips { public AnimationClip? backGlide, skydive, dive, brace, landing; }
    static Clips C => Runtime.CurrentServices.GetOrCreate<Clips>();

    public static AnimationClip BackGlide => C.backGlide ??= Register(BuildBackGlide());
    public static AnimationClip Skydive => C.skydive ??= Register(BuildSkydive());
    public static AnimationClip Dive => C.dive ??= Register(BuildDive());
    public static AnimationClip Brace => C.brace ??= Register(BuildBrace());
    public static AnimationClip Landing => C.landing ??= Register(BuildLanding());

    /// <summary>Puts the clip in the shared library (once), so every figure's controller can use it by name.</summary>
    static AnimationClip Register(AnimationClip c) => ClipLibrary.Has(c.name) ? ClipLibrary.Get(c.name) : ClipLibrary.Add(c);

    /// <summary>Leaning back against the wind, arms forward, legs trailing: the glide when pulling back.</summary>
    static AnimationClip BuildBackGlide()
    {
        var c = new AnimationClip("HeroBackGlide", 1.2f, loop: true);
        foreach (float t in new[] { 0f, 0.5f })
        {
            float w = t == 0f ? 1f : -1f;
            c.Key(t, B.Hips, x: 15f).Key(t, B.Spine, x: -18f).Key(t, B.Chest, x: -10f).Key(t, B.Head, x: 10f)
             .Key(t, B.LeftUpperArm, x: -70f, z: -35f + 4f * w).Key(t, B.RightUpperArm, x: -70f, z: 35f - 4f * w)
             .Key(t, B.LeftLowerArm, x: -25f).Key(t, B.RightLowerArm, x: -25f)
             .Key(t, B.LeftUpperLeg, x: -35f, z: -10f).Key(t, B.RightUpperLeg, x: -20f, z: 10f)
             .Key(t, B.LeftLowerLeg, x: 50f + 6f * w).Key(t, B.RightLowerLeg, x: 30f - 6f * w);
        }
        return c;
    }

    /// <summary>The spread skydive: arms out and up, legs apart and bent, head up, a slow flutter.</summary>
    static AnimationClip BuildSkydive()
    {
        var c = new AnimationClip("HeroSkydive", 1.0f, loop: true);
        foreach (float t in new[] { 0f, 0.5f })
        {
            float w = t == 0f ? 1f : -1f;
            // the hips lay the whole figure belly-down over the pitch of the body
            c.Key(t, B.Hips, x: 52f).Key(t, B.Spine, x: -12f).Key(t, B.Chest, x: -10f).Key(t, B.Head, x: -40f)
             .Key(t, B.LeftUpperArm, x: -10f, z: -100f - 5f * w).Key(t, B.RightUpperArm, x: -10f, z: 100f + 5f * w)
             .Key(t, B.LeftLowerArm, x: -55f, z: 0f).Key(t, B.RightLowerArm, x: -55f)
             .Key(t, B.LeftUpperLeg, x: 10f, z: -22f - 3f * w).Key(t, B.RightUpperLeg, x: 10f, z: 22f + 3f * w)
             .Key(t, B.LeftLowerLeg, x: 65f).Key(t, B.RightLowerLeg, x: 65f)
             .Key(t, B.LeftFoot, x: 20f).Key(t, B.RightFoot, x: 20f);
        }
        return c;
    }

    /// <summary>Head-first dive: one fist ahead, the other arm back, legs straight together.</summary>
    static AnimationClip BuildDive()
    {
        var c = new AnimationClip("HeroDive", 0.8f, loop: true);
        foreach (float t in new[] { 0f, 0.5f })
        {
            float w = t == 0f ? 1f : -1f;
            c.Key(t, B.Hips, x: 42f).Key(t, B.Spine, x: 10f).Key(t, B.Chest, x: 6f).Key(t, B.Head, x: -45f)
             .Key(t, B.RightUpperArm, x: -172f, z: 4f).Key(t, B.RightLowerArm, x: -4f)
             .Key(t, B.LeftUpperArm, x: 25f, z: -14f + 2f * w).Key(t, B.LeftLowerArm, x: -10f)
             .Key(t, B.LeftUpperLeg, x: 6f + 2f * w, z: -3f).Key(t, B.RightUpperLeg, x: 10f - 2f * w, z: 3f)
             .Key(t, B.LeftLowerLeg, x: 8f).Key(t, B.RightLowerLeg, x: 14f)
             .Key(t, B.LeftFoot, x: 35f).Key(t, B.RightFoot, x: 35f);
        }
        return c;
    }

    /// <summary>Bracing for a wall below: arms forward, knees up.</summary>
    static AnimationClip BuildBrace()
    {
        var c = new AnimationClip("HeroBrace", 0.5f, loop: true);
        c.Key(0f, B.Spine, x: 8f).Key(0f, B.Head, x: -10f)
         .Key(0f, B.LeftUpperArm, x: -95f, z: -15f).Key(0f, B.RightUpperArm, x: -95f, z: 15f)
         .Key(0f, B.LeftLowerArm, x: -20f).Key(0f, B.RightLowerArm, x: -20f)
         .Key(0f, B.LeftUpperLeg, x: -70f).Key(0f, B.RightUpperLeg, x: -50f)
         .Key(0f, B.LeftLowerLeg, x: 90f).Key(0f, B.RightLowerLeg, x: 80f);
        return c;
    }

    /// <summary>The hero landing: drop into a crouch with a fist on the ground, then rise.</summary>
    static AnimationClip BuildLanding()
    {
        var c = new AnimationClip("HeroLanding", 0.9f, loop: false);
        void Crouch(float t, float depth)
        {
            c.Key(t, B.Spine, x: 30f * depth).Key(t, B.Chest, x: 15f * depth).Key(t, B.Head, x: -25f * depth)
             .Key(t, B.LeftUpperLeg, x: -95f * depth, z: -12f * depth).Key(t, B.RightUpperLeg, x: 15f * depth, z: 6f * depth)
             .Key(t, B.LeftLowerLeg, x: 115f * depth).Key(t, B.RightLowerLeg, x: 110f * depth)
             .Key(t, B.LeftFoot, x: -20f * depth).Key(t, B.RightFoot, x: 30f * depth)
             .Key(t, B.RightUpperArm, x: -30f * depth, z: 12f * depth).Key(t, B.RightLowerArm, x: -10f * depth)
             .Key(t, B.LeftUpperArm, x: 35f * depth, z: -40f * depth).Key(t, B.LeftLowerArm, x: -30f * depth)
             .Offset(t, B.Hips, y: -0.55f * depth, z: -0.08f * depth);
        }
        Crouch(0f, 0.35f);
        Crouch(0.18f, 1f);
        Crouch(0.55f, 1f);
        Crouch(1f, 0f);
        return c;
    }
}
