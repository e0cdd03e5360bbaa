using Skydrop.Game.Prefs;
using Skydrop.Game.Run;

namespace Skydrop.Game.Menu;

/// <summary>
/// The level panel: the current mode's levels as buttons, locked beyond the mode's unlock count, with the
/// highest unlocked one highlighted when the panel opens. Choosing a level stores it; Play loads the run.
/// </summary>
public class LevelSelectionHandler : Behaviour
{
    public GameObject previousPannel = null!;
    /// <summary>One button per level, index = level index.</summary>
    public List<Button> levelsButtons = new();
    public List<GameObject> glowImages_levelsButtons = new();
    public List<GameObject> lockImages_levelsButtons = new();
    public int totalNoOfLevels = 10;

    public override void OnEnable()
    {
        AudioPlayer.Play("ButtonClick");
        AudioPlayer.Play("PopUps");

        int unlocked = PlayerPrefsHandler.SelectedUnlockedLevelWRTEnv;
        for (int i = 0; i < totalNoOfLevels; i++)
        {
            levelsButtons[i].interactable = i < unlocked;
            lockImages_levelsButtons[i].SetActive(i >= unlocked);
            glowImages_levelsButtons[i].SetActive(false);
        }
        // a damaged count below 1 leaves nothing to highlight
        int highest = Math.Min(unlocked, totalNoOfLevels) - 1;
        if (highest >= 0) glowImages_levelsButtons[highest].SetActive(true);
    }

    public void SelectLevel(int levelNo)
    {
        AudioPlayer.Play("ButtonClick");
        PlayerPrefsHandler.SelectedLevelWRTEnv = levelNo;
        for (int i = 0; i < glowImages_levelsButtons.Count; i++) glowImages_levelsButtons[i].SetActive(i == levelNo);
    }

    public void Play()
    {
        AudioPlayer.Play("ButtonClick");
        SceneLoader loader = MainMenuController.Instance.sceneLoader;
        loader.gameObject.SetActive(true);
        loader.LoadScene();
    }

    public void Back()
    {
        AudioPlayer.Play("ButtonClick");
        previousPannel.SetActive(true);
        gameObject.SetActive(false);
    }

    public void PlayButtonClickSound() => AudioPlayer.Play("ButtonClick");
}
