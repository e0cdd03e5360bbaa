namespace Skydrop.Game.Heroes;

/// <summary>Pieces of gear a hero can wear over the suit.</summary>
[Flags]
public enum HeroGear
{
    None = 0,
    Cape = 1 << 0,
    EyeMask = 1 << 1,
    Helmet = 1 << 2,
    Visor = 1 << 3,
    Hood = 1 << 4,
    Crest = 1 << 5,
    ShoulderPads = 1 << 6,
    Ponytail = 1 << 7,
    Belt = 1 << 8,
    ChestEmblem = 1 << 9,
    Gauntlets = 1 << 10,
}

/// <summary>How one playable hero looks: suit colours and gear.</summary>
public sealed class HeroLook
{
    public string name = "";
    /// <summary>Main suit colour (torso, arms, legs).</summary>
    public Color suit;
    /// <summary>Second suit colour: gloves, boots, trunks, trim.</summary>
    public Color trim;
    /// <summary>Accent: belt, emblem, crest, visor glow.</summary>
    public Color accent;
    public Color skin;
    public Color hair;
    /// <summary>Cape, hood or ponytail colour.</summary>
    public Color cloth;
    public HeroGear gear;
    /// <summary>Every hero shares one body, so any hero's look fits the body the level spawns.</summary>
    public const float height = 1.8f;
    public const float bulk = 1f;
}

/// <summary>The seven playable heroes, in the order of the asset table's player list.</summary>
public static class HeroLooks
{
    public static readonly IReadOnlyList<HeroLook> All = new[]
    {
        new HeroLook
        {
            name = "Comet", suit = Color.Hex("#c8202a"), trim = Color.Hex("#f2c230"), accent = Color.Hex("#ffd84a"),
            skin = Color.Hex("#e0ac82"), hair = Color.Hex("#2a1c14"), cloth = Color.Hex("#a5141d"),
            gear = HeroGear.Cape | HeroGear.Belt | HeroGear.ChestEmblem,
        },
        new HeroLook
        {
            name = "Volt", suit = Color.Hex("#f4cf1d"), trim = Color.Hex("#1d1d22"), accent = Color.Hex("#5ad8ff"),
            skin = Color.Hex("#c98e64"), hair = Color.Hex("#111111"), cloth = Color.Hex("#1d1d22"),
            gear = HeroGear.Visor | HeroGear.Crest | HeroGear.Gauntlets | HeroGear.Belt,
        },
        new HeroLook
        {
            name = "Glacier", suit = Color.Hex("#8fd3f4"), trim = Color.Hex("#f4f8fb"), accent = Color.Hex("#3a7bd5"),
            skin = Color.Hex("#f0c8a8"), hair = Color.Hex("#e8eef2"), cloth = Color.Hex("#dff2fb"),
            gear = HeroGear.Helmet | HeroGear.Visor | HeroGear.ShoulderPads,
        },
        new HeroLook
        {
            name = "Shade", suit = Color.Hex("#2b2833"), trim = Color.Hex("#6b3fa0"), accent = Color.Hex("#b57cff"),
            skin = Color.Hex("#b07a58"), hair = Color.Hex("#0d0d0d"), cloth = Color.Hex("#1a1720"),
            gear = HeroGear.Hood | HeroGear.Cape | HeroGear.EyeMask | HeroGear.Belt,
        },
        new HeroLook
        {
            name = "Blaze", suit = Color.Hex("#ff7a1a"), trim = Color.Hex("#8e1b10"), accent = Color.Hex("#ffe066"),
            skin = Color.Hex("#d9a27a"), hair = Color.Hex("#3b1a0c"), cloth = Color.Hex("#c1271a"),
            gear = HeroGear.Helmet | HeroGear.Crest | HeroGear.ChestEmblem | HeroGear.Gauntlets,
        },
        new HeroLook
        {
            name = "Jade", suit = Color.Hex("#1f9e5a"), trim = Color.Hex("#0f3d2a"), accent = Color.Hex("#e8c547"),
            skin = Color.Hex("#e6b48f"), hair = Color.Hex("#5a2d12"), cloth = Color.Hex("#5a2d12"),
            gear = HeroGear.EyeMask | HeroGear.Ponytail | HeroGear.Belt,
        },
        new HeroLook
        {
            name = "Titan", suit = Color.Hex("#6f7780"), trim = Color.Hex("#2f343a"), accent = Color.Hex("#42e8ff"),
            skin = Color.Hex("#a8714f"), hair = Color.Hex("#1b1b1b"), cloth = Color.Hex("#2f343a"),
            gear = HeroGear.Helmet | HeroGear.ShoulderPads | HeroGear.ChestEmblem | HeroGear.Gauntlets,
        },
    };

    /// <summary>The hero at that index, or null outside 0..6.</summary>
    public static HeroLook? At(int index) => index >= 0 && index < All.Count ? All[index] : null;
}
