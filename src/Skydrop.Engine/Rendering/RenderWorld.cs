using System;
using System.Collections.Generic;
using Num = System.Numerics;

namespace Skydrop.Engine;

/// <summary>Figures of the last rendered frame.</summary>
public struct RenderStats
{
    public int drawCalls;
    public int triangles;
    public int visibleRenderers;
    public int streamedVertices;
    public int shadowDrawCalls;
    /// <summary>Triangles of the moving casters drawn into the sun's map this frame.</summary>
    public int shadowTriangles;
    /// <summary>1 when this frame drew the still shadow casters again (their map is kept between frames).</summary>
    public int shadowRedraws;
    public int particles;
    public int cameras;
    /// <summary>Static meshes left out of a view because the occluders hide them, and the occluder boxes drawn for it.</summary>
    public int occludedRenderers, occluderBoxes;
    /// <summary>Milliseconds spent preparing and submitting the frame, and in handing it to the screen (where a software renderer finishes drawing).</summary>
    public float submitMs, presentMs;
    /// <summary>
    /// Milliseconds of the frame's drawing phases: particles and visibility, the sun's shadow map, the views drawn
    /// to the screen, the views drawn into textures (the minimap), the screen pass, the UI. On a renderer that
    /// draws behind the caller's back a phase also pays for waiting on earlier ones, unless
    /// <see cref="RenderWorld.FinishEachPhase"/> is on.
    /// </summary>
    public float cullMs, shadowMs, mainMs, offscreenMs, compositeMs, uiMs;
}

/// <summary>Draws a frame of the render world. The window has a GPU backend; tests and bots run a headless one.</summary>
internal interface IRenderBackend
{
    bool HasWindow { get; }
    /// <summary>Called as the frame's rendering starts, before visibility: finishes what the last frame left in flight.</summary>
    void BeginFrame(RenderWorld world);
    void Draw(RenderWorld world);
    void Release(Texture texture);
    void Release(Mesh mesh);
    void Shutdown();
}

/// <summary>Draws nothing: visibility and particles still run, so the same scene works without a window.</summary>
internal sealed class HeadlessRenderBackend : IRenderBackend
{
    public bool HasWindow => false;
    public void BeginFrame(RenderWorld world) { }
    public void Draw(RenderWorld world) { }
    public void Release(Texture texture) { texture.gpu = null; }
    public void Release(Mesh mesh) { mesh.gpu = null; }
    public void Shutdown() { }
}

/// <summary>One camera's view of this frame: its matrices, frustum and what it sees.</summary>
internal sealed class CameraView
{
    public Camera camera = null!;
    public Num.Matrix4x4 view, projection, viewProjection;
    public Frustum frustum;
    public Vector3 position;
    public Vector3 forward;
    public float drawDistance;
    public Rect pixelRect;
    /// <summary>Pixels one metre covers at one metre's distance (perspective) or anywhere (orthographic).</summary>
    public float pixelsPerMetre;
    public bool orthographic;
    /// <summary>Set by the backend when a texture camera keeps last frame's picture (see <see cref="Camera.redrawInterval"/>).</summary>
    public bool skipDraw;
    public readonly List<Renderer> visible = new(1024);
    public readonly List<ParticleSystem> particles = new(64);
}

/// <summary>
/// The cameras, renderers, lights and effects of the running engine. Each frame, after LateUpdate, it moves
/// the particles, works out what every camera sees (frustum and draw distance; this sets
/// <see cref="Renderer.isVisible"/>) and hands the frame to its backend.
/// </summary>
public sealed class RenderWorld : IEngineSystem
{
    internal readonly List<Camera> cameras = new();
    internal readonly List<Renderer> renderers = new(1024);
    internal readonly List<Light> lights = new();
    internal readonly List<ParticleSystem> particleSystems = new(64);
    internal readonly List<ScreenText> texts = new();
    internal readonly List<Occluder> occluders = new();
    readonly ViewOcclusion occlusion = new();
    internal readonly List<CameraView> views = new();
    readonly List<CameraView> viewPool = new();
    readonly List<Camera> sortedCameras = new();
    readonly List<(ParticleSystem system, GameObject other)> particleHits = new();
    internal RenderStats stats;

    internal IRenderBackend Backend { get; }

    internal RenderWorld(IRenderBackend backend) { Backend = backend; }

    public int Order => 1000;

    /// <summary>The render world of the running engine, if one is installed.</summary>
    public static RenderWorld? Current => Runtime.Current?.FindSystem<RenderWorld>();

    /// <summary>The running engine's render world; a headless one is installed on first use.</summary>
    public static RenderWorld Require() => Runtime.Require().GetSystem(() => new RenderWorld(new HeadlessRenderBackend()));

    internal static RenderWorld Install(Runtime rt, IRenderBackend backend)
    {
        if (rt.FindSystem<RenderWorld>() != null) throw new InvalidOperationException("A render world is already installed; install the window's before creating objects");
        var w = new RenderWorld(backend);
        rt.AddSystem(w);
        return w;
    }

    /// <summary>Whether frames are drawn to a window (false on the headless host).</summary>
    public bool HasWindow => Backend.HasWindow;

    /// <summary>Figures of the last rendered frame (draw calls, triangles …).</summary>
    public RenderStats LastFrameStats => stats;

    /// <summary>Draws the frame's figures in a corner of the screen (F3 in the window).</summary>
    public bool ShowStats { get; set; }

    /// <summary>
    /// Waits for the GPU to finish after each drawing phase, so <see cref="RenderStats"/> gives each phase its own
    /// cost (profiling only: it stops the drawing overlapping the game's thread).
    /// </summary>
    public bool FinishEachPhase { get; set; }

    /// <summary>
    /// Whether occlusion runs without a window too (tests). The headless host leaves it off, so bots and game tests
    /// pay nothing for pictures nobody draws; occlusion never changes <see cref="Renderer.isVisible"/> anyway.
    /// </summary>
    internal bool OccludeWithoutWindow { get; set; }

    // ---- registration ----

    /// <summary>
    /// Makes room for <paramref name="more"/> renderers beyond those registered now (and as many in each view's
    /// list of what it sees), so switching that many on later, kept copies taken back into play, registers them
    /// without regrowing the lists mid-play.
    /// </summary>
    public void ReserveRenderers(int more)
    {
        int want = renderers.Count + Math.Max(0, more);
        renderers.EnsureCapacity(want);
        if (noteAdded) addedRenderers.EnsureCapacity(addedRenderers.Count + Math.Max(0, more));
        foreach (CameraView v in views) v.visible.EnsureCapacity(want);
        foreach (CameraView v in viewPool) v.visible.EnsureCapacity(want);
    }

    internal void Add(Renderer r)
    {
        if (r.worldIndex >= 0) return;
        r.world = this;
        r.worldIndex = renderers.Count;
        renderers.Add(r);
        if (noteAdded) addedRenderers.Add(r);
    }

    /// <summary>
    /// Renderers switched on since the drawing last took them, so a drawing backend can upload their meshes
    /// before their first draw (<see cref="TakeAddedRenderers"/>). Kept only once a backend has asked.
    /// </summary>
    readonly List<Renderer> addedRenderers = new(256);
    bool noteAdded;

    /// <summary>
    /// Hands the renderers switched on since the last call (all of them the first time) to <paramref name="each"/>
    /// and forgets them; from the first call on, the world notes every renderer switched on for the next one.
    /// Those switched off again in between are left out.
    /// </summary>
    internal void TakeAddedRenderers<T>(ref T each) where T : IRendererVisitor
    {
        List<Renderer> list = noteAdded ? addedRenderers : renderers;
        noteAdded = true;
        for (int i = 0; i < list.Count; i++)
        {
            Renderer r = list[i];
            if (r.world == this && r.worldIndex >= 0) each.Visit(r);
        }
        addedRenderers.Clear();
    }
    internal void Remove(Renderer r) { Remove(renderers, r.worldIndex, (x, i) => x.worldIndex = i); r.worldIndex = -1; r.world = null; }
    internal void Add(Camera c) { if (c.worldIndex >= 0) return; c.world = this; c.worldIndex = cameras.Count; cameras.Add(c); }
    internal void Remove(Camera c) { Remove(cameras, c.worldIndex, (x, i) => x.worldIndex = i); c.worldIndex = -1; c.world = null; }
    internal void Add(Light l) { if (l.worldIndex >= 0) return; l.world = this; l.worldIndex = lights.Count; lights.Add(l); }
    internal void Remove(Light l) { Remove(lights, l.worldIndex, (x, i) => x.worldIndex = i); l.worldIndex = -1; l.world = null; }
    internal void Add(ParticleSystem p) { if (p.worldIndex >= 0) return; p.world = this; p.worldIndex = particleSystems.Count; particleSystems.Add(p); }
    internal void Remove(ParticleSystem p) { Remove(particleSystems, p.worldIndex, (x, i) => x.worldIndex = i); p.worldIndex = -1; p.world = null; p.visible = false; }
    internal void Add(Occluder o) { if (o.worldIndex >= 0) return; o.renderWorld = this; o.worldIndex = occluders.Count; occluders.Add(o); }
    internal void Remove(Occluder o) { Remove(occluders, o.worldIndex, (x, i) => x.worldIndex = i); o.worldIndex = -1; o.renderWorld = null; }
    internal void Add(ScreenText t) { if (t.worldIndex >= 0) return; t.world = this; t.worldIndex = texts.Count; texts.Add(t); }
    internal void Remove(ScreenText t) { Remove(texts, t.worldIndex, (x, i) => x.worldIndex = i); t.worldIndex = -1; t.world = null; }

    static void Remove<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        if ((uint)index >= (uint)list.Count) return;
        int last = list.Count - 1;
        if (index != last) { T moved = list[last]; list[index] = moved; setIndex(moved, index); }
        list.RemoveAt(last);
    }

    /// <summary>Enabled cameras by increasing depth (creation order among equals).</summary>
    internal List<Camera> SortedCameras()
    {
        sortedCameras.Clear();
        for (int i = 0; i < cameras.Count; i++) if (cameras[i].isActiveAndEnabled) sortedCameras.Add(cameras[i]);
        // insertion sort: few cameras, stable
        for (int i = 1; i < sortedCameras.Count; i++)
        {
            Camera c = sortedCameras[i];
            int j = i - 1;
            while (j >= 0 && Later(sortedCameras[j], c)) { sortedCameras[j + 1] = sortedCameras[j]; j--; }
            sortedCameras[j + 1] = c;
        }
        return sortedCameras;
    }

    static bool Later(Camera a, Camera b) => a.depth > b.depth || a.depth == b.depth && a.gameObject.creationOrder > b.gameObject.creationOrder;

    /// <summary>The sun: <see cref="RenderSettings.sun"/> if set and on, else the first enabled directional light.</summary>
    public Light? Sun
    {
        get
        {
            Light? s = RenderSettings.sun;
            if (s.IsAlive() && s!.isActiveAndEnabled) return s;
            for (int i = 0; i < lights.Count; i++)
                if (lights[i].type == LightType.Directional && lights[i].isActiveAndEnabled) return lights[i];
            return null;
        }
    }

    // ---- the frame ----

    void IEngineSystem.Render()
    {
        QualityPreset q = RenderQuality.Current;
        IAllocationSink? sink = AllocationProbe.Sink;
        long mark = AllocationProbe.Mark(sink);
        Backend.BeginFrame(this);
        AllocationProbe.Note(sink, "render.draw", "Render", mark);
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        mark = AllocationProbe.Mark(sink);
        SimulateParticles(Time.deltaTime, q.particleDensity);
        AllocationProbe.Note(sink, "render.particles", "Render", mark);
        mark = AllocationProbe.Mark(sink);
        ComputeVisibility(q);
        AllocationProbe.Note(sink, "render.visibility", "Render", mark);
        stats.cullMs = (float)System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        mark = AllocationProbe.Mark(sink);
        Backend.Draw(this);
        AllocationProbe.Note(sink, "render.draw", "Render", mark);
    }

    void SimulateParticles(float dt, float density)
    {
        particleHits.Clear();
        for (int i = 0; i < particleSystems.Count; i++) particleSystems[i].Step(dt, density, particleHits);
        if (particleHits.Count == 0) return;
        Runtime rt = Runtime.Require();
        for (int i = 0; i < particleHits.Count; i++)
        {
            var (ps, other) = particleHits[i];
            if (!ps.IsAlive() || !other.IsAlive()) continue;
            SendParticleCollision(rt, other, ps.gameObject);
            if (ps.gameObject != other) SendParticleCollision(rt, ps.gameObject, other);
        }
        particleHits.Clear();
    }

    static void SendParticleCollision(Runtime rt, GameObject target, GameObject argument)
    {
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.destroyed || !b.isActiveAndEnabled) continue;
            if ((b.callbacks & CallbackSet.ParticleCollision) == 0) continue;
            try { b.OnParticleCollision(argument); } catch (Exception ex) { rt.Report(b, "OnParticleCollision", ex); }
        }
    }

    /// <summary>Works out each enabled camera's view and what it sees; sets every renderer's visibility.</summary>
    internal void ComputeVisibility(QualityPreset q)
    {
        foreach (CameraView v in views) viewPool.Add(v);
        views.Clear();
        List<Camera> cams = SortedCameras();
        for (int i = 0; i < cams.Count; i++)
        {
            Camera c = cams[i];
            CameraView v = viewPool.Count > 0 ? viewPool[^1] : new CameraView();
            if (viewPool.Count > 0) viewPool.RemoveAt(viewPool.Count - 1);
            v.camera = c;
            v.visible.Clear();
            v.particles.Clear();
            v.pixelRect = c.pixelRect;
            float aspect = c.aspect;
            v.view = c.worldToCameraMatrix;
            v.projection = c.Projection(aspect);
            v.drawDistance = MathF.Min(c.farClipPlane, c.orthographic ? c.farClipPlane : q.drawDistance);
            v.viewProjection = v.view * v.projection;
            Num.Matrix4x4 cullProj = v.projection;
            if (v.drawDistance < c.farClipPlane)
            {
                float saved = c.farClipPlane;
                c.farClipPlane = MathF.Max(c.nearClipPlane + 0.01f, v.drawDistance);
                cullProj = c.Projection(aspect);
                c.farClipPlane = saved;
            }
            v.frustum = Frustum.FromMatrix(v.view * cullProj);
            v.position = c.transform.position;
            v.forward = c.transform.forward;
            v.orthographic = c.orthographic;
            float ph = MathF.Max(1f, v.pixelRect.height);
            v.pixelsPerMetre = c.orthographic
                ? ph / MathF.Max(0.001f, 2f * c.orthographicSize)
                : ph / MathF.Max(0.001f, 2f * MathF.Tan(c.fieldOfView * 0.5f * Mathf.Deg2Rad));
            views.Add(v);
        }

        int visibleCount = 0;
        float minPixels = RenderQuality.SmallObjectPixels;
        float detailScale = RenderQuality.DetailDistanceScale;
        for (int r = 0; r < renderers.Count; r++)
        {
            Renderer rend = renderers[r];
            bool seen = false;
            if (rend.isActiveAndEnabled && TryBounds(rend, out Bounds b))
            {
                int layerBit = 1 << rend.gameObject.layer;
                float own = rend.maxDrawDistance * detailScale;
                for (int i = 0; i < views.Count; i++)
                {
                    CameraView v = views[i];
                    if ((v.camera.cullingMask & layerBit) == 0) continue;
                    if (!v.frustum.Intersects(b)) continue;
                    float d2 = (b.ClosestPoint(v.position) - v.position).sqrMagnitude;
                    float reach = own > 0f && !v.orthographic ? MathF.Min(own * ReachLift(v), v.drawDistance) : v.drawDistance;
                    if (d2 > reach * reach) continue;
                    if (minPixels > 0f && TooSmall(v, b, d2, minPixels)) continue;
                    v.visible.Add(rend);
                    seen = true;
                }
            }
            rend.visible = seen;
            if (seen) visibleCount++;
        }
        int particleCount = 0;
        for (int p = 0; p < particleSystems.Count; p++)
        {
            ParticleSystem ps = particleSystems[p];
            bool seen = false;
            if (ps.particleCount > 0 && ps.gameObject.activeInHierarchy)
            {
                particleCount += ps.particleCount;
                int layerBit = 1 << ps.gameObject.layer;
                Bounds b = ps.worldBounds;
                for (int i = 0; i < views.Count; i++)
                {
                    CameraView v = views[i];
                    if ((v.camera.cullingMask & layerBit) == 0 || !v.frustum.Intersects(b)) continue;
                    if ((b.ClosestPoint(v.position) - v.position).sqrMagnitude > v.drawDistance * v.drawDistance) continue;
                    v.particles.Add(ps);
                    seen = true;
                }
            }
            ps.visible = seen;
        }
        stats = default;
        if (RenderQuality.OcclusionCulling && occluders.Count > 0 && (Backend.HasWindow || OccludeWithoutWindow))
            for (int i = 0; i < views.Count; i++)
                if (!views[i].orthographic && views[i].camera.useOcclusionCulling) occlusion.Cull(views[i], occluders, ref stats);
        stats.visibleRenderers = visibleCount;
        stats.particles = particleCount;
        stats.cameras = views.Count;
    }

    /// <summary>Metres of a view's height over y = 0 that add a renderer's own reach once more.</summary>
    internal const float ReachLiftHeight = 30f;

    /// <summary>
    /// How much farther a renderer's own reach goes for this view: a view from above sees far more of the city
    /// unhidden (roofs, streets, trees), so the reach grows with the view's height over the ground at y = 0.
    /// </summary>
    static float ReachLift(CameraView v) => 1f + MathF.Max(0f, v.position.y) / ReachLiftHeight;

    /// <summary>Whether something of these bounds would cover fewer than <paramref name="minPixels"/> pixels across in the view.</summary>
    static bool TooSmall(CameraView v, in Bounds b, float d2, float minPixels)
    {
        float across = b.extents.magnitude * 2f * v.pixelsPerMetre;
        if (v.orthographic) return across < minPixels;
        // d2 is to the nearest point of the bounds; inside them (0) nothing is too small
        return across < minPixels * MathF.Sqrt(d2);
    }

    /// <summary>A renderer's world bounds, recomputed only when its transform or its geometry changed.</summary>
    internal static Bounds WorldBounds(Renderer r)
    {
        TryBounds(r, out Bounds b);
        return b;
    }

    static bool TryBounds(Renderer r, out Bounds world)
    {
        if (!r.TryGetLocalBounds(out Bounds local, out int sourceVersion))
        {
            world = new Bounds(r.owner != null ? r.transform.position : Vector3.zero, Vector3.zero);
            return false;
        }
        if (r.BoundsInWorldSpace)
        {
            world = local;
            return true;
        }
        Transform t = r.transform;
        if (r.boundsTransformVersion != t.Version || r.boundsSourceVersion != sourceVersion)
        {
            r.cachedBounds = Renderer.TransformBounds(local, t.localToWorldMatrix);
            r.boundsTransformVersion = t.Version;
            r.boundsSourceVersion = sourceVersion;
        }
        world = r.cachedBounds;
        return true;
    }

    void IEngineSystem.SceneUnloaded(Scene scene) { }

    void IEngineSystem.Shutdown() => Backend.Shutdown();
}

/// <summary>Something done with each renderer of a list, without a delegate (<see cref="RenderWorld.TakeAddedRenderers"/>).</summary>
internal interface IRendererVisitor
{
    void Visit(Renderer r);
}
