namespace Skydrop.Game.City;

/// <summary>
/// The light of one environment (the city by day, the arenas at night). Only one environment is shown at a
/// time; when it is shown it sets the sun, the ambient light, the fog and the shared city materials, and shows
/// its night-only objects (lamp glows) when it is a night place.
/// </summary>
public class EnvironmentLighting : Behaviour
{
    public bool night;
    public Light? sun;
    public Color ambientSky = new(0.55f, 0.60f, 0.70f);
    public Color ambientGround = new(0.30f, 0.28f, 0.25f);
    public bool fog = true;
    public Color fogColor = new(0.70f, 0.80f, 0.92f);
    public float fogStart = 120f;
    public float fogEnd = 330f;
    public FogMode fogMode = FogMode.Linear;
    public float fogDensity = 0.01f;
    /// <summary>Shown only at night (lamp glows), hidden by day.</summary>
    public List<GameObject> nightOnly = new();

    public override void OnEnable() => Apply();

    /// <summary>
    /// Whatever sky the scene shows, its part below the horizon takes the fog's colour, so the land's far edge
    /// melts into it instead of showing a band.
    /// </summary>
    public override void LateUpdate()
    {
        Material? sky = RenderSettings.skybox;
        if (sky == null || !fog) return;
        sky.SetColor(Skybox.GroundColorId, fogColor);
    }

    public void Apply()
    {
        RenderSettings.ambientSkyColor = ambientSky;
        RenderSettings.ambientGroundColor = ambientGround;
        RenderSettings.fog = fog;
        RenderSettings.fogColor = fogColor;
        RenderSettings.fogMode = fogMode;
        RenderSettings.fogStartDistance = fogStart;
        RenderSettings.fogEndDistance = fogEnd;
        RenderSettings.fogDensity = fogDensity;
        if (sun.IsAlive()) RenderSettings.sun = sun;
        CityMaterials.Shared.SetNight(night);
        for (int i = 0; i < nightOnly.Count; i++)
            if (nightOnly[i].IsAlive() && nightOnly[i].activeSelf != night) nightOnly[i].SetActive(night);
    }

    /// <summary>Switches this environment between day and night and applies it at once.</summary>
    public void SetNight(bool value)
    {
        night = value;
        if (sun.IsAlive())
        {
            sun!.color = value ? new Color(0.55f, 0.62f, 0.85f) : new Color(1f, 0.95f, 0.85f);
            sun.intensity = value ? 0.22f : 1.1f;
        }
        if (value)
        {
            ambientSky = new Color(0.16f, 0.18f, 0.30f);
            ambientGround = new Color(0.08f, 0.08f, 0.10f);
            fogColor = new Color(0.06f, 0.07f, 0.13f);
        }
        else
        {
            ambientSky = new Color(0.55f, 0.60f, 0.70f);
            ambientGround = new Color(0.30f, 0.28f, 0.25f);
            fogColor = new Color(0.70f, 0.80f, 0.92f);
        }
        if (gameObject.activeInHierarchy && enabled) Apply();
    }
}
