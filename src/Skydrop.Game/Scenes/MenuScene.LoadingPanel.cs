/*
 * Builds the loading screen under the shared canvas and attaches a SceneLoader that receives the
 * gameplay scene's name, the bar and the progress text. The loader goes into a field of the menu
 * builder while the panel's GameObject is returned, so a caller gets the screen and other builder
 * code can reach the loader.
 */
using Skydrop.Game.Menu;
using Skydrop.Game.Run;

namespace Skydrop.Game.Scenes;

public static partial class MenuScene
{
    sealed partial class MenuUi
    {
        /// <summary>The loading panel: the title, a tip and the bar the gameplay scene loads behind.</summary>
        GameObject LoadingPanel()
        {
            Image panel = Ui.Panel(canvas, "Loading Pannel", Color.Hex("#0B1222"));
            Image shade = Ui.Image(panel, "Glow", Vector2.zero, Vector2.zero, Color.Hex("#24406E"), MenuArt.Fade);
            shade.rectTransform.Stretch();
            MenuWidgets.Bold(panel, "Title", "SKYDROP", new Vector2(0f, 170f), new Vector2(1400f, 220f), 170, MenuWidgets.Orange, TextAnchor.MiddleCenter, null, 6f);
            // The integer form of Random.Range leaves out its upper bound, so five tips give an
            // index from 0 to 4. The draw happens once, when the panel is built, so showing the
            // panel again keeps the same tip.
            string tip = LoadingTips[Random.Range(0, LoadingTips.Length)];
            MenuWidgets.Body(panel, "Tip", tip, new Vector2(0f, 10f), new Vector2(1300f, 80f), 36, color: Color.white);
            Image bar = Ui.Bar(panel, "Loading Bar", new Vector2(0f, -110f), new Vector2(1100f, 46f), MenuWidgets.Orange, 0f);
            Text value = MenuWidgets.Bold(panel, "Loading Value", "LOADING... 0%", new Vector2(0f, -190f), new Vector2(1100f, 80f), 46, Color.white);
            loader = panel.gameObject.AddComponent<SceneLoader>();
            loader.sceneName_s = GameplaySceneName;
            loader.loadingBar_I = bar;
            loader.loadingValue_T = value;
            return panel.gameObject;
        }

        static readonly string[] LoadingTips =
        {
            "TIP: Jump from the ship early to pick where you land.",
            "TIP: Shoot your rope at a wall to pull yourself up to it.",
            "TIP: Win three levels of a mode to open the next one.",
            "TIP: Spend your coins on new heroes in the hero screen.",
            "TIP: Any car, bus or van in the city can be yours to drive.",
        };
    }
}
