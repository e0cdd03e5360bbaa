using Xunit;

namespace Skydrop.Game.Tests.Run;

public sealed class HudGeometryTests
{
    [Theory]
    // on screen: stays put
    [InlineData(640, 360, 10, true, 640, 360)]
    [InlineData(100, 600, 10, true, 100, 600)]
    // off to the right: pinned to the right edge, same height
    [InlineData(2000, 360, 10, false, 1240, 360)]
    // above and left: pinned on the line from the centre to the point
    [InlineData(-640, 1080, 10, false, 71.1f, 680)]
    // behind the camera on the right: mirrored to the left edge
    [InlineData(900, 360, -5, false, 40, 360)]
    // straight behind: bottom edge
    [InlineData(640, 360, -5, false, 640, 40)]
    public void Edge_indicator_pins_off_screen_points_to_the_inset_edge(float x, float y, float z, bool onScreen, float ex, float ey)
    {
        bool seen = HudGeometry.EdgeIndicator(new Vector3(x, y, z), 1280, 720, 40, out Vector2 p, out _);
        Assert.Equal(onScreen, seen);
        Assert.Equal(ex, p.x, 1);
        Assert.Equal(ey, p.y, 1);
    }

    [Theory]
    // facing +Z: a point ahead is up, a point at +X is right
    [InlineData(0, 0, 0, 50, 0, 50)]
    [InlineData(0, 50, 0, 0, 50, 0)]
    // facing +X (yaw 90): a point at +X is up, a point at +Z is left
    [InlineData(90, 50, 0, 0, 0, 50)]
    [InlineData(90, 0, 0, 50, -50, 0)]
    // out of range: on the rim
    [InlineData(0, 0, 0, 500, 0, 100)]
    public void Radar_turns_the_world_so_the_view_points_up(float yaw, float tx, float ty, float tz, float ex, float ey)
    {
        Vector2 p = HudGeometry.RadarPoint(Vector3.zero, yaw, new Vector3(tx, ty, tz), 100f, 100f, out _);
        Assert.Equal(ex, p.x, 2);
        Assert.Equal(ey, p.y, 2);
    }
}
