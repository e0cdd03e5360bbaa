/*
 * Holds the city's fixed colours: named ones for ground, plants, metal, lights and water, and
 * three private tables for facades, glass and awnings. The tables are reached only through an
 * index that wraps round, so a caller can pass a running number or a random one without knowing a
 * table's length. CityPlanner stores a palette number per building instead of a colour, drawn
 * below FacadeCount. Nothing here changes after the static fields are set.
 */
namespace Skydrop.Game.City;

/// <summary>The city's colours: bright, slightly warm, readable from high above.</summary>
public static class CityPalette
{
    static readonly Color[] Facades =
    {
        new(0.88f, 0.80f, 0.66f),   // warm beige
        new(0.78f, 0.46f, 0.34f),   // terracotta
        new(0.66f, 0.31f, 0.25f),   // brick
        new(0.94f, 0.93f, 0.89f),   // cream
        new(0.58f, 0.62f, 0.67f),   // slate
        new(0.33f, 0.58f, 0.62f),   // teal
        new(0.84f, 0.73f, 0.50f),   // sand
        new(0.64f, 0.76f, 0.88f),   // pale blue
        new(0.66f, 0.83f, 0.72f),   // mint
        new(0.34f, 0.36f, 0.42f),   // charcoal
        new(0.93f, 0.70f, 0.55f),   // peach
        new(0.76f, 0.72f, 0.80f),   // lilac grey
    };

    static readonly Color[] Glass =
    {
        new(0.30f, 0.52f, 0.76f),
        new(0.26f, 0.58f, 0.60f),
        new(0.52f, 0.44f, 0.36f),
        new(0.58f, 0.66f, 0.74f),
    };

    static readonly Color[] Awnings =
    {
        new(0.86f, 0.22f, 0.22f), new(0.15f, 0.55f, 0.35f), new(0.95f, 0.70f, 0.15f),
        new(0.20f, 0.40f, 0.80f), new(0.90f, 0.45f, 0.10f), new(0.60f, 0.25f, 0.60f),
    };

    /// <summary>
    /// CityPlanner draws each building's palette number below this count. Adding a facade colour
    /// therefore changes the numbers the same seed gives, while the later draws stay in step.
    /// </summary>
    public static int FacadeCount => Facades.Length;

    /// <summary>The colour made lighter or darker by <paramref name="k"/>, alpha kept.</summary>
    public static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);
    /// <summary>
    /// The remainder is taken twice because % keeps the sign of a negative number in C#. With 12
    /// colours, -1 gives -1, then 11, then 11, the last entry; 12 gives 0, the first. GlassTint and
    /// Awning wrap in the same way.
    /// </summary>
    public static Color Facade(int i) => Facades[((i % Facades.Length) + Facades.Length) % Facades.Length];
    /// <summary>
    /// With four tints, indices 1, 5 and 9 share one tint, and -3 gives it as well.
    /// </summary>
    public static Color GlassTint(int i) => Glass[((i % Glass.Length) + Glass.Length) % Glass.Length];
    public static Color Awning(int i) => Awnings[((i % Awnings.Length) + Awnings.Length) % Awnings.Length];

    public static readonly Color Asphalt = new(0.20f, 0.21f, 0.23f);
    public static readonly Color AsphaltJunction = new(0.22f, 0.23f, 0.25f);
    public static readonly Color LineWhite = new(0.93f, 0.93f, 0.90f);
    public static readonly Color LineYellow = new(0.96f, 0.78f, 0.18f);
    public static readonly Color Sidewalk = new(0.60f, 0.59f, 0.57f);
    public static readonly Color Curb = new(0.52f, 0.52f, 0.50f);
    public static readonly Color Paving = new(0.72f, 0.66f, 0.58f);
    public static readonly Color ParkPath = new(0.76f, 0.66f, 0.50f);
    public static readonly Color Lawn = new(0.36f, 0.66f, 0.30f);
    public static readonly Color Verge = new(0.40f, 0.62f, 0.32f);
    public static readonly Color Trunk = new(0.42f, 0.30f, 0.20f);
    public static readonly Color Leaves = new(0.22f, 0.55f, 0.24f);
    public static readonly Color LeavesLight = new(0.38f, 0.68f, 0.28f);
    public static readonly Color Roof = new(0.46f, 0.47f, 0.50f);
    public static readonly Color RoofLight = new(0.62f, 0.62f, 0.62f);
    public static readonly Color Metal = new(0.70f, 0.72f, 0.75f);
    public static readonly Color DarkMetal = new(0.25f, 0.26f, 0.29f);
    public static readonly Color Pad = new(0.24f, 0.26f, 0.28f);
    public static readonly Color WindowDark = new(0.20f, 0.27f, 0.36f);
    public static readonly Color WindowLit = new(1.00f, 0.86f, 0.52f);
    public static readonly Color LampGlow = new(1.00f, 0.88f, 0.60f);
    public static readonly Color Water = new(0.35f, 0.62f, 0.85f);
    public static readonly Color HydrantRed = new(0.85f, 0.15f, 0.12f);
}
