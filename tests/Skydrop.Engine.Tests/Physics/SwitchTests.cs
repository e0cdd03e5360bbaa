/*
 * Checks bodies whose nature changes while the simulation is running: a trigger turned solid, a
 * live body cloned, and a resting body switched between dynamic and kinematic. Small Behaviour
 * classes sit on the objects and either make the switch or count the callbacks. Each test steps a
 * HeadlessHost in real scene time and then compares those counts and the final positions.
 */
using Xunit;

namespace Skydrop.Engine.Tests.Physics;

/// <summary>
/// Nothing here drives callbacks by hand; they arrive only while the host runs.
/// </summary>
public class SwitchTests
{
    /// <summary>A standing prop lets things pass until hit, then falls as a solid body (switched inside the callback).</summary>
    public sealed class KnockOver : Behaviour
    {
        /// <summary>
        /// Must end at 1: once the box is solid, the car's continued touch is a collision and no
        /// longer a trigger entry.
        /// </summary>
        public int entered;
        public override void OnTriggerEnter(Collider other)
        {
            entered++;
            // Both switches are needed: a solid shape so the car can push against it, and a
            // dynamic body so the push can move it.
            GetComponent<BoxCollider>()!.isTrigger = false;
            GetComponent<Rigidbody>()!.isKinematic = false;
        }
    }

    [Fact]
    public void APropSwitchedFromTriggerToSolidInsideItsCallbackIsKnockedAway()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        Make.Ground();
        var prop = new GameObject("Prop");
        prop.transform.position = new Vector3(0, 1, 0);
        var box = prop.AddComponent<BoxCollider>();
        box.size = new Vector3(0.4f, 2, 0.4f);
        box.isTrigger = true;
        Rigidbody propBody = prop.AddComponent<Rigidbody>();
        propBody.isKinematic = true;
        var knock = prop.AddComponent<KnockOver>();
        // The car's front starts at -3.25 and the prop's near face is at -0.2, so at 8 m/s they
        // meet after about 0.4 s, well inside the 1.5 s run.
        Rigidbody car = Make.Box(new Vector3(-4, 0.6f, 0), new Vector3(1.5f, 1, 1), mass: 50f, name: "Car");
        car.velocity = new Vector3(8, 0, 0);

        host.RunSeconds(1.5f);

        Assert.Equal(1, knock.entered);
        Assert.False(box.isTrigger);
        Assert.False(propBody.isKinematic);
        Assert.True(prop.transform.position.x > 0.5f, $"the prop should be pushed along: {prop.transform.position}");
    }

    /// <summary>
    /// A clone copies settings such as the mass, but must be simulated on its own: the copy falls
    /// at x = 5 while the original stays at x = 0.
    /// </summary>
    [Fact]
    public void ACloneOfALiveBodyGetsItsOwnBodyAndShape()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        Make.Ground();
        Rigidbody original = Make.Ball(new Vector3(0, 0.5f, 0));
        original.mass = 2f;
        host.RunSeconds(0.5f);
        GameObject copy = Component.Instantiate(original.gameObject, new Vector3(5, 3, 0), Quaternion.identity);
        Rigidbody rb = copy.GetComponent<Rigidbody>()!;
        Assert.NotSame(original, rb);
        Assert.Equal(2f, rb.mass);
        // The cloned collider must point to the cloned body; a reference left on the original
        // would tie the two objects together.
        Assert.Same(rb, copy.GetComponent<SphereCollider>()!.attachedRigidbody);
        host.RunSeconds(2f);
        Assert.InRange(copy.transform.position.y, 0.45f, 0.55f);
        Assert.Equal(5f, copy.transform.position.x, 2);
        Assert.Equal(0f, original.transform.position.x, 2);
        // Ground, original and copy make three, so the clone added exactly one body.
        Assert.Equal(3, PhysicsSystem.Current!.BodyCount);
    }

    /// <summary>Counts the contacts its body reports.</summary>
    public sealed class ContactLog : Behaviour
    {
        public int enters, exits;
        public override void OnCollisionEnter(Collision collision) => enters++;
        public override void OnCollisionExit(Collision collision) => exits++;
    }

    /// <summary>
    /// The enter count goes 1, then 2, with one exit between them: turning kinematic ends the
    /// contact, and turning dynamic again starts a new one.
    /// </summary>
    [Fact]
    public void ABodyRestingOnStaticGroundTurnedKinematicEndsItsContactAndStepsOn()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        Make.Ground();
        Rigidbody body = Make.Box(new Vector3(0, 0.6f, 0), new Vector3(1, 1, 1), mass: 70f, name: "Figure");
        var log = body.gameObject.AddComponent<ContactLog>();
        host.RunSeconds(0.5f);
        Assert.Equal(1, log.enters);

        // the library frees contacts between two still bodies itself; the game's contact record must follow
        body.isKinematic = true;
        host.RunSeconds(0.5f);
        Assert.Equal(1, log.exits);
        body.isKinematic = false;
        host.RunSeconds(0.5f);
        Assert.Equal(2, log.enters);
    }
}
