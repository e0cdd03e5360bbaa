namespace Skydrop.Game.Clips;

/// <summary>
/// The controller every walking figure starts from, driven by the character motor's parameters:
/// "Grounded" (idle, walk, run and sprint blended by "Forward": 0, 0.5, 1 and 3.5), "Airborne" (rising
/// and falling by "Jump"), "Landing", "Crouching", "Glide" (leaning by "Turn") and "Getting Up". Features
/// add their own parameters, states and layers to the controller they get back.
/// </summary>
public static class LocomotionController
{
    public const string Grounded = "Grounded", Airborne = "Airborne", Landing = "Landing", Crouching = "Crouching",
        Glide = "Glide", GettingUp = "Getting Up";

    public static AnimatorController Create(string name = "Locomotion")
    {
        var c = new AnimatorController(name)
            .Float("Forward").Float("Turn").Float("Jump").Float("JumpLeg")
            .Bool("OnGround", true).Bool("Crouch");

        var moving = new BlendTree("Locomotion", "Forward")
            .AddChild(ClipLibrary.Get(ClipLibrary.Idle), 0f)
            .AddChild(ClipLibrary.Get(ClipLibrary.Walk), 0.5f)
            .AddChild(ClipLibrary.Get(ClipLibrary.Run), 1f)
            .AddChild(ClipLibrary.Get(ClipLibrary.Sprint), 3.5f);
        var air = new BlendTree("Air", "Jump")
            .AddChild(ClipLibrary.Get(ClipLibrary.Fall), -3f)
            .AddChild(ClipLibrary.Get(ClipLibrary.Jump), 2f);
        var glide = new BlendTree("Glide", "Turn")
            .AddChild(ClipLibrary.Get(ClipLibrary.GlideLeft), -1.5f)
            .AddChild(ClipLibrary.Get(ClipLibrary.Glide), 0f)
            .AddChild(ClipLibrary.Get(ClipLibrary.GlideRight), 1.5f);

        AnimatorState grounded = c.AddState(Grounded, moving);
        AnimatorState airborne = c.AddState(Airborne, air);
        AnimatorState landing = c.AddState(Landing, ClipLibrary.Get(ClipLibrary.Land));
        AnimatorState crouching = c.AddState(Crouching, ClipLibrary.Get(ClipLibrary.Crouch));
        c.AddState(Glide, glide);
        AnimatorState gettingUp = c.AddState(GettingUp, ClipLibrary.Get(ClipLibrary.GetUp));

        grounded.AddTransition(airborne).Duration(0.15f).IfNot("OnGround");
        grounded.AddTransition(crouching).Duration(0.2f).If("Crouch");
        crouching.AddTransition(grounded).Duration(0.25f).IfNot("Crouch");
        crouching.AddTransition(airborne).Duration(0.15f).IfNot("OnGround");
        airborne.AddTransition(landing).Duration(0.06f).If("OnGround");
        landing.AddTransition(airborne).Duration(0.1f).IfNot("OnGround");
        landing.AddTransition(grounded).ExitTime(0.7f).Duration(0.2f);
        gettingUp.AddTransition(grounded).ExitTime(0.95f).Duration(0.2f);
        return c;
    }
}
