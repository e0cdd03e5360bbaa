/*
 * Builds the menu's interface pieces in code. Each builder creates its objects under the given
 * parent through Ui, styles them with sprites from MenuArt or Sprites, and returns the component a
 * caller is likely to keep working with. Nothing is remembered between calls, and the colours are
 * read-only, so builders can run in any order. Larger pieces are made from smaller ones: the
 * buttons share Tints and Shadowed, and the coin pill is put together from Icon and Bold. Most
 * inner sizes are fractions of the height, diameter or font size passed in, so a piece keeps its
 * proportions when resized.
 */
namespace Skydrop.Game.Menu;

/// <summary>The menu's look: colours, and builders for its buttons, cards, titles and badges.</summary>
public static class MenuWidgets
{
    public static readonly Color Orange = Color.Hex("#FF9F1C");
    public static readonly Color Green = Color.Hex("#2EBD59");
    public static readonly Color Blue = Color.Hex("#2D8CF0");
    public static readonly Color Purple = Color.Hex("#8E5CF7");
    public static readonly Color Red = Color.Hex("#EB4D4B");
    public static readonly Color Slate = Color.Hex("#33415F");
    public static readonly Color Gold = Color.Hex("#FFD23F");
    public static readonly Color Ink = Color.Hex("#101623");
    public static readonly Color CardColor = new(0.08f, 0.11f, 0.19f, 0.94f);
    public static readonly Color Dim = new(0.02f, 0.03f, 0.07f, 0.55f);
    public static readonly Color SoftText = new(0.82f, 0.86f, 0.95f);

    /// <summary>Plays the click sound when the button is pressed (for buttons whose operation does not).</summary>
    public static Button Clicks(this Button b)
    {
        // Each call adds another listener, so calling this twice on one button plays the sound
        // twice per press.
        b.onClick.AddListener(() => AudioPlayer.Play("ButtonClick"));
        return b;
    }

    /// <summary>A glossy rounded button with a bold label and, optionally, an icon left of the label.</summary>
    public static Button Glossy(Component parent, string name, string label, Vector2 pos, Vector2 size, Color color,
        MenuIcon? icon = null, Vector2? anchor = null, Action? onClick = null, int fontSize = 0)
    {
        // With an icon the built-in label stays empty, because icon and text are laid out together
        // as one centred group below.
        Button b = Ui.Button(parent, name, icon.HasValue ? "" : label, pos, size, onClick, color, anchor, fontSize);
        var img = (Image)b.targetGraphic!;
        // The last value is 32% of the height, capped at 34: a height of 100 gives 32, while 120
        // would give 38.4 and gets 34.
        MenuArt.UseFace(img, MenuArt.Glossy, MathF.Min(size.y * 0.32f, 34f));
        b.colors = Tints();
        if (icon.HasValue)
        {
            float h = size.y;
            float iconSize = h * 0.5f;
            float gap = h * 0.18f;
            // A font size of 0 means 40% of the height, cut to a whole number and at least 12:
            // height 100 gives 40, height 20 gives 12.
            int fs = fontSize > 0 ? fontSize : Math.Max(12, (int)(h * 0.4f));
            Text? t = null;
            float textWidth = 0f;
            if (label.Length > 0)
            {
                // Width left for the text after the icon, the gap and a quarter of the height as
                // margin at each end. A 400 by 100 button leaves 400 - 50 - 50 - 18 = 282, so the
                // width has to exceed 1.18 times the height.
                float room = size.x - h * 0.5f - iconSize - gap;
                t = Ui.Text(img, "Text", label, Vector2.zero, new Vector2(room, h), fs, Color.white, TextAnchor.MiddleLeft, true);
                t.resizeTextForBestFit = true;
                t.resizeTextMinSize = Math.Max(8, fs / 2);
                t.resizeTextMaxSize = fs;
                // The measured width is capped at the room, since a longer label is shrunk by best
                // fit instead of widening the group.
                textWidth = MathF.Min(room, t.preferredWidth);
            }
            float total = iconSize + (t == null ? 0f : gap + textWidth);
            // Centres icon, gap and text as a whole. With a 50 icon, an 18 gap and 132 of text the
            // total is 200, so the group starts at -100, the icon's centre is at -75 and the text
            // starts at -32.
            float left = -total / 2f;
            Image ic = Ui.Image(img, "Icon", new Vector2(left + iconSize / 2f, 0f), new Vector2(iconSize, iconSize), Color.white, MenuArt.Icon(icon.Value));
            Shadowed(ic);
            if (t != null)
            {
                // The pivot goes to the left edge so that the position below is where the text
                // starts; with a centred pivot the box would sit half its width too far left.
                t.rectTransform.pivot = new Vector2(0f, 0.5f);
                t.rectTransform.anchoredPosition = new Vector2(left + iconSize + gap, 0f);
            }
        }
        return b;
    }

    /// <summary>A round glossy button showing one icon.</summary>
    public static Button Round(Component parent, string name, MenuIcon icon, Vector2 pos, float diameter, Color color,
        Vector2? anchor = null, Action? onClick = null)
    {
        Button b = Ui.Button(parent, name, "", pos, new Vector2(diameter, diameter), onClick, color, anchor);
        var img = (Image)b.targetGraphic!;
        // Half the diameter as the corner value turns the square face into a circle.
        MenuArt.UseFace(img, MenuArt.Glossy, diameter / 2f);
        b.colors = Tints();
        Image ic = Ui.Image(img, "Icon", Vector2.zero, new Vector2(diameter * 0.52f, diameter * 0.52f), Color.white, MenuArt.Icon(icon));
        Shadowed(ic);
        return b;
    }

    /// <summary>Tints for glossy faces: a brighter hover, a darker press, a greyed disabled look.</summary>
    public static ColorBlock Tints()
    {
        ColorBlock c = ColorBlock.defaultColorBlock;
        // Tints multiply the face's own colour, so values above 1 brighten it and values below 1
        // darken it.
        c.highlightedColor = new Color(1.12f, 1.12f, 1.12f);
        c.pressedColor = new Color(0.78f, 0.78f, 0.78f);
        c.disabledColor = new Color(0.55f, 0.55f, 0.6f, 1f);
        c.fadeDuration = 0.08f;
        return c;
    }

    /// <summary>A bold text with a dark outline and a drop shadow, for titles and big numbers.</summary>
    public static Text Bold(Component parent, string name, string text, Vector2 pos, Vector2 size, int fontSize, Color color,
        TextAnchor align = TextAnchor.MiddleCenter, Vector2? anchor = null, float outline = 0f)
    {
        // Ui's own outline is switched off because this method adds an outline and shadow scaled
        // to the font size.
        Text t = Ui.Text(parent, name, text, pos, size, fontSize, color, align, true, anchor, outline: false);
        Shadow s = t.gameObject.AddComponent<Shadow>();
        s.effectColor = new Color(0f, 0f, 0f, 0.45f);
        s.effectDistance = new Vector2(0f, -MathF.Max(2f, fontSize / 14f));
        Outline o = t.gameObject.AddComponent<Outline>();
        o.effectColor = new Color(0.05f, 0.06f, 0.12f, 0.9f);
        // An outline of 0 or less means a width of 1/22 of the font size, at least 1.5: size 44
        // gives 2, and sizes below 33 give 1.5.
        float d = outline > 0f ? outline : MathF.Max(1.5f, fontSize / 22f);
        o.effectDistance = new Vector2(d, -d);
        return t;
    }

    /// <summary>A plain text in the soft body colour.</summary>
    public static Text Body(Component parent, string name, string text, Vector2 pos, Vector2 size, int fontSize,
        TextAnchor align = TextAnchor.MiddleCenter, Vector2? anchor = null, Color? color = null)
    {
        Text t = Ui.Text(parent, name, text, pos, size, fontSize, color ?? SoftText, align, false, anchor);
        return t;
    }

    /// <summary>A dark rounded card with a drop shadow.</summary>
    public static Image Card(Component parent, string name, Vector2 pos, Vector2 size, Vector2? anchor = null, Color? color = null)
    {
        Image card = Ui.Card(parent, name, pos, size, color ?? CardColor, anchor, 36f);
        // The card takes pointer hits itself, so presses on its empty areas do not reach what lies
        // behind it.
        card.raycastTarget = true;
        Image rim = Ui.Image(card, "Rim", Vector2.zero, size, new Color(1f, 1f, 1f, 0.08f), Sprites.RoundedOutline);
        rim.type = Image.Type.Sliced;
        // Scales the sliced corners to a radius of 36, matching the 36 given to Ui.Card above;
        // change both together or the rim leaves the card's edge.
        rim.pixelsPerUnitMultiplier = Sprites.RoundedRadius / 36f;
        return card;
    }

    /// <summary>A full-screen dim layer that catches the pointer, under a pop-up.</summary>
    public static Image DimLayer(Component parent, string name = "Dim") => Ui.Panel(parent, name, Dim);

    /// <summary>A lock badge: a dark disc with a gold lock.</summary>
    public static Image LockBadge(Component parent, string name, Vector2 pos, float size, Vector2? anchor = null)
    {
        Image disc = Ui.Image(parent, name, pos, new Vector2(size, size), new Color(0.06f, 0.08f, 0.14f, 0.92f), Sprites.Circle, anchor);
        Ui.AddShadow(disc);
        Ui.Image(disc, "Lock", new Vector2(0f, size * 0.02f), new Vector2(size * 0.6f, size * 0.6f), Gold, MenuArt.Icon(MenuIcon.Lock));
        return disc;
    }

    /// <summary>A glowing rounded ring around a rectangle of <paramref name="size"/> (highlights and selections).</summary>
    public static Image Ring(Component parent, string name, Vector2 pos, Vector2 size, Color color, float radius, float grow = 18f)
    {
        // The glow reaches 1.2 times grow past each side (21.6 for the default 18) and replaces
        // the colour's own alpha with 0.35.
        Image glow = Ui.Image(parent, name, pos, size + new Vector2(grow * 2.4f, grow * 2.4f), new Color(color.r, color.g, color.b, 0.35f), Sprites.SoftShadow);
        glow.type = Image.Type.Sliced;
        // The corner radius grows by the same 1.2 times grow, so the glow's curve follows the
        // rectangle's corners.
        glow.pixelsPerUnitMultiplier = (Sprites.RoundedRadius + Sprites.ShadowBlur) / (radius + grow * 1.2f);
        Image ring = Ui.Image(glow, "Ring", Vector2.zero, size + new Vector2(grow, grow), color, Sprites.RoundedOutline);
        ring.type = Image.Type.Sliced;
        // The final 0.5 halves the multiplier, which draws the sprite's border twice as large and
        // so gives a heavier line.
        ring.pixelsPerUnitMultiplier = Sprites.RoundedRadius / (radius + grow / 2f) * 0.5f;
        // The ring is a child of the glow, so moving or hiding the returned image affects both.
        return glow;
    }

    /// <summary>A small icon with a soft shadow under it.</summary>
    public static Image Icon(Component parent, string name, MenuIcon icon, Vector2 pos, float size, Color color, Vector2? anchor = null)
    {
        Image img = Ui.Image(parent, name, pos, new Vector2(size, size), color, MenuArt.Icon(icon), anchor);
        Shadowed(img);
        return img;
    }

    static void Shadowed(Graphic g)
    {
        Shadow s = g.gameObject.AddComponent<Shadow>();
        s.effectColor = new Color(0f, 0f, 0f, 0.35f);
        s.effectDistance = new Vector2(0f, -3f);
    }

    /// <summary>A dark pill with a coin and a number (the wallet).</summary>
    public static Text CoinPill(Component parent, string name, Vector2 pos, Vector2 size, Vector2? anchor = null)
    {
        // No sprite is passed here; Ui.Round then rounds the image by half its height, which gives
        // the pill its semicircular ends.
        Image pill = Ui.Image(parent, name, pos, size, new Color(0.05f, 0.07f, 0.13f, 0.82f), null, anchor);
        Ui.Round(pill, size.y / 2f);
        Ui.AddShadow(pill);
        float h = size.y;
        Icon(pill, "Coin", MenuIcon.Coin, new Vector2(h * 0.12f, 0f), h * 0.78f, Gold, UiAnchor.Left);
        Text t = Bold(pill, "Amount", "0", new Vector2(h * 1.2f, 0f), new Vector2(size.x - h * 2.1f, h), (int)(h * 0.52f), Color.white, TextAnchor.MiddleLeft, UiAnchor.Left);
        // Returns the number's text, not the pill. It starts at "0" and nothing here reads the
        // wallet, so the caller has to keep it current.
        return t;
    }
}
