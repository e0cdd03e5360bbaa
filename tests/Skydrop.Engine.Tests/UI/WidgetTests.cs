/*
 * Checks how the widgets behave: values, pointer input, text layout, cloning and the mesh they
 * produce. The constructor gives each test its own headless host and a canvas on a 1920x1080
 * screen, where one unit is one pixel and the centre is (960, 540), so the numbers below can be
 * read as pixels. Input tests set the pointer or button state and then run frames, because widgets
 * react during a frame. Drawing tests build the UI mesh directly and measure its vertices.
 */
using System;
using System.Collections.Generic;
using Xunit;

namespace Skydrop.Engine.Tests.UI;

public sealed class WidgetTests : IDisposable
{
    readonly HeadlessHost host = new(rethrowExceptions: true);
    readonly Canvas canvas;

    public WidgetTests()
    {
        // The screen size is set and a frame run before the canvas is created, so the canvas
        // starts at scale 1.
        host.Input.ScreenWidth = 1920;
        host.Input.ScreenHeight = 1080;
        host.RunFrames(1);
        canvas = Ui.Canvas("HUD");
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Infinities go to the nearer end, and NaN has to become 0. NaN needs its own handling, since
    /// a plain Math.Clamp would pass it through.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void Fill_amount_is_held_within_0_and_1(float set, float expected)
    {
        Image bar = Ui.Bar(canvas, "health", Vector2.zero, new Vector2(400f, 40f), Color.red);
        bar.fillAmount = set;
        Assert.Equal(expected, bar.fillAmount);
    }

    [Fact]
    public void Health_hits_never_go_below_an_exact_zero()
    {
        Image bar = Ui.Bar(canvas, "health", Vector2.zero, new Vector2(400f, 40f), Color.red);
        // Thirty hits of 0.05 take away 1.5, more than a full bar. Repeated float subtraction does
        // not land exactly on 0, so the exact result has to come from the clamp.
        for (int i = 0; i < 30; i++) bar.fillAmount -= 0.05f;
        Assert.Equal(0f, bar.fillAmount);
    }

    /// <summary>The area the mesh's quads cover on screen, in pixels (each quad is convex or a triangle).</summary>
    static float DrawnArea(Image img)
    {
        // Measures the whole UI mesh, so the image under test must be the only graphic on the
        // canvas. Overlapping quads are counted twice.
        UiMesh mesh = EventSystem.current!.BuildMesh();
        float area = 0f;
        foreach (UiBatch b in mesh.batches)
        {
            // Batches of other kinds do not hold plain groups of four corner vertices to measure
            // here.
            if (b.kind != UiBatchKind.Triangles) continue;
            for (int i = b.start; i < b.start + b.count; i += 4)
            {
                // Shoelace formula, which adds up to twice the signed area. The modulo joins the
                // last corner to the first. A triangle stored with a repeated corner still works,
                // because that edge adds 0. Taking the absolute value per quad makes the winding
                // direction irrelevant.
                float twice = 0f;
                for (int k = 0; k < 4; k++)
                {
                    UiVertex p = mesh.vertices[i + k], q = mesh.vertices[i + (k + 1) % 4];
                    twice += p.x * q.y - q.x * p.y;
                }
                area += MathF.Abs(twice) * 0.5f;
            }
        }
        return area;
    }

    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0.25f)]
    [InlineData(Image.FillMethod.Vertical, 0.6f)]
    [InlineData(Image.FillMethod.Radial360, 0.125f)]
    [InlineData(Image.FillMethod.Radial360, 0.3f)]
    [InlineData(Image.FillMethod.Radial360, 0.5f)]
    [InlineData(Image.FillMethod.Radial360, 0.8f)]
    [InlineData(Image.FillMethod.Radial360, 1f)]
    [InlineData(Image.FillMethod.Radial180, 0.5f)]
    [InlineData(Image.FillMethod.Radial90, 0.5f)]
    public void A_filled_square_covers_its_fill_share_of_the_area(Image.FillMethod method, float fill)
    {
        // on a square, every one of these fills covers exactly fill × area (radial sweeps split it evenly by symmetry)
        Image img = Ui.Image(canvas, "fill", Vector2.zero, new Vector2(200f, 200f), Color.white);
        img.type = Image.Type.Filled;
        img.fillMethod = method;
        img.fillAmount = fill;
        float expected = 200f * 200f * fill;
        // The share equals the area only where the sweep stops at a multiple of 45 degrees. A fill
        // of 0.3 is 108 degrees: a quarter of the square, 10000, plus a triangle of 5000 *
        // tan(18°), about 1625. That is 11625, not 12000, so such fills are computed by the grid.
        if (method == Image.FillMethod.Radial360 && fill is not (0.125f or 0.5f or 1f))
            expected = RadialSquareArea(fill);
        // Precision 0 compares the areas rounded to whole square pixels.
        Assert.Equal(expected, DrawnArea(img), 0);
    }

    /// <summary>Area swept on a 200 square from the top, clockwise (origin Bottom is the default: start at the bottom).</summary>
    static float RadialSquareArea(float fill)
    {
        // integrate numerically on a fine grid: points whose angle from the start direction is within the sweep
        int n = 800; float inside = 0;
        // Samples cell centres, given relative to the middle of the square, so no sample falls on
        // the middle itself, where the angle has no meaning. Each of the 640000 samples stands for
        // 0.0625 square pixels.
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float px = (x + 0.5f) / n - 0.5f, py = (y + 0.5f) / n - 0.5f;
                // start at the bottom (270°), clockwise
                float ang = MathF.Atan2(py, px) * 180f / MathF.PI;
                // Turns the angle into degrees travelled clockwise from the bottom. A point on the
                // left has angle 180 and gives 90; one on the right has angle 0 and gives 270; one
                // at the bottom has -90 and wraps from 360 to 0.
                float along = ((270f - ang) % 360f + 360f) % 360f;
                if (along <= fill * 360f) inside++;
            }
        return inside / (n * n) * 200f * 200f;
    }

    [Fact]
    public void A_nine_sliced_image_keeps_its_corners_and_fills_its_rectangle()
    {
        Image img = Ui.Image(canvas, "panel", Vector2.zero, new Vector2(400f, 100f), Color.white);
        Ui.Round(img, 20f);
        Assert.Equal(Image.Type.Sliced, img.type);
        UiMesh mesh = EventSystem.current!.BuildMesh();
        // A sliced image is a 3 by 3 grid of quads, and each quad has four vertices of its own,
        // giving 36.
        Assert.Equal(9 * 4, mesh.vertices.Count);
        float minX = float.MaxValue, maxX = float.MinValue;
        // Collects the distinct column positions, rounded to two decimals so that the exact
        // lookups below are not upset by float noise.
        var xs = new SortedSet<float>();
        foreach (UiVertex v in mesh.vertices) { minX = MathF.Min(minX, v.x); maxX = MathF.Max(maxX, v.x); xs.Add(MathF.Round(v.x, 2)); }
        // The 400 wide box centred on 960 runs from 760 to 1160, so the inner cuts of its 20 unit
        // corners are at 780 and 1140.
        Assert.Equal(760f, minX, 2); Assert.Equal(1160f, maxX, 2);
        Assert.Contains(780f, xs); // 20-unit corner
        Assert.Contains(1140f, xs);
        // The nine quads must add up to exactly the rectangle: a gap would make the sum smaller
        // and an overlap larger.
        Assert.Equal(400f * 100f, DrawnArea(img), 0);
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_inside_the_rectangle()
    {
        Image img = Ui.Image(canvas, "icon", Vector2.zero, new Vector2(400f, 100f), Color.white, Sprites.Circle);
        img.preserveAspect = true;
        // The circle sprite is square, so the 100 height limits it and it covers 100 by 100.
        // Without the aspect rule it would fill 400 by 100.
        Assert.Equal(100f * 100f, DrawnArea(img), 0);
    }

    [Fact]
    public void Shadows_and_outlines_draw_under_the_graphic()
    {
        Image img = Ui.Image(canvas, "a", Vector2.zero, new Vector2(100f, 100f), Color.white);
        img.gameObject.AddComponent<Shadow>();
        UiMesh one = EventSystem.current!.BuildMesh();
        // One quad for the shadow and one for the image. The shadow's vertices come first, so it
        // is drawn underneath.
        Assert.Equal(8, one.vertices.Count);
        Assert.Equal(128, one.vertices[0].a); // half-alpha black first
        img.gameObject.AddComponent<Outline>();
        // The outline adds four quads to the shadow and the image, making six. If it also outlined
        // the shadow there would be ten.
        Assert.Equal(6 * 4, EventSystem.current!.BuildMesh().vertices.Count);
    }

    [Fact]
    public void Slider_value_is_clamped_rounded_and_only_changes_fire_listeners()
    {
        var got = new List<float>();
        Slider s = Ui.Slider(canvas, "volume", Vector2.zero, new Vector2(400f, 40f), 0f, 10f, 5f, got.Add);
        // Setting the value it already has must not call the listener.
        s.value = 5f;
        Assert.Empty(got);
        s.value = 12f;
        Assert.Equal(10f, s.value);
        // Clamps to 10 again, which is no change, so it adds nothing to the list.
        s.value = 12f;
        // Moves the value to 2 silently. The later step to 3 is then a real change, and the 2 must
        // be missing from the list.
        s.SetValueWithoutNotify(2f);
        Assert.Equal(2f, s.value);
        s.wholeNumbers = true;
        s.value = 3.4f;
        Assert.Equal(3f, s.value);
        // NaN is ignored: the old value stays and the listener is not called.
        s.value = float.NaN;
        Assert.Equal(3f, s.value);
        Assert.Equal(0.3f, s.normalizedValue, 4);
        // Six assignments leave two notifications, the 10 from clamping 12 and the 3 from rounding
        // 3.4.
        Assert.Equal(new[] { 10f, 3f }, got);
    }

    [Fact]
    public void Dragging_a_slider_changes_its_value_and_moves_its_fill_and_handle()
    {
        var got = new List<float>();
        Slider s = Ui.Slider(canvas, "sensitivity", Vector2.zero, new Vector2(440f, 40f), 0f, 1f, 0.5f, got.Add);
        host.RunFrames(1);
        // the handle slides over the middle 400 units: x 760..1160
        Rect area = s.handleRect!.transform.parent!.gameObject.GetComponent<RectTransform>()!.screenRect;
        Assert.Equal(760f, area.xMin, 1); Assert.Equal(1160f, area.xMax, 1);

        host.Input.SetPointer(860f, 540f); // a quarter along: the value jumps there on the press
        host.Input.PressButton(0);
        host.RunFrames(1);
        Assert.Equal(0.25f, s.value, 3);
        // The pointer also moves up by 20, which must not affect a horizontal slider: (1060 - 760)
        // / 400 = 0.75.
        host.Input.SetPointer(1060f, 560f);
        host.RunFrames(1);
        Assert.Equal(0.75f, s.value, 3);
        host.Input.SetPointer(2000f, 560f); // past the end
        host.RunFrames(1);
        host.Input.ReleaseButton(0);
        host.RunFrames(1);
        Assert.Equal(1f, s.value);
        // One notification for each of the three moves. The release frame must not add another,
        // and rounding hides float noise.
        Assert.Equal(new[] { 0.25f, 0.75f, 1f }, got.ConvertAll(v => MathF.Round(v, 3)));
        Assert.Equal(1160f, s.handleRect!.screenRect.center.x, 1);
        // The fill grows by moving its right anchor, so a full slider has the anchor at 1.
        Assert.Equal(1f, s.fillRect!.anchorMax.x);

        // pressing on the handle and dragging moves the value by the drag, without a jump to the press point
        host.Input.SetPointer(1150f, 540f);
        host.Input.PressButton(0);
        host.RunFrames(1);
        Assert.Equal(1f, s.value);
        host.Input.SetPointer(950f, 540f);
        host.RunFrames(1);
        // The drag is 200 pixels to the left, half of the track, so 1 becomes 0.5. Losing the 10
        // pixel grab offset would give 0.475.
        Assert.Equal(0.5f, s.value, 3);
        host.Input.ReleaseButton(0);
        host.RunFrames(1);
    }

    [Fact]
    public void A_slider_that_is_not_interactable_ignores_drags()
    {
        Slider s = Ui.Slider(canvas, "s", Vector2.zero, new Vector2(440f, 40f), 0f, 1f, 0.5f);
        s.interactable = false;
        // On an active slider this press would give 0.25 and the drag below 0.85, so an unchanged
        // 0.5 shows that both were ignored.
        host.Input.SetPointer(860f, 540f);
        host.Input.PressButton(0);
        host.RunFrames(1);
        host.Input.SetPointer(1100f, 540f);
        host.RunFrames(1);
        Assert.Equal(0.5f, s.value);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_a_group_keeps_one_on()
    {
        var seen = new List<bool>();
        Toggle a = Ui.Toggle(canvas, "a", "Music", new Vector2(0f, 100f), new Vector2(300f, 60f), true, seen.Add);
        Toggle b = Ui.Toggle(canvas, "b", "Sound", new Vector2(0f, -100f), new Vector2(300f, 60f), false);
        // The first toggle covers x 810 to 1110 and y 610 to 670, so the click falls near its left
        // end. The frames that follow let it be handled before the state is read.
        host.Input.Click(830f, 640f);
        host.RunFrames(2);
        Assert.False(a.isOn);
        Assert.Equal(new[] { false }, seen);
        Assert.Equal(0f, a.graphic!.CurrentFade());

        ToggleGroup g = canvas.gameObject.AddComponent<ToggleGroup>();
        // Both toggles are off when they join. Turning the second on must then turn the first off
        // through the group.
        a.group = g; b.group = g;
        a.isOn = true;
        b.isOn = true;
        Assert.False(a.isOn);
        // The group refuses to turn off its last active toggle until allowSwitchOff is set, after
        // which the same assignment works.
        b.isOn = false; // the only one on stays on
        Assert.True(b.isOn);
        g.allowSwitchOff = true;
        b.isOn = false;
        Assert.False(g.AnyTogglesOn());
    }

    [Fact]
    public void Text_wraps_at_words_and_aligns_its_lines()
    {
        Text t = Ui.Text(canvas, "mission", "Kill five police gunmen before the timer runs out", Vector2.zero, new Vector2(300f, 400f), 36,
            alignment: TextAnchor.UpperLeft);
        TextLayout lay = t.Layout();
        Assert.True(lay.lines.Count >= 3, $"{lay.lines.Count} lines");
        foreach (TextLine l in lay.lines)
        {
            // The small allowance covers float error in the summed widths. The text has no
            // trailing newline, so a line start can be used as an index; an empty last line would
            // have no character there.
            Assert.True(l.width <= 300f + 1e-3f);
            Assert.NotEqual(' ', t.text[l.start]);
            Assert.Equal(-150f, l.x, 3);
        }
        // Line positions are relative to the centre of the box, with y upwards: the 300 by 400 box
        // spans -150 to 150 and -200 to 200.
        Assert.Equal(200f, lay.lines[0].top, 3);
        Assert.Equal("Kill five", t.text.Substring(lay.lines[0].start, lay.lines[0].length).Substring(0, 9));

        t.alignment = TextAnchor.LowerRight;
        // The layout is fetched again, since the earlier one describes the old alignment. The
        // right edge of the last line must touch 150, and its top lies one line height above the
        // bottom.
        lay = t.Layout();
        TextLine last = lay.lines[^1];
        Assert.Equal(150f, last.x + last.width, 3);
        Assert.Equal(-200f + lay.lineHeight, last.top, 3);

        t.text = "line one\nline two\n";
        // A trailing newline opens one more, empty line, hence three and not two.
        Assert.Equal(3, t.Layout().lines.Count);
    }

    [Fact]
    public void Best_fit_shrinks_long_text_and_a_word_wider_than_the_box_is_cut()
    {
        Text t = Ui.Text(canvas, "label", "LEVEL COMPLETE", Vector2.zero, new Vector2(200f, 50f), 60);
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 10;
        t.resizeTextMaxSize = 60;
        int size = t.drawnFontSize;
        // The text is far too wide for 200 units at size 60, so it must shrink, while staying at
        // or above the minimum of 10. The single line shows that it shrank and did not wrap.
        Assert.InRange(size, 10, 30);
        Assert.Equal(1, t.lineCount);
        t.resizeTextForBestFit = false;
        t.text = "Supercalifragilistic";
        t.fontSize = 40;
        // Two lines at size 40 do not fit into a height of 50, so overflow is allowed to keep the
        // extra lines in the count.
        t.verticalOverflow = VerticalWrapMode.Overflow;
        // The word has no space to break at, so it has to be split between letters. The preferred
        // width still reports more than the 200 wide box.
        Assert.True(t.lineCount >= 2);
        Assert.True(t.preferredWidth > 200f);
    }

    [Fact]
    public void Headless_text_is_measured_with_the_font_metrics_not_a_fixed_width()
    {
        // DejaVu Sans is on the test machine: 'i' is much narrower than 'W'
        Assert.True(UiFontMetrics.Advance('i', false) < UiFontMetrics.Advance('W', false) * 0.5f);
        // A fixed advance for all characters would make the two sides equal, and the strict
        // comparison would fail.
        Assert.True(UiFontMetrics.Advance('a', true) > UiFontMetrics.Advance('a', false));
    }

    [Fact]
    public void A_cloned_button_gets_its_own_click_listeners()
    {
        int original = 0;
        Button b = Ui.Button(canvas, "b", "B", Vector2.zero, new Vector2(100f, 100f), () => original++);
        Button copy = Component.Instantiate(b);
        // Listeners added from code stay with the original. Adding one to the copy must leave the
        // original's count at 1, so the two do not share a list.
        Assert.Equal(0, copy.onClick.GetListenerCount());
        copy.onClick.AddListener(() => { });
        Assert.Equal(1, b.onClick.GetListenerCount());

        // a copy made under a parent sits where the original sits in it
        GameObject second = Component.Instantiate(b.gameObject, canvas.transform);
        host.RunFrames(1);
        Rect a = b.GetComponent<RectTransform>()!.screenRect, c = second.GetComponent<RectTransform>()!.screenRect;
        // Compares exactly, without a tolerance: both buttons have the same parent and settings,
        // so the same calculation must give identical numbers.
        Assert.Equal((a.x, a.y, a.width, a.height), (c.x, c.y, c.width, c.height));
        Assert.Equal(b.GetComponent<RectTransform>()!.anchoredPosition, second.GetComponent<RectTransform>()!.anchoredPosition);
    }

    [Fact]
    public void A_world_space_bar_is_drawn_where_the_camera_sees_it_and_never_hit()
    {
        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camGo.AddComponent<Camera>();
        var zombie = new GameObject("zombie");
        zombie.transform.position = new Vector3(0f, 0f, 10f);
        var barGo = new GameObject("bar canvas");
        barGo.transform.SetParent(zombie.transform, false);
        barGo.transform.localPosition = new Vector3(0f, 2f, 0f);
        // The 100 by 20 canvas becomes 1 by 0.2 world units. Centred at (0, 2, 10), its
        // upper-right corner is at (0.5, 2.1, 10), the point projected below.
        barGo.transform.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        barGo.AddComponent<RectTransform>().sizeDelta = new Vector2(100f, 20f);
        Canvas world = barGo.AddComponent<Canvas>();
        world.renderMode = RenderMode.WorldSpace;
        Image fill = Ui.Image(world, "fill", Vector2.zero, Vector2.zero, Color.red);
        fill.rectTransform.Stretch();
        fill.raycastTarget = true;
        host.RunFrames(1);

        UiMesh mesh = EventSystem.current!.BuildMesh();
        // The stretched image is the only graphic, so the mesh holds a single quad, and its
        // largest x and y are that corner on screen.
        Assert.Equal(4, mesh.vertices.Count);
        Vector3 expect = camGo.GetComponent<Camera>()!.WorldToScreenPoint(new Vector3(0.5f, 2.1f, 10f));
        float maxX = float.MinValue, maxY = float.MinValue;
        foreach (UiVertex v in mesh.vertices) { maxX = MathF.Max(maxX, v.x); maxY = MathF.Max(maxY, v.y); }
        Assert.Equal(expect.x, maxX, 1);
        Assert.Equal(expect.y, maxY, 1);
        // The point is halfway between the screen centre and the bar's right edge and 1 pixel
        // below its top, so it is on the bar. The result is null although raycastTarget is on, as
        // world space canvases take no hits.
        Assert.Null(EventSystem.current!.RaycastTop(new Vector2((expect.x + 960f) / 2f, expect.y - 1f)));

        // The bar is a child of the moved object and goes with it. No frame is run in between, so
        // BuildMesh must use the current positions and leave out what is behind the camera.
        zombie.transform.position = new Vector3(0f, 0f, -10f); // behind the camera
        Assert.Empty(EventSystem.current!.BuildMesh().vertices);
    }
}
