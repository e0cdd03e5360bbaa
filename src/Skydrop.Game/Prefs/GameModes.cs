namespace Skydrop.Game.Prefs;

/// <summary>The game's modes as the menu names them, by mode number ("SelectedEnvironment").</summary>
public static class GameModes
{
    public static readonly string[] Names = { "ZARN MODE", "MISSION MODE", "BOSS MODE", "ZOMBIE MODE" };
}
