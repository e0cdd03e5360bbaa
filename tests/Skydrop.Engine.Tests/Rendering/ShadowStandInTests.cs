using System;
using System.Collections.Generic;
using Xunit;
using Num = System.Numerics;

namespace Skydrop.Engine.Tests.Rendering;

/// <summary>
/// A figure's stand-ins in the sun's map (<see cref="Mesh.shadowCaster"/>) cast the figure's own shadow: drawn at
/// the map's texel size from the sun, in any pose, they cover the same texels as its pieces within a small
/// margin, for far fewer triangles.
/// </summary>
public sealed class ShadowStandInTests : IDisposable
{
    readonly HeadlessHost host = new(rethrowExceptions: true);
    public void Dispose() => host.Dispose();

    /// <summary>The quality level's texel: 60 m of shadow over 1,024 texels.</summary>
    const float Texel = 60f / 1024f;

    static List<MeshRenderer> Casters(HumanoidRig rig)
    {
        var list = new List<MeshRenderer>();
        foreach (MeshRenderer r in rig.GetComponentsInChildren<MeshRenderer>(true)) if (r.castShadows) list.Add(r);
        return list;
    }

    /// <summary>The texels whose centres a set of triangles covers, seen along <paramref name="sun"/>.</summary>
    static HashSet<(int, int)> Texels(List<MeshRenderer> casters, bool standIns, Vector3 sun, float shift = 0f)
    {
        Vector3 d = sun.normalized;
        Vector3 u = Vector3.Cross(Mathf.Abs(d.y) > 0.9f ? Vector3.right : Vector3.up, d).normalized;
        Vector3 v = Vector3.Cross(d, u);
        var covered = new HashSet<(int, int)>();
        foreach (MeshRenderer r in casters)
        {
            Mesh mesh = r.GetComponent<MeshFilter>()!.sharedMesh!;
            if (standIns) mesh = mesh.shadowCaster ?? mesh;
            Num.Matrix4x4 m = r.transform.localToWorldMatrix;
            Vector3[] p = mesh.vertices;
            var flat = new Num.Vector2[p.Length];
            for (int i = 0; i < p.Length; i++)
            {
                Num.Vector3 w = Num.Vector3.Transform(new Num.Vector3(p[i].x, p[i].y, p[i].z), m);
                var wp = new Vector3(w.X, w.Y, w.Z);
                flat[i] = new Num.Vector2(Vector3.Dot(wp, u) / Texel + shift, Vector3.Dot(wp, v) / Texel + shift);
            }
            int[] t = mesh.triangles;
            for (int i = 0; i + 2 < t.Length; i += 3) Fill(flat[t[i]], flat[t[i + 1]], flat[t[i + 2]], covered);
        }
        return covered;
    }

    static int Differ(HashSet<(int, int)> a, HashSet<(int, int)> b)
    {
        int n = 0;
        foreach (var c in a) if (!b.Contains(c)) n++;
        foreach (var c in b) if (!a.Contains(c)) n++;
        return n;
    }

    static void Fill(Num.Vector2 a, Num.Vector2 b, Num.Vector2 c, HashSet<(int, int)> covered)
    {
        float area = Cross(b - a, c - a);
        if (MathF.Abs(area) < 1e-9f) return;
        int x0 = (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))), x1 = (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X)));
        int y0 = (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))), y1 = (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y)));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var q = new Num.Vector2(x + 0.5f, y + 0.5f);
                float w0 = Cross(b - a, q - a), w1 = Cross(c - b, q - b), w2 = Cross(a - c, q - c);
                bool inside = area > 0 ? w0 >= 0 && w1 >= 0 && w2 >= 0 : w0 <= 0 && w1 <= 0 && w2 <= 0;
                if (inside) covered.Add((x, y));
            }
    }

    static float Cross(Num.Vector2 a, Num.Vector2 b) => a.X * b.Y - a.Y * b.X;

    static void Pose(HumanoidRig rig, int pose)
    {
        rig.ResetPose();
        if (pose == 0) return;
        // a stride with the arms swinging, then a crouch with an arm raised and the body turned
        float s = pose == 1 ? 1f : -1f;
        rig.GetBone(HumanBodyBones.LeftUpperLeg)!.localRotation = Quaternion.Euler(-35f * s, 0f, 0f);
        rig.GetBone(HumanBodyBones.RightUpperLeg)!.localRotation = Quaternion.Euler(30f * s, 0f, 0f);
        rig.GetBone(HumanBodyBones.LeftLowerLeg)!.localRotation = Quaternion.Euler(45f, 0f, 0f);
        rig.GetBone(HumanBodyBones.LeftUpperArm)!.localRotation = Quaternion.Euler(40f * s, 0f, pose == 2 ? -150f : 10f);
        rig.GetBone(HumanBodyBones.RightUpperArm)!.localRotation = Quaternion.Euler(-40f * s, 0f, -10f);
        rig.GetBone(HumanBodyBones.RightLowerArm)!.localRotation = Quaternion.Euler(-60f, 0f, 0f);
        rig.GetBone(HumanBodyBones.Chest)!.localRotation = Quaternion.Euler(pose == 2 ? 25f : 0f, 20f * s, 0f);
        rig.transform.rotation = Quaternion.Euler(0f, 37f * pose, 0f);
    }

    [Fact]
    public void A_figures_stand_ins_cover_its_shadow_in_every_pose_for_a_fraction_of_the_triangles()
    {
        HumanoidRig rig = HumanoidRig.Create("Figure", RigLook.Default, new Vector3(3f, 0f, -2f));
        List<MeshRenderer> casters = Casters(rig);
        Assert.True(casters.Count >= 15, $"{casters.Count} casting pieces");

        int full = 0, stand = 0;
        foreach (MeshRenderer r in casters)
        {
            Mesh mesh = r.GetComponent<MeshFilter>()!.sharedMesh!;
            Mesh? s = mesh.shadowCaster;
            Assert.NotNull(s);
            full += mesh.triangleCount;
            stand += s!.triangleCount;
            // the stand-in spans the piece: its bounds hold the piece's and reach at most 5 mm past them
            Vector3 under = Vector3.Max(s.bounds.min - mesh.bounds.min, mesh.bounds.max - s.bounds.max);
            Vector3 over = Vector3.Max(mesh.bounds.min - s.bounds.min, s.bounds.max - mesh.bounds.max);
            Assert.True(Mathf.Max(under.x, Mathf.Max(under.y, under.z)) < 1e-4f && Mathf.Max(over.x, Mathf.Max(over.y, over.z)) < 5e-3f,
                $"{mesh.name}: stand-in bounds {s.bounds.min}..{s.bounds.max} against {mesh.bounds.min}..{mesh.bounds.max}");
        }
        Assert.True(stand * 3 <= full, $"stand-ins have {stand} triangles against the pieces' {full}");

        // the sun high, low from the side, and from behind-above; the stand-ins follow the bones since each is
        // placed by its own piece
        Vector3[] suns = { new(-0.3f, -1f, 0.2f), new(-1f, -0.45f, 0.1f), new(0.2f, -0.7f, 0.8f) };
        for (int pose = 0; pose < 3; pose++)
        {
            Pose(rig, pose);
            foreach (Vector3 sun in suns)
            {
                HashSet<(int, int)> a = Texels(casters, false, sun), b = Texels(casters, true, sun), c = Texels(casters, false, sun, 0.5f);
                Assert.True(a.Count > 50, $"pose {pose}, sun {sun}: the figure covers only {a.Count} texels");
                // the texels that differ lie along the outline: no more than the figure moving half a texel
                // changes (which its shadow does every few frames as it walks)
                int differ = Differ(a, b), moved = Differ(a, c);
                Assert.True(differ <= moved, $"pose {pose}, sun {sun}: {differ} of {a.Count} texels differ, {moved} for half a texel's move");
            }
        }
    }

    [Fact]
    public void Welded_keeps_the_shape_with_one_vertex_per_place_and_no_empty_triangles()
    {
        Mesh capsule = Primitives.Capsule(0.1f, 0.6f, 8, 1);
        Mesh w = Primitives.Welded(capsule);
        // two tips and two rings of eight
        Assert.Equal(18, w.vertexCount);
        Assert.Equal(32, w.triangleCount);
        Assert.Empty(w.normals);
        Assert.Equal(capsule.bounds.min, w.bounds.min);
        Assert.Equal(capsule.bounds.max, w.bounds.max);
        // each triangle keeps its winding: the summed area vectors of a closed surface cancel out
        Vector3 sum = Vector3.zero;
        for (int i = 0; i < w.triangles.Length; i += 3)
        {
            Vector3 a = w.vertices[w.triangles[i]], b = w.vertices[w.triangles[i + 1]], c = w.vertices[w.triangles[i + 2]];
            Vector3 n = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(n, (a + b + c) / 3f) > 0f, "a triangle faces inward");
            sum += n;
        }
        Assert.True(sum.magnitude < 1e-4f);
    }
}
