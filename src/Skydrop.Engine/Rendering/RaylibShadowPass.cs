using System;
using System.Collections.Generic;
using Raylib_cs;
using Num = System.Numerics;
using RL = Raylib_cs;

namespace Skydrop.Engine;

/// <summary>
/// The sun's shadow pass: the depth map and the light's view-projection the lit shaders sample it with.
/// <para>
/// What stands still is drawn into a map of its own only when it changes: when the map's centre (snapped to a
/// coarse grid in the light's space) moves on, the sun turns, the preset changes or a still caster appears, goes
/// or moves. Each frame that map is copied into the frame's map and only the moving casters are drawn over it, so a
/// steady frame pays a copy and a few small draws instead of the whole city again.
/// </para>
/// </summary>
internal sealed class RaylibShadowPass
{
    const int CullOurBackFaces = 0; // GL "front" = our back faces
    const int CullGlBack = 1;

    // frame maps taking turns: the copy into this frame's never waits on drawing that still reads it (with the views
    // a frame behind, last frame's views read the map drawn the frame before, so that takes a third)
    readonly RaylibShadowMap?[] frameMaps = new RaylibShadowMap?[3];
    int mapCount;
    readonly ShadowCasterPainter painter = new();
    int turn;
    RaylibShadowMap? map, still;
    bool stillValid;
    Num.Vector3 stillCentre;
    Quaternion stillSun;
    int stillSize;
    float stillDistance;
    long stillCasters;

    readonly Num.Matrix4x4[] written = new Num.Matrix4x4[3];
    readonly int[] writtenFrame = { -10, -10, -10 };

    /// <summary>The map the views sample this frame (null before the first pass).</summary>
    public RaylibShadowMap? Map { get; private set; }
    /// <summary>The light's view-projection that map was drawn with.</summary>
    public Num.Matrix4x4 LightViewProjection { get; private set; }
    /// <summary>Times the still casters were drawn again (tests and benchmarks).</summary>
    public int StillRedraws { get; private set; }

    // where this frame's map lies (set by Place)
    float dist, covered;
    int size;
    Num.Vector3 lc;
    Num.Matrix4x4 view, proj, lightVP;
    Quaternion rot;

    /// <summary>What this frame's map covers (set by <see cref="Place"/>): casters outside it cast nothing into the view.</summary>
    public Frustum Reach { get; private set; }

    FrameStagger centreStep;

    /// <summary>
    /// Puts this frame's map around the main view: its centre, snapped to a coarse grid in the light's space, and its
    /// size. On a <paramref name="busy"/> frame (one that redraws a kept picture, the minimap) a step of the centre
    /// waits a frame (<see cref="RenderQuality.StaggerShadowRedraws"/>): the still casters are not drawn again then,
    /// and the map reaches half a step past the view, so one frame on the old centre loses no shadow worth seeing.
    /// </summary>
    public void Place(CameraView main, Light sun, QualityPreset q, bool busy = false)
    {
        dist = MathF.Max(10f, q.shadowDistance);
        float step = dist * Math.Clamp(RenderQuality.ShadowCentreStep, 0.05f, 1f);
        // the map reaches half a step further on each side, so the view's shadows still reach as far whichever way
        // the snapped centre lies; its texels stay the size the preset asks for
        covered = dist + step;
        size = Math.Max(256, (int)MathF.Round(q.shadowMapSize * covered / dist));
        rot = sun.transform.rotation;
        Num.Matrix4x4 toLight = Num.Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rot));
        Vector3 centre = main.position + main.forward * (dist * 0.35f);
        lc = Num.Vector3.Transform((Num.Vector3)centre, toLight);
        lc = new Num.Vector3(MathF.Round(lc.X / step) * step, MathF.Round(lc.Y / step) * step, MathF.Round(lc.Z / step) * step);
        // only a step of the centre waits: a turned sun or another preset redraws at once
        bool onlyStepped = stillValid && lc != stillCentre && rot == stillSun && size == stillSize && dist == stillDistance;
        if (centreStep.Wait(onlyStepped, busy && RenderQuality.StaggerShadowRedraws)) lc = stillCentre;
        view = toLight * Num.Matrix4x4.CreateTranslation(-lc);
        float half = covered * 0.5f, near = -250f, far = 250f;
        proj = new Num.Matrix4x4
        {
            M11 = 1f / half,
            M22 = 1f / half,
            M33 = 2f / (far - near),
            M43 = -(far + near) / (far - near),
            M44 = 1f,
        };
        lightVP = view * proj;
        Reach = Frustum.FromMatrix(lightVP);
        mainFrustum = main.frustum;
        mainY = main.position.y;
        sunDir = rot * Vector3.forward;
    }

    Frustum mainFrustum;
    float mainY;
    Vector3 sunDir;

    /// <summary>
    /// Whether a moving caster's shadow can fall inside the main view: its bounds swept along the sun's rays down
    /// to a few metres below the lower of it and the eye, with two metres to spare for a view that turns before the
    /// map drawn now is sampled. A walker behind the camera (in the minimap's view) casts nothing the player sees.
    /// </summary>
    public bool CastsIntoView(in Bounds b)
    {
        if (!RenderQuality.ShadowCastersInViewOnly) return true;
        float down = MathF.Max(0.2f, -sunDir.y);
        float floor = MathF.Min(b.min.y, mainY) - 3f;
        float length = MathF.Min(150f, MathF.Max(0f, b.max.y - floor) / down);
        Vector3 end = b.center + sunDir * length;
        Bounds swept = b;
        swept.Encapsulate(new Bounds(end, b.size));
        return mainFrustum.Intersects(new Bounds(swept.center, swept.size + new Vector3(4f, 4f, 4f)));
    }

    /// <summary>
    /// Draws the depth of everything that casts a shadow into the map placed by <see cref="Place"/>, from the sun.
    /// The streamed batches hold their casters first when they were gathered with <see cref="Reach"/>.
    /// </summary>
    /// <summary>The frame map that already holds a copy of the still map (made while the driver had nothing queued), or -1.</summary>
    int copiedTurn = -1;

    /// <summary>
    /// Copies the still map into the next frame's map now, when the driver has just finished everything given
    /// to it: the copy waits for all drawing in flight, so made later (behind the last frame's stretch and UI)
    /// it would stall the frame. Nothing is copied when the still map has to be drawn again anyway.
    /// </summary>
    public void CopyStillAhead()
    {
        copiedTurn = -1;
        // the stand-ins painted on the CPU need no copy (their map is kept up to date tile by tile)
        if (!gpuPath || mapCount < 2) return;
        int next = (turn + 1) % mapCount;
        if (!stillValid || still == null || frameMaps[next] == null || !GlCopy.Available || !RenderQuality.CacheStillShadows) return;
        Rlgl.DrawRenderBatchActive();
        if (GlCopy.Depth(still, frameMaps[next]!)) copiedTurn = next;
    }

    /// <summary>Whether the last frame drew its moving casters on the GPU over a copy of the still map.</summary>
    bool gpuPath = true;

    public void Render(RenderWorld world, QualityPreset q, BatchSet streamed, RaylibShaders shaders, RaylibGpu gpu, ref RenderStats st)
    {
        int count = Math.Clamp(RenderQuality.ShadowFrameMaps, 2, 3);
        if (still == null || still.size != size || still.depth16 != RenderQuality.ShadowDepth16 || count != mapCount)
        {
            Unload();
            for (int i = 0; i < count; i++) frameMaps[i] = new RaylibShadowMap(size);
            still = new RaylibShadowMap(size);
            mapCount = count;
        }
        Frustum lightFrustum = Reach;

        // without an image copy in the driver, everything is drawn into the frame's map each frame
        bool cache = GlCopy.Available && RenderQuality.CacheStillShadows;
        long casters = cache ? StillCasters(world) : 0;
        bool redraw = !cache || !stillValid || lc != stillCentre || rot != stillSun || size != stillSize || dist != stillDistance || casters != stillCasters;
        turn = (turn + 1) % count;
        map = frameMaps[turn];

        Rlgl.DrawRenderBatchActive();
        Num.Matrix4x4 savedP = Rlgl.GetMatrixProjection(), savedM = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Num.Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Num.Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullOurBackFaces);
        RaylibProgram depth = shaders.depth;
        var rs = world.renderers;
        if (redraw)
        {
            Begin(cache ? still! : map!);
            for (int i = 0; i < rs.Count; i++)
            {
                if (!IsStillCaster(rs[i], out MeshRenderer? mr)) continue;
                Bounds wb = mr!.bounds;
                // flat ground pieces cast nothing worth a pass over the whole map
                if (wb.extents.y < 0.05f || !lightFrustum.Intersects(wb)) continue;
                Num.Matrix4x4 t = Num.Matrix4x4.Transpose(mr.transform.localToWorldMatrix);
                foreach (RL.Mesh part in gpu.Get(mr.Mesh!).parts) { Raylib.DrawMesh(part, depth.material, t); st.shadowDrawCalls++; st.drawCalls++; }
            }
            Rlgl.DrawRenderBatchActive();
            stillValid = true;
            stillCentre = lc; stillSun = rot; stillSize = size; stillDistance = dist; stillCasters = casters;
            StillRedraws++;
            st.shadowRedraws = 1;
        }
        if (redraw && still!.depth16) painter.StillRedrawn(still.size, Time.frameCount);
        int copiedAhead = copiedTurn;
        copiedTurn = -1;
        bool moving = RenderQuality.ShadowMovingCasters;
        // the stand-ins painted on the CPU into a copy of the still map's depth, where that copy is here and
        // nothing moving needs the GPU (a big moving mesh); else the still map is copied and they are drawn over it
        bool cpu = cache && moving && streamed.casterStandIns && RenderQuality.ShadowCastersOnCpu && still!.depth16 && count == 3;
        if (cpu) painter.ReadStillWhenDone(still!, Time.frameCount);
        gpuPath = !(cpu && painter.Ready && !AnyBigMovingCaster(rs, lightFrustum));
        if (!gpuPath)
        {
            painter.Paint(streamed.casterPositions, streamed.casterVertexCount, streamed.casterIndices, streamed.casterIndexCount, lightVP, map!, turn);
            st.shadowTriangles += streamed.casterIndexCount / 3;
            moving = false;
        }
        else
        {
            // the frame's map starts as the still one; the moving casters go over it
            Rlgl.DisableFramebuffer();
            // copied ahead, after the last present, unless the still map was drawn again since
            bool copied = cache && (copiedAhead == turn && !redraw || GlCopy.Depth(still!, map!));
            if (cache && !copied) { stillValid = false; Begin(map!); }
            else Begin(map!, clear: false);
            // the map is the still one now plus what the GPU draws: with only stand-ins on it, the painter later
            // sends just the tiles they cover (else every tile)
            if (copied && moving && streamed.casterStandIns && !AnyBigMovingCaster(rs, lightFrustum))
                painter.GpuDrewStandIns(streamed.casterPositions, streamed.casterVertexCount, streamed.casterIndices, streamed.casterIndexCount, lightVP, turn);
            else painter.GpuDrew(turn);
        }
        for (int i = 0; moving && i < rs.Count; i++)
        {
            if (!IsBigMovingCaster(rs[i], lightFrustum, out MeshRenderer? mr, out Mesh? mesh)) continue;
            Num.Matrix4x4 t = Num.Matrix4x4.Transpose(mr!.transform.localToWorldMatrix);
            foreach (RL.Mesh part in gpu.Get(mesh!).parts) { Raylib.DrawMesh(part, depth.material, t); st.shadowDrawCalls++; st.drawCalls++; }
        }
        if (moving && streamed.casterStandIns)
        {
            // the casters' stand-ins, all in one depth-only batch
            streamed.SealCasters();
            List<(DynamicMesh mesh, int triangles)> chunks = streamed.casters.chunks;
            for (int c = 0; c < chunks.Count; c++)
            {
                RL.Mesh m = chunks[c].mesh.mesh;
                m.TriangleCount = chunks[c].triangles;
                Raylib.DrawMesh(m, depth.material, Num.Matrix4x4.Identity);
                st.shadowDrawCalls++; st.drawCalls++; st.shadowTriangles += m.TriangleCount;
            }
        }
        for (int i = 0; moving && !streamed.casterStandIns && i < streamed.batches.Count; i++)
        {
            GeometryBatch b = streamed.batches[i];
            if (!b.used || !b.castShadows || RaylibViewPass.IsTransparentKind(b)) continue;
            // gathered casters first: only those chunks, and the casters' part of the next
            int whole = b.chunks.Count, rest = 0;
            if (streamed.castersFirst) { whole = Math.Max(0, Math.Min(b.shadowChunks, b.chunks.Count)); rest = whole < b.chunks.Count ? b.shadowTriangles : 0; }
            for (int c = 0; c < whole || (c == whole && rest > 0); c++)
            {
                var (mesh, tris) = b.chunks[c];
                RL.Mesh m = mesh.mesh;
                m.TriangleCount = c < whole ? tris : rest;
                Raylib.DrawMesh(m, depth.material, Num.Matrix4x4.Identity);
                st.shadowDrawCalls++; st.drawCalls++; st.shadowTriangles += m.TriangleCount;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        written[turn] = lightVP;
        writtenFrame[turn] = Time.frameCount;
        // the views sample the map drawn last frame, which is finished by now, so they never wait for this one:
        // moving things' shadows trail by a frame
        int last = (turn + count - 1) % count;
        int read = RenderQuality.ShadowsOneFrameBehind && writtenFrame[last] == Time.frameCount - 1 ? last : turn;
        Map = frameMaps[read];
        LightViewProjection = written[read];
        // the lit programs sample the map either plainly (four taps of their own) or through the map's own filter
        bool filtered = RenderQuality.FilteredShadows && shaders.litFiltered != null;
        bool smooth = RenderQuality.SmoothShadowEdges;
        if (Map!.compares != filtered || Map.smooth != smooth) { GlTex.SetCompare(Map.depthId, filtered, smooth); Map.compares = filtered; Map.smooth = smooth; }
        shaders.FilteredShadows = filtered;
        Rlgl.SetCullFace(CullGlBack);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedP);
        Rlgl.SetMatrixModelView(savedM);
    }

    /// <summary>A moving caster too big to stream (drawn into the map from its own GPU copy), within the map's reach.</summary>
    static bool IsBigMovingCaster(Renderer r, in Frustum reach, out MeshRenderer? mr, out Mesh? mesh)
    {
        mr = r as MeshRenderer;
        mesh = null;
        if (mr == null || mr.isStatic || !mr.castShadows || !mr.isActiveAndEnabled) return false;
        mesh = mr.Mesh;
        if (mesh == null || RaylibStreamedParts.IsStreamed(mr, mesh)) return false;
        Material mat = mr.sharedMaterial ?? Primitives.DefaultMaterial;
        if (mat.IsTransparent) return false;
        Bounds wb = mr.bounds;
        return wb.extents.y >= 0.05f && reach.Intersects(wb);
    }

    static bool AnyBigMovingCaster(List<Renderer> rs, in Frustum reach)
    {
        for (int i = 0; i < rs.Count; i++) if (IsBigMovingCaster(rs[i], reach, out _, out _)) return true;
        return false;
    }

    static void Begin(RaylibShadowMap m, bool clear = true)
    {
        Rlgl.EnableFramebuffer(m.fbo);
        Rlgl.Viewport(0, 0, m.size, m.size);
        if (clear) Rlgl.ClearScreenBuffers();
    }

    static bool IsStillCaster(Renderer r, out MeshRenderer? mr)
    {
        mr = r as MeshRenderer;
        if (mr == null || !mr.isStatic || !mr.castShadows || !mr.isActiveAndEnabled) return false;
        Mesh? mesh = mr.Mesh;
        if (mesh == null) return false;
        Material mat = mr.sharedMaterial ?? Primitives.DefaultMaterial;
        return !mat.IsTransparent;
    }

    /// <summary>A fingerprint of the still casters: which they are, where they stand and their meshes' versions.</summary>
    static long StillCasters(RenderWorld world)
    {
        long h = 17;
        var rs = world.renderers;
        for (int i = 0; i < rs.Count; i++)
        {
            if (!IsStillCaster(rs[i], out MeshRenderer? mr)) continue;
            h = h * 1_000_003 + System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(mr);
            h = h * 31 + mr!.transform.Version;
            h = h * 31 + mr.Mesh!.version;
        }
        return h;
    }

    public void Unload()
    {
        for (int i = 0; i < frameMaps.Length; i++) { frameMaps[i]?.Unload(); frameMaps[i] = null; writtenFrame[i] = -10; }
        still?.Unload();
        map = still = null;
        Map = null;
        mapCount = 0;
        turn = 0;
        stillValid = false;
        copiedTurn = -1;
    }
}

/// <summary>The sun's depth map: a framebuffer with only a depth texture.</summary>
internal sealed class RaylibShadowMap
{
    public readonly int size;
    public readonly uint fbo;
    public readonly uint depthId;
    /// <summary>Whether sampling compares and filters (see <see cref="GlTex"/>).</summary>
    public bool compares;
    /// <summary>Whether a compare blends the four nearest texels (else the nearest one only).</summary>
    public bool smooth = true;
    /// <summary>Made while <see cref="RenderQuality.ShadowDepth16"/> was on (16-bit depth where the driver allows).</summary>
    public readonly bool depth16;

    public RaylibShadowMap(int size)
    {
        this.size = Math.Max(256, size);
        fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) throw new InvalidOperationException("The GPU could not make a framebuffer for the sun's shadows");
        // 16 bits of depth over the light's 500 m are steps of 8 mm, far finer than the shadows' bias
        depthId = RenderQuality.ShadowDepth16 ? GlTex.LoadDepth16(this.size) : 0;
        depth16 = RenderQuality.ShadowDepth16;
        if (depthId == 0) depthId = Rlgl.LoadTextureDepth(this.size, this.size, false);
        Rlgl.FramebufferAttach(fbo, depthId, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo)) throw new InvalidOperationException("The shadow framebuffer is incomplete on this GPU driver");
        Rlgl.TextureParameters(depthId, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        Rlgl.TextureParameters(depthId, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        Rlgl.TextureParameters(depthId, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(depthId, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.DisableFramebuffer();
    }

    public RL.Texture2D DepthTexture => new() { Id = depthId, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };

    public void Unload()
    {
        Rlgl.UnloadFramebuffer(fbo);
        Rlgl.UnloadTexture(depthId);
    }
}
