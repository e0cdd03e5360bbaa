using Skydrop.Game.Clips;
using C = Skydrop.Game.Clips.HeroAbilityClips;

namespace Skydrop.Game.Heroes;

/// <summary>
/// The ability states of the hero's controller: "Kick" (the punch-and-kick combo while the kick bool holds),
/// "Special Power 1" … "Special Power 5" (entered on their bools from the ground, played once), "Hit" (while
/// "Boxing"), "Rope Pull" (on the trigger "HoockShot 1"), "Climb", "Climb Over" ("Planner2"), "Wall Jump"
/// ("ClimbToJump") and "Fly" ("Flying").
/// </summary>
public static class HeroAbilityStates
{
    public const string Kick = "Kick", Hit = "Hit", RopePull = "Rope Pull", Climb = "Climb", ClimbOver = "Climb Over",
        WallJump = "Wall Jump", Fly = "Fly";

    /// <summary>The trigger the rope fires when it launches the hero.</summary>
    public const string RopeTrigger = "HoockShot 1";

    public static string PowerState(int k) => "Special Power " + k;

    public static void Add(AnimatorController c)
    {
        c.Trigger(RopeTrigger);
        AnimatorStateMachine sm = c.baseLayer.stateMachine;
        AnimatorState grounded = sm.FindState(LocomotionController.Grounded)!;
        AnimatorState airborne = sm.FindState(LocomotionController.Airborne)!;
        AnimatorState landing = sm.FindState(LocomotionController.Landing)!;

        AnimatorState kick = c.AddState(Kick, C.Get(C.PunchKick)).AddStateMachineBehaviour<KickEnds>();
        grounded.AddTransition(kick).If("Kick").Duration(0.1f);
        landing.AddTransition(kick).If("Kick").Duration(0.1f);
        kick.AddTransition(grounded).IfNot("Kick").Duration(0.15f);

        string[] powerClips = { C.PowerSlam, C.PowerShock, C.PowerSword, C.PowerStorm, C.PowerNova };
        for (int k = 1; k <= 5; k++)
        {
            AnimatorState power = c.AddState(PowerState(k), C.Get(powerClips[k - 1]));
            string flag = "SpecialPower" + k;
            grounded.AddTransition(power).If(flag).Duration(0.08f);
            landing.AddTransition(power).If(flag).Duration(0.08f);
            kick.AddTransition(power).If(flag).Duration(0.08f);
            power.AddTransition(grounded).ExitTime(0.96f).Duration(0.15f);
        }

        AnimatorState hit = c.AddState(Hit, C.Get(C.Hit));
        grounded.AddTransition(hit).If("Boxing").Duration(0.08f);
        // the hero fights back out of a flinch: blows that come faster than the flinch lasts (a ring of zombies,
        // a mascot's punches) would otherwise hold him in it, his powers and kicks pressed for nothing
        for (int k = 1; k <= 5; k++) hit.AddTransition(sm.FindState(PowerState(k))!).If("SpecialPower" + k).Duration(0.08f);
        hit.AddTransition(kick).If("Kick").Duration(0.1f);
        // no flinch out of a kick: an enemy's blow every second would cut every kick short before its strike,
        // and a hero who stands and kicks would never land one (the blow still hurts and flashes)
        hit.AddTransition(grounded).IfNot("Boxing").Duration(0.2f);

        AnimatorState rope = c.AddState(RopePull, C.Get(C.RopePull));
        sm.AddAnyStateTransition(rope).If(RopeTrigger).IfNot("Climbing").Duration(0.1f);
        rope.AddTransition(grounded).If("OnGround").ExitTime(1f).Duration(0.2f);

        AnimatorState climb = c.AddState(Climb, C.Get(C.Climb));
        AnimatorState over = c.AddState(ClimbOver, C.Get(C.ClimbOver));
        AnimatorState wallJump = c.AddState(WallJump, C.Get(C.WallJump));
        sm.AddAnyStateTransition(climb).If("Climbing").IfNot("Planner2").IfNot("ClimbToJump").Duration(0.12f);
        climb.AddTransition(over).If("Planner2").Duration(0.1f);
        climb.AddTransition(wallJump).If("ClimbToJump").Duration(0.08f);
        climb.AddTransition(airborne).IfNot("Climbing").Duration(0.2f);
        over.AddTransition(grounded).ExitTime(0.95f).Duration(0.15f);
        wallJump.AddTransition(airborne).ExitTime(1f).Duration(0.1f);

        AnimatorState fly = c.AddState(Fly, C.Get(C.Fly));
        sm.AddAnyStateTransition(fly).If("Flying").Duration(0.2f);
        fly.AddTransition(airborne).IfNot("Flying").Duration(0.2f);
    }
}

/// <summary>
/// Leaving the kick puts the foot's hit box away. A kick cut short (a blow that makes the hero flinch, a power)
/// never reaches its clip's "HitBoxOff", and a foot box left on would meet nothing new: its one hit a switch-on
/// would be spent and every later kick would hurt no one.
/// </summary>
public class KickEnds : StateMachineBehaviour
{
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        animator.GetComponent<SpecialPower>()?.HitBoxOff();
}
