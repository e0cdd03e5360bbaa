namespace Skydrop.Game.Autoplay;

/// <summary>Finds the tactics the game assembly offers and picks the one that plays a level (see <see cref="ILevelTactic"/>).</summary>
public static class LevelTactics
{
    static readonly Type[] Known = Find();

    static Type[] Find()
    {
        var found = new List<Type>();
        foreach (Type t in typeof(ILevelTactic).Assembly.GetTypes())
            if (t.IsClass && !t.IsAbstract && t.IsPublic && typeof(ILevelTactic).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null)
                found.Add(t);
        found.Sort((a, b) => string.CompareOrdinal(a.FullName, b.FullName));
        return found.ToArray();
    }

    /// <summary>The tactic types taking part, by name.</summary>
    public static IReadOnlyList<Type> Types => Known;

    /// <summary>A fresh instance of the fitting tactic with the highest priority, or null when none fits.</summary>
    public static ILevelTactic? Pick(BotView view)
    {
        ILevelTactic? best = null;
        foreach (Type t in Known)
        {
            var tactic = (ILevelTactic)Activator.CreateInstance(t)!;
            if (!tactic.Fits(view)) continue;
            if (best == null || tactic.Priority > best.Priority) best = tactic;
        }
        return best;
    }
}
