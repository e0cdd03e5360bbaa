/*
 * Holds fixed colours as static fields, which panels import with a static using so that one edit
 * recolours them together.
 */
namespace Skydrop.Game.Hud;

/// <summary>The colours the HUD panels share.</summary>
public static class HudStyle
{
    /// <summary>The HUD cards' fill.</summary>
    public static readonly Color Panel = new(0.06f, 0.08f, 0.14f, 0.82f);
    /// <summary>
    /// Black at 60% opacity, so the level stays visible behind an open dialog.
    /// </summary>
    public static readonly Color Dim = new(0f, 0f, 0f, 0.6f);
    public static readonly Color HealthGreen = Color.Hex("#3DDC84"), SprintCyan = Color.Hex("#36CFFF"), LaserRed = Color.Hex("#FF4D4D");
    public static readonly Color Gold = Color.Hex("#FFC93C"), Violet = Color.Hex("#9B5CFF"), Green = Color.Hex("#27AE60"), Blue = Color.Hex("#2D9CDB");
}
