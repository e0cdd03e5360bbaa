/*
 * Links objects into a tree through parent references and ordered child lists, and converts
 * between local and world space. Local position, rotation and scale are the stored truth, so world
 * setters convert into the parent's space and write the local fields. Each such write must end in
 * MarkDirty, which flags this node and the subtree below it. The next read of a matrix, position
 * or rotation runs Refresh, which brings the ancestors up to date first. A clean node therefore
 * has only clean ancestors, and that invariant lets MarkDirty stop at a node that is already
 * dirty.
 */
using System;
using System.Collections.Generic;
using Num = System.Numerics;

namespace Skydrop.Engine;

public enum Space { World, Self }

/// <summary>
/// Position, rotation and scale in a hierarchy. World values are cached and recomputed only after a change
/// above or at this node; <see cref="version"/> moves on every change so systems can tell a moved transform.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case", Justification = "The design's change counter `version` sits beside the engine's Version accessor")]
public sealed class Transform : Component
{
    Vector3 localPos;
    Quaternion localRot = Quaternion.identity;
    Vector3 localScl = Vector3.one;
    Transform? parentT;
    /// <summary>
    /// Sibling order is the list order, and name searches follow it. SetParent changes this list
    /// together with the child's parentT; the two must agree, because dirtiness travels down
    /// through the lists while Refresh climbs through parentT.
    /// </summary>
    internal readonly List<Transform> children = new(0);

    /// <summary>
    /// Starts dirty so that the first world read builds the matrix instead of returning the
    /// identity below.
    /// </summary>
    bool worldDirty = true;
    /// <summary>
    /// Separate from worldDirty because inverting is put off until worldToLocalMatrix is read; a
    /// transform that is only drawn or moved as a root never pays for it.
    /// </summary>
    bool inverseDirty = true;
    Num.Matrix4x4 world = Num.Matrix4x4.Identity;
    Num.Matrix4x4 worldInverse = Num.Matrix4x4.Identity;
    /// <summary>
    /// Kept beside the matrix, whose rotation part is mixed with scale and could not be read back
    /// directly.
    /// </summary>
    Quaternion worldRot = Quaternion.identity;
    internal int version = 1;

    /// <summary>Set on every change; the game may clear it.</summary>
    public bool hasChanged { get; set; } = true;

    // ---- hierarchy ----

    public Transform? parent
    {
        get => parentT;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get { Transform t = this; while (t.parentT != null) t = t.parentT; return t; }
    }

    public int childCount => children.Count;
    public Transform GetChild(int index)
    {
        if ((uint)index >= (uint)children.Count) throw new ArgumentOutOfRangeException(nameof(index), $"'{name}' has {children.Count} children, no child {index}");
        return children[index];
    }

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (newParent == parentT) return;
        // The walk starts at newParent itself, so parenting a node to itself is refused too. A
        // cycle would make every loop up the parents endless.
        for (Transform? p = newParent; p != null; p = p.parentT)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{name}' under its own descendant '{newParent!.name}'");
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // World values must be read before the links change, since afterwards they would be
        // computed through the new parent.
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }
        // Told of the move while parentT and both child lists still describe the old place.
        Runtime.Require().Reparent(this, parentT, newParent);
        parentT?.children.Remove(this);
        parentT = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            if (newParent == null) { localPos = wp; localRot = wr; localScl = ws; }
            else
            {
                localPos = newParent.InverseTransformPoint(wp);
                localRot = Quaternion.Inverse(newParent.rotation) * wr;
                Vector3 ps = newParent.lossyScale;
                // Undoes the parent's scale per axis: a world scale of 6 under a parent scale of 2
                // gives a local 3.
                localScl = new Vector3(Div(ws.x, ps.x), Div(ws.y, ps.y), Div(ws.z, ps.z));
            }
        }
        MarkDirty();
        // Runs after relinking, so the active state is worked out against the new ancestors.
        Runtime.Require().RefreshActive(gameObject);
    }

    /// <summary>
    /// A parent axis scaled to nearly zero cannot be divided out, so the world value is kept as the
    /// local one instead of becoming infinite or NaN.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    public void DetachChildren()
    {
        // Runs backwards because SetParent removes the child from this list; the indices still to
        // visit stay valid.
        for (int i = children.Count - 1; i >= 0; i--) children[i].SetParent(null, true);
    }

    public int GetSiblingIndex() => parentT == null ? SceneManager.RootIndex(gameObject) : parentT.children.IndexOf(this);
    public void SetSiblingIndex(int index)
    {
        if (parentT == null) { SceneManager.SetRootIndex(gameObject, index); return; }
        parentT.children.Remove(this);
        // The clamp uses the count after removal. With three children, int.MaxValue becomes 2,
        // which appends the node as the last.
        parentT.children.Insert(Math.Clamp(index, 0, parentT.children.Count), this);
    }
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A direct child by name, or a "a/b/c" path below this transform.</summary>
    public Transform? Find(string path) => Find(path.AsSpan());

    /// <summary>The descendant at a '/'-separated path, walked over the path itself: no pieces are made (it runs in per-frame lookups).</summary>
    internal Transform? Find(ReadOnlySpan<char> path)
    {
        Transform? cur = this;
        ReadOnlySpan<char> rest = path;
        while (true)
        {
            int slash = rest.IndexOf('/');
            ReadOnlySpan<char> part = slash < 0 ? rest : rest[..slash];
            if (cur == null) return null;
            Transform? next = null;
            var kids = cur.children;
            // The first sibling with an exactly equal name wins and there is no backtracking: if
            // two children are named "a" and only the second holds "b", "a/b" finds nothing.
            for (int i = 0; i < kids.Count; i++)
                if (kids[i].name.AsSpan().SequenceEqual(part)) { next = kids[i]; break; }
            cur = next;
            if (slash < 0) return cur;
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>Depth-first search of every descendant by name.</summary>
    public Transform? FindDeep(string childName)
    {
        foreach (Transform c in children)
        {
            // A child is tested before its own subtree, yet that whole subtree comes before the
            // next sibling, so a deep match can win over a later direct child.
            if (c.name == childName) return c;
            Transform? d = c.FindDeep(childName);
            if (d != null) return d;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this node, so a transform counts as a child of itself.
        for (Transform? t = this; t != null; t = t.parentT) if (t == other) return true;
        return false;
    }

    // ---- local values ----

    public Vector3 localPosition { get => localPos; set { localPos = value; MarkDirty(); } }
    public Quaternion localRotation { get => localRot; set { localRot = value.normalized; MarkDirty(); } }
    public Vector3 localScale { get => localScl; set { localScl = value; MarkDirty(); } }
    public Vector3 localEulerAngles { get => localRot.eulerAngles; set { localRot = Quaternion.Euler(value); MarkDirty(); } }

    // ---- world values ----

    public Vector3 position
    {
        get { Refresh(); return new Vector3(world.M41, world.M42, world.M43); }
        set { localPos = parentT == null ? value : parentT.InverseTransformPoint(value); MarkDirty(); }
    }

    public Quaternion rotation
    {
        get { Refresh(); return worldRot; }
        set { localRot = (parentT == null ? value : Quaternion.Inverse(parentT.rotation) * value).normalized; MarkDirty(); }
    }

    public Vector3 eulerAngles { get => rotation.eulerAngles; set => rotation = Quaternion.Euler(value); }

    public Vector3 lossyScale
    {
        get
        {
            // Multiplies local scales per axis up to the root, uncached and ignoring rotation, so
            // it is only approximate when a rotated child sits under an unevenly scaled parent.
            Vector3 s = localScl;
            for (Transform? p = parentT; p != null; p = p.parentT) s = Vector3.Scale(s, p.localScl);
            return s;
        }
    }

    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        if (parentT == null) { localPos = p; localRot = r.normalized; }
        else { localPos = parentT.InverseTransformPoint(p); localRot = (Quaternion.Inverse(parentT.rotation) * r).normalized; }
        MarkDirty();
    }

    public void SetLocalPositionAndRotation(Vector3 p, Quaternion r) { localPos = p; localRot = r.normalized; MarkDirty(); }

    public Vector3 forward { get => rotation * Vector3.forward; set => rotation = Quaternion.LookRotation(value); }
    /// <summary>
    /// Turns from the unrotated axis, so the previous rotation, roll included, is replaced rather
    /// than adjusted; up works the same way.
    /// </summary>
    public Vector3 right { get => rotation * Vector3.right; set => rotation = Quaternion.FromToRotation(Vector3.right, value); }
    public Vector3 up { get => rotation * Vector3.up; set => rotation = Quaternion.FromToRotation(Vector3.up, value); }

    /// <summary>Row-vector matrix (System.Numerics layout): world = local · this.</summary>
    public Num.Matrix4x4 localToWorldMatrix { get { Refresh(); return world; } }
    public Num.Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Refresh();
            if (inverseDirty)
            {
                // A matrix with a zero scale on some axis has no inverse; the identity stands in,
                // so world positions then pass into local space unchanged.
                if (!Num.Matrix4x4.Invert(world, out worldInverse)) worldInverse = Num.Matrix4x4.Identity;
                inverseDirty = false;
            }
            return worldInverse;
        }
    }

    // ---- movement ----

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.World) position += translation;
        else position += TransformDirection(translation);
    }
    public void Translate(float x, float y, float z, Space relativeTo = Space.Self) => Translate(new Vector3(x, y, z), relativeTo);
    public void Translate(Vector3 translation, Transform relativeTo) => position += relativeTo.TransformDirection(translation);

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        Quaternion q = Quaternion.Euler(eulers);
        // Multiplying on the right turns about the object's own axes; the world case multiplies on
        // the left to turn about the fixed axes.
        if (relativeTo == Space.Self) localRotation = localRot * q;
        else rotation = q * rotation;
    }
    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);
    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self) localRotation = localRot * Quaternion.AngleAxis(angle, axis);
        else rotation = Quaternion.AngleAxis(angle, axis) * rotation;
    }
    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        Quaternion q = Quaternion.AngleAxis(angle, axis);
        // Swings the offset from the pivot, then turns the object by the same amount. Half a turn
        // about the y axis through the origin takes (1,0,0) to (-1,0,0).
        position = point + q * (position - point);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        Vector3 d = worldPosition - position;
        // Closer than about a millionth of a unit there is no usable direction, so the rotation is
        // left as it is.
        if (d.sqrMagnitude < 1e-12f) return;
        rotation = Quaternion.LookRotation(d, worldUp);
    }
    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.up);
    public void LookAt(Transform target) => LookAt(target.position, Vector3.up);
    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.position, worldUp);

    // ---- conversions ----

    public Vector3 TransformPoint(Vector3 p) { Refresh(); return Num.Vector3.Transform(p, world); }
    public Vector3 TransformPoint(float x, float y, float z) => TransformPoint(new Vector3(x, y, z));
    public Vector3 InverseTransformPoint(Vector3 p) => Num.Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => rotation * d;
    public Vector3 TransformDirection(float x, float y, float z) => rotation * new Vector3(x, y, z);
    public Vector3 InverseTransformDirection(Vector3 d) => Quaternion.Inverse(rotation) * d;
    /// <summary>
    /// Applies rotation and scale but no translation, whereas TransformDirection applies rotation
    /// alone and TransformPoint all three.
    /// </summary>
    public Vector3 TransformVector(Vector3 v) { Refresh(); return Num.Vector3.TransformNormal(v, world); }
    public Vector3 InverseTransformVector(Vector3 v) => Num.Vector3.TransformNormal(v, worldToLocalMatrix);

    // ---- cache ----

    internal void MarkDirty()
    {
        hasChanged = true;
        // Everything below is already dirty too, so the walk can end here. The version thus moves
        // once per clean-to-dirty step: two writes with no world read between them count as one.
        if (worldDirty) return;
        worldDirty = true;
        inverseDirty = true;
        version++;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    void Refresh()
    {
        if (!worldDirty) return;
        Num.Matrix4x4 local = Num.Matrix4x4.CreateScale(localScl) * Num.Matrix4x4.CreateFromQuaternion(localRot);
        // With row vectors the translation sits in the fourth row and applies after scale and
        // rotation: scale 2 and position (5,0,0) take the point (1,0,0) to (7,0,0) when unrotated.
        local.M41 = localPos.x; local.M42 = localPos.y; local.M43 = localPos.z;
        if (parentT == null) { world = local; worldRot = localRot; }
        else
        {
            // The getter refreshes the parent first, so the recursion climbs until it meets a
            // clean ancestor or the root.
            world = local * parentT.localToWorldMatrix;
            // Normalized so that rounding errors do not build up down a deep hierarchy.
            worldRot = (parentT.rotation * localRot).normalized;
        }
        worldDirty = false;
        inverseDirty = true;
    }

    /// <summary>A number that changes whenever this transform's world placement may have changed.</summary>
    public int Version => version;
}
