using System;
using System.Collections.Generic;
using System.Diagnostics;
using Skydrop.Engine;

namespace Skydrop.Bench;

/// <summary>
/// The screens a player sees, in the game's own window at 1280×720 (run under a virtual display), driven through
/// the window's input layer like a player's keys and clicks: 5 s in the main menu, then mission level 1 opened
/// through the menu's panels and a fixed 20 s route in it (walk, sprint, a full turn of the camera, a walk down
/// the street), with the crowd and traffic the level spawns. Ends with the floor: the same window drawing a
/// cleared frame and one full-screen textured quad, what this renderer costs at all.
/// <para>
/// The route alternates blocks of frames: timed blocks give the frame figures; in profiled blocks the drawing
/// waits for the GPU after each phase, so each phase's share is its own. first_frame_ms counts from the
/// process's start when this group runs alone (from the group's start otherwise).
/// </para>
/// </summary>
public sealed class ScreensBench : IBenchGroup
{
    public string Name => "screens";

    const float Dt = 1f / 60f;

    /// <summary>A folder to keep pictures of the route in (SKYDROP_SCREENS_PICTURES), or null.</summary>
    static readonly string? PictureFolder = Environment.GetEnvironmentVariable("SKYDROP_SCREENS_PICTURES");

    static void Picture(WindowHost host, string name)
    {
        if (string.IsNullOrEmpty(PictureFolder)) return;
        System.IO.Directory.CreateDirectory(PictureFolder);
        host.SaveScreenshot(System.IO.Path.Combine(PictureFolder, name + ".png"), Dt);
    }
    const int MenuFrames = 300, RouteFrames = 1200, Block = 30;
    /// <summary>Degrees the route's view looks down (the camera's pitch).</summary>
    const float LookPitch = 4f;

    public void Run(Action<string, double> report)
    {
        if (!HostDisplay.Available())
        {
            Console.Error.WriteLine("screens: needs a display; run under xvfb-run -n N -s \"-screen 0 1280x720x24\"");
            return;
        }
        var groupStart = DateTime.Now;
        DateTime processStart = Process.GetCurrentProcess().StartTime;
        bool alone = Array.IndexOf(Environment.GetCommandLineArgs(), "screens") >= 0;
        bool echo = Log.WriteToStandardError;
        Log.WriteToStandardError = false;
        PlayerPrefs.UseMemory();
        Application.ResetForNewRun();
        var input = new ScriptedInput { ScreenWidth = 1280, ScreenHeight = 720 };
        try
        {
            using var host = new WindowHost(new HostOptions { width = 1280, height = 720 }, "Skydrop");
            host.Runtime.Input.Source = input;
            var phases = new PhaseClock();
            phases.Install(host.Runtime);
            AudioPlayer.Init();
            GameSetup.Start();
            host.RunFrame(Dt);
            report("screens.first_frame_ms", (DateTime.Now - (alone ? processStart : groupStart)).TotalMilliseconds);

            var driver = new Driver(host, input);
            // the main menu, as a player sees it on launch
            var menu = new List<double>(MenuFrames);
            var sw = new Stopwatch();
            for (int i = 0; i < MenuFrames; i++)
            {
                sw.Restart();
                host.RunFrame(Dt);
                menu.Add(sw.Elapsed.TotalMilliseconds);
            }
            report("screens.menu_ms_median", Percentile(menu, 0.5));
            report("screens.menu_draw_calls", RenderWorld.Current!.LastFrameStats.drawCalls);
            Picture(host, "menu");

            // into mission level 1 through the panels
            driver.Click("Menu Canvas/Main Menu Pannel/Play Button");
            driver.Click("MISSION MODE Button");
            driver.Click("Menu Canvas/Mode Selection Pannel/Play Button");
            driver.Click("Menu Canvas/Level Selection Pannel/Level Window/Level 1/Button");
            var toControl = Stopwatch.StartNew();
            driver.Click("Menu Canvas/Level Selection Pannel/Play Button", framesAfter: 0);
            // the player holds forward from the press on; control is the hero moving
            input.Press(KeyCode.W);
            GameObject? hero = null;
            Vector3 from = default;
            bool moved = driver.Until(() =>
            {
                if (SceneManager.GetActiveScene().name != GameplayScene.Name || !GameObjectsContainer.Instance.IsAlive()) return false;
                GameObject h = GameObjectsContainer.Instance.playerGameObject;
                if (!h.IsAlive() || !h.activeInHierarchy) return false;
                if (hero != h) { hero = h; from = h.transform.position; return false; }
                Vector3 d = h.transform.position - from;
                return d.x * d.x + d.z * d.z > 0.01f;
            }, 60 * 60);
            if (!moved) throw new InvalidOperationException("The hero never answered the forward key in mission level 1");
            report("screens.menu_to_control_ms", toControl.Elapsed.TotalMilliseconds);

            RouteFigures r = RunRoute(host, input, phases);
            report("screens.level_ms_median", r.medianMs);
            report("screens.level_ms_p95", r.p95Ms);
            report("screens.level_draw_calls", r.drawCalls);
            report("screens.level_triangles", r.triangles);
            report("screens.level_visible_renderers", r.visible);
            report("screens.gc_gen2", r.gen2);
            report("screens.alloc_bytes_per_frame", r.allocPerFrame);
            report("screens.rss_mb", r.rssMb);
            foreach (var (name, share) in r.shares) report("screens.share." + name, share);
            input.ReleaseAll();

            double floor = Floor(host);
            report("screens.floor_ms_median", floor);
            report("screens.level_over_floor", r.medianMs / floor);
            report("screens.menu_over_floor", Percentile(menu, 0.5) / floor);
        }
        finally
        {
            Time.timeScale = 1f;
            QualitySettings.SetQualityLevel(2);
            Log.WriteToStandardError = echo;
        }
    }

    sealed class RouteFigures
    {
        public double medianMs, p95Ms, drawCalls, triangles, visible, gen2, allocPerFrame, rssMb;
        public readonly List<(string, double)> shares = new();
    }

    static readonly string[] PhaseNames = { "update", "physics", "animation", "culling", "shadow", "main_pass", "minimap", "composite", "ui", "present" };

    /// <summary>
    /// The fixed route: 4 s walking, 4 s sprinting, 4 s turning the camera through a full circle while walking, 8 s
    /// walking on down the street, the view held level with it. Every other block of frames is profiled (each drawing phase finished on its own).
    /// </summary>
    static RouteFigures RunRoute(WindowHost host, ScriptedInput input, PhaseClock phases)
    {
        RenderWorld world = RenderWorld.Current!;
        PlayerCamera? cam = GameObjectsContainer.Instance.mainCamera.GetComponent<PlayerCamera>();
        var times = new List<double>(RouteFrames);
        var draws = new List<double>(RouteFrames);
        var tris = new List<double>(RouteFrames);
        var visible = new List<double>(RouteFrames);
        var sums = new double[PhaseNames.Length];
        var sw = new Stopwatch();
        int gen2 = GC.CollectionCount(2);
        long allocated = 0;
        int allocFrames = 0;
        double rss = 0;
        float turned = 0f, lastYaw = cam != null ? cam.x : 0f;
        input.Press(KeyCode.W);
        for (int f = 0; f < RouteFrames; f++)
        {
            if (f == 240) input.Press(KeyCode.LeftShift);
            if (f == 480) input.Release(KeyCode.LeftShift);
            if (f >= 480 && f < 720 && cam != null)
            {
                // steer the turn so it completes a full circle in the 4 s, whatever the mouse sensitivity
                turned += MathF.Abs(Mathf.DeltaAngle(lastYaw, cam.x));
                float target = 360f * (f - 479) / 200f;
                float dx = Math.Clamp((MathF.Min(target, 360f) - turned) * 3f, 0f, 80f);
                if (dx > 0f) input.LookDelta(dx, 0f);
            }
            // the view stays level with the street, a little above the horizon line, so it looks down its length
            if (cam != null && MathF.Abs(cam.y - LookPitch) > 0.5f) input.LookDelta(0f, Math.Clamp((cam.y - LookPitch) * 0.5f, -20f, 20f));
            if (cam != null) lastYaw = cam.x;
            if (f is 0 or 239 or 479 or 599 or 719 or 1199) Picture(host, $"route-{f:0000}");
            bool profiled = f / Block % 2 == 1;
            world.FinishEachPhase = profiled;
            long before = GC.GetAllocatedBytesForCurrentThread();
            phases.BeginMeasure();
            sw.Restart();
            host.RunFrame(Dt);
            double ms = sw.Elapsed.TotalMilliseconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // the first block settles the level (streaming in, first shadows); the rest is steady play
            if (f >= Block) { allocated += bytes; allocFrames++; }
            RenderStats st = world.LastFrameStats;
            if (profiled)
            {
                double render = phases.renderMs;
                double drawing = st.cullMs + st.shadowMs + st.mainMs + st.offscreenMs + st.compositeMs + st.uiMs + st.presentMs;
                double[] p =
                {
                    Math.Max(0, ms - phases.physicsMs - phases.animationMs - render) + Math.Max(0, render - drawing),
                    phases.physicsMs, phases.animationMs, st.cullMs, st.shadowMs, st.mainMs, st.offscreenMs, st.compositeMs, st.uiMs, st.presentMs,
                };
                for (int i = 0; i < p.Length; i++) sums[i] += p[i];
            }
            else
            {
                times.Add(ms);
                draws.Add(st.drawCalls);
                tris.Add(st.triangles);
                visible.Add(st.visibleRenderers);
            }
            if (f % 60 == 0) rss = Math.Max(rss, CurrentRssMb());
        }
        world.FinishEachPhase = false;
        input.Release(KeyCode.W);
        var r = new RouteFigures
        {
            medianMs = Percentile(times, 0.5),
            p95Ms = Percentile(times, 0.95),
            drawCalls = Percentile(draws, 0.5),
            triangles = Percentile(tris, 0.5),
            visible = Percentile(visible, 0.5),
            gen2 = GC.CollectionCount(2) - gen2,
            allocPerFrame = allocFrames > 0 ? allocated / (double)allocFrames : 0,
            rssMb = Math.Max(rss, CurrentRssMb()),
        };
        double total = 0;
        foreach (double s in sums) total += s;
        for (int i = 0; i < PhaseNames.Length; i++) r.shares.Add((PhaseNames[i], total > 0 ? sums[i] / total : 0));
        return r;
    }

    static double CurrentRssMb()
    {
        using Process p = Process.GetCurrentProcess();
        return p.WorkingSet64 / (1024.0 * 1024.0);
    }

    /// <summary>The same window presenting a cleared frame with one full-screen textured quad (no camera: the UI only).</summary>
    static double Floor(WindowHost host)
    {
        SceneManager.Register("screens-floor", _ =>
        {
            Canvas c = Ui.Canvas("Floor");
            Texture2D tex = TextureFactory.Facade(new Color(0.78f, 0.72f, 0.64f), new Color(0.22f, 0.32f, 0.42f), new Color(0.3f, 0.3f, 0.3f), 4, 4, 0.15f, 3);
            RawImage quad = Ui.RawImage(c, "Quad", Vector2.zero, Vector2.zero, tex);
            quad.rectTransform.SetAnchors(Vector2.zero, Vector2.one);
            quad.rectTransform.sizeDelta = Vector2.zero;
        });
        SceneManager.LoadScene("screens-floor");
        host.RunFrames(30, Dt);
        Picture(host, "floor");
        var times = new List<double>(300);
        var sw = new Stopwatch();
        for (int i = 0; i < 300; i++)
        {
            sw.Restart();
            host.RunFrame(Dt);
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        return Percentile(times, 0.5);
    }

    internal static double Percentile(List<double> values, double q)
    {
        if (values.Count == 0) return 0;
        var sorted = new List<double>(values);
        sorted.Sort();
        return sorted[Math.Clamp((int)Math.Round(q * (sorted.Count - 1)), 0, sorted.Count - 1)];
    }

    /// <summary>Clicks and waits through the window's input, as a player's pointer.</summary>
    sealed class Driver(WindowHost host, ScriptedInput input)
    {
        public void Click(string path, int framesAfter = 3)
        {
            GameObject ui = GameObject.Find(path) ?? throw new InvalidOperationException($"Nothing named '{path}' is showing");
            if (!ui.activeInHierarchy) throw new InvalidOperationException($"'{path}' is not showing");
            Rect r = ui.GetComponent<RectTransform>()!.screenRect;
            input.ScreenWidth = Screen.width;
            input.ScreenHeight = Screen.height;
            input.Click(r.center.x, r.center.y);
            host.RunFrames(Math.Max(1, framesAfter), Dt);
        }

        public bool Until(Func<bool> done, int maxFrames)
        {
            for (int i = 0; i < maxFrames; i++)
            {
                if (done()) return true;
                host.RunFrame(Dt);
            }
            return done();
        }
    }

    /// <summary>
    /// Times the engine's own phases of each frame from two systems that run first and last at each point of the
    /// frame: the physics steps, the animation and navigation after the updates, the drawing.
    /// </summary>
    internal sealed class PhaseClock
    {
        public double physicsMs, animationMs, renderMs;
        long fixedStart, afterStart, renderStart;

        public void BeginMeasure() { physicsMs = animationMs = renderMs = 0; }

        public void Install(Runtime rt)
        {
            rt.AddSystem(new First(this));
            rt.AddSystem(new Last(this));
        }

        static double Ms(long since) => Stopwatch.GetElapsedTime(since).TotalMilliseconds;

        sealed class First(PhaseClock c) : IEngineSystem
        {
            public int Order => int.MinValue;
            public void FixedStep(float dt) => c.fixedStart = Stopwatch.GetTimestamp();
            public void AfterUpdate() => c.afterStart = Stopwatch.GetTimestamp();
            public void Render() => c.renderStart = Stopwatch.GetTimestamp();
        }

        sealed class Last(PhaseClock c) : IEngineSystem
        {
            public int Order => int.MaxValue;
            public void FixedStep(float dt) => c.physicsMs += Ms(c.fixedStart);
            public void AfterUpdate() => c.animationMs += Ms(c.afterStart);
            public void Render() => c.renderMs += Ms(c.renderStart);
        }
    }
}
