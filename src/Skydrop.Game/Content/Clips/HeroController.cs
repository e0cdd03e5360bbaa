namespace Skydrop.Game.Content.Clips;

/// <summary>
/// The hero's animation controller. The drop starts in "Glide" (a blend by "Forward" of the back-pedal, the
/// spread skydive and the head-first dive); "BuildingDetected" braces for a wall; the ground contact sets
/// "FallingDown", which plays the landing and then "Grounded" (a blend by "Forward": idle, walk, run and the
/// sprint stride at 3.5), with "Airborne" (a blend by the vertical speed "Jump") whenever "OnGround" drops.
/// Every parameter the hero's abilities set is declared here, so an ability only needs its own states.
/// </summary>
public static class HeroController
{
    public const string Glide = "Glide";
    public const string Brace = "Brace";
    public const string Landing = "Landing";
    public const string Grounded = "Grounded";
    public const string Airborne = "Airborne";

    /// <summary>Bools the hero's abilities drive (climbing, rope, flight, powers, melee, hit reaction, vehicles).</summary>
    public static readonly string[] AbilityBools =
    {
        "Climbing", "HookShot", "Planner2", "ClimbToJump", "Flying",
        "SpecialPower1", "SpecialPower2", "SpecialPower3", "SpecialPower4", "SpecialPower5",
        "Kick", "Boxing", "DriveCar", "DriveBike",
    };

    /// <summary>Floats the vehicle sequences drive.</summary>
    public static readonly string[] AbilityFloats = { "CarStatus", "BikeStatus" };

    static AnimatorController? shared;

    /// <summary>One controller serves every hero: each animator keeps its own parameter values and playback.</summary>
    public static AnimatorController Shared => shared ??= Build();

    public static AnimatorController Build()
    {
        var c = new AnimatorController("Hero");
        c.Float("Forward").Float("Turn").Float("Jump").Float("JumpLeg")
         .Bool("OnGround").Bool("Crouch").Bool("FallingDown").Bool("BuildingDetected");
        foreach (string b in AbilityBools) c.Bool(b);
        foreach (string f in AbilityFloats) c.Float(f);

        var glideTree = new BlendTree("GlideBlend", "Forward")
            .AddChild(HeroClips.BackGlide, -1f)
            .AddChild(HeroClips.Skydive, 0f)
            .AddChild(HeroClips.Dive, 1f);
        var groundTree = new BlendTree("Locomotion", "Forward")
            .AddChild(HeroClips.Idle, 0f)
            .AddChild(HeroClips.Walk, 0.5f)
            .AddChild(HeroClips.Run, 1f)
            .AddChild(HeroClips.SprintStride, 3.5f);
        var airTree = new BlendTree("JumpFall", "Jump")
            .AddChild(HeroClips.Fall, -4f)
            .AddChild(HeroClips.Jump, 4f);

        AnimatorState glide = c.AddState(Glide, glideTree);
        AnimatorState brace = c.AddState(Brace, HeroClips.Brace);
        AnimatorState landing = c.AddState(Landing, HeroClips.Landing);
        AnimatorState grounded = c.AddState(Grounded, groundTree);
        AnimatorState airborne = c.AddState(Airborne, airTree);
        c.baseLayer.stateMachine.defaultState = glide;

        glide.AddTransition(landing).If("FallingDown").Duration(0.08f);
        glide.AddTransition(brace).If("BuildingDetected").IfNot("FallingDown").Duration(0.2f);
        brace.AddTransition(landing).If("FallingDown").Duration(0.08f);
        landing.AddTransition(grounded).ExitTime(0.85f).Duration(0.15f);
        grounded.AddTransition(airborne).IfNot("OnGround").Duration(0.15f);
        airborne.AddTransition(grounded).If("OnGround").Duration(0.1f);
        return c;
    }
}
