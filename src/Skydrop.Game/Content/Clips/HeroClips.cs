/*
 * Builds the hero's movement poses in code, as keyed bone rotations plus a few hip offsets, and
 * hands them out through static properties. The first read of a property runs its builder and
 * stores the clip in a static field, and later reads return that same object. Walk, run and sprint
 * come from one parametric stride builder; the other clips have a builder of their own. Looping
 * clips set no key at time 1 and rely on the wrap back to time 0, while the one-shot jump and
 * landing key both ends. None of these clips carries events.
 */
using B = Skydrop.Engine.HumanBodyBones;

namespace Skydrop.Game.Content.Clips;

/// <summary>
/// The hero's own clips: standing, walking, running and the sprint stride; the jump and the fall; the three
/// glide poses of the drop (back-pedal, spread skydive, head-first dive), the brace against a wall seen below,
/// and the crouched landing. Keys are Euler degrees in the bone's frame at normalized times: a hanging limb
/// swings forward with negative x, the spine leans forward with positive x.
/// </summary>
public static class HeroClips
{
    /// <summary>
    /// Null means not built yet. The stored clip is shared by everyone who reads the property, so
    /// adding keys to it later would change it for all of them.
    /// </summary>
    static AnimationClip? idle, walk, run, sprint, jump, fall, backGlide, skydive, dive, brace, landing;

    public static AnimationClip Idle => idle ??= BuildIdle();
    /// <summary>
    /// The numbers are length, leg swing, knee bend, arm swing, lean and bob. From walk to run to
    /// sprint the length shrinks while the other five grow, which keeps the three strides in the
    /// same phase order.
    /// </summary>
    public static AnimationClip Walk => walk ??= Stride("HeroWalk", 1.05f, 28f, 30f, 22f, 4f, 0.03f);
    public static AnimationClip Run => run ??= Stride("HeroRun", 0.66f, 45f, 70f, 50f, 12f, 0.06f);
    public static AnimationClip SprintStride => sprint ??= Stride("HeroSprint", 0.5f, 60f, 95f, 75f, 24f, 0.08f);
    public static AnimationClip Jump => jump ??= BuildJump();
    public static AnimationClip Fall => fall ??= BuildFall();
    public static AnimationClip BackGlide => backGlide ??= BuildBackGlide();
    public static AnimationClip Skydive => skydive ??= BuildSkydive();
    public static AnimationClip Dive => dive ??= BuildDive();
    public static AnimationClip Brace => brace ??= BuildBrace();
    public static AnimationClip Landing => landing ??= BuildLanding();

    static AnimationClip BuildIdle()
    {
        var c = new AnimationClip("HeroIdle", 2.4f, loop: true);
        foreach (float t in new[] { 0f, 0.5f })
        {
            // 0 at the start and 1 at mid-cycle, so the pose swells and settles once per loop. The
            // chest goes from -2 to -3.5 degrees while the spine goes from 1 to 2, and the arms
            // open from 9 to 11 degrees. Outward is negative z on the left side and positive z on
            // the right.
            float breathe = t == 0f ? 0f : 1f;
            c.Key(t, B.Spine, x: 1f + breathe)
             .Key(t, B.Chest, x: -2f - breathe * 1.5f)
             .Key(t, B.Head, x: 2f - breathe)
             .Key(t, B.LeftUpperArm, x: 4f, z: -9f - breathe * 2f)
             .Key(t, B.RightUpperArm, x: 4f, z: 9f + breathe * 2f)
             .Key(t, B.LeftLowerArm, x: -12f)
             .Key(t, B.RightLowerArm, x: -12f)
             .Key(t, B.LeftUpperLeg, z: -3f)
             .Key(t, B.RightUpperLeg, z: 3f)
             .Offset(t, B.Hips, y: -0.006f * breathe);
        }
        return c;
    }

    /// <summary>A two-step cycle: legs swing opposite, arms counter-swing, the body bobs twice per cycle.</summary>
    static AnimationClip Stride(string name, float length, float legSwing, float kneeBend, float armSwing, float lean, float bob)
    {
        var c = new AnimationClip(name, length, loop: true);
        for (int i = 0; i < 4; i++)
        {
            // Gives 0, 0.25, 0.5 and 0.75. The step back to the first contact pose is left to the
            // loop.
            float t = i * 0.25f;
            // phase 0: left leg forward (contact), 0.25: passing, 0.5: right forward, 0.75: passing
            float s = i switch { 0 => 1f, 1 => 0f, 2 => -1f, _ => 0f };
            // 1 on the two in-between phases, where one leg swings through under the body, and 0
            // on the two contacts.
            float passing = i % 2 == 1 ? 1f : 0f;
            bool leftPassing = i == 3; // the left leg swings through while the right carries
            // The sign of s decides which leg leads, and the right side repeats the left half a
            // cycle later. For the walk, the left thigh is at -28 at phase 0, 0 at 0.25, 28 at 0.5
            // and -9.8 at 0.75, where the extra 0.35 lifts it forward. Its knee bends 3.6, 3.6,
            // 13.5 and the full 30 at the same phases, so the foot clears the ground only while
            // swinging. The elbow bends more on the arm that is forward. Spine and chest share the
            // lean equally and the head gives back 0.6 of it. The hips sit half a bob low at
            // contact and half a bob high when passing.
            c.Key(t, B.LeftUpperLeg, x: -legSwing * s - (leftPassing ? legSwing * 0.35f : 0f))
             .Key(t, B.RightUpperLeg, x: legSwing * s - (i == 1 ? legSwing * 0.35f : 0f))
             .Key(t, B.LeftLowerLeg, x: kneeBend * (i == 3 ? 1f : s < 0 ? 0.45f : 0.12f))
             .Key(t, B.RightLowerLeg, x: kneeBend * (i == 1 ? 1f : s > 0 ? 0.45f : 0.12f))
             .Key(t, B.LeftFoot, x: s > 0 ? -8f : 10f * passing)
             .Key(t, B.RightFoot, x: s < 0 ? -8f : 10f * passing)
             .Key(t, B.LeftUpperArm, x: armSwing * s, z: -7f)
             .Key(t, B.RightUpperArm, x: -armSwing * s, z: 7f)
             .Key(t, B.LeftLowerArm, x: -20f - armSwing * 0.4f * (s < 0 ? 1f : 0.3f))
             .Key(t, B.RightLowerArm, x: -20f - armSwing * 0.4f * (s > 0 ? 1f : 0.3f))
             .Key(t, B.Spine, x: lean * 0.5f, y: 4f * s)
             .Key(t, B.Chest, x: lean * 0.5f, y: -7f * s)
             .Key(t, B.Head, x: -lean * 0.6f)
             .Key(t, B.Hips, y: -5f * s)
             .Offset(t, B.Hips, y: passing * bob - bob * 0.5f);
        }
        return c;
    }

    /// <summary>
    /// Opens already tucked, with the left knee up and the left arm high, and only tightens from
    /// there: the left thigh moves from -45 to -55. There is no crouch or push-off in the clip.
    /// </summary>
    static AnimationClip BuildJump()
    {
        var c = new AnimationClip("HeroJump", 0.6f, loop: false);
        c.Key(0f, B.LeftUpperLeg, x: -45f).Key(0f, B.RightUpperLeg, x: -10f)
         .Key(0f, B.LeftLowerLeg, x: 70f).Key(0f, B.RightLowerLeg, x: 40f)
         .Key(0f, B.LeftUpperArm, x: -150f, z: -10f).Key(0f, B.RightUpperArm, x: -40f, z: 20f)
         .Key(0f, B.LeftLowerArm, x: -10f).Key(0f, B.RightLowerArm, x: -60f)
         .Key(0f, B.Spine, x: -4f).Key(0f, B.Head, x: -10f)
         .Key(1f, B.LeftUpperLeg, x: -55f).Key(1f, B.RightUpperLeg, x: -15f)
         .Key(1f, B.LeftLowerLeg, x: 85f).Key(1f, B.RightLowerLeg, x: 55f)
         .Key(1f, B.LeftUpperArm, x: -160f, z: -12f).Key(1f, B.RightUpperArm, x: -50f, z: 25f)
         .Key(1f, B.LeftLowerArm, x: -5f).Key(1f, B.RightLowerArm, x: -50f)
         .Key(1f, B.Spine, x: -2f).Key(1f, B.Head, x: -12f);
        return c;
    }

    static AnimationClip BuildFall()
    {
        var c = new AnimationClip("HeroFall", 0.8f, loop: true);
        foreach (float t in new[] { 0f, 0.5f })
        {
            // Flips sign at mid-cycle. The arms move together, 78 degrees out and then 62, while
            // the legs scissor: left thigh -15 then -35, right thigh -25 then -5.
            float f = t == 0f ? 1f : -1f;
            c.Key(t, B.LeftUpperArm, x: -20f, z: -70f - 8f * f).Key(t, B.RightUpperArm, x: -20f, z: 70f + 8f * f)
             .Key(t, B.LeftLowerArm, x: -30f).Key(t, B.RightLowerArm, x: -30f)
             .Key(t, B.LeftUpperLeg, x: -25f + 10f * f).Key(t, B.RightUpperLeg, x: -15f - 10f * f)
             .Key(t, B.LeftLowerLeg, x: 40f).Key(t, B.RightLowerLeg, x: 35f)
             .Key(t, B.Spine, x: -5f).Key(t, B.Head, x: -15f);
        }
        return c;
    }

    /// <summary>Leaning back against the wind, arms forward, legs trailing: the glide when pulling back.</summary>
    static AnimationClip BuildBackGlide()
    {
        var c = new AnimationClip("HeroBackGlide", 1.2f, loop: true);
        foreach (float t in new[] { 0f, 0.5f })
        {
            // Sways the arms between 31 and 39 degrees outward and bends the knees in turn: left
            // 56 then 44, right 24 then 36.
            float w = t == 0f ? 1f : -1f;
            c.Key(t, B.Spine, x: -18f).Key(t, B.Chest, x: -10f).Key(t, B.Head, x: 20f)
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
            // Both sides get mirrored values, so the flutter is symmetric: arms 105 then 95
            // degrees out, legs 25 then 19.
            float w = t == 0f ? 1f : -1f;
            c.Key(t, B.Spine, x: -12f).Key(t, B.Chest, x: -10f).Key(t, B.Head, x: -25f)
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
        // No hip rotation is keyed, so the clip only shapes the limbs and bends the trunk by 16
        // degrees. Pitching the whole figure head down has to come from outside the clip.
        var c = new AnimationClip("HeroDive", 0.8f, loop: true);
        foreach (float t in new[] { 0f, 0.5f })
        {
            // Moves only the trailing left arm and the thighs, which go opposite ways: left 8 then
            // 4, right 8 then 12. The leading right arm stays still.
            float w = t == 0f ? 1f : -1f;
            c.Key(t, B.Spine, x: 10f).Key(t, B.Chest, x: 6f).Key(t, B.Head, x: -35f)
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
        // All keys sit at time 0, so this is a single held pose and the loop length does not alter
        // it.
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
        // Scales one full crouch by depth, where 1 is fist to the ground and 0 sets these
        // rotations and the hip offset to zero. Because legs and hips share the factor, the body
        // sinks as the knees fold; changing the leg angles alone would lift the feet or push them
        // through the ground.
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
        // Touchdown starts with the knees slightly bent: at 0.35 the left knee is at 40.25 degrees
        // and the hips are 0.1925 down.
        Crouch(0f, 0.35f);
        // Two equal keys hold the full crouch from 0.18 to 0.55 of the clip; with only one of them
        // the hero would start rising at once.
        Crouch(0.18f, 1f);
        Crouch(0.55f, 1f);
        // Ends with these bones at zero rotation, which is close to the idle pose but not equal to
        // it, since idle keeps the elbows bent and the arms slightly out.
        Crouch(1f, 0f);
        return c;
    }
}
