namespace Skydrop.Engine;

public enum CursorLockMode { None, Locked, Confined }

/// <summary>
/// The mouse pointer: hidden or shown, and captured (locked) for mouse look. The window applies changes at
/// the start of the next frame; pointer movement keeps arriving as the pointer delta while it is captured.
/// </summary>
public static class Cursor
{
    public static CursorLockMode lockState { get; set; } = CursorLockMode.None;
    public static bool visible { get; set; } = true;
}
