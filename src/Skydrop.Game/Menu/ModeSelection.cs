using Skydrop.Game.Prefs;
using Skydrop.Game.Run;

namespace Skydrop.Game.Menu;

/// <summary>
/// Opens the game modes by progress each time the mode panel shows: mission mode is always open, zombie mode
/// after four unlocked mission levels, boss mode after four zombie levels, Zarn mode after four boss levels.
/// </summary>
public class ModeSelection : Behaviour
{
    int unlockCareerLevels;

    public GameObject missionModeLock = null!;
    public Button zombieModeButton = null!;
    public GameObject unlockAfterTextZombieMode = null!;
    public Button bossModeButton = null!;
    public GameObject unlockAfterTextBossMode = null!;
    public Button ZarnModeButton = null!;
    public GameObject unlockAfterTextZarnMode = null!;

    const int LevelsToOpenNext = 4;

    public override void OnEnable()
    {
        AudioPlayer.Play("ButtonClick");
        missionModeLock.SetActive(false);

        unlockCareerLevels = PlayerPrefsHandler.GetSelectedUnlockedLevelWRTEnvFunc(1);
        if (unlockCareerLevels < LevelsToOpenNext)
        {
            Shut(zombieModeButton, unlockAfterTextZombieMode);
            Shut(bossModeButton, unlockAfterTextBossMode);
            Shut(ZarnModeButton, unlockAfterTextZarnMode);
            return;
        }

        Open(zombieModeButton, unlockAfterTextZombieMode);
        Shut(ZarnModeButton, unlockAfterTextZarnMode);
        if (PlayerPrefsHandler.GetSelectedUnlockedLevelWRTEnvFunc(3) < LevelsToOpenNext)
        {
            Shut(bossModeButton, unlockAfterTextBossMode);
            return;
        }

        Open(bossModeButton, unlockAfterTextBossMode);
        if (PlayerPrefsHandler.GetSelectedUnlockedLevelWRTEnvFunc(2) >= LevelsToOpenNext)
            Open(ZarnModeButton, unlockAfterTextZarnMode);
    }

    static void Shut(Button button, GameObject unlockAfterText)
    {
        unlockAfterText.SetActive(true);
        button.interactable = false;
    }

    static void Open(Button button, GameObject unlockAfterText)
    {
        unlockAfterText.SetActive(false);
        button.interactable = true;
    }

    /// <summary>Starts loading the gameplay scene behind the main menu's loading panel.</summary>
    public void Play()
    {
        AudioPlayer.Play("ButtonClick");
        SceneLoader loader = MainMenuController.Instance.sceneLoader;
        loader.gameObject.SetActive(true);
        loader.LoadScene();
    }
}
