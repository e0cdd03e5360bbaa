/*
 * Builds the walkers' animation clips in code and hands them out by name through the shared
 * ClipLibrary. WalkerController asks for them while it assembles its states and layers; the first
 * request builds and registers the whole set under a lock, and later ones only look up. Key and
 * event times are fractions of a clip's length, not seconds, so changing a length stretches poses
 * and events together. Events are raised by name, so their strings have to agree with whatever
 * receives them.
 */
using Skydrop.Game.Clips;
using static Skydrop.Game.Clips.ClipBuilder;
using Bone = Skydrop.Engine.HumanBodyBones;

namespace Skydrop.Game.Characters;

/// <summary>
/// The clips walkers add to the shared library: the fighters' jab, cross and two kicks (their events show and
/// hide the hit boxes), the zombie's swipe, the kick reaction, the knock-down fall that ends lying on the
/// back, and the gunman's rifle carry and aimed fire (its event fires the shot).
/// </summary>
public static class WalkerClips
{
    /// <summary>
    /// Each value is both the name its clip is built with and the key it is looked up by, so the
    /// two cannot drift apart.
    /// </summary>
    public const string Jab = "WalkerJab", Cross = "WalkerCross", FrontKick = "WalkerFrontKick", SideKick = "WalkerSideKick",
        Swipe = "WalkerSwipe", GetKick = "WalkerGetKick", KnockDown = "WalkerKnockDown",
        RifleCarry = "WalkerRifleCarry", RifleFire = "WalkerRifleFire", LookAround = "WalkerLookAround";

    static readonly object Gate = new();
    static bool added;

    /// <summary>A walker clip by name (adds them all to the library the first time).</summary>
    public static AnimationClip Get(string name)
    {
        // Check and registration share the lock, so a second thread waits until the set is
        // registered before it reaches the lookup below.
        lock (Gate)
        {
            if (!added)
            {
                added = true;
                // Clips are built one at a time as the loop advances. One whose name the library
                // already holds is built but not added, so the registered clip stays.
                foreach (AnimationClip c in All()) if (!ClipLibrary.Has(c.name)) ClipLibrary.Add(c);
            }
        }
        return ClipLibrary.Get(name);
    }

    /// <summary>
    /// A new clip has to be yielded here, or Get will not register it.
    /// </summary>
    static IEnumerable<AnimationClip> All()
    {
        yield return MakeJab(); yield return MakeCross(); yield return MakeFrontKick(); yield return MakeSideKick();
        yield return MakeSwipe(); yield return MakeGetKick(); yield return MakeKnockDown();
        yield return MakeRifleCarry(); yield return MakeRifleFire(); yield return MakeLookAround();
    }

    // a boxer's guard: fists up before the chin, knees soft
    static AnimationClip Guard(AnimationClip c, float t)
        => c.Both(t, Bone.LeftUpperArm, Bone.RightUpperArm, x: -55f, z: -12f)
            .Both(t, Bone.LeftLowerArm, Bone.RightLowerArm, x: -115f)
            .Both(t, Bone.LeftUpperLeg, Bone.RightUpperLeg, x: -12f, z: -5f)
            .Both(t, Bone.LeftLowerLeg, Bone.RightLowerLeg, x: 18f)
            .Key(t, Bone.Spine, x: 8f).Hips(t, -0.04f);

    static AnimationClip MakeJab()
    {
        AnimationClip c = Clip(Jab, 0.55f);
        // The same guard at both ends lets the punch start from and return to one pose.
        Guard(c, 0f); Guard(c, 1f);
        // The arm is straightest at 0.35, inside the hit window of 0.25 to 0.6: in a 0.55 s clip,
        // about 0.14 s to 0.33 s. The fighter controller leaves the move at 0.95, after the
        // closing event. Note the lowercase f in "HitBoxfalse", unlike the kicks'
        // "FootHitBoxFalse".
        return c.Key(0.35f, Bone.LeftUpperArm, x: -88f, z: -4f).Key(0.35f, Bone.LeftLowerArm, x: -8f)
            .Key(0.35f, Bone.Chest, y: 22f).Key(0.35f, Bone.Spine, x: 10f)
            .Event(0.25f, "HitBoxTrue").Event(0.6f, "HitBoxfalse");
    }

    static AnimationClip MakeCross()
    {
        AnimationClip c = Clip(Cross, 0.6f);
        Guard(c, 0f); Guard(c, 1f);
        // The chest turns the opposite way to the jab's, and the right leg and foot push behind
        // the blow.
        return c.Key(0.4f, Bone.RightUpperArm, x: -90f, z: 4f).Key(0.4f, Bone.RightLowerArm, x: -6f)
            .Key(0.4f, Bone.Chest, y: -28f).Key(0.4f, Bone.Spine, x: 12f, y: -8f)
            .Key(0.4f, Bone.RightUpperLeg, x: 8f).Key(0.4f, Bone.RightFoot, x: 25f)
            .Event(0.3f, "HitBoxTrue").Event(0.65f, "HitBoxfalse");
    }

    static AnimationClip MakeFrontKick()
    {
        AnimationClip c = Clip(FrontKick, 0.75f);
        Guard(c, 0f); Guard(c, 1f);
        // The knee folds to 95 degrees at 0.25, then opens to 5 at 0.45 while the thigh rises
        // further. The foot's window opens at 0.35, midway through that extension.
        return c.Key(0.25f, Bone.RightUpperLeg, x: -70f).Key(0.25f, Bone.RightLowerLeg, x: 95f)
            .Key(0.45f, Bone.RightUpperLeg, x: -95f).Key(0.45f, Bone.RightLowerLeg, x: 5f).Key(0.45f, Bone.RightFoot, x: -20f)
            .Key(0.45f, Bone.Spine, x: -12f).Key(0.45f, Bone.LeftLowerLeg, x: 10f)
            .Event(0.35f, "FootHitBoxTrue").Event(0.65f, "FootHitBoxFalse");
    }

    static AnimationClip MakeSideKick()
    {
        AnimationClip c = Clip(SideKick, 0.85f);
        Guard(c, 0f); Guard(c, 1f);
        // This kick uses the left leg, the front kick the right, yet both raise the same events,
        // so the event name alone does not tell which foot strikes.
        return c.Key(0.3f, Bone.LeftUpperLeg, x: -60f, z: -30f).Key(0.3f, Bone.LeftLowerLeg, x: 100f)
            .Key(0.5f, Bone.LeftUpperLeg, x: -80f, z: -65f).Key(0.5f, Bone.LeftLowerLeg, x: 8f)
            .Key(0.5f, Bone.Spine, x: -5f, z: 25f).Key(0.5f, Bone.Hips, y: -35f)
            .Event(0.4f, "FootHitBoxTrue").Event(0.72f, "FootHitBoxFalse");
    }

    /// <summary>
    /// Looped, because the controller stays in the swipe while "Punch" holds; each pass raises both
    /// hit-box events again.
    /// </summary>
    static AnimationClip MakeSwipe() => Clip(Swipe, 0.9f, loop: true)
        // a lurching two-armed claw
        .Both(0f, Bone.LeftUpperArm, Bone.RightUpperArm, x: -80f, z: -20f).Both(0.45f, Bone.LeftUpperArm, Bone.RightUpperArm, x: -110f, z: -5f)
        .Both(0f, Bone.LeftLowerArm, Bone.RightLowerArm, x: -40f).Both(0.45f, Bone.LeftLowerArm, Bone.RightLowerArm, x: -5f)
        .Key(0f, Bone.Spine, x: 12f).Key(0.45f, Bone.Spine, x: 28f)
        .Key(0f, Bone.Head, x: -10f, z: 12f).Key(0.45f, Bone.Head, x: -5f, z: -8f)
        .Event(0.3f, "HitBoxTrue").Event(0.7f, "HitBoxfalse");

    /// <summary>
    /// "Setkick" comes at 0.98, about 0.78 s in, just ahead of the controller's exit at 1, by which
    /// time the body is nearly upright.
    /// </summary>
    static AnimationClip MakeGetKick() => Clip(GetKick, 0.8f)
        // doubled over by a blow, staggering back, then upright again
        .Key(0f, Bone.Spine, x: 0f).Key(0.25f, Bone.Spine, x: 38f).Key(0.6f, Bone.Spine, x: 20f).Key(1f, Bone.Spine, x: 2f)
        .Key(0.25f, Bone.Head, x: -25f).Key(1f, Bone.Head, x: 0f)
        .Both(0.25f, Bone.LeftUpperArm, Bone.RightUpperArm, x: -30f, z: -25f).Both(1f, Bone.LeftUpperArm, Bone.RightUpperArm, x: 2f, z: -7f)
        .Both(0.25f, Bone.LeftLowerArm, Bone.RightLowerArm, x: -70f).Both(1f, Bone.LeftLowerArm, Bone.RightLowerArm, x: -12f)
        .Both(0.25f, Bone.LeftUpperLeg, Bone.RightUpperLeg, x: -20f).Both(1f, Bone.LeftUpperLeg, Bone.RightUpperLeg, x: -2f)
        .Both(0.25f, Bone.LeftLowerLeg, Bone.RightLowerLeg, x: 30f).Both(1f, Bone.LeftLowerLeg, Bone.RightLowerLeg, x: 4f)
        .Hips(0f, 0f).Hips(0.25f, -0.12f, -0.15f).Hips(1f, 0f)
        .Event(0.98f, "Setkick");

    /// <summary>
    /// The controller has no way out of this state, so the last keys are the pose the walker keeps:
    /// hips tipped back 90 degrees and lowered by 0.84. At 1.1 s the fall fits well within
    /// WalkerBase.BodyDelay.
    /// </summary>
    static AnimationClip MakeKnockDown() => Clip(KnockDown, 1.1f)
        // thrown off the feet: a backward fall that ends flat on the back, arms flung out
        .Key(0f, Bone.Hips, x: 0f).Key(0.35f, Bone.Hips, x: -40f).Key(0.7f, Bone.Hips, x: -88f).Key(1f, Bone.Hips, x: -90f)
        .Hips(0f, 0f).Hips(0.35f, -0.3f, -0.3f).Hips(0.7f, -0.78f, -0.7f).Hips(1f, -0.84f, -0.75f)
        .Key(0f, Bone.Spine, x: 0f).Key(0.35f, Bone.Spine, x: 20f).Key(0.7f, Bone.Spine, x: -6f).Key(1f, Bone.Spine, x: -4f)
        .Key(0.35f, Bone.Head, x: 25f).Key(0.8f, Bone.Head, x: -15f, y: 25f).Key(1f, Bone.Head, x: -10f, y: 30f)
        .Key(0.35f, Bone.LeftUpperArm, x: -70f, z: -50f).Key(1f, Bone.LeftUpperArm, x: -160f, z: -35f)
        .Key(0.35f, Bone.RightUpperArm, x: -60f, z: 45f).Key(1f, Bone.RightUpperArm, x: -20f, z: 80f)
        .Both(0.35f, Bone.LeftLowerArm, Bone.RightLowerArm, x: -30f).Both(1f, Bone.LeftLowerArm, Bone.RightLowerArm, x: -20f)
        .Key(0.35f, Bone.LeftUpperLeg, x: -45f).Key(1f, Bone.LeftUpperLeg, x: -8f, z: -12f)
        .Key(0.35f, Bone.RightUpperLeg, x: -20f).Key(1f, Bone.RightUpperLeg, x: -30f, z: 10f)
        .Key(0.35f, Bone.LeftLowerLeg, x: 40f).Key(1f, Bone.LeftLowerLeg, x: 10f)
        .Key(0.35f, Bone.RightLowerLeg, x: 20f).Key(1f, Bone.RightLowerLeg, x: 55f);

    // the rifle rides across the chest: right hand on the grip, left under the barrel
    static AnimationClip CarryPose(AnimationClip c, float t, float aim)
        => c.Key(t, Bone.RightUpperArm, x: -35f - 40f * aim, z: 18f).Key(t, Bone.RightLowerArm, x: -95f + 15f * aim)
            .Key(t, Bone.LeftUpperArm, x: -60f - 25f * aim, z: 25f).Key(t, Bone.LeftLowerArm, x: -70f + 25f * aim)
            .Key(t, Bone.Chest, y: -15f * aim);

    static AnimationClip MakeRifleCarry()
    {
        AnimationClip c = Clip(RifleCarry, 1f, loop: true);
        // One key is enough for a still pose. With aim 0 the chest turn is zero too, and the
        // layer's mask takes just the arms.
        return CarryPose(c, 0f, 0f);
    }

    static AnimationClip MakeRifleFire()
    {
        AnimationClip c = Clip(RifleFire, 0.8f, loop: true);
        // Aim 1 raises the right upper arm from -35 to -75 degrees (-35 - 40 * 1) and turns the
        // chest by -15.
        CarryPose(c, 0f, 1f); CarryPose(c, 1f, 1f);
        // the kick of the shot
        return c.Key(0.5f, Bone.RightUpperArm, x: -68f, z: 18f).Key(0.5f, Bone.Chest, x: -4f, y: -15f)
            .Key(0f, Bone.Head, x: 4f, y: -12f).Key(0.5f, Bone.Head, x: 2f, y: -12f)
            .Both(0f, Bone.LeftUpperLeg, Bone.RightUpperLeg, x: -8f, z: -6f).Both(0f, Bone.LeftLowerLeg, Bone.RightLowerLeg, x: 12f)
            .Event(0.45f, "Shoot");
    }

    /// <summary>
    /// The first and last keys match, so the loop restarts without a jump; each 50-degree sweep
    /// takes 2 s.
    /// </summary>
    static AnimationClip MakeLookAround() => Clip(LookAround, 4f, loop: true)
        .Key(0f, Bone.Head, y: -25f).Key(0.5f, Bone.Head, y: 25f).Key(1f, Bone.Head, y: -25f);
}
