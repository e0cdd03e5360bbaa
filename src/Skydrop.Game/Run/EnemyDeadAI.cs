namespace Skydrop.Game.Run;

/// <summary>
/// An enemy's death hook: its death event reaches whoever listens (the wave spawner), and once the run has no
/// enemies left to kill it asks the level controller for the win, every frame.
/// </summary>
public class EnemyDeadAI : Behaviour
{
    /// <summary>Raised by the enemy's death (an animation or scene event calls <see cref="InvokeOnDeadEvent"/>).</summary>
    public UIEvent OnDead = null!;

    public override void Start()
    {
        OnDead ??= new UIEvent();
        OnDead.AddListener(Death);
    }

    public override void Update() => Death();

    public void InvokeOnDeadEvent()
    {
        OnDead?.Invoke();
        Debug.Log("Check For Health Invoke");
    }

    public void Death()
    {
        if (GameStateHandler.Instance.enemiesToKillRemaining <= 0)
            GameObjectsContainer.Instance.currentLevelController_Script.LevelWin();
    }
}
