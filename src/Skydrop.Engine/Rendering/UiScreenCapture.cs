using System;
using System.IO;
using RL = Raylib_cs;

namespace Skydrop.Engine;

/// <summary>Reads back a saved screenshot, for checks of what the UI drew (tests and tools).</summary>
internal static class UiScreenCapture
{
    /// <summary>The picture's pixels as RGBA bytes, rows from the top, with its size.</summary>
    public static unsafe (byte[] pixels, int width, int height) ReadPng(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"No screenshot at {path}", path);
        RL.Image img = RL.Raylib.LoadImage(path);
        if (img.Data == null) throw new InvalidDataException($"Screenshot {path} could not be read");
        try
        {
            RL.Raylib.ImageFormat(ref img, RL.PixelFormat.UncompressedR8G8B8A8);
            int n = img.Width * img.Height * 4;
            var bytes = new byte[n];
            new ReadOnlySpan<byte>(img.Data, n).CopyTo(bytes);
            return (bytes, img.Width, img.Height);
        }
        finally { RL.Raylib.UnloadImage(img); }
    }
}
