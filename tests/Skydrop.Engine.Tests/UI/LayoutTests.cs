/*
 * Checks where canvas elements land on screen, in pixels from the bottom-left corner, using a
 * headless host. A test sets the screen size, builds a canvas and an element through the Ui
 * helpers, and compares the resulting rectangles with hand-computed numbers through Near. The
 * canvas is scaled against 1920x1080, so one unit is one pixel at that size and 2/3 of a pixel at
 * 1280x720. xUnit creates a new instance for each test, so no host is shared, and Dispose ends it.
 */
using Xunit;

namespace Skydrop.Engine.Tests.UI;

public sealed class LayoutTests : System.IDisposable
{
    readonly HeadlessHost host = new(rethrowExceptions: true);
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Sets the size and then runs a frame, so the engine has seen the new screen before a test
    /// builds or reads layout.
    /// </summary>
    void ScreenSize(int w, int h)
    {
        host.Input.ScreenWidth = w;
        host.Input.ScreenHeight = h;
        host.RunFrames(1);
    }

    /// <summary>
    /// The tolerance is inclusive and absolute, in the unit of the values compared. A NaN result
    /// fails, because its comparison is false.
    /// </summary>
    static void Near(float expected, float actual, float tol = 0.01f) =>
        Assert.True(System.MathF.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(1280, 720, 0.5f, 2f / 3f)]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(2560, 1440, 0.5f, 4f / 3f)]
    [InlineData(1280, 1080, 0f, 2f / 3f)]   // width only
    [InlineData(1280, 1080, 1f, 1f)]        // height only
    [InlineData(1920, 540, 0.5f, 0.70711f)] // half and half on a log scale: sqrt(1 * 0.5)
    public void Canvas_scale_follows_the_screen_against_1920x1080(int w, int h, float match, float expected)
    {
        ScreenSize(w, h);
        Canvas c = Ui.Canvas("HUD", matchWidthOrHeight: match);
        host.RunFrames(1);
        // Match 0 takes the width ratio and match 1 the height ratio, with a geometric blend
        // between: 1920x540 at 0.5 gives sqrt(1 * 0.5) = 0.7071, not the average 0.75.
        Near(expected, c.scaleFactor, 1e-4f);
        Rect r = c.rectTransform.rect;
        // The canvas size in units is the screen size divided by the scale: 1280 / (2/3) = 1920.
        // The wider tolerance is needed because 0.70711 is rounded, which alone shifts 1920 /
        // 0.70711 by about 0.012.
        Near(w / expected, r.width, 0.05f);
        Near(h / expected, r.height, 0.05f);
        Rect s = c.rectTransform.screenRect;
        Near(0f, s.x); Near(0f, s.y); Near(w, s.width, 0.05f); Near(h, s.height, 0.05f);
    }

    // A 1920x1080 screen at scale 1, so canvas units are pixels. Expected screen rect: x, y (bottom-left origin), w, h.
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 860f, 490f, 200f, 100f)]       // centred
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 20f, -30f, 200f, 100f, 20f, 950f, 200f, 100f)]                 // top-left corner, inset
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, -10f, 10f, 50f, 60f, 1860f, 10f, 50f, 60f)]                    // bottom-right corner
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -20f, 20f, 10f, 1880f, 1060f)]                // stretched with insets
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 0f, 0f, 80f, 0f, 0f, 1920f, 80f)]                        // bottom strip
    [InlineData(0.25f, 0.25f, 0.75f, 0.75f, 0f, 0f, 10f, 10f, 0f, 0f, 490f, 280f, 960f, 540f)]           // middle half, moved
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 1f, 1f, 0f, 0f, 100f, 100f, 860f, 440f, 100f, 100f)]           // pivot top-right on the centre
    public void Anchors_pivot_position_and_size_place_the_rectangle(float aminx, float aminy, float amaxx, float amaxy, float px, float py,
        float posx, float posy, float sdx, float sdy, float ex, float ey, float ew, float eh)
    {
        ScreenSize(1920, 1080);
        Canvas c = Ui.Canvas("HUD");
        // The position and size given here are placeholders; the five assignments below replace
        // the whole layout. Top-left row: the anchor is (0, 1080), the offset puts the pivot at
        // (20, 1050), and a 100 high box hanging from its top edge starts at y 950. Stretched row:
        // the size is the anchor span plus sizeDelta, 1920 - 40 = 1880.
        RectTransform rt = Ui.Group(c, "box", Vector2.zero, Vector2.one);
        rt.anchorMin = new Vector2(aminx, aminy);
        rt.anchorMax = new Vector2(amaxx, amaxy);
        rt.pivot = new Vector2(px, py);
        rt.anchoredPosition = new Vector2(posx, posy);
        rt.sizeDelta = new Vector2(sdx, sdy);
        // Read before a frame has run, so the rectangle must follow the property changes at once.
        // The second read, after a frame, shows that the frame's own layout leaves it in place.
        Rect s = rt.screenRect;
        Near(ex, s.x); Near(ey, s.y); Near(ew, s.width); Near(eh, s.height);
        host.RunFrames(1);
        Rect again = rt.screenRect;
        Near(ex, again.x); Near(ey, again.y); Near(ew, again.width); Near(eh, again.height);
    }

    [Fact]
    public void Nested_rectangles_scale_with_the_canvas()
    {
        ScreenSize(1280, 720);
        Canvas c = Ui.Canvas("HUD");
        // The two vectors act as anchors here: from (0.5, 0) to (1, 1) is the right half of the
        // screen, x 640 to 1280.
        Image panel = Ui.Panel(c, "panel", new Vector2(0.5f, 0f), new Vector2(1f, 1f), Color.black);
        RectTransform child = Ui.Group(panel, "child", new Vector2(-10f, 10f), new Vector2(300f, 150f), UiAnchor.BottomRight);
        host.RunFrames(1);
        Rect p = panel.rectTransform.screenRect;
        Near(640f, p.x); Near(0f, p.y); Near(640f, p.width); Near(720f, p.height);
        Rect r = child.screenRect;
        float s = 2f / 3f;
        // Both the offset and the size shrink by 2/3: the width is 200, the right gap 6.67, so the
        // left edge is at 1280 - 6.67 - 200 = 1073.33.
        Near(1280f - 10f * s - 300f * s, r.x); Near(10f * s, r.y); Near(300f * s, r.width); Near(150f * s, r.height);
    }

    [Fact]
    public void A_screen_resize_keeps_anchored_offsets()
    {
        ScreenSize(1920, 1080);
        Canvas c = Ui.Canvas("HUD");
        RectTransform rt = Ui.Group(c, "pause", new Vector2(-20f, -20f), new Vector2(100f, 100f), UiAnchor.TopRight);
        host.RunFrames(1);
        Near(1800f, rt.screenRect.x);
        ScreenSize(1280, 720);
        host.RunFrames(1);
        // The offset is stored in canvas units and must not change; the pixels it covers do. The
        // 20 gap plus the 100 width take 120 pixels at first and 80 after the resize, so x goes
        // from 1800 to 1200.
        Assert.Equal(new Vector2(-20f, -20f), rt.anchoredPosition);
        float s = 2f / 3f;
        Near(1280f - 120f * s, rt.screenRect.x);
        Near(720f - 120f * s, rt.screenRect.y);
    }

    [Fact]
    public void Moving_the_transform_to_a_screen_point_moves_the_rectangle_and_its_anchored_position()
    {
        ScreenSize(1280, 720);
        Canvas c = Ui.Canvas("HUD");
        Image cross = Ui.Image(c, "crosshair", Vector2.zero, new Vector2(60f, 60f), Color.white);
        host.RunFrames(1);
        Vector3 start = cross.transform.position;
        Near(640f, start.x); Near(360f, start.y);

        // The position is in screen pixels and places the pivot, here the centre. The 60 unit
        // crosshair is 40 pixels wide at this scale, hence the 20 subtracted below.
        cross.transform.position = new Vector3(100f, 200f, 0f);
        Rect r = cross.rectTransform.screenRect;
        Near(100f - 20f, r.x); Near(200f - 20f, r.y);
        // anchored position is in canvas units from the centre: (100 - 640) / (2/3)
        Near(-810f, cross.rectTransform.anchoredPosition.x, 0.05f);
        // Later frames must not pull the element back to where it was before the move.
        host.RunFrames(2);
        Near(100f, cross.transform.position.x); Near(200f, cross.transform.position.y);
    }

    [Fact]
    public void Offsets_and_edge_helpers_agree()
    {
        ScreenSize(1920, 1080);
        Canvas c = Ui.Canvas("HUD");
        RectTransform rt = Ui.Group(c, "strip", Vector2.zero, Vector2.one);
        // The arguments are the left, bottom, right and top insets. The right and top ones come
        // back negated in offsetMax, since that offset is measured from the upper-right anchor.
        rt.Stretch(10f, 20f, 30f, 40f);
        Assert.Equal(new Vector2(10f, 20f), rt.offsetMin);
        Assert.Equal(new Vector2(-30f, -40f), rt.offsetMax);
        Rect s = rt.screenRect;
        Near(10f, s.x); Near(20f, s.y); Near(1880f, s.width); Near(1020f, s.height);

        // A 5 inset and a 100 height below the top edge put the bottom at 1080 - 105 = 975. The
        // horizontal layout must stay as it was, so x is still 10.
        rt.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 5f, 100f);
        s = rt.screenRect;
        Near(1080f - 105f, s.y); Near(100f, s.height); Near(10f, s.x);

        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 500f);
        Near(500f, rt.rect.width);

        // The array must have room for four corners. Index 0 is the lower left and index 2 the
        // upper right, so these two fix the whole rectangle.
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        Rect sr = rt.screenRect;
        Near(sr.xMin, corners[0].x); Near(sr.yMin, corners[0].y);
        Near(sr.xMax, corners[2].x); Near(sr.yMax, corners[2].y);
    }

    [Fact]
    public void A_scaled_element_hits_where_it_is_drawn()
    {
        ScreenSize(1920, 1080);
        Canvas c = Ui.Canvas("HUD");
        Image img = Ui.Image(c, "pulse", Vector2.zero, new Vector2(100f, 100f), Color.white);
        img.transform.localScale = new Vector3(2f, 2f, 1f);
        Rect s = img.rectTransform.screenRect;
        Near(860f, s.x); Near(200f, s.width);
        // Doubled about its centre the image spans x 860 to 1060. The point 870 is inside only
        // because of the scale, as the unscaled image would start at 910; 850 is outside either
        // way.
        Assert.True(img.rectTransform.ContainsScreenPoint(new Vector2(870f, 540f)));
        Assert.False(img.rectTransform.ContainsScreenPoint(new Vector2(850f, 540f)));
    }
}
