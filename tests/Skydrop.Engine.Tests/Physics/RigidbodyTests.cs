/*
 * Runs small physics scenes without a window and checks how Rigidbody moves, collides and takes
 * pushes. Each test makes a HeadlessHost first, builds its objects, then steps the world with
 * RunSeconds, RunFrames or a single Runtime.Frame and reads the state back. What matters is often
 * when a value is read: impulses show before any step, forces only after one. Expected numbers
 * come from plain mechanics, with ranges where contact, friction or stepping blur the result. The
 * host is disposed at the end of each test, so no scene carries over to the next.
 */
using System;
using System.Collections.Generic;
using Xunit;

namespace Skydrop.Engine.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// The ball's centre falls from 3.5 m to about 0.5 m, so it drops 3 m and lands at sqrt(2 *
    /// 9.81 * 3), about 7.7 m/s. Six seconds leave ample time to land and settle.
    /// </summary>
    [Fact]
    public void BallDroppedFromThreeMetresHitsAtAboutSevenPointSevenAndComesToRest()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        var ground = Make.Ground();
        // Both bodies get a log, because the two sides of one contact must each be told once, with
        // opposite relative velocities.
        var groundLog = ground.AddComponent<ContactLog>();
        Rigidbody ball = Make.Ball(new Vector3(0, 3.5f, 0));
        var log = ball.gameObject.AddComponent<ContactLog>();

        host.RunSeconds(6f);

        Assert.Equal(1, log.collisionEnters);
        Assert.Equal(1, groundLog.collisionEnters);
        // Relative velocity is seen from the log's own body: the ground's 0 minus the ball's -7.7
        // gives about +7.7 on y. The ground's log therefore holds the same number negated.
        Vector3 rel = log.enterVelocities[0];
        Assert.InRange(rel.magnitude, 7.2f, 8.0f);
        Assert.True(rel.y > 0f, $"the ground rises toward the falling ball: {rel}");
        Assert.Equal(-rel.y, groundLog.enterVelocities[0].y, 3);
        Assert.True(log.enterNormals[0].y > 0.99f, $"contact normal faces the ball: {log.enterNormals[0]}");
        Assert.True(ball.velocity.magnitude < 0.05f, $"still moving: {ball.velocity}");
        Assert.InRange(ball.transform.position.y, 0.45f, 0.52f);
        // Rest must count as one lasting contact: stays keep arriving and no exit is reported,
        // even when the ball has stopped moving.
        Assert.True(log.collisionStays > 10);
        Assert.Equal(0, log.collisionExits);
    }

    /// <summary>
    /// An Impulse is divided by mass (8 / 4 = 2), while a VelocityChange ignores it (8 stays 8).
    /// </summary>
    [Theory]
    // force, mass, mode, expected speed change
    [InlineData(8f, 1f, ForceMode.Impulse, 8f)]
    [InlineData(8f, 4f, ForceMode.Impulse, 2f)]
    [InlineData(8f, 1f, ForceMode.VelocityChange, 8f)]
    [InlineData(8f, 4f, ForceMode.VelocityChange, 8f)]
    public void ImpulseAndVelocityChangeShowAtOnceAndDifferByMass(float force, float mass, ForceMode mode, float expected)
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        Rigidbody rb = Make.Ball(new Vector3(0, 10, 0), mass: mass);
        rb.useGravity = false;
        rb.AddForce(new Vector3(force, 0, 0), mode);
        // Read before any frame has run: the change must already be visible to the script that
        // made the push. The later read, after three frames, shows the step neither loses it nor
        // applies it again, with looser rounding for the stepping.
        Assert.Equal(expected, rb.velocity.x, 4);
        host.RunFrames(3);
        Assert.Equal(expected, rb.velocity.x, 2);
    }

    /// <summary>
    /// With a 0.02 s step and a push of 10, Force gives 0.02 * 10 / 2 = 0.1 m/s on a 2 kg body, and
    /// Acceleration gives 0.2 m/s whatever the mass.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 2f, 0.02f * 10f / 2f)]
    [InlineData(ForceMode.Acceleration, 2f, 0.02f * 10f)]
    public void ForceAndAccelerationActOverTheComingStep(ForceMode mode, float mass, float expected)
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        Rigidbody rb = Make.Ball(new Vector3(0, 10, 0), mass: mass);
        rb.useGravity = false;
        host.RunFrames(2);
        rb.AddForce(new Vector3(10f, 0, 0), mode);
        // Unlike an impulse, a force is only stored here; the velocity changes when the next step
        // uses it up.
        Assert.Equal(0f, rb.velocity.x);
        host.Runtime.Frame(0.02f);
        Assert.Equal(expected, rb.velocity.x, 4);
        host.Runtime.Frame(0.02f);
        Assert.Equal(expected, rb.velocity.x, 4); // once only
    }

    /// <summary>
    /// Strength falls as 1 - distance / radius, measured to the body's centre: at 3 m of 6 m, 10
    /// becomes 5; at 1.5 m it becomes 7.5; at 7 m nothing arrives. An upwards modifier of 1 lowers
    /// the apparent source by 1 m for direction only, so the push of 5 runs along (3, 1) /
    /// sqrt(10), giving 4.743 and 1.581.
    /// </summary>
    [Theory]
    // body x, radius, upwards modifier, expected velocity
    [InlineData(3f, 6f, 0f, 5f, 0f)]
    [InlineData(1.5f, 6f, 0f, 7.5f, 0f)]
    [InlineData(7f, 6f, 0f, 0f, 0f)]
    [InlineData(3f, 6f, 1f, 4.7434f, 1.5811f)]
    public void ExplosionPushesAwayWithLinearFalloffAndUpwardTilt(float x, float radius, float upwards, float vx, float vy)
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        Rigidbody rb = Make.Ball(new Vector3(x, 0, 0), radius: 0.2f);
        rb.useGravity = false;
        host.RunFrames(1);
        rb.AddExplosionForce(10f, Vector3.zero, radius, upwards, ForceMode.Impulse);
        Assert.Equal(vx, rb.velocity.x, 3);
        Assert.Equal(vy, rb.velocity.y, 3);
        Assert.Equal(0f, rb.velocity.z, 3);
    }

    /// <summary>
    /// The platform's top is at 1.25 m, so the 0.5 m box comes to rest with its centre at 1.5 m
    /// after a short drop.
    /// </summary>
    [Fact]
    public void KinematicBodyIgnoresImpulsesAndCarriesADynamicBoxOnAMovingPlatform()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        Make.Ground();
        var platformGo = new GameObject("Platform");
        platformGo.transform.position = new Vector3(0, 1f, 0);
        platformGo.AddComponent<BoxCollider>().size = new Vector3(4, 0.5f, 4);
        Rigidbody platform = platformGo.AddComponent<Rigidbody>();
        platform.isKinematic = true;
        var mover = platformGo.AddComponent<PlatformMover>();
        Rigidbody box = Make.Box(new Vector3(0, 1.75f, 0), new Vector3(0.5f, 0.5f, 0.5f));

        // Neither push may move the platform; with the mover's speed still 0, its velocity must be
        // exactly zero after half a second.
        platform.AddForce(new Vector3(100, 100, 0), ForceMode.Impulse);
        platform.AddTorque(new Vector3(0, 100, 0), ForceMode.VelocityChange);
        host.RunSeconds(0.5f);
        Assert.Equal(Vector3.zero, platform.velocity);
        Assert.Equal(1f, platformGo.transform.position.y, 4);

        // Two seconds at 2 m/s carry the platform about 4 m. The box may trail by up to 0.5 m but
        // must end at the platform's speed, which shows that a kinematic move passes its velocity
        // on through friction.
        mover.speed = 2f;
        host.RunSeconds(2f);
        float moved = platformGo.transform.position.x;
        Assert.InRange(moved, 3.9f, 4.1f);
        Assert.Equal(1f, platformGo.transform.position.y, 4);
        // the box slips while friction brings it up to speed, then rides along
        Assert.InRange(box.transform.position.x, moved - 0.5f, moved + 0.05f);
        Assert.InRange(box.velocity.x, 1.9f, 2.1f);
        Assert.InRange(box.transform.position.y, 1.4f, 1.6f);
    }

    /// <summary>
    /// Drives a kinematic body by asking for a new position in each fixed step. The distance is
    /// speed times the fixed step, so the platform's pace doesn't depend on the frame rate.
    /// </summary>
    public sealed class PlatformMover : Behaviour
    {
        public float speed;
        public override void FixedUpdate()
        {
            Rigidbody rb = GetComponent<Rigidbody>()!;
            rb.MovePosition(rb.position + new Vector3(speed * Time.fixedDeltaTime, 0, 0));
        }
    }

    /// <summary>
    /// Covers both directions of the sync: half a second of falling (about 1.2 m) reaches the
    /// transform, and a position written to the transform reaches the body.
    /// </summary>
    [Fact]
    public void MovingTheTransformMovesTheBodyAndDynamicBodiesWriteTheirTransformsBack()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        Rigidbody rb = Make.Ball(new Vector3(0, 10, 0));
        host.RunSeconds(0.5f);
        Assert.True(rb.transform.position.y < 9f);
        rb.transform.position = new Vector3(5, 20, 0);
        host.Runtime.Frame(0.02f);
        Assert.Equal(5f, rb.position.x, 3);
        Assert.Equal(5f, rb.transform.position.x, 3);
        // One step after the jump the ball has kept its falling speed of about 5 m/s, so it is
        // roughly 0.1 m below 20.
        Assert.InRange(rb.transform.position.y, 19f, 20f);
    }

    /// <summary>
    /// Velocity, mass and the gravity setting must outlast deactivation and a change of kinematic
    /// state.
    /// </summary>
    [Fact]
    public void SwitchingKinematicGravityAndActivityKeepsTheRestOfTheBody()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        Rigidbody rb = Make.Ball(new Vector3(0, 10, 0), mass: 3f);
        rb.useGravity = false;
        rb.velocity = new Vector3(2, 0, 0);
        rb.drag = 0f;
        host.RunSeconds(0.2f);
        rb.gameObject.SetActive(false);
        host.RunSeconds(0.5f);
        // The position is read after the inactive half second, so the later 1 m (2 m/s for 0.5 s)
        // counts only the time since reactivation.
        float x = rb.transform.position.x;
        rb.gameObject.SetActive(true);
        Assert.Equal(2f, rb.velocity.x, 3);
        Assert.Equal(3f, rb.mass);
        host.RunSeconds(0.5f);
        Assert.InRange(rb.transform.position.x, x + 0.9f, x + 1.1f);

        rb.isKinematic = true;
        float y = rb.transform.position.y;
        // Gravity is switched on while the body is kinematic: it has no effect yet, but must be
        // remembered for when the body turns dynamic.
        rb.useGravity = true;
        host.RunSeconds(0.5f);
        Assert.Equal(y, rb.transform.position.y, 4);
        rb.isKinematic = false;
        host.RunSeconds(0.5f);
        Assert.True(rb.transform.position.y < y - 0.5f, "falls again once dynamic with gravity");
    }

    /// <summary>
    /// The callback runs before the push is dropped, and the body's state is looked at again
    /// afterwards. A callback that clears isKinematic therefore lets that same push through.
    /// </summary>
    [Fact]
    public void AKinematicBodyToldOfAPushCanGoDynamicAndTakeIt()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        var go = new GameObject("Parked");
        go.AddComponent<BoxCollider>();
        Rigidbody rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        host.RunFrames(1);
        var told = new List<(Vector3, ForceMode)>();
        rb.pushedWhileKinematic = (f, m) => told.Add((f, m));
        rb.AddForce(new Vector3(5, 0, 0), ForceMode.VelocityChange);
        Assert.Equal(Vector3.zero, rb.velocity);   // told, but left kinematic: the push is dropped
        Assert.Equal((new Vector3(5, 0, 0), ForceMode.VelocityChange), Assert.Single(told));

        rb.pushedWhileKinematic = (f, m) => rb.isKinematic = false;
        rb.AddForce(new Vector3(5, 0, 0), ForceMode.VelocityChange);
        Assert.False(rb.isKinematic);
        Assert.Equal(5f, rb.velocity.x, 3);
        rb.AddForce(new Vector3(1, 0, 0), ForceMode.VelocityChange);   // dynamic now: not told again
        Assert.Equal(6f, rb.velocity.x, 3);
        Assert.Single(told);

        // a torque on a kinematic body is told of the same way
        rb.isKinematic = true;
        rb.pushedWhileKinematic = (t, m) => rb.isKinematic = false;
        rb.AddTorque(new Vector3(0, 2, 0), ForceMode.VelocityChange);
        Assert.False(rb.isKinematic);
        Assert.Equal(2f, rb.angularVelocity.y, 3);
    }

    /// <summary>
    /// The impulse acts 1 m above the centre and would tip a free capsule, and the torque would
    /// spin it. Both turns must be blocked while the sideways motion still goes through.
    /// </summary>
    [Fact]
    public void FrozenRotationKeepsABodyUpright()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        Make.Ground();
        var go = new GameObject("Character");
        go.transform.position = new Vector3(0, 1, 0);
        go.AddComponent<CapsuleCollider>();
        Rigidbody rb = go.AddComponent<Rigidbody>();
        rb.constraints = RigidbodyConstraints.FreezeRotation;
        host.RunFrames(2);
        rb.AddForceAtPosition(new Vector3(50, 0, 0), go.transform.position + Vector3.up, ForceMode.Impulse);
        rb.AddTorque(new Vector3(0, 0, 30), ForceMode.VelocityChange);
        host.RunSeconds(1f);
        Assert.True(Quaternion.Angle(Quaternion.identity, go.transform.rotation) < 0.01f, $"tipped: {go.transform.eulerAngles}");
        Assert.True(go.transform.position.x > 1f);
    }

    /// <summary>
    /// A request for 100000 rad/s must be cut to 7. The lower bound of 6 leaves room for damping,
    /// and the finite position shows the huge input did not spoil the simulation.
    /// </summary>
    [Fact]
    public void SpinIsHeldToTheMaximumAngularVelocity()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        Rigidbody rb = Make.Box(new Vector3(0, 5, 0), Vector3.one);
        rb.useGravity = false;
        rb.AddRelativeTorque(new Vector3(0, 100000, 0), ForceMode.VelocityChange);
        host.RunFrames(2);
        Assert.InRange(rb.angularVelocity.magnitude, 6f, 7.0001f);
        Assert.True(float.IsFinite(rb.transform.position.y));
    }

    /// <summary>
    /// Bad values must throw at the assignment itself, before they can enter the simulation, and
    /// the mass error must name the object.
    /// </summary>
    [Fact]
    public void BadValuesFailWithTheObjectNamed()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        Rigidbody rb = Make.Ball(Vector3.zero);
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => rb.mass = 0f);
        Assert.Contains("Ball", ex.Message);
        Assert.Throws<ArgumentException>(() => rb.velocity = new Vector3(float.NaN, 0, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.GetComponent<SphereCollider>()!.radius = -1f);
        var cap = rb.gameObject.AddComponent<CapsuleCollider>();
        Assert.Throws<ArgumentOutOfRangeException>(() => cap.direction = 3);
    }
}
