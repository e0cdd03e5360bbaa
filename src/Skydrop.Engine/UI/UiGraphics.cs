using System;
using System.Collections.Generic;

namespace Skydrop.Engine;

/// <summary>
/// The frame's visible UI graphics in drawing order, with the alpha, raycast blocking and clipping their canvas
/// groups and masks give them: the pointer is routed by this list (top-most first) and the UI mesh is built from it.
/// </summary>
internal sealed class UiGraphics
{
    readonly List<HitEntry> hits = new(256);

    /// <summary>Lays out every root canvas and lists its visible graphics in drawing order.</summary>
    public void Collect(CanvasList canvases)
    {
        hits.Clear();
        canvases.Sort();
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas c = canvases[i];
            if (!c.isActiveAndEnabled || !c.isRootCanvas) continue;
            RectTransform rt = c.rectTransform;
            c.PlaceRoot(rt);
            RectTransform.LayoutChildren(c.transform);
            bool world = c.renderMode == RenderMode.WorldSpace;
            int first = hits.Count;
            Walk(c.transform, 1f, !world, false, default);
            if (world)
            {
                Camera? cam = c.worldCamera.IsAlive() ? c.worldCamera : Camera.main;
                for (int k = first; k < hits.Count; k++) { HitEntry e = hits[k]; e.camera = cam; hits[k] = e; }
                if (cam == null) hits.RemoveRange(first, hits.Count - first);
            }
        }
    }

    void Walk(Transform t, float alpha, bool blocks, bool clipped, Rect clip)
    {
        GameObject go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component comp = comps[i];
            if (comp.destroyed) continue;
            if (comp is CanvasGroup g && g.enabled)
            {
                if (g.ignoreParentGroups) { alpha = g.alpha; blocks = g.blocksRaycasts; }
                else { alpha *= g.alpha; blocks &= g.blocksRaycasts; }
            }
            else if (comp is RectMask2D m && m.enabled)
            {
                Rect r = m.rectTransform.screenRect;
                clip = clipped ? Intersect(clip, r) : r;
                clipped = true;
            }
        }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic gr && gr.isActiveAndEnabled)
                hits.Add(new HitEntry { graphic = gr, alpha = alpha, blocks = blocks, clipped = clipped, clip = clip });
        var kids = t.children;
        for (int i = 0; i < kids.Count; i++) Walk(kids[i], alpha, blocks, clipped, clip);
    }

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    static bool Hits(in HitEntry e, Vector2 p) =>
        e.blocks && e.graphic.raycastTarget && (!e.clipped || e.clip.Contains(p)) && e.graphic.HitTest(p);

    /// <summary>The top-most raycast-target graphic's object at a screen point, or null.</summary>
    public GameObject? Raycast(Vector2 p)
    {
        for (int i = hits.Count - 1; i >= 0; i--)
            if (Hits(hits[i], p)) return hits[i].graphic.gameObject;
        return null;
    }

    /// <summary>Every raycast-target graphic's object at the point, top-most first.</summary>
    public void RaycastAll(Vector2 p, List<GameObject> results)
    {
        results.Clear();
        for (int i = hits.Count - 1; i >= 0; i--)
            if (Hits(hits[i], p)) results.Add(hits[i].graphic.gameObject);
    }

    /// <summary>Fills the UI mesh with the listed graphics, in drawing order.</summary>
    public UiMesh BuildMesh(UiMesh mesh)
    {
        mesh.Clear();
        mesh.SetCamera(null);
        for (int i = 0; i < hits.Count; i++)
        {
            HitEntry e = hits[i];
            mesh.SetClip(e.clipped, e.clip);
            mesh.SetCamera(e.camera);
            if (e.alpha <= 0f) continue;
            if (e.camera != null && !InFront(e)) continue;
            try { e.graphic.Populate(mesh, e.alpha); }
            catch (CallbackException) { throw; }
            catch (Exception ex) { Runtime.Require().Report(e.graphic, "drawing", ex); }
        }
        return mesh;
    }

    /// <summary>A graphic of a world canvas shows only while its centre is in front of the camera.</summary>
    static bool InFront(in HitEntry e)
    {
        Rect r = e.graphic.rectTransform.rect;
        Vector3 centre = e.graphic.transform.TransformPoint(new Vector3(r.center.x, r.center.y, 0f));
        Vector3 s = e.camera!.WorldToScreenPoint(centre);
        return s.z > e.camera.nearClipPlane;
    }

    internal struct HitEntry
    {
        public Graphic graphic;
        public Camera? camera;
        public float alpha;
        public bool blocks, clipped;
        public Rect clip;
    }
}
