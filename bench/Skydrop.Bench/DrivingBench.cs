using System;
using System.Collections.Generic;
using System.Diagnostics;
using Skydrop.Engine;
using Skydrop.Game.Vehicles;

namespace Skydrop.Bench;

/// <summary>
/// The driving model and the traffic: one driven car's model step (four wheel rays, springs, tyres, engine),
/// a fixed step of a small city with 25 traffic vehicles (three of them loose under physics), and the bytes
/// those steps allocate.
/// </summary>
public sealed class DrivingBench : IBenchGroup
{
    public string Name => "driving";

    const float Dt = 0.02f;

    public void Run(Action<string, double> report)
    {
        report("driving.vehicle_step_us", VehicleStep());
        var (stepMs, bytes, emptyMs) = Traffic();
        report("driving.traffic25_step_ms", stepMs);
        report("driving.city_without_traffic_step_ms", emptyMs);
        report("driving.alloc_bytes_per_step", bytes);
        if (HostDisplay.Available()) InView(report);
        else Console.Error.WriteLine("driving: the frame with traffic in view needs a display; run under xvfb-run -s \"-screen 0 1280x720x24\"");
    }

    /// <summary>
    /// A street-level view down a city road in a real window, at the game's own quality level, without traffic
    /// and with 25 traffic vehicles in view (driving their lanes): the frame times and draw calls of both, and
    /// the difference, which is what the traffic costs a frame.
    /// </summary>
    static void InView(Action<string, double> report)
    {
        bool echo = Log.WriteToStandardError;
        Log.WriteToStandardError = false;
        try
        {
            using var host = new WindowHost(new HostOptions { width = 1280, height = 720 }, "Skydrop driving benchmark");
            CityVehicles.Install();
            BuiltCity city = CityGenerator.Build(CityPlanner.Plan(8, blocks: 4), "ZarnEnv", night: false);
            RenderSettings.skybox = Skybox.CreateDay();
            var sun = new GameObject("Sun").AddComponent<Light>();
            sun.transform.rotation = Quaternion.Euler(50f, -30f, 0f);
            var camObj = new GameObject("Camera") { tag = Camera.MainCameraTag };
            Camera cam = camObj.AddComponent<Camera>();
            cam.farClipPlane = 600f;
            float c = city.plan.RoadCenter(1);
            camObj.transform.SetPositionAndRotation(new Vector3(c + 3f, 5f, city.plan.RoadCenter(0) - 12f), Quaternion.Euler(12f, 0f, 0f));
            new GameObject("AINavigation").AddComponent<AIContoller>();
            host.RunFrames(20);

            WaysControl ways = city.ways;
            VehicleKind[] kinds = { VehicleKind.Sedan, VehicleKind.Taxi, VehicleKind.Van, VehicleKind.Bus, VehicleKind.Hatchback, VehicleKind.SportsCar, VehicleKind.Motorbike };
            var placed = new List<Vector3>();
            var traffic = new List<GameObject>();
            for (int l = 0; l < ways.lanes.Count && placed.Count < 25; l++)
            {
                if (ways.lanes[l].connector) continue;
                for (float d = 2f; d < ways.lanes[l].length && placed.Count < 25; d += 9f)
                {
                    Vector3 at = ways.PointAt(l, d, out Vector3 heading);
                    Vector3 v = cam.WorldToViewportPoint(at + Vector3.up);
                    if (v.z < 10f || v.z > 110f || v.x < 0.1f || v.x > 0.9f || v.y < 0.1f || v.y > 0.9f) continue;
                    bool crowded = false;
                    foreach (Vector3 p in placed) crowded |= (p - at).sqrMagnitude < 8f * 8f;
                    if (crowded) continue;
                    GameObject car = Component.Instantiate(VehicleTemplates.Of(kinds[placed.Count % kinds.Length]), at, Quaternion.LookRotation(heading));
                    AIVehicle ai = car.GetComponent<AIVehicle>()!;
                    ai.ways = ways;
                    ai.lane = l;
                    ai.along = d;
                    ai.speed = 2f;   // slow, so they stay in view while measured
                    car.SetActive(true);
                    placed.Add(at);
                    traffic.Add(car);
                }
            }
            host.RunFrames(20);
            // alternate without and with the traffic, so the machine's ups and downs fall on both
            var without = new List<double>();
            var with = new List<double>();
            int emptyCalls = 0, fullCalls = 0, emptyTris = 0, fullTris = 0;
            for (int round = 0; round < 3; round++)
            {
                foreach (GameObject car in traffic) car.SetActive(false);
                host.RunFrames(5);
                emptyCalls = Frames(host, without);
                emptyTris = RenderWorld.Current!.LastFrameStats.triangles;
                foreach (GameObject car in traffic) car.SetActive(true);
                host.RunFrames(5);
                fullCalls = Frames(host, with);
                fullTris = RenderWorld.Current!.LastFrameStats.triangles;
            }
            without.Sort();
            with.Sort();
            double empty = without[without.Count / 2], full = with[with.Count / 2];
            int seen = 0;
            foreach (AIVehicle ai in Component.FindAll<AIVehicle>())
            {
                Vector3 v = cam.WorldToViewportPoint(ai.transform.position + Vector3.up);
                if (v.z > 0f && v.x > 0f && v.x < 1f && v.y > 0f && v.y < 1f) seen++;
            }
            report("driving.window.city_frame_ms_median", empty);
            report("driving.window.traffic_frame_ms_median", full);
            report("driving.window.traffic_share_ms", full - empty);
            report("driving.window.traffic_in_view", seen);
            report("driving.window.traffic_extra_draw_calls", fullCalls - emptyCalls);
            report("driving.window.traffic_extra_triangles", fullTris - emptyTris);
        }
        finally { Log.WriteToStandardError = echo; }
    }

    /// <summary>Sixty frames, their times added to <paramref name="times"/>; the draw calls of the last.</summary>
    static int Frames(WindowHost host, List<double> times)
    {
        var sw = new Stopwatch();
        for (int i = 0; i < 60; i++)
        {
            sw.Restart();
            host.RunFrame(1f / 60f);
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        return RenderWorld.Current!.LastFrameStats.drawCalls;
    }

    /// <summary>Microseconds of one model step of a sedan driving circles on a flat road.</summary>
    static double VehicleStep()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        var ground = new GameObject("Road") { tag = "Road" };
        var box = ground.AddComponent<BoxCollider>();
        box.size = new Vector3(2000f, 1f, 2000f);
        box.center = new Vector3(0f, -0.5f, 0f);
        GameObject car = Component.Instantiate(VehicleTemplates.Of(VehicleKind.Sedan), Vector3.zero, Quaternion.identity);
        car.GetComponent<AIVehicle>()!.vehicleStatus = AIVehicle.StatusPlayer;
        host.RunFrames(3);
        VehicleControl c = car.GetComponent<VehicleControl>()!;
        c.enabled = false;
        VehicleDynamics d = c.Dynamics!;
        PhysicsSystem physics = host.Runtime.FindSystem<PhysicsSystem>()!;
        var sw = new Stopwatch();
        double best = double.MaxValue;
        for (int round = 0; round < 5; round++)
        {
            long ticks = 0;
            for (int i = 0; i < 500; i++)
            {
                sw.Restart();
                d.Step(0.7f, 0f, 0.5f, false, Dt);
                ticks += sw.ElapsedTicks;
                physics.FixedStep(Dt);
            }
            if (round > 0) best = Math.Min(best, ticks * 1e6 / Stopwatch.Frequency / 500);
        }
        return best;
    }

    /// <summary>Milliseconds per fixed step of a small city with 25 traffic vehicles, bytes allocated per step, and the same city without them.</summary>
    static (double stepMs, double bytes, double emptyMs) Traffic()
    {
        double empty = CityStep(0, out _);
        double full = CityStep(25, out double bytes);
        return (full, bytes, empty);
    }

    static double CityStep(int vehicles, out double bytesPerStep)
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        CityVehicles.Install();
        BuiltCity city = CityGenerator.Build(CityPlanner.Plan(8, blocks: 4), "ZarnEnv", night: false);
        WaysControl ways = city.ways;
        VehicleKind[] kinds = { VehicleKind.Sedan, VehicleKind.Taxi, VehicleKind.Van, VehicleKind.Bus, VehicleKind.Hatchback, VehicleKind.SportsCar, VehicleKind.Motorbike };
        int made = 0;
        for (int i = 0; i < ways.spawnSpots.Count && made < vehicles; i += Math.Max(1, ways.spawnSpots.Count / vehicles))
        {
            LaneSpot spot = ways.spawnSpots[i];
            GameObject v = Component.Instantiate(VehicleTemplates.Of(kinds[made % kinds.Length]), spot.position, Quaternion.Euler(0f, spot.yaw, 0f));
            AIVehicle ai = v.GetComponent<AIVehicle>()!;
            ai.ways = ways;
            ai.lane = spot.lane;
            ai.along = ways.lanes[spot.lane].distances[Math.Clamp(spot.point, 0, ways.lanes[spot.lane].distances.Length - 1)];
            v.SetActive(true);
            made++;
            // a few knocked loose, rolling under physics
            if (made % 8 == 0) { host.RunFrames(1); ai.Free(); }
        }
        new GameObject("AINavigation").AddComponent<AIContoller>();
        var player = new GameObject("Player") { tag = "Player" };
        player.transform.position = new Vector3(city.plan.RoadCenter(2), 0.2f, city.plan.RoadCenter(2));
        host.RunSeconds(2f);   // warm up
        // the host keeps every log line for tests; a player's game has nobody listening
        host.StopRecordingLog();

        const int steps = 300;
        var sw = new Stopwatch();   // made before the count starts: the stopwatch is the bench's own allocation
        AllocationSites? sites = AllocationSites.Wanted && vehicles > 0 ? new AllocationSites() : null;
        host.Runtime.AllocationSink = sites;
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        host.RunSeconds(steps * Dt);
        host.Runtime.AllocationSink = null;
        sites?.Report("driving.alloc_site.", steps, (n, v) => Console.WriteLine($"{n} {v}"));
        double ms = sw.Elapsed.TotalMilliseconds / steps;
        bytesPerStep = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / steps;
        return ms;
    }
}
