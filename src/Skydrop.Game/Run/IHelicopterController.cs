namespace Skydrop.Game.Run;

/// <summary>The helicopter as the game controller sees it when the hero gets in and out.</summary>
/// <remarks>HelicopterController offers it, so the run and the other features need not use its folder.</remarks>
public interface IHelicopterController
{
    bool controllable { get; set; }
    Transform? seatPoint { get; set; }
    GameObject upperRotor { get; set; }
    GameObject lowerRotor { get; set; }
}
