using Xunit;

namespace Skydrop.Engine.Tests.Physics;

/// <summary>
/// Static colliders sleep within their first steps (the city's thousands of walls cost the step nothing then); what
/// moves still meets them, where they are now.
/// </summary>
public class StaticSleepTests
{
    [Fact]
    public void AStaticColliderSleepsWithinItsFirstStepsAndABallStillLandsOnIt()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        GameObject ground = Make.Ground();
        Rigidbody ball = Make.Ball(new Vector3(0, 3, 0));
        host.RunFrames(6);
        Assert.False(PhysicsSystem.IsBodyActive(ground.GetComponent<BoxCollider>()!));

        host.RunSeconds(2f);
        Assert.InRange(ball.position.y, 0.45f, 0.55f);
    }

    public enum Move { WallIntoThePath, FloorAway }

    /// <summary>A sleeping static collider that is moved is met where it went: a wall put in a rolling ball's way, a floor taken from under a resting ball.</summary>
    [Theory]
    [InlineData(Move.WallIntoThePath)]
    [InlineData(Move.FloorAway)]
    public void AMovedSleepingStaticColliderIsMetWhereItIsNow(Move move)
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        Make.Ground(top: move == Move.FloorAway ? -20f : 0f);
        var slab = new GameObject("Slab");
        slab.AddComponent<BoxCollider>().size = move == Move.WallIntoThePath ? new Vector3(0.5f, 3f, 6f) : new Vector3(4f, 1f, 4f);
        slab.transform.position = move == Move.WallIntoThePath ? new Vector3(30f, 1.5f, 0f) : new Vector3(0f, -0.5f, 0f);
        Rigidbody ball = Make.Ball(new Vector3(0f, 0.5f, 0f));
        host.RunSeconds(1.5f);
        Assert.False(PhysicsSystem.IsBodyActive(slab.GetComponent<BoxCollider>()!));

        if (move == Move.WallIntoThePath)
        {
            slab.transform.position = new Vector3(4f, 1.5f, 0f);
            host.RunFrames(2);
            ball.velocity = new Vector3(6f, 0f, 0f);
            host.RunSeconds(1.5f);
            // stopped by the wall's near face at 3.75 m, not rolled on through where it stands now
            Assert.InRange(ball.position.x, 2f, 3.3f);
        }
        else
        {
            Assert.InRange(ball.position.y, 0.45f, 0.55f);
            slab.transform.position = new Vector3(10f, -0.5f, 0f);
            host.RunSeconds(1f);
            Assert.True(ball.position.y < -1f, $"the ball stayed at {ball.position} with its floor gone");
        }
    }
}
