/*
 * Builds an opaque full-screen layer with a title, a bar and a percentage text, and hands the last
 * two to a SceneLoader on the same object. The finished layer is stored in the UI container and
 * left hidden.
 */
using Skydrop.Game.Run;

namespace Skydrop.Game.Hud;

/// <summary>The gameplay scene's loading panel, which loads the menu behind a progress bar.</summary>
public static class LoadingPanel
{
    public static void Build(Canvas overlay, UiObjectsContainer ui)
    {
        Image back = Ui.Panel(overlay, "Loading Panel", new Color(0.04f, 0.06f, 0.12f, 1f));
        Ui.Text(back, "Loading Title", "SKYDROP", new Vector2(0f, 120f), new Vector2(900f, 160f), 120, UiStyle.Accent, TextAnchor.MiddleCenter, true);
        Image bar = Ui.Bar(back, "Loading Bar", new Vector2(0f, -80f), new Vector2(900f, 36f), UiStyle.Accent, 0f);
        Text value = Ui.Text(back, "Loading Value", "LOADING... 0%", new Vector2(0f, -150f), new Vector2(900f, 60f), 36, Color.white, TextAnchor.MiddleCenter, true);
        SceneLoader loader = back.gameObject.AddComponent<SceneLoader>();
        // This must match the menu scene's name exactly, since the scene is identified by this
        // string.
        loader.sceneName_s = "MainMenu";
        loader.loadingBar_I = bar;
        loader.loadingValue_T = value;
        ui.loadingPanel = back.gameObject;
        back.gameObject.SetActive(false);
    }
}
