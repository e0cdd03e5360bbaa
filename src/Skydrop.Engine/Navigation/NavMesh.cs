using System;

namespace Skydrop.Engine;

/// <summary>A navigation mesh built by <see cref="NavMeshBuilder"/>, added to the scene with <see cref="NavMesh.AddNavMeshData"/>.</summary>
public sealed partial class NavMeshData
{
    /// <summary>World-space box around the mesh.</summary>
    public Bounds sourceBounds { get; internal set; }
    public int triangleCount => triAreas.Length;
    public int vertexCount => verts.Length;
}

/// <summary>A navigation mesh that is part of the running scene; remove it with <see cref="Remove"/>.</summary>
public struct NavMeshDataInstance
{
    internal NavMeshData? data;
    internal int id;
    public bool valid => data != null && NavigationSystem.Find()?.Contains(id) == true;
    public void Remove() { if (data != null) NavigationSystem.Find()?.RemoveData(id); data = null; }
}

/// <summary>The scene's navigation meshes: nearest points, paths, triangulation and area costs.</summary>
public static class NavMesh
{
    public const int AllAreas = -1;

    static NavigationSystem Sys => NavigationSystem.Get();

    public static NavMeshDataInstance AddNavMeshData(NavMeshData data)
    {
        if (data == null) throw new ArgumentNullException(nameof(data));
        return Sys.AddData(data);
    }

    public static void RemoveNavMeshData(NavMeshDataInstance instance) => instance.Remove();
    public static void RemoveAllNavMeshData() => NavigationSystem.Find()?.RemoveAllData();

    /// <summary>Nearest point of the mesh to <paramref name="sourcePosition"/> within <paramref name="maxDistance"/>, on an area in <paramref name="areaMask"/>.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
        => Sys.SamplePosition(sourcePosition, out hit, maxDistance, areaMask);

    /// <summary>
    /// A path between two points on the mesh (each within <see cref="projectionDistance"/> of it). True when a
    /// complete path or, if the end cannot be reached, a partial path to the nearest reachable point was found.
    /// </summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        if (path == null) throw new ArgumentNullException(nameof(path));
        return Sys.CalculatePath(sourcePosition, targetPosition, areaMask, path, 0f, projectionDistance, out _);
    }

    /// <summary>Walks the mesh surface in a straight line; true (with the stop point) when the line leaves the mesh or the mask.</summary>
    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask)
        => Sys.Raycast(sourcePosition, targetPosition, out hit, areaMask);

    /// <summary>Nearest edge of the mesh (where walking ends) to a point on it.</summary>
    public static bool FindClosestEdge(Vector3 sourcePosition, out NavMeshHit hit, int areaMask)
        => Sys.FindClosestEdge(sourcePosition, out hit, areaMask);

    /// <summary>
    /// A number that changes whenever the scene's set of meshes changes (and differs between runtimes), so
    /// values worked out from the triangulation can be kept until it does.
    /// </summary>
    public static int dataVersion => Sys.version;

    /// <summary>Every triangle of every mesh in the scene, with its area.</summary>
    public static NavMeshTriangulation CalculateTriangulation() => Sys.Triangulation();

    public static void SetAreaCost(int areaIndex, float cost)
    {
        if ((uint)areaIndex > 31u) throw new ArgumentOutOfRangeException(nameof(areaIndex), $"Area {areaIndex} is outside 0..31");
        if (!(cost >= 1f)) throw new ArgumentOutOfRangeException(nameof(cost), $"Area cost {cost} must be 1 or more");
        Sys.areaCost[areaIndex] = cost;
    }
    public static float GetAreaCost(int areaIndex) => (uint)areaIndex <= 31u ? Sys.areaCost[areaIndex] : throw new ArgumentOutOfRangeException(nameof(areaIndex));

    /// <summary>How far (metres) a path's start and end may lie from the mesh.</summary>
    public static float projectionDistance { get; set; } = 2f;

    /// <summary>Search steps (triangles opened) the agents' path requests may spend per frame; the rest wait.</summary>
    public static int pathfindingIterationsPerFrame
    {
        get => Sys.iterationsPerFrame;
        set => Sys.iterationsPerFrame = Math.Max(1, value);
    }
}
