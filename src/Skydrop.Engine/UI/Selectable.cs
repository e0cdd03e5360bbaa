namespace Skydrop.Engine;

/// <summary>The tints a selectable gives its target graphic in each state.</summary>
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, selectedColor, disabledColor;
    /// <summary>Multiplies every tint (2 lets a tint brighten past the graphic's own colour).</summary>
    public float colorMultiplier;
    /// <summary>Real seconds a tint change takes.</summary>
    public float fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        selectedColor = Color.white,
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}

/// <summary>Sprites a selectable swaps onto its target image in each state (null keeps the image's own).</summary>
public struct SpriteState
{
    public Sprite? highlightedSprite, pressedSprite, selectedSprite, disabledSprite;
}

/// <summary>
/// The base of widgets the pointer works: it tracks hover and press, shows them on its target graphic (by
/// tint or by sprite) and honours <see cref="interactable"/> and the canvas groups above it.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case", Justification = "The design names the `transition` value and its Transition enum")]
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public enum Transition { None, ColorTint, SpriteSwap }
    protected enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    bool isInteractable = true;
    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    public SpriteState spriteState;
    /// <summary>The graphic tinted by the state (usually the widget's background image).</summary>
    public Graphic? targetGraphic;

    [NotCloned] bool hovered;
    [NotCloned] bool pressedDown;
    [NotCloned] int shownState = -1;
    [NotCloned] Sprite? baseSprite;
    [NotCloned] bool baseSpriteTaken;

    /// <summary>False: the widget ignores the pointer and shows its disabled tint.</summary>
    public bool interactable
    {
        get => isInteractable;
        set { if (isInteractable == value) return; isInteractable = value; if (!value) pressedDown = false; Show(false); }
    }

    public RectTransform rectTransform => UiUtil.RectOf(this);
    public Image? image { get => targetGraphic as Image; set => targetGraphic = value; }

    /// <summary>Interactable, and no canvas group above forbids it.</summary>
    public bool IsInteractable()
    {
        if (!isInteractable) return false;
        for (Transform? t = transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.enabled || g.destroyed) continue;
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }

    protected bool IsPressed() => pressedDown && IsInteractable();
    protected bool IsHighlighted() => hovered;

    protected SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (pressedDown) return SelectionState.Pressed;
            if (hovered) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    public override void Awake()
    {
        UiUtil.RectOf(this);
        targetGraphic ??= GetComponent<Graphic>();
    }

    public override void OnEnable() => Show(true);

    public override void OnDisable()
    {
        hovered = false; pressedDown = false;
        if (targetGraphic.IsAlive()) { targetGraphic!.CrossFadeColor(Color.white, 0f); RestoreSprite(); }
        shownState = -1;
    }

    /// <summary>Keeps the look in step with canvas groups that are switched at run time.</summary>
    public override void Update() => Show(false);

    protected void Show(bool instant)
    {
        SelectionState s = currentSelectionState;
        if ((int)s == shownState && !instant) return;
        shownState = (int)s;
        if (!targetGraphic.IsAlive()) return;
        switch (transition)
        {
            case Transition.ColorTint:
                {
                    Color c = s switch
                    {
                        SelectionState.Pressed => colors.pressedColor,
                        SelectionState.Highlighted => colors.highlightedColor,
                        SelectionState.Disabled => colors.disabledColor,
                        SelectionState.Selected => colors.selectedColor,
                        _ => colors.normalColor,
                    } * colors.colorMultiplier;
                    targetGraphic!.CrossFadeColor(c, instant ? 0f : colors.fadeDuration, true, true);
                    break;
                }
            case Transition.SpriteSwap when targetGraphic is Image img:
                {
                    if (!baseSpriteTaken) { baseSprite = img.sprite; baseSpriteTaken = true; }
                    Sprite? swap = s switch
                    {
                        SelectionState.Pressed => spriteState.pressedSprite,
                        SelectionState.Highlighted => spriteState.highlightedSprite,
                        SelectionState.Disabled => spriteState.disabledSprite,
                        _ => null,
                    };
                    img.sprite = swap ?? baseSprite;
                    break;
                }
        }
    }

    void RestoreSprite()
    {
        if (baseSpriteTaken && targetGraphic is Image img) img.sprite = baseSprite;
        baseSpriteTaken = false;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsInteractable()) return;
        pressedDown = true;
        Show(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        pressedDown = false;
        Show(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { hovered = true; Show(false); }
    public virtual void OnPointerExit(PointerEventData eventData) { hovered = false; Show(false); }
}

/// <summary>A push button: a click (press and release over it) calls the <see cref="onClick"/> listeners.</summary>
public sealed class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    [NotCloned] UIEvent click = new();

    public Button() { click.ownerName = "Button.onClick"; }

    public UIEvent onClick
    {
        get { click.owner ??= this; return click; }
        set { click = value ?? new UIEvent(); click.owner = this; }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        Press();
    }

    public void OnSubmit() => Press();

    void Press()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }
}
