namespace Skydrop.Engine;

/// <summary>
/// The bones of a humanoid rig. Parents come before their children, so a pose can be applied in this order.
/// </summary>
public enum HumanBodyBones
{
    Hips = 0,
    Spine,
    Chest,
    Neck,
    Head,
    LeftUpperArm,
    LeftLowerArm,
    LeftHand,
    RightUpperArm,
    RightLowerArm,
    RightHand,
    LeftUpperLeg,
    LeftLowerLeg,
    LeftFoot,
    RightUpperLeg,
    RightLowerLeg,
    RightFoot,
    /// <summary>The number of bones; not a bone.</summary>
    LastBone,
}

/// <summary>The four limb ends inverse kinematics can pin.</summary>
public enum AvatarIKGoal { LeftFoot = 0, RightFoot = 1, LeftHand = 2, RightHand = 3 }

/// <summary>The middle joints a limb bends toward.</summary>
public enum AvatarIKHint { LeftKnee = 0, RightKnee = 1, LeftElbow = 2, RightElbow = 3 }

public static class HumanBones
{
    public const int Count = (int)HumanBodyBones.LastBone;

    /// <summary>The parent bone of each bone (-1 for the hips).</summary>
    public static readonly int[] Parent =
    {
        -1,                                     // Hips
        (int)HumanBodyBones.Hips,               // Spine
        (int)HumanBodyBones.Spine,              // Chest
        (int)HumanBodyBones.Chest,              // Neck
        (int)HumanBodyBones.Neck,               // Head
        (int)HumanBodyBones.Chest,              // LeftUpperArm
        (int)HumanBodyBones.LeftUpperArm,       // LeftLowerArm
        (int)HumanBodyBones.LeftLowerArm,       // LeftHand
        (int)HumanBodyBones.Chest,              // RightUpperArm
        (int)HumanBodyBones.RightUpperArm,      // RightLowerArm
        (int)HumanBodyBones.RightLowerArm,      // RightHand
        (int)HumanBodyBones.Hips,               // LeftUpperLeg
        (int)HumanBodyBones.LeftUpperLeg,       // LeftLowerLeg
        (int)HumanBodyBones.LeftLowerLeg,       // LeftFoot
        (int)HumanBodyBones.Hips,               // RightUpperLeg
        (int)HumanBodyBones.RightUpperLeg,      // RightLowerLeg
        (int)HumanBodyBones.RightLowerLeg,      // RightFoot
    };

    /// <summary>Upper bone, middle bone and end bone of the limb a goal pins.</summary>
    public static (HumanBodyBones upper, HumanBodyBones lower, HumanBodyBones end) Chain(AvatarIKGoal goal) => goal switch
    {
        AvatarIKGoal.LeftFoot => (HumanBodyBones.LeftUpperLeg, HumanBodyBones.LeftLowerLeg, HumanBodyBones.LeftFoot),
        AvatarIKGoal.RightFoot => (HumanBodyBones.RightUpperLeg, HumanBodyBones.RightLowerLeg, HumanBodyBones.RightFoot),
        AvatarIKGoal.LeftHand => (HumanBodyBones.LeftUpperArm, HumanBodyBones.LeftLowerArm, HumanBodyBones.LeftHand),
        _ => (HumanBodyBones.RightUpperArm, HumanBodyBones.RightLowerArm, HumanBodyBones.RightHand),
    };

    /// <summary>The hint that steers the bend of a goal's limb (same numbering).</summary>
    public static AvatarIKHint HintOf(AvatarIKGoal goal) => (AvatarIKHint)(int)goal;
}
