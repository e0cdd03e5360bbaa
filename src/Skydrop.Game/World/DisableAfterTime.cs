namespace Skydrop.Game.World;

/// <summary>Switches its object off <see cref="waitTime"/> seconds after every time it is switched on.</summary>
public class DisableAfterTime : Behaviour
{
    public float waitTime;

    public override void OnEnable() => Invoke(nameof(DisableThisObject), waitTime);

    public void DisableThisObject() => gameObject.SetActive(false);
}
