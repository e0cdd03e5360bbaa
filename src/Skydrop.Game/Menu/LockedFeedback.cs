namespace Skydrop.Game.Menu;

/// <summary>
/// A click (or Enter) on a locked mode card or level answers instead of doing nothing: the button sound, a
/// short shake of the card and its unlock hint in the panel's hint line for a few seconds. Sits on the card's
/// button beside the <see cref="Button"/>, which ignores the click while it is not interactable.
/// </summary>
public class LockedFeedback : Behaviour, IPointerClickHandler, ISubmitHandler
{
    public const float ShakeSeconds = 0.35f, ShakePixels = 18f, HintSeconds = 3f;

    public Button button = null!;
    /// <summary>What shakes (the card's slot, so the selection ring moves with it).</summary>
    public RectTransform shaken = null!;
    /// <summary>The panel's hint line, shared by its cards.</summary>
    public Text hintLine = null!;
    public string hint = "";

    [NotCloned] float shakeLeft;
    [NotCloned] Vector2 home;
    [NotCloned] bool shaking;

    /// <summary>Times the locked card answered (for tests and bots).</summary>
    public int answered { get; private set; }

    public void OnPointerClick(PointerEventData eventData) => Answer();
    public void OnSubmit() => Answer();

    void Answer()
    {
        if (button == null || button.interactable) return;
        answered++;
        AudioPlayer.Play("ButtonClick");
        if (!shaking) home = shaken.anchoredPosition;
        shaking = true;
        shakeLeft = ShakeSeconds;
        if (hintLine != null && hint.Length > 0)
        {
            hintLine.text = hint;
            hintLine.gameObject.SetActive(true);
            HintLine? line = hintLine.GetComponent<HintLine>();
            if (line != null) line.left = HintSeconds;
        }
    }

    public override void Update()
    {
        if (!shaking) return;
        shakeLeft -= Time.unscaledDeltaTime;
        if (shakeLeft <= 0f)
        {
            shaking = false;
            shaken.anchoredPosition = home;
            return;
        }
        float t = 1f - shakeLeft / ShakeSeconds;
        shaken.anchoredPosition = home + new Vector2(MathF.Sin(t * MathF.PI * 8f) * ShakePixels * (1f - t), 0f);
    }

    public override void OnDisable()
    {
        if (!shaking) return;
        shaking = false;
        shaken.anchoredPosition = home;
    }

    /// <summary>Puts the answer on a card's button.</summary>
    public static LockedFeedback Attach(Button b, RectTransform shaken, Text hintLine, string hint)
    {
        LockedFeedback f = b.gameObject.AddComponent<LockedFeedback>();
        f.button = b; f.shaken = shaken; f.hintLine = hintLine; f.hint = hint;
        return f;
    }

    /// <summary>A panel's hint line near its bottom edge, hidden until a locked card is clicked.</summary>
    public static Text MakeHintLine(Component panel, Vector2 pos)
    {
        Text t = MenuWidgets.Bold(panel, "Locked Hint", "", pos, new Vector2(1200f, 70f), 40, MenuWidgets.Gold);
        t.gameObject.AddComponent<HintLine>();
        t.gameObject.SetActive(false);
        return t;
    }
}

/// <summary>Hides its hint line again when its time is up (real time, so a paused clock does not keep it).</summary>
public class HintLine : Behaviour
{
    public float left;

    public override void Update()
    {
        left -= Time.unscaledDeltaTime;
        if (left <= 0f) gameObject.SetActive(false);
    }
}

/// <summary>Keeps a locked button's label hidden while its lock cover shows: a locked button shows only the lock.</summary>
public class HiddenWhileLocked : Behaviour
{
    public GameObject lockCover = null!;
    public Graphic label = null!;

    public override void LateUpdate()
    {
        if (lockCover != null && label != null) label.enabled = !lockCover.activeSelf;
    }
}
