/*
 * Each test here loads the menu scene through a MenuFixture, drives it with clicks and key taps,
 * and reads focus, panels, settings and bindings back. xUnit builds a new instance of the class
 * for each test and disposes it afterwards, so one test's host is not carried into the next. Load
 * has to come before a click, a path lookup or a use of Keys, because those search the loaded
 * scene. The fixture's clicks and taps ask for two frames afterwards, so the checks see the menu
 * after it has reacted.
 */
using Xunit;

namespace Skydrop.Game.Tests.Frontend;

/// <summary>
/// The menu on the desktop: every control reachable by keyboard, sliders moved by the arrows, locked cards and
/// levels that answer a click, links the system cannot open, and the Controls page that rebinds keys.
/// </summary>
public sealed class DesktopMenuTests : IDisposable
{
    readonly MenuFixture menu = new();
    public void Dispose() => menu.Dispose();

    /// <summary>
    /// Searched for again on each use, so it is usable once Load has brought the menu scene in.
    /// </summary>
    MenuKeyboardFocus Keys => Component.FindFirst<MenuKeyboardFocus>()!;

    [Fact]
    public void Tab_reaches_every_settings_control_and_the_arrows_move_a_focused_slider()
    {
        menu.Load();
        menu.Click(MenuFixture.Main + "/SETTINGS Slot/SETTINGS Button");
        Assert.True(menu.Showing(MenuFixture.Settings));

        var reached = new HashSet<string>();
        menu.Tap(KeyCode.Tab);
        // the ring starts on the panel's first control, not on its close button
        Assert.Equal("Volume Slider", Keys.FocusedControl!.name);
        // Thirty taps are about twice the fourteen names checked below, so the focus can go right
        // round the panel. The name is recorded before the tap so that the first control counts
        // too, and the set absorbs repeats.
        for (int i = 0; i < 30; i++)
        {
            reached.Add(Keys.FocusedControl!.name);
            menu.Tap(KeyCode.Tab);
        }
        foreach (string name in new[] { "Volume Slider", "Low Button", "Medium Button", "High Button", "Pointer Button", "Touch Button", "Keys Button",
            "Look Speed Slider", "Mouse Sensitivity Slider", "Pad Sensitivity Slider", "Field Of View Slider", "Invert Look Toggle", "Fullscreen Toggle", "Close" })
            Assert.Contains(name, reached);

        // arrows on a slider change it; up and down move on
        while (Keys.FocusedControl!.name != "Mouse Sensitivity Slider") menu.Tap(KeyCode.Tab);
        float before = DesktopSettings.MouseSensitivity;
        menu.Tap(KeyCode.RightArrow);
        menu.Tap(KeyCode.RightArrow);
        // The checks bound the step without fixing it. With a step of 0.2, for example, two
        // presses right give +0.4, which passes 0.3, and one press left leaves +0.2, which is
        // still above the start and below +0.5.
        Assert.True(DesktopSettings.MouseSensitivity > before + 0.3f, $"{before} -> {DesktopSettings.MouseSensitivity}");
        menu.Tap(KeyCode.LeftArrow);
        Assert.True(DesktopSettings.MouseSensitivity > before && DesktopSettings.MouseSensitivity < before + 0.5f);
        menu.Tap(KeyCode.DownArrow);
        Assert.Equal("Pad Sensitivity Slider", Keys.FocusedControl!.name);

        // Space flips a focused check box
        while (Keys.FocusedControl!.name != "Invert Look Toggle") menu.Tap(KeyCode.Tab);
        // Compared with the value read just before, so the check holds whichever way the box
        // starts.
        bool invert = DesktopSettings.InvertLook;
        menu.Tap(KeyCode.Space);
        Assert.Equal(!invert, DesktopSettings.InvertLook);
    }

    [Fact]
    public void A_panel_opened_from_the_keyboard_rings_its_first_control_at_once()
    {
        menu.Load();
        // The first arrow press puts the focus on the Play button, which the Return below then
        // presses.
        menu.Tap(KeyCode.DownArrow);
        Assert.Equal("Play Button", Keys.Focused!.name);
        menu.Tap(KeyCode.Return);
        Assert.True(menu.Showing(MenuFixture.Modes));
        Assert.True(Keys.ring.gameObject.activeInHierarchy);
        Assert.Equal("MISSION MODE Button", Keys.Focused!.name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_click_on_a_locked_level_or_mode_plays_the_sound_shakes_and_shows_how_to_unlock(bool level)
    {
        // On a fresh install both targets are locked: index 9 is the tenth level, and card 3 is
        // zombie mode. The path is plain text, so it can be built before the panel is opened.
        menu.Load();
        string path = level ? MenuFixture.LevelButton(9) : MenuFixture.ModeCard(3);
        if (level) menu.OpenLevels(1); else menu.OpenModes();
        LockedFeedback feedback = menu.Get<LockedFeedback>(path);
        // The button itself is not interactable, yet the click must still be answered, which the
        // feedback component counts in answered.
        Assert.False(feedback.button.interactable);
        Vector2 home = feedback.shaken.anchoredPosition;
        // Opening the panels may already have played this sound, so the history is counted before
        // and after the click instead of being expected to hold one entry.
        int sounds = System.Linq.Enumerable.Count(AudioPlayer.History, h => h.action == AudioAction.Play && h.item == "ButtonClick");
        menu.Click(path);
        Assert.Equal(1, feedback.answered);
        Assert.True(System.Linq.Enumerable.Count(AudioPlayer.History, h => h.action == AudioAction.Play && h.item == "ButtonClick") > sounds);
        Assert.NotEqual(home, feedback.shaken.anchoredPosition);
        Assert.True(feedback.hintLine.gameObject.activeInHierarchy);
        Assert.Contains("UNLOCK", feedback.hintLine.text);
        // The two effects end at different times: the shake is back at its resting place after one
        // second, while the hint is checked as gone after three more.
        menu.host.RunSeconds(1f);
        Assert.Equal(home, feedback.shaken.anchoredPosition);
        menu.host.RunSeconds(3f);
        Assert.False(feedback.hintLine.gameObject.activeInHierarchy);
    }

    [Fact]
    public void A_locked_level_button_shows_only_its_lock_and_not_its_number()
    {
        menu.Load();
        menu.OpenLevels(1);
        menu.host.RunFrames(2);
        // LevelButton takes an index from zero, so 9 is level 10, still locked, and 0 is level 1,
        // open from the start.
        Text ten = menu.Get<Text>(MenuFixture.LevelButton(9) + "/Number");
        Text one = menu.Get<Text>(MenuFixture.LevelButton(0) + "/Number");
        Assert.False(ten.enabled);
        Assert.True(one.enabled);
    }

    [Fact]
    public void A_link_with_no_opener_shows_its_address_to_copy_and_why()
    {
        // Replaces the recording opener that the fixture's constructor installed, so it has to be
        // set after the fixture exists. The fixture's Dispose puts the desktop opener back, which
        // keeps this static hook out of later tests.
        UrlOpener.Opener = url => UrlOpener.ReportFailure(url, "This system has no program to open web links (xdg-open is missing).");
        menu.Load();
        menu.Click(MenuFixture.Main + "/RATE US Slot/RATE US Button");
        LinkFallbackPanel panel = menu.Get<LinkFallbackPanel>("Link Pannel");
        Assert.True(panel.gameObject.activeInHierarchy);
        Assert.StartsWith(RateUsButtonHandler.DefaultStoreDetailsPage, panel.address.text);
        Assert.Contains("xdg-open is missing", panel.reason.text);
        menu.Click("Link Pannel/Card/Copy Button");
        Assert.Equal(panel.url, Clipboard.text);
        // This Escape closes the link panel and goes no further: the main panel must still be
        // showing.
        menu.Tap(KeyCode.Escape);
        Assert.False(panel.gameObject.activeInHierarchy);
        Assert.True(menu.Showing(MenuFixture.Main));
    }

    [Fact]
    public void The_controls_page_rebinds_a_key_shows_a_conflict_and_resets()
    {
        menu.Load();
        menu.Click(MenuFixture.Main + "/SETTINGS Slot/SETTINGS Button");
        menu.Click(MenuFixture.Settings + "/Card/Keys Button");
        ControlsPage page = menu.Get<ControlsPage>("Controls Pannel");
        Assert.True(page.gameObject.activeInHierarchy);
        // The page's cells and faces are indexed by the numeric value of GameAction.
        Assert.Equal("SPACE", page.keyCells[(int)GameAction.Jump].text);

        menu.Click("Controls Pannel/Card/Jump Key");
        Assert.True(page.Listening);
        // Escape cancels the capture and does not close the page
        menu.Tap(KeyCode.Escape);
        Assert.False(page.Listening);
        Assert.True(page.gameObject.activeInHierarchy);

        menu.Click("Controls Pannel/Card/Jump Key");
        menu.Tap(KeyCode.J);
        Assert.Equal(KeyCode.J, KeyBindings.Key(GameAction.Jump));
        Assert.Equal("J", page.keyCells[(int)GameAction.Jump].text);

        // A key in use elsewhere is accepted, not refused: Jump takes E although Rope holds it,
        // and the page marks the clash by colour and by a line naming the action.
        menu.Click("Controls Pannel/Card/Jump Key");
        menu.Tap(KeyCode.E);
        Assert.Contains(GameAction.Rope, KeyBindings.Conflicts(GameAction.Jump));
        Assert.Equal(ControlsPage.ConflictColor, page.keyFaces[(int)GameAction.Jump].color);
        Assert.True(page.conflictLine.gameObject.activeSelf);
        Assert.Contains("Jump", page.conflictLine.text);

        menu.Click("Controls Pannel/Card/Laser Mouse");
        // The last argument is the mouse button. The click goes straight to the host's input,
        // since the fixture's Click would press a named control, and frames are then run so that
        // the page can take it.
        menu.host.Input.Click(5f, 5f, 2);
        menu.host.RunFrames(3);
        Assert.Equal(2, KeyBindings.Mouse(GameAction.Laser));

        // Reset restores keys and mouse buttons together, and with Jump back on Space the clash
        // line goes too.
        menu.Click("Controls Pannel/Card/Reset Button");
        Assert.Equal(KeyCode.Space, KeyBindings.Key(GameAction.Jump));
        Assert.Equal(1, KeyBindings.Mouse(GameAction.Laser));
        Assert.False(page.conflictLine.gameObject.activeSelf);
        menu.Tap(KeyCode.Escape);
        Assert.False(page.gameObject.activeInHierarchy);
        Assert.True(menu.Showing(MenuFixture.Settings));
    }
}
