using System;
using System.Runtime.InteropServices;

namespace Skydrop.Engine;

/// <summary>Waits until the GL driver has finished every command given so far (for timing the drawing phases).</summary>
internal static class GlFinish
{
    [DllImport("libGL.so.1", EntryPoint = "glFinish")]
    static extern void LinuxFinish();

    [DllImport("libGL.so.1", EntryPoint = "glFlush")]
    static extern void LinuxFlush();

    static bool unavailable;

    /// <summary>Hands every command given so far to the driver without waiting for them (a software renderer starts drawing).</summary>
    public static void Flush()
    {
        if (unavailable || !OperatingSystem.IsLinux()) { Raylib_cs.Rlgl.DrawRenderBatchActive(); return; }
        try { LinuxFlush(); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { unavailable = true; }
    }

    public static void Wait()
    {
        if (unavailable || !OperatingSystem.IsLinux()) return;
        try { LinuxFinish(); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { unavailable = true; }
    }
}

/// <summary>Copies one shadow map's depth into another of the same size, where the driver can.</summary>
internal static class GlCopy
{
    const int Texture2D = 0x0DE1;

    [DllImport("libGL.so.1", EntryPoint = "glCopyImageSubData")]
    static extern void CopyImageSubData(uint src, int srcTarget, int srcLevel, int srcX, int srcY, int srcZ,
        uint dst, int dstTarget, int dstLevel, int dstX, int dstY, int dstZ, int width, int height, int depth);

    static bool unavailable = !OperatingSystem.IsLinux();

    /// <summary>False once the driver turned out to have no image copy (the caller draws the map afresh instead).</summary>
    public static bool Available => !unavailable;

    /// <summary>Copies one colour texture's picture into another of the same size and format.</summary>
    public static bool Color(uint from, uint to, int width, int height)
    {
        if (unavailable) return false;
        try
        {
            CopyImageSubData(from, Texture2D, 0, 0, 0, 0, to, Texture2D, 0, 0, 0, 0, width, height, 1);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
            return false;
        }
    }

    public static bool Depth(RaylibShadowMap from, RaylibShadowMap to)
    {
        if (unavailable) return false;
        try
        {
            CopyImageSubData(from.depthId, Texture2D, 0, 0, 0, 0, to.depthId, Texture2D, 0, 0, 0, 0, from.size, from.size, 1);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
            return false;
        }
    }
}

/// <summary>Switches a depth texture between plain sampling and comparing-and-filtering sampling (GL's shadow samplers).</summary>
internal static class GlTex
{
    const int Texture2D = 0x0DE1, MinFilter = 0x2801, MagFilter = 0x2800, Nearest = 0x2600, Linear = 0x2601;
    const int CompareMode = 0x884C, CompareRefToTexture = 0x884E, None = 0, CompareFunc = 0x884D, Lequal = 0x0203;

    [DllImport("libGL.so.1", EntryPoint = "glBindTexture")]
    static extern void BindTexture(int target, uint texture);
    [DllImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    static extern void TexParameteri(int target, int name, int value);
    [DllImport("libGL.so.1", EntryPoint = "glGetError")]
    static extern int GetError();
    [DllImport("libGL.so.1", EntryPoint = "glGenTextures")]
    static extern void GenTextures(int n, out uint texture);
    [DllImport("libGL.so.1", EntryPoint = "glTexImage2D")]
    static extern void TexImage2D(int target, int level, int internalFormat, int width, int height, int border, int format, int type, IntPtr pixels);

    const int DepthComponent16 = 0x81A5, DepthComponent = 0x1902, UnsignedShort = 0x1403;

    /// <summary>A square 16-bit depth texture (half the bytes of the usual 24-bit one to copy and sample), or 0 where it cannot be made.</summary>
    public static uint LoadDepth16(int size)
    {
        if (!Available) return 0;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        while (GetError() != 0) { }
        GenTextures(1, out uint id);
        if (id == 0) return 0;
        BindTexture(Texture2D, id);
        TexImage2D(Texture2D, 0, DepthComponent16, size, size, 0, DepthComponent, UnsignedShort, IntPtr.Zero);
        BindTexture(Texture2D, 0);
        if (GetError() == 0) return id;
        Raylib_cs.Rlgl.UnloadTexture(id);
        return 0;
    }

    static bool? available;

    /// <summary>Whether the calls can be made (Linux, with the GL library loadable).</summary>
    public static bool Available
    {
        get
        {
            if (available.HasValue) return available.Value;
            if (!OperatingSystem.IsLinux()) return (available = false).Value;
            try { _ = GetError(); available = true; }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { available = false; }
            return available.Value;
        }
    }

    public static void SetCompare(uint texture, bool compare, bool smooth = true)
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        BindTexture(Texture2D, texture);
        TexParameteri(Texture2D, CompareMode, compare ? CompareRefToTexture : None);
        TexParameteri(Texture2D, CompareFunc, Lequal);
        TexParameteri(Texture2D, MinFilter, compare && smooth ? Linear : Nearest);
        TexParameteri(Texture2D, MagFilter, compare && smooth ? Linear : Nearest);
        BindTexture(Texture2D, 0);
    }
}
