using System;
using System.Collections.Generic;
using Num = System.Numerics;

namespace Skydrop.Engine;

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>
/// A view into the scene. It looks along its transform's +Z. Viewport points run 0..1 from the bottom-left
/// of its <see cref="rect"/>; screen points are pixels from the bottom-left of the screen (or of its target
/// texture); the z of a converted point is the distance in front of the camera.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    /// <summary>Distance to the near plane; an orthographic camera may set it below zero to see what is behind it (a map camera under tall roofs).</summary>
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    /// <summary>Cameras draw in increasing depth; a higher one draws over a lower one.</summary>
    public float depth;
    /// <summary>The part of the screen (or target) drawn into, normalized 0..1 from the bottom-left.</summary>
    public Rect rect = new(0, 0, 1, 1);
    /// <summary>Draws into this texture instead of the screen (minimap views).</summary>
    public RenderTexture? targetTexture;
    /// <summary>
    /// A camera drawing into a texture redraws it every this many frames (1: every frame); between redraws the
    /// texture keeps its last picture. A map that moves a few pixels a frame looks the same at half the cost. The
    /// only camera on the screen does the same when its picture goes through the scene's target (a picture scale
    /// below 1): the kept picture is stretched to the window again and the UI drawn over it each frame.
    /// </summary>
    public int redrawInterval = 1;
    /// <summary>
    /// A screen camera's picture scale against the quality level's (0.25..1): the main camera's is applied to the
    /// 3D picture, which is then stretched to the window as usual. A backdrop behind a full-screen menu can be
    /// drawn with fewer pixels than play needs.
    /// </summary>
    public float pictureScale = 1f;
    [NotCloned] internal int lastDrawnFrame;
    [NotCloned] internal RenderTexture? lastDrawnTarget;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.19f, 0.30f, 0.47f, 1f);
    /// <summary>Layers this camera draws.</summary>
    public int cullingMask = LayerMask.Everything;
    public bool orthographic;
    /// <summary>Whether a perspective view leaves out static meshes hidden behind the scene's <see cref="Occluder"/>s.</summary>
    public bool useOcclusionCulling = true;
    /// <summary>Half the vertical size of the view in metres, when orthographic.</summary>
    public float orthographicSize = 5f;
    /// <summary>Width over height; follows the pixel rect unless set.</summary>
    float? aspectOverride;

    [NotCloned] internal int worldIndex = -1;
    [NotCloned] internal RenderWorld? world;

    public float aspect
    {
        get => aspectOverride ?? (pixelHeight > 0 ? (float)pixelWidth / pixelHeight : 1f);
        set => aspectOverride = value;
    }
    public void ResetAspect() => aspectOverride = null;

    // ---- the cameras of the scene ----

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera; null when there is none.</summary>
    public static Camera? main
    {
        get
        {
            RenderWorld? w = RenderWorld.Current;
            if (w == null) return null;
            var list = w.cameras;
            Camera? first = null;
            for (int i = 0; i < list.Count; i++)
            {
                Camera c = list[i];
                if (!c.isActiveAndEnabled) continue;
                if (c.CompareTag(MainCameraTag)) return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>Every enabled camera, in drawing order.</summary>
    public static Camera[] allCameras
    {
        get
        {
            RenderWorld? w = RenderWorld.Current;
            if (w == null) return Array.Empty<Camera>();
            var sorted = new List<Camera>(w.SortedCameras());
            return sorted.ToArray();
        }
    }

    public static int allCamerasCount => RenderWorld.Current?.cameras.Count ?? 0;

    public override void OnEnable() => RenderWorld.Require().Add(this);
    public override void OnDisable() => world?.Remove(this);

    // ---- sizes ----

    int TargetWidth => targetTexture?.width ?? Screen.width;
    int TargetHeight => targetTexture?.height ?? Screen.height;

    /// <summary>The drawn rectangle in target pixels, from the bottom-left.</summary>
    public Rect pixelRect
    {
        get
        {
            float x0 = Mathf.Clamp01(rect.x), y0 = Mathf.Clamp01(rect.y);
            float x1 = Mathf.Clamp01(rect.x + rect.width), y1 = Mathf.Clamp01(rect.y + rect.height);
            int w = TargetWidth, h = TargetHeight;
            return new Rect(MathF.Round(x0 * w), MathF.Round(y0 * h), MathF.Round((x1 - x0) * w), MathF.Round((y1 - y0) * h));
        }
    }

    public int pixelWidth => Math.Max(1, (int)pixelRect.width);
    public int pixelHeight => Math.Max(1, (int)pixelRect.height);

    // ---- matrices (row vectors, engine space) ----

    /// <summary>World to camera space: +X right, +Y up, +Z forward.</summary>
    public Num.Matrix4x4 worldToCameraMatrix
    {
        get
        {
            Transform t = transform;
            Quaternion r = t.rotation;
            Num.Matrix4x4 m = Num.Matrix4x4.CreateTranslation(-(Num.Vector3)t.position) * Num.Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(r));
            return m;
        }
    }

    public Num.Matrix4x4 cameraToWorldMatrix
    {
        get
        {
            Transform t = transform;
            Num.Matrix4x4 m = Num.Matrix4x4.CreateFromQuaternion(t.rotation);
            Vector3 p = t.position;
            m.M41 = p.x; m.M42 = p.y; m.M43 = p.z;
            return m;
        }
    }

    /// <summary>Camera space to clip space, depth −1 (near) .. 1 (far).</summary>
    public Num.Matrix4x4 projectionMatrix => Projection(aspect);

    internal Num.Matrix4x4 Projection(float asp)
    {
        float n = orthographic ? nearClipPlane : MathF.Max(1e-4f, nearClipPlane), f = MathF.Max(n + 1e-3f, farClipPlane);
        var m = new Num.Matrix4x4();
        if (orthographic)
        {
            float hs = MathF.Max(1e-4f, orthographicSize);
            m.M11 = 1f / (hs * asp);
            m.M22 = 1f / hs;
            m.M33 = 2f / (f - n);
            m.M43 = -(f + n) / (f - n);
            m.M44 = 1f;
        }
        else
        {
            float fy = 1f / MathF.Tan(Mathf.Clamp(fieldOfView, 0.01f, 179f) * Mathf.Deg2Rad * 0.5f);
            m.M11 = fy / asp;
            m.M22 = fy;
            m.M33 = (f + n) / (f - n);
            m.M34 = 1f;
            m.M43 = -2f * f * n / (f - n);
        }
        return m;
    }

    // ---- conversions ----

    /// <summary>Viewport point (0..1 across the camera's rect, from the bottom-left) with z = distance in front.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 v = Num.Vector3.Transform(world, worldToCameraMatrix);
        if (orthographic)
        {
            float hs = orthographicSize;
            return new Vector3(0.5f + v.x / (hs * aspect) * 0.5f, 0.5f + v.y / hs * 0.5f, v.z);
        }
        float fy = 1f / MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
        float w = MathF.Abs(v.z) < 1e-6f ? 1e-6f : v.z;
        float nx = v.x * fy / aspect / w;
        float ny = v.y * fy / w;
        return new Vector3(0.5f + nx * 0.5f, 0.5f + ny * 0.5f, v.z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 p)
    {
        Rect r = pixelRect;
        return new Vector3(r.x + p.x * r.width, r.y + p.y * r.height, p.z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 p)
    {
        Rect r = pixelRect;
        return new Vector3((p.x - r.x) / MathF.Max(1f, r.width), (p.y - r.y) / MathF.Max(1f, r.height), p.z);
    }

    /// <summary>Screen pixels from the bottom-left, with z = distance in front.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The world point at viewport (x, y) that lies z metres in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 p)
    {
        Vector3 local;
        if (orthographic)
        {
            float hs = orthographicSize;
            local = new Vector3((p.x * 2f - 1f) * hs * aspect, (p.y * 2f - 1f) * hs, p.z);
        }
        else
        {
            float ty = MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
            local = new Vector3((p.x * 2f - 1f) * ty * aspect * p.z, (p.y * 2f - 1f) * ty * p.z, p.z);
        }
        return Num.Vector3.Transform(local, cameraToWorldMatrix);
    }

    public Vector3 ScreenToWorldPoint(Vector3 p) => ViewportToWorldPoint(ScreenToViewportPoint(p));

    /// <summary>A ray from the near plane through the viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 p)
    {
        if (orthographic)
        {
            Vector3 o = ViewportToWorldPoint(new Vector3(p.x, p.y, nearClipPlane));
            return new Ray(o, transform.forward);
        }
        Vector3 near = ViewportToWorldPoint(new Vector3(p.x, p.y, nearClipPlane));
        Vector3 far = ViewportToWorldPoint(new Vector3(p.x, p.y, nearClipPlane + 1f));
        return new Ray(near, far - near);
    }

    public Ray ScreenPointToRay(Vector3 p) => ViewportPointToRay(ScreenToViewportPoint(p));

    /// <summary>The view's frustum in world space, for visibility tests.</summary>
    public Frustum GetFrustum(float maxDistance = float.PositiveInfinity)
    {
        Num.Matrix4x4 proj = projectionMatrix;
        if (maxDistance < farClipPlane)
        {
            float saved = farClipPlane;
            farClipPlane = MathF.Max(nearClipPlane + 0.01f, maxDistance);
            proj = projectionMatrix;
            farClipPlane = saved;
        }
        return Frustum.FromMatrix(worldToCameraMatrix * proj);
    }
}
