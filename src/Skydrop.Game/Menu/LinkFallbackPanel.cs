namespace Skydrop.Game.Menu;

/// <summary>
/// When a link (Rate us, More games) cannot be opened on this system, a small panel says why and shows the
/// address, with a button that copies it to the clipboard so the player can paste it into a browser.
/// </summary>
public class LinkFallbackPanel : Behaviour
{
    public Text reason = null!;
    public Text address = null!;
    public Text copied = null!;
    public Button closeButton = null!;

    /// <summary>The address shown now.</summary>
    public string url { get; private set; } = "";

    /// <summary>Shows the panel for <paramref name="link"/> and the reason it did not open.</summary>
    public void Show(string link, string why)
    {
        if (!this.IsAlive()) return;
        url = link;
        reason.text = why + " Copy the address and open it in your browser:";
        address.text = link;
        copied.gameObject.SetActive(false);
        gameObject.SetActive(true);
    }

    public void Copy()
    {
        AudioPlayer.Play("ButtonClick");
        Clipboard.text = url;
        copied.gameObject.SetActive(true);
    }

    public void Close()
    {
        AudioPlayer.Play("ButtonClick");
        gameObject.SetActive(false);
    }

    /// <summary>Builds the hidden panel on the menu's canvas.</summary>
    public static LinkFallbackPanel Build(Canvas canvas)
    {
        Image dim = MenuWidgets.DimLayer(canvas, "Link Pannel");
        Image card = MenuWidgets.Card(dim, "Card", Vector2.zero, new Vector2(1100f, 560f));
        LinkFallbackPanel panel = dim.gameObject.AddComponent<LinkFallbackPanel>();
        MenuWidgets.Bold(card, "Title", "COULD NOT OPEN THE LINK", new Vector2(0f, 190f), new Vector2(1000f, 90f), 56, Color.white);
        panel.reason = MenuWidgets.Body(card, "Reason", "", new Vector2(0f, 80f), new Vector2(960f, 110f), 32);
        Image box = Ui.Image(card, "Address Box", new Vector2(0f, -30f), new Vector2(980f, 86f), new Color(0f, 0f, 0f, 0.45f));
        Ui.Round(box, 18f);
        panel.address = Ui.Text(box, "Address", "", Vector2.zero, new Vector2(940f, 76f), 30, MenuWidgets.Gold, TextAnchor.MiddleCenter, false);
        panel.address.resizeTextForBestFit = true;
        panel.address.resizeTextMinSize = 14;
        panel.address.resizeTextMaxSize = 30;
        panel.copied = Ui.Text(card, "Copied", "Copied to the clipboard", new Vector2(0f, -105f), new Vector2(900f, 50f), 28, MenuWidgets.SoftText, TextAnchor.MiddleCenter, false);
        panel.copied.gameObject.SetActive(false);
        MenuWidgets.Glossy(card, "Copy Button", "COPY ADDRESS", new Vector2(-200f, -190f), new Vector2(380f, 100f), MenuWidgets.Green, null, null, panel.Copy, 40);
        panel.closeButton = MenuWidgets.Glossy(card, "OK Button", "OK", new Vector2(230f, -190f), new Vector2(300f, 100f), MenuWidgets.Slate, null, null, panel.Close, 44);
        panel.gameObject.SetActive(false);
        return panel;
    }
}

/// <summary>
/// Listens for links that could not be opened and shows the panel (which is hidden, so it cannot listen itself);
/// failures found after the opener started (it ended in error) are handed over on the main thread.
/// </summary>
public class LinkFailureRelay : Behaviour
{
    public LinkFallbackPanel panel = null!;
    [NotCloned] Action<string, string>? listener;

    public override void Awake()
    {
        listener = (url, why) => { if (panel.IsAlive()) panel.Show(url, why); };
        UrlOpener.OpenFailed += listener;
    }

    public override void OnDestroy()
    {
        if (listener != null) UrlOpener.OpenFailed -= listener;
        listener = null;
    }

    public override void Update() => UrlOpener.DeliverLateFailures();
}
