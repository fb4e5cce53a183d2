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

    /// <summary>Clears only the depth buffer, for a camera that draws over the ones before it.</summary>
    public static void ClearDepth()
    {
        Look();
        if (_glClear == null) return;
        Rlgl.DrawRenderBatchActive();
        _glClear(DepthBufferBit);
    }

    /// <summary>Sends the batched draws and waits until the GL has carried them out.</summary>
    public static void Finish()
    {
        Look();
        Rlgl.DrawRenderBatchActive();
        if (_glFinish != null) _glFinish();
    }
}
