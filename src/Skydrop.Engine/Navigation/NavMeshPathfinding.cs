using System;
using System.Collections.Generic;

namespace Skydrop.Engine;

public sealed partial class NavMeshData
{
    // the search's lists, one set per mesh, with room for the longest walks the city's streets make
    readonly List<int> corridor = new(256);
    readonly List<Vector3> portalLeft = new(256), portalRight = new(256);

    /// <summary>
    /// A* over triangles from <paramref name="startTri"/> to <paramref name="endTri"/> (crossing each portal
    /// where the line toward the goal meets it), then a funnel pass. Returns the status; fills <paramref name="corners"/>. <paramref name="expanded"/>
    /// counts the triangles opened.
    /// </summary>
    // compiled optimised once (by the code warm-up), not swapped for an optimised copy on the game's thread mid-loop
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal NavMeshPathStatus FindPath(int startTri, Vector3 start, int endTri, Vector3 end, int mask, float[] areaCost,
        float radius, List<Vector3> corners, out int expanded)
    {
        corners.Clear();
        expanded = 0;
        if (startTri == endTri)
        {
            corners.Add(start); corners.Add(end);
            return NavMeshPathStatus.PathComplete;
        }
        bool reachable = island[startTri] == island[endTri];

        visitId++;
        if (visitId == int.MaxValue) { Array.Clear(visitMark); visitId = 1; }
        open.Clear();
        float h0 = Vector3.Distance(start, end);
        gCost[startTri] = 0f; hCost[startTri] = h0; parent[startTri] = -1; parentLink[startTri] = -1; entry[startTri] = start;
        visitMark[startTri] = visitId;
        open.Push(h0, startTri);
        int closest = startTri; float closestH = float.PositiveInfinity;
        int found = -1;
        while (open.Count > 0)
        {
            int t = open.Pop(out float f);
            float g = gCost[t];
            if (f > g + hCost[t] + 1e-3f) continue; // a stale heap entry: the triangle was reached more cheaply since
            expanded++;
            if (t == endTri) { found = t; break; }
            if (hCost[t] < closestH) { closestH = hCost[t]; closest = t; }
            if (!reachable && expanded > triAreas.Length) break;
            Vector3 from = entry[t];
            for (int k = linkStart[t]; k < linkStart[t + 1]; k++)
            {
                int n = linkTri[k];
                if (!InMask(triAreas[n], mask)) continue;
                Vector3 mid = n == endTri ? end : PortalPoint(from, end, verts[linkLeft[k]], verts[linkRight[k]]);
                float ng = g + Vector3.Distance(from, mid) * areaCost[triAreas[n]];
                if (visitMark[n] == visitId && ng >= gCost[n]) continue;
                float nh = n == endTri ? 0f : Vector3.Distance(mid, end);
                visitMark[n] = visitId;
                gCost[n] = ng; hCost[n] = nh; parent[n] = t; parentLink[n] = k; entry[n] = mid;
                open.Push(ng + nh, n);
            }
        }

        NavMeshPathStatus status = NavMeshPathStatus.PathComplete;
        int goal = found;
        Vector3 goalPoint = end;
        if (goal < 0)
        {
            goal = closest;
            goalPoint = ClosestPointOnTriangle(end, V(goal, 0), V(goal, 1), V(goal, 2));
            status = NavMeshPathStatus.PathPartial;
            if (goal == startTri)
            {
                corners.Add(start); corners.Add(goalPoint);
                return status;
            }
        }

        // the corridor of links from start to goal
        corridor.Clear();
        for (int t = goal; parentLink[t] >= 0; t = parent[t]) corridor.Add(parentLink[t]);
        corridor.Reverse();

        portalLeft.Clear(); portalRight.Clear();
        portalLeft.Add(start); portalRight.Add(start);
        foreach (int k in corridor)
        {
            Vector3 l = verts[linkLeft[k]], r = verts[linkRight[k]];
            if (radius > 0f) Shrink(ref l, ref r, boundaryVertex[linkLeft[k]], boundaryVertex[linkRight[k]], radius);
            portalLeft.Add(l); portalRight.Add(r);
        }
        portalLeft.Add(goalPoint); portalRight.Add(goalPoint);
        Funnel(corners);
        return status;
    }

    /// <summary>
    /// Where the search crosses a portal: where the straight line toward the goal meets it (kept off its very
    /// ends), so costs along long, thin triangles stay close to the real walking distance.
    /// </summary>
    static Vector3 PortalPoint(Vector3 from, Vector3 goal, Vector3 l, Vector3 r)
    {
        float ex = r.x - l.x, ez = r.z - l.z;
        float dx = goal.x - from.x, dz = goal.z - from.z;
        float denom = dx * ez - dz * ex;
        float t;
        if (MathF.Abs(denom) > 1e-9f) t = ((l.x - from.x) * dz - (l.z - from.z) * dx) / denom;
        else
        {
            float len2 = ex * ex + ez * ez;
            t = len2 > 1e-12f ? ((goal.x - l.x) * ex + (goal.z - l.z) * ez) / len2 : 0.5f;
        }
        t = t < 0.1f ? 0.1f : t > 0.9f ? 0.9f : t;
        return new Vector3(l.x + ex * t, l.y + (r.y - l.y) * t, l.z + ez * t);
    }

    /// <summary>Moves portal ends that sit on the mesh's border inward by the agent's radius, so paths keep clear of corners.</summary>
    static void Shrink(ref Vector3 l, ref Vector3 r, bool lBorder, bool rBorder, float radius)
    {
        Vector3 d = r - l;
        float len = d.magnitude;
        if (len < 1e-4f) return;
        Vector3 u = d / len;
        float room = len * 0.5f;
        if (lBorder && rBorder) { float m = MathF.Min(radius, room); l += u * m; r -= u * m; }
        else if (lBorder) l += u * MathF.Min(radius, len * 0.9f);
        else if (rBorder) r -= u * MathF.Min(radius, len * 0.9f);
    }

    /// <summary>Twice the signed area (a, b, c) seen from above, positive when c lies left of a→b.</summary>
    static float Area2(Vector3 a, Vector3 b, Vector3 c) => (c.x - a.x) * (b.z - a.z) - (b.x - a.x) * (c.z - a.z);

    static bool Same(Vector3 a, Vector3 b) => (a.x - b.x) * (a.x - b.x) + (a.z - b.z) * (a.z - b.z) < 1e-10f;

    /// <summary>The shortest way through the portals (the "simple stupid funnel").</summary>
    void Funnel(List<Vector3> corners)
    {
        int n = portalLeft.Count;
        Vector3 apex = portalLeft[0], left = portalLeft[0], right = portalRight[0];
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        corners.Add(apex);
        for (int i = 1; i < n; i++)
        {
            Vector3 pl = portalLeft[i], pr = portalRight[i];
            // the right side may move in while it stays right of the left side
            if (Area2(apex, right, pr) <= 0f)
            {
                if (Same(apex, right) || Area2(apex, left, pr) > 0f)
                {
                    right = pr; rightIndex = i;
                }
                else
                {
                    // right crossed over left: left is a corner
                    if (!Same(corners[^1], left)) corners.Add(left);
                    apex = left; apexIndex = leftIndex;
                    left = apex; right = apex; leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
            if (Area2(apex, left, pl) >= 0f)
            {
                if (Same(apex, left) || Area2(apex, right, pl) < 0f)
                {
                    left = pl; leftIndex = i;
                }
                else
                {
                    if (!Same(corners[^1], right)) corners.Add(right);
                    apex = right; apexIndex = rightIndex;
                    left = apex; right = apex; leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        Vector3 last = portalLeft[n - 1];
        if (!Same(corners[^1], last) || corners.Count == 1) corners.Add(last);
        else corners[^1] = last;
    }

    // ---- walking the surface ----

    /// <summary>Follows the straight line from start toward end over the surface; false if it reaches the end, else true with the stop point on the border.</summary>
    internal bool Raycast(int startTri, Vector3 start, Vector3 end, int mask, out Vector3 stop, out Vector3 normal, out int lastTri)
    {
        int t = startTri;
        normal = Vector3.zero;
        float dx = end.x - start.x, dz = end.z - start.z;
        for (int guard = 0; guard < 8192; guard++)
        {
            // a line from inside a convex triangle leaves through the outward edge it meets first
            int exitEdge = -1; float tExit = float.PositiveInfinity;
            for (int e = 0; e < 3; e++)
            {
                Vector3 a = V(t, e), b = V(t, (e + 1) % 3);
                float deriv = (b.z - a.z) * dx - (b.x - a.x) * dz;
                if (deriv >= -1e-12f) continue;
                float s = NavMeshBuilder.Cross2(a, b, start) / -deriv;
                if (s < tExit) { tExit = s; exitEdge = e; }
            }
            if (exitEdge < 0 || tExit >= 1f)
            {
                stop = ProjectOn(t, end); lastTri = t;
                return false;
            }
            int va = tris[3 * t + exitEdge], vb = tris[3 * t + (exitEdge + 1) % 3];
            int next = -1;
            for (int k = linkStart[t]; k < linkStart[t + 1]; k++)
                if (linkLeft[k] == va && linkRight[k] == vb && InMask(triAreas[linkTri[k]], mask)) { next = linkTri[k]; break; }
            if (next < 0)
            {
                Vector3 at = new(start.x + dx * MathF.Max(0f, tExit), start.y, start.z + dz * MathF.Max(0f, tExit));
                stop = ProjectOn(t, at); lastTri = t;
                Vector3 edge = verts[vb] - verts[va];
                normal = new Vector3(edge.z, 0, -edge.x).normalized;
                return true;
            }
            t = next;
        }
        stop = start; lastTri = t;
        return true;
    }

    Vector3 ProjectOn(int t, Vector3 p) => ClosestPointOnTriangle(p, V(t, 0), V(t, 1), V(t, 2));

    /// <summary>The nearest border edge point to p, searching outward over linked triangles.</summary>
    internal bool ClosestEdge(int startTri, Vector3 p, int mask, out Vector3 point, out Vector3 normal, out float dist)
    {
        point = p; normal = Vector3.zero; dist = float.PositiveInfinity;
        visitId++;
        if (visitId == int.MaxValue) { Array.Clear(visitMark); visitId = 1; }
        open.Clear();
        open.Push(0f, startTri);
        visitMark[startTri] = visitId;
        bool any = false;
        int guard = 0;
        while (open.Count > 0 && guard++ < 20000)
        {
            int t = open.Pop(out float d);
            if (d > dist) break;
            for (int e = 0; e < 3; e++)
            {
                int va = tris[3 * t + e], vb = tris[3 * t + (e + 1) % 3];
                bool border = boundaryEdge[3 * t + e];
                if (!border)
                {
                    // an edge whose every neighbour is masked out is a border for this mask
                    border = true;
                    for (int k = linkStart[t]; k < linkStart[t + 1]; k++)
                        if (linkLeft[k] == va && linkRight[k] == vb && InMask(triAreas[linkTri[k]], mask)) { border = false; break; }
                }
                if (!border) continue;
                Vector3 q = ClosestOnSegment(p, verts[va], verts[vb]);
                float qd = (q - p).magnitude;
                if (qd < dist)
                {
                    dist = qd; point = q; any = true;
                    Vector3 edge = verts[vb] - verts[va];
                    normal = new Vector3(edge.z, 0, -edge.x).normalized;
                }
            }
            for (int k = linkStart[t]; k < linkStart[t + 1]; k++)
            {
                int n = linkTri[k];
                if (visitMark[n] == visitId || !InMask(triAreas[n], mask)) continue;
                visitMark[n] = visitId;
                Vector3 q = ClosestOnSegment(p, verts[linkLeft[k]], verts[linkRight[k]]);
                open.Push((q - p).magnitude, n);
            }
        }
        return any;
    }

    internal static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        float l2 = ab.sqrMagnitude;
        if (l2 < 1e-12f) return a;
        float t = Mathf.Clamp01(Vector3.Dot(p - a, ab) / l2);
        return a + ab * t;
    }
}
