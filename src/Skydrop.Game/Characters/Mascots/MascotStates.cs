/*
 * Animator state behaviours that signal one another through the animator's bools "HighJump",
 * "Fire" and "Laser". A request is raised in one state and cleared on entry to the state that
 * answers it, so it is not left set. StateMachine raises the jump on a timer; leaving
 * ThrowFireState raises the laser.
 */
namespace Skydrop.Game.Characters.Mascots;

// Stand-ins for the hero abilities' mascot state behaviours until those are in; the same names and effects.

/// <summary>Counts five seconds in its state, then asks for the high jump.</summary>
public class StateMachine : StateMachineBehaviour
{
    public float time;
    /// <summary>
    /// Set with the first request and not cleared on re-entry, unlike the timer.
    /// </summary>
    public bool check;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => time = 0f;

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        time += Time.deltaTime;
        if (time > 5f)
        {
            animator.SetBool("HighJump", true);
            check = true;
            // Restarting the count makes a figure that stays here ask again after another five
            // seconds, not every frame.
            time = 0f;
            Debug.Log("High Jump");
        }
    }
}

public class HighJumpState : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => animator.SetBool("HighJump", false);
}

public class PunchingState : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        // Bools hold until cleared, so requests raised before the punch are dropped here.
        animator.SetBool("Laser", false);
        animator.SetBool("Fire", false);
        animator.SetBool("HighJump", false);
    }
}

public class ThrowFireState : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => animator.SetBool("Fire", false);
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => animator.SetBool("Laser", true);
}

public class ThrowLaserState : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => animator.SetBool("Laser", false);
}

/// <summary>
/// Overrides nothing, so it changes no bool.
/// </summary>
public class MainState : StateMachineBehaviour
{
}
