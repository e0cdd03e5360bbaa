using System;

namespace Skydrop.Engine;

/// <summary>What a ray cast on behalf of the renderer found.</summary>
public struct RenderRayHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public GameObject? gameObject;
}

/// <summary>Casts a ray through the physics world for the renderer (particle collisions, blob shadows on the ground).</summary>
public delegate bool RenderRaycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RenderRayHit hit);

/// <summary>Passes drawn by other parts of the engine inside the renderer's frame, and services it borrows.</summary>
public static class RenderHooks
{
    /// <summary>Drawn after every 3D camera, in screen space (the UI). Set by the UI layer.</summary>
    public static Action? Overlay { get; set; }

    /// <summary>
    /// Readies the next <see cref="Overlay"/> from the state it shows, when the renderer draws the overlay later
    /// than the frame it goes over (see <see cref="RenderQuality.OverlapFrames"/>). Set by the UI layer.
    /// </summary>
    public static Action? PrepareOverlay { get; set; }

    /// <summary>
    /// Replaces the ray casts of particle collisions and of placing blob shadows on the ground. While unset
    /// the renderer asks <see cref="Physics"/> (triggers ignored). Kept per run.
    /// </summary>
    public static RenderRaycast? Raycast { get => Runtime.CurrentServices.Find<RaycastHook>()?.cast; set => Runtime.CurrentServices.GetOrCreate<RaycastHook>().cast = value; }

    sealed class RaycastHook { public RenderRaycast? cast; }
}
