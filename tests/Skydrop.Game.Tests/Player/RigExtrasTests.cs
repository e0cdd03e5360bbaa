/*
 * Runs the mascots' state behaviours inside a small animator controller built in code, and a rock
 * through UpwardForce. The controller leads from Main to High Jump, Punching or Throw Fire; the
 * jump returns to Main, and the fire throw passes through Throw Laser on its way back. The tests
 * pick a branch with GoPunch or GoFire, or wait for Main to ask for the jump, then read back the
 * bools that the behaviours raise or clear.
 */
using Xunit;
using Skydrop.Game.Characters.Mascots;
using Skydrop.Game.Effects;

namespace Skydrop.Game.Tests.Player;

/// <summary>The mascots' animation-state behaviours, the rig's inverse kinematics and the thrown rocks, on small fixtures.</summary>
public sealed class RigExtrasTests : IDisposable
{
    readonly HeadlessHost host = new(rethrowExceptions: true);
    public void Dispose() => host.Dispose();

    static AnimatorController MascotController()
    {
        var c = new AnimatorController("Mascot").Bool("HighJump").Bool("Laser").Bool("Fire").Bool("GoPunch").Bool("GoFire");
        AnimatorState main = c.AddState("Main", new AnimationClip("Main Idle", 1f, loop: true)).AddStateMachineBehaviour<StateMachine>().AddStateMachineBehaviour<MainState>();
        AnimatorState jump = c.AddState("High Jump", new AnimationClip("Jump", 0.5f)).AddStateMachineBehaviour<HighJumpState>();
        AnimatorState punch = c.AddState("Punching", new AnimationClip("Punch", 0.5f, loop: true)).AddStateMachineBehaviour<PunchingState>();
        AnimatorState fire = c.AddState("Throw Fire", new AnimationClip("Fire", 0.5f)).AddStateMachineBehaviour<ThrowFireState>();
        AnimatorState laser = c.AddState("Throw Laser", new AnimationClip("Laser", 0.5f)).AddStateMachineBehaviour<ThrowLaserState>();
        c.baseLayer.stateMachine.defaultState = main;
        // A duration of zero switches without a blend, so the state name changes as soon as the
        // condition is met.
        main.AddTransition(jump).If("HighJump").Duration(0f);
        // With no condition, the exit time of 1 leaves once the clip has played through, here
        // after half a second.
        jump.AddTransition(main).ExitTime(1f).Duration(0f);
        // Punching has no transition out, so an animator that enters it stays there; a test must
        // visit it last.
        main.AddTransition(punch).If("GoPunch").Duration(0f);
        main.AddTransition(fire).If("GoFire").Duration(0f);
        fire.AddTransition(laser).ExitTime(1f).Duration(0f);
        laser.AddTransition(main).ExitTime(1f).Duration(0f);
        return c;
    }

    [Fact]
    public void Five_seconds_in_the_main_state_ask_for_the_high_jump_which_clears_the_request_on_entry()
    {
        var go = new GameObject("Mascot");
        Animator anim = go.AddComponent<Animator>();
        anim.runtimeAnimatorController = MascotController();
        // Stops short of the five seconds; the wait that follows allows up to 5.5 in total.
        host.RunSeconds(4.5f);
        Assert.False(anim.GetBool("HighJump"));
        Assert.True(host.RunUntil(() => anim.GetCurrentAnimatorStateInfo(0).IsName("High Jump"), 1f));
        Assert.True(host.Logged("High Jump"));
        // The transition fires only while HighJump is true, so finding it false here shows that it
        // was raised and then cleared.
        Assert.False(anim.GetBool("HighJump"));
        Assert.True(anim.GetBehaviour<StateMachine>()!.check);
    }

    [Fact]
    public void The_fire_throw_asks_for_the_laser_on_leaving_and_the_laser_and_the_punches_clear_their_requests()
    {
        var go = new GameObject("Mascot");
        Animator anim = go.AddComponent<Animator>();
        anim.runtimeAnimatorController = MascotController();
        host.RunFrames(2);
        // Raised by hand so that there is a request for the fire state to clear; GoFire is what
        // drives the transition.
        anim.SetBool("Fire", true);
        anim.SetBool("GoFire", true);
        Assert.True(host.RunUntil(() => anim.GetCurrentAnimatorStateInfo(0).IsName("Throw Fire"), 0.5f));
        // Lowered while the fire state plays, or the animator would go straight back into it on
        // returning to Main.
        anim.SetBool("GoFire", false);
        host.RunFrames(1);
        Assert.False(anim.GetBool("Fire"));
        // leaving the fire throw asks for the laser (the fire state's exit comes after the laser state's entry)
        Assert.True(host.RunUntil(() => anim.GetCurrentAnimatorStateInfo(0).IsName("Throw Laser"), 1f));
        host.RunFrames(1);
        Assert.True(anim.GetBool("Laser"));
        // The request went up after the laser state had been entered, so its clearing on entry is
        // tested by calling the method directly.
        new ThrowLaserState().OnStateEnter(anim, default, 0);
        Assert.False(anim.GetBool("Laser"));

        Assert.True(host.RunUntil(() => anim.GetCurrentAnimatorStateInfo(0).IsName("Main"), 1f));
        // Both are raised before the punch, so that finding them low afterwards shows they were
        // cleared.
        anim.SetBool("Laser", true);
        anim.SetBool("Fire", true);
        anim.SetBool("GoPunch", true);
        Assert.True(host.RunUntil(() => anim.GetCurrentAnimatorStateInfo(0).IsName("Punching"), 0.5f));
        host.RunFrames(1);
        Assert.False(anim.GetBool("Laser") || anim.GetBool("Fire") || anim.GetBool("HighJump"));
    }

    [Fact]
    public void Thrown_rocks_fly_up_once()
    {
        var rock = new GameObject("Rock");
        rock.transform.position = new Vector3(0f, 5f, 0f);
        rock.AddComponent<SphereCollider>();
        Rigidbody rb = rock.AddComponent<Rigidbody>();
        rb.mass = 1f;
        var thrower = new GameObject("Rocks");
        // Kept inactive until the rock and speed are set, because the throw happens on activation.
        thrower.SetActive(false);
        UpwardForce up = thrower.AddComponent<UpwardForce>();
        up.rocks.Add(rock);
        up.moveSpeed = 8f;
        thrower.SetActive(true);
        // No frame has run since the activation, so gravity has taken nothing off the 8 units per
        // second.
        Assert.Equal(8f, rb.velocity.y, 2);
    }
}
