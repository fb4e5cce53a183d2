using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Raylib.Drawing;

/// <summary>
/// The few GL calls rlgl does not offer, looked up in the GL library raylib already loaded.
/// Each is a no-op when the library or the export is missing.
/// </summary>
internal static unsafe class GlCalls
{
    const uint DepthBufferBit = 0x00000100;
    const uint StencilBufferBit = 0x00000400;
    const uint ColorBufferBit = 0x00004000;
    static delegate* unmanaged[Cdecl]<uint, void> _glClear;
    static delegate* unmanaged[Cdecl]<void> _glFinish;
    static bool _looked;

    static void Look()
    {
        if (_looked) return;
        _looked = true;
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(lib, out var handle)) return;
        if (NativeLibrary.TryGetExport(handle, "glClear", out var clear)) _glClear = (delegate* unmanaged[Cdecl]<uint, void>)clear;
        if (NativeLibrary.TryGetExport(handle, "glFinish", out var finish)) _glFinish = (delegate* unmanaged[Cdecl]<void>)finish;
    }

    // Depth and stencil share one buffer (24 and 8 bits a pixel). Clearing depth alone keeps the
    // stencil bits, and Mesa's software rasteriser then reads and masks every pixel, several times
    // slower than filling the whole buffer, which it does when both are cleared. Nothing draws with
    // the stencil, so clearing it too changes no pixel.

    /// <summary>Clears the screen to <paramref name="color"/> and the depth (with the unused stencil).</summary>
    public static void ClearScreen(Raylib_cs.Color color)
    {
        Look();
        Rlgl.DrawRenderBatchActive();
        if (_glClear == null)
        {
            Raylib_cs.Raylib.ClearBackground(color);
            return;
        }
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        _glClear(ColorBufferBit | DepthBufferBit | StencilBufferBit);
    }

    /// <summary>Clears only the depth buffer (with the unused stencil), for a camera that draws over the ones before it.</summary>
    public static void ClearDepth()
    {
        Look();
        if (_glClear == null) return;
        Rlgl.DrawRenderBatchActive();
        _glClear(DepthBufferBit | StencilBufferBit);
    }

    /// <summary>Sends the batched draws and waits until the GL has carried them out.</summary>
    public static void Finish()
    {
        Look();
        Rlgl.DrawRenderBatchActive();
        if (_glFinish != null) _glFinish();
    }
}
