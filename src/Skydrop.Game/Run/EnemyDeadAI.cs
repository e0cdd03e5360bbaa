namespace Skydrop.Game.Run;

/// <summary>
/// On an enemy: reports its death to whoever listens (the wave spawner) and, once the run's count of enemies
/// still to kill is used up, asks the level controller for the win — every frame, from every live one.
/// </summary>
public class EnemyDeadAI : Behaviour
{
    public event Action? OnDead;
    [NotCloned] bool listening;

    public override void Start()
    {
        if (listening) return;
        listening = true;
        OnDead += Death;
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
