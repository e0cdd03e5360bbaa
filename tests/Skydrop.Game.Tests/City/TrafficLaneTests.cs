/*
 * Runs AIVehicle cars over the lanes of a planned city and checks their speed, spacing and place
 * on the lane. Each test opens its own headless host, loads the plan's lanes into a WaysControl
 * through MakeWays and puts cars down with Car. It then steps the host by seconds or frames and
 * reads the cars' fields. WaysControl.PointAt turns a lane index and a distance along it into a
 * world point, and that is the yardstick for where a car or the player stands.
 */
using Xunit;

namespace Skydrop.Game.Tests.City;

public sealed class TrafficLaneTests
{
    static WaysControl MakeWays(CityPlan plan)
    {
        var go = new GameObject("Ways");
        var ways = go.AddComponent<WaysControl>();
        ways.Load(plan.lanes, plan.vehicleSpots);
        return ways;
    }

    /// <summary>
    /// Places the car by lane and distance only; the transform is left alone. The fields are set
    /// before the host runs a frame, so the car already has its lane when it starts.
    /// </summary>
    static AIVehicle Car(WaysControl ways, int lane, float along)
    {
        var go = new GameObject("Car");
        var v = go.AddComponent<AIVehicle>();
        v.ways = ways; v.lane = lane; v.along = along;
        return v;
    }

    [Fact]
    public void Points_along_a_lane_follow_its_waypoints()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        CityPlan plan = CityPlanner.Plan(1, blocks: 3);
        WaysControl ways = MakeWays(plan);
        WayLane l = ways.lanes[0];
        // Distances outside the lane are held to its ends: -5 gives the first waypoint and length
        // + 5 the last.
        Assert.Equal(l.points[0], ways.PointAt(0, -5f));
        Assert.Equal(l.points[^1], ways.PointAt(0, l.length + 5f));
        Vector3 mid = ways.PointAt(0, l.length * 0.5f, out Vector3 heading);
        // Halfway along lane 0 lies half a block from its start in a straight line, so the lane
        // spans one block.
        Assert.Equal(CityPlanner.BlockSize * 0.5f, Vector3.Distance(l.points[0], mid), 2);
        Assert.Equal(1f, heading.magnitude, 3);

        // The probe is pushed 0.3 sideways on x, yet the distance found must still match to one
        // decimal, so the test relies on lane 0 not running along x.
        int found = ways.NearestLane(mid + new Vector3(0.3f, 0f, 0f), 5f, out float along, heading);
        Assert.Equal(0, found);
        Assert.Equal(l.length * 0.5f, along, 1);
        // Looking the other way finds the opposite lane, not this one.
        int opposite = ways.NearestLane(mid, 8f, out _, -heading);
        Assert.NotEqual(0, opposite);
        // A different index alone could be a side street. A one-unit step along the lane found
        // must point against the heading, which makes the dot product negative.
        Assert.True(Vector3.Dot(ways.PointAt(opposite, 1f) - ways.PointAt(opposite, 0f), heading) < 0f);
    }

    [Fact]
    public void A_car_drives_through_junctions_at_its_speed()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        CityPlan plan = CityPlanner.Plan(1, blocks: 3);
        WaysControl ways = MakeWays(plan);
        AIVehicle car = Car(ways, 0, 0f);
        Vector3 start = car.transform.position;
        host.RunSeconds(20f);
        Assert.InRange(car.currentSpeed, 0.5f, car.speed + 0.01f);
        Assert.NotEqual(0, car.lane);                   // it has moved on to other lanes
        Assert.True(Vector3.Distance(start, car.transform.position) > 10f);
        // It stays on its lane's line.
        Assert.True(Vector3.Distance(ways.PointAt(car.lane, car.along), car.transform.position) < 0.01f);
    }

    [Fact]
    public void A_follower_keeps_its_distance_and_a_car_stops_for_the_player()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        CityPlan plan = CityPlanner.Plan(1, blocks: 3);
        WaysControl ways = MakeWays(plan);
        // The leader starts at 30, the follower at 5 and the player at 48, so each car has
        // something ahead of it to brake for.
        AIVehicle lead = Car(ways, 0, 30f);
        AIVehicle follower = Car(ways, 0, 5f);
        lead.vehicleStatus = AIVehicle.StatusAI;

        // The player stands in the lane ahead of the leader.
        var player = new GameObject("Player") { tag = "Player" };
        player.transform.position = ways.PointAt(0, 48f) + Vector3.up;
        host.RunSeconds(10f);

        Assert.True(lead.currentSpeed < 0.05f, $"leader still at {lead.currentSpeed}");
        Assert.Equal(0, lead.lane);
        // `along` marks the car's middle, so half its length comes off to measure from the bumper.
        // With a half length of 2 and a stop at 43, the gap would be 48 - 43 - 2 = 3.
        float leadGap = 48f - lead.along - lead.halfLength;
        Assert.InRange(leadGap, lead.stopDistance - 0.5f, lead.stopDistance + 2f);
        // Between two cars both half lengths come off: the leader's rear half and the follower's
        // front half.
        float carGap = lead.along - follower.along - lead.halfLength - follower.halfLength;
        Assert.InRange(carGap, follower.stopDistance - 0.5f, follower.stopDistance + 2f);

        // The player steps aside: both move on.
        player.transform.position += new Vector3(20f, 0f, 20f);
        host.RunSeconds(3f);
        Assert.True(lead.currentSpeed > 2f && follower.currentSpeed > 1f);
    }

    [Fact]
    public void A_boarded_car_stops_and_leaves_the_lane_to_the_others()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        CityPlan plan = CityPlanner.Plan(1, blocks: 3);
        WaysControl ways = MakeWays(plan);
        AIVehicle parked = Car(ways, 0, 25f);
        AIVehicle behind = Car(ways, 0, 2f);
        // Both cars must have started as traffic first, because the test reads the Runner of the
        // parked one below, and a car parked before its start has none.
        host.RunFrames(2);
        parked.vehicleStatus = AIVehicle.StatusEmptyEngineOn;
        Vector3 where = parked.transform.position;
        host.RunSeconds(4f);
        Assert.Equal(where, parked.transform.position);
        Assert.False(parked.Runner!.active);
        // The empty car was put at 25, so passing that mark means driving through its place.
        Assert.True(behind.along > 25f, "the car behind should not queue for an empty car forever");
    }

    [Fact]
    public void A_car_hides_its_pause_object_while_the_run_is_paused()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        CityPlan plan = CityPlanner.Plan(1, blocks: 3);
        WaysControl ways = MakeWays(plan);
        var state = new GameObject("State").AddComponent<GameStateHandler>();
        AIVehicle car = Car(ways, 0, 10f);
        var glow = new GameObject("Glow");
        glow.transform.SetParent(car.transform, false);
        car.pauseHiddenObject = glow;
        // The glow is switched by the car as frames run, not by the assignment, so each change of
        // state gets a few frames before it is read.
        host.RunFrames(3);
        Assert.True(glow.activeSelf);
        state.isGameInPauseState = true;
        host.RunFrames(3);
        Assert.False(glow.activeSelf);
        state.isGameInPauseState = false;
        host.RunFrames(3);
        Assert.True(glow.activeSelf);
    }
}
