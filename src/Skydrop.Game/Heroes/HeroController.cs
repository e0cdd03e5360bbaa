using Skydrop.Game.Clips;

namespace Skydrop.Game.Heroes;

/// <summary>
/// The hero's animation controller: the shared locomotion controller ("Grounded", "Airborne", "Landing" …) with
/// the drop in front of it. A hero starts in "Drop" (a blend by "Forward" of the back-pedal, the spread skydive
/// and the head-first dive); "BuildingDetected" braces for a wall; the ground contact sets "FallingDown", which
/// plays the hero landing and then "Grounded". Every parameter the hero's abilities set is declared here, so an
/// ability only adds its own states.
/// </summary>
public static class HeroController
{
    public const string Drop = "Drop";
    public const string Brace = "Brace";
    public const string HeroLanding = "Hero Landing";
    public const string Grounded = LocomotionController.Grounded;

    /// <summary>Bools the hero's abilities drive (climbing, rope, flight, powers, melee, hit reaction, vehicles).</summary>
    public static readonly string[] AbilityBools =
    {
        "Climbing", "HookShot", "Planner2", "ClimbToJump", "Flying",
        "SpecialPower1", "SpecialPower2", "SpecialPower3", "SpecialPower4", "SpecialPower5",
        "Kick", "Boxing", "DriveCar", "DriveBike",
    };

    /// <summary>Floats the vehicle sequences drive.</summary>
    public static readonly string[] AbilityFloats = { "CarStatus", "BikeStatus" };

    sealed class Made { public AnimatorController? shared; }

    /// <summary>One controller (per run) serves every hero: each animator keeps its own parameter values and playback.</summary>
    public static AnimatorController Shared => Runtime.CurrentServices.GetOrCreate<Made>().shared ??= Build();

    public static AnimatorController Build()
    {
        AnimatorController c = LocomotionController.Create("Hero");
        c.Bool("FallingDown").Bool("BuildingDetected");
        foreach (string b in AbilityBools) c.Bool(b);
        foreach (string f in AbilityFloats) c.Float(f);

        var dropTree = new BlendTree("DropBlend", "Forward")
            .AddChild(HeroClips.BackGlide, -1f)
            .AddChild(HeroClips.Skydive, 0f)
            .AddChild(HeroClips.Dive, 1f);
        AnimatorState drop = c.AddState(Drop, dropTree);
        AnimatorState brace = c.AddState(Brace, HeroClips.Brace);
        AnimatorState landing = c.AddState(HeroLanding, HeroClips.Landing);
        AnimatorState grounded = c.baseLayer.stateMachine.FindState(Grounded)!;
        c.baseLayer.stateMachine.defaultState = drop;

        drop.AddTransition(landing).If("FallingDown").Duration(0.08f);
        drop.AddTransition(brace).If("BuildingDetected").IfNot("FallingDown").Duration(0.2f);
        brace.AddTransition(landing).If("FallingDown").Duration(0.08f);
        landing.AddTransition(grounded).ExitTime(0.85f).Duration(0.15f);
        HeroAbilityStates.Add(c);
        Vehicles.VehicleClips.AddStates(c);
        return c;
    }
}
