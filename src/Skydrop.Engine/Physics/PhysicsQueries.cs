/*
 * Answers rays, sphere sweeps, overlaps and closest points in two stages: Jitter2's tree finds
 * candidates, and exact shape tests or the filter decide which count. Tree queries go through
 * BeginQuery, which flushes pending changes and stores the mask and trigger choice that Accept
 * reads. The collecting methods fill shared scratch lists, which the public-facing ones then copy
 * out. Because the filter, lists and stamp are fields, one query must finish before another starts
 * on the same object.
 */
using System;
using System.Collections.Generic;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Skydrop.Engine;

/// <summary>
/// The world's queries (rays, sphere casts, overlaps, closest points) over the physics library's tree, filtered by
/// layer mask and trigger choice; results go into the caller's buffers where it passes one.
/// </summary>
internal sealed class PhysicsQueries
{
    readonly PhysicsSystem sys;
    /// <summary>
    /// The two filter delegates are made once in the constructor, so a cast does not allocate one
    /// per call.
    /// </summary>
    DynamicTree.RayCastFilterPre rayPre = null!;
    DynamicTree.SweepCastFilterPre sweepPre = null!;
    /// <summary>
    /// Mask and trigger choice of the running query, set by BeginQuery and read by Accept, also
    /// from inside the tree's callbacks.
    /// </summary>
    int queryMask;
    bool queryTriggers;
    /// <summary>
    /// Goes up by one per collecting query. A collider carrying the present value has already been
    /// reported, which avoids a set and any clearing between queries.
    /// </summary>
    int queryStamp;
    readonly List<IDynamicTreeProxy> queryCandidates = new(128);
    readonly List<RaycastHit> hitScratch = new(32);
    readonly List<Collider> overlapScratch = new(32);
    static readonly Comparison<RaycastHit> ByDistance = (a, b) => a.distance.CompareTo(b.distance);

    public PhysicsQueries(PhysicsSystem sys)
    {
        this.sys = sys;
        rayPre = AcceptProxy;
        sweepPre = AcceptProxy;
    }

    /// <summary>
    /// Proxies that belong to no collider are refused here, so the tree goes on past them to the
    /// next hit.
    /// </summary>
    bool AcceptProxy(IDynamicTreeProxy proxy)
    {
        Collider? c = sys.ColliderOf(proxy);
        return c != null && Accept(c);
    }

    /// <summary>
    /// Layer 3 gives bit 8, so a mask of 8 or 12 lets it through and a mask of 4 does not. The
    /// collider must have an owner.
    /// </summary>
    bool Accept(Collider c) => (queryMask & (1 << c.owner!.layer)) != 0 && (queryTriggers || !c.isTrigger);

    /// <summary>
    /// Must come before the tree is read: the flush brings added or changed colliders into it.
    /// Throws during a step.
    /// </summary>
    void BeginQuery(int mask, QueryTriggerInteraction q)
    {
        if (sys.stepping) throw new InvalidOperationException("Physics queries cannot run while the world steps");
        sys.FlushDirty();
        queryMask = mask;
        queryTriggers = q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && sys.QueriesHitTriggers);
    }

    /// <summary>
    /// Returns true for a ray that cannot be cast, and otherwise scales the direction to length 1
    /// in place, so that lambda is a distance in world units: (0, 0, 5) becomes (0, 0, 1). A
    /// maxDistance of 0 passes.
    /// </summary>
    static bool BadRay(Vector3 origin, ref Vector3 direction, float maxDistance)
    {
        if (!float.IsFinite(origin.x) || !float.IsFinite(origin.y) || !float.IsFinite(origin.z)) return true;
        if (float.IsNaN(maxDistance) || maxDistance < 0f) return true;
        float len = direction.magnitude;
        // Written as a negated comparison so that a NaN length is refused as well.
        if (!(len > 1e-12f) || !float.IsFinite(len)) return true;
        direction /= len;
        return false;
    }

    /// <summary>
    /// Gives the tree a finite limit for an endless ray; callers still compare lambda with the
    /// maxDistance they were given.
    /// </summary>
    static float Reach(float maxDistance) => float.IsPositiveInfinity(maxDistance) ? 1e30f : maxDistance;

    /// <summary>
    /// The tree returns the nearest shape that passes AcceptProxy. A bad ray is a plain miss,
    /// returned before the flush and the stepping check.
    /// </summary>
    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q, out RaycastHit hit)
    {
        hit = default;
        if (BadRay(origin, ref direction, maxDistance)) return false;
        BeginQuery(mask, q);
        if (!sys.world.DynamicTree.RayCast(J.V(origin), J.V(direction), Reach(maxDistance), rayPre, null, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda))
            return false;
        if (lambda > maxDistance) return false;
        hit = MakeHit(proxy, origin, direction, normal, lambda);
        return hit.collider != null;
    }

    RaycastHit MakeHit(IDynamicTreeProxy? proxy, Vector3 origin, Vector3 direction, JVector normal, float lambda)
    {
        Vector3 n = J.V(normal);
        // a ray that starts inside a shape reports it at distance 0, facing back along the ray
        if (n.sqrMagnitude < 1e-12f) n = -direction;
        return new RaycastHit { point = origin + direction * lambda, normal = n.normalized, distance = lambda, collider = proxy == null ? null : sys.ColliderOf(proxy) };
    }

    internal RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q)
    {
        CollectRayHits(origin, direction, maxDistance, mask, q);
        return hitScratch.Count == 0 ? Array.Empty<RaycastHit>() : hitScratch.ToArray();
    }

    internal int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int mask, QueryTriggerInteraction q)
    {
        CollectRayHits(origin, direction, maxDistance, mask, q);
        // Hits beyond the buffer are dropped, and as the list is sorted these are the farthest;
        // slots past the count keep their old contents.
        int n = Math.Min(results.Length, hitScratch.Count);
        for (int i = 0; i < n; i++) results[i] = hitScratch[i];
        return n;
    }

    /// <summary>The nearest hit of each collider along the ray, nearest first, in <see cref="hitScratch"/>.</summary>
    void CollectRayHits(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q)
    {
        hitScratch.Clear();
        if (BadRay(origin, ref direction, maxDistance)) return;
        BeginQuery(mask, q);
        JVector o = J.V(origin), d = J.V(direction);
        queryCandidates.Clear();
        // This query takes no length, so candidates may lie beyond maxDistance and are cut by the
        // lambda test below.
        sys.world.DynamicTree.Query(queryCandidates, in o, in d);
        int stamp = ++queryStamp;
        for (int i = 0; i < queryCandidates.Count; i++)
        {
            if (queryCandidates[i] is not RigidBodyShape s) continue;
            Collider? c = sys.ColliderOf(s);
            if (c == null || !Accept(c)) continue;
            if (!s.RayCast(in o, in d, out JVector normal, out float lambda) || lambda > maxDistance) continue;
            RaycastHit h = MakeHit(s, origin, direction, normal, lambda);
            // Seen before in this query, so it has an entry already. If one triangle was hit at 7
            // and this one at 4, the entry becomes the hit at 4; a later one at 9 changes nothing.
            if (c.queryStamp == stamp)
            {
                // a mesh: keep the nearest of its triangles
                for (int k = 0; k < hitScratch.Count; k++)
                    if (hitScratch[k].collider == c) { if (h.distance < hitScratch[k].distance) hitScratch[k] = h; break; }
                continue;
            }
            c.queryStamp = stamp;
            hitScratch.Add(h);
        }
        // The sort is not stable, so hits at equal distance come in no set order.
        if (hitScratch.Count > 1) hitScratch.Sort(ByDistance);
    }

    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q, out RaycastHit hit)
    {
        hit = default;
        if (BadRay(origin, ref direction, maxDistance)) return false;
        BeginQuery(mask, q);
        JVector pos = J.V(origin), dir = J.V(direction);
        // The radius is raised to at least ShapeMath.MinSize, so a radius of 0 still sweeps a tiny
        // sphere.
        if (!sys.world.DynamicTree.SweepCastSphere(MathF.Max(radius, ShapeMath.MinSize), in pos, in dir, Reach(maxDistance), sweepPre, null,
                out IDynamicTreeProxy? proxy, out JVector pointA, out JVector pointB, out JVector normal, out float lambda))
            return false;
        if (lambda > maxDistance || proxy == null) return false;
        Vector3 n = -J.V(normal);
        if (n.sqrMagnitude < 1e-12f) n = -direction;
        hit = new RaycastHit { point = J.V(pointB), normal = n.normalized, distance = lambda, collider = sys.ColliderOf(proxy) };
        // Makes the reported normal face against the sweep, whichever way the library's normal
        // pointed.
        if (Vector3.Dot(hit.normal, direction) > 0f) hit.normal = -hit.normal;
        return hit.collider != null;
    }

    internal Collider[] OverlapSphere(Vector3 position, float radius, int mask, QueryTriggerInteraction q)
    {
        CollectOverlaps(position, radius, mask, q, int.MaxValue);
        return overlapScratch.Count == 0 ? Array.Empty<Collider>() : overlapScratch.ToArray();
    }

    internal int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int mask, QueryTriggerInteraction q)
    {
        // The buffer's length is the limit, so the copy below cannot run past its end.
        CollectOverlaps(position, radius, mask, q, results.Length);
        for (int i = 0; i < overlapScratch.Count; i++) results[i] = overlapScratch[i];
        return overlapScratch.Count;
    }

    internal bool CheckSphere(Vector3 position, float radius, int mask, QueryTriggerInteraction q)
    {
        // A limit of 1 ends the search at the first collider found.
        CollectOverlaps(position, radius, mask, q, 1);
        return overlapScratch.Count > 0;
    }

    /// <summary>
    /// Leaves up to limit distinct colliders in overlapScratch. The tree is asked with the sphere's
    /// bounding box: radius 2 at (10, 0, 0) gives (8, -2, -2) to (12, 2, 2). A shape only in a
    /// corner of that box is then turned down by the narrow phase.
    /// </summary>
    void CollectOverlaps(Vector3 position, float radius, int mask, QueryTriggerInteraction q, int limit)
    {
        overlapScratch.Clear();
        if (limit <= 0 || !float.IsFinite(position.x) || !float.IsFinite(position.y) || !float.IsFinite(position.z)) return;
        BeginQuery(mask, q);
        JVector p = J.V(position);
        JVector r = new(radius, radius, radius);
        JBoundingBox box = new(p - r, p + r);
        queryCandidates.Clear();
        sys.world.DynamicTree.Query(queryCandidates, in box);
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, ShapeMath.MinSize));
        JQuaternion identity = JQuaternion.Identity;
        int stamp = ++queryStamp;
        for (int i = 0; i < queryCandidates.Count && overlapScratch.Count < limit; i++)
        {
            if (queryCandidates[i] is not RigidBodyShape s) continue;
            Collider? c = sys.ColliderOf(s);
            if (c == null || c.queryStamp == stamp || !Accept(c)) continue;
            RigidBody b = s.RigidBody;
            JQuaternion bo = b.Orientation;
            JVector bp = b.Position;
            if (!NarrowPhase.Overlap(in sphere, in s, in identity, in bo, in p, in bp)) continue;
            // Stamped only after a true overlap, so when one triangle of a mesh misses, its other
            // triangles are still tried.
            c.queryStamp = stamp;
            overlapScratch.Add(c);
        }
    }

    /// <summary>
    /// Takes the nearest point over the collider's shapes, with no layer or trigger filter. The
    /// position itself comes back when it lies inside a shape or when the collider has no shapes.
    /// </summary>
    internal Vector3 ClosestPoint(Collider c, Vector3 position)
    {
        sys.FlushDirty();
        var point = SupportPrimitives.CreatePoint();
        JQuaternion identity = JQuaternion.Identity;
        JVector p = J.V(position);
        float best = float.PositiveInfinity;
        Vector3 result = position;
        foreach (RigidBodyShape s in c.shapes)
        {
            RigidBody b = s.RigidBody;
            JQuaternion bo = b.Orientation;
            JVector bp = b.Position;
            if (!NarrowPhase.Distance(in point, in s, in identity, in bo, in p, in bp, out _, out JVector onShape, out _, out float dist))
                return position; // inside
            if (dist < best) { best = dist; result = J.V(onShape); }
        }
        return result;
    }

    /// <summary>
    /// Tests this one collider's shapes directly, without the tree or the filter, and keeps the
    /// smallest lambda; on a tie the first shape stays.
    /// </summary>
    internal bool RaycastCollider(Collider c, Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        Vector3 dir = ray.direction;
        if (BadRay(ray.origin, ref dir, maxDistance)) return false;
        sys.FlushDirty();
        JVector o = J.V(ray.origin), d = J.V(dir);
        bool found = false;
        foreach (RigidBodyShape s in c.shapes)
        {
            if (!s.RayCast(in o, in d, out JVector normal, out float lambda) || lambda > maxDistance) continue;
            if (found && lambda >= hit.distance) continue;
            hit = MakeHit(s, ray.origin, dir, normal, lambda);
            found = true;
        }
        return found;
    }
}
