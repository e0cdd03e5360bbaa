/*
 * Checks defaults, limits and full-screen requests straight through the DesktopSettings properties
 * and their PlayerPrefs keys, without a menu scene. A headless host is built for each test and
 * disposed after it, and the tests count on starting with nothing stored.
 */
using Xunit;

namespace Skydrop.Game.Tests.Frontend;

public sealed class DesktopSettingsTests : IDisposable
{
    readonly HeadlessHost host = new(rethrowExceptions: true);
    /// <summary>
    /// The screen hook and flag are static, so they are cleared here to keep one test's list from
    /// hearing the next test's requests.
    /// </summary>
    public void Dispose() { Screen.fullScreenRequested = null; Screen.fullScreen = false; host.Dispose(); }

    [Fact]
    public void A_fresh_install_plays_with_the_pointer_upright_at_sixty_degrees_in_a_window()
    {
        Assert.Equal(DesktopSettings.PointerControl, DesktopSettings.ControlMode);
        Assert.False(DesktopSettings.InvertLook);
        Assert.Equal(60f, DesktopSettings.FieldOfView);
        Assert.False(DesktopSettings.Fullscreen);
        // Reading a default must not store it.
        Assert.False(PlayerPrefs.HasKey(DesktopSettings.ControlModeKey));
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(1, 1)]
    // anything else reads as pointer control
    [InlineData(0, 1)]
    [InlineData(7, 1)]
    public void The_control_mode_is_pointer_or_touch(int stored, int read)
    {
        PlayerPrefs.SetInt(DesktopSettings.ControlModeKey, stored);
        Assert.Equal(read, DesktopSettings.ControlMode);
    }

    [Theory]
    [InlineData(75f, 75f)]
    [InlineData(10f, 40f)]
    [InlineData(170f, 100f)]
    [InlineData(float.NaN, 60f)]
    public void The_field_of_view_is_held_within_forty_to_a_hundred(float set, float read)
    {
        DesktopSettings.FieldOfView = set;
        Assert.Equal(read, DesktopSettings.FieldOfView);
        // Writes past the setter, so the getter has to hold the range by itself: a stored 170
        // still reads 100, and NaN reads 60.
        PlayerPrefs.SetFloat(DesktopSettings.FieldOfViewKey, set);
        Assert.Equal(read, DesktopSettings.FieldOfView);
    }

    [Fact]
    public void Full_screen_is_stored_and_asked_of_the_window_and_only_a_stored_yes_is_applied_at_start()
    {
        var asked = new List<bool>();
        Screen.fullScreenRequested = asked.Add;
        DesktopSettings.ApplyFullscreen();
        Assert.Empty(asked);
        DesktopSettings.Fullscreen = true;
        Assert.Equal(new[] { true }, asked);
        Assert.Equal(1, PlayerPrefs.GetInt(DesktopSettings.FullscreenKey));
        DesktopSettings.ApplyFullscreen();
        // Applying asks again although the value has not changed, hence the second true.
        Assert.Equal(new[] { true, true }, asked);
        DesktopSettings.Fullscreen = false;
        Assert.False(asked[^1]);
    }
}
