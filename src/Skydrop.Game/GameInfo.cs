namespace Skydrop.Game;

/// <summary>The game's own identity.</summary>
public static class GameInfo
{
    public const string Title = "Skydrop";
}
