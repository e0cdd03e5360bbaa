/*
 * Exposes the camera's particle latch through IPlayerCamera.
 */
using Skydrop.Game.Run;

namespace Skydrop.Game.Cameras;

public partial class PlayerCamera : IPlayerCamera
{
    /// <summary>
    /// Forwards to the same-named public field, which BeforeFollow clears.
    /// </summary>
    bool IPlayerCamera.flyingParticles { get => flyingParticles; set => flyingParticles = value; }
}
