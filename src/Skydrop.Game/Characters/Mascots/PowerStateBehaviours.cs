namespace Skydrop.Game.Characters.Mascots;

/// <summary>
/// Counts five seconds in its state, then asks the mascot for its high jump ("HighJump").
/// </summary>
public class StateMachine : StateMachineBehaviour
{
    public float time;
    public bool check;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => time = 0f;

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        time += Time.deltaTime;
        if (time > 5f)
        {
            animator.SetBool("HighJump", true);
            check = true;
            time = 0f;
            Debug.Log("High Jump");
        }
    }
}

/// <summary>Entering the high jump clears its request.</summary>
public class HighJumpState : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => animator.SetBool("HighJump", false);
}

/// <summary>Entering the punches clears every ranged request.</summary>
public class PunchingState : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        animator.SetBool("Laser", false);
        animator.SetBool("Fire", false);
        animator.SetBool("HighJump", false);
    }
}

/// <summary>Entering the fire throw clears its request; leaving it asks for the laser.</summary>
public class ThrowFireState : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => animator.SetBool("Fire", false);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => animator.SetBool("Laser", true);
}

/// <summary>Entering the laser throw clears its request.</summary>
public class ThrowLaserState : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => animator.SetBool("Laser", false);
}

/// <summary>The mascots' main state: nothing happens on it.</summary>
public class MainState : StateMachineBehaviour
{
}
