namespace Skydrop.Game.Content.Menu;

/// <summary>The playable heroes as the menu presents them: names, prices in coins and suit colours.</summary>
public static class HeroRoster
{
    public readonly record struct Hero(string name, int price, Color suit, Color trim, Color accent, Color skin);

    /// <summary>In the order of the asset table's player list; the first hero is owned from the start.</summary>
    public static readonly IReadOnlyList<Hero> All = new Hero[]
    {
        new("COMET", 0, Color.Hex("#c8202a"), Color.Hex("#f2c230"), Color.Hex("#ffd84a"), Color.Hex("#e0ac82")),
        new("VOLT", 500, Color.Hex("#f4cf1d"), Color.Hex("#1d1d22"), Color.Hex("#5ad8ff"), Color.Hex("#c98e64")),
        new("GLACIER", 1000, Color.Hex("#8fd3f4"), Color.Hex("#f4f8fb"), Color.Hex("#3a7bd5"), Color.Hex("#f0c8a8")),
        new("SHADE", 1500, Color.Hex("#2b2833"), Color.Hex("#6b3fa0"), Color.Hex("#b57cff"), Color.Hex("#b07a58")),
        new("BLAZE", 2500, Color.Hex("#ff7a1a"), Color.Hex("#8e1b10"), Color.Hex("#ffe066"), Color.Hex("#d9a27a")),
        new("JADE", 4000, Color.Hex("#1f9e5a"), Color.Hex("#0f3d2a"), Color.Hex("#e8c547"), Color.Hex("#e6b48f")),
        new("TITAN", 6000, Color.Hex("#6f7780"), Color.Hex("#2f343a"), Color.Hex("#42e8ff"), Color.Hex("#a8714f")),
    };

    /// <summary>The prices as the character panel's price list.</summary>
    public static List<int> Prices()
    {
        var list = new List<int>(All.Count);
        for (int i = 0; i < All.Count; i++) list.Add(All[i].price);
        return list;
    }

    /// <summary>The hero at that index, or the first for any index outside the roster.</summary>
    public static Hero At(int index) => index >= 0 && index < All.Count ? All[index] : All[0];
}
