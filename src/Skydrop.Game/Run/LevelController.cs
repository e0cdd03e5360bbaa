/*
 * Takes one level from its spawn to the win or fail panel. Awake copies the goal fields into
 * GameStateHandler, whose counters then hold what is left, while the fields here stay as the
 * targets to compare with. Once the spaceshipJump flag is up, Update frees the hero from the ship.
 * Each FixedUpdate shows or hides markers, tests for an empty health bar and only then for the
 * win, so a death found in that step blocks the win. The two death callbacks let callers run the
 * same tests without waiting for the next step.
 */
using System.Globalization;
using Skydrop.Game.Prefs;

namespace Skydrop.Game.Run;

/// <summary>
/// Sets a level up when its object is spawned (player, run-state counters, mission texts, destination marker),
/// keeps the objective line and the HUD markers current, and watches for the win and the loss.
/// </summary>
public class LevelController : Behaviour
{
    /// <summary>Ground start point of the car tutorial, and the reference point for the tutorial car.</summary>
    public GameObject playerPositionToInstantiate = null!;
    /// <summary>Where the destination marker is spawned.</summary>
    public GameObject destinationPointToGo = null!;
    public string MissionToComplete = "";
    public string zombieModeMission = "";

    /// <summary>
    /// Goals of the level, where zero means that the kind is not asked for. This class only reads
    /// them; the falling counts live in GameStateHandler, and ShowText needs both to work out
    /// progress.
    /// </summary>
    public int enemiesToKill;
    public int killPrisoner;
    public int killPoliceWithGun;
    public int killZombies;
    public int killJacketMan;
    public int killRockstar;
    public int destroyCars;
    public int destroyMotorBike;
    public int snatchCar;
    public int snatchBike;
    public int collectCoins;

    /// <summary>
    /// LevelWinHandler reads both rewards when the win panel opens and pays kills times
    /// enemyKillReward plus levelCompleteReward: 5 kills at 200 plus 1000 give 2000 coins.
    /// </summary>
    public int levelCompleteReward = 1000;
    public int enemyKillReward = 200;

    /// <summary>
    /// True until a fail sequence has slowed time, so a later sequence that reaches its end leaves
    /// the time scale alone.
    /// </summary>
    bool check = true;
    /// <summary>
    /// True until Update has released the hero, which makes the release a single event although
    /// spaceshipJump stays up.
    /// </summary>
    bool check_1 = true;
    /// <summary>
    /// One flag per objective kind, true while its markers still wait to be switched on.
    /// ActivateMarkers clears a flag after showing them, so it does not turn them on again once
    /// RemoveMarkers has hidden them.
    /// </summary>
    bool prisoner, policeWithGun, jacketMan, zombie, rockStar, destroyCar, destroyBike, vehicleSnatch, bikeSnatch;

    /// <summary>The player's start point in the spaceship (the spaceship's first child).</summary>
    public GameObject playerPosition = null!;

    public float hitValueForBossLaser;
    public float hitValueForBossSpecialPower;
    public float hitValueForChildZombieLaser;
    public float hitValueForChildZombieSpecialPower;

    /// <summary>The level starts with the car tutorial if the player has not played it yet.</summary>
    public bool carTutorial;
    /// <summary>The tutorial car still has to be moved next to the player.</summary>
    public bool _check;

    // objective codes -3..6, indexed by code + 3
    static readonly string[] ProgressLabels =
    {
        "Zombies :", "Rockstar :", "Jacket Man: ", "Prisoner: ", "Gun Man : ", "Motor Bikes Destroyed: ",
        "Vehicles Destroyed : ", "Motor Bikes Snatched : ", "Vehicles Snatched : ", "Coin Bags : ",
    };
    /// <summary>
    /// Must keep the same order as ProgressLabels, since ShowText reads both with code + 3: code -3
    /// gives entry 0 and code 6 gives entry 9.
    /// </summary>
    static readonly string[] CompletionMessages =
    {
        "killed All Zombies! ", "Killed All Rockstars", "Killed All Jacket Men", "Killed All Prisoner Successfully",
        "Killed All Gun Man", "All Motor Bikes got Destroyed", "All Vehicles got Destroyed",
        "All MotorBikes Robbed Successfully", "All Vehicles Robbed Successfully", "All Coin Bags Collected!",
    };

    // marker entries of the traffic manager's lists, per kind
    static readonly int[] PrisonerEntries = { 0, 1 }, JacketManEntries = { 2, 3 }, RockstarEntries = { 4, 5 };
    static readonly int[] GunManEntries = { 6 }, ZombieEntries = { 7 };
    /// <summary>
    /// Destroy and snatch goals share these entries, which is why RemoveMarkers checks the level's
    /// goal as well as the counter for vehicles.
    /// </summary>
    static readonly int[] BikeEntries = { 0, 1, 2 }, CarEntries = { 3, 4, 5, 6 };

    static string Dec(int v) => v.ToString(CultureInfo.InvariantCulture);

    public override void Awake()
    {
        GameObjectsContainer objects = GameObjectsContainer.Instance;
        UiObjectsContainer ui = UiObjectsContainer.Instance;
        Template hero = objects.prefabsContainer.playerPrefabs[0];

        // The ship start is used unless the level asks for the tutorial and the stored CarTutorial
        // value is still 0.
        if (!carTutorial || PlayerPrefsHandler.CarTutorial != 0)
        {
            playerPosition = objects.spaceship.transform.GetChild(0).gameObject;
            Transform seat = playerPosition.transform;
            objects.playerGameObject = Instantiate(hero, seat.position, seat.rotation);
            // The hero rides inactive as a child of the seat, so it moves with the ship until
            // Update activates and detaches it.
            objects.playerGameObject.SetActive(false);
            objects.playerGameObject.transform.SetParent(seat);
            objects.mainCamera.gameObject.SetActive(false);
            objects.spaceshipCamera.gameObject.SetActive(true);
        }
        else
        {
            ui.pauseButton.SetActive(false);
            // Arms RePositionCar, which then looks for a car on every physics step.
            _check = true;
            Transform start = playerPositionToInstantiate.transform;
            objects.playerGameObject = Instantiate(hero, start.position, start.rotation);
            objects.playerGameObject.GetComponent<Animator>()?.CrossFadeInFixedTime("Grounded", 0.01f);
            objects.playerGameObject.transform.rotation = Quaternion.Euler(0f, 0f, 0f);
            objects.mainCamera.gameObject.SetActive(true);
            objects.spaceshipCamera.gameObject.SetActive(false);
            objects.spaceship.SetActive(false);
            // There is no flight in the tutorial, so the jump counts as done at once; without
            // this, code that waits for the flag would go on waiting for the ship to reach its
            // end.
            GameController.Instance.spaceshipJump = true;
            ui.spaceshipJump.SetActive(false);
            ui.carTutorialMissionMode.SetActive(true);
            objects.HUDObjectContainer.SetActive(true);
            // Stored as soon as the tutorial starts, not when it is finished, so the next Awake
            // with this value takes the ship start.
            PlayerPrefsHandler.CarTutorial = 1;
        }

        ui.missionModeText.text = MissionToComplete;
        ui.zombieModeTask.text = zombieModeMission;
        ui.zombieModeReward.text = Dec(levelCompleteReward);

        GameStateHandler state = GameStateHandler.Instance;
        // Snatched vehicles and coin bags are left out of this total: 5 zombies, 2 cars to destroy
        // and 1 car to snatch give 7. LevelWinHandler shows the figure at the end of its count-up.
        state.enemiesToKills_Total = killZombies + killRockstar + killJacketMan + destroyCars + destroyMotorBike + killPoliceWithGun + killPrisoner + enemiesToKill;
        state.zombies = killZombies;
        state.rockstar = killRockstar;
        state.jacketMan = killJacketMan;
        state.prisoner = killPrisoner;
        state.policeWithGun = killPoliceWithGun;
        state.destroyBikes = destroyMotorBike;
        state.destroyCars = destroyCars;
        state.snatchBikes = snatchBike;
        state.snatchCars = snatchCar;
        state.coinsBag = collectCoins;
        state.enemiesToKillRemaining = enemiesToKill;

        GameObject marker = Instantiate(objects.prefabsContainer.specialPower[12]);
        marker.transform.position = destinationPointToGo.transform.position;
    }

    public override void OnEnable()
    {
        // Arms all nine marker groups before the loops below hide every marker, so each enable
        // starts from the same state and the next FixedUpdate shows what the level needs.
        prisoner = policeWithGun = jacketMan = zombie = rockStar = destroyCar = destroyBike = vehicleSnatch = bikeSnatch = true;
        IAIContoller traffic = Traffic();
        // The fixed bounds require at least 8 pedestrian and 7 vehicle entries; a shorter list
        // throws here.
        for (int i = 0; i <= 7; i++) SetMarker(traffic.pedestrianTemplates, i, false);
        for (int i = 0; i <= 6; i++) SetMarker(traffic.vehicleTemplates, i, false);
        // the objective line in free roam too, so its level's counts show as they fall
        if (PlayerPrefsHandler.SelectedEnvironment is 0 or 1)
            UiObjectsContainer.Instance.submissionText.gameObject.SetActive(true);
    }

    public override void Update()
    {
        if (GameController.Instance.spaceshipJump && check_1)
        {
            GameObject player = GameObjectsContainer.Instance.playerGameObject;
            player.SetActive(true);
            player.transform.SetParent(null);
            check_1 = false;
        }
    }

    public override void FixedUpdate()
    {
        ActivateMarkers();
        RemoveMarkers();
        PlayerDeathCallBack();
        if (CheckIfLevelWin()) LevelWin();
        RePositionCar();
    }

    void ActivateMarkers()
    {
        // Markers are shown in environment 1 only, yet RemoveMarkers runs in every environment,
        // where hiding a hidden marker changes nothing.
        if (PlayerPrefsHandler.SelectedEnvironment != 1) return;
        Debug.LogDebug("I'm activating HUD");
        IAIContoller traffic = Traffic();
        if (killPrisoner != 0 && prisoner) { ShowMarkers(traffic.pedestrianTemplates, PrisonerEntries, true); prisoner = false; }
        if (killJacketMan != 0 && jacketMan) { ShowMarkers(traffic.pedestrianTemplates, JacketManEntries, true); jacketMan = false; }
        if (killRockstar != 0 && rockStar) { ShowMarkers(traffic.pedestrianTemplates, RockstarEntries, true); rockStar = false; }
        if (killPoliceWithGun != 0 && policeWithGun) { ShowMarkers(traffic.pedestrianTemplates, GunManEntries, true); policeWithGun = false; }
        if (killZombies != 0 && zombie) { ShowMarkers(traffic.pedestrianTemplates, ZombieEntries, true); zombie = false; }
        if (destroyMotorBike != 0 && destroyBike)
        {
            Debug.LogDebug("I'm activating HUD Bike");
            ShowMarkers(traffic.vehicleTemplates, BikeEntries, true);
            destroyBike = false;
        }
        if (snatchBike != 0 && bikeSnatch)
        {
            Debug.LogDebug("I'm activating HUD Bike");
            ShowMarkers(traffic.vehicleTemplates, BikeEntries, true);
            bikeSnatch = false;
        }
        if (destroyCars != 0 && destroyCar)
        {
            Debug.LogDebug("I'm activating HUD Car");
            ShowMarkers(traffic.vehicleTemplates, CarEntries, true);
            destroyCar = false;
        }
        if (snatchCar != 0 && vehicleSnatch)
        {
            Debug.LogDebug("I'm activating HUD Car");
            ShowMarkers(traffic.vehicleTemplates, CarEntries, true);
            vehicleSnatch = false;
        }
    }

    void RemoveMarkers()
    {
        GameStateHandler s = GameStateHandler.Instance;
        IAIContoller traffic = Traffic();
        // Each pedestrian kind has entries of its own, so a counter that is zero from the start
        // can hide them on every step without touching another goal's markers.
        if (s.prisoner == 0) ShowMarkers(traffic.pedestrianTemplates, PrisonerEntries, false);
        if (s.policeWithGun == 0) ShowMarkers(traffic.pedestrianTemplates, GunManEntries, false);
        if (s.jacketMan == 0) ShowMarkers(traffic.pedestrianTemplates, JacketManEntries, false);
        if (s.rockstar == 0) ShowMarkers(traffic.pedestrianTemplates, RockstarEntries, false);
        if (s.zombies == 0) ShowMarkers(traffic.pedestrianTemplates, ZombieEntries, false);
        // The goal check matters because a level that only snatches bikes has destroyBikes at 0
        // from the start; without it, this line would hide the snatch markers on every step.
        if (s.destroyBikes == 0 && destroyMotorBike != 0) ShowMarkers(traffic.vehicleTemplates, BikeEntries, false);
        if (s.snatchBikes == 0 && snatchBike != 0) ShowMarkers(traffic.vehicleTemplates, BikeEntries, false);
        if (s.destroyCars == 0 && destroyCars != 0) ShowMarkers(traffic.vehicleTemplates, CarEntries, false);
        if (s.snatchCars == 0 && snatchCar != 0) ShowMarkers(traffic.vehicleTemplates, CarEntries, false);
    }

    /// <summary>
    /// Looks the component up again on each call. The null-forgiving mark does not check anything,
    /// so a missing component only shows when a caller reads a list from the result.
    /// </summary>
    static IAIContoller Traffic() => GameObjectsContainer.Instance.AINavigation.GetComponent<IAIContoller>()!;

    static void ShowMarkers(List<GameObject> entries, int[] indexes, bool show)
    {
        for (int i = 0; i < indexes.Length; i++) SetMarker(entries, indexes[i], show);
    }

    static void SetMarker(List<GameObject> entries, int index, bool show)
    {
        GameObject entry = entries[index];
        // The marker is taken to be the entry's first child, so child order matters; an entry
        // without children is skipped.
        if (entry.transform.childCount > 0) entry.transform.GetChild(0).gameObject.SetActive(show);
    }

    /// <summary>Refreshes the objective progress line for an objective code (-3 to 6); other codes do nothing.</summary>
    public void ShowText(int code)
    {
        if (code < -3 || code > 6) return;
        GameStateHandler s = GameStateHandler.Instance;
        int remaining, target;
        switch (code)
        {
            case -3: remaining = s.zombies; target = killZombies; break;
            case -2: remaining = s.rockstar; target = killRockstar; break;
            case -1: remaining = s.jacketMan; target = killJacketMan; break;
            case 0: remaining = s.prisoner; target = killPrisoner; break;
            case 1: remaining = s.policeWithGun; target = killPoliceWithGun; break;
            case 2: remaining = s.destroyBikes; target = destroyMotorBike; break;
            case 3: remaining = s.destroyCars; target = destroyCars; break;
            case 4: remaining = s.snatchBikes; target = snatchBike; break;
            case 5: remaining = s.snatchCars; target = snatchCar; break;
            default: remaining = s.coinsBag; target = collectCoins; break;
        }
        // A counter pushed below zero leaves the line as it was, so extra kills do not overwrite
        // the completion message.
        if (remaining < 0) return;
        string line;
        // Coin bags show what is left, the other kinds what is done. With a target of 5 and 3
        // remaining, code 6 ends in 3/5 and code 0 in 2/5.
        if (remaining == 0) line = CompletionMessages[code + 3];
        else if (code == 6) line = ProgressLabels[code + 3] + Dec(remaining) + "/" + Dec(target);
        else line = ProgressLabels[code + 3] + Dec(target - remaining) + "/" + Dec(target);

        Text text = UiObjectsContainer.Instance.submissionText;
        text.text = line;
        text.GetComponent<Animator>()?.CrossFadeInFixedTime("TextAnimation", 0.01f);
    }

    /// <summary>True when every objective counter is at or below zero.</summary>
    public bool checkAllVariables()
    {
        GameStateHandler s = GameStateHandler.Instance;
        // Goals that the level does not use start at zero and so count as met, and overshooting
        // below zero counts as met too.
        return s.enemiesToKillRemaining <= 0 && s.prisoner <= 0 && s.zombies <= 0 && s.jacketMan <= 0 && s.rockstar <= 0
            && s.policeWithGun <= 0 && s.destroyBikes <= 0 && s.destroyCars <= 0 && s.snatchBikes <= 0 && s.snatchCars <= 0
            && s.coinsBag <= 0;
    }

    /// <summary>Passes at most once per run: sets the win flag when every objective is met and the run has not failed.</summary>
    public bool CheckIfLevelWin()
    {
        GameStateHandler s = GameStateHandler.Instance;
        if (!checkAllVariables() || s.isGameFailed || s.isGameWin) return false;
        // Set before LevelWin runs, so whichever of FixedUpdate and EnemiesDeathCallBack asks next
        // gets false and the reward sequence is not started twice.
        s.isGameWin = true;
        return true;
    }

    /// <summary>True while the player's health bar is exactly empty.</summary>
    public bool CheckIfLevelFailed() => UiObjectsContainer.Instance.healthBar.fillAmount == 0f;

    public void LevelWin()
    {
        int level = PlayerPrefsHandler.SelectedLevelWRTEnv;
        int unlocked = PlayerPrefsHandler.SelectedUnlockedLevelWRTEnv;
        // Only the newest unlocked level opens another. With 3 unlocked, winning level index 2
        // stores 4, while replaying index 0 leaves 3.
        if (level == unlocked - 1) PlayerPrefsHandler.SelectedUnlockedLevelWRTEnv = unlocked + 1;
        StartCoroutine(WinSequence());
    }

    IEnumerator WinSequence()
    {
        yield return new WaitForSeconds(4f);
        UiObjectsContainer.Instance.playerControlsPanel.SetActive(false);
        yield return new WaitForSeconds(1f);
        UiObjectsContainer.Instance.levelWinPanel.SetActive(true);
    }

    /// <summary>The fail test: on an empty health bar, mark the run failed and start the fail sequence.</summary>
    public void PlayerDeathCallBack()
    {
        if (!CheckIfLevelFailed()) return;
        Debug.Log("Level failed is Called");
        GameStateHandler.Instance.isGameFailed = true;
        StartCoroutine(FailSequence());
    }

    public void EnemiesDeathCallBack()
    {
        if (CheckIfLevelWin()) LevelWin();
    }

    /// <summary>
    /// Starts the panels without setting isGameFailed, unlike PlayerDeathCallBack.
    /// </summary>
    public void LevelFail() => StartCoroutine(FailSequence());

    IEnumerator FailSequence()
    {
        yield return new WaitForSeconds(Time.deltaTime);
        UiObjectsContainer ui = UiObjectsContainer.Instance;
        ui.playerControlsPanel.SetActive(false);
        ui.gamePlayHudPanel.SetActive(true);
        yield return new WaitForSeconds(0.1f);
        ui.levelFailPanel.SetActive(true);
        yield return new WaitForSeconds(0.2f);
        if (check)
        {
            // Must come after the waits, which run on scaled time: at this scale a 0.1 second wait
            // would last about 1000 real seconds.
            Time.timeScale = 0.0001f;
            check = false;
        }
    }

    /// <summary>Parks the first empty traffic car next to the tutorial start.</summary>
    void RePositionCar()
    {
        if (!_check) return;
        ICreateAI spawner = GameObjectsContainer.Instance.mainCamera.GetComponent<ICreateAI>()!;
        GameObject car = spawner.lastCreatedEmptyVehicle;
        // No empty vehicle may exist yet, so _check stays set and the search repeats on the next
        // physics step.
        if (!car.IsAlive()) return;
        car.SetActive(false);
        spawner.SetTrafficStatus(car, 1);
        // Two units along world X from the start point and slightly lower: a start at (10, 0, 5)
        // puts the car at (12, -0.03, 5). It is inactive during the move.
        car.transform.position = playerPositionToInstantiate.transform.position + new Vector3(2f, -0.03f, 0f);
        car.SetActive(true);
        Debug.Log("Car found" + car.name);
        _check = false;
    }
}
