/*
 * Gives the physics tests a recorder for contact callbacks and factories that build a ready
 * collider object in one call. A test adds the recorder to an object, runs the host and then reads
 * its public fields; nothing here resets them, so counts add up over the component's life. The
 * factories return what a test goes on to steer: the object for the fixed ground, the Rigidbody
 * for balls and boxes.
 */
using System.Collections.Generic;

namespace Skydrop.Engine.Tests.Physics;

/// <summary>Counts and remembers the contact and trigger callbacks its object receives.</summary>
public sealed class ContactLog : Behaviour
{
    public int collisionEnters, collisionStays, collisionExits, triggerEnters, triggerStays, triggerExits;
    public readonly List<Vector3> enterVelocities = new();
    public readonly List<Vector3> enterNormals = new();
    /// <summary>
    /// Holds enters and exits as they arrive, for tests that check sequence; stays are only
    /// counted.
    /// </summary>
    public readonly List<string> order = new();
    public Collider? lastOther;

    public override void OnCollisionEnter(Collision c)
    {
        collisionEnters++;
        enterVelocities.Add(c.relativeVelocity);
        // An enter without contact points adds a velocity but no normal, so the two lists can
        // differ in length.
        if (c.contactCount > 0) enterNormals.Add(c.GetContact(0).normal);
        lastOther = c.collider;
        order.Add("enter " + c.collider.name);
    }
    public override void OnCollisionStay(Collision c) { collisionStays++; lastOther = c.collider; }
    public override void OnCollisionExit(Collision c) { collisionExits++; order.Add("exit " + c.collider.name); }
    public override void OnTriggerEnter(Collider other) { triggerEnters++; lastOther = other; order.Add("tenter " + other.name); }
    public override void OnTriggerStay(Collider other) => triggerStays++;
    public override void OnTriggerExit(Collider other) { triggerExits++; order.Add("texit " + other.name); }
}

internal static class Make
{
    public static GameObject Ground(float size = 40f, float top = 0f)
    {
        var g = new GameObject("Ground");
        // The slab is 1 m thick, so top = 0 puts its centre at y = -0.5.
        g.transform.position = new Vector3(0, top - 0.5f, 0);
        g.AddComponent<BoxCollider>().size = new Vector3(size, 1f, size);
        return g;
    }

    public static Rigidbody Ball(Vector3 at, float radius = 0.5f, float mass = 1f, string name = "Ball")
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<SphereCollider>().radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    public static Rigidbody Box(Vector3 at, Vector3 size, float mass = 1f, string name = "Box")
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = size;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }
}
