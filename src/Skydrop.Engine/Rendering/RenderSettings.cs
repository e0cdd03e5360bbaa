namespace Skydrop.Engine;

public enum FogMode { Linear, Exponential, ExponentialSquared }

/// <summary>
/// The scene's light surroundings: ambient light, fog, the sky material and the sun. Values return to their
/// defaults for each new engine run.
/// </summary>
public static class RenderSettings
{
    sealed class State
    {
        public Color ambientLight = new(0.42f, 0.46f, 0.55f);
        public Color ambientGroundColor = new(0.25f, 0.23f, 0.21f);
        public float ambientIntensity = 1f;
        public bool fog;
        public Color fogColor = new(0.62f, 0.72f, 0.84f);
        public FogMode fogMode = FogMode.ExponentialSquared;
        public float fogDensity = 0.01f;
        public float fogStartDistance;
        public float fogEndDistance = 300f;
        public Material? skybox;
        public Light? sun;
    }

    static State S => Runtime.CurrentServices.GetOrCreate<State>();

    /// <summary>Sky-side ambient colour (the upper half of the hemisphere).</summary>
    public static Color ambientLight { get => S.ambientLight; set => S.ambientLight = value; }
    public static Color ambientSkyColor { get => S.ambientLight; set => S.ambientLight = value; }
    /// <summary>Ground-side ambient colour (surfaces facing down).</summary>
    public static Color ambientGroundColor { get => S.ambientGroundColor; set => S.ambientGroundColor = value; }
    public static float ambientIntensity { get => S.ambientIntensity; set => S.ambientIntensity = value; }
    public static bool fog { get => S.fog; set => S.fog = value; }
    public static Color fogColor { get => S.fogColor; set => S.fogColor = value; }
    public static FogMode fogMode { get => S.fogMode; set => S.fogMode = value; }
    public static float fogDensity { get => S.fogDensity; set => S.fogDensity = value; }
    public static float fogStartDistance { get => S.fogStartDistance; set => S.fogStartDistance = value; }
    public static float fogEndDistance { get => S.fogEndDistance; set => S.fogEndDistance = value; }
    /// <summary>A material with the Sky shader (see <see cref="Skybox"/>); cameras that clear to the sky draw it.</summary>
    public static Material? skybox { get => S.skybox; set => S.skybox = value; }
    /// <summary>The sun; when unset, the first enabled directional light.</summary>
    public static Light? sun { get => S.sun; set => S.sun = value; }
}

/// <summary>Sky materials: a day gradient with a sun and a night gradient with a moon and stars.</summary>
public static class Skybox
{
    public static readonly int TopColorId = Shader.PropertyToID("_SkyTop");
    public static readonly int HorizonColorId = Shader.PropertyToID("_SkyHorizon");
    public static readonly int GroundColorId = Shader.PropertyToID("_SkyGround");
    public static readonly int SunColorId = Shader.PropertyToID("_SunColor");
    public static readonly int SunSizeId = Shader.PropertyToID("_SunSize");
    public static readonly int NightId = Shader.PropertyToID("_Night");

    public static Material CreateDay() => Create("Day sky", new Color(0.22f, 0.45f, 0.85f), new Color(0.70f, 0.82f, 0.95f), new Color(0.36f, 0.38f, 0.40f), new Color(1f, 0.95f, 0.80f), 0.035f, false);

    public static Material CreateNight() => Create("Night sky", new Color(0.02f, 0.03f, 0.09f), new Color(0.10f, 0.13f, 0.24f), new Color(0.04f, 0.04f, 0.06f), new Color(0.85f, 0.88f, 0.95f), 0.025f, true);

    public static Material Create(string name, Color top, Color horizon, Color ground, Color sunColor, float sunSize, bool night)
    {
        var m = new Material(Shader.Sky) { name = name };
        m.SetColor(TopColorId, top);
        m.SetColor(HorizonColorId, horizon);
        m.SetColor(GroundColorId, ground);
        m.SetColor(SunColorId, sunColor);
        m.SetFloat(SunSizeId, sunSize);
        m.SetFloat(NightId, night ? 1f : 0f);
        return m;
    }
}
