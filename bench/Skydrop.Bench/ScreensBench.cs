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
/// <para>
/// SKYDROP_SCREENS_SLOW=path writes every route and crowd frame's phases and what the frame did to a CSV (and the
/// methods compiled on the game's thread, by frame, to path.jit.csv), and prints how the slowest twentieth of
/// the timed frames differ from the rest (<see cref="ScreensFrameLog"/>).
/// </para>
/// </summary>
public sealed class ScreensBench : IBenchGroup
{
    public string Name => "screens";

    const float Dt = 1f / 60f;

    /// <summary>The window's size: 1280×720 unless SKYDROP_SCREENS_SIZE says otherwise ("1920x1080"; the virtual screen must be as big).</summary>
    static readonly int Width = Size(0, 1280), Height = Size(1, 720);

    static int Size(int part, int fallback)
    {
        string[] wh = (Environment.GetEnvironmentVariable("SKYDROP_SCREENS_SIZE") ?? "").Split('x');
        return wh.Length == 2 && int.TryParse(wh[part], System.Globalization.CultureInfo.InvariantCulture, out int v) && v >= 320 ? v : fallback;
    }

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
        var input = new ScriptedInput { ScreenWidth = Width, ScreenHeight = Height };
        try
        {
            double toGroup = (groupStart - processStart).TotalMilliseconds;
            var startup = Stopwatch.StartNew();
            using var host = new WindowHost(new HostOptions { width = Width, height = Height }, "Skydrop");
            double window = startup.Elapsed.TotalMilliseconds;
            host.Runtime.Input.Source = input;
            var phases = new PhaseClock();
            phases.Install(host.Runtime);
            AudioPlayer.Init();
            double audio = startup.Elapsed.TotalMilliseconds;
            GameSetup.Start();
            double setup = startup.Elapsed.TotalMilliseconds;
            host.RunFrame(Dt);
            report("screens.first_frame_ms", (DateTime.Now - (alone ? processStart : groupStart)).TotalMilliseconds);
            // where the start goes: the runtime up to this group, the window (with the renderer's programs), the
            // sound device, the menu scene's setup, the first frame itself
            if (alone) report("screens.startup.process_ms", toGroup);
            report("screens.startup.window_ms", window);
            report("screens.startup.audio_ms", audio - window);
            report("screens.startup.setup_ms", setup - audio);
            report("screens.startup.first_frame_ms", startup.Elapsed.TotalMilliseconds - setup);

            var driver = new Driver(host, input);
            // the main menu, as a player sees it on launch
            var menu = new List<double>(MenuFrames);
            var menuShares = new Shares();
            int menuRedraws = 0;
            var sw = new Stopwatch();
            RenderWorld world = RenderWorld.Current!;
            for (int i = 0; i < MenuFrames; i++)
            {
                // every other block profiled, as in the level
                bool profiled = Compare.Length == 0 && i / Block % 2 == 1;
                world.FinishEachPhase = profiled;
                phases.BeginMeasure();
                sw.Restart();
                host.RunFrame(Dt);
                double ms = sw.Elapsed.TotalMilliseconds;
                menuRedraws += world.LastFrameStats.shadowRedraws;
                if (profiled) menuShares.Add(ms, phases, world.LastFrameStats);
                else menu.Add(ms);
            }
            world.FinishEachPhase = false;
            report("screens.menu_ms_median", Percentile(menu, 0.5));
            report("screens.menu_shadow_redraws_per_frame", menuRedraws / (double)MenuFrames);
            if (Compare.Length == 0) menuShares.Report("screens.menu_share.", report);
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
            // the code warm-up's time on its own thread (-1: still running when the level began)
            report("screens.startup.warmup_ms", CodeWarmup.Finished ? CodeWarmup.ElapsedMs : -1);
            report("screens.startup.warmup_methods", CodeWarmup.MethodsPrepared);

            if (Compare.Length > 0)
            {
                CompareVariants(host, input, report);
                return;
            }
            using var types = Environment.GetEnvironmentVariable("SKYDROP_SCREENS_ALLOC_TYPES") == "1" ? new AllocationTypes() : null;
            if (types != null) types.on = true;
            using ScreensFrameLog? frameLog = ScreensFrameLog.Create();
            RouteFigures r = RunRoute(host, input, phases, frameLog, report);
            if (types != null) { types.on = false; types.Report(report); }
            report("screens.level_ms_median", r.medianMs);
            report("screens.level_ms_p95", r.p95Ms);
            report("screens.level_draw_calls", r.drawCalls);
            report("screens.level_triangles", r.triangles);
            report("screens.level_visible_renderers", r.visible);
            report("screens.level_occluded_renderers", r.occluded);
            report("screens.gc_gen2", r.gen2);
            report("screens.alloc_bytes_per_frame", r.allocPerFrame);
            // where it comes from: the physics steps, animation and navigation, the drawing; the rest is the updates
            report("screens.alloc.physics_bytes_per_frame", r.physicsBytes);
            report("screens.alloc.animation_bytes_per_frame", r.animationBytes);
            report("screens.alloc.render_bytes_per_frame", r.renderBytes);
            report("screens.alloc.update_bytes_per_frame", r.allocPerFrame - r.physicsBytes - r.animationBytes - r.renderBytes);
            report("screens.rss_mb", r.rssMb);
            report("screens.level_shadow_redraws_per_frame", r.shadowRedraws);
            r.shares.Report("screens.share.", report);
            r.submit.ReportMs("screens.thread_ms.", report);
            input.ReleaseAll();
            RunCrowd(host, input, phases, frameLog, report);
            frameLog?.Write();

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

    /// <summary>
    /// Variants to compare side by side (SKYDROP_SCREENS_COMPARE, comma-separated): each is "base" or tokens joined
    /// by '+': "q=N" picks the quality level, "field=value" sets a field of that level's preset (renderScale=0.75,
    /// sunShadows=false …), a switch of the renderer's (CacheStillShadows=false), the minimap's redraw interval
    /// (minimapInterval=1) or the screen camera's own redraw interval and picture scale (screenInterval=2,
    /// pictureScale=1: the menu's backdrop). The route then runs with the variants taking turns block by block, and the menu the same
    /// way afterwards; each variant's median is reported with its ratio to the first one's.
    /// </summary>
    static readonly string[] Compare = (Environment.GetEnvironmentVariable("SKYDROP_SCREENS_COMPARE") ?? "")
        .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    static void Apply(string variant, QualityPreset[] saved, int savedLevel)
    {
        Array.Copy(saved, RenderQuality.Presets, saved.Length);
        foreach (var (prop, value) in SavedSwitches) prop.SetValue(null, value);
        foreach (Camera c in Camera.allCameras)
        {
            if (c.targetTexture != null) { c.redrawInterval = MinimapInterval; continue; }
            // a screen camera's own settings, as its scene made it
            if (!ScreenCameras.TryGetValue(c, out (int interval, float scale) own)) ScreenCameras[c] = own = (c.redrawInterval, c.pictureScale);
            c.redrawInterval = own.interval;
            c.pictureScale = own.scale;
        }
        UseCityCut(0);
        int level = savedLevel;
        string[] tokens = variant.Split('+', StringSplitOptions.RemoveEmptyEntries);
        foreach (string t in tokens) if (t.StartsWith("q=", StringComparison.Ordinal)) level = int.Parse(t[2..], System.Globalization.CultureInfo.InvariantCulture);
        QualitySettings.SetQualityLevel(level);
        object boxed = RenderQuality.Presets[level];
        foreach (string t in tokens)
        {
            if (t == "base" || t.StartsWith("q=", StringComparison.Ordinal)) continue;
            string[] kv = t.Split('=');
            if (kv[0] is "screenInterval" or "pictureScale")
            {
                foreach (Camera c in Camera.allCameras)
                    if (c.targetTexture == null)
                    {
                        if (kv[0] == "screenInterval") c.redrawInterval = int.Parse(kv[1], System.Globalization.CultureInfo.InvariantCulture);
                        else c.pictureScale = float.Parse(kv[1], System.Globalization.CultureInfo.InvariantCulture);
                    }
                continue;
            }
            if (kv[0] == "cityChunks")
            {
                UseCityCut(int.Parse(kv[1], System.Globalization.CultureInfo.InvariantCulture));
                continue;
            }
            if (kv[0] == "minimapInterval")
            {
                foreach (Camera c in Camera.allCameras) if (c.targetTexture != null) c.redrawInterval = int.Parse(kv[1], System.Globalization.CultureInfo.InvariantCulture);
                continue;
            }
            if (typeof(RenderQuality).GetProperty(kv[0]) is System.Reflection.PropertyInfo prop)
            {
                prop.SetValue(null, prop.PropertyType == typeof(bool) ? kv[1] is "1" or "true"
                    : Convert.ChangeType(kv[1], prop.PropertyType, System.Globalization.CultureInfo.InvariantCulture));
                continue;
            }
            System.Reflection.FieldInfo field = typeof(QualityPreset).GetField(kv[0]) ?? throw new ArgumentException($"no preset field '{kv[0]}'");
            object value = field.FieldType == typeof(bool) ? kv[1] is "1" or "true"
                : Convert.ChangeType(kv[1], field.FieldType, System.Globalization.CultureInfo.InvariantCulture);
            field.SetValue(boxed, value);
        }
        RenderQuality.Presets[level] = (QualityPreset)boxed;
    }

    /// <summary>The city's merged geometry cut another way (chunks per block side), made on first use.</summary>
    static readonly Dictionary<int, GameObject> CityCuts = new();

    /// <summary>Shows the city's own geometry (0) or a copy cut into that many chunks per block side.</summary>
    static void UseCityCut(int chunksPerBlock)
    {
        GameObject? city = GameObjectsContainer.Instance.IsAlive() ? GameObjectsContainer.Instance.ZarnEnv : null;
        if (!city.IsAlive()) return;
        GameObject? own = city!.transform.Find("Geometry")?.gameObject;
        if (own == null) return;
        if (chunksPerBlock > 0 && !CityCuts.ContainsKey(chunksPerBlock))
        {
            var built = new BuiltCity { plan = CityPlanner.Plan(GameplayScene.CitySeed), root = city };
            CityCuts[chunksPerBlock] = CityGenerator.AddGeometryCut(built, chunksPerBlock, $"Geometry cut {chunksPerBlock}");
        }
        foreach (var (n, cut) in CityCuts) cut.SetActive(n == chunksPerBlock);
        own.SetActive(chunksPerBlock <= 0);
    }

    static readonly List<(System.Reflection.PropertyInfo, object?)> SavedSwitches = new();
    static readonly Dictionary<Camera, (int interval, float scale)> ScreenCameras = new();
    /// <summary>The minimap camera's own redraw interval (what the game sets).</summary>
    static int MinimapInterval = 1;

    static void CompareVariants(WindowHost host, ScriptedInput input, Action<string, double> report)
    {
        foreach (System.Reflection.PropertyInfo p in typeof(RenderQuality).GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
            if (p.CanWrite) SavedSwitches.Add((p, p.GetValue(null)));
        foreach (Camera c in Camera.allCameras) if (c.targetTexture != null) MinimapInterval = c.redrawInterval;
        QualityPreset[] saved = (QualityPreset[])RenderQuality.Presets.Clone();
        int savedLevel = QualitySettings.GetQualityLevel();
        int n = Compare.Length;
        var level = new List<double>[n];
        var menu = new List<double>[n];
        // draws, triangles and renderers left out by occlusion, per variant (medians of its frames)
        var draws = new List<double>[n];
        var tris = new List<double>[n];
        var occluded = new List<double>[n];
        var cullMs = new List<double>[n];
        // the shadow pass's and the main view's own milliseconds (each phase finished on its own with
        // SKYDROP_SCREENS_FINISH=1, else what the game's thread spent in them, waits included)
        var shadowMs = new List<double>[n];
        var mainMs = new List<double>[n];
        bool finish = Environment.GetEnvironmentVariable("SKYDROP_SCREENS_FINISH") == "1";
        for (int i = 0; i < n; i++)
        {
            cullMs[i] = new List<double>(RouteFrames);
            shadowMs[i] = new List<double>(RouteFrames);
            mainMs[i] = new List<double>(RouteFrames);
            level[i] = new List<double>(RouteFrames); menu[i] = new List<double>(MenuFrames * 2);
            draws[i] = new List<double>(RouteFrames); tris[i] = new List<double>(RouteFrames); occluded[i] = new List<double>(RouteFrames);
        }
        PlayerCamera? cam = GameObjectsContainer.Instance.mainCamera.GetComponent<PlayerCamera>();
        var sw = new Stopwatch();
        float turned = 0f, lastYaw = cam != null ? cam.x : 0f;
        const int Settle = 3; // frames after a switch that are not counted (targets remade, maps redrawn)
        try
        {
            input.Press(KeyCode.W);
            RenderWorld.Current!.FinishEachPhase = finish;
            for (int f = 0; f < RouteFrames; f++)
            {
                int v = f / Block % n;
                if (f % Block == 0) Apply(Compare[v], saved, savedLevel);
                if (f == 240) input.Press(KeyCode.LeftShift);
                if (f == 480) input.Release(KeyCode.LeftShift);
                if (f >= 480 && f < 720 && cam != null)
                {
                    turned += MathF.Abs(Mathf.DeltaAngle(lastYaw, cam.x));
                    float dx = Math.Clamp((MathF.Min(360f * (f - 479) / 200f, 360f) - turned) * 3f, 0f, 80f);
                    if (dx > 0f) input.LookDelta(dx, 0f);
                }
                if (cam != null && MathF.Abs(cam.y - LookPitch) > 0.5f) input.LookDelta(0f, Math.Clamp((cam.y - LookPitch) * 0.5f, -20f, 20f));
                if (cam != null) lastYaw = cam.x;
                if (f is 150 or 390 or 600 or 700 or 900 or 1080)
                {
                    // every variant's picture of the same spot, one after another (not timed)
                    for (int k = 0; k < n; k++)
                    {
                        Apply(Compare[k], saved, savedLevel);
                        host.RunFrames(2, Dt);
                        Picture(host, $"same-{f:0000}-{k}-{Compare[k]}");
                    }
                    Apply(Compare[v], saved, savedLevel);
                }
                sw.Restart();
                host.RunFrame(Dt);
                // the level's first second (bodies settling, code met for the first time) would land in the first
                // variant's block alone: no variant counts it
                if (f % Block >= Settle && f >= 2 * Block)
                {
                    level[v].Add(sw.Elapsed.TotalMilliseconds);
                    RenderStats st = RenderWorld.Current!.LastFrameStats;
                    draws[v].Add(st.drawCalls);
                    tris[v].Add(st.triangles);
                    occluded[v].Add(st.occludedRenderers);
                    cullMs[v].Add(st.cullMs);
                    shadowMs[v].Add(st.shadowMs);
                    mainMs[v].Add(st.mainMs);
                }
            }
            RenderWorld.Current!.FinishEachPhase = false;
            input.ReleaseAll();
            // back to the menu for the menu's side by side
            input.Tap(KeyCode.Escape);
            host.RunFrames(3, Dt);
            GameObject? toMenu = UiObjectsContainer.Instance.pausePanel.transform.FindDeep("Main Menu")?.gameObject;
            var driver = new Driver(host, input);
            if (toMenu != null) driver.Click(toMenu.Path);
            driver.Until(() => SceneManager.GetActiveScene().name == MenuScene.Name && GameObject.Find("Menu Canvas/Main Menu Pannel") is GameObject g && g.activeInHierarchy, 60 * 30);
            host.RunFrames(60, Dt);
            for (int f = 0; f < MenuFrames * 2; f++)
            {
                int v = f / Block % n;
                if (f == 0)
                    for (int k = 0; k < n; k++)
                    {
                        Apply(Compare[k], saved, savedLevel);
                        host.RunFrames(2, Dt);
                        Picture(host, $"same-menu-{k}-{Compare[k]}");
                    }
                if (f % Block == 0) Apply(Compare[v], saved, savedLevel);
                sw.Restart();
                host.RunFrame(Dt);
                if (f % Block >= Settle) menu[v].Add(sw.Elapsed.TotalMilliseconds);
            }
        }
        finally
        {
            Array.Copy(saved, RenderQuality.Presets, saved.Length);
            foreach (var (prop, value) in SavedSwitches) prop.SetValue(null, value);
            QualitySettings.SetQualityLevel(savedLevel);
            UseCityCut(0);
        }
        double floor = Floor(host);
        report("screens.floor_ms_median", floor);
        double baseLevel = Percentile(level[0], 0.5), baseMenu = Percentile(menu[0], 0.5);
        for (int i = 0; i < n; i++)
        {
            string key = "screens.compare." + Compare[i];
            double lm = Percentile(level[i], 0.5), mm = Percentile(menu[i], 0.5);
            report(key + ".level_ms_median", lm);
            report(key + ".level_ms_p95", Percentile(level[i], 0.95));
            report(key + ".level_ratio", lm / baseLevel);
            report(key + ".level_over_floor", lm / floor);
            report(key + ".level_draw_calls", Percentile(draws[i], 0.5));
            report(key + ".level_triangles", Percentile(tris[i], 0.5));
            report(key + ".level_occluded_renderers", Percentile(occluded[i], 0.5));
            report(key + ".level_cull_ms", Percentile(cullMs[i], 0.5));
            report(key + ".level_shadow_ms", Percentile(shadowMs[i], 0.5));
            report(key + ".level_main_ms", Percentile(mainMs[i], 0.5));
            report(key + ".menu_ms_median", mm);
            // a backdrop kept every other frame makes two kinds of frame: the mean tells what the median cannot
            report(key + ".menu_ms_mean", Mean(menu[i]));
            report(key + ".menu_ratio", mm / baseMenu);
        }
    }

    /// <summary>
    /// Samples what the game's thread allocates by type (the runtime reports about every 100 KB allocated, with
    /// the type of the object that crossed the mark): SKYDROP_SCREENS_ALLOC_TYPES=1 prints the route's top types.
    /// </summary>
    sealed class AllocationTypes : System.Diagnostics.Tracing.EventListener
    {
        public readonly Dictionary<string, long> bytes = new();
        public bool on;

        protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
        }

        protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
        {
            if (!on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
            int ti = e.PayloadNames!.IndexOf("TypeName"), ai = e.PayloadNames.IndexOf("AllocationAmount64");
            if (ti < 0) return;
            string type = e.Payload[ti] as string ?? "?";
            long amount = ai >= 0 && e.Payload[ai] is ulong a ? (long)a : 100_000;
            lock (bytes) bytes[type] = bytes.GetValueOrDefault(type) + amount;
        }

        public void Report(Action<string, double> report)
        {
            var list = new List<KeyValuePair<string, long>>(bytes);
            list.Sort((x, y) => y.Value.CompareTo(x.Value));
            for (int i = 0; i < Math.Min(12, list.Count); i++) report("screens.alloc_type." + list[i].Key.Replace(' ', '_'), list[i].Value);
        }
    }

    sealed class RouteFigures
    {
        public double medianMs, p95Ms, drawCalls, triangles, visible, occluded, gen2, allocPerFrame, rssMb, shadowRedraws;
        public double physicsBytes, animationBytes, renderBytes;
        public readonly Shares shares = new();
        /// <summary>The timed frames' phases as the game's thread saw them (submitting, and waiting where it had to).</summary>
        public readonly Shares submit = new();
    }

    /// <summary>Each phase's share of profiled frames (the drawing finished after each phase).</summary>
    sealed class Shares
    {
        static readonly string[] Names = { "update", "physics", "animation", "culling", "shadow", "main_pass", "minimap", "composite", "ui", "present" };
        readonly double[] sums = new double[Names.Length];

        public void Add(double frameMs, PhaseClock phases, in RenderStats st)
        {
            double render = phases.renderMs;
            double drawing = st.cullMs + st.shadowMs + st.mainMs + st.offscreenMs + st.compositeMs + st.uiMs + st.presentMs;
            // the update is what the frame spent outside the timed phases (the updates, input, the loop itself)
            sums[0] += Math.Max(0, frameMs - phases.physicsMs - phases.animationMs - render) + Math.Max(0, render - drawing);
            sums[1] += phases.physicsMs;
            sums[2] += phases.animationMs;
            sums[3] += st.cullMs;
            sums[4] += st.shadowMs;
            sums[5] += st.mainMs;
            sums[6] += st.offscreenMs;
            sums[7] += st.compositeMs;
            sums[8] += st.uiMs;
            sums[9] += st.presentMs;
            frames++;
        }

        int frames;

        /// <summary>Each phase's mean milliseconds a frame.</summary>
        public void ReportMs(string prefix, Action<string, double> report)
        {
            for (int i = 0; i < Names.Length; i++) report(prefix + Names[i], frames > 0 ? sums[i] / frames : 0);
        }

        public void Report(string prefix, Action<string, double> report)
        {
            double total = 0;
            foreach (double v in sums) total += v;
            for (int i = 0; i < Names.Length; i++) report(prefix + Names[i], total > 0 ? sums[i] / total : 0);
        }
    }

    /// <summary>
    /// The fixed route: 4 s walking, 4 s sprinting, 4 s turning the camera through a full circle while walking, 8 s
    /// walking on down the street, the view held level with it. Every other block of frames is profiled (each drawing phase finished on its own).
    /// </summary>
    static RouteFigures RunRoute(WindowHost host, ScriptedInput input, PhaseClock phases, ScreensFrameLog? log, Action<string, double> report)
    {
        AllocationSites? sites = AllocationSites.Wanted ? new AllocationSites() : null;
        RenderWorld world = RenderWorld.Current!;
        PlayerCamera? cam = GameObjectsContainer.Instance.mainCamera.GetComponent<PlayerCamera>();
        var times = new List<double>(RouteFrames);
        var draws = new List<double>(RouteFrames);
        var tris = new List<double>(RouteFrames);
        var visible = new List<double>(RouteFrames);
        var occluded = new List<double>(RouteFrames);
        var sw = new Stopwatch();
        var r = new RouteFigures();
        int redraws = 0;
        long physicsBytes0 = 0, animationBytes0 = 0, renderBytes0 = 0;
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
            log?.Before();
            long before = GC.GetAllocatedBytesForCurrentThread();
            phases.BeginMeasure();
            sw.Restart();
            host.RunFrame(Dt);
            double ms = sw.Elapsed.TotalMilliseconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            log?.After("route", f, !profiled, ms, phases, bytes);
            // the first block settles the level (streaming in, first shadows); the rest is steady play
            if (f >= Block) { allocated += bytes; allocFrames++; }
            if (f == Block - 1 && sites != null) host.Runtime.AllocationSink = sites;
            // marks for an allocation trace of the route alone (two induced collections around its steady part)
            if (f == Block - 1 && RouteMarks) GC.Collect();
            if (f == Block - 1) { physicsBytes0 = phases.physicsBytes; animationBytes0 = phases.animationBytes; renderBytes0 = phases.renderBytes; }
            RenderStats st = world.LastFrameStats;
            redraws += st.shadowRedraws;
            if (profiled) r.shares.Add(ms, phases, st);
            else
            {
                r.submit.Add(ms, phases, st);
                times.Add(ms);
                draws.Add(st.drawCalls);
                tris.Add(st.triangles);
                visible.Add(st.visibleRenderers);
                occluded.Add(st.occludedRenderers);
            }
            // the resident size is read once the route is over: reading it (a process object, the proc files)
            // allocates on this thread and would show in the route's garbage by type
        }
        world.FinishEachPhase = false;
        host.Runtime.AllocationSink = null;
        if (RouteMarks) GC.Collect();
        input.Release(KeyCode.W);
        sites?.Report("screens.alloc_site.", allocFrames, report);
        r.medianMs = Percentile(times, 0.5);
        r.p95Ms = Percentile(times, 0.95);
        r.drawCalls = Percentile(draws, 0.5);
        r.triangles = Percentile(tris, 0.5);
        r.visible = Percentile(visible, 0.5);
        r.occluded = Percentile(occluded, 0.5);
        r.gen2 = GC.CollectionCount(2) - gen2;
        r.allocPerFrame = allocFrames > 0 ? allocated / (double)allocFrames : 0;
        r.rssMb = Math.Max(rss, CurrentRssMb());
        r.shadowRedraws = redraws / (double)RouteFrames;
        if (allocFrames > 0)
        {
            r.physicsBytes = (phases.physicsBytes - physicsBytes0) / (double)allocFrames;
            r.animationBytes = (phases.animationBytes - animationBytes0) / (double)allocFrames;
            r.renderBytes = (phases.renderBytes - renderBytes0) / (double)allocFrames;
        }
        return r;
    }

    /// <summary>
    /// SKYDROP_ROUTE_MARKS=1: an induced collection just before the route's steady frames and one just after, so
    /// an allocation trace of the whole run (dotnet-trace with the runtime's sampled-allocation events) can be cut
    /// to the route.
    /// </summary>
    static readonly bool RouteMarks = Environment.GetEnvironmentVariable("SKYDROP_ROUTE_MARKS") == "1";

    /// <summary>Walkers and vehicles the crowd route asks the spawner for (the frame-time goal's street).</summary>
    const int CrowdWalkers = 40, CrowdVehicles = 25;

    /// <summary>
    /// The crowded street: the spawner allowed <see cref="CrowdWalkers"/> walkers and <see cref="CrowdVehicles"/>
    /// vehicles, 8 s standing where the route ended while it fills the streets round the hero, then 10 s on down
    /// the same street with the view held level (timed). Reports the frame figures and how many of each were drawn (median of the frames).
    /// </summary>
    static void RunCrowd(WindowHost host, ScriptedInput input, PhaseClock phases, ScreensFrameLog? log, Action<string, double> report)
    {
        Skydrop.Game.Vehicles.CreateAI? spawner = Skydrop.Game.Vehicles.CreateAI.Current;
        if (spawner == null) return;
        int[] savedWalkers = (int[])spawner.maxWalkersByQuality.Clone();
        int savedVehicles = spawner.maxVehicles;
        PlayerCamera? cam = GameObjectsContainer.Instance.mainCamera.GetComponent<PlayerCamera>();
        try
        {
            for (int i = 0; i < spawner.maxWalkersByQuality.Length; i++) spawner.maxWalkersByQuality[i] = CrowdWalkers;
            spawner.maxVehicles = CrowdVehicles;
            // standing where the route ended, looking on down the street, while the spawner fills the blocks round
            host.RunFrames(480, Dt);
            var times = new List<double>(600);
            var walkersSeen = new List<double>(600);
            var vehiclesSeen = new List<double>(600);
            var sw = new Stopwatch();
            input.Press(KeyCode.W);
            for (int f = 0; f < 600; f++)
            {
                if (cam != null && MathF.Abs(cam.y - LookPitch) > 0.5f) input.LookDelta(0f, Math.Clamp((cam.y - LookPitch) * 0.5f, -20f, 20f));
                if (f == 300) Picture(host, "crowd-0300");
                log?.Before();
                long before = GC.GetAllocatedBytesForCurrentThread();
                phases.BeginMeasure();
                sw.Restart();
                host.RunFrame(Dt);
                double ms = sw.Elapsed.TotalMilliseconds;
                times.Add(ms);
                log?.After("crowd", f, true, ms, phases, GC.GetAllocatedBytesForCurrentThread() - before);
                int w = 0, v = 0;
                foreach (Skydrop.Game.Characters.WalkerBase x in spawner.Walkers) if (Seen(x)) w++;
                foreach (Skydrop.Game.Characters.WalkerBase x in spawner.LevelWalkers) if (Seen(x)) w++;
                foreach (Skydrop.Game.Vehicles.AIVehicle x in spawner.Made) if (Seen(x)) v++;
                walkersSeen.Add(w);
                vehiclesSeen.Add(v);
            }
            input.Release(KeyCode.W);
            report("screens.crowd.level_ms_median", Percentile(times, 0.5));
            report("screens.crowd.level_ms_p95", Percentile(times, 0.95));
            report("screens.crowd.walkers", spawner.Walkers.Count + spawner.LevelWalkers.Count);
            report("screens.crowd.vehicles", spawner.Made.Count);
            report("screens.crowd.walkers_drawn", Percentile(walkersSeen, 0.5));
            report("screens.crowd.vehicles_drawn", Percentile(vehiclesSeen, 0.5));
            report("screens.crowd.draw_calls", RenderWorld.Current!.LastFrameStats.drawCalls);
        }
        finally
        {
            Array.Copy(savedWalkers, spawner.maxWalkersByQuality, savedWalkers.Length);
            spawner.maxVehicles = savedVehicles;
        }
    }

    static bool Seen(Behaviour b)
    {
        foreach (Renderer r in b.GetComponentsInChildren<Renderer>()) if (r.isVisible) return true;
        return false;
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

    static double Mean(List<double> values)
    {
        double sum = 0;
        foreach (double v in values) sum += v;
        return values.Count == 0 ? 0 : sum / values.Count;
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
        public double physicsMs, animationMs, renderMs, beginMs;
        /// <summary>Fixed steps taken since <see cref="BeginMeasure"/>.</summary>
        public int steps;
        /// <summary>Bytes the game's thread allocated in each phase, summed since the start.</summary>
        public long physicsBytes, animationBytes, renderBytes;
        long fixedStart, afterStart, renderStart, beginStart;
        long fixedAlloc, afterAlloc, renderAlloc;

        public void BeginMeasure() { physicsMs = animationMs = renderMs = beginMs = 0; steps = 0; }

        static long Allocated() => GC.GetAllocatedBytesForCurrentThread();

        public void Install(Runtime rt)
        {
            rt.AddSystem(new First(this));
            rt.AddSystem(new Last(this));
        }

        static double Ms(long since) => Stopwatch.GetElapsedTime(since).TotalMilliseconds;

        sealed class First(PhaseClock c) : IEngineSystem
        {
            public int Order => int.MinValue;
            public void BeginFrame() { c.beginStart = Stopwatch.GetTimestamp(); }
            public void FixedStep(float dt) { c.fixedAlloc = Allocated(); c.fixedStart = Stopwatch.GetTimestamp(); }
            public void AfterUpdate() { c.afterAlloc = Allocated(); c.afterStart = Stopwatch.GetTimestamp(); }
            public void Render() { c.renderAlloc = Allocated(); c.renderStart = Stopwatch.GetTimestamp(); }
        }

        sealed class Last(PhaseClock c) : IEngineSystem
        {
            public int Order => int.MaxValue;
            public void BeginFrame() { c.beginMs += Ms(c.beginStart); }
            public void FixedStep(float dt) { c.physicsMs += Ms(c.fixedStart); c.physicsBytes += Allocated() - c.fixedAlloc; c.steps++; }
            public void AfterUpdate() { c.animationMs += Ms(c.afterStart); c.animationBytes += Allocated() - c.afterAlloc; }
            public void Render() { c.renderMs += Ms(c.renderStart); c.renderBytes += Allocated() - c.renderAlloc; }
        }
    }
}
