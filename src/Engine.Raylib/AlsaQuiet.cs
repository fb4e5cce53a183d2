using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// On a machine without a sound card ALSA writes a page of errors straight to standard error
/// while the device is probed. We report the outcome ourselves in one line, so its own error
/// printer is turned off for the probe when the library is there.
/// </summary>
internal static unsafe class AlsaQuiet
{
    static delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int> _setHandler;
    static bool _looked;

    public static void Begin()
    {
        var set = Find();
        if (set != null) set(&Ignore);
    }

    public static void End()
    {
        var set = Find();
        if (set != null) set(null);
    }

    static delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int> Find()
    {
        if (_looked) return _setHandler;
        _looked = true;
        if (!OperatingSystem.IsLinux()) return null;
        if (NativeLibrary.TryLoad("libasound.so.2", out var lib) && NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var fn))
            _setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)fn;
        return _setHandler;
    }

    // ALSA calls this with a printf tail after the fixed arguments; they are simply not read.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Ignore(sbyte* file, int line, sbyte* function, int err, sbyte* format) { }
}
