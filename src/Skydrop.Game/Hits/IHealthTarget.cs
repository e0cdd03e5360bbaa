namespace Skydrop.Game.Hits;

/// <summary>
/// An enemy with a health bar that hits lower step by step: the mascots, the boss and the child zombies.
/// </summary>
public interface IHealthTarget
{
    /// <summary>One laser or beam hit (called every frame the ray rests on the enemy).</summary>
    void DecreasesDownHealth();

    /// <summary>One special-power hit (a kick hit box switched on, or a power blast).</summary>
    void DecreasesDownHealthWithSpecialPower();
}
