using System;
using Num = System.Numerics;

namespace Skydrop.Engine;

/// <summary>
/// A small depth picture of the big solid boxes in front of one perspective view (buildings), drawn on the CPU,
/// against which other things' bounds are tested before they are handed to the GPU.
/// <para>
/// It only ever errs towards drawing. A cell holds a depth only where one box covers the whole cell: the rays
/// through the cell's four corners all enter that box in front of the near plane, and since a box's outline on
/// screen is convex, so does every ray in between. The cell keeps the farthest of the four entry depths, which
/// bounds the box's front surface over the whole cell (that surface's inverse depth is concave across the
/// screen, so its farthest point over a cell lies on a corner). A box that holds the eye or crosses the near
/// plane covers nothing where it does (its inside is not drawn). Something is hidden only when every cell its
/// screen rectangle touches holds a depth nearer than its own nearest point.
/// </para>
/// </summary>
internal sealed class OcclusionBuffer
{
    public readonly int width, height;
    /// <summary>Per cell: the depth (along the view) behind which the cell is covered; +∞ where nothing covers it.</summary>
    readonly float[] depth;
    /// <summary>Per cell corner: the entry depth of the box being drawn (+∞: the corner's ray misses it).</summary>
    readonly float[] corner;
    /// <summary>Per cell corner: the inverse of its ray's world direction (the ray's view depth is its length along it).</summary>
    readonly float[] invX, invY, invZ;
    Num.Matrix4x4 view;
    float scaleX, scaleY, near;
    Vector3 eye;

    /// <summary>Boxes that covered at least one cell since <see cref="Begin"/>.</summary>
    public int boxesDrawn;

    public OcclusionBuffer(int width = 128, int height = 72)
    {
        this.width = width;
        this.height = height;
        depth = new float[width * height];
        int corners = (width + 1) * (height + 1);
        corner = new float[corners];
        invX = new float[corners];
        invY = new float[corners];
        invZ = new float[corners];
    }

    /// <summary>Clears the picture for a view (a perspective projection: row vectors, view depth along +z).</summary>
    // compiled optimised once (by the code warm-up), not swapped for an optimised copy on the game's thread mid-loop
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public bool Begin(in Num.Matrix4x4 worldToView, in Num.Matrix4x4 projection, float nearPlane)
    {
        if (!Num.Matrix4x4.Invert(worldToView, out Num.Matrix4x4 toWorld) || projection.M11 <= 0f || projection.M22 <= 0f || projection.M34 <= 0f) return false;
        view = worldToView;
        scaleX = projection.M11;
        scaleY = projection.M22;
        near = MathF.Max(1e-4f, nearPlane);
        eye = new Vector3(toWorld.M41, toWorld.M42, toWorld.M43);
        Array.Fill(depth, float.PositiveInfinity);
        boxesDrawn = 0;
        for (int j = 0; j <= height; j++)
        {
            float b = (2f * j / height - 1f) / scaleY;
            for (int i = 0; i <= width; i++)
            {
                float a = (2f * i / width - 1f) / scaleX;
                // the world direction of the view-space ray (a, b, 1)
                int k = j * (width + 1) + i;
                invX[k] = Inverse(a * toWorld.M11 + b * toWorld.M21 + toWorld.M31);
                invY[k] = Inverse(a * toWorld.M12 + b * toWorld.M22 + toWorld.M32);
                invZ[k] = Inverse(a * toWorld.M13 + b * toWorld.M23 + toWorld.M33);
            }
        }
        return true;
    }

    // a ray along a box's face never meets that pair of planes: keep the sign, avoid 0 · ∞
    static float Inverse(float d) => 1f / (MathF.Abs(d) < 1e-12f ? (d < 0f ? -1e-12f : 1e-12f) : d);

    /// <summary>
    /// Draws a solid axis-aligned box (its inside must be hidden from every side by what is really drawn there).
    /// Returns whether it covered any cell.
    /// </summary>
    // compiled optimised once (by the code warm-up), not swapped for an optimised copy on the game's thread mid-loop
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public bool DrawBox(Vector3 min, Vector3 max)
    {
        if (!ScreenRect(min, max, out float u0, out float v0, out float u1, out float v1, out float nearest, out bool crossesNear)) return false;
        // only corners inside the outline's rectangle (of the part beyond the near plane) can meet the box there
        int i0 = Math.Max(0, (int)MathF.Ceiling(u0)), i1 = Math.Min(width, (int)MathF.Floor(u1));
        int j0 = Math.Max(0, (int)MathF.Ceiling(v0)), j1 = Math.Min(height, (int)MathF.Floor(v1));
        if (i1 <= i0 || j1 <= j0) return false; // covers no whole cell
        // a box already hidden adds nothing
        if (!crossesNear && Hidden(i0, j0, i1 - 1, j1 - 1, nearest)) return false;

        float ax = min.x - eye.x, bx = max.x - eye.x, ay = min.y - eye.y, by = max.y - eye.y, az = min.z - eye.z, bz = max.z - eye.z;
        int stride = width + 1;
        for (int j = j0; j <= j1; j++)
        {
            int row = j * stride;
            for (int i = i0; i <= i1; i++)
            {
                int k = row + i;
                float ix = invX[k], iy = invY[k], iz = invZ[k];
                float tx0 = ax * ix, tx1 = bx * ix, ty0 = ay * iy, ty1 = by * iy, tz0 = az * iz, tz1 = bz * iz;
                float enter = MathF.Max(MathF.Max(MathF.Min(tx0, tx1), MathF.Min(ty0, ty1)), MathF.Min(tz0, tz1));
                float exit = MathF.Min(MathF.Min(MathF.Max(tx0, tx1), MathF.Max(ty0, ty1)), MathF.Max(tz0, tz1));
                corner[k] = enter <= exit && enter >= near ? enter : float.PositiveInfinity;
            }
        }
        bool wrote = false;
        for (int j = j0; j < j1; j++)
        {
            int row = j * stride, up = row + stride, cells = j * width;
            for (int i = i0; i < i1; i++)
            {
                float d = MathF.Max(MathF.Max(corner[row + i], corner[row + i + 1]), MathF.Max(corner[up + i], corner[up + i + 1]));
                if (float.IsPositiveInfinity(d)) continue;
                // a hair farther than the exact surface, so rounding never hides what lies on it
                d += 0.01f + d * 1e-4f;
                if (d < depth[cells + i]) { depth[cells + i] = d; wrote = true; }
            }
        }
        if (wrote) boxesDrawn++;
        return wrote;
    }

    /// <summary>Whether everything inside these bounds lies behind what has been drawn.</summary>
    public bool IsHidden(in Bounds b)
    {
        Vector3 min = b.min, max = b.max;
        if (!ScreenRect(min, max, out float u0, out float v0, out float u1, out float v1, out float nearest, out bool crossesNear) || crossesNear) return false;
        // every cell the rectangle touches; one wholly off the picture is left to the frustum
        if (u1 < 0f || v1 < 0f || u0 > width || v0 > height) return false;
        int i0 = Math.Clamp((int)MathF.Floor(u0), 0, width - 1), i1 = Math.Clamp((int)MathF.Floor(u1), 0, width - 1);
        int j0 = Math.Clamp((int)MathF.Floor(v0), 0, height - 1), j1 = Math.Clamp((int)MathF.Floor(v1), 0, height - 1);
        return Hidden(i0, j0, i1, j1, nearest);
    }

    // compiled optimised once (by the code warm-up), not swapped for an optimised copy on the game's thread mid-loop
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    bool Hidden(int i0, int j0, int i1, int j1, float nearest)
    {
        for (int j = j0; j <= j1; j++)
        {
            int row = j * width;
            for (int i = i0; i <= i1; i++)
                if (depth[row + i] >= nearest) return false;
        }
        return true;
    }

    readonly Num.Vector3[] viewCorners = new Num.Vector3[8];

    /// <summary>
    /// The box's rectangle on the picture in cell units, and its nearest view depth; false when it lies wholly
    /// behind the near plane. <paramref name="crossesNear"/>: some of it is nearer than the near plane; the
    /// rectangle is then that of its part beyond the plane (the corners there and where its edges cross it).
    /// </summary>
    bool ScreenRect(Vector3 min, Vector3 max, out float u0, out float v0, out float u1, out float v1, out float nearest, out bool crossesNear)
    {
        u0 = v0 = float.MaxValue; u1 = v1 = float.MinValue;
        nearest = float.MaxValue;
        float farthest = float.MinValue;
        crossesNear = false;
        Num.Vector3[] q = viewCorners;
        for (int c = 0; c < 8; c++)
        {
            var p = new Num.Vector3((c & 1) == 0 ? min.x : max.x, (c & 2) == 0 ? min.y : max.y, (c & 4) == 0 ? min.z : max.z);
            q[c] = Num.Vector3.Transform(p, view);
            nearest = MathF.Min(nearest, q[c].Z);
            farthest = MathF.Max(farthest, q[c].Z);
            if (q[c].Z < near) crossesNear = true;
            else Extend(q[c], ref u0, ref v0, ref u1, ref v1);
        }
        if (farthest < near) return false;
        if (crossesNear)
            // the twelve edges: corners that differ in one bit
            for (int c = 0; c < 8; c++)
                for (int bit = 1; bit < 8; bit <<= 1)
                {
                    int d = c | bit;
                    if (d == c) continue;
                    Num.Vector3 a = q[c], b = q[d];
                    if (a.Z < near == b.Z < near) continue;
                    float t = (near - a.Z) / (b.Z - a.Z);
                    Num.Vector3 x = a + (b - a) * t;
                    x.Z = near;
                    Extend(x, ref u0, ref v0, ref u1, ref v1);
                }
        return true;
    }

    void Extend(Num.Vector3 q, ref float u0, ref float v0, ref float u1, ref float v1)
    {
        float u = (q.X * scaleX / q.Z + 1f) * 0.5f * width, v = (q.Y * scaleY / q.Z + 1f) * 0.5f * height;
        u0 = MathF.Min(u0, u); u1 = MathF.Max(u1, u);
        v0 = MathF.Min(v0, v); v1 = MathF.Max(v1, v);
    }
}
