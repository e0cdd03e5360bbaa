/*
 * Holds a triangle navigation mesh and what its queries need: links between triangles across
 * shared edges, island numbers, and a grid over X/Z that narrows point lookups to a few cells. The
 * constructor derives all of this once from the vertex, index and area arrays, and each stage
 * reads the results of earlier ones. Nearest walks rings of grid cells outward and measures
 * candidates with ClosestPointOnTriangle, while TriangleUnder reads a single cell and asks
 * HeightAt. Path and border searches follow the links and share the scratch arrays and the
 * MinHeap, so only one such search can run on a mesh at a time.
 */
using System;
using System.Collections.Generic;

namespace Skydrop.Engine;

public sealed partial class NavMeshData
{
    /// <summary>
    /// The arrays passed to the constructor are kept by reference. Links, centres, normals and grid
    /// are computed from them once, so a later change to a vertex or index would leave those out of
    /// step.
    /// </summary>
    internal readonly Vector3[] verts;
    /// <summary>
    /// Three vertex indices per triangle: corner k of triangle t is at 3 * t + k, and edge e runs
    /// from corner e to corner (e + 1) % 3. Winding matters, because link sides and HeightAt both
    /// depend on it.
    /// </summary>
    internal readonly int[] tris;
    internal readonly int[] triAreas;
    internal readonly Vector3[] centres;
    // links between triangles across shared edges: for triangle t, entries linkStart[t] .. linkStart[t+1]-1
    internal readonly int[] linkStart;
    internal readonly int[] linkTri;
    /// <summary>Portal ends as seen leaving the triangle: left, then right.</summary>
    internal readonly int[] linkLeft, linkRight;
    /// <summary>Per triangle edge (3 per triangle): true where nothing lies beyond it.</summary>
    internal readonly bool[] boundaryEdge;
    /// <summary>
    /// Set for both ends of each boundary edge. The path search reads it to pull only border
    /// corners of a portal inward by the agent's radius.
    /// </summary>
    internal readonly bool[] boundaryVertex;
    /// <summary>
    /// Different numbers mean no chain of links joins two triangles. Equal numbers do not promise a
    /// path, since area masks are ignored here.
    /// </summary>
    internal readonly int[] island;
    internal readonly Vector3[] normals;

    // spatial grid over X/Z
    readonly float cell;
    readonly float gridX0, gridZ0;
    readonly int gridW, gridH;
    /// <summary>
    /// Triangles of cell c = z * gridW + x are cellTris[cellStart[c]] up to, but not including,
    /// cellTris[cellStart[c + 1]]. A triangle is listed in each cell its bounding rectangle
    /// touches, so it can appear in several.
    /// </summary>
    readonly int[] cellStart, cellTris;
    /// <summary>
    /// The stampId of the last Nearest query that looked at each triangle. Raising stampId makes
    /// all old marks stale without clearing the array.
    /// </summary>
    readonly int[] stamp;
    int stampId;

    // search scratch, reused by every query
    internal readonly float[] gCost, hCost;
    internal readonly int[] parent, parentLink, visitMark;
    internal readonly Vector3[] entry;
    /// <summary>
    /// Raised at the start of each search, so the zeros in a new visitMark never count as visited.
    /// </summary>
    internal int visitId;
    internal readonly MinHeap open;

    /// <summary>
    /// The length of areas sets the triangle count, so tris must hold three indices for each entry.
    /// An empty mesh still gets a one-cell grid.
    /// </summary>
    internal NavMeshData(Vector3[] verts, int[] tris, int[] areas, float cellSize)
    {
        this.verts = verts; this.tris = tris; triAreas = areas;
        int n = areas.Length;
        centres = new Vector3[n];
        normals = new Vector3[n];
        // Seeded from a real vertex, because starting at the origin would stretch the bounds, and
        // with them the grid, for a mesh lying far from it.
        var b = new Bounds(n > 0 ? verts[tris[0]] : Vector3.zero, Vector3.zero);
        for (int t = 0; t < n; t++)
        {
            Vector3 a = verts[tris[3 * t]], c1 = verts[tris[3 * t + 1]], c2 = verts[tris[3 * t + 2]];
            centres[t] = (a + c1 + c2) / 3f;
            Vector3 nn = Vector3.Cross(c1 - a, c2 - a);
            // The cross product's length is twice the triangle's area; a sliver has no dependable
            // direction, so it counts as facing up.
            normals[t] = nn.sqrMagnitude > 1e-12f ? nn.normalized : Vector3.up;
            b.Encapsulate(a); b.Encapsulate(c1); b.Encapsulate(c2);
        }
        sourceBounds = b;

        // links across shared edges
        var edges = new Dictionary<long, List<int>>(n * 2);
        for (int t = 0; t < n; t++)
            for (int e = 0; e < 3; e++)
            {
                int va = tris[3 * t + e], vb = tris[3 * t + (e + 1) % 3];
                long key = EdgeKey(va, vb);
                if (!edges.TryGetValue(key, out List<int>? l)) edges[key] = l = new List<int>(2);
                // Triangle and edge are packed in one number: edge 2 of triangle 5 is stored as
                // 17, and 17 / 3 and 17 % 3 give them back.
                l.Add(3 * t + e);
            }
        var perTri = new List<(int other, int left, int right)>[n];
        boundaryEdge = new bool[3 * n];
        for (int t = 0; t < n; t++) perTri[t] = new List<(int, int, int)>(3);
        foreach (List<int> sharers in edges.Values)
        {
            if (sharers.Count < 2)
            {
                boundaryEdge[sharers[0]] = true;
                continue;
            }
            // Each ordered pair is visited, so links come out in both directions. An edge shared
            // by three triangles gives each of them two links.
            for (int i = 0; i < sharers.Count; i++)
                for (int j = 0; j < sharers.Count; j++)
                {
                    if (i == j) continue;
                    int ti = sharers[i] / 3, ei = sharers[i] % 3, tj = sharers[j] / 3;
                    // A triangle that repeats a vertex index can hold the same edge twice and must
                    // not become its own neighbour.
                    if (ti == tj) continue;
                    // The ends keep the order of triangle ti's own edge. Raycast and ClosestEdge
                    // find the links of an edge by comparing both ends in that order.
                    int va = tris[3 * ti + ei], vb = tris[3 * ti + (ei + 1) % 3];
                    // the triangle lies to the right of its own directed edges, so leaving it the start of the edge is on the left
                    perTri[ti].Add((tj, va, vb));
                }
        }
        // Running totals with one extra entry at the end: link counts 2, 0, 3 give 0, 2, 2, 5, so
        // the last triangle needs no special case.
        linkStart = new int[n + 1];
        int total = 0;
        for (int t = 0; t < n; t++) { linkStart[t] = total; total += perTri[t].Count; }
        linkStart[n] = total;
        linkTri = new int[total]; linkLeft = new int[total]; linkRight = new int[total];
        for (int t = 0, k = 0; t < n; t++)
            foreach (var (o, l, r) in perTri[t]) { linkTri[k] = o; linkLeft[k] = l; linkRight[k] = r; k++; }

        boundaryVertex = new bool[verts.Length];
        for (int i = 0; i < 3 * n; i++)
            if (boundaryEdge[i])
            {
                int t = i / 3, e = i % 3;
                boundaryVertex[tris[3 * t + e]] = true;
                boundaryVertex[tris[3 * t + (e + 1) % 3]] = true;
            }

        // islands: triangles reachable from each other over any area
        island = new int[n];
        Array.Fill(island, -1);
        var stack = new Stack<int>();
        int islands = 0;
        for (int t = 0; t < n; t++)
        {
            if (island[t] >= 0) continue;
            // Numbered before being pushed, so a triangle reached from several neighbours enters
            // the stack once.
            island[t] = islands;
            stack.Push(t);
            while (stack.Count > 0)
            {
                int u = stack.Pop();
                for (int k = linkStart[u]; k < linkStart[u + 1]; k++)
                    if (island[linkTri[k]] < 0) { island[linkTri[k]] = islands; stack.Push(linkTri[k]); }
            }
            islands++;
        }

        // grid
        cell = cellSize;
        Vector3 mn = b.min, mx = b.max;
        gridX0 = mn.x; gridZ0 = mn.z;
        // The extra cell holds the far border: a width of 8 with cells of 4 gives 3 columns, and x
        // at the maximum falls in column 2.
        gridW = Math.Max(1, (int)MathF.Ceiling((mx.x - mn.x) / cell) + 1);
        gridH = Math.Max(1, (int)MathF.Ceiling((mx.z - mn.z) / cell) + 1);
        // Multiplied as long so that a huge grid cannot overflow before the limit is checked,
        // ahead of any allocation by cell count.
        long cells = (long)gridW * gridH;
        if (cells > 16_000_000) throw new ArgumentException($"A navigation mesh {mx.x - mn.x:0} x {mx.z - mn.z:0} m is too large for a {cell} m index cell; use a larger cell size");
        var counts = new int[cells + 1];
        // First pass counts the entries per cell, the running totals then fix where each cell
        // begins, and the second pass writes them. Both passes must visit the same cells or the
        // slots would not match.
        for (int t = 0; t < n; t++) ForCells(t, (c) => counts[c]++);
        cellStart = new int[cells + 1];
        for (long c = 0, acc = 0; c < cells; c++) { cellStart[c] = (int)acc; acc += counts[c]; cellStart[c + 1] = (int)acc; }
        cellTris = new int[cellStart[cells]];
        var fill = new int[cells];
        for (int t = 0; t < n; t++) ForCells(t, (c) => cellTris[cellStart[c] + fill[c]++] = t);
        stamp = new int[n];

        gCost = new float[n]; hCost = new float[n]; parent = new int[n]; parentLink = new int[n]; visitMark = new int[n]; entry = new Vector3[n];
        // The minimum of 16 also keeps the heap growable for an empty mesh, as doubling a capacity
        // of zero stays zero.
        open = new MinHeap(Math.Max(16, n));
    }

    /// <summary>
    /// The smaller index goes in the high half, so both directions of an edge give one key: (7, 3)
    /// and (3, 7) both become 3 high, 7 low.
    /// </summary>
    static long EdgeKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    void ForCells(int t, Action<long> each)
    {
        Vector3 a = verts[tris[3 * t]], b = verts[tris[3 * t + 1]], c = verts[tris[3 * t + 2]];
        int x0 = CellX(MathF.Min(a.x, MathF.Min(b.x, c.x))), x1 = CellX(MathF.Max(a.x, MathF.Max(b.x, c.x)));
        int z0 = CellZ(MathF.Min(a.z, MathF.Min(b.z, c.z))), z1 = CellZ(MathF.Max(a.z, MathF.Max(b.z, c.z)));
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++) each((long)z * gridW + x);
    }

    /// <summary>
    /// Positions off the grid are clamped to its border cells, so a caller that must tell them
    /// apart has to test for that itself, as TriangleUnder does.
    /// </summary>
    int CellX(float x) => Math.Clamp((int)MathF.Floor((x - gridX0) / cell), 0, gridW - 1);
    int CellZ(float z) => Math.Clamp((int)MathF.Floor((z - gridZ0) / cell), 0, gridH - 1);

    internal Vector3 V(int t, int k) => verts[tris[3 * t + k]];

    /// <summary>
    /// Areas must be 0 to 31, since C# uses only the low five bits of the shift and area 32 would
    /// test bit 0. Area 3 with mask 10 passes, because 10 &amp; 8 is not zero.
    /// </summary>
    internal static bool InMask(int area, int mask) => (mask & (1 << area)) != 0;

    // ---- nearest point ----

    /// <summary>The nearest point on a triangle whose area is in the mask, within maxDistance; -1 if none.</summary>
    internal int Nearest(Vector3 p, float maxDistance, int mask, out Vector3 best, out float bestDist)
    {
        best = p; bestDist = float.PositiveInfinity;
        int bestTri = -1;
        // Written as a negated comparison so that a NaN distance is refused along with negative
        // ones.
        if (triAreas.Length == 0 || !(maxDistance >= 0f)) return -1;
        stampId++;
        if (stampId == int.MaxValue) { Array.Clear(stamp); stampId = 1; }
        float fx = (p.x - gridX0) / cell, fz = (p.z - gridZ0) / cell;
        int cx = (int)MathF.Floor(fx), cz = (int)MathF.Floor(fz);
        // rings of cells around the point's cell; the first rings may be empty when the point is off the grid
        int dxOut = cx < 0 ? -cx : cx >= gridW ? cx - gridW + 1 : 0;
        int dzOut = cz < 0 ? -cz : cz >= gridH ? cz - gridH + 1 : 0;
        int rStart = Math.Max(dxOut, dzOut);
        // Reaches the far side of the grid from wherever the point is, which ends the loop even
        // when maxDistance is infinite and nothing matches.
        int rLimit = Math.Max(gridW, gridH) + rStart + 1;
        float maxD = maxDistance;
        for (int r = rStart; r <= rLimit; r++)
        {
            // the nearest a cell of ring r can be, across the ground
            float ringDist = MathF.Max(0f, (r - 1)) * cell;
            // A hit does not end the search at once, as a later ring may hold something closer.
            // With cells of 4 and a hit at 3, ring 1 (bound 0) is still searched and ring 2 (bound
            // 4) is not.
            if (ringDist > maxD || ringDist > bestDist) break;
            for (int x = cx - r; x <= cx + r; x++)
            {
                if (x < 0 || x >= gridW) continue;
                if (r == 0) { Visit(x, cz, p, mask, ref best, ref bestDist, ref bestTri, maxD); continue; }
                Visit(x, cz - r, p, mask, ref best, ref bestDist, ref bestTri, maxD);
                Visit(x, cz + r, p, mask, ref best, ref bestDist, ref bestTri, maxD);
            }
            // The rows above already covered the corners, so the sides leave them out: ring 1 is
            // six cells from the rows plus two here.
            for (int z = cz - r + 1; z <= cz + r - 1; z++)
            {
                if (z < 0 || z >= gridH || r == 0) continue;
                Visit(cx - r, z, p, mask, ref best, ref bestDist, ref bestTri, maxD);
                Visit(cx + r, z, p, mask, ref best, ref bestDist, ref bestTri, maxD);
            }
        }
        return bestTri;
    }

    void Visit(int x, int z, Vector3 p, int mask, ref Vector3 best, ref float bestDist, ref int bestTri, float maxD)
    {
        // Nearest does not check the rows cz - r and cz + r, or the side columns, so cells off the
        // grid are dropped here.
        if (x < 0 || x >= gridW || z < 0 || z >= gridH) return;
        long c = (long)z * gridW + x;
        for (int i = cellStart[c]; i < cellStart[c + 1]; i++)
        {
            int t = cellTris[i];
            if (stamp[t] == stampId) continue;
            stamp[t] = stampId;
            if (!InMask(triAreas[t], mask)) continue;
            Vector3 q = ClosestPointOnTriangle(p, V(t, 0), V(t, 1), V(t, 2));
            float d = (q - p).magnitude;
            if (d <= maxD && d < bestDist) { bestDist = d; best = q; bestTri = t; }
        }
    }

    /// <summary>The closest point of triangle abc to p (Ericson's region test).</summary>
    internal static Vector3 ClosestPointOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 ab = b - a, ac = c - a, ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        // Corner regions are tested before the edge beside them, and the interior comes last, when
        // p projects inside all three edges.
        if (d1 <= 0f && d2 <= 0f) return a;
        Vector3 bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        // The fraction along ab: with ab 4 long and p projecting 1 from a, d1 is 4 and d3 is -12,
        // so v is 4 / 16 = 0.25.
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) { float v = d1 / (d1 - d3); return a + ab * v; }
        Vector3 cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) { float w = d2 / (d2 - d6); return a + ac * w; }
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && (d4 - d3) >= 0f && (d5 - d6) >= 0f) { float w = (d4 - d3) / ((d4 - d3) + (d5 - d6)); return b + (c - b) * w; }
        float denom = 1f / (va + vb + vc);
        float vv = vb * denom, ww = vc * denom;
        return a + ab * vv + ac * ww;
    }

    /// <summary>The triangle straight below or above p (seen from above) that is closest in height, or -1.</summary>
    internal int TriangleUnder(Vector3 p, float maxHeight, int mask, out float y)
    {
        y = p.y;
        int x = CellX(p.x), z = CellZ(p.z);
        float fx = (p.x - gridX0) / cell, fz = (p.z - gridZ0) / cell;
        // CellX and CellZ have clamped the position, so without this test a point far outside
        // would search a border cell.
        if (fx < -1e-3f || fz < -1e-3f || fx > gridW || fz > gridH) return -1;
        long c = (long)z * gridW + x;
        int best = -1; float bestDy = maxHeight;
        for (int i = cellStart[c]; i < cellStart[c + 1]; i++)
        {
            int t = cellTris[i];
            if (!InMask(triAreas[t], mask)) continue;
            if (!HeightAt(t, p, out float h)) continue;
            float dy = MathF.Abs(h - p.y);
            // With p at height 2, a floor at 0 and a deck at 2.5, the deck wins by 0.5 to 2. The
            // limit is inclusive, and y stays at p.y when nothing qualifies.
            if (dy <= bestDy) { bestDy = dy; best = t; y = h; }
        }
        return best;
    }

    /// <summary>Height of triangle t at p's ground position, when p lies over it.</summary>
    internal bool HeightAt(int t, Vector3 p, out float h)
    {
        Vector3 a = V(t, 0), b = V(t, 1), c = V(t, 2);
        h = p.y;
        float e0 = NavMeshBuilder.Cross2(a, b, p), e1 = NavMeshBuilder.Cross2(b, c, p), e2 = NavMeshBuilder.Cross2(c, a, p);
        const float eps = -1e-5f;
        // The slightly negative limit lets a point on a shared edge count as inside despite
        // rounding, instead of falling between both triangles.
        if (e0 < eps || e1 < eps || e2 < eps) return false;
        float area = NavMeshBuilder.Cross2(a, b, c);
        if (area <= 1e-12f) return false;
        // barycentric weights from the edge functions
        float wa = e1 / area, wb = e2 / area, wc = e0 / area;
        h = a.y * wa + b.y * wb + c.y * wc;
        return true;
    }
}

/// <summary>A binary heap of (cost, node) pairs with no allocation after construction.</summary>
internal sealed class MinHeap
{
    /// <summary>
    /// keys[i] and items[i] move together, and no entry has a smaller key than its parent at (i -
    /// 1) / 2. Entries from Count on are leftovers.
    /// </summary>
    float[] keys;
    int[] items;
    public int Count { get; private set; }

    public MinHeap(int capacity) { keys = new float[capacity]; items = new int[capacity]; }

    public void Clear() => Count = 0;

    public void Push(float key, int item)
    {
        // The path search pushes a triangle again when it finds a cheaper way there, so entries
        // can outnumber triangles and the arrays may have to grow.
        if (Count == keys.Length) { Array.Resize(ref keys, Count * 2); Array.Resize(ref items, Count * 2); }
        int i = Count++;
        while (i > 0)
        {
            // Larger parents slide down into the gap and the new entry is written once, where the
            // gap stops.
            int p = (i - 1) >> 1;
            if (keys[p] <= key) break;
            keys[i] = keys[p]; items[i] = items[p];
            i = p;
        }
        keys[i] = key; items[i] = item;
    }

    /// <summary>
    /// Count must be above zero. The last entry is taken out and sinks from the root, with the
    /// smaller child moving up at each step, until neither child is smaller than it.
    /// </summary>
    public int Pop(out float key)
    {
        int top = items[0];
        key = keys[0];
        Count--;
        if (Count > 0)
        {
            float k = keys[Count]; int it = items[Count];
            int i = 0;
            while (true)
            {
                int l = 2 * i + 1;
                if (l >= Count) break;
                int r = l + 1;
                int m = r < Count && keys[r] < keys[l] ? r : l;
                if (keys[m] >= k) break;
                keys[i] = keys[m]; items[i] = items[m];
                i = m;
            }
            keys[i] = k; items[i] = it;
        }
        return top;
    }
}
