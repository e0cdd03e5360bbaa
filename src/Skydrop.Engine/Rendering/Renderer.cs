using System;
using Num = System.Numerics;

namespace Skydrop.Engine;

/// <summary>
/// Something drawn: a mesh, a line, … Switching it off hides it. <see cref="isVisible"/> says whether any
/// camera saw it in the last rendered frame.
/// </summary>
public abstract class Renderer : Behaviour
{
    Material? shared;
    [NotCloned] Material? instance;
    [NotCloned] internal bool visible;
    [NotCloned] internal int worldIndex = -1;
    [NotCloned] internal Bounds cachedBounds;
    [NotCloned] internal int boundsTransformVersion = -1;
    [NotCloned] internal int boundsSourceVersion = -1;
    [NotCloned] internal RenderWorld? world;
    [NotCloned] internal int streamFrame;

    /// <summary>Geometry that never moves stays on the GPU and is drawn as it is; moving parts are streamed in batches.</summary>
    public bool isStatic;
    /// <summary>Casts a sun shadow (high quality) or a blob shadow under its moving root (lower qualities).</summary>
    public bool castShadows = true;
    public bool receiveShadows = true;
    /// <summary>
    /// Higher draws later: among transparent surfaces, and among opaque meshes, where a positive order draws after
    /// all of order 0 whatever their distance (a ground plane under the streets, which would otherwise come first
    /// by distance and be shaded under every street pixel; <see cref="RenderQuality.OpaqueSortingOrder"/>).
    /// </summary>
    public int sortingOrder;
    /// <summary>
    /// Metres from a perspective view at street level past which this renderer is not drawn in it (0: only the
    /// view's draw distance applies): for merged small detail that would cover a few pixels out there. The reach
    /// grows with the view's height over y = 0 (once more every 30 m: from above little is hidden), and is scaled
    /// by <see cref="RenderQuality.DetailDistanceScale"/>.
    /// </summary>
    public float maxDrawDistance;

    /// <summary>The material shared with every renderer that uses it. Editing it changes them all.</summary>
    public Material? sharedMaterial
    {
        get => shared;
        set { shared = value; instance = null; }
    }

    /// <summary>This renderer's own copy of its material, made on first use; edits touch only this renderer.</summary>
    public Material material
    {
        get
        {
            if (instance == null)
            {
                instance = shared == null ? new Material(Shader.Lit) : new Material(shared) { name = shared.name + " (Instance)" };
                shared = instance;
            }
            return instance;
        }
        set { shared = value; instance = value; }
    }

    /// <summary>Whether any camera saw this renderer in the last rendered frame.</summary>
    public bool isVisible => visible && isActiveAndEnabled;

    /// <summary>The world-space box around what this renderer draws.</summary>
    public Bounds bounds => RenderWorld.WorldBounds(this);

    /// <summary>Local-space bounds of what is drawn, and a number that changes when they do.</summary>
    internal abstract bool TryGetLocalBounds(out Bounds local, out int sourceVersion);

    /// <summary>Whether the bounds are already in world space (lines in world space, particles).</summary>
    internal virtual bool BoundsInWorldSpace => false;

    public override void OnEnable() => RenderWorld.Require().Add(this);
    public override void OnDisable() { world?.Remove(this); visible = false; }

    internal static Bounds TransformBounds(in Bounds local, in Num.Matrix4x4 m)
    {
        Vector3 c = Num.Vector3.Transform(local.center, m);
        Vector3 e = local.extents;
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.x + MathF.Abs(m.M21) * e.y + MathF.Abs(m.M31) * e.z,
            MathF.Abs(m.M12) * e.x + MathF.Abs(m.M22) * e.y + MathF.Abs(m.M32) * e.z,
            MathF.Abs(m.M13) * e.x + MathF.Abs(m.M23) * e.y + MathF.Abs(m.M33) * e.z);
        return new Bounds { center = c, extents = ext };
    }
}

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    Mesh? shared;
    [NotCloned] Mesh? own;

    /// <summary>The mesh, possibly shared with other filters.</summary>
    public Mesh? sharedMesh { get => shared; set { shared = value; own = null; } }

    /// <summary>This filter's own copy of the mesh, made on first use, so edits touch only this object.</summary>
    public Mesh? mesh
    {
        get
        {
            if (own == null && shared != null)
            {
                own = MeshBuilder.Copy(shared);
                own.name = shared.name + " (Instance)";
                shared = own;
            }
            return own;
        }
        set { shared = value; own = value; }
    }
}

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    [NotCloned] MeshFilter? filter;

    internal Mesh? Mesh
    {
        get
        {
            if (filter == null || !filter.IsAlive()) filter = owner?.GetComponent<MeshFilter>();
            return filter?.sharedMesh;
        }
    }

    internal override bool TryGetLocalBounds(out Bounds local, out int sourceVersion)
    {
        Mesh? m = Mesh;
        if (m == null || m.vertexCount == 0) { local = default; sourceVersion = 0; return false; }
        local = m.bounds;
        sourceVersion = m.version ^ (m.GetHashCode() << 8);
        return true;
    }
}
