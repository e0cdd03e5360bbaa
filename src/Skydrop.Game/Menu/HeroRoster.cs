using Skydrop.Game.Heroes;

namespace Skydrop.Game.Menu;

/// <summary>The playable heroes as the menu presents them: names, prices in coins and suit colours.</summary>
public static class HeroRoster
{
    /// <summary>Each hero's price in coins, in the order of the asset table's player list; the first is owned from the start.</summary>
    public static readonly IReadOnlyList<int> PriceList = new[] { 0, 500, 1000, 1500, 2500, 4000, 6000 };

    public readonly record struct Hero(string name, int price, Color suit, Color trim, Color accent);

    /// <summary>Hero <paramref name="index"/>'s name, price and colours; past the known heroes, a plain numbered entry at the last price.</summary>
    public static Hero At(int index)
    {
        int price = PriceList[Math.Clamp(index, 0, PriceList.Count - 1)];
        HeroLook? look = HeroLooks.At(index);
        if (look == null) return new Hero("HERO " + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), price, Color.Hex("#6f7780"), Color.Hex("#2f343a"), Color.Hex("#42e8ff"));
        return new Hero(look.name.ToUpperInvariant(), price, look.suit, look.trim, look.accent);
    }

    /// <summary>The price list of <paramref name="count"/> heroes, for the character panel.</summary>
    public static List<int> Prices(int count)
    {
        var list = new List<int>(count);
        for (int i = 0; i < count; i++) list.Add(At(i).price);
        return list;
    }
}
