/*
 * Compares touch controls with the keys they stand for. The jump test lands a hero in the gameplay
 * scene, jumps by touch or by Space and measures the height gained with Rise. The helicopter test
 * calls the hold buttons' pointer handlers directly and reads the lift axis.
 */
using Skydrop.Game.Tests.Run;
using Xunit;
using static Skydrop.Game.Tests.Run.GameplayFixture;

namespace Skydrop.Game.Tests.Player;

/// <summary>Every touch HUD button does what its key does.</summary>
public sealed class TouchButtonTests : IDisposable
{
    readonly GameplayFixture f = new();
    public void Dispose() => f.Dispose();

    static GameObject Hero => Objects.playerGameObject;

    void Landed(int controlMode)
    {
        DesktopSettings.ControlMode = controlMode;
        PlayerPrefsHandler.CarTutorial = 1;
        f.Load(1, 0);
        f.host.Input.Tap(KeyCode.Space);
        SpaceshipMode drop = null!;
        // The && order matters: the component is fetched only once the hero is active, and drop is
        // assigned before check is read. Waiting for check to fall rules out a mere building
        // contact.
        Assert.True(f.host.RunUntil(() => Hero.activeInHierarchy && (drop = Hero.GetComponent<SpaceshipMode>()!).getCollided && !drop.check, 30f));
        f.host.RunSeconds(1.5f);
    }

    /// <summary>The highest the hero gets above where it stood within a second and a half.</summary>
    float Rise()
    {
        float start = Hero.transform.position.y, top = start;
        // 90 frames are a second and a half at 60 frames per second. Because top begins at the
        // start height, the result is never negative.
        for (int i = 0; i < 90; i++)
        {
            f.host.RunFrames(1);
            top = MathF.Max(top, Hero.transform.position.y);
        }
        return top - start;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_touch_jump_button_jumps_as_the_space_key_does(bool touch)
    {
        Landed(touch ? DesktopSettings.TouchControl : DesktopSettings.PointerControl);
        // Cleared first, so that finding it true at the end is due to this jump.
        GameControl.highJump = false;
        if (touch)
        {
            Assert.True(HudUi.jump.activeInHierarchy);
            Rect r = HudUi.jump.GetComponent<RectTransform>()!.screenRect;
            // Clicks the middle of the button's screen rectangle, so the press travels through
            // pointer input and not through a direct call.
            f.host.Input.Click(r.center.x, r.center.y);
        }
        else f.host.Input.Tap(KeyCode.Space);
        float rise = Rise();
        // the motor's jump lifts the hero most of a metre; the forward push alone lifts it not at all
        Assert.True(rise > 0.6f, $"jumped {rise:F2} m");
        Assert.True(GameControl.highJump);
    }

    [Theory]
    [InlineData("Rise", 1f)]
    [InlineData("Descend", -1f)]
    public void The_helicopter_panels_rise_and_descend_move_the_axis_space_and_c_move(string button, float value)
    {
        PlayerPrefsHandler.CarTutorial = 1;
        f.Load(1, 0);
        GameObject b = GameUI.Instance.helicopterPanel.transform.FindDeep(button)!.gameObject;
        HoldButton hold = b.GetComponent<HoldButton>()!;
        // The axis must hold its value from pointer down until pointer up, then return to zero; no
        // frame runs in between.
        hold.OnPointerDown(new PointerEventData());
        Assert.Equal(value, VirtualInput.GetAxis(HelicopterController.LiftAxis));
        hold.OnPointerUp(new PointerEventData());
        Assert.Equal(0f, VirtualInput.GetAxis(HelicopterController.LiftAxis));
    }
}
