using System;

namespace Skydrop.Engine;

/// <summary>
/// World-wide physics settings and queries. Layer masks are ints (bit n = layer n) and default to every layer;
/// queries see triggers unless told otherwise. Queries see the world as of the last step plus colliders added or
/// changed since; call <see cref="SyncTransforms"/> to make transforms moved since the last step count too.
/// </summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    public static Vector3 gravity
    {
        get => PhysicsSystem.Current?.Gravity ?? DefaultGravity;
        set => PhysicsSystem.Require().Gravity = value;
    }

    /// <summary>Whether queries that say <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers.</summary>
    public static bool queriesHitTriggers
    {
        get => PhysicsSystem.Current?.QueriesHitTriggers ?? true;
        set => PhysicsSystem.Require().QueriesHitTriggers = value;
    }

    // ---- layers ----

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => PhysicsSystem.Require().SetLayerIgnore(layer1, layer2, ignore);
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => PhysicsSystem.Current?.GetLayerIgnore(layer1, layer2) ?? CheckLayers(layer1, layer2);

    /// <summary>Stops (or restarts) contacts between two particular colliders.</summary>
    public static void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true) => PhysicsSystem.Require().SetColliderIgnore(collider1, collider2, ignore);
    public static bool GetIgnoreCollision(Collider collider1, Collider collider2) => PhysicsSystem.Current?.GetColliderIgnore(collider1, collider2) ?? false;

    /// <summary>
    /// Makes room ahead for <paramref name="bodies"/> bodies switched on later (kept copies of traffic, say), so
    /// switching them on in play makes no new world bodies. Capped; more still work, as new ones.
    /// </summary>
    public static void ReserveBodies(int bodies) => PhysicsSystem.Current?.ReserveSpareBodies(bodies);

    /// <summary>Pushes every moved transform into the world now, so queries see it before the next step.</summary>
    public static void SyncTransforms() => PhysicsSystem.Current?.SyncTransforms();

    // ---- rays ----

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        PhysicsSystem? s = PhysicsSystem.Current;
        return s != null && s.Queries.Raycast(origin, direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);
    }

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every collider along the ray, nearest first (allocates; prefer <see cref="RaycastNonAlloc(Ray, RaycastHit[], float, int, QueryTriggerInteraction)"/> per frame).</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        PhysicsSystem? s = PhysicsSystem.Current;
        return s == null ? Array.Empty<RaycastHit>() : s.Queries.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction);
    }

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Fills <paramref name="results"/> with the hits along the ray, nearest first; returns how many (at most its length).</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        PhysicsSystem? s = PhysicsSystem.Current;
        return s == null ? 0 : s.Queries.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask, queryTriggerInteraction);
    }

    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => RaycastNonAlloc(ray.origin, ray.direction, results, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>True when something lies on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Linecast(start, end, out _, layerMask, queryTriggerInteraction);

    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        Vector3 d = end - start;
        float len = d.magnitude;
        if (len < 1e-6f)
        {
            // a zero-length line still reports a collider the point sits in
            return Raycast(start, Vector3.up, out hitInfo, 0f, layerMask, queryTriggerInteraction);
        }
        return Raycast(start, d / len, out hitInfo, len, layerMask, queryTriggerInteraction);
    }

    // ---- sweeps ----

    /// <summary>Sweeps a sphere along a ray; the hit's distance is how far the sphere's centre travelled.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        if (!(radius >= 0f)) throw new ArgumentOutOfRangeException(nameof(radius), $"SphereCast radius must not be negative, not {radius}");
        PhysicsSystem? s = PhysicsSystem.Current;
        return s != null && s.Queries.SphereCast(origin, radius, direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);
    }

    public static bool SphereCast(Ray ray, float radius, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => SphereCast(ray.origin, radius, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => SphereCast(ray.origin, radius, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    // ---- overlaps ----

    /// <summary>Every collider touching the sphere (allocates; prefer <see cref="OverlapSphereNonAlloc"/> per frame).</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (!(radius >= 0f)) throw new ArgumentOutOfRangeException(nameof(radius), $"OverlapSphere radius must not be negative, not {radius}");
        PhysicsSystem? s = PhysicsSystem.Current;
        return s == null ? Array.Empty<Collider>() : s.Queries.OverlapSphere(position, radius, layerMask, queryTriggerInteraction);
    }

    /// <summary>
    /// Writes the colliders touching the sphere into <paramref name="results"/> and returns how many (at most its
    /// length). Slots past the count are left as they were.
    /// </summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!(radius >= 0f)) throw new ArgumentOutOfRangeException(nameof(radius), $"OverlapSphere radius must not be negative, not {radius}");
        PhysicsSystem? s = PhysicsSystem.Current;
        return s == null ? 0 : s.Queries.OverlapSphereNonAlloc(position, radius, results, layerMask, queryTriggerInteraction);
    }

    public static bool CheckSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (!(radius >= 0f)) throw new ArgumentOutOfRangeException(nameof(radius), $"CheckSphere radius must not be negative, not {radius}");
        PhysicsSystem? s = PhysicsSystem.Current;
        return s != null && s.Queries.CheckSphere(position, radius, layerMask, queryTriggerInteraction);
    }

    internal static bool CheckLayers(int a, int b)
    {
        if ((uint)a > 31 || (uint)b > 31) throw new ArgumentOutOfRangeException(nameof(a), $"Layers must be within 0..31, not {a} and {b}");
        return false;
    }
}
