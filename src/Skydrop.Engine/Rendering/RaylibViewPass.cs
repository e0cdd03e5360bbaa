/*
 * Renders one camera view at a time through raylib: static and large meshes go out singly, small
 * moving ones in the shared streamed batches. Initialize must have run for the sky to appear, and
 * BeginFrame must precede the first Draw, because Draw reads the programs, GPU copies and sun
 * values stored there. Draw splits the view's visible list into opaque, transparent and line work,
 * then DrawGpuMesh and DrawBatch pick a program and load its values for each draw. GL state and
 * program values outlive a draw, so these helpers put back the culling they change and Draw ends
 * by restoring blending, depth and matrices.
 */
using System;
using System.Collections.Generic;
using Raylib_cs;
using Num = System.Numerics;
using RL = Raylib_cs;

namespace Skydrop.Engine;

/// <summary>
/// One camera's pass: its target and viewport, the frame's lighting uniforms, the opaque meshes near to far, the
/// streamed batches, the sky where nothing covered it, then blob shadows, transparent meshes and effects back to
/// front. The engine's left-handed space goes to the GPU unchanged, so our front faces wind clockwise on screen
/// and the GPU culls its "front" faces.
/// </summary>
internal sealed unsafe class RaylibViewPass
{
    const int CullOurBackFaces = 0; // GL "front" = our back faces
    const int CullGlBack = 1;

    readonly RaylibShadowPass shadows;
    readonly RaylibEffects fx;
    readonly BatchSet effects;
    readonly DynamicMeshSource buffers;
    Mesh? skyDome;
    /// <summary>
    /// These three stay null until BeginFrame fills them, so Draw cannot run before it.
    /// </summary>
    RaylibShaders shaders = null!;
    RaylibGpu gpu = null!;
    RaylibStreamedParts streamed = null!;
    bool shadowsThisFrame;
    Vector3 sunDir;
    Color sunColor;
    /// <summary>
    /// Parallel to transparentDistance: index i in both describes the same mesh, so the two are
    /// added to, cleared and reordered together.
    /// </summary>
    readonly List<Renderer> transparentGpu = new();
    readonly List<float> transparentDistance = new();
    /// <summary>
    /// Arrays rather than lists, because Array.Sort orders the distances as keys and carries the
    /// renderers along by index. Only the first opaqueCount entries belong to the current view; the
    /// arrays are kept and reused between views.
    /// </summary>
    MeshRenderer[] opaqueGpu = new MeshRenderer[256];
    float[] opaqueDistance = new float[256];
    int opaqueCount;

    public RaylibViewPass(RaylibShadowPass shadows, RaylibEffects fx, BatchSet effects, DynamicMeshSource buffers)
    {
        this.shadows = shadows;
        this.fx = fx;
        this.effects = effects;
        this.buffers = buffers;
    }

    RaylibShaders Shaders => shaders;
    RaylibGpu Gpu => gpu;

    public void Initialize() => skyDome = Primitives.Sphere(1f, 24, 16);

    /// <summary>What every view of this frame shares: the programs and GPU copies, the streamed parts, the sun.</summary>
    public void BeginFrame(RaylibShaders sh, RaylibGpu g, RaylibStreamedParts parts, bool sunShadows, Vector3 sunDirection, Color sunLight)
    {
        // Plain references are stored, with nothing copied: the views drawn afterwards read the
        // streamed parts as they stand at that moment, so those must be built and sealed before
        // the first Draw.
        shaders = sh;
        gpu = g;
        streamed = parts;
        shadowsThisFrame = sunShadows;
        sunDir = sunDirection;
        sunColor = sunLight;
    }

    /// <summary>Uploads the meshes this pass draws one by one (the non-streamed ones) of each renderer it visits.</summary>
    struct UploadAhead : IRendererVisitor
    {
        public RaylibGpu gpu;

        public readonly void Visit(Renderer r)
        {
            // Streamed meshes are left out because their vertices reach the GPU through the shared
            // batches, and an empty mesh has nothing to upload.
            if (r is not MeshRenderer mr || mr.Mesh is not Mesh mesh || mesh.vertexCount == 0 || RaylibStreamedParts.IsStreamed(mr, mesh)) return;
            // Called for its side effect: asking for the GPU copy makes it exist, and the result
            // is dropped.
            gpu.Get(mesh);
        }
    }

    public void Draw(RenderWorld world, CameraView v, uint fbo, float scale, QualityPreset q, ref RenderStats st)
    {
        // the meshes of renderers switched on since the last view, uploaded now rather than when each first comes
        // into view: a level's city goes up as the level starts, not block by block as the camera turns
        var ahead = new UploadAhead { gpu = Gpu };
        world.TakeAddedRenderers(ref ahead);
        Camera cam = v.camera;
        // Flushes what raylib has queued so far, so that it lands in the old target and not in the
        // framebuffer bound next.
        Rlgl.DrawRenderBatchActive();
        if (fbo != 0) Rlgl.EnableFramebuffer(fbo); else Rlgl.DisableFramebuffer();
        Rect r = v.pixelRect;
        // The view's rectangle is in full-size pixels, so a reduced-scale target needs it shrunk
        // and rounded to whole pixels: at scale 0.75 a width of 1001 gives 750.75, hence 751.
        if (scale < 1f) r = new Rect(MathF.Round(r.x * scale), MathF.Round(r.y * scale), MathF.Round(r.width * scale), MathF.Round(r.height * scale));
        // At least one pixel each way, so a tiny or collapsed rectangle still gives a valid
        // viewport.
        int x = (int)r.x, y = (int)r.y, w = Math.Max(1, (int)r.width), h = Math.Max(1, (int)r.height);
        Rlgl.Viewport(x, y, w, h);
        Rlgl.EnableScissorTest();
        // The scissor matters as well as the viewport: a GL clear ignores the viewport but obeys
        // the scissor, so Clear below wipes just this view's part of a shared target.
        Rlgl.Scissor(x, y, w, h);
        Clear(cam);

        Num.Matrix4x4 savedProjection = Rlgl.GetMatrixProjection();
        Num.Matrix4x4 savedModelview = Rlgl.GetMatrixModelview();
        // System.Numerics multiplies row vectors and raylib column vectors, hence the transposes
        // here and at each mesh's matrix. Raylib.DrawMesh combines these two with the mesh's
        // matrix, so they must be set before any draw.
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
        // The effects batches are restarted for each view, not each frame, since lines, blob
        // shadows and particles are all added with the view as an argument. This has to come
        // before the first AddLine in the loop below.
        effects.BeginFrame();
        for (int i = 0; i < v.visible.Count; i++)
        {
            Renderer rend = v.visible[i];
            if (rend is MeshRenderer mr)
            {
                Mesh? mesh = mr.Mesh;
                // Streamed meshes are already in the shared batches, and drawing them here too
                // would show them twice.
                if (mesh == null || RaylibStreamedParts.IsStreamed(mr, mesh)) continue;
                Material mat = mr.sharedMaterial ?? Primitives.DefaultMaterial;
                Bounds b = mr.bounds;
                // Squared distance to the nearest point of the bounds, not the centre, so a huge
                // building the camera stands beside counts as near; it is 0 with the camera inside
                // the bounds. Squaring keeps the order and saves a root.
                float d = (b.ClosestPoint(v.position) - v.position).sqrMagnitude;
                if (mat.IsTransparent)
                {
                    transparentGpu.Add(mr);
                    // Transparent meshes sort by the centre of their bounds instead, and leave the
                    // loop before entering the opaque arrays.
                    transparentDistance.Add((b.center - v.position).sqrMagnitude);
                    continue;
                }
                // Both arrays double together (256 to 512, and so on) so that they stay equally
                // long for the paired sort.
                if (opaqueCount == opaqueGpu.Length) { Array.Resize(ref opaqueGpu, opaqueCount * 2); Array.Resize(ref opaqueDistance, opaqueCount * 2); }
                // Example of the key set next: a mesh 30 units away has d = 900; with sortingOrder
                // 2 its key becomes about 200,000,900, behind each mesh of order 0 or 1. Zero and
                // negative orders leave the plain distance.
                opaqueGpu[opaqueCount] = mr;
                // a positive order goes after everything of order 0 (squared distances stay far below this)
                opaqueDistance[opaqueCount++] = mr.sortingOrder > 0 && RenderQuality.OpaqueSortingOrder ? d + LaterOrder * mr.sortingOrder : d;
            }
            else if (rend is LineRenderer lr) fx.AddLine(lr, v);
        }
        // near to far, so hidden surfaces fail the depth test before they are shaded; the moving parts (mostly
        // near: the hero, walkers, cars) first of all
        bool movingFirst = RenderQuality.MovingPartsFirst;
        if (movingFirst) DrawOpaqueBatches(ref st);
        // The count limits the sort to this view's entries; the slots beyond it may hold distances
        // from an earlier view.
        Array.Sort(opaqueDistance, opaqueGpu, 0, opaqueCount);
        for (int i = 0; i < opaqueCount; i++)
        {
            MeshRenderer mr = opaqueGpu[i];
            DrawGpuMesh(mr.Mesh!, mr.sharedMaterial ?? Primitives.DefaultMaterial, mr.transform.localToWorldMatrix, mr.receiveShadows, ref st);
            // The array outlives the view, so a slot left filled would keep a destroyed renderer
            // and its mesh reachable.
            opaqueGpu[i] = null!;
        }
        if (!movingFirst) DrawOpaqueBatches(ref st);
        // the sky last among the opaque things: only the pixels nothing else covered pay for it
        if (cam.clearFlags == CameraClearFlags.Skybox) DrawSky(v, ref st);

        // transparent: blob shadows, glass and effects, back to front where it matters
        Rlgl.DrawRenderBatchActive();
        // From here on surfaces are still tested against the opaque depth but write none, so one
        // transparent surface cannot cut out another drawn after it.
        Rlgl.DisableDepthMask();
        if (streamed.movers.Count > 0) fx.AddBlobShadows(streamed.movers, streamed.moverOrder, v);
        // Has to follow the gathering loop and precede the draws, which simply walk the list in
        // order.
        SortTransparent();
        for (int i = 0; i < transparentGpu.Count; i++)
        {
            var mr = (MeshRenderer)transparentGpu[i];
            Material mat = mr.sharedMaterial!;
            SetBlend(mat.additive || mat.shader.kind == ShaderKind.Beam);
            DrawGpuMesh(mr.Mesh!, mat, mr.transform.localToWorldMatrix, mr.receiveShadows, ref st);
        }
        // Streamed transparent batches come after the single meshes and in list order, with no
        // sorting by distance: one batch can hold parts from all over the scene.
        for (int i = 0; i < streamed.batches.batches.Count; i++)
        {
            GeometryBatch b = streamed.batches.batches[i];
            if (!b.used || !IsTransparentKind(b)) continue;
            SetBlend(b.additive || b.kind == ShaderKind.Beam);
            DrawBatch(b, ref st);
        }
        for (int i = 0; i < v.particles.Count; i++) fx.AddParticles(v.particles[i], v);
        // Sealing comes after the last addition and before the first draw of these batches, the
        // same order the streamed parts follow in their Build.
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
        // Needed by the next view as well: GL does not clear depth while depth writes are off.
        Rlgl.EnableDepthMask();

        // back to raylib's own state for the 2D pass
        Rlgl.SetCullFace(CullGlBack);
        Rlgl.DisableDepthTest();
        Rlgl.DisableScissorTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
    }

    /// <summary>Sort key added per step of a positive opaque <see cref="Renderer.sortingOrder"/>.</summary>
    const float LaterOrder = 1e8f;

    void DrawOpaqueBatches(ref RenderStats st)
    {
        // Skips just the batches that the transparent stage of Draw picks up. Both loops ask
        // IsTransparentKind, so a used batch is visited by one of them and not by both.
        for (int i = 0; i < streamed.batches.batches.Count; i++)
        {
            GeometryBatch b = streamed.batches.batches[i];
            if (!b.used || IsTransparentKind(b)) continue;
            DrawBatch(b, ref st);
        }
    }

    internal static bool IsTransparentKind(GeometryBatch b) => b.kind is ShaderKind.Transparent or ShaderKind.Beam || b.additive;

    void SortTransparent()
    {
        // insertion sort by distance, far first (few transparent meshes)
        for (int i = 1; i < transparentGpu.Count; i++)
        {
            Renderer r = transparentGpu[i]; float d = transparentDistance[i];
            int j = i - 1;
            // Distances 4, 25, 9 become 25, 4, 9 after the first round and 25, 9, 4 after the
            // second. The strict comparison leaves equal distances in the order they were
            // gathered, so such meshes do not swap places from frame to frame for that reason
            // alone.
            while (j >= 0 && transparentDistance[j] < d) { transparentGpu[j + 1] = transparentGpu[j]; transparentDistance[j + 1] = transparentDistance[j]; j--; }
            transparentGpu[j + 1] = r; transparentDistance[j + 1] = d;
        }
    }

    static void SetBlend(bool additive) => Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);

    void Clear(Camera cam)
    {
        // A clear flag without a case here clears nothing, so the view is drawn over the colour
        // and depth already in the target.
        switch (cam.clearFlags)
        {
            case CameraClearFlags.Skybox:
                {
                    // The colour is the skybox's horizon if there is one, else the fog colour if
                    // fog is on, else the camera's background. Without a skybox material DrawSky
                    // draws nothing, and this colour is what remains visible behind the scene.
                    Color c = RenderSettings.skybox != null ? RenderSettings.skybox.GetColor(Skybox.HorizonColorId) : cam.backgroundColor;
                    if (RenderSettings.skybox == null && RenderSettings.fog) c = RenderSettings.fogColor;
                    Raylib.ClearBackground(RaylibBackend.ToRl(c, 1f));
                    break;
                }
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(RaylibBackend.ToRl(cam.backgroundColor, 1f));
                break;
            case CameraClearFlags.Depth:
                // ClearScreenBuffers wipes colour and depth together; masking the colour channels
                // keeps the picture below, and the mask must be opened again before anything is
                // drawn.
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
        // What distant surfaces fade into: the fog colour if fog is on, else the skybox's horizon,
        // else the camera's background.
        Color fade = RenderSettings.fog ? fogC : RenderSettings.skybox != null ? RenderSettings.skybox.GetColor(Skybox.HorizonColorId) : v.camera.backgroundColor;
        float dd = v.drawDistance;
        // Both ends lie inside the draw distance: 500 gives a fade from 400 to 490.
        var drawFade = new Num.Vector2(dd * 0.8f, dd * 0.98f);
        var shadow = shadowsThisFrame && shadows.Map != null
            ? new Num.Vector4(1f, Math.Clamp(Sun(v)?.shadowStrength ?? 0.75f, 0f, 1f), 1f / shadows.Map.size, 0.0012f)
            : Num.Vector4.Zero;
        // Fills pointPos and pointColor, so it must run before the loop that uploads them; just
        // the first `points` entries are passed on.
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
            // Slot 2 is the sun's depth map, while slots 0 and 1 belong to the material. Without a
            // map the slot is emptied, so the program does not hold on to an earlier texture.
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
    /// <summary>
    /// Slot i of these three arrays describes one light. They are reused by each view, and entries
    /// from the returned count upwards are left over from earlier calls.
    /// </summary>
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
            // Distance from the camera to the edge of the light's reach: 30 units away with range
            // 10 scores 20, and a camera inside the reach scores 0.
            float score = MathF.Max(0f, Vector3.Distance(p, v.position) - l.range);
            if (score > v.drawDistance || !v.frustum.Intersects(p, l.range)) continue;
            int slot = n;
            if (n == MaxPointLights)
            {
                // replace the farthest kept light if this one is nearer
                slot = 0;
                // With kept scores 0, 5, 12 and 3, a new light scoring 8 takes slot 2 from the 12.
                // One scoring 12 is dropped, since a tie keeps the light already there.
                for (int k = 1; k < n; k++) if (pointScore[k] > pointScore[slot]) slot = k;
                if (pointScore[slot] <= score) continue;
            }
            else n++;
            pointScore[slot] = score;
            // The fourth component carries the range; intensity has no component of its own and is
            // multiplied into the colour below.
            pointPos[slot] = new Num.Vector4(p.x, p.y, p.z, l.range);
            Color c = l.color * l.intensity;
            pointColor[slot] = new Num.Vector4(c.r, c.g, c.b, 1f);
        }
        return n;
    }

    static Num.Vector4 FogParams()
    {
        if (!RenderSettings.fog) return Num.Vector4.Zero;
        // The first component tells the program which formula to use: 1 linear, 2 exponential, 3
        // for any other mode. With fog off the whole vector is zero, so 0 there means no fog.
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
        // Scaled first, then moved to the camera, so the dome stays centred on the viewer wherever
        // it goes. A near plane of 0.3 gives radius 10, one of 5 gives 20.
        Num.Matrix4x4 m = Num.Matrix4x4.CreateScale(radius) * Num.Matrix4x4.CreateTranslation(v.position);
        Rlgl.DrawRenderBatchActive();
        // Depth writes are off but the test stays on, so the dome fills only uncovered pixels and
        // leaves the depth as it was. Culling is off because the camera sees the sphere from
        // inside.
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
            // Prop supplies these fallbacks, so a beam material that lacks the scroll properties
            // still moves.
            p.Set("scroll", new Num.Vector4(Prop(mat, ScrollXId, -1.5f), Prop(mat, ScrollYId, 0f), Prop(mat, NoiseScrollXId, -0.6f), Prop(mat, NoiseScrollYId, 0.15f)));
            // The beam's scale and offset travel in mainST, hence the identity here.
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
            // Zero has to be written explicitly: the program may still hold the shadow values of
            // the frame setup or of the previous draw.
            if (!receiveShadows || !shadowsThisFrame) p.Set("shadowParams", Num.Vector4.Zero);
            else p.Set("shadowParams", sp);
        }
        p.material.Maps[0].Color = bakedColor ? new RL.Color(255, 255, 255, 255) : RaylibBackend.ToRl(mat.color, mat.color.a);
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
        // A negative determinant, as from a scale of (-1, 1, 1), turns the triangles' winding
        // around, so the opposite side must be culled or the mesh would show its inside.
        // Double-sided materials cull nothing and need no such switch.
        bool mirrored = world.GetDeterminant() < 0f;
        if (mat.doubleSided) Rlgl.DisableBackfaceCulling();
        else if (mirrored) Rlgl.SetCullFace(CullGlBack);
        Num.Matrix4x4 t = Num.Matrix4x4.Transpose(world);
        GpuMesh gm = Gpu.Get(mesh);
        // One mesh can be held on the GPU as several parts, each costing a draw call but sharing
        // the matrix and material.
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
        // Kinds batched per material bring it along; other batches share only a texture and flags,
        // and take the branch below. Beam batches pass false for bakedColor, so the material's own
        // colour goes into map 0.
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
            // RL.Mesh is a struct, so this changes a local copy: the draw stops after the chunk's
            // own triangle count, and the stored mesh keeps its value.
            m.TriangleCount = tris;
            // Streamed vertices were moved into world space on the CPU, so the matrix is the
            // identity. Mirroring was likewise handed to AddMesh, which is why no cull switch
            // appears here.
            Raylib.DrawMesh(m, p.material, Num.Matrix4x4.Identity);
            st.drawCalls++;
            st.triangles += tris;
        }
        if (b.doubleSided) Rlgl.EnableBackfaceCulling();
    }
}
