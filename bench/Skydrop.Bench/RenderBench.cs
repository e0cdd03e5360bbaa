/*
 * Times how long frames take to draw in a real window, first for one field of boxes built three
 * ways, then for a mock city at high and low quality. Run sets the quality level and hands a scene
 * builder to Measure, which loads the scene, warms it up and returns the median frame time with
 * the draw calls of the last frame. Further figures come from RenderWorld's statistics for the
 * latest frame, so they must be read before another scene or more frames run. Quality, log echo
 * and render settings are global state shared by the scenes.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using Skydrop.Engine;

namespace Skydrop.Bench;

/// <summary>
/// Drawing costs at 1280×720 in a real window (run under a virtual display): 2,000 boxes drawn one call
/// each, merged into static meshes and streamed as moving parts; and a mock city of 400 buildings with 60
/// moving figures of 15 parts each.
/// </summary>
public sealed class RenderBench : IBenchGroup
{
    public string Name => "render";

    /// <summary>
    /// BoxField lays these out 50 to a row, so 2000 boxes make 40 rows; another count changes the
    /// depth of the field and what the camera takes in.
    /// </summary>
    const int Boxes = 2000;
    const int WarmFrames = 15, MeasuredFrames = 90;

    public void Run(Action<string, double> report)
    {
        // Without a display the group returns before it touches any global setting, and reports no
        // figures.
        if (!HostDisplay.Available())
        {
            Console.Error.WriteLine("render: needs a display; run under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return;
        }
        // The old echo setting is kept so that the finally block can put it back even if a scene
        // throws.
        bool echo = Log.WriteToStandardError;
        Log.WriteToStandardError = false;
        using var host = new WindowHost(new HostOptions { width = 1280, height = 720 }, "Skydrop render benchmark");
        try
        {
            // the box comparison isolates draw costs: no shadow pass, no screen pass
            QualitySettings.SetQualityLevel(1);
            var (separate, separateCalls) = Measure(host, "boxes-separate", () => BoxField(BoxMode.Separate));
            var (merged, mergedCalls) = Measure(host, "boxes-merged", () => BoxField(BoxMode.Merged));
            var (streamed, streamedCalls) = Measure(host, "boxes-streamed", () => BoxField(BoxMode.Streamed));
            report("render.separate_ms_median", separate);
            report("render.merged_ms_median", merged);
            report("render.streamed_ms_median", streamed);
            report("render.separate_draw_calls", separateCalls);
            report("render.merged_draw_calls", mergedCalls);
            report("render.streamed_draw_calls", streamedCalls);
            // Both ratios are taken against the merged field: above 1 means slower than merged.
            // For example, 6 ms separate over 2 ms merged reports 3.
            report("render.separate_over_merged", separate / merged);
            report("render.streamed_over_merged", streamed / merged);

            // the city at the default (high) quality: sun shadows and the screen pass on
            QualitySettings.SetQualityLevel(2);
            var (city, cityCalls) = Measure(host, "city-high", MockCity);
            report("render.city_draw_calls", cityCalls);
            report("render.city_frame_ms_median", city);
            // These statistics belong to the last measured city frame. They are read before
            // AllocPerFrame, which runs 65 more frames and would replace them.
            report("render.city_triangles", RenderWorld.Current!.LastFrameStats.triangles);
            report("render.city_submit_ms", RenderWorld.Current!.LastFrameStats.submitMs);
            report("render.city_present_ms", RenderWorld.Current!.LastFrameStats.presentMs);
            // This works on whichever scene is loaded, so it has to stay ahead of the low-quality
            // load to describe the high-quality city.
            report("render.city_alloc_bytes_per_frame", AllocPerFrame(host));
            QualitySettings.SetQualityLevel(0);
            // The same builder runs again under another scene name; its fixed random seed gives
            // the same buildings, so the two city results differ by quality level and not by
            // content.
            var (cityLow, cityLowCalls) = Measure(host, "city-low", MockCity);
            report("render.city_low_draw_calls", cityLowCalls);
            report("render.city_low_frame_ms_median", cityLow);
            report("render.city_low_submit_ms", RenderWorld.Current!.LastFrameStats.submitMs);
            report("render.city_low_present_ms", RenderWorld.Current!.LastFrameStats.presentMs);
        }
        finally
        {
            // Level 2 is set outright rather than restored from a saved value, so later groups
            // start at that level whatever was set before.
            QualitySettings.SetQualityLevel(2);
            Log.WriteToStandardError = echo;
        }
    }

    /// <summary>
    /// Loading and the 15 warm-up frames come before the stopwatch starts, so the cost of building
    /// the scene stays out of the times. The scene is left loaded for callers that want more
    /// figures from it.
    /// </summary>
    internal static (double medianMs, int drawCalls) Measure(WindowHost host, string scene, Action build)
    {
        SceneManager.Register(scene, _ => build());
        SceneManager.LoadScene(scene);
        host.RunFrames(WarmFrames);
        var times = new List<double>(MeasuredFrames);
        var sw = new Stopwatch();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            sw.Restart();
            // Each frame is given a fixed step of 1/60 s however long it really took, so a slow
            // machine draws the same sequence of movement as a fast one.
            host.RunFrame(1f / 60f);
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        // With 90 sorted times this takes index 45, the upper of the two middle values, with no
        // averaging. The draw-call count is from the final frame alone, not a median.
        return (times[times.Count / 2], RenderWorld.Current!.LastFrameStats.drawCalls);
    }

    /// <summary>
    /// Averages the bytes allocated over 60 frames, after 5 frames that are not counted. The
    /// counter covers the calling thread only, so allocations on other threads do not show.
    /// </summary>
    static double AllocPerFrame(WindowHost host)
    {
        host.RunFrames(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        const int n = 60;
        host.RunFrames(n);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)n;
    }

    /// <summary>
    /// Separate and Streamed both make one object per box and differ only in the static flag;
    /// Merged bakes the boxes into shared meshes.
    /// </summary>
    enum BoxMode { Separate, Merged, Streamed }

    static void Overview(Vector3 at, Vector3 lookAt)
    {
        var cam = new GameObject("cam") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.farClipPlane = 600f;
        cam.transform.position = at;
        cam.transform.LookAt(lookAt);
        var sun = new GameObject("sun").AddComponent<Light>();
        sun.transform.rotation = Quaternion.Euler(50f, -30f, 0f);
        RenderSettings.skybox = Skybox.CreateDay();
        RenderSettings.fog = true;
        RenderSettings.fogDensity = 0.004f;
    }

    static void BoxField(BoxMode mode)
    {
        Overview(new Vector3(0f, 70f, -75f), new Vector3(0f, 0f, 5f));
        var mat = new Material(Shader.Lit) { name = "boxes", color = new Color(0.8f, 0.75f, 0.7f) };
        Mesh box = Primitives.Box(Vector3.one);
        var builder = new MeshBuilder { name = "boxes" };
        for (int i = 0; i < Boxes; i++)
        {
            // Column is i % 50 and row is i / 50, with 2 units between centres. Box 0 lands at
            // (-50, 0.5, -40) and box 1999 at (48, 0.5, 38); y 0.5 rests a unit box on the ground.
            var p = new Vector3((i % 50 - 25) * 2f, 0.5f, (i / 50 - 20) * 2f);
            // The tint steps through seven shades, from 0/6 to 6/6, and then repeats.
            var c = Color.Lerp(new Color(0.9f, 0.4f, 0.3f), new Color(0.3f, 0.5f, 0.9f), (i % 7) / 6f);
            // The merged field carries its tint in the builder; the other two modes compute it but
            // draw every box in the plain material colour.
            if (mode == BoxMode.Merged) { builder.Add(box, p, c); continue; }
            var go = new GameObject("box");
            go.transform.position = p;
            go.AddComponent<MeshFilter>().sharedMesh = box;
            var r = go.AddComponent<MeshRenderer>();
            r.sharedMaterial = mat;
            r.isStatic = mode == BoxMode.Separate;
        }
        if (mode != BoxMode.Merged) return;
        // The builder may hand back several meshes, so each gets its own object, all with the same
        // material.
        foreach (Mesh m in builder.ToMeshes())
        {
            var go = new GameObject(m.name);
            go.AddComponent<MeshFilter>().sharedMesh = m;
            var r = go.AddComponent<MeshRenderer>();
            r.sharedMaterial = mat;
            r.isStatic = true;
        }
    }

    /// <summary>Walks a figure round a circle, so its parts move every frame.</summary>
    sealed class Walker : Behaviour
    {
        public Vector3 centre;
        public float radius, speed, angle;
        public override void Update()
        {
            // The angle is in radians and speed in radians per second.
            angle += speed * Time.deltaTime;
            transform.position = centre + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * radius;
            // The yaw turns opposite to the angle to keep the figure facing along its path: at
            // angle 0 it stands on the +x side and moves towards +z with yaw 0.
            transform.rotation = Quaternion.Euler(0f, -angle * Mathf.Rad2Deg, 0f);
        }
    }

    internal static void MockCity()
    {
        Overview(new Vector3(-20f, 28f, -95f), new Vector3(10f, 0f, 10f));
        // The fixed seed makes the city repeatable. Each building draws height, width and tint in
        // that order, so adding or moving a draw changes all the buildings after it.
        var rng = new System.Random(7);
        Texture2D facadeTex = TextureFactory.Facade(new Color(0.78f, 0.72f, 0.64f), new Color(0.22f, 0.32f, 0.42f), new Color(0.3f, 0.3f, 0.3f), 4, 4, 0.15f, 3);
        var facade = new Material(Shader.Lit) { name = "facade", mainTexture = facadeTex };
        var roof = new Material(Shader.Lit) { name = "roof", color = new Color(0.45f, 0.45f, 0.48f) };
        var roadMat = new Material(Shader.Lit) { name = "road", mainTexture = TextureFactory.Road() };
        roadMat.mainTextureScale = new Vector2(1f, 20f);
        var grass = new Material(Shader.Lit) { name = "ground", mainTexture = TextureFactory.Pavement() };
        grass.mainTextureScale = new Vector2(60f, 60f);

        Static("ground", Primitives.Plane(400f, 400f, 8), grass, Vector3.zero);
        // 16 blocks of 25 buildings, each block merged into one facade mesh and one roof mesh
        const int blocksPerSide = 4, perSide = 5;
        const float block = 40f, lot = 7f;
        for (int bz = 0; bz < blocksPerSide; bz++)
            for (int bx = 0; bx < blocksPerSide; bx++)
            {
                var walls = new MeshBuilder { name = $"block {bx},{bz} walls" };
                var tops = new MeshBuilder { name = $"block {bx},{bz} roofs" };
                // Blocks repeat every 52 units (40 plus a 12 gap), giving origins at -104, -52, 0
                // and 52. The origin is the block's low corner, and its five lots of 7 fill 35
                // units from there.
                Vector3 origin = new((bx - blocksPerSide / 2f) * (block + 12f), 0f, (bz - blocksPerSide / 2f) * (block + 12f));
                for (int i = 0; i < perSide * perSide; i++)
                {
                    // Heights run from 8 to 38 and widths from 6 down to 4.5, so a building always
                    // leaves at least 1 unit of its 7-unit lot free.
                    float h = 8f + (float)rng.NextDouble() * 30f;
                    float w = lot - 1f - (float)rng.NextDouble() * 1.5f;
                    var p = origin + new Vector3(i % perSide * lot + lot / 2f, h / 2f, i / perSide * lot + lot / 2f);
                    var tint = Color.Lerp(Color.white, new Color(0.8f, 0.85f, 1f), (float)rng.NextDouble());
                    walls.Add(Primitives.Box(w, h, w), p, Quaternion.identity, Vector3.one, tint);
                    // The slab is 0.3 thick and centred 0.15 above the wall top, so it rests on
                    // the walls and overhangs them by 0.15 on each side.
                    tops.AddBox(p + new Vector3(0f, h / 2f + 0.15f, 0f), new Vector3(w + 0.3f, 0.3f, w + 0.3f), Color.white);
                }
                foreach (Mesh m in walls.ToMeshes()) Static(m.name, m, facade, Vector3.zero);
                foreach (Mesh m in tops.ToMeshes()) Static(m.name, m, roof, Vector3.zero);
            }
        // Four blocks need five roads, one on each side of every column. They fall at x -110, -58,
        // -6, 46 and 98; the second covers -63 to -53 and so ends 1 unit short of the block at
        // -52.
        for (int i = 0; i < blocksPerSide + 1; i++)
        {
            float x = (i - blocksPerSide / 2f) * (block + 12f) - 6f;
            // The small lift to y 0.02 keeps the road from lying in the same plane as the ground,
            // where the two would flicker.
            Static("road ns", Primitives.Plane(10f, 400f, 1), roadMat, new Vector3(x, 0.02f, 0f));
        }

        // 60 figures of 15 parts: pelvis, torso, head, two arms of two parts, two legs of three parts, a hat, a bag
        Mesh part = Primitives.Box(Vector3.one);
        var skin = new Material(Shader.Lit) { name = "figure" };
        for (int f = 0; f < 60; f++)
        {
            var root = new GameObject("figure " + f);
            var walker = root.AddComponent<Walker>();
            // Centres form a grid of 10 by 6, 9 units apart. The radius cycles through 2, 3 and 4,
            // the speed through 0.5 to 0.9, and the start angle is the index itself, so the
            // figures do not move in step.
            walker.centre = new Vector3((f % 10 - 5) * 9f, 0f, (f / 10 - 3) * 9f);
            walker.radius = 2f + f % 3;
            walker.speed = 0.5f + f % 5 * 0.1f;
            walker.angle = f;
            var shirt = Color.Lerp(new Color(0.9f, 0.2f, 0.2f), new Color(0.2f, 0.4f, 0.9f), f / 59f);
            // Adds one box under the figure's root with root-relative position and size. Only the
            // root is moved by Walker, and each part follows through its parent; the parts are not
            // marked static for that reason.
            void Part(Vector3 pos, Vector3 size, Color c)
            {
                var go = new GameObject("part");
                go.transform.SetParent(root.transform, false);
                go.transform.localPosition = pos;
                go.transform.localScale = size;
                go.AddComponent<MeshFilter>().sharedMesh = part;
                var r = go.AddComponent<MeshRenderer>();
                r.sharedMaterial = skin;
                r.material.color = c;
            }
            Color trousers = new(0.2f, 0.2f, 0.25f), skinTone = new(0.9f, 0.75f, 0.6f);
            Part(new Vector3(0, 1.0f, 0), new Vector3(0.4f, 0.2f, 0.25f), trousers);
            Part(new Vector3(0, 1.35f, 0), new Vector3(0.45f, 0.5f, 0.25f), shirt);
            Part(new Vector3(0, 1.75f, 0), new Vector3(0.22f, 0.25f, 0.22f), skinTone);
            Part(new Vector3(0, 1.92f, 0), new Vector3(0.26f, 0.08f, 0.26f), Color.black);
            // Five parts are made for each side, mirrored by the sign of s. With the four before
            // the loop and the bag after it, that makes 15 per figure and 900 in all.
            for (int s = -1; s <= 1; s += 2)
            {
                Part(new Vector3(0.3f * s, 1.45f, 0), new Vector3(0.12f, 0.3f, 0.12f), shirt);
                Part(new Vector3(0.3f * s, 1.15f, 0), new Vector3(0.1f, 0.28f, 0.1f), skinTone);
                Part(new Vector3(0.1f * s, 0.72f, 0), new Vector3(0.15f, 0.35f, 0.15f), trousers);
                Part(new Vector3(0.1f * s, 0.35f, 0), new Vector3(0.13f, 0.35f, 0.13f), trousers);
                Part(new Vector3(0.1f * s, 0.08f, 0.05f), new Vector3(0.14f, 0.1f, 0.25f), Color.black);
            }
            Part(new Vector3(0, 1.35f, -0.2f), new Vector3(0.3f, 0.35f, 0.12f), new Color(0.5f, 0.35f, 0.2f));
        }
    }

    /// <summary>
    /// For geometry that stays put: the static flag is set here, so nothing made through this
    /// method should be moved afterwards.
    /// </summary>
    static void Static(string name, Mesh mesh, Material mat, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = mat;
        r.isStatic = true;
    }
}
