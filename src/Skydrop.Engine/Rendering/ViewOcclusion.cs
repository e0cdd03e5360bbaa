using System;
using System.Collections.Generic;

namespace Skydrop.Engine;

/// <summary>
/// Occlusion for one perspective view at a time: the nearest occluder boxes in view drawn into a small CPU depth
/// picture (<see cref="OcclusionBuffer"/>), then the view's static meshes tested against it and the hidden ones
/// taken out of what the view draws. Moving (streamed) parts are left alone: they are cheap to test against the
/// frustum only, and their batches also feed the sun's map, where a hidden walker's shadow may still show.
/// </summary>
internal sealed class ViewOcclusion
{
    /// <summary>Boxes drawn at most per view, nearest first; far boxes cover little and cost little anyway.</summary>
    public const int MaxBoxes = 96;

    readonly OcclusionBuffer buffer = new();
    Bounds[] boxes = new Bounds[256];
    float[] keys = new float[256];

    internal OcclusionBuffer Buffer => buffer;

    /// <summary>The occluders the candidate arrays were last sized for.</summary>
    int sizedFor = -1;

    /// <summary>
    /// Room for every box of every occluder, worked out when the set of occluders changes (as a level loads):
    /// a view that first sees more boxes than ever before does not grow the arrays in play.
    /// </summary>
    void SizeFor(List<Occluder> occluders)
    {
        sizedFor = occluders.Count;
        int total = 0;
        for (int o = 0; o < occluders.Count; o++) total += occluders[o].WorldBoxes().Count;
        if (total <= boxes.Length) return;
        boxes = new Bounds[total];
        keys = new float[total];
    }

    public void Cull(CameraView v, List<Occluder> occluders, ref RenderStats st)
    {
        if (occluders.Count != sizedFor) SizeFor(occluders);
        int n = 0;
        float reach2 = v.drawDistance * v.drawDistance;
        for (int o = 0; o < occluders.Count; o++)
        {
            Occluder oc = occluders[o];
            if (!oc.isActiveAndEnabled || (v.camera.cullingMask & (1 << oc.gameObject.layer)) == 0) continue;
            List<Bounds> list = oc.WorldBoxes();
            for (int i = 0; i < list.Count; i++)
            {
                Bounds b = list[i];
                if (!v.frustum.Intersects(b)) continue;
                float d2 = (b.ClosestPoint(v.position) - v.position).sqrMagnitude;
                if (d2 > reach2) continue;
                if (n == boxes.Length) { Array.Resize(ref boxes, n * 2); Array.Resize(ref keys, n * 2); }
                boxes[n] = b;
                keys[n++] = d2;
            }
        }
        if (n == 0 || !buffer.Begin(v.view, v.projection, v.camera.nearClipPlane)) return;
        Array.Sort(keys, boxes, 0, n);
        for (int i = 0, drawn = 0; i < n && drawn < MaxBoxes; i++)
            if (buffer.DrawBox(boxes[i].min, boxes[i].max)) drawn++;
        st.occluderBoxes += buffer.boxesDrawn;
        if (buffer.boxesDrawn == 0) return;

        List<Renderer> vis = v.visible;
        int kept = 0;
        for (int i = 0; i < vis.Count; i++)
        {
            Renderer r = vis[i];
            if (r is MeshRenderer mr && mr.Mesh is Mesh mesh && !RaylibStreamedParts.IsStreamed(mr, mesh) && buffer.IsHidden(RenderWorld.WorldBounds(r)))
            {
                st.occludedRenderers++;
                continue;
            }
            vis[kept++] = r;
        }
        vis.RemoveRange(kept, vis.Count - kept);
    }
}
