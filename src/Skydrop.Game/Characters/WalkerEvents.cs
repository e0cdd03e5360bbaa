namespace Skydrop.Game.Characters;

/// <summary>
/// What walkers tell the rest of the game without knowing who listens: every counted knock-down or fatal
/// vehicle hit raises <see cref="Killed"/> (the free-roam side tasks add one to their kill count there).
/// </summary>
public static class WalkerEvents
{
    public static event Action? Killed;

    internal static void RaiseKill() => Killed?.Invoke();
}
