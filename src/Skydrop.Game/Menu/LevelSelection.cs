namespace Skydrop.Game.Menu;

/// <summary>
/// Lets the panel's opening animation play once per opening: the animation controller is switched off 0.6 s
/// after the panel shows and switched on again 0.5 s after it hides.
/// </summary>
public class LevelSelection : Behaviour
{
    public Animator anim = null!;

    const float OffAfter = 0.6f;
    const float OnAfter = 0.5f;

    // When the panel hides, the switch-on is due OnAfter seconds later; delayed calls wait while the panel's
    // object is inactive, so a switch-on that fell due while hidden is made when the panel shows again.
    float switchOnDue = -1f;

    public override void Start() => anim = GetComponent<Animator>()!;

    public override void OnEnable()
    {
        if (switchOnDue >= 0f)
        {
            float left = switchOnDue - Time.time;
            switchOnDue = -1f;
            if (left <= 0f) SwitchOn();
            else Invoke(nameof(SwitchOn), left);
        }
        Invoke(nameof(SwitchOff), OffAfter);
    }

    public override void OnDisable()
    {
        CancelInvoke(nameof(SwitchOn));
        CancelInvoke(nameof(SwitchOff));
        switchOnDue = Time.time + OnAfter;
    }

    void SwitchOff() { if (anim.IsAlive()) anim.enabled = false; }
    void SwitchOn() { if (anim.IsAlive()) anim.enabled = true; }
}
