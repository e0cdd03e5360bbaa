/*
 * Opens real windows, draws small scenes and judges them by the renderer's counts for the last
 * frame and by screenshots, which are loaded back and compared in brightness at world points
 * projected through the camera. A change shows only after RunFrames, so frames are run before a
 * count or picture is taken. The launcher is tested from outside, as a child process judged by its
 * exit code, output and files. Keys, pointer moves and close requests go through the X server, as
 * real input does. Quality level, data folder and window keeping are static, so tests that change
 * them restore them in a finally block.
 */
using System;
using System.Diagnostics;
using System.IO;
using System.Linq;
using Xunit;

namespace Skydrop.Engine.Tests.Rendering;

/// <summary>Where the window tests keep their pictures (under the test results) and how they read them.</summary>
internal static class Artifacts
{
    /// <summary>
    /// Climbs from the folder of the running tests until one holds Skydrop.sln, and throws when it
    /// passes the drive's root without finding it. The walk is repeated on each read.
    /// </summary>
    public static string RepoRoot
    {
        get
        {
            var d = new DirectoryInfo(AppContext.BaseDirectory);
            while (d != null && !File.Exists(Path.Combine(d.FullName, "Skydrop.sln"))) d = d.Parent;
            return d?.FullName ?? throw new InvalidOperationException("Cannot find the repository root above " + AppContext.BaseDirectory);
        }
    }

    public static string Dir => TestArtifacts.Folder("render-tests");

    /// <summary>
    /// The underscore keeps the name Path free for System.IO.Path, which this class uses in its own
    /// body.
    /// </summary>
    public static string Path_(string name) => Path.Combine(Dir, name);

    public static Image Read(string path)
    {
        var (w, h, px) = RaylibImages.Load(path);
        return new Image(w, h, px);
    }

    /// <summary>
    /// Pixels run row by row from the top, so (x, y) sits at y × Width + x. At clamps both
    /// coordinates: a square hanging over the edge counts border pixels again instead of failing.
    /// The record's built-in equality compares the pixel array by reference, not by content.
    /// </summary>
    public sealed record Image(int Width, int Height, Color32[] Pixels)
    {
        /// <summary>Pixel at (x, y) with y counted from the top, as in the file.</summary>
        public Color32 At(int x, int y) => Pixels[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];
        /// <summary>Mean brightness 0..255 of a square around a screen point given from the bottom-left.</summary>
        public float Brightness(Vector3 screen, int radius = 3)
        {
            // Turns the height above the bottom edge into a row from the top: in a picture 720
            // high, y = 100 becomes row 619. The point's z is not looked at.
            int cx = (int)screen.x, cy = Height - 1 - (int)screen.y;
            float sum = 0; int n = 0;
            // The square is 2 × radius + 1 pixels wide, so the default radius of 3 averages 49
            // pixels and a radius of 2 averages 25.
            for (int y = cy - radius; y <= cy + radius; y++)
                for (int x = cx - radius; x <= cx + radius; x++) { Color32 c = At(x, y); sum += (c.r + c.g + c.b) / 3f; n++; }
            return sum / n;
        }
        /// <summary>
        /// Drops the two lowest bits of each channel before packing the three into one number, so
        /// near shades count as one: 200 and 203 both become 50. Alpha plays no part.
        /// </summary>
        public int DistinctColours() => Pixels.Select(p => (p.r >> 2) << 12 | (p.g >> 2) << 6 | p.b >> 2).Distinct().Count();
    }
}

public sealed class WindowTests
{
    /// <summary>
    /// The caller owns the host and must dispose it. Fixed pixel positions in the tests, such as
    /// At(640, 4), rest on this size.
    /// </summary>
    static WindowHost Open()
    {
        var host = new WindowHost(new HostOptions { width = 1280, height = 720 }, "Skydrop tests");
        host.Runtime.RethrowExceptions = true;
        return host;
    }

    /// <summary>Ground, a tall static block, lit boxes, a moving figure of parts, sparks, a line, the sky and the sun.</summary>
    internal static (Camera cam, Transform figure) BuildScene()
    {
        RenderSettings.skybox = Skybox.CreateDay();
        RenderSettings.fog = true;
        RenderSettings.fogDensity = 0.006f;
        var camObj = new GameObject("cam") { tag = Camera.MainCameraTag };
        Camera cam = camObj.AddComponent<Camera>();
        camObj.transform.position = new Vector3(0f, 9f, -14f);
        camObj.transform.LookAt(new Vector3(0f, 1f, 2f));
        var sun = new GameObject("sun").AddComponent<Light>();
        // The pitch of 50° sets the length of the shadows: an object of height h throws one of
        // about h / tan 50°, or 0.84 h. The sample points in the shadow tests depend on it.
        sun.transform.rotation = Quaternion.Euler(50f, -90f, 0f); // light falls toward −X
        sun.shadowStrength = 0.8f;

        var ground = new GameObject("ground");
        ground.AddComponent<MeshFilter>().sharedMesh = Primitives.Plane(200f, 200f, 8);
        var gr = ground.AddComponent<MeshRenderer>();
        gr.isStatic = true;
        gr.sharedMaterial = Material.Create(ShaderKind.Lit, new Color(0.55f, 0.6f, 0.5f));

        var block = new GameObject("block");
        block.AddComponent<MeshFilter>().sharedMesh = Primitives.Box(2f, 4f, 2f);
        // Half the block's height of 4, so that it stands on the ground. The redraw test finds it
        // by its name.
        block.transform.position = new Vector3(0f, 2f, 0f);
        var br = block.AddComponent<MeshRenderer>();
        br.isStatic = true;
        br.sharedMaterial = Material.Create(ShaderKind.Lit, new Color(0.8f, 0.3f, 0.25f));

        // Four still unit cubes resting on the ground at x = −9, −7.5, −6 and −4.5, shading from
        // blue to yellow as i / 3 goes from 0 to 1.
        for (int i = 0; i < 4; i++)
        {
            GameObject box = Primitives.CreateObject(PrimitiveType.Cube, "box" + i, Color.Lerp(Color.blue, Color.yellow, i / 3f));
            box.transform.position = new Vector3(-9f + i * 1.5f, 0.5f, -5f);
            box.GetComponent<MeshRenderer>()!.isStatic = true;
        }

        // a moving figure: parts under one root, streamed
        var figure = new GameObject("figure").transform;
        figure.position = new Vector3(6f, 0f, -1f);
        for (int i = 0; i < 3; i++)
        {
            // The parts hang under the root and are not marked static, so a test moves the whole
            // figure by setting one position. Their centres are at 0.5, 1.2 and 1.9 and each is
            // 0.6 high; the widths shrink from 0.9 through 0.7 to 0.5.
            GameObject part = Primitives.CreateObject(PrimitiveType.Cube, "part" + i, new Color(0.2f, 0.7f, 0.9f), figure);
            part.transform.localPosition = new Vector3(0f, 0.5f + i * 0.7f, 0f);
            part.transform.localScale = new Vector3(0.9f - i * 0.2f, 0.6f, 0.6f);
        }

        var sparks = new GameObject("sparks");
        sparks.transform.position = new Vector3(-4f, 1f, 3f);
        // A pitch of −90° turns the forward axis straight up.
        sparks.transform.rotation = Quaternion.Euler(-90f, 0f, 0f);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.startSpeed = 4f; ps.startLifetime = 1.5f; ps.startSize = 0.4f; ps.rateOverTime = 80f;
        ps.startColor = new Color(1f, 0.6f, 0.1f);

        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(-6f, 3f, 0f), new Vector3(6f, 3f, 4f) });
        line.startWidth = line.endWidth = 0.3f;
        line.startColor = line.endColor = new Color(0.3f, 1f, 0.4f);
        return (cam, figure);
    }

    [DisplayFact]
    public void Scene_renders_with_sky_on_top_and_sun_shadows_only_at_high_quality()
    {
        string high = Artifacts.Path_("scene-quality2.png"), low = Artifacts.Path_("scene-quality0.png");
        // The try sits inside the using, so the quality level is put back while the host is still
        // open.
        using (WindowHost host = Open())
            try
            {
                var (cam, figure) = BuildScene();
                QualitySettings.SetQualityLevel(2);
                host.RunFrames(20);
                Assert.True(host.SaveScreenshot(high));
                RenderStats st = RenderWorld.Current!.LastFrameStats;
                // Either count proves that the pass ran, so the test does not depend on which of
                // the two the shadow work is booked under.
                Assert.True(st.shadowDrawCalls + st.shadowTriangles > 0, "the shadow pass drew nothing");
                Assert.True(st.drawCalls < 40, $"{st.drawCalls} draw calls for a small scene");

                QualitySettings.SetQualityLevel(0);
                host.RunFrames(2);
                Assert.True(host.SaveScreenshot(low));
                Assert.Equal(0, RenderWorld.Current!.LastFrameStats.shadowDrawCalls);

                Artifacts.Image hi = Artifacts.Read(high), lo = Artifacts.Read(low);
                Assert.Equal((1280, 720), (hi.Width, hi.Height));
                Assert.True(hi.DistinctColours() > 200, "the picture is nearly one colour");
                // A pixel in the middle, four rows below the top edge. Blue has to lead red by
                // more than 30, which a grey or white picture would fail.
                Color32 top = hi.At(640, 4);
                Assert.True(top.b > top.r + 30 && top.b > 150, $"the top of the picture is {top}, not sky");

                // the block's shadow falls toward −X on the ground; the ground on its other side stays lit
                Vector3 shade = cam.WorldToScreenPoint(new Vector3(-2.5f, 0f, 0f));
                // The block's shadow is about 4 / tan 50° ≈ 3.4 long and runs from its face at x =
                // −1 to about x = −4.4. So x = −2.5 lies well inside it, and x = 2.5 is on the
                // sunward side.
                Vector3 lit = cam.WorldToScreenPoint(new Vector3(2.5f, 0f, 0f));
                float hiShade = hi.Brightness(shade), hiLit = hi.Brightness(lit);
                float loShade = lo.Brightness(shade), loLit = lo.Brightness(lit);
                // Compared as a ratio, since ambient light and a shadow strength of 0.8 keep the
                // shaded ground from being black.
                Assert.True(hiShade < hiLit * 0.75f, $"high quality: shadow {hiShade} at {shade} vs lit {hiLit} at {lit}");
                Assert.True(Math.Abs(loShade - loLit) < 8f, $"low quality has no sun shadow: {loShade} vs {loLit}");

                // at low quality the moving figure stands on a soft blob shadow
                Vector3 foot = cam.WorldToScreenPoint(figure.position + new Vector3(0f, 0f, -0.45f));
                // The parts reach 0.3 toward the camera, so the foot point at −0.45 is on bare
                // ground just in front of them, and the one at −3 is well clear of the figure.
                Vector3 open = cam.WorldToScreenPoint(figure.position + new Vector3(0f, 0f, -3f));
                Assert.True(lo.Brightness(foot, 2) < lo.Brightness(open, 2) * 0.93f, $"no blob shadow under the figure: {lo.Brightness(foot, 2)} at {foot} vs {lo.Brightness(open, 2)} at {open}");
            }
            finally { QualitySettings.SetQualityLevel(2); }
    }

    [DisplayFact]
    public void A_moving_figure_casts_its_sun_shadow_over_the_kept_map_and_leaves_none_behind()
    {
        using WindowHost host = Open();
        try
        {
            var (cam, figure) = BuildScene();
            QualitySettings.SetQualityLevel(2);
            host.RunFrames(20);
            // the sun falls toward −X: the figure's shadow lies on the ground just on its −X side
            Vector3 Spot(Vector3 at, float dx) => cam.WorldToScreenPoint(at + new Vector3(dx, 0f, 0f));
            Vector3 first = figure.position;
            string before = Artifacts.Path_("moving-shadow-1.png"), after = Artifacts.Path_("moving-shadow-2.png");
            Assert.True(host.SaveScreenshot(before));
            Artifacts.Image a = Artifacts.Read(before);
            // From −1.1 the line to the sun has climbed 0.65 × tan 50° ≈ 0.77 when it meets the
            // lowest part's side at −0.45. That part spans heights 0.2 to 0.8, so the point is in
            // shadow.
            Assert.True(a.Brightness(Spot(first, -1.1f), 2) < a.Brightness(Spot(first, 1.6f), 2) * 0.8f,
                $"no sun shadow beside the figure: {a.Brightness(Spot(first, -1.1f), 2)} vs {a.Brightness(Spot(first, 1.6f), 2)}");

            // it walks on; its shadow goes with it and the ground where it stood is lit again, frame after frame
            int redrawsBefore = RenderWorld.Current!.LastFrameStats.shadowRedraws;
            // The move runs along Z, across the direction of the shadow, so the new shadow cannot
            // fall on the spot that is checked for the old one.
            figure.position = first + new Vector3(0f, 0f, 3.5f);
            host.RunFrames(3);
            Assert.True(host.SaveScreenshot(after));
            Artifacts.Image b = Artifacts.Read(after);
            Assert.True(b.Brightness(Spot(figure.position, -1.1f), 2) < b.Brightness(Spot(figure.position, 1.6f), 2) * 0.8f, "the shadow did not follow the figure");
            // Shadow has to be below 0.8 of the lit side and cleared ground above 0.9, so a
            // half-faded shadow passes neither check.
            Assert.True(b.Brightness(Spot(first, -1.1f), 2) > b.Brightness(Spot(first, 1.6f), 2) * 0.9f,
                $"a shadow stayed where the figure stood: {b.Brightness(Spot(first, -1.1f), 2)} vs {b.Brightness(Spot(first, 1.6f), 2)}");
            // the still block's shadow is still there, from the kept map
            Assert.True(b.Brightness(cam.WorldToScreenPoint(new Vector3(-2.5f, 0f, 0f))) < b.Brightness(cam.WorldToScreenPoint(new Vector3(2.5f, 0f, 0f))) * 0.75f);
            // Counts of redraws cannot cancel out, so a sum of zero means that neither frame
            // looked at, before the move or after it, redrew the still map.
            Assert.Equal(0, redrawsBefore + RenderWorld.Current!.LastFrameStats.shadowRedraws);
        }
        finally { QualitySettings.SetQualityLevel(2); }
    }

    [DisplayFact]
    public void Minimap_camera_draws_into_its_texture_and_moving_parts_share_draws()
    {
        using WindowHost host = Open();
        BuildScene();
        var top = new GameObject("minimap");
        // Hangs 40 above the ground and looks straight down into its own texture, so the frame has
        // two cameras to draw.
        top.transform.position = new Vector3(0f, 40f, 0f);
        top.transform.rotation = Quaternion.Euler(90f, 0f, 0f);
        Camera map = top.AddComponent<Camera>();
        map.orthographic = true;
        map.orthographicSize = 20f;
        map.targetTexture = new RenderTexture(256, 256);
        map.clearFlags = CameraClearFlags.SolidColor;
        map.backgroundColor = Color.black;
        // fifty more figures of three parts each add at most a handful of draws
        host.RunFrames(3);
        // The baseline is taken with the minimap already running, so that the difference holds
        // nothing but the added figures.
        int before = RenderWorld.Current!.LastFrameStats.drawCalls;
        for (int f = 0; f < 50; f++)
        {
            var root = new GameObject("fig" + f).transform;
            // Ten figures to a row: f / 10 is a whole-number division that gives the row. Figure
            // 37 stands at x = −10 + 7 × 2 = 4 and z = 4 + 3 × 2 = 10.
            root.position = new Vector3(-10f + f % 10 * 2f, 0f, 4f + f / 10 * 2f);
            for (int i = 0; i < 3; i++)
                Primitives.CreateObject(PrimitiveType.Cube, "p", Color.white, root).transform.localPosition = new Vector3(0, i, 0);
        }
        host.RunFrames(3);
        int after = RenderWorld.Current!.LastFrameStats.drawCalls;
        // If each part cost a draw of its own, the count would rise by at least 150; four leaves
        // room only for shared batches.
        Assert.True(after - before <= 4, $"{after - before} more draws for 150 more moving parts");
        Assert.Equal(2, RenderWorld.Current!.LastFrameStats.cameras);
        Assert.True(host.SaveScreenshot(Artifacts.Path_("scene-with-minimap.png")));
    }

    [DisplayFact]
    public void The_kept_window_draws_for_a_host_on_another_thread()
    {
        // test runners move from thread to thread; the window kept between hosts must follow them
        void OneHost(string name)
        {
            using WindowHost host = Open();
            BuildScene();
            host.RunFrames(2);
            Assert.True(host.SaveScreenshot(Artifacts.Path_(name)));
        }
        // The setting is static and outlives the test, so its value is remembered for the finally
        // block.
        bool kept = WindowHost.KeepWindowBetweenHosts;
        WindowHost.KeepWindowBetweenHosts = true;
        try
        {
            OneHost("thread-a.png");
            Exception? failure = null;
            // An exception that leaves a thread's body ends the whole process, so it is caught
            // here and handed to the test. Join comes before the read of failure, so the test sees
            // the final value.
            var other = new System.Threading.Thread(() => { try { OneHost("thread-b.png"); } catch (Exception ex) { failure = ex; } });
            other.Start();
            other.Join();
            Assert.Null(failure);
            Assert.True(Artifacts.Read(Artifacts.Path_("thread-b.png")).DistinctColours() > 100);
            // Back on the first thread: the window has to follow in both directions, not just move
            // away once.
            OneHost("thread-c.png");
        }
        finally
        {
            WindowHost.KeepWindowBetweenHosts = kept;
            // If windows were not being kept before, the one kept by this test is closed now;
            // otherwise it stays for the next host.
            if (!kept) WindowHost.CloseKeptWindow();
        }
    }

    [DisplayFact]
    public void A_shader_that_does_not_compile_stops_with_its_name()
    {
        using WindowHost host = Open();
        // The vertex source is the renderer's own, so the failure comes from the fragment text. An
        // open host is needed first, because compiling takes the window's graphics context.
        var ex = Assert.Throws<InvalidOperationException>(() => new RaylibProgram("Broken", RaylibShaderSource.SurfaceVertex, "#version 330\nvoid main() { this is not glsl; }"));
        Assert.Contains("'Broken' shader did not compile", ex.Message);
        Assert.Contains("error", ex.Message, StringComparison.OrdinalIgnoreCase);
        host.RunFrames(1); // the renderer's own programs are unaffected
    }

    [DisplayFact]
    public void Steady_frames_hold_a_steady_number_of_batches_buffers_and_uploads()
    {
        using WindowHost host = Open();
        BuildScene();
        try
        {
            foreach (int level in new[] { 0, 2 })
            {
                QualitySettings.SetQualityLevel(level);
                // The first 30 frames let the holdings settle at this quality level. After that,
                // 120 more must leave them equal, so even one extra buffer in the whole run fails
                // the test.
                host.RunFrames(30);
                var backend = (RaylibBackend)RenderWorld.Current!.Backend;
                var before = backend.Holdings;
                host.RunFrames(120);
                Assert.Equal(before, backend.Holdings);
            }
        }
        finally { QualitySettings.SetQualityLevel(2); }
    }

    [DisplayFact]
    public void A_resized_window_draws_at_its_new_size_and_screen_follows()
    {
        using WindowHost host = Open();
        var (cam, _) = BuildScene();
        host.RunFrames(3);
        host.Resize(960, 540);
        // The new size is read only after frames have run at it; the screen size, the camera and
        // the picture are all checked after this point.
        host.RunFrames(3);
        Assert.Equal((960, 540), (Screen.width, Screen.height));
        // 960 × 540 and 1280 × 720 are both 16:9, so the expected aspect is about 1.778 before and
        // after the change.
        Assert.Equal(960f / 540f, cam.aspect, 3);
        string path = Artifacts.Path_("resized-960x540.png");
        Assert.True(host.SaveScreenshot(path));
        Artifacts.Image img = Artifacts.Read(path);
        Assert.Equal((960, 540), (img.Width, img.Height));
        Color32 top = img.At(480, 3);
        Assert.True(top.b > top.r + 30, $"no sky at the top after resizing: {top}");
        Assert.True(img.DistinctColours() > 100);
    }

    // ---- the launcher as a child process ----

    internal static string LauncherPath => Launcher;

    /// <summary>
    /// Picks the launcher built in the same configuration as the tests: a Debug folder in their own
    /// path means Debug, anything else Release. Nothing is built here, so a missing file fails with
    /// a message saying what to build.
    /// </summary>
    static string Launcher
    {
        get
        {
            string config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Debug{Path.DirectorySeparatorChar}") ? "Debug" : "Release";
            string dll = Path.Combine(Artifacts.RepoRoot, "src", "Skydrop", "bin", config, "net10.0", "skydrop.dll");
            Assert.True(File.Exists(dll), $"build the launcher first: {dll} is missing");
            return dll;
        }
    }

    static (int code, string stdout, string stderr) RunLauncher(bool withDisplay, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Launcher);
        foreach (string a in args) psi.ArgumentList.Add(a);
        // Changes the child's copy of the environment only. Both variables go, so that neither an
        // X11 nor a Wayland display can be found.
        if (!withDisplay) { psi.Environment.Remove("DISPLAY"); psi.Environment.Remove("WAYLAND_DISPLAY"); }
        using Process p = Process.Start(psi)!;
        // Standard error is drained in the background while output is read to its end. Reading one
        // after the other could leave the child stuck on a full pipe while the test waits on the
        // other one.
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        // Kill(true) ends the child's own children as well, so nothing is left running after a
        // timeout.
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("the launcher did not exit within two minutes"); }
        return (p.ExitCode, output, err.Result);
    }

    [DisplayFact]
    public void Launcher_runs_frames_and_saves_a_screenshot_that_is_not_one_colour()
    {
        string shot = Artifacts.Path_("launcher-30-frames.png");
        // A picture left by an earlier run would satisfy the File.Exists check below, so it is
        // removed first.
        if (File.Exists(shot)) File.Delete(shot);
        // A fresh name for each run, so the log found afterwards can only come from this launcher.
        string data = Path.Combine(Path.GetTempPath(), "skydrop-launcher-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, _, err) = RunLauncher(true, "--frames", "30", "--screenshot", shot, "--data-dir", data);
            Assert.True(code == 0, $"exit {code}: {err}");
            Assert.True(File.Exists(shot));
            Assert.True(Artifacts.Read(shot).DistinctColours() > 50, "the screenshot is nearly one colour");
            Assert.True(File.Exists(Path.Combine(data, "state", "skydrop.log")), "no log file in the state folder");
        }
        finally { if (Directory.Exists(data)) Directory.Delete(data, true); }
    }

    /// <summary>
    /// A plain Fact, as it needs no display: RunLauncher takes the display variables away from the
    /// child even where the machine has one.
    /// </summary>
    [Fact]
    public void Launcher_without_a_display_says_so_and_exits_2()
    {
        var (code, stdout, stderr) = RunLauncher(false, "--frames", "1");
        Assert.Equal(2, code);
        Assert.Equal(HostDisplay.NoDisplayMessage, stderr.Trim());
        Assert.Equal("", stdout);
    }

    [Theory]
    [InlineData(2, "--nonsense")]
    [InlineData(0, "--help")]
    [InlineData(0, "--version")]
    public void Launcher_flags_without_a_window(int expected, string flag)
    {
        var (code, stdout, stderr) = RunLauncher(false, flag);
        Assert.Equal(expected, code);
        // Exit code 2 also stands for a missing display, so the message is checked to show that
        // the option was the reason. The two valid flags have to answer on standard output, still
        // without a display.
        if (expected == 2) Assert.Contains("unknown option '--nonsense'", stderr);
        else Assert.StartsWith(flag == "--help" ? "usage: skydrop" : "skydrop 0.", stdout);
    }
}

/// <summary>Real key presses sent to the virtual display, as a player's keyboard would.</summary>
internal static class FakeKeys
{
    /// <summary>
    /// Xlib and its XTest extension, called directly. C's long and unsigned long are 64 bits wide
    /// on 64-bit Linux, hence long and ulong here; the byte offsets in CloseWindow rest on the same
    /// layout.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
    [System.Runtime.InteropServices.DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr d);
    [System.Runtime.InteropServices.DllImport("libX11.so.6")] static extern int XFlush(IntPtr d);
    [System.Runtime.InteropServices.DllImport("libX11.so.6")] static extern byte XKeysymToKeycode(IntPtr d, ulong keysym);
    [System.Runtime.InteropServices.DllImport("libXtst.so.6")] static extern int XTestFakeKeyEvent(IntPtr d, uint keycode, bool press, ulong delay);
    [System.Runtime.InteropServices.DllImport("libXtst.so.6")] static extern int XTestFakeMotionEvent(IntPtr d, int screen, int x, int y, ulong delay);

    [System.Runtime.InteropServices.DllImport("libXtst.so.6")] static extern int XTestFakeButtonEvent(IntPtr d, uint button, bool press, ulong delay);

    /// <summary>
    /// X keysyms, which name a key's meaning and not its place. Send and Instant turn them into
    /// keycodes through the server's current keyboard map. LetterW is the code of the lower-case
    /// letter.
    /// </summary>
    public const ulong F12 = 0xFFC9, Escape = 0xFF1B, ControlL = 0xFFE3, LetterW = 0x0077, Tab = 0xFF09, Space = 0x0020, Return = 0xFF0D;

    /// <summary>Moves the pointer to (x, y) pixels from the top-left of the screen, optionally pressing or releasing button 1.</summary>
    public static void Pointer(int x, int y, bool? press = null)
    {
        // A null name makes Xlib use the DISPLAY variable. Each helper opens its own connection
        // and closes it in a finally block, so none is carried from call to call.
        IntPtr d = XOpenDisplay(IntPtr.Zero);
        Assert.True(d != IntPtr.Zero, "cannot open the display to move the pointer");
        try
        {
            // Screen −1 means the one the pointer is on. The move is queued before the button
            // event, so a press lands at the new place.
            _ = XTestFakeMotionEvent(d, -1, x, y, 0);
            // Null leaves the button as it is, so a drag is a call with true, plain moves, and a
            // call with false.
            if (press.HasValue) _ = XTestFakeButtonEvent(d, 1, press.Value, 0);
            _ = XFlush(d);
        }
        finally { _ = XCloseDisplay(d); }
    }

    [System.Runtime.InteropServices.DllImport("libX11.so.6")] static extern IntPtr XDefaultRootWindow(IntPtr d);
    [System.Runtime.InteropServices.DllImport("libX11.so.6")] static extern int XQueryTree(IntPtr d, IntPtr w, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
    [System.Runtime.InteropServices.DllImport("libX11.so.6")] static extern int XFetchName(IntPtr d, IntPtr w, out IntPtr name);
    [System.Runtime.InteropServices.DllImport("libX11.so.6")] static extern int XFree(IntPtr p);
    [System.Runtime.InteropServices.DllImport("libX11.so.6")] static extern IntPtr XInternAtom(IntPtr d, string name, bool onlyIfExists);
    [System.Runtime.InteropServices.DllImport("libX11.so.6")] static extern int XSendEvent(IntPtr d, IntPtr w, bool propagate, long mask, byte[] ev);

    /// <summary>Asks the top-level window with this title to close, as its close button does (WM_DELETE_WINDOW).</summary>
    public static bool CloseWindow(string title)
    {
        IntPtr d = XOpenDisplay(IntPtr.Zero);
        Assert.True(d != IntPtr.Zero, "cannot open the display");
        try
        {
            // Lists the root window's direct children; windows nested deeper are not searched. The
            // list belongs to Xlib's caller and is freed below.
            _ = XQueryTree(d, XDefaultRootWindow(d), out _, out _, out IntPtr children, out uint count);
            bool sent = false;
            for (int i = 0; i < count; i++)
            {
                IntPtr w = System.Runtime.InteropServices.Marshal.ReadIntPtr(children, i * IntPtr.Size);
                // A window without a title returns 0 and is passed over.
                if (XFetchName(d, w, out IntPtr name) == 0 || name == IntPtr.Zero) continue;
                string? n = System.Runtime.InteropServices.Marshal.PtrToStringAnsi(name);
                // Freed only after PtrToStringAnsi has copied the text into a managed string.
                _ = XFree(name);
                if (n != title) continue;
                // The size of Xlib's XEvent union on 64-bit Linux. The writes below fill in a
                // client message by offset: type at 0, window at 32, message type at 40, format at
                // 48 and the first data item at 56. The rest stays zero.
                var ev = new byte[192];
                BitConverter.GetBytes(33).CopyTo(ev, 0); // ClientMessage
                BitConverter.GetBytes((long)w).CopyTo(ev, 32);
                BitConverter.GetBytes((long)XInternAtom(d, "WM_PROTOCOLS", false)).CopyTo(ev, 40);
                // The format says that the data is made of 32-bit items, although Xlib stores each
                // of them in a long.
                BitConverter.GetBytes(32).CopyTo(ev, 48);
                BitConverter.GetBytes((long)XInternAtom(d, "WM_DELETE_WINDOW", false)).CopyTo(ev, 56);
                // With an empty event mask and no propagation, X delivers the event to the client
                // that created the window.
                _ = XSendEvent(d, w, false, 0, ev);
                // The loop goes on, so each window with this title is asked. True means a request
                // was sent, not that a window has closed.
                sent = true;
            }
            if (children != IntPtr.Zero) _ = XFree(children);
            _ = XFlush(d);
            return sent;
        }
        finally { _ = XCloseDisplay(d); }
    }

    /// <summary>Presses and releases a key back to back, as one instant (far shorter than a frame).</summary>
    public static void Instant(ulong keysym)
    {
        IntPtr d = XOpenDisplay(IntPtr.Zero);
        Assert.True(d != IntPtr.Zero, "cannot open the display to send keys");
        try
        {
            uint code = XKeysymToKeycode(d, keysym);
            // Both events leave in one go, so the key can be up again before the next frame looks
            // at the keyboard. That is the case a check of the held state alone would miss. The
            // pointer is not moved.
            _ = XTestFakeKeyEvent(d, code, true, 0);
            _ = XTestFakeKeyEvent(d, code, false, 0);
            _ = XFlush(d);
        }
        finally { _ = XCloseDisplay(d); }
    }

    /// <summary>Moves the pointer to (x, y) from the top-left and presses and releases button 1 back to back.</summary>
    public static void InstantClick(int x, int y)
    {
        IntPtr d = XOpenDisplay(IntPtr.Zero);
        Assert.True(d != IntPtr.Zero, "cannot open the display to click");
        try
        {
            // Move, press and release are queued in this order, so both button events happen at
            // the new position.
            _ = XTestFakeMotionEvent(d, -1, x, y, 0);
            _ = XTestFakeButtonEvent(d, 1, true, 0);
            _ = XTestFakeButtonEvent(d, 1, false, 0);
            _ = XFlush(d);
        }
        finally { _ = XCloseDisplay(d); }
    }

    public static void Send(ulong keysym, bool press)
    {
        IntPtr d = XOpenDisplay(IntPtr.Zero);
        Assert.True(d != IntPtr.Zero, "cannot open the display to send keys");
        try
        {
            // Puts the pointer in the middle of a 1280 × 720 area first: where no window manager
            // sets the focus, X gives keys to the window under the pointer. A test that needs the
            // pointer elsewhere has to move it after this call.
            _ = XTestFakeMotionEvent(d, -1, 640, 360, 0);
            _ = XTestFakeKeyEvent(d, XKeysymToKeycode(d, keysym), press, 0);
            _ = XFlush(d);
        }
        finally { _ = XCloseDisplay(d); }
    }
}

public sealed class WindowKeyTests
{
    [DisplayFact]
    public void F12_saves_into_the_pictures_folder_only_and_escape_leaves_the_window_open()
    {
        string data = Path.Combine(Path.GetTempPath(), "skydrop-keys-" + Guid.NewGuid().ToString("N"));
        string cwd = Environment.CurrentDirectory;
        // raylib itself answers F12 by writing a screenshot file into the working folder. Counting
        // such files before and after shows a stray one without tripping over older ones.
        string[] strayBefore = Directory.GetFiles(cwd, "screenshot*.png");
        // Set before the host opens, so that the pictures go to the temporary folder and not to
        // the player's own.
        AppPaths.UseDataDir(data);
        try
        {
            using var host = new WindowHost(new HostOptions { width = 1280, height = 720 }, "Skydrop keys");
            host.Runtime.RethrowExceptions = true;
            WindowTests.BuildScene();
            host.RunFrames(5);
            foreach (ulong k in new[] { FakeKeys.F12, FakeKeys.Escape })
            {
                // Frames run between press and release, so the window has a chance to see both as
                // separate changes.
                FakeKeys.Send(k, true); host.RunFrames(3);
                FakeKeys.Send(k, false); host.RunFrames(3);
            }
            // Control is held around a second F12, which has to save a picture too.
            FakeKeys.Send(FakeKeys.ControlL, true);
            FakeKeys.Send(FakeKeys.F12, true); host.RunFrames(3);
            FakeKeys.Send(FakeKeys.F12, false); FakeKeys.Send(FakeKeys.ControlL, false); host.RunFrames(3);
            Assert.False(Raylib_WindowShouldClose(), "Escape closed the window");
            string pictures = Path.Combine(data, "pictures");
            // Two files are expected, one from F12 alone and one from Control with F12; Escape
            // adds none.
            Assert.True(Directory.Exists(pictures) && Directory.GetFiles(pictures, "skydrop-*.png").Length == 2, "F12 did not save into the pictures folder");
            Assert.Equal(strayBefore.Length, Directory.GetFiles(cwd, "screenshot*.png").Length);
        }
        finally
        {
            // The host is declared inside the try, so it is already disposed here and the folder
            // can be deleted without a window still writing to it.
            AppPaths.UseDataDir(null);
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// Reads the host's own flag, and needs a host to be open.
    /// </summary>
    static bool Raylib_WindowShouldClose() => WindowHost.Current!.CloseRequested;

    sealed class Probe : Behaviour
    {
        public Vector3 pointer;
        public bool wDown, buttonDown;
        public readonly System.Collections.Generic.List<TouchPhase> phases = new();
        public int width, height;
        public override void Update()
        {
            pointer = Input.mousePosition;
            // GetKeyDown is true only in the frame of the press, so the flag is latched with |=
            // and can still be read some frames later.
            wDown |= Input.GetKeyDown(KeyCode.W);
            buttonDown |= Input.GetMouseButtonDown(0);
            // Adds one entry for each frame that has a touch, so a phase may appear several times
            // in a row.
            if (Input.touchCount > 0) phases.Add(Input.GetTouch(0).phase);
            width = Screen.width; height = Screen.height;
        }
    }

    [DisplayFact]
    public void Window_input_reaches_the_game_with_the_origin_bottom_left()
    {
        using var host = new WindowHost(new HostOptions { width = 1280, height = 720 }, "Skydrop input");
        host.Runtime.RethrowExceptions = true;
        Probe probe = new GameObject("probe").AddComponent<Probe>();
        host.RunFrames(3);
        FakeKeys.Pointer(100, 200);
        host.RunFrames(3);
        Assert.Equal((1280, 720), (probe.width, probe.height));
        // The pointer was placed 200 below the top edge, and the game counts from the bottom: 720
        // − 200 = 520.
        Assert.True(new Vector3(100, 520, 0) == probe.pointer, $"pointer at {probe.pointer}");
        FakeKeys.Send(FakeKeys.LetterW, true); host.RunFrames(2);
        FakeKeys.Send(FakeKeys.LetterW, false); host.RunFrames(2);
        Assert.True(probe.wDown);
        // Press, move and release each get frames of their own, so that the mouse shows up as a
        // touch that begins, moves and ends.
        FakeKeys.Pointer(300, 300, press: true); host.RunFrames(2);
        FakeKeys.Pointer(320, 310); host.RunFrames(2);
        FakeKeys.Pointer(320, 310, press: false); host.RunFrames(2);
        Assert.True(probe.buttonDown);
        // As the first entry recorded, it also shows that no touch was reported before the button
        // went down.
        Assert.Equal(TouchPhase.Began, probe.phases[0]);
        Assert.Contains(TouchPhase.Moved, probe.phases);
        Assert.Equal(TouchPhase.Ended, probe.phases[^1]);
    }
}

public sealed class NightWindowTests
{
    [DisplayFact]
    public void At_night_a_street_light_brightens_the_ground_and_lit_windows_glow()
    {
        using var host = new WindowHost(new HostOptions { width = 1280, height = 720 }, "Skydrop night");
        host.Runtime.RethrowExceptions = true;
        RenderSettings.skybox = Skybox.CreateNight();
        // Ambient light is kept very low, so that bright spots in the picture have to come from
        // the lamp or the glowing wall.
        RenderSettings.ambientLight = new Color(0.08f, 0.09f, 0.14f);
        RenderSettings.ambientGroundColor = new Color(0.03f, 0.03f, 0.04f);
        var cam = new GameObject("cam") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0f, 6f, -14f);
        cam.transform.LookAt(new Vector3(0f, 0f, 0f));
        var moon = new GameObject("moon").AddComponent<Light>();
        moon.intensity = 0.2f;
        moon.transform.rotation = Quaternion.Euler(40f, 150f, 0f);
        var ground = new GameObject("ground");
        ground.AddComponent<MeshFilter>().sharedMesh = Primitives.Plane(80f, 80f, 8);
        var gr = ground.AddComponent<MeshRenderer>();
        gr.isStatic = true;
        gr.sharedMaterial = Material.Create(ShaderKind.Lit, new Color(0.6f, 0.6f, 0.6f));
        var lamp = new GameObject("lamp").AddComponent<Light>();
        lamp.type = LightType.Point;
        lamp.range = 6f;
        lamp.intensity = 3f;
        lamp.transform.position = new Vector3(-4f, 2f, 0f);
        Texture2D facade = TextureFactory.Facade(Color.gray, new Color(0.1f, 0.1f, 0.15f), Color.black, out Texture2D glow, 1, 1, 1f);
        var wall = new GameObject("wall");
        wall.AddComponent<MeshFilter>().sharedMesh = Primitives.Quad(4f, 4f);
        wall.transform.position = new Vector3(5f, 2f, 0f);
        var wr = wall.AddComponent<MeshRenderer>();
        wr.isStatic = true;
        // The glow texture made along with the facade drives the emission, tinted by the warm
        // emission colour.
        wr.sharedMaterial = new Material(Shader.Emissive) { mainTexture = facade, emissionMap = glow, emissionColor = new Color(1f, 0.85f, 0.5f) };
        host.RunFrames(3);
        string path = Artifacts.Path_("night.png");
        Assert.True(host.SaveScreenshot(path));
        Artifacts.Image img = Artifacts.Read(path);
        float underLamp = img.Brightness(cam.WorldToScreenPoint(new Vector3(-4f, 0f, 0f)));
        // This spot is √(12² + 2²) ≈ 12.2 from the lamp, twice its range of 6, while the ground
        // below the lamp is only 2 away.
        float dark = img.Brightness(cam.WorldToScreenPoint(new Vector3(-4f, 0f, 12f)));
        Assert.True(underLamp > dark + 40f, $"under the lamp {underLamp}, away from it {dark}");
        // Slightly right of and above the wall's centre at (5, 2). The lamp is more than 9 away
        // and out of range, so the brightness here is not its doing.
        float window = img.Brightness(cam.WorldToScreenPoint(new Vector3(5.6f, 2.2f, 0f)), 2);
        Assert.True(window > 150f, $"the lit window is {window}");
        Color32 top = img.At(640, 4);
        // Night sky has to be dark, with blue below 90, and must not lean toward red; the day
        // scene asks for blue above 150 at the same pixel.
        Assert.True(top.b < 90 && top.b >= top.r, $"the night sky at the top is {top}");
    }
}
