using Skydrop.Game.Cameras;

namespace Skydrop.Game.Heroes;

/// <summary>
/// Keeps a touch control (the on-screen stick, the look pad) out of sight and out of reach when playing in
/// another control mode: its pictures are switched off each time it is shown, while the object itself stays
/// shown and hidden by whatever owns it (the HUD hides the stick while driving and shows it again after).
/// </summary>
public class ControlModeOnly : Behaviour
{
    public int mode = LookInput.TouchMode;

    public override void OnEnable()
    {
        bool show = LookInput.ControlMode == mode;
        foreach (Graphic g in GetComponentsInChildren<Graphic>(true)) g.enabled = show;
    }
}
