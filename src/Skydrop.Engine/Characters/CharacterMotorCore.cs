namespace Skydrop.Engine;

public sealed partial class CharacterMotor
{
    void MoveCore(Vector3 move, bool crouch, bool jump) { }
}
