/*
 * Holds one shared table of animation clips, filled on first use. Get, Has, Names and Add each
 * take Gate and call BuildAll if the table is still empty, so no separate setup call is needed.
 * Each Make method describes one clip as a chain of ClipBuilder calls, with times as fractions of
 * the clip's length. Looping clips have no key at time 1, which is the same moment as 0, while the
 * one-shot clips (jump, land, get up) end on keys at 1. Get hands out the stored instance, so a
 * change to it reaches everyone who uses that clip.
 */
using static Skydrop.Game.Clips.ClipBuilder;
using Bone = Skydrop.Engine.HumanBodyBones;

namespace Skydrop.Game.Clips;

/// <summary>
/// The figures' clips, made once and shared: standing, walking, running, sprinting, jumping, falling,
/// gliding (with a lean each way), landing, crouching and getting up. Features add their own clips the same
/// way (a few lines with <see cref="ClipBuilder"/>) and register them with <see cref="Add"/>.
/// </summary>
public static partial class ClipLibrary
{
    /// <summary>
    /// These strings are both the clips' own names and their keys in the table, matched by exact
    /// case.
    /// </summary>
    public const string Idle = "Idle", Walk = "Walk", Run = "Run", Sprint = "Sprint", Jump = "Jump", Fall = "Fall",
        Glide = "Glide", GlideLeft = "GlideLeft", GlideRight = "GlideRight", Land = "Land", Crouch = "Crouch", GetUp = "GetUp";

    /// <summary>
    /// An empty table means "not built yet", so nothing may be put in before BuildAll has run.
    /// </summary>
    static readonly Dictionary<string, AnimationClip> Clips = new(StringComparer.Ordinal);
    static readonly object Gate = new();

    /// <summary>A clip by name (the names above, or one added by a feature).</summary>
    public static AnimationClip Get(string name)
    {
        lock (Gate)
        {
            // Checked inside the lock, so two threads asking first cannot both build.
            if (Clips.Count == 0) BuildAll();
            if (Clips.TryGetValue(name, out AnimationClip? c)) return c;
        }
        // Names takes Gate itself and lists added clips as well, so the message shows what was
        // really available at that point.
        throw new KeyNotFoundException($"The clip library has no clip '{name}' (it has: {string.Join(", ", Names)})");
    }

    public static bool Has(string name) { lock (Gate) { if (Clips.Count == 0) BuildAll(); return Clips.ContainsKey(name); } }

    /// <summary>
    /// Returns a copy made under the lock, so a caller can loop over it while another thread adds a
    /// clip. Each read allocates a new list; keep it out of per-frame code.
    /// </summary>
    public static IReadOnlyCollection<string> Names { get { lock (Gate) { if (Clips.Count == 0) BuildAll(); return new List<string>(Clips.Keys); } } }

    /// <summary>Adds a feature's clip (its name must be new).</summary>
    public static AnimationClip Add(AnimationClip clip)
    {
        lock (Gate)
        {
            // The built-in clips must go in first. With a feature's clip alone in the table, its
            // count would be 1 and no later call would build the rest.
            if (Clips.Count == 0) BuildAll();
            // A taken name, built-in ones such as "Walk" included, throws and leaves the existing
            // clip in place.
            if (!Clips.TryAdd(clip.name, clip)) throw new ArgumentException($"The clip library already has a clip '{clip.name}'");
            return clip;
        }
    }

    /// <summary>
    /// Overwrites a clip of the same name without complaint, unlike Add, and takes no lock: only
    /// for BuildAll.
    /// </summary>
    static void Put(AnimationClip c) => Clips[c.name] = c;

    /// <summary>
    /// The caller must hold Gate.
    /// </summary>
    static void BuildAll()
    {
        Put(MakeIdle()); Put(MakeWalk()); Put(MakeRun()); Put(MakeSprint());
        // One maker gives all three glides: lean 0 drops the banking terms and -1 or 1 sets their
        // sign. At time 0 the left upper arm's roll is -85 - 10 * lean and the right's 85 - 10 *
        // lean, so lean 1 gives -95 and 75: left arm higher, right arm lower, a bank to the right.
        Put(MakeJump()); Put(MakeFall()); Put(MakeGlide(Glide, 0f)); Put(MakeGlide(GlideLeft, -1f)); Put(MakeGlide(GlideRight, 1f));
        Put(MakeLand()); Put(MakeCrouch()); Put(MakeGetUp());
    }

    // ---- standing ----

    static AnimationClip MakeIdle() => Clip(Idle, 3.2f, loop: true)
        // slow breathing in the chest, arms loose at the sides, a slight shift of weight
        .Key(0f, Bone.Chest, x: -1f).Key(0.5f, Bone.Chest, x: 1.5f)
        .Key(0f, Bone.Spine, x: 2f).Key(0.5f, Bone.Spine, x: 3f)
        .Key(0f, Bone.Head, x: 2f, y: -4f).Key(0.5f, Bone.Head, x: 3f, y: 5f)
        .Both(0f, Bone.LeftUpperArm, Bone.RightUpperArm, x: 4f, z: -7f).Both(0.5f, Bone.LeftUpperArm, Bone.RightUpperArm, x: 2f, z: -9f)
        .Both(0f, Bone.LeftLowerArm, Bone.RightLowerArm, x: -12f).Both(0.5f, Bone.LeftLowerArm, Bone.RightLowerArm, x: -16f)
        .Both(0f, Bone.LeftHand, Bone.RightHand, y: 10f)
        .Both(0f, Bone.LeftUpperLeg, Bone.RightUpperLeg, x: -2f, z: -3f)
        .Both(0f, Bone.LeftLowerLeg, Bone.RightLowerLeg, x: 4f)
        .Both(0f, Bone.LeftFoot, Bone.RightFoot, x: -2f, y: -8f)
        .Hips(0f, -0.01f, 0f, -0.012f).Hips(0.5f, -0.015f, 0f, 0.012f);

    // ---- on foot ----

    static AnimationClip MakeWalk() => Clip(Walk, 1.0f, loop: true)
        .Stride(Bone.LeftUpperLeg, Bone.RightUpperLeg, (0f, -26f), (0.25f, -4f), (0.5f, 22f), (0.75f, -14f))
        .Stride(Bone.LeftLowerLeg, Bone.RightLowerLeg, (0f, 4f), (0.2f, 12f), (0.5f, 14f), (0.65f, 55f), (0.85f, 22f))
        .Stride(Bone.LeftFoot, Bone.RightFoot, (0f, 10f), (0.2f, -6f), (0.5f, -26f), (0.65f, -18f), (0.85f, 2f))
        .Stride(Bone.LeftUpperArm, Bone.RightUpperArm, (0f, 22f, 0f, -6f), (0.5f, -22f, 0f, -6f))
        .Stride(Bone.LeftLowerArm, Bone.RightLowerArm, (0f, -12f), (0.5f, -32f))
        .Key(0f, Bone.Hips, y: 6f).Key(0.5f, Bone.Hips, y: -6f)
        .Key(0f, Bone.Chest, y: -8f).Key(0.5f, Bone.Chest, y: 8f)
        .Key(0f, Bone.Spine, x: 4f)
        .Key(0f, Bone.Head, x: 2f, y: 3f).Key(0.5f, Bone.Head, x: 2f, y: -3f)
        .Hips(0f, -0.025f).Hips(0.25f, 0.01f).Hips(0.5f, -0.025f).Hips(0.75f, 0.01f);

    /// <summary>
    /// Stride copies each left key to the right side half a cycle on, wrapping past 1: the left
    /// thigh's -48 at 0 becomes the right's at 0.5, and its -30 at 0.7 lands at 0.2. The knee folds
    /// most (100 at 0.6) while the leg travels from back to front. Each arm swings against the leg
    /// on its side, and the chest turns against the hips. One cycle is two steps, so the hips dip
    /// twice, at 0 and 0.5.
    /// </summary>
    static AnimationClip MakeRun() => Clip(Run, 0.7f, loop: true)
        .Stride(Bone.LeftUpperLeg, Bone.RightUpperLeg, (0f, -48f), (0.2f, -20f), (0.45f, 32f), (0.7f, -30f))
        .Stride(Bone.LeftLowerLeg, Bone.RightLowerLeg, (0f, 18f), (0.15f, 30f), (0.45f, 25f), (0.6f, 100f), (0.8f, 75f))
        .Stride(Bone.LeftFoot, Bone.RightFoot, (0f, 8f), (0.2f, -10f), (0.45f, -30f), (0.65f, -20f), (0.85f, 5f))
        .Stride(Bone.LeftUpperArm, Bone.RightUpperArm, (0f, 42f, 0f, -8f), (0.5f, -48f, 0f, -8f))
        .Stride(Bone.LeftLowerArm, Bone.RightLowerArm, (0f, -55f), (0.5f, -90f))
        .Stride(Bone.LeftHand, Bone.RightHand, (0f, 0f, 0f, 10f))
        .Key(0f, Bone.Spine, x: 12f).Key(0.25f, Bone.Spine, x: 14f).Key(0.5f, Bone.Spine, x: 12f).Key(0.75f, Bone.Spine, x: 14f)
        .Key(0f, Bone.Hips, y: 10f).Key(0.5f, Bone.Hips, y: -10f)
        .Key(0f, Bone.Chest, y: -14f).Key(0.5f, Bone.Chest, y: 14f)
        .Key(0f, Bone.Head, x: -8f)
        .Hips(0f, -0.05f, 0.02f).Hips(0.25f, 0.03f, 0.02f).Hips(0.5f, -0.05f, 0.02f).Hips(0.75f, 0.03f, 0.02f);

    /// <summary>
    /// Uses the run's key times for the legs with wider swings: the thigh covers 103 degrees (-65
    /// to 38) against the run's 80. At 0.5 s a cycle it makes four steps a second. The head tips
    /// back 18 to offset most of the 26 degrees that spine and chest lean forward.
    /// </summary>
    static AnimationClip MakeSprint() => Clip(Sprint, 0.5f, loop: true)
        .Stride(Bone.LeftUpperLeg, Bone.RightUpperLeg, (0f, -65f), (0.2f, -30f), (0.45f, 38f), (0.7f, -45f))
        .Stride(Bone.LeftLowerLeg, Bone.RightLowerLeg, (0f, 22f), (0.15f, 35f), (0.45f, 30f), (0.6f, 125f), (0.8f, 95f))
        .Stride(Bone.LeftFoot, Bone.RightFoot, (0f, 5f), (0.2f, -10f), (0.45f, -35f), (0.65f, -25f), (0.85f, 0f))
        .Stride(Bone.LeftUpperArm, Bone.RightUpperArm, (0f, 60f, 0f, -6f), (0.5f, -70f, 0f, -6f))
        .Stride(Bone.LeftLowerArm, Bone.RightLowerArm, (0f, -70f), (0.5f, -100f))
        .Key(0f, Bone.Spine, x: 20f).Key(0.25f, Bone.Spine, x: 23f).Key(0.5f, Bone.Spine, x: 20f).Key(0.75f, Bone.Spine, x: 23f)
        .Key(0f, Bone.Chest, x: 6f, y: -16f).Key(0.5f, Bone.Chest, x: 6f, y: 16f)
        .Key(0f, Bone.Hips, y: 12f).Key(0.5f, Bone.Hips, y: -12f)
        .Key(0f, Bone.Head, x: -18f)
        .Hips(0f, -0.07f, 0.04f).Hips(0.25f, 0.02f, 0.04f).Hips(0.5f, -0.07f, 0.04f).Hips(0.75f, 0.02f, 0.04f);

    /// <summary>
    /// Thigh, knee and foot angles add up to zero (-80 + 115 - 35), which keeps the soles level;
    /// change one and another must make up for it. The hips' drop has to suit the leg bend too, or
    /// the feet leave the ground or sink into it. Only the spine and hips have a second key, for a
    /// slight breathing motion.
    /// </summary>
    static AnimationClip MakeCrouch() => Clip(Crouch, 2.4f, loop: true)
        .Both(0f, Bone.LeftUpperLeg, Bone.RightUpperLeg, x: -80f, z: -8f)
        .Both(0f, Bone.LeftLowerLeg, Bone.RightLowerLeg, x: 115f)
        .Both(0f, Bone.LeftFoot, Bone.RightFoot, x: -35f)
        .Key(0f, Bone.Spine, x: 25f).Key(0.5f, Bone.Spine, x: 27f)
        .Key(0f, Bone.Head, x: -20f)
        .Both(0f, Bone.LeftUpperArm, Bone.RightUpperArm, x: -30f, z: -10f)
        .Both(0f, Bone.LeftLowerArm, Bone.RightLowerArm, x: -50f)
        .Hips(0f, -0.38f, -0.05f).Hips(0.5f, -0.39f, -0.05f);

    // ---- in the air ----

    static AnimationClip MakeJump() => Clip(Jump, 0.45f)
        // take-off: legs tuck, arms swing up
        .Both(0f, Bone.LeftUpperLeg, Bone.RightUpperLeg, x: -10f).Both(1f, Bone.LeftUpperLeg, Bone.RightUpperLeg, x: -45f)
        .Key(1f, Bone.LeftUpperLeg, x: -60f).Key(1f, Bone.RightUpperLeg, x: -25f)
        .Both(0f, Bone.LeftLowerLeg, Bone.RightLowerLeg, x: 20f).Both(1f, Bone.LeftLowerLeg, Bone.RightLowerLeg, x: 75f)
        .Key(1f, Bone.LeftLowerLeg, x: 95f)
        .Both(0f, Bone.LeftFoot, Bone.RightFoot, x: 15f).Both(1f, Bone.LeftFoot, Bone.RightFoot, x: -10f)
        .Both(0f, Bone.LeftUpperArm, Bone.RightUpperArm, x: 20f, z: -10f).Both(1f, Bone.LeftUpperArm, Bone.RightUpperArm, x: -140f, z: -25f)
        .Both(0f, Bone.LeftLowerArm, Bone.RightLowerArm, x: -20f).Both(1f, Bone.LeftLowerArm, Bone.RightLowerArm, x: -25f)
        .Key(0f, Bone.Spine, x: 10f).Key(1f, Bone.Spine, x: -6f)
        .Key(0f, Bone.Head, x: 5f).Key(1f, Bone.Head, x: -12f);

    /// <summary>
    /// The sides are half a cycle apart, so at time 0 the left arm is raised 70 degrees and the
    /// right 95, and they swap by 0.5. Likewise one thigh is forward at -40 with its knee bent 60
    /// while the other is back at 5 with its knee at 25.
    /// </summary>
    static AnimationClip MakeFall() => Clip(Fall, 0.9f, loop: true)
        // arms wheel out to the sides, legs pedal
        .Stride(Bone.LeftUpperArm, Bone.RightUpperArm, (0f, -40f, 0f, -70f), (0.5f, -10f, 0f, -95f))
        .Stride(Bone.LeftLowerArm, Bone.RightLowerArm, (0f, -30f), (0.5f, -55f))
        .Stride(Bone.LeftUpperLeg, Bone.RightUpperLeg, (0f, -40f, 0f, -6f), (0.5f, 5f, 0f, -6f))
        .Stride(Bone.LeftLowerLeg, Bone.RightLowerLeg, (0f, 60f), (0.5f, 25f))
        .Stride(Bone.LeftFoot, Bone.RightFoot, (0f, 10f), (0.5f, -10f))
        .Key(0f, Bone.Spine, x: -8f).Key(0.5f, Bone.Spine, x: -4f)
        .Key(0f, Bone.Head, x: -15f, y: -6f).Key(0.5f, Bone.Head, x: -12f, y: 6f);

    /// <summary>The drop from the ship: spread out flat, head up; <paramref name="lean"/> -1 banks left, 1 right.</summary>
    static AnimationClip MakeGlide(string name, float lean) => Clip(name, 1.4f, loop: true)
        .Key(0f, Bone.Spine, x: -18f, z: -14f * lean).Key(0.5f, Bone.Spine, x: -14f, z: -16f * lean)
        .Key(0f, Bone.Chest, x: -10f, z: -8f * lean)
        .Key(0f, Bone.Head, x: -35f, z: 10f * lean).Key(0.5f, Bone.Head, x: -32f, z: 10f * lean)
        .Key(0f, Bone.LeftUpperArm, x: -25f + 20f * lean, z: -85f - 10f * lean).Key(0.5f, Bone.LeftUpperArm, x: -20f + 20f * lean, z: -80f - 10f * lean)
        .Key(0f, Bone.RightUpperArm, x: -25f - 20f * lean, z: 85f - 10f * lean).Key(0.5f, Bone.RightUpperArm, x: -20f - 20f * lean, z: 80f - 10f * lean)
        .Both(0f, Bone.LeftLowerArm, Bone.RightLowerArm, x: -35f).Both(0.5f, Bone.LeftLowerArm, Bone.RightLowerArm, x: -30f)
        .Both(0f, Bone.LeftHand, Bone.RightHand, x: 10f)
        .Key(0f, Bone.LeftUpperLeg, x: 15f, z: -18f + 6f * lean).Key(0.5f, Bone.LeftUpperLeg, x: 10f, z: -20f + 6f * lean)
        .Key(0f, Bone.RightUpperLeg, x: 15f, z: 18f + 6f * lean).Key(0.5f, Bone.RightUpperLeg, x: 10f, z: 20f + 6f * lean)
        .Both(0f, Bone.LeftLowerLeg, Bone.RightLowerLeg, x: 45f).Both(0.5f, Bone.LeftLowerLeg, Bone.RightLowerLeg, x: 40f)
        .Both(0f, Bone.LeftFoot, Bone.RightFoot, x: 25f);

    /// <summary>
    /// The lowest point is at 0.3, about 0.17 s in; the remaining 0.39 s is the rise. At all three
    /// times the leg angles cancel out (-65 + 95 - 30 at the lowest), so the feet stay level. The
    /// last keys are within a few degrees of the first pose of Idle, which keeps a change to that
    /// clip small.
    /// </summary>
    static AnimationClip MakeLand() => Clip(Land, 0.55f)
        // the impact sinks into a crouch, then rises
        .Hips(0f, -0.05f).Hips(0.3f, -0.3f, 0.03f).Hips(1f, 0f)
        .Both(0f, Bone.LeftUpperLeg, Bone.RightUpperLeg, x: -25f, z: -6f).Both(0.3f, Bone.LeftUpperLeg, Bone.RightUpperLeg, x: -65f, z: -8f).Both(1f, Bone.LeftUpperLeg, Bone.RightUpperLeg, x: -3f, z: -3f)
        .Both(0f, Bone.LeftLowerLeg, Bone.RightLowerLeg, x: 30f).Both(0.3f, Bone.LeftLowerLeg, Bone.RightLowerLeg, x: 95f).Both(1f, Bone.LeftLowerLeg, Bone.RightLowerLeg, x: 5f)
        .Both(0f, Bone.LeftFoot, Bone.RightFoot, x: -5f).Both(0.3f, Bone.LeftFoot, Bone.RightFoot, x: -30f).Both(1f, Bone.LeftFoot, Bone.RightFoot, x: -2f)
        .Key(0f, Bone.Spine, x: 10f).Key(0.3f, Bone.Spine, x: 32f).Key(1f, Bone.Spine, x: 3f)
        .Key(0f, Bone.Head, x: 0f).Key(0.3f, Bone.Head, x: -20f).Key(1f, Bone.Head, x: 2f)
        .Both(0f, Bone.LeftUpperArm, Bone.RightUpperArm, x: -40f, z: -35f).Both(0.3f, Bone.LeftUpperArm, Bone.RightUpperArm, x: -30f, z: -25f).Both(1f, Bone.LeftUpperArm, Bone.RightUpperArm, x: 3f, z: -8f)
        .Both(0f, Bone.LeftLowerArm, Bone.RightLowerArm, x: -30f).Both(0.3f, Bone.LeftLowerArm, Bone.RightLowerArm, x: -45f).Both(1f, Bone.LeftLowerArm, Bone.RightLowerArm, x: -14f);

    /// <summary>
    /// The stages fall at 0.3, 0.55 and 0.8 (0.54, 0.99 and 1.44 s). The hips' turn of -85 lays the
    /// whole body back, and their offset of -0.84 lowers it to the ground; the two must ease out
    /// together, or the figure floats or sinks. Some bones skip a stage: the head and forearms have
    /// no key at 0.8, the feet none at 0.3 or 0.8. The end pose nearly matches the start of Idle.
    /// </summary>
    static AnimationClip MakeGetUp() => Clip(GetUp, 1.8f)
        // from lying on the back: sit up, pull the legs in, push off the ground and stand
        .Key(0f, Bone.Hips, x: -85f).Key(0.3f, Bone.Hips, x: -60f).Key(0.55f, Bone.Hips, x: -5f).Key(0.8f, Bone.Hips, x: 0f).Key(1f, Bone.Hips)
        .Hips(0f, -0.84f, -0.1f).Hips(0.3f, -0.8f, -0.1f).Hips(0.55f, -0.58f, 0f).Hips(0.8f, -0.3f).Hips(1f, 0f)
        .Key(0f, Bone.Spine, x: 0f).Key(0.3f, Bone.Spine, x: 55f).Key(0.55f, Bone.Spine, x: 45f).Key(0.8f, Bone.Spine, x: 25f).Key(1f, Bone.Spine, x: 2f)
        .Key(0f, Bone.Head, x: 0f).Key(0.3f, Bone.Head, x: 10f).Key(0.55f, Bone.Head, x: -25f).Key(1f, Bone.Head, x: 0f)
        .Both(0f, Bone.LeftUpperLeg, Bone.RightUpperLeg, x: -5f, z: -4f).Both(0.3f, Bone.LeftUpperLeg, Bone.RightUpperLeg, x: -40f, z: -8f)
        .Both(0.55f, Bone.LeftUpperLeg, Bone.RightUpperLeg, x: -105f, z: -10f).Both(0.8f, Bone.LeftUpperLeg, Bone.RightUpperLeg, x: -55f, z: -5f).Both(1f, Bone.LeftUpperLeg, Bone.RightUpperLeg, x: -2f, z: -3f)
        .Both(0f, Bone.LeftLowerLeg, Bone.RightLowerLeg, x: 8f).Both(0.3f, Bone.LeftLowerLeg, Bone.RightLowerLeg, x: 80f)
        .Both(0.55f, Bone.LeftLowerLeg, Bone.RightLowerLeg, x: 145f).Both(0.8f, Bone.LeftLowerLeg, Bone.RightLowerLeg, x: 85f).Both(1f, Bone.LeftLowerLeg, Bone.RightLowerLeg, x: 4f)
        .Both(0f, Bone.LeftFoot, Bone.RightFoot, x: 20f).Both(0.55f, Bone.LeftFoot, Bone.RightFoot, x: -40f).Both(1f, Bone.LeftFoot, Bone.RightFoot, x: -2f)
        .Both(0f, Bone.LeftUpperArm, Bone.RightUpperArm, x: 10f, z: -25f).Both(0.3f, Bone.LeftUpperArm, Bone.RightUpperArm, x: 40f, z: -20f)
        .Both(0.55f, Bone.LeftUpperArm, Bone.RightUpperArm, x: -45f, z: -15f).Both(0.8f, Bone.LeftUpperArm, Bone.RightUpperArm, x: -20f, z: -10f).Both(1f, Bone.LeftUpperArm, Bone.RightUpperArm, x: 3f, z: -7f)
        .Both(0f, Bone.LeftLowerArm, Bone.RightLowerArm, x: -10f).Both(0.3f, Bone.LeftLowerArm, Bone.RightLowerArm, x: -5f)
        .Both(0.55f, Bone.LeftLowerArm, Bone.RightLowerArm, x: -60f).Both(1f, Bone.LeftLowerArm, Bone.RightLowerArm, x: -12f);
}
