using System;
using System.Collections.Generic;

namespace Skydrop.Engine;

/// <summary>Meshes and materials for rig segments, shared by every figure (one mesh per shape and size, one material per colour).</summary>
internal static class RigVisuals
{
    static readonly Dictionary<(RigShape, int, int, int), Mesh> Meshes = new();
    static readonly Dictionary<Color, Material> Materials = new();

    static int Mm(float v) => (int)MathF.Round(v * 1000f);

    public static Mesh MeshFor(RigShape shape, Vector3 size)
    {
        var key = (shape, Mm(size.x), Mm(size.y), Mm(size.z));
        lock (Meshes)
        {
            if (Meshes.TryGetValue(key, out Mesh? m)) return m;
            m = shape switch
            {
                RigShape.Sphere => Primitives.Sphere(0.5f, 10, 7),
                RigShape.Capsule => Primitives.Capsule(MathF.Max(0.001f, MathF.Min(size.x, size.z) * 0.5f), MathF.Max(size.y, MathF.Min(size.x, size.z)), 10, 3),
                _ => Primitives.BevelledBox(size, MathF.Min(size.x, MathF.Min(size.y, size.z)) * 0.18f),
            };
            if (shape == RigShape.Sphere) m = Scaled(m, size);
            m.name = $"Rig {shape} {size}";
            m.shadowCaster = ShadowCaster(shape, size);
            Meshes[key] = m;
            return m;
        }
    }

    /// <summary>
    /// The piece's stand-in in the sun's map: a plain box for a bevelled one, an eight-sided prism with pointed ends
    /// for a capsule, a coarse ball for a sphere. A limb is 2–5 of the map's texels across at the shadow's reach, so
    /// its shadow keeps its outline with a fifth of the triangles.
    /// </summary>
    static Mesh ShadowCaster(RigShape shape, Vector3 size)
    {
        Mesh m = shape switch
        {
            RigShape.Sphere => Scaled(Primitives.Sphere(0.5f, 6, 3), size),
            RigShape.Capsule => Primitives.Capsule(MathF.Max(0.001f, MathF.Min(size.x, size.z) * 0.5f), MathF.Max(size.y, MathF.Min(size.x, size.z)), 8, 1),
            _ => Primitives.Box(size),
        };
        return Primitives.Welded(m, $"Rig {shape} {size} shadow");
    }

    static Mesh Scaled(Mesh m, Vector3 size)
    {
        Vector3[] v = m.vertices;
        for (int i = 0; i < v.Length; i++) v[i] = Vector3.Scale(v[i], size);
        m.vertices = v;
        m.RecalculateNormals();
        return m;
    }

    public static Material MaterialFor(Color c)
    {
        lock (Materials)
        {
            if (Materials.TryGetValue(c, out Material? m)) return m;
            m = new Material(Shader.Lit) { name = "Rig " + c, color = c };
            Materials[c] = m;
            return m;
        }
    }

    /// <summary>Gives a segment its mesh and material.</summary>
    public static void Dress(RigSegment seg)
    {
        GameObject go = seg.gameObject;
        var filter = go.GetComponent<MeshFilter>() ?? go.AddComponent<MeshFilter>();
        filter.sharedMesh = MeshFor(seg.shape, seg.size);
        var r = go.GetComponent<MeshRenderer>() ?? go.AddComponent<MeshRenderer>();
        r.sharedMaterial = MaterialFor(seg.color);
        r.castShadows = seg.isLimb;
    }
}
