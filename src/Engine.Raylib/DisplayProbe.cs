using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Checks that a display can be reached before raylib tries: when its window library fails to
/// start on Linux, raylib goes on and crashes the process instead of reporting it.
/// </summary>
internal static unsafe class DisplayProbe
{
    /// <summary>
    /// Connects to the display and keeps the connection until the returned lease is disposed.
    /// Held open while the window library makes its own connection: on a busy machine an X
    /// server that has just seen a connection close refuses the next one now and then, and the
    /// window library would then crash the process.
    /// </summary>
    /// <param name="problem">Null when a window can be tried, else why not.</param>
    public static IDisposable Hold(out string? problem)
    {
        const int RetryCount = 10, RetryMilliseconds = 100;
        problem = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return Lease.None;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            problem = "no display: DISPLAY is not set";
            return Lease.None;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return Lease.None;
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) ||
            !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
        {
            NativeLibrary.Free(lib);
            return Lease.None;
        }
        // A server that lost its last client resets, and refuses connections meanwhile: a window
        // opened right after another closed meets that, so a refusal is tried again for a moment.
        var handle = ((delegate* unmanaged[Cdecl]<sbyte*, nint>)open)(null);
        for (int retry = 0; handle == 0 && retry < RetryCount; retry++)
        {
            Thread.Sleep(RetryMilliseconds);
            handle = ((delegate* unmanaged[Cdecl]<sbyte*, nint>)open)(null);
        }
        if (handle == 0)
        {
            NativeLibrary.Free(lib);
            problem = $"cannot connect to the display '{display}'";
            return Lease.None;
        }
        return new Lease(lib, handle, close);
    }

    sealed class Lease(nint lib, nint display, nint close) : IDisposable
    {
        public static readonly IDisposable None = new Lease(0, 0, 0);
        bool _done;

        public void Dispose()
        {
            if (_done || lib == 0) return;
            _done = true;
            ((delegate* unmanaged[Cdecl]<nint, int>)close)(display);
            NativeLibrary.Free(lib);
        }
    }
}
