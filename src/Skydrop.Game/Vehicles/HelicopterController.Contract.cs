/*
 * Forwards the interface's properties to the helicopter's public fields, because a C# field cannot
 * itself implement an interface property.
 */
using Skydrop.Game.Run;

namespace Skydrop.Game.Vehicles;

public partial class HelicopterController : IHelicopterController
{
    /// <summary>
    /// Update and FixedUpdate poll this field, so a write needs no further call.
    /// </summary>
    bool IHelicopterController.controllable { get => controllable; set => controllable = value; }
    Transform? IHelicopterController.seatPoint { get => seatPoint; set => seatPoint = value; }
    GameObject IHelicopterController.upperRotor { get => upperRotor; set => upperRotor = value; }
    GameObject IHelicopterController.lowerRotor { get => lowerRotor; set => lowerRotor = value; }
}
