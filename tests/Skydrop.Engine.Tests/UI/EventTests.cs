/*
 * Drives UI canvases with scripted mouse, touch and key input and checks which elements receive
 * the events. A test places elements on the canvas made in the constructor, sets input on
 * host.Input and then runs frames, so the order of input calls and RunFrames is what shapes a
 * press, a slide or a drag. Results are read from counters in listeners, from Recorder logs or
 * from EventSystem.current. Positions are pixels from the bottom left of a 1920 by 1080 screen,
 * and an element placed at zero with the default anchor is centred on (960, 540).
 */
using System.Collections.Generic;
using Xunit;

namespace Skydrop.Engine.Tests.UI;

public sealed class EventTests : System.IDisposable
{
    /// <summary>
    /// With rethrowing on, an exception in a UI callback comes out of RunFrames and fails the test.
    /// </summary>
    readonly HeadlessHost host = new(rethrowExceptions: true);
    readonly Canvas canvas;

    public EventTests()
    {
        // The size is set before the first frame and before the canvas exists, because the pixel
        // positions in the tests are worked out from it.
        host.Input.ScreenWidth = 1920;
        host.Input.ScreenHeight = 1080;
        host.RunFrames(1);
        canvas = Ui.Canvas("HUD");
    }

    public void Dispose() => host.Dispose();

    /// <summary>Records every pointer event it receives, as "name:event:pointerId".</summary>
    sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler,
        IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// Entries stay in arrival order, so a test can compare the whole sequence. The mouse
        /// appears as pointer -1 and a touch under its finger id.
        /// </summary>
        public readonly List<string> log = new();
        public Vector2 lastPosition, lastPress;
        void Add(string e, PointerEventData d) { log.Add($"{name}:{e}:{d.pointerId}"); lastPosition = d.position; lastPress = d.pressPosition; }
        public void OnPointerDown(PointerEventData d) => Add("down", d);
        public void OnPointerUp(PointerEventData d) => Add("up", d);
        public void OnPointerClick(PointerEventData d) => Add("click", d);
        public void OnPointerEnter(PointerEventData d) => Add("enter", d);
        public void OnPointerExit(PointerEventData d) => Add("exit", d);
        public void OnBeginDrag(PointerEventData d) => Add("begin", d);
        public void OnDrag(PointerEventData d) => Add("drag", d);
        public void OnEndDrag(PointerEventData d) => Add("end", d);
    }

    /// <summary>
    /// Makes an image that can be hit and puts a Recorder on the same object, so events on the
    /// image land in that recorder's log.
    /// </summary>
    Recorder Target(Component parent, string name, Vector2 pos, Vector2 size)
    {
        Image img = Ui.Image(parent, name, pos, size, Color.white);
        img.raycastTarget = true;
        return img.gameObject.AddComponent<Recorder>();
    }

    /// <summary>
    /// The press and the release are handled in successive frames and listeners run on the release,
    /// so a single frame would be too few.
    /// </summary>
    void Click(float x, float y) { host.Input.Click(x, y); host.RunFrames(2); }

    [Fact]
    public void A_click_through_scripted_input_calls_the_button_listeners_once()
    {
        int clicks = 0;
        Button b = Ui.Button(canvas, "Play", "PLAY", Vector2.zero, new Vector2(300f, 120f), () => clicks++);
        Click(960f, 540f);
        Assert.Equal(1, clicks);
        // The button covers x 810 to 1110 and y 480 to 600, so this point misses it.
        Click(100f, 100f);
        Assert.Equal(1, clicks);
        // This also removes the callback that was handed to Ui.Button, so the next click on the
        // button counts nothing.
        b.onClick.RemoveAllListeners();
        Click(960f, 540f);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_top_most_element_takes_the_pointer_and_a_panel_blocks_what_is_behind_it()
    {
        int back = 0, front = 0;
        Ui.Button(canvas, "Back", "B", Vector2.zero, new Vector2(400f, 200f), () => back++);
        Ui.Button(canvas, "Front", "F", new Vector2(100f, 0f), new Vector2(400f, 200f), () => front++);
        Click(1100f, 540f); // only Front
        Click(800f, 540f);  // only Back
        // Back covers x 760 to 1160 and Front 860 to 1260, so x 800 is on Back alone while x 1000
        // is on both.
        Click(1000f, 540f); // both overlap: the later sibling wins
        Assert.Equal((1, 2), (back, front));

        // The panel has no click handler of its own. Being the top hit is enough to keep the click
        // from the buttons, half transparent or not.
        Image panel = Ui.Panel(canvas, "Pause", new Color(0f, 0f, 0f, 0.5f));
        Click(1000f, 540f);
        Assert.Equal((1, 2), (back, front));
        Assert.Equal(panel.gameObject, EventSystem.current!.RaycastTop(new Vector2(1000f, 540f)));

        // A graphic that is no raycast target is passed over, so the same click reaches Front
        // again and only its count rises.
        panel.raycastTarget = false;
        Click(1000f, 540f);
        Assert.Equal((1, 3), (back, front));
    }

    [Fact]
    public void Canvases_are_hit_by_sorting_order_not_by_creation()
    {
        int low = 0, high = 0;
        // The two buttons share one spot. Low is created last yet loses to order 10; then High's
        // canvas, created after the HUD, loses once its order is -1. Neither result could come
        // from creation order alone, and the change counts from the next click.
        Canvas top = Ui.Canvas("Popup", sortingOrder: 10);
        Ui.Button(top, "High", "H", Vector2.zero, new Vector2(200f, 200f), () => high++);
        Ui.Button(canvas, "Low", "L", Vector2.zero, new Vector2(200f, 200f), () => low++);
        Click(960f, 540f);
        Assert.Equal((0, 1), (low, high));
        top.sortingOrder = -1;
        Click(960f, 540f);
        Assert.Equal((1, 1), (low, high));
    }

    [Theory]
    [InlineData("inactive object")]
    [InlineData("inactive parent")]
    [InlineData("disabled graphic")]
    [InlineData("disabled canvas")]
    [InlineData("group blocks nothing")]
    public void Hidden_or_switched_off_elements_are_not_hit(string how)
    {
        int clicks = 0;
        RectTransform holder = Ui.Group(canvas, "holder", Vector2.zero, Vector2.one);
        Button b = Ui.Button(holder, "B", "B", Vector2.zero, new Vector2(200f, 200f), () => clicks++);
        switch (how)
        {
            case "inactive object": b.gameObject.SetActive(false); break;
            case "inactive parent": holder.gameObject.SetActive(false); break;
            case "disabled graphic": b.targetGraphic!.enabled = false; break;
            case "disabled canvas": canvas.enabled = false; break;
            case "group blocks nothing": holder.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
        }
        Click(960f, 540f);
        Assert.Equal(0, clicks);
        // No hit at all is a stronger check than no click, because a button that is merely not
        // interactable would still be returned here.
        Assert.Null(EventSystem.current!.RaycastTop(new Vector2(960f, 540f)));
    }

    [Fact]
    public void A_button_that_is_not_interactable_is_not_clicked_but_still_blocks()
    {
        int clicks = 0, behind = 0;
        Ui.Button(canvas, "Behind", "", Vector2.zero, new Vector2(400f, 400f), () => behind++);
        Button b = Ui.Button(canvas, "Locked", "LOCKED", Vector2.zero, new Vector2(200f, 200f), () => clicks++);
        b.interactable = false;
        Click(960f, 540f);
        // Locked ignores the click, and Behind, which lies under it at the same centre, must not
        // get it instead.
        Assert.Equal((0, 0), (clicks, behind));
        // Gives the colour fade time to finish, since the tint is compared with the exact disabled
        // colour.
        host.RunSeconds(0.2f);
        Assert.Equal(ColorBlock.defaultColorBlock.disabledColor, b.targetGraphic!.CurrentTint());

        b.interactable = true;
        Click(960f, 540f);
        Assert.Equal(1, clicks);

        // A group on the canvas switches off the buttons below it, although b.interactable itself
        // is still true.
        CanvasGroup g = canvas.gameObject.AddComponent<CanvasGroup>();
        g.interactable = false;
        Click(960f, 540f);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Press_and_release_reach_the_nearest_handler_up_the_parent_chain()
    {
        Recorder pad = Target(canvas, "pad", Vector2.zero, new Vector2(600f, 600f));
        // a child graphic with no handlers of its own: its events go to the pad
        Image icon = Ui.Image(pad, "icon", Vector2.zero, new Vector2(100f, 100f), Color.white);
        icon.raycastTarget = true;
        host.Input.SetPointer(960f, 540f);
        host.RunFrames(1);
        host.Input.PressButton(0);
        host.RunFrames(1);
        // Read while the button is held, when the last event recorded is the press.
        Assert.Equal(new Vector2(960f, 540f), pad.lastPress);
        host.Input.ReleaseButton(0);
        host.RunFrames(1);
        // The pointer is over the icon throughout, yet the pad gets one enter and the full press
        // sequence, with up before click.
        Assert.Equal(new[] { "pad:enter:-1", "pad:down:-1", "pad:up:-1", "pad:click:-1" }, pad.log);
    }

    [Fact]
    public void Releasing_elsewhere_is_no_click_and_leaving_sends_exit()
    {
        // The elements cover x 560 to 760 and 1160 to 1360, so the pointer goes from the middle of
        // a to the middle of b while the button is held.
        Recorder a = Target(canvas, "a", new Vector2(-300f, 0f), new Vector2(200f, 200f));
        Recorder b = Target(canvas, "b", new Vector2(300f, 0f), new Vector2(200f, 200f));
        host.Input.SetPointer(660f, 540f);
        host.Input.PressButton(0);
        host.RunFrames(1);
        host.Input.SetPointer(1260f, 540f);
        host.RunFrames(1);
        host.Input.ReleaseButton(0);
        host.RunFrames(1);
        Assert.Contains("a:down:-1", a.log);
        // The release goes to the element that was pressed, even though the pointer is now over b.
        // A click needs press and release on the same element, so neither gets one.
        Assert.Contains("a:up:-1", a.log);
        Assert.DoesNotContain("a:click:-1", a.log);
        Assert.Contains("a:exit:-1", a.log);
        Assert.Contains("b:enter:-1", b.log);
        Assert.DoesNotContain("b:click:-1", b.log);
    }

    [Fact]
    public void A_drag_begins_after_the_threshold_moves_and_ends_on_release()
    {
        Recorder pad = Target(canvas, "pad", Vector2.zero, new Vector2(800f, 800f));
        host.Input.SetPointer(900f, 500f);
        host.Input.PressButton(0);
        host.RunFrames(1);
        host.Input.MovePointer(4f, 0f); // under the 10-pixel threshold
        host.RunFrames(1);
        Assert.DoesNotContain("pad:begin:-1", pad.log);
        // The pointer is now 24 pixels from the press at x 900, which passes the threshold. Begin
        // and the first drag arrive in this same frame, and the next move adds the second drag.
        host.Input.MovePointer(20f, 0f);
        host.RunFrames(1);
        host.Input.MovePointer(20f, 0f);
        host.RunFrames(1);
        host.Input.ReleaseButton(0);
        host.RunFrames(1);
        // The release still lands on the pad, so the drag does not cancel the click; end comes
        // last.
        Assert.Equal(new[] { "pad:enter:-1", "pad:down:-1", "pad:begin:-1", "pad:drag:-1", "pad:drag:-1", "pad:up:-1", "pad:click:-1", "pad:end:-1" }, pad.log);
    }

    [Fact]
    public void Touches_arrive_with_their_finger_ids_and_the_mouse_is_not_delivered_twice()
    {
        Recorder left = Target(canvas, "left", new Vector2(-500f, 0f), new Vector2(400f, 400f));
        Recorder right = Target(canvas, "right", new Vector2(500f, 0f), new Vector2(400f, 400f));
        host.Input.BeginTouch(3, 460f, 540f);
        host.Input.BeginTouch(7, 1460f, 540f);
        // the window reports a pressed mouse as well while a finger is down
        host.Input.SetPointer(460f, 540f);
        host.Input.PressButton(0);
        host.RunFrames(1);
        Assert.True(EventSystem.current!.IsPointerOverGameObject(3));
        Assert.True(EventSystem.current!.IsPointerOverGameObject(7));
        host.Input.EndTouch(3);
        host.Input.EndTouch(7);
        host.Input.ReleaseButton(0);
        host.RunFrames(2);
        // Mouse entries are filtered out of the left log because the mouse rests at (460, 540) and
        // enters that element after the fingers lift. The right element is never under the mouse,
        // so its log is compared whole. A lifted finger also sends exit, after its click.
        Assert.Equal(new[] { "left:enter:3", "left:down:3", "left:up:3", "left:click:3", "left:exit:3" }, left.log.FindAll(e => !e.EndsWith(":-1")));
        Assert.Equal(new[] { "right:enter:7", "right:down:7", "right:up:7", "right:click:7", "right:exit:7" }, right.log);
        // once the fingers are up the mouse hovers again, but it never pressed or clicked
        Assert.DoesNotContain("left:down:-1", left.log);
        Assert.DoesNotContain("left:click:-1", left.log);
    }

    [Fact]
    public void Pointer_over_ui_tells_the_game_when_to_leave_the_camera_alone()
    {
        Ui.Button(canvas, "Jump", "JUMP", new Vector2(-100f, 100f), new Vector2(200f, 200f), null, null, UiAnchor.BottomRight);
        // Anchored to the bottom right corner, the button covers x 1620 to 1820 and y 100 to 300,
        // and this is its middle. Without an id the question is about the mouse.
        host.Input.SetPointer(1720f, 200f);
        host.RunFrames(1);
        Assert.True(EventSystem.current!.IsPointerOverGameObject());
        host.Input.SetPointer(400f, 600f);
        host.RunFrames(1);
        Assert.False(EventSystem.current!.IsPointerOverGameObject());
    }

    [Fact]
    public void Hover_and_press_tint_the_button_and_return_to_normal()
    {
        Button b = Ui.Button(canvas, "B", "B", Vector2.zero, new Vector2(200f, 200f));
        // A fade of zero makes a tint change complete within one frame. The selected colour equals
        // the normal one because a pressed button stays selected, which would otherwise show in
        // the last check.
        b.colors = new ColorBlock
        {
            normalColor = Color.white,
            highlightedColor = Color.yellow,
            pressedColor = Color.red,
            selectedColor = Color.white,
            disabledColor = Color.gray,
            colorMultiplier = 1f,
            fadeDuration = 0f,
        };
        Graphic g = b.targetGraphic!;
        host.Input.SetPointer(960f, 540f);
        host.RunFrames(1);
        Assert.Equal(Color.yellow, g.CurrentTint());
        host.Input.PressButton(0);
        host.RunFrames(1);
        Assert.Equal(Color.red, g.CurrentTint());
        host.Input.ReleaseButton(0);
        host.Input.SetPointer(10f, 10f);
        host.RunFrames(1);
        Assert.Equal(Color.white, g.CurrentTint());
    }

    [Fact]
    public void A_listener_that_throws_fails_the_frame_under_test_and_is_logged_otherwise()
    {
        host.ExpectError("listener of "); // the error line is what this test checks
        Ui.Button(canvas, "Bad", "BAD", Vector2.zero, new Vector2(200f, 200f), () => throw new System.InvalidOperationException("boom"));
        host.Input.Click(960f, 540f);
        // This frame handles only the press and must not throw; the listener runs on the release
        // in the next one.
        host.RunFrames(1);
        var ex = Assert.Throws<CallbackException>(() => host.RunFrames(1));
        Assert.Contains("Button.onClick listener", ex.Message);
        Assert.Contains("boom", ex.Message);

        // From here on, exceptions in listeners are logged and the frame carries on.
        host.Runtime.RethrowExceptions = false;
        int later = 0;
        Button ok = Ui.Button(canvas, "Other", "OK", new Vector2(0f, 300f), new Vector2(200f, 200f), () => later++);
        ok.onClick.AddListener(() => throw new System.InvalidOperationException("second"));
        ok.onClick.AddListener(() => later++);
        // The button is centred 300 above the middle, clear of Bad, whose top edge is at y 640.
        Click(960f, 840f);
        // One counting listener runs before the throwing one and one after it, so 2 shows that the
        // exception does not stop the rest.
        Assert.Equal(2, later);
        Assert.True(host.LoggedContaining("second"));
    }

    [Fact]
    public void Return_submits_to_the_last_pressed_button()
    {
        int clicks = 0;
        Button b = Ui.Button(canvas, "OK", "OK", Vector2.zero, new Vector2(200f, 200f), () => clicks++);
        Click(960f, 540f);
        // The press made the button the selected object, and that is where Return is sent. The
        // second count comes from the key alone.
        Assert.Equal(b.gameObject, EventSystem.current!.currentSelectedGameObject);
        host.Input.Tap(KeyCode.Return);
        host.RunFrames(2);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_destroyed_element_under_a_held_pointer_does_not_break_the_next_frames()
    {
        Recorder pad = Target(canvas, "pad", Vector2.zero, new Vector2(400f, 400f));
        host.Input.SetPointer(960f, 540f);
        host.Input.PressButton(0);
        host.RunFrames(1);
        // The object goes away between press and release, so the release has a target that no
        // longer exists. Because the host rethrows, an exception in these frames would fail the
        // test.
        Component.Destroy(pad.gameObject);
        host.RunFrames(1);
        host.Input.ReleaseButton(0);
        host.RunFrames(2);
        Assert.False(EventSystem.current!.IsPointerOverGameObject());
    }

    [Fact]
    public void A_mask_clips_the_pointer_to_its_rectangle()
    {
        Image view = Ui.Image(canvas, "list", Vector2.zero, new Vector2(400f, 200f), Color.gray);
        view.gameObject.AddComponent<RectMask2D>();
        int clicks = 0;
        // a row that sticks out of the list below it
        Ui.Button(view, "row", "ROW", new Vector2(0f, -100f), new Vector2(300f, 120f), () => clicks++);
        Click(960f, 460f);  // inside the list and the row
        Click(960f, 420f);  // on the row, outside the list
        Assert.Equal(1, clicks);
        // The drawn batches must be clipped as well, so what is seen and what can be hit agree.
        Assert.True(EventSystem.current!.BuildMesh().batches.TrueForAll(b => b.clipped));
    }

    [Fact]
    public void An_element_made_in_code_and_parented_later_is_laid_out_in_its_new_parent()
    {
        var go = new GameObject("marker");
        RectTransform rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(50f, 50f);
        rt.anchorMin = rt.anchorMax = rt.pivot = UiAnchor.TopLeft;
        // Passing false keeps the local layout values rather than the old world position, so the
        // top left anchor applies to the canvas. With y running upwards, the top edge is at 1080.
        go.transform.SetParent(canvas.transform, false);
        Rect r = rt.screenRect;
        Assert.Equal(0f, r.xMin, 2);
        Assert.Equal(1080f, r.yMax, 2);
    }

    [Fact]
    public void A_hold_button_reports_down_and_up_even_when_released_elsewhere()
    {
        var log = new List<string>();
        Button fire = Ui.HoldButton(canvas, "Laser", "LASER", Vector2.zero, new Vector2(200f, 200f), () => log.Add("on"), () => log.Add("off"));
        host.Input.SetPointer(960f, 540f);
        host.Input.PressButton(0);
        host.RunFrames(3);
        host.Input.SetPointer(100f, 100f); // slide off, then let go
        host.RunFrames(2);
        host.Input.ReleaseButton(0);
        host.RunFrames(1);
        // Three held frames add a single "on", and sliding off and letting go together add a
        // single "off".
        Assert.Equal(new[] { "on", "off" }, log);

        fire.interactable = false;
        // Once the button is not interactable, a press runs neither callback and the log stays at
        // two entries.
        Click(960f, 540f);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void Ui_from_templates_and_scenes_works_once_placed_and_goes_with_its_scene()
    {
        int clicks = 0;
        var popup = new Template("Popup", () =>
        {
            var root = new GameObject("Popup");
            // The root fills whatever parent it is given, which puts the button in the middle of
            // the canvas.
            root.AddComponent<RectTransform>().Stretch();
            Ui.Button(root.GetComponent<RectTransform>()!, "OK", "OK", Vector2.zero, new Vector2(200f, 100f), () => clicks++);
            return root;
        });
        Component.Instantiate(popup, canvas.transform);
        Click(960f, 540f);
        Assert.Equal(1, clicks);

        int menuClicks = 0;
        SceneManager.Register("UiTestMenu", scene =>
        {
            Canvas c = Ui.Canvas("Menu");
            Ui.Button(c, "Play", "PLAY", new Vector2(0f, 200f), new Vector2(300f, 100f), () => menuClicks++);
        });
        host.LoadScene("UiTestMenu");
        // One frame runs after the load before the new menu is clicked.
        host.RunFrames(1);
        Click(960f, 740f);
        Assert.Equal(1, menuClicks);
        // Play covers y 690 to 790, so this point is off it. Only a popup that had outlived its
        // scene could raise the count.
        Click(960f, 540f); // the popup belonged to the scene that was replaced
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_window_reporting_the_left_button_also_as_touch_0_clicks_once()
    {
        int clicks = 0;
        Ui.Button(canvas, "Play", "PLAY", Vector2.zero, new Vector2(300f, 120f), () => clicks++);
        host.Input.SetPointer(960f, 540f);
        host.Input.PressButton(0);
        // Mouse and touch describe one physical press at the same point, and they are also
        // released together. Handling both would count two clicks.
        host.Input.BeginTouch(0, 960f, 540f);
        host.RunFrames(2);
        host.Input.ReleaseButton(0);
        host.Input.EndTouch(0);
        host.RunFrames(2);
        Assert.Equal(1, clicks);
    }
}
