using System.Collections.Generic;
using Num = System.Numerics;

namespace Skydrop.Engine;

/// <summary>
/// Solid boxes that hide what stands behind them (a block's buildings): perspective views leave out static meshes
/// whose bounds lie wholly behind the nearest of them (<see cref="RenderQuality.OcclusionCulling"/>). Each box,
/// in this object's space, must be hidden from every side by what is really drawn there (walls and a roof all
/// round, nothing see-through): only then can it never hide something a player would see. Boxes follow the
/// object's position and scale; under a rotation they stop hiding anything.
/// </summary>
public sealed class Occluder : Behaviour
{
    readonly List<Bounds> local = new();
    [NotCloned] internal readonly List<Bounds> world = new();
    [NotCloned] int worldVersion = -1;
    [NotCloned] int listVersion;
    [NotCloned] int builtListVersion = -1;
    [NotCloned] internal int worldIndex = -1;
    [NotCloned] internal RenderWorld? renderWorld;

    /// <summary>Adds a solid box in this object's space.</summary>
    public void AddBox(Bounds box) { local.Add(box); listVersion++; }

    public int boxCount => local.Count;

    public override void OnEnable() => RenderWorld.Require().Add(this);
    public override void OnDisable() => renderWorld?.Remove(this);

    /// <summary>The boxes in world space, remade when the transform or the list changed; empty under a rotation.</summary>
    internal List<Bounds> WorldBoxes()
    {
        Transform t = transform;
        if (worldVersion == t.Version && builtListVersion == listVersion) return world;
        worldVersion = t.Version;
        builtListVersion = listVersion;
        world.Clear();
        Num.Matrix4x4 m = t.localToWorldMatrix;
        const float skew = 1e-5f;
        bool axisAligned = System.MathF.Abs(m.M12) < skew && System.MathF.Abs(m.M13) < skew && System.MathF.Abs(m.M21) < skew
            && System.MathF.Abs(m.M23) < skew && System.MathF.Abs(m.M31) < skew && System.MathF.Abs(m.M32) < skew;
        if (!axisAligned) return world;
        for (int i = 0; i < local.Count; i++) world.Add(Renderer.TransformBounds(local[i], m));
        return world;
    }
}
