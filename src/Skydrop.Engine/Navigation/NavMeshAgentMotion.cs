/*
 * Runs the agent from request to movement. SetDestination queues the agent with the
 * NavigationSystem, ComputePath later fills currentPath, and Step follows its corners. Within a
 * step, Locate must first tie simPos to a triangle; Steer, Separate and AvoidObstacles then change
 * desired in that order, so obstacles have the last word, and only then is the motion applied.
 * simPos is the point on the mesh, without baseOffset, and Step writes the transform from it
 * unless updatePosition is off or a CharacterMotor moves the body. MeshChanged voids the stored
 * mesh indices, and the next EnsurePlaced looks them up again.
 */
using System;
using System.Collections.Generic;

namespace Skydrop.Engine;

public sealed partial class NavMeshAgent
{
    [NotCloned] internal bool registered, queued, wantsPath;
    /// <summary>
    /// lastWritten is a transform position, baseOffset included, and is compared with the transform
    /// to notice moves made by other code. lastSimPos is where the previous step ended, from which
    /// a motor-driven agent's velocity is measured.
    /// </summary>
    [NotCloned] Vector3 simPos, lastWritten, lastSimPos;
    [NotCloned] Vector3 vel, desired;
    /// <summary>
    /// dataIndex picks the mesh data in the NavigationSystem and tri a triangle inside it; -1 means
    /// none. After a failed Locate tri is -1 while dataIndex may keep its old value.
    /// </summary>
    [NotCloned] int dataIndex = -1, tri = -1;
    [NotCloned] bool onMesh;
    [NotCloned] Vector3 target;
    [NotCloned] bool hasTarget;
    [NotCloned] readonly NavMeshPath currentPath = new();
    /// <summary>
    /// The corner being walked to. It is -1 after a search that found no corners, so check the
    /// corner count before indexing with it.
    /// </summary>
    [NotCloned] int cornerIndex;
    [NotCloned] bool stopped;
    [NotCloned] float remaining;
    [NotCloned] bool warnedOffMesh;
    /// <summary>
    /// Says that a placement was tried, not that it worked; onMesh holds the outcome.
    /// </summary>
    [NotCloned] bool placed;

    /// <summary>How far off the mesh (metres) an agent may stand and still count as on it.</summary>
    const float PlaceDistance = 2f;

    // ---- what the game reads and writes ----

    public Vector3 destination
    {
        get => hasTarget ? target : simPos;
        set => SetDestination(value);
    }

    /// <summary>Asks for a path to <paramref name="target"/>; it is ready on the next frame (<see cref="pathPending"/> until then).</summary>
    public bool SetDestination(Vector3 target)
    {
        // A refused call leaves the earlier target and path as they were, and the error is logged
        // once per agent.
        if (!isActiveAndEnabled || !EnsurePlaced())
        {
            if (!warnedOffMesh)
            {
                warnedOffMesh = true;
                Log.Error($"SetDestination on '{(owner == null ? "?" : gameObject.Path)}' can only be called on an active agent that has been placed on a navigation mesh");
            }
            return false;
        }
        // The old corners stay in currentPath, so the agent keeps walking them until ComputePath
        // replaces them.
        this.target = target;
        hasTarget = true;
        wantsPath = true;
        NavigationSystem.Get().RequestPath(this);
        return true;
    }

    /// <summary>True from a destination request until its path is ready.</summary>
    public bool pathPending => wantsPath;
    /// <summary>
    /// Stays true while a new request is pending if the previous path still has corners.
    /// </summary>
    public bool hasPath => currentPath.cornerList.Count > 0;
    public NavMeshPathStatus pathStatus => currentPath.status;
    /// <summary>The path being followed (the same object each time).</summary>
    public NavMeshPath path => currentPath;
    public bool isPathStale => false;

    /// <summary>Distance along the path to its end (0 with no path).</summary>
    public float remainingDistance => remaining;

    /// <summary>The velocity the agent wants: toward the next corner at its speed, braking near the end.</summary>
    public Vector3 desiredVelocity => desired;

    /// <summary>The agent's actual velocity (set it to push an agent that moves itself).</summary>
    public Vector3 velocity
    {
        get => vel;
        // Step moves this value toward desired at the acceleration limit; with a CharacterMotor it
        // is overwritten by the measured velocity instead.
        set => vel = value;
    }

    /// <summary>
    /// Keeps the path and the remaining distance. Only the steering drops to zero, so the agent
    /// brakes by its acceleration and can still be pushed by neighbours or out of obstacles.
    /// </summary>
    public bool isStopped { get => stopped; set => stopped = value; }
    public bool isOnNavMesh => isActiveAndEnabled && EnsurePlaced() && onMesh;
    public Vector3 steeringTarget => hasPath && cornerIndex < currentPath.cornerList.Count ? currentPath.cornerList[cornerIndex] : simPos;
    public Vector3 nextPosition
    {
        get => simPos + Vector3.up * baseOffset;
        // Moves only the simulated position, which Locate may snap to the mesh; the transform
        // follows in the next Step, if that step writes it.
        set { simPos = value - Vector3.up * baseOffset; Locate(); }
    }

    /// <summary>Moves the agent at once to the mesh point nearest <paramref name="newPosition"/> and drops its path.</summary>
    public bool Warp(Vector3 newPosition)
    {
        var sys = NavigationSystem.Get();
        // Searches up to 10 m (2 * 5), wider than ordinary placement. Nothing on the agent changes
        // when no mesh is found.
        if (!sys.Nearest(newPosition - Vector3.up * baseOffset, PlaceDistance * 5f, areaMask, out int di, out int t, out Vector3 q, out _))
        {
            Log.Warning($"Warp of agent '{(owner == null ? "?" : gameObject.Path)}' to {newPosition}: no navigation mesh near there");
            return false;
        }
        dataIndex = di; tri = t; simPos = q; onMesh = true; placed = true;
        vel = Vector3.zero;
        ResetPath();
        if (owner != null)
        {
            transform.position = simPos + Vector3.up * baseOffset;
            // Recorded so that the next Step does not take this jump for a move made by someone
            // else.
            lastWritten = transform.position;
        }
        // Without this a motor-driven agent would report the jump as velocity in its next step.
        lastSimPos = simPos;
        return true;
    }

    /// <summary>
    /// Leaves vel alone, so a moving agent slows down by its acceleration; callers that need a dead
    /// stop clear vel themselves.
    /// </summary>
    public void ResetPath()
    {
        currentPath.ClearCorners();
        wantsPath = false;
        hasTarget = false;
        remaining = 0f;
        desired = Vector3.zero;
        cornerIndex = 0;
    }

    /// <summary>Computes a path to <paramref name="targetPosition"/> now, without following it.</summary>
    public bool CalculatePath(Vector3 targetPosition, NavMeshPath result)
    {
        if (result == null) throw new ArgumentNullException(nameof(result));
        // Clears the result so that a caller reusing the object does not read corners from an
        // earlier search.
        if (!EnsurePlaced()) { result.ClearCorners(); return false; }
        return NavigationSystem.Get().CalculatePath(simPos, targetPosition, areaMask, result, radius, float.PositiveInfinity, out _);
    }

    /// <summary>Follows a path computed elsewhere.</summary>
    public bool SetPath(NavMeshPath p)
    {
        // A null or empty path is refused and the current one is kept.
        if (p == null || p.cornerList.Count == 0) return false;
        currentPath.cornerList.Clear();
        currentPath.cornerList.AddRange(p.cornerList);
        currentPath.status = p.status;
        target = p.cornerList[^1];
        hasTarget = true;
        wantsPath = false;
        // Corner 0 is taken as the start, so walking begins toward corner 1, or toward corner 0
        // when it is the only one.
        cornerIndex = Math.Min(1, currentPath.cornerList.Count - 1);
        return true;
    }

    // ---- lifecycle ----

    public override void OnEnable()
    {
        NavigationSystem.Get().AddAgent(this);
        // Forces a fresh placement, because the object may have been moved while disabled. simPos
        // must be set before EnsurePlaced, which searches around it.
        placed = false;
        simPos = transform.position - Vector3.up * baseOffset;
        lastWritten = transform.position;
        lastSimPos = simPos;
        vel = Vector3.zero;
        EnsurePlaced();
    }

    public override void OnDisable()
    {
        NavigationSystem.Find()?.RemoveAgent(this);
        ResetPath();
        vel = Vector3.zero;
    }

    public override void OnDestroy() => NavigationSystem.Find()?.RemoveAgent(this);

    /// <summary>
    /// Indices into the old mesh data must not be used after a change. The corners of the current
    /// path are kept.
    /// </summary>
    internal void MeshChanged() { placed = false; dataIndex = -1; tri = -1; }

    bool EnsurePlaced()
    {
        // With no data index the search is repeated on each call, so an agent enabled before its
        // mesh exists is placed once one appears.
        if (placed && dataIndex >= 0) return onMesh;
        if (owner == null) return false;
        placed = true;
        Locate();
        // Writes the snapped position back, except when the motor owns the body or the game asked
        // to keep the transform to itself.
        if (onMesh && updatePosition && !DrivenByMotor())
        {
            transform.position = simPos + Vector3.up * baseOffset;
            lastWritten = transform.position;
        }
        return onMesh;
    }

    /// <summary>Finds the mesh triangle under the agent and snaps its simulated position onto it.</summary>
    void Locate()
    {
        var sys = NavigationSystem.Get();
        // The mesh data already in use is tried first, and there only the height of simPos
        // changes. The wider search below may also shift it sideways and switch to other data.
        if (dataIndex >= 0 && dataIndex < sys.DataCount)
        {
            NavMeshData d = sys.DataAt(dataIndex);
            int t = d.TriangleUnder(simPos, height, areaMask, out float y);
            if (t >= 0) { tri = t; simPos.y = y; onMesh = true; return; }
        }
        if (sys.Nearest(simPos, PlaceDistance, areaMask, out int di, out int nt, out Vector3 q, out _))
        {
            dataIndex = di; tri = nt; simPos = q; onMesh = true;
            return;
        }
        // simPos stays where it was, so a later call can try again from the same place.
        onMesh = false; tri = -1;
    }

    bool DrivenByMotor() => owner != null && gameObject.GetComponent<CharacterMotor>() != null;

    /// <summary>Answers this agent's path request; returns the search effort spent.</summary>
    internal int ComputePath()
    {
        // Cleared before anything can fail, so pathPending ends even when no path is found.
        wantsPath = false;
        if (!EnsurePlaced())
        {
            currentPath.ClearCorners();
            return 1;
        }
        var sys = NavigationSystem.Get();
        NavMeshData d = sys.DataAt(dataIndex);
        // A target off the mesh is replaced by the nearest allowed point at any distance, but only
        // within the mesh data the agent stands on.
        int et = d.Nearest(target, float.PositiveInfinity, areaMask, out Vector3 end, out _);
        if (et < 0 || tri < 0) { currentPath.ClearCorners(); return 1; }
        currentPath.status = d.FindPath(tri, simPos, et, end, areaMask, sys.areaCost, radius, currentPath.cornerList, out int expanded);
        cornerIndex = Math.Min(1, currentPath.cornerList.Count - 1);
        remaining = PathRemaining();
        // At least 1, so that failed or trivial requests also count as effort.
        return Math.Max(1, expanded);
    }

    // ---- the step ----

    internal void Step(float dt, NavMeshAgent?[] all, int count)
    {
        if (!EnsurePlaced()) { desired = Vector3.zero; return; }
        bool driven = DrivenByMotor();
        Vector3 tp = transform.position - Vector3.up * baseOffset;
        // The motor's body decides the position. Otherwise the transform is read back only when it
        // differs from lastWritten by more than 0.0001 m (the square root of 1e-8), which leaves
        // rounding noise out.
        if (driven) simPos = tp;
        else if (updatePosition && (transform.position - lastWritten).sqrMagnitude > 1e-8f) simPos = tp; // moved by someone else
        Locate();
        if (!onMesh) { desired = Vector3.zero; return; }

        Steer();
        Vector3 overlap = Separate(all, count);
        AvoidObstacles();

        // A zero time step still refreshes desired, but moves nothing and avoids dividing by zero
        // below.
        if (dt <= 0f) return;
        if (driven)
        {
            vel = (simPos - lastSimPos) / dt;
        }
        else
        {
            // Limits the change of velocity per step: acceleration 8 and dt 0.02 allow 0.16 m/s.
            vel = Vector3.MoveTowards(vel, desired, acceleration * dt);
            // overlaps with other agents are taken out of the position directly, half by each side
            Vector3 next = simPos + vel * dt + overlap * 0.5f;
            simPos = KeepOnMesh(next);
            if (updatePosition)
            {
                transform.position = simPos + Vector3.up * baseOffset;
                lastWritten = transform.position;
            }
            if (updateRotation)
            {
                Vector3 flat = new(vel.x, 0, vel.z);
                // Below 0.1 m/s the direction is too unsteady to face, so the rotation is left
                // alone.
                if (flat.sqrMagnitude > 0.01f)
                {
                    Quaternion want = Quaternion.LookRotation(flat);
                    transform.rotation = Quaternion.RotateTowards(transform.rotation, want, angularSpeed * dt);
                }
            }
        }
        lastSimPos = simPos;
    }

    void Steer()
    {
        desired = Vector3.zero;
        List<Vector3> cs = currentPath.cornerList;
        if (cs.Count == 0) { remaining = 0f; return; }
        // pass corners that are reached, or left behind
        float reach = MathF.Max(0.1f, radius * 0.5f);
        // The last corner is never passed here; stopping there is decided further down.
        while (cornerIndex < cs.Count - 1)
        {
            Vector3 c = cs[cornerIndex];
            Vector3 prev = cs[cornerIndex - 1 < 0 ? 0 : cornerIndex - 1];
            Vector3 seg = Flat(c - prev);
            Vector3 off = Flat(simPos - c);
            // A positive dot product means the agent is beyond the line through the corner at
            // right angles to the incoming segment. With prev (0,0,0), corner (4,0,0) and agent
            // (4.1,0,2) it is 0.1 * 4 = 0.4, so the corner counts as passed although it is 2 m
            // away.
            if (off.sqrMagnitude <= reach * reach || seg.sqrMagnitude > 1e-6f && Vector3.Dot(off, seg) > 0f) cornerIndex++;
            else break;
        }
        remaining = PathRemaining();
        // Needs a segment behind the current corner, and skips agents already waiting for an
        // answer so that they do not ask again each step.
        if (autoRepath && hasTarget && !wantsPath && cornerIndex > 0)
        {
            // pushed well off the path: ask again
            Vector3 a = cs[cornerIndex - 1], b = cs[cornerIndex];
            Vector3 q = NavMeshData.ClosestOnSegment(simPos, a, b);
            // The limit is 1.5 m or three radii, whichever is larger, measured across the ground.
            if (Flat(simPos - q).sqrMagnitude > MathF.Max(1.5f, 3f * radius) * MathF.Max(1.5f, 3f * radius))
            {
                wantsPath = true;
                NavigationSystem.Get().RequestPath(this);
            }
        }
        if (stopped) return;
        float toStop = remaining - stoppingDistance;
        bool last = cornerIndex >= cs.Count - 1;
        if (toStop <= 0f && last || remaining < 1e-3f) return;
        Vector3 dir = Flat(cs[cornerIndex] - simPos);
        float dl = dir.magnitude;
        if (dl < 1e-5f) return;
        float s = speed;
        // The highest speed that can still be braked to zero in the distance left, from v * v = 2
        // * a * d. With acceleration 8 and 0.5 m left it is sqrt(8), about 2.83 m/s; at speed 3.5
        // braking starts about 0.77 m before the stop.
        if (autoBraking && acceleration > 0f)
            s = MathF.Min(s, MathF.Sqrt(2f * acceleration * MathF.Max(0f, toStop)));
        desired = dir / dl * s;
    }

    /// <summary>
    /// The leg to the current corner is measured flat, the later legs with their height
    /// differences.
    /// </summary>
    float PathRemaining()
    {
        List<Vector3> cs = currentPath.cornerList;
        if (cs.Count == 0) return 0f;
        int ci = Math.Min(cornerIndex, cs.Count - 1);
        float sum = Flat(cs[ci] - simPos).magnitude;
        for (int i = ci + 1; i < cs.Count; i++) sum += Vector3.Distance(cs[i - 1], cs[i]);
        return sum;
    }

    static Vector3 Flat(Vector3 v) => new(v.x, 0, v.z);

    /// <summary>
    /// Steers away from agents that come too close and returns how far this one overlaps them (its share,
    /// by avoidance priority: the lower number gives way less).
    /// </summary>
    Vector3 Separate(NavMeshAgent?[] all, int count)
    {
        Vector3 push = Vector3.zero, overlap = Vector3.zero;
        for (int i = 0; i < count; i++)
        {
            NavMeshAgent? o = all[i];
            if (o == null || o == this || !o.onMesh || !o.isActiveAndEnabled) continue;
            float dx = simPos.x - o.simPos.x, dz = simPos.z - o.simPos.z;
            float r = radius + o.radius;
            float near = r + 0.25f;
            float d2 = dx * dx + dz * dz;
            // Neighbours matter from 0.25 m before contact, and not when their height differs by
            // more than this agent's height, as on another floor.
            if (d2 >= near * near || MathF.Abs(simPos.y - o.simPos.y) > height) continue;
            float d = MathF.Sqrt(d2);
            float share = o.avoidancePriority < avoidancePriority ? 1f : o.avoidancePriority > avoidancePriority ? 0.2f : 0.5f;
            if (d < 1e-4f)
            {
                // on top of each other: split along a fixed direction decided by creation order
                bool first = gameObject.creationOrder < o.gameObject.creationOrder;
                // Both agents compare the same two numbers, so they choose opposite directions and
                // part.
                dx = first ? 1f : -1f; dz = 0f; d = 1e-4f;
            }
            Vector3 away = new(dx / MathF.Max(d, 1e-4f), 0, dz / MathF.Max(d, 1e-4f));
            // Grows from 0 at the edge of the margin to the full share at the centre. Two radii of
            // 0.5 give near = 1.25, so at distance 1 with share 0.5 the push is 0.2 * 0.5 = 0.1.
            push += away * ((1f - d / near) * share);
            // The factor 2 cancels the 0.5 applied in Step. At equal priority, an overlap of 0.2 m
            // gives 0.2 here and moves each agent by 0.1 m.
            if (d < r) overlap += away * ((r - d) * share * 2f);
        }
        // The clamp lets a push turn the agent without making it want more than its speed, or than
        // it already wanted.
        if (push.sqrMagnitude > 1e-8f)
            desired = Vector3.ClampMagnitude(desired + push * MathF.Max(speed, 0.5f) * 2f, MathF.Max(speed, desired.magnitude));
        return overlap;
    }

    void AvoidObstacles()
    {
        var sys = NavigationSystem.Get();
        int n = sys.boxCount;
        if (n == 0) return;
        ObstacleBox[] boxes = sys.boxes;
        // inside a box: walk straight out of it
        for (int i = 0; i < n; i++)
        {
            ref ObstacleBox b = ref boxes[i];
            if (MathF.Abs(simPos.y - b.centre.y) > b.halfY + height) continue;
            if (Inside(ref b, simPos, radius, out Vector3 outward))
            {
                // Replaces all earlier steering, so a stopped agent leaves the box too, at 1 m/s
                // or more.
                desired = outward * MathF.Max(speed, 1f);
                return;
            }
        }
        Vector3 want = desired;
        float ws = want.magnitude;
        if (ws < 1e-4f) return;
        // Looks about 1.2 seconds ahead, at least 1.5 m, plus the radius: at 3.5 m/s and radius
        // 0.5 that is 4.7 m.
        float look = MathF.Max(1.5f, ws * 1.2f) + radius;
        Vector3 dir = want / ws;
        if (!Blocked(sys, dir, look)) return;
        // try turning away a little more each time, first to the side the path would rather go
        for (int step = 1; step <= 6; step++)
        {
            // Turns of 20 to 120 degrees. At each angle the positive turn is tested first and wins
            // when both sides are free.
            float ang = step * 20f;
            for (int side = 0; side < 2; side++)
            {
                Vector3 cand = Quaternion.Euler(0, side == 0 ? ang : -ang, 0) * dir;
                if (!Blocked(sys, cand, look)) { desired = cand * ws; return; }
            }
        }
        // No tested direction is free, so the agent brakes and tries again in the next step.
        desired = Vector3.zero;
    }

    bool Blocked(NavigationSystem sys, Vector3 dir, float look)
    {
        ObstacleBox[] boxes = sys.boxes;
        for (int i = 0; i < sys.boxCount; i++)
        {
            ref ObstacleBox b = ref boxes[i];
            float cx = b.centre.x - simPos.x, cz = b.centre.z - simPos.z;
            float reach = b.reach + radius + look;
            // A cheap circle test that skips boxes too far away to be hit within the look
            // distance.
            if (cx * cx + cz * cz > reach * reach) continue;
            if (MathF.Abs(simPos.y - b.centre.y) > b.halfY + height) continue;
            if (RayHits(ref b, simPos, dir, look, radius)) return true;
        }
        return false;
    }

    static bool Inside(ref ObstacleBox b, Vector3 p, float r, out Vector3 outward)
    {
        Vector3 d = Flat(p - b.centre);
        // Position in the box's own axes. The box is grown by the agent's radius, so the agent can
        // be treated as a point.
        float lx = Vector3.Dot(d, b.right), lz = Vector3.Dot(d, b.forward);
        outward = Vector3.zero;
        if (b.round)
        {
            float rr = b.halfX + r;
            float m2 = lx * lx + lz * lz;
            if (m2 >= rr * rr) return false;
            // At the very centre no direction is defined, so the right axis is used.
            outward = m2 > 1e-8f ? d.normalized : b.right;
            return true;
        }
        // The smaller depth marks the nearest side. With ex 1.5, ez 2.5, lx 1.2 and lz 0 the
        // depths are 0.3 and 2.5, so the way out is along right.
        float ex = b.halfX + r, ez = b.halfZ + r;
        if (MathF.Abs(lx) >= ex || MathF.Abs(lz) >= ez) return false;
        // out through the nearest side
        if (ex - MathF.Abs(lx) < ez - MathF.Abs(lz)) outward = b.right * (lx >= 0f ? 1f : -1f);
        else outward = b.forward * (lz >= 0f ? 1f : -1f);
        return true;
    }

    static bool RayHits(ref ObstacleBox b, Vector3 p, Vector3 dir, float len, float r)
    {
        Vector3 d = Flat(p - b.centre);
        float ox = Vector3.Dot(d, b.right), oz = Vector3.Dot(d, b.forward);
        float dx = Vector3.Dot(dir, b.right), dz = Vector3.Dot(dir, b.forward);
        if (b.round)
        {
            float rr = b.halfX + r;
            float bq = ox * dx + oz * dz, c = ox * ox + oz * oz - rr * rr;
            float disc = bq * bq - c * (dx * dx + dz * dz);
            if (disc < 0f) return false;
            // The entry point of the line into the circle. It is negative when the circle lies
            // behind or the start is inside; AvoidObstacles has dealt with the inside case before
            // any ray is cast.
            float t = (-bq - MathF.Sqrt(disc)) / MathF.Max(1e-8f, dx * dx + dz * dz);
            return t >= 0f && t <= len;
        }
        float ex = b.halfX + r, ez = b.halfZ + r;
        // Both axes narrow the same interval; a hit needs part of it left after both.
        float tmin = 0f, tmax = len;
        if (!Slab(ox, dx, ex, ref tmin, ref tmax)) return false;
        if (!Slab(oz, dz, ez, ref tmin, ref tmax)) return false;
        return true;
    }

    static bool Slab(float o, float d, float e, ref float tmin, ref float tmax)
    {
        // Running parallel to the sides, the ray is between them for its whole length or not at
        // all.
        if (MathF.Abs(d) < 1e-8f) return MathF.Abs(o) <= e;
        float t1 = (-e - o) / d, t2 = (e - o) / d;
        if (t1 > t2) (t1, t2) = (t2, t1);
        // With o = -3, d = 1 and e = 1 the ray is between the sides from t = 2 to t = 4.
        tmin = MathF.Max(tmin, t1); tmax = MathF.Min(tmax, t2);
        return tmin <= tmax;
    }

    /// <summary>Where a step to <paramref name="p"/> ends on the mesh: along the border when it would leave it.</summary>
    Vector3 KeepOnMesh(Vector3 p)
    {
        var sys = NavigationSystem.Get();
        NavMeshData d = sys.DataAt(dataIndex);
        int t = d.TriangleUnder(p, height, areaMask, out float y);
        if (t >= 0) { tri = t; return new Vector3(p.x, y, p.z); }
        // The search radius grows with the velocity so that a fast step over the border still
        // finds its way back. Taking the nearest point is what makes the agent slide along the
        // edge; if none is found it stays where it was.
        int nt = d.Nearest(p, 1f + vel.magnitude, areaMask, out Vector3 q, out _);
        if (nt >= 0) { tri = nt; return q; }
        return simPos;
    }
}
