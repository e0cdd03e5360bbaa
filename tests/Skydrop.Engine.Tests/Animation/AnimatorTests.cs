/*
 * Checks the animator's state machine: transitions and their conditions, triggers, exit times,
 * playback speed, clip events, state behaviours, reactivation and the curves that move plain
 * transforms. A test builds a controller in code, puts it on an object, sets parameters and steps
 * a HeadlessHost by frames or seconds before it reads the animator back. The host runs 60 frames a
 * second, so six frames are 0.1 s, and exceptions thrown by behaviours reach the test. Events and
 * state callbacks report into one static list, which is emptied after each test so that the next
 * one starts clean.
 */
using System.Collections.Generic;
using Xunit;

namespace Skydrop.Engine.Tests.Animation;

public sealed class AnimatorTests : System.IDisposable
{
    readonly HeadlessHost host = new(rethrowExceptions: true);
    /// <summary>
    /// Static because the engine creates the sinks and recorders itself, so a test has no instance
    /// to hand a list to. Tests of one xUnit class run one after another, so they do not mix their
    /// entries.
    /// </summary>
    static readonly List<string> Calls = new();

    public void Dispose() { host.Dispose(); Calls.Clear(); }

    /// <summary>
    /// Receives clip events: an event names one of these methods, and the component sits on the
    /// same object as the Animator.
    /// </summary>
    sealed class EventSink : Behaviour
    {
        public void Step() => Calls.Add("Step");
        public void Mark(string what) => Calls.Add("Mark:" + what);
        public void Start0() => Calls.Add("Start0");
        public void End1() => Calls.Add("End1");
    }

    sealed class Recorder : StateMachineBehaviour
    {
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Calls.Add("enter " + stateInfo.name);
        /// <summary>
        /// Noted once per state name, so the expected list does not depend on how many frames a
        /// state lasts.
        /// </summary>
        public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { if (!Calls.Contains("update " + stateInfo.name)) Calls.Add("update " + stateInfo.name); }
        public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Calls.Add("exit " + stateInfo.name);
    }

    /// <summary>
    /// The key on the hips merely gives the clip some content; these tests look at time and states,
    /// not at poses.
    /// </summary>
    static AnimationClip Clip(string name, float len = 1f, bool loop = true) => new AnimationClip(name, len, loop).Key(0, HumanBodyBones.Hips);

    /// <summary>
    /// A controller with one parameter of each type and two looping one-second states. There are no
    /// transitions yet, so a test adds just those it is about. A is added first and is the state
    /// the animator begins in.
    /// </summary>
    static (Animator anim, AnimatorController c, AnimatorState a, AnimatorState b) TwoStates()
    {
        var c = new AnimatorController("Test").Bool("Flag").Float("Speed").Int("Mode").Trigger("Go");
        AnimatorState a = c.AddState("A", Clip("a"));
        AnimatorState b = c.AddState("B", Clip("b"));
        var go = new GameObject("Character");
        var anim = go.AddComponent<Animator>();
        anim.runtimeAnimatorController = c;
        return (anim, c, a, b);
    }

    /// <summary>
    /// The pairs sit on both sides of each rule, and the equal values show that Greater and Less
    /// are strict: 0.5 is not greater than 0.5, and 1 is not less than 1. The threshold is a float
    /// for int parameters too. The type of the value picks the setter in the test.
    /// </summary>
    public static IEnumerable<object[]> ConditionCases()
    {
        // parameter, mode, threshold, value set, expected to move to B
        yield return new object[] { "Flag", AnimatorConditionMode.If, 0f, true, true };
        yield return new object[] { "Flag", AnimatorConditionMode.If, 0f, false, false };
        yield return new object[] { "Flag", AnimatorConditionMode.IfNot, 0f, false, true };
        yield return new object[] { "Flag", AnimatorConditionMode.IfNot, 0f, true, false };
        yield return new object[] { "Speed", AnimatorConditionMode.Greater, 0.5f, 0.6f, true };
        yield return new object[] { "Speed", AnimatorConditionMode.Greater, 0.5f, 0.5f, false };
        yield return new object[] { "Speed", AnimatorConditionMode.Less, -0.5f, -0.6f, true };
        yield return new object[] { "Speed", AnimatorConditionMode.Less, -0.5f, -0.5f, false };
        yield return new object[] { "Mode", AnimatorConditionMode.Equals, 2f, 2, true };
        yield return new object[] { "Mode", AnimatorConditionMode.Equals, 2f, 3, false };
        yield return new object[] { "Mode", AnimatorConditionMode.NotEqual, 2f, 3, true };
        yield return new object[] { "Mode", AnimatorConditionMode.NotEqual, 2f, 2, false };
        yield return new object[] { "Mode", AnimatorConditionMode.Greater, 1f, 2, true };
        yield return new object[] { "Mode", AnimatorConditionMode.Less, 1f, 1, false };
        yield return new object[] { "Go", AnimatorConditionMode.If, 0f, true, true };
        yield return new object[] { "Go", AnimatorConditionMode.If, 0f, false, false };
    }

    [Theory]
    [MemberData(nameof(ConditionCases))]
    public void Transition_conditions(string parameter, AnimatorConditionMode mode, float threshold, object value, bool moves)
    {
        var (anim, _, a, b) = TwoStates();
        // The animator settles in A before the transition exists, so a later B can only come from
        // the condition under test.
        host.RunFrames(2);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("A"));
        a.AddTransition(b).Duration(0f).AddCondition(mode, threshold, parameter);
        switch (value)
        {
            // Must stand before the general bool case, which would send the trigger to SetBool.
            // For false the trigger is left unset.
            case bool flag when parameter == "Go": if (flag) anim.SetTrigger("Go"); break;
            case bool flag: anim.SetBool(parameter, flag); break;
            case float f: anim.SetFloat(parameter, f); break;
            case int i: anim.SetInteger(parameter, i); break;
        }
        // One frame is enough because the transition has no duration.
        host.RunFrames(1);
        Assert.Equal(moves ? "B" : "A", anim.GetCurrentAnimatorStateInfo(0).name);
    }

    /// <summary>
    /// Flag and Speed are set before the same frame, so A to B and any state to Hit are both open
    /// at once and the any-state transition has to win. Speed then stays at 2, above the threshold
    /// of 1, while Hit plays.
    /// </summary>
    [Fact]
    public void Any_state_transitions_win_and_do_not_restart_the_state_they_lead_to()
    {
        var (anim, c, a, b) = TwoStates();
        a.AddTransition(b).Duration(0f).If("Flag");
        AnimatorState hit = c.AddState("Hit", Clip("hit", 1f, false));
        c.baseLayer.AddAnyStateTransition(hit).Duration(0f).Greater("Speed", 1f);
        host.RunFrames(1);
        anim.SetBool("Flag", true);
        anim.SetFloat("Speed", 2f);
        host.RunFrames(1);
        Assert.Equal("Hit", anim.GetCurrentAnimatorStateInfo(0).name);
        host.RunSeconds(0.5f);
        // still true, but the state is not entered again: its time keeps running
        Assert.Equal("Hit", anim.GetCurrentAnimatorStateInfo(0).name);
        // Half a second into a one-second clip is about 0.5. Entering Hit again on each frame
        // would hold the time near 0.
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).normalizedTime > 0.45f);
    }

    /// <summary>
    /// Both directions wait for the same trigger. If the first transition left it set, the animator
    /// would swing back to A within the five frames that follow.
    /// </summary>
    [Fact]
    public void A_trigger_is_used_up_by_the_transition_it_fires()
    {
        var (anim, _, a, b) = TwoStates();
        a.AddTransition(b).Duration(0f).If("Go");
        b.AddTransition(a).Duration(0f).If("Go");
        host.RunFrames(1);
        anim.SetTrigger("Go");
        // GetBool also reads a trigger, which lets the test see it go from set to used.
        Assert.True(anim.GetBool("Go"));
        host.RunFrames(1);
        Assert.Equal("B", anim.GetCurrentAnimatorStateInfo(0).name);
        Assert.False(anim.GetBool("Go"));
        host.RunFrames(5);
        Assert.Equal("B", anim.GetCurrentAnimatorStateInfo(0).name);

        // a trigger nobody uses stays set until reset
        anim.Play("A");
        host.RunFrames(1);
        anim.ResetTrigger("Go");
        host.RunFrames(3);
        Assert.Equal("A", anim.GetCurrentAnimatorStateInfo(0).name);
    }

    /// <summary>
    /// With a one-second clip the seconds equal the share of the pass: 0.4 is still short of the
    /// exit time 0.5, and 0.4 + 0.15 = 0.55 is past it.
    /// </summary>
    [Fact]
    public void Exit_time_waits_for_the_point_in_the_pass()
    {
        var (anim, _, a, b) = TwoStates();
        a.AddTransition(b).ExitTime(0.5f).Duration(0f);
        host.RunSeconds(0.4f);
        Assert.Equal("A", anim.GetCurrentAnimatorStateInfo(0).name);
        host.RunSeconds(0.15f);
        Assert.Equal("B", anim.GetCurrentAnimatorStateInfo(0).name);
    }

    /// <summary>
    /// Flag is set at 0.5 s, when the exit point at 0.25 has already gone by. At 1.0 s the state is
    /// therefore still A; the next chance is at 1.25, which the last 0.3 s crosses.
    /// </summary>
    [Fact]
    public void Exit_time_with_a_condition_waits_for_the_next_pass_when_the_condition_comes_late()
    {
        var (anim, _, a, b) = TwoStates();
        a.AddTransition(b).ExitTime(0.25f).Duration(0f).If("Flag");
        host.RunSeconds(0.5f);
        anim.SetBool("Flag", true);
        host.RunSeconds(0.5f);
        Assert.Equal("A", anim.GetCurrentAnimatorStateInfo(0).name);
        host.RunSeconds(0.3f);
        Assert.Equal("B", anim.GetCurrentAnimatorStateInfo(0).name);
    }

    [Fact]
    public void Normalized_time_keeps_counting_past_one_and_follows_speeds()
    {
        var (anim, c, a, _) = TwoStates();
        // Two and a half passes of a one-second clip: the whole part counts finished passes, the
        // fraction is the place in the current one.
        host.RunSeconds(2.5f);
        AnimatorStateInfo info = anim.GetCurrentAnimatorStateInfo(0);
        Assert.InRange(info.normalizedTime, 2.45f, 2.55f);
        Assert.Equal(1f, info.length);
        // The hash is of the bare state name, while IsName also takes the name with its layer in
        // front.
        Assert.Equal(Animator.StringToHash("A"), info.shortNameHash);
        Assert.True(info.IsName("Base Layer.A"));

        // State speed and animator speed multiply: 2 x 0.5 = 1, so one second still adds one pass.
        a.speed = 2f;
        anim.speed = 0.5f;
        float before = anim.GetCurrentAnimatorStateInfo(0).normalizedTime;
        host.RunSeconds(1f);
        Assert.InRange(anim.GetCurrentAnimatorStateInfo(0).normalizedTime - before, 0.95f, 1.05f);

        // a speed parameter multiplies the state's speed
        a.SpeedParameter("Speed");
        anim.speed = 1f;
        // The product is now 2 x 0 x 1 = 0, so time stands still although the animator is enabled.
        anim.SetFloat("Speed", 0f);
        before = anim.GetCurrentAnimatorStateInfo(0).normalizedTime;
        host.RunSeconds(1f);
        Assert.Equal(before, anim.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);

        // disabled: frozen
        anim.SetFloat("Speed", 1f);
        anim.enabled = false;
        host.RunSeconds(1f);
        Assert.Equal(before, anim.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
    }

    /// <summary>
    /// Each parameter is moved away from its default and the layer away from its entry state, so
    /// every check after the reactivation would fail if nothing had been reset. Defaults other than
    /// false and zero (On, F, I) show that the declared values return, not blanks.
    /// </summary>
    [Fact]
    public void Reactivation_returns_parameters_to_defaults_and_the_layer_to_its_entry_state()
    {
        var c = new AnimatorController("Defaults").Bool("FallingDown").Bool("On", true).Float("F", 0.25f).Int("I", 7).Trigger("T");
        AnimatorState idle = c.AddState("Idle", Clip("idle"));
        AnimatorState fall = c.AddState("Fall", Clip("fall"));
        idle.AddTransition(fall).Duration(0f).If("FallingDown");
        var go = new GameObject("Player");
        var anim = go.AddComponent<Animator>();
        anim.runtimeAnimatorController = c;
        host.RunFrames(1);
        anim.SetBool("FallingDown", true);
        anim.SetBool("On", false);
        anim.SetFloat("F", 3f);
        anim.SetInteger("I", 1);
        anim.SetTrigger("T");
        host.RunFrames(2);
        Assert.Equal("Fall", anim.GetCurrentAnimatorStateInfo(0).name);

        go.SetActive(false);
        go.SetActive(true);
        // No frame runs between switching on and these checks: the reset has to be finished when
        // SetActive returns.
        Assert.False(anim.GetBool("FallingDown"));
        Assert.True(anim.GetBool("On"));
        Assert.Equal(0.25f, anim.GetFloat("F"));
        Assert.Equal(7, anim.GetInteger("I"));
        Assert.False(anim.GetBool("T"));
        Assert.Equal("Idle", anim.GetCurrentAnimatorStateInfo(0).name);
        Assert.Equal(0f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime);
    }

    [Fact]
    public void Reactivation_mid_fade_starts_over_from_the_entry_state_without_allocating()
    {
        // kept traffic is switched off and on again in play: the animator starts over in the arrays it has
        var c = new AnimatorController("Kept").Float("Speed", 0.5f).Bool("Run");
        AnimatorState walk = c.AddState("Walk", Clip("walk"));
        AnimatorState run = c.AddState("Run", Clip("run"));
        walk.AddTransition(run).Duration(0.5f).If("Run");
        var go = new GameObject("Walker");
        var anim = go.AddComponent<Animator>();
        anim.runtimeAnimatorController = c;
        host.RunFrames(1);
        // One off-and-on before the measured rounds, so that anything set up on first use is not
        // counted.
        go.SetActive(false);
        go.SetActive(true);
        for (int round = 0; round < 2; round++)
        {
            anim.SetFloat("Speed", 2f);
            anim.SetBool("Run", true);
            // Five frames are about 0.08 s of the 0.5 s fade, so the object is switched off in the
            // middle of it.
            host.RunFrames(5);
            Assert.True(anim.IsInTransition(0));

            // Only the two SetActive calls lie between the readings; the asserts come later
            // because they may allocate themselves. The counter covers this thread alone.
            long before = System.GC.GetAllocatedBytesForCurrentThread();
            go.SetActive(false);
            go.SetActive(true);
            long bytes = System.GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(0, bytes);
            Assert.False(anim.IsInTransition(0));
            Assert.Equal(0.5f, anim.GetFloat("Speed"));
            Assert.False(anim.GetBool("Run"));
            Assert.Equal("Walk", anim.GetCurrentAnimatorStateInfo(0).name);
            Assert.Equal(0f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime);
            // Two more frames show that the dropped fade does not resume.
            host.RunFrames(2);
            Assert.Equal("Walk", anim.GetCurrentAnimatorStateInfo(0).name);
        }
    }

    /// <summary>
    /// Ten calls through two different setters use the same unknown name, and one warning is
    /// expected for all of them. Reading the name gives false instead of throwing.
    /// </summary>
    [Fact]
    public void Unknown_parameters_warn_once_per_name_and_do_nothing()
    {
        var (anim, _, _, _) = TwoStates();
        host.RunFrames(1);
        for (int i = 0; i < 5; i++) { anim.SetBool("Nope", true); anim.SetFloat("Nope", 1f); }
        Assert.False(anim.GetBool("Nope"));
        Assert.False(anim.HasParameter("Nope"));
        Assert.True(anim.HasParameter("Flag"));
        int warnings = 0;
        foreach (string line in host.LogLines) if (line.Contains("'Nope'")) warnings++;
        Assert.Equal(1, warnings);
        // a parameter of another type is refused the same way
        anim.SetFloat("Flag", 1f);
        Assert.False(anim.GetBool("Flag"));
        Assert.True(host.LoggedContaining("'Flag' is not a Float parameter"));
    }

    /// <summary>
    /// In 2.25 s the event at 0 fires at 0, 1 and 2 (three times), the one at 0.5 at 0.5 and 1.5
    /// (twice), and the one at 1 at 1 and 2 (twice). The end of one pass and the start of the next
    /// fall together, yet both events are heard.
    /// </summary>
    [Fact]
    public void Clip_events_fire_once_per_pass_including_at_zero_and_one()
    {
        var c = new AnimatorController("Events");
        var loop = new AnimationClip("loop", 1f, true).Key(0, HumanBodyBones.Hips).Event(0f, "Start0").Event(0.5f, "Step").Event(1f, "End1");
        c.AddState("Loop", loop);
        var go = new GameObject("Walker");
        go.AddComponent<EventSink>();
        go.AddComponent<Animator>().runtimeAnimatorController = c;
        host.RunSeconds(2.25f); // passes at 0, 1 and 2 have started
        Assert.Equal(3, Calls.FindAll(x => x == "Start0").Count);
        Assert.Equal(2, Calls.FindAll(x => x == "Step").Count);
        Assert.Equal(2, Calls.FindAll(x => x == "End1").Count);
    }

    /// <summary>
    /// Three seconds are six times the clip's length, so an event that repeated after the end would
    /// show up as an extra entry. The list also fixes the order and the argument handed to Mark.
    /// </summary>
    [Fact]
    public void Clip_events_of_a_clip_that_plays_once_fire_once_and_pass_their_argument()
    {
        var c = new AnimatorController("Once");
        var once = new AnimationClip("punch", 0.5f, false).Key(0, HumanBodyBones.Hips)
            .Event(0f, "Start0").Event(0.5f, "Mark", "hit").Event(1f, "End1");
        c.AddState("Punch", once);
        var go = new GameObject("Boxer");
        go.AddComponent<EventSink>();
        go.AddComponent<Animator>().runtimeAnimatorController = c;
        host.RunSeconds(3f);
        Assert.Equal(new[] { "Start0", "Mark:hit", "End1" }, Calls.ToArray());
    }

    /// <summary>
    /// The window leaves out its start and takes in its end, so an event on the border of two
    /// frames counts in one of them: 0.3 is missed by (0.3, 0.4] and found by (0.2, 0.3]. Passes
    /// repeat the event: 0.5 lies in (0.4, 2.6] three times, at 0.5, 1.5 and 2.5.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.3f, 0.4f, false, 0)]
    [InlineData(0.3f, 0.2f, 0.3f, false, 1)]
    [InlineData(0f, 0f, 0.1f, true, 1)]
    [InlineData(0f, 0f, 0.1f, false, 0)]
    [InlineData(1f, 0.9f, 1f, false, 1)]
    [InlineData(0f, 0.9f, 1.1f, false, 1)]
    [InlineData(0.5f, 0.4f, 2.6f, false, 3)]
    public void Event_occurrences_in_a_window_of_a_looping_clip(float at, float from, float to, bool inclusive, int expected)
    {
        // the window (from, to] of playback; including its start when a state has just begun
        Assert.Equal(expected, Animator.Occurrences(at, from, to, inclusive, loop: true));
    }

    /// <summary>
    /// The 0.2 s fade sets the order: B is entered when the fade begins and updated during it, and
    /// A is left when the fade is over. That is why "exit A" comes last.
    /// </summary>
    [Fact]
    public void State_behaviours_see_enter_update_and_exit_in_order()
    {
        var (anim, _, a, b) = TwoStates();
        a.AddStateMachineBehaviour<Recorder>();
        b.AddStateMachineBehaviour<Recorder>();
        a.AddTransition(b).Duration(0.2f).If("Flag");
        host.RunFrames(2);
        anim.SetBool("Flag", true);
        host.RunSeconds(0.5f);
        Assert.Equal(new[] { "enter A", "update A", "enter B", "update B", "exit A" }, Calls.ToArray());
        Assert.NotNull(anim.GetBehaviour<Recorder>());
    }

    /// <summary>
    /// Play takes effect at once, with no frame run before the checks, and starts B at the given
    /// share of its pass. Unknown names leave the current state alone and are logged.
    /// </summary>
    [Fact]
    public void Play_and_unknown_states()
    {
        var (anim, _, _, _) = TwoStates();
        host.RunFrames(1);
        anim.Play("B", 0, 0.5f);
        Assert.Equal("B", anim.GetCurrentAnimatorStateInfo(0).name);
        Assert.Equal(0.5f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime);
        anim.Play("Nowhere");
        anim.CrossFade("Nowhere", 0.2f);
        Assert.Equal("B", anim.GetCurrentAnimatorStateInfo(0).name);
        Assert.True(host.LoggedContaining("no state 'Nowhere'"));
    }

    [Fact]
    public void Damped_float_approaches_its_target()
    {
        var (anim, _, _, _) = TwoStates();
        host.RunFrames(1);
        // The time step is passed in, so repeated calls stand for frames without running the host.
        // Six steps of 1/60 s add up to the damping time of 0.1 s, when the value should be on its
        // way but not there; 120 more are two seconds, enough to arrive.
        for (int i = 0; i < 6; i++) anim.SetFloat("Speed", 1f, 0.1f, 1f / 60f);
        float early = anim.GetFloat("Speed");
        Assert.InRange(early, 0.2f, 0.9f);
        for (int i = 0; i < 120; i++) anim.SetFloat("Speed", 1f, 0.1f, 1f / 60f);
        Assert.InRange(anim.GetFloat("Speed"), 0.99f, 1.0001f);
    }
}

/// <summary>
/// Curves that drive transforms by path on objects without a humanoid rig: a name finds a child,
/// and the empty path is the animated object itself.
/// </summary>
public sealed class TransformCurveTests : System.IDisposable
{
    readonly HeadlessHost host = new(rethrowExceptions: true);
    public void Dispose() => host.Dispose();

    [Fact]
    public void A_rotor_spins_and_a_text_pops_in_without_a_rig()
    {
        var heli = new GameObject("Helicopter");
        var rotor = new GameObject("Rotor");
        rotor.transform.SetParent(heli.transform, false);
        var c = new AnimatorController("Rotor");
        // Key times are shares of the clip, so the full turn ends after 0.5 s. Without smoothing
        // the turn is even: 0.1 s is a fifth, 72 degrees, and 15 frames are half, 180 degrees.
        c.AddState("Spin", new AnimationClip("spin", 0.5f, true) { smooth = false }.LocalEuler(0f, "Rotor", 0, 0, 0).LocalEuler(1f, "Rotor", 0, 360, 0));
        heli.AddComponent<Animator>().runtimeAnimatorController = c;
        host.RunFrames(6); // 0.1 s of a half-second turn
        Assert.Equal(72f, rotor.transform.localEulerAngles.y, 0);
        host.RunFrames(9);
        Assert.Equal(180f, rotor.transform.localEulerAngles.y, 0);

        var text = new GameObject("Line");
        var tc = new AnimatorController("Text");
        tc.AddState("Idle", new AnimationClip("idle", 1f, true).LocalScale(0f, "", 1, 1, 1));
        // The scale goes from 0 over 1.3 at half the clip back to 1. After 0.2 of 0.4 s it is near
        // its peak, hence the check for more than 1.1.
        tc.AddState("TextAnimation", new AnimationClip("pop", 0.4f, false).LocalScale(0f, "", 0, 0, 0).LocalScale(0.5f, "", 1.3f, 1.3f, 1f).LocalScale(1f, "", 1, 1, 1));
        var anim = text.AddComponent<Animator>();
        anim.runtimeAnimatorController = tc;
        host.RunFrames(2);
        // The fade is shorter than one frame, so it hardly dims the pop.
        anim.CrossFadeInFixedTime("TextAnimation", 0.01f);
        host.RunSeconds(0.2f);
        Assert.True(text.transform.localScale.x > 1.1f, $"scale {text.transform.localScale}");
        host.RunSeconds(0.4f);
        // The clip does not loop, so past its end it holds the last key.
        Assert.Equal(1f, text.transform.localScale.x, 2);
    }
}
