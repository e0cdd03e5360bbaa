/*
 * Builds a figure's animation clips by keying bone angles at fractions of the clip's length, then
 * wires them into an animator state machine. Controller is the way in: it returns the figure's
 * cached controller or has Build make one, and Build asks Shared for each clip, which runs the
 * clip's method only when ClipLibrary has none of that name. Both caches are keyed by the figure's
 * name and not by its Manner or flags, so the first call for a name settles what later calls get.
 * The states, the parameters and the code that sets them meet only through strings, so those
 * spellings must agree.
 */
using Skydrop.Game.Clips;
using Skydrop.Game.Levels;
using static Skydrop.Game.Clips.ClipBuilder;
using Bone = Skydrop.Engine.HumanBodyBones;

namespace Skydrop.Game.Characters.Mascots;

/// <summary>
/// Each mascot's clips (idle, walk, run, punch, fire throw, laser throw, high jump, flinch, death), made from
/// one set of moves in the mascot's own manner, and its animation controller. The clips' events call the
/// mascot's operations: the fist's hit box and punch sound, the fire and laser effects, the landing's shock wave.
/// </summary>
public static class MascotClips
{
    /// <summary>The states and parameters the mascot controllers read and the state behaviours set.</summary>
    public const string Chase = "Chase", Punching = "Punching", ThrowFire = "ThrowFire", ThrowLaser = "ThrowLaser",
        HighJump = "HighJump", Death = "Death", GetHit = "GetHit";

    /// <summary>How a mascot moves: its hunch, stride, swing and bounce.</summary>
    public sealed record Manner
    {
        /// <summary>Forward lean of the spine (degrees).</summary>
        public float hunch = 8f;
        /// <summary>
        /// Thigh swing in degrees: Walk swings forward by this much and back by 0.85 of it, so 24
        /// gives -24 to 20.4. Run multiplies it by 1.6, and Walk also takes the highest knee bend
        /// from it.
        /// </summary>
        public float stride = 24f;
        /// <summary>
        /// Upper arm swing in degrees to either side of a rest angle of -10, so 18 gives 8 and -28
        /// in Walk. Run multiplies it by 1.8.
        /// </summary>
        public float armSwing = 18f;
        /// <summary>Arms held out from the body (degrees).</summary>
        public float armOut = 10f;
        /// <summary>Rise of the hips per step (metres).</summary>
        public float bob = 0.04f;
        /// <summary>Side to side roll (degrees).</summary>
        public float sway = 3f;
        /// <summary>Cycles per second relative to an ordinary walk.</summary>
        public float pace = 1f;
        /// <summary>Head cocked to one side (degrees).</summary>
        public float headTilt;
        /// <summary>Keys joined by straight lines: jerky, mechanical.</summary>
        public bool stiff;
        /// <summary>Standing height of the hips (metres), for the fall of the death.</summary>
        public float hipsHeight = 1f;
    }

    /// <summary>The controllers made in this run, by figure.</summary>
    sealed class Made { public readonly Dictionary<string, AnimatorController> controllers = new(StringComparer.Ordinal); }

    /// <summary>
    /// A kind without a case here gets the default Manner rather than an error, unlike
    /// MascotLooks.For, which throws. No case sets hipsHeight, so it stays at 1 unless the caller
    /// supplies another.
    /// </summary>
    public static Manner MannerOf(MascotKind kind) => kind switch
    {
        MascotKind.Aligator => new Manner { hunch = 24f, stride = 20f, armSwing = 12f, armOut = 20f, bob = 0.05f, sway = 5f, pace = 0.85f },
        MascotKind.Doll => new Manner { hunch = 3f, stride = 18f, armSwing = 5f, armOut = 6f, bob = 0.03f, sway = 4f, pace = 1.15f, headTilt = 24f, stiff = true },
        MascotKind.Bunny => new Manner { hunch = 10f, stride = 26f, armSwing = 10f, armOut = 10f, bob = 0.13f, sway = 2f, pace = 0.95f, headTilt = -12f },
        MascotKind.Fox => new Manner { hunch = 14f, stride = 24f, armSwing = 24f, armOut = 8f, bob = 0.04f, sway = 10f, pace = 0.9f, headTilt = 14f },
        MascotKind.Jocker => new Manner { hunch = 8f, stride = 30f, armSwing = 36f, armOut = 22f, bob = 0.08f, sway = 6f, pace = 1.15f, headTilt = -16f },
        MascotKind.Robot => new Manner { hunch = 3f, stride = 17f, armSwing = 15f, armOut = 12f, bob = 0.025f, sway = 0f, pace = 0.8f, stiff = true },
        _ => new Manner(),
    };

    /// <summary>The boss's manner: heavy and deliberate.</summary>
    public static readonly Manner BossManner = new() { hunch = 16f, stride = 20f, armSwing = 14f, armOut = 24f, bob = 0.05f, sway = 4f, pace = 0.75f };

    /// <summary>
    /// The controller of one figure, made once: <paramref name="deathAnimation"/> adds the "Death" state,
    /// <paramref name="resetsHit"/> ends the flinch with the figure's own reset of "GetHit".
    /// </summary>
    public static AnimatorController Controller(string figure, Manner m, bool deathAnimation, bool resetsHit)
    {
        // The cache hangs on the current services object, so controllers are shared by figures
        // that run under the same services and not through a static field.
        Dictionary<string, AnimatorController> made = Runtime.CurrentServices.GetOrCreate<Made>().controllers;
        // On a hit the manner and both flags are ignored. Two figures that need different manners
        // or flags must therefore come with different names.
        if (made.TryGetValue(figure, out AnimatorController? done)) return done;
        AnimatorController c = Build(figure, m, deathAnimation, resetsHit);
        // Stored only once Build has returned, so a Build that throws leaves no half-made
        // controller behind and the next call tries again.
        made[figure] = c;
        return c;
    }

    /// <summary>
    /// Fills the base layer with the chase, the attacks and the optional death, then adds a second
    /// layer for the flinch. The lambdas handed to Shared capture the manner but do not run when
    /// the clip is already in the library.
    /// </summary>
    static AnimatorController Build(string figure, Manner m, bool deathAnimation, bool resetsHit)
    {
        // Of these parameters, Forward drives the blend tree and Punch, Fire, Laser, HighJump and
        // GetHit drive transitions; Turn, Jump, JumpLeg, OnGround and Crouch are declared but read
        // by no transition here. The attacks are bools, so they hold their value until code sets
        // them back, while GetHit is a trigger.
        var c = new AnimatorController(figure)
            .Float("Forward").Float("Turn").Float("Jump").Float("JumpLeg")
            .Bool("OnGround", true).Bool("Crouch")
            .Bool("Punch").Bool("Fire").Bool("Laser").Bool("HighJump").Trigger(GetHit);
        // The Death parameter exists only together with its state.
        // DeathAnimationMascot.DisableRagdoll sets it, so such a figure needs deathAnimation to be
        // true; RagdollMascot switches the animator off instead and can do without.
        if (deathAnimation) c.Bool(Death);

        // Forward picks the gait: 0 is idle, 0.5 is walk and 1 is run, with a mix in between, so
        // 0.25 lies halfway between idle and walk.
        var moving = new BlendTree(figure + " Chase", "Forward")
            .AddChild(Shared(figure, "Idle", () => Idle(figure, m)), 0f)
            .AddChild(Shared(figure, "Walk", () => Walk(figure, m)), 0.5f)
            .AddChild(Shared(figure, "Run", () => Run(figure, m)), 1f);
        AnimatorState chase = c.AddState(Chase, moving).AddStateMachineBehaviour<MainState>();
        AnimatorState punching = c.AddState(Punching, Shared(figure, "Punch", () => Punch(figure, m)))
            .AddStateMachineBehaviour<PunchingState>().AddStateMachineBehaviour<StateMachine>();
        // DeathAnimationMascot.MuckAbout compares the current state with the literals "ThrowFire"
        // and "ThrowLaser" to make the figure stand still and face the player. If the values of
        // these constants change, that check no longer matches and the figure keeps moving while
        // it throws.
        AnimatorState fire = c.AddState(ThrowFire, Shared(figure, "ThrowFire", () => Fire(figure, m))).AddStateMachineBehaviour<ThrowFireState>();
        AnimatorState laser = c.AddState(ThrowLaser, Shared(figure, "ThrowLaser", () => Laser(figure, m))).AddStateMachineBehaviour<ThrowLaserState>();
        AnimatorState jump = c.AddState(HighJump, Shared(figure, "HighJump", () => Jump(figure, m))).AddStateMachineBehaviour<HighJumpState>();

        // Chase is the hub: each attack is entered from it and leads back to it. The punch alone
        // has a second way out, straight into the high jump.
        chase.AddTransition(punching).If("Punch").Duration(0.15f);
        chase.AddTransition(fire).If("Fire").Duration(0.2f);
        chase.AddTransition(laser).If("Laser").Duration(0.2f);
        chase.AddTransition(jump).If("HighJump").Duration(0.15f);
        punching.AddTransition(jump).If("HighJump").Duration(0.15f);
        // The punch clip loops, so it is the cleared bool and not an exit time that ends this
        // state.
        punching.AddTransition(chase).IfNot("Punch").Duration(0.2f);
        // The throws and the jump are played once, so they leave by time: the fire clip lasts 1.5
        // seconds and starts blending back at 0.95 of that, 1.425 seconds in. Their last keys are
        // near the idle pose, which keeps the blend small.
        fire.AddTransition(chase).ExitTime(0.95f).Duration(0.2f);
        laser.AddTransition(chase).ExitTime(0.95f).Duration(0.2f);
        jump.AddTransition(chase).ExitTime(0.95f).Duration(0.2f);
        if (deathAnimation)
        {
            AnimatorState death = c.AddState(Death, Shared(figure, "Death", () => Die(figure, m)));
            // Taken from any state, so a death cuts into an attack as well as the chase. No
            // transition leads out of Death, and the clip does not loop, so the body stays down.
            c.baseLayer.AddAnyStateTransition(death).If(Death).Duration(0.15f);
        }

        // the flinch plays over whatever the figure is doing
        AnimatorControllerLayer hit = c.AddLayer("Hit");
        // Additive blending puts the flinch's angles on top of the base layer's pose. That works
        // because Flinch starts and ends at zero angles and so adds nothing at either end.
        hit.blendingMode = AnimatorLayerBlendingMode.Additive;
        AnimatorState calm = hit.AddState("Calm");
        AnimatorState flinch = hit.AddState(GetHit, Shared(figure, "GetHit", () => Flinch(figure, resetsHit)));
        // Calm has no clip and leaves the base pose alone. The trigger moves the layer to the
        // flinch in 0.05 seconds, and the way back starts at 0.95 of 0.55 seconds, about 0.52
        // seconds in.
        calm.AddTransition(flinch).If(GetHit).Duration(0.05f);
        flinch.AddTransition(calm).ExitTime(0.95f).Duration(0.1f);
        return c;
    }

    static AnimationClip Shared(string figure, string move, Func<AnimationClip> make)
    {
        // The clip method must give its clip this same name, such as "Robot.Walk", because Add is
        // handed the clip without a name while Has and Get look it up by one.
        string name = figure + "." + move;
        return ClipLibrary.Has(name) ? ClipLibrary.Get(name) : ClipLibrary.Add(make());
    }

    /// <summary>
    /// Changes the clip it is given and returns that same clip, so it can wrap the call that makes
    /// it. Flinch does not go through here, so a stiff manner has no effect on the flinch.
    /// </summary>
    static AnimationClip Styled(AnimationClip c, Manner m)
    {
        c.smooth = !m.stiff;
        return c;
    }

    /// <summary>The upper body's menacing carriage: hunched, head up at the prey, claws or fists ready.</summary>
    static AnimationClip Carriage(AnimationClip c, Manner m, float t, float breathe = 0f)
        => c.Key(t, Bone.Spine, x: m.hunch * 0.6f + breathe).Key(t, Bone.Chest, x: m.hunch * 0.4f - breathe)
            .Key(t, Bone.Head, x: -m.hunch * 0.6f, z: m.headTilt);

    /// <summary>
    /// Breathing moves the lean between spine and chest without changing their sum. With a hunch of
    /// 8 the spine and chest are 4.8 and 3.2 degrees at the start and 7.8 and 0.2 at the middle, 8
    /// in total both times.
    /// </summary>
    static AnimationClip Idle(string figure, Manner m)
    {
        // Pace divides the length, so a pace of 0.8 stretches the 2.4 seconds to 3. It must stay
        // above zero.
        AnimationClip c = Styled(Clip(figure + ".Idle", 2.4f / m.pace, loop: true), m);
        // The return value can be dropped because the keys go into the clip itself. The looping
        // clips have no key at 1: they run on from their last key into the key at 0.
        Carriage(c, m, 0f, 0f);
        Carriage(c, m, 0.5f, 3f);
        return c
            .Both(0f, Bone.LeftUpperArm, Bone.RightUpperArm, x: -12f, z: -m.armOut).Both(0.5f, Bone.LeftUpperArm, Bone.RightUpperArm, x: -16f, z: -m.armOut - 3f)
            .Both(0f, Bone.LeftLowerArm, Bone.RightLowerArm, x: -40f).Both(0.5f, Bone.LeftLowerArm, Bone.RightLowerArm, x: -48f)
            .Both(0f, Bone.LeftUpperLeg, Bone.RightUpperLeg, x: -10f, z: -4f)
            .Both(0f, Bone.LeftLowerLeg, Bone.RightLowerLeg, x: 18f)
            .Both(0f, Bone.LeftFoot, Bone.RightFoot, x: -8f)
            .Hips(0f, -0.03f).Hips(0.5f, -0.045f);
    }

    static AnimationClip Walk(string figure, Manner m)
    {
        // One cycle holds two steps, which is why the hips dip at 0 and 0.5 and rise by the
        // manner's bob at 0.25 and 0.75.
        AnimationClip c = Styled(Clip(figure + ".Walk", 1.1f / m.pace, loop: true), m);
        float s = m.stride;
        // At 0 the thigh key is negative, which is forward, while the arm key on the same side is
        // at its rearmost, and at 0.5 both are reversed. So each arm swings against its own leg.
        // The knee bends most at 0.65, by 2.1 times the stride (50.4 degrees for 24), to lift the
        // foot as the leg comes through.
        c.Stride(Bone.LeftUpperLeg, Bone.RightUpperLeg, (0f, -s), (0.25f, -4f), (0.5f, s * 0.85f), (0.75f, -s * 0.5f))
            .Stride(Bone.LeftLowerLeg, Bone.RightLowerLeg, (0f, 6f), (0.2f, 14f), (0.5f, 16f), (0.65f, s * 2.1f), (0.85f, 24f))
            .Stride(Bone.LeftFoot, Bone.RightFoot, (0f, 10f), (0.2f, -6f), (0.5f, -22f), (0.65f, -16f), (0.85f, 2f))
            .Stride(Bone.LeftUpperArm, Bone.RightUpperArm, (0f, m.armSwing - 10f, 0f, -m.armOut), (0.5f, -m.armSwing - 10f, 0f, -m.armOut))
            .Stride(Bone.LeftLowerArm, Bone.RightLowerArm, (0f, -30f), (0.5f, -50f))
            .Key(0f, Bone.Hips, y: 7f, z: m.sway).Key(0.5f, Bone.Hips, y: -7f, z: -m.sway)
            .Key(0f, Bone.Chest, x: m.hunch * 0.4f, y: -9f).Key(0.5f, Bone.Chest, x: m.hunch * 0.4f, y: 9f)
            .Key(0f, Bone.Spine, x: m.hunch * 0.6f)
            .Key(0f, Bone.Head, x: -m.hunch * 0.6f, y: 4f, z: m.headTilt).Key(0.5f, Bone.Head, x: -m.hunch * 0.6f, y: -4f, z: m.headTilt)
            .Hips(0f, -0.03f).Hips(0.25f, m.bob).Hips(0.5f, -0.03f).Hips(0.75f, m.bob);
        return c;
    }

    static AnimationClip Run(string figure, Manner m)
    {
        // Shorter than the walk at the same pace: 0.72 against 1.1 seconds, so a pace of 0.9 gives
        // a cycle of 0.8 seconds.
        AnimationClip c = Styled(Clip(figure + ".Run", 0.72f / m.pace, loop: true), m);
        // A stride of 24 becomes 38.4 here and scales the thighs only; the knee and foot angles
        // are fixed, so a short-strided figure still lifts its heels high. The spine and chest
        // lean 14 degrees further than in Walk, and the head tips back 10 to keep looking ahead.
        float s = m.stride * 1.6f;
        c.Stride(Bone.LeftUpperLeg, Bone.RightUpperLeg, (0f, -s), (0.25f, -s * 0.2f), (0.5f, s * 0.7f), (0.75f, -s * 0.6f))
            .Stride(Bone.LeftLowerLeg, Bone.RightLowerLeg, (0f, 14f), (0.2f, 30f), (0.5f, 40f), (0.65f, 95f), (0.85f, 60f))
            .Stride(Bone.LeftFoot, Bone.RightFoot, (0f, 5f), (0.2f, -10f), (0.5f, -25f), (0.7f, -10f))
            .Stride(Bone.LeftUpperArm, Bone.RightUpperArm, (0f, m.armSwing * 1.8f - 10f, 0f, -m.armOut), (0.5f, -m.armSwing * 1.8f - 10f, 0f, -m.armOut))
            .Stride(Bone.LeftLowerArm, Bone.RightLowerArm, (0f, -70f), (0.5f, -90f))
            .Key(0f, Bone.Hips, y: 9f, z: m.sway * 0.6f).Key(0.5f, Bone.Hips, y: -9f, z: -m.sway * 0.6f)
            .Key(0f, Bone.Spine, x: m.hunch * 0.6f + 10f).Key(0f, Bone.Chest, x: m.hunch * 0.4f + 4f, y: -10f).Key(0.5f, Bone.Chest, x: m.hunch * 0.4f + 4f, y: 10f)
            .Key(0f, Bone.Head, x: -m.hunch * 0.6f - 10f, z: m.headTilt * 0.5f)
            .Hips(0f, -0.06f).Hips(0.25f, m.bob * 1.5f).Hips(0.5f, -0.06f).Hips(0.75f, m.bob * 1.5f);
        return c;
    }

    /// <summary>A hook with the right fist; the hit box is live from wind-up to follow-through.</summary>
    static AnimationClip Punch(string figure, Manner m)
    {
        // The length is not divided by pace, so the blow lands at the same moment for every
        // manner. It loops because the Punching state lasts as long as its bool is set.
        AnimationClip c = Styled(Clip(figure + ".Punch", 0.9f, loop: true), m);
        // The fist is drawn back at 0.2, reaches full stretch at 0.38 and holds to 0.52, while the
        // chest twists from 28 to -30 degrees behind it. The events are timed to these keys: the
        // hit box opens at 0.3 (0.27 seconds), the sound comes at 0.38 and the hit box closes at
        // 0.58 (0.52 seconds). Move the keys and the events together.
        c.Key(0f, Bone.RightUpperArm, x: -20f, z: m.armOut * 0.5f).Key(0.2f, Bone.RightUpperArm, x: 30f, z: 30f)
            .Key(0.38f, Bone.RightUpperArm, x: -88f, z: 8f).Key(0.52f, Bone.RightUpperArm, x: -84f, z: 8f).Key(0.85f, Bone.RightUpperArm, x: -20f, z: m.armOut * 0.5f)
            .Key(0f, Bone.RightLowerArm, x: -70f).Key(0.2f, Bone.RightLowerArm, x: -115f).Key(0.38f, Bone.RightLowerArm, x: -8f).Key(0.52f, Bone.RightLowerArm, x: -10f).Key(0.85f, Bone.RightLowerArm, x: -70f)
            .Key(0f, Bone.LeftUpperArm, x: -55f, z: -10f).Key(0.4f, Bone.LeftUpperArm, x: -40f, z: -18f)
            .Key(0f, Bone.LeftLowerArm, x: -105f)
            .Key(0f, Bone.Chest, x: m.hunch * 0.4f, y: 10f).Key(0.2f, Bone.Chest, x: m.hunch * 0.4f, y: 28f).Key(0.38f, Bone.Chest, x: m.hunch * 0.4f + 8f, y: -30f).Key(0.85f, Bone.Chest, x: m.hunch * 0.4f, y: 10f)
            .Key(0f, Bone.Spine, x: m.hunch * 0.6f + 4f)
            .Key(0f, Bone.Head, x: -m.hunch * 0.6f - 4f, z: m.headTilt * 0.5f)
            .Key(0f, Bone.LeftUpperLeg, x: -22f).Key(0f, Bone.RightUpperLeg, x: 14f)
            .Key(0f, Bone.LeftLowerLeg, x: 22f).Key(0f, Bone.RightLowerLeg, x: 18f)
            .Hips(0f, -0.05f).Hips(0.38f, -0.07f, 0.06f).Hips(0.85f, -0.05f)
            .Event(0.3f, nameof(MascotBase.HitBoxTrue)).Event(0.38f, nameof(MascotBase.PunchSound)).Event(0.58f, nameof(MascotBase.HitBoxfalse));
        return c;
    }

    /// <summary>Both hands gather fire at the chest and thrust it at the player.</summary>
    static AnimationClip Fire(string figure, Manner m)
    {
        // Played once and keyed through to 1, where the arms, spine and head return to their
        // values at 0. The legs are keyed only at 0, so the figure keeps its braced stance
        // throughout.
        AnimationClip c = Styled(Clip(figure + ".ThrowFire", 1.5f), m);
        // Both takes the angles for the left side, so a negative z holds both arms away from the
        // body. The hands are drawn in at 0.3 and fully thrust out at 0.45, and the fire event
        // sits on that same 0.45 (0.675 seconds) so that the flames start at outstretched hands.
        c.Both(0f, Bone.LeftUpperArm, Bone.RightUpperArm, x: -12f, z: -m.armOut).Both(0.3f, Bone.LeftUpperArm, Bone.RightUpperArm, x: 30f, z: -25f)
            .Both(0.45f, Bone.LeftUpperArm, Bone.RightUpperArm, x: -92f, z: -6f).Both(0.75f, Bone.LeftUpperArm, Bone.RightUpperArm, x: -88f, z: -6f)
            .Both(1f, Bone.LeftUpperArm, Bone.RightUpperArm, x: -12f, z: -m.armOut)
            .Both(0f, Bone.LeftLowerArm, Bone.RightLowerArm, x: -40f).Both(0.3f, Bone.LeftLowerArm, Bone.RightLowerArm, x: -125f)
            .Both(0.45f, Bone.LeftLowerArm, Bone.RightLowerArm, x: -6f).Both(0.75f, Bone.LeftLowerArm, Bone.RightLowerArm, x: -10f).Both(1f, Bone.LeftLowerArm, Bone.RightLowerArm, x: -40f)
            .Both(0.45f, Bone.LeftHand, Bone.RightHand, x: -60f)
            .Key(0f, Bone.Spine, x: m.hunch * 0.6f).Key(0.3f, Bone.Spine, x: -12f).Key(0.45f, Bone.Spine, x: 22f).Key(0.75f, Bone.Spine, x: 18f).Key(1f, Bone.Spine, x: m.hunch * 0.6f)
            .Key(0f, Bone.Head, x: -m.hunch * 0.6f).Key(0.45f, Bone.Head, x: -24f).Key(1f, Bone.Head, x: -m.hunch * 0.6f)
            .Key(0f, Bone.LeftUpperLeg, x: -24f).Key(0f, Bone.RightUpperLeg, x: 16f)
            .Key(0f, Bone.LeftLowerLeg, x: 24f).Key(0f, Bone.RightLowerLeg, x: 20f)
            .Hips(0f, -0.05f).Hips(0.3f, -0.08f, -0.06f).Hips(0.45f, -0.07f, 0.08f).Hips(1f, -0.05f)
            .Event(0.45f, nameof(MascotBase.PlayFireEffect));
        return c;
    }

    /// <summary>The right arm levels at the player and holds while the beam burns; the left braces it.</summary>
    static AnimationClip Laser(string figure, Manner m)
    {
        // The arm is level from 0.25 to 0.85, which is about 0.43 to 1.45 seconds. The laser event
        // at 0.28 comes just after it settles, so the beam does not start while the arm is still
        // rising.
        AnimationClip c = Styled(Clip(figure + ".ThrowLaser", 1.7f), m);
        // Keys for single bones need the sign of their own side: the resting arm is held out by
        // +armOut on the right and by -armOut on the left. The chest turns -18 degrees to bring
        // the right shoulder forward, and the head turns 14 the other way to stay on the target.
        c.Key(0f, Bone.RightUpperArm, x: -12f, z: m.armOut).Key(0.25f, Bone.RightUpperArm, x: -96f, z: 4f).Key(0.85f, Bone.RightUpperArm, x: -92f, z: 4f).Key(1f, Bone.RightUpperArm, x: -12f, z: m.armOut)
            .Key(0f, Bone.RightLowerArm, x: -40f).Key(0.25f, Bone.RightLowerArm, x: -4f).Key(0.85f, Bone.RightLowerArm, x: -6f).Key(1f, Bone.RightLowerArm, x: -40f)
            .Key(0.25f, Bone.RightHand, x: -10f)
            .Key(0f, Bone.LeftUpperArm, x: -12f, z: -m.armOut).Key(0.25f, Bone.LeftUpperArm, x: -70f, z: 28f).Key(0.85f, Bone.LeftUpperArm, x: -66f, z: 28f).Key(1f, Bone.LeftUpperArm, x: -12f, z: -m.armOut)
            .Key(0f, Bone.LeftLowerArm, x: -40f).Key(0.25f, Bone.LeftLowerArm, x: -95f).Key(1f, Bone.LeftLowerArm, x: -40f)
            .Key(0f, Bone.Chest, y: 0f).Key(0.25f, Bone.Chest, y: -18f).Key(0.85f, Bone.Chest, y: -18f).Key(1f, Bone.Chest, y: 0f)
            .Key(0f, Bone.Spine, x: m.hunch * 0.6f).Key(0.25f, Bone.Spine, x: -6f).Key(1f, Bone.Spine, x: m.hunch * 0.6f)
            .Key(0f, Bone.Head, x: -m.hunch * 0.6f, z: m.headTilt).Key(0.25f, Bone.Head, x: 0f, y: 14f).Key(0.85f, Bone.Head, x: 0f, y: 14f).Key(1f, Bone.Head, x: -m.hunch * 0.6f, z: m.headTilt)
            .Key(0f, Bone.LeftUpperLeg, x: -18f).Key(0f, Bone.RightUpperLeg, x: 12f)
            .Key(0f, Bone.LeftLowerLeg, x: 20f).Key(0f, Bone.RightLowerLeg, x: 14f)
            .Hips(0f, -0.04f).Hips(0.25f, -0.06f, -0.04f).Hips(1f, -0.04f)
            .Event(0.28f, nameof(MascotBase.PlayLaserEffect));
        return c;
    }

    /// <summary>A crouch, a leap high into the air, a two-fisted slam that sends out a shock wave.</summary>
    static AnimationClip Jump(string figure, Manner m)
    {
        // The leap is made by moving the hips within the clip: down 0.35 to crouch, up 1.3 at
        // 0.42, then 0.4 below standing at the slam.
        AnimationClip c = Styled(Clip(figure + ".HighJump", 1.6f), m);
        // The slam's keys for arms, spine, legs and hips share the time 0.66 with the shock wave
        // event, about 1.06 seconds in. Shift one of them alone and the wave no longer matches the
        // blow. The forward offset of 0.5 is back to zero at 1, so the figure ends above the point
        // where it began.
        c.Both(0f, Bone.LeftUpperLeg, Bone.RightUpperLeg, x: -10f).Both(0.2f, Bone.LeftUpperLeg, Bone.RightUpperLeg, x: -70f, z: -8f)
            .Both(0.42f, Bone.LeftUpperLeg, Bone.RightUpperLeg, x: -80f, z: -10f).Both(0.66f, Bone.LeftUpperLeg, Bone.RightUpperLeg, x: -75f, z: -12f).Both(1f, Bone.LeftUpperLeg, Bone.RightUpperLeg, x: -10f)
            .Both(0f, Bone.LeftLowerLeg, Bone.RightLowerLeg, x: 18f).Both(0.2f, Bone.LeftLowerLeg, Bone.RightLowerLeg, x: 95f)
            .Both(0.42f, Bone.LeftLowerLeg, Bone.RightLowerLeg, x: 110f).Both(0.66f, Bone.LeftLowerLeg, Bone.RightLowerLeg, x: 100f).Both(1f, Bone.LeftLowerLeg, Bone.RightLowerLeg, x: 18f)
            .Both(0.2f, Bone.LeftFoot, Bone.RightFoot, x: -30f)
            .Both(0f, Bone.LeftUpperArm, Bone.RightUpperArm, x: -12f, z: -m.armOut).Both(0.2f, Bone.LeftUpperArm, Bone.RightUpperArm, x: 45f, z: -20f)
            .Both(0.42f, Bone.LeftUpperArm, Bone.RightUpperArm, x: -165f, z: -10f).Both(0.66f, Bone.LeftUpperArm, Bone.RightUpperArm, x: -70f, z: -12f).Both(1f, Bone.LeftUpperArm, Bone.RightUpperArm, x: -12f, z: -m.armOut)
            .Both(0f, Bone.LeftLowerArm, Bone.RightLowerArm, x: -40f).Both(0.42f, Bone.LeftLowerArm, Bone.RightLowerArm, x: -20f).Both(0.66f, Bone.LeftLowerArm, Bone.RightLowerArm, x: -5f).Both(1f, Bone.LeftLowerArm, Bone.RightLowerArm, x: -40f)
            .Key(0f, Bone.Spine, x: m.hunch * 0.6f).Key(0.2f, Bone.Spine, x: 30f).Key(0.42f, Bone.Spine, x: -10f).Key(0.66f, Bone.Spine, x: 40f).Key(1f, Bone.Spine, x: m.hunch * 0.6f)
            .Key(0f, Bone.Head, x: -m.hunch * 0.6f).Key(0.66f, Bone.Head, x: -30f).Key(1f, Bone.Head, x: -m.hunch * 0.6f)
            .Hips(0f, -0.04f).Hips(0.2f, -0.35f).Hips(0.42f, 1.3f, 0.3f).Hips(0.6f, 0.2f, 0.5f).Hips(0.66f, -0.4f, 0.5f).Hips(0.85f, -0.3f, 0.3f).Hips(1f, -0.04f)
            .Event(0.66f, nameof(MascotBase.PlayParticleEffect));
        return c;
    }

    /// <summary>A recoil from a hit, laid over the current move.</summary>
    static AnimationClip Flinch(string figure, bool resetsHit)
    {
        // Keys with no angles are zero, and they stand at both 0 and 1 because the additive layer
        // adds these values to the running move. A clip that ended off zero would leave a jump
        // when the layer goes back to Calm.
        AnimationClip c = Clip(figure + ".GetHit", 0.55f)
            .Key(0f, Bone.Spine).Key(0.2f, Bone.Spine, x: -16f).Key(1f, Bone.Spine)
            .Key(0f, Bone.Chest).Key(0.2f, Bone.Chest, x: -10f, y: 8f).Key(1f, Bone.Chest)
            .Key(0f, Bone.Head).Key(0.2f, Bone.Head, x: -22f, z: 10f).Key(1f, Bone.Head)
            .Both(0f, Bone.LeftUpperArm, Bone.RightUpperArm).Both(0.2f, Bone.LeftUpperArm, Bone.RightUpperArm, x: -25f, z: -25f).Both(1f, Bone.LeftUpperArm, Bone.RightUpperArm);
        // A figure that asks for this must have an operation of this exact name, since it is given
        // as plain text and not checked by the compiler. The event falls at 0.95, the point where
        // the flinch state begins to leave.
        if (resetsHit) c.Event(0.95f, "ResetAnimator");
        return c;
    }

    /// <summary>A stagger, then the fall onto the back; the figure lies still until it is removed.</summary>
    static AnimationClip Die(string figure, Manner m)
    {
        AnimationClip c = Styled(Clip(figure + ".Death", 1.6f), m);
        // The hips come to rest 0.18 metres above the ground, roughly half a body's thickness. A
        // hips height of 1 gives a drop of 0.82, of which 0.6, or 0.492, is done by 0.55. A height
        // under 0.18 would turn the fall into a rise.
        float drop = m.hipsHeight - 0.18f;
        // The hips pitch back to -88 degrees while sliding 0.5 metres behind the feet, the same
        // side to which MascotDeath.LayCapsuleDown moves the capsule. At the end the legs get
        // separate left and right keys, so the body lies sprawled and not symmetrical.
        c.Key(0f, Bone.Hips).Key(0.2f, Bone.Hips, x: 8f).Key(0.55f, Bone.Hips, x: -55f).Key(0.8f, Bone.Hips, x: -86f).Key(1f, Bone.Hips, x: -88f, y: 6f)
            .Hips(0f, -0.04f).Hips(0.2f, -0.2f, 0.05f).Hips(0.55f, -drop * 0.6f, -0.25f).Hips(0.8f, -drop, -0.45f).Hips(1f, -drop, -0.5f)
            .Key(0f, Bone.Spine).Key(0.2f, Bone.Spine, x: 25f).Key(0.8f, Bone.Spine, x: -8f).Key(1f, Bone.Spine, x: -4f)
            .Key(0f, Bone.Head).Key(0.2f, Bone.Head, x: 20f).Key(0.8f, Bone.Head, x: -20f, y: 30f).Key(1f, Bone.Head, x: -15f, y: 40f)
            .Both(0f, Bone.LeftUpperArm, Bone.RightUpperArm, x: -12f).Both(0.2f, Bone.LeftUpperArm, Bone.RightUpperArm, x: -40f, z: -20f)
            .Both(0.8f, Bone.LeftUpperArm, Bone.RightUpperArm, x: -20f, z: -75f).Both(1f, Bone.LeftUpperArm, Bone.RightUpperArm, x: -15f, z: -80f)
            .Both(0f, Bone.LeftLowerArm, Bone.RightLowerArm, x: -40f).Both(0.8f, Bone.LeftLowerArm, Bone.RightLowerArm, x: -20f)
            .Both(0f, Bone.LeftUpperLeg, Bone.RightUpperLeg, x: -10f).Both(0.2f, Bone.LeftUpperLeg, Bone.RightUpperLeg, x: -30f)
            .Both(0.8f, Bone.LeftUpperLeg, Bone.RightUpperLeg, x: -10f, z: -12f).Key(1f, Bone.LeftUpperLeg, x: -30f, z: -14f).Key(1f, Bone.RightUpperLeg, x: -5f, z: 10f)
            .Both(0f, Bone.LeftLowerLeg, Bone.RightLowerLeg, x: 18f).Both(0.2f, Bone.LeftLowerLeg, Bone.RightLowerLeg, x: 60f)
            .Both(0.8f, Bone.LeftLowerLeg, Bone.RightLowerLeg, x: 15f).Key(1f, Bone.LeftLowerLeg, x: 50f).Key(1f, Bone.RightLowerLeg, x: 10f);
        return c;
    }
}
