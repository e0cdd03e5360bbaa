using System;

namespace Skydrop.Engine;

/// <summary>Passes drawn by other parts of the engine inside the renderer's frame.</summary>
public static class RenderHooks
{
    /// <summary>Drawn after every 3D camera, in screen space (the UI). Set by the UI layer.</summary>
    public static Action? Overlay;
}
