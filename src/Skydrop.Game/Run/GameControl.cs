using Skydrop.Game.Prefs;

namespace Skydrop.Game.Run;

/// <summary>
/// The driving game manager: the look control mode, the get-in and get-out requests with their re-use timer,
/// the jump and its high-jump flag, the traffic spawner switch and the one-time car tutorial.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case", Justification = "The design names both the recorded instance field and its find-first accessor")]
public class GameControl : Behaviour
{
    /// <summary>The run's recorded GameControl (kept in the runtime's services, so a new run starts without one).</summary>
    public static GameControl instance { get => Runtime.CurrentServices.Find<GameControl>()!; set => Runtime.CurrentServices.Set(value); }

    public static GameControl Instance
    {
        get
        {
            if (!instance.IsAlive()) instance = FindFirst<GameControl>()!;
            return instance;
        }
    }

    // the run's driving flags: a new run starts on foot
    sealed class RunFlags { public bool driving, highJump; }
    static RunFlags Flags => Runtime.CurrentServices.GetOrCreate<RunFlags>();

    /// <summary>True while the player drives a vehicle.</summary>
    public static bool driving { get => Flags.driving; set => Flags.driving = value; }
    /// <summary>Set by the jump; a flight from a roof reads and clears it.</summary>
    public static bool highJump { get => Flags.highJump; set => Flags.highJump = value; }

    /// <summary>
    /// The get-in key has a vehicle to act on: the hero stands at a door (the get-in button shows), climbs in or
    /// out, drives, or stands at or flies a helicopter. Anything else bound to the same key (the keyboard hook)
    /// keeps still then.
    /// </summary>
    public static bool BoardKeyTaken
    {
        get
        {
            if (driving) return true;
            GameControl? game = instance;
            if (game.IsAlive() && game!.getInButton.IsAlive() && game.getInButton.activeInHierarchy) return true;
            GameObjectsContainer? objects = GameObjectsContainer.Instance;
            IDriveVehicle? hero = objects != null && objects.playerGameObject.IsAlive() ? objects.playerGameObject.GetComponent<IDriveVehicle>() : null;
            if (hero != null && (hero.gettingOnCar || hero.gettingOnBike)) return true;
            GameUI? hud = GameUI.instance;
            return hud.IsAlive() && (hud!.helicopterEnterButton.IsAlive() && hud.helicopterEnterButton.activeInHierarchy
                || hud.helicopterPanel.IsAlive() && hud.helicopterPanel.activeInHierarchy);
        }
    }

    /// <summary>Look input: 1 = pointer, 2 = touch.</summary>
    public int controlMode = 1;
    /// <summary>Seconds until the next get-in or get-out may switch <see cref="driving"/>.</summary>
    public float drivingTimer;
    /// <summary>The car tutorial may still be shown.</summary>
    public bool check = true;
    /// <summary>Objects hidden while driving and shown again on getting out.</summary>
    public List<GameObject> child = new();
    /// <summary>The get-in button, shown while the player stands at a vehicle's door.</summary>
    public GameObject getInButton = null!;
    /// <summary>Forward push of the jump.</summary>
    public float jumpImpulse = 15f;

    public override void Awake()
    {
        if (!instance.IsAlive()) instance = this;
        driving = false;
        highJump = false;
    }

    public override void Update()
    {
        drivingTimer = Mathf.MoveTowards(drivingTimer, 0f, Time.deltaTime);
        BoardKey();
        int mode = PlayerPrefsHandler.SelectedEnvironment;
        GameObjectsContainer objects = GameObjectsContainer.Instance;
        if (mode == 0 && PlayerPrefsHandler.Coins == 0 && check && objects.playerGameObject.IsAlive())
        {
            ISpaceshipMode? drop = objects.playerGameObject.GetComponent<ISpaceshipMode>();
            if (drop != null && drop.tutorial)
            {
                objects.tutorial.SetActive(true);
                check = false;
            }
        }
        if (mode == 0 || mode == 1)
        {
            ICreateAI? spawner = objects.mainCamera.GetComponent<ICreateAI>();
            if (spawner != null) spawner.enabled = true;
        }
    }

    /// <summary>
    /// The get-in key (G unless rebound, or the pad button bound to it) presses the button on show:
    /// the get-in button at a vehicle's handle, the get-out button while seated, and the helicopter's enter and
    /// exit buttons.
    /// </summary>
    void BoardKey()
    {
        int pad = KeyBindings.Pad(GameAction.Board);
        if (!Input.GetKeyDown(IDriveVehicle.BoardKey) && !(pad >= 0 && Input.GetGamepadButtonDown((GamepadButton)pad))) return;
        if (Time.timeScale < 0.5f) return;
        GameUI? hud = GameUI.Instance;
        if (getInButton.IsAlive() && getInButton.activeInHierarchy) { Press(getInButton); return; }
        if (hud == null) return;
        if (hud.vehicleControlPanel.IsAlive() && hud.vehicleControlPanel.activeInHierarchy && driving) { GetOutVehicle(); return; }
        if (hud.helicopterEnterButton.IsAlive() && hud.helicopterEnterButton.activeInHierarchy) { Press(hud.helicopterEnterButton); return; }
        if (hud.helicopterPanel.IsAlive() && hud.helicopterPanel.activeInHierarchy)
        {
            Transform? exit = hud.helicopterPanel.transform.Find("Helicopter Exit");
            if (exit != null) Press(exit.gameObject);
        }
    }

    static void Press(GameObject button) => button.GetComponent<Button>()?.onClick.Invoke();

    public void OffTutorial() => GameObjectsContainer.Instance.tutorial.SetActive(false);

    public void GetInVehicle()
    {
        if (drivingTimer == 0f)
        {
            driving = true;
            drivingTimer = 3f;
        }
        ShowOnFootControls(false);
    }

    public void GetOutVehicle()
    {
        if (drivingTimer == 0f)
        {
            driving = false;
            drivingTimer = 3f;
        }
        ShowOnFootControls(true);
    }

    void ShowOnFootControls(bool show)
    {
        GameUI hud = GameUI.Instance;
        for (int i = 0; i < hud.buttonArray.Count; i++) hud.buttonArray[i].SetActive(show);
        hud.playerControl.SetActive(show);
        hud.crosshair.SetActive(show);
        for (int i = 0; i < child.Count; i++) child[i].SetActive(show);
    }

    /// <summary>The jump button: a forward push, the climb-to-jump pose while climbing, and the high-jump flag.</summary>
    public void Jumping()
    {
        GameObject player = GameObjectsContainer.Instance.playerGameObject;
        if (!player.IsAlive()) return;
        // the same jump the Space key makes: the on-screen button and the key must not differ
        player.GetComponent<CharacterUserControl>()?.RequestJump();
        Rigidbody? body = player.GetComponent<Rigidbody>();
        body?.AddForce(player.transform.forward * jumpImpulse, ForceMode.Impulse);
        Animator? anim = player.GetComponent<Animator>();
        if (anim != null && anim.GetBool("Climbing")) anim.SetBool("ClimbToJump", true);
        highJump = true;
    }
}
