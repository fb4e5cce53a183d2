using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Checks that a display can be reached before raylib tries: when its window library fails to
/// start on Linux, raylib goes on and crashes the process instead of reporting it.
/// </summary>
internal static unsafe class DisplayProbe
{
    /// <summary>Null when a window can be tried, else why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no display: DISPLAY is not set";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return null;
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) ||
                !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close)) return null;
            var handle = ((delegate* unmanaged[Cdecl]<sbyte*, nint>)open)(null);
            if (handle == 0) return $"cannot connect to the display '{display}'";
            ((delegate* unmanaged[Cdecl]<nint, int>)close)(handle);
            return null;
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }
}
