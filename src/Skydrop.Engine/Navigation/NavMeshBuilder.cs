/*
 * Turns polygons into one indexed triangle mesh in passes over shared lists. Build checks each
 * source, turns it to face up and welds its corners, so that loops hold indices into a single
 * vertex list. SplitTJunctions then adds existing vertices to the edges they lie on, and
 * Triangulate cuts each loop into triangles with one area entry apiece. The split must come after
 * all welding, since it needs every vertex, and before the cutting, which works from the finished
 * loops. Invalid input throws before a mesh is made, while polygons that welding collapses are
 * left out.
 */
using System;
using System.Collections.Generic;

namespace Skydrop.Engine;

/// <summary>
/// Builds a navigation mesh from walkable convex polygons. Vertices that nearly meet are welded, vertices
/// lying on another polygon's edge split that edge (so quads of different sizes meeting in a T connect),
/// and triangles that share an edge are linked.
/// </summary>
public static class NavMeshBuilder
{
    public static NavMeshData Build(IReadOnlyList<NavMeshBuildSource> sources, NavMeshBuildSettings? settings = null)
    {
        if (sources == null) throw new ArgumentNullException(nameof(sources));
        settings ??= new NavMeshBuildSettings();
        // Written as a negated comparison so that NaN is rejected as well.
        if (!(settings.weldDistance > 0f)) throw new ArgumentOutOfRangeException(nameof(settings), "Weld distance must be above 0");
        if (!(settings.cellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(settings), "Cell size must be above 0");

        var welder = new Welder(settings.weldDistance, settings.stepHeight);
        // loops and loopArea run in parallel: entry p of both belongs to the same polygon, so add
        // to them together.
        var loops = new List<int[]>(sources.Count);
        var loopArea = new List<int>(sources.Count);
        for (int s = 0; s < sources.Count; s++)
        {
            NavMeshBuildSource src = sources[s];
            Vector3[]? v = src.vertices;
            if (v == null || v.Length < 3) throw new ArgumentException($"Navigation source {s} has {(v == null ? 0 : v.Length)} vertices; a polygon needs 3 or more");
            // The cast turns negative areas into very large numbers, so one comparison checks both
            // ends of the range.
            if ((uint)src.area > 31u) throw new ArgumentException($"Navigation source {s} has area {src.area}; areas are 0..31");
            // NaN makes comparisons false and would slip through the steepness test below, so it
            // has to be caught here.
            for (int i = 0; i < v.Length; i++)
                if (!float.IsFinite(v[i].x) || !float.IsFinite(v[i].y) || !float.IsFinite(v[i].z)) throw new ArgumentException($"Navigation source {s} has a vertex that is not a finite number: {v[i]}");
            // upward facing (clockwise seen from above, so the cross product of the first edges points up)
            Vector3 n = Newell(v);
            // The first test rejects polygons with next to no area seen from above. The second
            // rejects a normal whose upward part is under a tenth of its length, a slope of more
            // than about 84 degrees.
            if (MathF.Abs(n.y) < 1e-6f * MathF.Max(1f, n.magnitude) || MathF.Abs(n.y) < 0.1f * n.magnitude)
                throw new ArgumentException($"Navigation source {s} is not a walkable polygon (it stands too steep or has no area)");
            bool flip = n.y < 0f;
            var idx = new List<int>(v.Length);
            for (int k = 0; k < v.Length; k++)
            {
                // A polygon facing down is read backwards, which gives all loops the same winding;
                // Triangulate relies on it to tell ears from reflex corners.
                int vi = welder.Add(v[flip ? v.Length - 1 - k : k]);
                // Neighbouring corners welded into one vertex would form an edge of no length.
                if (idx.Count > 0 && idx[^1] == vi) continue;
                idx.Add(vi);
            }
            while (idx.Count > 1 && idx[0] == idx[^1]) idx.RemoveAt(idx.Count - 1);
            if (idx.Count < 3) continue; // collapsed by welding: smaller than the weld distance
            loops.Add(idx.ToArray());
            loopArea.Add(src.area);
        }

        List<Vector3> verts = welder.Vertices;
        // Changes the loops in place and adds no vertices, so indices already given out stay
        // valid.
        SplitTJunctions(loops, verts, settings);

        var tris = new List<int>(loops.Count * 6);
        var areas = new List<int>(loops.Count * 2);
        for (int p = 0; p < loops.Count; p++) Triangulate(loops[p], verts, loopArea[p], tris, areas);

        return new NavMeshData(verts.ToArray(), tris.ToArray(), areas.ToArray(), settings.cellSize);
    }

    /// <summary>
    /// Uses all edges, so corners in line at the start of the polygon do no harm. The square (0,0),
    /// (0,1), (1,1), (1,0) in x and z gives y = 2: twice its area, pointing up.
    /// </summary>
    static Vector3 Newell(Vector3[] v)
    {
        // sum over edges gives twice the area vector; clockwise seen from above points up
        Vector3 n = Vector3.zero;
        for (int i = 0; i < v.Length; i++)
        {
            Vector3 a = v[i], b = v[(i + 1) % v.Length];
            n += new Vector3((a.y - b.y) * (a.z + b.z), (a.z - b.z) * (a.x + b.x), (a.x - b.x) * (a.y + b.y));
        }
        return n;
    }

    /// <summary>Vertices welded on a grid: same vertex when close across the ground and within a step in height.</summary>
    sealed class Welder
    {
        readonly float tol, step, cell;
        readonly Dictionary<long, List<int>> grid = new();
        public readonly List<Vector3> Vertices = new();

        /// <summary>
        /// The height tolerance is never below the weld distance. Cells are two weld distances
        /// wide, so a point within reach lies in the same cell or one of its eight neighbours.
        /// </summary>
        public Welder(float tol, float step) { this.tol = tol; this.step = MathF.Max(step, tol); cell = tol * 2f; }

        /// <summary>
        /// Puts x in the upper and z in the lower 32 bits. The cast to uint keeps the sign bits of
        /// a negative z from spilling into x.
        /// </summary>
        static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

        public int Add(Vector3 p)
        {
            // Floor rather than a plain cast, which would round toward zero and put both sides of
            // the origin into cell 0.
            int cx = (int)MathF.Floor(p.x / cell), cz = (int)MathF.Floor(p.z / cell);
            int best = -1; float bestD = float.MaxValue;
            for (int dx = -1; dx <= 1; dx++)
                for (int dz = -1; dz <= 1; dz++)
                {
                    if (!grid.TryGetValue(Key(cx + dx, cz + dz), out List<int>? list)) continue;
                    foreach (int i in list)
                    {
                        Vector3 q = Vertices[i];
                        float hx = q.x - p.x, hz = q.z - p.z;
                        float d = hx * hx + hz * hz;
                        // Ground distance and height have separate limits; among the vertices that
                        // pass both, the one nearest in space wins.
                        if (d <= tol * tol && MathF.Abs(q.y - p.y) <= step && d + (q.y - p.y) * (q.y - p.y) < bestD) { best = i; bestD = d + (q.y - p.y) * (q.y - p.y); }
                    }
                }
            // The earlier vertex keeps its position and nothing is averaged, so the order of the
            // sources can affect the result.
            if (best >= 0) return best;
            int id = Vertices.Count;
            Vertices.Add(p);
            long k = Key(cx, cz);
            if (!grid.TryGetValue(k, out List<int>? cellList)) grid[k] = cellList = new List<int>(2);
            cellList.Add(id);
            return id;
        }
    }

    /// <summary>Inserts into each polygon edge the vertices of other polygons that lie on it.</summary>
    static void SplitTJunctions(List<int[]> loops, List<Vector3> verts, NavMeshBuildSettings s)
    {
        // Cells here are 1 m or more, coarser than the welder's, because whole edges are looked up
        // rather than single points.
        float cell = MathF.Max(1f, s.weldDistance * 20f);
        var grid = new Dictionary<long, List<int>>();
        static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;
        for (int i = 0; i < verts.Count; i++)
        {
            long k = Key((int)MathF.Floor(verts[i].x / cell), (int)MathF.Floor(verts[i].z / cell));
            if (!grid.TryGetValue(k, out List<int>? l)) grid[k] = l = new List<int>(4);
            l.Add(i);
        }
        float tol = s.weldDistance, step = MathF.Max(s.stepHeight, tol);
        var onEdge = new List<(float t, int v)>();
        var stamp = new int[verts.Count];
        // Raised before its first use, so the zeros in stamp match no edge. A new number per edge
        // saves clearing the array each time.
        int stampId = 0;
        for (int p = 0; p < loops.Count; p++)
        {
            int[] loop = loops[p];
            List<int>? grown = null;
            for (int e = 0; e < loop.Length; e++)
            {
                int ia = loop[e], ib = loop[(e + 1) % loop.Length];
                Vector3 a = verts[ia], b = verts[ib];
                float ex = b.x - a.x, ez = b.z - a.z;
                float len2 = ex * ex + ez * ez;
                onEdge.Clear();
                // Edges up to two weld distances long are not split, which also keeps a zero
                // length out of the division below.
                if (len2 > 4f * tol * tol)
                {
                    stampId++;
                    // The range is widened by the tolerance, because a vertex lying just beside
                    // the edge may be in the next cell.
                    int x0 = (int)MathF.Floor((MathF.Min(a.x, b.x) - tol) / cell), x1 = (int)MathF.Floor((MathF.Max(a.x, b.x) + tol) / cell);
                    int z0 = (int)MathF.Floor((MathF.Min(a.z, b.z) - tol) / cell), z1 = (int)MathF.Floor((MathF.Max(a.z, b.z) + tol) / cell);
                    for (int cx = x0; cx <= x1; cx++)
                        for (int cz = z0; cz <= z1; cz++)
                        {
                            if (!grid.TryGetValue(Key(cx, cz), out List<int>? list)) continue;
                            foreach (int vi in list)
                            {
                                if (vi == ia || vi == ib || stamp[vi] == stampId) continue;
                                stamp[vi] = stampId;
                                Vector3 q = verts[vi];
                                // Position along the edge, 0 at a and 1 at b. For an edge from x =
                                // 0 to x = 4 and a vertex at x = 2 it is 0.5; values at the ends
                                // are dropped because those corners are already in the loop.
                                float t = ((q.x - a.x) * ex + (q.z - a.z) * ez) / len2;
                                if (t <= 1e-4f || t >= 1f - 1e-4f) continue;
                                float px = a.x + ex * t - q.x, pz = a.z + ez * t - q.z;
                                if (px * px + pz * pz > tol * tol) continue;
                                // Compares with the edge's height at that position, so edges up to
                                // a step apart still connect.
                                if (MathF.Abs(a.y + (b.y - a.y) * t - q.y) > step) continue;
                                onEdge.Add((t, vi));
                            }
                        }
                }
                // No copy is made until the first insertion. It then starts with the corners up to
                // and including this edge's start, and later edges add their own start.
                if (onEdge.Count == 0 && grown == null) continue;
                if (grown == null)
                {
                    grown = new List<int>(loop.Length + 4);
                    for (int k = 0; k <= e; k++) grown.Add(loop[k]);
                }
                else grown.Add(ia);
                // Grid order is arbitrary, while the inserted vertices must follow the edge from a
                // to b.
                if (onEdge.Count > 1) onEdge.Sort((x, y) => x.t.CompareTo(y.t));
                foreach (var (_, vi) in onEdge) if (grown[^1] != vi) grown.Add(vi);
            }
            if (grown != null)
            {
                while (grown.Count > 1 && grown[^1] == grown[0]) grown.RemoveAt(grown.Count - 1);
                // Replaced at the same index, so loopArea still matches.
                loops[p] = grown.ToArray();
            }
        }
    }

    /// <summary>Cuts a convex loop (perhaps with vertices in line along its edges) into triangles by ears, skipping flat ones.</summary>
    static void Triangulate(int[] loop, List<Vector3> verts, int area, List<int> tris, List<int> areas)
    {
        // A copy, because ears are removed from it while the loop stays intact.
        var ring = new List<int>(loop);
        int guard = 0;
        // Each round removes one corner; the guard caps the rounds.
        while (ring.Count > 3 && guard++ < 4 * loop.Length + 8)
        {
            int n = ring.Count;
            int bestI = -1; float bestScore = -1f;
            for (int i = 0; i < n; i++)
            {
                Vector3 a = verts[ring[(i + n - 1) % n]], b = verts[ring[i]], c = verts[ring[(i + 1) % n]];
                float cross = Cross2(a, b, c);
                if (cross <= 1e-7f) continue; // flat or reflex corner: not an ear
                // The best shaped ear is cut first, which favours compact triangles over slivers.
                float score = Quality(a, b, c, cross);
                if (score > bestScore) { bestScore = score; bestI = i; }
            }
            if (bestI < 0) break; // all in line: nothing left to cover
            // Previous, current, next keeps the winding of the loop. Three indices go with one
            // area entry, so both lists must grow together.
            tris.Add(ring[(bestI + n - 1) % n]); tris.Add(ring[bestI]); tris.Add(ring[(bestI + 1) % n]);
            areas.Add(area);
            ring.RemoveAt(bestI);
        }
        // The last three corners may be in line, and then no triangle is added.
        if (ring.Count == 3 && Cross2(verts[ring[0]], verts[ring[1]], verts[ring[2]]) > 1e-7f)
        {
            tris.Add(ring[0]); tris.Add(ring[1]); tris.Add(ring[2]);
            areas.Add(area);
        }
    }

    /// <summary>Twice the signed area seen from above: positive when a, b, c turn clockwise (the mesh's winding).</summary>
    internal static float Cross2(Vector3 a, Vector3 b, Vector3 c) => (b.z - a.z) * (c.x - a.x) - (b.x - a.x) * (c.z - a.z);

    /// <summary>
    /// Area against the sum of squared sides, so size does not matter: a level equilateral triangle
    /// scores about 0.29, a right one with equal legs 0.25, a sliver near 0.
    /// </summary>
    static float Quality(Vector3 a, Vector3 b, Vector3 c, float cross2)
    {
        float l = (b - a).sqrMagnitude + (c - b).sqrMagnitude + (a - c).sqrMagnitude;
        return l > 0f ? cross2 / l : 0f;
    }
}
