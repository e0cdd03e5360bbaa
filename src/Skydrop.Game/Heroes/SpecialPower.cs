namespace Skydrop.Game.Heroes;

/// <summary>
/// The special powers' slot on the hero. Holds the state the follow camera reads; the powers, melee and
/// pickups come with the special-power ability.
/// </summary>
public class SpecialPower : Behaviour
{
    /// <summary>A power animation is running: the player camera pulls back to 8.5.</summary>
    public bool isSpecialPower;
}
