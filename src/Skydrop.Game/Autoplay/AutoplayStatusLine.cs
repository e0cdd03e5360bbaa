namespace Skydrop.Game.Autoplay;

/// <summary>
/// The one line at the top of the window that says what the bot is doing, over the menu and every level
/// and the ads (it survives scene loads and lets every click through). When the bot is done it waits a few seconds and
/// calls the quit it was given.
/// </summary>
public sealed class AutoplayStatusLine : Behaviour
{
    public Text line = null!;
    [NotCloned] public AutoplayBot bot = null!;
    [NotCloned] public Action? whenDone;
    float doneFor;

    public static AutoplayStatusLine Show(AutoplayBot bot, Action? whenDone)
    {
        Canvas canvas = Ui.Canvas("Autoplay Status", sortingOrder: 2100);
        // a narrow strip at the top centre, clear of the health card on the left and the minimap on the right
        Image strip = Ui.Card(canvas, "Strip", new Vector2(0f, -22f), new Vector2(800f, 40f), new Color(0f, 0f, 0f, 0.6f), UiAnchor.Top, 10f);
        strip.raycastTarget = false;
        Text text = Ui.Text(strip, "Status", "", 24, Color.white);
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 14;
        text.resizeTextMaxSize = 24;
        text.raycastTarget = false;
        AutoplayStatusLine status = canvas.gameObject.AddComponent<AutoplayStatusLine>();
        status.line = text;
        status.bot = bot;
        status.whenDone = whenDone;
        DontDestroyOnLoad(canvas.gameObject);
        return status;
    }

    public override void Update()
    {
        string s = "BOT: " + bot.Status;
        if (line.text != s) line.text = s;
        if (!bot.Finished || whenDone == null) return;
        doneFor += Time.unscaledDeltaTime;
        if (doneFor >= 4f)
        {
            Action quit = whenDone;
            whenDone = null;
            quit();
        }
    }
}
