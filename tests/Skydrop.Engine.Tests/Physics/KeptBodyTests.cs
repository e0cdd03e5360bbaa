using System.Collections.Generic;
using Xunit;

namespace Skydrop.Engine.Tests.Physics;

/// <summary>
/// Bodies switched off and on again (kept traffic) keep their record and shapes, and static colliders sleep from
/// the start; none of it may change what collides.
/// </summary>
public class KeptBodyTests
{
    /// <summary>A walker-like body: a capsule on a body, with a trigger sphere on a child, switched off once as a kept copy is.</summary>
    static GameObject Figure(Vector3 at)
    {
        var go = new GameObject("Figure");
        go.transform.position = at;
        var cap = go.AddComponent<CapsuleCollider>();
        cap.height = 1.8f;
        cap.radius = 0.3f;
        cap.center = new Vector3(0f, 0.9f, 0f);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 70f;
        rb.constraints = RigidbodyConstraints.FreezeRotation;
        var range = new GameObject("Range");
        range.transform.SetParent(go.transform, false);
        var sphere = range.AddComponent<SphereCollider>();
        sphere.radius = 1.5f;
        sphere.isTrigger = true;
        return go;
    }

    [Fact]
    public void SwitchingAKeptBodyOnAgainAllocatesNothingAndItStillStandsAndIsHit()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        Make.Ground();
        GameObject figure = Figure(new Vector3(0f, 0.05f, 0f));
        host.RunSeconds(0.5f);
        figure.SetActive(false);
        host.RunFrames(2);

        for (int round = 0; round < 3; round++)
        {
            figure.transform.position = new Vector3(round * 3f, 0.05f, 0f);
            long before = System.GC.GetAllocatedBytesForCurrentThread();
            figure.SetActive(true);
            Engine.Physics.SyncTransforms();
            long on = System.GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(0, on);

            host.RunSeconds(0.5f);
            Assert.InRange(figure.transform.position.y, -0.02f, 0.08f);
            Assert.True(Engine.Physics.Raycast(new Vector3(round * 3f, 1f, -5f), Vector3.forward, out RaycastHit hit, 10f, ~0, QueryTriggerInteraction.Ignore));
            Assert.Same(figure.GetComponent<CapsuleCollider>(), hit.collider);
            Assert.Equal(-0.3f, hit.point.z, 2);
            Assert.Single(Engine.Physics.OverlapSphere(new Vector3(round * 3f + 1.2f, 1f, 0f), 0.1f, ~0, QueryTriggerInteraction.Collide));
            figure.SetActive(false);
            host.RunFrames(2);
        }
    }

    [Fact]
    public void AKeptShapeIsRefittedToSizesChangedWhileItWasOff()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        Rigidbody box = Make.Box(new Vector3(0f, 1f, 0f), new Vector3(1f, 1f, 1f), mass: 5f);
        box.isKinematic = true;
        var col = box.GetComponent<BoxCollider>()!;
        host.RunFrames(2);
        box.gameObject.SetActive(false);
        col.size = new Vector3(4f, 1f, 1f);
        col.center = new Vector3(0f, 0.5f, 0f);
        box.gameObject.SetActive(true);
        host.RunFrames(2);

        // the box now reaches 2 m out to either side and stands half a metre higher
        Assert.True(Engine.Physics.Raycast(new Vector3(1.8f, 5f, 0f), Vector3.down, out RaycastHit hit, 10f));
        Assert.Equal(2f, hit.point.y, 2);
        Assert.False(Engine.Physics.Raycast(new Vector3(2.2f, 5f, 0f), Vector3.down, 10f));
    }

    [Fact]
    public void AChildColliderSwitchedOffWithItsBodyGoesWithItAndComesBackOnIt()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        Make.Ground();
        GameObject figure = Figure(new Vector3(0f, 0.05f, 0f));
        host.RunFrames(2);
        int bodies = PhysicsSystem.Current!.BodyCount;
        figure.SetActive(false);
        // the trigger below the body is not left behind as a static collider of its own
        Assert.Equal(bodies - 1, PhysicsSystem.Current.BodyCount);
        Assert.Empty(Engine.Physics.OverlapSphere(new Vector3(1.2f, 1f, 0f), 0.1f, ~0, QueryTriggerInteraction.Collide));
        figure.SetActive(true);
        host.RunFrames(2);
        Assert.Equal(bodies, PhysicsSystem.Current.BodyCount);
        Assert.Same(figure.GetComponent<Rigidbody>(), figure.GetComponentInChildren<SphereCollider>()!.attachedRigidbody);
    }

    [Fact]
    public void ReservedBodiesAreTakenBySwitchOnsWithoutNewOnes()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        Make.Ground();
        var figures = new List<GameObject>();
        for (int i = 0; i < 6; i++)
        {
            GameObject f = Figure(new Vector3(i * 2f, 0.05f, 0f));
            figures.Add(f);
        }
        host.RunFrames(2);
        foreach (GameObject f in figures) f.SetActive(false);
        host.RunFrames(2);
        Engine.Physics.ReserveBodies(20);
        // all six at once, more than were ever on together before the reserve: no new world bodies
        long before = System.GC.GetAllocatedBytesForCurrentThread();
        foreach (GameObject f in figures) f.SetActive(true);
        Engine.Physics.SyncTransforms();
        Assert.Equal(0, System.GC.GetAllocatedBytesForCurrentThread() - before);
        host.RunSeconds(0.5f);
        foreach (GameObject f in figures) Assert.InRange(f.transform.position.y, -0.02f, 0.08f);
    }

    [Fact]
    public void StaticCollidersSleepFromTheirSecondStepAndStillStopWhatFallsOnThem()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        GameObject ground = Make.Ground();
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(3f, 1f, 0f);
        wall.AddComponent<BoxCollider>().size = new Vector3(0.5f, 2f, 4f);
        host.RunFrames(3);
        PhysicsSystem sys = PhysicsSystem.Current!;
        Assert.False(PhysicsSystem.Awake(ground.GetComponent<BoxCollider>()!));
        Assert.False(PhysicsSystem.Awake(wall.GetComponent<BoxCollider>()!));

        // a ball dropped on the sleeping ground lands; one thrown at the sleeping wall stops there
        Rigidbody ball = Make.Ball(new Vector3(0f, 3f, 0f), radius: 0.25f);
        Rigidbody thrown = Make.Ball(new Vector3(0f, 0.3f, 1f), radius: 0.25f);
        thrown.velocity = new Vector3(6f, 0f, 0f);
        host.RunSeconds(2f);
        Assert.InRange(ball.transform.position.y, 0.2f, 0.3f);
        Assert.InRange(thrown.transform.position.x, -5f, 2.76f);
        Assert.True(sys.BodyCount >= 4);
    }
}
