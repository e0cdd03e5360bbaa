using Skydrop.Game.Menu;
using Skydrop.Game.Prefs;
using Skydrop.Game.Run;
using Skydrop.Game.Scenes;
using Skydrop.Game.Vehicles;

namespace Skydrop.Game.Autoplay;

/// <summary>One thing the HUD marks for the player: what kind of marker, where its target stands, and the target.</summary>
public readonly record struct SeenMarker(HudMarkerKind kind, Vector3 position, GameObject target, Vector3 velocity)
{
    /// <summary>Flat speed in metres a second, as its movement on screen shows it.</summary>
    public float Speed => BotView.Flat(velocity).magnitude;
}

/// <summary>
/// What the bot sees, read fresh each frame from what a player sees on screen: the scene (menu or level), the
/// hero and the camera in the world, the hero's health bar, the objective panel's texts, the HUD markers and
/// where their targets stand, the panels and buttons that show. It only reads; nothing here changes the game.
/// </summary>
public sealed class BotView
{
    readonly List<SeenMarker> markers = new();
    Dictionary<GameObject, Vector3> lastSeen = new(), seenNow = new();

    public bool InMenu { get; private set; }
    public bool InLevel { get; private set; }
    /// <summary>The mode and level the player picked (the menu showed them; the level's panel names them).</summary>
    public int Mode { get; private set; }
    public int Level { get; private set; }
    public GameObject? Hero { get; private set; }
    public Vector3 HeroPosition { get; private set; }
    public Camera? Camera { get; private set; }
    /// <summary>The hero's health bar, 0 to 1.</summary>
    public float Health { get; private set; } = 1f;
    /// <summary>The mission statement on the objective panel.</summary>
    public string Mission { get; private set; } = "";
    /// <summary>The objective progress line ("Prisoner: 1/2", "Killed All Prisoner Successfully").</summary>
    public string Progress { get; private set; } = "";
    /// <summary>The zombie and boss modes' task line.</summary>
    public string Task { get; private set; } = "";
    public bool WinPanel { get; private set; }
    public bool FailPanel { get; private set; }
    public bool PausePanel { get; private set; }
    public bool Loading { get; private set; }
    /// <summary>The win panel's buttons are back: the reward has been counted into the wallet.</summary>
    public bool RewardCounted { get; private set; }
    /// <summary>The jump-from-spaceship button shows: the hero is still in the ship.</summary>
    public bool InSpaceship { get; private set; }
    /// <summary>The HUD's controls show: the hero is on foot (or driving) in the level.</summary>
    public bool ControlsShown { get; private set; }
    /// <summary>The get-in button shows: the hero stands at a vehicle's door.</summary>
    public bool CanBoard { get; private set; }
    /// <summary>The energy refill offer shows (an empty sprint or laser bar).</summary>
    public bool RefillOffer { get; private set; }
    /// <summary>The sprint and laser bars, 0 to 1.</summary>
    public float SprintEnergy { get; private set; } = 1f;
    public float LaserEnergy { get; private set; } = 1f;
    /// <summary>The helicopter's enter button shows: the hero stands at a helicopter.</summary>
    public bool CanBoardHelicopter { get; private set; }
    /// <summary>The vehicle panel (or the helicopter panel) shows: the hero drives.</summary>
    public bool Driving { get; private set; }
    /// <summary>The win panel's total reward.</summary>
    public string RewardText { get; private set; } = "";
    /// <summary>Every marker the HUD shows now, the level's destination beacon included.</summary>
    public IReadOnlyList<SeenMarker> Markers => markers;

    public void Look()
    {
        markers.Clear();
        InMenu = InLevel = false;
        WinPanel = FailPanel = PausePanel = Loading = RewardCounted = InSpaceship = ControlsShown = CanBoard = Driving = CanBoardHelicopter = RefillOffer = false;
        Hero = null;
        Camera = null;
        Mode = PlayerPrefsHandler.SelectedEnvironment;
        Level = PlayerPrefsHandler.SelectedLevelWRTEnv;
        string scene = SceneManager.GetActiveScene().name;
        if (scene == MenuScene.Name)
        {
            InMenu = MainMenuController.Instance.IsAlive();
            return;
        }
        if (scene != GameplayScene.Name) return;
        UiObjectsContainer? ui = Component.FindFirst<UiObjectsContainer>();
        GameObjectsContainer? objects = Component.FindFirst<GameObjectsContainer>();
        if (!ui.IsAlive() || !objects.IsAlive()) return;
        InLevel = true;
        Loading = Shown(ui!.loadingPanel);
        WinPanel = Shown(ui.levelWinPanel);
        FailPanel = Shown(ui.levelFailPanel);
        PausePanel = Shown(ui.pausePanel);
        InSpaceship = Shown(ui.spaceshipJump);
        ControlsShown = Shown(ui.allControls) && Shown(ui.playerControlsPanel);
        if (ui.healthBar.IsAlive()) Health = ui.healthBar.fillAmount;
        RefillOffer = Shown(ui.watchAdsPanel);
        Mission = ui.missionStatmentText.IsAlive() && ui.missionStatmentText.gameObject.activeInHierarchy && ui.missionModeText.IsAlive() ? ui.missionModeText.text : "";
        Progress = ui.submissionText.IsAlive() && ui.submissionText.gameObject.activeInHierarchy ? ui.submissionText.text : "";
        Task = ui.zombieModeTask.IsAlive() ? ui.zombieModeTask.text : "";
        if (WinPanel)
        {
            Transform? next = ui.levelWinPanel.transform.FindDeep("Next");
            RewardCounted = next != null && next.gameObject.activeInHierarchy;
            Transform? total = ui.levelWinPanel.transform.FindDeep("Total");
            RewardText = total?.GetComponentInChildren<Text>()?.text ?? "";
        }
        GameControl? game = Component.FindFirst<GameControl>();
        CanBoard = game.IsAlive() && Shown(game!.getInButton);
        GameUI? vehicleHud = Component.FindFirst<GameUI>();
        if (vehicleHud.IsAlive())
        {
            Driving = Shown(vehicleHud!.vehicleControlPanel) || Shown(vehicleHud.helicopterPanel);
            CanBoardHelicopter = Shown(vehicleHud.helicopterEnterButton);
            if (vehicleHud.sprintBar.IsAlive()) SprintEnergy = vehicleHud.sprintBar.fillAmount;
            if (vehicleHud.laserBar.IsAlive()) LaserEnergy = vehicleHud.laserBar.fillAmount;
        }
        Camera = Camera.main;
        GameObject hero = objects!.playerGameObject;
        if (hero.IsAlive() && hero.activeInHierarchy)
        {
            Hero = hero;
            HeroPosition = hero.transform.position;
        }
        HudMarker.Prune();
        IReadOnlyList<HudMarker> active = HudMarker.Active;
        for (int i = 0; i < active.Count; i++)
        {
            HudMarker m = active[i];
            Transform? owner = m.transform.parent;
            GameObject target = owner != null ? owner.gameObject : m.gameObject;
            Vector3 p = target.transform.position;
            Vector3 v = lastSeen.TryGetValue(target, out Vector3 before) && Time.deltaTime > 0f ? (p - before) / Time.deltaTime : Vector3.zero;
            markers.Add(new SeenMarker(m.kind, p, target, v));
            seenNow[target] = p;
        }
        (lastSeen, seenNow) = (seenNow, lastSeen);
        seenNow.Clear();
    }

    /// <summary>What the bot sees, in one line, for logs when it is lost.</summary>
    public string Describe()
    {
        var b = new System.Text.StringBuilder();
        b.Append(InMenu ? "menu" : InLevel ? "level" : "elsewhere");
        b.Append(" mode ").Append(Mode).Append(" level ").Append(Level);
        if (Hero != null) b.Append(" hero at ").Append(HeroPosition.ToString()).Append(Hero.transform.parent != null ? " in " + Hero.transform.parent.name : "");
        b.Append(" health ").Append(Health.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
        if (ControlsShown) b.Append(" controls");
        if (Driving) b.Append(" driving");
        if (CanBoard) b.Append(" can-board");
        if (InSpaceship) b.Append(" spaceship");
        if (WinPanel) b.Append(" win");
        if (FailPanel) b.Append(" fail");
        if (PausePanel) b.Append(" pause");
        if (RefillOffer) b.Append(" refill-offer");
        b.Append(" markers ").Append(markers.Count);
        b.Append(" progress '").Append(Progress).Append('\'');
        return b.ToString();
    }

    static bool Shown(GameObject? g) => g.IsAlive() && g!.activeInHierarchy;

    /// <summary>The nearest marker of a kind (any kind but the destination when null), or false.</summary>
    public bool Nearest(HudMarkerKind? kind, out SeenMarker nearest, Func<SeenMarker, bool>? also = null)
    {
        nearest = default;
        float best = float.MaxValue;
        for (int i = 0; i < markers.Count; i++)
        {
            SeenMarker m = markers[i];
            if (kind.HasValue ? m.kind != kind.Value : m.kind == HudMarkerKind.Destination) continue;
            if (also != null && !also(m)) continue;
            float d = Flat(m.position - HeroPosition).sqrMagnitude;
            if (d < best) { best = d; nearest = m; }
        }
        return best < float.MaxValue;
    }

    /// <summary>How many markers of a kind stand within a radius of the hero.</summary>
    public int CountNear(HudMarkerKind kind, float radius)
    {
        int n = 0;
        for (int i = 0; i < markers.Count; i++)
            if (markers[i].kind == kind && Flat(markers[i].position - HeroPosition).magnitude <= radius) n++;
        return n;
    }

    readonly List<GameObject> people = new();
    float peopleLookedAt = -99f;

    /// <summary>
    /// The people standing within sight of the hero (metres), looked over twice a second: what a player sees
    /// walking the streets round him. Knocked-down ones are left out.
    /// </summary>
    public IReadOnlyList<GameObject> PeopleAround(float radius = 60f)
    {
        if (Time.time - peopleLookedAt < 0.5f && Time.time >= peopleLookedAt) return people;
        peopleLookedAt = Time.time;
        people.Clear();
        foreach (Characters.WalkerBase w in Component.FindAll<Characters.WalkerBase>())
        {
            if (w.isDown || !w.gameObject.activeInHierarchy) continue;
            if (Flat(w.transform.position - HeroPosition).magnitude <= radius) people.Add(w.gameObject);
        }
        return people;
    }

    static readonly string[] EnemyTags = { "ChildZombie", "BossEnemy", "Doll", "Aligator", "Bunny", "Fox", "Jocker" };
    readonly List<GameObject> enemies = new();
    float enemiesLookedAt = -99f;

    /// <summary>The zombies, mascots and bosses standing in the arena (a player sees them come), looked over twice a second.</summary>
    public IReadOnlyList<GameObject> EnemiesAround()
    {
        if (Time.time - enemiesLookedAt < 0.5f && Time.time >= enemiesLookedAt) return enemies;
        enemiesLookedAt = Time.time;
        enemies.Clear();
        foreach (string tag in EnemyTags)
            foreach (GameObject g in GameObject.FindGameObjectsWithTag(tag))
                if (g.activeInHierarchy) enemies.Add(g);
        return enemies;
    }

    readonly List<SeenMarker> vehicles = new();
    float vehiclesLookedAt = -99f;

    /// <summary>The cars and motorbikes (not yet wrecked) within sight of the hero, looked over twice a second.</summary>
    public IReadOnlyList<SeenMarker> VehiclesAround(float radius = 60f)
    {
        if (Time.time - vehiclesLookedAt < 0.5f && Time.time >= vehiclesLookedAt) return vehicles;
        vehiclesLookedAt = Time.time;
        vehicles.Clear();
        foreach (DestroyGameObject d in Component.FindAll<DestroyGameObject>())
        {
            GameObject v = d.gameObject;
            if (!d.vehicle || !v.activeInHierarchy || v.tag is not ("Vehicle" or "Bike")) continue;
            if (Flat(v.transform.position - HeroPosition).magnitude <= radius)
                vehicles.Add(new SeenMarker(HudMarkerKind.Vehicle, v.transform.position, v, Vector3.zero));
        }
        return vehicles;
    }

    public static Vector3 Flat(Vector3 v) => new(v.x, 0f, v.z);
}
