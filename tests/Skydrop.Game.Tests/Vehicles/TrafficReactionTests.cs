/*
 * Checks how lane traffic behaves when it is struck, pushed, blocked or carried off its lane. Ways
 * builds the road and lanes, LongLane picks a lane with room, and OnLane sets a vehicle on it. A
 * calm vehicle has a kinematic body and follows its lane; a loose one, with isFree true, is moved
 * by physics until it is back on a lane. The tests push a vehicle from the first state to the
 * second, by a collision, a force or a call to Free, and then watch whether it returns.
 */
using Xunit;

namespace Skydrop.Game.Tests.Vehicles;

/// <summary>Traffic that is hit, pushed loose and held up: on the lanes of a small city plan over a flat road.</summary>
public sealed class TrafficReactionTests
{
    static WaysControl Ways(HeadlessHost host)
    {
        var ground = new GameObject("Road") { tag = "Road" };
        var box = ground.AddComponent<BoxCollider>();
        box.size = new Vector3(1000f, 1f, 1000f);
        box.center = new Vector3(0f, -0.5f, 0f);
        CityPlan plan = CityPlanner.Plan(1, blocks: 3);
        var go = new GameObject("Ways");
        WaysControl ways = go.AddComponent<WaysControl>();
        // The lanes must be loaded before OnLane or LongLane is called, as both read them.
        ways.Load(plan.lanes, plan.vehicleSpots);
        return ways;
    }

    static AIVehicle OnLane(WaysControl ways, VehicleKind kind, int lane, float along)
    {
        GameObject v = Component.Instantiate(VehicleTemplates.Of(kind), ways.PointAt(lane, along), Quaternion.identity);
        AIVehicle ai = v.GetComponent<AIVehicle>()!;
        // The lane and the place on it are set before SetActive, so the vehicle finds them when
        // its components first run. The rotation given above is only a placeholder for the lane's
        // direction.
        ai.ways = ways;
        ai.lane = lane;
        ai.along = along;
        v.SetActive(true);
        return ai;
    }

    static int LongLane(WaysControl ways)
    {
        // Connectors are passed over, so that a car has a long plain stretch ahead. The comparison
        // is strict, so the first of equal lanes wins: lengths of 60, 90 and 90 give index 1.
        int best = 0;
        for (int i = 0; i < ways.lanes.Count; i++)
            if (!ways.lanes[i].connector && ways.lanes[i].length > ways.lanes[best].length) best = i;
        return best;
    }

    [Fact]
    public void A_car_hit_hard_goes_loose_and_drives_on_once_calm_beside_its_lane()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        WaysControl ways = Ways(host);
        int lane = LongLane(ways);
        AIVehicle car = OnLane(ways, VehicleKind.Sedan, lane, 10f);
        host.RunSeconds(1f);
        Assert.False(car.isFree);
        Rigidbody body = car.GetComponent<Rigidbody>()!;
        Assert.True(body.isKinematic);

        // a heavy crate flung into its side
        var crate = new GameObject("Crate");
        Vector3 side = car.transform.right;
        // The crate starts 3 m to the right and 2 m ahead, because the car keeps moving while the
        // crate flies in.
        crate.transform.position = car.transform.position + side * 3f + Vector3.up * 0.8f + car.transform.forward * 2f;
        crate.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 1f);
        Rigidbody cb = crate.AddComponent<Rigidbody>();
        cb.mass = 600f;
        // Without gravity the crate keeps its height of 0.8 m and strikes the side of the car
        // instead of dropping to the road.
        cb.useGravity = false;
        cb.velocity = -side * 9f;
        Assert.True(host.RunUntil(() => car.isFree, 2f), "the hit did not knock it loose");
        Assert.False(body.isKinematic);
        // Taken away so that it cannot block the car on its way back.
        Component.Destroy(crate);

        // it comes to rest near its lane, facing along it, and picks the lane up again
        Assert.True(host.RunUntil(() => !car.isFree, 12f), $"still loose at {car.transform.position}");
        Assert.True(body.isKinematic);
        host.RunSeconds(2f);
        Assert.True(car.currentSpeed > 1f, "it drives on");
    }

    [Fact]
    public void A_car_pushed_loose_by_a_power_takes_the_push_and_an_empty_one_stays_where_it_stops()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        WaysControl ways = Ways(host);
        AIVehicle car = OnLane(ways, VehicleKind.Van, LongLane(ways), 20f);
        host.RunSeconds(1f);
        // The status is set before Free, so there is no driver by the time the van has come to
        // rest.
        car.vehicleStatus = AIVehicle.StatusEmptyEngineOn;
        car.Free();
        Rigidbody body = car.GetComponent<Rigidbody>()!;
        // VelocityChange ignores mass, so even the van gets the full 4 m/s upwards. The check
        // three frames later asks for only 1, which leaves room for gravity.
        body.AddForce(Vector3.up * 4f, ForceMode.VelocityChange);
        host.RunFrames(3);
        Assert.True(body.velocity.y > 1f, "a loose vehicle takes forces");
        host.RunSeconds(6f);
        Assert.True(car.isFree, "an empty vehicle has nobody to drive it back to its lane");
        Assert.True(body.velocity.magnitude < 0.5f);
    }

    [Fact]
    public void Traffic_stops_and_honks_behind_a_loose_car_in_its_lane()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        WaysControl ways = Ways(host);
        int lane = LongLane(ways);
        AIVehicle blocker = OnLane(ways, VehicleKind.Sedan, lane, 40f);
        AIVehicle follower = OnLane(ways, VehicleKind.Taxi, lane, 5f);
        host.RunFrames(3);
        // The blocker is emptied as well as loosened, otherwise it would drive on and clear the
        // lane.
        blocker.vehicleStatus = AIVehicle.StatusEmptyEngineOn;
        blocker.Free();
        // Cleared here so that a horn found later must have sounded during the wait.
        AudioPlayer.ClearHistory();
        host.RunSeconds(8f);
        float gap = Vector3.Distance(follower.transform.position, blocker.transform.position);
        // The gap runs from position to position, not bumper to bumper, so the lower bound has to
        // include the length of the bodies. The two started 35 m apart, so the taxi must have
        // driven up and then stopped.
        Assert.InRange(gap, 4.5f, 12f);
        Assert.True(follower.currentSpeed < 0.2f);
        Assert.Contains(AudioPlayer.History, r => r.item == VehicleSounds.Horn);
    }

    [Theory]
    [InlineData(VehicleKind.Sedan, 70f, 4f)]     // knocked half round, off to the side
    [InlineData(VehicleKind.Van, -35f, -3.5f)]
    [InlineData(VehicleKind.Sedan, 160f, 3f)]    // facing back the way it came: it turns round
    [InlineData(VehicleKind.Motorbike, 50f, 3f)]
    public void A_car_knocked_off_its_lane_drives_itself_back_onto_it_and_on(VehicleKind kind, float yaw, float sideways)
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        WaysControl ways = Ways(host);
        int lane = LongLane(ways);
        AIVehicle car = OnLane(ways, kind, lane, 30f);
        host.RunSeconds(0.5f);
        // Free comes before the body is moved, since a calm car would still be held to its lane.
        car.Free();
        Rigidbody body = car.GetComponent<Rigidbody>()!;
        Vector3 onLane = ways.PointAt(lane, 30f, out Vector3 heading);
        // Up crossed with the heading points to the right, so a positive sideways is right of the
        // lane and -3.5 is left of it.
        Vector3 side = Vector3.Cross(Vector3.up, heading);
        body.position = onLane + side * sideways + Vector3.up * 0.3f;
        // yaw is measured from the lane's own heading, so 160 faces nearly backwards on any lane.
        body.rotation = Quaternion.LookRotation(Quaternion.Euler(0f, yaw, 0f) * heading);
        body.velocity = Vector3.zero;
        Assert.True(host.RunUntil(() => !car.isFree, 25f), $"still loose at {car.transform.position}, facing {car.transform.forward}");
        Assert.True(body.isKinematic);
        // The lane is read again because the car may have joined a different one from the one it
        // left.
        int joined = car.lane;
        Vector3 at = ways.PointAt(joined, car.along);
        Assert.True(Vector3.Distance(at, car.transform.position) < 0.05f);
        host.RunSeconds(2f);
        Assert.True(car.currentSpeed > 1f, "it drives on along the lane");
        Assert.True(car.IsAlive());
    }

    [Fact]
    public void A_car_that_cannot_get_back_is_taken_away_out_of_sight_and_the_spawner_makes_another()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        WaysControl ways = Ways(host);
        int lane = LongLane(ways);
        CreateAI spawner = new GameObject("Spawner").AddComponent<CreateAI>();
        AIVehicle car = OnLane(ways, VehicleKind.Sedan, lane, 30f);
        // The car was not made by the spawner, so it is counted by hand. Its removal must bring
        // the count back to 0.
        spawner.vehicleCount = 1;
        host.RunSeconds(0.5f);
        car.Free();
        // knocked off the lane and boxed in there by walls on every side
        Rigidbody body = car.GetComponent<Rigidbody>()!;
        Vector3 c = car.transform.position + car.transform.right * 5f;
        body.position = c + Vector3.up * 0.3f;
        body.rotation = Quaternion.LookRotation(car.transform.right);
        foreach (Vector3 d in new[] { Vector3.forward, Vector3.back, Vector3.left, Vector3.right })
        {
            var wall = new GameObject("Wall") { tag = "Building" };
            // Each wall's centre is 3.6 m out and it is 0.5 m thick, which leaves a yard about 6.7
            // m square. LookRotation turns the thin side towards the middle, and at 10 m long the
            // walls overlap at the corners.
            wall.transform.SetPositionAndRotation(c + d * 3.6f + Vector3.up, Quaternion.LookRotation(d));
            wall.AddComponent<BoxCollider>().size = new Vector3(10f, 2f, 0.5f);
        }
        Assert.True(host.RunUntil(() => !car.IsAlive(), 40f), "the stuck car was never taken away");
        Assert.Equal(0, spawner.vehicleCount);
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 6000f)]
    [InlineData(ForceMode.VelocityChange, 4f)]
    public void A_push_on_a_calm_car_knocks_it_out_of_its_lane_and_moves_it(ForceMode mode, float push)
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        WaysControl ways = Ways(host);
        AIVehicle car = OnLane(ways, VehicleKind.Sedan, LongLane(ways), 30f);
        host.RunSeconds(1f);
        Rigidbody body = car.GetComponent<Rigidbody>()!;
        Assert.True(body.isKinematic);
        Vector3 from = car.transform.position, right = car.transform.right;
        // the way the hero's kick, powers, sprint and rope push what they hit
        body.AddForce(right * push, mode);
        // No frame has run since the push, so AddForce itself must set the car loose. A body that
        // stayed kinematic would not take the force.
        Assert.True(car.isFree);
        Assert.False(body.isKinematic);
        host.RunSeconds(0.5f);
        Vector3 moved = car.transform.position - from;
        // Only movement along the push counts, so driving on down the lane cannot pass for being
        // shoved.
        Assert.True(Vector3.Dot(moved, right) > 0.5f, $"moved {moved}");
    }
}
