/*
 * Sprints twice by holding Left Shift and checks that both sprints show one and the same trail
 * object. Sprint exposes the trail through particleEffect1 only while the sprint lasts, so the
 * test keeps its own reference to see what becomes of the object afterwards.
 */
using Xunit;
using static Skydrop.Game.Tests.Player.AbilityFixture;

namespace Skydrop.Game.Tests.Player;

/// <summary>The sprint's trail is the hero's own, made once and started afresh at every sprint.</summary>
public sealed class SprintTrailTests : IDisposable
{
    readonly AbilityFixture a = new();
    public void Dispose() => a.Dispose();
    HeadlessHost Host => a.Host;

    [Fact]
    public void Every_sprint_shows_the_same_trail_afresh_and_it_goes_when_the_sprint_ends()
    {
        a.Landed();
        Sprint run = Hero.GetComponent<Sprint>()!;
        GameObject? first = null;
        for (int sprint = 0; sprint < 2; sprint++)
        {
            a.LookToward(sprint * 180f);
            Host.Input.Press(KeyCode.LeftShift);
            Host.RunSeconds(0.5f);
            GameObject trail = run.particleEffect1!;
            Assert.True(trail.IsAlive() && trail.activeInHierarchy);
            Assert.Same(Hero.transform, trail.transform.parent);
            // Assigned only in the first pass; the second compares its trail with that one.
            first ??= trail;
            Assert.Same(first, trail);
            ParticleSystem[] systems = trail.GetComponentsInChildren<ParticleSystem>();
            Assert.NotEmpty(systems);
            Assert.All(systems, ps => Assert.True(ps.isPlaying && ps.particleCount > 0, ps.name));

            Host.Input.Release(KeyCode.LeftShift);
            Host.RunFrames(3);
            // The field is emptied although the object lives on, switched off, ready for the next
            // sprint.
            Assert.Null(run.particleEffect1);
            Assert.False(trail.activeInHierarchy, "switched off between sprints");
        }
    }
}
