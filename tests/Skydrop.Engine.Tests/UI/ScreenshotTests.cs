using System;
using System.IO;
using Skydrop.Engine;
using Xunit;

namespace Skydrop.Engine.Tests.UI;

/// <summary>A test that needs an X display; skipped with a clear message without one.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!UiTestWindow.DisplayAvailable())
            Skip = "No display: run under xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet test … to draw the UI";
    }
}

public sealed class ScreenshotTests
{
    static readonly Color Background = new(0.1f, 0.1f, 0.1f);
    static readonly Color ButtonColor = new(0.1f, 0.6f, 0.9f);

    static (byte r, byte g, byte b) At(byte[] px, int width, int x, int yFromTop)
    {
        int i = (yFromTop * width + x) * 4;
        return (px[i], px[i + 1], px[i + 2]);
    }

    static bool Near((byte r, byte g, byte b) p, Color c, int tol = 6) =>
        Math.Abs(p.r - c.r * 255f) <= tol && Math.Abs(p.g - c.g * 255f) <= tol && Math.Abs(p.b - c.b * 255f) <= tol;

    [DisplayFact]
    public void Text_button_and_slider_are_drawn_where_they_are_laid_out()
    {
        UiTestWindow.Open(1280, 720);
        try
        {
            using var host = new HeadlessHost(rethrowExceptions: true);
            host.RunFrames(1);
            Canvas canvas = Ui.Canvas("HUD");
            Text title = Ui.Text(canvas, "Title", "SKYDROP", new Vector2(0f, -60f), new Vector2(900f, 160f), 120, Color.white, bold: true, anchor: UiAnchor.Top);
            Button play = Ui.Button(canvas, "Play", "PLAY", new Vector2(0f, 0f), new Vector2(420f, 140f), null, ButtonColor);
            Slider volume = Ui.Slider(canvas, "Volume", new Vector2(0f, 160f), new Vector2(600f, 60f), 0f, 1f, 0.5f, null, UiAnchor.Bottom);
            Ui.Bar(canvas, "Health", new Vector2(40f, -40f), new Vector2(500f, 40f), UiStyle.Danger, 0.7f, anchor: UiAnchor.TopLeft);
            Ui.RadialFill(canvas, "Cooldown", new Vector2(-80f, 80f), 160f, UiStyle.Success, 0.6f, UiAnchor.BottomRight);
            Image card = Ui.Card(canvas, "Card", new Vector2(60f, 60f), new Vector2(360f, 240f), null, UiAnchor.BottomLeft);
            Ui.Text(card, "CardText", "Mission:\nreach the roof", 40, Color.white, TextAnchor.MiddleCenter);
            // the other built-in shapes, for the eye (not checked)
            Image shadowed = Ui.Image(canvas, "Soft", new Vector2(-260f, -80f), new Vector2(220f, 120f), Color.white, null, UiAnchor.Right);
            Ui.Round(shadowed, 24f);
            Image soft = Ui.Image(canvas, "SoftShadow", new Vector2(-260f, -100f), new Vector2(260f, 160f), new Color(0f, 0f, 0f, 0.8f), Sprites.SoftShadow, UiAnchor.Right);
            soft.type = Image.Type.Sliced;
            soft.transform.SetSiblingIndex(shadowed.transform.GetSiblingIndex());
            Ui.Image(canvas, "Arrow", new Vector2(-420f, 140f), new Vector2(80f, 80f), UiStyle.Accent, Sprites.Arrow, UiAnchor.Right);
            Ui.Image(canvas, "Ring", new Vector2(-300f, 140f), new Vector2(100f, 100f), UiStyle.Primary, Sprites.Ring, UiAnchor.Right);
            Ui.Image(canvas, "Check", new Vector2(-180f, 140f), new Vector2(80f, 80f), UiStyle.Success, Sprites.Check, UiAnchor.Right);
            Image outline = Ui.Image(canvas, "Frame", new Vector2(-80f, 140f), new Vector2(100f, 80f), Color.white, Sprites.RoundedOutline, UiAnchor.Right);
            outline.type = Image.Type.Sliced;
            Ui.Toggle(canvas, "Music", "Music", new Vector2(60f, 0f), new Vector2(300f, 60f), true, null, UiAnchor.Left);
            host.RunFrames(2);

            string png = Path.Combine(AppContext.BaseDirectory, "artifacts", "ui-screenshot.png");
            byte[] px = UiTestWindow.DrawAndCapture(Background, png);
            int w = UiTestWindow.Width;

            // the button's colour fills the button away from its label and corners (raylib rows run from the top)
            Rect br = play.rectTransform.screenRect;
            int bx = (int)(br.xMin + 20), by = 720 - (int)br.center.y;
            Assert.True(Near(At(px, w, bx, by), ButtonColor), $"button pixel {At(px, w, bx, by)} at ({bx},{by})");
            Assert.True(Near(At(px, w, (int)br.xMax - 20, by), ButtonColor));
            // and not outside it
            Assert.False(Near(At(px, w, (int)br.xMax + 30, by), ButtonColor));

            // the title's glyphs are white somewhere inside its rectangle, background elsewhere
            Rect tr = title.rectTransform.screenRect;
            int white = 0;
            for (int y = (int)(720 - tr.yMax); y < (int)(720 - tr.yMin); y += 2)
                for (int x = (int)tr.xMin; x < (int)tr.xMax; x += 2)
                    if (Near(At(px, w, x, y), Color.white, 20)) white++;
            Assert.True(white > 200, $"{white} white title pixels");

            // the slider's fill shows the accent colour left of the handle, the track right of it
            Rect sr = volume.rectTransform.screenRect;
            int sy = 720 - (int)sr.center.y;
            Assert.True(Near(At(px, w, (int)(sr.xMin + sr.width * 0.2f), sy), UiStyle.Accent, 10), $"fill pixel {At(px, w, (int)(sr.xMin + sr.width * 0.2f), sy)}");
            Assert.False(Near(At(px, w, (int)(sr.xMin + sr.width * 0.85f), sy), UiStyle.Accent, 30));
            Assert.True(Near(At(px, w, (int)sr.center.x, sy), Color.white, 10), "handle in the middle");
        }
        finally { UiTestWindow.Close(); }
    }
}
