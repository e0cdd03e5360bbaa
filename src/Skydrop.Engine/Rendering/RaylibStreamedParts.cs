using System.Collections.Generic;
using Num = System.Numerics;

namespace Skydrop.Engine;

/// <summary>
/// The moving parts, transformed on the CPU into shared batches once a frame for all views and the shadow pass:
/// small meshes that are not static, one buffer and one draw per draw state. Where the sun's map is off it also
/// notes the moving roots that get a blob shadow.
/// </summary>
internal sealed class RaylibStreamedParts
{
    /// <summary>Moving meshes up to this many vertices are streamed in batches; bigger ones keep their own GPU copy.</summary>
    public const int StreamVertexLimit = 4096;

    public readonly BatchSet batches = new();
    /// <summary>The moving roots that cast a blob shadow this frame, with the bounds of all their parts.</summary>
    public readonly Dictionary<Transform, Bounds> movers = new();
    public readonly List<Transform> moverOrder = new();

    public int Count => batches.Count;
    RaylibShadowPass? sun;

    public void Trim() => batches.Trim();

    /// <summary>
    /// Transforms every visible moving part into the shared batches, once for all cameras. Given the sun's map's
    /// reach, the casters inside it go first in every batch (marked there), so the shadow pass draws only those.
    /// </summary>
    public void Build(RenderWorld world, QualityPreset q, int frame, DynamicMeshSource buffers, ref RenderStats st, Frustum? casters = null, RaylibShadowPass? sun = null)
    {
        this.sun = sun;
        batches.BeginFrame();
        movers.Clear();
        moverOrder.Clear();
        bool blobs = !q.sunShadows || world.Sun == null;
        int vertexTotal = 0;
        // the casters' stand-ins go into a depth-only batch of their own as the parts are gathered; without them the
        // casters within reach go first in the views' batches and the pass draws that part of each
        batches.casterStandIns = casters != null && RenderQuality.ShadowCasterStandIns;
        batches.castersFirst = casters != null && !batches.casterStandIns;
        if (casters is Frustum reach && !batches.casterStandIns)
        {
            Gather(world, frame, buffers, blobs, reach, ref vertexTotal);
            for (int i = 0; i < batches.batches.Count; i++) if (batches.batches[i].used) batches.batches[i].MarkShadowCasters();
        }
        Gather(world, frame, buffers, blobs, null, ref vertexTotal, batches.casterStandIns ? casters : null);
        batches.SealAll(buffers);
        st.streamedVertices = vertexTotal;
    }

    /// <summary>Adds the visible moving parts not added yet this frame (only the casters within reach, when given).</summary>
    void Gather(RenderWorld world, int frame, DynamicMeshSource buffers, bool blobs, Frustum? reach, ref int vertexTotal, Frustum? standIns = null)
    {
        for (int vi = 0; vi < world.views.Count; vi++)
        {
            if (world.views[vi].skipDraw) continue;
            List<Renderer> vis = world.views[vi].visible;
            for (int i = 0; i < vis.Count; i++)
            {
                if (vis[i] is not MeshRenderer mr || mr.streamFrame == frame) continue;
                Mesh? mesh = mr.Mesh;
                if (mesh == null || !IsStreamed(mr, mesh)) continue;
                if (reach is Frustum f && (!mr.castShadows || !f.Intersects(mr.bounds))) continue;
                mr.streamFrame = frame;
                Material mat = mr.sharedMaterial ?? Primitives.DefaultMaterial;
                ShaderKind kind = mat.shader.kind;
                bool perMaterial = kind is ShaderKind.Emissive or ShaderKind.Dissolve or ShaderKind.Beam or ShaderKind.Sky;
                GeometryBatch b = batches.Get(kind == ShaderKind.Sky ? ShaderKind.Unlit : kind, mat.mainTexture, perMaterial ? mat : null, mat.doubleSided, mr.receiveShadows, mat.additive);
                b.castShadows |= mr.castShadows;
                batches.Ensure(b, mesh.vertexCount, mesh.triangles.Length, buffers);
                Transform t = mr.transform;
                Num.Matrix4x4 m = t.localToWorldMatrix;
                Num.Matrix4x4 nm = NormalMatrix(m, out bool mirrored);
                Vector2 s = mat.mainTextureScale, o = mat.mainTextureOffset;
                b.AddMesh(mesh, m, nm, mirrored, mat.color, new Num.Vector4(s.x, s.y, o.x, o.y));
                vertexTotal += mesh.vertexCount;
                if (standIns is Frustum sf && mr.castShadows && !RaylibViewPass.IsTransparentKind(b) && sf.Intersects(mr.bounds) && (sun == null || sun.CastsIntoView(mr.bounds)))
                {
                    batches.AddCaster(mesh.shadowCaster ?? mesh, m, mirrored, buffers);
                }
                if (blobs && mr.castShadows) NoteMover(mr);
            }
        }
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
}
