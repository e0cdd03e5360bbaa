namespace Skydrop.Game.Run;

/// <summary>
/// The vehicle HUD: crosshair, the sprint and laser energy bars, the damage flash, and the helicopter and
/// vehicle control panels. One per gameplay scene.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case", Justification = "The design names both the recorded instance field and its find-first accessor")]
public class GameUI : Behaviour
{
    /// <summary>The run's recorded GameUI (kept in the runtime's services, so a new run starts without one).</summary>
    public static GameUI instance { get => Runtime.CurrentServices.Find<GameUI>()!; set => Runtime.CurrentServices.Set(value); }

    public static GameUI Instance
    {
        get
        {
            if (!instance.IsAlive()) instance = FindFirst<GameUI>()!;
            return instance;
        }
    }

    public GameObject crosshair = null!;
    /// <summary>Fill 0..1 is the sprint energy.</summary>
    public Image sprintBar = null!;
    /// <summary>Fill 0..1 is the laser energy.</summary>
    public Image laserBar = null!;
    /// <summary>The full-screen damage flash.</summary>
    public Image damageFlash = null!;
    public GameObject helicopterPanel = null!;
    /// <summary>The board-helicopter button, shown while the player stands at a helicopter.</summary>
    public GameObject helicopterEnterButton = null!;
    public GameObject vehicleControlPanel = null!;
    /// <summary>The on-foot buttons hidden while the player drives.</summary>
    public List<GameObject> buttonArray = new();
    /// <summary>The on-foot control panel hidden while the player drives.</summary>
    public GameObject playerControl = null!;

    public override void Awake()
    {
        if (!instance.IsAlive()) instance = this;
    }
}
