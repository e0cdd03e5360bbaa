/*
 * Lets ISprint users read and set the sprint's yaw and camera flag fields.
 */
using Skydrop.Game.Run;

namespace Skydrop.Game.Heroes;

public partial class Sprint : ISprint
{
    float ISprint.yRotation { get => yRotation; set => yRotation = value; }
    bool ISprint.checkCameraDistance { get => checkCameraDistance; set => checkCameraDistance = value; }
}
