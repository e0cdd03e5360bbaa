/*
 * Checks what rays, lines, sphere casts and overlaps report for colliders at known places, so that
 * each expected distance follows from simple geometry. Most query tests share a scene with a solid
 * box behind a trigger sphere on the z axis, which lets masks and trigger rules decide which of
 * the two is found. Others build their own capsule or mesh, and the last class checks when a moved
 * collider shows up in queries. Each test opens its own host before creating objects, and disposes
 * it at the end.
 */
using System;
using Xunit;
using P = Skydrop.Engine.Physics;

namespace Skydrop.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>A solid box 2 m wide centred at z = 10 on layer 8, and a trigger sphere of radius 0.5 at z = 5 on layer 9.</summary>
    static (BoxCollider wall, SphereCollider zone) Scene()
    {
        var wall = new GameObject("Wall") { layer = 8 };
        wall.transform.position = new Vector3(0, 0, 10);
        var box = wall.AddComponent<BoxCollider>();
        box.size = new Vector3(2, 2, 2);
        var zone = new GameObject("Zone") { layer = 9 };
        zone.transform.position = new Vector3(0, 0, 5);
        // The radius is left at the component's default; the expected hit at 5 - 0.5 = 4.5 depends
        // on it.
        var sphere = zone.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        return (box, sphere);
    }

    /// <summary>
    /// The wall's front face is at 10 - 1 = 9 and the zone's at 4.5. UseGlobal has to find triggers
    /// here, and layer 3 holds neither object, so that row misses.
    /// </summary>
    [Theory]
    // mask, trigger rule, expected collider name (or null), expected distance
    [InlineData(P.AllLayers, QueryTriggerInteraction.UseGlobal, "Zone", 4.5f)]
    [InlineData(P.AllLayers, QueryTriggerInteraction.Collide, "Zone", 4.5f)]
    [InlineData(P.AllLayers, QueryTriggerInteraction.Ignore, "Wall", 9f)]
    [InlineData(1 << 8, QueryTriggerInteraction.UseGlobal, "Wall", 9f)]
    [InlineData(1 << 9, QueryTriggerInteraction.Ignore, null, 0f)]
    [InlineData(1 << 3, QueryTriggerInteraction.UseGlobal, null, 0f)]
    public void RaycastHonoursMasksAndTriggers(int mask, QueryTriggerInteraction q, string? expected, float distance)
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        Scene();
        bool hit = P.Raycast(Vector3.zero, Vector3.forward, out RaycastHit h, 100f, mask, q);
        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, h.collider!.name);
        Assert.Equal(distance, h.distance, 3);
        // The ray starts at the origin and runs along +z, so the hit's z equals its distance.
        Assert.Equal(distance, h.point.z, 3);
        Assert.True(h.normal.z < -0.99f, $"normal faces the ray: {h.normal}");
        Assert.Same(h.collider.transform, h.transform);
        Assert.Null(h.rigidbody);
    }

    [Fact]
    public void RayFormsLinesAndAllHits()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        var (wall, zone) = Scene();
        // Four metres end short of the zone's near side at 4.5.
        Assert.False(P.Raycast(new Ray(Vector3.zero, Vector3.forward), 4f));
        Assert.True(P.Raycast(new Ray(Vector3.zero, new Vector3(0, 0, 3)), out RaycastHit viaRay, 20f, P.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Same(wall, viaRay.collider);

        RaycastHit[] all = P.RaycastAll(Vector3.zero, Vector3.forward, 100f);
        Assert.Equal(2, all.Length);
        // The results must come nearest first: zone at 4.5, then wall at 9.
        Assert.Same(zone, all[0].collider);
        Assert.Same(wall, all[1].collider);

        var buffer = new RaycastHit[1];
        // Two colliders lie on the ray but there is one slot, so the count stops at 1 and the
        // nearer hit is kept.
        Assert.Equal(1, P.RaycastNonAlloc(new Ray(Vector3.zero, Vector3.forward), buffer, 100f));
        Assert.Same(zone, buffer[0].collider);

        Assert.False(P.Linecast(Vector3.zero, new Vector3(0, 0, 4)));
        Assert.True(P.Linecast(Vector3.zero, new Vector3(0, 0, 9.5f), out RaycastHit line, P.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal(9f, line.distance, 3);
        // The line reaches past both front faces, so only the mask can make it miss.
        Assert.False(P.Linecast(Vector3.zero, new Vector3(0, 0, 9.5f), 1 << 3));
    }

    [Fact]
    public void ARayStartingInsideAColliderReportsItAtDistanceZero()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        var (wall, _) = Scene();
        Assert.True(P.Raycast(new Vector3(0, 0, 10), Vector3.right, out RaycastHit h, 5f));
        Assert.Same(wall, h.collider);
        Assert.Equal(0f, h.distance);
        Assert.Equal(new Vector3(0, 0, 10), h.point);
        // Inside a collider there is no surface to take a normal from, so the normal points back
        // against the ray: (-1, 0, 0) for a ray to the right.
        Assert.Equal(-1f, h.normal.x, 3);
    }

    [Fact]
    public void OverlapSphereFillsTheCallersBufferAndLeavesTheRest()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        var (wall, zone) = Scene();
        Rigidbody ball = Make.Ball(new Vector3(0, 0, 7));
        ball.useGravity = false;
        // The sphere spans z = 4.4 to 9.6, which takes in the zone (ends at 5.5), the ball around
        // z = 7 and the wall (starts at 9).
        Collider[] found = P.OverlapSphere(new Vector3(0, 0, 7), 2.6f);
        Assert.Equal(3, found.Length);
        Assert.Contains(wall, found);
        Assert.Contains(zone, found);

        var buffer = new Collider[4];
        var marker = ball.gameObject.AddComponent<BoxCollider>();
        // A sentinel in the last slot: its object is on neither masked layer, so it can only still
        // be there if the query left the slot alone.
        buffer[3] = marker;
        // The mask admits both scene objects, but Ignore drops the trigger, leaving the wall
        // alone.
        int n = P.OverlapSphereNonAlloc(new Vector3(0, 0, 7), 2.6f, buffer, 1 << 8 | 1 << 9, QueryTriggerInteraction.Ignore);
        Assert.Equal(1, n);
        Assert.Same(wall, buffer[0]);
        Assert.Same(marker, buffer[3]);
        // Several colliders match, yet the count is capped at the buffer's length.
        Assert.Equal(1, P.OverlapSphereNonAlloc(new Vector3(0, 0, 7), 2.6f, new Collider[1]));
        Assert.False(P.CheckSphere(new Vector3(0, 10, 0), 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => P.OverlapSphere(Vector3.zero, -1f));
    }

    [Fact]
    public void SphereCastStopsWhereTheSphereTouches()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        var (wall, _) = Scene();
        Assert.True(P.SphereCast(Vector3.zero, 0.5f, Vector3.forward, out RaycastHit h, 50f, P.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Same(wall, h.collider);
        // Distance is the travel of the sphere's centre, 9 - 0.5 = 8.5, while the point lies on
        // the wall's face at z = 9.
        Assert.Equal(8.5f, h.distance, 2);
        Assert.Equal(9f, h.point.z, 2);
        Assert.True(h.normal.z < -0.9f, $"{h.normal}");
        // At x = 3 the sphere reaches in to x = 2.5, well clear of the wall's edge at x = 1.
        Assert.False(P.SphereCast(new Ray(new Vector3(3, 0, 0), Vector3.forward), 0.5f, 50f));
    }

    [Fact]
    public void CapsuleDirectionSwitchedFromYToZChangesTheShape()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        var go = new GameObject("Capsule");
        var cap = go.AddComponent<CapsuleCollider>();
        cap.radius = 0.5f;
        cap.height = 4f;
        host.RunFrames(2);
        // Height includes the round ends, so the half height is 4 / 2 = 2 and the ray from y = 5
        // meets the top after 3 m.
        Assert.Equal(new Vector3(0.5f, 2f, 0.5f), cap.bounds.extents);
        // a ray down at z = 1.5 misses the upright capsule
        Assert.False(P.Raycast(new Vector3(0, 5, 1.5f), Vector3.down, 10f));
        Assert.True(P.Raycast(new Vector3(0, 5, 0), Vector3.down, out RaycastHit top, 10f));
        Assert.Equal(3f, top.distance, 2);

        // No frame runs after this change, so bounds and queries must pick up the new direction by
        // themselves.
        cap.direction = 2;
        Assert.Equal(new Vector3(0.5f, 0.5f, 2f), cap.bounds.extents);
        Assert.True(P.Raycast(new Vector3(0, 5, 1.5f), Vector3.down, out RaycastHit lying, 10f));
        Assert.Same(cap, lying.collider);
        // The straight part ends at z = 2 - 0.5 = 1.5, where the top is still about y = 0.5; the
        // range allows for the curve that begins there.
        Assert.InRange(lying.distance, 4.45f, 4.9f);
        Assert.True(P.Raycast(new Vector3(0, 5, 0), Vector3.down, out top, 10f));
        Assert.Equal(4.5f, top.distance, 2);
    }

    [Fact]
    public void MeshGroundIsSolidFromBothSidesWhateverItsWinding()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        var ground = new GameObject("MeshGround");
        var mesh = ground.AddComponent<MeshCollider>();
        var v = new[] { new Vector3(-10, 0, -10), new Vector3(10, 0, -10), new Vector3(10, 0, 10), new Vector3(-10, 0, 10) };
        // wound so the faces point down: a one-sided mesh would let the ball fall through
        mesh.SetMesh(v, new[] { 0, 1, 2, 0, 2, 3 });
        Rigidbody above = Make.Ball(new Vector3(0, 2, 0), name: "Above");
        Rigidbody below = Make.Ball(new Vector3(3, -1, 0), name: "Below");
        below.useGravity = false;
        // With no gravity only the mesh can stop this ball, which would otherwise rise about 12 m
        // in the two seconds.
        below.velocity = new Vector3(0, 6, 0);
        host.RunSeconds(2f);
        Assert.InRange(above.transform.position.y, 0.45f, 0.55f);
        Assert.True(below.transform.position.y < -0.45f, $"came through from below: {below.transform.position}");
        Assert.True(P.Raycast(new Vector3(5, -3, 2), Vector3.up, out RaycastHit up, 10f));
        Assert.Same(mesh, up.collider);
        Assert.Equal(3f, up.distance, 3);
        // Index 7 points past the four vertices and must be refused.
        Assert.Throws<ArgumentException>(() => mesh.SetMesh(v, new[] { 0, 1, 7 }));
    }
}

/// <summary>
/// Covers three ways a move reaches queries: an explicit sync, a frame, and setting the Rigidbody's
/// own position.
/// </summary>
public class SyncTests
{
    [Fact]
    public void MovedCollidersCountForQueriesAfterTheNextStepOrASync()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        var wall = new GameObject("Wall");
        wall.AddComponent<BoxCollider>();
        host.Runtime.Frame(0.02f);
        Assert.True(P.Raycast(new Vector3(0, 5, 0), Vector3.down, 10f));

        wall.transform.position = new Vector3(20, 0, 0);
        P.SyncTransforms();
        Assert.False(P.Raycast(new Vector3(0, 5, 0), Vector3.down, 10f));
        Assert.True(P.Raycast(new Vector3(20, 5, 0), Vector3.down, out RaycastHit h, 10f));
        // The default box is 1 m high, so its top is at 0.5 and the ray travels 5 - 0.5 = 4.5.
        Assert.Equal(4.5f, h.distance, 3);

        wall.transform.position = new Vector3(40, 0, 0);
        host.Runtime.Frame(0.02f);
        Assert.True(P.Raycast(new Vector3(40, 5, 0), Vector3.down, 10f));

        Rigidbody ball = Make.Ball(new Vector3(0, 20, 0));
        ball.useGravity = false;
        // The raycast follows with neither a frame nor a sync between, so a position set on the
        // body must count at once.
        ball.position = new Vector3(-30, 0, 0);
        Assert.True(P.Raycast(new Vector3(-30, 5, 0), Vector3.down, out RaycastHit b, 10f));
        Assert.Same(ball.GetComponent<SphereCollider>(), b.collider);
        Assert.Same(ball, b.rigidbody);
    }
}
