/*
 * Measures how long the city takes to build and how much of it a camera has to draw from a street
 * pose and a high pose. Run times four builds and keeps the fastest, then builds once more and
 * lets Measure count the visible renderers for each pose. When a display is available,
 * MeasureWindow repeats both poses in a real window and reports the renderer's own counters with a
 * median frame time; otherwise a note goes to standard error. Each stage makes and disposes its
 * own host, so no city carries over to the next.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using Skydrop.Engine;
using Skydrop.Game.Vehicles;

namespace Skydrop.Bench;

/// <summary>
/// Building the city, and what a camera sees of it: renderers in view, the draw calls they come to (static
/// meshes one each, moving props one batch per material) and their triangles, from street level and from high
/// above. Measured on the headless renderer, which culls exactly as the window does.
/// </summary>
public sealed class CityBench : IBenchGroup
{
    public string Name => "city";

    public void Run(Action<string, double> report)
    {
        double best = double.MaxValue;
        for (int round = 0; round < 4; round++)
        {
            using var host = new HeadlessHost();
            // Started after the host exists, so host start-up is left out, while installing the
            // vehicles is counted with the build.
            var sw = Stopwatch.StartNew();
            CityVehicles.Install();
            // Each round passes a different number, 1000 to 1003, so the best time is the fastest
            // of four different calls.
            CityGenerator.Build(1000 + round);
            best = Math.Min(best, sw.Elapsed.TotalMilliseconds);
        }
        report("city.build_ms", best);

        using (var host = new HeadlessHost())
        {
            CityVehicles.Install();
            BuiltCity city = CityGenerator.Build(1000);
            var camObj = new GameObject("Camera");
            var cam = camObj.AddComponent<Camera>();
            cam.farClipPlane = 1000f;
            // Integer division picks a road near the middle of the plan; the same coordinate
            // serves for both x and z.
            float c = city.plan.RoadCenter(city.plan.blocksX / 2);
            // Street level: standing on a sidewalk at the centre, looking down an avenue.
            camObj.transform.SetPositionAndRotation(new Vector3(c + 8f, 1.8f, c - 20f), Quaternion.Euler(5f, 0f, 0f));
            Measure(host, "street", report);
            // High: the drop's view, looking down across the city.
            camObj.transform.SetPositionAndRotation(new Vector3(c, 120f, c - 160f), Quaternion.Euler(40f, 0f, 0f));
            Measure(host, "high", report);
            report("city.static_renderers", city.staticRenderers);
            report("city.static_triangles", city.staticTriangles);
        }
        if (HostDisplay.Available()) MeasureWindow(report);
        else Console.Error.WriteLine("city: the renderer's own counters and frame times need a display; run under xvfb-run -a -s \"-screen 0 1280x720x24\"");
    }

    /// <summary>The real renderer's draw calls, triangles and frame time, at the medium quality level.</summary>
    static void MeasureWindow(Action<string, double> report)
    {
        // The echo switch is static and outlives this method, so its old value is kept and put
        // back in the finally block even when a frame throws.
        bool echo = Log.WriteToStandardError;
        Log.WriteToStandardError = false;
        try
        {
            using var host = new WindowHost(new HostOptions { width = 1280, height = 720 }, "Skydrop city benchmark");
            QualitySettings.SetQualityLevel(1);
            CityVehicles.Install();
            BuiltCity city = CityGenerator.Build(1000);
            RenderSettings.skybox = Skybox.CreateDay();
            var camObj = new GameObject("Camera");
            var cam = camObj.AddComponent<Camera>();
            // The poses below match the headless ones, but the far plane is 900 here against 1000
            // there, so the two sets of counts need not agree.
            cam.farClipPlane = 900f;
            float c = city.plan.RoadCenter(city.plan.blocksX / 2);
            foreach (var (view, pos, euler) in new[]
            {
                ("street", new Vector3(c + 8f, 1.8f, c - 20f), new Vector3(5f, 0f, 0f)),
                ("high", new Vector3(c, 120f, c - 160f), new Vector3(40f, 0f, 0f)),
            })
            {
                camObj.transform.SetPositionAndRotation(pos, Quaternion.Euler(euler));
                // Untimed frames after the camera moves, so the cost of settling into the new view
                // stays out of the median.
                host.RunFrames(15);
                var times = new List<double>();
                var sw = new Stopwatch();
                for (int i = 0; i < 60; i++)
                {
                    sw.Restart();
                    host.RunFrame(1f / 60f);
                    times.Add(sw.Elapsed.TotalMilliseconds);
                }
                times.Sort();
                // These counters describe only the last of the 60 timed frames, whereas the time
                // is taken over all of them.
                RenderStats st = RenderWorld.Current!.LastFrameStats;
                report($"city.window.{view}.draw_calls", st.drawCalls);
                report($"city.window.{view}.triangles", st.triangles);
                // With 60 sorted times this is index 30, the upper of the two middle values.
                report($"city.window.{view}.frame_ms_median", times[times.Count / 2]);
            }
        }
        finally { Log.WriteToStandardError = echo; }
    }

    /// <summary>
    /// Estimates draw calls from visibility: one for each static renderer, plus one for each
    /// distinct material among the moving ones. Three static renderers and five moving ones sharing
    /// two materials come to 5.
    /// </summary>
    static void Measure(HeadlessHost host, string view, Action<string, double> report)
    {
        // Visibility is read from the renderers afterwards, so frames must run once the camera has
        // been placed or the flags would describe the earlier view.
        host.RunFrames(2);
        int draws = 0, tris = 0, visible = 0;
        var batched = new HashSet<Material>();
        foreach (MeshRenderer r in Component.FindAll<MeshRenderer>())
        {
            if (!r.isVisible) continue;
            visible++;
            Mesh? m = r.GetComponent<MeshFilter>()?.sharedMesh;
            if (m != null) tris += m.triangleCount;
            if (r.isStatic) draws++;
            else if (r.sharedMaterial != null) batched.Add(r.sharedMaterial);
        }
        draws += batched.Count;
        report($"city.{view}.visible_renderers", visible);
        report($"city.{view}.draw_calls", draws);
        report($"city.{view}.triangles_visible", tris);
    }
}
