/*
 * Draws UI scenes in a real window, saves the picture and checks the colours at chosen pixels. The
 * tests follow one path: open a window, set up a camera with a known clear colour, build the UI,
 * run frames, save a PNG, read it back and sample it with At and Near. Layout rectangles count y
 * from the bottom while picture rows count from the top, so sample rows are computed as the
 * picture height minus the layout y. Frames must run before the capture, so that the layout and
 * the picture reflect the scene.
 */
using System;
using System.IO;
using Xunit;

namespace Skydrop.Engine.Tests.UI;

public sealed class ScreenshotTests
{
    static readonly Color ButtonColor = new(0.1f, 0.6f, 0.9f);

    /// <summary>
    /// Reads one pixel from rows stored top first with four bytes to a pixel, and drops the fourth
    /// byte. With a width of 1280, the point (10, 2) starts at byte (2 * 1280 + 10) * 4 = 10280.
    /// The coordinates must lie inside the picture: an x beyond the width would read from the next
    /// row.
    /// </summary>
    static (byte r, byte g, byte b) At(byte[] px, int width, int x, int yFromTop)
    {
        int i = (yFromTop * width + x) * 4;
        return (px[i], px[i + 1], px[i + 2]);
    }

    /// <summary>
    /// Compares byte channels with a 0 to 1 colour scaled by 255, each channel on its own.
    /// ButtonColor becomes (25.5, 153, 229.5), so the tolerance also has to absorb the rounding to
    /// whole bytes.
    /// </summary>
    static bool Near((byte r, byte g, byte b) p, Color c, int tol = 6) =>
        Math.Abs(p.r - c.r * 255f) <= tol && Math.Abs(p.g - c.g * 255f) <= tol && Math.Abs(p.b - c.b * 255f) <= tol;

    [DisplayFact]
    public void A_round_raw_image_shows_its_texture_inside_the_circle_only()
    {
        using var window = TestWindows.Open("round raw image");
        window.Runtime.RethrowExceptions = true;
        window.RunFrames(1);
        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        Camera cam = camGo.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.1f, 0.1f, 0.1f);
        Canvas canvas = Ui.Canvas("HUD");
        var tex = new Texture2D(4, 4);
        var white = new Color32[16];
        for (int i = 0; i < 16; i++) white[i] = new Color32(255, 255, 255, 255);
        tex.SetPixels32(white);
        tex.Apply();
        // Both images use the same white texture and size, so the round setting is what can make
        // their corners differ.
        RawImage square = Ui.RawImage(canvas, "Square", new Vector2(-200f, 0f), new Vector2(300f, 300f), tex);
        RawImage round = Ui.RawImage(canvas, "Round", new Vector2(200f, 0f), new Vector2(300f, 300f), tex);
        round.round = true;
        window.RunFrames(2);

        string png = Path.Combine(AppContext.BaseDirectory, "artifacts", "ui-round-image.png");
        Directory.CreateDirectory(Path.GetDirectoryName(png)!);
        Assert.True(window.SaveScreenshot(png), "screenshot written");
        var (px, w, h) = UiScreenCapture.ReadPng(png);
        // The same two points are sampled in both images. The centre must be white in both, which
        // shows that the texture is drawn; the corner must be white in the square one alone.
        foreach ((RawImage img, bool cornerLit) in new[] { (square, true), (round, false) })
        {
            Rect r = img.rectTransform.screenRect;
            Assert.True(Near(At(px, w, (int)r.center.x, h - (int)r.center.y), Color.white, 12), img.name + " centre");
            // The point is 6 pixels in from the top-left corner. On a 200 pixel image it is 94
            // from the centre along each axis, about 133 away, well outside a circle of radius
            // 100.
            var corner = At(px, w, (int)r.xMin + 6, h - (int)r.yMax + 6);
            Assert.Equal(cornerLit, Near(corner, Color.white, 12));
        }
    }

    [DisplayFact]
    public void Text_button_and_slider_are_drawn_where_they_are_laid_out()
    {
        using var window = TestWindows.Open("skydrop ui test");
        window.Runtime.RethrowExceptions = true;
        window.RunFrames(1);
        // a plain camera so the 3D pass clears to one known colour behind the UI
        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        Camera cam = camGo.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.1f, 0.1f, 0.1f);

        Canvas canvas = Ui.Canvas("HUD");
        Text title = Ui.Text(canvas, "Title", "SKYDROP", new Vector2(0f, -60f), new Vector2(900f, 160f), 120, Color.white, bold: true, anchor: UiAnchor.Top);
        Button play = Ui.Button(canvas, "Play", "PLAY", new Vector2(0f, 0f), new Vector2(420f, 140f), null, ButtonColor);
        Slider volume = Ui.Slider(canvas, "Volume", new Vector2(0f, 160f), new Vector2(600f, 60f), 0f, 1f, 0.5f, null, UiAnchor.Bottom);
        // The bar, the radial fill and the card sit at other screen edges and are drawn for the
        // picture; the samples below do not read them.
        Ui.Bar(canvas, "Health", new Vector2(40f, -40f), new Vector2(500f, 40f), UiStyle.Danger, 0.7f, anchor: UiAnchor.TopLeft);
        Ui.RadialFill(canvas, "Cooldown", new Vector2(-80f, 80f), 160f, UiStyle.Success, 0.6f, UiAnchor.BottomRight);
        Image card = Ui.Card(canvas, "Card", new Vector2(60f, 60f), new Vector2(360f, 240f), null, UiAnchor.BottomLeft);
        Ui.Text(card, "CardText", "Mission:\nreach the roof", 40, Color.white, TextAnchor.MiddleCenter);
        // the other built-in shapes, for the eye (not checked)
        Image rounded = Ui.Image(canvas, "Soft", new Vector2(-260f, -80f), new Vector2(220f, 120f), Color.white, null, UiAnchor.Right);
        Ui.Round(rounded, 24f);
        Image soft = Ui.Image(canvas, "SoftShadow", new Vector2(-260f, -100f), new Vector2(260f, 160f), new Color(0f, 0f, 0f, 0.8f), Sprites.SoftShadow, UiAnchor.Right);
        soft.type = Image.Type.Sliced;
        // The shadow was created after the rounded box and would be drawn over it. Taking the
        // box's sibling index puts the shadow before the box, so it lies underneath.
        soft.transform.SetSiblingIndex(rounded.transform.GetSiblingIndex());
        Ui.Image(canvas, "Arrow", new Vector2(-420f, 140f), new Vector2(80f, 80f), UiStyle.Accent, Sprites.Arrow, UiAnchor.Right);
        Ui.Image(canvas, "Ring", new Vector2(-300f, 140f), new Vector2(100f, 100f), UiStyle.Primary, Sprites.Ring, UiAnchor.Right);
        Ui.Image(canvas, "Check", new Vector2(-180f, 140f), new Vector2(80f, 80f), UiStyle.Success, Sprites.Check, UiAnchor.Right);
        Image frame = Ui.Image(canvas, "Frame", new Vector2(-80f, 140f), new Vector2(100f, 80f), Color.white, Sprites.RoundedOutline, UiAnchor.Right);
        frame.type = Image.Type.Sliced;
        Ui.Toggle(canvas, "Music", "Music", new Vector2(60f, 0f), new Vector2(300f, 60f), true, null, UiAnchor.Left);
        window.RunFrames(2);

        string png = TestArtifacts.Picture("ui-tests", "ui-screenshot");
        Directory.CreateDirectory(Path.GetDirectoryName(png)!);
        Assert.True(window.SaveScreenshot(png), "screenshot written");
        var (px, w, h) = UiScreenCapture.ReadPng(png);
        // Fixes the picture size before sampling. At 1280x720 the canvas scale is 2/3, so the 420
        // unit button is 280 pixels wide, and margins of 20 and 30 pixels are small beside it.
        Assert.Equal((1280, 720), (w, h));

        // the button's colour fills the button away from its label and corners (picture rows run from the top)
        Rect br = play.rectTransform.screenRect;
        int by = h - (int)br.center.y;
        // Sampled 20 pixels in from each side, on the middle row: far enough in to miss the
        // rounded corners and far enough out to miss the label.
        Assert.True(Near(At(px, w, (int)br.xMin + 20, by), ButtonColor), $"button pixel {At(px, w, (int)br.xMin + 20, by)}");
        Assert.True(Near(At(px, w, (int)br.xMax - 20, by), ButtonColor));
        // A point 30 pixels beyond the right edge must have another colour, which catches a button
        // drawn wider than its rectangle.
        Assert.False(Near(At(px, w, (int)br.xMax + 30, by), ButtonColor));

        // the title's glyphs are white somewhere inside its rectangle
        Rect tr = title.rectTransform.screenRect;
        int white = 0;
        // Starts at the top row of the title, which is the height minus yMax. Steps of 2 in both
        // directions sample a quarter of the pixels.
        for (int y = (int)(h - tr.yMax); y < (int)(h - tr.yMin); y += 2)
            for (int x = (int)tr.xMin; x < (int)tr.xMax; x += 2)
                if (Near(At(px, w, x, y), Color.white, 20)) white++;
        // The title covers about 600 by 107 pixels, roughly 16000 samples, so 200 is a little over
        // one percent: enough to show that glyphs are drawn without depending on the exact font
        // shapes.
        Assert.True(white > 200, $"{white} white title pixels");

        // the slider's fill shows the accent colour left of the handle, the track right of it, the handle between
        Rect sr = volume.rectTransform.screenRect;
        int sy = h - (int)sr.center.y;
        // At value 0.5 the fill ends near the middle, so 20% of the width is inside the fill and
        // 85% is well past it, both clear of the handle.
        Assert.True(Near(At(px, w, (int)(sr.xMin + sr.width * 0.2f), sy), UiStyle.Accent, 10), $"fill pixel {At(px, w, (int)(sr.xMin + sr.width * 0.2f), sy)}");
        // A larger tolerance makes a negative check stricter: the track must differ from the
        // accent by more than 30 in at least one channel.
        Assert.False(Near(At(px, w, (int)(sr.xMin + sr.width * 0.85f), sy), UiStyle.Accent, 30));
        Assert.True(Near(At(px, w, (int)sr.center.x, sy), Color.white, 10), "handle in the middle");
    }

    [DisplayFact]
    public void A_minimap_render_texture_shows_through_a_raw_image()
    {
        using var window = TestWindows.Open("skydrop ui test");
        window.Runtime.RethrowExceptions = true;
        var mainGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        Camera main = mainGo.AddComponent<Camera>();
        main.clearFlags = CameraClearFlags.SolidColor;
        main.backgroundColor = new Color(0.1f, 0.1f, 0.1f);
        // the minimap camera sees its red clear colour above and a white block filling the lower half of its view,
        // which the main camera does not draw
        main.cullingMask = ~(1 << 8);
        GameObject block = Primitives.CreateObject(PrimitiveType.Cube, "block");
        MeshRenderer blockRenderer = block.GetComponent<MeshRenderer>()!;
        blockRenderer.sharedMaterial = Material.Create(ShaderKind.Unlit, Color.white);
        blockRenderer.isStatic = true; // drawn per camera, so the main camera's culling mask leaves it out
        block.layer = 8;
        // The block is 10 high and centred at y -5, so its top is at y 0, level with the minimap
        // camera at the origin. That puts its upper edge on the middle of the view, and the 40
        // width covers the view from side to side.
        block.transform.position = new Vector3(0f, -5f, 5f);
        block.transform.localScale = new Vector3(40f, 10f, 1f);
        var target = new RenderTexture(256, 256);
        var mapGo = new GameObject("Minimap Camera");
        Camera map = mapGo.AddComponent<Camera>();
        map.targetTexture = target;
        map.clearFlags = CameraClearFlags.SolidColor;
        map.backgroundColor = new Color(0.9f, 0.2f, 0.2f);
        map.depth = -1;
        Canvas canvas = Ui.Canvas("HUD");
        // The raw image shows the same texture object that the minimap camera draws into; there is
        // no copying step between them.
        RawImage raw = Ui.RawImage(canvas, "Minimap", new Vector2(-40f, -40f), new Vector2(300f, 300f), target, UiAnchor.TopRight);
        window.RunFrames(2);

        string png = TestArtifacts.Picture("ui-tests", "ui-minimap");
        Directory.CreateDirectory(Path.GetDirectoryName(png)!);
        Assert.True(window.SaveScreenshot(png));
        var (px, w, h) = UiScreenCapture.ReadPng(png);
        Rect r = raw.rectTransform.screenRect;
        int cx = (int)r.center.x;
        // Both samples are 20% in from an edge, well away from the line in the middle where the
        // red meets the white.
        var top = At(px, w, cx, h - (int)(r.yMax - r.height * 0.2f));
        var bottom = At(px, w, cx, h - (int)(r.yMin + r.height * 0.2f));
        Assert.True(Near(top, map.backgroundColor, 8), $"minimap top {top}");
        // Green and blue tell white from the red background, where both are about 51; the red
        // channel is high in both. A picture shown upside down would swap the two samples and fail
        // both checks.
        Assert.True(bottom.g > 200 && bottom.b > 200, $"minimap bottom {bottom}: the picture is the right way up");
        // Just left of the minimap the main camera's own clear colour must show, so the picture
        // does not spill out of its rectangle.
        Assert.True(Near(At(px, w, (int)r.xMin - 20, h - (int)r.center.y), main.backgroundColor, 8));
    }
    /// <summary>
    /// A picture kept between redraws (every 3rd frame) is drawn after the UI, so the UI shows it one frame after it
    /// was drawn: a change in the minimap's view is on the screen within the interval and one frame, never later.
    /// </summary>
    [DisplayFact]
    public void A_kept_minimap_picture_drawn_after_the_ui_shows_a_change_within_its_interval_and_a_frame()
    {
        using var window = TestWindows.Open("skydrop ui test");
        window.Runtime.RethrowExceptions = true;
        var mainGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        Camera main = mainGo.AddComponent<Camera>();
        main.clearFlags = CameraClearFlags.SolidColor;
        main.backgroundColor = new Color(0.1f, 0.1f, 0.1f);
        var target = new RenderTexture(128, 128);
        Camera map = new GameObject("Minimap Camera").AddComponent<Camera>();
        map.targetTexture = target;
        map.clearFlags = CameraClearFlags.SolidColor;
        map.backgroundColor = new Color(0.9f, 0.2f, 0.2f);
        map.depth = -1;
        map.redrawInterval = 3;
        Canvas canvas = Ui.Canvas("HUD");
        RawImage raw = Ui.RawImage(canvas, "Minimap", new Vector2(-40f, -40f), new Vector2(200f, 200f), target, UiAnchor.TopRight);
        // Five frames are more than one redraw interval, so the first background colour has
        // reached the screen before the baseline is read.
        window.RunFrames(5);
        string png = TestArtifacts.Picture("ui-tests", "ui-kept-minimap");
        Directory.CreateDirectory(Path.GetDirectoryName(png)!);

        (byte r, byte g, byte b) Shown()
        {
            // Takes a new capture on each call, overwriting the same file, and returns the pixel
            // at the centre of the minimap.
            Assert.True(window.SaveScreenshot(png));
            var (px, w, h) = UiScreenCapture.ReadPng(png);
            Rect r = raw.rectTransform.screenRect;
            return At(px, w, (int)r.center.x, h - (int)r.center.y);
        }
        Assert.True(Near(Shown(), map.backgroundColor, 8), "the kept picture shows before the change");
        var blue = new Color(0.2f, 0.3f, 0.9f);
        map.backgroundColor = blue;
        // Stays -1 when the new colour does not appear, which then falls below the accepted range
        // and fails the test.
        int shownAfter = -1;
        // Counts captures as frames. No RunFrames call stands between them, so the count depends
        // on SaveScreenshot moving the window on by one frame. The loop tries 6 although 4 is the
        // limit, so a late change is reported as 5 or 6 and not merely as missing.
        for (int f = 1; f <= 6 && shownAfter < 0; f++)
            if (Near(Shown(), blue, 8)) shownAfter = f;
        // With an interval of 3 the limit is 4: up to three frames until the camera redraws, and
        // one more because the UI was drawn before that redraw.
        Assert.InRange(shownAfter, 1, map.redrawInterval + 1);
    }
}
