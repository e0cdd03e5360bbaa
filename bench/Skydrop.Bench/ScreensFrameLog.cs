/*
 * Brackets each bench frame between Before and After, then turns the differences into a CSV.
 * Before stores the counters as they stand, and After subtracts them and adds a Row, so the two
 * must run as a pair on one thread, once per frame. That pairing also keeps the starts and rows
 * lists aligned by index, which Write relies on to assign each JIT-compiled method to a frame.
 * Write produces the frame CSV and a second one of compiled methods, then calls Summarise for the
 * two named parts.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text;
using Skydrop.Engine;

namespace Skydrop.Bench;

/// <summary>
/// One line per frame of the screens bench's route and crowded street (SKYDROP_SCREENS_SLOW=path, a CSV): the
/// frame's time, each phase's milliseconds, and what the frame did (fixed steps, the still shadow casters redrawn,
/// the minimap drawn, collections, draws, traffic coming and going, path searches). The slow frames' lines tell
/// what they have in common; a summary of the slowest twentieth against the rest goes to standard error.
/// Lines are kept in memory and written at the end, so the log costs the frames nothing but a few field reads.
/// </summary>
internal sealed class ScreensFrameLog : IDisposable
{
    /// <summary>
    /// Read once, when the type is initialised, so setting the variable later in the process has no
    /// effect.
    /// </summary>
    public static readonly string? Path = Environment.GetEnvironmentVariable("SKYDROP_SCREENS_SLOW");

    /// <summary>
    /// Returns null when no path is set, so callers must treat a null log as logging switched off.
    /// The JIT log is turned on here, before any frame runs.
    /// </summary>
    public static ScreensFrameLog? Create()
    {
        if (string.IsNullOrEmpty(Path)) return null;
        var log = new ScreensFrameLog();
        log.jit.on = true;
        return log;
    }

    readonly JitLog jit = new();

    /// <summary>
    /// Ends only the JIT log. The rows are not written here, so Write has to be called separately.
    /// </summary>
    public void Dispose() => jit.Dispose();
    /// <summary>
    /// Start time of each frame in UTC. Entry i belongs to rows[i], and the ascending order is what
    /// the binary search in Write needs.
    /// </summary>
    readonly List<DateTime> starts = new(4096);

    /// <summary>
    /// The column order must match the string.Join in Write value for value; nothing checks it. The
    /// minimap column carries offscreenMs.
    /// </summary>
    const string Header = "part,frame,timed,ms,update,begin,physics,steps,animation,render,cull,shadow,main,minimap,composite,ui,present,"
        + "shadowRedraw,minimapDrawn,gen0,gen1,draws,triangles,visible,streamed,occluded,walkers,vehicles,walkersDelta,vehiclesDelta,paths,pathEffort,bytes,activeBodies,contacts,jitMethods,jitMs";

    struct Row
    {
        public string part;
        public int frame;
        public bool timed;
        public double ms, update, begin, physics, animation, render;
        public int steps;
        public RenderStats st;
        public bool minimapDrawn;
        /// <summary>
        /// Collections and paths are changes across the frame, while walkers and vehicles are
        /// totals after it, with their deltas against the previous row.
        /// </summary>
        public int gen0, gen1, walkers, vehicles, walkersDelta, vehiclesDelta, paths;
        public long effort, bytes;
        public int activeBodies, contacts, jitMethods;
        public double jitMs;
    }

    readonly List<Row> rows = new(4096);
    /// <summary>
    /// Baselines for the next subtraction. Walkers and vehicles start at -1 because 0 is a real
    /// count; -1 marks that there is no earlier frame, and the first row then gets a delta of 0.
    /// </summary>
    int gen0, gen1, walkers = -1, vehicles = -1, paths;
    long effort;
    int minimapFrame;
    long jitMethods;
    TimeSpan jitTime;

    /// <summary>Call just before the frame runs (reads the counters the frame will move).</summary>
    public void Before()
    {
        // The runtime counts an older-generation collection in the younger generations too, so a
        // gen1 collection raises both numbers.
        gen0 = GC.CollectionCount(0);
        gen1 = GC.CollectionCount(1);
        NavigationSystem? nav = NavigationSystem.Find();
        paths = nav?.pathSearches ?? 0;
        effort = nav?.searchEffort ?? 0;
        minimapFrame = MinimapFrame();
        starts.Add(DateTime.UtcNow);
        // Counts only methods compiled on the calling thread, so After has to run on this same
        // thread for the difference to mean anything.
        jitMethods = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        jitTime = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
    }

    /// <summary>
    /// Takes the first camera that renders into a texture and returns the frame it last drew, or 0
    /// if there is none. After sees the minimap as drawn when this number has changed since Before.
    /// </summary>
    static int MinimapFrame()
    {
        foreach (Camera c in Camera.allCameras) if (c.targetTexture != null) return c.lastDrawnFrame;
        return 0;
    }

    bool toldBodies;

    /// <summary>Call just after the frame ran.</summary>
    public void After(string part, int frame, bool timed, double ms, ScreensBench.PhaseClock phases, long bytes)
    {
        RenderStats st = RenderWorld.Current!.LastFrameStats;
        // The body census is printed once, on the first frame that has a physics system; until
        // then the flag stays false and the check repeats.
        if (!toldBodies && PhysicsSystem.Current is PhysicsSystem ps)
        {
            toldBodies = true;
            int stat = 0, kin = 0, dyn = 0;
            foreach (Jitter2.Dynamics.RigidBody b in ps.world.RigidBodies.Active)
            {
                if (b.MotionType == Jitter2.Dynamics.MotionType.Static) stat++;
                else if (b.MotionType == Jitter2.Dynamics.MotionType.Kinematic) kin++;
                else dyn++;
            }
            Console.Error.WriteLine($"active bodies at the route's start: {stat} static, {kin} kinematic, {dyn} dynamic");
        }
        NavigationSystem? nav = NavigationSystem.Find();
        Skydrop.Game.Vehicles.CreateAI? spawner = Skydrop.Game.Vehicles.CreateAI.Current;
        int w = spawner != null ? spawner.pedestrianCount : 0, v = spawner != null ? spawner.vehicleCount : 0;
        // Update has no clock of its own and is made from what the others leave over. With ms 16,
        // physics 3, animation 1, begin 1, render 8 and drawing 7, it is (16 - 13) + (8 - 7) = 4.
        // Each part is clamped at 0, so timer jitter can't make it negative.
        double drawing = st.cullMs + st.shadowMs + st.mainMs + st.offscreenMs + st.compositeMs + st.uiMs + st.presentMs;
        rows.Add(new Row
        {
            part = part,
            frame = frame,
            timed = timed,
            ms = ms,
            update = Math.Max(0, ms - phases.physicsMs - phases.animationMs - phases.beginMs - phases.renderMs) + Math.Max(0, phases.renderMs - drawing),
            begin = phases.beginMs,
            physics = phases.physicsMs,
            steps = phases.steps,
            animation = phases.animationMs,
            render = phases.renderMs,
            st = st,
            minimapDrawn = MinimapFrame() != minimapFrame,
            gen0 = GC.CollectionCount(0) - gen0,
            gen1 = GC.CollectionCount(1) - gen1,
            walkers = w,
            vehicles = v,
            walkersDelta = walkers < 0 ? 0 : w - walkers,
            vehiclesDelta = vehicles < 0 ? 0 : v - vehicles,
            paths = (nav?.pathSearches ?? 0) - paths,
            effort = (nav?.searchEffort ?? 0) - effort,
            bytes = bytes,
            activeBodies = PhysicsSystem.Current?.ActiveBodyCount ?? 0,
            contacts = PhysicsSystem.Current?.ContactPairCount ?? 0,
            jitMethods = (int)(System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - jitMethods),
            jitMs = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jitTime).TotalMilliseconds,
        });
        // Stored only after the row is built, since the deltas above still need the previous
        // frame's counts.
        walkers = w;
        vehicles = v;
    }

    /// <summary>Writes the lines and prints, for each part, how the slowest twentieth of its timed frames differ from the rest.</summary>
    public void Write()
    {
        var sb = new StringBuilder(rows.Count * 160);
        sb.AppendLine(Header);
        foreach (Row r in rows)
        {
            RenderStats s = r.st;
            sb.AppendLine(string.Join(',',
                r.part, I(r.frame), r.timed ? "1" : "0", F(r.ms), F(r.update), F(r.begin), F(r.physics), I(r.steps), F(r.animation), F(r.render),
                F(s.cullMs), F(s.shadowMs), F(s.mainMs), F(s.offscreenMs), F(s.compositeMs), F(s.uiMs), F(s.presentMs),
                I(s.shadowRedraws), r.minimapDrawn ? "1" : "0", I(r.gen0), I(r.gen1), I(s.drawCalls), I(s.triangles), I(s.visibleRenderers),
                I(s.streamedVertices), I(s.occludedRenderers), I(r.walkers), I(r.vehicles), I(r.walkersDelta), I(r.vehiclesDelta),
                I(r.paths), r.effort.ToString(CultureInfo.InvariantCulture), r.bytes.ToString(CultureInfo.InvariantCulture),
                I(r.activeBodies), I(r.contacts), I(r.jitMethods), F(r.jitMs)));
        }
        File.WriteAllText(Path!, sb.ToString());
        jit.on = false;
        var compiled = new StringBuilder();
        compiled.AppendLine("part,frame,ms,method");
        lock (jit.done)
            foreach (var (at, ms, name) in jit.done)
            {
                // A miss returns the complement of the next later start, so ~i - 1 is the frame
                // that began last before the method. With starts at 0, 16 and 33 ms, a method at
                // 20 ms gives ~2 and so frame 1. One compiled between frames goes to the frame
                // before it; one earlier than the first start gives -1 and is skipped.
                int i = starts.BinarySearch(at.ToUniversalTime());
                if (i < 0) i = ~i - 1;
                if (i < 0 || i >= rows.Count) continue;
                // Commas in a method's name would shift the columns, so they become semicolons.
                compiled.AppendLine(string.Join(',', rows[i].part, I(rows[i].frame), F(ms), name.Replace(',', ';')));
            }
        File.WriteAllText(Path! + ".jit.csv", compiled.ToString());
        foreach (string part in new[] { "route", "crowd" }) Summarise(part);
    }

    void Summarise(string part)
    {
        var timed = rows.FindAll(r => r.part == part && r.timed);
        // Below 40 timed frames the slow group would hold only a frame or two, so nothing is
        // printed. This also keeps the index below from going negative on an empty list.
        if (timed.Count < 40) return;
        var sorted = new List<double>(timed.Count);
        foreach (Row r in timed) sorted.Add(r.ms);
        sorted.Sort();
        // With 40 frames the index is Round(0.95 * 39) = 37, leaving three frames at or above the
        // cut. Frames equal to the cut count as slow.
        double cut = sorted[(int)Math.Round(0.95 * (sorted.Count - 1))];
        var slow = timed.FindAll(r => r.ms >= cut);
        var rest = timed.FindAll(r => r.ms < cut);
        Console.Error.WriteLine($"{part}: {slow.Count} frames at or over the p95 ({cut:0.0} ms) against {rest.Count}; means, slow | rest");
        void Line(string name, Func<Row, double> value)
        {
            double a = 0, b = 0;
            foreach (Row r in slow) a += value(r);
            foreach (Row r in rest) b += value(r);
            Console.Error.WriteLine($"  {name,-14} {a / slow.Count,9:0.000} | {b / rest.Count,9:0.000}");
        }
        Line("ms", r => r.ms);
        Line("update", r => r.update);
        Line("begin", r => r.begin);
        Line("physics", r => r.physics);
        Line("steps", r => r.steps);
        Line("animation", r => r.animation);
        Line("cull", r => r.st.cullMs);
        Line("shadow", r => r.st.shadowMs);
        Line("main", r => r.st.mainMs);
        Line("minimap", r => r.st.offscreenMs);
        Line("composite", r => r.st.compositeMs);
        Line("ui", r => r.st.uiMs);
        Line("present", r => r.st.presentMs);
        Line("shadowRedraw", r => r.st.shadowRedraws);
        Line("minimapDrawn", r => r.minimapDrawn ? 1 : 0);
        Line("gen0", r => r.gen0);
        Line("draws", r => r.st.drawCalls);
        Line("triangles", r => r.st.triangles);
        Line("streamed", r => r.st.streamedVertices);
        // Absolute values, so that two walkers arriving in one frame and two leaving in another
        // don't average out to 0.
        Line("walkersDelta", r => Math.Abs(r.walkersDelta));
        Line("vehiclesDelta", r => Math.Abs(r.vehiclesDelta));
        Line("paths", r => r.paths);
        Line("bytes", r => r.bytes);
        Line("activeBodies", r => r.activeBodies);
        Line("contacts", r => r.contacts);
        Line("jitMethods", r => r.jitMethods);
        Line("jitMs", r => r.jitMs);
    }

    /// <summary>
    /// Invariant culture keeps the decimal point a point; a decimal comma would split the value
    /// into two CSV columns.
    /// </summary>
    static string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
    static string I(int v) => v.ToString(CultureInfo.InvariantCulture);
}
