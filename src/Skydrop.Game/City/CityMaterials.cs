namespace Skydrop.Game.City;

/// <summary>
/// The handful of materials the whole city draws with: one lit vertex-coloured material for nearly all
/// geometry, one per facade texture, lamp heads and night glows. Shared by every environment of a run; the
/// active environment's lighting switches them between day and night.
/// </summary>
public sealed class CityMaterials
{
    public readonly Material lit;
    public readonly Material[] facades = new Material[CityTextures.FacadeKinds];
    readonly Texture2D[] day = new Texture2D[CityTextures.FacadeKinds];
    readonly Texture2D[] nightTex = new Texture2D[CityTextures.FacadeKinds];
    /// <summary>Lamp heads and signal lights: dark by day, glowing at night.</summary>
    public readonly Material lamp;
    /// <summary>Soft cones of light under street lamps (shown at night only).</summary>
    public readonly Material glow;
    /// <summary>Water in fountains.</summary>
    public readonly Material water;
    public bool night { get; private set; }

    CityMaterials()
    {
        lit = new Material(Shader.Lit) { name = "City" };
        for (int k = 0; k < CityTextures.FacadeKinds; k++)
        {
            var kind = (CityTextures.Facade)k;
            day[k] = CityTextures.Day(kind);
            nightTex[k] = CityTextures.Night(kind);
            facades[k] = new Material(Shader.Lit) { name = $"Facade {kind}", mainTexture = day[k] };
        }
        lamp = new Material(Shader.Emissive) { name = "Lamp", color = new Color(0.85f, 0.85f, 0.80f) };
        glow = new Material(Shader.Transparent) { name = "Lamp glow", color = new Color(1f, 0.84f, 0.5f, 0.085f), renderQueue = 3100, doubleSided = true };
        water = new Material(Shader.Lit) { name = "Water", color = CityPalette.Water };
    }

    public void SetNight(bool on)
    {
        night = on;
        for (int k = 0; k < facades.Length; k++)
        {
            // At night the facades show their own lit-window colours, unaffected by the dark sky.
            facades[k].shader = on ? Shader.Unlit : Shader.Lit;
            facades[k].mainTexture = on ? nightTex[k] : day[k];
        }
        lamp.emissionColor = on ? new Color(1f, 0.85f, 0.55f) : Color.black;
        lamp.color = on ? new Color(1f, 0.92f, 0.75f) : new Color(0.85f, 0.85f, 0.80f);
    }

    /// <summary>The materials of the running engine, made on first use.</summary>
    public static CityMaterials Shared => Runtime.Require().Services.GetOrCreate(static () => new CityMaterials());
}
