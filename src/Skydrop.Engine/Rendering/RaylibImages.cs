using System;
using Raylib_cs;

namespace Skydrop.Engine;

/// <summary>Reads image files back into pixels (tests and tools check saved screenshots with it). Needs no window.</summary>
internal static unsafe class RaylibImages
{
    /// <summary>The pixels of a PNG, row 0 at the top as stored in the file.</summary>
    public static (int width, int height, Color32[] pixels) Load(string path)
    {
        if (!System.IO.File.Exists(path)) throw new System.IO.FileNotFoundException($"No image at {path}", path);
        Raylib_cs.Image img = Raylib.LoadImage(path);
        if (img.Data == null || img.Width <= 0) throw new InvalidOperationException($"{path} is not an image raylib can read");
        try
        {
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var px = new Color32[img.Width * img.Height];
            var src = new ReadOnlySpan<Color32>(img.Data, px.Length);
            src.CopyTo(px);
            return (img.Width, img.Height, px);
        }
        finally { Raylib.UnloadImage(img); }
    }
}
