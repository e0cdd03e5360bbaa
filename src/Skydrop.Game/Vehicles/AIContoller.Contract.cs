/*
 * Explicit interface properties forward to the public template fields, so both routes read and
 * replace the same lists.
 */
using Skydrop.Game.Run;

namespace Skydrop.Game.Vehicles;

public partial class AIContoller : IAIContoller
{
    List<GameObject> IAIContoller.pedestrianTemplates { get => pedestrianTemplates; set => pedestrianTemplates = value; }
    List<GameObject> IAIContoller.vehicleTemplates { get => vehicleTemplates; set => vehicleTemplates = value; }
}
