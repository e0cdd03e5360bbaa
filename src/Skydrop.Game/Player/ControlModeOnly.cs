using Skydrop.Game.Cameras;

namespace Skydrop.Game.Player;

/// <summary>
/// Keeps its object shown only in one control mode: the on-screen stick and the look pad belong to touch
/// control and stay hidden when playing with keyboard and mouse, even when something shows them again.
/// </summary>
public class ControlModeOnly : Behaviour
{
    public int mode = LookInput.TouchMode;

    public override void OnEnable()
    {
        if (LookInput.ControlMode != mode) gameObject.SetActive(false);
    }
}
