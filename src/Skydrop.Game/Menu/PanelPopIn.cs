namespace Skydrop.Game.Menu;

/// <summary>
/// A panel's opening animation, as a state of its animation controller: the panel grows from a little under
/// its size to full size with a slight overshoot while the state plays, and stays at full size after.
/// </summary>
public class PanelPopIn : StateMachineBehaviour
{
    public const float StartScale = 0.82f;
    public const float Seconds = 0.35f;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Apply(animator, 0f);
    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Apply(animator, stateInfo.normalizedTime);
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Apply(animator, 1f);

    static void Apply(Animator animator, float t)
    {
        float s = Scale(t);
        animator.transform.localScale = new Vector3(s, s, 1f);
    }

    /// <summary>The panel's scale at normalized time <paramref name="t"/>: an ease-out with a little overshoot.</summary>
    public static float Scale(float t)
    {
        t = Mathf.Clamp01(t);
        const float c1 = 1.70158f, c3 = c1 + 1f;
        float u = t - 1f;
        float ease = 1f + c3 * u * u * u + c1 * u * u;
        return StartScale + (1f - StartScale) * ease;
    }

    /// <summary>A controller that plays the pop once on entry, then holds the panel at full size.</summary>
    public static AnimatorController Controller()
    {
        var c = new AnimatorController("Panel pop-in");
        AnimatorState pop = c.AddState("PopIn", new AnimationClip("PopIn", Seconds, false));
        pop.AddStateMachineBehaviour<PanelPopIn>();
        AnimatorState shown = c.AddState("Shown", new AnimationClip("Shown", 1f, true));
        pop.AddTransition(shown, true).ExitTime(1f).Duration(0f);
        return c;
    }
}
