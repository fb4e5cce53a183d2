using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Raylib.Drawing;

/// <summary>
/// Clears only the depth buffer, for a camera that draws over the ones before it. rlgl has no
/// such call, so glClear is looked up in the GL library raylib already loaded.
/// </summary>
internal static unsafe class DepthClear
{
    const uint DepthBufferBit = 0x00000100;
    static delegate* unmanaged[Cdecl]<uint, void> _glClear;
    static bool _looked;

    public static void Run()
    {
        if (!_looked)
        {
            _looked = true;
            string lib = OperatingSystem.IsWindows() ? "opengl32.dll"
                : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
                : "libGL.so.1";
            if (NativeLibrary.TryLoad(lib, out var handle) && NativeLibrary.TryGetExport(handle, "glClear", out var fn))
                _glClear = (delegate* unmanaged[Cdecl]<uint, void>)fn;
        }
        if (_glClear == null) return;
        Rlgl.DrawRenderBatchActive();
        _glClear(DepthBufferBit);
    }
}
