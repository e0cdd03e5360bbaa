using Skydrop.Game.Levels;

namespace Skydrop.Game.Characters;

/// <summary>
/// The traffic manager's pedestrian entries. The first eight are the kinds the level controller marks on the
/// HUD (0-1 prisoners, 2-3 jacket men, 4-5 rock stars, 6 police gunman, 7 zombie), each with its marker as
/// first child; after them come the plain walkers the streets are mostly made of (passers-by in every
/// outfit, then police officers).
/// </summary>
public static class WalkerEntries
{
    /// <summary>How many marked entries lead the list.</summary>
    public const int MarkedCount = 8;

    /// <summary>The kind of each marked entry, in list order.</summary>
    public static readonly WalkerKind[] MarkedKinds =
    {
        WalkerKind.prisoner, WalkerKind.prisoner, WalkerKind.jacketMan, WalkerKind.jacketMan,
        WalkerKind.rockStar, WalkerKind.rockStar, WalkerKind.policeWithGun, WalkerKind.zombie,
    };

    public const int PoliceOfficers = 2;

    /// <summary>Builds every entry under <paramref name="shelf"/> (which should be inactive) into <paramref name="list"/>.</summary>
    public static void Fill(Transform shelf, List<GameObject> list)
    {
        string[] names = { "Prisoner A", "Prisoner B", "Jacket Man A", "Jacket Man B", "Rock Star A", "Rock Star B", "Police Gunman", "Zombie" };
        for (int i = 0; i < MarkedCount; i++)
        {
            GameObject e = WalkerTemplates.ForKind(MarkedKinds[i], i % 2, shelf, marker: true, fighter: MarkedKinds[i] == WalkerKind.zombie);
            e.name = names[i];
            list.Add(e);
        }
        for (int v = 0; v < WalkerLooks.PasserByCount; v++)
        {
            GameObject e = WalkerTemplates.ForKind(WalkerKind.civilian, v, shelf);
            e.name = "Passer-by " + (char)('A' + v);
            list.Add(e);
        }
        for (int v = 0; v < PoliceOfficers; v++)
        {
            GameObject e = WalkerTemplates.ForKind(WalkerKind.police, v, shelf);
            e.name = "Police Officer " + (char)('A' + v);
            list.Add(e);
        }
    }

    /// <summary>The marked entry a level walker of this kind shares its HUD marker with (-1: none).</summary>
    public static int MarkerEntryOf(WalkerKind kind) => kind switch
    {
        WalkerKind.prisoner => 0,
        WalkerKind.jacketMan => 2,
        WalkerKind.rockStar => 4,
        WalkerKind.policeWithGun => 6,
        WalkerKind.zombie => 7,
        _ => -1,
    };
}
