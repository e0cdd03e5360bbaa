/*
 * Turns figures' shadows, particles and lines into quads in world space, appended to batches that
 * come from the shared BatchSet. Each method asks the set for the batch that matches its look,
 * walks its input, skips what would not show, and calls Ensure with 4 vertices and 6 indices
 * before it adds each quad. Particles and lines are turned towards the camera here on the CPU, so
 * their vertices fit only the view passed in. The soft textures and the fallback line material are
 * made on first use and kept by the instance.
 */
using System;
using System.Collections.Generic;
using Num = System.Numerics;

namespace Skydrop.Engine;

/// <summary>
/// The effects' geometry, rebuilt every frame into the backend's effect batches: blob shadows under moving
/// figures, camera-facing particle quads and line strips.
/// </summary>
internal sealed class RaylibEffects
{
    readonly BatchSet effects;
    readonly DynamicMeshSource buffers;

    public RaylibEffects(BatchSet effects, DynamicMeshSource buffers)
    {
        this.effects = effects;
        this.buffers = buffers;
    }

    /// <summary>A soft dark disc on the ground under each moving figure, fading as it rises.</summary>
    public void AddBlobShadows(Dictionary<Transform, Bounds> movers, List<Transform> moverOrder, CameraView v)
    {
        GeometryBatch b = effects.Get(ShaderKind.Transparent, BlobTexture, null, false, false, false);
        RenderRaycast? cast = RenderHooks.Raycast;
        for (int i = 0; i < moverOrder.Count; i++)
        {
            Transform root = moverOrder[i];
            Bounds bb = movers[root];
            if (!v.frustum.Intersects(bb.center, bb.extents.magnitude + 1f)) continue;
            // When no ground is found, the bottom of the box stands in for it, which gives height
            // 0 and the darkest shadow at the feet. Either probe starts at the centre and is given
            // a length that ends 30 units below the box.
            float ground = bb.min.y;
            if (cast != null) { if (cast(bb.center, Vector3.down, bb.extents.y + 30f, LayerMask.Everything, out RenderRayHit hit)) ground = hit.point.y; }
            else if (RenderPhysics.GroundBelow(bb.center, bb.extents.y + 30f, root, out float y0)) ground = y0;
            float height = MathF.Max(0f, bb.min.y - ground);
            // Fades in a straight line from 0.6 on the ground to nothing 8 units up: at height 4
            // the alpha is 0.3.
            float alpha = 0.6f * Mathf.Clamp01(1f - height / 8f);
            if (alpha <= 0.01f) continue;
            // The clamp applies before the growth with height, so a wide figure's disc can still
            // exceed 6: at height 4 it is 6 * 1.2 = 7.2.
            float radius = Math.Clamp(MathF.Max(bb.extents.x, bb.extents.z) * 1.7f, 0.35f, 6f) * (1f + height * 0.05f);
            // Lifted a little off the ground so that the two surfaces do not fight over depth.
            float y = ground + 0.04f;
            Vector3 c = new(bb.center.x, y, bb.center.z);
            effects.Ensure(b, 4, 6, buffers);
            b.AddQuad(c + new Vector3(-radius, 0, -radius), c + new Vector3(-radius, 0, radius), c + new Vector3(radius, 0, radius), c + new Vector3(radius, 0, -radius),
                Vector3.up, new Color(0f, 0f, 0f, alpha));
        }
    }

    Texture2D? blobTexture;
    Texture2D BlobTexture => blobTexture ??= TextureFactory.SoftDisc(64, 0.5f);
    Texture2D? particleTexture;
    Texture2D ParticleTexture => particleTexture ??= TextureFactory.SoftDisc(32, 0.15f);

    public void AddParticles(ParticleSystem ps, CameraView v)
    {
        Material? mat = ps.material;
        Texture? tex = mat?.mainTexture ?? ParticleTexture;
        bool additive = mat != null && (mat.additive || mat.shader.kind == ShaderKind.Beam);
        GeometryBatch b = effects.Get(ShaderKind.Transparent, tex, null, true, false, additive);
        Color tint = mat?.color ?? Color.white;
        Num.Matrix4x4 l2w = ps.transform.localToWorldMatrix;
        Quaternion camRot = v.camera.transform.rotation;
        // The camera's own axes serve all the particles, so the quads lie parallel to the view
        // plane instead of each turning to the camera's position.
        Vector3 right = camRot * Vector3.right, up = camRot * Vector3.up, facing = -(camRot * Vector3.forward);
        ReadOnlySpan<Particle> live = ps.Live;
        for (int i = 0; i < live.Length; i++)
        {
            ps.Appearance(live[i], out float size, out Color color);
            if (size <= 0f || color.a <= 0.003f) continue;
            Vector3 p = ps.WorldPosition(live[i], l2w);
            float h = size * 0.5f;
            Vector3 rx = right * h, uy = up * h;
            if (live[i].rotation != 0f)
            {
                float a = live[i].rotation * Mathf.Deg2Rad, cs = MathF.Cos(a), sn = MathF.Sin(a);
                // Both axes must be computed from the old pair before either is replaced. At 90
                // degrees right becomes up and up becomes minus right.
                Vector3 r2 = rx * cs + uy * sn, u2 = uy * cs - rx * sn;
                rx = r2; uy = u2;
            }
            effects.Ensure(b, 4, 6, buffers);
            b.AddQuad(p - rx - uy, p - rx + uy, p + rx + uy, p + rx - uy, facing, color * tint);
        }
    }

    public void AddLine(LineRenderer lr, CameraView v)
    {
        ReadOnlySpan<Vector3> pts = lr.Points;
        int n = pts.Length;
        if (n < 2) return;
        Material mat = lr.sharedMaterial ?? DefaultLineMaterial;
        bool beam = mat.shader.kind == ShaderKind.Beam;
        GeometryBatch b = beam
            ? effects.Get(ShaderKind.Beam, null, mat, true, false, true)
            : effects.Get(ShaderKind.Transparent, mat.mainTexture, null, true, false, mat.additive);
        Num.Matrix4x4 l2w = lr.transform.localToWorldMatrix;
        // A beam's batch is given the whole material, so its vertices carry only the line's
        // colours; other lines multiply the material's colour in here.
        Color tint = beam ? Color.white : mat.color;
        // A loop has one more segment, from the last point back to the first: 4 points make 4
        // segments, or 3 when open.
        int segs = lr.loop ? n : n - 1;
        float total = 0f;
        // The full length is needed first, since width and colour are looked up by the fraction of
        // it already covered.
        for (int i = 0; i < segs; i++) total += Vector3.Distance(P(pts, (i + 1) % n, lr, l2w), P(pts, i, lr, l2w));
        if (total <= 1e-6f) return;
        float along = 0f;
        Vector3 camPos = v.position;
        for (int i = 0; i < segs; i++)
        {
            Vector3 a = P(pts, i, lr, l2w), c = P(pts, (i + 1) % n, lr, l2w);
            Vector3 dir = c - a;
            float len = dir.magnitude;
            if (len < 1e-6f) continue;
            Vector3 mid = (a + c) * 0.5f;
            Vector3 side = Vector3.Cross(dir, camPos - mid).normalized;
            // A segment pointing straight at the camera has no sideways direction in the view, so
            // the world's up axis supplies one.
            if (side.sqrMagnitude < 1e-8f) side = Vector3.Cross(dir, Vector3.up).normalized;
            // With segments of 2 and 6 units, the second runs from t 0.25 to 1; its u runs from 2
            // to 8 when tiled, otherwise from 0.25 to 1.
            float t0 = along / total, t1 = (along + len) / total;
            float wa = lr.WidthAt(t0) * 0.5f, wc = lr.WidthAt(t1) * 0.5f;
            float u0 = lr.textureMode == LineTextureMode.Tile ? along : t0;
            float u1 = lr.textureMode == LineTextureMode.Tile ? along + len : t1;
            Vector3 normal = (camPos - mid).normalized;
            effects.Ensure(b, 4, 6, buffers);
            b.AddStrip(a - side * wa, a + side * wa, c - side * wc, c + side * wc, normal, lr.ColorAt(t0) * tint, lr.ColorAt(t1) * tint, u0, u1);
            along += len;
        }
    }

    static Vector3 P(ReadOnlySpan<Vector3> pts, int i, LineRenderer lr, in Num.Matrix4x4 l2w)
        => lr.useWorldSpace ? pts[i] : (Vector3)Num.Vector3.Transform(pts[i], l2w);

    Material? defaultLineMaterial;
    Material DefaultLineMaterial => defaultLineMaterial ??= new Material(Shader.Transparent) { name = "Line" };
}
