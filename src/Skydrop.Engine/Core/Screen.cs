namespace Skydrop.Engine;

/// <summary>The size of the game's screen in pixels, as the host's input source last reported it.</summary>
public static class Screen
{
    public static int width => Runtime.Current == null ? 1280 : Input.ScreenWidth;
    public static int height => Runtime.Current == null ? 720 : Input.ScreenHeight;
    /// <summary>Whether the window covers the screen; the window host sets it and applies changes.</summary>
    public static bool fullScreen { get; set; }
    /// <summary>Set by the window host; toggled by the game's settings.</summary>
    public static System.Action<bool>? fullScreenRequested { get; set; }
    public static void SetFullScreen(bool on) { if (fullScreenRequested != null) fullScreenRequested(on); else fullScreen = on; }
}
