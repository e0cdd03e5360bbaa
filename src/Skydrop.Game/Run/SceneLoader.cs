/*
 * Starts one coroutine, from Start or from LoadScene, that loads the named scene and refreshes the
 * bar and the text once per frame until the load is done.
 */
using System.Globalization;

namespace Skydrop.Game.Run;

/// <summary>Loads a scene in the background behind a progress bar and a "LOADING... n%" line.</summary>
public class SceneLoader : Behaviour
{
    /// <summary>The scene to load.</summary>
    public string sceneName_s = "";
    public Image loadingBar_I = null!;
    public Text loadingValue_T = null!;
    public bool executeInStart;

    public override void Start()
    {
        if (executeInStart) StartCoroutine(LoadRoutine());
    }

    public void LoadScene() => StartCoroutine(LoadRoutine());

    IEnumerator LoadRoutine()
    {
        yield return null;
        AsyncOperation op = SceneManager.LoadSceneAsync(sceneName_s);
        // Holds the new scene back, so progress stops at 0.9 and isDone stays false until the loop
        // allows activation.
        op.allowSceneActivation = false;
        while (!op.isDone)
        {
            float progress = op.progress;
            // A progress of 0.5 reads as 50%.
            float percent = progress * 100f;
            loadingValue_T.text = "LOADING... " + percent.ToString(CultureInfo.InvariantCulture) + "%";
            loadingBar_I.fillAmount = progress;
            if (progress >= 0.9f) op.allowSceneActivation = true;
            yield return null;
        }
    }
}
