/*
 * Checks small timed components: a hazard that hurts once and expires, two that switch their
 * object off after a delay, a text scroller, and one that keeps its object through a scene load.
 * The timing tests assert just before and just after the expected moment, so both an early and a
 * late change fail.
 */
using Skydrop.Game.Effects;
using Skydrop.Game.World;
using Xunit;

namespace Skydrop.Game.Tests.World;

public sealed class TimedUtilityTests : IDisposable
{
    readonly WorldFixture f = new();
    public void Dispose() => f.Dispose();

    [Fact]
    public void The_particle_hazard_hurts_the_player_once_and_is_gone_at_two_and_a_half_seconds()
    {
        var hazard = new GameObject("Hazard").AddComponent<DestroyMe>();
        f.host.RunFrames(1);
        hazard.OnParticleCollision(new GameObject("Someone") { tag = "NPC" });
        Assert.Equal(1f, f.ui.healthBar.fillAmount);
        // Two hits in a row must cost 0.05 of the bar only once; if both counted, it would read
        // 0.90.
        hazard.OnParticleCollision(f.player);
        hazard.OnParticleCollision(f.player);
        Assert.Equal(0.95f, f.ui.healthBar.fillAmount, 5);
        Assert.False(hazard.check);
        f.host.RunSeconds(2.3f);
        Assert.True(hazard.IsAlive());
        f.host.RunSeconds(0.3f);
        Assert.False(hazard.IsAlive());
    }

    [Fact]
    public void DisableMe_switches_its_object_off_1_31_seconds_after_every_enable()
    {
        var go = new GameObject("Flash");
        go.AddComponent<DisableMe>();
        // The object is already active in the first round, so that countdown began when the
        // component was added. The second round switches it on again and shows that the 1.31 s
        // wait restarts.
        for (int round = 0; round < 2; round++)
        {
            go.SetActive(true);
            f.host.RunSeconds(1.25f);
            Assert.True(go.activeSelf);
            f.host.RunSeconds(0.1f);
            Assert.False(go.activeSelf);
        }
    }

    [Fact]
    public void DisableAfterTime_waits_its_scene_set_time()
    {
        var go = new GameObject("Hint");
        // The object is off while the component is added, so waitTime is already 3 when it is
        // first enabled.
        go.SetActive(false);
        go.AddComponent<DisableAfterTime>().waitTime = 3f;
        go.SetActive(true);
        f.host.RunSeconds(2.9f);
        Assert.True(go.activeSelf);
        f.host.RunSeconds(0.2f);
        Assert.False(go.activeSelf);
    }

    [Fact]
    public void The_scrolling_text_runs_left_and_starts_again_from_where_it_began()
    {
        // a ticker outside any canvas layout, so only the scroller moves it
        Text text = new GameObject("News").AddComponent<Text>();
        text.text = "Breaking";
        text.transform.position = new Vector3(100f, 50f, 0f);
        MoveMeNext m = text.gameObject.AddComponent<MoveMeNext>();
        m.text = text;
        m.moveSpeed = 60f;
        // At 60 units per second the text goes from x = 100 to about 40.
        f.host.RunSeconds(1f);
        Assert.Equal(new Vector2(100f, 50f), m.position);
        Assert.InRange(text.transform.position.x, 38f, 42f);
        // After 1.9 s it has travelled about 114 units: 100 to reach zero, then roughly 14 from
        // the start again, so x is near 86.
        f.host.RunSeconds(0.9f);
        // it crossed x = 0 and was put back at the start, then moved on a little
        Assert.InRange(text.transform.position.x, 80f, 100f);
        Assert.Equal(50f, text.transform.position.y, 3);
    }

    [Fact]
    public void DontDestroy_keeps_its_object_through_a_scene_load()
    {
        var keep = new GameObject("Keeper");
        keep.AddComponent<DontDestroy>();
        // The plain object is the control: its loss proves that the load really cleared the old
        // scene.
        var gone = new GameObject("Ordinary");
        SceneManager.Register("Empty", (Scene _) => { });
        f.host.LoadScene("Empty");
        f.host.RunFrames(3);
        Assert.True(keep.IsAlive());
        Assert.False(gone.IsAlive());
    }
}
