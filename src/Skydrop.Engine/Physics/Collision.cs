using System;

namespace Skydrop.Engine;

/// <summary>
/// A contact between two colliders, as one side sees it: everything refers to the other side. The engine reuses
/// the object for the life of the contact; copy what you need to keep.
/// </summary>
public sealed partial class Collision
{
    internal ContactPoint[] points = new ContactPoint[4];
    internal int pointCount;
    ContactPoint[]? exact;

    /// <summary>The other collider.</summary>
    public Collider collider { get; internal set; } = null!;
    /// <summary>The collider of the receiving side.</summary>
    public Collider thisCollider { get; internal set; } = null!;
    public GameObject gameObject => collider.gameObject;
    /// <summary>The other side's body, or null when it is static.</summary>
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public Transform transform => rigidbody?.transform ?? collider.transform;
    /// <summary>The other side's velocity minus this side's, at the contact, before the bodies pushed each other apart.</summary>
    public Vector3 relativeVelocity { get; internal set; }
    /// <summary>The total impulse the solver applied to this side in the last step.</summary>
    public Vector3 impulse { get; internal set; }

    public int contactCount => pointCount;

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)pointCount) throw new ArgumentOutOfRangeException(nameof(index), $"The contact has {pointCount} points, no point {index}");
        return points[index];
    }

    /// <summary>Copies the points into <paramref name="buffer"/> and returns how many were written.</summary>
    public int GetContacts(ContactPoint[] buffer)
    {
        int n = Math.Min(buffer.Length, pointCount);
        Array.Copy(points, buffer, n);
        return n;
    }

    /// <summary>The points as an array (reused while the count stays the same).</summary>
    public ContactPoint[] contacts
    {
        get
        {
            if (exact == null || exact.Length != pointCount) exact = new ContactPoint[pointCount];
            Array.Copy(points, exact, pointCount);
            return exact;
        }
    }

    internal void ClearPoints() => pointCount = 0;

    internal void AddPoint(in ContactPoint p)
    {
        if (pointCount == points.Length) Array.Resize(ref points, points.Length * 2);
        points[pointCount++] = p;
    }
}
