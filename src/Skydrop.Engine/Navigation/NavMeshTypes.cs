using System;
using System.Collections.Generic;

namespace Skydrop.Engine;

/// <summary>A walkable convex polygon in world space with its area id (0..31).</summary>
public struct NavMeshBuildSource
{
    public Vector3[] vertices;
    public int area;

    public NavMeshBuildSource(Vector3[] vertices, int area = 0) { this.vertices = vertices; this.area = area; }

    /// <summary>A flat rectangle from its centre, size along X and Z, and yaw.</summary>
    public static NavMeshBuildSource Quad(Vector3 center, float sizeX, float sizeZ, int area = 0, float yaw = 0f)
    {
        Quaternion r = Quaternion.Euler(0, yaw, 0);
        float hx = sizeX * 0.5f, hz = sizeZ * 0.5f;
        return new NavMeshBuildSource(new[]
        {
            center + r * new Vector3(-hx, 0, -hz),
            center + r * new Vector3(-hx, 0, hz),
            center + r * new Vector3(hx, 0, hz),
            center + r * new Vector3(hx, 0, -hz),
        }, area);
    }

    /// <summary>
    /// The walkable triangles of a triangle mesh in world space (an arena floor, a ramp): those facing up no
    /// steeper than <paramref name="maxSlope"/> degrees, either winding.
    /// </summary>
    public static List<NavMeshBuildSource> FromTriangles(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> indices, int area = 0, float maxSlope = 45f)
    {
        if (vertices == null) throw new ArgumentNullException(nameof(vertices));
        if (indices == null) throw new ArgumentNullException(nameof(indices));
        if (indices.Count % 3 != 0) throw new ArgumentException($"A triangle list has {indices.Count} indices, not a multiple of 3");
        var list = new List<NavMeshBuildSource>(indices.Count / 3);
        float minUp = MathF.Cos(maxSlope * Mathf.Deg2Rad);
        for (int i = 0; i < indices.Count; i += 3)
        {
            int ia = indices[i], ib = indices[i + 1], ic = indices[i + 2];
            if ((uint)ia >= (uint)vertices.Count || (uint)ib >= (uint)vertices.Count || (uint)ic >= (uint)vertices.Count)
                throw new ArgumentException($"Triangle {i / 3} points past the {vertices.Count} vertices");
            Vector3 a = vertices[ia], b = vertices[ib], c = vertices[ic];
            Vector3 n = Vector3.Cross(b - a, c - a);
            float len = n.magnitude;
            if (len < 1e-9f || MathF.Abs(n.y) / len < minUp) continue;
            list.Add(new NavMeshBuildSource(new[] { a, b, c }, area));
        }
        return list;
    }

    /// <summary>A flat rectangle between two corners (any order) at the height of <paramref name="min"/>.</summary>
    public static NavMeshBuildSource Rect(Vector3 min, Vector3 max, int area = 0)
    {
        float x0 = MathF.Min(min.x, max.x), x1 = MathF.Max(min.x, max.x), z0 = MathF.Min(min.z, max.z), z1 = MathF.Max(min.z, max.z);
        return new NavMeshBuildSource(new[] { new Vector3(x0, min.y, z0), new Vector3(x0, min.y, z1), new Vector3(x1, min.y, z1), new Vector3(x1, min.y, z0) }, area);
    }
}

/// <summary>How sources are joined into one mesh.</summary>
public sealed class NavMeshBuildSettings
{
    /// <summary>Vertices closer than this across the ground are the same vertex; edges this close touch.</summary>
    public float weldDistance = 0.05f;
    /// <summary>Vertices this far apart in height still join (kerbs, ramps).</summary>
    public float stepHeight = 0.35f;
    /// <summary>Cell of the spatial index, metres.</summary>
    public float cellSize = 4f;
}

/// <summary>The triangles of a navigation mesh, as <see cref="NavMesh.CalculateTriangulation"/> gives them.</summary>
public struct NavMeshTriangulation
{
    public Vector3[] vertices;
    public int[] indices;
    /// <summary>One area id per triangle.</summary>
    public int[] areas;
}

/// <summary>A point found on the navigation mesh.</summary>
public struct NavMeshHit
{
    public Vector3 position;
    public Vector3 normal;
    public float distance;
    public int mask;
    public bool hit;
}

public enum NavMeshPathStatus { PathComplete, PathPartial, PathInvalid }

/// <summary>The corners of a path over the navigation mesh, from start to end.</summary>
public sealed class NavMeshPath
{
    /// <summary>Room for a long walk across the city from the start: an agent's first long path does not grow it in play.</summary>
    internal readonly List<Vector3> cornerList = new(64);
    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>A fresh array of the corners; <see cref="GetCornersNonAlloc"/> fills a buffer instead.</summary>
    public Vector3[] corners => cornerList.ToArray();
    public int cornerCount => cornerList.Count;
    public Vector3 GetCorner(int i) => cornerList[i];

    public int GetCornersNonAlloc(Vector3[] results)
    {
        int n = Math.Min(results.Length, cornerList.Count);
        for (int i = 0; i < n; i++) results[i] = cornerList[i];
        return n;
    }

    public void ClearCorners() { cornerList.Clear(); status = NavMeshPathStatus.PathInvalid; }

    /// <summary>Length along the corners, metres.</summary>
    public float length
    {
        get
        {
            float s = 0f;
            for (int i = 1; i < cornerList.Count; i++) s += Vector3.Distance(cornerList[i - 1], cornerList[i]);
            return s;
        }
    }
}
