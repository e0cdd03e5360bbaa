using System;
using System.IO;
using Raylib_cs;
using Num = System.Numerics;
using RL = Raylib_cs;

namespace Skydrop.Engine;

/// <summary>
/// Draws the render world through raylib: the frame's order of work (streaming the moving parts, the sun's shadow
/// map, each camera's pass, the stretch to the screen, the overlay, the present) and what the frame owns (the
/// scene's target, screenshots, GPU copies). The jobs themselves are their own classes: the streamed parts
/// (<see cref="RaylibStreamedParts"/>), the shadow pass, one camera's pass (<see cref="RaylibViewPass"/>), the
/// effects' geometry and the overlay.
/// </summary>
internal sealed unsafe class RaylibBackend : IRenderBackend
{
    /// <summary>Moving meshes up to this many vertices are streamed in batches; bigger ones keep their own GPU copy.</summary>
    public const int StreamVertexLimit = RaylibStreamedParts.StreamVertexLimit;

    RaylibShaders? shaders;
    RaylibGpu? gpu;
    readonly DynamicMeshSource buffers = new();
    readonly RaylibStreamedParts streamed = new();
    readonly BatchSet effects = new();
    readonly RaylibShadowPass shadows = new();
    readonly RaylibEffects fx;
    readonly RaylibViewPass pass;
    readonly RaylibOverlay overlay = new();
    RL.RenderTexture2D sceneTarget;
    int frame;
    string? screenshotPath;

    public RaylibBackend()
    {
        fx = new RaylibEffects(effects, buffers);
        pass = new RaylibViewPass(shadows, fx, effects, buffers);
    }

    public bool HasWindow => true;

    /// <summary>How many draw-state batches and streaming buffers the renderer holds (steady in a steady scene).</summary>
    internal (int streamedBatches, int effectBatches, int buffers, int gpuMeshes, int gpuTextures) Holdings
        => (streamed.Count, effects.Count, buffers.Count, gpu?.MeshCount ?? 0, gpu?.TextureCount ?? 0);

    /// <summary>Where the frame being drawn will be saved as a PNG, once; set before the frame.</summary>
    public void RequestScreenshot(string path) => screenshotPath = path;
    /// <summary>
    /// Where the next frame stretched to the screen from flight (with its UI, as it will be presented) is saved as
    /// a PNG, once; unlike <see cref="RequestScreenshot"/> it leaves the frames in flight as they are.
    /// </summary>
    internal void RequestInFlightScreenshot(string path) => inFlightShotPath = path;
    string? inFlightShotPath;

    /// <summary>Raised after a requested screenshot was written (path, success).</summary>
    public event Action<string, bool>? ScreenshotSaved;

    internal RaylibShaders Shaders => shaders ??= new RaylibShaders();
    internal RaylibGpu Gpu => gpu ??= new RaylibGpu();

    /// <summary>Builds the programs at once, so a broken one stops start-up with a clear message.</summary>
    public void Initialize()
    {
        _ = Shaders;
        _ = Gpu;
        pass.Initialize();
    }

    // ---- the frame ----

    readonly System.Diagnostics.Stopwatch clock = new();

    double phaseStart;
    bool finishPhases;

    /// <summary>Milliseconds since the last phase ended (after the GPU finished, when asked to).</summary>
    float EndPhase()
    {
        if (finishPhases) { Rlgl.DrawRenderBatchActive(); GlFinish.Wait(); }
        double now = clock.Elapsed.TotalMilliseconds;
        float d = (float)(now - phaseStart);
        phaseStart = now;
        return d;
    }

    /// <summary>The scene's target holds last frame's views, not yet stretched to the screen; the UI for it is prepared.</summary>
    bool compositePending;
    /// <summary>How last frame's views go to the screen: through the edge-smoothing pass, whether any screen view drew.</summary>
    bool pendingSmooth, pendingDrewAny;
    /// <summary>This frame's swap, stretch and UI when last frame's were drawn at its start.</summary>
    float begunPresentMs, begunCompositeMs, begunUiMs;
    int begunDraws;
    /// <summary>Whether this frame's drawing was begun (and last frame put on the screen) before visibility.</summary>
    bool begun;

    /// <summary>
    /// With two frames in flight: puts the frame before last on the screen, then stretches last frame's views to
    /// it and draws the UI prepared with them. The driver's threads drew those views while this frame's updates
    /// ran. A frame that saves a screenshot or times each phase is drawn whole instead, and last frame's views
    /// are dropped.
    /// </summary>
    public void BeginFrame(RenderWorld world)
    {
        begun = false;
        begunPresentMs = begunCompositeMs = begunUiMs = 0f;
        begunDraws = 0;
        if (!compositePending) return;
        compositePending = false;
        if (world.FinishEachPhase || screenshotPath != null || !RenderQuality.OverlapFrames || sceneTarget.Id == 0)
        {
            UiGpu.Discard();
            return;
        }
        clock.Restart();
        if (presentPending)
        {
            presentPending = false;
            RaylibInputSource.ShieldF12();
            Raylib.EndDrawing();
        }
        Raylib.BeginDrawing();
        begun = true;
        shadows.CopyStillAhead();
        Gpu.RefreshUiCopies();
        begunPresentMs = (float)clock.Elapsed.TotalMilliseconds;
        int screenW = Raylib.GetRenderWidth(), screenH = Raylib.GetRenderHeight();
        Rlgl.Viewport(0, 0, screenW, screenH);
        var st = default(RenderStats);
        if (pendingDrewAny) Composite(screenW, screenH, pendingSmooth, ref st);
        else Raylib.ClearBackground(new RL.Color(0, 0, 0, 255));
        Rlgl.DrawRenderBatchActive();
        begunCompositeMs = (float)clock.Elapsed.TotalMilliseconds - begunPresentMs;
        begunDraws = st.drawCalls;
        overlay.Draw(world);
        Rlgl.DrawRenderBatchActive();
        begunUiMs = (float)clock.Elapsed.TotalMilliseconds - begunPresentMs - begunCompositeMs;
        presentPending = true;
        if (inFlightShotPath != null) { string path = inFlightShotPath; inFlightShotPath = null; SaveScreen(path); }
        // the driver's threads draw the stretch and the UI while the frame works out what it sees
        GlFinish.Flush();
    }

    public void Draw(RenderWorld world)
    {
        clock.Restart();
        phaseStart = 0;
        finishPhases = world.FinishEachPhase;
        frame++;
        RaylibShaders sh = Shaders;
        RaylibGpu g = Gpu;
        QualityPreset q = RenderQuality.Current;
        ref RenderStats st = ref world.stats;
        int screenW = Raylib.GetRenderWidth(), screenH = Raylib.GetRenderHeight();

        g.frame = frame;
        if (frame % 120 == 0) g.Collect();
        // last frame, handed to the driver when its drawing was submitted, goes to the screen now: the updates of
        // this frame ran while the driver's threads finished it
        float present = 0f;
        if (!begun)
        {
            if (presentPending)
            {
                presentPending = false;
                RaylibInputSource.ShieldF12();
                Raylib.EndDrawing();
                present = (float)clock.Elapsed.TotalMilliseconds;
                phaseStart = present;
            }
            Raylib.BeginDrawing();
        }
        buffers.BeginFrame();

        Light? sun = world.Sun;
        Vector3 sunDir = sun != null ? sun.transform.forward.normalized : new Vector3(0.3f, -0.8f, 0.5f).normalized;
        Color sunColor = sun != null ? sun.color * sun.intensity : Color.black;

        CameraView? mainView = MainView(world);
        // the screen's views go through a target of their own when the frame is smoothed or drawn at a lower scale
        float scale = RenderQuality.Scale(q);
        if (mainView != null && mainView.camera.targetTexture == null && mainView.camera.pictureScale < 0.999f)
            scale = Math.Max(0.25f, scale * Math.Max(0.25f, mainView.camera.pictureScale));
        int screenViews = ScreenViews(world);
        bool aa = q.antialiasing && screenViews > 0;
        bool viaTarget = (aa || scale < 1f) && screenViews > 0;
        int sceneW = Math.Max(1, (int)MathF.Round(screenW * scale)), sceneH = Math.Max(1, (int)MathF.Round(screenH * scale));
        bool keptPictureRedrawn = false;
        for (int i = 0; i < world.views.Count; i++)
        {
            Camera cam = world.views[i].camera;
            world.views[i].skipDraw = cam.targetTexture != null ? KeepsLastPicture(cam) : viaTarget && screenViews == 1 && KeepsSceneTarget(cam, sceneW, sceneH);
            keptPictureRedrawn |= cam.targetTexture != null && cam.redrawInterval > 1 && !world.views[i].skipDraw;
        }
        bool shadowsThisFrame = q.sunShadows && sun != null && sun.shadows != LightShadows.None && mainView != null && !mainView.skipDraw;
        if (shadowsThisFrame) shadows.Place(mainView!, sun!, q, busy: keptPictureRedrawn);
        streamed.Build(world, q, frame, buffers, ref st, shadowsThisFrame && RenderQuality.CastersInReachOnly ? shadows.Reach : null, shadowsThisFrame ? shadows : null);
        // streaming the moving parts is work for the views: it counts to the main pass
        st.mainMs = EndPhase();
        if (shadowsThisFrame)
        {
            shadows.Render(world, q, streamed.batches, Shaders, Gpu, ref st);
        }
        st.shadowMs = EndPhase();
        sh.Plain = q.plainShading;
        pass.BeginFrame(sh, g, streamed, shadowsThisFrame && RenderQuality.ShadowSampling, sunDir, sunColor);

        if (viaTarget) EnsureSceneTarget(sceneW, sceneH);

        // with the views in flight (see BeginFrame) their stretch and the UI come at the start of the next frame;
        // the first frame is drawn whole, so the window shows a picture as soon as it can. A screen view is
        // drawn or kept whenever the scene's target is used, so such a frame always has a picture to stretch.
        bool inFlight = viaTarget && (begun || RenderQuality.OverlapFrames && frame > 1 && !finishPhases && screenshotPath == null);
        bool drewAny = false;
        for (int i = 0; i < world.views.Count; i++)
        {
            CameraView v = world.views[i];
            if (v.skipDraw)
            {
                // a screen view kept in the scene's target is stretched to the window as if drawn
                if (v.camera.targetTexture == null) drewAny = true;
                continue;
            }
            // kept pictures drawn after the UI, in a frame drawn whole; in flight they are handed over with the views
            if (!inFlight && DrawsAfterUi(v.camera)) continue;
            uint fbo = 0;
            float viewScale = 1f;
            if (v.camera.targetTexture != null)
            {
                var (rt, gt) = g.Target(v.camera.targetTexture);
                gt.drawnSinceCopy = true;
                fbo = rt.Id;
                v.camera.lastDrawnFrame = frame;
                v.camera.lastDrawnTarget = v.camera.targetTexture;
            }
            else
            {
                drewAny = true;
                if (viaTarget) { fbo = sceneTarget.Id; viewScale = scale; }
                sceneHolds = viaTarget ? v.camera : null;
                v.camera.lastDrawnFrame = frame;
            }
            pass.Draw(world, v, fbo, viewScale, q, ref st);
            if (v.camera.targetTexture != null) st.offscreenMs += EndPhase();
            else st.mainMs += EndPhase();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, screenW, screenH);
        if (inFlight)
        {
            // the views go to the driver now; their stretch and the UI, prepared now from the same state, are
            // drawn at the start of the next frame
            GlFinish.Flush();
            st.compositeMs = EndPhase();
            RenderHooks.PrepareOverlay?.Invoke();
            st.uiMs = EndPhase();
            compositePending = true;
            pendingSmooth = aa;
            pendingDrewAny = drewAny;
            st.compositeMs += begunCompositeMs;
            st.drawCalls += begunDraws;
            st.uiMs += begunUiMs;
            present += begunPresentMs;
            streamed.Trim();
            effects.Trim();
            st.submitMs = (float)clock.Elapsed.TotalMilliseconds - present + begunCompositeMs + begunUiMs + begunPresentMs;
            st.presentMs = present;
            begun = false;
            return;
        }
        if (begun)
        {
            // begun for a frame in flight, but this one cannot be (no scene target any more): last frame's
            // picture is drawn over
            begun = false;
        }
        // the textures the UI shows of this frame's offscreen views, copied while their drawing is the only work
        // in flight (the stretch waits for it anyway)
        g.RefreshUiCopies();
        if (!drewAny) Raylib.ClearBackground(new RL.Color(0, 0, 0, 255));
        else if (viaTarget) Composite(screenW, screenH, aa, ref st);
        st.compositeMs = EndPhase();

        overlay.Draw(world);
        st.uiMs = EndPhase();
        TakeScreenshotIfAsked();
        DrawKeptPicturesAfterUi(world, q, screenW, screenH, ref st);
        streamed.Trim();
        effects.Trim();
        st.submitMs = (float)clock.Elapsed.TotalMilliseconds - present;
        if (RenderQuality.PresentLate && !finishPhases)
        {
            Rlgl.DrawRenderBatchActive();
            GlFinish.Flush();
            presentPending = true;
            st.presentMs = present;
        }
        else
        {
            RaylibInputSource.ShieldF12();
            Raylib.EndDrawing();
            st.presentMs = (float)clock.Elapsed.TotalMilliseconds - st.submitMs;
        }
    }

    bool presentPending;

    /// <summary>Whether this texture camera's picture is drawn after the UI (see <see cref="RenderQuality.KeptPicturesAfterUi"/>).</summary>
    static bool DrawsAfterUi(Camera cam) => RenderQuality.KeptPicturesAfterUi && cam.targetTexture != null && cam.redrawInterval > 1;

    /// <summary>
    /// Draws the kept pictures due this frame (the minimap) after the UI: the driver's threads draw them while the
    /// next frame's updates run, instead of before this frame's picture can be stretched and its UI drawn. The UI
    /// shows the picture drawn the frame before, one frame later than drawn first.
    /// </summary>
    void DrawKeptPicturesAfterUi(RenderWorld world, QualityPreset q, int screenW, int screenH, ref RenderStats st)
    {
        bool drew = false;
        for (int i = 0; i < world.views.Count; i++)
        {
            CameraView v = world.views[i];
            if (v.skipDraw || !DrawsAfterUi(v.camera)) continue;
            var (rt, gt) = Gpu.Target(v.camera.targetTexture!);
            gt.drawnSinceCopy = true;
            v.camera.lastDrawnFrame = frame;
            v.camera.lastDrawnTarget = v.camera.targetTexture;
            pass.Draw(world, v, rt.Id, 1f, q, ref st);
            drew = true;
        }
        if (!drew) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, screenW, screenH);
        st.offscreenMs += EndPhase();
    }

    /// <summary>Puts a frame still waiting for its present on the screen (before the window closes or hands its context on).</summary>
    internal void PresentPending()
    {
        if (compositePending) { compositePending = false; UiGpu.Discard(); }
        if (!presentPending) return;
        presentPending = false;
        RaylibInputSource.ShieldF12();
        Raylib.EndDrawing();
    }

    /// <summary>Whether a texture camera keeps last frame's picture this frame (it drew it recently enough into the same texture).</summary>
    bool KeepsLastPicture(Camera cam)
    {
        if (cam.targetTexture == null || cam.redrawInterval <= 1 || cam.lastDrawnFrame <= 0) return false;
        if (!ReferenceEquals(cam.lastDrawnTarget, cam.targetTexture)) return false;
        int since = frame - cam.lastDrawnFrame;
        return since > 0 && since < cam.redrawInterval;
    }

    /// <summary>The one screen camera whose picture the scene's target holds (null: none, or several drew into it).</summary>
    Camera? sceneHolds;

    /// <summary>
    /// Whether a screen camera keeps last frame's picture this frame: it is the only screen view, drew into the
    /// scene's target recently enough at this size, and redraws every few frames (a slow menu backdrop).
    /// </summary>
    bool KeepsSceneTarget(Camera cam, int w, int h)
    {
        if (cam.redrawInterval <= 1 || cam.lastDrawnFrame <= 0 || !ReferenceEquals(sceneHolds, cam)) return false;
        if (sceneTarget.Id == 0 || sceneTarget.Texture.Width != w || sceneTarget.Texture.Height != h) return false;
        int since = frame - cam.lastDrawnFrame;
        return since > 0 && since < cam.redrawInterval;
    }

    static CameraView? MainView(RenderWorld world)
    {
        Camera? main = Camera.main;
        foreach (CameraView v in world.views) if (v.camera == main) return v;
        return world.views.Count > 0 ? world.views[^1] : null;
    }

    static int ScreenViews(RenderWorld world)
    {
        int n = 0;
        foreach (CameraView v in world.views) if (v.camera.targetTexture == null) n++;
        return n;
    }

    void EnsureSceneTarget(int w, int h)
    {
        if (sceneTarget.Id != 0 && sceneTarget.Texture.Width == w && sceneTarget.Texture.Height == h) return;
        if (sceneTarget.Id != 0) Raylib.UnloadRenderTexture(sceneTarget);
        sceneHolds = null;
        sceneTarget = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(sceneTarget.Texture, TextureFilter.Bilinear);
    }

    /// <summary>
    /// Puts the scene's target on the screen: through the edge-smoothing pass, or stretched with bilinear filtering
    /// when the scene was drawn at a lower scale (the filtering softens its edges much as the pass would).
    /// </summary>
    void Composite(int w, int h, bool smooth, ref RenderStats st)
    {
        int sw = sceneTarget.Texture.Width, sh = sceneTarget.Texture.Height;
        var white = new RL.Color(255, 255, 255, 255);
        var source = new RL.Rectangle(0, 0, sw, -sh);
        if (smooth)
        {
            RaylibProgram fx = Shaders.fxaa;
            fx.Set("texel", new Num.Vector2(1f / sw, 1f / sh));
            Raylib.BeginShaderMode(fx.shader);
        }
        if (sw == w && sh == h) Raylib.DrawTextureRec(sceneTarget.Texture, source, Num.Vector2.Zero, white);
        else Raylib.DrawTexturePro(sceneTarget.Texture, source, new RL.Rectangle(0, 0, w, h), Num.Vector2.Zero, 0f, white);
        if (smooth) Raylib.EndShaderMode();
        st.drawCalls++;
    }

    void TakeScreenshotIfAsked()
    {
        string? path = screenshotPath;
        if (path == null) return;
        screenshotPath = null;
        SaveScreen(path);
    }

    void SaveScreen(string path)
    {
        bool ok;
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            RL.Image img = Raylib.LoadImageFromScreen();
            ok = Raylib.ExportImage(img, path);
            Raylib.UnloadImage(img);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Saving the screenshot to {path} failed: {ex.Message}");
            ok = false;
        }
        if (ok) Log.Info($"Screenshot saved to {path}");
        else Log.Error($"Saving the screenshot to {path} failed");
        ScreenshotSaved?.Invoke(path, ok);
    }

    internal static RL.Color ToRl(Color c, float a) => new(B(c.r), B(c.g), B(c.b), B(a));
    static byte B(float v) => (byte)(v <= 0f ? 0 : v >= 1f ? 255 : (int)(v * 255f + 0.5f));

    // ---- resources ----

    public void Release(Texture texture) => gpu?.Release(texture);
    public void Release(Mesh mesh) => gpu?.Release(mesh);

    public void Shutdown()
    {
        PresentPending();
        buffers.Unload();
        shadows.Unload();
        if (sceneTarget.Id != 0) Raylib.UnloadRenderTexture(sceneTarget);
        sceneTarget = default;
        sceneHolds = null;
        gpu?.Shutdown();
        gpu = null;
        shaders?.Unload();
        shaders = null;
    }
}
