/*
 * Makes the child zombie's five clips once for the whole program and a new animator controller on
 * each call of Create. Create first has AddClips put the clips in ClipLibrary, then fetches them
 * by name and wires the states. ChildZombies drives the result: it sets "Punch", "GetHit" and
 * "Death", and it stops its agent while the "ZombiePunching" state plays. Control also runs back,
 * as events in the clips call that component's methods by name. Key and event times are fractions
 * of a clip's length.
 */
using Skydrop.Game.Clips;
using static Skydrop.Game.Clips.ClipBuilder;
using Bone = Skydrop.Engine.HumanBodyBones;

namespace Skydrop.Game.Characters.Zombies;

/// <summary>
/// The child zombie's clips and controller: a hunched sway standing, a limping shamble with the arms held out,
/// a two-handed punch whose events switch the fist's hit box, a flinch on a hit and a fall backward on death.
/// </summary>
public static class ZombieClips
{
    /// <summary>
    /// Names under which the clips are stored and fetched, not state names: the clip "ZombiePunch"
    /// plays in the state "ZombiePunching", and ChildZombies tests the latter.
    /// </summary>
    public const string Idle = "ZombieIdle", Shamble = "ZombieShamble", PunchClip = "ZombiePunch", Flinch = "ZombieGetHit", Fall = "ZombieDeath";
    /// <summary>State names the zombie's component reads or the clips run in.</summary>
    public const string Grounded = "Grounded", Punching = "ZombiePunching", Hit = "GetHit", Dead = "Death";

    /// <summary>
    /// Guards the flag below and the filling of the library.
    /// </summary>
    static readonly object Gate = new();
    static bool added;

    static void AddClips()
    {
        lock (Gate)
        {
            // Tested inside the lock, so a second caller waits until the first has added all five
            // clips and then returns without adding them again.
            if (added) return;
            added = true;
            ClipLibrary.Add(MakeIdle());
            ClipLibrary.Add(MakeShamble());
            ClipLibrary.Add(MakePunch());
            ClipLibrary.Add(MakeFlinch());
            ClipLibrary.Add(MakeFall());
        }
    }

    /// <summary>The controller: "Forward" and "Turn" from the motor, "Punch", "GetHit" and "Death" from the zombie.</summary>
    public static AnimatorController Create()
    {
        // Must come before the ClipLibrary.Get calls below, which look for the clips it adds.
        AddClips();
        // "Punch" and "Death" are bools because they describe a lasting condition; "GetHit" is a
        // trigger, used up by one flinch.
        var c = new AnimatorController("Child Zombie")
            .Float("Forward").Float("Turn").Float("Jump").Float("JumpLeg")
            .Bool("OnGround", true).Bool("Crouch")
            .Bool("Punch").Trigger("GetHit").Bool("Death");
        // From 0.5 to 1 both neighbours are the same clip, so the zombie shambles fully from half
        // speed on. Below that it mixes with the idle: at 0.25 half of each. This suits
        // ChildZombies, which passes on only half of the agent's desired velocity.
        var moving = new BlendTree("Shamble", "Forward")
            .AddChild(ClipLibrary.Get(Idle), 0f)
            .AddChild(ClipLibrary.Get(Shamble), 0.5f)
            .AddChild(ClipLibrary.Get(Shamble), 1f);
        AnimatorState grounded = c.AddState(Grounded, moving);
        AnimatorState punching = c.AddState(Punching, ClipLibrary.Get(PunchClip));
        AnimatorState hit = c.AddState(Hit, ClipLibrary.Get(Flinch));
        AnimatorState dead = c.AddState(Dead, ClipLibrary.Get(Fall));

        // Without an exit time the punch begins as soon as the player is in reach, cutting the
        // shamble short.
        grounded.AddTransition(punching).Duration(0.12f).If("Punch");
        // A started punch is finished even if the player steps away: the exit is at 0.855 seconds
        // of 0.9, after the hit box has closed at 0.585.
        punching.AddTransition(grounded).ExitTime(0.95f).Duration(0.2f).IfNot("Punch");
        // Repeats the punch while the player stays in reach. It comes at 0.882 seconds, after the
        // exit above has had its chance; without it the clip, which does not loop, would stop on
        // its last pose.
        punching.AddTransition(punching).ExitTime(0.98f).Duration(0.05f).If("Punch").ToSelf();
        // Death can interrupt any state, and no transition leads out of it, so the body stays down
        // until ChildZombies destroys it.
        c.baseLayer.AddAnyStateTransition(dead).Duration(0.15f).If("Death");
        // The second condition keeps a hit on a dying zombie from pulling it out of its fall into
        // a flinch.
        c.baseLayer.AddAnyStateTransition(hit).Duration(0.05f).If("GetHit").IfNot("Death");
        // Always returns to the grounded state, at about 0.4 seconds; if "Punch" is still set, the
        // punch starts afresh from there.
        hit.AddTransition(grounded).ExitTime(0.9f).Duration(0.15f);
        return c;
    }

    /// <summary>
    /// The spine leans from -3 to 3 degrees over half the clip, 1.3 seconds, while the hips shift
    /// sideways with it.
    /// </summary>
    static AnimationClip MakeIdle() => Clip(Idle, 2.6f, loop: true)
        // hunched, head hanging to one side, arms dangling forward, a slow sway
        .Key(0f, Bone.Spine, x: 16f, z: -3f).Key(0.5f, Bone.Spine, x: 19f, z: 3f)
        .Key(0f, Bone.Chest, x: 8f).Key(0.5f, Bone.Chest, x: 10f)
        .Key(0f, Bone.Head, x: 14f, z: 18f).Key(0.5f, Bone.Head, x: 20f, z: 12f)
        .Both(0f, Bone.LeftUpperArm, Bone.RightUpperArm, x: -28f, z: -6f).Both(0.5f, Bone.LeftUpperArm, Bone.RightUpperArm, x: -22f, z: -4f)
        .Both(0f, Bone.LeftLowerArm, Bone.RightLowerArm, x: -18f)
        .Both(0f, Bone.LeftUpperLeg, Bone.RightUpperLeg, x: -10f, z: -4f)
        .Both(0f, Bone.LeftLowerLeg, Bone.RightLowerLeg, x: 18f)
        .Both(0f, Bone.LeftFoot, Bone.RightFoot, x: -6f, y: 12f)
        .Hips(0f, -0.04f, 0f, -0.02f).Hips(0.5f, -0.05f, 0f, 0.02f);

    /// <summary>
    /// The legs run half a cycle apart, and the limp comes from their unequal swing: the left thigh
    /// covers 44 degrees (-30 to 14), the right only 26 (-16 to 10). The right thigh's keys are
    /// written in step order, starting at 0.5, and not in order of time.
    /// </summary>
    static AnimationClip MakeShamble() => Clip(Shamble, 1.5f, loop: true)
        // a limp: the left leg swings stiffly, the right drags; arms reach out ahead and bob
        .Key(0f, Bone.LeftUpperLeg, x: -30f).Key(0.25f, Bone.LeftUpperLeg, x: -8f).Key(0.5f, Bone.LeftUpperLeg, x: 14f).Key(0.75f, Bone.LeftUpperLeg, x: -12f)
        .Key(0f, Bone.LeftLowerLeg, x: 6f).Key(0.6f, Bone.LeftLowerLeg, x: 40f).Key(0.85f, Bone.LeftLowerLeg, x: 18f)
        .Key(0.5f, Bone.RightUpperLeg, x: -16f).Key(0.75f, Bone.RightUpperLeg, x: -4f).Key(0f, Bone.RightUpperLeg, x: 10f).Key(0.25f, Bone.RightUpperLeg, x: -6f)
        .Key(0f, Bone.RightLowerLeg, x: 12f).Key(0.5f, Bone.RightLowerLeg, x: 16f)
        .Key(0f, Bone.RightFoot, x: 14f, y: -14f)
        .Both(0f, Bone.LeftUpperArm, Bone.RightUpperArm, x: -78f, z: -4f).Both(0.5f, Bone.LeftUpperArm, Bone.RightUpperArm, x: -70f, z: -8f)
        .Key(0.25f, Bone.LeftUpperArm, x: -84f, z: -4f).Key(0.75f, Bone.RightUpperArm, x: -86f, z: 4f)
        .Both(0f, Bone.LeftLowerArm, Bone.RightLowerArm, x: -10f).Both(0.5f, Bone.LeftLowerArm, Bone.RightLowerArm, x: -22f)
        .Both(0f, Bone.LeftHand, Bone.RightHand, x: 20f)
        .Key(0f, Bone.Spine, x: 18f, z: -6f).Key(0.5f, Bone.Spine, x: 22f, z: 6f)
        .Key(0f, Bone.Hips, y: 8f, z: 4f).Key(0.5f, Bone.Hips, y: -8f, z: -4f)
        .Key(0f, Bone.Head, x: 6f, z: 16f).Key(0.5f, Bone.Head, x: 12f, z: 8f)
        .Hips(0f, -0.05f).Hips(0.25f, -0.015f).Hips(0.5f, -0.07f).Hips(0.75f, -0.03f);

    /// <summary>
    /// The right arm is drawn back at 0.315 seconds and strikes at 0.495. Spine, head, hips and
    /// right arm end in the pose they began with, so the repeat through the self transition does
    /// not jerk.
    /// </summary>
    static AnimationClip MakePunch()
    {
        AnimationClip c = Clip(PunchClip, 0.9f)
            // wind up, lunge with both arms, the right fist leading
            .Key(0f, Bone.Spine, x: 16f).Key(0.35f, Bone.Spine, x: 4f, y: -14f).Key(0.55f, Bone.Spine, x: 30f, y: 16f).Key(1f, Bone.Spine, x: 16f)
            .Key(0f, Bone.RightUpperArm, x: -60f).Key(0.35f, Bone.RightUpperArm, x: -140f, z: 10f).Key(0.55f, Bone.RightUpperArm, x: -85f).Key(1f, Bone.RightUpperArm, x: -60f)
            .Key(0f, Bone.RightLowerArm, x: -20f).Key(0.35f, Bone.RightLowerArm, x: -70f).Key(0.55f, Bone.RightLowerArm, x: -5f).Key(1f, Bone.RightLowerArm, x: -20f)
            .Key(0f, Bone.LeftUpperArm, x: -60f).Key(0.35f, Bone.LeftUpperArm, x: -120f, z: -10f).Key(0.6f, Bone.LeftUpperArm, x: -80f).Key(1f, Bone.LeftUpperArm, x: -60f)
            .Key(0f, Bone.LeftLowerArm, x: -20f).Key(0.4f, Bone.LeftLowerArm, x: -60f).Key(0.6f, Bone.LeftLowerArm, x: -10f)
            .Key(0f, Bone.Head, x: 4f).Key(0.55f, Bone.Head, x: -12f).Key(1f, Bone.Head, x: 4f)
            .Both(0f, Bone.LeftUpperLeg, Bone.RightUpperLeg, x: -10f).Key(0.55f, Bone.LeftUpperLeg, x: -32f)
            .Both(0f, Bone.LeftLowerLeg, Bone.RightLowerLeg, x: 18f).Key(0.55f, Bone.LeftLowerLeg, x: 30f)
            .Hips(0f, -0.04f).Hips(0.55f, -0.07f, 0.1f).Hips(1f, -0.04f);
        // Sounds almost at the start of each punch, a repeated one included.
        c.AddEvent(new AnimationEvent(0.02f, "PunchSound"));
        // The fist can hurt from 0.405 to 0.585 seconds, a window round the strike at 0.495. Move
        // both events if the strike's keys move.
        c.AddEvent(new AnimationEvent(0.45f, "HitBoxTrue"));
        // The lower-case "false" matches the method's name in ChildZombies; events are found by
        // name, so the spelling must agree.
        c.AddEvent(new AnimationEvent(0.65f, "HitBoxfalse"));
        return c;
    }

    /// <summary>
    /// The spine snaps from 16 to -18 degrees in 0.135 seconds and takes the remaining 0.3 or so to
    /// come back, so the blow looks sudden and the recovery slow.
    /// </summary>
    static AnimationClip MakeFlinch()
    {
        AnimationClip c = Clip(Flinch, 0.45f)
            .Key(0f, Bone.Spine, x: 16f).Key(0.3f, Bone.Spine, x: -18f).Key(1f, Bone.Spine, x: 16f)
            .Key(0f, Bone.Head, x: 6f).Key(0.3f, Bone.Head, x: -30f, z: 10f).Key(1f, Bone.Head, x: 6f)
            .Both(0f, Bone.LeftUpperArm, Bone.RightUpperArm, x: -40f).Both(0.3f, Bone.LeftUpperArm, Bone.RightUpperArm, x: 10f, z: -30f).Both(1f, Bone.LeftUpperArm, Bone.RightUpperArm, x: -40f)
            .Hips(0f, -0.04f).Hips(0.3f, -0.06f, -0.12f).Hips(1f, -0.04f);
        // Clears a "GetHit" set again during the flinch, so that it does not start another one
        // afterwards.
        c.AddEvent(new AnimationEvent(1f, "ResetAnimator"));
        return c;
    }

    /// <summary>
    /// The hips tip back by 90 degrees and sink by 0.55, most of it by 0.77 seconds. The fall takes
    /// 1.1 seconds and ChildZombies removes the body 5.5 seconds after death, so it lies still for
    /// about 4.4 seconds.
    /// </summary>
    static AnimationClip MakeFall()
    {
        AnimationClip c = Clip(Fall, 1.1f)
            // knees buckle, then the body topples backward and lies still
            .Key(0f, Bone.Hips, x: 0f).Key(0.35f, Bone.Hips, x: -20f).Key(0.7f, Bone.Hips, x: -88f).Key(1f, Bone.Hips, x: -90f)
            .Key(0f, Bone.Spine, x: 16f).Key(0.35f, Bone.Spine, x: 24f).Key(0.7f, Bone.Spine, x: -6f).Key(1f, Bone.Spine, x: -4f)
            .Key(0f, Bone.Head, x: 6f).Key(0.7f, Bone.Head, x: -20f, z: 20f).Key(1f, Bone.Head, x: -10f, z: 35f)
            .Both(0f, Bone.LeftUpperArm, Bone.RightUpperArm, x: -40f).Both(0.5f, Bone.LeftUpperArm, Bone.RightUpperArm, x: -100f, z: -30f).Both(1f, Bone.LeftUpperArm, Bone.RightUpperArm, x: -150f, z: -50f)
            .Both(0f, Bone.LeftUpperLeg, Bone.RightUpperLeg, x: -10f).Both(0.35f, Bone.LeftUpperLeg, Bone.RightUpperLeg, x: -60f).Both(1f, Bone.LeftUpperLeg, Bone.RightUpperLeg, x: -20f, z: -8f)
            .Both(0f, Bone.LeftLowerLeg, Bone.RightLowerLeg, x: 18f).Both(0.35f, Bone.LeftLowerLeg, Bone.RightLowerLeg, x: 90f).Both(1f, Bone.LeftLowerLeg, Bone.RightLowerLeg, x: 30f)
            .Hips(0f, -0.04f).Hips(0.35f, -0.3f, -0.05f).Hips(0.7f, -0.5f, -0.35f).Hips(1f, -0.55f, -0.4f);
        // the death hook tells the wave spawner as the body starts to drop
        c.AddEvent(new AnimationEvent(0f, "InvokeOnDeadEvent"));
        return c;
    }
}
