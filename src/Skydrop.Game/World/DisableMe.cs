namespace Skydrop.Game.World;

/// <summary>Switches its object off <see cref="timer"/> seconds after every time it is switched on.</summary>
public class DisableMe : Behaviour
{
    public float timer = 1.31f;

    public override void OnEnable() => Invoke(nameof(DeactivateMe), timer);

    public void DeactivateMe() => gameObject.SetActive(false);
}
