namespace Skydrop.Game.Run;

/// <summary>
/// On the player: forwards the player's death (raised by the character's scene or animation events through
/// <see cref="InvokeOnDeadEvent"/>) to the level controller's fail test.
/// </summary>
public class PlayerDead : Behaviour
{
    /// <summary>The most recently enabled one.</summary>
    public static PlayerDead? _instance
    {
        get => Runtime.CurrentServices.Find<Holder>()?.value;
        set => Runtime.CurrentServices.GetOrCreate<Holder>().value = value;
    }

    sealed class Holder { public PlayerDead? value; }

    public static PlayerDead? Instance => _instance;

    public event Action? OnDead;
    [NotCloned] bool listening;

    public override void OnEnable() => _instance = this;

    public override void Start()
    {
        if (listening) return;
        listening = true;
        OnDead += Death;
    }

    public void InvokeOnDeadEvent() => OnDead?.Invoke();

    public void Death()
    {
        Debug.Log("Player  For Health");
        GameObjectsContainer.Instance.currentLevelController_Script.PlayerDeathCallBack();
    }
}
