/*
 * Sets up the gameplay scene for the selected mode and then serves as the target of its HUD
 * buttons. Awake turns on the mode's environment and traffic and spawns the level, after which
 * Start sets the sky and crosshair and launches the loop that keeps the power flags short-lived.
 * Ability buttons only raise or lower public flags here. Pause, resume and refill buttons change
 * the global time scale, the pause flag in GameStateHandler and the panels together, so those must
 * stay in step. Restart and next both reload the active scene, and Awake then reads the stored
 * level index again.
 */
using System.Globalization;
using Skydrop.Game.Prefs;

namespace Skydrop.Game.Run;

/// <summary>
/// The gameplay scene's controller: sets the scene up for the selected mode and spawns the level, and is the
/// target of the HUD's buttons. Ability buttons only set flags here; the player's abilities poll them.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case", Justification = "The design names both the recorded instance field and its find-first accessor, and the ability flags (laserFire …) beside the buttons' methods that set them (LaserFire …)")]
public class GameController : Behaviour
{
    /// <summary>The run's recorded GameController (kept in the runtime's services, so a new run starts without one).</summary>
    public static GameController instance { get => Runtime.CurrentServices.Find<GameController>()!; set => Runtime.CurrentServices.Set(value); }

    /// <summary>
    /// The scene is searched only while no live controller is recorded; the find is then recorded,
    /// so later reads skip the search.
    /// </summary>
    public static GameController Instance
    {
        get
        {
            if (!instance.IsAlive()) instance = FindFirst<GameController>()!;
            return instance;
        }
    }

    /// <summary>
    /// Stays raised until FalseCheck; laserFire and kick likewise wait for their own off methods.
    /// </summary>
    public bool sprint;
    public bool webThrough;
    public bool spaceshipJump;
    public bool laserFire;
    /// <summary>
    /// The five power flags are pulses: ClearPowers lowers them about every 0.1 s of game time, so
    /// a reader has to poll each frame to catch a press.
    /// </summary>
    public bool powerNoOne;
    public bool powerNoTwo;
    public bool powerNoThree;
    public bool powerNoFour;
    public bool powerNoFive;
    public bool kick;

    /// <summary>
    /// Indexed by the mode number, so the order must match modes 0 to 3. Another mode needs an
    /// entry here and wider range checks in Awake.
    /// </summary>
    static readonly string[] MusicOfMode =
    {
        "BackgroundMusicForZarnMode", "BackgroundMusicForMissionMode", "BackgroundMusicForBossMode", "BackgroundMusicForZombieMode",
    };

    public override void Awake()
    {
        int mode = PlayerPrefsHandler.SelectedEnvironment;
        if (mode >= 0 && mode <= 3) AudioPlayer.PlayMusic(MusicOfMode[mode]);

        // If other code read Instance earlier, this controller may already be the recorded one; it
        // then matches neither branch and setup goes on.
        if (!instance.IsAlive()) instance = this;
        else if (instance != this)
        {
            // a second controller would spawn a second level
            Destroy(gameObject);
            // Destroy does not end this method, so the return is what keeps the duplicate from
            // reaching the spawn below.
            return;
        }

        GameObjectsContainer objects = GameObjectsContainer.Instance;
        // Modes 0 and 1 share one environment and mode 3 has its own; mode 2 and any unknown mode
        // fall through to BossEnv.
        if (mode == 0 || mode == 1)
        {
            objects.ZarnEnv.SetActive(true);
            // free roam shows its level's statement too: without it nothing tells the player what wins the level
            UiObjectsContainer.Instance.missionStatmentText.gameObject.SetActive(true);
        }
        else if (mode == 3) objects.zombieModeEnv.SetActive(true);
        else objects.BossEnv.SetActive(true);

        if (mode == 0 || mode == 1)
        {
            objects.AINavigation.SetActive(true);
            ICreateAI? spawner = objects.mainCamera.GetComponent<ICreateAI>();
            if (spawner != null) spawner.enabled = true;
        }
        else objects.AINavigation.SetActive(false);

        // An unknown mode ends here with an environment shown but no level spawned, so
        // currentLevelControllerGameObject is not assigned.
        if (mode < 0 || mode > 3)
        {
            Debug.LogDebug(mode.ToString(CultureInfo.InvariantCulture));
            return;
        }

        List<Template> levels = objects.prefabsContainer.LevelsOfMode(mode)!;
        int index = PlayerPrefsHandler.SelectedLevelWRTEnv;
        if (index < 0 || index >= levels.Count)
        {
            // a stored index from an older, longer level list: play the nearest level rather than none
            Debug.LogWarning($"Selected level {index} of mode {mode} does not exist; playing level {Math.Clamp(index, 0, levels.Count - 1)}");
            // Only the local index is corrected: with 5 levels a stored 7 plays level 4 and a
            // stored -1 plays level 0, while the preference keeps its value.
            index = Math.Clamp(index, 0, levels.Count - 1);
        }
        // GameObjectsContainer.currentLevelController_Script takes its LevelController from this
        // object, so it can be read only after this assignment.
        objects.currentLevelControllerGameObject = Instantiate(levels[index]);
        Debug.LogDebug(mode.ToString(CultureInfo.InvariantCulture));
    }

    public override void Start()
    {
        StartCoroutine(ClearPowers());
        int mode = PlayerPrefsHandler.SelectedEnvironment;
        GameObjectsContainer objects = GameObjectsContainer.Instance;
        GameUI hud = GameUI.Instance;
        // Modes outside 0 to 3 match neither branch and keep the skybox and crosshair they had.
        if (mode == 0 || mode == 1)
        {
            RenderSettings.skybox = objects.dayLight;
            hud.crosshair.SetActive(true);
        }
        else if (mode == 2 || mode == 3)
        {
            RenderSettings.skybox = objects.nightLight;
            hud.crosshair.SetActive(false);
        }
    }

    IEnumerator ClearPowers()
    {
        // One wait object serves every turn of the loop, which avoids an allocation each time. It
        // counts scaled time, so at the pause scale of 0.0001 the 0.1 s would last about 1000 real
        // seconds.
        var wait = new WaitForSeconds(0.1f);
        while (true)
        {
            yield return wait;
            powerNoOne = powerNoTwo = powerNoThree = powerNoFour = powerNoFive = false;
        }
    }

    // ---- ability buttons ----

    public void PowerNoOne() { powerNoOne = true; Debug.Log("power 1"); }
    public void PowerNoTwo() { powerNoTwo = true; Debug.Log("power 2"); }
    public void PowerNoThree() { powerNoThree = true; Debug.Log("power 3"); }
    public void PowerNoFour() { powerNoFour = true; Debug.Log("power 4"); }
    public void PowerNoFive() { powerNoFive = true; Debug.Log("power 5"); }

    public void TrueCheck()
    {
        // The same sound object serves LaserFire and LaserFireOff, so whichever of the four
        // methods ran last decides whether it is active.
        GameObjectsContainer.Instance.laserSoundObject.SetActive(true);
        sprint = true;
    }

    public void FalseCheck()
    {
        GameObjectsContainer objects = GameObjectsContainer.Instance;
        objects.laserSoundObject.SetActive(false);
        sprint = false;
        GameObject player = objects.playerGameObject;
        if (player.IsAlive())
        {
            ISprint? run = player.GetComponent<ISprint>();
            // The sprint's own heading wins when the player has an ISprint; otherwise the heading
            // comes from the transform.
            float y = run != null ? run.yRotation : player.transform.eulerAngles.y;
            // Keeps the heading but drops pitch and roll, so a player at (30, 90, 10) ends upright
            // at (0, 90, 0).
            player.transform.rotation = Quaternion.Euler(0f, y, 0f);
        }
        Debug.Log("Bool False");
    }

    public void LaserFire()
    {
        GameObjectsContainer.Instance.laserSoundObject.SetActive(true);
        laserFire = true;
    }

    public void LaserFireOff()
    {
        GameObjectsContainer.Instance.laserSoundObject.SetActive(false);
        laserFire = false;
    }

    public void KickMe() => kick = true;
    public void Stopkick() => kick = false;

    public void ThroughWeb(bool state)
    {
        webThrough = state;
        AudioPlayer.Play("RopeThrow");
    }

    public void SpaceShipJump()
    {
        AudioPlayer.Play("PlayerJump");
        spaceshipJump = true;
        GameObjectsContainer.Instance.mainCamera.gameObject.SetActive(true);
        // Swaps the jump button for the full controls, since the drop has now begun.
        ControlsActive();
        if (PlayerPrefsHandler.SelectedEnvironment == 1) GameObjectsContainer.Instance.HUDObjectContainer.SetActive(true);
    }

    public void ControlsActive()
    {
        UiObjectsContainer.Instance.allControls.SetActive(true);
        UiObjectsContainer.Instance.spaceshipJump.SetActive(false);
    }

    // ---- run buttons ----

    public void PauseButtonPressed()
    {
        AudioPlayer.Play("ButtonClick");
        // Close to zero but not zero, so scaled time still creeps forward. GameControl.BoardKey
        // ignores its key below 0.5, which covers this pause.
        Time.timeScale = 0.0001f;
        GameStateHandler.Instance.isGameInPauseState = true;
        UiObjectsContainer.Instance.pausePanel.SetActive(true);
        UiObjectsContainer.Instance.playerControlsPanel.SetActive(false);
    }

    public void ResumeButtonPressed()
    {
        AudioPlayer.Play("ButtonClick");
        Time.timeScale = 1f;
        GameStateHandler.Instance.isGameInPauseState = false;
        UiObjectsContainer.Instance.pausePanel.SetActive(false);
        UiObjectsContainer.Instance.playerControlsPanel.SetActive(true);
    }

    public void MainMenuButtonPressed()
    {
        AudioPlayer.Play("ButtonClick");
        // The time scale is global and outlives the scene, so it is restored before leaving.
        Time.timeScale = 1f;
        GameObject loading = UiObjectsContainer.Instance.loadingPanel;
        loading.SetActive(true);
        // Loads whatever scene name the loader already holds, unlike ReloadThisScene, which sets
        // it first.
        loading.GetComponent<SceneLoader>()!.LoadScene();
    }

    public void RestartButtonPressed()
    {
        Time.timeScale = 1f;
        AudioPlayer.Play("ButtonClick");
        ReloadThisScene();
    }

    public void NextButtonPressed()
    {
        AudioPlayer.Play("ButtonClick");
        int next = PlayerPrefsHandler.SelectedLevelWRTEnv + 1;
        List<Template>? levels = GameObjectsContainer.Instance.prefabsContainer.LevelsOfMode(PlayerPrefsHandler.SelectedEnvironment);
        // Past the end the last level is replayed: with 5 levels, a stored 4 becomes 5 and is cut
        // back to 4.
        if (levels != null && next > levels.Count - 1) next = levels.Count - 1;
        // Must be stored before the reload, because the new scene's Awake picks its level from
        // this preference.
        PlayerPrefsHandler.SelectedLevelWRTEnv = next;
        Time.timeScale = 1f;
        ReloadThisScene();
    }

    void ReloadThisScene()
    {
        GameObject loading = UiObjectsContainer.Instance.loadingPanel;
        loading.SetActive(true);
        SceneLoader loader = loading.GetComponent<SceneLoader>()!;
        loader.sceneName_s = SceneManager.GetActiveScene().name;
        loader.LoadScene();
    }

    // ---- refill offers ----

    /// <summary>The energy refill reward: resume and fill both energy bars.</summary>
    public void WatchAdsButton()
    {
        Time.timeScale = 1f;
        GameStateHandler.Instance.isGameInPauseState = false;
        UiObjectsContainer.Instance.playerControlsPanel.SetActive(true);
        UiObjectsContainer.Instance.watchAdsPanel.SetActive(false);
        GameUI.Instance.sprintBar.fillAmount = 1f;
        GameUI.Instance.laserBar.fillAmount = 1f;
    }

    /// <summary>Closing the refill offer: resume, leaving an empty bar a sliver of energy.</summary>
    public void CrossButtonPressed()
    {
        Time.timeScale = 1f;
        GameStateHandler.Instance.isGameInPauseState = false;
        UiObjectsContainer.Instance.watchAdsPanel.SetActive(false);
        UiObjectsContainer.Instance.playerControlsPanel.SetActive(true);
        // Only an empty bar is raised: 0 becomes 0.05, while 0.3 stays as it is.
        if (GameUI.Instance.laserBar.fillAmount <= 0f) GameUI.Instance.laserBar.fillAmount = 0.05f;
        if (GameUI.Instance.sprintBar.fillAmount <= 0f) GameUI.Instance.sprintBar.fillAmount = 0.05f;
    }

    /// <summary>The health refill reward.</summary>
    public void ResetHealthAmount() => UiObjectsContainer.Instance.healthBar.fillAmount = 1f;

    // ---- task panels ----

    public void SubmissionPanel()
    {
        AudioPlayer.Play("ButtonClick");
        GameObject inner = UiObjectsContainer.Instance.submissionPanelInner;
        // Toggles by what is visible, so a panel under an inactive parent counts as closed and is
        // set active.
        inner.SetActive(!inner.activeInHierarchy);
    }

    public void SubmissionPanelForZombie()
    {
        AudioPlayer.Play("ButtonClick");
        GameObject inner = UiObjectsContainer.Instance.submissionPanelInnerZombie;
        inner.SetActive(!inner.activeInHierarchy);
    }

    // ---- helicopter ----

    static IHelicopterController Helicopter()
    {
        GameObject heli = GameObjectsContainer.Instance.heliCopter;
        // The touched object may be a part of the helicopter, so its parents are searched when it
        // has no controller itself.
        return heli.GetComponent<IHelicopterController>() ?? heli.GetComponentInParent<IHelicopterController>()!;
    }

    public void GetInheliCopter()
    {
        GameObjectsContainer objects = GameObjectsContainer.Instance;
        objects.followCamera.SetActive(true);
        objects.playerGameObject.SetActive(false);
        Debug.Log("I'm driving helicopter");
        IHelicopterController heli = Helicopter();
        heli.controllable = true;
        // The hidden player rides along under the seat, so GetOutheliCopter can release it where
        // the helicopter then is.
        objects.playerGameObject.transform.SetParent(heli.seatPoint);
        objects.mainCamera.gameObject.SetActive(false);
    }

    public void SetPanelActive()
    {
        IHelicopterController heli = Helicopter();
        EnableAnimator(heli.upperRotor);
        EnableAnimator(heli.lowerRotor);
        GameUI.Instance.helicopterPanel.SetActive(true);
    }

    public void GetOutheliCopter()
    {
        GameObjectsContainer objects = GameObjectsContainer.Instance;
        IHelicopterController heli = Helicopter();
        EnableAnimator(heli.upperRotor);
        EnableAnimator(heli.lowerRotor);
        heli.controllable = false;
        objects.followCamera.SetActive(false);
        GameUI.Instance.helicopterPanel.SetActive(false);
        GameObject player = objects.playerGameObject;
        player.SetActive(true);
        // Detached from the seat, so the player no longer moves with the helicopter.
        player.transform.SetParent(null);
        // Re-arms the drop: the component is enabled and its check and particle flags are raised,
        // while the collision flag is cleared. The player must carry an ISpaceshipMode, as there
        // is no null check.
        ISpaceshipMode drop = player.GetComponent<ISpaceshipMode>()!;
        drop.enabled = true;
        drop.check = true;
        drop.check2 = true;
        drop.check3 = true;
        drop.turnOnparticles = true;
        drop.getCollided = false;
        IPlayerCamera? follow = objects.mainCamera.GetComponent<IPlayerCamera>();
        if (follow != null) follow.flyingParticles = true;
        objects.mainCamera.gameObject.SetActive(true);
    }

    /// <summary>
    /// A rotor without an Animator is skipped, but the rotor object itself must exist.
    /// </summary>
    static void EnableAnimator(GameObject rotor)
    {
        Animator? a = rotor.GetComponent<Animator>();
        if (a != null) a.enabled = true;
    }
}
