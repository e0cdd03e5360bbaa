/*
 * Checks which contact callbacks the physics engine sends, to whom and how often, by letting real
 * bodies fall, fly or pass through triggers. Each test makes its own host, builds the scene with
 * Make and AddComponent, attaches ContactLog components that count the calls, and then runs the
 * host for a stretch of time. Expected counts rest on a fixed step of 0.02 s, or 50 steps per
 * second. The remaining tests cover objects destroyed during a callback, fast bodies, compound
 * bodies, ignored layers and callbacks that throw.
 */
using System;
using Xunit;

namespace Skydrop.Engine.Tests.Physics;

public class ContactTests
{
    /// <summary>
    /// Static is a trigger collider without a body, Kinematic gives it a kinematic body that stays
    /// put, and Moving drives that body over a ball at rest.
    /// </summary>
    public enum TriggerKind { Static, Kinematic, Moving }

    /// <summary>A ball crosses a 2 m trigger box at 5 m/s (or the trigger sweeps over a resting ball).</summary>
    [Theory]
    [InlineData(TriggerKind.Static)]
    [InlineData(TriggerKind.Kinematic)]
    [InlineData(TriggerKind.Moving)]
    public void PassingThroughATriggerEntersStaysEveryStepAndExitsOnce(TriggerKind kind)
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        var zone = new GameObject("Zone");
        zone.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
        zone.GetComponent<BoxCollider>()!.isTrigger = true;
        var zoneLog = zone.AddComponent<ContactLog>();
        Rigidbody ball = Make.Ball(new Vector3(-3, 0, 0), radius: 0.25f);
        // Without gravity the ball crosses in a straight line, or rests in place when the zone is
        // the one that moves.
        ball.useGravity = false;
        var ballLog = ball.gameObject.AddComponent<ContactLog>();
        if (kind == TriggerKind.Static)
            ball.velocity = new Vector3(5, 0, 0);
        else
        {
            Rigidbody zoneBody = zone.AddComponent<Rigidbody>();
            zoneBody.isKinematic = true;
            if (kind == TriggerKind.Kinematic) ball.velocity = new Vector3(5, 0, 0);
            else
            {
                // The zone starts 3 m behind the resting ball and moves towards it, so the
                // relative speed is 5 m/s as in the other cases.
                zone.transform.position = new Vector3(-6, 0, 0);
                zone.AddComponent<RigidbodyTests.PlatformMover>().speed = 5f;
                ball.transform.position = new Vector3(-3, 0, 0);
            }
        }

        // At 5 m/s this covers 12.5 m, enough to enter the zone and leave it again in all three
        // cases.
        host.RunSeconds(2.5f);

        foreach (ContactLog log in new[] { zoneLog, ballLog })
        {
            // Both sides get the same counts, and a trigger contact must not also be reported as a
            // collision.
            Assert.Equal(1, log.triggerEnters);
            Assert.Equal(1, log.triggerExits);
            Assert.Equal(0, log.collisionEnters);
            // inside for (2 + 0.5) m at 5 m/s: about 25 steps
            Assert.InRange(log.triggerStays, 22, 27);
        }
        Assert.Equal("Ball", zoneLog.lastOther!.name);
        Assert.Equal("Zone", ballLog.lastOther!.name);
        // The log's order list takes enters and exits but not stays, so two entries describe the
        // whole passage.
        Assert.Equal(new[] { "tenter Ball", "texit Ball" }, zoneLog.order);
    }

    [Fact]
    public void ABodyThatFallsAsleepInsideATriggerKeepsStayingAndNeverExits()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        Make.Ground();
        var zone = new GameObject("Zone");
        var box = zone.AddComponent<BoxCollider>();
        box.size = new Vector3(6, 4, 6);
        box.isTrigger = true;
        var zoneLog = zone.AddComponent<ContactLog>();
        // The zone reaches from y = -2 to y = 2, so the ball is inside it from the start and stays
        // inside when it lands.
        Rigidbody ball = Make.Ball(new Vector3(0, 1.5f, 0));

        host.RunSeconds(5f);
        Assert.True(ball.IsSleeping(), "the ball should have gone to sleep on the ground");
        int stays = zoneLog.triggerStays;
        host.RunSeconds(2f);
        Assert.Equal(1, zoneLog.triggerEnters);
        Assert.Equal(0, zoneLog.triggerExits);
        // Two seconds are 100 steps, and each must still send a stay although the ball is asleep
        // and no longer moves.
        Assert.Equal(stays + 100, zoneLog.triggerStays);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void ATriggerSideThatGoesAwaySendsExitToTheOther(string how)
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        var zone = new GameObject("Zone");
        var box = zone.AddComponent<BoxCollider>();
        box.size = new Vector3(4, 4, 4);
        box.isTrigger = true;
        var zoneLog = zone.AddComponent<ContactLog>();
        // Placed at the zone's centre without gravity, so the ball can leave only by being
        // switched off or removed.
        Rigidbody ball = Make.Ball(Vector3.zero);
        ball.useGravity = false;
        host.RunFrames(3);
        Assert.Equal(1, zoneLog.triggerEnters);

        switch (how)
        {
            case "disable": ball.GetComponent<SphereCollider>()!.enabled = false; break;
            case "deactivate": ball.gameObject.SetActive(false); break;
            default: Component.Destroy(ball.gameObject); break;
        }
        // Frames must run before the exit is counted: Destroy is deferred, and the contact is
        // ended by the simulation. The enter count must not rise meanwhile.
        host.RunFrames(3);
        Assert.Equal(1, zoneLog.triggerExits);
        Assert.Equal(1, zoneLog.triggerEnters);
        Assert.Same(ball.GetComponent<SphereCollider>() ?? zoneLog.lastOther, zoneLog.lastOther);
    }

    [Fact]
    public void DestroyingAnObjectInsideItsOwnCollisionCallbackIsSafe()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        var ground = Make.Ground();
        var groundLog = ground.AddComponent<ContactLog>();
        // One ball is removed by deferred Destroy and the other by DestroyImmediate, which takes
        // the body away while its own contact is being reported.
        Rigidbody late = Make.Ball(new Vector3(-2, 1, 0), name: "Deferred");
        var lateHits = late.gameObject.AddComponent<DestroyOnHit>();
        Rigidbody now = Make.Ball(new Vector3(2, 1, 0), name: "Immediate");
        var nowHits = now.gameObject.AddComponent<DestroyOnHit>();
        nowHits.immediate = true;

        host.RunSeconds(1.5f);

        Assert.False(late.gameObject.IsAlive());
        Assert.False(now.gameObject.IsAlive());
        // The ground must hear one enter and one exit per ball, even though each ball goes away
        // because of the enter.
        Assert.Equal(2, groundLog.collisionEnters);
        Assert.Equal(2, groundLog.collisionExits);
        Assert.Equal(1, lateHits.hits);
        Assert.Equal(1, nowHits.hits);
        Assert.Equal(1, PhysicsSystem.Current!.BodyCount); // only the ground is left
        // No contact pair may be left behind that still refers to a destroyed body.
        Assert.Equal(0, PhysicsSystem.Current.ContactPairCount);
    }

    /// <summary>
    /// Destroys its own object on the first hit, at once or deferred according to the flag set by
    /// the test.
    /// </summary>
    public sealed class DestroyOnHit : Behaviour
    {
        public bool immediate;
        public int hits;
        public override void OnCollisionEnter(Collision c)
        {
            hits++;
            if (immediate) DestroyImmediate(gameObject); else Destroy(gameObject);
        }
        /// <summary>
        /// A stay adds 100, so a single unwanted stay after the destroying hit cannot be mistaken
        /// for an enter when the count is compared with 1.
        /// </summary>
        public override void OnCollisionStay(Collision c) => hits += 100;
    }

    /// <summary>
    /// At 200 m/s the bullet moves 4 m per step while the capsule is 0.5 m thick. Tested only at
    /// its step positions, z = -6, -2 and 2, it skips the target; the continuous modes check the
    /// way in between and must stop it.
    /// </summary>
    [Theory]
    [InlineData(CollisionDetectionMode.Continuous, true)]
    [InlineData(CollisionDetectionMode.ContinuousDynamic, true)]
    [InlineData(CollisionDetectionMode.Discrete, false)]
    public void ABulletAtTwoHundredMetresASecondStopsAtAHalfMetreCapsule(CollisionDetectionMode mode, bool stops)
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        var target = new GameObject("Target");
        target.transform.position = new Vector3(0, 1, 0);
        var cap = target.AddComponent<CapsuleCollider>();
        cap.radius = 0.25f;
        cap.height = 1.8f;
        Rigidbody body = target.AddComponent<Rigidbody>();
        // Kinematic, so the hit does not push the target away and the bullet's final z can be
        // compared with a fixed place.
        body.isKinematic = true;
        var targetLog = target.AddComponent<ContactLog>();

        Rigidbody bullet = Make.Ball(new Vector3(0, 1.2f, -6), radius: 0.03f, mass: 0.05f, name: "Bullet");
        bullet.useGravity = false;
        bullet.collisionDetectionMode = mode;
        bullet.velocity = new Vector3(0, 0, 200);
        var bulletLog = bullet.gameObject.AddComponent<ContactLog>();

        host.RunSeconds(0.3f);

        Assert.Equal(stops ? 1 : 0, bulletLog.collisionEnters);
        Assert.Equal(stops ? 1 : 0, targetLog.collisionEnters);
        // Stopped means still on the near side of the target's centre at z = 0. The discrete
        // bullet covers about 60 m in 0.3 s, well past 10.
        if (stops) Assert.True(bullet.transform.position.z < 0f, $"bullet passed to z={bullet.transform.position.z}");
        else Assert.True(bullet.transform.position.z > 10f);
    }

    [Fact]
    public void CallbacksReachTheColliderObjectAndTheBodyObjectOfACompound()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        Make.Ground();
        var car = new GameObject("Car");
        car.transform.position = new Vector3(0, 2, 0);
        var bodyLog = car.AddComponent<ContactLog>();
        Rigidbody rb = car.AddComponent<Rigidbody>();
        var wheel = new GameObject("Wheel");
        // Wheel and roof have colliders but no Rigidbody of their own, so both attach to the body
        // of the parent, Car.
        wheel.transform.SetParent(car.transform, false);
        wheel.transform.localPosition = new Vector3(0, -0.5f, 0);
        var wheelCollider = wheel.AddComponent<SphereCollider>();
        var wheelLog = wheel.AddComponent<ContactLog>();
        var roof = new GameObject("Roof");
        roof.transform.SetParent(car.transform, false);
        roof.transform.localPosition = new Vector3(0, 0.5f, 0);
        roof.AddComponent<BoxCollider>();

        Assert.Same(rb, wheelCollider.attachedRigidbody);
        host.RunSeconds(2f);

        // One contact is reported twice: to the object that has the touching collider and to the
        // object that has the body.
        Assert.Equal(1, wheelLog.collisionEnters);
        Assert.Equal(1, bodyLog.collisionEnters);
        Assert.Equal("Ground", bodyLog.lastOther!.name);
        // both shapes ride on one body: the wheel rests on the ground, the roof a metre above it
        Assert.InRange(wheel.transform.position.y, 0.45f, 0.55f);
        Assert.InRange(roof.transform.position.y, 1.45f, 1.55f);
    }

    [Fact]
    public void IgnoredLayersPassThroughEachOther()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        var ground = Make.Ground();
        ground.layer = 9;
        Rigidbody ghost = Make.Ball(new Vector3(0, 2, 0), name: "Ghost");
        ghost.gameObject.layer = 10;
        Rigidbody solid = Make.Ball(new Vector3(3, 2, 0), name: "Solid");
        solid.gameObject.layer = 11;
        // The pair is set as (9, 10) and read back as (10, 9), so the order of the layers must not
        // matter. Layer 11 keeps colliding with the ground.
        Skydrop.Engine.Physics.IgnoreLayerCollision(9, 10);
        Assert.True(Skydrop.Engine.Physics.GetIgnoreLayerCollision(10, 9));
        Assert.False(Skydrop.Engine.Physics.GetIgnoreLayerCollision(9, 11));
        host.RunSeconds(1.5f);
        // Free fall for 1.5 s is about 11 m, so a ghost that passes the ground is far below -2,
        // while the solid ball rests with its centre at about 0.5.
        Assert.True(ghost.transform.position.y < -2f);
        Assert.InRange(solid.transform.position.y, 0.45f, 0.55f);
    }

    [Fact]
    public void ACallbackThatThrowsIsLoggedAndTheOthersStillRun()
    {
        // Rethrowing is off here, because the exception has to end up in the log while the run
        // continues.
        using var host = new HeadlessHost(rethrowExceptions: false);
        var ground = Make.Ground();
        var groundLog = ground.AddComponent<ContactLog>();
        Rigidbody ball = Make.Ball(new Vector3(0, 1, 0));
        // Throws and a ContactLog sit on the same ball, so the log's count shows that one failing
        // callback does not cut off the others on its object.
        ball.gameObject.AddComponent<Throws>();
        var ballLog = ball.gameObject.AddComponent<ContactLog>();
        host.RunSeconds(1f);
        Assert.Equal(1, groundLog.collisionEnters);
        Assert.Equal(1, ballLog.collisionEnters);
        // The logged message must name both the callback and the object, so the failing component
        // can be found.
        Assert.True(host.LoggedContaining("OnCollisionEnter of 'Ball'"));
    }

    public sealed class Throws : Behaviour
    {
        public override void OnCollisionEnter(Collision c) => throw new InvalidOperationException("boom");
    }
}
