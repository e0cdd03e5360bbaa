using Skydrop.Game.Run;

namespace Skydrop.Game.Content.Menu;

/// <summary>The asset table the menu reads: its player list decides how many heroes the character panel offers.</summary>
public static class MenuAssets
{
    static PrefabsContainer? table;

    public static PrefabsContainer Table()
    {
        if (table != null) return table;
        var t = new PrefabsContainer();
        for (int i = 0; i < HeroRoster.All.Count; i++)
        {
            int index = i;
            t.playerPrefabs.Add(new Template("Hero_" + HeroRoster.All[i].name, () => HeroDisplay.Build(index)));
        }
        return table = t;
    }
}
