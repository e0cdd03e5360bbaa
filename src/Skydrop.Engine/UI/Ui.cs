using System;

namespace Skydrop.Engine;

/// <summary>The house look of code-built UI: colours, corner radius, shadows and text sizes (canvas units at 1920×1080).</summary>
public static class UiStyle
{
    public static readonly Color Accent = Color.Hex("#FF9F1C");
    public static readonly Color Primary = Color.Hex("#2D9CDB");
    public static readonly Color Danger = Color.Hex("#EB5757");
    public static readonly Color Success = Color.Hex("#27AE60");
    public static readonly Color PanelColor = new(0.07f, 0.09f, 0.15f, 0.88f);
    public static readonly Color TrackColor = new(1f, 1f, 1f, 0.18f);
    public static readonly Color TextColor = Color.white;
    public static readonly Color TextOutline = new(0f, 0f, 0f, 0.6f);
    public static readonly Color ShadowColor = new(0f, 0f, 0f, 0.35f);
    public static readonly float CornerRadius = 18f;
    public static readonly Vector2 ShadowOffset = new(0f, -6f);
    public static readonly int FontSize = 36;
}

/// <summary>
/// One-call builders for code-made HUDs and menus. Each makes a child of <c>parent</c> (any component of the
/// parent object: a canvas, an image, a rect transform), placed by an anchor point of the parent (centre by
/// default, see <see cref="UiAnchor"/>) with the pivot on the same point, so a position is the offset from
/// that corner or edge. Texts made here do not catch the pointer; panels and buttons do.
/// </summary>
public static class Ui
{
    /// <summary>A screen canvas scaled from 1920×1080 (width and height matched half and half).</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0, float matchWidthOrHeight = 0.5f, Vector2? referenceResolution = null)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.matchWidthOrHeight = matchWidthOrHeight;
        if (referenceResolution.HasValue) scaler.referenceResolution = referenceResolution.Value;
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        canvas.rectTransform.Refresh();
        return canvas;
    }

    /// <summary>An empty element for grouping, spanning the anchors (0..1 of the parent) with no insets.</summary>
    public static RectTransform Group(Component parent, string name, Vector2 anchorMin, Vector2 anchorMax)
    {
        RectTransform rt = Make(parent, name);
        rt.SetAnchors(anchorMin, anchorMax);
        rt.sizeDelta = Vector2.zero;
        rt.anchoredPosition = Vector2.zero;
        return rt;
    }

    /// <summary>An empty element of a fixed size at an anchor point.</summary>
    public static RectTransform Group(Component parent, string name, Vector2 anchoredPosition, Vector2 size, Vector2? anchor = null)
    {
        RectTransform rt = Make(parent, name);
        rt.Anchor(anchor ?? UiAnchor.Center, anchoredPosition, size);
        return rt;
    }

    /// <summary>
    /// A coloured panel spanning the anchors; it catches the pointer, so what is behind it gets no events.
    /// A radius above 0 rounds its corners.
    /// </summary>
    public static Image Panel(Component parent, string name, Vector2 anchorMin, Vector2 anchorMax, Color color, float radius = 0f, Sprite? sprite = null)
    {
        RectTransform rt = Group(parent, name, anchorMin, anchorMax);
        Image img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        Shape(img, sprite, radius);
        return img;
    }

    /// <summary>A panel over the whole parent.</summary>
    public static Image Panel(Component parent, string name, Color color) => Panel(parent, name, Vector2.zero, Vector2.one, color);

    /// <summary>A rounded card of a fixed size with a drop shadow, for dialogs.</summary>
    public static Image Card(Component parent, string name, Vector2 anchoredPosition, Vector2 size, Color? color = null, Vector2? anchor = null, float? radius = null)
    {
        Image img = Image(parent, name, anchoredPosition, size, color ?? UiStyle.PanelColor, null, anchor);
        Shape(img, null, radius ?? UiStyle.CornerRadius * 1.5f);
        AddShadow(img);
        return img;
    }

    /// <summary>An image of a fixed size; with no sprite it is a plain rectangle of the colour.</summary>
    public static Image Image(Component parent, string name, Vector2 anchoredPosition, Vector2 size, Color color, Sprite? sprite = null, Vector2? anchor = null)
    {
        RectTransform rt = Make(parent, name);
        rt.Anchor(anchor ?? UiAnchor.Center, anchoredPosition, size);
        Image img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        img.sprite = sprite;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>
    /// A bar that fills from the left (health, energy, loading): a rounded track with a filled image on it.
    /// Returns the fill; set its <c>fillAmount</c>.
    /// </summary>
    public static Image Bar(Component parent, string name, Vector2 anchoredPosition, Vector2 size, Color fill, float value = 1f, Color? track = null, Vector2? anchor = null)
    {
        Image back = Image(parent, name, anchoredPosition, size, track ?? UiStyle.TrackColor, null, anchor);
        Shape(back, null, size.y * 0.5f);
        RectTransform frt = Make(back, name + " Fill");
        frt.Stretch();
        Image f = frt.gameObject.AddComponent<Image>();
        f.color = fill;
        Shape(f, null, size.y * 0.5f);
        f.type = Engine.Image.Type.Filled;
        f.fillMethod = Engine.Image.FillMethod.Horizontal;
        f.fillOrigin = (int)Engine.Image.OriginHorizontal.Left;
        f.fillAmount = value;
        f.raycastTarget = false;
        return f;
    }

    /// <summary>A disc that fills around from the top, clockwise (cool-downs, timers). Returns the fill.</summary>
    public static Image RadialFill(Component parent, string name, Vector2 anchoredPosition, float diameter, Color color, float value = 1f, Vector2? anchor = null)
    {
        Image img = Image(parent, name, anchoredPosition, new Vector2(diameter, diameter), color, Sprites.Circle, anchor);
        img.type = Engine.Image.Type.Filled;
        img.fillMethod = Engine.Image.FillMethod.Radial360;
        img.fillOrigin = (int)Engine.Image.Origin360.Top;
        img.fillClockwise = true;
        img.fillAmount = value;
        return img;
    }

    /// <summary>A text in the rectangle, white with a soft outline unless told otherwise.</summary>
    public static Text Text(Component parent, string name, string text, Vector2 anchoredPosition, Vector2 size, int fontSize = 0,
        Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false, Vector2? anchor = null, bool outline = true)
    {
        RectTransform rt = Make(parent, name);
        rt.Anchor(anchor ?? UiAnchor.Center, anchoredPosition, size);
        return Label(rt, text, fontSize > 0 ? fontSize : UiStyle.FontSize, color ?? UiStyle.TextColor, alignment, bold, outline);
    }

    /// <summary>A text spanning the whole parent (a caption on an image or a panel).</summary>
    public static Text Text(Component parent, string name, string text, int fontSize, Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        RectTransform rt = Make(parent, name);
        rt.Stretch();
        return Label(rt, text, fontSize, color ?? UiStyle.TextColor, alignment, bold, true);
    }

    /// <summary>
    /// A rounded button with a bold label and a drop shadow. <paramref name="onClick"/> (optional) is added
    /// to its click listeners. The label is the child named "Text".
    /// </summary>
    public static Button Button(Component parent, string name, string label, Vector2 anchoredPosition, Vector2 size, Action? onClick = null,
        Color? color = null, Vector2? anchor = null, int fontSize = 0, Color? labelColor = null, float? radius = null)
    {
        Image img = Image(parent, name, anchoredPosition, size, color ?? UiStyle.Accent, null, anchor);
        img.raycastTarget = true;
        Shape(img, null, radius ?? UiStyle.CornerRadius);
        AddShadow(img);
        Button b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        if (onClick != null) b.onClick.AddListener(onClick);
        if (label.Length > 0)
        {
            RectTransform lrt = Make(img, "Text");
            lrt.Stretch(size.y * 0.15f, 0f, size.y * 0.15f, 0f);
            int fs = fontSize > 0 ? fontSize : Math.Max(12, (int)(size.y * 0.42f));
            Text t = Label(lrt, label, fs, labelColor ?? UiStyle.TextColor, TextAnchor.MiddleCenter, true, true);
            t.resizeTextForBestFit = true;
            t.resizeTextMinSize = Math.Max(8, fs / 2);
            t.resizeTextMaxSize = fs;
        }
        return b;
    }

    /// <summary>
    /// A button held down rather than clicked (fire, sprint, rope): <paramref name="onDown"/> runs when a
    /// finger or the mouse presses it, <paramref name="onUp"/> when it lets go, wherever that is. The button
    /// still tints while held and honours <c>interactable</c>.
    /// </summary>
    public static Button HoldButton(Component parent, string name, string label, Vector2 anchoredPosition, Vector2 size, Action? onDown, Action? onUp,
        Color? color = null, Vector2? anchor = null, int fontSize = 0, float? radius = null)
    {
        Button b = Button(parent, name, label, anchoredPosition, size, null, color, anchor, fontSize, null, radius);
        EventTrigger t = b.gameObject.AddComponent<EventTrigger>();
        bool held = false;
        // presses that start while the button is not interactable are not held
        t.onPointerDown.AddListener(_ => { if (!b.IsInteractable()) return; held = true; onDown?.Invoke(); });
        t.onPointerUp.AddListener(_ => { if (!held) return; held = false; onUp?.Invoke(); });
        return b;
    }

    /// <summary>
    /// A horizontal slider: a rounded track, a fill up to the value and a round handle. <paramref name="onChanged"/>
    /// (optional) is added to its change listeners after the first value is set.
    /// </summary>
    public static Slider Slider(Component parent, string name, Vector2 anchoredPosition, Vector2 size, float minValue = 0f, float maxValue = 1f,
        float value = 0f, Action<float>? onChanged = null, Vector2? anchor = null, Color? fill = null)
    {
        RectTransform rt = Make(parent, name);
        rt.Anchor(anchor ?? UiAnchor.Center, anchoredPosition, size);
        float h = size.y;
        // the track is thinner than the slider's own rectangle, which stays the touch area
        Image hitArea = rt.gameObject.AddComponent<Image>();
        hitArea.color = Color.clear;
        RectTransform trackRt = Make(rt, "Background");
        trackRt.Stretch(0f, h * 0.3f, 0f, h * 0.3f);
        Image track = trackRt.gameObject.AddComponent<Image>();
        track.color = UiStyle.TrackColor;
        track.raycastTarget = false;
        Shape(track, null, h * 0.2f);

        RectTransform fillArea = Make(rt, "Fill Area");
        fillArea.Stretch(0f, h * 0.3f, 0f, h * 0.3f);
        RectTransform fillRt = Make(fillArea, "Fill");
        fillRt.SetAnchors(Vector2.zero, new Vector2(0f, 1f));
        fillRt.sizeDelta = Vector2.zero;
        fillRt.anchoredPosition = Vector2.zero;
        Image fillImg = fillRt.gameObject.AddComponent<Image>();
        fillImg.color = fill ?? UiStyle.Accent;
        fillImg.raycastTarget = false;
        Shape(fillImg, null, h * 0.2f);

        RectTransform slide = Make(rt, "Handle Slide Area");
        slide.Stretch(h * 0.5f, 0f, h * 0.5f, 0f);
        RectTransform handleRt = Make(slide, "Handle");
        handleRt.pivot = new Vector2(0.5f, 0.5f);
        handleRt.SetAnchors(Vector2.zero, new Vector2(0f, 1f));
        handleRt.sizeDelta = new Vector2(h, 0f);
        handleRt.anchoredPosition = Vector2.zero;
        Image handle = handleRt.gameObject.AddComponent<Image>();
        handle.sprite = Sprites.Circle;
        handle.color = Color.white;
        handle.preserveAspect = true;
        handle.raycastTarget = false;
        handleRt.gameObject.AddComponent<Shadow>().effectColor = UiStyle.ShadowColor;

        Slider s = rt.gameObject.AddComponent<Slider>();
        s.targetGraphic = handle;
        s.fillRect = fillRt;
        s.handleRect = handleRt;
        s.minValue = minValue;
        s.maxValue = maxValue;
        s.SetValueWithoutNotify(value);
        if (onChanged != null) s.onValueChanged.AddListener(onChanged);
        return s;
    }

    /// <summary>A check box with a label on its right. <paramref name="onChanged"/> (optional) is added to its change listeners.</summary>
    public static Toggle Toggle(Component parent, string name, string label, Vector2 anchoredPosition, Vector2 size, bool isOn = true,
        Action<bool>? onChanged = null, Vector2? anchor = null)
    {
        RectTransform rt = Make(parent, name);
        rt.Anchor(anchor ?? UiAnchor.Center, anchoredPosition, size);
        Image hit = rt.gameObject.AddComponent<Image>();
        hit.color = Color.clear;
        float h = size.y;
        Image box = Image(rt, "Background", new Vector2(0f, 0f), new Vector2(h, h), Color.white, null, UiAnchor.Left);
        Shape(box, null, h * 0.25f);
        Image check = Image(box, "Checkmark", Vector2.zero, new Vector2(h * 0.8f, h * 0.8f), UiStyle.Success, Sprites.Check);
        if (label.Length > 0)
        {
            RectTransform lrt = Make(rt, "Label");
            lrt.Stretch(h * 1.3f, 0f, 0f, 0f);
            Label(lrt, label, Math.Max(12, (int)(h * 0.55f)), UiStyle.TextColor, TextAnchor.MiddleLeft, false, true);
        }
        Toggle t = rt.gameObject.AddComponent<Toggle>();
        t.targetGraphic = box;
        t.graphic = check;
        t.SetIsOnWithoutNotify(isOn);
        check.CrossFadeAlpha(isOn ? 1f : 0f, 0f);
        if (onChanged != null) t.onValueChanged.AddListener(onChanged);
        return t;
    }

    /// <summary>Shows a texture (a minimap camera's target, a picture) in a rectangle.</summary>
    public static RawImage RawImage(Component parent, string name, Vector2 anchoredPosition, Vector2 size, Texture? texture, Vector2? anchor = null)
    {
        RectTransform rt = Make(parent, name);
        rt.Anchor(anchor ?? UiAnchor.Center, anchoredPosition, size);
        RawImage r = rt.gameObject.AddComponent<RawImage>();
        r.texture = texture;
        r.raycastTarget = false;
        return r;
    }

    /// <summary>Rounds an image's corners to <paramref name="radius"/> canvas units with the built-in nine-slice sprite.</summary>
    public static void Round(Image image, float radius) => Shape(image, null, radius);

    /// <summary>Adds the house drop shadow under a graphic.</summary>
    public static Shadow AddShadow(Graphic g)
    {
        Shadow s = g.gameObject.GetComponent<Shadow>() ?? g.gameObject.AddComponent<Shadow>();
        s.effectColor = UiStyle.ShadowColor;
        s.effectDistance = UiStyle.ShadowOffset;
        return s;
    }

    // ---- parts ----

    static RectTransform Make(Component parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        if (!parent.IsAlive()) throw new ArgumentException($"Cannot add UI element '{name}' under a destroyed object");
        var go = new GameObject(name) { layer = parent.gameObject.layer };
        go.transform.SetParent(parent.transform, false);
        RectTransform rt = go.AddComponent<RectTransform>();
        rt.Refresh();
        return rt;
    }

    static Text Label(RectTransform rt, string text, int fontSize, Color color, TextAnchor alignment, bool bold, bool outline)
    {
        Text t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = alignment;
        t.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        t.raycastTarget = false;
        if (outline)
        {
            Outline o = rt.gameObject.AddComponent<Outline>();
            o.effectColor = UiStyle.TextOutline;
            float d = MathF.Max(1f, fontSize / 24f);
            o.effectDistance = new Vector2(d, -d);
        }
        return t;
    }

    static void Shape(Image img, Sprite? sprite, float radius)
    {
        if (sprite != null) { img.sprite = sprite; img.type = sprite.border.IsZero ? Engine.Image.Type.Simple : Engine.Image.Type.Sliced; return; }
        if (radius <= 0f) return;
        img.sprite = Sprites.RoundedRect;
        img.type = Engine.Image.Type.Sliced;
        img.pixelsPerUnitMultiplier = Sprites.RoundedRadius / radius;
    }
}
