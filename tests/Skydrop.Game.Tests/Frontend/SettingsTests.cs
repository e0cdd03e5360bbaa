/*
 * Checks the settings panel, where two components, SettingPannel and DesktopSettingsPanel, share
 * one screen. Each test loads the menu, opens the panel and changes a control, then compares three
 * things where they apply: the stored preference, the engine value in force and what the panel
 * shows. Preferences that must be honoured at launch are written before the menu loads. Reopening
 * or reloading is what proves that a value is read back.
 */
using Xunit;

namespace Skydrop.Game.Tests.Frontend;

public sealed class SettingsTests : IDisposable
{
    readonly MenuFixture menu = new();
    public void Dispose() => menu.Dispose();

    const string Card = MenuFixture.Settings + "/Card/";
    SettingPannel Panel => menu.Get<SettingPannel>(MenuFixture.Settings);

    void Open()
    {
        menu.Click(MenuFixture.Main + "/SETTINGS Slot/SETTINGS Button");
        Assert.True(menu.Showing(MenuFixture.Settings));
    }

    /// <summary>
    /// Compares sprite references, so exactly one of the three buttons may carry the selected
    /// sprite and the others must have gone back to the normal one.
    /// </summary>
    void AssertHighlighted(int quality)
    {
        for (int i = 0; i < 3; i++)
            Assert.Same(i == quality ? Panel.SelectedSprite : Panel.NormalSprite, Panel.buttonsImages[i].sprite);
    }

    [Fact]
    public void A_fresh_install_opens_at_full_volume_and_high_quality()
    {
        menu.Load();
        Open();
        Assert.Equal(1f, Panel.volumeSlider.value);
        Assert.Equal(1f, AudioListener.volume);
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        AssertHighlighted(2);
    }

    [Theory]
    [InlineData("Low Button", 0)]
    [InlineData("Medium Button", 1)]
    [InlineData("High Button", 2)]
    public void A_quality_button_stores_its_level_switches_to_it_and_highlights_only_itself(string button, int level)
    {
        // Starts from a different level than the one clicked (0 for High, 2 for the others), so
        // the result can only come from the click.
        PlayerPrefs.SetInt("CurrentQualitySettings", level == 2 ? 0 : 2);
        menu.Load();
        Open();
        menu.Click(Card + button);
        Assert.Equal(level, PlayerPrefs.GetInt("CurrentQualitySettings", -1));
        Assert.Equal(level, QualitySettings.GetQualityLevel());
        AssertHighlighted(level);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(7, 2)]   // any other stored value means high, and high is stored back
    [InlineData(-1, 2)]
    public void Opening_applies_the_stored_quality(int stored, int applied)
    {
        PlayerPrefs.SetInt("CurrentQualitySettings", stored);
        menu.Load();
        Assert.Equal(applied, QualitySettings.GetQualityLevel());
        // Moves the engine off the level that loading applied. For a stored 1 it goes to 0, and
        // opening the panel must bring it back to 1.
        QualitySettings.SetQualityLevel(applied == 0 ? 2 : 0);
        Open();
        Assert.Equal(applied, QualitySettings.GetQualityLevel());
        // The corrected value is written back: a stored 7 or -1 reads as 2 afterwards.
        Assert.Equal(applied, PlayerPrefs.GetInt("CurrentQualitySettings", -9));
        AssertHighlighted(applied);
    }

    [Fact]
    public void The_volume_slider_is_stored_and_heard_at_once_and_comes_back_at_the_next_launch()
    {
        PlayerPrefs.SetFloat("CurrentVolume", 0.4f);
        menu.Load();
        Assert.Equal(0.4f, AudioListener.volume, 3);
        Open();
        Assert.Equal(0.4f, Panel.volumeSlider.value, 3);
        Panel.volumeSlider.value = 0.25f;
        Assert.Equal(0.25f, PlayerPrefs.GetFloat("CurrentVolume"), 3);
        Assert.Equal(0.25f, AudioListener.volume, 3);
        // Puts the listener out of step with the slider, so that UpdateVolume has something to
        // restore.
        AudioListener.volume = 1f;
        Panel.UpdateVolume();
        Assert.Equal(0.25f, AudioListener.volume, 3);
    }

    [Fact]
    public void The_desktop_rows_store_under_their_own_keys()
    {
        menu.Load();
        Open();
        DesktopSettingsPanel desk = menu.Get<DesktopSettingsPanel>(MenuFixture.Settings);
        Assert.Same(desk.SelectedSprite, desk.controlModeImages[0].sprite);
        menu.Click(Card + "Touch Button");
        // Stored control modes count from 1 while the images count from 0, so mode 2 lights image
        // 1.
        Assert.Equal(2, PlayerPrefs.GetInt("ControlMode"));
        Assert.Same(desk.SelectedSprite, desk.controlModeImages[1].sprite);
        Assert.Same(desk.NormalSprite, desk.controlModeImages[0].sprite);
        menu.Click(Card + "Pointer Button");
        Assert.Equal(1, PlayerPrefs.GetInt("ControlMode"));

        menu.Click(Card + "Invert Look Toggle");
        Assert.Equal(1, PlayerPrefs.GetInt("InvertLook"));
        menu.Click(Card + "Fullscreen Toggle");
        Assert.Equal(1, PlayerPrefs.GetInt("Fullscreen"));
        Assert.True(Screen.fullScreen);
        menu.Click(Card + "Fullscreen Toggle");
        // The second click must undo the first, which shows that the toggle follows its state and
        // does not only switch on.
        Assert.False(Screen.fullScreen);

        desk.fieldOfViewSlider.value = 75f;
        Assert.Equal(75f, PlayerPrefs.GetFloat("FieldOfView"));
        Assert.Equal("75°", desk.fieldOfViewValue.text);
        // This slider is stored through PlayerPrefsHandler, unlike the field of view, which is
        // read by its key above.
        desk.lookSpeedSlider.value = 0.8f;
        Assert.Equal(0.8f, PlayerPrefsHandler.SliderValue, 3);

        // the next opening shows what was stored
        menu.Click(Card + "Close");
        Assert.True(menu.Showing(MenuFixture.Main));
        Open();
        Assert.True(desk.invertLookToggle.isOn);
        Assert.Equal(75f, desk.fieldOfViewSlider.value);
        Assert.Equal(0.8f, desk.lookSpeedSlider.value, 3);
        // Pointer was the last mode clicked, so its image is the one marked after reopening.
        Assert.Same(desk.SelectedSprite, desk.controlModeImages[0].sprite);
    }
}
