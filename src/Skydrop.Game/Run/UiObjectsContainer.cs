namespace Skydrop.Game.Run;

/// <summary>The HUD's panels, buttons, bars and texts. One per gameplay scene.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case", Justification = "The design names both the recorded instance field and its find-first accessor")]
public class UiObjectsContainer : Behaviour
{
    /// <summary>The run's recorded UiObjectsContainer (kept in the runtime's services, so a new run starts without one).</summary>
    public static UiObjectsContainer instance { get => Runtime.CurrentServices.Find<UiObjectsContainer>()!; set => Runtime.CurrentServices.Set(value); }

    public static UiObjectsContainer Instance
    {
        get
        {
            if (!instance.IsAlive()) instance = FindFirst<UiObjectsContainer>()!;
            return instance;
        }
    }

    // control buttons hidden during the spaceship drop
    public GameObject power_1 = null!, power_2 = null!, power_3 = null!, power_4 = null!;
    /// <summary>The fifth power's button (the HUD offers it beside the four).</summary>
    public GameObject power_5 = null!;
    public GameObject sprint = null!, playerWeb = null!, laserFire = null!, kick = null!, jump = null!;

    // control roots
    /// <summary>All touch controls.</summary>
    public GameObject allControls = null!;
    /// <summary>The jump-from-spaceship button.</summary>
    public GameObject spaceshipJump = null!;
    /// <summary>The gameplay control panel.</summary>
    public GameObject playerControlsPanel = null!;

    // menus and result panels
    public GameObject pauseButton = null!;
    public GameObject pausePanel = null!;
    /// <summary>The energy refill offer.</summary>
    public GameObject watchAdsPanel = null!;
    public GameObject levelWinPanel = null!;
    public GameObject levelFailPanel = null!;
    /// <summary>Shown with the fail panel.</summary>
    public GameObject gamePlayHudPanel = null!;
    /// <summary>Carries the scene loader.</summary>
    public GameObject loadingPanel = null!;

    // objective texts
    public Text missionModeText = null!;
    /// <summary>The objective progress line; its object has an animator with the pop-in state "TextAnimation".</summary>
    public Text submissionText = null!;
    /// <summary>The mission-mode statement.</summary>
    public Text missionStatmentText = null!;
    public Text zombieModeTask = null!;
    public Text zombieModeReward = null!;
    public GameObject carTutorialMissionMode = null!;

    // task panels
    public GameObject SubmissionPanel = null!;
    public GameObject submissionPanelZombieMode = null!;
    public GameObject submissionPanelInner = null!;
    public GameObject submissionPanelInnerZombie = null!;

    /// <summary>Its fill amount (0 to 1) is the player's health.</summary>
    public Image healthBar = null!;

    // enemy bars: the image on each bar's first child is the enemy's health
    public GameObject enemyHealthBar = null!, enemyHealthBar1 = null!;
    public Text enemyName = null!, enemyName1 = null!;

    /// <summary>The coin flash, shown when coins are gained.</summary>
    public GameObject cashCollider = null!;

    public override void Awake()
    {
        if (!instance.IsAlive()) instance = this;
        else if (instance != this) Destroy(gameObject);
    }
}
