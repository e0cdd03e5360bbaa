using System;

namespace Skydrop.Engine;

/// <summary>What one quality level turns on.</summary>
public struct QualityPreset
{
    /// <summary>Sun shadows from a shadow map; without them moving objects get soft blob shadows.</summary>
    public bool sunShadows;
    public int shadowMapSize;
    /// <summary>Metres around the camera covered by the shadow map.</summary>
    public float shadowDistance;
    /// <summary>Fraction of particles emitted (0..1).</summary>
    public float particleDensity;
    /// <summary>Nothing farther than this is drawn; fog fades into the cut.</summary>
    public float drawDistance;
    /// <summary>Smooths edges with a screen pass.</summary>
    public bool antialiasing;
    /// <summary>
    /// The 3D picture's size as a fraction of the window (0.25..1; 0 counts as 1): below 1 it is drawn smaller and
    /// stretched to the window with bilinear filtering. The UI is always drawn at the window's full size.
    /// </summary>
    public float renderScale;
    /// <summary>
    /// Plain surface shading: no point lights, and one straight fade over the far half of the draw distance in place
    /// of the fog and the fade at the cut.
    /// </summary>
    public bool plainShading;
}

/// <summary>The renderer's presets for the three quality levels, read through <see cref="QualitySettings"/>.</summary>
public static class RenderQuality
{
    /// <summary>Low, medium, high. Editable before or during a run.</summary>
    public static readonly QualityPreset[] Presets =
    {
        // the lowest level is the plain one: half the window's pixels across, a short view, plain shading
        new() { sunShadows = false, shadowMapSize = 0, shadowDistance = 0f, particleDensity = 0.35f, drawDistance = 110f, antialiasing = false, renderScale = 0.5f, plainShading = true },
        new() { sunShadows = false, shadowMapSize = 0, shadowDistance = 0f, particleDensity = 0.65f, drawDistance = 220f, antialiasing = false, renderScale = 0.75f },
        // the bilinear stretch of a 0.75 picture softens edges much as the edge-smoothing pass did, for less than its cost
        new() { sunShadows = true, shadowMapSize = 1024, shadowDistance = 60f, particleDensity = 1f, drawDistance = 320f, antialiasing = false, renderScale = 0.75f },
    };

    public static QualityPreset Current => Presets[Math.Clamp(QualitySettings.GetQualityLevel(), 0, Presets.Length - 1)];

    /// <summary>
    /// Whether the sun's map keeps what stands still between frames and draws only the moving casters each frame
    /// (on by default; off draws every caster each frame, for comparisons).
    /// </summary>
    public static bool CacheStillShadows { get; set; } = true;

    /// <summary>
    /// Things that would cover fewer pixels across than this in a view are not drawn in it (a hydrant a few hundred
    /// metres away, a lamp post on the minimap); 0 draws everything in view.
    /// </summary>
    public static float SmallObjectPixels { get; set; } = 1.5f;

    /// <summary>
    /// Multiplies every renderer's own <see cref="Renderer.maxDrawDistance"/>; 0 ignores them (everything in view
    /// is drawn out to the view's draw distance, for comparisons).
    /// </summary>
    public static float DetailDistanceScale { get; set; } = 1f;

    /// <summary>
    /// Hands a finished frame to the driver at once but puts it on the screen at the start of the next frame's
    /// drawing, so the next frame's updates run while a software renderer's threads are still drawing it. Costs
    /// a frame of display latency.
    /// </summary>
    public static bool PresentLate { get; set; } = true;

    /// <summary>
    /// Keeps two frames in flight: a frame's 3D views are handed to the driver at the end of its drawing, and
    /// its stretch to the screen and its UI (prepared then, from the same state) are drawn at the start of the
    /// next frame's, after that frame's updates, so a software renderer's threads finish the views while the
    /// updates run instead of the game waiting for them. Costs a frame of display latency more. Frames that save
    /// a screenshot or time each phase are drawn whole.
    /// </summary>
    public static bool OverlapFrames { get; set; } = true;

    /// <summary>
    /// The UI shows a render target (the minimap) through a plain copy of its picture, made when little is in
    /// flight: sampling the target itself after the frame's stretch made this renderer draw the stretch there and
    /// then, on the game's thread's time.
    /// </summary>
    public static bool UiTargetCopies { get; set; } = true;

    /// <summary>
    /// Whether the lit programs let the shadow map compare and filter its four nearest texels (one lookup) instead
    /// of taking four lookups of their own; the same footprint, weighted by distance. Needs the GL calls to switch it.
    /// </summary>
    public static bool FilteredShadows { get; set; } = true;

    /// <summary>
    /// Whether the views sample the shadow map drawn the frame before (finished by then), so the drawing never
    /// waits for this frame's map; moving things' shadows trail them by one frame.
    /// </summary>
    public static bool ShadowsOneFrameBehind { get; set; } = true;

    /// <summary>
    /// Whether the shadow map's compare blends its four nearest texels (soft edges a texel wide); off compares the
    /// nearest texel only (one fetch, hard stair-stepped edges). Needs <see cref="FilteredShadows"/>.
    /// </summary>
    public static bool SmoothShadowEdges { get; set; } = true;

    /// <summary>
    /// Whether the moving parts inside the sun's map are gathered first in their batches, so the shadow pass draws
    /// only those (off: it draws every moving part in view, near or not).
    /// </summary>
    public static bool CastersInReachOnly { get; set; } = true;

    /// <summary>
    /// The sun's map's centre moves in steps of this fraction of the shadow distance, and the map covers one step
    /// more than the distance: a bigger step redraws what stands still less often, for a bigger map to copy each frame.
    /// </summary>
    public static float ShadowCentreStep { get; set; } = 0.25f;

    /// <summary>
    /// Whether a step of the sun's map's centre that falls on a frame redrawing a kept picture (the minimap) waits
    /// one frame, so the still casters' redraw and the minimap's never make one frame heavy together.
    /// </summary>
    public static bool StaggerShadowRedraws { get; set; } = true;

    /// <summary>
    /// Whether pictures kept between redraws (texture cameras with a redraw interval over 1: the minimap) are drawn
    /// after the UI, so the driver draws them while the next frame's updates run; the UI shows them a frame later.
    /// </summary>
    public static bool KeptPicturesAfterUi { get; set; } = true;

    /// <summary>Whether the sun's maps keep 16 bits of depth (half the bytes to copy and sample) instead of 24.</summary>
    public static bool ShadowDepth16 { get; set; } = true;

    /// <summary>Whether the moving casters are drawn into the sun's map each frame (off for comparisons: only what stands still casts).</summary>
    public static bool ShadowMovingCasters { get; set; } = true;

    /// <summary>
    /// Whether the moving casters go into the sun's map as their plainer stand-ins (<see cref="Mesh.shadowCaster"/>:
    /// a figure's limbs as boxes and eight-sided prisms), all in one depth-only batch; off draws the views' own
    /// geometry into it (for comparisons).
    /// </summary>
    public static bool ShadowCasterStandIns { get; set; } = true;

    /// <summary>
    /// How many frame maps the sun's pass takes in turn (2 or 3): with the views sampling last frame's map, the
    /// frame before last's views may still be reading the map two turns back when a third is not kept.
    /// </summary>
    public static int ShadowFrameMaps { get; set; } = 3;

    /// <summary>
    /// Whether only the moving casters whose shadows can fall inside the main view go into the sun's map (with the
    /// caster stand-ins; off: every one within the map's reach, for comparisons).
    /// </summary>
    public static bool ShadowCastersInViewOnly { get; set; } = true;

    /// <summary>
    /// Whether the moving casters' stand-ins are painted into the sun's map on the game's thread (a copy of the
    /// still map's depth, only the touched tiles sent) instead of drawn by the GPU as a pass of their own.
    /// </summary>
    public static bool ShadowCastersOnCpu { get; set; } = true;

    /// <summary>Whether the views sample the sun's map at all (off for comparisons: the map is still drawn, nothing receives).</summary>
    public static bool ShadowSampling { get; set; } = true;

    /// <summary>
    /// Whether perspective views leave out static meshes that the scene's <see cref="Occluder"/> boxes wholly hide
    /// (on by default; off for comparisons). <see cref="Renderer.isVisible"/> is not affected.
    /// </summary>
    public static bool OcclusionCulling { get; set; } = true;

    /// <summary>
    /// Whether opaque meshes with a positive <see cref="Renderer.sortingOrder"/> draw after the rest (on by
    /// default; off sorts every opaque mesh by distance alone, for comparisons).
    /// </summary>
    public static bool OpaqueSortingOrder { get; set; } = true;

    /// <summary>
    /// Whether a view draws the moving parts' batches (the hero, walkers, cars: mostly near) before its static
    /// meshes instead of after them, so the city behind them is not shaded first (for comparisons).
    /// </summary>
    public static bool MovingPartsFirst { get; set; } = true;

    /// <summary>
    /// Whether the UI draws its batches grouped by texture wherever they do not overlap (the same picture with a
    /// handful of draws instead of one per texture switch; off draws them in tree order, for comparisons).
    /// </summary>
    public static bool MergeUiBatches { get; set; } = true;

    /// <summary>The render scale a preset asks for, held within 0.25..1.</summary>
    public static float Scale(in QualityPreset q) => q.renderScale <= 0f || q.renderScale >= 0.999f ? 1f : Math.Max(0.25f, q.renderScale);
}
