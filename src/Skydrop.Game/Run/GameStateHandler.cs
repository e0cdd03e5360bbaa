namespace Skydrop.Game.Run;

/// <summary>
/// The run state of the level being played: objective counters that count down to a win, and the pause,
/// win and fail flags. One per gameplay scene; a scene reload brings a fresh one.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case", Justification = "The design names both the recorded instance field and its find-first accessor")]
public class GameStateHandler : Behaviour
{
    /// <summary>The run's recorded GameStateHandler (kept in the runtime's services, so a new run starts without one).</summary>
    public static GameStateHandler instance { get => Runtime.CurrentServices.Find<GameStateHandler>()!; set => Runtime.CurrentServices.Set(value); }

    /// <summary>The recorded handler, or the first live one in the loaded scenes.</summary>
    public static GameStateHandler Instance
    {
        get
        {
            if (!instance.IsAlive()) instance = FindFirst<GameStateHandler>()!;
            return instance;
        }
    }

    public int enemiesToKillRemaining;
    public int policeWithGun;
    public int prisoner;
    public int zombies;
    public int jacketMan;
    public int rockstar;
    public int destroyCars;
    public int destroyBikes;
    public int snatchCars;
    public int snatchBikes;
    public int coinsBag;
    public int enemiesToKills_Total;
    public int enemiesKilled;
    public bool isGameInPauseState;
    public bool isGameWin;
    public bool isGameFailed;

    public override void Awake()
    {
        if (!instance.IsAlive()) instance = this;
        else if (instance != this) Destroy(gameObject);
    }
}
