using Raylib_cs;
using RL = Raylib_cs;

namespace Skydrop.Engine;

/// <summary>
/// GPU textures for other raylib drawing in the engine (the UI's images and minimap views). Every texture's
/// row 0 is its bottom row, as texture coordinates run, so 2D drawing with a top-left origin flips it: give
/// DrawTexturePro a source rectangle with a negative height.
/// </summary>
internal static class RaylibTextures
{
    /// <summary>The texture on the GPU, uploaded (or refreshed after <see cref="Texture2D.Apply"/>) on demand; default when no window is open.</summary>
    public static RL.Texture2D Native(Texture texture)
    {
        if (RenderWorld.Current?.Backend is not RaylibBackend b) return default;
        return b.Gpu.Get(texture);
    }

    /// <summary>A plain white texture, for solid shapes.</summary>
    public static RL.Texture2D White => RenderWorld.Current?.Backend is RaylibBackend b ? b.Gpu.white : default;
}
