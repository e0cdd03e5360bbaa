/*
 * Drives a loaded level through simulated keys, mouse buttons and gamepad input, then checks the
 * static game state that the HUD, cameras and controller expose. The usual path is to set
 * preferences, load the level through the fixture, feed input, run frames so the game can react,
 * and assert. Preferences go in before the load, and no assertion on input comes before at least
 * one frame has run. Tests that need the hero on the ground go through Landed; the others load the
 * level themselves because they need a different start.
 */
using Skydrop.Game.Tests.Run;
using Xunit;
using static Skydrop.Game.Tests.Run.GameplayFixture;

namespace Skydrop.Game.Tests.Player;

/// <summary>Keyboard, mouse and gamepad on the real gameplay HUD.</summary>
public sealed class DesktopControlsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test and each theory row, so a fixture is
    /// never shared between them, and Dispose runs after each one.
    /// </summary>
    readonly GameplayFixture f = new();
    public void Dispose() => f.Dispose();

    static GameObject Hero => Objects.playerGameObject;

    /// <summary>
    /// Brings the level to the point where ground controls respond. A CarTutorial of 1 avoids the
    /// street start, Space starts the drop, and the wait ends when the hero is active, has collided
    /// and its check flag is off again. The extra second lets the landing settle before a test
    /// sends input.
    /// </summary>
    void Landed()
    {
        PlayerPrefsHandler.CarTutorial = 1;
        f.Load(1, 0);
        f.host.Input.Tap(KeyCode.Space);
        SpaceshipMode drop = null!;
        // The order of the conditions matters: the component is fetched only once the hero is
        // active, and drop is assigned before check is read. If the landing does not come within
        // the limit of 30, the assertion fails here and not later in the test.
        Assert.True(f.host.RunUntil(() => Hero.activeInHierarchy && (drop = Hero.GetComponent<SpaceshipMode>()!).getCollided && !drop.check, 30f));
        f.host.RunSeconds(1f);
    }

    [Fact]
    public void Escape_pauses_and_resumes_and_the_mouse_is_captured_only_while_playing()
    {
        Landed();
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
        f.host.Input.Tap(KeyCode.Escape);
        f.host.RunFrames(2);
        // Pausing leaves a tiny time scale instead of zero, so an exact comparison with 0 would
        // fail. The waits around the pause count frames, not seconds, for that reason.
        Assert.Equal(0.0001f, Time.timeScale);
        Assert.True(HudUi.pausePanel.activeSelf);
        Assert.True(State.isGameInPauseState);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
        Assert.True(Cursor.visible);

        f.host.Input.Tap(KeyCode.Escape);
        f.host.RunFrames(2);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(HudUi.pausePanel.activeSelf);
        Assert.True(HudUi.playerControlsPanel.activeSelf);
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);

        // Alt frees the pointer to click the HUD
        f.host.Input.Press(KeyCode.LeftAlt);
        f.host.RunFrames(1);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
        f.host.Input.Release(KeyCode.LeftAlt);
        f.host.RunFrames(1);
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void In_the_car_tutorial_with_no_pause_button_Escape_or_Start_still_opens_the_pause_panel(bool pad)
    {
        // the first play of mission level 0 starts on the street and hides the pause button
        PlayerPrefsHandler.CarTutorial = 0;
        f.Load(1, 0);
        f.host.RunSeconds(1f);
        Assert.False(HudUi.pauseButton.activeSelf);
        // Press and release both arrive before the next frame runs, so the game has to notice a
        // Start press that is already over when it reads the pad.
        if (pad) { f.host.Input.SetGamepadButton(GamepadButton.Start, true); f.host.Input.SetGamepadButton(GamepadButton.Start, false); }
        else f.host.Input.Tap(KeyCode.Escape);
        f.host.RunFrames(2);
        Assert.True(HudUi.pausePanel.activeSelf);
        Assert.True(State.isGameInPauseState);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
    }

    [Fact]
    public void Keys_press_the_ability_buttons_they_stand_for()
    {
        Landed();
        f.host.Input.Press(KeyCode.LeftShift);
        f.host.RunFrames(1);
        Assert.True(Controller.sprint);
        f.host.Input.Release(KeyCode.LeftShift);
        f.host.RunFrames(1);
        Assert.False(Controller.sprint);
        Assert.True(f.host.Logged("Bool False"));

        f.host.Input.Press(KeyCode.Q);
        f.host.RunFrames(1);
        Assert.True(Controller.laserFire);
        f.host.Input.Release(KeyCode.Q);
        f.host.RunFrames(1);
        Assert.False(Controller.laserFire);

        f.host.Input.Tap(KeyCode.Alpha3);
        f.host.RunFrames(1);
        Assert.True(f.host.Logged("power 3"));

        // the mouse's left button kicks while it is captured
        f.host.Input.PressButton(0);
        f.host.RunFrames(1);
        Assert.True(Controller.kick);
        f.host.Input.ReleaseButton(0);
        f.host.RunFrames(1);
        Assert.False(Controller.kick);
    }

    [Fact]
    public void On_the_ground_space_is_the_jump_button_and_the_gamepad_moves_and_looks()
    {
        Landed();
        // The flag is static and the drop was also started with Space, so it is cleared first.
        // Only the tap that follows can then make the assertion true.
        GameControl.highJump = false;
        f.host.Input.Tap(KeyCode.Space);
        f.host.RunFrames(2);
        Assert.True(GameControl.highJump);
        f.host.RunSeconds(2f);

        PlayerCamera cam = Objects.mainCamera.GetComponent<PlayerCamera>()!;
        float yaw = cam.x;
        Vector3 from = Hero.transform.position;
        f.host.Input.SetGamepadAxis(GamepadAxis.LeftY, 1f);
        f.host.Input.SetGamepadAxis(GamepadAxis.RightX, 1f);
        f.host.RunSeconds(1f);
        // One second of full right stick must turn the view by more than 30 degrees, for example
        // from a yaw of 10 to beyond 40. This is a lower bound, not the exact turn rate.
        Assert.True(cam.x > yaw + 30f);
        Vector3 moved = Hero.transform.position - from;
        // Only x and z count, so a change of height from the jump or the terrain cannot pass for
        // walking.
        Assert.True(new Vector2(moved.x, moved.z).magnitude > 2f, $"moved {moved}");
    }

    [Theory]
    [InlineData(DesktopSettings.PointerControl, false)]
    [InlineData(DesktopSettings.TouchControl, true)]
    public void The_stick_and_the_look_pad_show_in_touch_mode_only(int mode, bool shown)
    {
        DesktopSettings.ControlMode = mode;
        PlayerPrefsHandler.CarTutorial = 1;
        f.Load(1, 0);
        Controller.SpaceShipJump();
        f.host.RunFrames(2);
        Assert.Equal(mode, GameControl.Instance.controlMode);
        Assert.True(HudUi.allControls.activeSelf);
        // out of sight and out of reach in pointer mode, while the HUD still shows and hides the objects
        GameObject stick = GameUI.Instance.playerControl;
        Assert.True(stick.activeInHierarchy);
        // The stick object stays active in both modes, so visibility has to be read from each
        // Graphic's enabled flag. Passing true includes graphics on inactive children.
        Assert.All(stick.GetComponentsInChildren<Graphic>(true), g => Assert.Equal(shown, g.enabled));
        DragController pad = HudUi.allControls.GetComponentInChildren<DragController>(true)!;
        Assert.Equal(shown, pad.GetComponent<Image>()!.enabled);
        GameControl.Instance.GetInVehicle();
        Assert.False(stick.activeSelf);
        f.host.RunSeconds(3.1f);
        GameControl.Instance.GetOutVehicle();
        Assert.True(stick.activeSelf);
        // Leaving the vehicle activates the stick again, and this repeats the check because that
        // must not switch the graphics back on in pointer mode.
        Assert.All(stick.GetComponentsInChildren<Graphic>(true), g => Assert.Equal(shown, g.enabled));
        Assert.Equal(mode == DesktopSettings.PointerControl ? CursorLockMode.Locked : CursorLockMode.None, Cursor.lockState);
    }

    [Fact]
    public void The_stored_field_of_view_reaches_every_gameplay_camera()
    {
        // Stored before the load, so this covers cameras taking the value as the level starts, not
        // a change made during play.
        DesktopSettings.FieldOfView = 75f;
        PlayerPrefsHandler.CarTutorial = 1;
        f.Load(1, 0);
        Assert.Equal(75f, Objects.mainCamera.fieldOfView);
        Assert.Equal(75f, Objects.spaceshipCamera.fieldOfView);
        Assert.Equal(75f, Objects.followCamera.GetComponent<Camera>()!.fieldOfView);
    }
}
