namespace Skydrop.Engine;

public enum LightType { Directional, Point }
public enum LightShadows { None, Hard, Soft }

/// <summary>
/// A light. The first enabled directional light (or <see cref="RenderSettings.sun"/>) is the sun: it lights
/// the scene from its transform's +Z and casts the shadows. Point lights light what is within their range.
/// </summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = new(1f, 0.96f, 0.88f);
    public float intensity = 1f;
    /// <summary>Reach of a point light in metres.</summary>
    public float range = 10f;
    public LightShadows shadows = LightShadows.Soft;
    public float shadowStrength = 0.75f;

    [NotCloned] internal int worldIndex = -1;
    [NotCloned] internal RenderWorld? world;

    public override void OnEnable() => RenderWorld.Require().Add(this);
    public override void OnDisable() => world?.Remove(this);
}
