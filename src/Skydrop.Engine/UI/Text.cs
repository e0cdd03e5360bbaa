using System;
using System.Collections.Generic;

namespace Skydrop.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }
public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>
/// A text in the system sans, laid out in the rectangle: wrapped at word boundaries (or let run over),
/// aligned by <see cref="alignment"/>, optionally shrunk or grown to fit (<see cref="resizeTextForBestFit"/>).
/// Sizes are in canvas units. Add an <see cref="Outline"/> or <see cref="Shadow"/> for legibility over the game.
/// </summary>
public sealed class Text : Graphic
{
    string content = "";
    int size = 14;
    float spacing = 1f;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public FontStyle fontStyle = FontStyle.Normal;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    /// <summary>Pick the largest size between the min and max sizes at which the text fits.</summary>
    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 10;
    public int resizeTextMaxSize = 40;

    [NotCloned] readonly TextLayout layout = new();

    public Text() { color = new Color(0.196f, 0.196f, 0.196f); }

    public string text { get => content; set => content = value ?? ""; }

    public int fontSize
    {
        get => size;
        set
        {
            if (value < 0 || value > 1000) throw new ArgumentOutOfRangeException(nameof(value), $"Font size of '{name}' must be 0..1000, not {value}");
            size = value;
        }
    }

    /// <summary>Line height multiplier (1 = the font's own line height).</summary>
    public float lineSpacing { get => spacing; set => spacing = value; }

    public bool bold => fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;

    /// <summary>The laid-out lines for the current rectangle and settings.</summary>
    internal TextLayout Layout()
    {
        Rect r = rectTransform.rect;
        layout.Update(content, size, bold, spacing, r, horizontalOverflow == HorizontalWrapMode.Wrap,
            verticalOverflow == VerticalWrapMode.Truncate, resizeTextForBestFit, resizeTextMinSize, resizeTextMaxSize, alignment);
        return layout;
    }

    /// <summary>The size the text is drawn at (differs from <see cref="fontSize"/> with best fit).</summary>
    public int drawnFontSize => Layout().fontSize;

    /// <summary>The width of the longest line, unwrapped.</summary>
    public float preferredWidth => TextLayout.PreferredWidth(content, size, bold);

    /// <summary>The height of all lines when wrapped in the current width.</summary>
    public float preferredHeight
    {
        get
        {
            Rect r = rectTransform.rect;
            return TextLayout.PreferredHeight(content, size, bold, spacing, horizontalOverflow == HorizontalWrapMode.Wrap ? r.width : float.PositiveInfinity);
        }
    }

    /// <summary>The number of lines shown.</summary>
    public int lineCount => Layout().lines.Count;

    public override void SetNativeSize()
    {
        rectTransform.sizeDelta = new Vector2(MathF.Ceiling(preferredWidth), MathF.Ceiling(TextLayout.PreferredHeight(content, size, bold, spacing, float.PositiveInfinity)));
    }

    internal override void Emit(UiMesh mesh, Vector2 offset, Color c)
    {
        if (content.Length == 0 || size <= 0) return;
        Layout();
        mesh.TextRun(this, offset, c);
    }
}

/// <summary>One laid-out line: where it starts in the string, how many characters, and its pen start.</summary>
internal struct TextLine
{
    public int start, length;
    /// <summary>Pen start and top of the line box, in the element's own space (y up).</summary>
    public float x, top;
    public float width;
}

/// <summary>
/// Greedy word wrapping and alignment, cached: the lines are recomputed only when the text, its settings or
/// the rectangle change. Glyph widths come from the font's own metrics, so the window and the headless run
/// lay out alike.
/// </summary>
internal sealed class TextLayout
{
    public readonly List<TextLine> lines = new(4);
    readonly List<TextLine> scratch = new(4);
    public int fontSize;
    public float lineHeight;
    public bool bold;

    string? lastText;
    int lastSize, lastMin, lastMax;
    bool lastBold, lastWrap, lastTruncate, lastFit;
    float lastSpacing;
    Rect lastRect = new(float.NaN, 0, 0, 0);
    TextAnchor lastAlign;

    public void Update(string s, int size, bool bold, float spacing, Rect r, bool wrap, bool truncate, bool fit, int min, int max, TextAnchor align)
    {
        if (string.Equals(s, lastText, StringComparison.Ordinal) && size == lastSize && bold == lastBold && spacing == lastSpacing
            && r.x == lastRect.x && r.y == lastRect.y && r.width == lastRect.width && r.height == lastRect.height
            && wrap == lastWrap && truncate == lastTruncate && fit == lastFit && min == lastMin && max == lastMax && align == lastAlign) return;
        lastText = s; lastSize = size; lastBold = bold; lastSpacing = spacing; lastRect = r;
        lastWrap = wrap; lastTruncate = truncate; lastFit = fit; lastMin = min; lastMax = max; lastAlign = align;
        this.bold = bold;

        int chosen = size;
        if (fit)
        {
            int lo = Math.Max(1, Math.Min(min, max)), hi = Math.Max(min, max);
            chosen = lo;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                if (Fits(s, mid, bold, spacing, r.width, r.height, wrap)) { chosen = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
        }
        fontSize = chosen;
        lineHeight = chosen * UiFontMetrics.LineHeight * spacing;
        Break(s, chosen, bold, wrap ? r.width : float.PositiveInfinity, lines, out _);
        if (truncate && r.height > 0 && lines.Count > 1)
        {
            // lines that do not fit are dropped, but the first line always shows
            int keep = Math.Max(1, (int)MathF.Floor((r.height + 1e-3f) / MathF.Max(lineHeight, 1e-3f)));
            if (lines.Count > keep) lines.RemoveRange(keep, lines.Count - keep);
        }
        Place(r, align);
    }

    void Place(Rect r, TextAnchor align)
    {
        int col = (int)align % 3, row = (int)align / 3;
        float block = lines.Count * lineHeight;
        float top = row switch { 0 => r.yMax, 1 => r.yMin + (r.height + block) * 0.5f, _ => r.yMin + block };
        for (int i = 0; i < lines.Count; i++)
        {
            TextLine l = lines[i];
            l.x = col switch { 0 => r.xMin, 1 => r.xMin + (r.width - l.width) * 0.5f, _ => r.xMax - l.width };
            l.top = top - i * lineHeight;
            lines[i] = l;
        }
    }

    bool Fits(string s, int size, bool bold, float spacing, float w, float h, bool wrap)
    {
        Break(s, size, bold, wrap ? w : float.PositiveInfinity, scratch, out bool cutWord);
        if (cutWord) return false;
        for (int i = 0; i < scratch.Count; i++) if (scratch[i].width > w + 1e-3f) return false;
        return scratch.Count * size * UiFontMetrics.LineHeight * spacing <= h + 1e-3f;
    }

    /// <summary>
    /// Splits into lines: at each newline, and before the word that would pass <paramref name="width"/>; a word
    /// wider than a whole line is cut between characters (<paramref name="cutWord"/> tells). Spaces at a wrap
    /// point are dropped.
    /// </summary>
    public static void Break(string s, int size, bool bold, float width, List<TextLine> into, out bool cutWord)
    {
        into.Clear();
        cutWord = false;
        float space = UiFontMetrics.Advance(' ', bold) * size;
        int lineStart = 0, lastSpace = -1, i = 0;
        float pen = 0f, widthAtSpace = 0f;
        while (i < s.Length)
        {
            char ch = s[i];
            if (ch == '\n')
            {
                into.Add(Line(s, lineStart, i, pen, space));
                i++; lineStart = i; pen = 0f; lastSpace = -1;
                continue;
            }
            int cp = ch, step = 1;
            if (char.IsHighSurrogate(ch) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { cp = char.ConvertToUtf32(ch, s[i + 1]); step = 2; }
            float gw = UiFontMetrics.Advance(cp, bold) * size;
            if (ch == ' ') { lastSpace = i; widthAtSpace = pen; }
            else if (pen + gw > width + 1e-3f && i > lineStart)
            {
                if (lastSpace >= lineStart)
                {
                    into.Add(Line(s, lineStart, lastSpace, widthAtSpace, space));
                    int next = lastSpace + 1;
                    while (next < s.Length && s[next] == ' ') next++;
                    lineStart = next; lastSpace = -1;
                    pen = Measure(s, lineStart, i, bold, size);
                }
                else
                {
                    cutWord = true;
                    into.Add(new TextLine { start = lineStart, length = i - lineStart, width = pen });
                    lineStart = i; pen = 0f; lastSpace = -1;
                }
                continue; // measure this character again on the new line
            }
            pen += gw;
            i += step;
        }
        into.Add(Line(s, lineStart, s.Length, pen, space));
    }

    /// <summary>A line from start to end, without the spaces at its end.</summary>
    static TextLine Line(string s, int start, int end, float width, float space)
    {
        while (end > start && s[end - 1] == ' ') { end--; width -= space; }
        return new TextLine { start = start, length = end - start, width = MathF.Max(0f, width) };
    }

    static float Measure(string s, int from, int to, bool bold, int size)
    {
        float w = 0f;
        for (int i = from; i < to; i++)
        {
            char ch = s[i];
            if (char.IsLowSurrogate(ch)) continue;
            int cp = char.IsHighSurrogate(ch) && i + 1 < s.Length ? char.ConvertToUtf32(ch, s[i + 1]) : ch;
            w += UiFontMetrics.Advance(cp, bold) * size;
        }
        return w;
    }

    public static float PreferredWidth(string s, int size, bool bold)
    {
        float widest = 0f;
        int start = 0;
        for (int i = 0; i <= s.Length; i++)
        {
            if (i < s.Length && s[i] != '\n') continue;
            widest = MathF.Max(widest, Measure(s, start, i, bold, size));
            start = i + 1;
        }
        return widest;
    }

    public static float PreferredHeight(string s, int size, bool bold, float spacing, float width)
    {
        var tmp = new List<TextLine>();
        Break(s, size, bold, width, tmp, out _);
        return tmp.Count * size * UiFontMetrics.LineHeight * spacing;
    }
}
