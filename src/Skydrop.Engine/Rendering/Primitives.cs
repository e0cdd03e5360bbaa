using System;
using System.Collections.Generic;

namespace Skydrop.Engine;

public enum PrimitiveType { Cube, Sphere, Capsule, Cylinder, Plane, Quad, Cone }

/// <summary>
/// Procedural meshes, centred on the origin: boxes (plain and bevelled), cylinders and capsules along Y,
/// spheres, cones (base at y = 0, tip up), a plane in XZ facing up and a quad in XY facing −Z (toward a
/// camera looking along +Z). Faces point outward; texture coordinates run 0..1 per face.
/// </summary>
public static class Primitives
{
    static Mesh? unitBox;
    /// <summary>A shared 1×1×1 box. Do not edit it; copy it with <see cref="MeshBuilder.Copy"/>.</summary>
    public static Mesh UnitBox => unitBox ??= Box(Vector3.one);

    public static Mesh Box(Vector3 size) => Box(size, 0f);

    /// <summary>
    /// A box whose texture repeats every 1/<paramref name="uvPerMetre"/> metres on every face (0: once per face),
    /// so a facade tile keeps its size on buildings of any height.
    /// </summary>
    public static Mesh Box(Vector3 size, float uvPerMetre)
    {
        var b = new Builder("Box");
        Vector3 h = size * 0.5f;
        float k = uvPerMetre;
        Vector2 S(float w, float hh) => k > 0f ? new Vector2(w * k, hh * k) : Vector2.one;
        b.Face(new Vector3(0, 0, -h.z), new Vector3(h.x, 0, 0), new Vector3(0, h.y, 0), S(size.x, size.y));  // front (−Z)
        b.Face(new Vector3(0, 0, h.z), new Vector3(-h.x, 0, 0), new Vector3(0, h.y, 0), S(size.x, size.y));  // back (+Z)
        b.Face(new Vector3(h.x, 0, 0), new Vector3(0, 0, h.z), new Vector3(0, h.y, 0), S(size.z, size.y));   // right (+X)
        b.Face(new Vector3(-h.x, 0, 0), new Vector3(0, 0, -h.z), new Vector3(0, h.y, 0), S(size.z, size.y)); // left (−X)
        b.Face(new Vector3(0, h.y, 0), new Vector3(h.x, 0, 0), new Vector3(0, 0, h.z), S(size.x, size.z));   // top (+Y)
        b.Face(new Vector3(0, -h.y, 0), new Vector3(h.x, 0, 0), new Vector3(0, 0, -h.z), S(size.x, size.z)); // bottom (−Y)
        return b.Build();
    }

    public static Mesh Box(float x, float y, float z) => Box(new Vector3(x, y, z));

    /// <summary>A box with its edges and corners cut at <paramref name="bevel"/> metres, so it catches light on its edges.</summary>
    public static Mesh BevelledBox(Vector3 size, float bevel)
    {
        Vector3 h = size * 0.5f;
        float e = Mathf.Clamp(bevel, 0f, MathF.Min(h.x, MathF.Min(h.y, h.z)) * 0.99f);
        if (e <= 1e-5f) return Box(size);
        var b = new Builder("BevelledBox");
        Vector3 i = h - new Vector3(e, e, e); // inner half size
        // six main faces, shrunk by the bevel
        b.Face(new Vector3(0, 0, -h.z), new Vector3(i.x, 0, 0), new Vector3(0, i.y, 0));
        b.Face(new Vector3(0, 0, h.z), new Vector3(-i.x, 0, 0), new Vector3(0, i.y, 0));
        b.Face(new Vector3(h.x, 0, 0), new Vector3(0, 0, i.z), new Vector3(0, i.y, 0));
        b.Face(new Vector3(-h.x, 0, 0), new Vector3(0, 0, -i.z), new Vector3(0, i.y, 0));
        b.Face(new Vector3(0, h.y, 0), new Vector3(i.x, 0, 0), new Vector3(0, 0, i.z));
        b.Face(new Vector3(0, -h.y, 0), new Vector3(i.x, 0, 0), new Vector3(0, 0, -i.z));
        // twelve edge strips and eight corner triangles
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sy = -1; sy <= 1; sy += 2)
            {
                // edges along Z
                Vector3 a = new(sx * h.x, sy * i.y, -i.z), bb = new(sx * i.x, sy * h.y, -i.z);
                Vector3 c = new(sx * i.x, sy * h.y, i.z), d = new(sx * h.x, sy * i.y, i.z);
                b.QuadFacing(a, bb, c, d, new Vector3(sx, sy, 0));
            }
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sz = -1; sz <= 1; sz += 2)
            {
                // edges along Y
                Vector3 a = new(sx * h.x, -i.y, sz * i.z), bb = new(sx * i.x, -i.y, sz * h.z);
                Vector3 c = new(sx * i.x, i.y, sz * h.z), d = new(sx * h.x, i.y, sz * i.z);
                b.QuadFacing(a, bb, c, d, new Vector3(sx, 0, sz));
            }
        for (int sy = -1; sy <= 1; sy += 2)
            for (int sz = -1; sz <= 1; sz += 2)
            {
                // edges along X
                Vector3 a = new(-i.x, sy * h.y, sz * i.z), bb = new(-i.x, sy * i.y, sz * h.z);
                Vector3 c = new(i.x, sy * i.y, sz * h.z), d = new(i.x, sy * h.y, sz * i.z);
                b.QuadFacing(a, bb, c, d, new Vector3(0, sy, sz));
            }
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sy = -1; sy <= 1; sy += 2)
                for (int sz = -1; sz <= 1; sz += 2)
                {
                    Vector3 px = new(sx * h.x, sy * i.y, sz * i.z);
                    Vector3 py = new(sx * i.x, sy * h.y, sz * i.z);
                    Vector3 pz = new(sx * i.x, sy * i.y, sz * h.z);
                    b.TriangleFacing(px, py, pz, new Vector3(sx, sy, sz));
                }
        return b.Build();
    }

    /// <summary>A cylinder along Y of the given radius and height, capped at both ends.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 16)
    {
        segments = Math.Max(3, segments);
        var b = new Builder("Cylinder");
        float hh = height * 0.5f;
        for (int s = 0; s < segments; s++)
        {
            float a0 = s * MathF.PI * 2f / segments, a1 = (s + 1) * MathF.PI * 2f / segments;
            Vector3 d0 = new(MathF.Sin(a0), 0, MathF.Cos(a0)), d1 = new(MathF.Sin(a1), 0, MathF.Cos(a1));
            float u0 = (float)s / segments, u1 = (float)(s + 1) / segments;
            // side: seen from outside, d0 is to the left of d1 … order corners clockwise
            b.Vertex(d0 * radius + new Vector3(0, -hh, 0), d0, new Vector2(u0, 0));
            b.Vertex(d0 * radius + new Vector3(0, hh, 0), d0, new Vector2(u0, 1));
            b.Vertex(d1 * radius + new Vector3(0, hh, 0), d1, new Vector2(u1, 1));
            b.Vertex(d1 * radius + new Vector3(0, -hh, 0), d1, new Vector2(u1, 0));
            b.QuadIndicesFacing(d0 + d1);
        }
        b.Disc(new Vector3(0, hh, 0), radius, Vector3.up, segments);
        b.Disc(new Vector3(0, -hh, 0), radius, Vector3.down, segments);
        return b.Build();
    }

    /// <summary>A cone with its base disc at y = 0 and its tip at y = height.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 16)
    {
        segments = Math.Max(3, segments);
        var b = new Builder("Cone");
        float slope = radius / MathF.Max(1e-5f, height);
        for (int s = 0; s < segments; s++)
        {
            float a0 = s * MathF.PI * 2f / segments, a1 = (s + 1) * MathF.PI * 2f / segments, am = (a0 + a1) * 0.5f;
            Vector3 d0 = new(MathF.Sin(a0), 0, MathF.Cos(a0)), d1 = new(MathF.Sin(a1), 0, MathF.Cos(a1)), dm = new(MathF.Sin(am), 0, MathF.Cos(am));
            Vector3 n0 = (d0 + new Vector3(0, slope, 0)).normalized, n1 = (d1 + new Vector3(0, slope, 0)).normalized, nm = (dm + new Vector3(0, slope, 0)).normalized;
            b.TriangleWithNormals(d0 * radius, new Vector3(0, height, 0), d1 * radius, n0, nm, n1, nm);
        }
        b.Disc(Vector3.zero, radius, Vector3.down, segments);
        return b.Build();
    }

    /// <summary>A UV sphere.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 16, int rings = 12)
    {
        segments = Math.Max(3, segments); rings = Math.Max(2, rings);
        var b = new Builder("Sphere");
        for (int r = 0; r <= rings; r++)
        {
            float v = (float)r / rings;
            float phi = v * MathF.PI; // 0 at the bottom pole
            float y = -MathF.Cos(phi), rr = MathF.Sin(phi);
            for (int s = 0; s <= segments; s++)
            {
                float u = (float)s / segments;
                float a = u * MathF.PI * 2f;
                Vector3 n = new(MathF.Sin(a) * rr, y, MathF.Cos(a) * rr);
                b.Vertex(n * radius, n, new Vector2(u, v));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int i0 = r * row + s, i1 = (r + 1) * row + s, i2 = (r + 1) * row + s + 1, i3 = r * row + s + 1;
                b.TriangleIndicesFacing(i0, i1, i2);
                b.TriangleIndicesFacing(i0, i2, i3);
            }
        return b.Build();
    }

    /// <summary>A capsule along Y: total height includes the two half-sphere caps.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 16, int capRings = 4)
    {
        segments = Math.Max(3, segments); capRings = Math.Max(1, capRings);
        float half = MathF.Max(0f, height * 0.5f - radius);
        var b = new Builder("Capsule");
        int rings = capRings * 2 + 1; // bottom cap rings, the straight part, top cap rings
        var ys = new List<(float y, float r, float ny)>();
        for (int i = 0; i <= capRings; i++)
        {
            float phi = (float)i / capRings * MathF.PI * 0.5f;
            ys.Add((-half - MathF.Cos(phi) * radius, MathF.Sin(phi) * radius, -MathF.Cos(phi)));
        }
        for (int i = 0; i <= capRings; i++)
        {
            float phi = (float)i / capRings * MathF.PI * 0.5f;
            ys.Add((half + MathF.Sin(phi) * radius, MathF.Cos(phi) * radius, MathF.Sin(phi)));
        }
        float total = MathF.Max(1e-5f, height);
        foreach (var (y, r, ny) in ys)
        {
            float nr = MathF.Sqrt(MathF.Max(0f, 1f - ny * ny));
            for (int s = 0; s <= segments; s++)
            {
                float u = (float)s / segments, a = u * MathF.PI * 2f;
                Vector3 dir = new(MathF.Sin(a), 0, MathF.Cos(a));
                b.Vertex(dir * r + new Vector3(0, y, 0), new Vector3(dir.x * nr, ny, dir.z * nr), new Vector2(u, (y + height * 0.5f) / total));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < ys.Count - 1; r++)
            for (int s = 0; s < segments; s++)
            {
                int i0 = r * row + s, i1 = (r + 1) * row + s, i2 = (r + 1) * row + s + 1, i3 = r * row + s + 1;
                b.TriangleIndicesFacing(i0, i1, i2);
                b.TriangleIndicesFacing(i0, i2, i3);
            }
        _ = rings;
        return b.Build();
    }

    /// <summary>A flat ground plane in XZ facing up, split into cells so fog and light vary across it.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int subdivisions = 1, float uvPerMetre = 0f)
    {
        subdivisions = Math.Max(1, subdivisions);
        var b = new Builder("Plane");
        for (int z = 0; z <= subdivisions; z++)
            for (int x = 0; x <= subdivisions; x++)
            {
                float fx = (float)x / subdivisions, fz = (float)z / subdivisions;
                var p = new Vector3((fx - 0.5f) * width, 0, (fz - 0.5f) * depth);
                Vector2 uv = uvPerMetre > 0 ? new Vector2(p.x * uvPerMetre, p.z * uvPerMetre) : new Vector2(fx, fz);
                b.Vertex(p, Vector3.up, uv);
            }
        int row = subdivisions + 1;
        for (int z = 0; z < subdivisions; z++)
            for (int x = 0; x < subdivisions; x++)
            {
                int i0 = z * row + x, i1 = (z + 1) * row + x, i2 = (z + 1) * row + x + 1, i3 = z * row + x + 1;
                b.TriangleIndicesFacing(i0, i1, i2);
                b.TriangleIndicesFacing(i0, i2, i3);
            }
        return b.Build();
    }

    /// <summary>A quad in XY facing −Z.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var b = new Builder("Quad");
        b.Face(Vector3.zero, new Vector3(width * 0.5f, 0, 0), new Vector3(0, height * 0.5f, 0));
        return b.Build();
    }

    public static Mesh Create(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Box(Vector3.one),
        PrimitiveType.Sphere => Sphere(0.5f),
        PrimitiveType.Capsule => Capsule(0.5f, 2f),
        PrimitiveType.Cylinder => Cylinder(0.5f, 2f),
        PrimitiveType.Plane => Plane(10f, 10f, 4),
        PrimitiveType.Quad => Quad(),
        PrimitiveType.Cone => Cone(),
        _ => throw new ArgumentOutOfRangeException(nameof(type), $"No primitive {type}"),
    };

    /// <summary>An object with a mesh filter and a mesh renderer showing that primitive in one colour.</summary>
    public static GameObject CreateObject(PrimitiveType type, string? name = null, Color? color = null, Transform? parent = null)
    {
        var go = new GameObject(name ?? type.ToString());
        if (parent != null) go.transform.SetParent(parent, false);
        go.AddComponent<MeshFilter>().sharedMesh = Shared(type);
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = color.HasValue ? Material.Create(ShaderKind.Lit, color.Value) : DefaultMaterial;
        return go;
    }

    static readonly Dictionary<PrimitiveType, Mesh> SharedMeshes = new();
    static Material? defaultMaterial;

    /// <summary>One shared mesh per primitive type (do not edit).</summary>
    public static Mesh Shared(PrimitiveType type)
    {
        lock (SharedMeshes)
        {
            if (!SharedMeshes.TryGetValue(type, out Mesh? m)) SharedMeshes[type] = m = Create(type);
            return m;
        }
    }

    /// <summary>
    /// The mesh's shape alone: vertices at the same place (within 0.01 mm) made one, triangles left without area
    /// dropped, no normals or texture coordinates. Fewer vertices to move for depth-only drawing (a stand-in for the
    /// sun's map, <see cref="Mesh.shadowCaster"/>).
    /// </summary>
    public static Mesh Welded(Mesh source, string? name = null)
    {
        if (source == null) throw new ArgumentNullException(nameof(source));
        Vector3[] v = source.vertices;
        int[] t = source.triangles;
        var at = new Dictionary<(long, long, long), int>(v.Length);
        var map = new int[v.Length];
        var kept = new List<Vector3>(v.Length);
        for (int i = 0; i < v.Length; i++)
        {
            var key = ((long)MathF.Round(v[i].x * 1e5f), (long)MathF.Round(v[i].y * 1e5f), (long)MathF.Round(v[i].z * 1e5f));
            if (!at.TryGetValue(key, out int k)) { at[key] = k = kept.Count; kept.Add(v[i]); }
            map[i] = k;
        }
        var tris = new List<int>(t.Length);
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = map[t[i]], b = map[t[i + 1]], c = map[t[i + 2]];
            if (a == b || b == c || a == c) continue;
            tris.Add(a); tris.Add(b); tris.Add(c);
        }
        var m = new Mesh(name ?? source.name + " welded");
        m.Set(kept.ToArray(), tris.ToArray());
        return m;
    }

    /// <summary>A light grey lit material.</summary>
    public static Material DefaultMaterial => defaultMaterial ??= new Material(Shader.Lit) { name = "Default", color = new Color(0.8f, 0.8f, 0.8f) };

    /// <summary>Collects vertices and triangles, fixing each triangle's winding to face a given way.</summary>
    sealed class Builder
    {
        readonly string name;
        readonly List<Vector3> p = new();
        readonly List<Vector3> n = new();
        readonly List<Vector2> uv = new();
        readonly List<int> t = new();
        public Builder(string name) { this.name = name; }

        public void Vertex(Vector3 pos, Vector3 normal, Vector2 tex) { p.Add(pos); n.Add(normal); uv.Add(tex); }

        /// <summary>A face centred at c spanning ±u (right) and ±v (up) as seen from outside; outward normal v×u.</summary>
        public void Face(Vector3 c, Vector3 u, Vector3 v) => Face(c, u, v, Vector2.one);

        public void Face(Vector3 c, Vector3 u, Vector3 v, Vector2 uvScale)
        {
            Vector3 normal = Vector3.Cross(v, u).normalized;
            int s = p.Count;
            Vertex(c - u - v, normal, new Vector2(0, 0));
            Vertex(c - u + v, normal, new Vector2(0, uvScale.y));
            Vertex(c + u + v, normal, new Vector2(uvScale.x, uvScale.y));
            Vertex(c + u - v, normal, new Vector2(uvScale.x, 0));
            t.Add(s); t.Add(s + 1); t.Add(s + 2);
            t.Add(s); t.Add(s + 2); t.Add(s + 3);
        }

        /// <summary>Four corners in order around a quad; the winding is fixed to face <paramref name="outward"/>.</summary>
        public void QuadFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
        {
            Vector3 normal = outward.normalized;
            Vertex(a, normal, new Vector2(0, 0)); Vertex(b, normal, new Vector2(0, 1));
            Vertex(c, normal, new Vector2(1, 1)); Vertex(d, normal, new Vector2(1, 0));
            QuadIndicesFacing(outward);
        }

        /// <summary>Triangles for the last four vertices (a quad in order), facing <paramref name="outward"/>.</summary>
        public void QuadIndicesFacing(Vector3 outward)
        {
            int s = p.Count - 4;
            if (Vector3.Dot(Vector3.Cross(p[s + 1] - p[s], p[s + 2] - p[s]), outward) >= 0)
            { t.Add(s); t.Add(s + 1); t.Add(s + 2); t.Add(s); t.Add(s + 2); t.Add(s + 3); }
            else
            { t.Add(s); t.Add(s + 2); t.Add(s + 1); t.Add(s); t.Add(s + 3); t.Add(s + 2); }
        }

        public void TriangleFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
        {
            Vector3 normal = outward.normalized;
            TriangleWithNormals(a, b, c, normal, normal, normal, outward);
        }

        public void TriangleWithNormals(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc, Vector3 outward)
        {
            int s = p.Count;
            Vertex(a, na, new Vector2(0, 0)); Vertex(b, nb, new Vector2(0.5f, 1)); Vertex(c, nc, new Vector2(1, 0));
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) >= 0) { t.Add(s); t.Add(s + 1); t.Add(s + 2); }
            else { t.Add(s); t.Add(s + 2); t.Add(s + 1); }
        }

        /// <summary>A triangle of existing vertices, wound to face the average of their normals.</summary>
        public void TriangleIndicesFacing(int a, int b, int c)
        {
            Vector3 outward = n[a] + n[b] + n[c];
            Vector3 f = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
            if (f.sqrMagnitude < 1e-14f) return; // degenerate at a pole
            if (Vector3.Dot(f, outward) >= 0) { t.Add(a); t.Add(b); t.Add(c); }
            else { t.Add(a); t.Add(c); t.Add(b); }
        }

        public void Disc(Vector3 centre, float radius, Vector3 normal, int segments)
        {
            int c = p.Count;
            Vertex(centre, normal, new Vector2(0.5f, 0.5f));
            for (int s = 0; s <= segments; s++)
            {
                float a = s * MathF.PI * 2f / segments;
                Vector3 d = new(MathF.Sin(a), 0, MathF.Cos(a));
                Vertex(centre + d * radius, normal, new Vector2(0.5f + d.x * 0.5f, 0.5f + d.z * 0.5f));
            }
            for (int s = 0; s < segments; s++)
            {
                int a = c, b = c + 1 + s, d = c + 2 + s;
                if (Vector3.Dot(Vector3.Cross(p[b] - p[a], p[d] - p[a]), normal) >= 0) { t.Add(a); t.Add(b); t.Add(d); }
                else { t.Add(a); t.Add(d); t.Add(b); }
            }
        }

        public Mesh Build()
        {
            var m = new Mesh(name);
            var cols = new Color[p.Count];
            Array.Fill(cols, Color.white);
            m.Set(p.ToArray(), t.ToArray(), n.ToArray(), uv.ToArray(), cols);
            return m;
        }
    }
}
