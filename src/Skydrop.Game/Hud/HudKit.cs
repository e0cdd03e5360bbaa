/*
 * Assembles HUD controls from the lower-level Ui helpers so that panels share one look and one
 * input path. Click buttons pass their action straight to Ui.Button, while held buttons get a
 * HoldButton whose press and release events run two separate actions. Axis pads build on the same
 * HoldButton but write to VirtualInput, going through EnsureAxis before each write. Dialogs start
 * hidden, and the caller fills in the returned card and keeps its parent as the object to show.
 */
using static Skydrop.Game.Hud.HudStyle;

namespace Skydrop.Game.Hud;

/// <summary>The widgets the HUD panels are built from: round, held and pill buttons, axis pads and dialogs.</summary>
public static class HudKit
{
    /// <summary>A dimmed full-screen layer with a card, a title band and an optional badge; returns the card.</summary>
    public static Image Dialog(Canvas overlay, string name, string title, Color titleColor, Vector2 size, Sprite? icon)
    {
        // The dim layer is the root and the card its child, so callers toggle the card's parent,
        // not the card.
        Image dim = Ui.Panel(overlay, name, Dim);
        Image card = Ui.Card(dim, name + " Card", Vector2.zero, size, new Color(0.08f, 0.1f, 0.18f, 0.97f));
        // With a badge the band sits lower to leave room for it: a 640-high card puts it at 320 -
        // 112 = 208, against 260 without an icon.
        Image band = Ui.Image(card, "Title Band", new Vector2(0f, size.y * 0.5f - (icon != null ? 112f : 60f)), new Vector2(size.x - 40f, 86f), titleColor);
        Ui.Round(band, 22f);
        Ui.Text(band, "Title", title, 50, Color.white, TextAnchor.MiddleCenter, true);
        if (icon != null)
        {
            Image badge = Ui.Image(card, "Badge", new Vector2(0f, size.y * 0.5f - 6f), new Vector2(110f, 110f), titleColor, Sprites.Circle);
            Ui.Image(badge, "Badge Ring", Vector2.zero, new Vector2(110f, 110f), Color.white, Sprites.Ring);
            Ui.Image(badge, "Badge Icon", Vector2.zero, new Vector2(62f, 62f), Color.white, icon);
        }
        dim.gameObject.SetActive(false);
        return card;
    }

    /// <summary>
    /// Makes a click button with an empty label and corner radius of half its size, then swaps in
    /// the circle sprite and lays rim and icon over it.
    /// </summary>
    public static Button RoundButton(Component parent, string name, Sprite icon, Color color, Vector2 pos, float size, Vector2? anchor, Action onClick)
    {
        Button b = Ui.Button(parent, name, "", pos, new Vector2(size, size), onClick, color, anchor, 0, null, size * 0.5f);
        Image img = b.GetComponent<Image>()!;
        // The circle has to replace whatever sprite Ui.Button set, and Simple draws it whole
        // instead of slicing it into borders.
        img.sprite = Sprites.Circle;
        img.type = Image.Type.Simple;
        Ui.Image(img, "Rim", Vector2.zero, new Vector2(size, size), new Color(1f, 1f, 1f, 0.55f), Sprites.Ring);
        Ui.Image(img, "Icon", Vector2.zero, new Vector2(size * 0.56f, size * 0.56f), Color.white, icon);
        return b;
    }

    /// <summary>
    /// Works by press and release instead of click, and is fixed to the bottom right anchor, so
    /// positions run negative in x to move inwards.
    /// </summary>
    public static GameObject HoldRound(Component parent, string name, Sprite icon, Color color, Vector2 pos, float size, Action down, Action up)
    {
        Image img = Ui.Image(parent, name, pos, new Vector2(size, size), color, Sprites.Circle, UiAnchor.BottomRight);
        // HoldButton receives pointer events through this image, so without raycasts neither
        // action would run from a touch.
        img.raycastTarget = true;
        Ui.AddShadow(img);
        Ui.Image(img, "Rim", Vector2.zero, new Vector2(size, size), new Color(1f, 1f, 1f, 0.55f), Sprites.Ring);
        Ui.Image(img, "Icon", Vector2.zero, new Vector2(size * 0.56f, size * 0.56f), Color.white, icon);
        HoldButton h = img.gameObject.AddComponent<HoldButton>();
        h.onDown.AddListener(down);
        h.onUp.AddListener(up);
        return img.gameObject;
    }

    /// <summary>A held arrow that writes a virtual axis (vehicle and helicopter pads).</summary>
    public static void HoldAxis(Component parent, string name, Sprite icon, Vector2 pos, Vector2 anchor, string axis, float value)
    {
        Image img = Ui.Image(parent, name, pos, new Vector2(150f, 150f), new Color(1f, 1f, 1f, 0.2f), Sprites.Circle, anchor);
        img.raycastTarget = true;
        Ui.Image(img, "Rim", Vector2.zero, new Vector2(150f, 150f), new Color(1f, 1f, 1f, 0.6f), Sprites.Ring);
        Ui.Image(img, "Icon", Vector2.zero, new Vector2(80f, 80f), Color.white, icon);
        HoldButton h = img.gameObject.AddComponent<HoldButton>();
        // The axis is checked on press and again on release, so neither write depends on a
        // joystick having registered it earlier.
        h.onDown.AddListener(() => { EnsureAxis(axis); VirtualInput.SetAxis(axis, value); });
        h.onUp.AddListener(() => { EnsureAxis(axis); VirtualInput.SetAxis(axis, 0f); });
    }

    /// <summary>
    /// Registers the axis if it is missing, so pads that share a name, such as both steering
    /// arrows, can call it repeatedly.
    /// </summary>
    public static void EnsureAxis(string axis)
    {
        if (!VirtualInput.AxisExists(axis)) VirtualInput.RegisterVirtualAxis(new VirtualAxis(axis));
    }

    /// <summary>
    /// Half the height as corner radius gives the round ends; the label is then moved aside for an
    /// icon at the left.
    /// </summary>
    public static Button PillButton(Component parent, string name, string label, Sprite icon, Color color, Vector2 pos, Vector2 size, Vector2? anchor, Action onClick)
    {
        Button b = Ui.Button(parent, name, label, pos, size, onClick, color, anchor, 0, null, size.y * 0.5f);
        Transform text = b.transform.Find("Text")!;
        RectTransform trt = text.GetComponent<RectTransform>()!;
        // Insets scale with height: on a 420 by 92 pill the label starts 82.8 from the left, at x
        // = -127.2, clear of the icon, which ends at -136.4.
        trt.Stretch(size.y * 0.9f, 0f, size.y * 0.3f, 0f);
        Ui.Image(b.GetComponent<Image>()!, "Icon", new Vector2(-size.x * 0.5f + size.y * 0.55f, 0f), new Vector2(size.y * 0.5f, size.y * 0.5f), Color.white, icon);
        return b;
    }
}
