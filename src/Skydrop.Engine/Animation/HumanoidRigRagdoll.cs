using System;
using System.Collections.Generic;

namespace Skydrop.Engine;

public sealed partial class HumanoidRig
{
    [NotCloned] Ragdoll? doll;

    /// <summary>The rag doll's bodies, colliders and joints (null until built).</summary>
    public Ragdoll? ragdollParts => doll.IsAlive() ? doll : doll = GetComponent<Ragdoll>();

    /// <summary>
    /// Gives the limbs rag-doll bodies, colliders and joints (eleven bodies: hips, chest, head, arms and
    /// legs in two parts each; hands and feet ride on their forearms and shins). They start switched off.
    /// </summary>
    public Ragdoll BuildRagdoll()
    {
        if (ragdollParts != null) return doll!;
        float H = look.height, B = look.build;
        var list = new List<RagdollBone>(11);
        RagdollBone Add(HumanBodyBones bone, RagdollBone? parent, Action<RagdollBone> set)
        {
            Transform t = GetBone(bone) ?? throw new InvalidOperationException($"Rig '{gameObject.Path}' has no {bone} bone for its rag doll");
            var rb = new RagdollBone(t) { parent = parent, joint = parent == null ? RagdollJointKind.None : RagdollJointKind.BallSocket };
            set(rb);
            list.Add(rb);
            return rb;
        }
        float Len(HumanBodyBones child) => restPositions[(int)child].magnitude;

        RagdollBone hips = Add(HumanBodyBones.Hips, null, b => { b.shape = RagdollShape.Box; b.size = new Vector3(0.19f * B, 0.12f, 0.12f * B) * H; b.center = new Vector3(0, 0.01f * H, 0); b.mass = 12f; });
        RagdollBone chest = Add(HumanBodyBones.Chest, hips, b =>
        {
            b.shape = RagdollShape.Box; b.size = new Vector3(0.2f * B, 0.2f, 0.12f * B) * H; b.center = new Vector3(0, 0.06f * H, 0); b.mass = 18f;
            b.axis = Vector3.up; b.swingLimit = 30f; b.lowTwistLimit = -20f; b.highTwistLimit = 20f;
        });
        Add(HumanBodyBones.Head, chest, b =>
        {
            b.shape = RagdollShape.Sphere; b.radius = 0.065f * H * look.headScale; b.center = new Vector3(0, 0.065f * H * look.headScale, 0); b.mass = 5f;
            b.axis = Vector3.up; b.swingLimit = 40f; b.lowTwistLimit = -40f; b.highTwistLimit = 40f;
        });
        for (int side = 0; side < 2; side++)
        {
            bool left = side == 0;
            HumanBodyBones ua = left ? HumanBodyBones.LeftUpperArm : HumanBodyBones.RightUpperArm;
            HumanBodyBones la = left ? HumanBodyBones.LeftLowerArm : HumanBodyBones.RightLowerArm;
            HumanBodyBones hand = left ? HumanBodyBones.LeftHand : HumanBodyBones.RightHand;
            HumanBodyBones ul = left ? HumanBodyBones.LeftUpperLeg : HumanBodyBones.RightUpperLeg;
            HumanBodyBones ll = left ? HumanBodyBones.LeftLowerLeg : HumanBodyBones.RightLowerLeg;
            HumanBodyBones foot = left ? HumanBodyBones.LeftFoot : HumanBodyBones.RightFoot;
            float upper = Len(la), fore = Len(hand) + 0.09f * H, thigh = Len(ll), shin = Len(foot) + 0.04f * H;
            RagdollBone arm = Add(ua, chest, b =>
            {
                b.radius = 0.035f * H * B; b.height = upper; b.center = new Vector3(0, -upper * 0.5f, 0); b.mass = 2.5f;
                b.axis = Vector3.down; b.swingLimit = 80f; b.lowTwistLimit = -40f; b.highTwistLimit = 40f;
            });
            Add(la, arm, b =>
            {
                b.radius = 0.03f * H * B; b.height = fore; b.center = new Vector3(0, -fore * 0.5f, 0); b.mass = 2f;
                b.joint = RagdollJointKind.Hinge; b.axis = Vector3.right; b.hingeLimits = new JointLimits(-130f, 0f);
            });
            RagdollBone leg = Add(ul, hips, b =>
            {
                b.radius = 0.05f * H * B; b.height = thigh; b.center = new Vector3(0, -thigh * 0.5f, 0); b.mass = 8f;
                b.axis = Vector3.down; b.swingLimit = 60f; b.lowTwistLimit = -20f; b.highTwistLimit = 20f;
            });
            Add(ll, leg, b =>
            {
                b.radius = 0.045f * H * B; b.height = shin; b.center = new Vector3(0, -shin * 0.5f, 0); b.mass = 4f;
                b.joint = RagdollJointKind.Hinge; b.axis = Vector3.right; b.hingeLimits = new JointLimits(0f, 130f);
            });
        }
        doll = RagdollBuilder.Build(gameObject, list);
        // a fixed centre of mass: switching the limb colliders on must not move the bodies under their joints
        for (int i = 0; i < list.Count && i < doll.bodies.Count; i++) doll.bodies[i].centerOfMass = list[i].center;
        return doll;
    }

    /// <summary>
    /// Hands the limbs to physics (true) or takes them back (false). Taking them back puts the figure's
    /// origin under where its hips came to rest and returns the bones to the animated pose.
    /// </summary>
    public void SetRagdoll(bool on)
    {
        if (ragdollOn == on) return;
        Ragdoll? r = ragdollParts;
        if (on)
        {
            ragdollOn = true;
            r?.SetRagdollActive(true);
            return;
        }
        Transform? hips = GetBone(HumanBodyBones.Hips);
        Vector3 rest = hips != null ? hips.position : transform.position;
        r?.SetRagdollActive(false);
        ragdollOn = false;
        if (hips != null && r != null)
        {
            // stand the figure where its body lies, on the ground below the hips
            Vector3 at = new(rest.x, transform.position.y, rest.z);
            if (Physics.Raycast(rest + Vector3.up * 0.1f, Vector3.down, out RaycastHit hit, 3f, Physics.AllLayers, QueryTriggerInteraction.Ignore) && !hit.collider!.transform.IsChildOf(transform))
                at.y = hit.point.y;
            Quaternion yaw = Quaternion.Euler(0f, transform.eulerAngles.y, 0f);
            transform.SetPositionAndRotation(at, yaw);
        }
        ResetPose();
    }
}
