/*
 * Builds a jointed figure from a list of bones and checks that it holds together through a whole
 * cycle: following its transforms while switched off, thrown as a ragdoll, then switched off where
 * it lies. The figure helper returns the root and the bone list, which the builder turns into
 * bodies, colliders and joints. The tests address bones by list position, 0 being the pelvis and 2
 * the head, so the order in the helper matters to them as well as to the builder.
 */
using System.Collections.Generic;
using Xunit;

namespace Skydrop.Engine.Tests.Physics;

public class RagdollTests
{
    /// <summary>An 11-bone figure: pelvis, spine, head, two upper and lower arms, two upper and lower legs.</summary>
    static (GameObject root, List<RagdollBone> bones) Figure()
    {
        var root = new GameObject("Figure");
        // The shins end at 1.2 - 0.1 - 0.42 - 0.4 = 0.28, so the figure starts clear of the
        // ground.
        root.transform.position = new Vector3(0, 1.2f, 0);
        Transform Bone(string name, Transform parent, Vector3 local)
        {
            var go = new GameObject(name);
            // Parenting without keeping the world position makes the offset below purely local,
            // and that offset is where the bone meets its parent.
            go.transform.SetParent(parent, false);
            go.transform.localPosition = local;
            return go.transform;
        }
        Transform pelvis = Bone("Pelvis", root.transform, Vector3.zero);
        Transform spine = Bone("Spine", pelvis, new Vector3(0, 0.25f, 0));
        Transform head = Bone("Head", spine, new Vector3(0, 0.45f, 0));
        var bones = new List<RagdollBone>();
        // The pelvis is the root of the chain, with no parent and no joint, which is why 11 bones
        // give 10 joints.
        RagdollBone pel = new(pelvis) { shape = RagdollShape.Box, size = new Vector3(0.3f, 0.2f, 0.2f), mass = 3f, joint = RagdollJointKind.None };
        RagdollBone spi = new(spine) { radius = 0.12f, height = 0.45f, center = new Vector3(0, 0.2f, 0), mass = 3f, parent = pel, axis = Vector3.up };
        RagdollBone hd = new(head) { shape = RagdollShape.Sphere, radius = 0.11f, center = new Vector3(0, 0.1f, 0), mass = 1f, parent = spi, axis = Vector3.up };
        // Parents go in before their children, since the builder refuses a list in another order.
        bones.Add(pel); bones.Add(spi); bones.Add(hd);
        // The side is the sign of x, so one set of numbers mirrors into left and right limbs.
        foreach (int side in new[] { -1, 1 })
        {
            Transform upperArm = Bone(side < 0 ? "LeftArm" : "RightArm", spine, new Vector3(0.2f * side, 0.4f, 0));
            Transform foreArm = Bone(side < 0 ? "LeftForeArm" : "RightForeArm", upperArm, new Vector3(0.28f * side, 0, 0));
            Transform thigh = Bone(side < 0 ? "LeftThigh" : "RightThigh", pelvis, new Vector3(0.1f * side, -0.1f, 0));
            Transform shin = Bone(side < 0 ? "LeftShin" : "RightShin", thigh, new Vector3(0, -0.42f, 0));
            // Direction 0 lays the capsule along x like the arm, and its centre is halfway to the
            // forearm: 0.28 / 2 = 0.14.
            RagdollBone ua = new(upperArm) { radius = 0.05f, height = 0.28f, direction = 0, center = new Vector3(0.14f * side, 0, 0), parent = spi, axis = Vector3.right * side };
            RagdollBone fa = new(foreArm) { radius = 0.045f, height = 0.26f, direction = 0, center = new Vector3(0.13f * side, 0, 0), parent = ua, joint = RagdollJointKind.Hinge, axis = Vector3.up, hingeLimits = new JointLimits(-120f, 0f) };
            RagdollBone th = new(thigh) { radius = 0.07f, height = 0.42f, center = new Vector3(0, -0.21f, 0), mass = 2f, parent = pel, axis = Vector3.down };
            RagdollBone sh = new(shin) { radius = 0.055f, height = 0.4f, center = new Vector3(0, -0.2f, 0), mass = 1.5f, parent = th, joint = RagdollJointKind.Hinge, axis = Vector3.right, hingeLimits = new JointLimits(0f, 120f) };
            bones.Add(ua); bones.Add(fa); bones.Add(th); bones.Add(sh);
        }
        return (root, bones);
    }

    [Fact]
    public void ARagdollOfElevenBonesStaysJoinedWhenThrown()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        Make.Ground();
        var (root, bones) = Figure();
        var rest = new Dictionary<Transform, Vector3>();
        // Taken before the build, as the reference for measuring how far each bone drifts from its
        // joint.
        foreach (RagdollBone b in bones) rest[b.transform] = b.transform.localPosition;
        Ragdoll doll = RagdollBuilder.Build(root, bones);
        Assert.Equal(11, doll.bodies.Count);
        Assert.Equal(10, doll.joints.Count);

        // switched off, the bones follow their transforms (animation) and stay put
        host.RunSeconds(0.5f);
        // Half a second of gravity would pull a live body down over a metre, so an unchanged
        // height shows the bones are not simulated.
        Assert.Equal(1.2f, bones[0].transform.position.y, 3);
        Assert.All(doll.joints, j => Assert.False(j.isActive));

        doll.SetRagdollActive(true);
        doll.AddForce(new Vector3(6, 5, 2), ForceMode.VelocityChange);
        // Spins the head hard on top of the throw, to strain the neck joint.
        bones[2].transform.GetComponent<Rigidbody>()!.AddTorque(new Vector3(0, 0, 40), ForceMode.VelocityChange);
        host.RunSeconds(0.6f);
        Assert.All(doll.joints, j => Assert.True(j.isActive));
        // At 6 m/s for 0.6 s free flight would cover about 3.6 m; the lower bound leaves room for
        // the limbs' pull and ground contact.
        Assert.True(bones[0].transform.position.x > 1.5f, $"thrown: {bones[0].transform.position}");

        host.RunSeconds(3f);
        foreach (RagdollBone b in bones)
        {
            Vector3 p = b.transform.position;
            Assert.True(float.IsFinite(p.x) && float.IsFinite(p.y) && float.IsFinite(p.z), $"{b.transform.name} at {p}");
            Assert.True(p.y > -0.05f, $"{b.transform.name} fell through the ground: {p}");
            // The pelvis hangs on no joint and moves freely, so drift says nothing about it.
            if (b.parent == null) continue;
            // each bone's origin is its joint: it stays where its parent holds it
            float drift = (b.transform.localPosition - rest[b.transform]).magnitude;
            Assert.True(drift < 0.05f, $"{b.transform.name} came {drift:F3} m away from its joint");
        }

        // switched off again: kinematic, colliders off, held where they lie
        doll.SetRagdollActive(false);
        // Read after switching off, so the exact comparison below covers only the time the figure
        // should lie still.
        Vector3 lying = bones[0].transform.position;
        host.RunSeconds(0.5f);
        Assert.All(doll.bodies, rb => Assert.True(rb.isKinematic));
        Assert.All(doll.colliders, c => Assert.False(c.enabled));
        Assert.Equal(lying, bones[0].transform.position);
    }

    [Fact]
    public void TheBuilderRejectsBonesOutOfOrderOrOutsideTheRoot()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        var (root, bones) = Figure();
        // A shallow copy, so the swap puts the spine ahead of its parent without disturbing the
        // list from the helper.
        var swapped = new List<RagdollBone>(bones);
        (swapped[0], swapped[1]) = (swapped[1], swapped[0]);
        Assert.Throws<System.ArgumentException>(() => RagdollBuilder.Build(root, swapped));
        var stray = new GameObject("Stray");
        // This bone has no parent or joint to object to, leaving its place outside the root's
        // hierarchy as the reason for refusal.
        Assert.Throws<System.ArgumentException>(() => RagdollBuilder.Build(root, new[] { new RagdollBone(stray.transform) { joint = RagdollJointKind.None } }));
    }
}
