/*
 * Lets code holding an ISpaceshipMode read and write the drop's own flag fields, with no second
 * copy kept.
 */
using Skydrop.Game.Run;

namespace Skydrop.Game.Heroes;

public partial class SpaceshipMode : ISpaceshipMode
{
    /// <summary>
    /// Fields cannot implement interface properties, hence explicit forwarders; the bare name
    /// inside binds to the field, so the accessor does not recurse.
    /// </summary>
    bool ISpaceshipMode.check { get => check; set => check = value; }
    bool ISpaceshipMode.check2 { get => check2; set => check2 = value; }
    bool ISpaceshipMode.check3 { get => check3; set => check3 = value; }
    bool ISpaceshipMode.setCamera { get => setCamera; set => setCamera = value; }
    bool ISpaceshipMode.getCollided { get => getCollided; set => getCollided = value; }
    bool ISpaceshipMode.turnOnparticles { get => turnOnparticles; set => turnOnparticles = value; }
    bool ISpaceshipMode.tutorial { get => tutorial; set => tutorial = value; }
}
