namespace Skydrop.Game.Run;

/// <summary>The layers the scenes give their objects (scene values), for the features that share them.</summary>
public static class SceneLayers
{
    /// <summary>The hero's layer: the follow cameras' line of sight leaves it out.</summary>
    public const int Player = 8;
}
