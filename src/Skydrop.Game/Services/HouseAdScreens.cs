using System.Globalization;
using Skydrop.Game.Menu;
using Skydrop.Game.Prefs;
using Skydrop.Game.Run;

namespace Skydrop.Game.Services;

/// <summary>
/// Draws the house network's ads over everything, in every scene: a full-screen promo for one of the game's modes
/// or heroes, and a small strip in a corner for the banner. An interstitial gets its close button after
/// <see cref="InterstitialCloseSeconds"/>; a rewarded promo runs <see cref="RewardedSeconds"/> with a countdown and
/// pays only when it has run to the end (its skip button closes it early, without the reward). Real seconds: a
/// paused game does not hold the promo.
/// </summary>
public sealed class HouseAdScreens : IHouseAdPresenter
{
    public const float InterstitialCloseSeconds = 3f;
    public const float RewardedSeconds = 10f;
    public const string CanvasName = "House Ads";
    public const string FullscreenName = "House Ad";
    public const string BannerName = "House Banner";
    /// <summary>The banner strip's size in reference pixels (1920×1080).</summary>
    public const float BannerWidth = 560f, BannerHeight = 84f;

    HouseAdOverlay? overlay;
    int promoTurn;

    HouseAdOverlay Overlay
    {
        get
        {
            if (overlay.IsAlive()) return overlay!;
            Canvas canvas = Ui.Canvas(CanvasName, sortingOrder: 2000);
            Component.DontDestroyOnLoad(canvas.gameObject);
            overlay = canvas.gameObject.AddComponent<HouseAdOverlay>();
            overlay.canvas = canvas;
            return overlay;
        }
    }

    /// <summary>The promo for the n-th ad: the modes and the heroes after the first, in turn.</summary>
    public static (string headline, string line, Color colour) Promo(int n)
    {
        int heroes = HeroRoster.PriceList.Count - 1;
        int count = GameModes.Names.Length + heroes;
        int k = ((n % count) + count) % count;
        if (k % 2 == 0 && k / 2 < GameModes.Names.Length)
        {
            string mode = GameModes.Names[k / 2];
            return ("PLAY THE " + mode, "A whole new way to save the city. Pick it from the menu!", Color.Hex("#FF9F1C"));
        }
        HeroRoster.Hero hero = HeroRoster.At(1 + (k % heroes));
        return ("MEET " + hero.name, "Unlock " + hero.name + " in the hero picker for " + hero.price.ToString(CultureInfo.InvariantCulture) + " coins.", hero.suit);
    }

    public void ShowFullscreen(bool rewarded, Action clicked, Action<bool> closed) => Overlay.ShowFullscreen(rewarded, Promo(promoTurn++), clicked, closed);

    public void ShowBanner(BannerPosition position, Action clicked) => Overlay.ShowBanner(position, Promo(promoTurn++), clicked);

    public void HideBanner()
    {
        if (overlay.IsAlive()) overlay!.HideBanner();
    }
}

/// <summary>The house ads' persistent canvas and the promo's animation.</summary>
public sealed class HouseAdOverlay : Behaviour, IHouseAdOverlay
{
    public Canvas canvas = null!;
    public GameObject? fullscreen;
    public GameObject? banner;
    public Button? closeButton;
    public Text? countdown;
    public Image? progress;
    public RectTransform? pulse;
    public RectTransform? stripe;

    bool rewarded;
    float shownFor;
    int shownSeconds = -1;
    bool finished;
    Action<bool>? onClosed;

    public bool ShowingFullscreen => fullscreen.IsAlive();

    /// <summary>A full-screen ad is up in this run: keys meant for the screens under it wait.</summary>
    public static bool FullscreenUp
    {
        get
        {
            HouseAdOverlay? o = Runtime.CurrentServices.Find<HouseAdOverlay>();
            return o.IsAlive() && o!.ShowingFullscreen;
        }
    }

    public override void Awake()
    {
        Runtime.CurrentServices.Set(this);
        Runtime.CurrentServices.Set<IHouseAdOverlay>(this);
    }

    public void ShowFullscreen(bool isRewarded, (string headline, string line, Color colour) promo, Action clicked, Action<bool> closed)
    {
        if (fullscreen.IsAlive()) Destroy(fullscreen);
        rewarded = isRewarded;
        shownFor = 0f;
        shownSeconds = -1;
        finished = false;
        onClosed = closed;

        Image panel = Ui.Panel(canvas, HouseAdScreens.FullscreenName, Color.Hex("#0A1020"));
        panel.raycastTarget = true; // nothing under the ad can be pressed
        fullscreen = panel.gameObject;
        Image glow = Ui.Image(panel, "Glow", new Vector2(0f, 60f), new Vector2(900f, 900f), promo.colour * 0.55f, Sprites.Circle);
        glow.raycastTarget = false;
        pulse = glow.rectTransform;
        Image band = Ui.Image(panel, "Stripe", new Vector2(-1200f, 60f), new Vector2(260f, 1400f), new Color(1f, 1f, 1f, 0.07f));
        band.raycastTarget = false;
        stripe = band.rectTransform;
        Ui.Text(panel, "Sponsor", rewarded ? "REWARDED VIDEO · SKYDROP" : "AD · SKYDROP", new Vector2(0f, 470f), new Vector2(1200f, 60f), 30, new Color(1f, 1f, 1f, 0.6f));
        Ui.Text(panel, "Headline", promo.headline, new Vector2(0f, 120f), new Vector2(1700f, 180f), 110, Color.white, TextAnchor.MiddleCenter, true);
        Ui.Text(panel, "Line", promo.line, new Vector2(0f, -20f), new Vector2(1500f, 80f), 42, Color.white);
        Button cta = Ui.Button(panel, "Promo Button", "PLAY NOW", new Vector2(0f, -170f), new Vector2(420f, 110f), clicked, UiStyle.Success);
        cta.Clicks();
        countdown = Ui.Text(panel, "Countdown", "", new Vector2(0f, -330f), new Vector2(1200f, 70f), 40, Color.white);
        progress = Ui.Bar(panel, "Progress", new Vector2(0f, -400f), new Vector2(1200f, 22f), UiStyle.Accent, 0f);
        closeButton = Ui.Button(panel, "Close Ad", rewarded ? "SKIP" : "X", new Vector2(-110f, -80f), new Vector2(rewarded ? 170f : 96f, 96f), () => Close(finished), UiStyle.Danger, UiAnchor.TopRight);
        closeButton.gameObject.SetActive(rewarded);
        if (!rewarded) progress.gameObject.SetActive(false);
        Tick();
    }

    public void ShowBanner(BannerPosition position, (string headline, string line, Color colour) promo, Action clicked)
    {
        if (banner.IsAlive()) Destroy(banner);
        Vector2 anchor = position switch
        {
            BannerPosition.TopCenter => UiAnchor.Top,
            BannerPosition.TopRight => UiAnchor.TopRight,
            BannerPosition.BottomLeft => UiAnchor.BottomLeft,
            BannerPosition.BottomCenter => UiAnchor.Bottom,
            BannerPosition.BottomRight => UiAnchor.BottomRight,
            _ => UiAnchor.TopLeft,
        };
        var size = new Vector2(HouseAdScreens.BannerWidth, HouseAdScreens.BannerHeight);
        // the element's pivot sits on its anchor, so a zero offset puts the strip flush in its corner
        Button strip = Ui.Button(canvas, HouseAdScreens.BannerName, "", Vector2.zero, size, clicked, Color.Hex("#15203A"), anchor, radius: 0f);
        strip.Clicks();
        Image swatch = Ui.Image(strip, "Swatch", new Vector2(-size.x / 2f + 42f, 0f), new Vector2(60f, 60f), promo.colour, Sprites.Circle);
        swatch.raycastTarget = false;
        Text t = Ui.Text(strip, "Text", promo.headline, new Vector2(40f, 0f), new Vector2(size.x - 110f, size.y), 30, Color.white, TextAnchor.MiddleLeft, true);
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 16;
        t.resizeTextMaxSize = 30;
        t.raycastTarget = false;
        Ui.Text(strip, "Ad Mark", "AD", new Vector2(size.x / 2f - 26f, size.y / 2f - 14f), new Vector2(40f, 24f), 18, new Color(1f, 1f, 1f, 0.5f)).raycastTarget = false;
        banner = strip.gameObject;
    }

    public void HideBanner()
    {
        if (banner.IsAlive()) Destroy(banner);
        banner = null;
    }

    /// <summary>The player closes the promo (the close or skip button).</summary>
    public void Close(bool watchedToEnd)
    {
        if (!fullscreen.IsAlive()) return;
        Destroy(fullscreen);
        fullscreen = null;
        Action<bool>? closed = onClosed;
        onClosed = null;
        closed?.Invoke(rewarded && watchedToEnd);
    }

    public override void Update()
    {
        if (!fullscreen.IsAlive()) return;
        // Escape is the close button, once it is there
        if (Input.GetKeyDown(KeyCode.Escape) && closeButton.IsAlive() && closeButton!.gameObject.activeSelf)
        {
            closeButton.onClick.Invoke();
            return;
        }
        shownFor += Time.unscaledDeltaTime;
        Tick();
    }

    // the text changes once a second, not every frame
    void ShowSeconds(float left, string prefix)
    {
        int whole = (int)MathF.Ceiling(left);
        if (whole == shownSeconds) return;
        shownSeconds = whole;
        countdown!.text = prefix + whole.ToString(CultureInfo.InvariantCulture) + " s";
    }

    void Tick()
    {
        float s = 1f + 0.06f * MathF.Sin(shownFor * 4f);
        pulse!.sizeDelta = new Vector2(900f * s, 900f * s);
        stripe!.anchoredPosition = new Vector2(-1200f + (shownFor * 700f % 2400f), 60f);
        if (rewarded)
        {
            float left = HouseAdScreens.RewardedSeconds - shownFor;
            progress!.fillAmount = Mathf.Clamp01(shownFor / HouseAdScreens.RewardedSeconds);
            if (left > 0f)
            {
                ShowSeconds(left, "Reward in ");
                return;
            }
            if (!finished)
            {
                finished = true;
                countdown!.text = "Reward earned!";
                closeButton!.transform.Find("Text")!.GetComponent<Text>()!.text = "CLOSE";
            }
            // the promo closes by itself a moment after it has paid
            if (left <= -1f) Close(true);
        }
        else
        {
            float left = HouseAdScreens.InterstitialCloseSeconds - shownFor;
            if (left > 0f) ShowSeconds(left, "You can close this in ");
            else if (!closeButton!.gameObject.activeSelf)
            {
                countdown!.text = "";
                closeButton.gameObject.SetActive(true);
            }
        }
    }
}
