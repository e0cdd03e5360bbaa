/*
 * Plays a loaded level with simulated desktop input and checks what the player would notice: where
 * the camera points, whether the game is paused or silent, and which key names the HUD shows. Each
 * test stores its bindings or sensitivities, calls Landed to reach the ground, then alternates
 * input with a few frames and compares the state before and after. Camera tests read yaw and pitch
 * from the main camera's PlayerCamera, so they measure the turn that results and not the input
 * itself.
 */
using Skydrop.Game.Tests.Run;
using Xunit;
using static Skydrop.Game.Tests.Run.GameplayFixture;

namespace Skydrop.Game.Tests.Player;

/// <summary>The desktop in a level: a freed pointer, focus loss, look sensitivity, rebound keys and their HUD hints.</summary>
public sealed class DesktopPlayTests : IDisposable
{
    readonly GameplayFixture f = new();
    public void Dispose() => f.Dispose();

    static GameObject Hero => Objects.playerGameObject;
    static PlayerCamera Cam => Objects.mainCamera.GetComponent<PlayerCamera>()!;

    /// <summary>
    /// Taps whatever key is bound to Jump at that moment, so a test may rebind it first and still
    /// start the drop. With Jump on J, a fixed Space tap would leave the hero undropped and the
    /// wait would run out.
    /// </summary>
    void Landed()
    {
        PlayerPrefsHandler.CarTutorial = 1;
        f.Load(1, 0);
        f.host.Input.Tap(KeyBindings.Key(GameAction.Jump));
        SpaceshipMode drop = null!;
        Assert.True(f.host.RunUntil(() => Hero.activeInHierarchy && (drop = Hero.GetComponent<SpaceshipMode>()!).getCollided && !drop.check, 30f));
        f.host.RunSeconds(1f);
    }

    [Fact]
    public void Holding_Alt_frees_the_pointer_and_the_camera_stays_where_it_was()
    {
        Landed();
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
        float yaw = Cam.x, pitch = Cam.y;
        f.host.Input.Press(KeyCode.LeftAlt);
        f.host.RunFrames(1);
        // the window puts a freed pointer back where it was: a big jump, then the pointer moving about
        f.host.Input.LookDelta(400f, -250f);
        f.host.RunFrames(1);
        // Thirty frames of 12 by 5 add up to 360 by 150 of pointer travel, far more than the 0.01
        // tolerance below would hide if any of it reached the camera.
        for (int i = 0; i < 30; i++) { f.host.Input.MovePointer(12f, 5f); f.host.RunFrames(1); }
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
        Assert.True(MathF.Abs(Cam.x - yaw) < 0.01f && MathF.Abs(Cam.y - pitch) < 0.01f, $"yaw {yaw} -> {Cam.x}, pitch {pitch} -> {Cam.y}");

        // caught again, the catch's own jump is not a look; then the mouse looks again
        f.host.Input.Release(KeyCode.LeftAlt);
        f.host.RunFrames(1);
        f.host.Input.LookDelta(-500f, 300f);
        f.host.RunFrames(1);
        Assert.True(MathF.Abs(Cam.x - yaw) < 0.01f, $"the catch turned the camera {Cam.x - yaw}");
        // Look input is ignored for a number of frames after the pointer is caught. Waiting one
        // frame beyond SettleFrames makes sure the next delta counts as a real look.
        f.host.RunFrames(LookInput.SettleFrames + 1);
        f.host.Input.LookDelta(100f, 0f);
        f.host.RunFrames(2);
        Assert.True(Cam.x > yaw + 1f, $"the mouse does not look once caught again ({yaw} -> {Cam.x})");
    }

    [Fact]
    public void Escape_opens_the_pause_panel_with_the_ring_on_its_first_control_and_the_keys_work_it()
    {
        Landed();
        f.host.Input.Tap(KeyCode.Escape);
        f.host.RunFrames(3);
        Assert.True(HudUi.pausePanel.activeSelf);
        // The focus component sits on the pause panel's parent, not on the panel itself.
        MenuKeyboardFocus keys = HudUi.pausePanel.transform.parent!.GetComponent<MenuKeyboardFocus>()!;
        Assert.True(keys.ring.gameObject.activeInHierarchy);
        Assert.Equal("Sensitivity", keys.FocusedControl!.name);
        float before = PlayerPrefsHandler.SliderValue;
        f.host.Input.Tap(KeyCode.RightArrow);
        f.host.RunFrames(2);
        // The right arrow changes the focused slider, and the stored preference is compared rather
        // than the widget, so the new value must have been saved.
        Assert.True(PlayerPrefsHandler.SliderValue > before);
        f.host.Input.Tap(KeyCode.DownArrow);
        f.host.RunFrames(2);
        Assert.Equal("Resume", keys.FocusedControl!.name);
        f.host.Input.Tap(KeyCode.Return);
        f.host.RunFrames(2);
        Assert.False(HudUi.pausePanel.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Losing_focus_pauses_the_level_and_quiets_the_sound_until_focus_is_back()
    {
        Landed();
        f.host.Input.SetFocus(false);
        f.host.RunFrames(2);
        Assert.True(HudUi.pausePanel.activeSelf);
        Assert.True(State.isGameInPauseState);
        Assert.True(AudioListener.pause);
        Assert.Equal(0f, AudioListener.effectiveVolume);
        f.host.Input.SetFocus(true);
        f.host.RunFrames(2);
        Assert.False(AudioListener.pause);
        // still paused: the player resumes when ready
        Assert.True(HudUi.pausePanel.activeSelf);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(1f, 3f)]
    public void Mouse_and_pad_look_have_their_own_sensitivity(float mouse, float pad)
    {
        DesktopSettings.MouseSensitivity = mouse;
        DesktopSettings.PadSensitivity = pad;
        Landed();
        float yaw = Cam.x;
        for (int i = 0; i < 10; i++) { f.host.Input.LookDelta(10f, 0f); f.host.RunFrames(1); }
        // Idle frames let a turn still in progress finish before the yaw is read; otherwise the
        // rest of the mouse's turn would be counted as the pad's.
        f.host.RunFrames(30);
        float byMouse = Cam.x - yaw;
        yaw = Cam.x;
        f.host.Input.SetGamepadAxis(GamepadAxis.RightX, 0.5f);
        f.host.RunFrames(10);
        f.host.Input.SetGamepadAxis(GamepadAxis.RightX, 0f);
        f.host.RunFrames(30);
        float byPad = Cam.x - yaw;
        // the camera turns xSpeed·0.02 degrees per look unit: 100 pixels are 10 units at sensitivity 1,
        // ten frames of half stick 7.5 units
        float perUnit = Cam.xSpeed * 0.02f;
        // With mouse 2 and pad 1, the mouse must turn 20 units' worth, within 19 to 21, while the
        // pad stays near 7.5. With mouse 1 and pad 3, the pad must reach 22.5 and the mouse stays
        // near 10. A shared sensitivity would push one of the two out of its band.
        Assert.InRange(byMouse, 10f * mouse * perUnit * 0.95f, 10f * mouse * perUnit * 1.05f);
        Assert.InRange(byPad, 7.5f * pad * perUnit * 0.95f, 7.5f * pad * perUnit * 1.05f);
    }

    [Fact]
    public void A_rebound_jump_key_jumps_the_old_one_does_not_and_the_HUD_names_the_new_key()
    {
        // Both keys are rebound before the level loads, so the hints checked after landing were
        // built from the new bindings. Sprint is left alone and still reads SHIFT.
        KeyBindings.SetKey(GameAction.Jump, KeyCode.J);
        KeyBindings.SetKey(GameAction.MoveForward, KeyCode.I);
        Landed();
        Assert.Equal("J", KeyHints.On(HudUi.jump));
        Assert.Equal("SHIFT", KeyHints.On(HudUi.sprint));

        // Cleared because the landing already used the jump key. Space must then leave it false
        // before J sets it, which proves that the old key is dead and the new one works.
        GameControl.highJump = false;
        f.host.Input.Tap(KeyCode.Space);
        f.host.RunFrames(2);
        Assert.False(GameControl.highJump);
        f.host.Input.Tap(KeyCode.J);
        f.host.RunFrames(2);
        Assert.True(GameControl.highJump);
        f.host.RunSeconds(2f);

        Vector3 from = Hero.transform.position;
        f.host.Input.Press(KeyCode.I);
        f.host.RunSeconds(1f);
        f.host.Input.Release(KeyCode.I);
        Vector3 moved = Hero.transform.position - from;
        Assert.True(new Vector2(moved.x, moved.z).magnitude > 1.5f, $"moved {moved}");

        // a change made while playing shows on the HUD at once
        KeyBindings.SetKey(GameAction.Sprint, KeyCode.V);
        // A single frame is enough for the hint to follow the new binding, with no reload.
        f.host.RunFrames(1);
        Assert.Equal("V", KeyHints.On(HudUi.sprint));
    }
}
