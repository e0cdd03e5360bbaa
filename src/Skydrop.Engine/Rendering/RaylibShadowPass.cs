using System;
using Raylib_cs;
using Num = System.Numerics;
using RL = Raylib_cs;

namespace Skydrop.Engine;

/// <summary>The sun's shadow pass: the depth map and the light's view-projection the lit shaders sample it with.</summary>
internal sealed class RaylibShadowPass
{
    const int CullOurBackFaces = 0; // GL "front" = our back faces
    const int CullGlBack = 1;

    RaylibShadowMap? map;

    /// <summary>The map of the last pass (null before the first).</summary>
    public RaylibShadowMap? Map => map;
    public Num.Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>Draws the depth of everything that casts a shadow into the map, from the sun, around the main view.</summary>
    public void Render(RenderWorld world, CameraView main, Light sun, QualityPreset q, BatchSet streamed, RaylibShaders shaders, RaylibGpu gpu, ref RenderStats st)
    {
        map ??= new RaylibShadowMap(q.shadowMapSize);
        if (map.size != q.shadowMapSize) { map.Unload(); map = new RaylibShadowMap(q.shadowMapSize); }
        RaylibShadowMap sm = map;
        float dist = MathF.Max(10f, q.shadowDistance);
        Vector3 centre = main.position + main.forward * (dist * 0.35f);
        Quaternion rot = sun.transform.rotation;
        Num.Matrix4x4 view = Num.Matrix4x4.CreateTranslation(-(Num.Vector3)centre) * Num.Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rot));
        // snap the centre to whole shadow-map texels so edges do not crawl as the camera moves
        float texel = dist / sm.size;
        view.M41 = MathF.Round(view.M41 / texel) * texel;
        view.M42 = MathF.Round(view.M42 / texel) * texel;
        float half = dist * 0.5f, near = -250f, far = 250f;
        var proj = new Num.Matrix4x4
        {
            M11 = 1f / half,
            M22 = 1f / half,
            M33 = 2f / (far - near),
            M43 = -(far + near) / (far - near),
            M44 = 1f,
        };
        LightViewProjection = view * proj;
        Frustum lightFrustum = Frustum.FromMatrix(LightViewProjection);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(sm.fbo);
        Rlgl.Viewport(0, 0, sm.size, sm.size);
        Rlgl.ClearScreenBuffers();
        Num.Matrix4x4 savedP = Rlgl.GetMatrixProjection(), savedM = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Num.Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Num.Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullOurBackFaces);
        RaylibProgram depth = shaders.depth;
        var rs = world.renderers;
        for (int i = 0; i < rs.Count; i++)
        {
            if (rs[i] is not MeshRenderer mr || !mr.castShadows || !mr.isActiveAndEnabled) continue;
            Mesh? mesh = mr.Mesh;
            if (mesh == null || RaylibBackend.IsStreamed(mr, mesh)) continue;
            Material mat = mr.sharedMaterial ?? Primitives.DefaultMaterial;
            if (mat.IsTransparent) continue;
            Bounds wb = mr.bounds;
            // flat ground pieces cast nothing worth a pass over the whole map
            if (wb.extents.y < 0.05f) continue;
            if (!lightFrustum.Intersects(wb)) continue;
            Num.Matrix4x4 t = Num.Matrix4x4.Transpose(mr.transform.localToWorldMatrix);
            foreach (RL.Mesh part in gpu.Get(mesh).parts) { Raylib.DrawMesh(part, depth.material, t); st.shadowDrawCalls++; st.drawCalls++; }
        }
        for (int i = 0; i < streamed.batches.Count; i++)
        {
            GeometryBatch b = streamed.batches[i];
            if (!b.used || !b.castShadows || RaylibBackend.IsTransparentKind(b)) continue;
            foreach (var (mesh, tris) in b.chunks)
            {
                RL.Mesh m = mesh.mesh;
                m.TriangleCount = tris;
                Raylib.DrawMesh(m, depth.material, Num.Matrix4x4.Identity);
                st.shadowDrawCalls++; st.drawCalls++;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.SetCullFace(CullGlBack);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedP);
        Rlgl.SetMatrixModelView(savedM);
    }

    public void Unload()
    {
        map?.Unload();
        map = null;
    }
}

/// <summary>The sun's depth map: a framebuffer with only a depth texture.</summary>
internal sealed class RaylibShadowMap
{
    public readonly int size;
    public readonly uint fbo;
    readonly uint depthId;

    public RaylibShadowMap(int size)
    {
        this.size = Math.Max(256, size);
        fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) throw new InvalidOperationException("The GPU could not make a framebuffer for the sun's shadows");
        depthId = Rlgl.LoadTextureDepth(this.size, this.size, false);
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
