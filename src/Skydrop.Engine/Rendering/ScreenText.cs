namespace Skydrop.Engine;

/// <summary>
/// A line of text drawn over the 3D view with the built-in font, for diagnostics and early screens. The UI's
/// Text is the component for the game's own screens.
/// </summary>
public sealed class ScreenText : Behaviour
{
    public string text = "";
    /// <summary>Top-left corner of the text in screen pixels, from the bottom-left of the screen.</summary>
    public Vector2 position = new(20, 700);
    public int fontSize = 20;
    public Color color = Color.white;
    /// <summary>A dark copy one pixel down and right, so the text reads on any background.</summary>
    public bool shadow = true;

    [NotCloned] internal int worldIndex = -1;
    [NotCloned] internal RenderWorld? world;

    public override void OnEnable() => RenderWorld.Require().Add(this);
    public override void OnDisable() => world?.Remove(this);
}
