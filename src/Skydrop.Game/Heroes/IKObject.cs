/*
 * Applies optional scene targets to the animator on each OnAnimatorIK call while ikActive is set.
 * Hands and feet go through Goal, which sets position and rotation, while elbows and knees go
 * through Hint, which only steers how the limb bends. Targets are read afresh on each call, so
 * moving one moves the limb with it.
 */
namespace Skydrop.Game.Heroes;

/// <summary>Pins hands, feet, elbows, knees and gaze to target objects through the controller's inverse kinematics.</summary>
public class IKObject : Behaviour
{
    public Animator? animator;
    public bool ikActive;
    public Transform? rightHandObj, rightElbowObj, rightKneeObj, rightFootObj;
    public Transform? leftHandObj, leftElbowObj, leftKneeObj, leftFootObj;
    public Transform? lookObj;

    /// <summary>
    /// Overwrites any animator assigned beforehand; if the object has none, OnAnimatorIK returns at
    /// once.
    /// </summary>
    public override void Start() => animator = GetComponent<Animator>();

    public override void OnAnimatorIK(int layerIndex)
    {
        if (animator == null) return;
        if (!ikActive)
        {
            animator.SetIKPositionWeight(AvatarIKGoal.RightHand, 0f);
            animator.SetIKRotationWeight(AvatarIKGoal.RightHand, 0f);
            animator.SetIKPositionWeight(AvatarIKGoal.LeftHand, 0f);
            animator.SetIKRotationWeight(AvatarIKGoal.LeftHand, 0f);
            animator.SetLookAtWeight(0f);
            return;
        }
        if (lookObj != null)
        {
            animator.SetLookAtWeight(1f);
            animator.SetLookAtPosition(lookObj.position);
        }
        Goal(AvatarIKGoal.RightHand, rightHandObj);
        Hint(AvatarIKHint.RightElbow, rightElbowObj);
        Hint(AvatarIKHint.RightKnee, rightKneeObj);
        Goal(AvatarIKGoal.RightFoot, rightFootObj);
        Hint(AvatarIKHint.LeftElbow, leftElbowObj);
        Goal(AvatarIKGoal.LeftHand, leftHandObj);
        Hint(AvatarIKHint.LeftKnee, leftKneeObj);
        Goal(AvatarIKGoal.LeftFoot, leftFootObj);
    }

    /// <summary>
    /// Weight 1 makes the target fully override the animated pose. A null target is skipped, so a
    /// single hand can be pinned alone. The animator is known to be non-null because OnAnimatorIK
    /// checks it first.
    /// </summary>
    void Goal(AvatarIKGoal goal, Transform? target)
    {
        if (target == null) return;
        animator!.SetIKPositionWeight(goal, 1f);
        animator.SetIKRotationWeight(goal, 1f);
        animator.SetIKPosition(goal, target.position);
        animator.SetIKRotation(goal, target.rotation);
    }

    /// <summary>
    /// Hints carry no rotation, only a position the joint bends toward.
    /// </summary>
    void Hint(AvatarIKHint hint, Transform? target)
    {
        if (target == null) return;
        animator!.SetIKHintPosition(hint, target.position);
        animator.SetIKHintPositionWeight(hint, 1f);
    }
}
