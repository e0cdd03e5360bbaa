namespace Skydrop.Engine;

/// <summary>
/// Reads the "Horizontal" and "Vertical" axes relative to the main camera (world axes without one) and the
/// "Jump" button, and drives the <see cref="CharacterMotor"/> on the same object every physics step.
/// </summary>
public sealed partial class CharacterUserControl : Behaviour
{
    /// <summary>Held: walk instead of run (half the move).</summary>
    public KeyCode walkKey = KeyCode.LeftShift;
    public KeyCode crouchKey = KeyCode.C;
}
