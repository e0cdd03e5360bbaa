using System;

namespace Skydrop.Engine;

public enum LineTextureMode { Stretch, Tile }

/// <summary>
/// A ribbon through a list of points, turned to face the camera: beams, ropes, trails. Width and colour run
/// from the start values to the end values along the line.
/// </summary>
public sealed class LineRenderer : Renderer
{
    Vector3[] points = new Vector3[2] { Vector3.zero, new(0, 0, 1) };
    int pointCount = 2;
    [NotCloned] int version = 1;

    /// <summary>Points are world positions; otherwise they are in this object's space.</summary>
    public bool useWorldSpace = true;
    public float startWidth = 0.1f;
    public float endWidth = 0.1f;
    public float widthMultiplier = 1f;
    public Color startColor = Color.white;
    public Color endColor = Color.white;
    /// <summary>Joins the last point back to the first.</summary>
    public bool loop;
    /// <summary>Stretch runs the texture once along the line (u 0..1); Tile repeats it every metre.</summary>
    public LineTextureMode textureMode = LineTextureMode.Stretch;

    public int positionCount
    {
        get => pointCount;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), $"Line '{name}' cannot have {value} points");
            if (value > points.Length) Array.Resize(ref points, Math.Max(value, points.Length * 2));
            for (int i = pointCount; i < value; i++) points[i] = Vector3.zero;
            pointCount = value;
            version++;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)pointCount) throw new ArgumentOutOfRangeException(nameof(index), $"Line '{name}' has {pointCount} points, no point {index}");
        points[index] = position;
        version++;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)pointCount) throw new ArgumentOutOfRangeException(nameof(index), $"Line '{name}' has {pointCount} points, no point {index}");
        return points[index];
    }

    /// <summary>Replaces the points (and the count) with these.</summary>
    public void SetPositions(Vector3[] positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        positionCount = positions.Length;
        Array.Copy(positions, points, positions.Length);
        version++;
    }

    public int GetPositions(Vector3[] into)
    {
        int n = Math.Min(into.Length, pointCount);
        Array.Copy(points, into, n);
        return n;
    }

    internal ReadOnlySpan<Vector3> Points => new(points, 0, pointCount);

    /// <summary>Width at a fraction 0..1 along the line.</summary>
    internal float WidthAt(float t) => Mathf.LerpUnclamped(startWidth, endWidth, t) * widthMultiplier;
    internal Color ColorAt(float t) => Color.Lerp(startColor, endColor, t);

    internal override bool BoundsInWorldSpace => useWorldSpace;

    internal override bool TryGetLocalBounds(out Bounds local, out int sourceVersion)
    {
        sourceVersion = version * 31 + (useWorldSpace ? 1 : 0) + (int)(MathF.Max(startWidth, endWidth) * widthMultiplier * 1000f);
        if (pointCount == 0) { local = default; return false; }
        Vector3 min = points[0], max = points[0];
        for (int i = 1; i < pointCount; i++) { min = Vector3.Min(min, points[i]); max = Vector3.Max(max, points[i]); }
        float pad = MathF.Max(startWidth, endWidth) * widthMultiplier * 0.5f;
        var b = new Bounds();
        b.SetMinMax(min - Vector3.one * pad, max + Vector3.one * pad);
        local = b;
        return true;
    }
}
