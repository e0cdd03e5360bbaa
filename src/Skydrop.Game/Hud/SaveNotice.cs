namespace Skydrop.Game.Hud;

/// <summary>
/// Tells the player, once, that progress is not reaching the disk ("Progress can't be saved: the disk is full"):
/// a small card at the top of the screen for a few seconds, over the menu or the level, that lets every click
/// through. The game goes on as if saved — the store keeps the values in memory and saves them when it can.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    public const string Prefix = "Progress can't be saved: ";
    /// <summary>Seconds the card stays up (real seconds: a pause does not hold it).</summary>
    public const float ShowSeconds = 8f;

    static bool hooked;

    public Text message = null!;
    float shownFor;

    /// <summary>The text shown for a reason the store gives.</summary>
    public static string TextFor(string reason) => Prefix + reason;

    /// <summary>Watches the store from now on (once per process); shows a problem already found.</summary>
    public static void Install()
    {
        if (!hooked)
        {
            hooked = true;
            PlayerPrefs.SaveProblemFound += _ => ShowPending();
        }
        ShowPending();
    }

    static void ShowPending()
    {
        if (Runtime.Current == null) return; // shown when the game installs it in its run
        string? reason = PlayerPrefs.TakeSaveNotice();
        if (reason != null) Show(reason);
    }

    static SaveNotice Show(string reason)
    {
        Canvas canvas = Ui.Canvas("Save Notice", sortingOrder: 1000);
        Image card = Ui.Card(canvas, "Card", new Vector2(0f, -70f), new Vector2(1100f, 84f), new Color(0.12f, 0.05f, 0.05f, 0.9f), UiAnchor.Top, 16f);
        card.raycastTarget = false;
        Text text = Ui.Text(card, "Message", TextFor(reason), 34, UiStyle.TextColor);
        text.raycastTarget = false;
        var notice = canvas.gameObject.AddComponent<SaveNotice>();
        notice.message = text;
        DontDestroyOnLoad(canvas.gameObject);
        Log.Info("Showing the notice: " + text.text);
        return notice;
    }

    public override void Update()
    {
        shownFor += Time.unscaledDeltaTime;
        if (shownFor >= ShowSeconds) Destroy(gameObject);
    }
}
