/*
 * Checks that the on-screen controls replace the ship's jump button, either when the spaceshipJump
 * flag is raised or straight away in a level that starts on the ground. GameplayFixture loads a
 * small custom level for each test.
 */
using Skydrop.Game.Tests.Run;
using Xunit;
using static Skydrop.Game.Tests.Run.GameplayFixture;

namespace Skydrop.Game.Tests.World;

public sealed class AutoClickDownTests : IDisposable
{
    readonly GameplayFixture f = new();
    public void Dispose() => f.Dispose();

    [Fact]
    public void The_ship_reaching_its_route_end_brings_the_controls_up_once()
    {
        f.LoadCustom(Level(1, t => t.killPrisoner = 1));
        f.host.RunFrames(2);
        Assert.False(HudUi.allControls.activeInHierarchy);
        Assert.True(HudUi.spaceshipJump.activeSelf);

        Controller.spaceshipJump = true;   // what the route-end trigger does
        // Clearing the history leaves only sounds played after the flag was set. Three frames then
        // run, so a switch repeated on each frame would log PlayerJump more than once.
        AudioPlayer.ClearHistory();
        f.host.RunFrames(3);

        Assert.True(HudUi.allControls.activeSelf);
        Assert.False(HudUi.spaceshipJump.activeSelf);
        Assert.True(Objects.HUDObjectContainer.activeSelf);
        Assert.Equal(1, System.Linq.Enumerable.Count(AudioPlayer.History, h => h.action == AudioAction.Play && h.item == "PlayerJump"));
    }

    [Fact]
    public void A_level_that_starts_on_the_ground_gets_its_controls()
    {
        f.LoadCustom(Level(1, t => t.snatchCar = 1, carTutorial: true));
        f.host.RunFrames(3);
        Assert.True(HudUi.allControls.activeSelf);
        Assert.False(HudUi.spaceshipJump.activeSelf);
    }
}
