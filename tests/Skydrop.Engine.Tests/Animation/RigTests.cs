/*
 * Checks what the animator does to a humanoid figure: bone poses, fades, layers, blend trees,
 * inverse kinematics, looking at a point, cloning and the rag doll. Most tests build a controller
 * from clips with a single key per bone, so the pose is constant and the expected angle can be
 * worked out by hand. Figure puts the controller on a new rig, the headless host runs a few frames
 * so that the pose is written, and the test reads the bone transforms. The rag-doll test also
 * needs physics and a ground to fall on.
 */
using Xunit;

namespace Skydrop.Engine.Tests.Animation;

public sealed class RigTests : System.IDisposable
{
    readonly HeadlessHost host = new(rethrowExceptions: true);
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Sets the right hand's goal and elbow hint anew on each inverse-kinematics pass and counts
    /// the passes, so a test can tell that the callback ran.
    /// </summary>
    sealed class HandPinner : Behaviour
    {
        public Vector3 goal;
        public Vector3 hint;
        public float hintWeight;
        public int passes;
        Animator? anim;
        /// <summary>
        /// Awake looks the Animator up on the same object, so the Animator has to be added first,
        /// as Figure does.
        /// </summary>
        public override void Awake() => anim = GetComponent<Animator>();
        public override void OnAnimatorIK(int layerIndex)
        {
            passes++;
            anim!.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
            anim.SetIKPosition(AvatarIKGoal.RightHand, goal);
            anim.SetIKHintPosition(AvatarIKHint.RightElbow, hint);
            anim.SetIKHintPositionWeight(AvatarIKHint.RightElbow, hintWeight);
        }
    }

    /// <summary>
    /// A default figure with an Animator that runs the given controller. No pose is written until
    /// the host runs a frame.
    /// </summary>
    static (HumanoidRig rig, Animator anim) Figure(AnimatorController c)
    {
        HumanoidRig rig = HumanoidRig.Create("Figure", RigLook.Default);
        var anim = rig.gameObject.AddComponent<Animator>();
        anim.runtimeAnimatorController = c;
        return (rig, anim);
    }

    /// <summary>
    /// Euler angles may come back as 0 to 360; the difference from 0 turns them into signed
    /// degrees, so 280 reads as -80.
    /// </summary>
    static float Pitch(Transform t) => Mathf.DeltaAngle(0f, t.localEulerAngles.x);

    [Fact]
    public void The_rig_has_every_bone_standing_on_its_origin()
    {
        HumanoidRig rig = HumanoidRig.Create("Figure", RigLook.Default with { height = 1.8f });
        // Goes through the whole bone enum by number, so a bone added there without a place in the
        // rig fails here.
        for (int i = 0; i < HumanBones.Count; i++) Assert.NotNull(rig.GetBone((HumanBodyBones)i));
        Transform head = rig.GetBone(HumanBodyBones.Head)!;
        Transform foot = rig.GetBone(HumanBodyBones.LeftFoot)!;
        Assert.InRange(head.position.y, 1.45f, 1.65f);
        Assert.InRange(foot.position.y, 0.05f, 0.12f);
        Assert.True(rig.GetBone(HumanBodyBones.LeftHand)!.position.x < 0f, "left is -X");
        Assert.True(rig.GetBone(HumanBodyBones.LeftFoot)!.IsChildOf(rig.GetBone(HumanBodyBones.Hips)!));

        // extra parts hang on their bones
        HumanoidRig mascot = HumanoidRig.Create("Mascot", RigLook.Default.With(new RigPart("Tail", HumanBodyBones.Hips, RigShape.Capsule, new Vector3(0.06f, 0.5f, 0.06f), new Vector3(0, 0, -0.15f), Color.red)));
        // Find looks by name below the hips, which shows that the part became a child of its bone.
        Assert.NotNull(mascot.GetBone(HumanBodyBones.Hips)!.Find("Tail"));
    }

    [Fact]
    public void Clips_pose_the_bones_and_a_cross_fade_blends_them()
    {
        var c = new AnimatorController("Blend");
        c.AddState("Stand", new AnimationClip("stand", 1f, true).Key(0, HumanBodyBones.LeftUpperLeg, x: 0f));
        c.AddState("Kick", new AnimationClip("kick", 1f, true).Key(0, HumanBodyBones.LeftUpperLeg, x: -80f));
        var (rig, anim) = Figure(c);
        host.RunFrames(2);
        Transform thigh = rig.GetBone(HumanBodyBones.LeftUpperLeg)!;
        Assert.Equal(0f, Pitch(thigh), 2);

        anim.CrossFadeInFixedTime("Kick", 1f);
        // Halfway through the one-second fade the thigh should be near the middle of 0 and -80,
        // which is -40; the range leaves 10 degrees on either side.
        host.RunSeconds(0.5f);
        Assert.True(anim.IsInTransition(0));
        // During a fade the target is the next state; it becomes the current one when the fade
        // ends, here after 1.1 s in all.
        Assert.Equal("Kick", anim.GetNextAnimatorStateInfo(0).name);
        Assert.InRange(Pitch(thigh), -50f, -30f);
        host.RunSeconds(0.6f);
        Assert.False(anim.IsInTransition(0));
        Assert.Equal("Kick", anim.GetCurrentAnimatorStateInfo(0).name);
        Assert.Equal(-80f, Pitch(thigh), 1);
    }

    /// <summary>
    /// Unsmoothed keys of 0 degrees at 0 and 40 at 0.5 give 20 at 0.25. From 0.5 on the loop heads
    /// back to its first key, so 0.75 gives 20 again and 1.0 gives 0.
    /// </summary>
    [Fact]
    public void Keys_interpolate_and_a_loop_wraps_to_its_first_key()
    {
        var clip = new AnimationClip("swing", 1f, true) { smooth = false }
            .Key(0f, HumanBodyBones.LeftUpperArm, x: 0f).Key(0.5f, HumanBodyBones.LeftUpperArm, x: 40f);
        Assert.Equal(20f, Mathf.DeltaAngle(0, clip.SampleRotation(HumanBodyBones.LeftUpperArm, 0.25f).eulerAngles.x), 2);
        Assert.Equal(20f, Mathf.DeltaAngle(0, clip.SampleRotation(HumanBodyBones.LeftUpperArm, 0.75f).eulerAngles.x), 2);
        Assert.Equal(0f, Mathf.DeltaAngle(0, clip.SampleRotation(HumanBodyBones.LeftUpperArm, 1.0f).eulerAngles.x), 2);
        // A bone without keys gets no rotation, and a key beyond the end of the pass is refused.
        Assert.Equal(Quaternion.identity, clip.SampleRotation(HumanBodyBones.Head, 0.3f));
        Assert.Throws<System.ArgumentOutOfRangeException>(() => clip.Key(1.5f, HumanBodyBones.Head));
    }

    [Fact]
    public void Layers_override_masked_bones_and_add_on_top()
    {
        var c = new AnimatorController("Layers");
        c.AddState("Walk", new AnimationClip("walk", 1f, true).Key(0, HumanBodyBones.RightUpperArm, x: 20f).Key(0, HumanBodyBones.LeftUpperLeg, x: -30f));
        AnimatorControllerLayer upper = c.AddLayer("Upper");
        // Upper also keys the left thigh at 60 degrees, but the mask lets just the right arm
        // through, so the thigh keeps the -30 of the walk.
        upper.mask = new[] { HumanBodyBones.RightUpperArm };
        upper.AddState("Point", new AnimationClip("point", 1f, true).Key(0, HumanBodyBones.RightUpperArm, x: -90f).Key(0, HumanBodyBones.LeftUpperLeg, x: 60f));
        AnimatorControllerLayer lean = c.AddLayer("Lean");
        lean.blendingMode = AnimatorLayerBlendingMode.Additive;
        lean.AddState("Lean", new AnimationClip("lean", 1f, true).Key(0, HumanBodyBones.Spine, x: 10f));
        var (rig, anim) = Figure(c);
        host.RunFrames(2);
        Assert.Equal(-90f, Pitch(rig.GetBone(HumanBodyBones.RightUpperArm)!), 1);
        Assert.Equal(-30f, Pitch(rig.GetBone(HumanBodyBones.LeftUpperLeg)!), 1); // outside the mask
        Assert.Equal(10f, Pitch(rig.GetBone(HumanBodyBones.Spine)!), 1);

        // Layers are numbered in the order they were added, after the base layer 0. At half weight
        // the arm lies midway between the layers below and Upper: (20 - 90) / 2 = -35. At weight 0
        // the lean adds nothing.
        anim.SetLayerWeight(1, 0.5f);
        anim.SetLayerWeight(2, 0f);
        host.RunFrames(1);
        Assert.Equal(-35f, Pitch(rig.GetBone(HumanBodyBones.RightUpperArm)!), 1);
        Assert.Equal(0f, Pitch(rig.GetBone(HumanBodyBones.Spine)!), 1);
    }

    /// <summary>
    /// Forward at 0.5 lies midway between the children at 0 and 1, so both count half: the thigh
    /// gets -20 degrees, and the state's length becomes (2 + 1) / 2 = 1.5 s.
    /// </summary>
    [Fact]
    public void A_blend_tree_mixes_its_neighbours_by_the_parameter()
    {
        var c = new AnimatorController("Tree").Float("Forward");
        var tree = new BlendTree("Locomotion", "Forward")
            .AddChild(new AnimationClip("idle", 2f, true).Key(0, HumanBodyBones.LeftUpperLeg, x: 0f), 0f)
            .AddChild(new AnimationClip("walk", 1f, true).Key(0, HumanBodyBones.LeftUpperLeg, x: -40f), 1f);
        c.AddState("Grounded", tree);
        var (rig, anim) = Figure(c);
        anim.SetFloat("Forward", 0.5f);
        host.RunFrames(2);
        Assert.InRange(Pitch(rig.GetBone(HumanBodyBones.LeftUpperLeg)!), -22f, -18f);
        Assert.Equal(1.5f, anim.GetCurrentAnimatorStateInfo(0).length, 3);
    }

    /// <summary>
    /// The goals are points within the right arm's reach, in front of the body and at different
    /// heights. The hand has to arrive within 1 cm.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 1.20f, 0.25f)]
    [InlineData(0.45f, 1.05f, 0.10f)]
    [InlineData(0.20f, 1.15f, 0.30f)]
    public void Two_bone_ik_puts_the_hand_on_a_reachable_goal(float x, float y, float z)
    {
        var c = new AnimatorController("Idle");
        c.AddState("Idle", new AnimationClip("idle", 1f, true).Key(0, HumanBodyBones.RightLowerArm, x: -20f));
        var (rig, anim) = Figure(c);
        var pin = rig.gameObject.AddComponent<HandPinner>();
        pin.goal = new Vector3(x, y, z);
        // A point to the right and behind the body, which guides the way the elbow bends while the
        // hand still has to meet its goal.
        pin.hint = new Vector3(0.6f, 1.0f, -0.4f);
        pin.hintWeight = 0.5f;
        host.RunFrames(3);
        Assert.True(pin.passes >= 3);
        Vector3 hand = rig.GetBone(HumanBodyBones.RightHand)!.position;
        Assert.True(Vector3.Distance(hand, pin.goal) < 0.01f, $"hand at {hand}, goal {pin.goal}");
        // the bones keep their lengths
        Transform ua = rig.GetBone(HumanBodyBones.RightUpperArm)!, la = rig.GetBone(HumanBodyBones.RightLowerArm)!;
        // A rest position is the offset from the parent bone, so its length is the length of the
        // upper arm. Solving may turn the bones but must not stretch them.
        Assert.Equal(rig.restPositions[(int)HumanBodyBones.RightLowerArm].magnitude, Vector3.Distance(ua.position, la.position), 3);
    }

    [Fact]
    public void An_unreachable_goal_stretches_the_arm_toward_it()
    {
        var c = new AnimatorController("Idle");
        c.AddState("Idle", new AnimationClip("idle", 1f, true).Key(0, HumanBodyBones.RightLowerArm, x: -20f));
        var (rig, anim) = Figure(c);
        var pin = rig.gameObject.AddComponent<HandPinner>();
        // Three metres to the side is far out of reach, and the hint keeps its weight of 0.
        pin.goal = new Vector3(3f, 1.4f, 0f);
        host.RunFrames(2);
        Transform shoulder = rig.GetBone(HumanBodyBones.RightUpperArm)!;
        Vector3 hand = rig.GetBone(HumanBodyBones.RightHand)!.position;
        // Directions from the shoulder are compared, not distances, because the hand cannot
        // arrive; it has to point at the goal within 2 degrees.
        Vector3 toGoal = (pin.goal - shoulder.position).normalized, toHand = (hand - shoulder.position).normalized;
        Assert.True(Vector3.Angle(toGoal, toHand) < 2f);
    }

    [Fact]
    public void Look_at_turns_the_head_toward_the_point()
    {
        var c = new AnimatorController("Idle");
        c.AddState("Idle", new AnimationClip("idle", 1f, true).Key(0, HumanBodyBones.Head));
        var (rig, anim) = Figure(c);
        // Set once before the frames run, not from an inverse-kinematics callback, and still in
        // force when the pose is written.
        anim.SetLookAtWeight(1f, 0f, 1f, 0f, 0f);
        anim.SetLookAtPosition(new Vector3(5f, 1.6f, 5f));
        host.RunFrames(2);
        Vector3 f = rig.GetBone(HumanBodyBones.Head)!.forward;
        // The goal lies on the diagonal between +X and +Z. Height is dropped from the head's
        // direction, so the test judges the turn and not the nod.
        Assert.True(Vector3.Angle(new Vector3(f.x, 0, f.z), new Vector3(1, 0, 1)) < 3f, $"head faces {f}");
    }

    /// <summary>
    /// The copy must refer to its own bones and not to those of the figure it was made from.
    /// Reading 15 degrees from the copy's spine shows that its animator drives those bones.
    /// </summary>
    [Fact]
    public void A_cloned_figure_keeps_its_own_bones()
    {
        var c = new AnimatorController("Idle");
        c.AddState("Idle", new AnimationClip("idle", 1f, true).Key(0, HumanBodyBones.Spine, x: 15f));
        var (rig, _) = Figure(c);
        GameObject copy = Component.Instantiate(rig.gameObject, new Vector3(3, 0, 0), Quaternion.identity);
        var copyRig = copy.GetComponent<HumanoidRig>()!;
        Assert.NotSame(rig.GetBone(HumanBodyBones.Spine), copyRig.GetBone(HumanBodyBones.Spine));
        Assert.True(copyRig.GetBone(HumanBodyBones.Spine)!.IsChildOf(copy.transform));
        host.RunFrames(2);
        Assert.Equal(15f, Pitch(copyRig.GetBone(HumanBodyBones.Spine)!), 1);
    }
}

/// <summary>
/// Takes one figure through the whole round: animated, limp, lying on the ground, and back under
/// the animator.
/// </summary>
public sealed class RagdollRigTests : System.IDisposable
{
    readonly HeadlessHost host = new(rethrowExceptions: true);
    public void Dispose() => host.Dispose();

    [Fact]
    public void A_rag_doll_falls_in_one_piece_and_stands_up_where_it_lay()
    {
        var g = new GameObject("Ground");
        // The box is 1 m thick and centred at -0.5, so its top is at y = 0, the height the later
        // checks count from.
        g.transform.position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 40f);
        HumanoidRig rig = HumanoidRig.Create("Figure", RigLook.Default, new Vector3(0, 0.02f, 0), ragdoll: true);
        var c = new AnimatorController("Idle");
        c.AddState("Idle", new AnimationClip("idle", 1f, true).Key(0, HumanBodyBones.Spine, x: 5f));
        var anim = rig.gameObject.AddComponent<Animator>();
        anim.runtimeAnimatorController = c;
        Ragdoll doll = rig.ragdollParts!;
        Assert.Equal(11, doll.bodies.Count);
        // While the figure is animated the colliders of its limbs are off; SetRagdoll switches the
        // doll on.
        Assert.All(doll.colliders, col => Assert.False(col.enabled));
        host.RunFrames(5);

        rig.SetRagdoll(true);
        // Pushed after the switch, since the bodies are kinematic while the doll is off. A
        // velocity change ignores mass, so the limbs start at the same speed and the figure tips
        // forward as a whole.
        doll.AddForce(new Vector3(0, 0, 2f), ForceMode.VelocityChange);
        host.RunSeconds(3f);
        Transform hips = rig.GetBone(HumanBodyBones.Hips)!;
        // Standing hips are at 0.85 to 1.05 m, so below 0.45 means the figure has fallen, and
        // above 0 that it has not sunk through the ground.
        Assert.True(hips.position.y < 0.45f, $"hips at {hips.position}");
        Assert.True(hips.position.y > 0f, $"hips at {hips.position}");
        // joints hold: each limb still starts where its parent ends
        foreach (HumanBodyBones child in new[] { HumanBodyBones.LeftLowerLeg, HumanBodyBones.RightLowerArm, HumanBodyBones.Head })
        {
            Transform t = rig.GetBone(child)!;
            Transform p = t.parent!;
            // Where the joint should be: the bone's rest offset carried along by its parent's
            // present position and rotation. Up to 8 cm of give is allowed.
            Vector3 expected = p.TransformPoint(rig.restPositions[(int)child]);
            Assert.True(Vector3.Distance(expected, t.position) < 0.08f, $"{child} came loose: {Vector3.Distance(expected, t.position)} m");
        }

        // Kept before the doll is switched off, because the hips return to the animated pose
        // afterwards.
        Vector3 lay = hips.position;
        rig.SetRagdoll(false);
        // The root has moved to the spot where the hips lay, measured on the ground plane; its
        // height has to be back at ground level, so the figure does not float or sink.
        Assert.True(new Vector2(rig.transform.position.x - lay.x, rig.transform.position.z - lay.z).magnitude < 0.01f);
        Assert.InRange(rig.transform.position.y, -0.05f, 0.05f);
        Assert.All(doll.bodies, b => Assert.True(b.isKinematic));
        // Frames are needed for the animator to pose the bones again, which lifts the hips to
        // standing height.
        host.RunFrames(2);
        Assert.InRange(hips.position.y, 0.85f, 1.05f);
    }
}
