/*
 * Measures what posing 100 animated figures costs in time and in allocation. Run builds one shared
 * controller from the clips that Cycle makes, gives each figure an Animator using it, and adds a
 * Reacher to every fourth figure so that IK is part of the load. After 60 warm-up frames it times
 * the animator system alone, calling it directly, and keeps the best of seven rounds. Allocation
 * is then counted over 300 whole host frames, so that figure also covers the rest of the frame's
 * work on this thread.
 */
using System;
using System.Diagnostics;
using Skydrop.Engine;

namespace Skydrop.Bench;

/// <summary>Posing 100 figures with a locomotion controller (a four-clip blend tree, cross-fades, an upper-body layer and IK).</summary>
public sealed class AnimBench : IBenchGroup
{
    public string Name => "anim";

    const int Count = 100;

    sealed class Reacher : Behaviour
    {
        /// <summary>
        /// Looked up once in Awake, so the Animator must already be on the object; Run adds it
        /// before the Reacher.
        /// </summary>
        Animator? a;
        public override void Awake() => a = GetComponent<Animator>();
        public override void OnAnimatorIK(int layerIndex)
        {
            a!.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
            // The offset is added in world axes, so the reach does not turn with the figure.
            a.SetIKPosition(AvatarIKGoal.RightHand, transform.position + new Vector3(0.3f, 1.2f, 0.35f));
        }
    }

    /// <summary>
    /// Builds a looping gait from a sine sampled at four quarter points, with the right limbs half
    /// a cycle behind the left. Key times run from 0 to 0.75 whatever len is.
    /// </summary>
    static AnimationClip Cycle(string name, float len, float amp)
    {
        var c = new AnimationClip(name, len, true);
        HumanBodyBones[] l = { HumanBodyBones.LeftUpperLeg, HumanBodyBones.LeftLowerLeg, HumanBodyBones.LeftFoot, HumanBodyBones.LeftUpperArm, HumanBodyBones.LeftLowerArm };
        // Must list the same bones in the same order as the left array, since one index drives
        // both sides.
        HumanBodyBones[] r = { HumanBodyBones.RightUpperLeg, HumanBodyBones.RightLowerLeg, HumanBodyBones.RightFoot, HumanBodyBones.RightUpperArm, HumanBodyBones.RightLowerArm };
        for (int i = 0; i < l.Length; i++)
            for (int k = 0; k < 4; k++)
            {
                // Each bone down the list is shifted by one radian. With amp 25 the first bone
                // gets 0, 25, 0, -25.
                float t = k * 0.25f, v = amp * MathF.Sin(k * MathF.PI / 2f + i);
                c.Key(t, l[i], x: v);
                // The remainder wraps late keys back into the cycle: the left key at 0.75 lands at
                // 0.25 on the right.
                c.Key((t + 0.5f) % 1f, r[i], x: v);
            }
        c.Key(0, HumanBodyBones.Spine, x: 5f).Key(0.5f, HumanBodyBones.Spine, x: 8f).Key(0, HumanBodyBones.Head, y: 4f).Key(0.5f, HumanBodyBones.Head, y: -4f);
        c.Offset(0, HumanBodyBones.Hips, 0, -0.02f, 0).Offset(0.5f, HumanBodyBones.Hips, 0, 0.01f, 0);
        return c;
    }

    static AnimatorController Controller()
    {
        var c = new AnimatorController("Bench").Float("Forward").Bool("OnGround", true);
        var tree = new BlendTree("Move", "Forward").AddChild(Cycle("idle", 3f, 3f), 0f).AddChild(Cycle("walk", 1f, 25f), 0.5f)
            .AddChild(Cycle("run", 0.7f, 45f), 1f).AddChild(Cycle("sprint", 0.5f, 60f), 3.5f);
        AnimatorState g = c.AddState("Grounded", tree);
        AnimatorState air = c.AddState("Airborne", Cycle("fall", 0.9f, 30f));
        g.AddTransition(air).Duration(0.15f).IfNot("OnGround");
        air.AddTransition(g).Duration(0.1f).If("OnGround");
        AnimatorControllerLayer upper = c.AddLayer("Upper");
        upper.mask = new[] { HumanBodyBones.RightUpperArm, HumanBodyBones.RightLowerArm, HumanBodyBones.RightHand };
        upper.defaultWeight = 0.5f;
        upper.AddState("Wave", Cycle("wave", 1.2f, 50f));
        return c;
    }

    public void Run(Action<string, double> report)
    {
        using var host = new HeadlessHost();
        AnimatorController controller = Controller();
        var anims = new Animator[Count];
        for (int i = 0; i < Count; i++)
        {
            HumanoidRig rig = HumanoidRig.Create("Figure" + i, RigLook.Default, new Vector3(i % 10 * 2f, 0, i / 10 * 2f));
            anims[i] = rig.gameObject.AddComponent<Animator>();
            anims[i].runtimeAnimatorController = controller;
            // Speeds run from 0 to 1.5 in steps of 0.25, so figures fall both on and between the
            // blend tree's thresholds.
            anims[i].SetFloat("Forward", (i % 7) / 4f);
            if (i % 4 == 0) rig.gameObject.AddComponent<Reacher>();
        }
        host.RunFrames(60);
        AnimatorSystem sys = AnimatorSystem.Get();
        double best = double.MaxValue;
        for (int round = 0; round < 7; round++)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int f = 0; f < 60; f++)
            {
                // a few figures jump now and then, so cross-fades are part of the cost
                for (int i = f % 10; i < Count; i += 10) anims[i].SetBool("OnGround", (f / 10) % 2 == 0);
                sys.AfterUpdate();
            }
            // Stopwatch ticks become microseconds per frame; the minimum drops rounds that other
            // work on the machine slowed.
            best = Math.Min(best, (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency / 60);
        }
        report("anim.sample_us_per_character", best / Count);
        report("anim.frame_us_100_characters", best);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 300; f++)
        {
            for (int i = f % 10; i < Count; i += 10) anims[i].SetBool("OnGround", (f / 10) % 2 == 0);
            host.RunFrames(1);
        }
        report("anim.alloc_bytes_per_frame", (GC.GetAllocatedBytesForCurrentThread() - before) / 300.0);
    }
}
