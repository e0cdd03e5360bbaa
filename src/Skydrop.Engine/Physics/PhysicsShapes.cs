/*
 * Rebuilds a body's collision shapes and the physical values that follow from them. RebuildShapes
 * strips the old shapes, builds new ones in the frame of the body's transform, shifts them so that
 * the centre of mass sits at the body's origin, and only then adds them to the world body. SetMass
 * follows, since it reads the shapes at their final place. Shape ids are entered in the system's
 * shapeOwners table here and taken out by RemoveShapes, which is how a shape leads back to its
 * collider.
 */
using System;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Skydrop.Engine;

/// <summary>
/// Builds a body's shapes from its colliders in the body's frame (primitives, convex hulls, triangle meshes), then
/// its centre of mass, mass and inertia, and the friction and bounce of its materials.
/// </summary>
internal sealed class PhysicsShapes
{
    readonly PhysicsSystem sys;

    public PhysicsShapes(PhysicsSystem sys) => this.sys = sys;

    /// <summary>
    /// Detaches a collider's shapes from its body and the owner table. With no record there is no
    /// body to detach from, and only the list is emptied.
    /// </summary>
    internal void RemoveShapes(Collider c)
    {
        if (c.shapes.Count == 0) return;
        BodyRecord? rec = c.record;
        if (rec != null)
        {
            // Contacts that involve this collider go first, while its shapes are still on the
            // body.
            sys.PurgeArbiters(rec, c);
            for (int i = 0; i < c.shapes.Count; i++)
            {
                // Preserve keeps the library from working out mass anew for each shape; SetMass
                // sets it once at the end of a rebuild.
                rec.body.RemoveShape(c.shapes[i], MassInertiaUpdateMode.Preserve);
                sys.shapeOwners.Remove(c.shapes[i].ShapeId);
            }
        }
        // a primitive's one shape, out of every body now, waits for the collider's next build
        if (!c.IsMesh && c.shapes.Count == 1 && c.shapes[0] is TransformedShape ts && ts.RigidBody == null) c.spareShape = ts;
        c.shapes.Clear();
    }

    /// <summary>Builds every collider's shapes of a body afresh, then its mass, inertia and centre of mass.</summary>
    internal void RebuildShapes(BodyRecord rec)
    {
        RigidBody body = rec.body;
        Transform frame = rec.Frame;
        Vector3 framePos = frame.position;
        Quaternion frameRot = frame.rotation;
        Quaternion invFrame = Quaternion.Inverse(frameRot);
        // True only for a Rigidbody that is not kinematic; it decides whether a mesh becomes a
        // hull or triangles.
        bool moves = rec.rb != null && !rec.rb.isKinematic;

        // Read before it is overwritten, to tell below whether the centre moved.
        Vector3 oldCom = rec.centerOfMass;
        for (int i = 0; i < rec.colliders.Count; i++) RemoveShapes(rec.colliders[i]);

        // shapes in the frame of the body's transform, before the centre of mass is known
        for (int i = 0; i < rec.colliders.Count; i++)
        {
            Collider c = rec.colliders[i];
            Transform ct = c.transform;
            c.seenScale = ct.lossyScale;
            // Turns the collider's world pose into one relative to the body. With an unturned body
            // at (10, 0, 0), a collider at (12, 1, 0) gets relPos (2, 1, 0).
            Quaternion relRot = invFrame * ct.rotation;
            Vector3 relPos = invFrame * (ct.position - framePos);
            c.poseInBody = relPos;
            c.rotationInBody = relRot;
            c.geometryDirty = false;
            if (c is MeshCollider mc) BuildMesh(mc, rec, moves, ct, framePos, invFrame);
            else
            {
                // Taken off the collider at once, so the same wrapper cannot be used twice; if no
                // primitive is built, it is let go.
                TransformedShape? spare = c.spareShape;
                c.spareShape = null;
                RigidBodyShape? prim = c.BuildPrimitive(c.seenScale, spare?.OriginalShape, out Vector3 center, out Quaternion turn);
                if (prim == null) continue;
                Vector3 offset = relPos + relRot * center;
                Quaternion rot = relRot * turn;
                // BuildPrimitive handed back the shape it was offered, so its wrapper can be kept
                // and only needs the new pose.
                if (spare != null && spare.OriginalShape == prim)
                {
                    // refitted in place: the same as a new shape of this size, pose and turn
                    spare.Transformation = J.M(rot);
                    spare.Translation = J.V(offset);
                    c.shapes.Add(spare);
                }
                else c.shapes.Add(new TransformedShape(prim, J.V(offset), J.M(rot)));
            }
        }

        // centre of mass: given, or the volume-weighted centre of the solid shapes
        Vector3 com = Vector3.zero;
        if (rec.rb != null)
        {
            if (rec.rb.HasCustomCenterOfMass) com = rec.rb.centerOfMass;
            else
            {
                float volume = 0f;
                Vector3 sum = Vector3.zero;
                bool triangles = false;
                foreach (Collider c in rec.colliders)
                {
                    // Triggers add no mass and do not pull the centre, though they are shifted
                    // with the rest below.
                    if (c.isTrigger) continue;
                    foreach (RigidBodyShape s in c.shapes)
                    {
                        if (s is TriangleShape) { triangles = true; continue; }
                        // The mass a shape reports here serves as its volume, the weight in the
                        // average: volume 1 at x = 0 and volume 3 at x = 4 put the centre at 12 /
                        // 4 = 3.
                        s.CalculateMassInertia(out _, out JVector sc, out float m);
                        volume += m;
                        sum += J.V(sc) * m;
                    }
                }
                // One triangle shape, or next to no volume, leaves the centre at the transform's
                // origin.
                com = volume > 1e-9f && !triangles ? sum / volume : Vector3.zero;
            }
            if (com != Vector3.zero)
            {
                // The body turns about its own origin, so the shapes move back by the centre of
                // mass and body.Position moves forward by it further down.
                JVector shift = J.V(-com);
                foreach (Collider c in rec.colliders)
                    foreach (RigidBodyShape s in c.shapes)
                    {
                        if (s is TransformedShape ts) ts.Translation += shift;
                        else if (s is PointCloudShape pc) pc.Shift += shift;
                    }
            }
        }
        rec.centerOfMass = com;

        float friction = 0f, bounce = 0f;
        int materials = 0;
        // Friction and bounce are plain averages over the colliders, triggers included, whatever
        // their size. One without a material counts as 0.6 and 0, so beside a friction of 0.2 the
        // body gets 0.4.
        for (int i = 0; i < rec.colliders.Count; i++)
        {
            Collider c = rec.colliders[i];
            foreach (RigidBodyShape s in c.shapes)
            {
                body.AddShape(s, MassInertiaUpdateMode.Preserve);
                sys.shapeOwners[s.ShapeId] = c;
            }
            PhysicMaterial? m = c.sharedMaterial;
            friction += m?.dynamicFriction ?? 0.6f;
            bounce += m?.bounciness ?? 0f;
            materials++;
        }
        if (materials > 0) { body.Friction = friction / materials; body.Restitution = Math.Clamp(bounce / materials, 0f, 1f); }
        else { body.Friction = 0.6f; body.Restitution = 0f; }

        if (rec.rb != null)
        {
            SetMass(rec);
            // keep the transform where it is when the centre of mass moved; joints hold the body by its centre, so they are rebuilt
            if (com != oldCom)
            {
                body.Position = J.V(framePos + frameRot * com);
                // Backwards, because JointChanged takes the joint out of this same list.
                for (int i = rec.joints.Count - 1; i >= 0; i--) sys.Joints.JointChanged(rec.joints[i]);
            }
        }
        // A sleeping body is woken so that it reacts to its new shapes.
        if (rec.IsDynamic) body.SetActivationState(true);
    }

    /// <summary>
    /// Needs a record with a Rigidbody. Inertia is summed over the solid shapes as if mass equalled
    /// volume, then scaled to the real mass: mass 1000 over volume 4 multiplies it by 250. Shapes
    /// must already be shifted to the centre of mass.
    /// </summary>
    internal void SetMass(BodyRecord rec)
    {
        float mass = rec.rb!.mass;
        JSymmetricMatrix inertia = JSymmetricMatrix.Zero;
        float volume = 0f;
        foreach (Collider c in rec.colliders)
        {
            if (c.isTrigger) continue;
            foreach (RigidBodyShape s in c.shapes)
            {
                if (s is TriangleShape) continue;
                s.CalculateMassInertia(out JSymmetricMatrix si, out _, out float m);
                inertia += si;
                volume += m;
            }
        }
        if (volume > 1e-9f) inertia = inertia * (mass / volume);
        else inertia = JSymmetricMatrix.Identity * (mass * 0.1f); // no solid shape: a small sphere's worth
        rec.body.SetMassInertia(in inertia, mass);
    }

    /// <summary>
    /// Adds either one hull or two shapes per usable triangle to the collider; an empty mesh, or
    /// one with only degenerate triangles, adds none.
    /// </summary>
    void BuildMesh(MeshCollider mc, BodyRecord rec, bool moves, Transform ct, Vector3 framePos, Quaternion invFrame)
    {
        Vector3[] verts = mc.RawVertices;
        int[] tris = mc.RawTriangles;
        if (verts.Length == 0 || tris.Length < 3) return;
        var local = new JVector[verts.Length];
        System.Numerics.Matrix4x4 m = ct.localToWorldMatrix;
        for (int i = 0; i < verts.Length; i++)
        {
            // The full matrix puts the collider's scale into the vertices, so the shapes need no
            // scale of their own; the next line brings them into the body's frame.
            Vector3 w = System.Numerics.Vector3.Transform(verts[i], m);
            local[i] = J.V(invFrame * (w - framePos));
        }
        bool hull = mc.convex || moves;
        if (hull)
        {
            if (!mc.convex && !mc.warnedNonConvex)
            {
                mc.warnedNonConvex = true;
                Log.Warning($"Mesh collider on '{mc.gameObject.Path}' belongs to a moving body: it collides as its convex hull");
            }
            mc.shapes.Add(new PointCloudShape(local));
            return;
        }
        // both windings of every triangle, so no face is solid from one side only
        int n = tris.Length / 3;
        // Sized for the case where no triangle is dropped; count says how much is filled.
        var indices = new TriangleMesh.Triangle[n * 2];
        int count = 0;
        for (int t = 0; t < n; t++)
        {
            int a = tris[t * 3], b = tris[t * 3 + 1], c = tris[t * 3 + 2];
            JVector e1 = local[b] - local[a], e2 = local[c] - local[a];
            // The cross product's length is twice the triangle's area, so this drops areas under
            // about 5e-7.
            if (JVector.Cross(e1, e2).LengthSquared() < 1e-12f) continue; // degenerate
            indices[count++] = new TriangleMesh.Triangle(a, b, c);
            indices[count++] = new TriangleMesh.Triangle(a, c, b);
        }
        if (count == 0) return;
        // Only the filled part is copied: 3 triangles with 1 degenerate give count 4 and 12
        // indices.
        var flat = new int[count * 3];
        for (int i = 0; i < count; i++) { flat[i * 3] = indices[i].IndexA; flat[i * 3 + 1] = indices[i].IndexB; flat[i * 3 + 2] = indices[i].IndexC; }
        var mesh = new TriangleMesh(local, flat, ignoreDegenerated: true);
        foreach (TriangleShape s in TriangleShape.CreateAllShapes(mesh)) mc.shapes.Add(s);
    }
}
