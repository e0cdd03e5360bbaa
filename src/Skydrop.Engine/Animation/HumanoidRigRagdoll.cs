namespace Skydrop.Engine;

public sealed partial class HumanoidRig
{
    /// <summary>
    /// Hands the limb segments to physics (true) or takes them back and returns to the animated pose (false).
    /// </summary>
    public void SetRagdoll(bool on)
    {
        if (ragdollOn == on) return;
        ragdollOn = on;
    }
}
