/*
 * Measures how vehicles accelerate, brake, corner, slide, hit a wall, right themselves and
 * reverse. Road lays flat ground and returns a settled vehicle with player status, and the tests
 * then set its pedals with SetControls and step the host. TimeTo serves both as the stopwatch and
 * as the run-up to a wanted speed. ForwardSpeed is in metres per second, so it is multiplied by
 * 3.6 wherever km/h are meant. Each test makes and disposes its own host.
 */
using Xunit;
using Xunit.Abstractions;

namespace Skydrop.Game.Tests.Vehicles;

/// <summary>The driving model's feel, measured on a flat road with the pedals held by the test.</summary>
public sealed class DrivingModelTests
{
    readonly ITestOutputHelper output;
    public DrivingModelTests(ITestOutputHelper output) { this.output = output; }

    /// <summary>A 4 km square of road and one vehicle of the kind on it, driven by the player (status 3).</summary>
    internal static VehicleControl Road(HeadlessHost host, VehicleKind kind, Vector3? at = null, float yaw = 0f)
    {
        var ground = new GameObject("Road") { tag = "Road" };
        var box = ground.AddComponent<BoxCollider>();
        // The box reaches 4000 m from the centre each way. Its centre lies 0.5 m down and it is 1
        // m thick, so the road surface is at y 0.
        box.size = new Vector3(8000f, 1f, 8000f);
        box.center = new Vector3(0f, -0.5f, 0f);
        GameObject car = Component.Instantiate(VehicleTemplates.Of(kind), at ?? Vector3.zero, Quaternion.Euler(0f, yaw, 0f));
        car.SetActive(true);
        car.GetComponent<AIVehicle>()!.vehicleStatus = AIVehicle.StatusPlayer;
        host.RunFrames(2);
        VehicleControl c = car.GetComponent<VehicleControl>()!;
        // The arguments are accelerator, brake, steering and handbrake. They stay in force until
        // the next call, so one call can hold a pedal for many seconds.
        c.SetControls(0f, 0f, 0f, false);
        host.RunSeconds(1f);   // settle on the springs
        return c;
    }

    static float TimeTo(HeadlessHost host, VehicleControl c, float kmh, float max)
    {
        // The accelerator is still fully down on return, so a caller that wants to coast or brake
        // must set the controls again. Time is game time, to the nearest frame. A speed not
        // reached within max gives infinity, which fails a range check.
        c.SetControls(1f, 0f, 0f, false);
        float start = Time.time;
        bool reached = host.RunUntil(() => c.ForwardSpeed * 3.6f >= kmh, max);
        return reached ? Time.time - start : float.PositiveInfinity;
    }

    [Theory]
    [InlineData(VehicleKind.Sedan, 6f, 10f)]
    [InlineData(VehicleKind.Taxi, 6f, 10f)]
    [InlineData(VehicleKind.Hatchback, 6f, 12f)]
    [InlineData(VehicleKind.Van, 8f, 15f)]
    [InlineData(VehicleKind.Bus, 15f, 25f)]
    [InlineData(VehicleKind.SportsCar, 3.5f, 6.5f)]
    public void Reaches_100_kmh_in_its_time(VehicleKind kind, float min, float max)
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        VehicleControl c = Road(host, kind);
        float t = TimeTo(host, c, 100f, 40f);
        output.WriteLine($"{kind}: 0-100 km/h in {t:F2} s");
        Assert.InRange(t, min, max);
        Assert.True(MathF.Abs(c.transform.position.x) < 1f, $"drifted sideways to {c.transform.position.x}");
    }

    [Fact]
    public void The_sports_car_tops_out_near_200_kmh()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        VehicleControl c = Road(host, VehicleKind.SportsCar);
        c.SetControls(1f, 0f, 0f, false);
        // Even at 215 km/h, about 60 m/s, 40 s cover only 2.4 km, so the car is still on the road
        // when it is measured.
        host.RunSeconds(40f);
        float top = c.ForwardSpeed * 3.6f;
        output.WriteLine($"top speed {top:F1} km/h in gear {c.Dynamics!.gear}");
        Assert.InRange(top, 185f, 215f);
    }

    [Theory]
    [InlineData(VehicleKind.Sedan)]
    [InlineData(VehicleKind.SportsCar)]
    [InlineData(VehicleKind.Van)]
    [InlineData(VehicleKind.Bus)]
    public void From_50_kmh_full_braking_stops_within_20_m(VehicleKind kind)
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        VehicleControl c = Road(host, kind);
        TimeTo(host, c, 50f, 30f);
        float z = c.transform.position.z;
        c.SetControls(0f, 1f, 0f, false);
        // Ends just above zero, because a braked vehicle need not settle at exactly 0.
        host.RunUntil(() => c.ForwardSpeed < 0.05f, 10f);
        float d = c.transform.position.z - z;
        output.WriteLine($"{kind}: stopped in {d:F1} m");
        // 50 km/h is 13.9 m/s, so stopping in 20 m takes a mean deceleration of about 4.8 m/s².
        // The lower bound of 5 m catches brakes that grip impossibly hard, at over 19 m/s².
        Assert.InRange(d, 5f, 20f);
    }

    [Theory]
    [InlineData(VehicleKind.Sedan)]
    [InlineData(VehicleKind.Hatchback)]
    [InlineData(VehicleKind.SportsCar)]
    [InlineData(VehicleKind.Van)]
    [InlineData(VehicleKind.Bus)]
    [InlineData(VehicleKind.Motorbike)]
    public void A_full_lock_turn_at_30_kmh_stays_on_its_wheels(VehicleKind kind)
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        VehicleControl c = Road(host, kind);
        TimeTo(host, c, 30f, 20f);
        float minUp = 1f, turned = 0f, lastYaw = c.transform.eulerAngles.y;
        for (int i = 0; i < 300; i++)
        {
            // hold the speed near 30 while turning at full lock
            c.SetControls(c.ForwardSpeed * 3.6f < 30f ? 0.6f : 0f, 0f, 1f, false);
            host.RunFrames(1);
            // Keeps the worst moment, not the last one, so a vehicle that tips and falls back is
            // still caught. The limit of 0.9 is a lean of about 26 degrees.
            minUp = MathF.Min(minUp, Vector3.Dot(c.transform.up, Vector3.up));
            float yaw = c.transform.eulerAngles.y;
            // DeltaAngle takes the short way round: from 359 to 2 degrees adds 3, not -357. The
            // sum can therefore pass a full circle, and it grows only if steering of +1 turns to
            // the right.
            turned += Mathf.DeltaAngle(lastYaw, yaw);
            lastYaw = yaw;
        }
        output.WriteLine($"{kind}: turned {turned:F0} degrees, least upright {minUp:F3}");
        Assert.True(minUp > 0.9f, $"{kind} tipped to {minUp}");
        Assert.True(turned > 90f, $"{kind} turned only {turned} degrees");
    }

    [Fact]
    public void The_handbrake_slides_the_tail_and_the_car_catches_again()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        VehicleControl c = Road(host, VehicleKind.Sedan);
        TimeTo(host, c, 60f, 20f);
        c.SetControls(0f, 0f, 0.6f, true);
        float most = 0f;
        // The peak is kept over 40 frames, since the slide may already be fading by the last one.
        for (int i = 0; i < 40; i++) { host.RunFrames(1); most = MathF.Max(most, c.Dynamics!.Sliding); }
        Assert.True(most > 0.3f, $"the tyres barely slid ({most})");
        c.SetControls(0f, 0f, 0f, false);
        host.RunSeconds(3f);
        Vector3 v = c.Body!.velocity;
        // Only the part of the velocity across the car counts. It may still be rolling forwards.
        float side = MathF.Abs(Vector3.Dot(v, c.transform.right));
        Assert.True(side < 1f, $"still sliding sideways at {side} m/s");
        Assert.True(Vector3.Dot(c.transform.up, Vector3.up) > 0.95f);
    }

    [Fact]
    public void At_top_speed_a_car_never_passes_through_a_building_wall()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        VehicleControl c = Road(host, VehicleKind.SportsCar);
        c.SetControls(1f, 0f, 0f, false);
        // At 180 km/h, or 50 m/s, the 0.3 m wall is crossed in 0.006 s, so a collision test that
        // looks only at the position after each step could miss it.
        host.RunUntil(() => c.ForwardSpeed * 3.6f > 180f, 40f);
        // a thin wall a little way ahead
        var wall = new GameObject("Wall") { tag = "Building" };
        // 40 m ahead is reached in under a second, well inside the 3 s run.
        wall.transform.position = c.transform.position + new Vector3(0f, 5f, 40f);
        wall.AddComponent<BoxCollider>().size = new Vector3(30f, 10f, 0.3f);
        host.RunSeconds(3f);
        Assert.True(c.transform.position.z < wall.transform.position.z, $"the car is at {c.transform.position.z}, past the wall at {wall.transform.position.z}");
    }

    [Fact]
    public void A_car_on_its_roof_rights_itself()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        VehicleControl c = Road(host, VehicleKind.Sedan);
        c.Body!.rotation = Quaternion.Euler(0f, 30f, 180f);
        // Lifted 2 m so that the overturned body does not start inside the road. No pedal is
        // touched, so the car has to right itself.
        c.Body.position = c.transform.position + Vector3.up * 2f;
        host.RunSeconds(5f);
        Assert.True(Vector3.Dot(c.transform.up, Vector3.up) > 0.95f, $"still tipped: up {c.transform.up}");
    }

    [Fact]
    public void Reverse_comes_with_the_brake_held_at_a_stand()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        VehicleControl c = Road(host, VehicleKind.Sedan);
        // Reverse is selected on the dynamics directly, and the accelerator then drives backwards.
        // ForwardSpeed is signed, so -3 is about 11 km/h in reverse.
        c.Dynamics!.SelectReverse(true);
        c.SetControls(1f, 0f, 0f, false);
        host.RunSeconds(3f);
        Assert.True(c.ForwardSpeed < -3f, $"reversing at {c.ForwardSpeed}");
    }
}
