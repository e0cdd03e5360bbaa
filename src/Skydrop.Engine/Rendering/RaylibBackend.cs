using System;
using System.Collections.Generic;
using System.IO;
using Raylib_cs;
using Num = System.Numerics;
using RL = Raylib_cs;

namespace Skydrop.Engine;

/// <summary>
/// Draws the render world through raylib. The engine's left-handed space goes to the GPU unchanged: the view
/// and projection matrices built by <see cref="Camera"/> already map +Z forward into clip space, so the only
/// conversion is here — our front faces wind clockwise on screen, so the GPU culls its "front" faces.
/// </summary>
internal sealed unsafe class RaylibBackend : IRenderBackend
{
    /// <summary>Moving meshes up to this many vertices are streamed in batches; bigger ones keep their own GPU copy.</summary>
    public const int StreamVertexLimit = 4096;
    const int CullOurBackFaces = 0; // GL "front" = our back faces
    const int CullGlBack = 1;

    RaylibShaders? shaders;
    RaylibGpu? gpu;
    readonly DynamicMeshSource buffers = new();
    readonly BatchSet streamed = new();
    readonly BatchSet effects = new();
    readonly RaylibShadowPass shadows = new();
    readonly RaylibEffects fx;
    readonly RaylibOverlay overlay = new();
    Mesh? skyDome;
    RL.RenderTexture2D sceneTarget;
    int frame;
    bool shadowsThisFrame;
    Vector3 sunDir;
    Color sunColor;
    readonly List<Renderer> transparentGpu = new();
    readonly List<float> transparentDistance = new();
    MeshRenderer[] opaqueGpu = new MeshRenderer[256];
    float[] opaqueDistance = new float[256];
    int opaqueCount;
    readonly Dictionary<Transform, Bounds> movers = new();
    readonly List<Transform> moverOrder = new();
    string? screenshotPath;

    public RaylibBackend() => fx = new RaylibEffects(effects, buffers);

    public bool HasWindow => true;

    /// <summary>How many draw-state batches and streaming buffers the renderer holds (steady in a steady scene).</summary>
    internal (int streamedBatches, int effectBatches, int buffers, int gpuMeshes, int gpuTextures) Holdings
        => (streamed.Count, effects.Count, buffers.Count, gpu?.MeshCount ?? 0, gpu?.TextureCount ?? 0);

    /// <summary>Where the frame being drawn will be saved as a PNG, once; set before the frame.</summary>
    public void RequestScreenshot(string path) => screenshotPath = path;
    /// <summary>Raised after a requested screenshot was written (path, success).</summary>
    public event Action<string, bool>? ScreenshotSaved;

    internal RaylibShaders Shaders => shaders ??= new RaylibShaders();
    internal RaylibGpu Gpu => gpu ??= new RaylibGpu();

    /// <summary>Builds the programs at once, so a broken one stops start-up with a clear message.</summary>
    public void Initialize()
    {
        _ = Shaders;
        _ = Gpu;
        skyDome = Primitives.Sphere(1f, 24, 16);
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
        if (presentPending)
        {
            presentPending = false;
            RaylibInputSource.ShieldF12();
            Raylib.EndDrawing();
            present = (float)clock.Elapsed.TotalMilliseconds;
            phaseStart = present;
        }
        Raylib.BeginDrawing();
        buffers.BeginFrame();

        Light? sun = world.Sun;
        if (sun != null)
        {
            sunDir = sun.transform.forward.normalized;
            sunColor = sun.color * sun.intensity;
        }
        else
        {
            sunDir = new Vector3(0.3f, -0.8f, 0.5f).normalized;
            sunColor = Color.black;
        }

        for (int i = 0; i < world.views.Count; i++) world.views[i].skipDraw = KeepsLastPicture(world.views[i].camera);
        BuildStreamed(world, q, ref st);
        CameraView? mainView = MainView(world);
        shadowsThisFrame = q.sunShadows && sun != null && sun.shadows != LightShadows.None && mainView != null;
        // streaming the moving parts is work for the views: it counts to the main pass
        st.mainMs = EndPhase();
        if (shadowsThisFrame)
        {
            shadows.Render(world, mainView!, sun!, q, streamed, Shaders, Gpu, ref st);
        }
        st.shadowMs = EndPhase();

        // the screen's views go through a target of their own when the frame is smoothed or drawn at a lower scale
        float scale = RenderQuality.Scale(q);
        bool screenViews = AnyScreenView(world);
        bool aa = q.antialiasing && screenViews;
        bool viaTarget = (aa || scale < 1f) && screenViews;
        int sceneW = Math.Max(1, (int)MathF.Round(screenW * scale)), sceneH = Math.Max(1, (int)MathF.Round(screenH * scale));
        if (viaTarget) EnsureSceneTarget(sceneW, sceneH);

        bool drewAny = false;
        for (int i = 0; i < world.views.Count; i++)
        {
            CameraView v = world.views[i];
            if (v.skipDraw) continue;
            uint fbo = 0;
            float viewScale = 1f;
            if (v.camera.targetTexture != null)
            {
                var (rt, _) = g.Target(v.camera.targetTexture);
                fbo = rt.Id;
                v.camera.lastDrawnFrame = frame;
                v.camera.lastDrawnTarget = v.camera.targetTexture;
            }
            else
            {
                drewAny = true;
                if (viaTarget) { fbo = sceneTarget.Id; viewScale = scale; }
            }
            DrawView(world, v, fbo, viewScale, q, ref st);
            if (v.camera.targetTexture != null) st.offscreenMs += EndPhase();
            else st.mainMs += EndPhase();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, screenW, screenH);
        if (!drewAny) Raylib.ClearBackground(new RL.Color(0, 0, 0, 255));
        else if (viaTarget) Composite(screenW, screenH, aa, ref st);
        st.compositeMs = EndPhase();

        overlay.Draw(world);
        st.uiMs = EndPhase();
        TakeScreenshotIfAsked();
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

    /// <summary>Puts a frame still waiting for its present on the screen (before the window closes or hands its context on).</summary>
    internal void PresentPending()
    {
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

    static CameraView? MainView(RenderWorld world)
    {
        Camera? main = Camera.main;
        foreach (CameraView v in world.views) if (v.camera == main) return v;
        return world.views.Count > 0 ? world.views[^1] : null;
    }

    static bool AnyScreenView(RenderWorld world)
    {
        foreach (CameraView v in world.views) if (v.camera.targetTexture == null) return true;
        return false;
    }

    void EnsureSceneTarget(int w, int h)
    {
        if (sceneTarget.Id != 0 && sceneTarget.Texture.Width == w && sceneTarget.Texture.Height == h) return;
        if (sceneTarget.Id != 0) Raylib.UnloadRenderTexture(sceneTarget);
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

    // ---- streamed moving parts ----

    /// <summary>Transforms every visible moving part into the shared batches, once for all cameras.</summary>
    void BuildStreamed(RenderWorld world, QualityPreset q, ref RenderStats st)
    {
        streamed.BeginFrame();
        movers.Clear();
        moverOrder.Clear();
        bool blobs = !q.sunShadows || world.Sun == null;
        int vertexTotal = 0;
        for (int vi = 0; vi < world.views.Count; vi++)
        {
            if (world.views[vi].skipDraw) continue;
            List<Renderer> vis = world.views[vi].visible;
            for (int i = 0; i < vis.Count; i++)
            {
                if (vis[i] is not MeshRenderer mr || mr.streamFrame == frame) continue;
                Mesh? mesh = mr.Mesh;
                if (mesh == null || !IsStreamed(mr, mesh)) continue;
                mr.streamFrame = frame;
                Material mat = mr.sharedMaterial ?? Primitives.DefaultMaterial;
                ShaderKind kind = mat.shader.kind;
                bool perMaterial = kind is ShaderKind.Emissive or ShaderKind.Dissolve or ShaderKind.Beam or ShaderKind.Sky;
                GeometryBatch b = streamed.Get(kind == ShaderKind.Sky ? ShaderKind.Unlit : kind, mat.mainTexture, perMaterial ? mat : null, mat.doubleSided, mr.receiveShadows, mat.additive);
                b.castShadows |= mr.castShadows;
                streamed.Ensure(b, mesh.vertexCount, mesh.triangles.Length, buffers);
                Transform t = mr.transform;
                Num.Matrix4x4 m = t.localToWorldMatrix;
                Num.Matrix4x4 nm = NormalMatrix(m, out bool mirrored);
                Vector2 s = mat.mainTextureScale, o = mat.mainTextureOffset;
                b.AddMesh(mesh, m, nm, mirrored, mat.color, new Num.Vector4(s.x, s.y, o.x, o.y));
                vertexTotal += mesh.vertexCount;
                if (blobs && mr.castShadows) NoteMover(mr);
            }
        }
        streamed.SealAll(buffers);
        st.streamedVertices = vertexTotal;
    }

    internal static bool IsStreamed(MeshRenderer r, Mesh mesh) => !r.isStatic && mesh.vertexCount <= StreamVertexLimit;

    void NoteMover(Renderer r)
    {
        Transform root = r.transform.root;
        Bounds b = r.bounds;
        if (movers.TryGetValue(root, out Bounds have)) { have.Encapsulate(b); movers[root] = have; }
        else { movers[root] = b; moverOrder.Add(root); }
    }

    static Num.Matrix4x4 NormalMatrix(in Num.Matrix4x4 m, out bool mirrored)
    {
        mirrored = m.GetDeterminant() < 0f;
        if (!Num.Matrix4x4.Invert(m, out Num.Matrix4x4 inv)) return m;
        return Num.Matrix4x4.Transpose(inv);
    }

    // ---- one camera ----

    void DrawView(RenderWorld world, CameraView v, uint fbo, float scale, QualityPreset q, ref RenderStats st)
    {
        Camera cam = v.camera;
        Rlgl.DrawRenderBatchActive();
        if (fbo != 0) Rlgl.EnableFramebuffer(fbo); else Rlgl.DisableFramebuffer();
        Rect r = v.pixelRect;
        if (scale < 1f) r = new Rect(MathF.Round(r.x * scale), MathF.Round(r.y * scale), MathF.Round(r.width * scale), MathF.Round(r.height * scale));
        int x = (int)r.x, y = (int)r.y, w = Math.Max(1, (int)r.width), h = Math.Max(1, (int)r.height);
        Rlgl.Viewport(x, y, w, h);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        Clear(cam);

        Num.Matrix4x4 savedProjection = Rlgl.GetMatrixProjection();
        Num.Matrix4x4 savedModelview = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Num.Matrix4x4.Transpose(v.projection));
        Rlgl.SetMatrixModelView(Num.Matrix4x4.Transpose(v.view));
        SetFrameUniforms(v, q);

        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullOurBackFaces);

        // opaque: static and big meshes one draw each, then the streamed batches
        transparentGpu.Clear();
        transparentDistance.Clear();
        opaqueCount = 0;
        effects.BeginFrame();
        for (int i = 0; i < v.visible.Count; i++)
        {
            Renderer rend = v.visible[i];
            if (rend is MeshRenderer mr)
            {
                Mesh? mesh = mr.Mesh;
                if (mesh == null || IsStreamed(mr, mesh)) continue;
                Material mat = mr.sharedMaterial ?? Primitives.DefaultMaterial;
                Bounds b = mr.bounds;
                float d = (b.ClosestPoint(v.position) - v.position).sqrMagnitude;
                if (mat.IsTransparent)
                {
                    transparentGpu.Add(mr);
                    transparentDistance.Add((b.center - v.position).sqrMagnitude);
                    continue;
                }
                if (opaqueCount == opaqueGpu.Length) { Array.Resize(ref opaqueGpu, opaqueCount * 2); Array.Resize(ref opaqueDistance, opaqueCount * 2); }
                opaqueGpu[opaqueCount] = mr;
                opaqueDistance[opaqueCount++] = d;
            }
            else if (rend is LineRenderer lr) fx.AddLine(lr, v);
        }
        // near to far, so hidden surfaces fail the depth test before they are shaded
        Array.Sort(opaqueDistance, opaqueGpu, 0, opaqueCount);
        for (int i = 0; i < opaqueCount; i++)
        {
            MeshRenderer mr = opaqueGpu[i];
            DrawGpuMesh(mr.Mesh!, mr.sharedMaterial ?? Primitives.DefaultMaterial, mr.transform.localToWorldMatrix, mr.receiveShadows, ref st);
            opaqueGpu[i] = null!;
        }
        for (int i = 0; i < streamed.batches.Count; i++)
        {
            GeometryBatch b = streamed.batches[i];
            if (!b.used || IsTransparentKind(b)) continue;
            DrawBatch(b, ref st);
        }
        // the sky last among the opaque things: only the pixels nothing else covered pay for it
        if (cam.clearFlags == CameraClearFlags.Skybox) DrawSky(v, ref st);

        // transparent: blob shadows, glass and effects, back to front where it matters
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        if (movers.Count > 0) fx.AddBlobShadows(movers, moverOrder, v);
        SortTransparent();
        for (int i = 0; i < transparentGpu.Count; i++)
        {
            var mr = (MeshRenderer)transparentGpu[i];
            Material mat = mr.sharedMaterial!;
            SetBlend(mat.additive || mat.shader.kind == ShaderKind.Beam);
            DrawGpuMesh(mr.Mesh!, mat, mr.transform.localToWorldMatrix, mr.receiveShadows, ref st);
        }
        for (int i = 0; i < streamed.batches.Count; i++)
        {
            GeometryBatch b = streamed.batches[i];
            if (!b.used || !IsTransparentKind(b)) continue;
            SetBlend(b.additive || b.kind == ShaderKind.Beam);
            DrawBatch(b, ref st);
        }
        for (int i = 0; i < v.particles.Count; i++) fx.AddParticles(v.particles[i], v);
        effects.SealAll(buffers);
        for (int i = 0; i < effects.batches.Count; i++)
        {
            GeometryBatch b = effects.batches[i];
            if (!b.used) continue;
            SetBlend(b.additive || b.kind == ShaderKind.Beam);
            DrawBatch(b, ref st);
        }
        Rlgl.DrawRenderBatchActive();
        SetBlend(false);
        Rlgl.EnableDepthMask();

        // back to raylib's own state for the 2D pass
        Rlgl.SetCullFace(CullGlBack);
        Rlgl.DisableDepthTest();
        Rlgl.DisableScissorTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
    }

    internal static bool IsTransparentKind(GeometryBatch b) => b.kind is ShaderKind.Transparent or ShaderKind.Beam || b.additive;

    void SortTransparent()
    {
        // insertion sort by distance, far first (few transparent meshes)
        for (int i = 1; i < transparentGpu.Count; i++)
        {
            Renderer r = transparentGpu[i]; float d = transparentDistance[i];
            int j = i - 1;
            while (j >= 0 && transparentDistance[j] < d) { transparentGpu[j + 1] = transparentGpu[j]; transparentDistance[j + 1] = transparentDistance[j]; j--; }
            transparentGpu[j + 1] = r; transparentDistance[j + 1] = d;
        }
    }

    static void SetBlend(bool additive) => Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);

    void Clear(Camera cam)
    {
        switch (cam.clearFlags)
        {
            case CameraClearFlags.Skybox:
                {
                    Color c = RenderSettings.skybox != null ? RenderSettings.skybox.GetColor(Skybox.HorizonColorId) : cam.backgroundColor;
                    if (RenderSettings.skybox == null && RenderSettings.fog) c = RenderSettings.fogColor;
                    Raylib.ClearBackground(ToRl(c, 1f));
                    break;
                }
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(ToRl(cam.backgroundColor, 1f));
                break;
            case CameraClearFlags.Depth:
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    void SetFrameUniforms(CameraView v, QualityPreset q)
    {
        RaylibShaders sh = Shaders;
        var pos = (Num.Vector3)v.position;
        var sd = (Num.Vector3)sunDir;
        var sc = new Num.Vector3(sunColor.r, sunColor.g, sunColor.b);
        float ai = RenderSettings.ambientIntensity;
        Color sky = RenderSettings.ambientLight * ai, ground = RenderSettings.ambientGroundColor * ai;
        Num.Vector4 fog = FogParams();
        Color fogC = RenderSettings.fogColor;
        Color fade = RenderSettings.fog ? fogC : RenderSettings.skybox != null ? RenderSettings.skybox.GetColor(Skybox.HorizonColorId) : v.camera.backgroundColor;
        float dd = v.drawDistance;
        var drawFade = new Num.Vector2(dd * 0.8f, dd * 0.98f);
        var shadow = shadowsThisFrame && shadows.Map != null
            ? new Num.Vector4(1f, Math.Clamp(Sun(v)?.shadowStrength ?? 0.75f, 0f, 1f), 1f / shadows.Map.size, 0.0012f)
            : Num.Vector4.Zero;
        int points = GatherPointLights(v);
        RaylibProgram[] surfaces = sh.Surfaces;
        for (int si = 0; si < surfaces.Length; si++)
        {
            RaylibProgram p = surfaces[si];
            p.Set("pointCount", points);
            p.SetVec4Array("pointPos", pointPos, points);
            p.SetVec4Array("pointColor", pointColor, points);
            p.Set("viewPos", pos);
            p.Set("sunDir", sd);
            p.Set("sunColor", sc);
            p.Set("ambientSky", sky);
            p.Set("ambientGround", ground);
            p.Set("fogParams", fog);
            p.Set("fogColor", fogC);
            p.Set("fadeColor", fade);
            p.Set("drawFade", drawFade);
            p.Set("shadowParams", shadow);
            if (shadowsThisFrame) p.SetMatrix("lightVP", shadows.LightViewProjection);
            p.material.Maps[2].Texture = shadowsThisFrame && shadows.Map != null ? shadows.Map.DepthTexture : default;
        }
        sh.beam.Set("viewPos", pos);
        sh.beam.Set("drawFade", drawFade);
        sh.beam.Set("time", Time.time);
        sh.sky.Set("viewPos", pos);
        sh.sky.Set("sunDir", sd);
        sh.sky.Set("fogParams", fog);
        sh.sky.Set("fogColor", fogC);
    }

    static Light? Sun(CameraView v) => v.camera.world?.Sun;

    const int MaxPointLights = 4;
    readonly Num.Vector4[] pointPos = new Num.Vector4[MaxPointLights];
    readonly Num.Vector4[] pointColor = new Num.Vector4[MaxPointLights];
    readonly float[] pointScore = new float[MaxPointLights];

    /// <summary>The few point lights that matter most to this view: those whose reach comes nearest the camera.</summary>
    int GatherPointLights(CameraView v)
    {
        RenderWorld? w = v.camera.world;
        if (w == null) return 0;
        int n = 0;
        var lights = w.lights;
        for (int i = 0; i < lights.Count; i++)
        {
            Light l = lights[i];
            if (l.type != LightType.Point || !l.isActiveAndEnabled || l.intensity <= 0f || l.range <= 0f) continue;
            Vector3 p = l.transform.position;
            float score = MathF.Max(0f, Vector3.Distance(p, v.position) - l.range);
            if (score > v.drawDistance || !v.frustum.Intersects(p, l.range)) continue;
            int slot = n;
            if (n == MaxPointLights)
            {
                // replace the farthest kept light if this one is nearer
                slot = 0;
                for (int k = 1; k < n; k++) if (pointScore[k] > pointScore[slot]) slot = k;
                if (pointScore[slot] <= score) continue;
            }
            else n++;
            pointScore[slot] = score;
            pointPos[slot] = new Num.Vector4(p.x, p.y, p.z, l.range);
            Color c = l.color * l.intensity;
            pointColor[slot] = new Num.Vector4(c.r, c.g, c.b, 1f);
        }
        return n;
    }

    static Num.Vector4 FogParams()
    {
        if (!RenderSettings.fog) return Num.Vector4.Zero;
        float mode = RenderSettings.fogMode switch { FogMode.Linear => 1f, FogMode.Exponential => 2f, _ => 3f };
        return new Num.Vector4(mode, RenderSettings.fogDensity, RenderSettings.fogStartDistance, RenderSettings.fogEndDistance);
    }

    void DrawSky(CameraView v, ref RenderStats st)
    {
        Material? sky = RenderSettings.skybox;
        if (sky == null || skyDome == null) return;
        RaylibProgram p = Shaders.sky;
        p.Set("skyTop", sky.GetColor(Skybox.TopColorId));
        p.Set("skyHorizon", sky.GetColor(Skybox.HorizonColorId));
        p.Set("skyGround", sky.GetColor(Skybox.GroundColorId));
        p.Set("sunColor", sky.GetColor(Skybox.SunColorId));
        p.Set("sunSize", sky.GetFloat(Skybox.SunSizeId));
        p.Set("night", sky.GetFloat(Skybox.NightId));
        // any radius past the near plane will do: the vertex program puts the dome at the far end of the depth range
        float radius = MathF.Max(10f, v.camera.nearClipPlane * 4f);
        Num.Matrix4x4 m = Num.Matrix4x4.CreateScale(radius) * Num.Matrix4x4.CreateTranslation(v.position);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (RL.Mesh part in Gpu.Get(skyDome).parts) { Raylib.DrawMesh(part, p.material, Num.Matrix4x4.Transpose(m)); st.drawCalls++; st.triangles += part.TriangleCount; }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    // ---- draws ----

    void ApplyMaterial(RaylibProgram p, Material mat, bool receiveShadows, bool bakedColor)
    {
        RaylibGpu g = Gpu;
        Texture? main = mat.mainTexture;
        ShaderKind kind = mat.shader.kind;
        if (kind == ShaderKind.Beam)
        {
            p.material.Maps[0].Texture = main != null ? g.Get(main) : g.white;
            Texture? nz = mat.GetTexture(Material.NoiseId);
            p.material.Maps[1].Texture = nz != null ? g.Get(nz) : g.noise;
            Vector2 ms = mat.GetTextureScale(Material.MainTexId), mo = mat.GetTextureOffset(Material.MainTexId);
            Vector2 ns = mat.GetTextureScale(Material.NoiseId), no = mat.GetTextureOffset(Material.NoiseId);
            p.Set("mainST", new Num.Vector4(ms.x, ms.y, mo.x, mo.y));
            p.Set("noiseST", new Num.Vector4(ns.x, ns.y, no.x, no.y));
            p.Set("scroll", new Num.Vector4(Prop(mat, ScrollXId, -1.5f), Prop(mat, ScrollYId, 0f), Prop(mat, NoiseScrollXId, -0.6f), Prop(mat, NoiseScrollYId, 0.15f)));
            p.Set("texST", new Num.Vector4(1, 1, 0, 0));
        }
        else
        {
            p.material.Maps[0].Texture = main != null ? g.Get(main) : g.white;
            if (bakedColor) p.Set("texST", new Num.Vector4(1, 1, 0, 0));
            else
            {
                Vector2 s = mat.mainTextureScale, o = mat.mainTextureOffset;
                p.Set("texST", new Num.Vector4(s.x, s.y, o.x, o.y));
            }
            p.Set("doubleSided", mat.doubleSided ? 1f : 0f);
            if (kind is ShaderKind.Emissive or ShaderKind.Dissolve)
            {
                p.Set("emission", mat.emissionColor);
                Texture? em = mat.emissionMap;
                p.material.Maps[1].Texture = em != null ? g.Get(em) : g.white;
            }
            if (kind == ShaderKind.Dissolve)
            {
                p.Set("cutoff", mat.GetFloat(Material.CutoffId));
                Color edge = mat.HasProperty(EdgeColorId) ? mat.GetColor(EdgeColorId) : new Color(1f, 0.55f, 0.15f);
                p.Set("edgeColor", edge);
            }
            Num.Vector4 sp = shadowsThisFrame && shadows.Map != null && receiveShadows ? new Num.Vector4(1f, 0.75f, 1f / shadows.Map.size, 0.0012f) : Num.Vector4.Zero;
            if (!receiveShadows || !shadowsThisFrame) p.Set("shadowParams", Num.Vector4.Zero);
            else p.Set("shadowParams", sp);
        }
        p.material.Maps[0].Color = bakedColor ? new RL.Color(255, 255, 255, 255) : ToRl(mat.color, mat.color.a);
    }

    static readonly int ScrollXId = Shader.PropertyToID("_ScrollX");
    static readonly int ScrollYId = Shader.PropertyToID("_ScrollY");
    static readonly int NoiseScrollXId = Shader.PropertyToID("_NoiseScrollX");
    static readonly int NoiseScrollYId = Shader.PropertyToID("_NoiseScrollY");
    static readonly int EdgeColorId = Shader.PropertyToID("_EdgeColor");

    static float Prop(Material m, int id, float fallback) => m.HasProperty(id) ? m.GetFloat(id) : fallback;

    void DrawGpuMesh(Mesh mesh, Material mat, in Num.Matrix4x4 world, bool receiveShadows, ref RenderStats st)
    {
        RaylibProgram p = Shaders.For(mat.shader.kind, shadowsThisFrame && receiveShadows);
        ApplyMaterial(p, mat, receiveShadows, false);
        bool mirrored = world.GetDeterminant() < 0f;
        if (mat.doubleSided) Rlgl.DisableBackfaceCulling();
        else if (mirrored) Rlgl.SetCullFace(CullGlBack);
        Num.Matrix4x4 t = Num.Matrix4x4.Transpose(world);
        GpuMesh gm = Gpu.Get(mesh);
        for (int i = 0; i < gm.parts.Count; i++)
        {
            RL.Mesh part = gm.parts[i];
            Raylib.DrawMesh(part, p.material, t);
            st.drawCalls++;
            st.triangles += part.TriangleCount;
        }
        if (mat.doubleSided) Rlgl.EnableBackfaceCulling();
        else if (mirrored) Rlgl.SetCullFace(CullOurBackFaces);
    }

    void DrawBatch(GeometryBatch b, ref RenderStats st)
    {
        if (b.chunks.Count == 0) return;
        RaylibProgram p = Shaders.For(b.kind, shadowsThisFrame && b.receiveShadows);
        if (b.material != null) ApplyMaterial(p, b.material, b.receiveShadows, b.kind != ShaderKind.Beam);
        else
        {
            p.material.Maps[0].Texture = b.texture != null ? Gpu.Get(b.texture) : Gpu.white;
            p.material.Maps[0].Color = new RL.Color(255, 255, 255, 255);
            p.Set("texST", new Num.Vector4(1, 1, 0, 0));
            p.Set("doubleSided", b.doubleSided ? 1f : 0f);
            if (!b.receiveShadows || !shadowsThisFrame) p.Set("shadowParams", Num.Vector4.Zero);
            else p.Set("shadowParams", new Num.Vector4(1f, 0.75f, 1f / shadows.Map!.size, 0.0012f));
        }
        if (b.doubleSided) Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < b.chunks.Count; i++)
        {
            var (mesh, tris) = b.chunks[i];
            RL.Mesh m = mesh.mesh;
            m.TriangleCount = tris;
            Raylib.DrawMesh(m, p.material, Num.Matrix4x4.Identity);
            st.drawCalls++;
            st.triangles += tris;
        }
        if (b.doubleSided) Rlgl.EnableBackfaceCulling();
    }

    void TakeScreenshotIfAsked()
    {
        string? path = screenshotPath;
        if (path == null) return;
        screenshotPath = null;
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
        gpu?.Shutdown();
        gpu = null;
        shaders?.Unload();
        shaders = null;
    }
}
