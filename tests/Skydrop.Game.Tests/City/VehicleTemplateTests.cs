/*
 * Checks the vehicle templates in two ways. The first test instantiates one of each listed kind
 * and inspects its tags, child objects and components without running a frame. The second puts a
 * sedan on a lane of a generated city, runs it for twelve seconds and confirms by lane position
 * and a downward ray that it is still on the road.
 */
using Xunit;

namespace Skydrop.Game.Tests.City;

public sealed class VehicleTemplateTests
{
    /// <summary>
    /// A null seat tag means the seat's tag is not compared for that kind.
    /// </summary>
    [Theory]
    [InlineData(VehicleKind.Sedan, "Vehicle", null)]
    [InlineData(VehicleKind.Taxi, "Vehicle", null)]
    [InlineData(VehicleKind.Van, "Vehicle", "VanCollider")]
    [InlineData(VehicleKind.Bus, "Vehicle", "BussCollider")]
    [InlineData(VehicleKind.Motorbike, "Bike", null)]
    public void Vehicles_carry_their_tags_and_boarding_points(VehicleKind kind, string tag, string? seatTag)
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        GameObject v = Component.Instantiate(VehicleTemplates.Of(kind), new Vector3(0f, 0f, 0f), Quaternion.identity);
        Assert.Equal(tag, v.tag);
        // The marker is looked up by index, so it has to stay the first child; a child added ahead
        // of it fails here.
        Assert.Equal("HUDMarker", v.transform.GetChild(0).name);
        Transform handle = v.transform.Find("HandleTrigger")!;
        Assert.Equal("HandleTrigger", handle.gameObject.tag);
        Assert.True(handle.GetComponent<BoxCollider>()!.isTrigger);
        // The handle stands beside the vehicle, outside its body.
        Assert.True(Math.Abs(handle.localPosition.x) > VehicleTemplates.DimensionsOf(kind).width * 0.5f);
        Transform seat = v.transform.Find("SitPoint")!;
        if (seatTag != null) Assert.Equal(seatTag, seat.gameObject.tag);
        Assert.Equal(kind != VehicleKind.Motorbike, v.transform.Find("Door") != null);
        Assert.True(v.GetComponent<Rigidbody>()!.isKinematic);
        Assert.NotNull(v.GetComponent<AIVehicle>());
    }

    [Fact]
    public void A_traffic_car_drives_its_lane_through_the_physics_world_and_stays_on_the_road()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        CityPlan plan = CityPlanner.Plan(3, blocks: 3);
        CityVehicles.Install();
        var c = CityGenerator.Build(plan, "ZarnEnv", night: false);
        LaneSpot spot = plan.vehicleSpots[0];
        GameObject car = Component.Instantiate(VehicleTemplates.Of(VehicleKind.Sedan), spot.position, Quaternion.Euler(0f, spot.yaw, 0f));
        var ai = car.GetComponent<AIVehicle>()!;
        // Lane, distance and ways are set before the first frame, so the car begins halfway along
        // the spot's lane.
        ai.ways = c.ways; ai.lane = spot.lane; ai.along = c.ways.lanes[spot.lane].length * 0.5f;
        host.RunSeconds(12f);
        Assert.True(ai.currentSpeed > 3f);
        Vector3 p = car.transform.position;
        Assert.True(Vector3.Distance(c.ways.PointAt(ai.lane, ai.along), p) < 0.5f, $"car at {p} is off its lane");
        Assert.Equal(0f, p.y, 1);
        // Brings the colliders up to the moved transforms, so that the ray meets the car and road
        // where they are now.
        Physics.SyncTransforms();
        // The ray starts 3 above the car and is 10 long, so it reaches 7 below it. Triggers are
        // ignored, or the handle's box could be hit instead.
        Assert.True(Physics.Raycast(p + Vector3.up * 3f, Vector3.down, out RaycastHit hit, 10f, Physics.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.True(hit.collider!.gameObject == car || hit.collider.gameObject.tag == "Road");
    }
}
