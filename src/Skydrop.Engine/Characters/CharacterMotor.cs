using System;

namespace Skydrop.Engine;

/// <summary>
/// A third-person character motor on a rotation-locked capsule body: <see cref="Move"/> takes a desired
/// move (world space, length up to 1), turns the character toward it, moves it on the ground, jumps, steers
/// a little in the air, checks the ground with a short ray and writes the animation parameters "Forward",
/// "Turn", "OnGround", "Jump" and "Crouch".
/// </summary>
public sealed partial class CharacterMotor : Behaviour
{
    /// <summary>Degrees per second of turning while moving.</summary>
    public float m_MovingTurnSpeed = 360f;
    /// <summary>Degrees per second of turning on the spot.</summary>
    public float m_StationaryTurnSpeed = 180f;
    /// <summary>Upward speed of a jump, metres per second.</summary>
    public float m_JumpPower = 6f;
    /// <summary>Gravity in the air is this many times the world's.</summary>
    public float m_GravityMultiplier = 2f;
    /// <summary>Where in the run cycle the left leg leads, for the jump leg.</summary>
    public float m_RunCycleLegOffset = 0.2f;
    public float m_MoveSpeedMultiplier = 1f;
    public float m_AnimSpeedMultiplier = 1f;
    /// <summary>How far below the feet the ground still counts as under them.</summary>
    public float m_GroundCheckDistance = 0.3f;
    /// <summary>Speed at "Forward" 0.5, metres per second.</summary>
    public float m_WalkSpeed = 1.6f;
    /// <summary>Speed at "Forward" 1, metres per second.</summary>
    public float m_RunSpeed = 5f;
    /// <summary>Kerbs and steps up to this height are climbed.</summary>
    public float m_StepHeight = 0.35f;
    /// <summary>Slopes steeper than this (degrees) are not ground to stand on.</summary>
    public float m_SlopeLimit = 45f;
    /// <summary>How fast the stick changes the horizontal velocity in the air, as a fraction of run speed per second.</summary>
    public float m_AirControl = 0.6f;

    // the switches belong to the run that set them
    sealed class Switches { public Func<bool>? turn, airborne; }
    static Switches Run => Runtime.CurrentServices.GetOrCreate<Switches>();

    /// <summary>When it returns false, the motor adds no turn of its own (the game's climbing switch; per run).</summary>
    public static Func<bool>? TurnRotationEnabled { get => Run.turn; set => Run.turn = value; }
    /// <summary>When it returns false, the motor does nothing in the air (the game's climbing switch; per run).</summary>
    public static Func<bool>? AirborneMovementEnabled { get => Run.airborne; set => Run.airborne = value; }
}

public sealed partial class CharacterMotor
{
    /// <summary>
    /// Moves the character this physics step: <paramref name="move"/> is the wanted direction and amount
    /// (world space, length up to 1; longer is cut to 1), <paramref name="crouch"/> holds a crouch and
    /// <paramref name="jump"/> jumps when on the ground.
    /// </summary>
    public void Move(Vector3 move, bool crouch, bool jump) => MoveCore(move, crouch, jump);
}
