namespace Skydrop.Game.Run;

/// <summary>The player camera as the game controller sees it: the flying particles it shows after a drop.</summary>
/// <remarks>PlayerCamera offers it, so the run and the other features need not use its folder.</remarks>
public interface IPlayerCamera
{
    bool flyingParticles { get; set; }
}
