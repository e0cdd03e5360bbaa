namespace Skydrop.Game.Run;

/// <summary>The hero's special power as the cameras and the driving see it: whether it is on, and its switch.</summary>
/// <remarks>SpecialPower offers it, so the run and the other features need not use its folder.</remarks>
public interface ISpecialPower
{
    bool enabled { get; set; }
    bool isSpecialPower { get; set; }
}
